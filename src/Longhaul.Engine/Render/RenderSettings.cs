namespace Longhaul.Engine.Render;

/// <summary>
/// The runtime's render state (<see cref="Runtime.Render"/>): sky, ambient light, fog and sky exposure, the quality
/// profile, and the live renderers, cameras, lights, polylines, particle emitters and animators the host draws.
/// Each frame after the components' after-frame calls it advances animators and particle emitters.
/// </summary>
public sealed class RenderSettings : IFrameSystem
{
    private readonly Runtime runtime;
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<Animator> animators = new();
    private readonly List<WorldText> texts = new();
    private readonly List<Camera> sortedCameras = new();
    private bool camerasSorted;

    internal RenderSettings(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Device.QualityChanged += _ => QualityVersion++;
    }

    /// <summary>Colour of the sky overhead.</summary>
    public Color SkyColor { get; set; } = new(0.36f, 0.58f, 0.86f);

    /// <summary>Colour of the sky at the horizon (the sky is a gradient from here to <see cref="SkyColor"/>).</summary>
    public Color HorizonColor { get; set; } = new(0.75f, 0.84f, 0.93f);

    /// <summary>Colour below the horizon.</summary>
    public Color GroundColor { get; set; } = new(0.42f, 0.42f, 0.40f);

    /// <summary>Brightness multiplier of the sky (dusk and night lower it).</summary>
    public float SkyExposure { get; set; } = 1f;

    /// <summary>Light that reaches every surface from all directions.</summary>
    public Color AmbientColor { get; set; } = new(0.38f, 0.40f, 0.45f);

    /// <summary>Multiplier of <see cref="AmbientColor"/>.</summary>
    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>
    /// True when the ambient light is taken from the sky (its strength then set through <see cref="AmbientIntensity"/>);
    /// false when it is a colour of its own, <see cref="AmbientColor"/>, and the sky's brightness is set apart.
    /// </summary>
    public bool AmbientFromSky { get; set; }

    /// <summary>Whether fog is drawn.</summary>
    public bool FogEnabled { get; set; } = true;

    /// <summary>Colour of the fog.</summary>
    public Color FogColor { get; set; } = new(0.72f, 0.80f, 0.88f);

    /// <summary>Density of the exponential-squared fog (visibility falls to 1/e at 1/density metres).</summary>
    public float FogDensity { get; set; } = 0.0025f;

