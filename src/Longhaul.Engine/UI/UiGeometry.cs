using System.Numerics;

namespace Longhaul.Engine.UI;

/// <summary>A corner of a triangle the host draws: screen position (pixels, bottom-left origin), texture coordinate (v up) and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// Turns images into triangles in screen pixels, so every host draws fills, rotation and kept proportions the
/// same way (and tests can check them without a window).
/// </summary>
public static class UiGeometry
{
    [ThreadStatic]
    private static List<Vector2>? fanPoints;

    /// <summary>The largest rectangle of a width-to-height ratio that fits centred in <paramref name="r"/>.</summary>
    public static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0 || r.Width <= 0 || r.Height <= 0)
        {
            return r;
        }
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>
    /// Appends the triangles of an image (three vertices each) in screen pixels. <paramref name="pictureAspect"/> is
    /// the picture's width over its height (0 when unknown or for a plain rectangle).
    /// </summary>
    public static void BuildImage(Image image, UiLayout layout, Color color, float pictureAspect, List<UiVertex> triangles)
    {
        var rect = layout.Rect;
        if (image.PreserveAspect && pictureAspect > 0)
        {
            var uv = image.UvRect;
            var shownAspect = uv.Height != 0 ? pictureAspect * MathF.Abs(uv.Width / uv.Height) : pictureAspect;
            rect = FitAspect(rect, shownAspect);
        }
        var amount = image.FillAmount;
        var method = image.FillMethod;
        if (method != FillMethod.None && amount <= 0)
        {
            return;
        }
        if (method == FillMethod.None || amount >= 1f && method is FillMethod.Horizontal or FillMethod.Vertical)
        {
            Quad(layout, rect, image.UvRect, color, Vector2.Zero, Vector2.One, triangles);
            return;
        }
        switch (method)
        {
            case FillMethod.Horizontal:
                if (image.FillOrigin == 1)
                {
                    Quad(layout, rect, image.UvRect, color, new Vector2(1 - amount, 0), Vector2.One, triangles);
                }
                else
                {
                    Quad(layout, rect, image.UvRect, color, Vector2.Zero, new Vector2(amount, 1), triangles);
                }
                return;
            case FillMethod.Vertical:
                if (image.FillOrigin == 1)
                {
                    Quad(layout, rect, image.UvRect, color, new Vector2(0, 1 - amount), Vector2.One, triangles);
                }
                else
                {
                    Quad(layout, rect, image.UvRect, color, Vector2.Zero, new Vector2(1, amount), triangles);
                }
                return;
        }
        var points = fanPoints ??= new List<Vector2>();
        RadialPolygon(method, image.FillOrigin, image.FillClockwise, amount, points);
        for (var i = 2; i < points.Count; i++)
        {
            triangles.Add(Vertex(layout, rect, image.UvRect, color, points[0]));
            triangles.Add(Vertex(layout, rect, image.UvRect, color, points[i - 1]));
            triangles.Add(Vertex(layout, rect, image.UvRect, color, points[i]));
        }
    }

    /// <summary>
    /// The shown part of a radial fill as a fan in 0 … 1 of the rectangle: the centre first, then the boundary
    /// points in sweep order. Empty for an amount of 0.
    /// </summary>
    public static void RadialPolygon(FillMethod method, int origin, bool clockwise, float amount, List<Vector2> points)
    {
        points.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0)
        {
            return;
        }
        origin = ((origin % 4) + 4) % 4;
        Vector2 centre;
        float start, range;
        switch (method)
        {
            case FillMethod.Radial90:
            {
                // Corners: bottom-left, top-left, top-right, bottom-right; each sweeps the quarter towards the inside.
                centre = origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                var inside = origin switch { 0 => 45f, 1 => -45f, 2 => 225f, _ => 135f };
                range = 90f;
                start = clockwise ? inside + 45f : inside - 45f;
                break;
            }
            case FillMethod.Radial180:
            {
                centre = origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                var inside = origin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                range = 180f;
                start = clockwise ? inside + 90f : inside - 90f;
                break;
            }
            case FillMethod.Radial360:
                centre = new Vector2(0.5f, 0.5f);
                start = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                range = 360f;
                break;
            default:
                return;
        }
        var sweep = range * amount;
        var sign = clockwise ? -1f : 1f;
        Span<float> corners = stackalloc float[4];
        var cornerCount = 0;
        ReadOnlySpan<Vector2> box = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        foreach (var corner in box)
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-10f)
            {
                continue;
            }
            var angle = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
            var rel = (angle - start) * sign;
            rel = ((rel % 360f) + 360f) % 360f;
            if (rel > 1e-4f && rel < sweep - 1e-4f)
            {
                corners[cornerCount++] = rel;
            }
        }
        corners[..cornerCount].Sort();
        points.Add(centre);
        points.Add(Exit(centre, start));
        for (var i = 0; i < cornerCount; i++)
        {
            points.Add(Exit(centre, start + sign * corners[i]));
        }
        points.Add(Exit(centre, start + sign * sweep));
    }

    // Where a ray from a point inside (or on the edge of) the unit square leaves it.
    private static Vector2 Exit(Vector2 c, float degrees)
    {
        var r = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var t = float.MaxValue;
        if (d.X > 1e-6f)
        {
            t = MathF.Min(t, (1 - c.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = MathF.Min(t, -c.X / d.X);
        }
        if (d.Y > 1e-6f)
        {
            t = MathF.Min(t, (1 - c.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = MathF.Min(t, -c.Y / d.Y);
        }
        if (t == float.MaxValue)
        {
            t = 0;
        }
        var p = c + d * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }

    private static void Quad(UiLayout layout, Rect rect, Rect uvRect, Color color, Vector2 min, Vector2 max, List<UiVertex> triangles)
    {
        var a = Vertex(layout, rect, uvRect, color, new Vector2(min.X, min.Y));
        var b = Vertex(layout, rect, uvRect, color, new Vector2(max.X, min.Y));
        var c = Vertex(layout, rect, uvRect, color, new Vector2(max.X, max.Y));
        var d = Vertex(layout, rect, uvRect, color, new Vector2(min.X, max.Y));
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
        triangles.Add(a);
        triangles.Add(c);
        triangles.Add(d);
    }

    private static UiVertex Vertex(UiLayout layout, Rect rect, Rect uvRect, Color color, Vector2 n)
    {
        var local = new Vector2(rect.X + rect.Width * n.X, rect.Y + rect.Height * n.Y);
        var uv = new Vector2(uvRect.X + uvRect.Width * n.X, uvRect.Y + uvRect.Height * n.Y);
        return new UiVertex(layout.ToScreenPoint(local), uv, color);
    }

    /// <summary>
    /// Breaks text into lines that fit <paramref name="maxWidth"/> as measured by <paramref name="measure"/>:
    /// at '\n', and with <paramref name="wrap"/> at spaces (a word longer than the width is broken by letters).
    /// </summary>
    public static void WrapText(string text, float maxWidth, bool wrap, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0)
                {
                    lines.Add(line);
                }
                line = word;
                // A single word wider than the line is cut by letters.
                while (line.Length > 1 && measure(line) > maxWidth)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && measure(line[..cut]) > maxWidth)
                    {
                        cut--;
                    }
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
    }
}
