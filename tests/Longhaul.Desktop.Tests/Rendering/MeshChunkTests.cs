using Longhaul.Desktop.Rendering;

namespace Longhaul.Desktop.Tests.Rendering;

public class MeshChunkTests
{
    public static TheoryData<string> Kinds() => ["whole run", "run with a hole", "shared and scattered", "more than 65 535 vertices", "ragged end"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Chunks_carry_every_triangle_in_order_within_the_vertex_limit(string kind)
    {
        var random = new Random(kind.Length);
        var (indices, start, count) = kind switch
        {
            // A sub-mesh in the middle of the mesh using all of its own vertices 100 … 1099.
            "whole run" => (Enumerable.Range(0, 3000).Select(i => 100 + random.Next(1000)).Concat(Enumerable.Range(100, 1000)).ToArray(), 0, 4000),
            // Vertices 0 … 999 but for 500.
            "run with a hole" => (Enumerable.Range(0, 3000).Select(i => random.Next(1000) is var v && v == 500 ? 501 : v).ToArray(), 0, 3000),
            "shared and scattered" => (Enumerable.Range(0, 6000).Select(i => random.Next(200_000)).ToArray(), 300, 5400),
            "more than 65 535 vertices" => (Enumerable.Range(0, 240_000).ToArray(), 0, 240_000),
            _ => (Enumerable.Range(0, 20).ToArray(), 2, 17),
        };
        var chunks = GpuResources.Chunks(indices, start, count);
        var back = new List<int>();
        foreach (var chunk in chunks)
        {
            Assert.InRange(chunk.VertexCount, 1, 65535);
            Assert.Equal(0, chunk.Indices.Length % 3);
            int Vertex(int local) => chunk.Vertices is { } list ? list[local] : chunk.First + local;
            back.AddRange(chunk.Indices.Select(i => Vertex(i)));
            // No vertex goes up that none of the chunk's triangles uses.
            Assert.Equal(chunk.VertexCount, chunk.Indices.Distinct().Count());
        }
        Assert.Equal(indices.Skip(start).Take(count / 3 * 3), back);
        Assert.Equal(kind == "more than 65 535 vertices" ? 4 : 1, chunks.Count);
        // Only a sub-mesh that uses a whole run of vertices goes up as that run.
        Assert.Equal(kind is "whole run" or "ragged end", chunks.All(c => c.Vertices is null));
    }
}
