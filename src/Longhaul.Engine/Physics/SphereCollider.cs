using System.Numerics;

namespace Longhaul.Engine.Physics;

/// <summary>A sphere centred on <see cref="Collider.Center"/>; its radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's own space.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            var clean = float.IsFinite(value) ? MathF.Max(MathF.Abs(value), 0.001f) : 0.5f;
            if (clean != radius)
            {
                radius = clean;
                Changed();
            }
        }
    }

    /// <summary>Radius after the object's scale.</summary>
    public float ScaledRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    /// <summary>World position of the centre.</summary>
    public Vector3 WorldCenter => Transform.Position + Vector3.Transform(ScaledCenter, Transform.Rotation);

    /// <inheritdoc/>
    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector3(ScaledRadius);
            return (c - r, c + r);
        }
    }

    /// <inheritdoc/>
    public override bool ContainsPoint(Vector3 point) => Vector3.DistanceSquared(point, WorldCenter) <= ScaledRadius * ScaledRadius;

    internal override float Volume3 => 4f / 3f * MathF.PI * MathF.Pow(ScaledRadius, 3);
}
