namespace Longhaul.Engine.Render;

/// <summary>
/// Folds the sub-meshes of a mesh whose materials are plain (lit, opaque, untextured, without emission or detail: they
/// differ only in colour) into one sub-mesh per side setting, the colours moving into the vertices, so that a moving
/// object of many plain parts (a vehicle's body with its trim, seats and dashboard) costs one draw instead of one per
/// material. The other sub-meshes are kept as they are, with their own materials.
/// </summary>
public static class PlainMerge
{
    private static readonly Material OneSided = new("Plain colours") { Color = Color.White };
    private static readonly Material TwoSided = new("Plain colours, both sides") { Color = Color.White, DoubleSided = true };

    /// <summary>True when a material is plain: its colour is all it adds to the surface.</summary>
    public static bool IsPlain(Material? m) =>
        m is not null && !m.IsTransparent && !Shaders.IsUnlit(m.Shader) && m.MainTexture is null && m.EmissionMap is null
        && m.EmissionColor.R <= 0 && m.EmissionColor.G <= 0 && m.EmissionColor.B <= 0
        && m.GetTexture(Material.DetailMapProperty) is null;

    /// <summary>
    /// The merged copy of <paramref name="mesh"/> drawn with <paramref name="materialFor"/> (the material of each
    /// sub-mesh), with the material of each of its own sub-meshes; null when fewer than two plain sub-meshes share a
    /// side setting (nothing to gain).
    /// </summary>
    public static (Mesh Mesh, Material[] Materials)? Merge(Mesh mesh, Func<int, Material?> materialFor)
    {
        var subs = mesh.SubMeshes;
        int oneSided = 0, twoSided = 0;
        for (var s = 0; s < subs.Count; s++)
        {
            if (IsPlain(materialFor(s)))
            {
                if (materialFor(s)!.DoubleSided)
                {
                    twoSided++;
                }
                else
                {
                    oneSided++;
                }
            }
        }
        if (oneSided < 2 && twoSided < 2)
        {
            return null;
        }

        // Output pieces: the one-sided plain parts, the two-sided plain parts, then every other sub-mesh on its own.
        var pieces = new List<(Material Material, List<int> Subs)>();
        if (oneSided > 0)
        {
            pieces.Add((OneSided, []));
        }
        if (twoSided > 0)
        {
            pieces.Add((TwoSided, []));
        }
        for (var s = 0; s < subs.Count; s++)
        {
            var m = materialFor(s);
            if (IsPlain(m))
            {
                pieces[m!.DoubleSided && oneSided > 0 ? 1 : 0].Subs.Add(s);
            }
            else
            {
                pieces.Add((m ?? OneSided, [s]));
            }
        }

        var positions = new List<System.Numerics.Vector3>();
        var normals = new List<System.Numerics.Vector3>();
        var uvs = new List<System.Numerics.Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        var counts = new int[pieces.Count];
        var remap = new int[mesh.VertexCount];
        for (var p = 0; p < pieces.Count; p++)
        {
            var start = indices.Count;
            foreach (var s in pieces[p].Subs)
            {
                // Vertices are copied per sub-mesh: one shared by two parts takes each part's colour.
                Array.Fill(remap, -1);
                var m = materialFor(s);
                var paint = IsPlain(m) ? m!.Color : Color.White;
                var sub = subs[s];
                for (var i = sub.Start; i < sub.Start + sub.Count; i++)
                {
                    var v = mesh.Indices[i];
                    if (remap[v] < 0)
                    {
                        remap[v] = positions.Count;
                        positions.Add(mesh.Positions[v]);
                        normals.Add(mesh.Normals[v]);
                        uvs.Add(mesh.Uvs[v]);
                        colors.Add((mesh.Colors?[v] ?? Color.White) * paint);
                    }
                    indices.Add(remap[v]);
                }
            }
            counts[p] = indices.Count - start;
        }
        var merged = new Mesh(mesh.Name + " (plain merged)", positions.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray());
        merged.SetSubMeshes(counts);
        return (merged, pieces.Select(p => p.Material).ToArray());
    }
}
