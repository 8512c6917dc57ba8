using System.Numerics;

namespace Longhaul.Engine.Physics;

/// <summary>A box, centred on <see cref="Collider.Center"/> and turned with its object; several on one body combine into one shape.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in the object's own space (before its scale).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            var clean = new Vector3(Clean(value.X), Clean(value.Y), Clean(value.Z));
            if (clean != size)
            {
                size = clean;
                Changed();
            }
        }
    }

    /// <summary>Edge lengths after the object's scale.</summary>
    public Vector3 ScaledSize => Vector3.Abs(size * Transform.LossyScale);

    /// <inheritdoc/>
    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var rotation = Transform.Rotation;
            var c = Transform.Position + Vector3.Transform(ScaledCenter, rotation);
            var h = ScaledSize * 0.5f;
            var m = Matrix4x4.CreateFromQuaternion(rotation);
            var e = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return (c - e, c + e);
        }
    }

    /// <inheritdoc/>
    public override bool ContainsPoint(Vector3 point)
    {
        var rotation = Transform.Rotation;
        var c = Transform.Position + Vector3.Transform(ScaledCenter, rotation);
        var local = Vector3.Transform(point - c, Quaternion.Inverse(rotation));
        var h = ScaledSize * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    internal override float Volume3
    {
        get
        {
            var s = ScaledSize;
            return s.X * s.Y * s.Z;
        }
    }

    // A zero edge would make a degenerate shape; keep a millimetre.
    private static float Clean(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), 0.001f) : 1f;
}
