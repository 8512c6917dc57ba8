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
public class TripBench
{
    private Runtime runtime = null!;

    /// <summary>Loads "Play" and its first tile and lets the autopilot get going.</summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        GamePrefs.Bind(runtime);
        runtime.Prefs.SetString("Origin", "Satu");
        runtime.Prefs.SetString("Destination", "Dua");
        runtime.Services.Set(new AutoDriveRequest());
        ContentRegistry.RegisterAll(runtime);
        runtime.Scenes.Load("Play");
        runtime.RunFor(10);
        if (runtime.Services.Get<AutoDriveRequest>()!.Driver is null)
        {
            throw new InvalidOperationException("The autopilot did not start.");
        }
    }

    /// <summary>Disposes the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>One frame at 60 frames per second.</summary>
    [Benchmark]
    public void TripFrame() => runtime.RunFrame(1f / 60f);
}
