using System.Numerics;
using BenchmarkDotNet.Attributes;
using Longhaul.Content.Vehicles;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Game.Cameras;
using Longhaul.Game.Vehicle;

namespace Longhaul.Bench;

/// <summary>
/// One frame of the player vehicle driving a circle on a flat yard: driver input, the vehicle physics step, the
/// wheels and cab wheel following it, and the driving camera placing itself (the orbit mode with its sphere cast).
/// </summary>
[MemoryDiagnoser]
public class VehicleFrameBench
{
    private Runtime runtime = null!;

    /// <summary>Catalogue number: a two-axle city bus or the four-axle truck.</summary>
    [Params(2, 9)]
    public int CarID { get; set; }

    /// <summary>Camera mode.</summary>
    [Params(Mode.Follow, Mode.Orbit, Mode.Driver)]
    public Mode Camera { get; set; }

    /// <summary>Builds the yard and gets the vehicle rolling.</summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        var ground = runtime.CreateObject("Yard");
        ground.AddComponent(new BoxCollider { Size = new Vector3(6000, 2, 6000), Center = new Vector3(0, -1, 0) });
        runtime.Prefs.SetString("Setir", "Tombol");
        var templates = VehicleCatalogue.Register(runtime);
        runtime.Instantiate(templates[CarID], Vector3.Zero, Quaternion.Identity);
        var camera = runtime.CreateObject("MainCamera");
        camera.AddComponent(new Camera { FieldOfView = 60, NearClip = 0.3f });
        camera.AddComponent(new CameraController { mode = (int)Camera });
        CirclingDrive.Start(runtime);
    }

    /// <summary>Disposes the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => CirclingDrive.Stop(runtime);

    /// <summary>One frame of one physics step's length.</summary>
    [Benchmark]
    public void Frame() => runtime.RunFrame(0.02f);
}
