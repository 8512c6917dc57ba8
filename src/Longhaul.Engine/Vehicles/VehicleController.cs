using System.Numerics;
using Jitter2.LinearMath;
using Longhaul.Engine.Physics;

namespace Longhaul.Engine.Vehicles;

/// <summary>One wheel of a vehicle, as the physics last saw it; renderers place and turn wheel meshes from it.</summary>
public sealed class VehicleWheel
{
    internal VehicleWheel(string name, Vector3 mount, bool front, bool left)
    {
        Name = name;
        Mount = mount;
        IsFront = front;
        IsLeft = left;
        LocalPosition = mount;
    }

    /// <summary>"FrontLeft", "FrontRight", "RearLeft" or "RearRight".</summary>
    public string Name { get; }

    /// <summary>True on the steered front axle.</summary>
    public bool IsFront { get; }

    /// <summary>True on the left side (negative x).</summary>
    public bool IsLeft { get; }

    /// <summary>Wheel centre in the vehicle object's space, following the suspension.</summary>
    public Vector3 LocalPosition { get; internal set; }

    /// <summary>Steering angle of this wheel in degrees (positive turns right); the inner wheel turns more.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Rolled angle in degrees (0 … 360).</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>True while the wheel touches something.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Suspension compression in metres (0 at full extension).</summary>
    public float Compression { get; internal set; }

    /// <summary>Load on the tyre in newtons.</summary>
    public float Load { get; internal set; }

    /// <summary>World point of contact (valid while grounded).</summary>
    public Vector3 ContactPoint { get; internal set; }

    /// <summary>The collider under the wheel, or null.</summary>
    public Collider? Ground { get; internal set; }

    /// <summary>True while the tyre slides (grip used up).</summary>
    public bool IsSliding { get; internal set; }

    internal Vector3 Mount;
    internal float Resist;
    internal float Lateral;
}

/// <summary>
/// Player vehicle physics: a ray-cast suspension vehicle on the object's <see cref="Rigidbody"/>, driven by four
/// inputs (steering −1 … 1; throttle 0 … 1, negative drives backwards; brake 0 … 1; handbrake 0 … 1 on the rear axle).
/// An engine with a torque curve drives the rear axle through an automatic gearbox; holding the brake at a standstill
/// engages reverse (unless <see cref="ReverseOnBrake"/> is off), and the brake pedal then drives backwards while the throttle brakes, until the throttle takes it
/// forward again. Handling comes from <see cref="VehicleHandling"/>.
/// </summary>
public sealed class VehicleController : Component, IPhysicsStepper
{
    private const float ReverseDelay = 0.5f;
    private const int FrictionIterations = 4;

    private VehicleHandling handling = VehicleHandling.CityBus;
    private readonly VehicleWheel[] wheels = new VehicleWheel[4];
    private Rigidbody? body;
    private float steer, throttle, brake, handbrake, hold;
    private int badInputs;
    private int gear = 1;
    private bool reverse;
    private float standTimer;
    private float shiftTimer;
    private float engineRpm;
    private IgnoreSet? own;

    /// <summary>Handling data; setting it re-shapes the vehicle.</summary>
    public VehicleHandling Handling
    {
        get => handling;
        set
        {
            handling = value ?? VehicleHandling.CityBus;
            if (body is not null)
            {
                Configure();
            }
        }
    }

    /// <summary>Steering input, −1 (full left) … 1 (full right).</summary>
    public float SteerInput
    {
        get => steer;
        set => steer = Input(value, steer, 0, -1, 1, "steering");
    }

    /// <summary>Throttle input, 0 … 1; negative values drive backwards.</summary>
    public float ThrottleInput
    {
        get => throttle;
        set => throttle = Input(value, throttle, 1, -1, 1, "throttle");
    }

    /// <summary>Service brake input, 0 … 1.</summary>
    public float BrakeInput
    {
        get => brake;
        set => brake = Input(value, brake, 2, 0, 1, "brake");
    }

    /// <summary>Handbrake input, 0 … 1 (rear axle).</summary>
    public float HandbrakeInput
    {
        get => handbrake;
        set => handbrake = Input(value, handbrake, 3, 0, 1, "handbrake");
    }

    /// <summary>
    /// A parking hold on the rear axle, 0 … 1, set by a gear selector or parking brake. The rear axle brakes with the
    /// larger of this and <see cref="HandbrakeInput"/>: the driver's handbrake can add to a hold but never lift it.
    /// </summary>
    public float HandbrakeHold
    {
        get => hold;
        set => hold = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : hold;
    }

