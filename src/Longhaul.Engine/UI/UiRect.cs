using System.Numerics;

namespace Longhaul.Engine.UI;

/// <summary>
/// The rectangle of an interface element, placed inside its parent's rectangle (or the canvas) by anchors:
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> mark a span of the parent in 0 … 1, the element is that span
/// grown by <see cref="SizeDelta"/>, and its <see cref="Pivot"/> sits <see cref="AnchoredPosition"/> away from the
/// pivot's point of the span. It turns by <see cref="Rotation"/> degrees (counter-clockwise) and scales about the pivot.
/// Units are canvas units: reference-resolution pixels.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower-left anchor in 0 … 1 of the parent (default the centre).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor in 0 … 1 of the parent (default the centre).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle, in 0 … 1 of its size, that it is placed by and turns about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the size of the anchor span (with both anchors at one point, the size itself).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Turn in degrees about the pivot, counter-clockwise positive (a wheel turned clockwise by a has −a).</summary>
    public float Rotation { get; set; }

    /// <summary>Scale about the pivot.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>The turn as Euler angles (0, 0, <see cref="Rotation"/>); only z is used.</summary>
    public Vector3 LocalEulerAngles
    {
        get => new(0, 0, Rotation);
        set => Rotation = value.Z;
    }

    /// <summary>Where the rectangle lies now (computed from the canvas down).</summary>
    public UiLayout Layout => LayoutOf(Owner);

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get => Layout.Rect.Size;
        set => SizeDelta += value - Layout.Rect.Size;
    }

    /// <summary>Screen position of the pivot in pixels (origin bottom-left); setting it moves the element there.</summary>
    public Vector2 Position
    {
        get => Layout.ScreenPivot;
        set
        {
            var parent = ParentLayout(Owner);
            var current = Layout.ScreenPivot;
            if (parent.TryToLocal(value, out var want) && parent.TryToLocal(current, out var now))
            {
                AnchoredPosition += want - now;
            }
        }
    }

    /// <summary>The smallest screen rectangle around the element, in pixels.</summary>
    public Rect ScreenRect => Layout.ScreenBounds;

    /// <summary>True when a screen point lies inside the (turned) rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => Layout.Contains(screenPoint);

    /// <summary>Sets both anchors.</summary>
    public UiRect SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Fills the parent, inset by margins in canvas units.</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>
    /// Anchors the element at one point of its parent (for example (1, 0) for the lower-right corner), with the
    /// pivot at the same point of itself unless given, an offset and a size.
    /// </summary>
    public UiRect Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }

    /// <summary>The layout of any object of the interface: its own rectangle, or its parent's for an object without one.</summary>
    public static UiLayout LayoutOf(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is { } canvas && canvas.IsRoot)
        {
            return canvas.RootLayout;
        }
        var parent = ParentLayout(obj);
        return obj.GetComponent<UiRect>() is { } rect ? parent.Child(rect) : parent;
    }

    private static UiLayout ParentLayout(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        return parent is null ? obj.Runtime.UI.ScreenLayout : LayoutOf(parent.Owner);
    }
}
