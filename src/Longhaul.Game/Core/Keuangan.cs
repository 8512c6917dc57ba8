namespace Longhaul.Game;

/// <summary>The wallet: the player's money, one amount for the whole process, kept under "Currency".</summary>
public static class Keuangan
{
    /// <summary>Money of a new or reset player.</summary>
    public static int startingCurrency = 4000;

    /// <summary>The money in memory; 0 until first loaded.</summary>
    public static int currency;

    /// <summary>Loads the amount; an absent "Currency" starts the wallet at <see cref="startingCurrency"/> and stores it.</summary>
    public static void LoadCurrency()
    {
        if (!GamePrefs.HasKey(PrefKeys.Currency))
        {
            currency = startingCurrency;
            SaveCurrency();
        }
        else
        {
            currency = GamePrefs.GetInt(PrefKeys.Currency, currency);
        }
    }

    /// <summary>Stores the amount in memory.</summary>
    public static void SaveCurrency() => GamePrefs.SetInt(PrefKeys.Currency, currency);

    /// <summary>Adds to the stored amount, stopping at the largest and smallest amounts rather than wrapping (re-read first, so an amount stored directly by another part is kept).</summary>
    public static void AddCurrency(int amount)
    {
        currency = GamePrefs.GetInt(PrefKeys.Currency, currency);
        currency = Money.Sum(currency, amount);
        SaveCurrency();
    }

    /// <summary>Takes from the amount in memory; callers check affordability first, this never refuses.</summary>
    public static void DeductCurrency(int amount)
    {
        currency = Money.Sum(currency, -(long)amount);
        SaveCurrency();
    }

    /// <summary>Deletes every preference and starts the wallet again at <see cref="startingCurrency"/>.</summary>
    public static void ClearData()
    {
        GamePrefs.DeleteAll();
        currency = startingCurrency;
        SaveCurrency();
        GamePrefs.Log?.Info("Uang Di reset");
    }
}
