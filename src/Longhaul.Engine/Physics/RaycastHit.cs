using System.Numerics;

namespace Longhaul.Engine.Physics;

/// <summary>What a ray cast or sphere cast hit, in world coordinates.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The hit point on the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit point, pointing away from the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the query's origin along its direction.</summary>
    public float Distance { get; }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; }

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The scene object that carries the collider.</summary>
    public SceneObject Object => Collider.Owner;

    /// <summary>The object's transform.</summary>
    public Transform Transform => Collider.Owner.Transform;

    /// <summary>The tag of the object that carries the collider.</summary>
    public string Tag => Collider.Owner.Tag;

    /// <inheritdoc/>
    public override string ToString() => $"{Collider} at {Point} (distance {Distance:0.###})";
}
