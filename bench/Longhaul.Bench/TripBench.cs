using BenchmarkDotNet.Attributes;
using Longhaul.Content;
using Longhaul.Engine;
using Longhaul.Game;
using Longhaul.Game.Trip;

namespace Longhaul.Bench;

/// <summary>
/// One headless frame of a trip from city 1 towards city 2 with the autopilot at the wheel: the trip's per-frame work,
/// the vehicle physics and the tile's triggers, without drawing.
/// </summary>
[MemoryDiagnoser]
// Each invocation drives ten game seconds; the runs together stay within one trip (city 1 to city 2 takes about
// five minutes) and cross its tile change, instead of timing a vehicle that has long stood at the finish.
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class TripBench
{
    private Runtime runtime = null!;

    /// <summary>Loads "Play" and its first tile and lets the autopilot get going.</summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = StartTrip(null);
        // The first tile's scenery is made on worker threads: wait for it, then let the vehicle get up to speed.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!runtime.Scenes.IsLoaded("Terrain 1") && wall.Elapsed.TotalSeconds < 60)
        {
            runtime.RunFrame(1f / 60f);
        }
        if (!runtime.Scenes.IsLoaded("Terrain 1"))
        {
            throw new InvalidOperationException("The first tile did not load.");
        }
        runtime.RunFor(10);
        if (runtime.Services.Get<AutoDriveRequest>()!.Driver is null)
        {
            throw new InvalidOperationException("The autopilot did not start.");
        }
    }

    /// <summary>A runtime loading "Play" for the autopilot's trip from city 1 to city 2, at a traffic density (null: the default).</summary>
    internal static Runtime StartTrip(string? traffic)
    {
        // As a run without a window makes it: counted work budgets and the reproducible solver.
        var runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1, Repeatable = true });
        GamePrefs.Bind(runtime);
        runtime.Prefs.SetString("Origin", "Satu");
        runtime.Prefs.SetString("Destination", "Dua");
        if (traffic is not null)
        {
            runtime.Prefs.SetString("Traffic", traffic);
        }
        runtime.Services.Set(new AutoDriveRequest());
        ContentRegistry.RegisterAll(runtime);
        runtime.Scenes.Load("Play");
        return runtime;
    }

    /// <summary>Disposes the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>Frames per invocation.</summary>
    public const int Frames = 600;

    /// <summary>One frame at 60 frames per second (reported per frame).</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void TripFrame()
    {
        for (var i = 0; i < Frames; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
    }
}
