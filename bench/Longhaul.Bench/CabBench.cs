using System.Numerics;
using BenchmarkDotNet.Attributes;
using Longhaul.Content.Vehicles;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Cameras;
using Longhaul.Game.Vehicle;

namespace Longhaul.Bench;

/// <summary>
/// What the cab adds to a frame of the player vehicle driving a circle on a flat yard (as <see cref="VehicleFrameBench"/>):
/// the vehicle's sounds (engine loop following engine speed, spatial sources, the view's clip swap, the flashing
/// signals and the strobe) and the gauges, fuel and gear selector, against the same frame with all of them off.
/// </summary>
[MemoryDiagnoser]
public class CabBench
{
    private Runtime runtime = null!;

    /// <summary>Whether the cab's sound and gauges run.</summary>
    [Params(true, false)]
    public bool Cab { get; set; }

    /// <summary>Builds the yard, the vehicle and the cab's pieces, and gets the vehicle rolling.</summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        var ground = runtime.CreateObject("Yard");
        ground.AddComponent(new BoxCollider { Size = new Vector3(6000, 2, 6000), Center = new Vector3(0, -1, 0) });
        runtime.Prefs.SetString("Setir", "Tombol");
        var templates = VehicleCatalogue.Register(runtime);
        var vehicle = runtime.Instantiate(templates[9], Vector3.Zero, Quaternion.Identity);
        var camera = runtime.CreateObject("MainCamera");
        camera.AddComponent(new Camera { FieldOfView = 60, NearClip = 0.3f });
        camera.AddComponent(new CameraController { mode = (int)Mode.Follow });
        var lamp = vehicle.GetComponent<VehicleLamp>()!;
        if (Cab)
        {
            var ui = runtime.CreateObject("Canvas");
            ui.AddComponent<Canvas>();
            SceneObject Widget(string name)
            {
                var obj = runtime.CreateObject(name, ui);
                obj.AddComponent<UiRect>();
                return obj;
            }
            ui.AddComponent(new SpeedoMeter
            {
                needleRPM = Widget("NeedleRpm"),
                needleSpeed = Widget("NeedleSpeed"),
                RPMText = Widget("Rpm").AddComponent<Text>(),
                GearText = Widget("Gear").AddComponent<Text>(),
            });
            var display = Widget("FuelText");
            var label = Widget("FuelValue");
            display.AddComponent(new Blinker { flashing_Label = label });
            ui.AddComponent(new FuelSystem { fuelTxt = label.AddComponent<Text>(), fuelIcon = Widget("Icon").AddComponent<Image>(), fuelText = display });
            ui.AddComponent(new Transmisi()).buttonD();
            // Lamps, a signal and the strobe on, as at dusk.
            lamp.Reting!.SetActive(true);
            lamp.LampuNyalaDepan!.SetActive(true);
            lamp.StroboList!.SharedMaterial = lamp.LampuStroboOn;
        }
        else
        {
            vehicle.GetComponent<VehicleAudio>()!.Enabled = false;
            foreach (var source in vehicle.GetComponentsInChildren<AudioSource>())
            {
                source.Enabled = false;
            }
            vehicle.GetComponentInChildren<EngineSound>()!.Enabled = false;
        }
        CirclingDrive.Start(runtime);
    }

    /// <summary>Disposes the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => CirclingDrive.Stop(runtime);

    /// <summary>One frame of one physics step's length.</summary>
    [Benchmark]
    public void Frame() => runtime.RunFrame(0.02f);
}
