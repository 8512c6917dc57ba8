/*
 * Checks how a WaypointMover follows a route: visiting order, pauses, messages, obstacles, seat
 * routes, missing waypoints and turning. A test builds a route and a mover through AmbienceScene,
 * lets simulated time pass and compares position, speed, warnings or the messages collected by
 * Visits. Durations are worked out from distance and speed, so changing a route, a speed or a
 * default of the mover means recalculating them.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Game.Ambience;

namespace Longhaul.Game.Tests.Ambience;

public class WaypointMoverTests
{
    /// <summary>
    /// Points are 10 m apart, which keeps the timing simple: at 20 m/s a leg takes half a second.
    /// </summary>
    private static readonly Vector3[] Line = [new(0, 0, 0), new(10, 0, 0), new(20, 0, 0)];

    // Records the order of waypoints reached, through a message on each one.
    private sealed class Visits : Component
    {
        public readonly List<int> Reached = new();
        public readonly List<string> Heard = new();

        /// <summary>
        /// The waypoints call these by name, as "At" plus their index, so renaming one breaks the
        /// routes that use it.
        /// </summary>
        public void At0() => Reached.Add(0);
        public void At1() => Reached.Add(1);
        public void At2() => Reached.Add(2);
        /// <summary>
        /// Logs the waypoint reached last, so "left 1" also proves that the exit message came
        /// before the arrival at waypoint 2. It needs at least one earlier arrival.
        /// </summary>
        public void Left(object? _) => Heard.Add("left " + Reached[^1]);
        public void Sit() => Heard.Add("sit");
    }

    public static TheoryData<LoopType, int[]> Loops => new()
    {
        { LoopType.Once, [0, 1, 2] },
        { LoopType.Cycled, [0, 1, 2, 0, 1, 2, 0] },
        { LoopType.PingPong, [0, 1, 2, 1, 0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_three_loop_kinds_visit_the_waypoints_in_their_order(LoopType loop, int[] expected)
    {
        using var s = new AmbienceScene();
        var route = s.Route("Route", Line, (i, w) => w.callFunction = "At" + i);
        var m = s.Mover(Line[0], route, m => { m.loopingType = loop; m.movementSpeed = 20; });
        var visits = m.Owner.AddComponent<Visits>();
        // Eight seconds at 20 m/s is 160 m, well over the 80 m that the longest expected list
        // needs (two cycled laps of 40 m).
        s.Seconds(8);
        // The looping kinds go on past the expected list, so only its length is compared; Once is
        // checked for its exact count below.
        Assert.Equal(expected, visits.Reached.Take(expected.Length));
        if (loop == LoopType.Once)
        {
            Assert.Equal(3, visits.Reached.Count);
            Assert.Equal(-1, m.currentWaypoint);
            Assert.False(m.isMoving());
            // The mover stops on coming within the activation distance, not exactly on the point.
            Assert.True(Vector3.Distance(Line[2], m.Transform.Position) < m.waypointActivationDistance);
        }
        else
        {
            Assert.True(m.isMoving());
        }
    }

    [Fact]
    public void A_pause_holds_the_mover_still_and_exit_messages_follow_in_the_next_moving_frame()
    {
        using var s = new AmbienceScene();
        var route = s.Route("Route", Line, (i, w) =>
        {
            w.callFunction = "At" + i;
            if (i == 1)
            {
                // The first 10 m at 5 m/s take about 2 s, so the pause runs from roughly 2 s to 4
                // s. The checks fall at 2.1 s (arrived), 3.6 s (still held) and 4.2 s (moving
                // again).
                w.delay = 2;
                w.callExitFunction = "Left";
                w.newMoverSpeed = 10;
            }
        });
        var m = s.Mover(Line[0], route, m => m.movementSpeed = 5);
        var visits = m.Owner.AddComponent<Visits>();
        s.Seconds(2.1f);
        Assert.Equal([0, 1], visits.Reached);
        // The exit message must not be sent on arrival, only once the pause is over.
        Assert.Empty(visits.Heard);
        var held = m.Transform.Position;
        s.Seconds(1.5f);
        Assert.False(m.isMoving());
        Assert.Equal(held, m.Transform.Position);
        s.Seconds(0.6f);
        Assert.True(m.isMoving());
        Assert.Equal(["left 1"], visits.Heard);
        // The new speed of waypoint 1 holds from there on: 10 m in about a second.
        s.Seconds(0.9f);
        // At the old speed of 5 m/s the last 0.9 s would cover only 4.5 m and waypoint 2 would not
        // be reached.
        Assert.Equal([0, 1, 2], visits.Reached);
    }

    public static TheoryData<float, bool, float?> Obstacles => new()
    {
        // distance to the obstacle's near face, smooth prevention, expected speed (null: stands still)
        { 2f, true, 2.5f },
        { 0.5f, true, null },
        { 3f, false, null },
        { 6f, true, 5f },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void An_obstacle_ahead_slows_or_stops_the_mover(float gap, bool smooth, float? speed)
    {
        using var s = new AmbienceScene();
        var route = s.Route("Route", [new(0, 0, 0), new(0, 0, 50)]);
        var m = s.Mover(new Vector3(0, 0, 0), route, m =>
        {
            m.preventCollisionDistance = 4;
            m.smoothCollisionPreventing = smooth;
            m.followingType = FollowType.Facing;
        });
        // The sweep's sphere touches the wall when its centre is half a metre short of it.
        var wall = s.Runtime.CreateObject("Wall");
        // The wall is 1 m thick, so adding half of that and the sweep's radius leaves exactly gap
        // metres for the sphere's centre to travel before contact.
        wall.Transform.Position = new Vector3(0, 0, gap + WaypointMover.ObstacleRadius + 0.5f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1) });
        // The first frame lets the mover start and react, so that the second measures one settled
        // step.
        s.Frames(1);
        var before = m.Transform.Position.Z;
        s.Frames(1);
        if (speed is { } expected)
        {
            Assert.True(m.isMoving());
            // The gap has already shrunk a little by the measured frame, hence the tolerance.
            Assert.InRange(m.movementSpeed, expected - 0.15f, expected + 0.15f);
            Assert.Equal(m.movementSpeed * AmbienceScene.Frame, m.Transform.Position.Z - before, 3);
        }
        else
        {
            Assert.False(m.isMoving());
            Assert.Equal(before, m.Transform.Position.Z);
        }
    }

    [Fact]
    public void A_passenger_walks_the_route_of_its_seat_and_other_seat_numbers_keep_their_own()
    {
        using var s = new AmbienceScene();
        var manager = s.Runtime.CreateObject("Seats");
        manager.Tag = "Waypoint";
        var seats = manager.AddComponent(new WaypointManager());
        for (var n = 1; n <= 10; n++)
        {
            // Seat n leads to x = n, so the end position tells which seat route was walked.
            seats.SetSeat(n, s.Route("Seat " + n, [new(n, 0, 0)]));
        }
        var own = s.Route("Own", [new(0, 0, 7)]);
        var third = s.Mover(Vector3.Zero, own, m => { m.penumpang = true; m.tempatDuduk = 3; });
        // Seat 11 lies outside the ten that exist, so this mover must keep the route it was given.
        var odd = s.Mover(Vector3.Zero, own, m => { m.penumpang = true; m.tempatDuduk = 11; });
        s.Frames(1);
        Assert.Same(seats.waypoint3, third.waypointsHolder);
        Assert.Same(own, odd.waypointsHolder);
        s.Seconds(3);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), third.Transform.Position) < third.waypointActivationDistance);
    }

    [Fact]
    public void A_mover_without_a_route_warns_once_by_name_and_never_moves()
    {
        using var s = new AmbienceScene();
        var m = s.Mover(new Vector3(1, 2, 3), null, name: "Lost Cow");
        s.Seconds(1);
        // A whole second of frames still yields a single entry, so the warning is not repeated per
        // frame.
        Assert.Equal(["No WaypointsHolder attached to Lost Cow"], s.Warnings);
        Assert.False(m.isMoving());
        Assert.Equal(new Vector3(1, 2, 3), m.Transform.Position);
    }

    [Fact]
    public void A_message_nobody_receives_is_one_warning_naming_the_object_and_the_walk_goes_on()
    {
        using var s = new AmbienceScene();
        // Waypoints 0 and 2 send a message without a receiver, waypoint 1 one that Visits handles.
        var route = s.Route("Route", Line, (i, w) => w.callFunction = i == 1 ? "Sit" : "Dance");
        var m = s.Mover(Line[0], route, m => { m.loopingType = LoopType.Cycled; m.movementSpeed = 20; });
        var visits = m.Owner.AddComponent<Visits>();
        s.Seconds(4);
        Assert.Equal(["No component of Walker receives the waypoint message 'Dance'."], s.Warnings);
        // A lap is 40 m or 2 s, so waypoint 1 is passed twice in 4 s. The unheard message is sent
        // repeatedly in that time but warned about once.
        Assert.True(visits.Heard.Count(h => h == "sit") >= 2);
    }

    [Fact]
    public void A_destroyed_next_waypoint_is_warned_about_and_the_mover_goes_on_to_the_one_after()
    {
        using var s = new AmbienceScene();
        var route = s.Route("Route", [new(0, 0, 0), new(10, 0, 0), new(20, 0, 0), new(30, 0, 0)]);
        var m = s.Mover(Line[0], route, m => m.movementSpeed = 20);
        s.Frames(1);
        // Destroyed after the mover has started, so the gap is met on the way and not while the
        // route is set up.
        s.Runtime.Destroy(route.waypoints[2].Owner);
        s.Seconds(3);
        Assert.Equal(["Waypoint is missed in Route"], s.Warnings);
        Assert.Equal(-1, m.currentWaypoint);
        // Only the point at x = 30 can bring the mover this far, so it did not stop at the gap.
        Assert.True(m.Transform.Position.X > 29);
    }

    [Fact]
    public void Smooth_facing_turns_towards_the_target_and_rolls_between_the_waypoints_angles()
    {
        using var s = new AmbienceScene();
        var route = s.Route("Route", [new(0, 0, 0), new(0, 0, 20)], (i, w) => w.angle = i == 1 ? 10 : 0);
        var m = s.Mover(new Vector3(0, 0, 0), route, m => { m.followingType = FollowType.SmoothFacing; m.movementSpeed = 4; });
        s.Frames(1);
        // 4 m/s for 2.5 s is 10 m, half of the 20 m leg.
        s.Seconds(2.5f);
        var e = MathUtil.ToEuler(m.Transform.LocalRotation);
        var z = m.Transform.Position.Z;
        // Half way along: half the roll, no pitch, still facing +z.
        Assert.InRange(z, 9, 11);
        // The roll follows the distance covered: at z = 10 it is 10 * 10 / 20 = 5 degrees.
        Assert.InRange(e.Z, 10 * z / 20 - 0.5f, 10 * z / 20 + 0.5f);
        // Angles come back in the range of 0 to 360, so a tiny negative one reads as just under
        // 360 and both ends must be accepted.
        Assert.True(e.X < 0.01f || e.X > 359.99f);
        Assert.True(e.Y < 0.5f || e.Y > 359.5f);
    }
}
