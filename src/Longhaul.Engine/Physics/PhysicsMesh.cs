using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// A static triangle mesh for roads and terrain, shared by every <see cref="MeshCollider"/> that uses it.
/// Building one is heavy for large tiles and may run on a worker thread; it touches no scene state.
/// Vertices are kept relative to the mesh's own centre so that a tile far from the origin stays precise.
/// A triangle's face is the side from which its corners run clockwise (the engine's left-handed convention);
/// bodies are pushed out towards that side.
/// </summary>
public sealed class PhysicsMesh
{
    /// <summary>Builds a mesh from vertices and triangle corner indices (three per triangle).</summary>
    /// <param name="vertices">Corner positions in the owning object's space.</param>
    /// <param name="indices">Three indices per triangle.</param>
    /// <param name="faceUp">Turn every triangle whose face points downwards so that it faces up (terrain and roads).</param>
    public PhysicsMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, bool faceUp = false)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        }
        if (vertices.Length == 0 || indices.Length == 0)
        {
            throw new ArgumentException("A mesh needs vertices and triangles.", nameof(vertices));
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                throw new ArgumentException("A mesh vertex is not a finite number.", nameof(vertices));
            }
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // Whole metres keep the offset exact in single precision.
        Offset = new Vector3(MathF.Round((min.X + max.X) * 0.5f), MathF.Round((min.Y + max.Y) * 0.5f), MathF.Round((min.Z + max.Z) * 0.5f));
        LocalMin = min;
        LocalMax = max;
        var local = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i] - Offset;
            local[i] = new JVector(v.X, v.Y, v.Z);
        }
        var tris = indices.ToArray();
        for (var i = 0; i < tris.Length; i++)
        {
            if ((uint)tris[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Triangle index {tris[i]} is outside the {vertices.Length} vertices.", nameof(indices));
            }
        }
        if (faceUp)
        {
            for (var t = 0; t < tris.Length; t += 3)
            {
                var a = local[tris[t]];
                var b = local[tris[t + 1]];
                var c = local[tris[t + 2]];
                var ny = (b.Z - a.Z) * (c.X - a.X) - (b.X - a.X) * (c.Z - a.Z);
                if (ny < 0)
                {
                    (tris[t + 1], tris[t + 2]) = (tris[t + 2], tris[t + 1]);
                }
            }
        }
        Mesh = new TriangleMesh(local, tris, ignoreDegenerated: true);
        TriangleCount = Mesh.Indices.Length;
        VertexCount = vertices.Length;
    }

    /// <summary>Number of triangles kept (degenerate ones are dropped).</summary>
    public int TriangleCount { get; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount { get; }

    /// <summary>Smallest corner of the vertices' bounds, in the object's space.</summary>
    public Vector3 LocalMin { get; }

    /// <summary>Largest corner of the vertices' bounds, in the object's space.</summary>
    public Vector3 LocalMax { get; }

    /// <summary>The point (in the object's space) that the stored vertices are relative to.</summary>
    internal Vector3 Offset { get; }

    internal TriangleMesh Mesh { get; }
}
