using System.Numerics;

namespace Longhaul.Engine.Render;

/// <summary>Collects triangles, or whole meshes placed by a transform, into one new mesh.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private readonly List<int> subMeshCounts = new();
    private bool anyColor;
    private int subMeshStart;

    /// <summary>Number of vertices so far.</summary>
    public int VertexCount => positions.Count;

    /// <summary>Number of indices so far.</summary>
    public int IndexCount => indices.Count;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color ?? Color.White);
        anyColor |= color is not null;
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertex indices (clockwise seen from the front).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>
    /// Adds a flat quad of four corners given clockwise seen from the front (lower-left, upper-left, upper-right,
    /// lower-right), with uvs (0,0) (0,1) (1,1) (1,0) scaled by <paramref name="uvScale"/>.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color? color = null, Vector2? uvScale = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var s = uvScale ?? Vector2.One;
        var i0 = AddVertex(a, n, new Vector2(0, 0), color);
        var i1 = AddVertex(b, n, new Vector2(0, s.Y), color);
        var i2 = AddVertex(c, n, new Vector2(s.X, s.Y), color);
        var i3 = AddVertex(d, n, new Vector2(s.X, 0), color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>Adds a mesh (or only one of its sub-meshes) placed by a row-vector transform, tinted by vertex colour when given.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color? tint = null, int subMesh = -1)
    {
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        // A mirroring transform turns clockwise triangles anticlockwise: swap two corners to keep the front.
        var mirrored = transform.GetDeterminant() < 0;
        var baseIndex = positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(mesh.Uvs[i]);
            var c = mesh.Colors?[i] ?? Color.White;
            colors.Add(tint is { } t ? c * t : c);
        }
        anyColor |= mesh.Colors is not null || tint is not null;
        var ind = mesh.Indices;
        var (first, end) = subMesh < 0 ? (0, ind.Length) : (mesh.SubMeshes[subMesh].Start, mesh.SubMeshes[subMesh].Start + mesh.SubMeshes[subMesh].Count);
        for (var i = first; i + 2 < end; i += 3)
        {
            indices.Add(baseIndex + ind[i]);
            if (mirrored)
            {
                indices.Add(baseIndex + ind[i + 2]);
                indices.Add(baseIndex + ind[i + 1]);
            }
            else
            {
                indices.Add(baseIndex + ind[i + 1]);
                indices.Add(baseIndex + ind[i + 2]);
            }
        }
    }

    /// <summary>Gives the vertices from <paramref name="firstVertex"/> on new uvs, computed from each one's position and normal.</summary>
    public void MapUvs(int firstVertex, Func<Vector3, Vector3, Vector2> map)
    {
        for (var i = Math.Max(0, firstVertex); i < positions.Count; i++)
        {
            uvs[i] = map(positions[i], normals[i]);
        }
    }

    /// <summary>Closes the current sub-mesh: triangles added after this go to the next one.</summary>
    public void EndSubMesh()
    {
        subMeshCounts.Add(indices.Count - subMeshStart);
        subMeshStart = indices.Count;
    }

    /// <summary>Empties the builder.</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        subMeshCounts.Clear();
        subMeshStart = 0;
        anyColor = false;
    }

    /// <summary>The collected geometry as a new mesh.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name, positions.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray(), anyColor ? colors.ToArray() : null);
        if (subMeshCounts.Count > 0)
        {
            var counts = new List<int>(subMeshCounts);
            if (indices.Count > subMeshStart)
            {
                counts.Add(indices.Count - subMeshStart);
            }
            mesh.SetSubMeshes(counts.ToArray());
        }
        return mesh;
    }
}
