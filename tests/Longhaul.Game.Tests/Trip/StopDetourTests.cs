using System.Numerics;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

public class StopDetourTests
{
    // A straight road north (+z) for 400 m; the right of travel is +x.
    private static readonly RoutePath North = new([new Vector3(0, 1, 0), new Vector3(0, 1, 400)]);

    [Theory]
    [InlineData(8, 150, 1, true)] // beside the lane on the right, well ahead
    [InlineData(-8, 150, -1, true)] // on the left where traffic keeps left
    [InlineData(-8, 150, 1, false)] // across the oncoming lane
    [InlineData(8, 110, 1, false)] // too close ahead to slow and turn in
    [InlineData(8, 250, 1, false)] // decided later
    [InlineData(1, 150, 1, false)] // on the road itself
    [InlineData(40, 150, 1, false)] // no stop of this road
    [InlineData(8, 380, 1, false)] // no road left to rejoin
    public void A_stop_is_taken_only_just_ahead_beside_the_lane_driven_on(float x, float z, int side, bool taken)
    {
        const float reach = 24;
        var legs = StopDetour.Find(North, 50, new RoadStop(new Vector3(x, 0, z), StopJob.Passengers, reach), side);
        Assert.Equal(taken, legs is not null);
        if (legs is not { } l)
        {
            return;
        }
        // The first leg ends on the bay (at the road's height), the second starts there and ends where the route ends.
        var bay = new Vector3(x, 1, z);
        Assert.Equal(bay, l.ToMarker[^1]);
        Assert.Equal(new Vector3(0, 1, 50), l.ToMarker[0]);
        Assert.Equal(bay, l.Rejoin[0]);
        Assert.Equal(new Vector3(0, 1, 400), l.Rejoin[^1]);
        Assert.True(new RoutePath(l.ToMarker).Length + new RoutePath(l.Rejoin).Length < 360, "the detour doubles back");
        foreach (var p in l.ToMarker.Concat(l.Rejoin))
        {
            // Only over the pad does the way leave the lane by more than a step (lamp posts stand by the road beyond
            // it), it never crosses the lane nor goes beyond the bay, and it runs straight along the bay near the stop.
            var along = MathF.Abs(p.Z - z);
            var across = p.X * side;
            Assert.InRange(across, 0, MathF.Abs(x));
            if (along > reach)
            {
                Assert.True(across < 1, $"off the road at {p} before the pad");
            }
            if (along <= StopDetour.Straight)
            {
                Assert.Equal(MathF.Abs(x), across, 3);
            }
        }
    }
}

public class GapTests
{
    // Travel north (+z) from the crossing point at the origin; the oncoming lane lies to the east (+x).
    [Theory]
    [InlineData(3.2f, 100f, false, false)] // oncoming, on its way to the crossing point
    [InlineData(3.2f, -10f, false, false)] // oncoming, just at the crossing point
    [InlineData(3.2f, -40f, false, true)] // oncoming, already past
    [InlineData(3.2f, 200f, false, true)] // oncoming, far off
    [InlineData(0f, -30f, false, true)] // behind in the lane driven on: it only waits when turning in
    [InlineData(0f, -30f, true, false)] // ... but must not be cut up when merging back
    [InlineData(-5f, 50f, false, true)] // beyond the lane driven on, away from the road crossed
    public void Only_traffic_that_would_meet_the_crossing_closes_the_gap(float x, float z, bool merging, bool clear) =>
        Assert.Equal(clear, Gap.Clear([new Vector3(x, 0, z)], Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, merging));

    [Fact]
    public void A_stop_across_the_road_is_taken_only_when_asked_for_and_its_road_may_be_crossed()
    {
        var route = new RoutePath([new Vector3(0, 1, 0), new Vector3(0, 1, 400)]);
        var stop = new RoadStop(new Vector3(-10, 0, 150), StopJob.Fuel, 28, Crossable: true);
        Assert.Null(StopDetour.Find(route, 50, stop, side: 1));
        Assert.Null(StopDetour.Find(route, 50, stop with { Crossable = false }, side: 1, across: true));
        var way = StopDetour.Find(route, 50, stop, side: 1, across: true);
        Assert.True(way is { Across: true });
        Assert.Equal(-Vector3.UnitX, way!.Value.Towards);
        Assert.Equal(new Vector3(-10, 1, 150), way.Value.ToMarker[^1]);
        Assert.False(StopDetour.Find(route, 50, stop with { Bay = new Vector3(10, 0, 150) }, side: 1, across: true)!.Value.Across);
    }
}
