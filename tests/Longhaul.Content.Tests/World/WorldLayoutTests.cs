/*
 * Tests the designed world as plain data, without a runtime or scenes. The first group reads
 * WorldLayout.Default and measures spawns, sensors, entries, terrain and traffic routes against
 * one another. The second group turns to the validator: BrokenFixtures makes copies of the real
 * layout, each with a single fault, and Validate must report that fault in the expected words. The
 * two halves lean on each other, because a message from a broken copy means something only while
 * the real layout raises none. The fixtures build copies through with-expressions, so the shared
 * default layout is left as it was.
 */
using System.Collections.Immutable;
using System.Numerics;
using Longhaul.Content.World;

namespace Longhaul.Content.Tests.World;

public class WorldLayoutTests
{
    /// <summary>
    /// The shared default layout, read by the tests and handed to the fixtures as the starting
    /// point for each broken copy.
    /// </summary>
    private static WorldLayout World => WorldLayout.Default;

    [Fact]
    public void The_real_layout_has_no_problems()
    {
        // Validate returns its findings as strings rather than throwing, so a failure here can
        // print the whole list at once.
        var problems = World.Validate();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_layout_is_the_same_every_time_it_is_built()
    {
        // Builds the design afresh and compares it with the shared instance. Positions are
        // compared exactly and in order, so a design step that depends on hash order, time or
        // unseeded chance would show up here.
        var again = WorldDesign.Build();
        Assert.Equal(World.Roads.Length, again.Roads.Length);
        Assert.Equal(World.Roads.SelectMany(r => r.Centerline), again.Roads.SelectMany(r => r.Centerline));
        Assert.Equal(World.Graph.Nodes.ToArray(), again.Graph.Nodes.ToArray());
        Assert.Equal(World.Graph.Connections.ToArray(), again.Graph.Connections.ToArray());
        Assert.Equal(World.Cities.Select(c => c.Spawn), again.Cities.Select(c => c.Spawn));
    }

    [Theory]
    [InlineData(0.5, 1)]
    [InlineData(4000, 1)]
    [InlineData(4000.5, 2)]
    [InlineData(8000, 2)]
    [InlineData(8000.01, 3)]
    [InlineData(47999, 12)]
    [InlineData(48000, 12)]
    public void Tile_number_is_the_ceiling_of_x_over_4000(double x, int tile)
    {
        // A point exactly on an edge belongs to the lower tile: 4000 / 4000 is 1 and stays in tile
        // 1, while 4000.5 / 4000 is just over 1 and rounds up to 2. The far edge at 48000
        // therefore still falls in tile 12.
        Assert.Equal(tile, WorldLayout.TileOf(x));
    }

    [Fact]
    public void City_n_spawns_in_tile_n_on_its_road_facing_along_it()
    {
        for (var n = 1; n <= 12; n++)
        {
            var city = World.City(n);
            Assert.Equal("Spawn" + n, city.SpawnName);
            Assert.Equal(WorldLayout.CityWords[n - 1], city.Word);
            Assert.Equal(n, WorldLayout.TileOf(city.Spawn.Position.X));
            // Projects the spawn onto each road's centreline and keeps the nearest, so the test
            // does not need to know which road serves the city.
            var best = World.Roads.Select(r => (r, h: Geometry.Project(r.Centerline, Geometry.Plan(city.Spawn.Position)))).MinBy(x => x.h.Distance);
            Assert.True(best.h.Distance < best.r.HalfWidth, $"Spawn{n} is {best.h.Distance} m off the road");
            // A dot product above 0.97 allows about 14 degrees between road and spawn. The
            // absolute value accepts either heading, since a centreline may be drawn against the
            // way the spawn faces.
            Assert.True(MathF.Abs(Vector2.Dot(best.h.Direction, city.Spawn.Forward)) > 0.97f);
        }
        // Together with the loop this rules out spawn points beyond the twelve that belong to
        // cities.
        Assert.Equal(12, World.SpawnPoints.Count());
    }

    [Fact]
    public void Every_sensor_leads_to_an_entry_on_its_road_clear_of_the_new_tiles_sensors_whichever_side_traffic_keeps()
    {
        Assert.NotEmpty(World.Sensors);
        foreach (var sensor in World.Sensors)
        {
            var target = World.Tile(sensor.TargetTile);
            // TargetEntry counts from 1, the array from 0. Entry 1 is therefore Entries[0].
            var entry = target.Entries[sensor.TargetEntry - 1];
            Assert.True(entry.Used);
            Assert.Equal(sensor.RoadId, entry.RoadId);
            Assert.Equal(sensor.TargetTile, WorldLayout.TileOf(entry.Place.Position.X));
            // The offsets along z the trip applies for keeping left and right.
            foreach (var lajur in new[] { 0, 1 })
            {
                // The shift depends on the sensor used and on lajur, 0 for keeping left and 1 for
                // keeping right. Sensor 1 with lajur 0 moves the arrival by -2 along z, and with
                // lajur 1 by +2. The last arm serves sensor 4 with lajur 1 but would also take an
                // unknown id; the edge test below holds ids to 1 to 4.
                var offset = (sensor.SensorId, lajur == 0) switch
                {
                    (1, true) => -2f, (1, false) => 2f,
                    (2, true) => 3f, (2, false) => -3f,
                    (3, true) => -3f, (3, false) => 3f,
                    (4, true) => 3f, _ => -3f,
                };
                var placed = entry.Place.Position + new Vector3(0, 0, offset);
                foreach (var own in World.Sensors.Where(s => s.Tile == sensor.TargetTile))
                {
                    // Each sensor of the target tile is tried, not just the one on the same road.
                    // Size is the full extent, so it is halved for the box test, which also gets a
                    // margin of 15.
                    Assert.False(Geometry.InsideBox(Geometry.Plan(placed), Geometry.Plan(own.Place.Position), own.Place.Yaw, own.Size.X / 2, own.Size.Z / 2, 15),
                        $"Arriving through sensor {sensor.SensorId} of tile {sensor.Tile} lands in sensor {own.SensorId} of tile {own.Tile}");
                }
                // On the road and in the lane of the side traffic keeps to: left of the heading when keeping left.
                var side = Vector2.Dot(Geometry.Plan(placed - entry.Place.Position), Geometry.Left(entry.Place.Forward));
                // The shift runs along z, so its share across the lane shrinks as the road turns
                // away from the x axis. A shift of 2 gives a side of 2 on a road straight along x
                // and drops to 1.5 at about 41 degrees, where this fails.
                Assert.True(lajur == 0 ? side > 1.5f : side < -1.5f, $"Entry {entry.Name} of tile {target.Number}: side {side} for lajur {lajur}");
            }
            // Driving on from the entry heads away from the sensor behind it.
            var behind = World.Sensors.Single(s => s.Tile == sensor.TargetTile && s.RoadId == sensor.RoadId && s.Before == !sensor.Before);
            // Signed distance from the entry to the sensor, measured along the heading. The sensor
            // must lie behind, so the value is negative: -80 means the entry is 80 m past it, and
            // anything from -50 up fails. The sensor behind has the opposite Before flag, as
            // leaving one tile at its end means entering the next at its start.
            var ahead = Vector2.Dot(Geometry.Plan(behind.Place.Position - entry.Place.Position), entry.Place.Forward);
            Assert.True(ahead < -50, $"{entry.Name} of tile {target.Number} is only {-ahead} m past its sensor");
        }
    }

    [Fact]
    public void Each_tile_edge_crossed_by_roads_has_matching_sensor_pairs()
    {
        // Twelve tiles share eleven edges, so b stops at 11 and b + 1 is still a valid tile.
        for (var b = 1; b < 12; b++)
        {
            // Sorting by id lines up the two sides of the edge: 2 on the near side pairs with 1 on
            // the far side, and 4 with 3. The comparison of road ids below relies on this order.
            var east = World.Sensors.Where(s => s.Tile == b && !s.Before).OrderBy(s => s.SensorId).ToList();
            var west = World.Sensors.Where(s => s.Tile == b + 1 && s.Before).OrderBy(s => s.SensorId).ToList();
            Assert.NotEmpty(east);
            Assert.Equal(east.Select(s => s.RoadId), west.Select(s => s.RoadId));
            Assert.All(east, s => Assert.Contains(s.SensorId, new[] { 2, 4 }));
            Assert.All(west, s => Assert.Contains(s.SensorId, new[] { 1, 3 }));
        }
        // The outer ends of the world lead nowhere, so tile 1 has no sensor back and tile 12 none
        // onward.
        Assert.DoesNotContain(World.Sensors, s => s.Tile == 1 && s.Before);
        Assert.DoesNotContain(World.Sensors, s => s.Tile == 12 && !s.Before);
    }

    [Fact]
    public void The_network_offers_route_choices_a_ferry_and_a_level_crossing()
    {
        // Alternative routes: some tile edges carry two roads.
        Assert.True(Enumerable.Range(1, 11).Count(b => World.Sensors.Count(s => s.Tile == b && !s.Before) == 2) >= 3);
        Assert.Contains(World.Roads, r => r.Lanes == 4);
        Assert.Contains(World.Roads, r => r.Lanes == 1 && r.OneWay);
        Assert.Contains(World.Graph.Connections, c => c.Type == ConnectionType.UnidirectionalAToB);
        // Exactly one connection may be a ferry; a second one fails as surely as none.
        Assert.Single(World.Graph.Connections, c => c.Ferry);
        Assert.NotEmpty(World.Railway.Crossings);
        Assert.Contains(World.Junctions, j => j.IsCrossroads && j.Signalled);
        Assert.Contains(World.Junctions, j => !j.IsCrossroads && j.Signalled);
    }

    [Fact]
    public void Terrain_is_level_along_roads_and_has_sea_and_hills_away_from_them()
    {
        // The terrain is derived from the layout, so moving a road also moves the ground that is
        // checked here.
        var terrain = new TerrainModel(World);
        foreach (var road in World.Roads)
        {
            // Samples points 0, 10, 20 and so on of each centreline; a bump between two samples is
            // not measured.
            foreach (var p in road.Centerline.Where((_, i) => i % 10 == 0))
            {
                Assert.InRange(terrain.Height(p.X, p.Z), p.Y - 0.3f, p.Y + 0.3f);
            }
        }
        // The arguments are x and z. By the tile rule these points lie in tile 8, tile 7 and, for
        // the dry one, tile 2.
        Assert.True(terrain.IsSea(30000, -2000));
        Assert.True(terrain.IsSea(26300, -700));
        Assert.False(terrain.IsSea(6000, -2000));
        // Walks 100 points from x = 8000 to 11960 in steps of 40 at z = 1900 and keeps the
        // highest, so the hills may peak anywhere along that line.
        var highest = Enumerable.Range(0, 100).Max(i => terrain.Height(8000 + i * 40, 1900));
        Assert.True(highest > 80, $"the northern hills reach only {highest} m");
    }

    [Fact]
    public void One_lane_traffic_keeps_its_direction_for_both_sides_and_two_way_roads_share_points()
    {
        foreach (var route in World.Traffic)
        {
            var road = World.Road(route.RoadId);
            if (road.Lanes == 1)
            {
                // On a one-lane road the two lists hold the same points in opposite order: A, B, C
                // for keeping left is stored as C, B, A for keeping right. Storing the same order
                // twice is one of the broken cases below, reported as running against its
                // direction.
                Assert.Equal(route.KeepLeftPoints.Reverse(), route.KeepRightPoints);
            }
            else
            {
                // PointsFor takes the lajur value. On wider roads 1 gives the same points as 0.
                Assert.Equal(route.KeepLeftPoints, route.PointsFor(1));
            }
            Assert.Equal(route.KeepLeftPoints, route.PointsFor(0));
        }
    }

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void Each_rule_fails_on_a_broken_world(string name, string expected)
    {
        var broken = BrokenFixtures.Make[name](World);
        var problems = broken.Validate();
        // One fault may upset several rules, so other problems are allowed beside the expected
        // one. The match is case-sensitive, and a failure prints what was found instead.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)),
            $"{name}: expected a problem containing '{expected}', got:\n{string.Join("\n", problems)}");
    }

