using Longhaul.Engine;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// How a vehicle is seen: its number, the cab's steering wheel (turned with the road wheels), the driver's
/// eye point, the mirror set and the chase-camera distance and height.
/// </summary>
public sealed class VehicleView : Component
{
    /// <summary>The vehicle's number; prefix of its per-vehicle preference keys.</summary>
    public int carID;

    /// <summary>The steering wheel in the cab.</summary>
    public Transform? steeringWheel;

    /// <summary>Cab wheel turn in degrees from full left lock to full right lock.</summary>
    public float degreesOfRotation = 420;

    /// <summary>The driver's eye point.</summary>
    public Transform? driverView;

    /// <summary>The mirror set: the mirror views of the cab.</summary>
    public SceneObject? Spion;

    /// <summary>Chase-camera distance.</summary>
    public float viewDistance = 10;

    /// <summary>Chase-camera height.</summary>
    public float viewHeight = 3.5f;

    /// <summary>The vehicle physics of the same object, taken when enabled.</summary>
    public VehicleController? m_vehicle;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        m_vehicle = GetComponent<VehicleController>();
        // The mirror views stay off until the driver's seat view shows them.
        if (SceneObject.Exists(Spion))
        {
            Spion!.SetActive(false);
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (steeringWheel is null || !Component.Exists(m_vehicle))
        {
            return;
        }
        // Only z turns: the wheel keeps the rake it was modelled with.
        var euler = steeringWheel.LocalEulerAngles;
        steeringWheel.LocalEulerAngles = new System.Numerics.Vector3(euler.X, euler.Y, CabWheelAngle(m_vehicle!.SteerAngle, m_vehicle.MaxSteerAngle));
    }

    /// <summary>Fills the view fields from the named parts of the scene, each only if it exists.</summary>
    public void Generate()
    {
        steeringWheel = Runtime.Objects.Find("Setir")?.Transform ?? steeringWheel;
        Spion = Runtime.Objects.Find("SpionSet") ?? Spion;
        driverView = Runtime.Objects.Find("CameraSopir")?.Transform ?? driverView;
    }

    /// <summary>The cab wheel's z angle for a road-wheel steering angle and the largest one.</summary>
    public float CabWheelAngle(float steerAngle, float maxSteerAngle) =>
        maxSteerAngle > 0 ? degreesOfRotation * -0.5f * (steerAngle / maxSteerAngle) : 0;
}
