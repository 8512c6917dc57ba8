using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

public class AutoPilotTests
{
    // A kinematic bicycle: enough to show whether the pilot's commands keep a vehicle on its road.
    private sealed class Bicycle(Vector3 position, float yawDegrees)
    {
        public Vector3 Position = position;
        public float Yaw = yawDegrees;
        public float Speed;

        public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, Yaw, 0));

        public void Step(PilotCommand c, float dt)
        {
            Speed += (c.Accel * 3f - c.Brake * 7f - (c.Handbrake > 0 ? 7f : 0)) * dt;
            Speed = MathF.Max(Speed, 0);
            var wheel = c.Steer * 35f * MathUtil.Deg2Rad;
            Yaw += Speed / 5f * MathF.Tan(wheel) * MathUtil.Rad2Deg * dt;
            Position += Forward * Speed * dt;
        }
    }

    private static readonly Vector3[] Winding =
    [
        new(0, 0, 0), new(0, 0, 200), new(60, 0, 300), new(200, 0, 320), new(260, 0, 420), new(260, 0, 600),
    ];

    [Fact]
    public void Follows_a_winding_road_to_its_end_and_stops_there()
    {
        var route = new RoutePath(Winding);
        var pilot = new AutoPilot(route);
        var car = new Bicycle(Vector3.Zero, 0);
        var worst = 0f;
        for (var i = 0; i < 60 * 180 && !(pilot.Remaining < 1 && car.Speed < 0.1f); i++)
        {
            car.Step(pilot.Drive(car.Position, car.Forward, car.Speed), 1f / 60f);
            var off = Vector3.Distance(route.PointAt(route.Project(car.Position)), car.Position);
            worst = MathF.Max(worst, off);
        }
        Assert.True(pilot.Remaining < 1, $"stopped {pilot.Remaining:F1} m short");
        Assert.True(car.Speed < 0.1f);
        Assert.True(worst < 2.5f, $"left the road by {worst:F1} m");
    }

    [Fact]
    public void Cruises_on_the_straight_and_slows_for_a_bend()
    {
        var pilot = new AutoPilot(new RoutePath([new Vector3(0, 0, 0), new Vector3(0, 0, 300), new Vector3(300, 0, 300)]));
        var car = new Bicycle(Vector3.Zero, 0);
        float speedOnStraight = 0, slowestInBend = float.MaxValue;
        for (var i = 0; i < 60 * 40; i++)
        {
            car.Step(pilot.Drive(car.Position, car.Forward, car.Speed), 1f / 60f);
            if (pilot.Progress is > 120 and < 140)
            {
                speedOnStraight = MathF.Max(speedOnStraight, car.Speed);
            }
            if (pilot.Progress is > 290 and < 310)
            {
                slowestInBend = MathF.Min(slowestInBend, car.Speed);
            }
        }
        Assert.InRange(speedOnStraight, pilot.CruiseSpeed - 2, pilot.CruiseSpeed + 1.5f);
        Assert.True(slowestInBend < speedOnStraight - 3, $"{slowestInBend:F1} in the bend, {speedOnStraight:F1} on the straight");
    }

    [Fact]
    public void Picks_the_route_up_again_after_a_jump_along_it()
    {
        var route = new RoutePath([new Vector3(0, 0, 0), new Vector3(0, 0, 1000)]);
        var pilot = new AutoPilot(route);
        pilot.Drive(new Vector3(0, 0, 10), Vector3.UnitZ, 10);
        Assert.InRange(pilot.Progress, 9.9f, 10.1f);
        // A tile change moves the vehicle far along; the nearby search must not cling to the old stretch.
        pilot.Drive(new Vector3(-2, 0, 700), Vector3.UnitZ, 10);
        Assert.InRange(pilot.Progress, 699.9f, 700.1f);
    }

    [Theory]
    [InlineData(5f, 0.3f)]
    [InlineData(-5f, -0.3f)]
    public void Steers_towards_the_side_the_road_lies_on(float roadX, float sign)
    {
        var pilot = new AutoPilot(new RoutePath([new Vector3(roadX, 0, 0), new Vector3(roadX, 0, 500)]));
        var command = pilot.Drive(Vector3.Zero, Vector3.UnitZ, 5);
        Assert.Equal(MathF.Sign(sign), MathF.Sign(command.Steer));
    }
}
