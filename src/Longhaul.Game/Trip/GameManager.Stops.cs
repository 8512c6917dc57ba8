using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Game.Ambience;

namespace Longhaul.Game.Trip;

public sealed partial class GameManager
{
    /// <summary>Price of the paid rescue.</summary>
    public const int RescuePrice = 200;

    /// <summary>The not-enough-money panel.</summary>
    public SceneObject? Shop;

    /// <summary>The context buttons: let passengers board, load cargo, start the ferry, refuel.</summary>
    public SceneObject? ButtonBukaPintu, ButtonPickup, ButtonKapal, ButtonFuel;

    /// <summary>The vehicle's stop detectors.</summary>
    public PenumpangManager? penumpangManager;
    public PickupManager? pickupManager;
    public KapalManager? kapalManager;
    public FuelManager? fuelManager;

    /// <summary>The ferry door's animator.</summary>
    public Animator? animPintu;

    /// <summary>The current stop's object and marker; the load carried before the last cargo pick-up.</summary>
    public SceneObject? Barang, Tanda, Muatan;

    /// <summary>The current ferry's mover.</summary>
    public WaypointMover? waypointMover;

    /// <summary>The current stop's waiting passengers.</summary>
    public SceneObject[] daftarPenumpang = [];

    /// <summary>Copies of the four detector flags.</summary>
    public bool Penumpang, Pickup, KapalMaju, FuelPump;

    /// <summary>True once the fare of this finish has gone into the wallet.</summary>
    public bool FarePaid { get; private set; }

    private bool detectorsTaken;

    /// <summary>
    /// Before a tile unloads: a player vehicle that belongs to it (riding on its ferry) moves back into the driving
    /// scene first, so the tile never takes the vehicle with it.
    /// </summary>
    internal void KeepPlayerOutOf(string tileScene)
    {
        if (SceneObject.Exists(player) && player!.Scene.Name == tileScene)
        {
            Runtime.Scenes.MoveToScene(player, "Play");
        }
    }

    // The context buttons follow the detectors frame by frame; where stops overlap, the later one's objects win
    // (a passenger stop over a cargo point, a ferry over both).
    private void UpdateStops()
    {
        if (!detectorsTaken && SceneObject.Exists(player))
        {
            detectorsTaken = true;
            fuelManager ??= player!.GetComponent<FuelManager>();
            pickupManager ??= player!.GetComponent<PickupManager>();
            penumpangManager ??= player!.GetComponent<PenumpangManager>();
            kapalManager ??= player!.GetComponent<KapalManager>();
        }
        if (fuelManager is not null)
        {
            FuelPump = fuelManager.FuelPump;
            ButtonFuel?.SetActive(FuelPump);
            if (FuelPump)
            {
                Tanda = fuelManager.Tanda;
            }
        }
        if (pickupManager is not null)
        {
            Pickup = pickupManager.Pickup;
            ButtonPickup?.SetActive(Pickup);
            if (Pickup)
            {
                Barang = pickupManager.Barang;
                Tanda = pickupManager.Tanda;
            }
        }
        if (penumpangManager is not null)
        {
            Penumpang = penumpangManager.Penumpang;
            ButtonBukaPintu?.SetActive(Penumpang);
            if (Penumpang)
            {
                Tanda = penumpangManager.Tanda;
                Barang = penumpangManager.Barang;
                daftarPenumpang = penumpangManager.daftarPenumpang;
            }
        }
        if (kapalManager is not null)
        {
            KapalMaju = kapalManager.KapalMaju;
            ButtonKapal?.SetActive(KapalMaju);
            if (KapalMaju)
            {
                Tanda = kapalManager.Tanda;
                Barang = kapalManager.Barang;
                waypointMover = Barang?.GetComponent<WaypointMover>();
            }
        }
    }

    // A used stop's marker goes down out of reach: the vehicle leaves it, its flag falls and its button goes.
    private static void Sink(SceneObject? marker) => marker?.Transform.Translate(new Vector3(0, -10, 0));

    // A job whose stop is gone (its marker or object missing from the tile): one warning naming it, nothing done.
    private bool Missing(SceneObject? obj, string what)
    {
        if (SceneObject.Exists(obj))
        {
            return false;
        }
        Runtime.Log.Warning($"The {what} of this stop is missing; the job is not done.");
        return true;
    }

    /// <summary>The fuel the refuelling price is reckoned against, whatever the vehicle's own tank holds.</summary>
    public const float ReferenceTank = 150;

