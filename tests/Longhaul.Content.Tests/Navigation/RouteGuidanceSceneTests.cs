/*
 * Loads the driving scene on the default world with a stored route from city 1 to city 2, and
 * checks the road graph, the way finding and the guidance line built from it. Some tests compare
 * the scene's live graph with what RouteGraph.FromWorld derives from the world layout; others
 * check that derivation or its helper functions by geometry alone. The constructor prepares a new
 * runtime for each test, so changes to the ferry crossing do not leak from one test to the next.
 * Path searches and ferry checks take effect over frames, which is why those tests keep running
 * the runtime before they assert.
 */
using System.Numerics;
using Longhaul.Content.Navigation;
using Longhaul.Content.Play;
using Longhaul.Content.Tests.Play;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game;
using Longhaul.Game.Navigation;
using Longhaul.Game.Vehicle;

namespace Longhaul.Content.Tests.Navigation;

/// <summary>The driving scene on the real world: its road graph and the route line from city 1 to city 2.</summary>
[Collection(PlaySceneCollection.Name)]
public sealed class RouteGuidanceSceneTests : IDisposable
{
    private readonly Runtime runtime;
    /// <summary>
    /// Filled by the log handler from the constructor on, so warnings raised while the scene loads
    /// can still be examined inside a test.
    /// </summary>
    private readonly List<(LogLevel Level, string Text)> lines = new();

