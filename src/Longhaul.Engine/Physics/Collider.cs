using System.Numerics;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Base of every collider: a shape on a scene object that bodies collide with or that reports trigger overlaps.
/// A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or above it; without one it is static.
/// Its layer is the object's layer.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;
    private float friction = 0.6f;
    private float bounciness;

    internal PhysicsBody? Body;
    internal TriggerVolume? Volume;
    internal bool Registered;

    /// <summary>A trigger volume reports overlaps and does not push bodies.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                Changed();
            }
        }
    }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center != value)
            {
                center = value;
                Changed();
            }
        }
    }

    /// <summary>Friction coefficient of the surface (0 ice … 1 rubber on dry asphalt).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = Math.Clamp(float.IsFinite(value) ? value : 0.6f, 0f, 4f);
            Changed();
        }
    }

    /// <summary>Restitution of the surface, 0 … 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            Changed();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody ?? Volume?.Rigidbody;

    /// <summary>The object's layer (0 … 31).</summary>
    public int Layer => Owner.Layer;

    /// <summary>Axis-aligned world bounds of the shape.</summary>
    public abstract (Vector3 Min, Vector3 Max) Bounds { get; }

    /// <summary>True when a world point lies inside the shape (always false for triangle meshes).</summary>
    public abstract bool ContainsPoint(Vector3 point);

    /// <summary>Volume in cubic metres, used to place an automatic centre of mass.</summary>
    internal abstract float Volume3 { get; }

    /// <summary>The shape's size and centre in world units after the object's scale.</summary>
    internal Vector3 ScaledCenter => center * Transform.LossyScale;

    /// <summary>Called when a setting that shapes the body changes.</summary>
    protected void Changed()
    {
        if (Registered)
        {
            Runtime.Physics.ColliderChanged(this);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Physics.AddCollider(this);

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (Owner.Runtime.HasPhysics)
        {
            Runtime.Physics.RemoveCollider(this);
        }
    }
}
