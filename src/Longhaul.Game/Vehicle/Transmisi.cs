using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// The gear selector and parking brake of the driving screen: P, R, N and D light their own button and show the
/// pedal set of their direction; P and the parking brake hold the vehicle on its rear axle every frame. With the
/// selector fitted, the brake pedal never engages reverse: reverse comes only from the R set's pedal.
/// </summary>
public sealed class Transmisi : Component
{
    /// <summary>Hold of P and of the parking brake on the rear axle.</summary>
    public const float ParkHold = 0.8f, HandbrakeHold = 1f;

    /// <summary>Highlighted gear, other gears and released handbrake, engaged handbrake.</summary>
    public static readonly Color Highlight = Color.FromBytes(0, 148, 255, 255), Plain = Color.FromBytes(255, 255, 255, 255), Engaged = Color.FromBytes(255, 0, 0, 255);

    /// <summary>The player vehicle and its vehicle physics, found at start.</summary>
    public SceneObject? player;
    public VehicleController? vehicleController;

    /// <summary>Parking indicator icon.</summary>
    public Image? IndParkir;

    /// <summary>P engaged: hold the vehicle with 0.8.</summary>
    public bool RemStatus;

    /// <summary>Parking brake engaged: hold with 1.</summary>
    public bool isHandbrake;

    /// <summary>The gear warning and the parking-brake warning.</summary>
    public SceneObject? warningGear, warningBrake;

    /// <summary>The parking-brake button.</summary>
    public SceneObject? handBrake;

    /// <summary>The gear buttons.</summary>
    public SceneObject? persenelengP, persenelengR, persenelengN, persenelengD;

    /// <summary>Shown for forward (D), reverse (R) and neutral (N and P).</summary>
    public SceneObject? Maju, Mundur, Netral;

    /// <summary>The gear last selected: 'P', 'R', 'N', 'D', or '\0' before any.</summary>
    public char Selected { get; private set; }

    /// <summary>Which way the selected gear drives: 1 for D, −1 for R, 0 otherwise (for analog pedals).</summary>
    public float Direction => Selected switch { 'D' => 1, 'R' => -1, _ => 0 };

    /// <summary>Park.</summary>
    public void buttonP() => Select('P', persenelengP, Netral, park: true, hideWarning: false);

    /// <summary>Reverse.</summary>
    public void buttonR() => Select('R', persenelengR, Mundur, park: false, hideWarning: true);

    /// <summary>Neutral.</summary>
    public void buttonN() => Select('N', persenelengN, Netral, park: false, hideWarning: false);

    /// <summary>Drive.</summary>
    public void buttonD() => Select('D', persenelengD, Maju, park: false, hideWarning: true);

    /// <summary>Parking brake on or off.</summary>
    public void tombolHandbrake()
    {
        isHandbrake = !isHandbrake;
        var color = isHandbrake ? Engaged : Plain;
        Tint(IndParkir, color);
        Tint(handBrake?.GetComponent<Image>(), color);
        if (!isHandbrake)
        {
            warningBrake?.SetActive(false);
        }
        SndPlayer.playClick();
    }

    /// <summary>Warns that the parking brake is on (a pedal pressed against it); hides the warning otherwise.</summary>
    public void tombolWarningHandbrake()
    {
        if (isHandbrake)
        {
            warningBrake?.SetActive(true);
            SndPlayer.playBeep();
        }
        else
        {
            warningBrake?.SetActive(false);
        }
    }

    /// <summary>Warns that no driving gear is selected.</summary>
    public void showWarningGear()
    {
        warningGear?.SetActive(true);
        SndPlayer.playBeep();
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        player = Runtime.Objects.FindWithTag("Player");
        vehicleController = player?.GetComponent<VehicleController>();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!Exists(vehicleController))
        {
            player = Runtime.Objects.FindWithTag("Player");
            vehicleController = player?.GetComponent<VehicleController>();
            if (vehicleController is null)
            {
                return;
            }
        }
        // The driver input writes the handbrake each physics step; the holds go beside it, and the vehicle brakes
        // with the firmer of the two, so neither a released handbrake pedal nor the step order can lift a hold.
        vehicleController!.ReverseOnBrake = false;
        var hold = 0f;
        if (RemStatus)
        {
            hold = ParkHold;
        }
        if (isHandbrake)
        {
            hold = HandbrakeHold;
        }
        vehicleController.HandbrakeHold = hold;
    }

    private void Select(char gear, SceneObject? button, SceneObject? shown, bool park, bool hideWarning)
    {
        Selected = gear;
        foreach (var b in new[] { persenelengP, persenelengR, persenelengN, persenelengD })
        {
            Tint(b?.GetComponent<Image>(), b == button ? Highlight : Plain);
        }
        foreach (var set in new[] { Maju, Mundur, Netral })
        {
            set?.SetActive(set == shown);
        }
        RemStatus = park;
        if (hideWarning)
        {
            warningGear?.SetActive(false);
        }
        SndPlayer.playClick();
    }

    private static void Tint(Image? image, Color color)
    {
        if (image is not null)
        {
            image.Color = color;
        }
    }
}
