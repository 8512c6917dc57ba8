/*
 * Finds which colliders are inside each trigger volume and turns the changes since the last run
 * into enter, stay and leave events. For each volume RunTriggers has Gather fill Next and NextSet,
 * compares them with Inside and InsideSet, queues events and swaps; sending starts only after the
 * last volume. RemoveVolume and LeaveAll queue leaves for the next run when something goes away. A
 * volume's list and set hold the same colliders, one to walk and one for lookups, so they must
 * change together.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<TriggerVolume> triggers = new();
    private readonly List<TriggerEvent> events = new();
    /// <summary>
    /// Kept apart from events, which RunTriggers empties at its end: a leave caused by a handler
    /// during sending would otherwise be lost.
    /// </summary>
    private readonly List<TriggerEvent> pendingLeaves = new();
    /// <summary>
    /// Scratch list shared by Gather and OverlapCore. Handlers may run overlap queries because
    /// sending starts after the last Gather.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new();

    /// <summary>Number of trigger volumes.</summary>
    public int TriggerCount => triggers.Count;

    /// <summary>
    /// The body objects are noted when the event is queued, so a leave still reaches them after the
    /// collider has been detached.
    /// </summary>
    private readonly record struct TriggerEvent(TriggerPhase Phase, Collider Trigger, Collider Other, SceneObject? TriggerBody, SceneObject? OtherBody);

    // Trigger volumes are queries, not bodies: each step finds what overlaps each volume and compares with the step before.
    // This sees kinematic movers and sleeping bodies alike, which contact events between bodies do not.
    internal void RunTriggers()
    {
        events.Clear();
        events.AddRange(pendingLeaves);
        pendingLeaves.Clear();
        for (var i = 0; i < triggers.Count; i++)
        {
            var v = triggers[i];
            v.Next.Clear();
            v.NextSet.Clear();
            // A volume that fails this test keeps an empty Next, so everything that was inside
            // gets a leave below.
            if (v.Collider.Registered && v.Collider.Owner.IsLive)
            {
                Gather(v);
            }
            var trb = v.Rigidbody?.Owner;
            foreach (var other in v.Next)
            {
                var orb = other.AttachedRigidbody?.Owner;
                // A newcomer gets an enter and a stay in the same step. If A and B were inside and
                // now B and C are, the queue receives stay B, enter C, stay C, leave A.
                if (!v.InsideSet.Contains(other))
                {
                    events.Add(new TriggerEvent(TriggerPhase.Enter, v.Collider, other, trb, orb));
                }
                events.Add(new TriggerEvent(TriggerPhase.Stay, v.Collider, other, trb, orb));
            }
            foreach (var other in v.Inside)
            {
                if (!v.NextSet.Contains(other))
                {
                    events.Add(new TriggerEvent(TriggerPhase.Leave, v.Collider, other, trb, other.AttachedRigidbody?.Owner));
                }
            }
            v.Swap();
        }
        // Handlers may move, deactivate or destroy things; events of colliders removed meanwhile are dropped (their leave comes next step).
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Leaves pass even for unregistered colliders, since removal is itself a cause of
            // leaving.
            if (e.Phase != TriggerPhase.Leave && (!e.Trigger.Registered || !e.Other.Registered))
            {
                continue;
            }
            Send(e.Trigger.Owner, e.TriggerBody, e.Phase, e.Other);
            Send(e.Other.Owner, e.OtherBody, e.Phase, e.Trigger);
        }
        events.Clear();
    }

    /// <summary>
    /// Tells the collider's own object and then the object of its body, but only once when they are
    /// the same.
    /// </summary>
    private static void Send(SceneObject obj, SceneObject? bodyObj, TriggerPhase phase, Collider other)
    {
        obj.SendTrigger(phase, other);
        if (bodyObj is not null && bodyObj != obj)
        {
            bodyObj.SendTrigger(phase, other);
        }
    }

    /// <summary>
    /// Fills Next and NextSet with the colliders that overlap the volume: a rough search by bounds,
    /// then an exact test. The caller must have emptied both.
    /// </summary>
    private void Gather(TriggerVolume v)
    {
        var c = v.Collider;
        var ownBody = v.Rigidbody?.Body;
        var (min, max) = c.Bounds;
        // The margin only widens the rough search; the exact test below uses the true size.
        min -= new Vector3(0.01f);
        max += new Vector3(0.01f);
        v.BoundsMin = min;
        v.BoundsMax = max;
        // Notes which state of the transform the stored bounds belong to.
        v.BoundsVersion = c.Transform.Version;
        var box = new JBoundingBox(ToLocal(min), ToLocal(max));
        candidates.Clear();
        if (ownBody is null)
        {
            // A static volume only reports bodies, and there are far fewer bodies than static triangles.
            for (var i = 0; i < bodies.Count; i++)
            {
                var pb = bodies[i];
                if (pb.Rigidbody is null || pb.Body is not { } jb)
                {
                    continue;
                }
                var shapes = jb.Shapes;
                for (var k = 0; k < shapes.Count; k++)
                {
                    var bb = shapes[k].WorldBoundingBox;
                    if (!JBoundingBox.Disjoint(in bb, in box))
                    {
                        candidates.Add(shapes[k]);
                    }
                }
            }
        }
        else
        {
            world.DynamicTree.Query(candidates, in box);
        }
        if (candidates.Count == 0)
        {
            return;
        }
        var rotation = c.Transform.Rotation;
        var qa = rotation.J();
        JVector pa;
        var boxSupport = default(SupportPrimitives.Box);
        var sphereSupport = default(SupportPrimitives.Sphere);
        var isBox = c is BoxCollider;
        if (c is BoxCollider bc)
        {
            pa = ToLocal(c.Transform.Position + Vector3.Transform(bc.ScaledCenter, rotation));
            boxSupport = SupportPrimitives.CreateBox((bc.ScaledSize * 0.5f).J());
        }
        else if (c is SphereCollider sc)
        {
            pa = ToLocal(sc.WorldCenter);
            sphereSupport = SupportPrimitives.CreateSphere(sc.ScaledRadius);
        }
        else
        {
            return; // mesh triggers are not supported
        }
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape s)
            {
                continue;
            }
            var other = s.Collider;
            // Skips the volume's own body, colliders already found through another shape, and
            // layers that do not collide. A volume without a body also ignores static shapes.
            if (s.Owner == ownBody || v.NextSet.Contains(other) || !other.Registered
                || !LayersCollide(c.Owner.Layer, other.Owner.Layer)
                || (ownBody is null && s.Owner.IsStatic))
            {
                continue;
            }
            var shape = (RigidBodyShape)candidates[i];
            var body = shape.RigidBody;
            var qb = body.Orientation;
            var pb = body.Position;
            var overlap = isBox
                ? NarrowPhase.Overlap(in boxSupport, in shape, in qa, in qb, in pa, in pb)
                : NarrowPhase.Overlap(in sphereSupport, in shape, in qa, in qb, in pa, in pb);
            if (overlap)
            {
                v.Next.Add(other);
                v.NextSet.Add(other);
            }
        }
    }

    private void RemoveVolume(Collider c)
    {
        // Colliders without a volume return here, so callers need not check first.
        if (c.Volume is not { } v)
        {
            return;
        }
        triggers.Remove(v);
        var trb = v.Rigidbody?.Owner;
        foreach (var other in v.Inside)
        {
            pendingLeaves.Add(new TriggerEvent(TriggerPhase.Leave, c, other, trb, other.AttachedRigidbody?.Owner));
        }
        v.Inside.Clear();
        v.InsideSet.Clear();
        c.Volume = null;
    }

    // A collider that goes away leaves every volume it was in.
    private void LeaveAll(Collider c, SceneObject? rbOwner)
    {
        // Taking the collider out of both collections now keeps the next run from reporting the
        // same leave twice. The body's object comes from the caller and is not read from the
        // collider.
        foreach (var v in triggers)
        {
            if (v.InsideSet.Remove(c))
            {
                v.Inside.Remove(c);
                pendingLeaves.Add(new TriggerEvent(TriggerPhase.Leave, v.Collider, c, v.Rigidbody?.Owner, rbOwner));
            }
        }
    }
}
