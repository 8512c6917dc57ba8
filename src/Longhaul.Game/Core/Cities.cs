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
}
