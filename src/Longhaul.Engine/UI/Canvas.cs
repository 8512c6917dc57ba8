using System.Numerics;

namespace Longhaul.Engine.UI;

/// <summary>How a canvas turns window pixels into its own units.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels, whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>Scaled from <see cref="Canvas.ReferenceResolution"/> to the window, blending width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// A screen-overlay surface for interface elements. Its objects below it are drawn in tree order (later siblings
/// and deeper children on top) over the 3D view; canvases are drawn by <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    internal int Order;

    /// <summary>How window pixels become canvas units.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The window size the layout was made for (default 1280 × 720).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales with the width, 1 with the height, between blends them (on a logarithmic scale).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Canvases with a higher order are drawn later, on top, and hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>True when no ancestor carries a canvas (a nested canvas is laid out as part of its parent's tree).</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.Owner.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Pixels per canvas unit for a window size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        }
        var rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1280f;
        var rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 720f;
        var w = MathF.Max(screenWidth, 1f);
        var h = MathF.Max(screenHeight, 1f);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var log = float.Lerp(MathF.Log2(w / rw), MathF.Log2(h / rh), match);
        return MathF.Pow(2f, log);
    }

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float CurrentScale => ScaleFor(Runtime.UI.ScreenWidth, Runtime.UI.ScreenHeight);

    /// <summary>The canvas's size in its own units (the window divided by the scale).</summary>
    public Vector2 Size
    {
        get
        {
            var s = CurrentScale;
            return new Vector2(Runtime.UI.ScreenWidth / s, Runtime.UI.ScreenHeight / s);
        }
    }

    /// <summary>The canvas's rectangle: the whole window, in canvas units from its lower-left corner.</summary>
    public UiLayout RootLayout
    {
        get
        {
            var s = CurrentScale;
            return new UiLayout(new Rect(0, 0, Runtime.UI.ScreenWidth / s, Runtime.UI.ScreenHeight / s), Matrix3x2.CreateScale(s));
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.UI.AddCanvas(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Runtime.UI.RemoveCanvas(this);
}
