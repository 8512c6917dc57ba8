using Longhaul.Engine.Render;
using EMaterial = Longhaul.Engine.Render.Material;
using EMesh = Longhaul.Engine.Render.Mesh;

namespace Longhaul.Desktop.Rendering;

/// <summary>
/// The plain-colour merges (<see cref="PlainMerge"/>) of the moving meshes drawn with several materials, kept while
/// they are drawn: made again when the mesh or one of its materials changes, let go when unused for a while.
/// </summary>
internal sealed class PlainMerges
{
    private const int KeepFrames = 600;
    private const int RestlessFrames = 300;
    private const int RestlessBuilds = 4;

    private sealed class Entry
    {
        public required EMesh Source;
        public required EMaterial?[] Materials;
        public required int[] Versions;
        public int MeshVersion;
        public (EMesh Mesh, EMaterial[] Materials)? Merged;
        public long UsedFrame;
        public long FirstBuilt = -1;
        public int Builds;
        public bool Restless;
    }

    private readonly GpuResources gpu;
    private readonly Dictionary<EMesh, List<Entry>> entries = new(ReferenceEqualityComparer.Instance);
    private long frame;

    public PlainMerges(GpuResources gpu) => this.gpu = gpu;

    /// <summary>Meshes held merged.</summary>
    public int Count => entries.Values.Sum(list => list.Count(e => e.Merged is not null));

    /// <summary>Once a frame: lets go of the merges not drawn for a while.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % KeepFrames != 0)
        {
            return;
        }
        foreach (var (mesh, list) in entries.ToArray())
        {
            list.RemoveAll(e =>
            {
                var stale = frame - e.UsedFrame > KeepFrames;
                if (stale)
                {
                    Free(e);
                }
                return stale;
            });
            if (list.Count == 0)
            {
                entries.Remove(mesh);
            }
        }
    }

    /// <summary>The merged form of a renderer's mesh and its materials, or null to draw it as it is.</summary>
    public (EMesh Mesh, EMaterial[] Materials)? For(MeshRenderer r, EMesh mesh)
    {
        if (mesh.SubMeshes.Count < 2)
        {
            return null;
        }
        if (!entries.TryGetValue(mesh, out var list))
        {
            entries[mesh] = list = new List<Entry>();
        }
        var n = mesh.SubMeshes.Count;
        Entry? entry = null;
        foreach (var e in list)
        {
            if (SameMaterials(e, r, n))
            {
                entry = e;
                break;
            }
        }
        if (entry is null)
        {
            var materials = new EMaterial?[n];
            for (var s = 0; s < n; s++)
            {
                materials[s] = r.MaterialFor(s);
            }
            entry = new Entry { Source = mesh, Materials = materials, Versions = new int[n], MeshVersion = -1 };
            list.Add(entry);
        }
        entry.UsedFrame = frame;
        if (entry.Restless)
        {
            return null;
        }
        if (entry.MeshVersion != mesh.Version || !SameVersions(entry))
        {
            Free(entry);
            if (entry.FirstBuilt < 0 || frame - entry.FirstBuilt > RestlessFrames)
            {
                entry.FirstBuilt = frame;
                entry.Builds = 0;
            }
            // A mesh or material that changes every few frames (an animated colour) is drawn as it is.
            if (++entry.Builds > RestlessBuilds)
            {
                entry.Restless = true;
                return null;
            }
            entry.MeshVersion = mesh.Version;
            for (var s = 0; s < n; s++)
            {
                entry.Versions[s] = entry.Materials[s]?.Version ?? 0;
            }
            var materials = entry.Materials;
            entry.Merged = PlainMerge.Merge(mesh, s => materials[s]);
        }
        return entry.Merged;
    }

    private static bool SameMaterials(Entry e, MeshRenderer r, int n)
    {
        for (var s = 0; s < n; s++)
        {
            if (!ReferenceEquals(e.Materials[s], r.MaterialFor(s)))
            {
                return false;
            }
        }
        return true;
    }

    private static bool SameVersions(Entry e)
    {
        for (var s = 0; s < e.Materials.Length; s++)
        {
            if ((e.Materials[s]?.Version ?? 0) != e.Versions[s])
            {
                return false;
            }
        }
        return true;
    }

    private void Free(Entry e)
    {
        if (e.Merged is { } merged)
        {
            gpu.Release(merged.Mesh);
            e.Merged = null;
        }
    }
}
