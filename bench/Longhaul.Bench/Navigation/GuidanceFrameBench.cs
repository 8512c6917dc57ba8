using System.Numerics;
using BenchmarkDotNet.Attributes;
using Longhaul.Content.Navigation;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Game.Navigation;

namespace Longhaul.Bench.Navigation;

/// <summary>
/// The route guidance's cost per frame as in the driving scene: the world's road graph and the guidance object with
/// its line, a vehicle that moves along the road from city 1 towards city 2 (so every answered request is a new
/// search from a new place), one frame of the runtime per operation. The frame holds nothing else, so its time is
/// the guidance's (asking, serving the search, redrawing the line) plus the bare frame loop.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 4, iterationCount: 15)]
[MemoryDiagnoser]
[MedianColumn]
public class GuidanceFrameBench
{
    private Runtime runtime = null!;
    private SceneObject vehicle = null!;
    private GraphwayGPS gps = null!;
    private Vector3[] drive = [];
    private int step;

    /// <summary>Builds the graph and the guidance and lets the first answer come in.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var world = WorldLayout.Default;
        runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        runtime.Prefs.SetString("Destination", "Dua");
        runtime.Scenes.Register("Bench", scene =>
        {
            vehicle = scene.Create("Vehicle", world.City(1).Spawn.Position);
            vehicle.Tag = "Player";
            var finish = scene.Create("Spawn2", world.City(2).Spawn.Position);
            gps = RouteGuidanceScene.Build(scene, world).Gps;
            // No trip in this scene: the guidance keeps the spawn point it is given.
            gps.Spawn2 = finish;
        });
        runtime.Scenes.Load("Bench");
        for (var i = 0; i < 3; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
        if (gps.waypoints is not { Length: > 2 } path)
        {
            throw new InvalidOperationException("The guidance found no route from city 1 to city 2.");
        }
        // The road from city 1 to city 2 cut into 0.5 m steps: about 30 m/s at 60 frames per second is 0.5 m a frame.
        var points = new List<Vector3>();
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i].position;
            var b = path[i + 1].position;
            var pieces = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.5f));
            for (var k = 0; k < pieces; k++)
            {
                points.Add(Vector3.Lerp(a, b, k / (float)pieces));
            }
        }
        drive = points.ToArray();
    }

    /// <summary>Disposes the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>One frame: the vehicle moves on, the guidance asks and draws, the graph serves.</summary>
    [Benchmark]
    public int Frame()
    {
        vehicle.Transform.Position = drive[step];
        step = (step + 1) % drive.Length;
        runtime.RunFrame(1f / 60f);
        return gps.waypoints!.Length;
    }
}
