using System.Numerics;

namespace Longhaul.Engine.Vehicles;

/// <summary>One point of an engine's torque curve: engine speed and the share of peak torque there.</summary>
public readonly record struct TorquePoint(float Rpm, float Share);

/// <summary>
/// Handling data of one vehicle model (catalogue data, not live state). Geometry is relative to the vehicle
/// object's origin, which stands on the road midway between the axles when the vehicle is at rest.
/// The torque curve gives the shape; <see cref="PowerKw"/> scales it, so a catalogue can state power alone.
/// </summary>
public sealed record VehicleHandling
{
    /// <summary>Name of the class, for logs and reports.</summary>
    public string Name { get; init; } = "Vehicle";

    /// <summary>Mass in kilograms, load included.</summary>
    public float Mass { get; init; } = 12000;

    /// <summary>Rated engine power in kilowatts.</summary>
    public float PowerKw { get; init; } = 220;

    /// <summary>Torque curve shape: engine speed against the share (0 … 1) of peak torque, in rising engine speed.</summary>
    public IReadOnlyList<TorquePoint> TorqueCurve { get; init; } = DieselCurve(600, 1000, 1600, 2300);

    /// <summary>Engine speed at idle.</summary>
    public float IdleRpm { get; init; } = 600;

    /// <summary>Engine speed at which the governor cuts fuel.</summary>
    public float MaxRpm { get; init; } = 2300;

    /// <summary>The gearbox shifts up above this engine speed.</summary>
    public float UpshiftRpm { get; init; } = 2100;

    /// <summary>The gearbox shifts down below this engine speed.</summary>
    public float DownshiftRpm { get; init; } = 1000;

    /// <summary>Engine speed the clutch or torque converter holds while the vehicle pulls away at full throttle.</summary>
    public float LaunchRpm { get; init; } = 1300;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public IReadOnlyList<float> GearRatios { get; init; } = [3.36f, 1.91f, 1.42f, 1.0f, 0.72f, 0.62f];

    /// <summary>Reverse gear ratio.</summary>
    public float ReverseRatio { get; init; } = 4.0f;

    /// <summary>Final drive (axle) ratio.</summary>
    public float FinalDrive { get; init; } = 5.74f;

    /// <summary>Share of engine torque that reaches the driven wheels.</summary>
    public float DrivelineEfficiency { get; init; } = 0.9f;

    /// <summary>Seconds without drive while a gear changes.</summary>
    public float ShiftTime { get; init; } = 0.15f;

    /// <summary>Speed limiter in km/h; 0 for none.</summary>
    public float SpeedLimitKmh { get; init; }

    /// <summary>Engine braking torque at the governed speed, as a share of peak torque.</summary>
    public float EngineBrakeShare { get; init; } = 0.15f;

    /// <summary>Distance between the axles in metres.</summary>
    public float Wheelbase { get; init; } = 5.9f;

    /// <summary>Distance between the left and right wheels in metres.</summary>
    public float Track { get; init; } = 2.1f;

    /// <summary>Wheel radius in metres.</summary>
    public float WheelRadius { get; init; } = 0.48f;

    /// <summary>Largest steering angle of the front axle (the angle of an imaginary middle wheel), degrees.</summary>
    public float MaxSteerAngle { get; init; } = 38;

    /// <summary>Lateral acceleration (m/s²) the steering lock is limited to as speed rises; 0 for no limit.</summary>
    public float SteerLimitLateralAccel { get; init; } = 4;

    /// <summary>Height of the centre of mass above the road at rest, metres.</summary>
    public float CenterOfMassHeight { get; init; } = 1.2f;

    /// <summary>Centre of mass ahead of the wheelbase's middle (negative: towards the rear axle), metres.</summary>
    public float CenterOfMassForward { get; init; } = -0.6f;

    /// <summary>Suspension travel from full extension to the bump stop, metres.</summary>
    public float SuspensionTravel { get; init; } = 0.3f;

