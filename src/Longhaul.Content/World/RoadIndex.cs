using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// A grid of the paved things of the world (road segments, the railway, stop pads) for quick "how far is the
/// nearest road, and at what height" questions while scenery is placed. Read-only once built, so worker threads share it.
/// </summary>
internal sealed class RoadIndex
{
    private const float Cell = 50f;
    private readonly List<Segment> segments = new();
    private readonly Dictionary<long, List<int>> grid = new();

    // A piece of pavement: a segment with its half width and heights, or a pad (A = B, a box).
    private readonly record struct Segment(Vector2 A, Vector2 B, float HeightA, float HeightB, float HalfWidth, RoadClass Class, bool IsPad, float Yaw, float HalfForward, bool IsRail);

    /// <summary>The nearest pavement: distance beyond its edge (negative inside), its height there and its class.</summary>
    public readonly record struct Near(float Distance, float Height, RoadClass Class, bool IsRail);

    public RoadIndex(WorldLayout layout)
    {
        foreach (var road in layout.Roads)
        {
            var line = road.Centerline;
            for (var i = 0; i + 1 < line.Length; i++)
            {
                Add(new Segment(Geometry.Plan(line[i]), Geometry.Plan(line[i + 1]), line[i].Y, line[i + 1].Y, road.HalfWidth, road.Class, false, 0, 0, false));
            }
        }
        var track = layout.Railway.Track;
        for (var i = 0; i + 1 < track.Length; i++)
        {
            Add(new Segment(Geometry.Plan(track[i]), Geometry.Plan(track[i + 1]), track[i].Y, track[i + 1].Y, 3f, RoadClass.Access, false, 0, 0, true));
        }
        foreach (var pad in layout.Pads)
        {
            var c = Geometry.Plan(pad.Centre);
            Add(new Segment(c, c, pad.Centre.Y, pad.Centre.Y, pad.HalfRight, RoadClass.Access, true, pad.Yaw, pad.HalfForward, false));
        }
    }

    private void Add(Segment s)
    {
        var index = segments.Count;
        segments.Add(s);
        var r = (s.IsPad ? MathF.Max(s.HalfWidth, s.HalfForward) : s.HalfWidth) + 1;
        for (var cx = (int)MathF.Floor((MathF.Min(s.A.X, s.B.X) - r) / Cell); cx <= (int)MathF.Floor((MathF.Max(s.A.X, s.B.X) + r) / Cell); cx++)
        {
            for (var cz = (int)MathF.Floor((MathF.Min(s.A.Y, s.B.Y) - r) / Cell); cz <= (int)MathF.Floor((MathF.Max(s.A.Y, s.B.Y) + r) / Cell); cz++)
            {
                var key = ((long)cx << 32) ^ (uint)cz;
                if (!grid.TryGetValue(key, out var list))
                {
                    grid[key] = list = new List<int>();
                }
                list.Add(index);
            }
        }
    }

    /// <summary>The nearest pavement within <paramref name="reach"/> metres beyond its edge, or a distance of +∞.</summary>
    public Near Nearest(Vector2 p, float reach)
    {
        var best = new Near(float.PositiveInfinity, 0, RoadClass.Access, false);
        var c0x = (int)MathF.Floor((p.X - reach) / Cell);
        var c1x = (int)MathF.Floor((p.X + reach) / Cell);
        var c0z = (int)MathF.Floor((p.Y - reach) / Cell);
        var c1z = (int)MathF.Floor((p.Y + reach) / Cell);
        for (var cx = c0x; cx <= c1x; cx++)
        {
            for (var cz = c0z; cz <= c1z; cz++)
            {
                if (!grid.TryGetValue(((long)cx << 32) ^ (uint)cz, out var list))
                {
                    continue;
                }
                foreach (var i in list)
                {
                    var s = segments[i];
                    float d, h;
                    if (s.IsPad)
                    {
                        var fwd = Geometry.Direction(s.Yaw);
                        var right = new Vector2(fwd.Y, -fwd.X);
                        var rel = p - s.A;
                        var u = MathF.Abs(Vector2.Dot(rel, right)) - s.HalfWidth;
                        var v = MathF.Abs(Vector2.Dot(rel, fwd)) - s.HalfForward;
                        d = u > 0 || v > 0 ? new Vector2(MathF.Max(u, 0), MathF.Max(v, 0)).Length() : MathF.Max(u, v);
                        h = s.HeightA;
                    }
                    else
                    {
                        var q = Geometry.ClosestOnSegment(p, s.A, s.B, out var t);
                        d = Vector2.Distance(p, q) - s.HalfWidth;
                        h = s.HeightA + (s.HeightB - s.HeightA) * t;
                    }
                    if (d < best.Distance)
                    {
                        best = new Near(d, h, s.Class, s.IsRail);
                    }
                }
            }
        }
        return best.Distance <= reach ? best : new Near(float.PositiveInfinity, 0, RoadClass.Access, false);
    }
}
