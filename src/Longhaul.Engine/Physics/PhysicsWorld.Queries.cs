/*
 * Answers ray casts, sphere casts and sphere overlaps in world coordinates, for solid colliders
 * and trigger volumes alike. The public methods pass their arguments to three core methods, which
 * check the input, build pending bodies, store the query's settings in shared fields and ask the
 * simulation's tree about solids. Trigger volumes are then walked in their own list and tested
 * with the geometry helpers further down; in the casts, the nearest hit so far limits what a later
 * test may report. Because the settings live in fields, one query must finish before another
 * begins. Solids are tested where the simulation holds them, trigger volumes at their transforms'
 * present pose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Queries run on the main thread; the filters read the current query's settings from these fields,
    // so the delegates are made once and no query allocates.
    private int qMask;
    private IgnoreSet? qIgnore;
    /// <summary>
    /// A body whose shapes and trigger volumes the current query passes over; null ignores none.
    /// </summary>
    private PhysicsBody? qIgnoreBody;
    /// <summary>
    /// These four are null until the constructor calls InitQueries, so no query may run before
    /// that.
    /// </summary>
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    /// <summary>
    /// Colliders already reported by the current overlap. A mesh has one shape per triangle, so the
    /// tree can offer one collider many times.
    /// </summary>
    private readonly HashSet<Collider> overlapSeen = new();

    private void InitQueries()
    {
        // The pre-filters run before the exact test and turn away proxies that carry no collider;
        // the casts of a hit proxy to IColliderShape below rely on that.
        rayPre = proxy => proxy is IColliderShape s && Accept(s);
        // A hit at distance 0 is refused, so something touched at the very start does not hide
        // what lies further along.
        rayPost = result => result.Lambda > 0;
        sweepPre = proxy => proxy is IColliderShape s && Accept(s);
        sweepPost = result => result.Lambda > 0;
    }

    /// <summary>
    /// Decides on a solid shape from the q fields. The layer is read from the collider's object at
    /// query time, so a layer change needs no rebuild to be seen here.
    /// </summary>
    private bool Accept(IColliderShape s)
    {
        var c = s.Collider;
        return (qMask & (1 << c.Owner.Layer)) != 0 && s.Owner != qIgnoreBody && (qIgnore is null || !qIgnore.Contains(c));
    }

    private bool AcceptTrigger(TriggerVolume v)
    {
        if ((qMask & (1 << v.Owner.Layer)) == 0)
        {
            return false;
        }
        var c = v.Collider;
        // The null test on qIgnoreBody matters: a volume without a rigidbody yields null on the
        // left, and null != null is false, so without the test an ordinary query would reject all
        // such volumes.
        return c.Registered && c.Owner.IsLive
            && (qIgnoreBody is null || v.Rigidbody?.Body != qIgnoreBody) && (qIgnore is null || !qIgnore.Contains(c));
    }

    // Off every axis and every diagonal; 0.1 mm per metre of ray.
    private static readonly Vector3 HairTurn = new(0.71e-4f, 0.37e-4f, 0.53e-4f);

    private bool WithTriggers(TriggerQuery q) => q == TriggerQuery.Collide || (q == TriggerQuery.Default && QueriesHitTriggers);

    /// <summary>
    /// Casts a ray and reports the nearest collider it hits within <paramref name="maxDistance"/>.
    /// Colliders that contain the ray's start are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, IgnoreSet? ignore = null, TriggerQuery triggers = TriggerQuery.Default) =>
        RaycastCore(origin, direction, maxDistance, layerMask, ignore, null, triggers, out hit);

    /// <summary>Ray cast from one point to another; true and the hit when something lies between.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Layers.All, IgnoreSet? ignore = null,
        TriggerQuery triggers = TriggerQuery.Default) =>
        RaycastCore(from, to - from, (to - from).Length(), layerMask, ignore, null, triggers, out hit);

    /// <summary>
    /// Moves a sphere along a direction and reports the first collider it touches; the distance is how far the
    /// centre travelled. Colliders the sphere overlaps at its start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, IgnoreSet? ignore = null, TriggerQuery triggers = TriggerQuery.Default) =>
        SphereCastCore(origin, radius, direction, maxDistance, layerMask, ignore, null, triggers, out hit);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders that overlap a sphere; returns their number.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.All, IgnoreSet? ignore = null,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        // OverlapCore only appends, so the list is emptied here; a query with invalid input then
        // returns 0 and an empty list.
        results.Clear();
        OverlapCore(center, radius, results, layerMask, ignore, null, triggers);
        return results.Count;
    }

    /// <summary>The colliders that overlap a sphere, as a new array.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.All, IgnoreSet? ignore = null,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        var list = new List<Collider>();
        OverlapCore(center, radius, list, layerMask, ignore, null, triggers);
        return list.ToArray();
    }

    /// <summary>True when any collider overlaps a sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.All, IgnoreSet? ignore = null,
        TriggerQuery triggers = TriggerQuery.Default) =>
        OverlapCore(center, radius, null, layerMask, ignore, null, triggers);

    /// <summary>
    /// Takes the nearest solid from the tree, then lets trigger volumes replace it if they are
    /// strictly nearer. The public casts pass null for ignoreBody.
    /// </summary>
    internal bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, IgnoreSet? ignore,
        PhysicsBody? ignoreBody, TriggerQuery triggerQuery, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        // The negated comparisons also catch NaN, for which a plain "less than or equal" would be
        // false. A zero direction ends here too, as in a Linecast between two equal points.
        if (!(length > 1e-12f) || !float.IsFinite(length) || !IsFinite(origin) || !(maxDistance > 0))
        {
            return false;
        }
        // With a unit direction, lambda is the distance in metres along the ray.
        var dir = direction / length;
        // An unbounded ray gets a finite reach, so the tree and the trigger tests calculate with
        // an ordinary number.
        var maxLambda = float.IsPositiveInfinity(maxDistance) ? 1e9f : maxDistance;
        // Must come before the tree is read, or colliders added or changed since the last step
        // would be missed.
        SyncForQuery();
        qMask = layerMask;
        qIgnore = ignore;
        qIgnoreBody = ignoreBody;
        Collider? best = null;
        var bestNormal = Vector3.Zero;
        var start = ToLocal(origin);
        var found = world.DynamicTree.RayCast(start, dir.J(), maxLambda, rayPre, rayPost, out var proxy, out var normal, out var lambda);
        if (!found && (dir.X == 0 || dir.Y == 0 || dir.Z == 0))
        {
            // A ray along an axis can run exactly along a mesh's grid lines or triangle edges (straight down at round
            // coordinates, say) and slip between the triangles; such a miss is tried again with the ray turned by a
            // hair (the hit is still reported on the ray as asked). Turning every ray would slow the common ones.
            found = world.DynamicTree.RayCast(start, Vector3.Normalize(dir + HairTurn).J(), maxLambda, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        if (found)
        {
            best = ((IColliderShape)proxy!).Collider;
            // From here on maxLambda is the distance of the best hit. With a solid at 12 m, a
            // trigger at 8 m takes over and lowers it to 8; another at 10 m is then refused.
            maxLambda = lambda;
            bestNormal = normal.V();
        }
        if (WithTriggers(triggerQuery))
        {
            // A zero component of dir becomes infinity here rather than an exception.
            var invDir = Vector3.One / dir;
            // The span looks straight into the list's storage, so nothing called in this loop may
            // add or remove a volume.
            foreach (var v in CollectionsMarshal.AsSpan(triggers))
            {
                if ((qMask & (1 << v.Owner.Layer)) != 0 && v.RayMayHit(origin, invDir, maxLambda, 0) && AcceptTrigger(v) && RayTrigger(v.Collider, origin, dir, maxLambda, out var l, out var n))
                {
                    best = v.Collider;
                    maxLambda = l;
                    bestNormal = n;
                }
            }
        }
        // Dropped so that the world does not keep the caller's set or body alive after the query.
        qIgnore = null;
        qIgnoreBody = null;
        if (best is null)
        {
            return false;
        }
        // The point is worked out on the ray as asked, from world origin and distance, even when
        // the turned ray found the hit.
        hit = new RaycastHit(origin + dir * maxLambda, SafeNormal(bestNormal, -dir), maxLambda, best);
        return true;
    }

    /// <summary>
    /// Follows the same course as RaycastCore with a moving sphere. The reported point lies on the
    /// collider's surface, not on the path of the centre, so it cannot be derived from origin and
    /// distance.
    /// </summary>
    internal bool SphereCastCore(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, IgnoreSet? ignore,
        PhysicsBody? ignoreBody, TriggerQuery triggerQuery, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !IsFinite(origin) || !(maxDistance > 0) || !(radius >= 0) || !float.IsFinite(radius))
        {
            return false;
        }
        // A sphere without size is a ray, and the ray path handles it, including its second try
        // along axes.
        if (radius == 0)
        {
            return RaycastCore(origin, direction, maxDistance, layerMask, ignore, ignoreBody, triggerQuery, out hit);
        }
        var dir = direction / length;
        var maxLambda = float.IsPositiveInfinity(maxDistance) ? 1e9f : maxDistance;
        SyncForQuery();
        qMask = layerMask;
        qIgnore = ignore;
        qIgnoreBody = ignoreBody;
        Collider? best = null;
        var bestNormal = Vector3.Zero;
        var bestPoint = Vector3.Zero;
        var pos = ToLocal(origin);
        var jdir = dir.J();
        if (world.DynamicTree.SweepCastSphere(radius, in pos, in jdir, maxLambda, sweepPre, sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda))
        {
            best = ((IColliderShape)proxy!).Collider;
            maxLambda = lambda;
            // The sweep's normal is reversed here and in SweepTrigger alike, so solids and
            // triggers report the same sense.
            bestNormal = -normal.V();
            bestPoint = ToWorld(pointB);
        }
        if (WithTriggers(triggerQuery))
        {
            var sphere = SupportPrimitives.CreateSphere(radius);
            var invDir = Vector3.One / dir;
            foreach (var v in CollectionsMarshal.AsSpan(triggers))
            {
                if ((qMask & (1 << v.Owner.Layer)) == 0 || !v.RayMayHit(origin, invDir, maxLambda, radius) || !AcceptTrigger(v))
                {
                    continue;
                }
                if (SweepTrigger(v.Collider, ref sphere, pos, jdir, maxLambda, out var l, out var p, out var n))
                {
                    best = v.Collider;
                    maxLambda = l;
                    bestNormal = n;
                    bestPoint = p;
                }
            }
        }
        qIgnore = null;
        qIgnoreBody = null;
        if (best is null)
        {
            return false;
        }
        hit = new RaycastHit(bestPoint, SafeNormal(bestNormal, -dir), maxLambda, best);
        return true;
    }

    /// <summary>
    /// Shared by the list, array and yes/no overlaps. With results null only the answer counts, and
    /// both loops stop at the first overlap.
    /// </summary>
    internal bool OverlapCore(Vector3 center, float radius, List<Collider>? results, int layerMask, IgnoreSet? ignore,
        PhysicsBody? ignoreBody, TriggerQuery triggerQuery)
    {
        if (!IsFinite(center) || !(radius >= 0) || !float.IsFinite(radius))
        {
            return false;
        }
        SyncForQuery();
        qMask = layerMask;
        qIgnore = ignore;
        qIgnoreBody = ignoreBody;
        overlapSeen.Clear();
        var found = false;
        var pa = ToLocal(center);
        // The tree compares boxes only, so a collider near a corner of this box can be a candidate
        // without touching the sphere; the narrow phase settles that.
        var box = new JBoundingBox(pa - new JVector(radius), pa + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        // A radius of 0 is allowed and tests a point; the narrow phase then gets a tiny sphere of
        // 1e-4 instead of one without size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var qa = JQuaternion.Identity;
        for (var i = 0; i < candidates.Count && !(found && results is null); i++)
        {
            if (candidates[i] is not IColliderShape s || !Accept(s) || overlapSeen.Contains(s.Collider))
            {
                continue;
            }
            var shape = (RigidBodyShape)candidates[i];
            var body = shape.RigidBody;
            var qb = body.Orientation;
            var pb = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in qa, in qb, in pa, in pb))
            {
                // Marked only once a shape really overlaps: a triangle that misses must not rule
                // out the mesh's other triangles.
                overlapSeen.Add(s.Collider);
                results?.Add(s.Collider);
                found = true;
            }
        }
        if (WithTriggers(triggerQuery) && !(found && results is null))
        {
            foreach (var v in triggers)
            {
                // No check for repeats is needed, since Attach gives a collider a single volume.
                if ((qMask & (1 << v.Owner.Layer)) != 0 && v.SphereMayTouch(center, radius) && AcceptTrigger(v) && SphereTouchesTrigger(v.Collider, center, radius))
                {
                    results?.Add(v.Collider);
                    found = true;
                    if (results is null)
                    {
                        break;
                    }
                }
            }
        }
        candidates.Clear();
        qIgnore = null;
        qIgnoreBody = null;
        return found;
    }

    /// <summary>A wheel's ray in simulation coordinates, against solid colliders only (the world is already in sync during a step).</summary>
    internal bool WheelRay(JVector origin, JVector dir, float length, int mask, PhysicsBody? ignoreBody, out float distance, out JVector normal, out Collider? collider)
    {
        // All three settings are written, since the filters would otherwise use those of the query
        // before.
        qMask = mask;
        qIgnore = null;
        qIgnoreBody = ignoreBody;
        // The distance counts in lengths of dir, so dir must be a unit vector for metres. The
        // normal is passed on as the tree gives it, and a miss is not tried again.
        var hit = world.DynamicTree.RayCast(origin, dir, length, rayPre, rayPost, out var proxy, out normal, out distance);
        qIgnoreBody = null;
        collider = hit ? ((IColliderShape)proxy!).Collider : null;
        return hit;
    }

    /// <summary>
    /// Exact ray test in world coordinates; dir must be a unit vector. Succeeds only for an entry
    /// closer than maxLambda, so a tie leaves the earlier hit in place.
    /// </summary>
    private static bool RayTrigger(Collider c, Vector3 origin, Vector3 dir, float maxLambda, out float lambda, out Vector3 normal)
    {
        lambda = 0;
        normal = Vector3.Zero;
        if (c is BoxCollider box)
        {
            var rotation = box.Transform.Rotation;
            // The ray is turned into the box's frame, where the faces lie across the axes. Turning
            // keeps lengths, so distances found there hold in the world.
            var inv = Quaternion.Inverse(rotation);
            var centre = box.Transform.Position + Vector3.Transform(box.ScaledCenter, rotation);
            var o = Vector3.Transform(origin - centre, inv);
            var d = Vector3.Transform(dir, inv);
            var h = box.ScaledSize * 0.5f;
            if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
            {
                return false; // starts inside
            }
            // The ray is inside the box while it is between all three pairs of faces: from the
            // latest entry to the earliest exit. With half size 1, start (-5, 0, 0) and direction
            // (1, 0, 0), X gives 4 and 6, Y and Z set no limit, and the hit is at 4 with normal
            // (-1, 0, 0).
            float enter = 0, exit = maxLambda;
            var axis = -1;
            for (var k = 0; k < 3; k++)
            {
                var ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z;
                var dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
                var hk = k == 0 ? h.X : k == 1 ? h.Y : h.Z;
                // Parallel to this pair of faces: the ray is either outside them for its whole
                // length or not limited by them, and dividing by dk would be useless.
                if (MathF.Abs(dk) < 1e-12f)
                {
                    if (MathF.Abs(ok) > hk)
                    {
                        return false;
                    }
                    continue;
                }
                var t1 = (-hk - ok) / dk;
                var t2 = (hk - ok) / dk;
                // A negative dk meets the far face first. From 5 towards -1 with half size 1, the
                // values come as 6 and 4 and are swapped.
                if (t1 > t2)
                {
                    (t1, t2) = (t2, t1);
                }
                if (t1 > enter)
                {
                    enter = t1;
                    axis = k;
                }
                exit = MathF.Min(exit, t2);
                if (enter > exit)
                {
                    return false;
                }
            }
            // The axis stays -1 when no face is entered at a distance above 0.
            if (axis < 0 || enter >= maxLambda)
            {
                return false;
            }
            var n = Vector3.Zero;
            var dAxis = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            // The normal points against the ray's travel along the axis entered last.
            var sign = dAxis > 0 ? -1f : 1f;
            n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
            lambda = enter;
            normal = Vector3.Transform(n, rotation);
            return true;
        }
        if (c is SphereCollider sphere)
        {
            var centre = sphere.WorldCenter;
            var r = sphere.ScaledRadius;
            var m = origin - centre;
            // Solves |m + t * dir| = r for the smaller t. With the centre 10 ahead and r = 2, b =
            // -10, cc = 96 and disc = 4, so t = 10 - 2 = 8. A cc of 0 or less means the start is
            // in or on the sphere, and b > 0 that the ray leads away from it.
            var b = Vector3.Dot(m, dir);
            var cc = m.LengthSquared() - r * r;
            if (cc <= 0)
            {
                return false;
            }
            var disc = b * b - cc;
            if (b > 0 || disc < 0)
            {
                return false;
            }
            var t = -b - MathF.Sqrt(disc);
            if (t >= maxLambda)
            {
                return false;
            }
            lambda = t;
            normal = Vector3.Normalize(origin + dir * t - centre);
            return true;
        }
        // Other collider kinds, meshes among them, are not hit as triggers.
        return false;
    }

    /// <summary>
    /// The sphere moves with velocity dir and the trigger stands still, so with a unit dir the
    /// sweep's time is the distance travelled.
    /// </summary>
    private bool SweepTrigger(Collider c, ref SupportPrimitives.Sphere sphere, JVector pos, JVector dir, float maxLambda, out float lambda, out Vector3 point, out Vector3 normal)
    {
        lambda = 0;
        point = Vector3.Zero;
        normal = Vector3.Zero;
        var rotation = c.Transform.Rotation;
        var qb = rotation.J();
        var qa = JQuaternion.Identity;
        var zero = JVector.Zero;
        bool hitFound;
        JVector pA, pB, n;
        float l;
        if (c is BoxCollider box)
        {
            var pb = ToLocal(box.Transform.Position + Vector3.Transform(box.ScaledCenter, rotation));
            var support = SupportPrimitives.CreateBox((box.ScaledSize * 0.5f).J());
            hitFound = NarrowPhase.Sweep(in sphere, in support, in qa, in qb, in pos, in pb, in dir, in zero, out pA, out pB, out n, out l);
        }
        else if (c is SphereCollider sc)
        {
            var pb = ToLocal(sc.WorldCenter);
            var support = SupportPrimitives.CreateSphere(sc.ScaledRadius);
            hitFound = NarrowPhase.Sweep(in sphere, in support, in qa, in qb, in pos, in pb, in dir, in zero, out pA, out pB, out n, out l);
        }
        else
        {
            return false;
        }
        // Refuses an overlap at the start (l = 0), a NaN and anything not nearer than the best hit
        // so far.
        if (!hitFound || !(l > 0) || l >= maxLambda)
        {
            return false;
        }
        lambda = l;
        point = ToWorld(pB);
        normal = -n.V();
        return true;
    }

    private static bool SphereTouchesTrigger(Collider c, Vector3 center, float radius)
    {
        if (c is BoxCollider box)
        {
            var rotation = box.Transform.Rotation;
            var centre = box.Transform.Position + Vector3.Transform(box.ScaledCenter, rotation);
            var local = Vector3.Transform(center - centre, Quaternion.Inverse(rotation));
            var h = box.ScaledSize * 0.5f;
            // Clamping gives the box's nearest point to the centre, or the centre itself when it
            // is inside. With half size 1, a centre at (3, 0, 0) has (1, 0, 0) nearest, so a
            // radius of 2 just touches, and touching counts.
            var closest = Vector3.Clamp(local, -h, h);
            return Vector3.DistanceSquared(closest, local) <= radius * radius;
        }
        if (c is SphereCollider sphere)
        {
            var r = sphere.ScaledRadius + radius;
            return Vector3.DistanceSquared(sphere.WorldCenter, center) <= r * r;
        }
        return false;
    }

    /// <summary>
    /// Returns n at unit length, or the fallback when n is too short to have a direction (under
    /// about 1e-6) or not finite. The casts pass -dir, so a hit still gets a usable normal.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 n, Vector3 fallback)
    {
        var l = n.LengthSquared();
        return l > 1e-12f && float.IsFinite(l) ? n / MathF.Sqrt(l) : fallback;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
