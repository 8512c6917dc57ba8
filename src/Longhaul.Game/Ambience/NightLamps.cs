using Longhaul.Engine;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Ambience;

/// <summary>
/// When the vehicle's main lamps belong on: from dusk, as the sun sinks, until it is up again. The autopilot keeps
/// them so, the way a driver switches on at dusk.
/// </summary>
public static class NightLamps
{
    /// <summary>Sun intensity below which it is dark enough for the lamps (the street lamps come on a little earlier).</summary>
    public const float DuskIntensity = 0.3f;

    /// <summary>True when the sun is low enough for the main lamps.</summary>
    public static bool Wanted(Runtime runtime) => (runtime.Render.Sun?.Intensity ?? 1f) < DuskIntensity;

    /// <summary>Switches the trip's main lamps on at dusk and off in daylight, with the cab's own switch.</summary>
    public static void Keep(GameManager game)
    {
        if (Wanted(game.Runtime) != game.isShowing)
        {
            game.TombolLampuUtama();
        }
    }
}
