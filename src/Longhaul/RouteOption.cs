using Longhaul.Content.World;
using Longhaul.Engine.Storage;
using Longhaul.Game;

namespace Longhaul;

/// <summary>
/// The route a command line names ("--route O D"): the keys the route map would store, held for this run only, so
/// the player's own stored route never changes.
/// </summary>
public static class RouteOption
{
    /// <summary>Holds the route and the cities' display names in the store's run layer.</summary>
    public static void Apply(PreferenceStore prefs, WorldLayout world, int origin, int destination)
    {
        prefs.OverrideString(PrefKeys.Origin, Cities.Word(origin));
        prefs.OverrideInt(PrefKeys.OriginID, origin);
        prefs.OverrideString(PrefKeys.Destination, Cities.Word(destination));
        prefs.OverrideInt(PrefKeys.DestinationID, destination);
        // The city signs and the route label read the names the map stores.
        foreach (var city in world.Cities)
        {
            prefs.OverrideString(PrefKeys.Kota(city.Number), city.DisplayName);
        }
    }

    /// <summary>A city number of the option, 1 to 12.</summary>
    public static int ParseCity(string value)
    {
        if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= Cities.Count)
        {
            return n;
        }
        throw new ArgumentException($"Option --route needs two city numbers from 1 to {Cities.Count}, not '{value}'.");
    }
}
