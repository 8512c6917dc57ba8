using System.Collections.Immutable;
using System.Numerics;
using Longhaul.Content.Play;
using Longhaul.Content.World;
using Longhaul.Game.Trip;

namespace Longhaul.Content.Tests.Play;

public class AutoRouteTests
{
    private static readonly WorldLayout World = WorldLayout.Default;

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 10)]
    [InlineData(12, 1)]
    public void The_route_runs_from_spawn_to_finish_on_paved_road_without_doubling_back(int origin, int destination)
    {
        var from = World.City(origin).Spawn.Position;
        var to = World.City(destination).Spawn.Position;
        var points = AutoRoute.Between(World, from, to, lajurTraffic: 0);
        Assert.Equal(from, points[0]);
        Assert.Equal(to, points[^1]);

        for (var i = 2; i < points.Length; i++)
        {
            var a = Flat(points[i - 1] - points[i - 2]);
            var b = Flat(points[i] - points[i - 1]);
            // Steps of 0.1 m or less are passed over, because their direction is mostly rounding
            // noise and a zero step cannot be normalized.
            if (a.LengthSquared() > 0.01f && b.LengthSquared() > 0.01f)
            {
                // A dot product above -0.5 means a bend of less than 120 degrees: sharp corners
                // pass, a reversal at -1 does not.
                Assert.True(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)) > -0.5f, $"the line turns back at point {i} {points[i]}");
            }
        }

        var roads = World.Roads.Select(r => (Road: r, Path: new RoutePath(r.Centerline))).ToArray();
        // Samples every seventh point to limit the work, leaving out the two ends, which are the
        // spawn positions themselves.
        for (var i = 1; i < points.Length - 1; i += 7)
        {
            var p = points[i];
            // Distance to the nearest centreline less that road's half width, so negative means on
            // the paving. A point 3 m from the middle of a road with a half width of 4 m gives -1.
            var off = roads.Min(r => Flat(r.Path.PointAt(r.Path.Project(p)) - p).Length() - r.Road.HalfWidth);
            Assert.True(off <= 0.01f, $"point {i} {p} is {off:F1} m off the paved road");
        }
    }

    // The crossing is only taken when asked for, and then as the two berths next to each other, which is where the
    // autopilot cuts its route into the legs it drives.
    [Theory]
    [InlineData(6, 8)]
    [InlineData(8, 6)]
    public void Over_the_ferry_the_route_goes_from_one_berth_straight_to_the_other_and_is_shorter(int origin, int destination)
    {
        var from = World.City(origin).Spawn.Position;
        var to = World.City(destination).Spawn.Position;
        var byRoad = AutoRoute.Between(World, from, to, 0);
        var byFerry = AutoRoute.Between(World, from, to, 0, ferry: true);
        var (a, b) = (World.Ferry.A.Berth.Position, World.Ferry.B.Berth.Position);
        Assert.Null(AutoFerry.Plan(byRoad, a, b));
        var crossing = AutoFerry.Plan(byFerry, a, b);
        Assert.NotNull(crossing);
        // Landing tells which berth comes first: 0 for a from city 6 to 8, 1 for b on the way
        // back.
        Assert.Equal(origin < destination ? 0 : 1, crossing.Landing);
        Assert.True(new RoutePath(byFerry).Length < new RoutePath(byRoad).Length);
    }

    [Fact]
    public void The_route_from_city_1_to_city_2_crosses_the_east_sensor_of_tile_1()
    {
        var sensor = World.Sensors.Single(s => s.Tile == 1 && !s.Before && s.RoadId == 0);
        var points = AutoRoute.Between(World, World.City(1).Spawn.Position, World.City(2).Spawn.Position, 0);
        // Finds the first step whose ends lie on either side of the sensor's X, where the product
        // of the offsets is zero or negative: -10 before and 5 after give -50.
        var crossing = Enumerable.Range(1, points.Length - 1)
            .First(i => (points[i - 1].X - sensor.Place.Position.X) * (points[i].X - sensor.Place.Position.X) <= 0);
        Assert.InRange(points[crossing].Z, sensor.Place.Position.Z - sensor.Size.X / 2, sensor.Place.Position.Z + sensor.Size.X / 2);
    }

    [Fact]
    public void The_line_keeps_to_the_side_traffic_keeps_to()
    {
        var from = World.City(1).Spawn.Position;
        var to = World.City(2).Spawn.Position;
        var left = AutoRoute.Between(World, from, to, 0);
        var right = AutoRoute.Between(World, from, to, 1);
        // Heading east along +x, the left of travel is +z.
        var i = left.Length / 2;
        Assert.True(left[i].Z > right[i].Z);
        // Each line runs LaneOffset to its own side of the centre, so the two are twice that
        // apart.
        Assert.Equal(2 * AutoRoute.LaneOffset, Vector3.Distance(left[i], right[i]), 1);
    }

    // Round a junction's corner the line keeps its lane's distance from both roads' middles, on the inside of a
    // near-side turn and on the outside of a turn across (the access road from the east ferry dock meets the main road
    // at about 95°). Shifted only along the corner's normal, the corner point lay 1.1 m from both middles: the turn
    // was aimed into the other lane of the road turned into.
    [Theory]
    [InlineData(8, 7)]
    [InlineData(7, 8)]
    public void Round_a_junction_corner_the_line_keeps_its_distance_from_both_roads_middles(int origin, int destination)
    {
        var points = AutoRoute.Between(World, World.City(origin).Spawn.Position, World.City(destination).Spawn.Position, 0, ferry: true);
        var dock = World.Roads.Single(r => r.Name == "Jalan Dermaga Timur");
        var corner = dock.Centerline[^1];
        var main = World.Roads.Where(r => r.Id != dock.Id).MinBy(r => Flat(new RoutePath(r.Centerline).PointAt(new RoutePath(r.Centerline).Project(corner)) - corner).Length())!;
        var near = points.Where(p => Flat(p - corner).Length() < 12).ToArray();
        Assert.NotEmpty(near);
        foreach (var road in new[] { dock, main })
        {
            var middle = new RoutePath(road.Centerline);
            foreach (var p in near)
            {
                var off = Flat(middle.PointAt(middle.Project(p)) - p).Length();
                Assert.True(off > AutoRoute.LaneOffset - 0.1f, $"{p} is {off:F2} m from the middle of {road.Name}");
            }
        }
    }

    [Fact]
    public void Without_roads_there_is_no_route()
    {
        // The with expression makes a changed copy, so the shared World keeps its graph for the
        // other tests.
        var empty = World with { Graph = new RoadGraph(ImmutableArray<GraphNode>.Empty, ImmutableArray<GraphConnection>.Empty) };
        Assert.Empty(AutoRoute.Between(empty, Vector3.Zero, Vector3.One, 0));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
