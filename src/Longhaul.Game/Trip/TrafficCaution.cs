using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Game.Traffic;

namespace Longhaul.Game.Trip;

/// <summary>
/// The autopilot's eyes for traffic: feelers from the vehicle's front along its heading find the nearest car, trailer or
/// red light in its lane, and give the speed at which the vehicle can still stop a few metres short of it (or keep
/// behind it when it moves). The autopilot drives no faster than that.
/// </summary>
public sealed class TrafficCaution
{
    /// <summary>Tags the vehicle keeps its distance from.</summary>
    public static readonly string[] Tags = ["Car", "Trailer", "LampuMerah"];

    private readonly PhysicsWorld physics;
    private readonly IgnoreSet own;

    private readonly Transform vehicle;
    private readonly float frontZ, halfWidth;

    /// <summary>Caution for a vehicle: the feelers start at the front of its box and look past its own body.</summary>
    public TrafficCaution(SceneObject vehicle)
    {
        physics = vehicle.Runtime.Physics;
        this.vehicle = vehicle.Transform;
        var body = vehicle.GetComponent<Rigidbody>();
        own = body is null ? new IgnoreSet().Add(vehicle) : new IgnoreSet(body);
        frontZ = 2;
        halfWidth = 1;
        foreach (var box in vehicle.GetComponents<BoxCollider>())
        {
            frontZ = MathF.Max(frontZ, box.Center.Z + box.Size.Z / 2);
            halfWidth = MathF.Max(halfWidth, box.Size.X / 2);
        }
    }

    /// <summary>The highest speed for the vehicle now, moving at <paramref name="speed"/>; infinity when the way is clear.</summary>
    public float SpeedLimit(float speed)
    {
        var t = vehicle;
        return SpeedLimit(t.TransformPoint(new Vector3(0, 1, frontZ + 0.2f)), t.Forward, t.Right, halfWidth, speed);
    }

    /// <summary>From now on the feelers look through an object (a red light out of order).</summary>
    public void Ignore(SceneObject obj) => own.Add(obj);

    /// <summary>Layers of the traffic and the red lights.</summary>
    public int LayerMask { get; set; } = 1 << 15;

    /// <summary>Gap kept to what stands ahead, metres.</summary>
    public float Gap { get; set; } = 4.5f;

    /// <summary>Deceleration planned for, m/s² (a calm stop, well inside what the brakes give).</summary>
    public float Deceleration { get; set; } = 2.5f;

    /// <summary>What the feelers saw last, or null.</summary>
    public SceneObject? Ahead { get; private set; }

    /// <summary>How far ahead of the vehicle's front <see cref="Ahead"/> was, metres.</summary>
    public float AheadDistance { get; private set; }

    /// <summary>
    /// The highest speed for a vehicle whose front centre is <paramref name="front"/> (a point about 1 m above the road),
    /// heading along <paramref name="forward"/>, <paramref name="halfWidth"/> wide to either side, now moving at
    /// <paramref name="speed"/>; infinity when the way is clear.
    /// </summary>
    public float SpeedLimit(Vector3 front, Vector3 forward, Vector3 right, float halfWidth, float speed)
    {
        var reach = MathF.Max(14, speed * speed / (2 * Deceleration) + Gap + 8);
        var limit = float.PositiveInfinity;
        Ahead = null;
        for (var i = -1; i <= 1; i++)
        {
            var from = front + right * (i * halfWidth * 0.8f);
            if (!Feel(from, forward, reach, out var hit) || Array.IndexOf(Tags, hit.Tag) < 0)
            {
                continue;
            }
            var theirs = hit.Tag == "LampuMerah" ? 0 : MathF.Max(0, Vector3.Dot(hit.Rigidbody?.Velocity ?? Vector3.Zero, forward));
            var room = MathF.Max(0, hit.Distance - Gap);
            var cap = room <= 0.3f ? 0 : theirs + MathF.Sqrt(2 * Deceleration * room);
            if (cap < limit)
            {
                limit = cap;
                Ahead = hit.Object;
                AheadDistance = hit.Distance;
            }
        }
        return limit;
    }

    // One feeler. A junction's red bar stands across the lanes of one approach and holds the traffic coming that way
    // (its forward): turning across those lanes from another approach, the vehicle looks through it, or it would stop
    // inside the junction in the path of the very traffic the bar holds, and wait there for ever with it.
    private bool Feel(Vector3 from, Vector3 forward, float reach, out RaycastHit hit)
    {
        var found = false;
        passed.Clear();
        while (physics.Raycast(from, forward, out hit, reach, LayerMask, own, TriggerQuery.Collide))
        {
            if (hit.Tag == "LampuMerah" && passed.Count < 4 && HoldsOthers(hit.Object, forward))
            {
                passed.Add(hit.Collider);
                own.Add(hit.Collider);
                continue;
            }
            found = true;
            break;
        }
        foreach (var c in passed)
        {
            own.Remove(c);
        }
        return found;
    }

    private readonly List<Collider> passed = new();

    /// <summary>True for a junction's red bar that holds traffic heading against <paramref name="forward"/>, not the vehicle's own.</summary>
    public static bool HoldsOthers(SceneObject bar, Vector3 forward) =>
        (bar.GetComponentInParent<Perempatan>() is not null || bar.GetComponentInParent<Pertigaan>() is not null)
        && Vector3.Dot(bar.Transform.Forward, forward) < 0;
}
