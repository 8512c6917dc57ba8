using System.Numerics;

namespace Longhaul.Engine.Render;

/// <summary>A range of a mesh's indices drawn with one material.</summary>
public readonly record struct SubMesh(int Start, int Count);

/// <summary>
/// Triangle geometry in the engine's left-handed frame. A triangle's front face is the side from which its
/// three corners run clockwise. Every change counts up <see cref="Asset.Version"/>, so the host uploads again.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[]? colors;
    private int[] indices = [];
    private SubMesh[] subMeshes = [];

    /// <summary>An empty mesh.</summary>
    public Mesh()
    {
    }

    /// <summary>A mesh from its arrays; normals are computed when none are given.</summary>
    public Mesh(string name, Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Name = name;
        Set(positions, indices, normals, uvs, colors);
    }

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public Vector3[] Positions => positions;

    /// <summary>Vertex normals (one per position).</summary>
    public Vector3[] Normals => normals;

    /// <summary>Texture coordinates (one per position); (0, 0) is the picture's lower-left corner.</summary>
    public Vector2[] Uvs => uvs;

    /// <summary>Vertex colours multiplied into the material colour, or null for white.</summary>
    public Color[]? Colors => colors;

    /// <summary>Triangle corner indices, three per triangle.</summary>
    public int[] Indices => indices;

    /// <summary>Index ranges drawn with one material each (renderer material i draws sub-mesh i).</summary>
    public IReadOnlyList<SubMesh> SubMeshes => subMeshes;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => positions.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => indices.Length / 3;

    /// <summary>The box around every position, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Replaces the geometry; missing normals are computed, missing uvs are zero, and the whole index list is one sub-mesh.</summary>
    public void Set(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {i} is outside the {positions.Length} vertices.", nameof(indices));
            }
        }
        CheckLength(normals, positions.Length, nameof(normals));
        CheckLength(uvs, positions.Length, nameof(uvs));
        CheckLength(colors, positions.Length, nameof(colors));
        this.positions = positions;
        this.indices = indices;
        this.uvs = uvs ?? new Vector2[positions.Length];
        this.colors = colors;
        subMeshes = [new SubMesh(0, indices.Length)];
        if (normals is null)
        {
            this.normals = new Vector3[positions.Length];
            RecalculateNormals();
        }
        else
        {
            this.normals = normals;
        }
        RecalculateBounds();
        MarkChanged();
    }

    /// <summary>Splits the index list into sub-meshes of the given index counts (they must add up to the whole).</summary>
    public void SetSubMeshes(params int[] counts)
    {
        var list = new SubMesh[counts.Length];
        var start = 0;
        for (var i = 0; i < counts.Length; i++)
        {
            if (counts[i] < 0 || counts[i] % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}': sub-mesh {i} has {counts[i]} indices, not whole triangles.", nameof(counts));
            }
            list[i] = new SubMesh(start, counts[i]);
            start += counts[i];
        }
        if (start != indices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': sub-meshes hold {start} indices of {indices.Length}.", nameof(counts));
        }
        subMeshes = list;
        MarkChanged();
    }

    /// <summary>Replaces the vertex colours (null for white).</summary>
    public void SetColors(Color[]? value)
    {
        CheckLength(value, positions.Length, nameof(value));
        colors = value;
        MarkChanged();
    }

    /// <summary>Computes smooth normals from the triangles (front faces clockwise, left-handed).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positions.Length];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // In a left-handed frame a clockwise triangle's outward normal is (b − a) × (c − a).
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }
        normals = n;
        MarkChanged();
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the positions.</summary>
    public void RecalculateBounds()
    {
        if (positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Marks positions or other arrays changed in place: bounds are recomputed and the host uploads again.</summary>
    public void Apply()
    {
        RecalculateBounds();
        MarkChanged();
    }

    private void CheckLength<T>(T[]? array, int count, string what)
    {
        if (array is not null && array.Length != count)
        {
            throw new ArgumentException($"Mesh '{Name}': {array.Length} {what} for {count} vertices.", what);
        }
    }
}
