/*
 * Checks the components that find and work the moving parts of a vehicle: doors, wipers, and the
 * driver's view with its cab wheel. The lookup tests build a bus with named child objects, call
 * Generate and see which parts were picked. Components differ in what they do about a missing
 * part: the doors take the Dummy child, while the wiper keeps the reference it had. The remaining
 * tests cover the wiper switch, which turns animators and sound on and off, and the cab wheel's
 * angle.
 */
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Vehicle;

public sealed class VehiclePartsTests : IDisposable
{
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Creates the parts before any component is added, because Generate looks them up by name
    /// among the children.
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
        var bus = Vehicle("Dummy", "Pintu_Kiri", "Pintu_Kanan", "Pintu_Mesin");
        var doors = bus.AddComponent<VehicleDoors>();
        doors.Generate();
        // The engine door goes to PintuAtas. No child matches PintuBawah, so that one gets the
        // Dummy.
        Assert.Equal(
            ["Pintu_Kiri", "Pintu_Kanan", "Pintu_Mesin", "Dummy"],
            new[] { doors.PintuKiri, doors.PintuKanan, doors.PintuAtas, doors.PintuBawah }.Select(t => t!.Owner.Name));
    }

    [Fact]
    public void Hidden_parts_are_not_found_and_fall_back_too()
    {
        var bus = Vehicle("Dummy", "Pintu_Kiri");
        // An inactive child counts as missing, so a part has to be visible when Generate runs.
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
        // The sound is switched off as soon as the component is added, before Generate or another
        // frame.
        Assert.False(oldSound.ActiveSelf);
        wiper.Generate();
        Assert.Equal("wiper-kiri", wiper.WiperKiri!.Name);
        Assert.Equal("wiper-kanan", wiper.WiperKanan!.Name);
        // The bus has no sound part, so Generate must keep the object assigned earlier and not
        // clear it.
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
        // Shows the mirrors by hand first, so that only the switch from disabled to enabled can
        // explain their being hidden again.
        view.Spion.SetActive(true);
        view.Enabled = false;
        view.Enabled = true;
        Assert.False(view.Spion.ActiveSelf);
    }

    [Fact]
    public void Wiper_switch_runs_and_stops_both_arms_and_the_sound()
    {
        var arm1 = runtime.CreateObject("Arm1");
        var arm2 = runtime.CreateObject("Arm2");
        var sound = runtime.CreateObject("Sound");
        sound.SetActive(false);
        var anim1 = arm1.AddComponent<Animator>();
        var anim2 = arm2.AddComponent<Animator>();
        // Both animators start disabled, so the first press has to be what sets the arms moving.
        anim1.Enabled = anim2.Enabled = false;
        var switchObject = runtime.CreateObject("Switch");
        var wipers = switchObject.AddComponent(new wiper { Wiper1 = arm1, Wiper2 = arm2, Suara = sound });
        // The switch is given only the arm objects; after this frame it holds their animators.
        runtime.RunFrame(0.02f);
        Assert.Same(anim1, wipers.sapi1);
        Assert.Same(anim2, wipers.sapi2);

        wipers.TombolWiper();
        Assert.True(wipers.isWiper);
        Assert.True(anim1.Enabled && anim2.Enabled && sound.ActiveSelf);

        wipers.TombolWiper();
        Assert.False(wipers.isWiper);
        Assert.False(anim1.Enabled || anim2.Enabled || sound.ActiveSelf);
    }

    [Fact]
    public void Wiper_switch_without_arms_still_flips_and_drives_the_sound()
    {
        var sound = runtime.CreateObject("Sound");
        // No arms are assigned, so the press must skip them and still flip the state and start the
        // sound.
        var wipers = runtime.CreateObject("Switch").AddComponent(new wiper { Suara = sound });
        runtime.RunFrame(0.02f);
        wipers.TombolWiper();
        Assert.True(wipers.isWiper && sound.ActiveSelf);
    }

    [Theory]
    [InlineData(20f, 40f, 420f, -105f)]
    [InlineData(-40f, 40f, 420f, 210f)]
    [InlineData(40f, 40f, 420f, -210f)]
    [InlineData(15f, 0f, 420f, 0f)]
    [InlineData(15f, -5f, 420f, 0f)]
    [InlineData(10f, 40f, 900f, -112.5f)]
    public void Cab_wheel_follows_the_road_wheels(float steer, float maxSteer, float degrees, float expected)
    {
        // The angle is -(steer / maxSteer) × half the rotation range: 20 of 40 with 420 gives -0.5
        // × 210 = -105, and 10 of 40 with 900 gives -112.5. A maximum of zero or less gives 0,
        // which avoids a division by zero.
        var view = new VehicleView { degreesOfRotation = degrees };
        Assert.Equal(expected, view.CabWheelAngle(steer, maxSteer), 3);
    }
}
