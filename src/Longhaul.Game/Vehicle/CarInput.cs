using Longhaul.Engine;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// Hands the player's controls to the vehicle physics once per physics step, smoothing the pedal and
/// button amounts so a tap does not slam the vehicle. The control mode is read every step.
/// </summary>
public class CarInput : Component
{
    /// <summary>Smoothed steering.</summary>
    public float Steer { get; set; }

    /// <summary>Smoothed throttle.</summary>
    public float Accell { get; set; }

    /// <summary>Smoothed brake.</summary>
    public float Brake { get; set; }

    /// <summary>Smoothed handbrake.</summary>
    public float Handbrake { get; set; }

    /// <summary>The vehicle physics of the same object, taken at start.</summary>
    public VehicleController? vehicleController;

    /// <inheritdoc/>
    protected override void OnStart() => vehicleController = GetComponent<VehicleController>();

    /// <inheritdoc/>
    protected override void OnStep()
    {
        GetInput();
        ApplyInput();
    }

    /// <summary>Moves the four values towards what the controls ask for, by the control mode stored under "Setir".</summary>
    public virtual void GetInput()
    {
        var controlMode = Runtime.Prefs.GetString("Setir");
        switch (controlMode)
        {
            case "Tombol":
                Steer = MathUtil.MoveTowards(Steer, GameInput.steerAmount, 0.1f);
                break;
            case "Tilt":
                Steer = MathUtil.MoveTowards(Steer, TiltX(), 0.1f);
                break;
            default:
                Steer = Setir.GetInput();
                break;
        }
        Accell = MathUtil.MoveTowards(Accell, GameInput.accelAmount, 0.05f);
        Brake = MathUtil.MoveTowards(Brake, GameInput.brakeAmount, 0.2f);
        Handbrake = MathUtil.MoveTowards(Handbrake, GameInput.handbrakeAmount, 0.4f);
    }

    /// <summary>Copies the four values into the vehicle physics inputs.</summary>
    public virtual void ApplyInput()
    {
        if (!Component.Exists(vehicleController))
        {
            return;
        }
        vehicleController!.SteerInput = Steer;
        vehicleController.ThrottleInput = Accell;
        vehicleController.BrakeInput = Brake;
        vehicleController.HandbrakeInput = Handbrake;
    }

    // The sensor reports in units of standard gravity; x is the device's tilt to the right.
    private float TiltX() => Runtime.Input.Acceleration.X;
}
