using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>A control point of an authored road: where it turns, and the radius of the arc that rounds the turn.</summary>
public readonly record struct ControlPoint(Vector2 Plan, float Radius = 0)
{
    public ControlPoint(float x, float z, float radius = 0) : this(new Vector2(x, z), radius) { }
}

/// <summary>Plan-view (x, z) geometry: rounded polylines, resampling, projection and crossings.</summary>
public static class Geometry
{
    /// <summary>The plan position (x, z) of a world point.</summary>
    public static Vector2 Plan(Vector3 p) => new(p.X, p.Z);

    /// <summary>The world point of a plan position at a height.</summary>
    public static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

    /// <summary>The left-hand side of a plan direction (x right, z up on the map): (−z, x).</summary>
    public static Vector2 Left(Vector2 d) => new(-d.Y, d.X);

    /// <summary>Yaw in degrees of a plan direction: 0 faces +z, a positive turn carries +z towards +x.</summary>
    public static float Yaw(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    /// <summary>The plan direction of a yaw in degrees.</summary>
    public static Vector2 Direction(float yawDegrees)
    {
        var r = yawDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>A direction at an angle in degrees from +x towards +z (how the map reads headings).</summary>
    public static Vector2 FromHeading(float headingDegrees)
    {
        var r = headingDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>
    /// Rounds each interior corner of a control polygon with a circular arc of the point's radius
    /// (shrunk where the legs are too short), sampling arcs every few metres.
    /// </summary>
    public static List<Vector2> Round(IReadOnlyList<ControlPoint> points, float arcStep = 4f)
    {
        var result = new List<Vector2>();
        if (points.Count == 0)
        {
            return result;
        }
        result.Add(points[0].Plan);
        for (var i = 1; i < points.Count - 1; i++)
        {
            var prev = points[i - 1].Plan;
            var p = points[i].Plan;
            var next = points[i + 1].Plan;
            var a = prev - p;
            var b = next - p;
            var la = a.Length();
            var lb = b.Length();
            if (points[i].Radius <= 0 || la < 1e-3f || lb < 1e-3f)
            {
                result.Add(p);
                continue;
            }
            a /= la;
            b /= lb;
            var cos = Math.Clamp(Vector2.Dot(a, b), -1f, 1f);
            var interior = MathF.Acos(cos);
            if (interior > MathF.PI - 1e-3f)
            {
                result.Add(p);
                continue;
            }
            var half = interior / 2;
            var radius = points[i].Radius;
            var tangent = radius / MathF.Tan(half);
            var maxTangent = 0.5f * MathF.Min(la, lb);
            if (tangent > maxTangent)
            {
                tangent = maxTangent;
                radius = tangent * MathF.Tan(half);
            }
            var t1 = p + a * tangent;
            var t2 = p + b * tangent;
            var bisector = Vector2.Normalize(a + b);
            var centre = p + bisector * (radius / MathF.Sin(half));
            var start = MathF.Atan2(t1.Y - centre.Y, t1.X - centre.X);
            var end = MathF.Atan2(t2.Y - centre.Y, t2.X - centre.X);
            var sweep = end - start;
            while (sweep > MathF.PI) sweep -= 2 * MathF.PI;
            while (sweep < -MathF.PI) sweep += 2 * MathF.PI;
            var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) * radius / arcStep));
            for (var s = 0; s <= steps; s++)
            {
                var ang = start + sweep * s / steps;
                result.Add(centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * radius);
            }
        }
        if (points.Count > 1)
        {
            result.Add(points[^1].Plan);
        }
        return Dedupe(result);
    }

    private static List<Vector2> Dedupe(List<Vector2> pts)
    {
        var clean = new List<Vector2>(pts.Count);
        foreach (var p in pts)
        {
            if (clean.Count == 0 || Vector2.DistanceSquared(clean[^1], p) > 0.01f)
            {
                clean.Add(p);
            }
        }
        return clean;
    }

    /// <summary>Points at even spacing along a polyline, keeping both ends (and the closing point of a loop).</summary>
    public static List<Vector2> Resample(IReadOnlyList<Vector2> line, float step)
    {
        var total = Length(line);
        var n = Math.Max(1, (int)MathF.Round(total / step));
        var result = new List<Vector2>(n + 1);
        var seg = 0;
        var segStart = 0f;
        for (var k = 0; k <= n; k++)
        {
            var s = total * k / n;
            while (seg < line.Count - 2 && segStart + Vector2.Distance(line[seg], line[seg + 1]) < s)
            {
                segStart += Vector2.Distance(line[seg], line[seg + 1]);
                seg++;
            }
            var len = Vector2.Distance(line[seg], line[seg + 1]);
            var t = len < 1e-6f ? 0 : Math.Clamp((s - segStart) / len, 0f, 1f);
            result.Add(Vector2.Lerp(line[seg], line[seg + 1], t));
        }
        return result;
    }

