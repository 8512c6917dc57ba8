using Longhaul.Desktop.Rendering;

namespace Longhaul.Desktop.Tests.Rendering;

/// <summary>Uploads ahead under a covering screen: within each frame's budget, none left behind.</summary>
public class UploadPaceTests
{
    [Fact]
    public void Covered_frames_stay_within_their_budget_but_for_a_big_mesh_alone_and_every_mesh_goes_up_once_in_turn()
    {
        // Meshes of a new tile as the renderers list them (vertices; 0 is a renderer with nothing to upload), on a
        // machine where an upload takes 0.1 ms per thousand vertices: 60 000 take 6 ms, more than a frame's 4 ms.
        int[] sizes = [8_000, 0, 12_000, 30_000, 60_000, 5_000, 0, 20_000, 25_000, 2_000, 60_000, 9_000, 15_000];
        var items = Enumerable.Range(0, sizes.Length).ToArray();
        var up = new bool[sizes.Length];
        var order = new List<int>();
        var pace = new UploadPace();
        var cursor = items.Length - 1;
        var frames = new List<(double Ms, int Count)>();
        for (var frame = 0; frame < 40 && !up.Where((_, i) => sizes[i] > 0).All(u => u); frame++)
        {
            var clock = 0.0;
            var count = 0;
            pace.Walk(items, ref cursor, i => up[i] ? 0 : sizes[i], i =>
            {
                clock += sizes[i] * 0.0001;
                up[i] = true;
                order.Add(i);
                count++;
            }, () => clock, budgetMs: 4);
            frames.Add((clock, count));
        }
        Assert.Equal(items.Where(i => sizes[i] > 0), order);
        // The rate is learnt from the first uploads; from then on no frame runs past its budget unless a single
        // mesh is bigger than the budget, which then goes up in a frame of its own.
        foreach (var (ms, count) in frames.Skip(2))
        {
            Assert.True(ms <= 4.001 || count == 1, $"{count} uploads in {ms:F1} ms");
        }
    }
}
