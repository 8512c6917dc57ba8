using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Game.Trip;

/// <summary>The pedal and steering amounts an autopilot asks for in one frame.</summary>
public readonly record struct PilotCommand(float Steer, float Accel, float Brake, float Handbrake);

/// <summary>
/// Follows a route like a calm driver: aims at a point ahead on the road (farther at speed), eases off
/// before bends and stops at the route's end. Pure arithmetic, so it can be tested without a vehicle.
/// </summary>
public sealed class AutoPilot
{
    private float progress;

    /// <summary>An autopilot for a route.</summary>
    public AutoPilot(RoutePath route) => Route = route;

    /// <summary>The road to follow, in the direction of travel.</summary>
    public RoutePath Route { get; private set; }

    /// <summary>Cruising speed in metres per second.</summary>
    public float CruiseSpeed { get; set; } = 16;

    /// <summary>Speed allowed through a bend, in metres per second per radian⁻¹ of turn over the next 30 m.</summary>
    public float BendSpeed { get; set; } = 5;

    /// <summary>Road-wheel angle that a full steering amount gives now (the vehicle's lock at its speed), in degrees.</summary>
    public float MaxSteerAngle { get; set; } = 35;

    /// <summary>Highest speed allowed by what is ahead (traffic, red lights), m/s; infinity when the way is clear.</summary>
    public float SpeedCap { get; set; } = float.PositiveInfinity;

    /// <summary>Distance covered so far along the route.</summary>
    public float Progress => progress;

    /// <summary>Distance still to go.</summary>
    public float Remaining => Route.Length - progress;

    /// <summary>
    /// Steers by the lock the vehicle has at its speed: its standstill lock narrows on the move, and steered by that one
    /// the pilot turned the road wheels a fraction of what it meant at road speed and ran wide through every bend.
    /// </summary>
    public void SteerBy(VehicleController vehicle)
    {
        if (vehicle.SteerLock > 0)
        {
            MaxSteerAngle = vehicle.SteerLock;
        }
    }

    /// <summary>Starts following another route (or the same one again) from the point nearest to a position.</summary>
    public void Reset(RoutePath route, Vector3 position)
    {
        Route = route;
        progress = route.Project(position);
    }

    /// <summary>
    /// The command for a vehicle at a position, facing a direction, moving at a speed along its facing (m/s).
    /// A jump of the vehicle (a teleport to another tile) is followed by searching the whole route again.
    /// </summary>
    public PilotCommand Drive(Vector3 position, Vector3 forward, float speed)
    {
        var local = Route.Project(position, progress, 40);
        var nearest = Route.PointAt(local);
        if (FlatDistance(nearest, position) > 25)
        {
            local = Route.Project(position);
        }
        progress = local;

        var lookAhead = Math.Clamp(5 + MathF.Abs(speed) * 0.6f, 5, 20);
        var aim = Route.PointAt(progress + lookAhead);
        var heading = Flat(forward);
        if (heading.LengthSquared() < 1e-6f)
        {
            heading = Vector3.UnitZ;
        }
        heading = Vector3.Normalize(heading);
        var toAim = Flat(aim - position);
        // Signed angle about up: positive when the aim point lies to the right (+x side of a vehicle facing +z).
        var angle = toAim.LengthSquared() > 1e-6f ? MathUtil.SignedAngle(heading, Vector3.Normalize(toAim), Vector3.UnitY) : 0;
        var steer = Math.Clamp(angle / MaxSteerAngle, -1, 1);

        var target = TargetSpeed(MathF.Abs(angle));
        var accel = 0f;
        var brake = 0f;
        var error = target - speed;
        if (target <= 0)
        {
            // At the end of the route: stand on the brake and hold the vehicle.
            return new PilotCommand(steer, 0, 1, MathF.Abs(speed) < 0.5f ? 1 : 0);
        }
        if (error > 0)
        {
            accel = Math.Clamp(error * 0.25f + 0.35f, 0, 1);
        }
        else if (error < -1.5f)
        {
            brake = Math.Clamp(-error * 0.15f, 0, 1);
        }
        return new PilotCommand(steer, accel, brake, 0);
    }

    // Slow for the sharpest bend over the next stretch, for a large heading error, and towards the end of the route.
    private float TargetSpeed(float headingError)
    {
        var bend = 0f;
        var d0 = Route.DirectionAt(progress);
        for (var s = 10f; s <= 60f; s += 10f)
        {
            var d = Route.DirectionAt(progress + s);
            bend = MathF.Max(bend, MathUtil.Angle(d0, d) * MathUtil.Deg2Rad);
        }
        var speed = bend > 0.05f ? MathF.Min(CruiseSpeed, BendSpeed / bend + 4) : CruiseSpeed;
        if (headingError > 20)
        {
            speed = MathF.Min(speed, 5);
        }
        // Arrive at a crawl: v = sqrt(2 a d) with a gentle deceleration, but never stall short of the end.
        var stopping = MathF.Sqrt(2 * 1.5f * MathF.Max(Remaining, 0));
        return MathF.Min(MathF.Max(MathF.Min(speed, stopping), Remaining > 0.5f ? 2.5f : 0), SpeedCap);
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
