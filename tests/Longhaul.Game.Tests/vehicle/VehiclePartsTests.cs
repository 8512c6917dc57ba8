/*
 * Checks how the door, wiper and view components find their parts by object name under a vehicle,
 * and what they do when a part is absent. Each lookup test builds a root with named children, adds
 * the component to it, calls Generate and reads the resulting references. The cab wheel test needs
 * no scene and calls the angle calculation directly.
 */
using Longhaul.Engine;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Vehicle;

public sealed class VehiclePartsTests : IDisposable
{
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Makes each name a direct child of the root and runs one frame before returning, so the parts
    /// exist before a test adds its component.
    /// </summary>
    private SceneObject Vehicle(params string[] parts)
    {
        var root = runtime.CreateObject("Bus");
        foreach (var part in parts)
        {
            runtime.CreateObject(part, root);
        }
        runtime.RunFrame(0.02f);
        return root;
    }

    [Fact]
    public void Doors_fall_back_to_the_dummy_for_missing_parts()
    {
        // No part is made for the fourth door, so PintuBawah must resolve to Dummy, while
        // PintuAtas takes Pintu_Mesin.
        var bus = Vehicle("Dummy", "Pintu_Kiri", "Pintu_Kanan", "Pintu_Mesin");
        var doors = bus.AddComponent<VehicleDoors>();
        doors.Generate();
        Assert.Equal(
            ["Pintu_Kiri", "Pintu_Kanan", "Pintu_Mesin", "Dummy"],
            new[] { doors.PintuKiri, doors.PintuKanan, doors.PintuAtas, doors.PintuBawah }.Select(t => t!.Owner.Name));
    }

    [Fact]
    public void Hidden_parts_are_not_found_and_fall_back_too()
    {
        var bus = Vehicle("Dummy", "Pintu_Kiri");
        bus.Transform.Find("Pintu_Kiri")!.Owner.SetActive(false);
        var doors = bus.AddComponent<VehicleDoors>();
        doors.Generate();
        Assert.Equal("Dummy", doors.PintuKiri!.Owner.Name);
    }

    [Fact]
    public void Wiper_keeps_what_it_held_for_missing_parts_and_starts_silent()
    {
        var bus = Vehicle("wiper-kiri", "wiper-kanan");
        var oldSound = runtime.CreateObject("OldSound");
        var wiper = new VehicleWiper { SuaraWiper = oldSound };
        bus.AddComponent(wiper);
        // Checked before Generate, so adding the component is what deactivates the sound object.
        Assert.False(oldSound.ActiveSelf);
        wiper.Generate();
        Assert.Equal("wiper-kiri", wiper.WiperKiri!.Name);
        Assert.Equal("wiper-kanan", wiper.WiperKanan!.Name);
        Assert.Same(oldSound, wiper.SuaraWiper);
    }

    [Fact]
    public void View_takes_its_named_parts_and_hides_the_mirrors_when_enabled()
    {
        var bus = Vehicle("Setir", "SpionSet", "CameraSopir");
        var view = bus.AddComponent<VehicleView>();
        view.Generate();
        Assert.Equal("Setir", view.steeringWheel!.Owner.Name);
        Assert.Equal("CameraSopir", view.driverView!.Owner.Name);
        Assert.Equal("SpionSet", view.Spion!.Name);
        // Shown first so that the final assert can only pass if the off-on toggle hides it again.
        view.Spion.SetActive(true);
        view.Enabled = false;
        view.Enabled = true;
        Assert.False(view.Spion.ActiveSelf);
    }

    /// <summary>
    /// Expected angle is -(steer / maxSteer) * degrees / 2: 20 of 40 with 420 gives -0.5 * 210 =
    /// -105. A zero or negative maxSteer gives 0.
    /// </summary>
    [Theory]
    [InlineData(20f, 40f, 420f, -105f)]
    [InlineData(-40f, 40f, 420f, 210f)]
    [InlineData(40f, 40f, 420f, -210f)]
    [InlineData(15f, 0f, 420f, 0f)]
    [InlineData(15f, -5f, 420f, 0f)]
    [InlineData(10f, 40f, 900f, -112.5f)]
    public void Cab_wheel_follows_the_road_wheels(float steer, float maxSteer, float degrees, float expected)
    {
        var view = new VehicleView { degreesOfRotation = degrees };
        Assert.Equal(expected, view.CabWheelAngle(steer, maxSteer), 3);
    }
}