    /// <summary>
    /// Pairs the two fixture tables by key. A case in Make without a partner in Expect throws here,
    /// before its test can run.
    /// </summary>
    public static IEnumerable<object[]> BrokenCases => BrokenFixtures.Make.Keys.Select(k => new object[] { k, BrokenFixtures.Expect[k] });
}

/// <summary>The real world with one thing broken, and the words of the problem each must raise.</summary>
internal static class BrokenFixtures
{
    /// <summary>
    /// Changes each item that matches and keeps the order. If nothing matches, the content stays
    /// the same, and the case then fails because a sound layout raises no problem.
    /// </summary>
    private static ImmutableArray<T> Replace<T>(ImmutableArray<T> items, Func<T, bool> match, Func<T, T> change) =>
        items.Select(x => match(x) ? change(x) : x).ToImmutableArray();

    /// <summary>
    /// Shifts the spawn by an offset rather than to a fixed place and leaves its heading alone.
    /// </summary>
    private static WorldLayout MoveSpawn(WorldLayout w, int city, Vector3 by) =>
        w with { Cities = Replace(w.Cities, c => c.Number == city, c => c with { Spawn = c.Spawn with { Position = c.Spawn.Position + by } }) };

    /// <summary>
    /// Holds functions, not finished worlds, so a broken copy is made when its test asks for it.
    /// Keys must also appear in Expect. Keep each change small enough to break the rule in
    /// question: a spawn moved 2400 m west goes more than half a 4000 m tile, so one near the
    /// middle of tile 3 lands in tile 2, while 60 m along z takes a spawn off its road without
    /// leaving the tile.
    /// </summary>
    public static readonly Dictionary<string, Func<WorldLayout, WorldLayout>> Make = new()
    {
        ["spawn outside its tile"] = w => MoveSpawn(w, 3, new Vector3(-2400, 0, 0)),
        ["spawn off the road"] = w => MoveSpawn(w, 5, new Vector3(0, 0, 60)),
        ["road breaks at a tile edge"] = w => w with { Sensors = w.Sensors.RemoveAll(s => s.Tile == 5 && s.Before) },
        ["entry inside a sensor"] = w => w with
        {
            Tiles = Replace(w.Tiles, t => t.Number == 6, t => t with
            {
                Entries = t.Entries.SetItem(0, t.Entries[0] with { Place = t.Entries[0].Place with { Position = w.Sensors.First(s => s.Tile == 6 && s.SensorId == 1).Place.Position } }),
            }),
        },
        ["entry facing out of its tile"] = w => w with
        {
            Tiles = Replace(w.Tiles, t => t.Number == 4, t => t with { Entries = t.Entries.SetItem(1, t.Entries[1] with { Place = t.Entries[1].Place with { Yaw = t.Entries[1].Place.Yaw + 180 } }) }),
        },
        ["sensor at the wrong edge"] = w => w with { Sensors = Replace(w.Sensors, s => s.Tile == 7 && s.SensorId == 1, s => s with { Before = false }) },
        ["city cut off"] = w =>
        {
            // The road is found by the start of its name, so renaming it in the design makes First
            // throw.
            var section = w.Roads.First(r => r.Name.StartsWith("Jalan Raya Pasirputih", StringComparison.Ordinal)).Id;
            // Removes the road's links from the graph but leaves the road itself, so the fault
            // shows as a city that routes cannot reach rather than as a missing road.
            return w with { Graph = w.Graph with { Connections = w.Graph.Connections.RemoveAll(c => c.RoadId == section) } };
        },
        ["only the ferry links a city"] = w =>
        {
            // The same cut on another road, where the ferry link remains. The city can still be
            // reached, so the expected complaint is about doing so without the ferry.
            var section = w.Roads.First(r => r.Name.StartsWith("Jalan Raya Telukbiru", StringComparison.Ordinal)).Id;
            return w with { Graph = w.Graph with { Connections = w.Graph.Connections.RemoveAll(c => c.RoadId == section) } };
        },
        ["connection to a missing node"] = w => w with { Graph = w.Graph with { Connections = w.Graph.Connections.Add(new GraphConnection(0, 999999, ConnectionType.Bidirectional, 0, false)) } },
        ["crossing without a junction node"] = w =>
        {
            var j = w.Junctions.First(j => j.IsCrossroads);
            // Compares squared distances, so 4 stands for 2 m: a node 1.5 m away gives 2.25 and is
            // removed, one 3 m away gives 9 and stays. The junction itself is kept, which leaves
            // it with no node.
            return w with { Graph = w.Graph with { Nodes = w.Graph.Nodes.RemoveAll(n => Vector3.DistanceSquared(n.Position, j.Position) < 4) } };
        },
        ["two stops overlap"] = w => w with { Stops = w.Stops.Add(w.Stops[0] with { Id = 999, Name = "Second Terminal" }) },
        ["tile without a fuel station"] = w => w with { Stops = w.Stops.RemoveAll(s => s.Kind == StopKind.Fuel && s.Tile == 4) },
        ["stop on another road"] = w => w with
        {
            Stops = Replace(w.Stops, s => s.Kind == StopKind.Cargo, s => s with { Pad = s.Pad with { Centre = w.Junctions[0].Position } }),
        },
        ["approach off its road"] = w => w with
        {
            Junctions = Replace(w.Junctions, j => j.Id == 0, j => j with { Approaches = j.Approaches.SetItem(0, j.Approaches[0] with { StopPoint = j.Approaches[0].StopPoint + new Vector3(15, 0, 15) }) }),
        },
        ["junction with five approaches"] = w => w with
        {
            Junctions = Replace(w.Junctions, j => j.Id == 1, j => j with { Approaches = j.Approaches.Add(j.Approaches[0]) }),
        },
        ["city without traffic lights"] = w => w with { Junctions = Replace(w.Junctions, j => j.City == 2, j => j with { Signalled = false }) },
        ["three-lane road"] = w => w with { Roads = Replace(w.Roads, r => r.Id == 0, r => r with { Lanes = 3 }) },
        ["two-way one-lane road"] = w => w with { Roads = Replace(w.Roads, r => r.Lanes == 1, r => r with { OneWay = false }) },
        ["road too steep"] = w => w with
        {
            Roads = Replace(w.Roads, r => r.Id == 2, r => r with { Centerline = r.Centerline.Select((p, i) => i == r.Centerline.Length / 2 ? p + new Vector3(0, 4, 0) : p).ToImmutableArray() }),
        },
        ["main road not level with the ground"] = w => w with
        {
            Roads = Replace(w.Roads, r => r.Id == 4, r => r with { Centerline = r.Centerline.Select(p => p + new Vector3(0, 1, 0)).ToImmutableArray() }),
            Terrain = w.Terrain,
        },
        ["main road interrupted"] = w => w with { Roads = Replace(w.Roads, r => r.Name.StartsWith("Jalan Raya Kaliwangi", StringComparison.Ordinal), r => r with { Class = RoadClass.Country }) },
        ["ferry landing away from its road"] = w => w with { Ferry = w.Ferry with { A = w.Ferry.A with { Berth = w.Ferry.A.Berth with { Position = w.Ferry.A.Berth.Position + new Vector3(0, 0, -300) } } } },
        ["ferry route over land"] = w => w with { Ferry = w.Ferry with { Route = w.Ferry.Route.SetItem(w.Ferry.Route.Length / 2, w.Cities[6].Centre) } },
        ["railway crossing without barriers"] = w => w with { Railway = w.Railway with { Crossings = [] } },
        ["crossing sensors on one side"] = w => w with
        {
            Railway = w.Railway with { Crossings = Replace(w.Railway.Crossings, _ => true, c => c with { OpenSensor = c.CloseSensor }) },
        },
        ["one-way route reversed for keeping right"] = w => w with { Traffic = Replace(w.Traffic, t => t.Lanes == 1, t => t with { KeepRightPoints = t.KeepLeftPoints }) },
        ["city without a sign"] = w => w with { Signs = w.Signs.RemoveAll(s => s.City == 9) },
        ["too few camera positions"] = w => w with { Tiles = Replace(w.Tiles, t => t.Number == 8, t => t with { CameraPositions = [] }) },
        ["rescue point outside its tile"] = w => w with { Tiles = Replace(w.Tiles, t => t.Number == 2, t => t with { Rescue = w.Tiles[0].Rescue }) },
        ["turning square too small"] = w => w with { Cities = Replace(w.Cities, c => c.Number == 4, c => c with { Turning = c.Turning with { HalfRight = 12 } }) },
        ["turning square behind the spawn"] = w => w with { Cities = Replace(w.Cities, c => c.Number == 6, c => c with { Turning = c.Turning with { Centre = c.Spawn.Position - new Vector3(c.Spawn.Forward.X, 0, c.Spawn.Forward.Y) * 40 } }) },
        ["turning square over the streets beside"] = w => w with { Cities = Replace(w.Cities, c => c.Number == 3, c => c with { Turning = c.Turning with { HalfRight = 150 } }) },
    };

