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
    private readonly List<(LogLevel Level, string Text)> lines = new();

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
    public void GraphHoldsTheWorldsRoadGraphInItsOrder()
    {
        var world = WorldLayout.Default.Graph;
        var graph = runtime.Objects.Find(GraphwayBuilder.ObjectName)!.GetComponent<Graphway>()!;
        Assert.Same(graph, Graphway.instance);
        Assert.Equal(world.Nodes.Select(n => n.Id), graph.nodes.Keys);
        Assert.Equal(world.Nodes.Select(n => n.Position), graph.nodes.Values.Select(n => n.position));
        var expected = world.Connections.Sum(c => c.Type == ConnectionType.Bidirectional ? 2 : 1);
        Assert.Equal(expected, graph.nodes.Values.Sum(n => n.connections.Count));
        Assert.DoesNotContain(lines, l => l.Level != LogLevel.Info && l.Text.Contains("Graphway", StringComparison.Ordinal));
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
        Assert.All(gps.waypoints.SkipLast(1), w => Assert.Contains(w.position, nodePositions));
        // Many road nodes between two towns 4 km apart, and the line drawn over them above the road.
        Assert.True(gps.waypoints.Length > 10, $"only {gps.waypoints.Length} waypoints");
        Assert.Equal(gps.waypoints.Length + 1, line.PositionCount);
        Assert.Equal(spawn2, line.GetPosition(line.PositionCount - 1));
        Assert.True(line.HeightOffset > 0);
    }

    [Fact]
    public void RouteLineNeverDipsUnderTheRoadBetweenTwoNodes()
    {
        // Each straight piece of the line, lifted, against the centreline points of its road that lie beside it.
        var world = WorldLayout.Default;
        var graph = world.Graph;
        var worst = float.NegativeInfinity;
        var checkedPoints = 0;
        foreach (var c in graph.Connections.Where(c => c.RoadId >= 0))
        {
            var a = graph.Nodes[c.A].Position;
            var b = graph.Nodes[c.B].Position;
            var plan = new Vector2(b.X - a.X, b.Z - a.Z);
            if (plan.LengthSquared() < 1)
            {
                continue;
            }
            foreach (var p in world.Road(c.RoadId).Centerline)
            {
                var t = Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), plan) / plan.LengthSquared();
                var chord = Vector3.Lerp(a, b, t);
                if (t <= 0 || t >= 1 || new Vector2(p.X - chord.X, p.Z - chord.Z).Length() > 4)
                {
                    continue;
                }
                worst = MathF.Max(worst, p.Y - chord.Y);
                checkedPoints++;
            }
        }
        Assert.True(checkedPoints > 1000, $"only {checkedPoints} road points beside the graph");
        Assert.True(worst < RouteGuidanceScene.LineLift - 0.1f, $"the road rises {worst:F2} m above a straight piece of the graph");
    }
}
