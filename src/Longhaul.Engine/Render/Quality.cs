namespace Longhaul.Engine.Render;

/// <summary>What one quality level (0 fastest … 5 fantastic) sets: draw distance, anti-aliasing and scenery density.</summary>
public sealed record QualityProfile(
    int Level,
    float DrawDistance,
    int AntiAliasing,
    float SceneryDensity,
    float ParticleDensity,
    bool Shadows)
{
    /// <summary>The six levels, lowest first.</summary>
    public static readonly IReadOnlyList<QualityProfile> Levels =
    [
        new(0, 150f, 0, 0.25f, 0.25f, false),
        new(1, 250f, 0, 0.4f, 0.5f, false),
        new(2, 400f, 4, 0.6f, 0.75f, false),
        new(3, 600f, 4, 0.75f, 1f, true),
        new(4, 900f, 4, 0.9f, 1f, true),
        new(5, 1500f, 4, 1f, 1f, true),
    ];

    /// <summary>The profile of a level (limited to 0 … 5).</summary>
    public static QualityProfile For(int level) => Levels[Math.Clamp(level, 0, Levels.Count - 1)];

    /// <summary>The name of the level as shown to players.</summary>
    public string Name => Device.QualityNames[Level];

    /// <summary>True when edges are smoothed (multisampling).</summary>
    public bool AntiAliased => AntiAliasing > 1;
}
