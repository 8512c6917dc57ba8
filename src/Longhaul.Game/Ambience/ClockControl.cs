using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.Input;
using Longhaul.Engine.Storage;

namespace Longhaul.Game.Ambience;

/// <summary>A time of day in hours chosen for one run (on the command line), taken before the stored one.</summary>
public sealed record TimeOfDayChoice(float Hours);

/// <summary>
/// Starts the day's clock at the time of day the player chose (stored under <see cref="PrefKeys.TimeOfDay"/>), and
/// while <see cref="hurryKey"/> is held lets the clock run fast for a look at the evening or the night.
/// </summary>
public sealed class ClockControl : Component
{
    /// <summary>The cycle whose clock this sets.</summary>
    public DayNightCycle? cycle;

    /// <summary>Held, the clock runs one minute step per frame plus <see cref="hurryMinutes"/>.</summary>
    public Key hurryKey = Key.N;

    /// <summary>Extra minutes added every frame while the hurry key is held.</summary>
    public int hurryMinutes = 1;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (cycle is null || (Runtime.Services.Get<TimeOfDayChoice>()?.Hours ?? StoredHours(Runtime.Prefs, Runtime.Log)) is not { } hours)
        {
            return;
        }
        Set(cycle, hours);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (cycle is null || !Runtime.Input.GetKey(hurryKey))
        {
            return;
        }
        DayNightCycle.addTime(hurryMinutes);
        cycle.RefreshLighting();
    }

    /// <summary>Puts a cycle's clock at a time of day in hours (0 ≤ hours &lt; 24) and shows it at once.</summary>
    public static void Set(DayNightCycle cycle, float hours)
    {
        var hour = (int)MathF.Floor(hours);
        // A clock hour has 30 minute steps, 1..30 while the clock runs.
        var steps = Math.Clamp((int)MathF.Round((hours - hour) * 30f), 1, 30);
        cycle.hour = hour;
        cycle.minute = steps;
        cycle.fixTime();
        cycle._usingSkyboxColors = cycle.Runtime.Render.AmbientFromSky;
        cycle.RefreshLighting();
        // The sun starts where the clock is instead of gliding there from the authored hour.
        cycle.Transform.LocalRotation = MathUtil.FromEuler(cycle._sunRot);
    }

    /// <summary>
    /// The stored time of day in hours within 0 … 24, or null when none is stored. A number outside the day is wrapped
    /// into it and anything that is not a number is ignored, each with a warning.
    /// </summary>
    public static float? StoredHours(PreferenceStore prefs, Log log)
    {
        const string key = PrefKeys.TimeOfDay;
        float hours;
        switch (prefs.KindOf(key))
        {
            case null:
                return null;
            case PreferenceKind.Float:
                hours = prefs.GetFloat(key);
                break;
            case PreferenceKind.Int:
                hours = prefs.GetInt(key);
                break;
            default:
                if (!float.TryParse(prefs.GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out hours))
                {
                    log.Warning($"The stored time of day \"{prefs.GetString(key)}\" is not a number; the day starts at its usual hour.");
                    return null;
                }
                break;
        }
        if (!float.IsFinite(hours))
        {
            log.Warning($"The stored time of day {hours.ToString(CultureInfo.InvariantCulture)} is not a number; the day starts at its usual hour.");
            return null;
        }
        if (hours is < 0 or >= 24)
        {
            var wrapped = hours - 24f * MathF.Floor(hours / 24f);
            log.Warning($"The stored time of day {hours.ToString(CultureInfo.InvariantCulture)} lies outside 0 to 24 hours; it is taken as {wrapped.ToString("0.##", CultureInfo.InvariantCulture)}.");
            return wrapped >= 24f ? 0f : wrapped;
        }
        return hours;
    }
}
