using System.Numerics;

namespace Longhaul.Engine.UI;

/// <summary>
/// Where a rectangle of the interface lies: its rectangle in its own units (the pivot at the origin) and the
/// matrix that takes those units to screen pixels (origin bottom-left, y up), rotation and canvas scale included.
/// </summary>
public readonly struct UiLayout
{
    /// <summary>A layout from a local rectangle and its local-to-screen matrix.</summary>
    public UiLayout(Rect rect, Matrix3x2 toScreen)
    {
        Rect = rect;
        ToScreen = toScreen;
    }

    /// <summary>The rectangle in its own units; (0, 0) is the pivot.</summary>
    public Rect Rect { get; }

    /// <summary>Local units to screen pixels (row-vector convention, as <see cref="Vector2.Transform(Vector2, Matrix3x2)"/>).</summary>
    public Matrix3x2 ToScreen { get; }

    /// <summary>A local point in screen pixels.</summary>
    public Vector2 ToScreenPoint(Vector2 local) => Vector2.Transform(local, ToScreen);

    /// <summary>A local point given in 0 … 1 of the rectangle, in screen pixels.</summary>
    public Vector2 NormalizedToScreen(Vector2 normalized) =>
        ToScreenPoint(new Vector2(Rect.X + Rect.Width * normalized.X, Rect.Y + Rect.Height * normalized.Y));

    /// <summary>A screen point in local units; false when the matrix cannot be inverted (zero scale).</summary>
    public bool TryToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>True when a screen point lies inside the rectangle (edges included).</summary>
    public bool Contains(Vector2 screen) => TryToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>The screen position of the pivot.</summary>
    public Vector2 ScreenPivot => ToScreenPoint(Vector2.Zero);

    /// <summary>The screen position of the rectangle's centre.</summary>
    public Vector2 ScreenCenter => ToScreenPoint(Rect.Center);

    /// <summary>Rotation on the screen in degrees, counter-clockwise positive.</summary>
    public float ScreenRotation => MathF.Atan2(ToScreen.M12, ToScreen.M11) * MathUtil.Rad2Deg;

    /// <summary>Pixels per local unit along the rectangle's own x and y.</summary>
    public Vector2 ScreenScale => new(new Vector2(ToScreen.M11, ToScreen.M12).Length(), new Vector2(ToScreen.M21, ToScreen.M22).Length());

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public (Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight) ScreenCorners => (
        ToScreenPoint(new Vector2(Rect.XMin, Rect.YMin)),
        ToScreenPoint(new Vector2(Rect.XMin, Rect.YMax)),
        ToScreenPoint(new Vector2(Rect.XMax, Rect.YMax)),
        ToScreenPoint(new Vector2(Rect.XMax, Rect.YMin)));

    /// <summary>The smallest screen rectangle around the four corners.</summary>
    public Rect ScreenBounds
    {
        get
        {
            var (a, b, c, d) = ScreenCorners;
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The layout of a child rectangle placed inside this one.</summary>
    public UiLayout Child(UiRect child)
    {
        var p = Rect;
        var spanMin = new Vector2(p.X + p.Width * child.AnchorMin.X, p.Y + p.Height * child.AnchorMin.Y);
        var spanMax = new Vector2(p.X + p.Width * child.AnchorMax.X, p.Y + p.Height * child.AnchorMax.Y);
        var span = spanMax - spanMin;
        var size = span + child.SizeDelta;
        var pivotAt = spanMin + span * child.Pivot + child.AnchoredPosition;
        var rect = new Rect(-child.Pivot.X * size.X, -child.Pivot.Y * size.Y, size.X, size.Y);
        var toParent = Matrix3x2.CreateScale(child.Scale)
            * Matrix3x2.CreateRotation(child.Rotation * MathUtil.Deg2Rad)
            * Matrix3x2.CreateTranslation(pivotAt);
        return new UiLayout(rect, toParent * ToScreen);
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Rect} → screen {ScreenBounds}";
}
