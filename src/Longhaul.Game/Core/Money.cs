using System.Globalization;

namespace Longhaul.Game;

/// <summary>How amounts of money are shown: whole numbers with the current locale's digit grouping.</summary>
public static class Money
{
    /// <summary>The wallet's display ("N0"): 4000 shows as "4,000" in English.</summary>
    public static string Wallet(int amount, IFormatProvider? culture = null) =>
        amount.ToString("N0", culture ?? CultureInfo.CurrentCulture);

    /// <summary>A price ("{0:#,0}").</summary>
    public static string Price(int amount, IFormatProvider? culture = null) =>
        string.Format(culture ?? CultureInfo.CurrentCulture, "{0:#,0}", amount);
}
