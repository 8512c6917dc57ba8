using System.Numerics;

namespace Longhaul.Engine.Render;

/// <summary>What a camera does to its picture before drawing.</summary>
public enum CameraClear
{
    /// <summary>Paints the sky gradient of <see cref="RenderSettings"/>.</summary>
    Sky,

    /// <summary>Fills with <see cref="Camera.ClearColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps the colours and clears only depth (draws over the cameras before it).</summary>
    DepthOnly,

    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene from its object, looking along +z with +y up. Draws to the screen, or to
/// <see cref="TargetTexture"/> (a mirror, the minimap). Screen positions are pixels with the origin at the bottom-left.
/// Matrices follow System.Numerics (row vectors): clip = (world, 1) × <see cref="WorldToViewMatrix"/> × <see cref="ProjectionMatrix"/>,
/// with clip x and y in −1 … 1 (y up) and z in −1 (near) … 1 (far).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private Matrix4x4? customProjection;
    private float depth;
    private bool registered;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane in metres.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane in metres.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>When true the far plane is also limited by the quality level's draw distance.</summary>
    public bool LimitFarByQuality { get; set; } = true;

    /// <summary>
    /// The far plane in use: <see cref="FarClip"/>, limited by the quality level when asked: by its draw distance, and
    /// for a picture camera (a mirror) by its picture distance.
    /// </summary>
    public float EffectiveFarClip
    {
        get
        {
            if (!LimitFarByQuality || Owner is null)
            {
                return FarClip;
            }
            var quality = Runtime.Render.Quality;
            var limit = TargetTexture is null ? quality.DrawDistance : MathF.Min(quality.DrawDistance, quality.PictureDistance);
            return MathF.Max(NearClip * 2f, MathF.Min(FarClip, limit));
        }
    }

    /// <summary>Orthographic instead of perspective projection.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the orthographic view in metres.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Part of the target drawn into, in normalised coordinates (0, 0 at the bottom-left; 1, 1 at the top-right).</summary>
    public Rect Viewport { get; set; } = Rect.Unit;

