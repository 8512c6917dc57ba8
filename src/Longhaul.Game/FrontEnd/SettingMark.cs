using Longhaul.Engine;
using Longhaul.Engine.UI;

namespace Longhaul.Game.FrontEnd;

/// <summary>On a setting's choice button: lights the button while the stored value is the one it stands for.</summary>
public sealed class SettingMark : Component
{
    /// <summary>The preference key the choice writes.</summary>
    public string key = "";

    /// <summary>The value this button stores.</summary>
    public string value = "";

    /// <summary>Turns a stored value into the one it means (an empty value means the default; null when it means none of the buttons).</summary>
    public Func<string, string?> resolve = s => s;

    /// <summary>Reads the stored value as text, for a setting not stored as a string; null reads the string under <see cref="key"/>.</summary>
    public Func<Runtime, string>? read;

    /// <summary>The button's background, and its colours when chosen and when not.</summary>
    public Image? background;
    public Color chosen, other;

    protected override void OnUpdate()
    {
        if (background is not null)
        {
            background.Color = resolve(read?.Invoke(Runtime) ?? Runtime.Prefs.GetString(key)) == value ? chosen : other;
        }
    }
}
