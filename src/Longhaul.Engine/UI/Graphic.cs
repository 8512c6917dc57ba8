using Longhaul.Engine.Render;

namespace Longhaul.Engine.UI;

/// <summary>
/// Something the interface draws in its rectangle (a picture, a text). Graphics are what pointers hit: an enabled
/// graphic with <see cref="RaycastTarget"/> on an active object, not under a group that lets pointers through.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The element's colour; its alpha is multiplied by the transparency groups above it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit this element (and so stop at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a widget lays over this graphic (normal, pressed, disabled); white when none does.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour it is drawn in before the groups' alpha: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The element's rectangle component, or null when it fills its parent's rectangle.</summary>
    public UiRect? RectTransform => GetComponent<UiRect>();

    /// <summary>Where the element lies now.</summary>
    public UiLayout Layout => UiRect.LayoutOf(Owner);

    /// <summary>The colour it is drawn in now: the draw colour with its alpha multiplied by the groups above it.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = DrawColor;
            return c with { A = c.A * CanvasGroup.Resolve(Owner).Alpha };
        }
    }

    /// <summary>Sets the colour (the name the game's scripts use).</summary>
    public void SetColor(Color color) => Color = color;
}

/// <summary>Which part of a picture a filled image shows.</summary>
public enum FillMethod
{
    /// <summary>The whole picture; <see cref="Image.FillAmount"/> is ignored.</summary>
    None,

    /// <summary>A strip growing from the left (origin 0) or right (origin 1).</summary>
    Horizontal,

    /// <summary>A strip growing from the bottom (origin 0) or top (origin 1).</summary>
    Vertical,

    /// <summary>A quarter circle about a corner: origin 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.</summary>
    Radial90,

    /// <summary>A half circle about the middle of an edge: origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial180,

    /// <summary>A full circle about the centre, starting at origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}

/// <summary>A picture or a plain coloured rectangle, optionally filled only in part (gauges, progress bars, timers).</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture (an engine texture, render textures included); null draws a plain rectangle unless <see cref="PictureName"/> names one.</summary>
    public Texture? Picture { get; set; }

    /// <summary>The name of a picture resource (for example "Livery/Livery-12"), used when <see cref="Picture"/> is null.</summary>
    public string? PictureName { get; set; }

    /// <summary>The part of the picture shown, in 0 … 1 texture coordinates (v up); default the whole picture.</summary>
    public Rect UvRect { get; set; } = Rect.Unit;

    /// <summary>Keep the picture's proportions, fitted and centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>How a partial fill is cut.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>How much is shown, 0 … 1 (with a fill method).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Which edge or corner the fill starts from (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (default) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The picture to draw: <see cref="Picture"/>, or the asset named by <see cref="PictureName"/>, or null.</summary>
    public Texture? ResolvePicture()
    {
        if (Picture is not null)
        {
            return Picture;
        }
        if (string.IsNullOrEmpty(PictureName))
        {
            return null;
        }
        if (resolvedName != PictureName || resolved is null)
        {
            resolvedName = PictureName;
            resolved = Runtime.Assets.Load<Texture>(PictureName);
        }
        return resolved;
    }

    private string? resolvedName;
    private Texture? resolved;
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    /// <summary>A label; texts are not hit by pointers unless asked, so a label on a button does not hide it.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text; '\n' starts a new line.</summary>
    public string Value { get; set; } = "";

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Break lines at word boundaries to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Shrink the letters (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }

    /// <summary>Smallest size that <see cref="BestFit"/> goes down to.</summary>
    public float MinFontSize { get; set; } = 10f;

    /// <summary>Bold letters (the host may only approximate it).</summary>
    public bool Bold { get; set; }

    /// <summary>Sets the text (the name the game's scripts use).</summary>
    public void SetText(string value) => Value = value;

    /// <summary>0, 0.5 or 1: where the lines sit across the rectangle (left, centre, right).</summary>
    public float HorizontalAnchor => (int)Alignment % 3 * 0.5f;

    /// <summary>0, 0.5 or 1: where the block of lines sits up the rectangle (bottom, middle, top).</summary>
    public float VerticalAnchor => 1f - (int)Alignment / 3 * 0.5f;
}
