using System.Numerics;
using Longhaul.Engine.Physics;

namespace Longhaul.Engine.Vehicles;

/// <summary>One wheel of a traffic car: where it sits, how far it is steered and whether it touches the ground.</summary>
public sealed class CarWheel
{
    /// <summary>A wheel with its centre at rest in the car object's space.</summary>
    public CarWheel(Vector3 localPosition, float radius = 0.33f)
    {
        RestPosition = localPosition;
        LocalPosition = localPosition;
        Radius = radius;
    }

    /// <summary>Wheel centre in the car object's space, following the suspension.</summary>
    public Vector3 LocalPosition { get; internal set; }

    /// <summary>Wheel centre at rest.</summary>
    public Vector3 RestPosition { get; }

    /// <summary>Wheel radius, metres.</summary>
    public float Radius { get; }

    /// <summary>Steering angle in degrees (positive turns right); written by the car's driver or by <see cref="CarController.Move"/>.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set => steerAngle = float.IsFinite(value) ? Math.Clamp(value, -60, 60) : steerAngle;
    }

    /// <summary>True while the wheel touches something.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Rolled angle in degrees (0 … 360).</summary>
    public float SpinAngle { get; internal set; }

    internal float Compression;
    internal float Resist;
    internal float Lateral;
    private float steerAngle;
}

/// <summary>The wheel colliders of a traffic car. Without wheels of its own it fits four to the car's box collider.</summary>
public sealed class WheelHolder : Component
{
    private readonly List<CarWheel> wheels = new();

    /// <summary>The wheels; front wheels have z &gt; 0.</summary>
    public IReadOnlyList<CarWheel> Wheels
    {
        get
        {
            if (wheels.Count == 0)
            {
                FitToBox();
            }
            return wheels;
        }
    }

    /// <summary>Adds a wheel.</summary>
    public CarWheel AddWheel(Vector3 localPosition, float radius = 0.33f)
    {
        var wheel = new CarWheel(localPosition, radius);
        wheels.Add(wheel);
        return wheel;
    }

    /// <summary>Number of wheels touching the ground.</summary>
    public int GroundedCount
    {
        get
        {
            var n = 0;
            foreach (var w in Wheels)
            {
                n += w.IsGrounded ? 1 : 0;
            }
            return n;
        }
    }

    private void FitToBox()
    {
        var box = GetComponent<BoxCollider>();
        var size = box?.Size ?? new Vector3(1.8f, 1.4f, 4.2f);
        var center = box?.Center ?? new Vector3(0, 0.9f, 0);
        var radius = 0.33f;
        var x = size.X / 2 - 0.2f;
        var z = size.Z / 2 - 0.8f;
        foreach (var (px, pz) in new[] { (-x, z), (x, z), (-x, -z), (x, -z) })
        {
            AddWheel(new Vector3(center.X + px, radius, center.Z + pz), radius);
        }
    }
}

/// <summary>
/// Traffic car physics: a light ray-cast car on the object's <see cref="Rigidbody"/>, driven through
/// <see cref="Move"/> and rolling on the wheels of the object's <see cref="WheelHolder"/>. Cheaper than the
/// player's vehicle: no gearbox, one pass of tyre grip, all-wheel drive.
/// </summary>
public sealed class CarController : Component, IPhysicsStepper
{
    private Rigidbody? body;
    private WheelHolder? holder;
    private float accel, footbrake, handbrake;
    private bool warned;
    private float centerOfMassHeight = 0.55f;

    /// <summary>Drive force at full accelerator, newtons (0: 3.5 m/s² for the body's mass).</summary>
    public float MaxDriveForce;

    /// <summary>Power that limits the drive force at speed, watts (0: 60 kW per tonne).</summary>
    public float MaxPower;

    /// <summary>Top speed, metres per second.</summary>
    public float TopSpeed = 40;

    /// <summary>Brake deceleration at full foot brake, m/s².</summary>
    public float BrakeDeceleration = 8;

    /// <summary>Handbrake deceleration (rear wheels), m/s².</summary>
    public float HandbrakeDeceleration = 4;

    /// <summary>Largest steering angle that <see cref="Move"/> applies to the front wheels, degrees.</summary>
    public float MaxSteerAngle = 25;

