using System.Numerics;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: the colliders on the object and below it (up to another rigid body)
/// form its shape. After every physics step the body's pose is written to the transform; setting the
/// transform from code moves (teleports) the body and keeps its velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 centerOfMass;
    private bool automaticCenterOfMass = true;
    private bool wantSleep;
    private bool freezeRotation;

    internal PhysicsBody? Body;
    internal Vector3? MoveTarget;
    internal Quaternion? RotateTarget;

    /// <summary>Mass in kilograms (at least 1 g).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!Finite(value, nameof(Mass)))
            {
                return;
            }
            mass = MathF.Max(value, 0.001f);
            MarkShapes();
        }
    }

    /// <summary>A kinematic body is moved by code (transform, <see cref="MovePosition"/>, velocity) and pushes dynamic bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic != value)
            {
                isKinematic = value;
                MarkShapes();
            }
        }
    }

    /// <summary>When true the body never turns: contacts and forces move it but do not rotate it (walkers, ferries).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            if (freezeRotation != value)
            {
                freezeRotation = value;
                if (value)
                {
                    AngularVelocity = Vector3.Zero;
                }
                MarkShapes();
            }
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Jitter is { } b)
            {
                b.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Linear damping per second (0 none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (Finite(value, nameof(Drag)))
            {
                drag = MathF.Max(0, value);
                ApplyDamping();
            }
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (Finite(value, nameof(AngularDrag)))
            {
                angularDrag = MathF.Max(0, value);
                ApplyDamping();
            }
        }
    }

    /// <summary>Centre of mass in the object's own space. Setting it turns the automatic placement off.</summary>
    public Vector3 CenterOfMass
    {
        get => automaticCenterOfMass && Body is not null ? Body.CenterOfMass : centerOfMass;
        set
        {
            if (!Finite(value, nameof(CenterOfMass)))
            {
                return;
            }
            centerOfMass = value;
            automaticCenterOfMass = false;
            MarkShapes();
        }
    }

    /// <summary>When true (the default) the centre of mass is the volume-weighted centre of the colliders.</summary>
    public bool AutomaticCenterOfMass
    {
        get => automaticCenterOfMass;
        set
        {
            automaticCenterOfMass = value;
            MarkShapes();
        }
    }

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Jitter is { } b ? b.Velocity.V() : velocity;
        set
        {
            if (!Finite(value, nameof(Velocity)))
            {
                return;
            }
            velocity = value;
            if (Jitter is { } b && b.MotionType != Jitter2.Dynamics.MotionType.Static)
            {
                b.Velocity = value.J();
            }
        }
    }

    /// <summary>World angular velocity in radians per second (about the axis, by the right-hand rule of the vector maths).</summary>
    public Vector3 AngularVelocity
    {
        get => Jitter is { } b ? b.AngularVelocity.V() : angularVelocity;
        set
        {
            if (!Finite(value, nameof(AngularVelocity)))
            {
                return;
            }
            angularVelocity = value;
            if (Jitter is { } b && b.MotionType != Jitter2.Dynamics.MotionType.Static)
            {
                b.AngularVelocity = value.J();
            }
        }
    }

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => Jitter is { } b ? !b.IsActive : wantSleep;

    /// <summary>World position of the object (the transform's position as the body sees it).</summary>
    public Vector3 Position => Body is { } pb && Runtime.HasPhysics ? Runtime.Physics.BodyObjectPosition(pb) : Transform.Position;

    /// <summary>World rotation of the body.</summary>
    public Quaternion Rotation => Jitter is { } b ? b.Orientation.V() : Transform.Rotation;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body is { } pb && Jitter is { } b ? Runtime.Physics.ToWorld(b.Position) : Transform.TransformPoint(centerOfMass);

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep()
    {
        wantSleep = true;
        Jitter?.SetActivationState(false);
    }

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp()
    {
        wantSleep = false;
        Jitter?.SetActivationState(true);
    }

    /// <summary>Adds a force (or impulse, by <paramref name="mode"/>) at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, nameof(AddForce)) || Ready() is not { } b || isKinematic)
        {
            return;
        }
        var j = Impulse(force, mode).J();
        b.ApplyImpulse(in j);
    }

    /// <summary>Adds a force (or impulse) at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, nameof(AddForceAtPosition)) || !Finite(worldPoint, nameof(AddForceAtPosition)) || Ready() is not { } b || isKinematic)
        {
            return;
        }
        var j = Impulse(force, mode).J();
        var p = Runtime.Physics.ToLocal(worldPoint);
        b.ApplyImpulse(in j, in p);
    }

    /// <summary>Adds a force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Adds a torque (newton-metres over one step, or an angular impulse by <paramref name="mode"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque, nameof(AddTorque)) || Ready() is not { } b || isKinematic)
        {
            return;
        }
        var angularImpulse = Impulse(torque, mode);
        var dw = mode is ForceMode.Acceleration or ForceMode.VelocityChange
            ? angularImpulse / mass
            : JConvert.Mul(b.Data.InverseInertiaWorld, angularImpulse);
        b.AngularVelocity = (b.AngularVelocity.V() + dw).J();
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Jitter is not { } b)
        {
            return velocity;
        }
        var r = Runtime.Physics.ToLocal(worldPoint).V() - b.Position.V();
        return b.Velocity.V() + Vector3.Cross(b.AngularVelocity.V(), r);
    }

    /// <summary>Moves a kinematic body to a world position over the next step (pushing what is in the way); a dynamic body is teleported.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Finite(position, nameof(MovePosition)))
        {
            if (isKinematic)
            {
                MoveTarget = position;
            }
            else
            {
                Transform.Position = position;
            }
        }
    }

    /// <summary>Turns a kinematic body to a world rotation over the next step; a dynamic body is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic)
        {
            RotateTarget = Quaternion.Normalize(rotation);
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    internal Jitter2.Dynamics.RigidBody? Jitter => Body?.Body;

    internal Vector3 PendingVelocity => velocity;

    internal Vector3 PendingAngularVelocity => angularVelocity;

    internal bool WantSleep => wantSleep;

    internal Vector3 ManualCenterOfMass => centerOfMass;

    internal void ApplyDamping()
    {
        if (Jitter is not { } b)
        {
            return;
        }
        var dt = Runtime.Clock.StepTime > 0 ? Runtime.Clock.StepTime : 0.02f;
        b.Damping = (Math.Clamp(1 - MathF.Exp(-drag * dt), 0, 1), Math.Clamp(1 - MathF.Exp(-angularDrag * dt), 0, 1));
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Physics.AddRigidbody(this);

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (Runtime.HasPhysics)
        {
            if (Jitter is { } b)
            {
                velocity = b.Velocity.V();
                angularVelocity = b.AngularVelocity.V();
            }
            Runtime.Physics.RemoveRigidbody(this);
        }
    }

    private Jitter2.Dynamics.RigidBody? Ready()
    {
        if (Jitter is null && Owner.IsLive)
        {
            Runtime.Physics.SyncPending();
        }
        return Jitter;
    }

    private Vector3 Impulse(Vector3 v, ForceMode mode)
    {
        var dt = Runtime.Clock.StepTime;
        return mode switch
        {
            ForceMode.Force => v * dt,
            ForceMode.Acceleration => v * dt * mass,
            ForceMode.VelocityChange => v * mass,
            _ => v,
        };
    }

    private void MarkShapes()
    {
        if (Body is { } pb)
        {
            Runtime.Physics.MarkBodyDirty(pb);
        }
    }

    private bool Finite(float v, string what)
    {
        if (float.IsFinite(v))
        {
            return true;
        }
        Owner?.Runtime.Log.Warning($"Rigidbody on '{Owner.Name}': ignored a non-finite {what} ({v}).");
        return false;
    }

    private bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
        {
            return true;
        }
        Owner?.Runtime.Log.Warning($"Rigidbody on '{Owner.Name}': ignored a non-finite {what} ({v}).");
        return false;
    }
}
