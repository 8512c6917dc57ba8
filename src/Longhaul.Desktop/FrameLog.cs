using System.Diagnostics;
using System.Globalization;
using System.Text;
using Longhaul.Desktop.Rendering;
using Longhaul.Engine;

namespace Longhaul.Desktop;

/// <summary>
/// One row per window frame, kept in memory and written as CSV when the window closes: what the frame-time tool
/// reads to find medians, the frames around each tile change and where the main thread's time went.
/// </summary>
internal sealed class FrameLog
{
    private const string Header = "frame,frame_ms,run_ms,submit_ms,present_ms,draw_calls,vertices,triangles,loading,covered,gen2,alloc_kb,loads_ms,steps_ms,updates_ms,end_ms,rebases,merge_ms,upload_ms";
    private readonly string path;
    private readonly StringBuilder rows = new(1 << 20);
    private long last = Stopwatch.GetTimestamp();
    private long allocated = GC.GetTotalAllocatedBytes();

    public FrameLog(string path)
    {
        this.path = path;
        rows.AppendLine(Header);
    }

    /// <summary>Adds the row of a finished frame; the frame time runs from the end of the previous frame to now.</summary>
    public void Row(int frame, float dt, double runMs, double submitMs, double presentMs, SceneRenderer? renderer, Runtime runtime)
    {
        var now = Stopwatch.GetTimestamp();
        var frameMs = frame == 0 ? dt * 1000.0 : Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
        var bytes = GC.GetTotalAllocatedBytes();
        var allocKb = (bytes - allocated) / 1024;
        allocated = bytes;
        rows.Append(CultureInfo.InvariantCulture,
            $"{frame},{frameMs:F3},{runMs:F3},{submitMs:F3},{presentMs:F3},{renderer?.DrawCalls ?? 0},{renderer?.Vertices ?? 0},{renderer?.Triangles ?? 0},");
        rows.Append(CultureInfo.InvariantCulture,
            $"{(runtime.Scenes.IsLoading ? 1 : 0)},{(renderer?.WorldCovered == true ? 1 : 0)},{GC.CollectionCount(2)},{allocKb},");
        var phases = runtime.LastFrame;
        // The physics origin's moves so far: one in a frame that is seen rebuilds the big ground bodies in its step.
        var rebases = runtime.HasPhysics ? runtime.Physics.RebaseCount : 0;
        rows.Append(CultureInfo.InvariantCulture, $"{phases.Loads:F3},{phases.Steps:F3},{phases.Updates:F3},{phases.End:F3},{rebases},");
        // Inside the draw: merging static geometry again, and uploading ahead under a covering screen.
        rows.Append(CultureInfo.InvariantCulture, $"{renderer?.MergeMilliseconds ?? 0:F3},{renderer?.UploadMilliseconds ?? 0:F3}\n");
    }

    /// <summary>Writes the rows; a failure is logged, never thrown, so the run's own result stands.</summary>
    public void Write(Log log)
    {
        try
        {
            File.WriteAllText(path, rows.ToString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The frame log could not be written to {path}: {ex.Message}");
        }
    }
}
