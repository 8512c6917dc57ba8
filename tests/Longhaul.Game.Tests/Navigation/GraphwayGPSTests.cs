using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Navigation;
using Longhaul.Game.Tests.Trip;

namespace Longhaul.Game.Tests.Navigation;

/// <summary>Route guidance in the smallest driving scene: a road along x from city 1 to city 2, and the guidance object.</summary>
// The guidance asks the scene's graph through a process-wide reference, and the trip scene binds the game's statics.
[Collection(GameStatics.Name)]
public sealed class GraphwayGPSTests : IDisposable
{
    private readonly TripScene trip = new();
    private Graphway graph = null!;
    private GraphwayGPS gps = null!;
    private LineRenderer line = null!;

    // City n's spawn point stands at x = 4000 (n - 1) + 2000; the road's nodes lie every 1000 m from x = 2000.
    private static readonly Vector3[] RoadNodes = Enumerable.Range(0, 5).Select(i => new Vector3(2000 + 1000 * i, 0, 0)).ToArray();

    public void Dispose() => trip.Dispose();

    private void Start(string? destination, int frameLimit = 100, Vector3[]? nodes = null)
    {
        trip.Prefs.SetString("Origin", "Satu");
        if (destination is not null)
        {
            trip.Prefs.SetString("Destination", destination);
        }
        nodes ??= RoadNodes;
        trip.AuthorPlay = scene =>
        {
            var root = scene.Create("Graphway");
            var nodesObject = scene.Create("Nodes", root);
            var connections = scene.Create("Connections", root);
            for (var i = 0; i < nodes.Length; i++)
            {
                scene.Create("Node " + i, nodes[i], nodesObject).AddComponent(new GraphwayNode { nodeID = i });
                if (i > 0)
                {
                    scene.Create("Connection " + i, connections).AddComponent(new GraphwayConnection { nodeIDA = i - 1, nodeIDB = i });
                }
            }
            graph = root.AddComponent(new Graphway { pathfindFrameLimit = frameLimit });
            var guidance = scene.Create("GraphwayGPS");
            line = guidance.AddComponent<LineRenderer>();
            gps = guidance.AddComponent<GraphwayGPS>();
        };
        trip.Start();
    }

    private Vector3[] LinePoints() => Enumerable.Range(0, line.PositionCount).Select(line.GetPosition).ToArray();

    [Theory]
    [InlineData("Satu", 1)]
    [InlineData("Dua", 2)]
    [InlineData("Sebelas", 11)]
    [InlineData("Duabelas", 12)]
    [InlineData("sebelas", 2)] // the words are compared exactly, case included; one that names no city leads
    [InlineData("Tiga ", 2)]   // to the trip's own fallback finish, city 2, so the line still shows the way
    [InlineData("Kota3", 2)]
    public void DestinationWordChoosesTheSpawnPoint(string word, int city)
    {
        Start(word);
        trip.RunFrames(3);

        Assert.Same(trip.Game, gps.gameManager);
        Assert.Same(trip.Spawns[11], gps.Spawn11);
        Assert.Same(trip.Player, gps.startPoint);
        Assert.Same(line, gps.lineRenderer);
        Assert.Same(trip.Spawns[city], gps.finishPoint);
        Assert.NotNull(gps.waypoints);
        Assert.Equal(trip.SpawnAt[city], gps.waypoints![^1].position);
        Assert.True(line.PositionCount > 1);
    }

    [Fact]
    public void LineRunsFromTheVehicleOverTheWaypointsToTheDestinationNow()
    {
        Start("Dua");
        trip.RunFrames(2);
        var path = gps.waypoints!;
        Assert.Equal(RoadNodes.Append(trip.SpawnAt[2]), path.Select(w => w.position));

        // The destination moves after the path was found: the last point follows it, waypoint 0 is never drawn.
        var moved = trip.SpawnAt[2] + new Vector3(0, 0, 40);
        trip.Spawns[2].Transform.Position = moved;
        graph.nodes[1].DisableConnection(2); // later searches fail, so the drawn path stays the one above
        trip.RunFrames(3);

        var points = LinePoints();
        Assert.Equal(path.Length + 1, points.Length);
        Assert.Equal(trip.Player.Transform.Position, points[0]);
        Assert.Equal(path.Skip(1).Select(w => w.position), points.Skip(1).Take(path.Length - 1));
        Assert.Equal(moved, points[^1]);
    }

    [Fact]
    public void TwoWaypointPathDrawsThreePoints()
    {
        // One node only: vehicle and destination are nearest the same node.
        Start("Dua", nodes: [new Vector3(4000, 0, 0)]);
        trip.RunFrames(2);

        Assert.Equal(2, gps.waypoints!.Length);
        var points = LinePoints();
        Assert.Equal([trip.Player.Transform.Position, trip.SpawnAt[2], trip.SpawnAt[2]], points);
    }

    [Fact]
    public void FailedSearchAfterASuccessLogsAndKeepsTheOldRoute()
    {
        Start("Dua");
        trip.RunFrames(2);
        var found = gps.waypoints!;

        graph.nodes[2].DisableConnection(3);
        trip.RunFrames(3);

        Assert.Same(found, gps.waypoints);
        Assert.Contains(trip.Lines, l => l.Level == LogLevel.Info && l.Text == "Path to target position not found!");
        Assert.Equal(found.Length + 1, line.PositionCount);
        Assert.Equal(trip.Player.Transform.Position, line.GetPosition(0));
    }

    [Fact]
    public void NoLineBeforeTheFirstAnswerAndOneRequestAtATime()
    {
        // One expansion per frame over a chain of five nodes: each search spans several frames.
        Start("Dua", frameLimit: 1);
        Assert.Equal(0, line.PositionCount);

        var longest = graph.jobs!.Count;
        var frames = 0;
        while (gps.waypoints is null && frames < 20)
        {
            Assert.Equal(0, line.PositionCount);
            trip.RunFrames(1);
            longest = Math.Max(longest, graph.jobs!.Count);
            frames++;
        }
        Assert.NotNull(gps.waypoints);
        Assert.True(frames > 1, "the search should have spanned frames");

        for (var i = 0; i < 30; i++)
        {
            trip.RunFrames(1);
            longest = Math.Max(longest, graph.jobs!.Count);
        }
        // The guidance waits for each answer before it asks again: its queue never holds more than one request.
        Assert.Equal(1, longest);
        Assert.Equal(RoadNodes.Length + 1, gps.waypoints!.Length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    public void EachAnswerIsDrawnAsFoundWhileThePathGrowsAndShrinks(int frameLimit)
    {
        // The vehicle jumps between road nodes, so answers alternate between lengths already seen and new ones.
        Start("Dua", frameLimit);
        var stops = new[] { 2, 4, 0, 3, 4, 2, 0, 3 };
        foreach (var node in stops)
        {
            var at = RoadNodes[node] + new Vector3(30, 0, 0);
            var expected = RoadNodes.Skip(node).Append(trip.SpawnAt[2]).ToArray();
            for (var frame = 0; frame < 12; frame++)
            {
                trip.Player.Transform.Position = at;
                trip.RunFrames(1);
            }

            Assert.Equal(expected, gps.waypoints!.Select(w => w.position));
            var points = LinePoints();
            Assert.Equal(expected.Length + 1, points.Length);
            Assert.Equal(expected.Skip(1).SkipLast(1), points.Skip(1).Take(expected.Length - 2));
            Assert.Equal(trip.SpawnAt[2], points[^1]);
        }
    }
}