    /// <summary>
    /// Whether holding the brake at a standstill engages reverse (an automatic without a selector). With a gear
    /// selector this is off: reverse comes only from a negative throttle, and the brake always brakes.
    /// </summary>
    public bool ReverseOnBrake { get; set; } = true;

    /// <summary>The handbrake the rear axle feels: the driver's or the hold, whichever is firmer.</summary>
    public float EffectiveHandbrake => MathF.Max(handbrake, hold);

    /// <summary>Road speed along the vehicle's heading, metres per second (negative when rolling backwards).</summary>
    public float Speed { get; private set; }

    /// <summary>Current steering angle of the front axle in degrees (positive right).</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Largest steering angle of the front axle in degrees (at a standstill).</summary>
    public float MaxSteerAngle => handling.MaxSteerAngle;

    /// <summary>Steering lock available at the current speed, degrees.</summary>
    public float SteerLock { get; private set; }

    /// <summary>Engine speed, revolutions per minute.</summary>
    public float EngineRpm => engineRpm;

    /// <summary>Gear engaged: 1 … n forward, −1 reverse.</summary>
    public int Gear => reverse ? -1 : gear;

    /// <summary>True while reverse is engaged.</summary>
    public bool IsReversing => reverse;

    /// <summary>How hard the service brakes act now, 0 … 1 (for brake lamps and sounds).</summary>
    public float BrakeAmount { get; private set; }

    /// <summary>The wheels: front left, front right, rear left, rear right.</summary>
    public IReadOnlyList<VehicleWheel> Wheels => wheels;

    /// <summary>The vehicle's rigid body.</summary>
    public Rigidbody? Body => body;

    /// <summary>The vehicle's own colliders, for queries that must not see them.</summary>
    public IgnoreSet OwnColliders => own ??= body is null ? new IgnoreSet() : new IgnoreSet(body);

    /// <summary>
    /// How far a sphere of <paramref name="radius"/> moves from <paramref name="origin"/> along <paramref name="direction"/>
    /// before it touches something on <paramref name="layerMask"/>, ignoring this vehicle and trigger volumes; at most
    /// <paramref name="maxDistance"/>.
    /// </summary>
    public float SphereCastFreeDistance(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask)
    {
        if (!(maxDistance > 0))
        {
            return 0;
        }
        return Runtime.Physics.SphereCastCore(origin, radius, direction, maxDistance, layerMask, null, body?.Body, TriggerQuery.Ignore, out var hit)
            ? hit.Distance
            : maxDistance;
    }

