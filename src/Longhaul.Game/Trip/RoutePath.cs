using System.Numerics;

namespace Longhaul.Game.Trip;

/// <summary>A polyline on the ground with distances along it, for following a road.</summary>
public sealed class RoutePath
{
    private readonly Vector3[] points;
    private readonly float[] along;

    /// <summary>A path through the points in order; repeated points are dropped.</summary>
    public RoutePath(IEnumerable<Vector3> points)
    {
        var list = new List<Vector3>();
        foreach (var p in points)
        {
            if (list.Count == 0 || Vector3.DistanceSquared(list[^1], p) > 1e-6f)
            {
                list.Add(p);
            }
        }
        if (list.Count == 0)
        {
            throw new ArgumentException("A route needs at least one point.", nameof(points));
        }
        this.points = [.. list];
        along = new float[this.points.Length];
        for (var i = 1; i < this.points.Length; i++)
        {
            along[i] = along[i - 1] + Flat(this.points[i] - this.points[i - 1]).Length();
        }
    }

    /// <summary>The points of the path.</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>Length of the path along the ground.</summary>
    public float Length => along[^1];

    /// <summary>The point at a distance along the path (clamped to its ends).</summary>
    public Vector3 PointAt(float s)
    {
        if (points.Length == 1 || s <= 0)
        {
            return points[0];
        }
        if (s >= Length)
        {
            return points[^1];
        }
        var i = Segment(s);
        var t = (s - along[i]) / MathF.Max(along[i + 1] - along[i], 1e-6f);
        return Vector3.Lerp(points[i], points[i + 1], t);
    }

    /// <summary>Unit ground direction of the path at a distance along it.</summary>
    public Vector3 DirectionAt(float s)
    {
        if (points.Length == 1)
        {
            return Vector3.UnitZ;
        }
        var i = Segment(Math.Clamp(s, 0, Length));
        var d = Flat(points[i + 1] - points[i]);
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>
    /// Distance along the path of the point nearest to <paramref name="p"/> on the ground, searching the
    /// segments within <paramref name="window"/> metres of <paramref name="near"/> (the whole path when the window is infinite).
    /// </summary>
    public float Project(Vector3 p, float near = 0, float window = float.PositiveInfinity)
    {
        var best = 0f;
        var bestDistance = float.PositiveInfinity;
        var flatP = Flat(p);
        for (var i = 0; i < points.Length - 1; i++)
        {
            if (along[i + 1] < near - window || along[i] > near + window)
            {
                continue;
            }
            var a = Flat(points[i]);
            var ab = Flat(points[i + 1]) - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 0 ? Math.Clamp(Vector3.Dot(flatP - a, ab) / len2, 0, 1) : 0;
            var d = Vector3.DistanceSquared(flatP, a + ab * t);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = along[i] + t * (along[i + 1] - along[i]);
            }
        }
        if (points.Length == 1)
        {
            return 0;
        }
        return float.IsPositiveInfinity(bestDistance) ? Project(p) : best;
    }

    /// <summary>The part of the path between two distances along it, in the direction from the first to the second.</summary>
    public RoutePath Slice(float from, float to)
    {
        var result = new List<Vector3> { PointAt(from) };
        if (from <= to)
        {
            for (var i = 0; i < points.Length; i++)
            {
                if (along[i] > from && along[i] < to)
                {
                    result.Add(points[i]);
                }
            }
        }
        else
        {
            for (var i = points.Length - 1; i >= 0; i--)
            {
                if (along[i] < from && along[i] > to)
                {
                    result.Add(points[i]);
                }
            }
        }
        result.Add(PointAt(to));
        return new RoutePath(result);
    }

    private int Segment(float s)
    {
        var i = Array.BinarySearch(along, s);
        if (i < 0)
        {
            i = ~i - 1;
        }
        return Math.Clamp(i, 0, points.Length - 2);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
