using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Longhaul.Content.World;
using Longhaul.Engine;

namespace Longhaul.Bench;

/// <summary>
/// Loading one terrain tile beside the loaded scenes, as the trip does at a tile change: the whole load from the
/// request until the tile is whole (live, and its collision all taken in), frames back to back with the loader's
/// per-frame budget. The longest frame is the hitch a player would feel; it is printed at the end of the run.
/// </summary>
[MemoryDiagnoser]
public class TileBuildBench
{
    private Runtime runtime = null!;
    private static readonly Dictionary<int, double> LongestFrame = new();

    /// <summary>The tile: a city, hill country, and the ferry tile with its sea.</summary>
    [Params(1, 3, 7, 12)]
    public int Tile { get; set; }

    /// <summary>A runtime with the tile scenes registered; the world layout is built before measuring.</summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        _ = WorldLayout.Default;
        TileScenes.Register(runtime);
        // One load outside the figures: the first in a process also compiles the code (reported by --tile-frames).
        Load(runtime, Tile);
    }

    /// <summary>Disposes the runtime and prints the longest frame seen.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// Tile {Tile}: longest load frame {LongestFrame.GetValueOrDefault(Tile):F1} ms"));
    }

    /// <summary>Loads the tile, frame by frame, then unloads it again.</summary>
    [Benchmark]
    public int LoadTile() => Load(runtime, Tile, LongestFrame);

    /// <summary>Milliseconds of one frame of the finished tile, measured after the last load with frame figures.</summary>
    public static double IdleFrame { get; set; }

    /// <summary>Milliseconds of garbage-collection pauses that fell inside measured frames (since start).</summary>
    public static double GcPause { get; set; }

    /// <summary>
    /// Loads a tile added to the loaded scenes; returns the frames it took and records the longest. With
    /// <paramref name="paced"/> the frames come at 60 per second as in the game (the worker threads run between them);
    /// without, back to back.
    /// </summary>
    public static int Load(Runtime runtime, int tile, Dictionary<int, double>? longest = null, List<double>? frames = null, bool paced = false)
    {
        var clock = Stopwatch.StartNew();
        var frameNumber = 0;
        void Pace()
        {
            frameNumber++;
            if (paced)
            {
                var due = frameNumber * 1000.0 / 60;
                var wait = due - clock.Elapsed.TotalMilliseconds;
                if (wait > 0)
                {
                    Thread.Sleep(TimeSpan.FromMilliseconds(wait));
                }
            }
        }
        var name = WorldLayout.TileSceneName(tile);
        var op = runtime.Scenes.Load(name, LoadMode.Add);
        var count = 0;
        var worst = 0.0;
        while (!op.IsDone)
        {
            var t = Stopwatch.GetTimestamp();
            var gc = GC.GetTotalPauseDuration();
            runtime.RunFrame(1 / 60f);
            var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            GcPause += (GC.GetTotalPauseDuration() - gc).TotalMilliseconds;
            frames?.Add(ms);
            worst = Math.Max(worst, ms);
            count++;
            Pace();
        }
        if (op.Failed)
        {
            throw new InvalidOperationException(name + " failed to load.");
        }
        // Then the frames that take the rest of the collision into the physics world, until the tile is whole.
        var staging = op.Scene!.FindRoot(name + " World")?.GetComponent<StagedActivation>();
        do
        {
            var t2 = Stopwatch.GetTimestamp();
            var gc = GC.GetTotalPauseDuration();
            runtime.RunFrame(1 / 60f);
            var ms = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
            GcPause += (GC.GetTotalPauseDuration() - gc).TotalMilliseconds;
            frames?.Add(ms);
            worst = Math.Max(worst, ms);
            count++;
            Pace();
        }
        while (staging is { Enabled: true });
        if (frames is not null)
        {
            // What a frame of the finished tile costs anyway (trigger volumes, physics), for comparison.
            var idle = Stopwatch.StartNew();
            for (var i = 0; i < 30; i++)
            {
                runtime.RunFrame(1 / 60f);
            }
            IdleFrame = idle.Elapsed.TotalMilliseconds / 30;
        }
        // Unloading is the tile change's cost, not the build's: taken outside the figures.
        runtime.Scenes.Unload(name);
        runtime.RunFrame(1 / 60f);
        if (longest is not null)
        {
            longest[tile] = Math.Max(longest.GetValueOrDefault(tile), worst);
        }
        return count;
    }
}
