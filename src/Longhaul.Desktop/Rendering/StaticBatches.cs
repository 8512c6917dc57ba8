using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using EMesh = Longhaul.Engine.Render.Mesh;

namespace Longhaul.Desktop.Rendering;

/// <summary>One merged piece of static geometry: every static triangle of a scene, a material, a layer and a ground cell.</summary>
internal sealed class StaticBatch
{
    public required EMesh Mesh { get; init; }
    public required Material Material { get; init; }
    public required int Layer { get; init; }
    public required Bounds Bounds { get; init; }
    public required GpuMesh Gpu { get; init; }

    /// <summary>True when any renderer merged into it casts a shadow.</summary>
    public bool CastShadows { get; init; }
}

/// <summary>
/// Merges the static mesh renderers of each scene that share a material (and a layer and a 64 m ground cell, so
/// culling still works) into large world-space meshes. A scene is merged again only when its set of static renderers changes.
/// </summary>
internal sealed class StaticBatches
{
    private const float CellSize = 64f;
    private const int MaxVertices = 60000;

    private readonly Runtime runtime;
    private readonly GpuResources gpu;
    private readonly Material fallback;
    private readonly Dictionary<Scene, (long Signature, List<StaticBatch> Batches)> scenes = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatch> all = new();
    private int version = -1;

    public StaticBatches(Runtime runtime, GpuResources gpu, Material fallback)
    {
        this.runtime = runtime;
        this.gpu = gpu;
        this.fallback = fallback;
    }

    /// <summary>Every merged batch of every loaded scene.</summary>
    public IReadOnlyList<StaticBatch> All => all;

    /// <summary>True when a renderer is drawn through the merged batches rather than on its own.</summary>
    public static bool IsBatchable(MeshRenderer r)
    {
        if (!r.Static || r.Mesh is null)
        {
            return false;
        }
        for (var i = 0; i < r.MaterialCount; i++)
        {
            if (r.MaterialFor(i) is { IsTransparent: true })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Merges again the scenes whose static renderers changed since the last call.</summary>
    public void Refresh()
    {
        var render = runtime.Render;
        if (render.StaticVersion == version)
        {
            return;
        }
        version = render.StaticVersion;
        var byScene = new Dictionary<Scene, List<MeshRenderer>>(ReferenceEqualityComparer.Instance);
        foreach (var r in render.Renderers)
        {
            if (!IsBatchable(r))
            {
                continue;
            }
            var scene = r.Owner.Scene;
            if (scene.IsLeaving)
            {
                // Taken down over frames: its batches go at once rather than being merged again each frame.
                continue;
            }
            if (!byScene.TryGetValue(scene, out var list))
            {
                byScene[scene] = list = new List<MeshRenderer>();
            }
            list.Add(r);
        }
        foreach (var scene in scenes.Keys.ToArray())
        {
            if (!byScene.ContainsKey(scene))
            {
                Free(scenes[scene].Batches);
                scenes.Remove(scene);
            }
        }
        foreach (var (scene, list) in byScene)
        {
            long signature = list.Count;
            foreach (var r in list)
            {
                signature = signature * 31 + r.Owner.Id;
            }
            if (scenes.TryGetValue(scene, out var old) && old.Signature == signature)
            {
                continue;
            }
            if (old.Batches is not null)
            {
                Free(old.Batches);
            }
            scenes[scene] = (signature, Build(scene, list));
        }
        all.Clear();
        foreach (var (_, (_, batches)) in scenes)
        {
            all.AddRange(batches);
        }
    }

    private List<StaticBatch> Build(Scene scene, List<MeshRenderer> renderers)
    {
        var groups = new Dictionary<(Material, int, int, int), List<(MeshRenderer R, int Sub)>>();
        foreach (var r in renderers)
        {
            var mesh = r.Mesh!;
            var centre = r.WorldBounds.Center;
            var cx = (int)MathF.Floor(centre.X / CellSize);
            var cz = (int)MathF.Floor(centre.Z / CellSize);
            for (var s = 0; s < mesh.SubMeshes.Count; s++)
            {
                var key = (r.MaterialFor(s) ?? fallback, r.Owner.Layer, cx, cz);
                if (!groups.TryGetValue(key, out var list))
                {
                    groups[key] = list = new();
                }
                list.Add((r, s));
            }
        }
        var result = new List<StaticBatch>();
        var builder = new MeshBuilder();
        var casts = false;
        foreach (var ((material, layer, _, _), parts) in groups)
        {
            builder.Clear();
            casts = false;
            foreach (var (r, s) in parts)
            {
                if (builder.VertexCount + r.Mesh!.VertexCount > MaxVertices && builder.VertexCount > 0)
                {
                    Emit(material, layer);
                }
                var tint = r.Tint == Color.White ? (Color?)null : r.Tint;
                builder.Add(r.Mesh!, r.Transform.LocalToWorld, tint, s);
                casts |= r.CastShadows;
            }
            Emit(material, layer);
        }
        runtime.Log.Info($"Static geometry of scene '{scene.Name}': {renderers.Count} renderers merged into {result.Count} batches.");
        return result;

        void Emit(Material material, int layer)
        {
            if (builder.IndexCount == 0)
            {
                return;
            }
            var mesh = builder.ToMesh($"Static {scene.Name} {material.Name}");
            result.Add(new StaticBatch { Mesh = mesh, Material = material, Layer = layer, Bounds = mesh.Bounds, Gpu = gpu.Upload(mesh), CastShadows = casts });
            builder.Clear();
            casts = false;
        }
    }

    private void Free(List<StaticBatch> batches)
    {
        foreach (var b in batches)
        {
            gpu.Release(b.Mesh);
        }
    }
}
