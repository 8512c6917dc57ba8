using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Raylib_cs;
using ECamera = Longhaul.Engine.Render.Camera;
using RMaterial = Raylib_cs.Material;

namespace Longhaul.Desktop.Rendering;

/// <summary>
/// The sun's shadow: once a frame, the depth of everything that casts a shadow is drawn as the sun sees it, over a
/// square box that follows the main camera (a little ahead of it), and the lit shader compares each pixel's depth
/// from the sun with it. The box moves in whole texels of the map, so that shadow edges do not crawl as the camera
/// drives along.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const float Depth = 250f;
    private const int InstanceThreshold = 4;
    private const int RlCullBack = 1;
    private const float MinCasterRadius = 0.9f;

    private readonly Runtime runtime;
    private readonly GpuResources gpu;
    private readonly StaticBatches statics;
    private readonly Shader plain, instanced;
    private RMaterial plainMaterial, instancedMaterial;
    private readonly Plane[] planes = new Plane[6];
    private readonly Dictionary<(GpuChunk Chunk, bool DoubleSided), List<Matrix4x4>> buckets = new();
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    private uint framebuffer;
    private uint depthTexture;
    private int size;

    public ShadowMap(Runtime runtime, GpuResources gpu, StaticBatches statics)
    {
        this.runtime = runtime;
        this.gpu = gpu;
        this.statics = statics;
        plain = Raylib.LoadShaderFromMemory(DepthVertex(false), DepthFragment);
        instanced = Raylib.LoadShaderFromMemory(DepthVertex(true), DepthFragment);
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plain;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instanced;
        Usable = Raylib.IsShaderValid(plain) && Raylib.IsShaderValid(instanced);
        if (!Usable)
        {
            runtime.Log.Warning("The shadow depth shader did not compile; the sun casts no shadows.");
        }
    }

    /// <summary>True when the depth shaders compiled and the depth target could be made.</summary>
    public bool Usable { get; private set; }

    /// <summary>True when this frame's map was drawn and surfaces should sample it.</summary>
    public bool Active { get; private set; }

    /// <summary>World space to the map: x and y 0 … 1 across it, z the depth 0 … 1 (engine row-vector matrix).</summary>
    public Matrix4x4 WorldToMap { get; private set; }

    /// <summary>The depth texture, to bind where surfaces sample it.</summary>
    public Texture2D Texture => new() { Id = depthTexture, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>Map size in texels, normal offset in metres, depth bias in map units (for the lit shader).</summary>
    public Vector3 Parameters { get; private set; }

    /// <summary>True when a surface's bounds lie at least partly in the map's box (outside it the sun is never blocked).</summary>
    public bool Reaches(Bounds bounds) => ECamera.Intersects(planes, bounds);

    /// <summary>Draw calls of the last depth pass.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Map size in texels and the half width of the box in metres at a quality level with shadows.</summary>
    public static (int Size, float HalfExtent) SettingsFor(int level) => level >= 5 ? (2048, 70f) : level == 4 ? (1024, 55f) : (1024, 40f);

    /// <summary>
    /// Draws the map for this frame around <paramref name="focus"/>'s view, or switches it off (no camera, no sun, the
    /// sun below the horizon, or a level without shadows).
    /// </summary>
    public void Render(ECamera? focus)
    {
        Active = false;
        DrawCalls = 0;
        var settings = runtime.Render;
        var quality = settings.Quality;
        var sun = settings.Sun;
        if (!Usable || focus is null || !quality.Shadows || sun is null || !sun.Shadows || sun.Intensity <= 0.02f)
        {
            return;
        }
        var dir = sun.Direction;
        if (dir.LengthSquared() < 1e-8f || dir.Y > -0.02f)
        {
            return;
        }
        dir = Vector3.Normalize(dir);
        var (wanted, halfExtent) = SettingsFor(quality.Level);
        if (!EnsureTarget(wanted))
        {
            return;
        }

        // The box lies mostly ahead of the camera, where the eye looks.
        var camPos = focus.Transform.Position;
        var forward = focus.Transform.Forward;
        forward.Y = 0;
        var centre = camPos + (forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) * (halfExtent * 0.45f) : Vector3.Zero);
        var rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        var texel = 2 * halfExtent / size;
        var local = Vector3.Transform(centre, Quaternion.Inverse(rotation));
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        centre = Vector3.Transform(local, rotation);
        var eye = centre - dir * Depth;
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        var proj = ECamera.OrthographicMatrix(halfExtent, halfExtent, 0f, 2 * Depth);
        var viewProj = view * proj;
        WorldToMap = viewProj * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        // Sampled a texel and a half out along the surface's normal, and 6 cm nearer the sun: no self-shadowing stripes.
        Parameters = new Vector3(size, texel * 1.5f, 0.06f / (2 * Depth));
        ECamera.FrustumPlanes(viewProj, planes);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.DisableScissorTest();
        Rlgl.ClearScreenBuffers();
        SceneRenderer.Begin3D(view, proj);
        // The faces turned away from the sun are drawn: a lit face then never shadows itself.
        Rlgl.SetCullFace(RlCullBack);
        DrawCasters(focus, camPos);
        SceneRenderer.End3D();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Active = true;
    }

    private void DrawCasters(ECamera focus, Vector3 camPos)
    {
        foreach (var batch in statics.All)
        {
            if (batch.CastShadows && focus.DrawsLayer(batch.Layer) && ECamera.Intersects(planes, batch.Bounds))
            {
                foreach (var chunk in batch.Gpu.Chunks)
                {
                    Draw(chunk, batch.Material.DoubleSided, Matrix4x4.Identity);
                }
            }
        }
        foreach (var list in buckets.Values)
        {
            list.Clear();
        }
        var quality = runtime.Render.Quality;
        var screenHeight = (float)Math.Max(1, runtime.Render.ScreenHeight);
        foreach (var r in runtime.Render.Renderers)
        {
            if (!r.CastShadows || r.Mesh is null || StaticBatches.IsBatchable(r) || !focus.DrawsLayer(r.Owner.Layer))
            {
                continue;
            }
            var world = r.Transform.LocalToWorld;
            var bounds = r.Mesh.Bounds.Transform(world);
            // Small parts (lamps, handles, knobs) would cost a draw each for a shadow no one makes out.
            if (bounds.Extents.LengthSquared() < MinCasterRadius * MinCasterRadius || !ECamera.Intersects(planes, bounds))
            {
                continue;
            }
            // The mesh the eye sees at that distance casts the shadow.
            var mesh = r.MeshAt(focus.DetailDistance(Vector3.Distance(bounds.Center, camPos), screenHeight), bounds.Extents.Length(), quality);
            if (mesh is null)
            {
                continue;
            }
            foreach (var chunk in gpu.Upload(mesh).Chunks)
            {
                if (r.MaterialFor(chunk.SubMesh) is { IsTransparent: true })
                {
                    continue;
                }
                var key = (chunk, r.MaterialFor(chunk.SubMesh)?.DoubleSided ?? false);
                if (!buckets.TryGetValue(key, out var list))
                {
                    buckets[key] = list = new List<Matrix4x4>();
                }
                list.Add(world);
            }
        }
        foreach (var ((chunk, doubleSided), list) in buckets)
        {
            if (list.Count >= InstanceThreshold)
            {
                if (instanceBuffer.Length < list.Count)
                {
                    instanceBuffer = new Matrix4x4[Math.Max(list.Count, instanceBuffer.Length * 2)];
                }
                for (var i = 0; i < list.Count; i++)
                {
                    instanceBuffer[i] = Convert.ToRaylib(list[i]);
                }
                Sides(doubleSided, true);
                fixed (Matrix4x4* p = instanceBuffer)
                {
                    Raylib.DrawMeshInstanced(chunk.Mesh, instancedMaterial, p, list.Count);
                }
                Sides(doubleSided, false);
                DrawCalls++;
                continue;
            }
            foreach (var world in list)
            {
                Draw(chunk, doubleSided, world);
            }
        }
        if (buckets.Count > 4096)
        {
            foreach (var key in buckets.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList())
            {
                buckets.Remove(key);
            }
        }
    }

    private void Draw(GpuChunk chunk, bool doubleSided, Matrix4x4 world)
    {
        Sides(doubleSided, true);
        Raylib.DrawMesh(chunk.Mesh, plainMaterial, Convert.ToRaylib(world));
        Sides(doubleSided, false);
        DrawCalls++;
    }

    private static void Sides(bool doubleSided, bool begin)
    {
        if (!doubleSided)
        {
            return;
        }
        if (begin)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private bool EnsureTarget(int wanted)
    {
        if (framebuffer != 0 && size == wanted)
        {
            return true;
        }
        FreeTarget();
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(wanted, wanted, false);
        size = wanted;
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || depthTexture == 0 || !Rlgl.FramebufferComplete(framebuffer) || !CompareOnLookup(depthTexture))
        {
            runtime.Log.Warning("The shadow map's depth target could not be made; the sun casts no shadows.");
            FreeTarget();
            Usable = false;
            return false;
        }
        return true;
    }

    private const uint GlTexture2D = 0x0DE1, GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlLinear = 0x2601;
    private const uint GlCompareMode = 0x884C, GlCompareRefToTexture = 0x884E, GlCompareFunc = 0x884D, GlLessOrEqual = 0x0203;

    // The map is read through a shadow sampler: the texture unit compares the four texels around a point with its
    // depth and blends the answers, a filtered edge for the price of one lookup. raylib has no call for the compare
    // mode, so it is set on the texture through the GL library itself (the window's context is current).
    private static bool CompareOnLookup(uint texture)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var gl)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glTexParameteri", out var address)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glBindTexture", out var bindAddress))
            {
                var parameter = (delegate* unmanaged<uint, uint, int, void>)address;
                var bind = (delegate* unmanaged<uint, uint, void>)bindAddress;
                bind(GlTexture2D, texture);
                parameter(GlTexture2D, GlMinFilter, (int)GlLinear);
                parameter(GlTexture2D, GlMagFilter, (int)GlLinear);
                parameter(GlTexture2D, GlCompareMode, (int)GlCompareRefToTexture);
                parameter(GlTexture2D, GlCompareFunc, (int)GlLessOrEqual);
                bind(GlTexture2D, 0);
                return true;
            }
        }
        return false;
    }

    private void FreeTarget()
    {
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            framebuffer = 0;
        }
        if (depthTexture != 0)
        {
            Rlgl.UnloadTexture(depthTexture);
            depthTexture = 0;
        }
        size = 0;
    }

    public void Dispose()
    {
        FreeTarget();
        plainMaterial.Shader = default;
        instancedMaterial.Shader = default;
        Raylib.UnloadShader(plain);
        Raylib.UnloadShader(instanced);
    }

    private static string DepthVertex(bool instancedDraw) => "#version 330\n" + (instancedDraw ? "#define INSTANCED\n" : "") + """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    // Only depth is kept; the target has no colour.
    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
