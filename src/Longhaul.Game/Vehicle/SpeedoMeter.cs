using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// The driving screen's gauges: the engine-speed needle (easing a fifth of the way each frame) with its read-out, the
/// road-speed needle, and the gear number. Needles turn about the screen normal.
/// </summary>
public sealed class SpeedoMeter : Component
{
    /// <summary>The player vehicle.</summary>
    public SceneObject? player;

    /// <summary>The two needles.</summary>
    public SceneObject? needleRPM, needleSpeed;

    /// <summary>Engine-speed and gear read-outs.</summary>
    public Text? RPMText, GearText;

    /// <summary>Road speed in km/h, and the speed at the end of the dial.</summary>
    public float currentSpeed, maxSpeed = 250;

    /// <summary>The vehicle physics and vehicle audio components.</summary>
    public VehicleController? vehicleController;
    public VehicleAudio? vehicleAudio;

    /// <summary>Engine speed at the end of the engine dial.</summary>
    public float maxRPM = 10000;

    /// <summary>Engine needle angles (degrees) at zero and at full engine speed.</summary>
    public float startAngle = 520, endAngle = 100;

    /// <summary>The engine speed shown.</summary>
    public float currentRPM;

    /// <summary>Current and previous engine needle angle.</summary>
    public float angle, prevAngle;

    /// <summary>Dial fractions, 0 … 1.</summary>
    public float percent, percentSpeed;

    /// <summary>Speed needle angle.</summary>
    public float anglespeed;

    /// <summary>Speed needle angles (degrees) at zero and at <see cref="maxSpeed"/>.</summary>
    public float startAngleSpeed = 505, endAngleSpeed = 100;

    private int shownGear = int.MinValue;
    private float shownRpm = float.NaN;

    /// <summary>The angle the engine needle heads for at an engine speed.</summary>
    public float TargetAngle(float rpm) => startAngle + Math.Clamp(MathF.Abs(rpm) / maxRPM, 0, 1) * (endAngle - startAngle);

    /// <summary>The speed needle's angle at a road speed in km/h (reversing reads as zero).</summary>
    public float SpeedAngle(float kmh) => startAngleSpeed + Math.Clamp(kmh / maxSpeed, 0, 1) * (endAngleSpeed - startAngleSpeed);

    /// <inheritdoc/>
    protected override void OnStart()
    {
        angle = startAngle;
        Find();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!Exists(vehicleAudio))
        {
            Find();
        }
        var gear = vehicleAudio?.Gear ?? 0;
        if (GearText is not null && gear != shownGear)
        {
            shownGear = gear;
            GearText.Value = gear.ToString(CultureInfo.InvariantCulture);
        }

        var rpm = vehicleAudio?.EngineRpm ?? 0;
        currentRPM = MathF.Abs(rpm);
        percent = Math.Clamp(currentRPM / maxRPM, 0, 1);
        var target = startAngle + percent * (endAngle - startAngle);
        prevAngle = angle;
        angle = target + (angle - target) * 0.8f;
        Turn(needleRPM, angle);
        // The read-out keeps the sign and the fraction; it changes only when the value does.
        if (RPMText is not null && !rpm.Equals(shownRpm))
        {
            shownRpm = rpm;
            RPMText.Value = rpm.ToString(CultureInfo.CurrentCulture);
        }

        currentSpeed = (vehicleController?.Speed ?? 0) * 3.6f;
        percentSpeed = Math.Clamp(currentSpeed / maxSpeed, 0, 1);
        anglespeed = startAngleSpeed + percentSpeed * (endAngleSpeed - startAngleSpeed);
        Turn(needleSpeed, anglespeed);
    }

    private void Find()
    {
        player = Runtime.Objects.FindWithTag("Player");
        vehicleController = player?.GetComponent<VehicleController>();
        vehicleAudio = player?.GetComponent<VehicleAudio>();
    }

    // A needle on the screen turns by its rectangle; one in the world by its transform.
    private static void Turn(SceneObject? needle, float degrees)
    {
        if (needle is null)
        {
            return;
        }
        var turn = new System.Numerics.Vector3(0, 0, degrees);
        if (needle.GetComponent<UiRect>() is { } rect)
        {
            rect.LocalEulerAngles = turn;
        }
        else
        {
            needle.Transform.LocalEulerAngles = turn;
        }
    }
}
