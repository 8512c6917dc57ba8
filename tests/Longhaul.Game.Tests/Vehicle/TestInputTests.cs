/*
 * Checks a readout that copies the four inputs of the player's vehicle physics into text labels.
 * The readout gets hold of the VehicleController on the object tagged Player and writes the values
 * as frames run. Without such a vehicle it must leave its labels as they are.
 */
using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.UI;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Vehicle;

public sealed class TestInputTests : IDisposable
{
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    public void Dispose() => runtime.Dispose();

    [Fact]
    public void Shows_what_the_player_vehicle_physics_last_received()
    {
        var bus = runtime.CreateObject("Bus");
        bus.Tag = "Player";
        // A kinematic body is not moved by forces, so the bus stays put while its inputs are set.
        bus.AddComponent(new Rigidbody { IsKinematic = true });
        var physics = bus.AddComponent<VehicleController>();
        var screen = runtime.CreateObject("Readout");
        Text Label(string name) => runtime.CreateObject(name, screen).AddComponent<Text>();
        var readout = screen.AddComponent(new TestInput { Setir = Label("Setir"), Gas = Label("Gas"), rem = Label("rem"), Handrem = Label("Handrem") });
        // The readout is given no vehicle; it has found the controller by the end of this frame.
        runtime.RunFrame(0.02f);
        Assert.Same(physics, readout.vehicleController);

        physics.SteerInput = -0.25f;
        physics.ThrottleInput = 0.65f;
        physics.BrakeInput = 0.2f;
        physics.HandbrakeInput = 1;
        runtime.RunFrame(0.02f);
        // The label uses the current culture, so the expected text is built the same way; a fixed
        // "-0.25" would fail where the decimal separator is a comma.
        Assert.Equal((-0.25f).ToString(CultureInfo.CurrentCulture), readout.Setir!.Value);
        Assert.Equal(0.65f.ToString(CultureInfo.CurrentCulture), readout.Gas!.Value);
        Assert.Equal(0.2f.ToString(CultureInfo.CurrentCulture), readout.rem!.Value);
        Assert.Equal("1", readout.Handrem!.Value);
    }

    [Fact]
    public void Without_a_player_vehicle_the_labels_are_left_alone()
    {
        var label = runtime.CreateObject("Gas").AddComponent(new Text { Value = "-" });
        runtime.CreateObject("Readout").AddComponent(new TestInput { Gas = label });
        runtime.RunFrame(0.02f);
        // A second frame shows that the missing vehicle is tolerated in repeated updates too, not
        // only at the start.
        runtime.RunFrame(0.02f);
        Assert.Equal("-", label.Value);
    }
}