    /// <summary>Refuels at a fuel station: the tank back to full for the fuel taken, or the shop panel when short.</summary>
    public void TombolIsiBBM()
    {
        if (fuelSystem is null)
        {
            Runtime.Log.Warning("This vehicle has no fuel system; there is nothing to refuel.");
            return;
        }
        // A tank fuller than the reference costs nothing rather than paying the player.
        var need = ReferenceTank - fuelSystem.current;
        var price = Math.Max(0, (int)MathF.Ceiling(need));
        if (need <= Keuangan.currency)
        {
            Sink(Tanda);
            fuelSystem.resetFuel();
            SndPlayer.playClick();
            Keuangan.DeductCurrency(price);
        }
        else
        {
            Shop?.SetActive(true);
        }
        Runtime.Services.Get<Longhaul.Engine.Services.Analytics>()?.LogEvent("tombol_isi_bbm", "isi_bbm", "auto");
    }

    /// <summary>Lets the waiting passengers board: they walk to their seats, the kerb-side door opens.</summary>
    public void AngkutPenumpang()
    {
        if (Missing(Tanda, "marker") || Missing(Barang, "passenger group"))
        {
            return;
        }
        Sink(Tanda);
        foreach (var p in daftarPenumpang)
        {
            if (SceneObject.Exists(p) && p.GetComponent<WaypointMover>() is { } walk)
            {
                walk.Enabled = true;
            }
        }
        if (lajurTraffic != 0)
        {
            rotateKanan = true;
        }
        else
        {
            rotateKiri = true;
        }
        if (penumpangManager?.pickupPoint is { } seat && !Barang!.Transform.IsChildOf(seat.Transform))
        {
            Barang!.Transform.SetParent(seat.Transform);
        }
        SndPlayer.playClick();
    }

    /// <summary>Loads the cargo: the old load goes, the site's cargo rides on the vehicle.</summary>
    public void PickupBarang()
    {
        if (Missing(Tanda, "marker") || Missing(Barang, "cargo") || pickupManager?.pickupPoint is not { } point)
        {
            return;
        }
        if (Barang!.Transform.IsChildOf(point.Transform))
        {
            // Pressed again before the marker went: the cargo is already aboard.
            return;
        }
        Muatan = point.GetChild(0);
        if (Muatan is not null)
        {
            Runtime.Destroy(Muatan);
        }
        Barang.Transform.SetParent(point.Transform);
        Barang.Transform.LocalPosition = Vector3.Zero;
        Barang.Transform.LocalRotation = Quaternion.Identity;
        Sink(Tanda);
    }

    /// <summary>Starts the ferry: the vehicle rides on it to the other landing.</summary>
    public void TombolKapalMaju()
    {
        if (Missing(Tanda, "marker") || Missing(Barang, "ferry") || !SceneObject.Exists(player))
        {
            return;
        }
        if (waypointMover is null)
        {
            Runtime.Log.Warning($"The ferry {Barang!.Name} has no route; it stays at the landing.");
            return;
        }
        Sink(Tanda);
        waypointMover.Enabled = true;
        if (!player!.Transform.IsChildOf(Barang!.Transform))
        {
            player.Transform.SetParent(Barang.Transform);
        }
    }

    /// <summary>Opens the ferry's door.</summary>
    public void TombolPintuKapal()
    {
        Sink(Tanda);
        animPintu?.Play(KapalWalk.Open);
    }

    /// <summary>
    /// The paid rescue: for its price the vehicle goes to the tile's rescue point, at rest. A wallet that cannot pay
    /// shows the shop panel instead and stays as it is.
    /// </summary>
    public void teleportPlayerPay()
    {
        Runtime.Services.Get<Longhaul.Engine.Services.Analytics>()?.LogEvent("tombol_teleport_pay", "teleport_pay", "auto");
        if (GamePrefs.GetInt(PrefKeys.Currency, 0) < RescuePrice)
        {
            Shop?.SetActive(true);
        }
        else if (SceneObject.Exists(player) && Crane is not null)
        {
            Keuangan.DeductCurrency(RescuePrice);
            TeleportToRescue();
        }
        SndPlayer.playClick();
    }

    /// <summary>Puts the vehicle at the tile's rescue point, at rest, back in the driving scene.</summary>
    public void TeleportToRescue()
    {
        if (!SceneObject.Exists(player) || Crane is null)
        {
            return;
        }
        if (player!.Transform.Parent is not null)
        {
            Runtime.Scenes.MoveToScene(player, "Play");
        }
        player.Transform.SetPositionAndRotation(Crane.Position, Crane.Rotation);
        if (player.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    // The fare goes into the wallet once per finish, however often its button is pressed.
    private void PayFare()
    {
        if (!FarePaid)
        {
            FarePaid = true;
            Keuangan.AddCurrency(TotalGaji);
        }
    }
}
