using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    PhysicsBody Owner { get; }
}

/// <summary>A box or sphere placed in its body's frame.</summary>
internal sealed class ColliderConvexShape : TransformedShape, IColliderShape
{
    public ColliderConvexShape(Collider collider, PhysicsBody owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, in translation, in rotation)
    {
        Collider = collider;
        Owner = owner;
    }

    public Collider Collider { get; }

    public PhysicsBody Owner { get; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider collider, PhysicsBody owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Collider = collider;
        Owner = owner;
    }

    public Collider Collider { get; }

    public PhysicsBody Owner { get; }
}

/// <summary>Conversions between the engine's vectors and Jitter's; both are three packed floats.</summary>
internal static class JConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(this Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(this JVector v) => Unsafe.As<JVector, Vector3>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion V(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Matrix(Quaternion q)
    {
        var jq = q.J();
        JMatrix.CreateFromQuaternion(in jq, out var m);
        return m;
    }

    /// <summary>Inverse world inertia times a vector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
}

/// <summary>
/// The engine's record of one Jitter body: a rigid body with the colliders below it, or the static
/// colliders of one object. Pose is kept in sync with the owner's transform both ways.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(SceneObject owner, Rigidbody? rigidbody)
    {
        Owner = owner;
        Rigidbody = rigidbody;
    }

    public SceneObject Owner { get; }

    public Rigidbody? Rigidbody { get; }

    public readonly List<Collider> Colliders = new();

    public RigidBody? Body;

    // The key of a static body in the world's table (its mesh collider or its owner), so removal needs no search.
    public object? StaticKey;

    public bool ShapesDirty = true;

    // In the world's list of bodies to rebuild.
    public bool QueuedDirty;

    // A big static body left where it was by a rebase: taken out of the world and built afresh at its next rebuild.
    public bool Stale;

    public bool Removed;

    public int SyncedVersion = int.MinValue;

    public bool FellWarned;

    /// <summary>The object's pose written after the last step, and the one before it, for drawing between steps.</summary>
    public Vector3 TruePosition, PreviousPosition;

    /// <summary>Rotations of the two poses.</summary>
    public Quaternion TrueRotation, PreviousRotation;

    /// <summary>Which of the poses are known; a move by code forgets both, so a jump is never drawn as a slide.</summary>
    public bool HasTrue, HasPrevious;

    /// <summary>The transform holds a drawn pose between the two steps, which the next frame puts back.</summary>
    public bool Drawn;

    // Centre of mass in the owner's own space (unscaled, world units).
    public Vector3 CenterOfMass;

    public bool IsStatic => Rigidbody is null;

    public bool IsDynamic => Rigidbody is { IsKinematic: false };

    public override string ToString() => $"body of '{Owner.Name}'";
}

/// <summary>A trigger collider and the colliders inside it at the last physics step.</summary>
internal sealed class TriggerVolume
{
    public TriggerVolume(Collider collider, Rigidbody? rigidbody)
    {
        Collider = collider;
        Owner = collider.Owner;
        Rigidbody = rigidbody;
    }

    public Collider Collider { get; }

    // The collider's object, one hop nearer for the layer test every query makes against every volume.
    public readonly SceneObject Owner;

    // World box of the volume at the last step, and the transform version it was taken at; while the version
    // holds, queries pass over volumes far from them without the exact oriented test.
    public Vector3 BoundsMin;
    public Vector3 BoundsMax;
    public int BoundsVersion = int.MinValue;

    public bool BoundsCurrent => BoundsVersion == Owner.Transform.Version;

    /// <summary>False only when the ray surely misses the volume's box; true when it may hit it or the box is stale.</summary>
    public bool RayMayHit(Vector3 origin, Vector3 invDir, float maxLambda, float grow)
    {
        if (!BoundsCurrent)
        {
            return true;
        }
        var t1 = (BoundsMin - new Vector3(grow) - origin) * invDir;
        var t2 = (BoundsMax + new Vector3(grow) - origin) * invDir;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxLambda));
        return !(enter > exit); // NaN (a ray along a face) counts as a maybe
    }

    /// <summary>False only when the sphere surely misses the volume's box.</summary>
    public bool SphereMayTouch(Vector3 center, float radius)
    {
        if (!BoundsCurrent)
        {
            return true;
        }
        var closest = Vector3.Clamp(center, BoundsMin, BoundsMax);
        return Vector3.DistanceSquared(closest, center) <= radius * radius;
    }

    public Rigidbody? Rigidbody { get; set; }

    public List<Collider> Inside = new();

    public HashSet<Collider> InsideSet = new();

    public List<Collider> Next = new();

    public HashSet<Collider> NextSet = new();

    public void Swap()
    {
        (Inside, Next) = (Next, Inside);
        (InsideSet, NextSet) = (NextSet, InsideSet);
    }
}