    /// <summary>The sun: a directional light set by the game, or else the brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            if (field is { } s && s.IsActiveAndEnabled)
            {
                return s;
            }
            Light? best = null;
            foreach (var l in lights)
            {
                if (l.Kind == LightKind.Directional && (best is null || l.Intensity > best.Intensity))
                {
                    best = l;
                }
            }
            return best;
        }
        set;
    }

    /// <summary>The quality profile of <see cref="Device.QualityLevel"/>.</summary>
    public QualityProfile Quality => QualityProfile.For(runtime.Device.QualityLevel);

    /// <summary>Counts quality level changes (hosts rebuild what depends on density or distance).</summary>
    public int QualityVersion { get; private set; }

    /// <summary>Width of the screen in pixels (the host sets it; 1280 headless).</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Height of the screen in pixels (the host sets it; 720 headless).</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Draw calls the host issued in the last frame (0 headless).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Counts additions and removals of static renderers (the host merges static geometry again).</summary>
    public int StaticVersion { get; private set; }

    /// <summary>Live enabled mesh renderers.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Live enabled lights.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Live enabled polyline renderers.</summary>
    public IReadOnlyList<LineRenderer> Lines => lines;

    /// <summary>Live enabled particle emitters.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>Live enabled animators.</summary>
    public IReadOnlyList<Animator> Animators => animators;

    /// <summary>Live enabled texts standing in the world.</summary>
    public IReadOnlyList<WorldText> Texts => texts;

    /// <summary>
    /// The width of one line of text drawn with a line height of 1, measured with the font the host draws world
    /// texts in; null (headless) uses <see cref="WorldText.EstimateWidth"/>.
    /// </summary>
    public Func<string, float>? TextMeasure { get; set; }

    /// <summary>Live enabled cameras, in drawing order: lowest <see cref="Camera.Depth"/> first.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (!camerasSorted)
            {
                sortedCameras.Clear();
                sortedCameras.AddRange(cameras);
                // Stable: equal depths keep the order in which they were enabled.
                var ordered = sortedCameras.Select((c, i) => (c, i)).OrderBy(x => x.c.Depth).ThenBy(x => x.i).Select(x => x.c).ToList();
                sortedCameras.Clear();
                sortedCameras.AddRange(ordered);
                camerasSorted = true;
            }
            return sortedCameras;
        }
    }

    /// <summary>
    /// The cameras to draw this frame, in drawing order, into <paramref name="into"/>; true when the interface covers
    /// the screen. Under a covering screen nothing of the world is drawn: no camera that draws to the screen, and of
    /// the cameras drawing into textures only those whose texture is shown above the cover. A picture camera with a
    /// refresh interval is given only on its turn (<see cref="Camera.DueToDraw"/>).
    /// </summary>
    public bool CamerasToDraw(List<Camera> into)
    {
        into.Clear();
        var covered = runtime.UI.IsScreenCovered(shownAboveCover, opaqueAreas);
        ScreenCovered = covered;
        var frame = runtime.Clock.FrameCount;
        foreach (var c in Cameras)
        {
            if (c.IsActiveAndEnabled
                && (!covered || (c.TargetTexture is { } target && shownAboveCover.Contains(target)))
                && c.DueToDraw(frame))
            {
                c.LastDrawnFrame = frame;
                into.Add(c);
            }
        }
        return covered;
    }

    /// <summary>Whether the interface covered the whole screen when <see cref="CamerasToDraw"/> last looked.</summary>
    public bool ScreenCovered { get; private set; }

    private readonly HashSet<Texture> shownAboveCover = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rect> opaqueAreas = new();

    /// <summary>
    /// The parts of the screen (pixels from the bottom-left) that opaque interface elements hide, as found by the last
    /// <see cref="CamerasToDraw"/>: the cameras drawing to the screen need not shade the world there.
    /// </summary>
    public IReadOnlyList<Rect> OpaqueAreas => opaqueAreas;

    /// <summary>The main camera: the first enabled camera tagged "MainCamera", else the deepest one drawing to the screen.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.Owner.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
            }
            Camera? best = null;
            foreach (var c in Cameras)
            {
                if (c.TargetTexture is null)
                {
                    best = c;
                }
            }
            return best;
        }
    }

    /// <summary>Sky colour after exposure at a height on the sky dome (−1 straight down … 1 straight up).</summary>
    public Color SkyColorAt(float elevation)
    {
        var c = elevation >= 0
            ? Color.Lerp(HorizonColor, SkyColor, MathF.Sqrt(Math.Clamp(elevation, 0f, 1f)))
            : Color.Lerp(HorizonColor, GroundColor, Math.Clamp(-elevation * 4f, 0f, 1f));
        return (c * SkyExposure).WithAlpha(1f);
    }

    void IFrameSystem.AfterUpdate()
    {
        var dt = runtime.Clock.FrameTime;
        for (var i = 0; i < animators.Count; i++)
        {
            animators[i].Advance(dt);
        }
        for (var i = 0; i < emitters.Count; i++)
        {
            emitters[i].Simulate(dt);
        }
    }

    internal void Add(MeshRenderer r)
    {
        if (r.RenderIndex >= 0)
        {
            return;
        }
        r.RenderIndex = renderers.Count;
        renderers.Add(r);
        if (r.Static)
        {
            StaticVersion++;
        }
    }

    // The last renderer takes the place of the removed one: a tile's thousands of renderers leave in linear time.
    internal void Remove(MeshRenderer r)
    {
        var i = r.RenderIndex;
        if (i < 0)
        {
            return;
        }
        var last = renderers[^1];
        renderers[i] = last;
        last.RenderIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.RenderIndex = -1;
        if (r.Static)
        {
            StaticVersion++;
        }
    }

    internal void StaticChanged() => StaticVersion++;

    internal void Add(Camera c)
    {
        cameras.Add(c);
        camerasSorted = false;
    }

    internal void Remove(Camera c)
    {
        cameras.Remove(c);
        camerasSorted = false;
    }

    internal void CameraDepthChanged() => camerasSorted = false;

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(LineRenderer l) => lines.Add(l);

    internal void Remove(LineRenderer l) => lines.Remove(l);

    internal void Add(ParticleEmitter e) => emitters.Add(e);

    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a) => animators.Remove(a);

    internal void Add(WorldText t) => texts.Add(t);

    internal void Remove(WorldText t) => texts.Remove(t);
}
