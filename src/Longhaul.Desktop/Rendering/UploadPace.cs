namespace Longhaul.Desktop.Rendering;

/// <summary>
/// How long mesh uploads take, learnt from the uploads done so far (milliseconds per thousand vertices, a running
/// mean that follows the machine's load), and whether one more fits in what is left of a frame's budget.
/// </summary>
internal sealed class UploadPace
{
    // Taken over by the first measured uploads; about what this rasteriser takes on a quiet machine.
    private double msPerThousand = 0.05;

    /// <summary>The time an upload of <paramref name="vertices"/> vertices is expected to take, in milliseconds.</summary>
    public double Estimate(int vertices) => msPerThousand * vertices / 1000.0;

    /// <summary>
    /// Whether an upload of <paramref name="vertices"/> vertices starts now, <paramref name="elapsedMs"/> into a
    /// budget of <paramref name="budgetMs"/>: when it is expected to end within the budget, and always as the
    /// frame's first (so that the biggest mesh still goes up, in a frame of its own).
    /// </summary>
    public bool Starts(double elapsedMs, int vertices, double budgetMs, bool first) =>
        first || elapsedMs + Estimate(vertices) <= budgetMs;

    /// <summary>
    /// One covered frame's uploads: walks <paramref name="items"/> from the one after <paramref name="cursor"/>
    /// (round and round, each at most once), uploading those with vertices to upload while they are expected to end
    /// within <paramref name="budgetMs"/> of the frame's clock <paramref name="elapsedMs"/>. One that does not fit
    /// stops the walk and is the next frame's first; <paramref name="cursor"/> is left on the last item passed.
    /// </summary>
    public void Walk<T>(IReadOnlyList<T> items, ref int cursor, Func<T, int> verticesToUpload, Action<T> upload, Func<double> elapsedMs, double budgetMs)
    {
        var first = true;
        for (var n = 0; n < items.Count; n++)
        {
            var next = cursor >= items.Count - 1 ? 0 : cursor + 1;
            var item = items[next];
            var vertices = verticesToUpload(item);
            if (vertices > 0)
            {
                var before = elapsedMs();
                if (!Starts(before, vertices, budgetMs, first))
                {
                    return;
                }
                first = false;
                upload(item);
                Learn(vertices, elapsedMs() - before);
            }
            cursor = next;
            if (elapsedMs() >= budgetMs)
            {
                return;
            }
        }
    }

    /// <summary>Takes in the time an upload of <paramref name="vertices"/> vertices took.</summary>
    public void Learn(int vertices, double ms)
    {
        if (vertices < 1000 || !(ms >= 0) || !double.IsFinite(ms))
        {
            return; // small meshes are mostly fixed costs: they say little about the rate
        }
        msPerThousand += 0.25 * (ms * 1000.0 / vertices - msPerThousand);
    }
}
