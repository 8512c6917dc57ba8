using System.Numerics;
using System.Runtime.CompilerServices;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Raylib_cs;
using EMesh = Longhaul.Engine.Render.Mesh;
using ETexture = Longhaul.Engine.Render.Texture;
using RMesh = Raylib_cs.Mesh;

namespace Longhaul.Desktop.Rendering;

/// <summary>One uploaded piece of a mesh: at most 65 535 vertices (raylib indexes with 16 bits), one sub-mesh.</summary>
internal sealed class GpuChunk
{
    public RMesh Mesh;
    public int SubMesh;
    public int Triangles;
    public int Vertices;
}

/// <summary>An uploaded mesh: its chunks, and the version it was uploaded at.</summary>
internal sealed class GpuMesh
{
    public readonly List<GpuChunk> Chunks = new();
    public int Version;
}

/// <summary>
/// GPU copies of engine meshes, textures and render textures, made on first use and made again when the asset's
/// version changes. Textures are stored with their bottom row first (uv 0,0 at the lower-left), render targets too:
/// drawing one in raylib's top-down 2D needs a negative source height, which <see cref="DrawTexture2D"/> does.
/// </summary>
public sealed class GpuResources : IDisposable
{
    private readonly Log log;
    private readonly ConditionalWeakTable<EMesh, GpuMesh> meshes = new();
    private readonly List<GpuMesh> allMeshes = new();
    private readonly Dictionary<ETexture, (Texture2D Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, (RenderTexture2D Target, int Version)> targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private Texture2D placeholder;
    private Texture2D white;
    private Texture2D softDot;

    internal GpuResources(Log log)
    {
        this.log = log;
        var img = Raylib.GenImageChecked(8, 8, 2, 2, new Raylib_cs.Color(255, 0, 255, 255), new Raylib_cs.Color(160, 0, 160, 255));
        placeholder = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        img = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        img = Raylib.GenImageGradientRadial(32, 32, 0.1f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
    }

    /// <summary>A white pixel, for untextured drawing.</summary>
    public Texture2D White => white;

    /// <summary>The magenta checker shown for a texture that failed to load.</summary>
    public Texture2D Placeholder => placeholder;

    /// <summary>A round soft spot for particles without a texture.</summary>
    public Texture2D SoftDot => softDot;

    /// <summary>Number of meshes uploaded again because they changed (for the statistics).</summary>
    public int MeshUploads { get; private set; }

    /// <summary>The GPU texture of an engine texture (the placeholder when it cannot be loaded; white for null).</summary>
    public Texture2D Resolve(ETexture? texture)
    {
        if (texture is null)
        {
            return white;
        }
        if (texture is RenderTexture rt)
        {
            return Target(rt).Texture;
        }
        if (textures.TryGetValue(texture, out var cached) && cached.Version == texture.Version)
        {
            return cached.Texture;
        }
        if (cached.Texture.Id != 0 && cached.Texture.Id != placeholder.Id)
        {
            Raylib.UnloadTexture(cached.Texture);
        }
        var made = Load(texture);
        textures[texture] = (made, texture.Version);
        return made;
    }

    /// <summary>The render target of an engine render texture, made again when its size changes.</summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var cached) && cached.Version == rt.Version)
        {
            return cached.Target;
        }
        if (cached.Target.Id != 0)
        {
            Raylib.UnloadRenderTexture(cached.Target);
        }
        var target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        targets[rt] = (target, rt.Version);
        return target;
    }

    /// <summary>Frees the render target of an engine render texture that is no longer drawn (made again if it is).</summary>
    internal void Release(RenderTexture rt)
    {
        if (targets.Remove(rt, out var cached) && cached.Target.Id != 0)
        {
            Raylib.UnloadRenderTexture(cached.Target);
        }
    }

    /// <summary>
    /// Draws a texture into a screen rectangle given in engine screen pixels (origin bottom-left), with a tint;
    /// the UI drawer and overlays use it so pictures come out upright.
    /// </summary>
    public void DrawTexture2D(ETexture? texture, Engine.Rect screen, Engine.Color tint, float screenHeight, float rotationDegrees = 0)
    {
        var tex = Resolve(texture);
        var src = new Rectangle(0, tex.Height, tex.Width, -tex.Height);
        var dst = new Rectangle(screen.X + screen.Width / 2, Convert.ScreenY(screen.Y + screen.Height / 2, screenHeight), screen.Width, screen.Height);
        // Engine turns are anticlockwise with y up; raylib's are clockwise with y down.
        Raylib.DrawTexturePro(tex, src, dst, new Vector2(screen.Width / 2, screen.Height / 2), -rotationDegrees, Convert.ToRaylib(tint));
    }

    /// <summary>Whether a mesh has no GPU copy yet, or one of an older version.</summary>
    internal bool NeedsUpload(EMesh mesh) => !meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version;

    internal GpuMesh Upload(EMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version)
        {
            return gpu;
        }
        if (gpu is null)
        {
            gpu = new GpuMesh();
            meshes.Add(mesh, gpu);
            allMeshes.Add(gpu);
        }
        else
        {
            Free(gpu);
            MeshUploads++;
        }
        gpu.Version = mesh.Version;
        for (var s = 0; s < mesh.SubMeshes.Count; s++)
        {
            UploadSubMesh(mesh, s, gpu.Chunks);
        }
        return gpu;
    }

