using System.Globalization;

namespace Longhaul.Game;

/// <summary>Amounts of money: sums that stop at the ends of the int range, and how amounts are shown.</summary>
public static class Money
{
    /// <summary>An amount plus a change, held to the int range: a wallet at the largest amount stays there instead of turning negative.</summary>
    public static int Sum(int amount, long change) => (int)Math.Clamp(amount + change, int.MinValue, int.MaxValue);

    /// <summary>The wallet's display ("N0"): 4000 shows as "4,000" in English.</summary>
    public static string Wallet(int amount, IFormatProvider? culture = null) =>
        amount.ToString("N0", culture ?? CultureInfo.CurrentCulture);

    /// <summary>A price ("{0:#,0}").</summary>
    public static string Price(int amount, IFormatProvider? culture = null) =>
        string.Format(culture ?? CultureInfo.CurrentCulture, "{0:#,0}", amount);
}
