using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Game.Trip;

namespace Longhaul.Content.Play;

/// <summary>
/// The road an autopilot drives from one point of the world to another: the shortest way over the route graph
/// (one-way roads respected), traced along the roads' centrelines and moved onto the kerb-side lane. The ferry is
/// taken only when asked for: its leg runs from the road's end to the middle of the deck at one berth, then from the
/// other berth's deck to its road, so that the two berths follow each other on the line.
/// </summary>
public static class AutoRoute
{
    /// <summary>Distance of the driven line from the centreline, towards the side traffic keeps to.</summary>
    public const float LaneOffset = 1.6f;

    /// <summary>
    /// The driving line from <paramref name="from"/> to <paramref name="to"/>, or empty when no road joins them; over
    /// the ferry too when <paramref name="ferry"/> says a ferry can carry the vehicle.
    /// </summary>
    public static Vector3[] Between(WorldLayout world, Vector3 from, Vector3 to, int lajurTraffic, bool ferry = false)
    {
        var graph = world.Graph;
        if (graph.Nodes.Length == 0)
        {
            return [];
        }
        var start = Nearest(graph, from);
        var goal = Nearest(graph, to);
        var path = ShortestPath(graph, start, goal, ferry);
        if (path is null)
        {
            return [];
        }

        var centre = new List<Vector3>();
        var roads = new Dictionary<int, RoutePath>();
        for (var i = 1; i < path.Count; i++)
        {
            var (node, roadId) = path[i];
            var a = graph.Nodes[path[i - 1].Node].Position;
            var b = graph.Nodes[node].Position;
            if (roadId < 0 || roadId >= world.Roads.Length)
            {
                if (roadId == FerryLeg)
                {
                    var (near, far) = world.Ferry.A.NodeId == node ? (world.Ferry.B, world.Ferry.A) : (world.Ferry.A, world.Ferry.B);
                    centre.Add(near.Berth.Position with { Y = a.Y });
                    centre.Add(far.Berth.Position with { Y = b.Y });
                }
                centre.Add(b);
                continue;
            }
            if (!roads.TryGetValue(roadId, out var road))
            {
                roads[roadId] = road = new RoutePath(world.Road(roadId).Centerline);
            }
            var sa = road.Project(a);
            var sb = road.Project(b);
            centre.AddRange(road.Slice(sa, sb).Points);
        }
        if (centre.Count == 0)
        {
            centre.Add(graph.Nodes[start].Position);
        }
        // The nearest nodes may lie behind the vehicle or past the finish: start and end where the two
        // points meet the traced road, so the line never doubles back.
        var traced = new RoutePath(centre);
        var line = traced.Slice(traced.Project(from), traced.Project(to)).Points.ToList();
        line.Insert(0, from);
        line.Add(to);
        return Offset(new RoutePath(line), lajurTraffic == 0 ? -LaneOffset : LaneOffset);
    }

    // Shifts every point sideways by the local direction's normal: negative to the left of travel, positive to the right.
    // A corner point goes out along its mitre, so that it keeps the distance from both legs (a junction's turn lies in
    // the lane of the road turned into, not across its middle); a hairpin's at most twice the distance.
    private static Vector3[] Offset(RoutePath line, float side)
    {
        var points = line.Points;
        var result = new Vector3[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var before = points[Math.Max(i - 1, 0)];
            var after = points[Math.Min(i + 1, points.Count - 1)];
            var into = new Vector2(points[i].X - before.X, points[i].Z - before.Z);
            var onward = new Vector2(after.X - points[i].X, after.Z - points[i].Z);
            if (i == 0 || i == points.Count - 1 || into.LengthSquared() < 1e-8f || onward.LengthSquared() < 1e-8f)
            {
                // The ends are the vehicle's own position and the finish: keep them where they are.
                result[i] = points[i];
                continue;
            }
            into = Vector2.Normalize(into);
            var d = Vector2.Normalize(into + Vector2.Normalize(onward));
            if (!float.IsFinite(d.X))
            {
                d = into;
            }
            // Left-handed, y up: the right of a direction (x, z) is (z, −x).
            var right = new Vector3(d.Y, 0, -d.X);
            result[i] = points[i] + right * (side / MathF.Max(Vector2.Dot(d, into), 0.5f));
        }
        return result;
    }

    private static int Nearest(RoadGraph graph, Vector3 p)
    {
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        foreach (var n in graph.Nodes)
        {
            var d = new Vector2(n.Position.X - p.X, n.Position.Z - p.Z).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = n.Id;
            }
        }
        return best;
    }

    // The road number a path step over the ferry carries.
    private const int FerryLeg = -2;

    // Dijkstra over straight-line lengths; returns (node, road taken to reach it) from start to goal.
    private static List<(int Node, int Road)>? ShortestPath(RoadGraph graph, int start, int goal, bool ferry)
    {
        var count = graph.Nodes.Length;
        var links = new List<(int To, int Road, float Length)>[count];
        for (var i = 0; i < count; i++)
        {
            links[i] = new();
        }
        foreach (var c in graph.Connections)
        {
            if (c.Ferry && !ferry)
            {
                continue;
            }
            var length = Vector3.Distance(graph.Nodes[c.A].Position, graph.Nodes[c.B].Position);
            var road = c.Ferry ? FerryLeg : c.RoadId;
            if (c.Type != ConnectionType.UnidirectionalBToA)
            {
                links[c.A].Add((c.B, road, length));
            }
            if (c.Type != ConnectionType.UnidirectionalAToB)
            {
                links[c.B].Add((c.A, road, length));
            }
        }
        var distance = new float[count];
        var previous = new (int Node, int Road)[count];
        Array.Fill(distance, float.PositiveInfinity);
        distance[start] = 0;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out var node, out var d))
        {
            if (d > distance[node])
            {
                continue;
            }
            if (node == goal)
            {
                break;
            }
            foreach (var (to, road, length) in links[node])
            {
                var next = d + length;
                if (next < distance[to])
                {
                    distance[to] = next;
                    previous[to] = (node, road);
                    queue.Enqueue(to, next);
                }
            }
        }
        if (float.IsPositiveInfinity(distance[goal]))
        {
            return null;
        }
        var path = new List<(int Node, int Road)>();
        for (var n = goal; n != start; n = previous[n].Node)
        {
            path.Add((n, previous[n].Road));
        }
        path.Add((start, -1));
        path.Reverse();
        return path;
    }
}