    /// <summary>
    /// The order matters: the log handler is attached before anything can write, and the route is
    /// stored before the scene loads, since the scene reads it while starting. The five frames
    /// afterwards give the graph and the first route line time to appear.
    /// </summary>
    public RouteGuidanceSceneTests()
    {
        runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 3 });
        runtime.Log.Written += (level, text) => lines.Add((level, text));
        GamePrefs.Bind(runtime);
        GameInput.ResetAll();
        runtime.Prefs.SetString("Origin", "Satu");
        runtime.Prefs.SetString("Destination", "Dua");
        PlayScene.RegisterWorld(runtime);
        runtime.Scenes.Load(PlayScene.Name);
        for (var i = 0; i < 5; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
    }

    public void Dispose() => runtime.Dispose();

    [Fact]
    public void GraphHoldsTheWorldsRoadGraphInItsOrderWithCrestNodesAfter()
    {
        var world = WorldLayout.Default.Graph;
        var (nodes, connections, _) = RouteGraph.FromWorld(WorldLayout.Default);
        var graph = runtime.Objects.Find(GraphwayBuilder.ObjectName)!.GetComponent<Graphway>()!;
        Assert.Same(graph, Graphway.instance);
        Assert.Equal(nodes.Select(n => n.Id), graph.nodes.Keys);
        Assert.Equal(nodes.Select(n => n.Position), graph.nodes.Values.Select(n => n.position));
        // The first world.Nodes.Length entries must be the world's own nodes, unchanged and in
        // order; nodes added at crests may only follow them.
        Assert.Equal(world.Nodes.Select(n => (n.Id, n.Position)), nodes.Take(world.Nodes.Length).Select(n => (n.Id, n.Position)));
        // A two-way connection is stored once at each of its ends, so it counts as two. Three
        // connections of which two are bidirectional would give 2 + 2 + 1 = 5.
        var expected = connections.Sum(c => c.Type == GraphwayConnectionTypes.Bidirectional ? 2 : 1);
        Assert.Equal(expected, graph.nodes.Values.Sum(n => n.connections.Count));
        Assert.DoesNotContain(lines, l => l.Level != LogLevel.Info && l.Text.Contains("Graphway", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryWorldConnectionBecomesAChainOverItsOwnRoad()
    {
        var layout = WorldLayout.Default;
        var world = layout.Graph;
        var (nodes, connections, roads) = RouteGraph.FromWorld(layout);
        var worldIds = world.Nodes.Select(n => n.Id).ToHashSet();
        var position = nodes.ToDictionary(n => n.Id, n => n.Position);
        // Index into the flat list of pieces. It moves on through the whole chain of one world
        // connection before the next begins, so the pieces must lie in the same order as the
        // world's connections.
        var k = 0;
        foreach (var c in world.Connections)
        {
            // The chain starts at A, runs over new nodes only, ends at B, keeps the type and lies on the road.
            Assert.Equal(c.A, connections[k].A);
            // A negative RoadId means there is no road and so no centreline. Such a connection has
            // to stay in one piece, because an added node would have nothing to be looked up in
            // below.
            var centreline = c.RoadId >= 0 ? layout.Road(c.RoadId).Centerline.ToHashSet() : null;
            while (true)
            {
                Assert.Equal((GraphwayConnectionTypes)(int)c.Type, connections[k].Type);
                Assert.Equal(c.RoadId, roads[k]);
                // Reaching B ends the chain. For a connection 4 to 9 split at new nodes 50 and 51,
                // the pieces are 4-50, 50-51 and 51-9, and the loop leaves at the third.
                if (connections[k].B == c.B)
                {
                    break;
                }
                Assert.DoesNotContain(connections[k].B, worldIds);
                Assert.Contains(position[connections[k].B], centreline!);
                Assert.Equal(connections[k].B, connections[k + 1].A);
                k++;
            }
            k++;
        }
        // With the chains used up, k must equal the number of pieces; a larger count would mean
        // pieces that belong to no world connection.
        Assert.Equal(connections.Count, k);
        Assert.True(nodes.Count > world.Nodes.Length, "the world's roads have crests, so some pieces should have been split");
    }

    [Fact]
    public void The_ferry_crossing_is_closed_until_a_ferry_opens_it_and_the_way_leads_round_the_inlet_meanwhile()
    {
        var graph = Graphway.instance!;
        var (a, b) = RouteGraph.FerryCrossing(WorldLayout.Default);
        var west = WorldLayout.Default.Ferry.A.Berth.Position;
        var east = WorldLayout.Default.Ferry.B.Berth.Position;
        // Length in metres of the way from the west berth to the east berth. The search answers
        // through a callback, so frames are run until it has fired, for at most 600 frames or ten
        // game seconds. The length is the sum of the straight distances between neighbouring
        // waypoints.
        float Way()
        {
            GwWaypoint[]? found = null;
            graph.PathFind(west, east, path => found = path);
            for (var i = 0; i < 600 && found is null; i++)
            {
                runtime.RunFrame(1f / 60f);
            }
            Assert.NotNull(found);
            return found!.Zip(found.Skip(1), (p, q) => Vector3.Distance(p.position, q.position)).Sum();
        }
        // Measured before the crossing is touched, which shows that it starts out closed; the
        // third measurement shows that closing it again restores the first way.
        var round = Way();
        Assert.True(graph.SetRoadOpen(a, b, true));
        var across = Way();
        Assert.True(graph.SetRoadOpen(a, b, false));
        var roundAgain = Way();
        // Across the water is well under a kilometre; round the inlet by road is several.
        Assert.True(across < 1500, $"open ferry: {across:F0} m");
        Assert.True(round > 3 * across, $"closed ferry: {round:F0} m against {across:F0} m across");
        Assert.Equal(round, roundAgain, 1);
        // A connection to a node id that does not exist is reported with false rather than an
        // exception.
        Assert.False(graph.SetRoadOpen(a, -12345, true));
    }

    [Fact]
    public void RouteLineLeadsFromTheVehicleOverRoadNodesToTheDestination()
    {
        var gpsObject = runtime.Objects.Find(RouteGuidanceScene.GpsObjectName)!;
        var gps = gpsObject.GetComponent<GraphwayGPS>()!;
        var line = gpsObject.GetComponent<LineRenderer>()!;
        var spawn2 = WorldLayout.Default.City(2).Spawn.Position;

        Assert.NotNull(gps.waypoints);
        Assert.Equal(spawn2, gps.waypoints![^1].position);
        var nodePositions = WorldLayout.Default.Graph.Nodes.Select(n => n.Position).ToHashSet();
        // The last waypoint is the city's spawn position, checked above, and need not be a road
        // node, so it is left out here.
        Assert.All(gps.waypoints.SkipLast(1), w => Assert.Contains(w.position, nodePositions));
        // Many road nodes between two towns 4 km apart, and the line drawn over them above the road.
        Assert.True(gps.waypoints.Length > 10, $"only {gps.waypoints.Length} waypoints");
        // The line has one position more than there are waypoints. Its last position is the
        // destination, so the additional one lies ahead of the waypoints, where the vehicle is.
        Assert.Equal(gps.waypoints.Length + 1, line.PositionCount);
        Assert.Equal(spawn2, line.GetPosition(line.PositionCount - 1));
        Assert.True(line.HeightOffset > 0);
    }

    [Fact]
    public void TheFerryConnectionIsOpenOnlyWhileAFerryCanCarryTheVehicle()
    {
        var ferry = WorldLayout.Default.Ferry;
        var graph = runtime.Objects.Find(GraphwayBuilder.ObjectName)!.GetComponent<Graphway>()!;
        // True only when both directions are disabled. Its negation would already hold with one
        // direction open, so the open state is asserted separately for each direction below.
        bool Closed() => graph.nodes[ferry.A.NodeId].connections[ferry.B.NodeId].disabled
            && graph.nodes[ferry.B.NodeId].connections[ferry.A.NodeId].disabled;
        // Forty frames are two thirds of a game second, time for the scene to notice that a ferry
        // has come or gone.
        void Wait() { for (var i = 0; i < 40; i++) { runtime.RunFrame(1f / 60f); } }

        // No ferry tile near city 1: the crossing is closed.
        Assert.True(Closed());
        var route = runtime.CreateObject("Rute").AddComponent(new Longhaul.Game.Ambience.WaypointsHolder());
        // The two waypoints sit exactly on the berths, so the boat's route joins the two ends of
        // the crossing in the graph.
        route.CreateWaypoint(ferry.A.Berth.Position, "a");
        route.CreateWaypoint(ferry.B.Berth.Position, "b");
        var boat = runtime.CreateObject("Kapal");
        var mover = boat.AddComponent(new Longhaul.Game.Ambience.WaypointMover { waypointsHolder = route });
        var shuttle = boat.AddComponent(new Longhaul.Game.Ambience.FerryShuttle { mover = mover });
        Wait();
        Assert.False(graph.nodes[ferry.A.NodeId].connections[ferry.B.NodeId].disabled);
        Assert.False(graph.nodes[ferry.B.NodeId].connections[ferry.A.NodeId].disabled);
        shuttle.Enabled = false;
        Wait();
        Assert.True(Closed());
        // Switched on again first, so that the destruction below is tried on a running shuttle and
        // not on one that was already off.
        shuttle.Enabled = true;
        Wait();
        runtime.Destroy(boat);
        Wait();
        Assert.True(Closed());
    }

    [Fact]
    public void RouteLineNeverDipsUnderTheRoadBetweenTwoNodes()
    {
        // Each straight piece of the line, lifted, against the centreline points of its road that lie beside it.
        var layout = WorldLayout.Default;
        var (nodes, connections, roads) = RouteGraph.FromWorld(layout);
        var position = nodes.ToDictionary(n => n.Id, n => n.Position);
        // Starts at negative infinity so that a road lying wholly below its chords still yields
        // its true, negative maximum. The count of points guards against passing because nothing
        // was compared.
        var worst = float.NegativeInfinity;
        var checkedPoints = 0;
        for (var i = 0; i < connections.Count; i++)
        {
            if (roads[i] < 0)
            {
                continue;
            }
            var a = position[connections[i].A];
            var b = position[connections[i].B];
            var plan = new Vector2(b.X - a.X, b.Z - a.Z);
            // Pieces shorter than 1 m in plan are skipped, since the division by their squared
            // length below would be unstable or, for a vertical piece, a division by zero.
            if (plan.LengthSquared() < 1)
            {
                continue;
            }
            foreach (var p in layout.Road(roads[i]).Centerline)
            {
                // Position of the road point along the piece, seen from above: 0 at a and 1 at b.
                // With a at (0, 0), b at (100, 0) and p at (25, 3), t is 2500 / 10000 = 0.25 and p
                // lies 3 m to the side of the chord.
                var t = Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), plan) / plan.LengthSquared();
                var chord = Vector3.Lerp(a, b, t);
                // Points before or past the piece, or more than 4 m to its side, belong to another
                // stretch of the same road, and their height says nothing about this piece.
                if (t <= 0 || t >= 1 || new Vector2(p.X - chord.X, p.Z - chord.Z).Length() > 4)
                {
                    continue;
                }
                // Positive where the road stands above the straight piece, so the maximum is the
                // deepest dip of the line under the road.
                worst = MathF.Max(worst, p.Y - chord.Y);
                checkedPoints++;
            }
        }
        Assert.True(checkedPoints > 1000, $"only {checkedPoints} road points beside the graph");
        Assert.True(worst <= RouteGraph.Tolerance + 0.01f, $"the road rises {worst:F2} m above a straight piece of the graph");
        // The lift has to exceed the permitted dip: a piece may run up to Tolerance below the
        // road, and the line must still show at least 0.15 m above it there.
        Assert.True(RouteGuidanceScene.LineLift >= RouteGraph.Tolerance + 0.15f, "the line should float clear of the road");
    }

    /// <summary>
    /// Checks the two geometry helpers on a hill of 21 points, 10 m apart, whose index 10 is the
    /// top at 2 m.
    /// </summary>
    [Fact]
    public void StretchOfTheCentrelineAndRiseAboveAPiece()
    {
        // A road over a hill: 0 m, up to 2 m at the middle, back to 0 m over 200 m.
        var line = Enumerable.Range(0, 21).Select(i => new Vector3(i * 10, 2 * MathF.Sin(i / 20f * MathF.PI), 0)).ToArray();
        var stretch = RouteGraph.Stretch(line, line[0], line[^1])!;
        Assert.Equal(line, stretch);
        // Asking from the far end to the near one returns the same points in reverse, so a stretch
        // follows the direction of its connection.
        Assert.Equal(line.Reverse(), RouteGraph.Stretch(line, line[^1], line[0]));
        // The point (5, 0, 0) falls between the first two centreline points. Ends must be points
        // of the line itself; otherwise the result is null.
        Assert.Null(RouteGraph.Stretch(line, line[0], new Vector3(5, 0, 0)));
        // The chord from foot to foot is level at 0 m, so the top rises the full 2 m above it.
        Assert.Equal(2f, RouteGraph.Rise(line[0], line[^1], line[10]), 4);
        // A point that is the start of the piece lies on the chord, so its rise is 0.
        Assert.Equal(0f, RouteGraph.Rise(line[10], line[10] + new Vector3(10, 0, 0), line[10]), 4);
    }
}
