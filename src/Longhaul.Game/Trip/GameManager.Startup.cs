using System.Globalization;
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Trip;

public sealed partial class GameManager
{
    /// <summary>Labels with the origin and destination city names, and the fare.</summary>
    public Text? Origin, Destination, gaji;

    /// <summary>Components taken from the player vehicle before the first frame.</summary>
    public VehicleController? vehicleController;
    public VehicleAudio? vehicleAudio;
    public VehicleDoors? vehicleDoors;
    public VehicleWiper? vehicleWiper;
    public SpawnManager? spawnManager;

    /// <summary>Indicator icon colours: the icon's own, white, and yellow.</summary>
    public Color originalColor, activeColor = new(1, 1, 1, 1), yellowColor = new(1.0f, 0.9215686f, 0.0156863f, 1.0f);

    /// <summary>The left turn-signal icon; its colour at start becomes <see cref="originalColor"/>.</summary>
    public Image? IndRetingKiri;

    /// <summary>The wiper arms and the wiper sound object, copied from the wiper component.</summary>
    public SceneObject? WiperKiri, WiperKanan, SuaraWiper;

    protected override void OnCreate()
    {
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey("Origin"))
        {
            prefs.SetString("Origin", "Satu");
        }
        if (!prefs.HasKey("Destination"))
        {
            prefs.SetString("Destination", "Dua");
        }

        var origin = OriginCity = Cities.FromWord(PrefKeys.Origin, prefs.GetString(PrefKeys.Origin), 1, Runtime.Log);
        SetText(Origin, prefs.GetString(PrefKeys.Kota(origin)));
        Spawnpoint = SpawnOf(origin) ?? Spawnpoint;

        if (Spawnpoint is null)
        {
            Runtime.Log.Error("The trip has no spawn point; no tile is loaded and no vehicle is placed.");
        }
        else
        {
            posisiX = TripRules.TileNumber(Spawnpoint.Transform.Position.X);
            StartSequence(LoadSceneAwal(TripRules.TileScene(posisiX)));
        }

        var destination = DestinationCity = Cities.FromWord(PrefKeys.Destination, prefs.GetString(PrefKeys.Destination), 2, Runtime.Log);
        SetText(Destination, prefs.GetString(PrefKeys.Kota(destination)));
        finishPoint = SpawnOf(destination) ?? finishPoint;

        if (finishObject is not null && finishPoint is not null)
        {
            Runtime.Instantiate(finishObject, finishPoint.Transform.Position, finishPoint.Transform.Rotation, scene: Owner.Scene);
        }

        player = Runtime.Objects.FindWithTag("Player") ?? CreatePlayer(prefs.GetInt("CarID"));

