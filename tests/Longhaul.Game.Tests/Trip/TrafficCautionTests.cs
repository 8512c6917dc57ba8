using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Game.Tests.Traffic;
using Longhaul.Game.Traffic;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

public sealed class TrafficCautionTests
{
    // A red bar 10 m ahead of a vehicle heading +z, turned to face the traffic it holds; on a junction's light (as
    // the tiles build them) or on its own (a level crossing's stop), with or without a car parked 6 m behind it.
    [Theory]
    // bar's yaw, on a junction, car behind → what the feelers stop for
    [InlineData(0f, true, false, "Stop")] // the vehicle's own approach at red
    [InlineData(30f, true, false, "Stop")] // its own, met in a bend
    [InlineData(180f, true, false, null)] // the oncoming approach's bar, met turning across its lanes: looked through
    [InlineData(180f, true, true, "Car")] // ... but not what stands beyond it
    [InlineData(125f, true, false, null)] // a side approach's bar met against its traffic
    [InlineData(180f, false, false, "Stop")] // a stop that is no junction's holds both ways
    public void A_red_bar_holds_the_vehicle_only_when_it_stands_for_the_vehicles_own_approach(float yaw, bool junction, bool carBehind, string? expected)
    {
        using var world = new TrafficWorld();
        var light = world.Runtime.CreateObject("Pertigaan 1");
        if (junction)
        {
            light.AddComponent(new Pertigaan());
        }
        var red = world.Runtime.CreateObject("Merah1");
        red.Transform.SetParent(light.Transform);
        red.Transform.Position = new Vector3(0, 1, 10);
        red.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
        var bar = world.Runtime.CreateObject("Stop");
        bar.Transform.SetParent(red.Transform, keepWorld: false);
        bar.Tag = CarAIController.RedLightTag;
        bar.Layer = 15;
        bar.AddComponent(new BoxCollider { Size = new Vector3(5, 2, 1), IsTrigger = true });
        if (carBehind)
        {
            var car = world.Runtime.CreateObject("Car");
            car.Tag = "Car";
            car.Layer = 15;
            car.Transform.Position = new Vector3(0, 0, 16);
            car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.3f, 4.2f), Center = new Vector3(0, 0.95f, 0) });
        }
        world.Frames(2);

        var caution = new TrafficCaution(world.Player);
        var limit = caution.SpeedLimit(new Vector3(0, 1, 0), Vector3.UnitZ, Vector3.UnitX, 1.2f, 10);
        Assert.Equal(expected, caution.Ahead?.Name);
        Assert.Equal(expected is null, float.IsPositiveInfinity(limit));
        // Looking through a bar does not ignore it for good: met from its other side, it holds as its facing says.
        if (!carBehind)
        {
            caution.SpeedLimit(new Vector3(0, 1, 14), -Vector3.UnitZ, -Vector3.UnitX, 1.2f, 10);
            var back = junction && Vector3.Dot(red.Transform.Forward, -Vector3.UnitZ) < 0 ? null : "Stop";
            Assert.Equal(back, caution.Ahead?.Name);
        }
    }
}
