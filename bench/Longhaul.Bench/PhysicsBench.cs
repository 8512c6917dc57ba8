using System.Numerics;
using BenchmarkDotNet.Attributes;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Bench;

/// <summary>
/// The physics budget of a busy moment: a 600 m road tile as one 80 000-triangle mesh, the player's bus and
/// 150 traffic cars, all awake and driving (in circles, so they stay on the tile), plus 50 trigger volumes.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MaxColumn]
public class PhysicsBench
{
    private Runtime runtime = null!;
    private PhysicsWorld physics = null!;
    private readonly List<CarController> cars = new();
    private Vector3[] rayStarts = null!;
    private Vector3[] rayDirections = null!;
    private float[] rayLengths = null!;
    private int mask;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 7 });
        physics = runtime.Physics;
        var tile = runtime.CreateObject("Terrain tile");
        const int cells = 200;
        const float size = 600;
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var px = -size / 2 + size * x / cells;
                var pz = -size / 2 + size * z / cells;
                vertices[z * n + x] = new Vector3(px, 0.05f * MathF.Sin(px * 0.1f) * MathF.Cos(pz * 0.13f), pz);
            }
        }
        var indices = new List<int>();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = z * n + x;
                indices.AddRange([a, a + n, a + 1, a + 1, a + n, a + n + 1]);
            }
        }
        tile.AddComponent(new MeshCollider()).SetMesh(vertices, indices.ToArray());

        var player = runtime.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 0, -250);
        var bus = player.AddComponent(new VehicleController { Handling = VehicleHandling.CityBus });
        bus.ThrottleInput = 0.4f;
        bus.SteerInput = 0.6f;

        for (var i = 0; i < 150; i++)
        {
            var car = runtime.CreateObject("Car" + i);
            car.Tag = "Car";
            car.Layer = 15;
            car.Transform.Position = new Vector3(-240 + 40 * (i % 13), 0.1f, -200 + 40 * (i / 13));
            car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.3f, 4.2f), Center = new Vector3(0, 0.95f, 0) });
            car.AddComponent(new Rigidbody { Mass = 1200 });
            car.AddComponent<WheelHolder>();
            var controller = car.AddComponent<CarController>();
            cars.Add(controller);
        }
        for (var i = 0; i < 50; i++)
        {
            var volume = runtime.CreateObject("Volume" + i);
            volume.Tag = "POM";
            volume.Layer = 2;
            volume.Transform.Position = new Vector3(-240 + 40 * (i % 13) + 10, 1, -200 + 40 * (i / 13) * 3);
            volume.AddComponent(new BoxCollider { Size = new Vector3(20, 4, 20), IsTrigger = true });
        }
        // Let everything land, then set the cars circling.
        for (var i = 0; i < 100; i++)
        {
            runtime.RunFrame(0.02f);
        }
        foreach (var car in cars)
        {
            car.Move(1, 0, 0, 0.4f);
            car.TopSpeed = 12;
        }
        for (var i = 0; i < 200; i++)
        {
            runtime.RunFrame(0.02f);
        }
        // Measure the scene described above or nothing: cars on their roofs or asleep would flatter the figures.
        var upset = cars.Count(c => Vector3.Dot(c.Transform.Up, Vector3.UnitY) < 0.9f || c.CurrentSpeed < 5);
        if (upset > 0 || physics.AwakeBodyCount != cars.Count + 1)
        {
            throw new InvalidOperationException($"Physics bench scene is off: {upset} cars upset, {physics.AwakeBodyCount} bodies awake.");
        }

        // Rays as traffic cars cast them, all on every layer but the volumes': half are 15 m feelers of a car
        // following 12 m behind another (they hit its tail), half are ground probes onto the road mesh.
        rayStarts = new Vector3[1000];
        rayDirections = new Vector3[1000];
        rayLengths = new float[1000];
        for (var i = 0; i < rayStarts.Length; i++)
        {
            var car = cars[i % cars.Count];
            if (i % 2 == 0)
            {
                rayStarts[i] = car.Transform.TransformPoint(new Vector3((i % 3 - 1) * 0.5f, 1, -12));
                rayDirections[i] = car.Transform.Forward;
                rayLengths[i] = 15;
            }
            else
            {
                rayStarts[i] = car.Transform.TransformPoint(new Vector3((i % 3 - 1) * 0.8f, 0.3f, 2.4f));
                rayDirections[i] = -Vector3.UnitY;
                rayLengths[i] = 3;
            }
        }
        mask = ~(1 << 2);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>One 50 Hz step: 151 vehicles' wheels and tyres, the Jitter step, write-back and 50 trigger volumes.</summary>
    [Benchmark]
    public void Step() => physics.Step(0.02f);

    /// <summary>1000 masked ray casts, 3 and 15 m long, every one hitting a car or the road.</summary>
    [Benchmark]
    public int Raycasts1000()
    {
        var hits = 0;
        for (var i = 0; i < rayStarts.Length; i++)
        {
            if (physics.Raycast(rayStarts[i], rayDirections[i], out _, rayLengths[i], mask))
            {
                hits++;
            }
        }
        return hits;
    }

    /// <summary>The trigger phase of one step: 50 volumes against the cars and the tile.</summary>
    [Benchmark]
    public void Triggers50() => physics.RunTriggers();

    /// <summary>Moves the origin 2 km and back (alternately) and steps once: the hitch a re-base costs with the tile loaded.</summary>
    [Benchmark]
    public void RebaseAndStep()
    {
        physics.Rebase(physics.Origin == Vector3.Zero ? new Vector3(0, 0, 2000) : Vector3.Zero);
        physics.Step(0.02f);
    }

    /// <summary>
    /// What a window frame adds for drawing between steps: the 151 moving bodies put back to their step poses
    /// and placed between their last two steps again.
    /// </summary>
    [Benchmark]
    public void DrawBetweenSteps151()
    {
        physics.Interpolation = true;
        IFrameSystem frame = physics;
        frame.BeginFrame();
        frame.BeforeUpdate();
    }

    public int AwakeBodies => physics.AwakeBodyCount;
}
