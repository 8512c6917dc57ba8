namespace Longhaul.Engine.Render;

/// <summary>The kind of a light.</summary>
public enum LightKind
{
    /// <summary>Parallel light from far away (the sun), shining along the object's +z.</summary>
    Directional,

    /// <summary>Light from a point in all directions, fading out at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light source placed by its object: a directional sun (shining along +z) or a point light.</summary>
public sealed class Light : Component
{
    /// <summary>Directional or point.</summary>
    public LightKind Kind { get; set; } = LightKind.Directional;

    /// <summary>Colour of the light.</summary>
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>
    /// Full angle in degrees of a point light's beam along its <see cref="Direction"/> (a lamp's cone, soft at its rim);
    /// 0 shines all round.
    /// </summary>
    public float SpotAngle { get; set; }

    /// <summary>Whether the light casts shadows (hosts that draw shadows honour it).</summary>
    public bool Shadows { get; set; }

    /// <summary>The direction the light travels in world space (the object's +z).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Render.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Runtime.Render.Remove(this);
}
