using Longhaul.Engine;
using Longhaul.Engine.Storage;

namespace Longhaul.Game;

/// <summary>The twelve cities along the road: numbers 1 to 12 and their number words.</summary>
public static class Cities
{
    /// <summary>Number of cities.</summary>
    public const int Count = 12;

    /// <summary>The number words of cities 1 to 12 (index 0 is city 1).</summary>
    public static readonly IReadOnlyList<string> Words =
        ["Satu", "Dua", "Tiga", "Empat", "Lima", "Enam", "Tujuh", "Delapan", "Sembilan", "Sepuluh", "Sebelas", "Duabelas"];

    /// <summary>The word of city 1, the default origin.</summary>
    public const string DefaultOrigin = "Satu";

    /// <summary>The word of city 2, the default destination.</summary>
    public const string DefaultDestination = "Dua";

    /// <summary>The word of a city number, or the empty string for a number outside 1 … 12.</summary>
    public static string Word(int city) => city is >= 1 and <= Count ? Words[city - 1] : "";

    /// <summary>The number of a city word (exact, case-sensitive), or 0 for a word that names no city.</summary>
    public static int Number(string? word)
    {
        for (var i = 0; i < Words.Count; i++)
        {
            if (Words[i] == word)
            {
                return i + 1;
            }
        }
        return 0;
    }

    /// <summary>The city a stored route word names; a word that names none gives <paramref name="fallback"/> and one warning.</summary>
    public static int FromWord(string key, string word, int fallback, Log? log)
    {
        var city = Number(word);
        if (city > 0)
        {
            return city;
        }
        StoredSetting.Unknown(log, key, word, $"city {fallback} (\"{Word(fallback)}\")");
        return fallback;
    }

    /// <summary>
    /// The city number stored under <paramref name="idKey"/> beside the route word of <paramref name="city"/>: an absent
    /// number stays 0 (no route was chosen on the map, so no fare); a stored number that disagrees with the word or
    /// lies outside 1 … 12 is mended from the word, stored again, and said once.
    /// </summary>
    public static int CheckedNumber(PreferenceStore prefs, string idKey, string wordKey, int city, Log? log)
    {
        if (prefs.KindOf(idKey) is not { } kind)
        {
            return 0;
        }
        var stored = prefs.GetInt(idKey);
        if (kind == PreferenceKind.Int && stored == city)
        {
            return city;
        }
        var shown = kind == PreferenceKind.Int ? stored.ToString(System.Globalization.CultureInfo.InvariantCulture) : "a " + kind.ToString().ToLowerInvariant();
        log?.Warning($"Stored \"{idKey}\" holds {shown}, which does not match \"{wordKey}\" \"{Word(city)}\"; using city {city}.");
        prefs.SetInt(idKey, city);
        return city;
    }
}
