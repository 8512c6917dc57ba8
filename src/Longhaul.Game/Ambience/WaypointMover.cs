/*
 * Moves an object along a list of waypoints, one step per frame. OnStart chooses the route and the
 * first target. OnUpdate then tests for obstacles, suspension and a running pause, lets Reached
 * choose the next target when the current one is close enough, and ends with Move and Roll. The
 * methods share currentWaypoint, previousWaypoint, direction and targetPosition, and a
 * currentWaypoint of -1 marks a finished route. The public stepping methods rewrite the same
 * fields, so their effect shows at the next update.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Ambience;

/// <summary>How a mover turns while it goes: not at all, straight at the target, or easing round.</summary>
public enum FollowType
{
    Simple = 0,
    Facing = 1,
    SmoothFacing = 2,
}

/// <summary>What a mover does after its last waypoint: stop, start again from the first, or come back.</summary>
public enum LoopType
{
    Once = 0,
    Cycled = 1,
    PingPong = 2,
}

/// <summary>
/// Carries its object along a route of waypoints: walkers, animals, passengers walking to their seats, ferries.
/// Pauses where a waypoint says, sends the waypoints' messages to its own object, and slows or stops for
/// whatever stands in front of it.
/// </summary>
public sealed class WaypointMover : Component
{
    /// <summary>Radius of the sphere swept ahead for obstacles.</summary>
    public const float ObstacleRadius = 0.5f;

    public GameManager? gameManager;
    public WaypointsHolder? waypointsHolder;
    public FollowType followingType = FollowType.Simple;
    public LoopType loopingType = LoopType.Once;
    public bool MoveOnWayImmediately;
    public bool StartFromNearest;
    public float damping = 3;
    /// <summary>
    /// Speed in use this frame. OnUpdate rewrites it from initialMovementSpeed, so after the start
    /// a lasting change has to go there.
    /// </summary>
    public float movementSpeed = 5;
    /// <summary>
    /// The target counts as reached when the mover is nearer than this, so the mover need not hit
    /// the point exactly.
    /// </summary>
    public float waypointActivationDistance = 1;
    /// <summary>
    /// Length of the obstacle sweep; zero or less turns the sweep off.
    /// </summary>
    public float preventCollisionDistance;
    public bool smoothCollisionPreventing;
    public bool dynamicWaypointsUpdate;
    /// <summary>
    /// Seat number looked up in the WaypointManager when penumpang is set. A number outside 1 to 10
    /// gives no route and leaves waypointsHolder as assigned.
    /// </summary>
    public int tempatDuduk = 1;
    public int currentWaypoint;
    public int direction = 1;
    public Vector3 velocity;
    public Vector3 targetPosition;
    public float delayTillTime;
    public int loopNumber = 1;
    public bool inMove;
    public bool suspended;
    public int previousWaypoint;
    public float initialMovementSpeed;
    public bool callExitFunction;
    public bool onWaypoint;
    public bool penumpang;

    /// <summary>Layers the obstacle sweep looks at.</summary>
    public int obstacleMask = Layers.All;

    /// <summary>
    /// Set when OnStart finds no usable route. Nothing clears it, so the route must be in place
    /// before the start.
    /// </summary>
    private bool routeless;
    private IgnoreSet? ignoreSelf;
    /// <summary>
    /// Messages already warned about, so a looping mover logs each unreceived one once.
    /// </summary>
    private HashSet<string>? unheard;

    public bool isMoving() => inMove;

    public bool IsOnWaypoint() => onWaypoint;

    public void Suspend(bool state) => suspended = state;

    public void Pause() => suspended = true;

    public void Unpause() => suspended = false;

    /// <summary>
    /// Sets the base speed from which the frame's speed is derived. Call it after OnStart, which
    /// overwrites the base with movementSpeed.
    /// </summary>
    public void ChangeWaypointMoverSpeed(float newSpeed) => initialMovementSpeed = newSpeed;

    /// <summary>
    /// Callers check waypointsHolder for null first. This is the holder's own list, not a copy, so
    /// Clean shortens it for them too.
    /// </summary>
    private List<Waypoint> Points => waypointsHolder!.waypoints;

    protected override void OnStart()
    {
        if (penumpang && Runtime.Objects.FindWithTag("Waypoint")?.GetComponent<WaypointManager>() is { } seats
            && seats.Seat(tempatDuduk) is { } route)
        {
            waypointsHolder = route;
        }
        if (waypointsHolder is null || !waypointsHolder.IsAlive || Points.Count == 0)
        {
            Runtime.Log.Warning("No WaypointsHolder attached to " + Name);
            routeless = true;
            return;
        }
        if (GetComponent<Rigidbody>() is { } body)
        {
            // Keeps the physics from turning the body, since Move and Roll write the rotation
            // themselves.
            body.FreezeRotation = true;
        }
        initialMovementSpeed = movementSpeed;
        currentWaypoint = StartFromNearest ? Nearest() : 0;
        if (MoveOnWayImmediately)
        {
            Transform.Position = Points[currentWaypoint].Position;
        }
        targetPosition = Points[currentWaypoint].Position;
    }

    /// <summary>
    /// Compares squared distances, which order the same as real ones. The strict comparison keeps
    /// the earlier of two equally near waypoints.
    /// </summary>
    private int Nearest()
    {
        var here = Transform.Position;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < Points.Count; i++)
        {
            var d = Vector3.DistanceSquared(here, Points[i].Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    protected override void OnUpdate()
    {
        if (routeless || waypointsHolder is null || currentWaypoint < 0)
        {
            inMove = false;
            return;
        }
        if (preventCollisionDistance <= 0)
        {
            // Without a look-ahead the speed still follows the waypoints' new speeds.
            movementSpeed = initialMovementSpeed;
        }
        else if (!ClearAhead())
        {
            inMove = false;
            return;
        }
        if (suspended || Runtime.Clock.GameTime <= delayTillTime)
        {
            inMove = false;
            return;
        }
        inMove = true;
        var points = Points;
        // Otherwise targetPosition is read only when a target is chosen, so a waypoint that moves,
        // say on a vehicle, is followed only with this flag.
        if (dynamicWaypointsUpdate && currentWaypoint < points.Count && Component.Exists(points[currentWaypoint]))
        {
            targetPosition = points[currentWaypoint].Position;
        }

        var position = Transform.Position;
        if (Vector3.Distance(position, targetPosition) >= waypointActivationDistance)
        {
            onWaypoint = false;
            // The exit message goes out once, after any pause, while the mover is heading for a
            // new target but is still within activation distance of the waypoint it left.
            if (callExitFunction && previousWaypoint >= 0 && previousWaypoint < points.Count && points[previousWaypoint] is { } left
                && Component.Exists(left) && left.callExitFunction.Length > 0
                && Vector3.Distance(position, left.Position) < waypointActivationDistance)
            {
                callExitFunction = false;
                Send(left.callExitFunction);
            }
        }
        else if (!Reached(points))
        {
            return;
        }

        Move(position);
        // Runs after Move because it keeps the yaw Move has just set and measures progress from
        // the new position.
        Roll(points);
    }

    // Sweeps ahead for something in the way; false when the mover must stand this frame.
    private bool ClearAhead()
    {
        // The mover's own object is ignored, or the sweep could stop at its own colliders.
        ignoreSelf ??= new IgnoreSet().Add(Owner);
        if (!Runtime.Physics.SphereCast(Transform.Position, ObstacleRadius, Transform.Forward, out var hit, preventCollisionDistance, obstacleMask, ignoreSelf))
        {
            movementSpeed = initialMovementSpeed;
            return true;
        }
        if (!smoothCollisionPreventing)
        {
            return false;
        }
        // Speed falls in proportion to the gap. With base speed 5 and look-ahead 4, a hit at 2
        // gives 2.5. The limit below is 5 / 4 = 1.25, reached at distance 1, so a hit at 0.8 gives
        // 1 and the mover stands.
        movementSpeed = initialMovementSpeed * hit.Distance / preventCollisionDistance;
        return movementSpeed >= initialMovementSpeed / preventCollisionDistance;
    }

    // The target is reached: pause, messages, new speed, next target. False when the mover has finished.
    private bool Reached(List<Waypoint> points)
    {
        var w = points[currentWaypoint];
        if (Component.Exists(w))
        {
            if (w.delay > 0)
            {
                // Move still runs in this frame; the pause takes hold from the next update.
                delayTillTime = (float)Runtime.Clock.GameTime + w.delay;
            }
            if (w.callFunction.Length > 0)
            {
                Send(w.callFunction);
            }
            if (w.newMoverSpeed > 0)
            {
                initialMovementSpeed = w.newMoverSpeed;
            }
        }
        onWaypoint = true;
        previousWaypoint = currentWaypoint;
        currentWaypoint += direction;
        if (currentWaypoint >= points.Count || currentWaypoint < 0)
        {
            switch (loopingType)
            {
                case LoopType.Once:
                    // The guard at the top of OnUpdate sees the negative index and keeps the mover
                    // still.
                    currentWaypoint = -1;
                    inMove = false;
                    return false;
                case LoopType.Cycled:
                    currentWaypoint = direction > 0 ? 0 : points.Count - 1;
                    break;
                default:
                    // Turns back to the neighbour of the end just reached. With three waypoints
                    // going forward, the index runs from 2 to 3, becomes 2 - 1 = 1, and direction
                    // becomes -1. The clamp keeps a route of one waypoint at 0.
                    currentWaypoint = Math.Clamp(previousWaypoint - direction, 0, points.Count - 1);
                    direction = -direction;
                    break;
            }
        }
        if (Component.Exists(points[currentWaypoint]))
        {
            targetPosition = points[currentWaypoint].Position;
        }
        else
        {
            // Step back and try again; the route drops its lost entries so the next try finds the one after.
            currentWaypoint = Math.Clamp(currentWaypoint - direction, 0, points.Count - 1);
            Runtime.Log.Warning("Waypoint is missed in " + waypointsHolder!.Name);
            waypointsHolder.Clean();
            // Clean may have left the list shorter than the index. An emptied list gives -1 here
            // and ends the route below.
            currentWaypoint = Math.Min(currentWaypoint, points.Count - 1);
            if (points.Count == 0)
            {
                currentWaypoint = -1;
                inMove = false;
                return false;
            }
        }
        // Arms the exit message of the waypoint now held in previousWaypoint.
        callExitFunction = true;
        return true;
    }

    private void Move(Vector3 position)
    {
        var step = movementSpeed * Runtime.Clock.FrameTime;
        switch (followingType)
        {
            case FollowType.Simple:
                // MoveTowards stops at the target, while the other two modes step along the facing
                // and can pass it.
                Transform.Position = MathUtil.MoveTowards(position, targetPosition, step);
                break;
            case FollowType.Facing:
                if (targetPosition != position)
                {
                    Transform.LookAt(targetPosition);
                }
                Transform.Position = position + Transform.Forward * step;
                break;
            default:
                var to = targetPosition - position;
                // Normalizing a zero vector would give NaN and spoil the rotation.
                if (to.LengthSquared() > 1e-8f)
                {
                    var look = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
                    Transform.Rotation = MathUtil.Slerp(Transform.Rotation, look, Runtime.Clock.FrameTime * damping);
                }
                Transform.Position = position + Transform.Forward * step;
                break;
        }
    }

    // Rolls the mover between the previous waypoint's angle and the target's as it goes; never pitches it.
    private void Roll(List<Waypoint> points)
    {
        if (currentWaypoint < 0 || currentWaypoint >= points.Count || previousWaypoint < 0 || previousWaypoint >= points.Count)
        {
            return;
        }
        var from = points[previousWaypoint];
        var to = points[currentWaypoint];
        if (!Component.Exists(from) || !Component.Exists(to))
        {
            return;
        }
        var yaw = MathUtil.ToEuler(Transform.LocalRotation).Y;
        var roll = 0f;
        if (from.angle != 0 || to.angle != 0)
        {
            var s = Vector3.Distance(from.Position, to.Position);
            var d = Vector3.Distance(Transform.Position, targetPosition);
            // The share of the leg covered sets the blend. With s = 10, d = 2.5 and angles 0 and
            // 20, the share is 0.75 and the roll 15 degrees. When s is 0 the target's angle
            // applies in full.
            roll = MathUtil.Lerp(from.angle, to.angle, s > 0 ? 1 - d / s : 1);
        }
        Transform.LocalRotation = MathUtil.FromEuler(0, yaw, roll);
    }

    private void Send(string message)
    {
        if (!Owner.SendMessage(message) && (unheard ??= new HashSet<string>(StringComparer.Ordinal)).Add(message))
        {
            Runtime.Log.Warning($"No component of {Name} receives the waypoint message '{message}'.");
        }
    }

    /// <summary>
    /// Moves the target one waypoint on for a positive argument and one back otherwise, leaving the
    /// direction field as it is. On a finished route, a positive argument takes the index from -1
    /// to 0 and the mover sets off again.
    /// </summary>
    public void SetDirection(int _direction)
    {
        previousWaypoint = currentWaypoint;
        currentWaypoint += _direction > 0 ? 1 : -1;
        Wrap();
    }

    /// <summary>
    /// Flips the direction and retargets at once: going forward to waypoint 3, the mover now heads
    /// for 2.
    /// </summary>
    public void ReverseDirection()
    {
        previousWaypoint = currentWaypoint;
        var old = direction;
        direction = -direction;
        currentWaypoint += direction > 0 && old != 0 ? 1 : -1;
        Wrap();
    }

    /// <summary>
    /// Jumps straight to the waypoint instead of walking there; an index outside the route does
    /// nothing.
    /// </summary>
    public void ReturnToPreviousWaypoint()
    {
        if (waypointsHolder is null || previousWaypoint < 0 || previousWaypoint >= Points.Count)
        {
            return;
        }
        currentWaypoint = previousWaypoint;
        targetPosition = Points[currentWaypoint].Position;
        Transform.Position = targetPosition;
    }

    /// <summary>
    /// Carries the index round at either end whatever loopingType says, then refreshes
    /// targetPosition, which would otherwise still point at the old target.
    /// </summary>
    private void Wrap()
    {
        if (waypointsHolder is null || Points.Count == 0)
        {
            return;
        }
        if (currentWaypoint < 0)
        {
            currentWaypoint = Points.Count - 1;
        }
        else if (currentWaypoint >= Points.Count)
        {
            currentWaypoint = 0;
        }
        targetPosition = Points[currentWaypoint].Position;
    }
}