    /// <summary>Spring rate per wheel, newtons per metre.</summary>
    public float SuspensionStiffness { get; init; } = 250_000;

    /// <summary>Damper rate per wheel, newton-seconds per metre.</summary>
    public float SuspensionDamping { get; init; } = 18_000;

    /// <summary>Anti-roll bar rate per axle: force per metre of difference between the two sides' compression.</summary>
    public float AntiRollStiffness { get; init; } = 150_000;

    /// <summary>Tyre friction coefficient on dry road.</summary>
    public float TyreGrip { get; init; } = 0.85f;

    /// <summary>Service brake capacity as a deceleration, m/s².</summary>
    public float BrakeDeceleration { get; init; } = 6.5f;

    /// <summary>Handbrake (rear axle) capacity as a deceleration, m/s².</summary>
    public float HandbrakeDeceleration { get; init; } = 3.0f;

    /// <summary>Rolling resistance coefficient.</summary>
    public float RollingResistance { get; init; } = 0.008f;

    /// <summary>Drag coefficient times frontal area, m².</summary>
    public float DragArea { get; init; } = 5.5f;

    /// <summary>Size of the body's collision box, metres.</summary>
    public Vector3 BodySize { get; init; } = new(2.55f, 2.9f, 12f);

    /// <summary>Gap between road and the bottom of the body box at rest, metres.</summary>
    public float BodyClearance { get; init; } = 0.3f;

    /// <summary>Peak torque in newton-metres that makes the curve's best power equal <see cref="PowerKw"/>.</summary>
    public float PeakTorqueNm
    {
        get
        {
            var best = 0f;
            foreach (var p in TorqueCurve)
            {
                best = MathF.Max(best, p.Share * p.Rpm * MathF.PI / 30f);
            }
            return best > 0 ? PowerKw * 1000f / best : 0;
        }
    }

    /// <summary>Engine torque in newton-metres at full throttle and the given engine speed.</summary>
    public float TorqueAt(float rpm)
    {
        var curve = TorqueCurve;
        if (curve.Count == 0)
        {
            return 0;
        }
        float share;
        if (rpm <= curve[0].Rpm)
        {
            share = curve[0].Share;
        }
        else if (rpm >= curve[^1].Rpm)
        {
            share = curve[^1].Share;
        }
        else
        {
            var i = 1;
            while (curve[i].Rpm < rpm)
            {
                i++;
            }
            var a = curve[i - 1];
            var b = curve[i];
            share = a.Share + (b.Share - a.Share) * (rpm - a.Rpm) / (b.Rpm - a.Rpm);
        }
        return share * PeakTorqueNm;
    }

    /// <summary>The usual diesel shape: flat peak torque between two speeds, falling to 70 % at the governed speed.</summary>
    public static TorquePoint[] DieselCurve(float idle, float peakFrom, float peakTo, float max) =>
    [
        new(idle, 0.55f),
        new(peakFrom, 1f),
        new(peakTo, 1f),
        new(peakTo + (max - peakTo) * 0.55f, 0.85f),
        new(max, 0.7f),
    ];

    /// <summary>Twelve-metre city bus with passengers aboard: 12 t, 220 kW, six-speed automatic.</summary>
    public static VehicleHandling CityBus { get; } = new() { Name = "City bus", SpeedLimitKmh = 100 };

    /// <summary>High-deck coach: 14 t, 300 kW, eight-speed automated gearbox.</summary>
    public static VehicleHandling Coach { get; } = new()
    {
        Name = "Coach",
        Mass = 14000,
        PowerKw = 300,
        TorqueCurve = DieselCurve(600, 1000, 1400, 2300),
        MaxRpm = 2300,
        UpshiftRpm = 2000,
        DownshiftRpm = 1050,
        LaunchRpm = 1200,
        GearRatios = [5.0f, 3.5f, 2.5f, 1.8f, 1.35f, 1.0f, 0.85f, 0.74f],
        ReverseRatio = 5.0f,
        FinalDrive = 3.4f,
        ShiftTime = 0.4f,
        SpeedLimitKmh = 110,
        Wheelbase = 6.1f,
        Track = 2.1f,
        WheelRadius = 0.5f,
        MaxSteerAngle = 36,
        CenterOfMassHeight = 1.4f,
        CenterOfMassForward = -0.5f,
        SuspensionStiffness = 280_000,
        SuspensionDamping = 20_000,
        AntiRollStiffness = 200_000,
        DragArea = 4.5f,
        BodySize = new(2.55f, 3.6f, 12.5f),
        BodyClearance = 0.35f,
    };