    /// <summary>
    /// Fragments to look for in the validator's messages, under the same keys as Make. Most name
    /// the item that was broken, so that a complaint about another item does not satisfy the test.
    /// Some carry values from the design, such as the turning square at (14078, -100), and need
    /// updating when that place moves or the wording changes.
    /// </summary>
    public static readonly Dictionary<string, string> Expect = new()
    {
        ["spawn outside its tile"] = "Spawn3 of Watugede",
        ["spawn off the road"] = "Spawn5 of Kaliwangi",
        ["road breaks at a tile edge"] = "breaks at the edge between tiles 4 and 5",
        ["entry inside a sensor"] = "Teleport1 of tile 6",
        ["entry facing out of its tile"] = "Teleport2 of tile 4",
        ["sensor at the wrong edge"] = "Sensor 1 of tile 7",
        ["city cut off"] = "cannot reach",
        ["only the ferry links a city"] = "without the ferry",
        ["connection to a missing node"] = "999999, which do not both exist",
        ["crossing without a junction node"] = "without a junction",
        ["two stops overlap"] = "overlaps Second Terminal",
        ["tile without a fuel station"] = "Tile 4 has no fuel station",
        ["stop on another road"] = "covers road",
        ["approach off its road"] = "off its road",
        ["junction with five approaches"] = "has 5 approaches",
        ["city without traffic lights"] = "city 2) has no junction with traffic lights",
        ["three-lane road"] = "has 3 lanes",
        ["two-way one-lane road"] = "has one lane but is not one-way",
        ["road too steep"] = "climbs",
        ["main road not level with the ground"] = "The ground is not level",
        ["main road interrupted"] = "The main road does not reach",
        ["ferry landing away from its road"] = "Ferry landing Dermaga Telukbiru",
        ["ferry route over land"] = "runs aground",
        ["railway crossing without barriers"] = "without a level crossing",
        ["crossing sensors on one side"] = "not on either side of it",
        ["one-way route reversed for keeping right"] = "runs against its direction",
        ["city without a sign"] = "(city 9) has no city sign",
        ["too few camera positions"] = "Tile 8 has 0 trackside camera positions",
        ["rescue point outside its tile"] = "rescue point of tile 2",
        ["turning square too small"] = "Rejosari at (14078, -100) is too small",
        ["turning square behind the spawn"] = "is not just ahead of Spawn6",
        ["turning square over the streets beside"] = "Watugede at (10077, 261) runs into Jalan",
    };

    public static IEnumerable<string> Keys => Make.Keys;
}