    /// <summary>Total length of a polyline.</summary>
    public static float Length(IReadOnlyList<Vector2> line)
    {
        var total = 0f;
        for (var i = 1; i < line.Count; i++)
        {
            total += Vector2.Distance(line[i - 1], line[i]);
        }
        return total;
    }

    /// <summary>Cumulative arc length at each point of a polyline.</summary>
    public static float[] ArcLengths(IReadOnlyList<Vector3> line)
    {
        var s = new float[line.Count];
        for (var i = 1; i < line.Count; i++)
        {
            s[i] = s[i - 1] + Vector2.Distance(Plan(line[i - 1]), Plan(line[i]));
        }
        return s;
    }

    /// <summary>Nearest point of segment ab to p, with its parameter t in 0 … 1.</summary>
    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        t = len2 < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Where two segments cross (parameters on each), or false when they do not.</summary>
    public static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out float t, out float u)
    {
        var r = b - a;
        var s = d - c;
        var denom = r.X * s.Y - r.Y * s.X;
        t = u = 0;
        if (MathF.Abs(denom) < 1e-9f)
        {
            return false;
        }
        var ca = c - a;
        t = (ca.X * s.Y - ca.Y * s.X) / denom;
        u = (ca.X * r.Y - ca.Y * r.X) / denom;
        return t is >= 0 and <= 1 && u is >= 0 and <= 1;
    }

    /// <summary>Nearest point of a 3D polyline (by plan distance) to a plan position.</summary>
    public static PolylineHit Project(IReadOnlyList<Vector3> line, Vector2 p)
    {
        var best = new PolylineHit(float.MaxValue, 0, 0, Vector3.Zero, Vector2.UnitX);
        var s = 0f;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = Plan(line[i]);
            var b = Plan(line[i + 1]);
            var q = ClosestOnSegment(p, a, b, out var t);
            var d = Vector2.Distance(p, q);
            var len = Vector2.Distance(a, b);
            if (d < best.Distance)
            {
                var dir = len > 1e-6f ? (b - a) / len : Vector2.UnitX;
                best = new PolylineHit(d, s + t * len, i, Vector3.Lerp(line[i], line[i + 1], t), dir);
            }
            s += len;
        }
        return best;
    }

    /// <summary>The point and plan direction at an arc length along a 3D polyline.</summary>
    public static (Vector3 Point, Vector2 Direction) Sample(IReadOnlyList<Vector3> line, float s)
    {
        var acc = 0f;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var len = Vector2.Distance(Plan(line[i]), Plan(line[i + 1]));
            if (acc + len >= s || i + 2 == line.Count)
            {
                var t = len < 1e-6f ? 0 : Math.Clamp((s - acc) / len, 0f, 1f);
                var dir = len < 1e-6f ? Vector2.UnitX : (Plan(line[i + 1]) - Plan(line[i])) / len;
                return (Vector3.Lerp(line[i], line[i + 1], t), dir);
            }
            acc += len;
        }
        return (line[0], Vector2.UnitX);
    }

    /// <summary>Douglas–Peucker simplification of a plan polyline; returns the indices kept.</summary>
    public static List<int> Simplify(IReadOnlyList<Vector2> line, float tolerance, float maxSpacing)
    {
        var keep = new bool[line.Count];
        keep[0] = keep[^1] = true;
        var stack = new Stack<(int, int)>();
        stack.Push((0, line.Count - 1));
        while (stack.Count > 0)
        {
            var (i, j) = stack.Pop();
            if (j <= i + 1)
            {
                continue;
            }
            var worst = -1f;
            var at = -1;
            for (var k = i + 1; k < j; k++)
            {
                var d = Vector2.Distance(line[k], ClosestOnSegment(line[k], line[i], line[j], out _));
                if (d > worst)
                {
                    worst = d;
                    at = k;
                }
            }
            var span = 0f;
            for (var k = i + 1; k <= j; k++)
            {
                span += Vector2.Distance(line[k - 1], line[k]);
            }
            if (worst > tolerance || span > maxSpacing)
            {
                if (worst <= tolerance)
                {
                    at = (i + j) / 2;
                }
                keep[at] = true;
                stack.Push((i, at));
                stack.Push((at, j));
            }
        }
        var result = new List<int>();
        for (var k = 0; k < line.Count; k++)
        {
            if (keep[k])
            {
                result.Add(k);
            }
        }
        return result;
    }

    /// <summary>True when a plan point lies inside an oriented box (centre, yaw, half extents along its right and forward axes).</summary>
    public static bool InsideBox(Vector2 p, Vector2 centre, float yaw, float halfRight, float halfForward, float margin = 0)
    {
        var f = Direction(yaw);
        var r = new Vector2(f.Y, -f.X);
        var d = p - centre;
        return MathF.Abs(Vector2.Dot(d, r)) <= halfRight + margin && MathF.Abs(Vector2.Dot(d, f)) <= halfForward + margin;
    }
}

/// <summary>The nearest point of a polyline: plan distance, arc length, segment, the point and the plan direction there.</summary>
public readonly record struct PolylineHit(float Distance, float ArcLength, int Segment, Vector3 Point, Vector2 Direction);
