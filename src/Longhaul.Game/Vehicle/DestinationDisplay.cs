using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Vehicle;

/// <summary>A bus's destination sign: on a trip it shows where the trip goes; anywhere else the bus is not in service.</summary>
public sealed class DestinationDisplay : Component
{
    /// <summary>What the sign shows when the bus is not on a trip.</summary>
    public const string NotInService = "NOT IN SERVICE";

    /// <summary>The letters of the sign, taken from the same object when not set.</summary>
    public WorldText? display;

    protected override void OnStart()
    {
        display ??= GetComponent<WorldText>();
        if (display is not null)
        {
            display.Value = Destination() ?? NotInService;
        }
    }

    // The destination city's display name, or null when no trip is running or that city has no name stored.
    private string? Destination()
    {
        if (Runtime.Objects.FindWithTag(GameManager.ControllerTag)?.GetComponent<GameManager>() is not { } game)
        {
            return null;
        }
        // The city the trip drives to, which a stored word that names no city does not leave blank.
        var name = Runtime.Prefs.GetString(PrefKeys.Kota(game.DestinationCity));
        return name.Length > 0 ? name : null;
    }
}
