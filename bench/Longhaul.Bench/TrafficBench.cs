using System.Numerics;
using BenchmarkDotNet.Attributes;
using Longhaul.Content;
using Longhaul.Content.Traffic;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Vehicles;
using Longhaul.Game;
using Longhaul.Game.Traffic;
using Longhaul.Game.Trip;
using Vorn;

namespace Longhaul.Bench;

/// <summary>
/// The trip's frame in town on the heaviest traffic setting (simulation only), and one spawn pass of every road's
/// manager there.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class TrafficTripBench
{
    private Runtime runtime = null!;
    private List<TrafficManager> managers = null!;

    /// <summary>Frames per invocation: five game seconds, so the runs together stay in the first town.</summary>
    public const int Frames = 300;

    /// <summary>Loads "Play" with heavy traffic and waits for the first tile and its cars.</summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = TripBench.StartTrip("High");
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (runtime.Objects.FindAll<CarAIController>().Count < 40 && wall.Elapsed.TotalSeconds < 120)
        {
            runtime.RunFrame(1f / 60f);
        }
        if (runtime.Objects.FindAll<CarAIController>().Count < 40)
        {
            throw new InvalidOperationException("The traffic did not start.");
        }
        runtime.RunFor(5);
        managers = runtime.Objects.FindAll<TrafficManager>();
        Console.WriteLine($"// {runtime.Objects.FindAll<CarAIController>().Count} traffic cars, {managers.Count} roads");
    }

    /// <summary>Disposes the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>One frame at 60 frames per second in town with heavy traffic (reported per frame).</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void TripFrame()
    {
        for (var i = 0; i < Frames; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
    }

    /// <summary>One periodic spawn pass of every road's manager.</summary>
    [Benchmark]
    public void SpawnPassAllRoads()
    {
        foreach (var m in managers)
        {
            m.SpawnTraffic();
        }
    }
}

/// <summary>
/// The physics budget with traffic: the player's bus and 150 traffic cars of the twenty real templates, each with its
/// lane record and driver, on a four-lane ring road over the physics benchmark's 80 000-triangle road tile.
/// </summary>
[MemoryDiagnoser]
public class TrafficPhysicsBench
{
    private Runtime runtime = null!;

    /// <summary>Builds the ring, the bus and the cars, and lets them get going.</summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 7 });
        PhysicsBench.RoadTile(runtime);

        var controller = runtime.CreateObject("GameController");
        controller.Tag = GameManager.ControllerTag;
        controller.AddComponent(new GameManager());
        var player = runtime.CreateObject("Player");
        player.Tag = "Player";
        // The player's bus stands at the ring's middle, so every car stays within its reach however long the run.
        player.AddComponent(new VehicleController { Handling = VehicleHandling.CityBus });

        var templates = TrafficTemplates.Register(runtime);
        runtime.CreateObject("RecyclerManager").AddComponent(new RecyclerManager
        {
            Pools = [.. templates.Select((t, i) => new RecycleBin { label = TrafficTemplates.Kinds[i].Label, Template = t, MaxItems = 20 })],
        });
        var roadObject = runtime.CreateObject("Ring");
        roadObject.SetActive(false);
        var road = roadObject.AddComponent(new TrafficManager { numberOfWays = 4, loopPath = true });
        for (var k = 0; k < 80; k++)
        {
            var a = k * MathF.Tau / 80;
            road.CreateWaypoint(new Vector3(240 * MathF.Sin(a), 0, 240 * MathF.Cos(a)), "P" + k);
        }
        road.Enabled = false;
        roadObject.SetActive(true);
        road.DrawCurved(false);
        road.player = player;
        road.gameManager = controller.GetComponent<GameManager>();
        // 156 cars (150 must still be driving after the start): lanes 0 … 3 in turn, every other point of each lane.
        var made = 0;
        for (var j = 1; j <= 80 && made < 156; j++)
        {
            for (var w = 0; w < 4 && made < 156; w++)
            {
                if ((j + w) % 2 == 0)
                {
                    continue;
                }
                var car = RecyclerManager.Spawn(runtime, TrafficTemplates.Kinds[made % 15].Label, road.points![w, j], Quaternion.Identity)!;
                var path = car.AddComponent(new MovePath { trafficManager = road });
                var driver = car.AddComponent(new CarAIController { moveSpeed = 12 });
                path.InitStartPosition(w, j, true, road.LaneForward(w));
                car.Transform.LookAt(road.points[w, road.LaneForward(w) ? j + 1 : j - 1]);
                made++;
            }
        }
        for (var i = 0; i < 300; i++)
        {
            runtime.RunFrame(0.02f);
        }
        var drivers = runtime.Objects.FindAll<CarAIController>();
        if (drivers.Count < 150 || runtime.Physics.AwakeBodyCount < 150)
        {
            throw new InvalidOperationException($"Traffic physics bench scene is off: {drivers.Count} cars driving, {runtime.Physics.AwakeBodyCount} bodies awake.");
        }
        Console.WriteLine($"// {drivers.Count} cars driving, {drivers.Count(d => d.curMoveSpeed > 5)} above 5 m/s, {runtime.Physics.AwakeBodyCount} bodies awake");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The figure holds only if the cars were still driving at the end.
        var drivers = runtime.Objects.FindAll<CarAIController>();
        Console.WriteLine($"// at the end: {drivers.Count} cars driving, {drivers.Count(d => d.curMoveSpeed > 5)} above 5 m/s, {runtime.Physics.AwakeBodyCount} bodies awake");
        runtime.Dispose();
    }

    /// <summary>
    /// One 20 ms frame holding one 50 Hz step: the drivers' per-step lane following and speed, every vehicle's wheels
    /// and tyres, the Jitter step and write-back, then the drivers' feelers, the horns and the drawn wheels.
    /// </summary>
    [Benchmark]
    public void FrameWithOneStep() => runtime.RunFrame(0.02f);
}
