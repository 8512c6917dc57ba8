using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.Storage;

namespace Longhaul.Game.FrontEnd;

// The time of day a trip starts at: a choice of the menu, stored in hours under "TimeOfDay".
public sealed partial class MenuManager
{
    /// <summary>The time-of-day choice.</summary>
    public SceneObject? PanelTimeOfDay;

    /// <summary>Shows the time-of-day choice.</summary>
    public void TombolTimeOfDay() => Panels(timeOfDay: true);

    /// <summary>Stores the hour the next trip starts at.</summary>
    public void PilihWaktu(float hours)
    {
        Runtime.Prefs.SetFloat(PrefKeys.TimeOfDay, hours);
        SndPlayer.playClick();
    }

    /// <summary>The stored start hour as the menu's choices name it ("" when none is stored).</summary>
    public static string StoredTimeOfDay(PreferenceStore prefs) =>
        prefs.KindOf(PrefKeys.TimeOfDay) == PreferenceKind.Float ? prefs.GetFloat(PrefKeys.TimeOfDay).ToString(CultureInfo.InvariantCulture) : "";
}
