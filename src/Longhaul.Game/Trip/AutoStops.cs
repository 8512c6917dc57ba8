using Longhaul.Engine;
using Longhaul.Game.Ambience;

namespace Longhaul.Game.Trip;

/// <summary>
/// What the autopilot does at the stops, as a careful player would: a bus lets waiting passengers board, any vehicle
/// refuels once the tank is below <see cref="RefuelBelow"/> of full, a truck loads at the first cargo point it calls
/// at, and at the finish it takes the plain fare. Each stop's button is pressed once.
/// </summary>
public sealed class AutoStops
{
    /// <summary>The share of a full tank below which the pilot turns in at a fuel station on its way.</summary>
    public const float RefuelBelow = 0.6f;

    private SceneObject? served;

    /// <summary>True once a truck has taken a load at a cargo point this trip.</summary>
    public bool Loaded { get; private set; }

    /// <summary>True when the player vehicle is a bus: it has seats for passengers to walk to.</summary>
    public static bool IsBus(GameManager game) => game.player?.GetComponentInChildren<WaypointManager>() is not null;

    /// <summary>
    /// The share of a full tank below which a station across the road is worth crossing the oncoming lane for. The
    /// world has a station in every tile, so what is left at this mark carries any vehicle to the next one whichever
    /// side of the road it stands on.
    /// </summary>
    public const float CrossBelow = 0.5f;

    /// <summary>True when the tank runs low enough to cross the road for fuel.</summary>
    public static bool RunningLow(GameManager game) =>
        game.fuelSystem is { unlimited: false } fuel && fuel.current < fuel.kapasitas * CrossBelow;

    /// <summary>True when the tank is low enough for the pilot to want a fuel station.</summary>
    public static bool WantsFuel(GameManager game) =>
        game.fuelSystem is { unlimited: false } fuel && fuel.current < fuel.kapasitas * RefuelBelow;

    /// <summary>True when the pilot wants what a stop offers.</summary>
    public bool Wants(GameManager game, StopJob job) => job switch
    {
        StopJob.Passengers => IsBus(game),
        StopJob.Fuel => WantsFuel(game),
        _ => !IsBus(game) && !Loaded,
    };

    /// <summary>
    /// An unattended run spends and earns in this run only: the wallet is held in the run layer from its stored
    /// amount, so the player's own money never changes by what the autopilot did.
    /// </summary>
    public static void HoldWallet(Runtime runtime)
    {
        var prefs = runtime.Prefs;
        prefs.OverrideInt(PrefKeys.Currency, prefs.HasKey(PrefKeys.Currency) ? prefs.GetInt(PrefKeys.Currency) : Keuangan.startingCurrency);
    }

    /// <summary>
    /// Works the context buttons shown this frame once the vehicle stands still (<paramref name="speed"/> in m/s). A
    /// used marker sinks at once but its detector lets go only at the next physics step, so the marker last served is
    /// not pressed again meanwhile.
    /// </summary>
    public void Serve(GameManager game, float speed)
    {
        if (MathF.Abs(speed) >= 0.5f || (game.Tanda is { } marker && marker == served))
        {
            return;
        }
        if (game.Penumpang && game.ButtonBukaPintu is not { ActiveSelf: false } && Wants(game, StopJob.Passengers))
        {
            game.Runtime.Log.Info("The autopilot lets the passengers board.");
            Press(game, game.AngkutPenumpang);
        }
        if (game.FuelPump && Wants(game, StopJob.Fuel))
        {
            game.Runtime.Log.Info($"The autopilot refuels with {game.fuelSystem!.current:F0} of {game.fuelSystem.kapasitas:F0} in the tank.");
            Press(game, game.TombolIsiBBM);
        }
        if (game.Pickup && Wants(game, StopJob.Cargo))
        {
            game.Runtime.Log.Info("The autopilot loads the cargo.");
            Press(game, game.PickupBarang);
            Loaded = true;
        }
    }

    private void Press(GameManager game, Action button)
    {
        served = game.Tanda;
        button();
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
