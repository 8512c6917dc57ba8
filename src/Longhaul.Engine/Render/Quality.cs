namespace Longhaul.Engine.Render;

/// <summary>How edges are smoothed.</summary>
public enum AntiAliasing
{
    /// <summary>Not at all.</summary>
    None,

    /// <summary>A screen-space filter over the finished picture (cheap, also in software rendering).</summary>
    Fxaa,

    /// <summary>Four samples per pixel (sharpest, costly in software rendering).</summary>
    Msaa4x,
}

/// <summary>
/// What one quality level (0 fastest … 5 fantastic) sets: draw distance, anti-aliasing, scenery and particle density,
/// the sun's shadow map (<see cref="Shadows"/>; the levels without it keep the contact shadows under vehicles), how far
/// small things are drawn (<see cref="SizeCullRatio"/>: metres of distance per metre of an object's radius) and how soon
/// simpler meshes take over (<see cref="DetailScale"/> times a renderer's far distance), how far the picture cameras
/// (the mirrors) see (<see cref="PictureDistance"/>), how many times more slowly than they ask the lowest levels
/// renew their pictures (<see cref="PictureSlowdown"/>), and whether the ground shows the grain of its detail maps
/// (<see cref="SurfaceDetail"/>).
/// </summary>
public sealed record QualityProfile(
    int Level,
    float DrawDistance,
    AntiAliasing AntiAliasing,
    float SceneryDensity,
    float ParticleDensity,
    bool Shadows,
    float SizeCullRatio,
    float DetailScale,
    float PictureDistance,
    int PictureSlowdown,
    bool SurfaceDetail)
{
    /// <summary>
    /// The six levels, lowest first. Each step up adds one thing that costs under software rendering: the ground's
    /// grain (level 1), smoothed edges (2), farther sight and more scenery (3), the sun's shadow map (4), the farthest
    /// sight (5). The edges are smoothed by the screen filter at every level that smooths them: four samples a pixel
    /// cost the software rasteriser the most and, in a window without multisampling, smooth nothing.
    /// </summary>
    public static readonly IReadOnlyList<QualityProfile> Levels =
    [
        new(0, 150f, AntiAliasing.None, 0.25f, 0.25f, false, 100f, 0.4f, 60f, 2, false),
        new(1, 250f, AntiAliasing.None, 0.4f, 0.5f, false, 150f, 0.6f, 80f, 2, true),
        new(2, 400f, AntiAliasing.Fxaa, 0.6f, 0.75f, false, 200f, 1f, 100f, 1, true),
        new(3, 600f, AntiAliasing.Fxaa, 0.75f, 1f, false, 280f, 1.3f, 120f, 1, true),
        new(4, 900f, AntiAliasing.Fxaa, 0.9f, 1f, true, 400f, 1.7f, 160f, 1, true),
        new(5, 1500f, AntiAliasing.Fxaa, 1f, 1f, true, 600f, 2.5f, 200f, 1, true),
    ];

    /// <summary>The profile of a level (limited to 0 … 5).</summary>
    public static QualityProfile For(int level) => Levels[Math.Clamp(level, 0, Levels.Count - 1)];

    /// <summary>The name of the level as shown to players.</summary>
    public string Name => Device.QualityNames[Level];

    /// <summary>True when edges are smoothed one way or the other.</summary>
    public bool AntiAliased => AntiAliasing != AntiAliasing.None;
}
