using System.Numerics;

namespace Longhaul.Engine.Physics;

/// <summary>
/// A static triangle mesh (roads, terrain). It never moves with a dynamic body: on an object under a dynamic
/// <see cref="Rigidbody"/> it is skipped with a warning; under a kinematic one it moves with it.
/// The object's scale is not applied to the mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    private PhysicsMesh? mesh;

    /// <summary>The shared mesh; null for none.</summary>
    public PhysicsMesh? Mesh
    {
        get => mesh;
        set
        {
            if (mesh != value)
            {
                mesh = value;
                Changed();
            }
        }
    }

    /// <summary>Builds and sets a mesh from vertices and triangle indices (in the object's space).</summary>
    public PhysicsMesh SetMesh(Vector3[] vertices, int[] indices, bool faceUp = false)
    {
        var built = new PhysicsMesh(vertices, indices, faceUp);
        Mesh = built;
        return built;
    }

    /// <inheritdoc/>
    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (mesh is null)
            {
                var p = Transform.Position;
                return (p, p);
            }
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var l2w = Transform.LocalToWorld;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3(
                    (i & 1) == 0 ? mesh.LocalMin.X : mesh.LocalMax.X,
                    (i & 2) == 0 ? mesh.LocalMin.Y : mesh.LocalMax.Y,
                    (i & 4) == 0 ? mesh.LocalMin.Z : mesh.LocalMax.Z);
                var w = Vector3.Transform(corner, Matrix4x4.CreateFromQuaternion(Transform.Rotation)) + l2w.Translation;
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }

    /// <inheritdoc/>
    public override bool ContainsPoint(Vector3 point) => false;

    internal override float Volume3 => 0;
}
