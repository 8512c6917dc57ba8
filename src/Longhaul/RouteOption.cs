using Longhaul.Content.World;
using Longhaul.Engine.Storage;
using Longhaul.Game;

namespace Longhaul;

/// <summary>
/// The route a command line names ("--route O D"): the keys the route map would store, for this run only. The
/// player's own stored route and city names are put back when the run ends.
/// </summary>
public sealed class RouteOption : IDisposable
{
    private readonly PreferenceStore prefs;
    private readonly List<(string Key, PreferenceKind? Kind, int Int, string Text)> saved = [];

    private RouteOption(PreferenceStore prefs) => this.prefs = prefs;

    /// <summary>Holds the route and the city names in the store until disposed.</summary>
    public static RouteOption Apply(PreferenceStore prefs, WorldLayout world, int origin, int destination)
    {
        var option = new RouteOption(prefs);
        option.Set(PrefKeys.Origin, Cities.Word(origin));
        option.Set(PrefKeys.OriginID, origin);
        option.Set(PrefKeys.Destination, Cities.Word(destination));
        option.Set(PrefKeys.DestinationID, destination);
        // The city signs and the route label read the names the map stores.
        foreach (var city in world.Cities)
        {
            option.Set(PrefKeys.Kota(city.Number), city.DisplayName);
        }
        return option;
    }

    private void Remember(string key) => saved.Add((key, prefs.KindOf(key), prefs.GetInt(key), prefs.GetString(key)));

    private void Set(string key, string value)
    {
        Remember(key);
        prefs.SetString(key, value);
    }

    private void Set(string key, int value)
    {
        Remember(key);
        prefs.SetInt(key, value);
    }

    /// <summary>Puts back what the store held before.</summary>
    public void Dispose()
    {
        foreach (var (key, kind, number, text) in saved)
        {
            switch (kind)
            {
                case null: prefs.DeleteKey(key); break;
                case PreferenceKind.Int: prefs.SetInt(key, number); break;
                case PreferenceKind.String: prefs.SetString(key, text); break;
                default: break;
            }
        }
        saved.Clear();
        prefs.Flush();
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
