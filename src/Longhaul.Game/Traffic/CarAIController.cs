using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Vehicles;
using Vorn;

namespace Longhaul.Game.Traffic;

/// <summary>
/// Drives a traffic car along its lane: steers the front wheels at the lane point its <see cref="MovePath"/> names,
/// moves that point on as the car reaches it, keeps the speed of its class, slows for good after a sharp bend, stops
/// for the player, other cars, trailers and red lights, and hands the car back to its pool when it is far from the
/// player, stuck, turned away, overturned, without ground, or at the end of a lane that does not loop.
/// </summary>
public sealed class CarAIController : Component
{
    /// <summary>Tag of a red traffic light's body.</summary>
    public const string RedLightTag = "LampuMerah";

    /// <summary>Length of the feeler rays, metres.</summary>
    public const float FeelerLength = 15;

    /// <summary>The car's body.</summary>
    public Rigidbody? rigbody;

    /// <summary>The car's box; its size along z is the car's length.</summary>
    public BoxCollider? bc;

    /// <summary>Lane, direction and target point.</summary>
    public MovePath? movePath;

    /// <summary>The car physics of the same object.</summary>
    public CarController? carMove;

    /// <summary>Start of the middle feeler ray: the front centre of the box, 1 m above the car's origin.</summary>
    public Vector3 fwdVector;

    /// <summary>Start point of the side feelers, which begin 1 m to either side of it.</summary>
    public Vector3 LRVector;

    /// <summary>The cruising speed as the spawner set it.</summary>
    public float startSpeed;

    /// <summary>The speed the car is driven at now, m/s.</summary>
    public float curMoveSpeed;

    /// <summary>Last measured angle between the car's heading and its target, degrees.</summary>
    public float angleBetweenPoint;

    /// <summary>Not used.</summary>
    public float targetSteerAngle;

    /// <summary>Seconds the car has stood on two wheels or fewer.</summary>
    public float upTurnTimer;

    /// <summary>Set once a sharp bend was seen ahead: from then on the car keeps 60 % of its starting speed.</summary>
    public bool moveBrake;

    /// <summary>Something ahead that the car must stop for.</summary>
    public bool tempStop;

    /// <summary>The player vehicle (tag "Player").</summary>
    public SceneObject? player;

    /// <summary>Set when the car has turned more than 60° away from its target.</summary>
    public bool hilang;

    /// <summary>Seconds the car has stood still.</summary>
    public float waktuStop;

    /// <summary>Seconds the car has been turned more than 60° away from its target.</summary>
    public float waktu;

    /// <summary>Cruising speed, m/s.</summary>
    public float moveSpeed;

    /// <summary>Bend angle above which <see cref="moveBrake"/> is set, degrees.</summary>
    public float maxAngleToMoveBreak = 20;

    /// <summary>Distance at which the target point moves on, metres.</summary>
    public float walkPointThreshold = 10;

    /// <summary>Distance from its lane beyond which a car counts as pushed off it, metres.</summary>
    public const float OffLaneDistance = 8;

    /// <summary>Seconds off its lane after which a car is handed back.</summary>
    public const float OffLaneSeconds = 3;

    /// <summary>Seconds stopped since a vehicle (not a light) held the car, after which it is handed back.</summary>
    public const float HeldUpSeconds = 60;

    private float offLane, heldUp;
    private WheelHolder? wheels;
    private IgnoreSet? own;

    /// <summary>Cruising speed.</summary>
    public float MOVE_SPEED { get => moveSpeed; set => moveSpeed = value; }

    /// <summary>Bend angle above which the car slows for good.</summary>
    public float MaxAngle { get => maxAngleToMoveBreak; set => maxAngleToMoveBreak = value; }

    /// <summary>The starting speed; writing it has no effect.</summary>
    public float START_SPEED { get => startSpeed; set { } }

    /// <summary>Whether the car is stopping for something; writing it has no effect.</summary>
    public bool TEMP_STOP { get => tempStop; set { } }

    /// <summary>What the feelers saw ahead in the last frame, or null.</summary>
    public SceneObject? Ahead { get; private set; }

