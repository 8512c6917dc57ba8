/*
 * Turns one frame of the engine's render state into raylib and rlgl calls. DrawFrame refreshes the
 * static batches and the shadow map, then hands the cameras one by one to DrawCamera, which sets
 * the viewport, clears, and draws opaque, sky, transparent, line and particle passes in that
 * order. The lists, buckets, planes and buffers held as fields are scratch space that the passes
 * fill again for the camera at hand, so the passes depend on running in sequence on one thread. GL
 * state such as depth writes, culling and the colour mask is global too: a pass that changes it
 * puts it back, and flushes raylib's batch while its own state still holds.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Raylib_cs;
using ECamera = Longhaul.Engine.Render.Camera;
using EColor = Longhaul.Engine.Color;
using EMaterial = Longhaul.Engine.Render.Material;
using EMesh = Longhaul.Engine.Render.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Longhaul.Desktop.Rendering;

/// <summary>
/// Draws the engine's render model with raylib: every enabled camera in depth order (render-texture cameras into their
/// textures) after the sun's shadow map, each with its sky, merged static geometry, instanced repeated meshes, transparent surfaces back to
/// front, polylines and particles, culling by bounds against the view volume.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Two copies are enough for an instanced draw; a lone one goes through DrawOne. Both the
    /// opaque buckets and the runs of transparent pieces use this limit.
    /// </summary>
    private const int InstanceThreshold = 2;
    /// <summary>
    /// Fog density times view distance that is wanted at a shortened far clip. It agrees with the 4
    /// % named in SetupLights, as exp(-1.8²) is about 0.04.
    /// </summary>
    private const float FogAtCut = 1.8f;
    /// <summary>
    /// These two are rlgl's own face numbers, passed to SetCullFace, and name the side that is
    /// thrown away.
    /// </summary>
    private const int RlCullFront = 0;
    private const int RlCullBack = 1;

    private readonly Runtime runtime;
    private readonly GpuResources gpu;
    private readonly StaticBatches statics;
    private readonly PlainMerges merges;
    private readonly EMaterial fallback = new("Default");
    private readonly LitShaders lit;
    private readonly ShadowMap shadows;
    private readonly WorldTextFaces texts;
    private static readonly EMesh TextQuad = Meshes.Quad(1f, 1f, "World Text Quad");
    private readonly Shader sky;
    private readonly int skyInvViewProj, skyTop, skyHorizon, skyGround, skyExposure, skySunDir, skySunColor;
    private readonly Shader fxaa;
    private readonly Shader nearPlane;
    private readonly int fxaaTexel;
    /// <summary>
    /// An Id of 0 means it has not been made. DrawFrame makes it when the filter first runs and
    /// again when the render size changes; Dispose unloads it.
    /// </summary>
    private RenderTexture2D sceneTarget;
    private readonly List<(StaticBatch Batch, float Distance)> staticOrder = new();
    /// <summary>
    /// Kept from camera to camera and frame to frame: DrawDynamic empties the lists but leaves the
    /// buckets, so their memory is used again. The tint is part of the key because one instanced
    /// draw takes a single tint.
    /// </summary>
    private readonly Dictionary<(GpuChunk Chunk, EMaterial Material, EColor Tint), Bucket> buckets = new();
    /// <summary>
    /// Filled by DrawDynamic and CollectTexts, then sorted and drawn by DrawTransparent. The
    /// distance is squared, which sorts the same way and saves a root.
    /// </summary>
    private readonly List<(GpuChunk Chunk, EMaterial Material, EColor Tint, Matrix4x4 World, Bounds Bounds, float Distance)> transparent = new();
    private readonly List<Matrix4x4> runWorlds = new();
    private readonly List<(ParticleEmitter Emitter, float Distance)> emitterOrder = new();
    private readonly List<Light> pointLights = new();
    private readonly List<ECamera> cameraCopy = new();
    /// <summary>
    /// Only grows, so entries past the count of the current draw are left over from earlier ones
    /// and must not be read.
    /// </summary>
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    /// <summary>
    /// The view volume of the camera being drawn. ExtractPlanes must have run for that camera
    /// before a pass tests bounds against it.
    /// </summary>
    private readonly Plane[] planes = new Plane[6];
    /// <summary>
    /// Holds one point more than the line has, since a loop repeats its first point at the end.
    /// lineSides is kept at the same length.
    /// </summary>
    private Vector3[] linePoints = new Vector3[64];
    private Vector3[] lineSides = new Vector3[64];
    /// <summary>
    /// Index and sort key of the same particle stand at the same place in these two arrays, so they
    /// must grow together.
    /// </summary>
    private int[] particleOrder = new int[256];
    private float[] particleDepth = new float[256];

    /// <summary>
    /// Loads shaders, so raylib's window and GL context must exist before this runs. The static
    /// batches are made before the shadow map, which is handed them.
    /// </summary>
    internal SceneRenderer(Runtime runtime, GpuResources gpu)
    {
        this.runtime = runtime;
        this.gpu = gpu;
        statics = new StaticBatches(runtime, gpu, fallback);
        merges = new PlainMerges(gpu);
        lit = new LitShaders(runtime.Log);
        shadows = new ShadowMap(runtime, gpu, statics);
        texts = new WorldTextFaces(gpu, Ui.UiDrawer.SharedFonts);
        // World texts take their size from the font they are drawn with.
        runtime.Render.TextMeasure = texts.Measure;
        sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (!Raylib.IsShaderValid(sky))
        {
            runtime.Log.Warning("The sky shader did not compile; the sky is a flat colour.");
        }
        skyInvViewProj = Raylib.GetShaderLocation(sky, "invViewProj");
        skyTop = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        skyGround = Raylib.GetShaderLocation(sky, "skyGround");
        skyExposure = Raylib.GetShaderLocation(sky, "exposure");
        skySunDir = Raylib.GetShaderLocation(sky, "sunDir");
        skySunColor = Raylib.GetShaderLocation(sky, "sunColor");
        fxaa = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.FxaaFragment);
        fxaaTexel = Raylib.GetShaderLocation(fxaa, "texel");
        nearPlane = Raylib.LoadShaderFromMemory(ShaderSources.NearPlaneVertex, ShaderSources.NearPlaneFragment);
        if (!Raylib.IsShaderValid(fxaa))
        {
            runtime.Log.Warning("The FXAA shader did not compile; edges are not smoothed.");
        }
    }

    /// <summary>Smooth edges of the screen cameras with a screen-space filter (FXAA).</summary>
    public bool Fxaa { get; set; }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame.</summary>
    public long Triangles { get; private set; }

    /// <summary>Vertices submitted in the last frame (each instance counted).</summary>
    public long Vertices { get; private set; }

    /// <summary>True when the last frame drew no 3D world because an opaque screen covered it.</summary>
    public bool WorldCovered { get; private set; }

    /// <summary>Renderers culled (outside every view volume) in the last frame.</summary>
    public int Culled { get; private set; }

    /// <summary>Milliseconds the last frame spent merging static geometry again (a scene's set of static renderers changed).</summary>
    public double MergeMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame, a covered one, spent uploading meshes ahead.</summary>
    public double UploadMilliseconds { get; private set; }

    /// <summary>Number of merged static batches.</summary>
    public int StaticBatchCount => statics.All.Count;

    /// <summary>Draws every camera; call between BeginDrawing and EndDrawing, before the UI.</summary>
    public void DrawFrame()
    {
        // The counters run over the whole frame and add up across cameras, so a thing outside the
        // view of two cameras adds two to Culled. The shadow pass adds to DrawCalls but not to
        // Triangles or Vertices.
        DrawCalls = 0;
        Triangles = 0;
        Vertices = 0;
        Culled = 0;
        // A copy: a camera list change during drawing must not break the loop.
        WorldCovered = runtime.Render.CamerasToDraw(cameraCopy);
        var refreshStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // Comes before the shadow pass and the cameras, as both work from these batches and should
        // see the current set. The time taken is measured on its own to show what a changed scene
        // costs.
        statics.Refresh();
        MergeMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(refreshStart).TotalMilliseconds;
        UploadMilliseconds = 0;
        // Called once per DrawFrame and not per camera, also on covered frames, because
        // PlainMerges measures the age of its merges by counting these calls.
        merges.NextFrame();
        // Cleared first, so that a frame without an active shadow map does not go on using the one
        // from the frame before. It is set again below once the map has been rendered.
        lit.Shadow = null;
        lit.SurfaceDetail = runtime.Render.Quality.SurfaceDetail;
        if (cameraCopy.Count > 0)
        {
            texts.Prepare(runtime.Render.Texts);
            var main = runtime.Render.MainCamera;
            // The shadow map is fitted to the main camera only if that camera is drawn this frame;
            // otherwise the shadow pass is told there is none.
            shadows.Render(main is not null && cameraCopy.Contains(main) ? main : null);
            DrawCalls += shadows.DrawCalls;
            lit.Shadow = shadows.Active ? shadows : null;
        }
        else if (WorldCovered)
        {
            // Nothing is drawn under the screen: the time goes to uploading what the next visible frames will draw.
            var uploadStart = System.Diagnostics.Stopwatch.GetTimestamp();
            UploadAhead();
            UploadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(uploadStart).TotalMilliseconds;
        }
        var anyScreen = false;
        foreach (var cam in cameraCopy)
        {
            anyScreen |= cam.TargetTexture is null;
        }
        // The filter needs a camera that draws to the screen and a shader that compiled. Failing
        // either, screen cameras draw straight to the back buffer.
        var filtered = Fxaa && anyScreen && Raylib.IsShaderValid(fxaa);
        if (filtered)
        {
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            // A target of another size than the window would blur or crop the picture, so a resize
            // unloads the old one and makes a new one. While the size stays the same, the target
            // is used again.
            if (sceneTarget.Id == 0 || sceneTarget.Texture.Width != w || sceneTarget.Texture.Height != h)
            {
                if (sceneTarget.Id != 0)
                {
                    Raylib.UnloadRenderTexture(sceneTarget);
                }
                sceneTarget = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(sceneTarget.Texture, TextureWrap.Clamp);
            }
        }
        screenTarget = filtered;
        // Without a screen camera no DrawCamera call clears the back buffer, so it is cleared to
        // black here. This holds for covered frames as well as for frames that only draw into
        // textures.
        if (!anyScreen)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }
        foreach (var cam in cameraCopy)
        {
            DrawCamera(cam);
        }
        if (filtered)
        {
            // The scene, drawn through the filter onto the screen (render targets are stored bottom row first).
            var tex = sceneTarget.Texture;
            // The shader gets the size of one pixel in texture coordinates, for example 1/1920 by
            // 1/1080 for a target of 1920 by 1080.
            Raylib.SetShaderValue(fxaa, fxaaTexel, new Vector2(1f / tex.Width, 1f / tex.Height), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(fxaa);
            // The source is measured in render pixels and the target in screen units, which
            // raylib's 2D drawing works in. The two differ on a display with scaling.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
            Raylib.EndShaderMode();
            DrawCalls++;
        }
        runtime.Render.DrawCalls = DrawCalls;
    }

    /// <summary>
    /// Tells DrawCamera that cameras without a texture of their own go to sceneTarget. DrawFrame
    /// sets it before the camera loop.
    /// </summary>
    private bool screenTarget;
    /// <summary>
    /// Where the walk through the renderers stopped. It is passed by reference and kept between
    /// covered frames, so the next one goes on from there.
    /// </summary>
    private int uploadCursor;

    /// <summary>Milliseconds a covered frame spends uploading meshes ahead of the frames that will draw them.</summary>
    public double UploadBudgetMilliseconds { get; set; } = 4;

    private readonly UploadPace uploadPace = new();

    // Walks the renderers from where the last covered frame stopped, uploading near and far meshes within the budget.
    // A mesh whose upload would not end within what is left of it waits for the next covered frame, which starts
    // with it: one big mesh (a merged tree square, a ground chunk) taken up at the end would carry the frame past it.
    private void UploadAhead()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        // Walk gets the cost of a renderer from VerticesToUpload and does the work through
        // UploadOf, so the two must pick the same meshes. The clock is passed as a function so
        // that the time spent can be read again during the walk.
        uploadPace.Walk(runtime.Render.Renderers, ref uploadCursor, VerticesToUpload, UploadOf,
            () => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds, UploadBudgetMilliseconds);
    }

    // The near mesh (unless it goes up merged with the static geometry) and the far mesh, where they are not up yet.
    private int VerticesToUpload(MeshRenderer r) =>
        (r.Mesh is { } mesh && !StaticBatches.IsBatchable(r) && gpu.NeedsUpload(mesh) ? mesh.VertexCount : 0)
        + (r.FarMesh is { } far && gpu.NeedsUpload(far) ? far.VertexCount : 0);

    /// <summary>
    /// Leaves out the near mesh of a batchable renderer, just as DrawDynamic does: it is drawn from
    /// the merged static geometry and needs no upload of its own.
    /// </summary>
    private void UploadOf(MeshRenderer r)
    {
        if (r.Mesh is { } mesh && !StaticBatches.IsBatchable(r))
        {
            gpu.Upload(mesh);
        }
        if (r.FarMesh is { } far)
        {
            gpu.Upload(far);
        }
    }

    private void DrawCamera(ECamera cam)
    {
        var target = cam.TargetTexture;
        int fbHeight;
        // True when a texture mode is begun below, for the camera's own texture or for the filter.
        // It decides at the end whether EndTextureMode is due.
        var offscreen = target is not null || screenTarget;
        if (target is not null)
        {
            Raylib.BeginTextureMode(gpu.Target(target));
            fbHeight = target.Height;
        }
        else
        {
            if (screenTarget)
            {
                Raylib.BeginTextureMode(sceneTarget);
            }
            fbHeight = Raylib.GetRenderHeight();
        }
        var r = cam.PixelRect;
        // Engine and GL both count pixels from the bottom-left: the rectangle goes to GL as it is.
        var scale = target is null && runtime.Render.ScreenHeight > 0 ? fbHeight / (float)runtime.Render.ScreenHeight : 1f;
        // Screen rectangles are in engine pixels and are scaled to the framebuffer: with a screen
        // height of 720 and a framebuffer of 1440 the scale is 2, and a left edge at 100 lands at
        // 200. Cameras with a texture use a scale of 1.
        int x = (int)MathF.Round(r.X * scale), y = (int)MathF.Round(r.Y * scale);
        // At least one pixel each way, as HideOpaqueAreas divides by these sizes.
        int w = Math.Max(1, (int)MathF.Round(r.Width * scale)), h = Math.Max(1, (int)MathF.Round(r.Height * scale));
        // rlgl collects vertices and draws them later. What is pending must go out before the
        // viewport changes, or it would be drawn into this camera's rectangle.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        // A GL clear ignores the viewport and heeds only the scissor. Without it, a camera
        // covering part of the screen would wipe what the others have drawn.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);

        var view = cam.WorldToViewMatrix;
        var proj = cam.ProjectionMatrix;
        var settings = runtime.Render;
        var sun = settings.Sun;
        // Without a sun the direction is straight down, which keeps it a valid unit vector, and
        // the black colour takes its light away.
        var sunDir = sun?.Direction ?? new Vector3(0, -1, 0);
        var sunColor = sun is null ? Vector3.Zero : Convert.Rgb(sun.Color) * sun.Intensity;
        switch (cam.Clear)
        {
            case CameraClear.Sky:
                // The sky itself is drawn after the opaque geometry, where nothing covers it.
                Clear(settings.HorizonColor * settings.SkyExposure);
                break;
            case CameraClear.SolidColor:
                Clear(cam.ClearColor);
                break;
            case CameraClear.DepthOnly:
                // ClearScreenBuffers wipes colour and depth together. With colour writes masked
                // only the depth goes, and the picture of the cameras drawn before stays
                // underneath.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        // Must come after the clear, which would wipe the depth written here, and before the world
        // it is to hide. The areas are in screen pixels, so they mean nothing to a camera with its
        // own texture.
        if (target is null)
        {
            HideOpaqueAreas(x, y, w, h, scale);
        }

        Begin3D(view, proj);
        // Seen through the usual camera, the faces to drop are those GL calls front. A mirrored
        // camera turns the winding round on screen, so there the other side is dropped.
        Rlgl.SetCullFace(cam.Mirrored ? RlCullBack : RlCullFront);
        var camPos = cam.Transform.Position;
        SetupLights(cam, camPos, sunDir, sunColor);
        var vp = view * proj;
        // Has to precede the draw passes below, which would otherwise cull against the planes of
        // the previous camera.
        ExtractPlanes(vp);
        DrawStatic(cam, camPos);
        DrawDynamic(cam, camPos);
        if (cam.Clear == CameraClear.Sky)
        {
            DrawSky(cam, proj, sunDir, sunColor);
        }
        // Follows the sky because transparent surfaces do not write depth: a sky drawn later would
        // find those pixels uncovered and paint over them.
        DrawTransparent();
        // Line ribbons and particle quads can show either side to the camera, so culling is off
        // for both passes.
        Rlgl.DisableBackfaceCulling();
        DrawLines(cam, camPos);
        DrawParticles(cam, camPos);
        Rlgl.EnableBackfaceCulling();
        End3D();
        Rlgl.SetCullFace(RlCullBack);

        Rlgl.DisableScissorTest();
        // EndTextureMode puts the full viewport back by itself. When drawing straight to the
        // screen it has to be done by hand, or the interface would be squeezed into the last
        // camera's rectangle.
        if (offscreen)
        {
            Raylib.EndTextureMode();
        }
        else
        {
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
    }

    // The parts of the screen that opaque interface elements hide go into the depth buffer at the near plane first:
    // the depth test then turns the world away there before a pixel of it is shaded.
    private void HideOpaqueAreas(int x, int y, int w, int h, float scale)
    {
        var areas = runtime.Render.OpaqueAreas;
        if (areas.Count == 0 || !Raylib.IsShaderValid(nearPlane))
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Only depth is to be written; the colour already cleared or drawn stays as it is.
        Rlgl.ColorMask(false, false, false, false);
        Raylib.BeginShaderMode(nearPlane);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var a in areas)
        {
            // Goes from engine pixels to the -1 to 1 range of the camera's viewport. With scale 1,
            // x 0 and w 1920, an edge at 480 becomes 480 / 1920 * 2 - 1 = -0.5.
            float x0 = (a.XMin * scale - x) / w * 2f - 1f, x1 = (a.XMax * scale - x) / w * 2f - 1f;
            float y0 = (a.YMin * scale - y) / h * 2f - 1f, y1 = (a.YMax * scale - y) / h * 2f - 1f;
            Rlgl.Vertex3f(x0, y0, 0);
            Rlgl.Vertex3f(x1, y0, 0);
            Rlgl.Vertex3f(x1, y1, 0);
            Rlgl.Vertex3f(x0, y1, 0);
        }
        Rlgl.End();
        // Leaving the shader flushes the quads, so it must happen while colour writes are still
        // masked and the depth test is on.
        Raylib.EndShaderMode();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        DrawCalls++;
    }

    /// <summary>
    /// Wipes depth along with colour, within the scissor rectangle. The alpha of the colour given
    /// is ignored and written as opaque.
    /// </summary>
    private static void Clear(EColor c)
    {
        Rlgl.ClearColor(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), 255);
        Rlgl.ClearScreenBuffers();
    }

    private void DrawSky(ECamera cam, Matrix4x4 proj, Vector3 sunDir, Vector3 sunColor)
    {
        var s = runtime.Render;
        // Only the camera's rotation goes in, not its position, so the sky does not shift as the
        // camera moves. The inverse leads from a point on the screen back to a direction in the
        // world.
        var rotationOnly = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(cam.Transform.Rotation)) * proj;
        // With a matrix that cannot be inverted the sky is skipped, and the horizon colour from
        // the clear remains.
        if (!Matrix4x4.Invert(rotationOnly, out var inv))
        {
            return;
        }
        Raylib.SetShaderValueMatrix(sky, skyInvViewProj, Convert.ToRaylib(inv));
        Raylib.SetShaderValue(sky, skyTop, Convert.Rgb(s.SkyColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyHorizon, Convert.Rgb(s.HorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyGround, Convert.Rgb(s.GroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyExposure, s.SkyExposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sky, skySunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skySunColor, sunColor, ShaderUniformDataType.Vec3);
        Rlgl.DrawRenderBatchActive();
        // The depth test keeps the sky to pixels no opaque surface has covered. Depth writes are
        // off so that the sky does not stand in the way of what is drawn after it.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The corners from -1 to 1 span the whole viewport of the camera.
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    /// <summary>
    /// Must be paired with End3D. Pending vertices are flushed first, since they belong to the old
    /// matrices; the projection is pushed so that End3D can bring back the 2D one, while the
    /// model-view is simply replaced.
    /// </summary>
    internal static void Begin3D(Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Convert.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Convert.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    internal static void End3D()
    {
        // Draws what is pending while the 3D matrices and the depth test still apply. After that
        // the 2D projection returns and the test goes off, as flat drawing expects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void SetupLights(ECamera cam, Vector3 camPos, Vector3 sunDir, Vector3 sunColor)
    {
        var s = runtime.Render;
        pointLights.Clear();
        foreach (var l in s.Lights)
        {
            if (l.Kind == LightKind.Point && l.Intensity > 0)
            {
                pointLights.Add(l);
            }
        }
        // The shader takes a limited number of point lights, so only those nearest to this camera
        // are kept. The sort is skipped when they fit, and the choice can differ between cameras.
        if (pointLights.Count > ShaderSources.MaxPointLights)
        {
            pointLights.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, camPos).CompareTo(Vector3.DistanceSquared(b.Transform.Position, camPos)));
            pointLights.RemoveRange(ShaderSources.MaxPointLights, pointLights.Count - ShaderSources.MaxPointLights);
        }
        // A density of 0 stands for no fog; both the scene and the camera must have it on.
        var fog = s.FogEnabled && cam.Fog ? s.FogDensity : 0f;
        var far = cam.EffectiveFarClip;
        // With the view cut to 600, the density is raised to at least 1.8 / 600 = 0.003: a scene
        // value of 0.001 becomes 0.003, and 0.005 stays. Fog that is switched off is not brought
        // in by the cut.
        if (fog > 0 && far < cam.FarClip)
        {
            // The quality level cut the view short: thicken the fog so that what lies at the cut has faded
            // (to 4 %) instead of ending in a hard line.
            fog = MathF.Max(fog, FogAtCut / far);
        }
        var ambient = Convert.Rgb(s.AmbientColor) * s.AmbientIntensity;
        lit.SetFrame(sunDir, sunColor, ambient, Convert.Rgb(s.FogColor), fog, camPos, pointLights);
    }

    private void ExtractPlanes(Matrix4x4 vp) => ECamera.FrustumPlanes(vp, planes);

    private void DrawStatic(ECamera cam, Vector3 camPos)
    {
        staticOrder.Clear();
        foreach (var batch in statics.All)
        {
            if (!cam.DrawsLayer(batch.Layer))
            {
                continue;
            }
            if (!ECamera.Intersects(planes, batch.Bounds))
            {
                Culled++;
                continue;
            }
            staticOrder.Add((batch, Vector3.DistanceSquared(batch.Bounds.Center, camPos)));
        }
        // Near first, so the depth test rejects hidden pixels before they are shaded.
        staticOrder.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (batch, _) in staticOrder)
        {
            foreach (var chunk in batch.Gpu.Chunks)
            {
                // The vertices of a batch are already in world space, so the world matrix is the
                // identity.
                DrawOne(chunk, batch.Material, EColor.White, Matrix4x4.Identity, batch.Bounds);
            }
        }
    }

    private void DrawDynamic(ECamera cam, Vector3 camPos)
    {
        foreach (var bucket in buckets.Values)
        {
            bucket.Worlds.Clear();
        }
        transparent.Clear();
        var quality = runtime.Render.Quality;
        var screenHeight = (float)Math.Max(1, runtime.Render.ScreenHeight);
        foreach (var r in runtime.Render.Renderers)
        {
            // Batchable renderers are drawn by DrawStatic and would appear twice if let through
            // here. The last test asks about hidden owners only when the camera has any set.
            if (r.Mesh is null || StaticBatches.IsBatchable(r) || !cam.DrawsLayer(r.Owner.Layer) || (cam.Hidden is not null && cam.Hides(r.Owner)))
            {
                continue;
            }
            var world = r.Transform.LocalToWorld;
            // The box comes from the near mesh even if the far one is drawn in the end, so culling
            // and the distance for the choice of mesh do not depend on that choice.
            var bounds = r.Mesh.Bounds.Transform(world);
            if (!ECamera.Intersects(planes, bounds))
            {
                Culled++;
                continue;
            }
            // Small things far away are left out, and far meshes stand in for near ones.
            var mesh = r.MeshAt(cam.DetailDistance(Vector3.Distance(bounds.Center, camPos), screenHeight), bounds.Extents.Length(), quality);
            if (mesh is null)
            {
                Culled++;
                continue;
            }
            // Null means the mesh is drawn as it is, for instance when it has a single submesh or
            // changes too often to be worth merging.
            var merged = merges.For(r, mesh);
            var g = gpu.Upload(merged?.Mesh ?? mesh);
            foreach (var chunk in g.Chunks)
            {
                // A merged mesh has its own numbering of submeshes, so the chunk's number must
                // look up the merge's material list and not the renderer's. A slot without a
                // material gets the fallback.
                var material = (merged is { } m ? m.Materials[chunk.SubMesh] : r.MaterialFor(chunk.SubMesh)) ?? fallback;
                if (material.IsTransparent)
                {
                    transparent.Add((chunk, material, r.Tint, world, bounds, Vector3.DistanceSquared(bounds.Center, camPos)));
                    continue;
                }
                var key = (chunk, material, r.Tint);
                if (!buckets.TryGetValue(key, out var bucket))
                {
                    buckets[key] = bucket = new Bucket();
                }
                // The first world of this camera starts the box afresh, because clearing the list
                // leaves the old bounds in the bucket.
                bucket.Bounds = bucket.Worlds.Count == 0 ? bounds : bucket.Bounds.Encapsulate(bounds);
                bucket.Worlds.Add(world);
            }
        }
        // Must run before DrawTransparent, so that texts are sorted in among the other transparent
        // surfaces.
        CollectTexts(cam, camPos);
        foreach (var ((chunk, material, tint), bucket) in buckets)
        {
            var list = bucket.Worlds;
            // Buckets stay when their meshes were not seen by this camera, so empty ones are to be
            // expected.
            if (list.Count == 0)
            {
                continue;
            }
            if (list.Count < InstanceThreshold)
            {
                foreach (var m in list)
                {
                    DrawOne(chunk, material, tint, m, bucket.Bounds);
                }
                continue;
            }
            DrawInstanced(chunk, material, tint, list, bucket.Bounds);
        }
        // Buckets of meshes that are gone would keep them alive: drop empty ones now and then.
        if (buckets.Count > 4096)
        {
            // The keys are copied to a list first, so the dictionary is not changed while the
            // query walks it. Buckets in use by this camera are kept, whatever their number.
            foreach (var key in buckets.Where(kv => kv.Value.Worlds.Count == 0).Select(kv => kv.Key).ToList())
            {
                buckets.Remove(key);
            }
        }
    }

    // World texts are quads with soft edges: drawn among the transparent surfaces, far to near.
    private void CollectTexts(ECamera cam, Vector3 camPos)
    {
        var list = runtime.Render.Texts;
        if (list.Count == 0)
        {
            return;
        }
        var quad = gpu.Upload(TextQuad).Chunks[0];
        foreach (var t in list)
        {
            // A text without a material at the moment is left out, as are those on layers this
            // camera does not draw.
            if (texts.MaterialOf(t) is not { } material || !cam.DrawsLayer(t.Owner.Layer))
            {
                continue;
            }
            var bounds = t.WorldBounds;
            if (!ECamera.Intersects(planes, bounds))
            {
                Culled++;
                continue;
            }
            // With System.Numerics the left matrix acts first: the unit quad is stretched to the
            // text's box, then placed in the world.
            transparent.Add((quad, material, EColor.White, t.BoxMatrix * t.Transform.LocalToWorld, bounds, Vector3.DistanceSquared(bounds.Center, camPos)));
        }
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0)
        {
            return;
        }
        // Farthest first, the reverse of DrawStatic, as blending needs what lies behind to be
        // there already.
        transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparent.Count;)
        {
            var (chunk, material, tint, world, bounds, _) = transparent[i];
            // Neighbours in the far-to-near order that are copies of one piece (the shadow patches under a queue of
            // cars) go in one instanced draw: instances are drawn in order, so the blending comes out the same.
            var end = i + 1;
            // Only direct neighbours join. An order of A A B A A A gives two copies of A, then B,
            // then three of A; joining A across B would break the far-to-near order.
            while (end < transparent.Count && transparent[end].Chunk == chunk && transparent[end].Material == material && transparent[end].Tint == tint)
            {
                end++;
            }
            if (end - i < InstanceThreshold)
            {
                DrawOne(chunk, material, tint, world, bounds);
                i++;
                continue;
            }
            runWorlds.Clear();
            // The run is lit as one thing, so its box grows to hold all the copies in it.
            var box = bounds;
            for (var k = i; k < end; k++)
            {
                runWorlds.Add(transparent[k].World);
                box = box.Encapsulate(transparent[k].Bounds);
            }
            DrawInstanced(chunk, material, tint, runWorlds, box);
            i = end;
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawInstanced(GpuChunk chunk, EMaterial material, EColor tint, List<Matrix4x4> worlds, Bounds bounds)
    {
        if (instanceBuffer.Length < worlds.Count)
        {
            // Grows at least twofold to avoid a new array for each small rise: from 256, a need of
            // 300 gives 512 and a need of 600 gives 600. Nothing is copied, as the loop below
            // fills it again.
            instanceBuffer = new Matrix4x4[Math.Max(worlds.Count, instanceBuffer.Length * 2)];
        }
        for (var i = 0; i < worlds.Count; i++)
        {
            instanceBuffer[i] = Convert.ToRaylib(worlds[i]);
        }
        ref var rm = ref lit.Prepare(material, tint, bounds, instanced: true, gpu);
        BeginSides(material);
        // raylib reads the matrices through a raw pointer, so the array is pinned to keep the
        // garbage collector from moving it during the call.
        fixed (Matrix4x4* p = instanceBuffer)
        {
            Raylib.DrawMeshInstanced(chunk.Mesh, rm, p, worlds.Count);
        }
        EndSides(material);
        DrawCalls++;
        // Widened before multiplying: 100,000 triangles in 30,000 copies make 3,000,000,000, more
        // than an int holds.
        Triangles += (long)chunk.Triangles * worlds.Count;
        Vertices += (long)chunk.Vertices * worlds.Count;
    }

    private void DrawOne(GpuChunk chunk, EMaterial material, EColor tint, Matrix4x4 world, Bounds bounds)
    {
        ref var rm = ref lit.Prepare(material, tint, bounds, instanced: false, gpu);
        BeginSides(material);
        Raylib.DrawMesh(chunk.Mesh, rm, Convert.ToRaylib(world));
        EndSides(material);
        DrawCalls++;
        Triangles += chunk.Triangles;
        Vertices += chunk.Vertices;
    }

    /// <summary>
    /// Must be paired with EndSides around the draw. It only switches culling off and on; which
    /// face is culled stays as DrawCamera set it for the camera.
    /// </summary>
    private static void BeginSides(EMaterial material)
    {
        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
    }

    private static void EndSides(EMaterial material)
    {
        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawLines(ECamera cam, Vector3 camPos)
    {
        var any = false;
        foreach (var line in runtime.Render.Lines)
        {
            var n = line.PositionCount;
            // Fewer than two points make no segment, and the divisions by count - 1 below rely on
            // there being at least two.
            if (n < 2 || !cam.DrawsLayer(line.Owner.Layer) || !ECamera.Intersects(planes, line.WorldBounds))
            {
                continue;
            }
            any = true;
            if (linePoints.Length < n + 1)
            {
                linePoints = new Vector3[n + 1];
                lineSides = new Vector3[n + 1];
            }
            for (var i = 0; i < n; i++)
            {
                linePoints[i] = line.GetWorldPosition(i);
            }
            var count = n;
            if (line.Loop)
            {
                linePoints[count++] = linePoints[0];
            }
            // One side vector per point, from the tangent through its neighbours: segments share their ends, no gaps.
            for (var i = 0; i < count; i++)
            {
                Vector3 prev, next;
                // The first and last entries of a loop are the same point and must get the same
                // side, or the seam would gape. For A B C, stored as A B C A, both take C as
                // previous and B as next.
                if (line.Loop && (i == 0 || i == count - 1))
                {
                    prev = linePoints[count - 2];
                    next = linePoints[1];
                }
                else
                {
                    // At the ends of an open line the missing neighbour is the point itself, so
                    // the tangent comes from the one segment there.
                    prev = linePoints[Math.Max(0, i - 1)];
                    next = linePoints[Math.Min(count - 1, i + 1)];
                }
                var tangent = next - prev;
                // Crossing with the up axis lays the ribbon flat on the ground; crossing with the
                // direction to the camera turns its face to the viewer.
                var reference = line.Alignment == LineAlignment.Flat ? Vector3.UnitY : camPos - linePoints[i];
                var side = Vector3.Cross(tangent, reference);
                // The cross product vanishes when points coincide or the line runs along the
                // reference, and normalizing it would give NaN. The side of the point before is
                // taken instead, or the X axis at the first point.
                lineSides[i] = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : (i > 0 ? lineSides[i - 1] : Vector3.UnitX);
            }
            var tex = line.Material?.MainTexture is { } t ? gpu.Resolve(t) : gpu.White;
            var tint = line.Material?.Color ?? EColor.White;
            // A flat line may lie beside its points (on a lane); its texture may repeat by distance along it.
            var lateral = line.Alignment == LineAlignment.Flat ? line.LateralOffset : 0;
            var along = 0f;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i + 1 < count; i++)
            {
                // Width and colour follow the point's index, not the distance: five points give 0,
                // 0.25, 0.5, 0.75 and 1 however far apart they lie.
                var ta = i / (float)(count - 1);
                var tb = (i + 1) / (float)(count - 1);
                var a = linePoints[i] + lineSides[i] * lateral;
                var b = linePoints[i + 1] + lineSides[i + 1] * lateral;
                var wa = lineSides[i] * line.WidthAt(ta) * 0.5f;
                var wb = lineSides[i + 1] * line.WidthAt(tb) * 0.5f;
                var ca = Convert.ToRaylib(line.ColorAt(ta) * tint);
                var cb = Convert.ToRaylib(line.ColorAt(tb) * tint);
                var ua = ta;
                var ub = tb;
                // With a texture length of 2 and segments of 3 and 4, the first runs from 0 to 1.5
                // and the second from 1.5 to 3.5. The distance is measured after the sideways
                // shift, along the ribbon as drawn.
                if (line.TextureLength > 0)
                {
                    ua = along / line.TextureLength;
                    along += Vector3.Distance(a, b);
                    ub = along / line.TextureLength;
                }
                Vertex(a - wa, ca, ua, 0);
                Vertex(a + wa, ca, ua, 1);
                Vertex(b + wb, cb, ub, 1);
                Vertex(b - wb, cb, ub, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (any)
        {
            // Sends the lines out before DrawCamera switches culling back on. However many lines
            // there are, they add one to DrawCalls.
            Rlgl.DrawRenderBatchActive();
            DrawCalls++;
        }
    }

    private void DrawParticles(ECamera cam, Vector3 camPos)
    {
        emitterOrder.Clear();
        foreach (var e in runtime.Render.Emitters)
        {
            if (e.ParticleCount > 0 && cam.DrawsLayer(e.Owner.Layer))
            {
                emitterOrder.Add((e, Vector3.DistanceSquared(e.Transform.Position, camPos)));
            }
        }
        if (emitterOrder.Count == 0)
        {
            return;
        }
        // Emitters are ordered as wholes by their position, and particles only within their own
        // emitter, so two clouds that overlap are not mixed particle by particle.
        emitterOrder.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var forward = cam.Transform.Forward;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (e, _) in emitterOrder)
        {
            var particles = e.Particles;
            if (particleOrder.Length < particles.Length)
            {
                particleOrder = new int[Math.Max(particles.Length, particleOrder.Length * 2)];
                particleDepth = new float[particleOrder.Length];
            }
            for (var i = 0; i < particles.Length; i++)
            {
                particleOrder[i] = i;
                // The depth along the view direction is negated, so that an ascending sort puts
                // the farthest first: depths of 3 and 10 become -3 and -10, and -10 leads.
                particleDepth[i] = -Vector3.Dot(particles[i].Position - camPos, forward);
            }
            // Additive blending gives the same sum in any order, so those particles keep the index
            // order set above and save the sort.
            if (!e.Additive)
            {
                // Alpha blending wants the farthest first.
                Array.Sort(particleDepth, particleOrder, 0, particles.Length);
            }
            var tex = e.Material?.MainTexture is { } t ? gpu.Resolve(t) : gpu.SoftDot;
            Raylib.BeginBlendMode(e.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[particleOrder[k]];
                var half = e.SizeOf(p) * 0.5f;
                var c = Convert.ToRaylib(e.ColorOf(p));
                // The quad is spanned by the camera's own right and up axes, so it faces the view
                // squarely wherever the particle is.
                var rx = right * half;
                var uy = up * half;
                Vertex(p.Position - rx - uy, c, 0, 0);
                Vertex(p.Position - rx + uy, c, 0, 1);
                Vertex(p.Position + rx + uy, c, 1, 1);
                Vertex(p.Position + rx - uy, c, 1, 0);
            }
            Rlgl.End();
            // Drawn now, while depth writes are off (a blend change alone does not flush raylib's batch).
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// rlgl attaches the current colour and texture coordinate to a vertex when its position is
    /// given, so the position must come last.
    /// </summary>
    private static void Vertex(Vector3 p, Raylib_cs.Color c, float u, float v)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        lit.Dispose();
        shadows.Dispose();
        texts.Dispose();
        // Taken back only if it is still this renderer's own, so a measure set by someone else
        // since then is left in place.
        if (runtime.Render.TextMeasure == texts.Measure)
        {
            runtime.Render.TextMeasure = null;
        }
        Raylib.UnloadShader(sky);
        Raylib.UnloadShader(fxaa);
        Raylib.UnloadShader(nearPlane);
        if (sceneTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(sceneTarget);
        }
    }
}

/// <summary>The world matrices of one mesh piece and material seen this frame, and the box around them.</summary>
internal sealed class Bucket
{
    public readonly List<Matrix4x4> Worlds = new();
    /// <summary>
    /// Holds meaning only while Worlds has entries; DrawDynamic overwrites it with the first one
    /// and widens it with the rest.
    /// </summary>
    public Bounds Bounds;
}
