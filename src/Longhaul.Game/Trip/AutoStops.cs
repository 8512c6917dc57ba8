using Longhaul.Engine;

namespace Longhaul.Game.Trip;

/// <summary>
/// What the autopilot does at the stops it passes, as a player would: it always lets waiting passengers board,
/// refuels when the tank is below half, and at the finish takes the plain fare.
/// </summary>
public static class AutoStops
{
    /// <summary>
    /// An unattended run spends and earns in this run only: the wallet is held in the run layer from its stored
    /// amount, so the player's own money never changes by what the autopilot did.
    /// </summary>
    public static void HoldWallet(Runtime runtime)
    {
        var prefs = runtime.Prefs;
        prefs.OverrideInt(PrefKeys.Currency, prefs.HasKey(PrefKeys.Currency) ? prefs.GetInt(PrefKeys.Currency) : Keuangan.startingCurrency);
    }

    /// <summary>Works the context buttons shown this frame.</summary>
    public static void Serve(GameManager game)
    {
        if (game.Penumpang && game.ButtonBukaPintu is not { ActiveSelf: false })
        {
            game.Runtime.Log.Info("The autopilot lets the passengers board.");
            game.AngkutPenumpang();
        }
        if (game.FuelPump && game.fuelSystem is { } fuel && fuel.current < fuel.kapasitas / 2)
        {
            game.Runtime.Log.Info("The autopilot refuels.");
            game.TombolIsiBBM();
        }
    }

    /// <summary>At the finish: the plain fare, once.</summary>
    public static void TakeFare(GameManager game)
    {
        if (!game.FarePaid)
        {
            var before = Keuangan.currency;
            game.TombolFinishNo();
            game.Runtime.Log.Info($"The autopilot takes the fare of {game.TotalGaji}: the wallet goes from {before} to {Keuangan.currency}.");
        }
    }
}
