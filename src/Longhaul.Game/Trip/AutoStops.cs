using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Ambience;

namespace Longhaul.Game.Trip;

/// <summary>
/// What the autopilot does at the stops, as a careful player would: a bus lets waiting passengers board until it has
/// taken on as many as it has seats, any vehicle refuels once the tank is below <see cref="RefuelBelow"/> of full or
/// would not carry it safely past the next station, a truck loads at the first cargo point it calls at, and at the
/// finish it takes the plain fare. Each stop's button is pressed once.
/// </summary>
public sealed class AutoStops
{
    /// <summary>The share of a full tank below which the pilot turns in at a fuel station on its way.</summary>
    public const float RefuelBelow = 0.5f;

    private SceneObject? served;

    /// <summary>True once a truck has taken a load at a cargo point this trip.</summary>
    public bool Loaded { get; private set; }

    /// <summary>The seats of a bus, one route each for its passengers to walk to.</summary>
    public const int Seats = 10;

    /// <summary>The passengers a bus has let board this trip.</summary>
    public int Boarded { get; private set; }

    /// <summary>True when the player vehicle is a bus: it has seats for passengers to walk to.</summary>
    public static bool IsBus(GameManager game) => game.player?.GetComponentInChildren<WaypointManager>() is not null;

    /// <summary>True when the tank is low enough for the pilot to want a fuel station.</summary>
    public static bool WantsFuel(GameManager game) =>
        game.fuelSystem is { unlimited: false } fuel && fuel.current < fuel.kapasitas * RefuelBelow;

    /// <summary>
    /// The share of a full tank kept back when judging how far the rest carries the vehicle, and how many times the
    /// way to the next station the rest must cover: a crossing to a station may find no gap, traffic may hold it.
    /// </summary>
    public const float Reserve = 0.1f, Margin = 1.5f;

    /// <summary>
    /// The fuel burnt per metre assumed before the trip shows its own (a tank's worth takes a vehicle about this far),
    /// and the metres of driving that weigh as much as that guess.
    /// </summary>
    public const float GuessedReach = 15000, GuessWeighs = 1000;

    private float burnt, driven;
    private float lastFuel = float.NaN;
    private Vector3 lastPosition;

    /// <summary>True while the pilot is on its way to a fuel station for fuel it would not yet take by the share.</summary>
    public bool FuelCalled { get; set; }

    /// <summary>Keeps count of the fuel burnt and the way driven this trip (once a frame).</summary>
    public void Observe(GameManager game, Vector3 position)
    {
        if (game.fuelSystem is not { } fuel)
        {
            return;
        }
        if (!float.IsNaN(lastFuel))
        {
            // A refill or a jump (a rescue) is no driving.
            burnt += MathF.Max(0, lastFuel - fuel.current);
            var step = Vector3.Distance(position, lastPosition);
            driven += step < 50 ? step : 0;
        }
        lastFuel = fuel.current;
        lastPosition = position;
    }

    /// <summary>How far the tank carries the vehicle before it touches the reserve, metres (infinite when unlimited).</summary>
    public float Range(GameManager game)
    {
        if (game.fuelSystem is not { unlimited: false } fuel)
        {
            return float.PositiveInfinity;
        }
        var perMetre = (burnt + fuel.kapasitas / GuessedReach * GuessWeighs) / (driven + GuessWeighs);
        return MathF.Max(0, fuel.current - fuel.kapasitas * Reserve) / perMetre;
    }

    /// <summary>True when what is left would not carry the vehicle safely <paramref name="metres"/> further.</summary>
    public bool Short(GameManager game, float metres) => Range(game) < metres * Margin;

    /// <summary>True when the pilot wants what a stop offers.</summary>
    public bool Wants(GameManager game, StopJob job) => job switch
    {
        StopJob.Passengers => IsBus(game) && Boarded < Seats,
        StopJob.Fuel => WantsFuel(game) || FuelCalled,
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
            Boarded += game.daftarPenumpang.Length;
            game.Runtime.Log.Info($"The autopilot lets {game.daftarPenumpang.Length} passengers board ({Boarded} aboard; a bus calls at stops until its {Seats} seats are taken).");
            Press(game, game.AngkutPenumpang);
        }
        if (game.FuelPump && Wants(game, StopJob.Fuel))
        {
            game.Runtime.Log.Info($"The autopilot refuels with {game.fuelSystem!.current:F0} of {game.fuelSystem.kapasitas:F0} in the tank.");
            Press(game, game.TombolIsiBBM);
            FuelCalled = false;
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