    /// <summary>Layers drawn: bit n set draws objects on layer n (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>A texture to draw into instead of the screen, or null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Drawing order: cameras with lower depth draw first (render-texture cameras usually lowest).</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            if (registered)
            {
                Runtime.Render.CameraDepthChanged();
            }
        }
    }

    /// <summary>What is cleared before drawing.</summary>
    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>Fill colour for <see cref="CameraClear.SolidColor"/>.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Flips the picture left to right (a rear-view mirror).</summary>
    public bool Mirrored { get; set; }

    /// <summary>Whether fog is drawn in this camera's view.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>True when this camera draws layer n.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// A picture camera (one with a <see cref="TargetTexture"/>) draws only every n-th frame and its picture keeps the
    /// last view in between: a mirror or a map need not be as fresh as the screen. 1 draws every frame; screen cameras
    /// always do.
    /// </summary>
    public int RefreshInterval { get; set; } = 1;

    /// <summary>Which frame of each <see cref="RefreshInterval"/> the camera draws on, so that cameras of one rate take turns.</summary>
    public int RefreshPhase { get; set; }

    /// <summary>The frame the camera last drew on (−1 when it has not drawn since it was enabled).</summary>
    public long LastDrawnFrame { get; internal set; } = -1;

    /// <summary>
    /// True when the camera draws in frame <paramref name="frame"/>: always for a screen camera, and for a picture camera
    /// on its turn (every <see cref="EffectiveRefreshInterval"/> frames), or at once when it has not drawn since it was
    /// enabled (its picture would be stale).
    /// </summary>
    public bool DueToDraw(long frame)
    {
        var interval = EffectiveRefreshInterval;
        return TargetTexture is null || interval <= 1 || LastDrawnFrame < 0
            || (frame + RefreshPhase) % interval == 0 || frame - LastDrawnFrame >= interval;
    }

    /// <summary>
    /// Frames between two pictures: <see cref="RefreshInterval"/>, times the quality level's slowdown for a camera that
    /// already skips frames (one that asks for every frame keeps it).
    /// </summary>
    public int EffectiveRefreshInterval => RefreshInterval <= 1 || Owner is null
        ? Math.Max(1, RefreshInterval)
        : RefreshInterval * Math.Max(1, Runtime.Render.Quality.PictureSlowdown);

    /// <summary>
    /// An object whose renderers this camera leaves out, its own and its children's on its layer: the player's vehicle
    /// under the minimap's arrow (the arrow, a child on the map's own layer, still shows).
    /// </summary>
    public SceneObject? Hidden { get; set; }

    /// <summary>True when the object is <see cref="Hidden"/>, or lies under it on the same layer.</summary>
    public bool Hides(SceneObject obj)
    {
        if (Hidden is not { } hidden || obj.Layer != hidden.Layer)
        {
            return false;
        }
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner == hidden)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Size in pixels of what the camera draws into (its texture, or the screen).</summary>
    public Vector2 TargetSize => TargetTexture is { } t
        ? new Vector2(t.Width, t.Height)
        : new Vector2(Runtime.Render.ScreenWidth, Runtime.Render.ScreenHeight);

    /// <summary>
    /// How far away an object <paramref name="distance"/> metres from this camera would be to look as large on a
    /// full screen <paramref name="screenHeight"/> pixels high through a 60° field: what levels of detail and size
    /// culling go by, so that a small picture (a mirror, the minimap) draws no more detail than it can show.
    /// </summary>
    public float DetailDistance(float distance, float screenHeight)
    {
        var height = MathF.Max(1f, PixelRect.Height);
        if (Orthographic)
        {
            return OrthographicSize * screenHeight / (height * ReferenceHalfFieldTan);
        }
        return distance * screenHeight / height * MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad) / ReferenceHalfFieldTan;
    }

    private static readonly float ReferenceHalfFieldTan = MathF.Tan(30f * MathUtil.Deg2Rad);

    /// <summary>The viewport in pixels of the target (origin at the bottom-left).</summary>
    public Rect PixelRect
    {
        get
        {
            var s = TargetSize;
            var v = Viewport;
            return new Rect(v.X * s.X, v.Y * s.Y, v.Width * s.X, v.Height * s.Y);
        }
    }

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>True when a projection matrix was set by hand.</summary>
    public bool HasCustomProjection => customProjection is not null;

    /// <summary>The matrix from view space to clip space: set by hand, or built from field of view, clipping planes and aspect (mirrored when asked).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var p = customProjection ?? (Orthographic
                ? OrthographicMatrix(OrthographicSize * Aspect, OrthographicSize, NearClip, EffectiveFarClip)
                : PerspectiveMatrix(FieldOfView, Aspect, NearClip, EffectiveFarClip));
            return Mirrored ? p * Matrix4x4.CreateScale(-1, 1, 1) : p;
        }
        set => customProjection = value;
    }

    /// <summary>Returns to the projection built from the camera's settings.</summary>
    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>The matrix from world space to the camera's view space (x right, y up, z forward; scale ignored).</summary>
    public Matrix4x4 WorldToViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>World to clip space in one matrix.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToViewMatrix * ProjectionMatrix;

    /// <summary>The main camera of the runtime, or null.</summary>
    public static Camera? Main(Runtime runtime) => runtime.Render.MainCamera;

    /// <summary>
    /// A left-handed perspective matrix (row vectors): view z in near … far maps to clip z −1 … 1.
    /// </summary>
    public static Matrix4x4 PerspectiveMatrix(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (far - near);
        m.M34 = 1f;
        m.M43 = -2f * far * near / (far - near);
        return m;
    }

    /// <summary>A left-handed orthographic matrix (row vectors) of half sizes; view z near … far maps to −1 … 1.</summary>
    public static Matrix4x4 OrthographicMatrix(float halfWidth, float halfHeight, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / halfWidth;
        m.M22 = 1f / halfHeight;
        m.M33 = 2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>
    /// A world point to a screen point: x and y in pixels of the target from the bottom-left, z the distance in
    /// front of the camera in metres (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>A world point to a viewport point: x and y 0 … 1 across the viewport, z the distance in front in metres.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, view.Z);
    }

    /// <summary>A screen point (pixels from the bottom-left; z metres in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        var vx = r.Width > 0 ? (screen.X - r.X) / r.Width : 0.5f;
        var vy = r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0.5f;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    /// <summary>A viewport point (0 … 1; z metres in front of the camera) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (near, far) = ViewportSegment(viewport.X, viewport.Y);
        // View depth is linear along the segment from the near plane to the far plane.
        var toView = WorldToViewMatrix;
        var zn = Vector3.Transform(near, toView).Z;
        var zf = Vector3.Transform(far, toView).Z;
        var t = MathF.Abs(zf - zn) < 1e-12f ? 0 : (viewport.Z - zn) / (zf - zn);
        return near + (far - near) * t;
    }

    /// <summary>The ray from the camera through a screen point: its origin on the near plane and a unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        var (near, far) = ViewportSegment(
            r.Width > 0 ? (screen.X - r.X) / r.Width : 0.5f,
            r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0.5f);
        return (near, Vector3.Normalize(far - near));
    }

    /// <summary>The six planes of the view volume (normals inward: a point p is inside when dot(n, p) + d ≥ 0 for all).</summary>
    public Plane[] FrustumPlanes() => FrustumPlanes(ViewProjectionMatrix);

    /// <summary>The six inward planes of the volume of a world-to-clip matrix (clip z −1 … 1).</summary>
    public static Plane[] FrustumPlanes(Matrix4x4 m)
    {
        var planes = new Plane[6];
        FrustumPlanes(m, planes);
        return planes;
    }

    /// <summary>Writes the six inward planes of a world-to-clip matrix into <paramref name="planes"/>: the renderer's per-camera form, which allocates nothing.</summary>
    public static void FrustumPlanes(Matrix4x4 m, Span<Plane> planes)
    {
        // Columns of the row-vector matrix give the clip coordinates as functions of the world point.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Make(c4 + c1);
        planes[1] = Make(c4 - c1);
        planes[2] = Make(c4 + c2);
        planes[3] = Make(c4 - c2);
        planes[4] = Make(c4 + c3);
        planes[5] = Make(c4 - c3);

        static Plane Make(Vector4 v)
        {
            var n = new Vector3(v.X, v.Y, v.Z);
            var len = n.Length();
            return len > 1e-20f ? new Plane(n / len, v.W / len) : new Plane(n, v.W);
        }
    }

    /// <summary>True when any part of a box may lie inside the planes of <see cref="FrustumPlanes()"/>.</summary>
    public static bool Intersects(ReadOnlySpan<Plane> planes, Bounds box)
    {
        foreach (var p in planes)
        {
            var r = box.Extents.X * MathF.Abs(p.Normal.X) + box.Extents.Y * MathF.Abs(p.Normal.Y) + box.Extents.Z * MathF.Abs(p.Normal.Z);
            if (Vector3.Dot(p.Normal, box.Center) + p.D + r < 0)
            {
                return false;
            }
        }
        return true;
    }

    private (Vector3 Near, Vector3 Far) ViewportSegment(float vx, float vy)
    {
        var vp = ViewProjectionMatrix;
        if (!Matrix4x4.Invert(vp, out var inv))
        {
            return (Transform.Position, Transform.Position + Transform.Forward);
        }
        var nx = vx * 2 - 1;
        var ny = vy * 2 - 1;
        return (Unproject(nx, ny, -1), Unproject(nx, ny, 1));

        Vector3 Unproject(float x, float y, float z)
        {
            var p = Vector4.Transform(new Vector4(x, y, z, 1), inv);
            return new Vector3(p.X, p.Y, p.Z) / p.W;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        registered = true;
        LastDrawnFrame = -1;
        Runtime.Render.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        registered = false;
        Runtime.Render.Remove(this);
    }
}
