using System.Numerics;

namespace Longhaul.Engine.Render;

/// <summary>Where the lines of a <see cref="WorldText"/> sit across its object's origin.</summary>
public enum WorldTextAlignment
{
    /// <summary>The text box starts at the origin and runs along +x; lines are flush left.</summary>
    Left,

    /// <summary>The text box is centred on the origin; each line is centred.</summary>
    Center,

    /// <summary>The text box ends at the origin; lines are flush right.</summary>
    Right,
}

/// <summary>
/// A few lines of lettering standing in the world: the name on a city sign, a label over a stop. The text lies in its
/// object's local x–y plane, reading along +x with its lines stacked down −y, and is one-sided: its readable face looks
/// along the object's −z, so it is read by someone looking along the object's forward (+z), like a
/// <see cref="Meshes.Quad"/>. From behind nothing is drawn; a board readable from both sides carries two texts, the
/// second turned half round. The box is centred on the origin vertically and placed across it by
/// <see cref="Alignment"/>. Sizes come from a measure the host supplies (<see cref="RenderSettings.TextMeasure"/>, the
/// font it draws with); headless, from <see cref="EstimateWidth"/>.
/// </summary>
public sealed class WorldText : Component
{
    private string value = "";
    private float lineHeight = 1f;
    private float lineSpacing = 1f;

    // Line widths for a line height of 1, kept until the text or the measure changes.
    private string[] lines = [""];
    private float[] unitWidths = [0f];
    private string? laidOutFor;
    private Func<string, float>? laidOutWith;
    private float widestUnit;

    /// <summary>The text; '\n' starts a new line. Null is taken as empty.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Sets the text (the name the game's scripts use).</summary>
    public void SetText(string text) => Value = text;

    /// <summary>Colour of the letters.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line of letters, in metres (accents and descenders included). Nothing is drawn at 0.</summary>
    public float LineHeight
    {
        get => lineHeight;
        set => lineHeight = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Distance from one line's top to the next one's, as a multiple of <see cref="LineHeight"/>.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>
    /// Widest the letters' block may be, in metres: a longer text is drawn with lower lines so that it fits (a long
    /// city name on a board of a fixed size). 0 (the default) sets no limit.
    /// </summary>
    public float MaxWidth { get; set; }

    /// <summary>The line height drawn: <see cref="LineHeight"/>, or less where <see cref="MaxWidth"/> asks.</summary>
    public float DrawnLineHeight
    {
        get
        {
            Layout();
            return MaxWidth > 0f && widestUnit * lineHeight > MaxWidth ? MaxWidth / widestUnit : lineHeight;
        }
    }

    /// <summary>Where the box and its lines sit across the origin.</summary>
    public WorldTextAlignment Alignment { get; set; } = WorldTextAlignment.Center;

    /// <summary>Colour filling the box behind the letters; fully transparent (the default) for none.</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;

    /// <summary>Margin around the letters on every side, in metres; the background fills it.</summary>
    public float Padding { get; set; }

    /// <summary>
    /// False (the default): the letters show in their own colours by day and night, fading into fog like everything
    /// else, which keeps a sign readable in the shade. True: lit by the sun and lamps like paint.
    /// </summary>
    public bool Lit { get; set; }

    /// <summary>True when a background is set.</summary>
    public bool HasBackground => BackgroundColor.A > 0f;

    /// <summary>True when there is something to draw: letters, or a background.</summary>
    public bool IsVisible => lineHeight > 0f && (HasBackground || !string.IsNullOrWhiteSpace(value));

    /// <summary>The lines of the text ("\r\n" counts as one break).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout();
            return lines;
        }
    }

    /// <summary>Width of one line in metres.</summary>
    public float LineWidth(int index)
    {
        return unitWidths[index] * DrawnLineHeight;
    }

    /// <summary>Size of the letters' block in metres (without padding): the widest line by the lines' height.</summary>
    public Vector2 TextSize
    {
        get
        {
            var h = DrawnLineHeight;
            return new Vector2(widestUnit * h, lines.Length == 0 ? 0f : h * (1f + (lines.Length - 1) * lineSpacing));
        }
    }

    /// <summary>The box that is drawn (letters and padding), in the object's local x–y plane, in metres.</summary>
    public Rect LocalRect
    {
        get
        {
            var text = TextSize;
            var pad = MathF.Max(0f, Padding);
            var w = text.X + 2 * pad;
            var h = text.Y + 2 * pad;
            var x = Alignment switch
            {
                WorldTextAlignment.Left => 0f,
                WorldTextAlignment.Right => -w,
                _ => -w * 0.5f,
            };
            return new Rect(x, -h * 0.5f, w, h);
        }
    }

    /// <summary>Top-left corner of line <paramref name="index"/> in the object's local x–y plane, in metres.</summary>
    public Vector2 LineOrigin(int index)
    {
        var box = LocalRect;
        var pad = MathF.Max(0f, Padding);
        var free = TextSize.X - LineWidth(index);
        var shift = Alignment switch
        {
            WorldTextAlignment.Left => 0f,
            WorldTextAlignment.Right => free,
            _ => free * 0.5f,
        };
        return new Vector2(box.X + pad + shift, box.YMax - pad - index * lineSpacing * DrawnLineHeight);
    }

    /// <summary>Local placement of the drawn box: a unit quad (centred, facing −z) scaled and moved onto it.</summary>
    public Matrix4x4 BoxMatrix
    {
        get
        {
            var box = LocalRect;
            var c = box.Center;
            return Matrix4x4.CreateScale(box.Width, box.Height, 1f) * Matrix4x4.CreateTranslation(c.X, c.Y, 0f);
        }
    }

    /// <summary>The axis-aligned box around the drawn box in world space.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var box = LocalRect;
            var local = new Bounds(new Vector3(box.Center, 0f), new Vector3(box.Width * 0.5f, box.Height * 0.5f, 0f));
            return local.Transform(Transform.LocalToWorld);
        }
    }

    /// <summary>
    /// A font-free guess at a line's width for a line height of 1, close to a plain sans-serif typeface: narrow
    /// letters and spaces count less, capitals and m/w more.
    /// </summary>
    public static float EstimateWidth(string line)
    {
        var w = 0f;
        foreach (var ch in line)
        {
            w += ch switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.28f,
                'f' or 't' or 'r' or '(' or ')' or '-' => 0.38f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                _ when char.IsUpper(ch) => 0.68f,
                _ when char.IsDigit(ch) => 0.64f,
                _ => 0.56f,
            };
        }
        return w;
    }

    private void Layout()
    {
        var measure = Owner?.Runtime.Render.TextMeasure;
        if (ReferenceEquals(laidOutFor, value) && ReferenceEquals(laidOutWith, measure))
        {
            return;
        }
        laidOutFor = value;
        laidOutWith = measure;
        lines = value.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        unitWidths = new float[lines.Length];
        widestUnit = 0f;
        for (var i = 0; i < lines.Length; i++)
        {
            var w = lines[i].Length == 0 ? 0f : measure?.Invoke(lines[i]) ?? EstimateWidth(lines[i]);
            unitWidths[i] = float.IsFinite(w) ? MathF.Max(0f, w) : 0f;
            widestUnit = MathF.Max(widestUnit, unitWidths[i]);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Render.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Runtime.Render.Remove(this);
}
