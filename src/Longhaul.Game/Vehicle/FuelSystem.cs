using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// The player vehicle's fuel during a trip: burns at a rate chosen by the engine speed, shows the quantity, warns
/// when it runs low, offers help through the low-fuel panel, and takes the controls away when the tank is empty.
/// </summary>
public sealed class FuelSystem : Component
{
    /// <summary>Fuel at or below which the warning is on.</summary>
    public const float LowFuel = 25;

    /// <summary>The player vehicle and its audio component, which reports the engine speed.</summary>
    public SceneObject? player;
    public VehicleAudio? vehicleAudio;

    /// <summary>The driving controls, and the panels for an empty tank, low fuel and the unlimited-fuel offer.</summary>
    public SceneObject? PanelKontrol, PanelFuelEmpty, PanelFuelLimit, PanelFuelUnlimited;

    /// <summary>Two displays of the quantity.</summary>
    public Text? fuelTxt, fuelSisa;

    /// <summary>Fuel icon, red while fuel is low.</summary>
    public Image? fuelIcon;

    /// <summary>The quantity display, the unlimited-mode icon and the offer button.</summary>
    public SceneObject? fuelText, fuelUnlimitedIcon, ButtonFuelUnlimited;

    /// <summary>Fuel left and the tank's capacity, in fuel units.</summary>
    public float current = 150, kapasitas = 150;

    /// <summary>The engine speed value that chooses the burn rate.</summary>
    public float currentRPM;

    /// <summary>The first and the second low-fuel offer have been shown.</summary>
    public bool adsSatu, adsDua;

    /// <summary>Unlimited fuel granted for the rest of the trip.</summary>
    public bool unlimited;

    /// <summary>The warning sound, on this object.</summary>
    public AudioSource? audioSource;

    /// <summary>The low-fuel warning is on.</summary>
    public bool notification;

    private bool emptyHeld;

    /// <summary>Fuel units per second burnt at an engine-speed value.</summary>
    public static float BurnRate(float rpm) => rpm switch
    {
        > 0 and < 2000 => 0.07f,
        > 2000 and < 4000 => 0.15f,
        > 4000 => 0.4f,
        _ => 0,
    };

    /// <summary>Fills the tank.</summary>
    public void resetFuel()
    {
        current = kapasitas;
        Runtime.Log.Info("Fuel Reset");
        SndPlayer.playBeep();
    }

    /// <summary>Unlimited fuel for the rest of the trip; the controls come back.</summary>
    public void freeUnlimitedFuel()
    {
        unlimited = true;
        current = kapasitas;
        SndPlayer.playBeep();
        PanelKontrol?.SetActive(true);
        PanelFuelEmpty?.SetActive(false);
    }

    /// <summary>Shows the unlimited-fuel offer.</summary>
    public void TombolFuelUnlimited()
    {
        PanelFuelUnlimited?.SetActive(true);
        SndPlayer.playBeep();
    }

    /// <summary>Hides the unlimited-fuel offer.</summary>
    public void TombolCancelFuelUnlimited()
    {
        PanelFuelUnlimited?.SetActive(false);
        SndPlayer.playBeep();
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        current = InRange(kapasitas);
        player = Runtime.Objects.FindWithTag("Player");
        vehicleAudio = player?.GetComponent<VehicleAudio>();
        audioSource = GetComponent<AudioSource>();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // A vehicle placed after start-up (a test scene, a respawn) is found as soon as it is there.
        if (!Exists(vehicleAudio))
        {
            player = Runtime.Objects.FindWithTag("Player");
            vehicleAudio = player?.GetComponent<VehicleAudio>();
        }
        // Whatever stored or set the quantity, it is kept between empty and full.
        current = InRange(current);
        if (unlimited)
        {
            fuelText?.SetActive(false);
            fuelUnlimitedIcon?.SetActive(true);
            ButtonFuelUnlimited?.SetActive(false);
        }
        else
        {
            currentRPM = MathF.Abs(2 * (vehicleAudio?.EngineRpm ?? 0));
            current -= Runtime.Clock.FrameTime * BurnRate(currentRPM);
            var shown = Math.Max(0, current).ToString("000", CultureInfo.InvariantCulture);
            SetText(fuelTxt, shown);
            SetText(fuelSisa, shown);
            ButtonFuelUnlimited?.SetActive(true);
        }

        if (current <= LowFuel && !notification)
        {
            audioSource?.Play();
            Runtime.Log.Info("audio play");
            SetColor(fuelIcon, new Color(1, 0, 0, 1));
            BlinkerOfLabel()?.activeBlinker();
            notification = true;
        }
        else if (current > LowFuel && notification)
        {
            audioSource?.Stop();
            SetColor(fuelIcon, new Color(1, 1, 1, 1));
            BlinkerOfLabel()?.disableBlinker();
            Runtime.Log.Info("audio stop");
            notification = false;
        }

        if (current <= 140 && !adsSatu)
        {
            PanelFuelLimit?.SetActive(true);
            SndPlayer.playBeep();
            adsSatu = true;
        }
        if (current <= 20 && !adsDua)
        {
            PanelFuelLimit?.SetActive(true);
            SndPlayer.playBeep();
            adsDua = true;
        }

        if (current <= 0)
        {
            current = 0;
            emptyHeld = true;
            PanelFuelEmpty?.SetActive(true);
            PanelKontrol?.SetActive(false);
            GameInput.ResetAll();
        }

        else if (emptyHeld)
        {
            // Fuel came back (a refill at a station): the controls return and the empty panel goes.
            emptyHeld = false;
            PanelFuelEmpty?.SetActive(false);
            PanelKontrol?.SetActive(true);
        }

        if (Runtime.Input.GetKeyDown(Key.R))
        {
            resetFuel();
        }
    }

    /// <summary>True while the tank is empty and the controls are held at zero.</summary>
    public bool IsEmpty => !unlimited && current <= 0;

    private float InRange(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0, float.IsFinite(kapasitas) ? Math.Max(0, kapasitas) : 0);

    // The blinker is on the label's object or on the display holding it (so that hiding the label does not stop it).
    private Blinker? BlinkerOfLabel() => fuelTxt?.GetComponent<Blinker>() ?? fuelTxt?.Transform.Parent?.Owner.GetComponent<Blinker>();

    private static void SetText(Text? label, string value)
    {
        if (label is not null && label.Value != value)
        {
            label.Value = value;
        }
    }

    private static void SetColor(Image? image, Color color)
    {
        if (image is not null)
        {
            image.Color = color;
        }
    }
}