    /// <summary>Tyre friction coefficient.</summary>
    public float Grip = 0.9f;

    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionTravel = 0.2f;

    /// <summary>
    /// Height of the centre of mass above the road, metres; 0 or less leaves the body's own centre of mass.
    /// A car's body box is centred near its roof line, but its weight sits low (engine, floor, axles): left at
    /// the box's centre the car would tip over in a hard turn before its tyres slide.
    /// </summary>
    public float CenterOfMassHeight
    {
        get => centerOfMassHeight;
        set
        {
            centerOfMassHeight = float.IsFinite(value) ? value : centerOfMassHeight;
            PlaceCenterOfMass();
        }
    }

    /// <summary>Accelerator value passed to the last <see cref="Move"/>, 0 … 1.</summary>
    public float AccelInput => accel;

    /// <summary>Foot brake passed to the last <see cref="Move"/>, 0 … 1.</summary>
    public float FootbrakeInput => footbrake;

    /// <summary>Handbrake passed to the last <see cref="Move"/>, 0 … 1.</summary>
    public float HandbrakeInput => handbrake;

    /// <summary>Speed along the car's heading, metres per second.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>The car's wheels.</summary>
    public IReadOnlyList<CarWheel> Wheels => (holder ??= GetComponent<WheelHolder>() ?? Owner.AddComponent(new WheelHolder())).Wheels;

