using System.Numerics;

namespace Longhaul.Game.Navigation;

/// <summary>
/// The geometry of the graph's debug overlay: a sphere per node, a line per open connection,
/// and an arrow head at the midpoint of each one-way road. Every point is lifted 0.01 above the graph.
/// </summary>
public static class GraphwayOverlay
{
    /// <summary>How far every point of the overlay lies above the graph.</summary>
    public const float Lift = 0.01f;

    /// <summary>A node sphere.</summary>
    public readonly record struct Sphere(Vector3 Centre, float Radius);

    /// <summary>A straight line piece.</summary>
    public readonly record struct Segment(Vector3 From, Vector3 To);

    /// <summary>The spheres, connection lines and arrow rays of a graph, in map order.</summary>
    public static (List<Sphere> Spheres, List<Segment> Lines, List<Segment> Arrows) Build(
        GwMap<GwNode> nodes, float nodeSize)
    {
        var spheres = new List<Sphere>(nodes.Count);
        var lines = new List<Segment>();
        var arrows = new List<Segment>();
        var lift = new Vector3(0, Lift, 0);
        var half = nodeSize * 0.5f;
        var left = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 150f * MathF.PI / 180f);
        var right = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 210f * MathF.PI / 180f);
        foreach (var node in nodes.Values)
        {
            spheres.Add(new Sphere(node.position + lift, half));
            foreach (var connection in node.connections.Values)
            {
                if (connection.disabled || !nodes.TryGetValue(connection.connectedNodeID, out var other))
                {
                    continue;
                }
                var from = node.position + lift;
                var to = other.position + lift;
                lines.Add(new Segment(from, to));
                if (other.connections.ContainsKey(node.nodeID))
                {
                    continue;
                }
                var direction = to - from;
                if (direction.LengthSquared() == 0)
                {
                    continue;
                }
                direction = Vector3.Normalize(direction);
                var middle = (from + to) * 0.5f;
                arrows.Add(new Segment(middle, middle + Vector3.Transform(direction, left) * half));
                arrows.Add(new Segment(middle, middle + Vector3.Transform(direction, right) * half));
            }
        }
        return (spheres, lines, arrows);
    }
}
