using System.Numerics;

namespace Longhaul.Engine.Render;

/// <summary>How a polyline's ribbon is turned.</summary>
public enum LineAlignment
{
    /// <summary>The ribbon turns to face the camera (a trail, a beam).</summary>
    View,

    /// <summary>The ribbon lies flat, its width across world x and z (a route line on the road).</summary>
    Flat,
}

/// <summary>A polyline drawn as a ribbon of a width, facing the camera or lying flat (a route line, a trail).</summary>
public sealed class LineRenderer : Component
{
    // The first count entries are the points; the buffer only grows, so a line whose length changes from frame to
    // frame (a route line) does not allocate once it has been at its longest.
    private Vector3[] points = [];
    private int count;

    /// <summary>Number of points; growing keeps the old points and adds zeros.</summary>
    public int PositionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value == count)
            {
                return;
            }
            if (value > points.Length)
            {
                Array.Resize(ref points, Math.Max(value, Math.Min(2 * points.Length, Array.MaxLength)));
            }
            if (value > count)
            {
                Array.Clear(points, count, value - count);
            }
            count = value;
            Version++;
        }
    }

    /// <summary>The points (world space, or the object's space when <see cref="UseWorldSpace"/> is false).</summary>
    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, count);

    /// <summary>Counts changes of the points.</summary>
    public int Version { get; private set; }

    /// <summary>True: points are world positions; false: they move with the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Whether the ribbon faces the camera or lies flat.</summary>
    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Ribbon width at the first point, in metres.</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Ribbon width at the last point, in metres.</summary>
    public float EndWidth { get; set; } = 0.2f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    /// <summary>Colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    /// <summary>An optional material (its texture runs along the line); null draws plain colour.</summary>
    public Material? Material { get; set; }

    /// <summary>Lifts the ribbon along world +y by this many metres (keeps a route line above the road).</summary>
    public float HeightOffset { get; set; }

    /// <summary>
    /// Moves a flat ribbon sideways by this many metres, towards the left of the direction its points run (negative:
    /// the right); a route line through the middle of the road then lies on the lane that traffic keeps to.
    /// </summary>
    public float LateralOffset { get; set; }

    /// <summary>Metres of line per repeat of the material's texture (marks at a steady spacing); 0 stretches it once over the line.</summary>
    public float TextureLength { get; set; }

    /// <summary>Sets one point.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        points[index] = position;
        Version++;
    }

    /// <summary>One point.</summary>
    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return points[index];
    }

    // The buffer may be longer than the line: an index past the last point fails as it would on an exact array.
    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new IndexOutOfRangeException();
        }
    }

    /// <summary>Replaces every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length > points.Length)
        {
            points = new Vector3[positions.Length];
        }
        positions.CopyTo(points);
        count = positions.Length;
        Version++;
    }

    /// <summary>A point in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var point = GetPosition(index);
        return (UseWorldSpace ? point : Transform.TransformPoint(point)) + new Vector3(0, HeightOffset, 0);
    }

    /// <summary>Width at a fraction 0 … 1 along the line.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    /// <summary>Colour at a fraction 0 … 1 along the line.</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>The box around every point in world space.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (count == 0)
            {
                return new Bounds(Transform.Position, default);
            }
            var b = new Bounds(GetWorldPosition(0), default);
            for (var i = 1; i < count; i++)
            {
                b = b.Encapsulate(GetWorldPosition(i));
            }
            var w = MathF.Max(StartWidth, EndWidth) * 0.5f;
            return b with { Extents = b.Extents + new Vector3(w) };
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Render.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Runtime.Render.Remove(this);
}
