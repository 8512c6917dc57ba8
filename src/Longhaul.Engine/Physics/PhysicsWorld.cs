using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>A subsystem stepped by the physics world just before the simulation step (vehicle suspensions and tyres).</summary>
internal interface IPhysicsStepper
{
    void PhysicsStep(float dt);
}

/// <summary>
/// The physics of a runtime: rigid bodies, colliders, trigger volumes and queries, on Jitter2 underneath.
/// Game code sees world coordinates only; inside, the simulation keeps its own origin near the action
/// (see <see cref="Rebase"/> and <see cref="Focus"/>) so that a body 45 km out moves as precisely as one at the origin.
/// One <see cref="Step"/> per fixed step: transforms moved by code are taken over, vehicles apply their
/// wheel forces, the world steps, poses are written back to the transforms, then trigger volumes report.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    private readonly Runtime runtime;
    private readonly World world;
    private readonly List<PhysicsBody> bodies = new();
    private readonly Dictionary<object, PhysicsBody> staticBodies = new();
    private readonly List<Collider> pending = new();
    private readonly List<PhysicsBody> dirtyBodies = new();
    private readonly List<IPhysicsStepper> steppers = new();
    private readonly List<PhysicsBody> kinematicMoved = new();
    private readonly List<PhysicsBody> fallen = new();
    private readonly uint[] layerRows = new uint[32];
    private readonly LayerFilter filter;
    private bool anyPending;
    private bool multiThreaded, reproducible;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        Array.Fill(layerRows, uint.MaxValue);
        world = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            SubstepCount = 1,
            SolverIterations = (8, 4),
        };
        filter = new LayerFilter(layerRows, world.NarrowPhaseFilter);
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = filter;
        InitQueries();
    }

    /// <summary>Acceleration of gravity in world axes.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.V();
        set => world.Gravity = value.J();
    }

    /// <summary>The world point that the simulation's own origin stands for (whole metres).</summary>
    public Vector3 Origin { get; private set; }

    /// <summary>When set, the origin follows this transform whenever it strays more than <see cref="RebaseDistance"/> from it.</summary>
    public Transform? Focus { get; set; }

    /// <summary>How far (per axis) the focus may stray from the origin before the origin moves to it (default 2000 m).</summary>
    public float RebaseDistance { get; set; } = 2000f;

    /// <summary>Number of times the origin has moved.</summary>
    public int RebaseCount { get; private set; }

    /// <summary>A dynamic body below this height has fallen out of the world: it is reported once and held until moved.</summary>
    public float FallLimit { get; set; } = -100f;

    /// <summary>Whether ray casts, sphere casts and overlaps report trigger volumes when a query does not say (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Steps the simulation on worker threads; the deterministic solver keeps runs reproducible either way.</summary>
    public bool MultiThreaded
    {
        get => multiThreaded;
        set
        {
            multiThreaded = value;
            world.SolveMode = value || reproducible ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>
    /// Solves contacts in an order that does not depend on how the solver happens to store them, so that two runs with
    /// the same inputs give the same motion to the last bit (headless runs). The regular order differs from run to run
    /// wherever bodies touch each other, which is cheaper but lets two runs of one trip drift apart.
    /// </summary>
    public bool Reproducible
    {
        get => reproducible;
        set
        {
            reproducible = value;
            world.SolveMode = value || multiThreaded ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>Lets resting bodies fall asleep (default true).</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Number of simulated bodies (rigid bodies and static collider groups).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Number of bodies currently awake.</summary>
    public int AwakeBodyCount
    {
        get
        {
            var n = 0;
            foreach (var pb in bodies)
            {
                if (pb.Body is { IsActive: true } && pb.Rigidbody is not null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Number of physics steps run.</summary>
    public long StepCount { get; private set; }

    /// <summary>Sets whether colliders on two layers collide (and whether trigger volumes report them); both directions at once.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            layerRows[layerA] |= 1u << layerB;
            layerRows[layerB] |= 1u << layerA;
        }
        else
        {
            layerRows[layerA] &= ~(1u << layerB);
            layerRows[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>True when colliders on the two layers collide.</summary>
    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerRows[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public int CollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)layerRows[layer]);
    }

    /// <summary>Moves the simulation's origin to a world point (rounded to whole metres); nothing moves in world coordinates.</summary>
    public void Rebase(Vector3 newOrigin)
    {
        if (!float.IsFinite(newOrigin.X) || !float.IsFinite(newOrigin.Y) || !float.IsFinite(newOrigin.Z))
        {
            runtime.Log.Warning($"Physics: ignored a rebase to a non-finite origin ({newOrigin}).");
            return;
        }
        newOrigin = new Vector3(MathF.Round(newOrigin.X), MathF.Round(newOrigin.Y), MathF.Round(newOrigin.Z));
        if (newOrigin == Origin)
        {
            return;
        }
        // Bodies still pending are placed at the new origin when they are built.
        var shift = (Origin - newOrigin).J();
        foreach (var pb in bodies)
        {
            if (pb.IsStatic && pb.Body is { Shapes.Count: > 64 })
            {
                // Moving a big static body re-inserts every triangle into the broad phase one by one, which takes
                // twice as long as building it afresh and leaves a tree that slows every later ray and step. It is
                // rebuilt before the next step or query reads it; a loading screen can spread that over frames.
                pb.Stale = true;
                MarkBodyDirty(pb);
                continue;
            }
            if (pb.Body is { } b)
            {
                var active = b.IsActive;
                b.Position = b.Position + shift;
                if (!active && b.MotionType != MotionType.Static)
                {
                    // Moving a body schedules it to wake; a resting body should stay at rest.
                    b.SetActivationState(false);
                }
            }
        }
        Origin = newOrigin;
        RebaseCount++;
    }

    /// <inheritdoc/>
    void IFrameSystem.Step(float dt) => Step(dt);

    /// <summary>
    /// Draw moving bodies between their last two steps. The physics steps at 50 Hz and a window draws at 60 or more,
    /// so a frame falls between two steps: with this on, from the end of the frame's steps until the next frame
    /// begins, every moving body's transform holds the pose it had at that moment between the steps (at most one
    /// step behind), and the frame's logic, cameras and drawing see motion without a repeated or doubled step.
    /// The true pose is put back before anything of the next frame runs. Off by default: headless runs and tests
    /// read the poses of the last step.
    /// </summary>
    public bool Interpolation { get; set; }

    /// <inheritdoc/>
    void IFrameSystem.BeginFrame() => RestoreStepPoses();

    /// <inheritdoc/>
    void IFrameSystem.BeforeUpdate()
    {
        if (Interpolation && runtime.Clock.StepTime > 0)
        {
            DrawBetweenSteps(Math.Clamp(runtime.Clock.Accumulator / runtime.Clock.StepTime, 0f, 1f));
        }
    }

    // Puts each moving body's transform at the pose a fraction of a step after its previous step's pose.
    private void DrawBetweenSteps(float alpha)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (!pb.HasPrevious || pb.Body is not { IsActive: true })
            {
                continue;
            }
            var t = pb.Owner.Transform;
            if (t.Version != pb.SyncedVersion)
            {
                continue; // moved by code since the step: that pose is the one to show
            }
            t.SetPositionAndRotation(Vector3.Lerp(pb.PreviousPosition, pb.TruePosition, alpha), Quaternion.Slerp(pb.PreviousRotation, pb.TrueRotation, alpha));
            pb.SyncedVersion = t.Version;
            pb.Drawn = true;
        }
    }

    // The drawn poses go; the poses of the last step come back, unless code has moved a body meanwhile.
    private void RestoreStepPoses()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (!pb.Drawn)
            {
                continue;
            }
            pb.Drawn = false;
            var t = pb.Owner.Transform;
            if (t.Version == pb.SyncedVersion)
            {
                t.SetPositionAndRotation(pb.TruePosition, pb.TrueRotation);
                pb.SyncedVersion = t.Version;
            }
        }
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds (the frame loop calls this).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt))
        {
            return;
        }
        AutoRebase(); // first, so new bodies are placed near the origin they will live at
        SyncPending();
        SyncTransforms(dt);
        for (var i = 0; i < steppers.Count; i++)
        {
            try
            {
                steppers[i].PhysicsStep(dt);
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"Physics: {steppers[i]} failed in its step: {ex}");
            }
        }
        HoldFallen();
        world.Step(dt, multiThreaded);
        WriteBack();
        CheckFallen();
        RunTriggers();
        StepCount++;
    }

    /// <inheritdoc/>
    public void Dispose() => world.Dispose();

    // ---- Registration -------------------------------------------------------------------------

    internal void AddStepper(IPhysicsStepper stepper)
    {
        if (!steppers.Contains(stepper))
        {
            steppers.Add(stepper);
        }
    }

    internal void RemoveStepper(IPhysicsStepper stepper) => steppers.Remove(stepper);

    internal void AddCollider(Collider c)
    {
        c.Registered = true;
        Pend(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        c.Registered = false;
        var rbOwner = c.AttachedRigidbody?.Owner;
        Detach(c);
        LeaveAll(c, rbOwner);
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.Volume is not null && c.IsTrigger)
        {
            c.Volume.BoundsVersion = int.MinValue; // volumes read their shape every step; until then queries test it exactly
            return;
        }
        if (c.Body is { } pb && !c.IsTrigger)
        {
            MarkBodyDirty(pb);
            return;
        }
        Pend(c);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        var pb = new PhysicsBody(rb.Owner, rb);
        rb.Body = pb;
        bodies.Add(pb);
        MarkBodyDirty(pb);
        PendSubtree(rb.Owner);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Body is not { } pb)
        {
            return;
        }
        pb.Removed = true;
        rb.Body = null;
        RemoveBody(pb);
        foreach (var c in pb.Colliders)
        {
            c.Body = null;
            if (c.Registered)
            {
                Pend(c);
            }
        }
        pb.Colliders.Clear();
        foreach (var v in triggers)
        {
            if (v.Rigidbody == rb && v.Collider.Registered)
            {
                Pend(v.Collider);
            }
        }
    }

    internal void MarkBodyDirty(PhysicsBody pb)
    {
        if (pb.Removed)
        {
            return;
        }
        pb.ShapesDirty = true;
        if (!pb.QueuedDirty)
        {
            pb.QueuedDirty = true;
            dirtyBodies.Add(pb);
        }
        anyPending = true;
    }

    /// <summary>
    /// Takes newly built static bodies out of the broad phase's moving set ahead of the next step. A static body's
    /// shapes enter the broad phase as moving, and the first two steps after a tile's ground is built spend tens of
    /// milliseconds on its thousands of triangles before they rest; a loading screen calls this, a step a frame,
    /// while it returns true. The step it takes leaves the game as it was: every body that can move is put back
    /// where it stood, with the velocity it had (only contact caches and sleep timers keep what the step did).
    /// </summary>
    public bool SettleStaticBodies()
    {
        if (anyPending)
        {
            return false;
        }
        // The shapes that move with the bodies awake: what stays moving when the static ones are at rest.
        var awake = 0;
        settling.Clear();
        foreach (var pb in bodies)
        {
            if (pb.Body is { } b && pb.Rigidbody is not null)
            {
                awake += b.IsActive ? b.Shapes.Count : 0;
                settling.Add((b, b.Position, b.Orientation, b.Velocity, b.AngularVelocity, b.IsActive));
            }
        }
        if (MovingShapeCount <= awake)
        {
            return false;
        }
        world.Step(runtime.Clock.StepTime > 0 ? runtime.Clock.StepTime : 0.02f, multiThreaded);
        foreach (var (b, position, orientation, velocity, angular, active) in settling)
        {
            if (b.Position != position || b.Orientation != orientation)
            {
                b.Position = position;
                b.Orientation = orientation;
            }
            if (b.Velocity != velocity || b.AngularVelocity != angular)
            {
                b.Velocity = velocity;
                b.AngularVelocity = angular;
            }
            if (!active && b.IsActive)
            {
                b.SetActivationState(false);
            }
        }
        settling.Clear();
        return MovingShapeCount > awake;
    }

    private readonly List<(RigidBody Body, JVector Position, JQuaternion Orientation, JVector Velocity, JVector Angular, bool Active)> settling = new();

    /// <summary>Shapes the broad phase treats as moving: those of awake bodies, and of static ones not yet at rest.</summary>
    internal int MovingShapeCount => world.DynamicTree.Proxies.ActiveCount;

    /// <summary>
    /// Applies pending additions, removals and shape changes for about <paramref name="budgetMilliseconds"/> (at
    /// least one body; counted work rebuilds a fixed number of bodies, see <see cref="WorkBudget"/>); true when nothing is left. A loading screen spreads with it the work that the next step or
    /// query would otherwise do in one go.
    /// </summary>
    public bool SyncPending(double budgetMilliseconds)
    {
        if (!anyPending)
        {
            return true;
        }
        var slice = runtime.Budget.Begin(budgetMilliseconds);
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Registered)
            {
                Attach(pending[i]);
            }
        }
        pending.Clear();
        var done = 0;
        while (done < dirtyBodies.Count)
        {
            var pb = dirtyBodies[done++];
            if (!pb.Removed && pb.ShapesDirty)
            {
                Rebuild(pb);
            }
            pb.QueuedDirty = false;
            if (!slice.Take())
            {
                break;
            }
        }
        dirtyBodies.RemoveRange(0, done);
        anyPending = dirtyBodies.Count > 0 || pending.Count > 0;
        return !anyPending;
    }

    /// <summary>Applies pending additions, removals and shape changes (done before every step and query).</summary>
    internal void SyncPending() => SyncPending(double.PositiveInfinity);

    /// <summary>
    /// Set while a loading screen builds the pending bodies over several frames (<see cref="SyncPending(double)"/>):
    /// a ray or overlap query then sees the bodies built so far instead of building all the rest in its frame.
    /// Nothing is seen under the screen, and the game clock stands, so what such a query misses matters to no one;
    /// steps still build everything first.
    /// </summary>
    public bool SpreadingPending { get; set; }

    // Before a query: the pending bodies, unless a loading screen is spreading them.
    private void SyncForQuery()
    {
        if (!SpreadingPending)
        {
            SyncPending();
        }
    }

    private void Pend(Collider c)
    {
        pending.Add(c);
        anyPending = true;
    }

    private void PendSubtree(SceneObject obj)
    {
        foreach (var c in obj.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.Registered)
            {
                Pend(c);
            }
        }
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.Owner.GetComponent<Rigidbody>();
            if (rb is { Body: { Removed: false } })
            {
                return rb;
            }
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var rb = FindRigidbody(c);
        if (c.IsTrigger)
        {
            if (c.Body is { } old)
            {
                old.Colliders.Remove(c);
                MarkBodyDirty(old);
                c.Body = null;
            }
            if (c.Volume is null)
            {
                c.Volume = new TriggerVolume(c, rb);
                triggers.Add(c.Volume);
            }
            else
            {
                c.Volume.Rigidbody = rb;
            }
            return;
        }
        if (c.Volume is not null)
        {
            RemoveVolume(c);
        }
        PhysicsBody target;
        if (rb is not null)
        {
            if (c is MeshCollider && !rb.IsKinematic)
            {
                runtime.Log.Warning($"MeshCollider on '{c.Name}' is under the dynamic body of '{rb.Name}'; triangle meshes are static only, so it is skipped.");
                return;
            }
            target = rb.Body!;
        }
        else
        {
            object key = c is MeshCollider ? c : c.Owner;
            if (!staticBodies.TryGetValue(key, out target!))
            {
                target = new PhysicsBody(c.Owner, null) { StaticKey = key };
                staticBodies[key] = target;
                bodies.Add(target);
            }
        }
        if (c.Body != target)
        {
            if (c.Body is { } old)
            {
                old.Colliders.Remove(c);
                MarkBodyDirty(old);
            }
            target.Colliders.Add(c);
            c.Body = target;
        }
        MarkBodyDirty(target);
    }

    private void Detach(Collider c)
    {
        if (c.Body is { } pb)
        {
            pb.Colliders.Remove(c);
            MarkBodyDirty(pb);
            c.Body = null;
        }
        if (c.Volume is not null)
        {
            RemoveVolume(c);
        }
    }

    private void RemoveBody(PhysicsBody pb)
    {
        if (pb.Body is { } b)
        {
            world.Remove(b);
            pb.Body = null;
        }
        bodies.Remove(pb);
        kinematicMoved.Remove(pb);
    }

    private void Rebuild(PhysicsBody pb)
    {
        pb.ShapesDirty = false;
        var rb = pb.Rigidbody;
        if (rb is null && pb.Colliders.Count == 0)
        {
            pb.Removed = true;
            RemoveBody(pb);
            if (pb.StaticKey is { } key && staticBodies.TryGetValue(key, out var kept) && kept == pb)
            {
                staticBodies.Remove(key);
            }
            return;
        }

        if (pb.Stale && pb.Body is { } stale)
        {
            world.Remove(stale);
            pb.Body = null;
        }
        pb.Stale = false;
        var fresh = pb.Body is null;
        var b = pb.Body ??= world.CreateRigidBody();
        b.Tag = pb;
        if (!fresh)
        {
            b.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        var owner = pb.Owner.Transform;
        var ownerRot = owner.Rotation;
        var ownerPos = owner.Position;
        var invOwner = Quaternion.Inverse(ownerRot);

        // Where each convex collider sits in the owner's frame.
        Span<(Vector3 Center, Quaternion Rotation)> placement = pb.Colliders.Count <= 16
            ? stackalloc (Vector3, Quaternion)[pb.Colliders.Count]
            : new (Vector3, Quaternion)[pb.Colliders.Count];
        for (var i = 0; i < pb.Colliders.Count; i++)
        {
            var c = pb.Colliders[i];
            Quaternion relRot;
            Vector3 relPos;
            if (c.Owner == pb.Owner)
            {
                relRot = Quaternion.Identity;
                relPos = Vector3.Zero;
            }
            else
            {
                relRot = Quaternion.Normalize(invOwner * c.Transform.Rotation);
                relPos = Vector3.Transform(c.Transform.Position - ownerPos, invOwner);
            }
            placement[i] = (relPos + Vector3.Transform(c.ScaledCenter, relRot), relRot);
        }

        // Centre of mass: the mesh's own centre for a static mesh, the volume-weighted centre (or the set one) for a rigid body.
        var com = Vector3.Zero;
        if (rb is null)
        {
            if (pb.Colliders.Count == 1 && pb.Colliders[0] is MeshCollider { Mesh: { } m })
            {
                com = m.Offset;
            }
        }
        else if (rb.AutomaticCenterOfMass)
        {
            float total = 0;
            var sum = Vector3.Zero;
            for (var i = 0; i < pb.Colliders.Count; i++)
            {
                var vol = pb.Colliders[i].Volume3;
                sum += placement[i].Center * vol;
                total += vol;
            }
            com = total > 0 ? sum / total : Vector3.Zero;
        }
        else
        {
            com = rb.ManualCenterOfMass;
        }
        pb.CenterOfMass = com;

        // Pose first: shapes take their bounds from the body's pose as they are added.
        b.Orientation = ownerRot.J();
        b.Position = ToLocal(ownerPos) + Vector3.Transform(com, ownerRot).J();

        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        float volume = 0;
        float friction = 0;
        float restitution = 0;
        var solid = 0;
        for (var i = 0; i < pb.Colliders.Count; i++)
        {
            var c = pb.Colliders[i];
            var (center, rot) = placement[i];
            var offset = center - com;
            switch (c)
            {
                case BoxCollider box:
                {
                    var size = box.ScaledSize;
                    var shape = new ColliderConvexShape(c, pb, new BoxShape(size.X, size.Y, size.Z), offset.J(), JConvert.Matrix(rot));
                    b.AddShape(shape, MassInertiaUpdateMode.Preserve);
                    var v = size.X * size.Y * size.Z;
                    AddInertia(ref inertia, v, new Vector3(
                        (size.Y * size.Y + size.Z * size.Z) / 12f,
                        (size.X * size.X + size.Z * size.Z) / 12f,
                        (size.X * size.X + size.Y * size.Y) / 12f), rot, offset);
                    volume += v;
                    break;
                }
                case SphereCollider sphere:
                {
                    var r = sphere.ScaledRadius;
                    var shape = new ColliderConvexShape(c, pb, new SphereShape(r), offset.J(), JMatrix.Identity);
                    b.AddShape(shape, MassInertiaUpdateMode.Preserve);
                    var v = 4f / 3f * MathF.PI * r * r * r;
                    AddInertia(ref inertia, v, new Vector3(0.4f * r * r), Quaternion.Identity, offset);
                    volume += v;
                    break;
                }
                case MeshCollider { Mesh: { } mesh }:
                {
                    var shapes = new List<RigidBodyShape>(mesh.TriangleCount);
                    for (var t = 0; t < mesh.TriangleCount; t++)
                    {
                        shapes.Add(new ColliderTriangleShape(c, pb, mesh.Mesh, t));
                    }
                    b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
                    break;
                }
                default:
                    continue;
            }
            friction += c.Friction;
            restitution = MathF.Max(restitution, c.Bounciness);
            solid++;
        }
        b.Friction = solid > 0 ? friction / solid : 0.6f;
        b.Restitution = restitution;

        if (rb is null)
        {
            b.MotionType = MotionType.Static;
        }
        else
        {
            b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (volume > 0)
            {
                var scale = rb.Mass / volume;
                inertia = new JSymmetricMatrix(inertia.M11 * scale, inertia.M12 * scale, inertia.M13 * scale, inertia.M22 * scale, inertia.M23 * scale, inertia.M33 * scale);
            }
            else
            {
                var unit = rb.Mass / 6f;
                inertia = new JSymmetricMatrix(unit, 0, 0, unit, 0, unit);
            }
            if (rb.FreezeRotation)
            {
                // An inverse inertia of zero: no torque or contact can turn the body.
                var none = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
                b.SetMassInertia(in none, 1f / rb.Mass, setAsInverse: true); // inverse values: the mass goes in as 1 / mass
                b.AngularVelocity = JVector.Zero;
            }
            else
            {
                b.SetMassInertia(in inertia, rb.Mass);
            }
            b.AffectedByGravity = rb.UseGravity;
            rb.ApplyDamping();
        }

        if (owner.Version != pb.SyncedVersion)
        {
            // Moved by code since its last step (put at a tile's entry, say) and placed there now: the poses of its
            // earlier steps are nowhere it is to be drawn between.
            pb.HasTrue = pb.HasPrevious = false;
        }
        pb.SyncedVersion = owner.Version;
        if (rb is not null && fresh)
        {
            if (!rb.IsKinematic)
            {
                b.Velocity = rb.PendingVelocity.J();
                b.AngularVelocity = rb.PendingAngularVelocity.J();
            }
            if (rb.WantSleep)
            {
                b.SetActivationState(false);
            }
        }
    }

    // Adds a solid of volume v (unit density) with principal second moments per unit mass, turned and offset from the centre of mass.
    private static void AddInertia(ref JSymmetricMatrix sum, float v, Vector3 principal, Quaternion rot, Vector3 d)
    {
        var m = Matrix4x4.CreateFromQuaternion(rot);
        // R diag(p) R^T with R's columns the shape's axes in the body frame (row-vector matrices: rows are the axes).
        Span<Vector3> axes = [new(m.M11, m.M12, m.M13), new(m.M21, m.M22, m.M23), new(m.M31, m.M32, m.M33)];
        float i11 = 0, i12 = 0, i13 = 0, i22 = 0, i23 = 0, i33 = 0;
        for (var k = 0; k < 3; k++)
        {
            var a = axes[k];
            var p = k == 0 ? principal.X : k == 1 ? principal.Y : principal.Z;
            i11 += p * a.X * a.X;
            i12 += p * a.X * a.Y;
            i13 += p * a.X * a.Z;
            i22 += p * a.Y * a.Y;
            i23 += p * a.Y * a.Z;
            i33 += p * a.Z * a.Z;
        }
        var dd = d.LengthSquared();
        sum = new JSymmetricMatrix(
            sum.M11 + v * (i11 + dd - d.X * d.X),
            sum.M12 + v * (i12 - d.X * d.Y),
            sum.M13 + v * (i13 - d.X * d.Z),
            sum.M22 + v * (i22 + dd - d.Y * d.Y),
            sum.M23 + v * (i23 - d.Y * d.Z),
            sum.M33 + v * (i33 + dd - d.Z * d.Z));
    }

    // ---- Pose sync ----------------------------------------------------------------------------

    internal JVector ToLocal(Vector3 world) => new(world.X - Origin.X, world.Y - Origin.Y, world.Z - Origin.Z);

    internal Vector3 ToWorld(JVector local) => new(
        (float)((double)Origin.X + local.X),
        (float)((double)Origin.Y + local.Y),
        (float)((double)Origin.Z + local.Z));

    /// <summary>World position of a body's object, rounded once from the precise simulation value.</summary>
    internal Vector3 BodyObjectPosition(PhysicsBody pb)
    {
        if (pb.Body is not { } b)
        {
            return pb.Owner.Transform.Position;
        }
        var rel = b.Position.V() - Vector3.Transform(pb.CenterOfMass, b.Orientation.V());
        return new Vector3(
            (float)((double)Origin.X + rel.X),
            (float)((double)Origin.Y + rel.Y),
            (float)((double)Origin.Z + rel.Z));
    }

    /// <summary>The simulation-space position of a body's object (precise near the origin); for tests.</summary>
    internal Vector3 LocalObjectPosition(Rigidbody rb)
    {
        SyncPending();
        if (rb.Body is not { Body: { } b } pb)
        {
            return rb.Transform.Position - Origin;
        }
        return b.Position.V() - Vector3.Transform(pb.CenterOfMass, b.Orientation.V());
    }

    private void SyncTransforms(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.Body is not { } b)
            {
                continue;
            }
            var rb = pb.Rigidbody;
            if (rb is { IsKinematic: true } && (rb.MoveTarget is not null || rb.RotateTarget is not null))
            {
                var rot = b.Orientation.V();
                var targetRot = rb.RotateTarget ?? rot;
                var targetObj = rb.MoveTarget ?? BodyObjectPosition(pb);
                var targetCom = ToLocal(targetObj + Vector3.Transform(pb.CenterOfMass, targetRot)).V();
                b.Velocity = ((targetCom - b.Position.V()) / dt).J();
                var delta = Quaternion.Normalize(targetRot * Quaternion.Inverse(rot));
                if (delta.W < 0)
                {
                    delta = -delta;
                }
                var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
                var angle = 2 * MathF.Atan2(sinHalf, delta.W);
                b.AngularVelocity = sinHalf > 1e-7f ? (new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt)).J() : JVector.Zero;
                rb.MoveTarget = null;
                rb.RotateTarget = null;
                kinematicMoved.Add(pb);
                continue;
            }
            var t = pb.Owner.Transform;
            if (t.Version != pb.SyncedVersion)
            {
                pb.HasTrue = pb.HasPrevious = false;
                var rotation = t.Rotation;
                b.Orientation = rotation.J();
                b.Position = ToLocal(t.Position) + Vector3.Transform(pb.CenterOfMass, rotation).J();
                pb.SyncedVersion = t.Version;
                pb.FellWarned = false;
            }
        }
    }

    private void AutoRebase()
    {
        if (Focus is not { } focus || !SceneObject.Exists(focus.Owner))
        {
            return;
        }
        var p = focus.Position;
        var local = p - Origin;
        var limit = RebaseDistance;
        if (MathF.Abs(local.X) > limit || MathF.Abs(local.Y) > limit || MathF.Abs(local.Z) > limit)
        {
            Rebase(p);
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.Rigidbody is null || pb.Body is not { } b || !b.IsActive)
            {
                continue;
            }
            var t = pb.Owner.Transform;
            var rot = b.Orientation.V();
            var position = BodyObjectPosition(pb);
            t.SetPositionAndRotation(position, rot);
            pb.SyncedVersion = t.Version;
            if (pb.HasTrue)
            {
                pb.PreviousPosition = pb.TruePosition;
                pb.PreviousRotation = pb.TrueRotation;
                pb.HasPrevious = true;
            }
            pb.TruePosition = position;
            pb.TrueRotation = rot;
            pb.HasTrue = true;
        }
        for (var i = 0; i < kinematicMoved.Count; i++)
        {
            if (kinematicMoved[i].Body is { } b)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
        }
        kinematicMoved.Clear();
    }

    private void CheckFallen()
    {
        var limit = FallLimit - Origin.Y;
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.FellWarned || !pb.IsDynamic || pb.Body is not { IsActive: true } b || b.Position.Y >= limit)
            {
                continue;
            }
            pb.FellWarned = true;
            fallen.Add(pb);
            runtime.Log.Warning($"Physics: '{pb.Owner.Name}' fell below the world (y = {ToWorld(b.Position).Y:0.0}); it is held there until moved.");
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.SetActivationState(false);
        }
    }

    // A body that fell out of the world stays where it was caught, whatever pushes it (a vehicle's engine, say),
    // until code moves it; otherwise it would fall for ever and drag the origin after it.
    private void HoldFallen()
    {
        for (var i = fallen.Count - 1; i >= 0; i--)
        {
            var pb = fallen[i];
            if (!pb.FellWarned || pb.Removed || pb.Body is not { } b)
            {
                fallen.RemoveAt(i);
                continue;
            }
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            if (b.IsActive)
            {
                b.SetActivationState(false);
            }
        }
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }

    internal bool LayersCollide(int a, int b) => (layerRows[a] & (1u << b)) != 0;

    /// <summary>Layer matrix for pairs in the broad phase, and again in the narrow phase because pairs are cached.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly uint[] rows;
        private readonly INarrowPhaseFilter? inner;

        public LayerFilter(uint[] rows, INarrowPhaseFilter? inner)
        {
            this.rows = rows;
            this.inner = inner;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is IColliderShape a && proxyB is IColliderShape b)
            {
                return (rows[a.Collider.Owner.Layer] & (1u << b.Collider.Owner.Layer)) != 0;
            }
            return true;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b
                && (rows[a.Collider.Owner.Layer] & (1u << b.Collider.Owner.Layer)) == 0)
            {
                return false;
            }
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }
}
