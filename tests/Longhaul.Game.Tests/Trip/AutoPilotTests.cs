using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

public class AutoPilotTests
{
    // A kinematic bicycle: enough to show whether the pilot's commands keep a vehicle on its road.
    private sealed class Bicycle(Vector3 position, float yawDegrees, float wheelbase = 5)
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
            Yaw += Speed / wheelbase * MathF.Tan(wheel) * MathUtil.Rad2Deg * dt;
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

    // A street along z with its turning square 28 m ahead of a vehicle at the origin facing +z; the road to
    // follow leads away behind it, along the lane of the side traffic keeps to.
    private const float SquareHalf = 24, SquareAhead = 28;

    [Theory]
    [InlineData(-1.6f, 1)]
    [InlineData(1.6f, -1)]
    public void Turns_round_on_the_square_ahead_across_the_oncoming_lane_and_comes_back_on_its_own_side(float side, int turn)
    {
        // The lane of a vehicle going −z lies at x = −side (left-handed: its right is −x).
        var road = new Vector3[] { Vector3.Zero, new(-side, 0, -10), new(-side, 0, -400) };
        Assert.True(TurnRound.Needed(road, Vector3.UnitZ));
        var loop = TurnRound.Loop(road, Vector3.Zero, Vector3.UnitZ, new TurningRoom(new Vector3(0, 0, SquareAhead), 16.5f), side);
        var pilot = new AutoPilot(new RoutePath(loop));
        // A long vehicle: 7 m between its axles.
        var car = new Bicycle(Vector3.Zero, 0, wheelbase: 7);
        var turned = 0f;
        var lastYaw = car.Yaw;
        var worstOut = float.NegativeInfinity;
        for (var i = 0; i < 60 * 120 && car.Position.Z > -120; i++)
        {
            car.Step(pilot.Drive(car.Position, car.Forward, car.Speed), 1f / 60f);
            turned += car.Yaw - lastYaw;
            lastYaw = car.Yaw;
            if (car.Position.Z > 0)
            {
                // Off the square, beside the street: how far beyond the square's sides or its far edge.
                worstOut = MathF.Max(worstOut, MathF.Max(MathF.Abs(car.Position.X) - SquareHalf, car.Position.Z - (SquareAhead + SquareHalf)));
            }
        }
        Assert.True(car.Position.Z <= -120, $"stuck at {car.Position}");
        // Half a turn, the way that crosses the oncoming lane (right when keeping left), not round the other way.
        Assert.InRange(turned * turn, 160, 200);
        Assert.True(worstOut < -2, $"left the square by {worstOut + 2:F1} m beyond a 2 m margin");
        Assert.InRange(car.Position.X, -side - 1, -side + 1);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 100f, false)]
    [InlineData(0f, 0f, 0f, -100f, true)]
    [InlineData(0f, 0f, 100f, -5f, false)]
    [InlineData(0f, 0f, -100f, -5f, true)]
    public void Turning_round_is_needed_only_when_the_road_leads_away_behind(float x0, float z0, float x1, float z1, bool needed)
    {
        Assert.Equal(needed, TurnRound.Needed([new(x0, 0, z0), new(x1, 0, z1)], Vector3.Normalize(new Vector3(1, 0, 1))));
        Assert.False(TurnRound.Needed([new(x0, 0, z0)], Vector3.UnitZ));
    }
}
