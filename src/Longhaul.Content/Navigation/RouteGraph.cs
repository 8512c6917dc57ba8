using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Game.Navigation;

namespace Longhaul.Content.Navigation;

/// <summary>
/// The route guidance's road graph, made from the world layout's: the same nodes and connections in the same order,
/// with extra nodes where a road climbs over a crest between two of them.
/// </summary>
/// <remarks>
/// The world's graph keeps a node only where a road turns in plan, so over a crest the straight piece between two
/// nodes runs up to about a metre below the road. The route line is drawn through the graph's nodes, and a line
/// lying low over the road would sink into it there (and shimmer where it just touches). Splitting such pieces at
/// the road's own centreline points keeps every piece within <see cref="Tolerance"/> of the road, so the line can
/// lie low: under the floor of the cab around the vehicle, and just above the asphalt ahead.
/// </remarks>
public static class RouteGraph
{
    /// <summary>How far the road may rise above a straight piece of the graph, in metres.</summary>
    public const float Tolerance = 0.12f;

    /// <summary>The graph's nodes and connections, and for each connection the road it follows (−1 for none).</summary>
    public static (List<GraphwayNodeData> Nodes, List<GraphwayConnectionData> Connections, List<int> Roads) FromWorld(WorldLayout world)
    {
        var graph = world.Graph;
        var nodes = graph.Nodes.Select(n => new GraphwayNodeData(n.Id, n.Position)).ToList();
        var connections = new List<GraphwayConnectionData>(graph.Connections.Length);
        var roads = new List<int>(graph.Connections.Length);
        var nextId = graph.Nodes.Length == 0 ? 0 : graph.Nodes.Max(n => n.Id) + 1;
        var positions = graph.Nodes.ToDictionary(n => n.Id, n => n.Position);
        foreach (var c in graph.Connections)
        {
            var type = (GraphwayConnectionTypes)(int)c.Type;
            var chain = new List<int> { c.A };
            if (c.RoadId >= 0 && positions.TryGetValue(c.A, out var a) && positions.TryGetValue(c.B, out var b)
                && Stretch(world.Road(c.RoadId).Centerline, a, b) is { } stretch)
            {
                var inner = new List<Vector3>();
                Split(stretch, 0, stretch.Length - 1, inner);
                foreach (var p in inner)
                {
                    nodes.Add(new GraphwayNodeData(nextId, p));
                    chain.Add(nextId++);
                }
            }
            chain.Add(c.B);
            for (var k = 0; k + 1 < chain.Count; k++)
            {
                // The ferry's crossing starts closed, so the route line leads round the inlet; the graph's ferry link
                // opens it (Graphway.SetRoadOpen) while a ferry can carry the vehicle.
                connections.Add(new GraphwayConnectionData(chain[k], chain[k + 1], type, Disabled: c.Ferry));
                roads.Add(c.RoadId);
            }
        }
        return (nodes, connections, roads);
    }

    /// <summary>The two nodes the ferry's crossing joins in the graph that <see cref="FromWorld"/> makes.</summary>
    public static (int A, int B) FerryCrossing(WorldLayout world) =>
        world.Graph.Connections.Where(c => c.Ferry).Select(c => (c.A, c.B)).First();

    /// <summary>How far the road rises above the straight piece from one point to the other at a centreline point.</summary>

    public static float Rise(Vector3 from, Vector3 to, Vector3 roadPoint)
    {
        var plan = new Vector2(to.X - from.X, to.Z - from.Z);
        var length = plan.LengthSquared();
        var t = length > 0 ? Vector2.Dot(new Vector2(roadPoint.X - from.X, roadPoint.Z - from.Z), plan) / length : 0;
        return roadPoint.Y - (from.Y + (to.Y - from.Y) * Math.Clamp(t, 0, 1));
    }

    /// <summary>The road's centreline points from one node to the other, both ends included, or null when they are not on it.</summary>
    public static Vector3[]? Stretch(IReadOnlyList<Vector3> centreline, Vector3 a, Vector3 b)
    {
        // The world's graph nodes are points of the centreline itself; the nearest pair of indices is the stretch.
        var best = (I: -1, J: -1);
        for (var i = 0; i < centreline.Count; i++)
        {
            if (centreline[i] != a)
            {
                continue;
            }
            for (var j = 0; j < centreline.Count; j++)
            {
                if (j != i && centreline[j] == b && (best.I < 0 || Math.Abs(j - i) < Math.Abs(best.J - best.I)))
                {
                    best = (i, j);
                }
            }
        }
        if (best.I < 0)
        {
            return null;
        }
        var step = best.J > best.I ? 1 : -1;
        var stretch = new Vector3[Math.Abs(best.J - best.I) + 1];
        for (var k = 0; k < stretch.Length; k++)
        {
            stretch[k] = centreline[best.I + k * step];
        }
        return stretch;
    }

    // Splits the stretch from first to last at the point that rises most above their straight piece, while that
    // rise exceeds the tolerance; the split points go to the list in road order.
    private static void Split(Vector3[] stretch, int first, int last, List<Vector3> inner)
    {
        var worst = -1;
        var worstRise = Tolerance;
        for (var k = first + 1; k < last; k++)
        {
            var rise = Rise(stretch[first], stretch[last], stretch[k]);
            if (rise > worstRise)
            {
                worst = k;
                worstRise = rise;
            }
        }
        if (worst < 0)
        {
            return;
        }
        Split(stretch, first, worst, inner);
        inner.Add(stretch[worst]);
        Split(stretch, worst, last, inner);
    }
}
