using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Ambience;
using Longhaul.Game.Tests.Ambience;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

public class AutoFerryTests
{
    private static readonly Vector3 BerthA = new(0, 0, 100), BerthB = new(300, 0, 100);

    // Road to the first landing's end, the two berths (within a lane's offset), then the road on from the second.
    private static readonly Vector3[] OverTheFerry =
    [
        new(0, 5, 0), new(0, 5, 50), new(1.6f, 0, 100), new(301.6f, 0, 100), new(300, 5, 50), new(300, 5, 0),
    ];

    [Fact]
    public void A_route_over_the_ferry_is_cut_at_the_road_end_and_the_two_berths_in_either_direction()
    {
        var there = AutoFerry.Plan(OverTheFerry, BerthA, BerthB)!;
        Assert.Equal(0, there.Landing);
        Assert.Equal(OverTheFerry[..2], there.Approach);
        Assert.Equal(OverTheFerry[1..3], there.Ramp);
        Assert.Equal(OverTheFerry[3..], there.Away);

        var back = AutoFerry.Plan([.. OverTheFerry.Reverse()], BerthA, BerthB)!;
        Assert.Equal(1, back.Landing);
        Assert.Equal(new Vector3(301.6f, 0, 100), back.Ramp[^1]);

        // A route that passes one berth only (along the quay) is a road route.
        Assert.Null(AutoFerry.Plan([new(0, 5, 0), new(1, 0, 100), new(100, 0, 100), new(200, 0, 100)], BerthA, BerthB));
    }

    [Fact]
    public void The_crossing_waits_for_the_ferry_boards_presses_once_rides_and_drives_off_after_the_hand_back()
    {
        var crossing = AutoFerry.Plan(OverTheFerry, BerthA, BerthB)!;
        FerrySight Away(bool carries = false) => new(1, carries, false);
        // (leg done, what is seen) → (action, leg handed over or null, step afterwards)
        var script = new (bool Done, FerrySight Sight, FerryAction Action, Vector3[]? Leg, AutoFerry.Step Step)[]
        {
            (false, Away(), FerryAction.Drive, null, AutoFerry.Step.ToLanding),
            // At the road's end with the ferry at the other landing: stand and wait, however long it takes.
            (true, Away(), FerryAction.Hold, null, AutoFerry.Step.WaitForFerry),
            (true, new(-1, false, false), FerryAction.Hold, null, AutoFerry.Step.WaitForFerry),
            (true, new(0, false, false), FerryAction.Drive, crossing.Ramp, AutoFerry.Step.Boarding),
            (false, new(0, false, true), FerryAction.Drive, null, AutoFerry.Step.Boarding),
            // Stopped on the deck before the detector has seen the marker: wait for the button.
            (true, new(0, false, false), FerryAction.Hold, null, AutoFerry.Step.Boarding),
            (true, new(0, false, true), FerryAction.Press, null, AutoFerry.Step.Riding),
            // A frame before the vehicle is seen aboard is no hand-back.
            (true, new(0, false, true), FerryAction.Hold, null, AutoFerry.Step.Riding),
            (true, new(-1, true, false), FerryAction.Hold, null, AutoFerry.Step.Riding),
            (true, new(1, true, true), FerryAction.Hold, null, AutoFerry.Step.Riding),
            (true, new(1, false, true), FerryAction.Drive, crossing.Away, AutoFerry.Step.DrivingOff),
            (true, new(1, false, true), FerryAction.Drive, null, AutoFerry.Step.DrivingOff),
        };
        for (var i = 0; i < script.Length; i++)
        {
            var (done, sight, action, leg, step) = script[i];
            var (got, gotLeg) = crossing.Advance(done, sight);
            Assert.True(action == got, $"frame {i}: {got} instead of {action}");
            Assert.True(ReferenceEquals(leg, gotLeg), $"frame {i}: leg {gotLeg?.Length}");
            Assert.True(step == crossing.Current, $"frame {i}: {crossing.Current} instead of {step}");
        }
    }

    [Fact]
    public void Only_a_ferry_at_work_with_a_route_can_carry_the_vehicle()
    {
        using var s = new AmbienceScene();
        var route = s.Route("Route", [Vector3.Zero, new Vector3(0, 0, 100)]);
        var single = s.Route("Short", [Vector3.Zero]);
        FerryShuttle Ferry(WaypointsHolder? holder)
        {
            var ferry = s.Runtime.CreateObject("Kapal");
            var mover = ferry.AddComponent(new WaypointMover { waypointsHolder = holder });
            return ferry.AddComponent(new FerryShuttle { mover = mover });
        }
        Assert.False(AutoFerry.CanCarry(null));
        Assert.True(AutoFerry.CanCarry(Ferry(route)));
        Assert.False(AutoFerry.CanCarry(Ferry(null)));
        Assert.False(AutoFerry.CanCarry(Ferry(single)));
        var closed = Ferry(route);
        closed.Enabled = false;
        Assert.False(AutoFerry.CanCarry(closed));
        var away = Ferry(route);
        away.Owner.SetActive(false);
        Assert.False(AutoFerry.CanCarry(away));
    }
}