    /// <summary>Why the car was last handed back (for tests and the debug view); empty while driving.</summary>
    public string HandedBackFor { get; private set; } = "";

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        rigbody = GetComponent<Rigidbody>();
        movePath = GetComponent<MovePath>();
        carMove = GetComponent<CarController>();
        wheels = GetComponent<WheelHolder>();
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        player = Runtime.Objects.FindWithTag("Player");
        startSpeed = moveSpeed;
        bc = GetComponent<BoxCollider>();
        own = rigbody is not null ? new IgnoreSet(rigbody) : new IgnoreSet().Add(Owner);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (movePath is null)
        {
            return;
        }
        var t = Transform;
        var p = t.Position;
        var f = t.Forward;
        var length = bc?.Size.Z ?? 4;
        fwdVector = new Vector3(p.X + f.X * length * 0.5f, p.Y + 1, p.Z + f.Z * length * 0.5f);
        LRVector = fwdVector;
        LookAhead(f, t.Right);

        carMove?.Move(curMoveSpeed, 0, 0, 0);

        var dt = Runtime.Clock.FrameTime;
        if (player is not null && Vector3.Distance(p, player.Transform.Position) > TrafficManager.FarDistance)
        {
            HandBack("far away");
            return;
        }
        var target = movePath.finishPos with { Y = rigbody?.Position.Y ?? p.Y };
        angleBetweenPoint = MathF.Abs(MathUtil.SignedAngle(target - p, f, Vector3.UnitY));
        if (angleBetweenPoint > 60)
        {
            hilang = true;
            waktu += dt;
            if (waktu > 4)
            {
                HandBack("turned away");
                return;
            }
        }
        else
        {
            waktu = 0;
        }
        waktuStop = curMoveSpeed == 0 ? waktuStop + dt : 0;
        if (angleBetweenPoint > 35 && waktuStop > 4)
        {
            HandBack("stuck");
            return;
        }
        // Stopped behind a vehicle that does not move off: two cars that see each other across a junction, or a car
        // and the player, would otherwise wait for each other for ever. A queue at a red light clears well within this.
        // Once a vehicle has held the car the count runs until the car moves, whatever its feelers see meanwhile: a car
        // standing across a junction, feeling the player's vehicle in one phase and a red bar in the other, never moves.
        heldUp = curMoveSpeed != 0 ? 0 : Ahead is { } ahead && ahead.Tag != RedLightTag || heldUp > 0 ? heldUp + dt : 0;
        if (heldUp > HeldUpSeconds)
        {
            HandBack("held up");
            return;
        }
        // Pushed off its lane (by the player, say) and held there by something it cannot get round: a car still
        // heading for its target would otherwise press on against it for ever.
        offLane = OffLane(p) > OffLaneDistance ? offLane + dt : 0;
        if (offLane > OffLaneSeconds)
        {
            HandBack("off its lane");
        }
    }

    private void LookAhead(Vector3 forward, Vector3 right)
    {
        if (Feel(fwdVector, forward, out var hit) || Feel(LRVector - right, forward, out hit) || Feel(LRVector + right, forward, out hit))
        {
            tempStop = StopFor(hit.Tag, Vector3.Distance(fwdVector, hit.Point), hit.Rigidbody, tempStop);
            Ahead = hit.Object;
        }
        else
        {
            tempStop = false;
            Ahead = null;
        }
    }

    // A junction's red bar that holds the traffic coming the other way (met while crossing that approach's lanes)
    // counts as nothing seen, as it does for the autopilot: a car stopping for it stands inside the junction.
    private bool Feel(Vector3 from, Vector3 direction, out RaycastHit hit) =>
        Runtime.Physics.Raycast(from, direction, out hit, FeelerLength, Layers.All, own, TriggerQuery.Collide)
        && !(hit.Tag == RedLightTag && Longhaul.Game.Trip.TrafficCaution.HoldsOthers(hit.Object, direction));

    /// <summary>What a feeler's hit means: stop for a red light always, for a vehicle close ahead or slower than this car.</summary>
    internal bool StopFor(string tag, float distance, Rigidbody? other, bool current)
    {
        switch (tag)
        {
            case RedLightTag:
                return true;
            case "Player" or "Trailer" or "Car":
                if (distance < 5)
                {
                    return true;
                }
                if (distance == 5)
                {
                    return current;
                }
                var theirs = other?.Velocity.Length() ?? 0;
                var mine = rigbody?.Velocity.Length() ?? 0;
                return theirs < mine;
            default:
                return false;
        }
    }

    /// <inheritdoc/>
    protected override void OnStep()
    {
        if (movePath is null)
        {
            return;
        }
        FollowLane();
        if (!Owner.ActiveSelf)
        {
            return;
        }
        Drive();
        if (moveBrake)
        {
            moveSpeed = startSpeed * 0.6f;
        }
    }

    private void FollowLane()
    {
        var path = movePath!;
        var p = rigbody?.Position ?? Transform.Position;
        var target = path.finishPos;
        var dist = new Vector2(p.X - target.X, p.Z - target.Z).Length();
        if (dist < 10 && path.nextFinishPos != Vector3.Zero)
        {
            var angle = MathF.Abs(MathUtil.SignedAngle(path.nextFinishPos - p, Transform.Forward, Vector3.UnitY));
            if (angle > maxAngleToMoveBreak)
            {
                moveBrake = true;
            }
        }
        if (dist > walkPointThreshold || path.trafficManager is not { } road)
        {
            return;
        }
        var w = path.w;
        var n = path.targetPointsTotal;
        if (path.forward)
        {
            if (path.targetPoint != n)
            {
                path.targetPoint++;
                path.finishPos = road.getNextPoint(w, path.targetPoint);
                if (path.targetPoint != n)
                {
                    path.nextFinishPos = road.getNextPoint(w, path.targetPoint + 1);
                }
            }
            else if (path.loop)
            {
                path.finishPos = road.getStartPoint(w);
                path.targetPoint = 0;
            }
            else
            {
                HandBack("end of lane");
            }
        }
        else if (path.targetPoint >= 1)
        {
            path.targetPoint--;
            path.finishPos = road.getNextPoint(w, path.targetPoint);
            if (path.targetPoint >= 1)
            {
                path.nextFinishPos = road.getNextPoint(w, path.targetPoint - 1);
            }
        }
        else if (path.targetPoint == 0)
        {
            if (path.loop)
            {
                path.finishPos = road.getNextPoint(w, n);
                path.targetPoint = n;
            }
            else
            {
                HandBack("end of lane");
            }
        }
    }

    private void Drive()
    {
        var dt = Runtime.Clock.StepTime;
        curMoveSpeed = tempStop ? Lerp(curMoveSpeed, 0, 2 * dt) : Lerp(curMoveSpeed, moveSpeed, dt);
        if (tempStop && curMoveSpeed < 0.2f)
        {
            curMoveSpeed = 0;
        }

        var list = carMove?.Wheels ?? wheels?.Wheels;
        var grounded = 0;
        var count = list?.Count ?? 0;
        for (var i = 0; i < count; i++)
        {
            grounded += list![i].IsGrounded ? 1 : 0;
        }
        if (grounded > 2)
        {
            upTurnTimer = 0;
        }
        else
        {
            // A car whose ground has gone (its tile was unloaded) would be seen falling: it goes back at once.
            if (grounded == 0 && !GroundBelow())
            {
                HandBack("no ground");
                return;
            }
            upTurnTimer += dt;
            if (upTurnTimer > 1)
            {
                HandBack("overturned");
                return;
            }
        }

        if (list is not null)
        {
            var p = rigbody?.Position ?? Transform.Position;
            var steer = Math.Clamp(MathUtil.SignedAngle(Transform.Forward, movePath!.finishPos - p, Transform.Up), -20, 20);
            for (var i = 0; i < count; i++)
            {
                if (list[i].LocalPosition.Z > 0)
                {
                    list[i].SteerAngle = steer;
                }
            }
        }

        if (rigbody is not null)
        {
            var v = rigbody.Velocity;
            if (v.Length() > curMoveSpeed)
            {
                rigbody.Velocity = v.LengthSquared() > 0 ? Vector3.Normalize(v) * curMoveSpeed : v;
            }
        }
    }

    // Flat distance from the lane's stretch the car is on: from the point before its target to the target.
    private float OffLane(Vector3 p)
    {
        var path = movePath!;
        if (path.trafficManager is not { points: not null } road)
        {
            return 0;
        }
        var previous = path.forward ? Math.Max(path.targetPoint - 1, 0) : Math.Min(path.targetPoint + 1, road.getPointsTotal(0) - 1);
        var a = road.getNextPoint(path.w, previous);
        var b = path.finishPos;
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        var t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0, 1) : 0;
        return (ap - ab * t).Length();
    }

    private bool GroundBelow() =>
        Runtime.Physics.Raycast(Transform.Position + new Vector3(0, 1, 0), -Vector3.UnitY, out _, 20, Layers.All, own, TriggerQuery.Ignore);

    private void HandBack(string why)
    {
        HandedBackFor = why;
        Owner.Recycle();
    }

    private static float Lerp(float a, float b, float f) => a + (b - a) * Math.Clamp(f, 0, 1);
}