        Runtime.Clock.TargetFrameRate = 60;
        PilihKemudi();
        PilihGraphic();
        PilihTraffic();
    }

    protected override void OnStart()
    {
        var prefs = Runtime.Prefs;
        // The numbers are checked against the words, so the fare is at most 11 × 500.
        TotalGaji = TripRules.Fare(Cities.CheckedNumber(prefs, PrefKeys.OriginID, PrefKeys.Origin, OriginCity, Runtime.Log),
            Cities.CheckedNumber(prefs, PrefKeys.DestinationID, PrefKeys.Destination, DestinationCity, Runtime.Log));
        SetText(gaji, TotalGaji.ToString(CultureInfo.InvariantCulture));
        if (IndRetingKiri is not null)
        {
            originalColor = IndRetingKiri.Color;
        }
        ScreenFadeOut(0.5f);
        StartAdvertising();

        if (player is null)
        {
            return;
        }
        vehicleController = player.GetComponent<VehicleController>();
        vehicleAudio = player.GetComponent<VehicleAudio>();
        vehicleDoors = player.GetComponent<VehicleDoors>();
        vehicleWiper = player.GetComponent<VehicleWiper>();
        spawnManager = player.GetComponent<SpawnManager>();

        if (vehicleWiper is not null)
        {
            WiperKiri = vehicleWiper.WiperKiri;
            WiperKanan = vehicleWiper.WiperKanan;
            SuaraWiper = vehicleWiper.SuaraWiper;
        }
        if (vehicleDoors is not null)
        {
            PintuKiri = vehicleDoors.PintuKiri;
            PintuDouble1 = vehicleDoors.PintuDouble1;
            PintuDouble2 = vehicleDoors.PintuDouble2;
            PintuKanan = vehicleDoors.PintuKanan;
            PintuAtas = vehicleDoors.PintuAtas;
            PintuBawah = vehicleDoors.PintuBawah;
            Rotasi_Pintu_Kiri = PintuKiri?.LocalRotation ?? Quaternion.Identity;
            Rotasi_Pintu_Double1 = PintuDouble1?.LocalRotation ?? Quaternion.Identity;
            Rotasi_Pintu_Double2 = PintuDouble2?.LocalRotation ?? Quaternion.Identity;
            Rotasi_Pintu_Kanan = PintuKanan?.LocalRotation ?? Quaternion.Identity;
            Rotasi_Pintu_Atas = PintuAtas?.LocalRotation ?? Quaternion.Identity;
            Rotasi_Pintu_Bawah = PintuBawah?.LocalRotation ?? Quaternion.Identity;
        }
        TakeCabReferences();
        StartSequence(LampsForTheHour());
    }

    /// <summary>Creates the stored vehicle at the spawn point; a number outside the list falls back to vehicle 0.</summary>
    private SceneObject? CreatePlayer(int carID)
    {
        if (Vehicle.Length == 0)
        {
            Runtime.Log.Error("The trip has no vehicle templates; no player vehicle is created.");
            return null;
        }
        if (carID < 0 || carID >= Vehicle.Length)
        {
            // A hand-edited or older store must not stop the trip from starting.
            Runtime.Log.Warning($"Stored CarID {carID} is not a vehicle (0 to {Vehicle.Length - 1}); starting with vehicle 0.");
            carID = 0;
        }
        var at = Spawnpoint?.Transform;
        return Runtime.Instantiate(Vehicle[carID], at?.Position ?? Vector3.Zero, at?.Rotation ?? Quaternion.Identity, scene: Owner.Scene);
    }

    /// <summary>The origin city of this trip, 1 to 12, from the stored word (a word that names no city gives city 1).</summary>
    public int OriginCity { get; private set; } = 1;

    /// <summary>The destination city of this trip, 1 to 12, from the stored word (a word that names no city gives city 2).</summary>
    public int DestinationCity { get; private set; } = 2;

    /// <summary>Shows the control panel of the stored control mode (a value that is no mode shows the steering wheel).</summary>
    public void PilihKemudi()
    {
        switch (ControlModes.Resolve(Runtime.Prefs.GetString(PrefKeys.Setir), Runtime.Log))
        {
            case ControlModes.Setir:
                KontrolSetir?.SetActive(true);
                KontrolTombol?.SetActive(false);
                break;
            case ControlModes.Tombol:
                KontrolSetir?.SetActive(false);
                KontrolTombol?.SetActive(true);
                break;
            case ControlModes.Tilt:
                KontrolSetir?.SetActive(false);
                KontrolTombol?.SetActive(false);
                break;
        }
    }

    /// <summary>Applies the stored graphics level (a name that is no level leaves the current one).</summary>
    public void PilihGraphic()
    {
        if (GraphicLevels.Resolve(Runtime.Prefs.GetString(PrefKeys.Graphic), Runtime.Device.QualityLevel, Runtime.Log) is { } level)
        {
            Runtime.Device.QualityLevel = level;
        }
    }

    /// <summary>Activates the traffic set-up of the stored density.</summary>
    public void PilihTraffic()
    {
        switch (TrafficDensities.Resolve(Runtime.Prefs.GetString(PrefKeys.Traffic), Runtime.Log))
        {
            case TrafficDensities.Low:
                TrafficLow?.SetActive(true);
                break;
            case TrafficDensities.Medium:
                TrafficMedium?.SetActive(true);
                break;
            case TrafficDensities.High:
                TrafficHight?.SetActive(true);
                break;
        }
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
        {
            label.Value = value;
        }
    }
}