    /// <summary>
    /// Drives the car: accelerator (limited to 0 … 1), foot brake 0 … 1 (reverses once stopped), handbrake 0 … 1 and
    /// steering −1 … 1, which sets the front wheels' angle to steering × <see cref="MaxSteerAngle"/>.
    /// </summary>
    public void Move(float accel, float footbrake, float handbrake, float steering)
    {
        if (!float.IsFinite(accel) || !float.IsFinite(footbrake) || !float.IsFinite(handbrake) || !float.IsFinite(steering))
        {
            if (!warned)
            {
                Runtime.Log.Warning($"CarController on '{Name}': ignored a move with a non-finite input ({accel}, {footbrake}, {handbrake}, {steering}).");
                warned = true;
            }
            return;
        }
        warned = false;
        this.accel = Math.Clamp(accel, 0, 1);
        this.footbrake = Math.Clamp(footbrake, 0, 1);
        this.handbrake = Math.Clamp(handbrake, 0, 1);
        var angle = Math.Clamp(steering, -1, 1) * MaxSteerAngle;
        foreach (var w in Wheels)
        {
            if (w.RestPosition.Z > 0)
            {
                w.SteerAngle = angle;
            }
        }
        if (this.accel > 0 && body is { IsSleeping: true })
        {
            body.WakeUp();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        body = GetComponent<Rigidbody>() ?? Owner.AddComponent(new Rigidbody { Mass = 1200 });
        holder = GetComponent<WheelHolder>() ?? Owner.AddComponent(new WheelHolder());
        PlaceCenterOfMass();
        Runtime.Physics.AddStepper(this);
    }

    private void PlaceCenterOfMass()
    {
        if (body is null || centerOfMassHeight <= 0)
        {
            return;
        }
        var box = GetComponent<BoxCollider>();
        var center = box?.Center ?? Vector3.Zero;
        body.CenterOfMass = new Vector3(center.X, centerOfMassHeight, center.Z);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (Runtime.HasPhysics)
        {
            Runtime.Physics.RemoveStepper(this);
        }
    }

    void IPhysicsStepper.PhysicsStep(float dt)
    {
        if (body?.Jitter is not { } b || !Owner.IsLive || body.IsKinematic)
        {
            return;
        }
        if (!b.IsActive && accel == 0)
        {
            return;
        }
        var wheels = Wheels;
        var count = wheels.Count;
        if (count == 0)
        {
            return;
        }
        var world = Runtime.Physics;
        var mass = body.Mass;
        var invMass = 1 / mass;
        var invI = b.Data.InverseInertiaWorld;
        var rot = b.Orientation.V();
        var pos = b.Position.V();
        var v = b.Velocity.V();
        var w = b.AngularVelocity.V();
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var com = body.CenterOfMass;
        var speed = Vector3.Dot(v, fwd);
        CurrentSpeed = speed;

        // Springs tuned from the car's own mass: about 1.6 Hz, damped to 40 % of critical.
        var corner = mass / count;
        var k = corner * 100f;
        var c = 2 * 0.4f * MathF.Sqrt(k * corner);
        var travel = SuspensionTravel;
        var rest = MathF.Min(corner * 9.81f / k, travel * 0.9f);

        var maxDrive = MaxDriveForce > 0 ? MaxDriveForce : 3.5f * mass;
        var power = MaxPower > 0 ? MaxPower : 60f * mass;
        var drive = accel * MathF.Min(maxDrive, power / MathF.Max(MathF.Abs(speed), 1));
        var brakeCmd = 0f;
        if (footbrake > 0)
        {
            if (speed > 0.5f)
            {
                brakeCmd = footbrake;
            }
            else
            {
                drive -= footbrake * maxDrive * 0.5f;
            }
        }
        if (speed > TopSpeed && drive > 0)
        {
            drive = 0;
        }

        var mask = world.CollisionMask(Owner.Layer);
        var rayDir = Vector3.Normalize(Vector3.Transform(new Vector3(0.00071f, -1, 0.00053f), rot));
        var grounded = 0;
        for (var i = 0; i < count; i++)
        {
            var wheel = wheels[i];
            var mount = wheel.RestPosition + new Vector3(0, travel - rest, 0);
            var origin = pos + Vector3.Transform(mount - com, rot);
            var length = travel + wheel.Radius;
            var previous = wheel.IsGrounded ? wheel.Compression : 0;
            wheel.Resist = 0;
            wheel.Lateral = 0;
            if (!world.WheelRay(origin.J(), rayDir.J(), length, mask, body.Body, out var d, out var n, out _))
            {
                wheel.IsGrounded = false;
                wheel.Compression = 0;
                wheel.LocalPosition = mount - new Vector3(0, travel, 0);
                continue;
            }
            grounded++;
            var x = length - d;
            var load = k * x + c * (x - previous) / dt;
            if (x > travel)
            {
                load += k * 10 * (x - travel);
            }
            load = MathF.Max(0, load);
            wheel.IsGrounded = true;
            wheel.Compression = x;
            wheel.LocalPosition = mount - new Vector3(0, d - wheel.Radius, 0);
            var contact = origin + rayDir * d;
            var r = contact - pos;
            VehicleController.Apply(ref v, ref w, invMass, invI, r, up * (load * dt));

            // One pass of tyre impulses per wheel: drive, brake and side grip, limited by friction.
            var normal = n.V();
            var a = wheel.SteerAngle * MathUtil.Deg2Rad;
            var f = Vector3.Transform(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), rot);
            var s = Vector3.Transform(new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)), rot);
            f = Vector3.Normalize(f - normal * Vector3.Dot(normal, f));
            s = Vector3.Normalize(s - normal * Vector3.Dot(normal, s));
            var limit = Grip * load * dt;
            var push = Math.Clamp(drive / count * dt, -limit, limit);
            VehicleController.Apply(ref v, ref w, invMass, invI, r, f * push);
            var vp = v + Vector3.Cross(w, r);
            var resistCap = (brakeCmd * BrakeDeceleration * mass / count + (wheel.RestPosition.Z < 0 ? handbrake * HandbrakeDeceleration * mass / 2 : 0) + 0.012f * load) * dt;
            var resist = Math.Clamp(-Vector3.Dot(vp, f) / VehicleController.EffectiveMass(invMass, invI, r, f), -resistCap, resistCap);
            VehicleController.Apply(ref v, ref w, invMass, invI, r, f * resist);
            vp = v + Vector3.Cross(w, r);
            var along = push + resist;
            var latMax = MathF.Sqrt(MathF.Max(0, limit * limit - along * along));
            var lat = Math.Clamp(-Vector3.Dot(vp, s) / VehicleController.EffectiveMass(invMass, invI, r, s), -latMax, latMax);
            VehicleController.Apply(ref v, ref w, invMass, invI, r, s * lat);
            wheel.SpinAngle = MathUtil.Wrap360(wheel.SpinAngle + Vector3.Dot(vp, f) / wheel.Radius * dt * MathUtil.Rad2Deg);
        }
        if (float.IsFinite(v.X + v.Y + v.Z + w.X + w.Y + w.Z))
        {
            b.Velocity = v.J();
            b.AngularVelocity = w.J();
        }
    }
}
