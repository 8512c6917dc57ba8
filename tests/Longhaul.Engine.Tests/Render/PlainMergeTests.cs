using System.Numerics;
using Longhaul.Engine.Render;

namespace Longhaul.Engine.Tests.Render;

/// <summary>Sub-meshes in plain colours folded into one piece with the colours in the vertices.</summary>
public class PlainMergeTests
{
    // Four sub-meshes, one triangle each, the first two sharing an edge (vertices 1 and 2).
    private static Mesh FourParts()
    {
        var p = new[]
        {
            new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0),
            new Vector3(5, 0, 0), new Vector3(6, 0, 0), new Vector3(5, 1, 0),
            new Vector3(9, 0, 0), new Vector3(10, 0, 0), new Vector3(9, 1, 0),
        };
        var colours = Enumerable.Repeat(Color.White, p.Length).ToArray();
        colours[3] = new Color(0.5f, 0.5f, 0.5f);
        var mesh = new Mesh("Parts", p, [0, 2, 1, 1, 2, 3, 4, 6, 5, 7, 9, 8], colors: colours);
        mesh.SetSubMeshes(3, 3, 3, 3);
        return mesh;
    }

    private static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    [Fact]
    public void PlainPartsBecomeOnePieceColouredByVertexAndTheOthersKeepTheirMaterials()
    {
        var picture = Texture.Generate(2, 2, (_, _) => Color.White);
        var textured = new Material("Sign") { MainTexture = picture };
        var glass = new Material("Glass", Shaders.LitTransparent);
        Material[] materials = [Material.Colored(Red), Material.Colored(Blue), textured, glass];

        var (merged, drawn) = PlainMerge.Merge(FourParts(), s => materials[s])!.Value;

        Assert.Equal(3, merged.SubMeshes.Count);
        Assert.Equal(Color.White, drawn[0].Color);
        Assert.Same(textured, drawn[1]);
        Assert.Same(glass, drawn[2]);
        // The plain piece: both triangles, the shared corners copied once per part so each takes its part's colour.
        Assert.Equal(6, merged.SubMeshes[0].Count);
        var piece = merged.Indices.Take(6).Select(i => (merged.Positions[i], merged.Colors![i])).ToArray();
        Assert.Equal([Red, Red, Red], piece.Take(3).Select(v => v.Item2));
        Assert.Equal([Blue, Blue, new Color(0, 0, 0.5f)], piece.Skip(3).Select(v => v.Item2));
        Assert.Equal(piece[1].Item1, piece[4].Item1);
        // Only the vertices the parts use: 3 + 3 for the plain piece, 3 each for the others.
        Assert.Equal(12, merged.VertexCount);
        Assert.Equal(new Vector3(9, 1, 0), merged.Positions[merged.Indices[merged.SubMeshes[2].Start + 1]]);
    }

    [Theory]
    // Not worth it, or not plain.
    [InlineData("one plain part", false)]
    [InlineData("emission", false)]
    [InlineData("unlit", false)]
    [InlineData("one of each side", false)]
    [InlineData("two of the sides", true)]
    public void OnlyTwoOrMorePlainPartsOfOneSideSettingAreMerged(string variant, bool merges)
    {
        var a = Material.Colored(Red);
        var b = Material.Colored(Blue);
        var c = new Material("Sign") { MainTexture = Texture.Generate(2, 2, (_, _) => Color.White) };
        switch (variant)
        {
            case "one plain part": b = c; break;
            case "emission": b.EmissionColor = new Color(1, 0.8f, 0); break;
            case "unlit": b = new Material("Flat", Shaders.Unlit); break;
            case "one of each side": b.DoubleSided = true; break;
            case "two of the sides": c = new Material(b) { DoubleSided = true }; b.DoubleSided = true; break;
        }
        Material[] materials = [a, b, c, c];

        var result = PlainMerge.Merge(FourParts(), s => materials[s]);

        Assert.Equal(merges, result is not null);
        if (result is { } r)
        {
            // One-sided red alone, then the three two-sided parts together.
            Assert.Equal(2, r.Mesh.SubMeshes.Count);
            Assert.True(r.Materials[1].DoubleSided);
            Assert.Equal(9, r.Mesh.SubMeshes[1].Count);
        }
    }
}
