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

public class FuelPlanTests
{
    [Fact]
    public void The_stations_of_a_route_are_those_it_can_pull_in_at_either_side_where_the_road_may_be_crossed()
    {
        var route = new RoutePath([new Vector3(0, 1, 0), new Vector3(0, 1, 1000)]);
        RoadStop[] stops =
        [
            new(new Vector3(-8, 0, 500), StopJob.Fuel, 28, Crossable: true), // across a road that may be crossed
            new(new Vector3(8, 0, 300), StopJob.Fuel, 28), // beside the lane
            new(new Vector3(-8, 0, 600), StopJob.Fuel, 28), // across a road that may not be crossed
            new(new Vector3(8, 0, 400), StopJob.Passengers, 16), // no fuel
            new(new Vector3(40, 0, 700), StopJob.Fuel, 28), // of another road
        ];
        Assert.Equal([300f, 500f], StopDetour.Stations(route, stops, side: 1));
    }

    [Fact]
    public void The_tanks_reach_follows_what_the_trip_burns_and_leaves_refills_and_jumps_out()
    {
        using var runtime = new Longhaul.Engine.Runtime(new Longhaul.Engine.RuntimeOptions { LogToConsole = false, InMemoryPreferences = true });
        var game = new GameManager { fuelSystem = new Longhaul.Game.Vehicle.FuelSystem { kapasitas = 300, current = 300 } };
        var stops = new AutoStops();
        // Before any driving: the guess, a tank's worth (less the reserve) over its distance.
        Assert.Equal(AutoStops.GuessedReach * (1 - AutoStops.Reserve), stops.Range(game), 1);
        // 2 km burning three times the guess: the reach shrinks towards what the trip shows.
        var burn = 3 * 300 / AutoStops.GuessedReach;
        for (var z = 0; z <= 2000; z += 10)
        {
            game.fuelSystem.current = 300 - burn * z;
            stops.Observe(game, new Vector3(0, 0, z));
        }
        var perMetre = (burn * 2000 + 300 / AutoStops.GuessedReach * AutoStops.GuessWeighs) / (2000 + AutoStops.GuessWeighs);
        Assert.Equal((game.fuelSystem.current - 30) / perMetre, stops.Range(game), 1);
        // A refill and a rescue's jump change neither what was burnt nor the way driven.
        game.fuelSystem.current = 300;
        stops.Observe(game, new Vector3(0, 0, 9000));
        Assert.Equal(270 / perMetre, stops.Range(game), 1);
        Assert.True(stops.Short(game, 270 / perMetre / AutoStops.Margin + 1));
        Assert.False(stops.Short(game, 270 / perMetre / AutoStops.Margin - 1));
        game.fuelSystem.unlimited = true;
        Assert.Equal(float.PositiveInfinity, stops.Range(game));
    }
}

public class GapTests
{
    // Travel north (+z) from the crossing point at the origin; the oncoming lane lies to the east (+x) and its
    // traffic drives south (−z). Speeds are along +z.
    [Theory]
    [InlineData(3.2f, 100f, -14f, false, 7f, false)] // oncoming at town speed, due before the crossing is done
    [InlineData(3.2f, 100f, 0f, false, 7f, true)] // ... standing at a light as far off: it could not get there in time
    [InlineData(3.2f, 30f, 0f, false, 7f, false)] // ... standing near, it could
    [InlineData(3.2f, 30f, 0f, false, 3f, true)] // ... but not within the short gap taken after a long wait
    [InlineData(3.2f, 50f, -14f, false, 3f, false)] // a short gap still waits for one bearing down
    [InlineData(3.2f, 140f, -14f, false, 7f, true)] // oncoming far enough off
    [InlineData(3.2f, -10f, 0f, false, 3f, false)] // oncoming, standing in the crossing itself
    [InlineData(3.2f, -40f, -14f, false, 7f, true)] // oncoming, already past
    [InlineData(3.2f, 200f, -14f, false, 7f, true)] // oncoming, beyond the stretch watched
    [InlineData(3.2f, 60f, 14f, false, 7f, true)] // in the far lane but driving away
    [InlineData(0f, -30f, 14f, false, 7f, true)] // behind in the lane driven on: it only waits when turning in
    [InlineData(0f, -30f, 14f, true, 7f, false)] // ... but must not be cut up when merging back
    [InlineData(0f, -80f, 0f, true, 7f, true)] // ... by one standing well back
    [InlineData(-5f, 50f, -14f, false, 7f, true)] // beyond the lane driven on, away from the road crossed
    public void Only_traffic_that_would_meet_the_crossing_closes_the_gap(float x, float z, float speed, bool merging, float needed, bool clear) =>
        Assert.Equal(clear, Gap.Clear([(new Vector3(x, 0, z), new Vector3(0, 0, speed))], Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, merging, needed));

    [Fact]
    public void The_gap_waited_for_shrinks_with_the_wait_to_the_shortest()
    {
        Assert.Equal(Gap.CrossTime, Gap.Needed(0));
        Assert.InRange(Gap.Needed(Gap.Patience / 2), Gap.ShortestGap + 0.1f, Gap.CrossTime - 0.1f);
        Assert.Equal(Gap.ShortestGap, Gap.Needed(Gap.Patience * 3));
    }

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