    /// <summary>The first point between <paramref name="from"/> and <paramref name="to"/> on <paramref name="layerMask"/>, ignoring this vehicle and trigger volumes; <paramref name="to"/> when the way is free.</summary>
    public Vector3 RayTestPoint(Vector3 from, Vector3 to, int layerMask) =>
        Runtime.Physics.RaycastCore(from, to - from, (to - from).Length(), layerMask, null, body?.Body, TriggerQuery.Ignore, out var hit)
            ? hit.Point
            : to;

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        body = GetComponent<Rigidbody>() ?? Owner.AddComponent(new Rigidbody());
        Configure();
        Runtime.Physics.AddStepper(this);
        Runtime.Physics.Focus ??= Transform;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (Runtime.HasPhysics)
        {
            Runtime.Physics.RemoveStepper(this);
            if (Runtime.Physics.Focus == Transform)
            {
                Runtime.Physics.Focus = null;
            }
        }
    }

    private void Configure()
    {
        var h = handling;
        var rb = body!;
        rb.Mass = h.Mass;
        rb.CenterOfMass = new Vector3(0, h.CenterOfMassHeight, h.CenterOfMassForward);
        rb.Drag = 0;
        rb.AngularDrag = 0.05f;
        var hasSolid = false;
        foreach (var c in Owner.GetComponentsInChildren<Collider>())
        {
            hasSolid |= !c.IsTrigger;
        }
        if (!hasSolid)
        {
            Owner.AddComponent(new BoxCollider { Size = h.BodySize, Center = new Vector3(0, h.BodyClearance + h.BodySize.Y / 2, 0) });
        }
        // Mount heights put the origin on the road at rest under the static axle loads.
        var frontShare = Math.Clamp(0.5f + h.CenterOfMassForward / h.Wheelbase, 0.05f, 0.95f);
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            var left = i % 2 == 0;
            var cornerMass = h.Mass * (front ? frontShare : 1 - frontShare) / 2;
            var rest = MathF.Min(cornerMass * 9.81f / h.SuspensionStiffness, h.SuspensionTravel * 0.9f);
            var mount = new Vector3(left ? -h.Track / 2 : h.Track / 2, h.WheelRadius + h.SuspensionTravel - rest, front ? h.Wheelbase / 2 : -h.Wheelbase / 2);
            wheels[i] = new VehicleWheel((front ? "Front" : "Rear") + (left ? "Left" : "Right"), mount, front, left)
            {
                LocalPosition = mount - new Vector3(0, h.SuspensionTravel - rest, 0),
            };
        }
        engineRpm = h.IdleRpm;
        gear = 1;
    }

    void IPhysicsStepper.PhysicsStep(float dt)
    {
        if (body?.Jitter is not { } b || !Owner.IsLive || body.IsKinematic)
        {
            return;
        }
        var h = handling;
        var world = Runtime.Physics;
        var idle = throttle == 0 && brake == 0 && steer == 0;
        if (!b.IsActive && idle)
        {
            return; // let a parked vehicle sleep
        }

        var rot = b.Orientation.V();
        var pos = b.Position.V();
        var v = b.Velocity.V();
        var w = b.AngularVelocity.V();
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var com = body.CenterOfMass;
        var invMass = 1f / h.Mass;
        var invI = b.Data.InverseInertiaWorld;
        Speed = Vector3.Dot(v, fwd);

        // Steering: the lock shrinks with speed so the lateral acceleration stays within what the vehicle can take.
        var speedSq = Speed * Speed;
        SteerLock = h.SteerLimitLateralAccel > 0 && speedSq > 1e-3f
            ? MathF.Min(h.MaxSteerAngle, MathF.Atan(h.Wheelbase * h.SteerLimitLateralAccel / speedSq) * MathUtil.Rad2Deg)
            : h.MaxSteerAngle;
        SteerAngle = steer * SteerLock;
        SetWheelAngles(SteerAngle);

        var (driveForce, brakeCmd) = Powertrain(dt);
        BrakeAmount = brakeCmd;

        // Suspension.
        var mask = world.CollisionMask(Owner.Layer);
        var rayDir = Vector3.Normalize(Vector3.Transform(new Vector3(0.00071f, -1, 0.00053f), rot)); // off-axis so grid edges never line up with the ray
        var length = h.SuspensionTravel + h.WheelRadius;
        Span<float> force = stackalloc float[4];
        Span<Vector3> contact = stackalloc Vector3[4];
        Span<Vector3> normal = stackalloc Vector3[4];
        Span<float> dist = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            var wheel = wheels[i];
            var mount = pos + Vector3.Transform(wheel.Mount - com, rot);
            var previous = wheel.IsGrounded ? wheel.Compression : 0;
            if (world.WheelRay(mount.J(), rayDir.J(), length, mask, body.Body, out var d, out var n, out var ground))
            {
                var x = length - d;
                var f = h.SuspensionStiffness * x + h.SuspensionDamping * (x - previous) / dt;
                if (x > h.SuspensionTravel)
                {
                    f += h.SuspensionStiffness * 10 * (x - h.SuspensionTravel); // bump stop
                }
                force[i] = MathF.Max(0, f);
                dist[i] = d;
                contact[i] = mount + rayDir * d;
                normal[i] = n.V();
                wheel.IsGrounded = true;
                wheel.Compression = x;
                wheel.Ground = ground;
            }
            else
            {
                force[i] = 0;
                dist[i] = length;
                wheel.IsGrounded = false;
                wheel.Compression = 0;
                wheel.Ground = null;
            }
        }
        for (var axle = 0; axle < 4; axle += 2)
        {
            if (wheels[axle].IsGrounded && wheels[axle + 1].IsGrounded)
            {
                var bar = h.AntiRollStiffness * (wheels[axle].Compression - wheels[axle + 1].Compression);
                force[axle] = MathF.Max(0, force[axle] + bar);
                force[axle + 1] = MathF.Max(0, force[axle + 1] - bar);
            }
        }
        for (var i = 0; i < 4; i++)
        {
            wheels[i].Load = force[i];
            if (force[i] > 0)
            {
                Apply(ref v, ref w, invMass, invI, contact[i] - pos, up * (force[i] * dt));
            }
        }

        // Air drag at the centre of mass.
        var airSpeed = v.Length();
        if (airSpeed > 0.1f)
        {
            var drag = 0.5f * 1.2f * h.DragArea * airSpeed * airSpeed * dt * invMass;
            v -= v / airSpeed * MathF.Min(drag, airSpeed);
        }

        // Tyres: drive first, then brakes, rolling resistance and side grip as clamped impulses, a few passes so the wheels agree.
        var frontShare = Math.Clamp(0.5f + h.CenterOfMassForward / h.Wheelbase, 0.05f, 0.95f);
        Span<Vector3> longDir = stackalloc Vector3[4];
        Span<Vector3> latDir = stackalloc Vector3[4];
        Span<float> kLong = stackalloc float[4];
        Span<float> kLat = stackalloc float[4];
        Span<float> drive = stackalloc float[4];
        Span<float> resist = stackalloc float[4];
        Span<float> limit = stackalloc float[4];
        Span<float> latGrip = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            var wheel = wheels[i];
            wheel.Resist = 0;
            wheel.Lateral = 0;
            wheel.IsSliding = false;
            if (!wheel.IsGrounded || force[i] <= 0)
            {
                continue;
            }
            var a = wheel.SteerAngle * MathUtil.Deg2Rad;
            var n = normal[i];
            var f = Vector3.Transform(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), rot);
            var s = Vector3.Transform(new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)), rot);
            f = SafeNormalize(f - n * Vector3.Dot(n, f));
            s = SafeNormalize(s - n * Vector3.Dot(n, s));
            longDir[i] = f;
            latDir[i] = s;
            var r = contact[i] - pos;
            kLong[i] = EffectiveMass(invMass, invI, r, f);
            kLat[i] = EffectiveMass(invMass, invI, r, s);
            limit[i] = h.TyreGrip * force[i] * dt;
            var cornerShare = (wheel.IsFront ? frontShare : 1 - frontShare) / 2;
            var brakeForce = brakeCmd * h.BrakeDeceleration * h.Mass * cornerShare;
            var hand = 0f;
            if (!wheel.IsFront)
            {
                hand = EffectiveHandbrake * h.HandbrakeDeceleration * h.Mass / 2;
            }
            resist[i] = (brakeForce + hand + h.RollingResistance * force[i]) * dt;
            drive[i] = wheel.IsFront ? 0 : Math.Clamp(driveForce * 0.5f * dt, -limit[i] * 0.98f, limit[i] * 0.98f);
            // A locked rear axle slides sideways.
            latGrip[i] = !wheel.IsFront && EffectiveHandbrake > 0.3f && MathF.Abs(Speed) > 2 ? 1 - 0.6f * EffectiveHandbrake : 1;
            if (drive[i] != 0)
            {
                Apply(ref v, ref w, invMass, invI, r, f * drive[i]);
            }
        }
        for (var pass = 0; pass < FrictionIterations; pass++)
        {
            for (var i = 0; i < 4; i++)
            {
                var wheel = wheels[i];
                if (limit[i] <= 0)
                {
                    continue;
                }
                var r = contact[i] - pos;
                var vp = v + Vector3.Cross(w, r);
                var lo = MathF.Max(-resist[i], -limit[i] - drive[i]);
                var hi = MathF.Min(resist[i], limit[i] - drive[i]);
                var newResist = Math.Clamp(wheel.Resist - Vector3.Dot(vp, longDir[i]) / kLong[i], lo, hi);
                var dr = newResist - wheel.Resist;
                wheel.Resist = newResist;
                if (dr != 0)
                {
                    Apply(ref v, ref w, invMass, invI, r, longDir[i] * dr);
                    vp = v + Vector3.Cross(w, r);
                }
                var along = drive[i] + wheel.Resist;
                var latMax = MathF.Sqrt(MathF.Max(0, limit[i] * limit[i] - along * along)) * latGrip[i];
                var wanted = wheel.Lateral - Vector3.Dot(vp, latDir[i]) / kLat[i];
                var newLat = Math.Clamp(wanted, -latMax, latMax);
                wheel.IsSliding = newLat != wanted;
                var dl = newLat - wheel.Lateral;
                wheel.Lateral = newLat;
                if (dl != 0)
                {
                    Apply(ref v, ref w, invMass, invI, r, latDir[i] * dl);
                }
            }
        }
        if (float.IsFinite(v.X + v.Y + v.Z + w.X + w.Y + w.Z))
        {
            StopShortOfWalls(ref v, pos, rot, com, mask, dt);
            b.Velocity = v.J();
            b.AngularVelocity = w.J();
        }

        // What a renderer needs: wheel centres follow the suspension and wheels roll with the road.
        for (var i = 0; i < 4; i++)
        {
            var wheel = wheels[i];
            var drop = wheel.IsGrounded ? dist[i] - h.WheelRadius : h.SuspensionTravel;
            wheel.LocalPosition = wheel.Mount - new Vector3(0, drop, 0);
            if (wheel.IsGrounded)
            {
                var r = contact[i] - pos;
                var rolling = Vector3.Dot(v + Vector3.Cross(w, r), longDir[i]);
                wheel.SpinAngle = MathUtil.Wrap360(wheel.SpinAngle + rolling / h.WheelRadius * dt * MathUtil.Rad2Deg);
                wheel.ContactPoint = world.ToWorld(contact[i].J());
            }
        }
    }

    // Speed at which one step carries the body far enough into a wall for the contact to come too late.
    private const float SweepSpeed = 8;

    // Gap kept between the body and a wall it is about to reach within this step.
    private const float SweepSkin = 0.05f;

    /// <summary>
    /// A swept check of the body box along its motion: at 100 km/h one step moves a vehicle more than half a metre,
    /// so a wall met within the step is found by rays from the leading face, and the speed towards it is cut to
    /// what brings the body to the wall's face. Walls only: ground and ramps (surfaces facing up) are left to the
    /// wheels. Other vehicles are bodies of their own and take the blow through the contact.
    /// </summary>
    private void StopShortOfWalls(ref Vector3 v, Vector3 pos, Quaternion rot, Vector3 com, int mask, float dt)
    {
        var speed = v.Length();
        if (speed < SweepSpeed || body is null)
        {
            return;
        }
        var direction = v / speed;
        var local = Vector3.Transform(direction, Quaternion.Inverse(rot));
        var half = handling.BodySize / 2;
        var centre = new Vector3(0, handling.BodyClearance + half.Y, 0);
        // The face the body moves towards (front, rear or a side), sampled on a 3 × 3 grid.
        var axis = MathF.Abs(local.Z) >= MathF.Abs(local.X) ? 2 : 0;
        var sign = MathF.Sign(axis == 2 ? local.Z : local.X);
        var travel = speed * dt;
        var nearest = float.PositiveInfinity;
        var world = Runtime.Physics;
        for (var i = -1; i <= 1; i++)
        {
            for (var j = -1; j <= 1; j++)
            {
                var across = i * half[axis == 2 ? 0 : 2] * 0.9f;
                var up = j * half.Y * 0.8f;
                var point = axis == 2
                    ? centre + new Vector3(across, up, sign * half.Z)
                    : centre + new Vector3(sign * half.X, up, across);
                var from = pos + Vector3.Transform(point - com, rot);
                if (world.WheelRay(from.J(), direction.J(), travel + SweepSkin, mask, body.Body, out var d, out var n, out var hit)
                    && n.V().Y < 0.7f && d < nearest && hit?.AttachedRigidbody is null)
                {
                    nearest = d;
                }
            }
        }
        if (nearest < travel + SweepSkin)
        {
            v = direction * (MathF.Max(nearest - SweepSkin, 0) / dt);
        }
    }

    // Gear choice, engine speed and the force at the driven wheels (along the heading); also how hard to brake.
    private (float Drive, float Brake) Powertrain(float dt)
    {
        var h = handling;
        var speed = Speed;
        var standing = MathF.Abs(speed) < 0.5f;
        if (!reverse)
        {
            if (throttle < -0.01f && speed < 0.5f)
            {
                reverse = true;
            }
            else if (ReverseOnBrake && brake > 0.05f && throttle <= 0.01f && standing && EffectiveHandbrake < 0.5f)
            {
                standTimer += dt;
                if (standTimer >= ReverseDelay)
                {
                    reverse = true;
                }
            }
            else
            {
                standTimer = 0;
            }
        }
        else if (throttle > 0.01f && speed > -0.5f)
        {
            reverse = false;
        }
        if (reverse)
        {
            standTimer = 0;
        }

        float pedal, brakeCmd;
        if (!reverse)
        {
            pedal = MathF.Max(throttle, 0);
            brakeCmd = MathF.Max(brake, MathF.Max(-throttle, 0));
        }
        else if (ReverseOnBrake)
        {
            pedal = MathF.Max(MathF.Max(-throttle, 0), brake);
            brakeCmd = MathF.Max(throttle, 0);
        }
        else
        {
            pedal = MathF.Max(-throttle, 0);
            brakeCmd = MathF.Max(throttle, brake);
        }

        var direction = reverse ? -1f : 1f;
        var wheelRpm = MathF.Abs(speed) / h.WheelRadius * 30f / MathF.PI;
        if (!reverse && shiftTimer <= 0)
        {
            var count = h.GearRatios.Count;
            gear = Math.Clamp(gear, 1, count);
            var shaft = wheelRpm * h.GearRatios[gear - 1] * h.FinalDrive;
            if (shaft > h.UpshiftRpm && gear < count)
            {
                gear++;
                shiftTimer = h.ShiftTime;
            }
            else if (shaft < h.DownshiftRpm && gear > 1)
            {
                gear--;
                shiftTimer = pedal > 0.1f ? h.ShiftTime * 0.5f : 0;
            }
        }
        if (reverse)
        {
            gear = 1;
        }
        var ratio = (reverse ? h.ReverseRatio : h.GearRatios[Math.Clamp(gear, 1, h.GearRatios.Count) - 1]) * h.FinalDrive;
        var shaftRpm = wheelRpm * ratio;
        var shifting = shiftTimer > 0;
        shiftTimer -= dt;

        // The clutch (or converter) lets the engine run up to the launch speed while the wheels catch up.
        var target = MathF.Max(shaftRpm, h.IdleRpm + pedal * (h.LaunchRpm - h.IdleRpm));
        if (shifting)
        {
            target = MathF.Max(h.IdleRpm, shaftRpm);
        }
        target = MathF.Min(target, h.MaxRpm * 1.05f);
        engineRpm = MathUtil.MoveTowards(engineRpm, target, 4000 * dt);

        var torque = 0f;
        if (!shifting)
        {
            if (pedal > 0.001f)
            {
                torque = h.TorqueAt(MathF.Max(engineRpm, shaftRpm)) * pedal;
                if (shaftRpm >= h.MaxRpm)
                {
                    torque = 0; // governor
                }
                if (h.SpeedLimitKmh > 0)
                {
                    torque *= Math.Clamp((h.SpeedLimitKmh - MathF.Abs(speed) * 3.6f) / 2f, 0, 1);
                }
            }
            else if (speed * direction > 0.5f && shaftRpm > h.IdleRpm)
            {
                torque = -h.EngineBrakeShare * h.PeakTorqueNm * Math.Clamp((shaftRpm - h.IdleRpm) / (h.MaxRpm - h.IdleRpm), 0, 1);
            }
        }
        var force = torque * ratio * h.DrivelineEfficiency / h.WheelRadius * direction;
        return (force, brakeCmd);
    }

    // Ackermann: the inner wheel turns more, so both roll about the same point on the rear axle's line.
    private void SetWheelAngles(float angle)
    {
        var h = handling;
        for (var i = 0; i < 4; i++)
        {
            var wheel = wheels[i];
            if (!wheel.IsFront)
            {
                wheel.SteerAngle = 0;
                continue;
            }
            if (MathF.Abs(angle) < 1e-3f)
            {
                wheel.SteerAngle = 0;
                continue;
            }
            var sign = MathF.Sign(angle);
            var radius = h.Wheelbase / MathF.Tan(MathF.Abs(angle) * MathUtil.Deg2Rad);
            var inner = wheel.Mount.X * sign; // positive on the inside of the turn
            wheel.SteerAngle = sign * MathF.Atan2(h.Wheelbase, radius - inner) * MathUtil.Rad2Deg;
        }
    }

    private float Input(float value, float current, int slot, float min, float max, string what)
    {
        if (!float.IsFinite(value))
        {
            if ((badInputs & (1 << slot)) == 0)
            {
                Runtime.Log.Warning($"VehicleController on '{Name}': ignored a non-finite {what} input ({value}).");
                badInputs |= 1 << slot;
            }
            return current;
        }
        badInputs &= ~(1 << slot);
        return Math.Clamp(value, min, max);
    }

    internal static float EffectiveMass(float invMass, in JSymmetricMatrix invI, Vector3 r, Vector3 d)
    {
        var rd = Vector3.Cross(r, d);
        return invMass + Vector3.Dot(rd, JConvert.Mul(invI, rd));
    }

    internal static void Apply(ref Vector3 v, ref Vector3 w, float invMass, in JSymmetricMatrix invI, Vector3 r, Vector3 impulse)
    {
        v += impulse * invMass;
        w += JConvert.Mul(invI, Vector3.Cross(r, impulse));
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitZ;
    }

    /// <inheritdoc/>
    public override string ToString() => $"VehicleController ({handling.Name}) on '{Owner?.Name}'";
}