    /// <summary>Frees a mesh made by the host itself (merged static geometry).</summary>
    internal void Release(EMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            Free(gpu);
            meshes.Remove(mesh);
            allMeshes.Remove(gpu);
        }
    }

    private static void Free(GpuMesh gpu)
    {
        foreach (var c in gpu.Chunks)
        {
            Raylib.UnloadMesh(c.Mesh);
        }
        gpu.Chunks.Clear();
    }

    private static unsafe void UploadSubMesh(EMesh mesh, int subMesh, List<GpuChunk> into)
    {
        var range = mesh.SubMeshes[subMesh];
        foreach (var chunk in Chunks(mesh.Indices, range.Start, range.Count))
        {
            var m = Allocate(mesh, chunk.VertexCount, chunk.Indices.Length);
            for (var i = 0; i < chunk.VertexCount; i++)
            {
                Put(mesh, ref m, i, chunk.Vertices is { } list ? list[i] : chunk.First + i);
            }
            chunk.Indices.CopyTo(new Span<ushort>(m.Indices, chunk.Indices.Length));
            Raylib.UploadMesh(ref m, false);
            into.Add(new GpuChunk { Mesh = m, SubMesh = subMesh, Triangles = m.TriangleCount, Vertices = m.VertexCount });
        }
    }

    /// <summary>
    /// One piece of a sub-mesh as it goes up: its vertices (the mesh's vertices listed, or when the list is null the
    /// run from <see cref="First"/>) and its triangles' indices into them.
    /// </summary>
    internal readonly record struct Chunk(int[]? Vertices, int First, int VertexCount, ushort[] Indices);

    /// <summary>
    /// Splits the whole triangles of indices [start, start + count) into chunks of at most 65 535 vertices, with
    /// indices remapped per chunk. A sub-mesh that uses every vertex of one run of at most that many (nearly every
    /// mesh of the world) is one chunk of that run with its indices shifted: no look-up per index.
    /// </summary>
    internal static List<Chunk> Chunks(int[] ind, int start, int count)
    {
        var chunks = new List<Chunk>(1);
        var end = start + count / 3 * 3;
        if (end <= start)
        {
            return chunks;
        }
        int lo = int.MaxValue, hi = int.MinValue;
        for (var t = start; t < end; t++)
        {
            lo = Math.Min(lo, ind[t]);
            hi = Math.Max(hi, ind[t]);
        }
        if (hi - lo < 65535 && UsesWholeRun(ind, start, end, lo, hi))
        {
            var shifted = new ushort[end - start];
            for (var t = start; t < end; t++)
            {
                shifted[t - start] = (ushort)(ind[t] - lo);
            }
            chunks.Add(new Chunk(null, lo, hi - lo + 1, shifted));
            return chunks;
        }
        var remap = new Dictionary<int, int>();
        var chunkIndices = new List<ushort>();
        var chunkVertices = new List<int>();
        for (var t = start; t < end; t += 3)
        {
            if (chunkVertices.Count + 3 > 65535)
            {
                Flush();
            }
            for (var k = 0; k < 3; k++)
            {
                var v = ind[t + k];
                if (!remap.TryGetValue(v, out var local))
                {
                    local = chunkVertices.Count;
                    remap[v] = local;
                    chunkVertices.Add(v);
                }
                chunkIndices.Add((ushort)local);
            }
        }
        Flush();
        return chunks;

        void Flush()
        {
            if (chunkIndices.Count == 0)
            {
                return;
            }
            chunks.Add(new Chunk(chunkVertices.ToArray(), 0, chunkVertices.Count, chunkIndices.ToArray()));
            remap.Clear();
            chunkIndices.Clear();
            chunkVertices.Clear();
        }
    }

    // Whether indices [start, end) use every vertex from lo to hi.
    private static bool UsesWholeRun(int[] ind, int start, int end, int lo, int hi)
    {
        var n = hi - lo + 1;
        if (n > end - start)
        {
            return false;
        }
        var used = System.Buffers.ArrayPool<bool>.Shared.Rent(n);
        Array.Clear(used, 0, n);
        var distinct = 0;
        for (var t = start; t < end; t++)
        {
            ref var seen = ref used[ind[t] - lo];
            if (!seen)
            {
                seen = true;
                distinct++;
            }
        }
        System.Buffers.ArrayPool<bool>.Shared.Return(used);
        return distinct == n;
    }

    // A raylib mesh with room for its vertices (and colours when the mesh has them) and indices.
    private static unsafe RMesh Allocate(EMesh mesh, int vertices, int indices)
    {
        var m = new RMesh { VertexCount = vertices, TriangleCount = indices / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort)));
        if (mesh.Colors is not null)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        }
        return m;
    }

    // Vertex src of the mesh as vertex i of the raylib mesh.
    private static unsafe void Put(EMesh mesh, ref RMesh m, int i, int src)
    {
        var p = mesh.Positions[src];
        var nn = mesh.Normals[src];
        var uv = mesh.Uvs[src];
        m.Vertices[i * 3] = p.X;
        m.Vertices[i * 3 + 1] = p.Y;
        m.Vertices[i * 3 + 2] = p.Z;
        m.Normals[i * 3] = nn.X;
        m.Normals[i * 3 + 1] = nn.Y;
        m.Normals[i * 3 + 2] = nn.Z;
        m.TexCoords[i * 2] = uv.X;
        m.TexCoords[i * 2 + 1] = uv.Y;
        if (mesh.Colors is { } colors)
        {
            var c = colors[src];
            m.Colors[i * 4] = Engine.Color.ToByte(c.R);
            m.Colors[i * 4 + 1] = Engine.Color.ToByte(c.G);
            m.Colors[i * 4 + 2] = Engine.Color.ToByte(c.B);
            m.Colors[i * 4 + 3] = Engine.Color.ToByte(c.A);
        }
    }

    private unsafe Texture2D Load(ETexture texture)
    {
        Image img;
        if (texture.FilePath is { } path)
        {
            if (!File.Exists(path))
            {
                return Fail(texture, path, "the file does not exist");
            }
            img = Raylib.LoadImage(path);
            if (img.Data == null || img.Width <= 0 || img.Height <= 0)
            {
                return Fail(texture, path, "it cannot be decoded as an image");
            }
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // Files list their top row first; engine textures keep the bottom row first.
            Raylib.ImageFlipVertical(ref img);
            texture.MarkLoaded(img.Width, img.Height);
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Configure(texture, ref tex);
            return tex;
        }
        var pixels = texture.Pixels;
        if (pixels is null || texture.Width <= 0 || texture.Height <= 0)
        {
            return Fail(texture, texture.Name, "it has no pixels");
        }
        fixed (byte* p = pixels)
        {
            img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Configure(texture, ref tex);
            return tex;
        }
    }

    /// <summary>
    /// True to blend between mipmap levels for trilinear textures; false reads the nearest level only, which halves
    /// the texture reads of every pixel in software rendering (lower quality levels).
    /// </summary>
    public bool BlendMipLevels
    {
        get => blendMipLevels;
        set
        {
            if (value == blendMipLevels)
            {
                return;
            }
            blendMipLevels = value;
            foreach (var (texture, (tex, _)) in textures)
            {
                if (texture.Filter == FilterMode.Trilinear && tex.Id != placeholder.Id)
                {
                    Raylib.SetTextureFilter(tex, Filter(texture));
                }
            }
        }
    }

    private bool blendMipLevels = true;

    // raylib turns "bilinear" on a mipmapped texture into bilinear within the nearest level.
    private TextureFilter Filter(ETexture texture) => texture.Filter switch
    {
        FilterMode.Point => TextureFilter.Point,
        FilterMode.Trilinear => blendMipLevels ? TextureFilter.Trilinear : TextureFilter.Bilinear,
        _ => TextureFilter.Bilinear,
    };

    private void Configure(ETexture texture, ref Texture2D tex)
    {
        if (texture.Filter == FilterMode.Trilinear)
        {
            Raylib.GenTextureMipmaps(ref tex);
        }
        Raylib.SetTextureFilter(tex, Filter(texture));
        Raylib.SetTextureWrap(tex, texture.Wrap == WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    private Texture2D Fail(ETexture texture, string file, string why)
    {
        texture.MarkLoadFailed();
        if (warned.Add(file))
        {
            log.Warning($"Texture '{file}' cannot be loaded ({why}); showing a magenta placeholder.");
        }
        return placeholder;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var g in allMeshes)
        {
            Free(g);
        }
        allMeshes.Clear();
        foreach (var (_, (tex, _)) in textures)
        {
            if (tex.Id != placeholder.Id)
            {
                Raylib.UnloadTexture(tex);
            }
        }
        textures.Clear();
        foreach (var (_, (target, _)) in targets)
        {
            Raylib.UnloadRenderTexture(target);
        }
        targets.Clear();
        Raylib.UnloadTexture(placeholder);
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(softDot);
    }
}