    /// <summary>Light truck (3.5 t van chassis): 110 kW, six-speed.</summary>
    public static VehicleHandling LightTruck { get; } = new()
    {
        Name = "Light truck",
        Mass = 3500,
        PowerKw = 110,
        TorqueCurve = [new(750, 0.55f), new(1400, 1f), new(2800, 1f), new(3500, 0.8f), new(3800, 0.65f)],
        IdleRpm = 750,
        MaxRpm = 3800,
        UpshiftRpm = 3400,
        DownshiftRpm = 1400,
        LaunchRpm = 1600,
        GearRatios = [5.0f, 2.6f, 1.52f, 1.0f, 0.79f, 0.64f],
        ReverseRatio = 4.5f,
        FinalDrive = 3.9f,
        ShiftTime = 0.3f,
        Wheelbase = 3.66f,
        Track = 1.72f,
        WheelRadius = 0.36f,
        MaxSteerAngle = 38,
        SteerLimitLateralAccel = 6,
        CenterOfMassHeight = 0.9f,
        CenterOfMassForward = -0.2f,
        SuspensionTravel = 0.2f,
        SuspensionStiffness = 60_000,
        SuspensionDamping = 5_000,
        AntiRollStiffness = 40_000,
        TyreGrip = 0.9f,
        BrakeDeceleration = 7.5f,
        HandbrakeDeceleration = 3.5f,
        RollingResistance = 0.009f,
        DragArea = 2.1f,
        BodySize = new(2.0f, 2.5f, 6.0f),
        BodyClearance = 0.2f,
    };

    /// <summary>Heavy rigid truck, laden: 18 t, 330 kW, twelve-speed automated gearbox.</summary>
    public static VehicleHandling HeavyTruck { get; } = new()
    {
        Name = "Heavy truck",
        Mass = 18000,
        PowerKw = 330,
        TorqueCurve = DieselCurve(600, 1000, 1400, 2100),
        MaxRpm = 2100,
        UpshiftRpm = 1800,
        DownshiftRpm = 1000,
        LaunchRpm = 1100,
        GearRatios = [14.93f, 11.64f, 9.02f, 7.04f, 5.64f, 4.4f, 3.39f, 2.64f, 2.05f, 1.6f, 1.28f, 1.0f],
        ReverseRatio = 13.0f,
        FinalDrive = 2.85f,
        ShiftTime = 0.5f,
        SpeedLimitKmh = 90,
        Wheelbase = 5.0f,
        Track = 2.05f,
        WheelRadius = 0.52f,
        MaxSteerAngle = 36,
        SteerLimitLateralAccel = 3.5f,
        CenterOfMassHeight = 1.5f,
        CenterOfMassForward = -0.75f,
        SuspensionTravel = 0.25f,
        SuspensionStiffness = 350_000,
        SuspensionDamping = 30_000,
        AntiRollStiffness = 300_000,
        TyreGrip = 0.8f,
        BrakeDeceleration = 6.0f,
        RollingResistance = 0.007f,
        DragArea = 6.5f,
        BodySize = new(2.55f, 3.8f, 10f),
        BodyClearance = 0.35f,
    };

    /// <summary>The four presets.</summary>
    public static IReadOnlyList<VehicleHandling> Presets { get; } = [CityBus, Coach, LightTruck, HeavyTruck];
}
