namespace Longhaul.Engine.UI;

/// <summary>
/// A colour-switching element: shows one of its authored colours, chosen by index, on a graphic (by default the
/// graphic on the same object). With two colours, index 0 is "off" and 1 is "on".
/// </summary>
public sealed class ColorToggle : Component
{
    private int index;

    /// <summary>A colour-switching element with no colours yet.</summary>
    public ColorToggle()
    {
    }

    /// <summary>A two-colour element: <paramref name="off"/> at index 0, <paramref name="on"/> at index 1.</summary>
    public ColorToggle(Color off, Color on) => Colors.AddRange([off, on]);

    /// <summary>The authored colours.</summary>
    public List<Color> Colors { get; } = new();

    /// <summary>The graphic that takes the colour; null for the graphic on the same object.</summary>
    public Graphic? Target { get; set; }

    /// <summary>The index of the colour shown (kept within the list when set).</summary>
    public int Index
    {
        get => index;
        set => SetIndex(value);
    }

    /// <summary>The colour at index 0.</summary>
    public Color OffColor
    {
        get => Colors.Count > 0 ? Colors[0] : Color.White;
        set
        {
            Ensure(1);
            Colors[0] = value;
            Apply();
        }
    }

    /// <summary>The colour at index 1.</summary>
    public Color OnColor
    {
        get => Colors.Count > 1 ? Colors[1] : OffColor;
        set
        {
            Ensure(2);
            Colors[1] = value;
            Apply();
        }
    }

    /// <summary>True when a colour other than the first is shown; setting picks index 1 or 0.</summary>
    public bool IsOn
    {
        get => index > 0;
        set => SetIndex(value ? 1 : 0);
    }

    /// <summary>The colour now shown.</summary>
    public Color Current => Colors.Count == 0 ? Color.White : Colors[Math.Clamp(index, 0, Colors.Count - 1)];

    /// <summary>Shows the colour at an index (clamped to the list).</summary>
    public void SetIndex(int value)
    {
        index = Colors.Count == 0 ? Math.Max(0, value) : Math.Clamp(value, 0, Colors.Count - 1);
        Apply();
    }

    private void Ensure(int count)
    {
        while (Colors.Count < count)
        {
            Colors.Add(Colors.Count > 0 ? Colors[^1] : Color.White);
        }
    }

    private void Apply()
    {
        if (Owner is null || Colors.Count == 0)
        {
            return;
        }
        var g = Target ?? GetComponent<Graphic>();
        if (g is not null)
        {
            g.Color = Current;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Apply();
}
