using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// The look of the wheels' camber and the air suspension's ride height, stored per vehicle and worn whenever the
/// vehicle is created, in the garage and in the trip. Cosmetic only: the tilt turns the wheel parts about their own z
/// axis and the height moves the body part up or down; the physics never sees either.
/// </summary>
public sealed class VehicleCamber : Component
{
    /// <summary>The vehicle's view settings, taken on creation.</summary>
    public VehicleView? vehicleView;

    /// <summary>The vehicle number, taken from <see cref="vehicleView"/>.</summary>
    public int carID;

    /// <summary>The part raised and lowered.</summary>
    public SceneObject? AirSus;

    /// <summary>The four corner wheel parts that tilt.</summary>
    public SceneObject? WheelFL, WheelFR, WheelRL, WheelRR;

    /// <summary>The stored tilts, in degrees about each wheel part's local z axis.</summary>
    public float CamberFL, CamberFR, CamberRL, CamberRR;

    /// <summary>The stored ride height of <see cref="AirSus"/>.</summary>
    public float AirSusValue;

    /// <summary>Wheels of further axles and the corner whose tilt each copies (0 FL, 1 FR, 2 RL, 3 RR).</summary>
    public List<(SceneObject Wheel, int Corner)> MoreWheels = new();

    /// <inheritdoc />
    protected override void OnCreate()
    {
        vehicleView = GetComponent<VehicleView>();
        carID = vehicleView?.carID ?? carID;
        var prefs = Runtime.Prefs;
        CamberFL = Stored(prefs.GetFloat(PrefKeys.CamberFL(carID)));
        CamberFR = Stored(prefs.GetFloat(PrefKeys.CamberFR(carID)));
        CamberRL = Stored(prefs.GetFloat(PrefKeys.CamberRL(carID)));
        CamberRR = Stored(prefs.GetFloat(PrefKeys.CamberRR(carID)));
        AirSusValue = Stored(prefs.GetFloat(PrefKeys.AirSus(carID)));
        Apply(CamberFL, CamberFR, CamberRL, CamberRR, AirSusValue);
    }

    /// <summary>Shows tilts and a ride height on the parts (the garage's sliders call this live).</summary>
    public void Apply(float fl, float fr, float rl, float rr, float height)
    {
        Tilt(WheelFL, fl);
        Tilt(WheelFR, fr);
        Tilt(WheelRL, rl);
        Tilt(WheelRR, rr);
        foreach (var (wheel, corner) in MoreWheels)
        {
            Tilt(wheel, corner switch { 0 => fl, 1 => fr, 2 => rl, _ => rr });
        }
        if (AirSus is not null)
        {
            AirSus.Transform.LocalPosition = new Vector3(0, height, 0);
        }
    }

    private static void Tilt(SceneObject? wheel, float degrees)
    {
        if (wheel is not null)
        {
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        }
    }

    // A value that is not a number would turn the wheels into nothing; it counts as no setting.
    private static float Stored(float value) => float.IsFinite(value) ? value : 0;
}
