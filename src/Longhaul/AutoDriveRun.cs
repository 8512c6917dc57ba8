using System.Diagnostics;
using System.Globalization;
using Longhaul.Desktop;
using Longhaul.Engine;
using Longhaul.Game.Trip;

namespace Longhaul;

/// <summary>
/// Runs a trip driven by the autopilot, headless or in the window, and reports it with one line: the finish line
/// when the finish panel shows (exit code 0), or "finish: not reached" and where the vehicle stands (exit code 1).
/// </summary>
public static class AutoDriveRun
{
    /// <summary>Game seconds a headless run may take when no bound is given.</summary>
    public const float DefaultSeconds = 1800;

    /// <summary>Frames the window keeps showing the finish panel before it closes (and takes its screenshot).</summary>
    public const int FinishHoldFrames = 90;

    /// <summary>Exit code of a run that did not reach the finish.</summary>
    public const int NotReached = 1;

    /// <summary>Runs frames of fixed length as fast as the machine allows until the finish or the bound.</summary>
    public static int Headless(Runtime runtime, HostOptions options, float frame, TextWriter? output = null)
    {
        output ??= Console.Out;
        var request = runtime.Services.Get<AutoDriveRequest>() ?? throw new InvalidOperationException("The autopilot was not requested.");
        var bound = options.Seconds > 0 ? options.Seconds : DefaultSeconds;
        var frameTimes = options.Bench ? new List<double>() : null;
        var start = runtime.Clock.GameTime;
        var wall = Stopwatch.StartNew();
        var loadingTimes = options.Bench ? new List<double>() : null;
        for (var n = 1; ; n++)
        {
            // Nothing is shown: while a tile's workers make its scenery, wait for them rather than run idle frames.
            runtime.Scenes.WaitForWorkers(WorkerWait);
            var loading = runtime.Scenes.IsLoading;
            var t0 = Stopwatch.GetTimestamp();
            runtime.RunFrame(frame);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frameTimes?.Add(ms);
            if (loading)
            {
                loadingTimes?.Add(ms);
            }
            if (request.Driver?.ResultLine is { } line)
            {
                output.WriteLine(line);
                Figures(output, frameTimes, loadingTimes, wall);
                return request.Driver.Reached ? 0 : NotReached;
            }
            if (runtime.Clock.GameTime - start >= bound - 1e-6 || (options.Frames > 0 && n >= options.Frames))
            {
                break;
            }
        }
        output.WriteLine(GiveUp(runtime, request));
        Figures(output, frameTimes, loadingTimes, wall);
        return NotReached;
    }

    /// <summary>Runs the trip in the window; the window closes a moment after the finish panel shows.</summary>
    public static int Window(Runtime runtime, HostOptions options)
    {
        var request = runtime.Services.Get<AutoDriveRequest>() ?? throw new InvalidOperationException("The autopilot was not requested.");
        string? line = null;
        var held = 0;
        var code = WindowHost.Run(runtime, new WindowOptions
        {
            Frames = options.Frames,
            // Without a bound the run ends at the finish, however long the drive takes.
            Seconds = options.Seconds > 0 || options.Frames > 0 ? options.Seconds : DefaultSeconds,
            ScreenshotPath = options.ScreenshotPath,
            Bench = options.Bench,
            FrameLog = options.FrameLog,
            AntiAliasing = options.AntiAliasing,
        }, host =>
        {
            Program.Attach(runtime, host);
            host.AfterFrame += _ => OnFrame();
        });

        void OnFrame()
        {
            if (line is null)
            {
                if (request.Driver?.ResultLine is { } result)
                {
                    line = result;
                    Console.WriteLine(line);
                }
            }
            else if (++held == FinishHoldFrames)
            {
                runtime.RequestQuit();
            }
        }
        if (code != 0)
        {
            return code;
        }
        if (line is null)
        {
            Console.WriteLine(GiveUp(runtime, request));
            return NotReached;
        }
        return request.Driver?.Reached == true ? 0 : NotReached;
    }

    private static string GiveUp(Runtime runtime, AutoDriveRequest request) =>
        request.Driver?.GiveUp()
        ?? $"finish: not reached; no autopilot is driving (scenes loaded: {string.Join(", ", runtime.Scenes.Loaded.Select(s => s.Name))})";

    private static void Figures(TextWriter output, List<double>? frameTimes, List<double>? loadingTimes, Stopwatch wall)
    {
        if (frameTimes is null || frameTimes.Count == 0)
        {
            return;
        }
        var sorted = frameTimes.Order().ToArray();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: {sorted.Length} frames in {wall.Elapsed.TotalSeconds:F1} s; simulation per frame median {At(sorted, 0.5):F3} ms, p95 {At(sorted, 0.95):F3} ms, p99 {At(sorted, 0.99):F3} ms, max {sorted[^1]:F1} ms"));
        if (loadingTimes is { Count: > 0 })
        {
            var loading = loadingTimes.Order().ToArray();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench: {loading.Length} frames while a tile builds; median {At(loading, 0.5):F3} ms, p95 {At(loading, 0.95):F3} ms, max {loading[^1]:F1} ms, total {loading.Sum():F0} ms"));
        }
    }

    private static double At(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>Longest a headless frame waits for a tile's workers before it runs anyway.</summary>
    public static readonly TimeSpan WorkerWait = TimeSpan.FromSeconds(30);
}
