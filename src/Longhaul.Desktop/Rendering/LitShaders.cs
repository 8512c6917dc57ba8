using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Raylib_cs;
using EMaterial = Longhaul.Engine.Render.Material;
using RMaterial = Raylib_cs.Material;

namespace Longhaul.Desktop.Rendering;

/// <summary>What a surface needs of the lit shader; each combination is compiled once, on first use.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    Instanced = 1,
    Textured = 2,
    EmissionMap = 4,
    Unlit = 8,
    DoubleSided = 16,
    Fog = 32,
    Detail = 64,
    Shadows = 128,
}

/// <summary>
/// The lit surface shaders: one small program per feature combination and point-light count, so that a pixel only
/// pays for what its surface uses. Frame values (sun, ambient, fog, camera) are handed to a program the first time it
/// draws in a camera; point lights are chosen per draw from those whose range reaches the drawn bounds.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private readonly Log log;
    private readonly Dictionary<int, LitProgram> programs = new();
    private readonly Light?[] frameLights = new Light?[ShaderSources.MaxPointLights];
    private readonly Vector4[] framePositions = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector3[] frameColors = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector4[] frameSpots = new Vector4[ShaderSources.MaxPointLights];
    private int frameLightCount;
    private int stamp;

    public LitShaders(Log log) => this.log = log;

    // Values of the current camera.
    internal Vector3 SunDir, SunColor, Ambient, FogColor, CameraPos;
    internal float FogDensity;
    internal int Stamp => stamp;

    /// <summary>Whether surfaces with a detail map show its grain (the quality level's <see cref="QualityProfile.SurfaceDetail"/>).</summary>
    internal bool SurfaceDetail = true;

    /// <summary>The sun's shadow map when this frame has one (surfaces that take light sample it), else null.</summary>
    internal ShadowMap? Shadow;

    /// <summary>Number of programs compiled so far.</summary>
    public int ProgramCount => programs.Count;

    /// <summary>Takes the frame values of a camera; every program picks them up on its next draw.</summary>
    public void SetFrame(Vector3 sun, Vector3 sunRgb, Vector3 ambient, Vector3 fog, float density, Vector3 camera, List<Light> points)
    {
        SunDir = sun.LengthSquared() > 0 ? Vector3.Normalize(sun) : new Vector3(0, -1, 0);
        SunColor = sunRgb;
        Ambient = ambient;
        FogColor = fog;
        FogDensity = density;
        CameraPos = camera;
        frameLightCount = Math.Min(points.Count, ShaderSources.MaxPointLights);
        for (var i = 0; i < frameLightCount; i++)
        {
            var l = points[i];
            frameLights[i] = l;
            framePositions[i] = new Vector4(l.Transform.Position, 1f / MathF.Max(l.Range, 0.01f));
            frameColors[i] = Convert.Rgb(l.Color) * l.Intensity;
            frameSpots[i] = Beam(l.Direction, l.SpotAngle);
        }
        stamp++;
    }

    /// <summary>
    /// Readies the program for one draw of a material over world bounds and returns the raylib material to draw with.
    /// </summary>
    public ref RMaterial Prepare(EMaterial m, Engine.Color tint, Bounds bounds, bool instanced, GpuResources gpu)
    {
        var features = instanced ? LitFeatures.Instanced : LitFeatures.None;
        if (m.MainTexture is not null)
        {
            features |= LitFeatures.Textured;
        }
        if (m.EmissionMap is not null)
        {
            features |= LitFeatures.EmissionMap;
        }
        var mask = 0;
        var count = 0;
        if (Shaders.IsUnlit(m.Shader))
        {
            features |= LitFeatures.Unlit;
        }
        else
        {
            if (m.DoubleSided)
            {
                features |= LitFeatures.DoubleSided;
            }
            if (FogDensity > 0)
            {
                features |= LitFeatures.Fog;
            }
            if (SurfaceDetail && m.GetTexture(EMaterial.DetailMapProperty) is not null)
            {
                features |= LitFeatures.Detail;
            }
            // Only what lies in the map's box pays for reading it.
            if (Shadow is { Active: true } shadow && shadow.Reaches(bounds))
            {
                features |= LitFeatures.Shadows;
            }
            for (var i = 0; i < frameLightCount; i++)
            {
                var l = framePositions[i];
                if (Reaches(new Vector3(l.X, l.Y, l.Z), 1f / l.W, bounds))
                {
                    mask |= 1 << i;
                    count++;
                }
            }
        }
        var key = (int)features | (count << 8);
        if (!programs.TryGetValue(key, out var program))
        {
            programs[key] = program = new LitProgram(log, features, count);
        }
        program.Use(this, m, tint, mask, gpu);
        return ref program.Material;
    }

    /// <summary>
    /// A lamp's beam for the shader: its axis times the sharpness of the rim, and the cosine of its half angle times
    /// the same. The light is full from halfway between the rim and the axis inwards; a light without a cone (angle 0)
    /// shines all round.
    /// </summary>
    internal static Vector4 Beam(Vector3 direction, float coneAngle)
    {
        if (coneAngle <= 0 || coneAngle >= 180)
        {
            return new Vector4(0, 0, 0, -1);
        }
        var rim = MathF.Cos(coneAngle * 0.5f * MathUtil.Deg2Rad);
        var sharpness = 2f / (1f - rim);
        var axis = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
        return new Vector4(axis * sharpness, rim * sharpness);
    }

    internal void CopyLights(int mask, Vector4[] positions, Vector3[] colors, Vector4[] spots)
    {
        var k = 0;
        for (var i = 0; i < frameLightCount; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                positions[k] = framePositions[i];
                colors[k] = frameColors[i];
                spots[k] = frameSpots[i];
                k++;
            }
        }
    }

    /// <summary>True when a point light's sphere of range overlaps a box: the box's nearest point lies within the range.</summary>
    internal static bool Reaches(Vector3 light, float range, Bounds b)
    {
        // Clamping each axis gives the box's nearest point, or the light itself when inside. For a
        // box ending at x = 10 and a light level with it at x = 13, the squared distance is 9:
        // range 4 reaches (9 < 16), range 3 just touches and does not count.
        var nearest = Vector3.Clamp(light, b.Min, b.Max);
        return Vector3.DistanceSquared(nearest, light) < range * range;
    }

    public void Dispose()
    {
        foreach (var p in programs.Values)
        {
            p.Dispose();
        }
        programs.Clear();
    }
}

/// <summary>One compiled lit program and a raylib material that uses it.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader shader;
    private readonly int pointLights;
    private readonly int baseColor, emissionColor, uvTransform, detailScale;
    private readonly int sunDir, sunColor, ambientColor, fogColor, fogDensity, cameraPos, pointPosRange, pointColor, pointSpot;
    private readonly int shadowMatrix, shadowParams;
    private readonly Vector4[] positions;
    private readonly Vector4[] spots;
    private readonly Vector3[] colors;
    private int frameStamp = -1;
    private int lightMask = -1;
    private EMaterial? lastMaterial;
    private int lastVersion;
    private Engine.Color lastTint;
    private readonly bool shadows;

    public RMaterial Material;

    public LitProgram(Log log, LitFeatures features, int pointLights)
    {
        this.pointLights = pointLights;
        positions = new Vector4[Math.Max(1, pointLights)];
        colors = new Vector3[Math.Max(1, pointLights)];
        spots = new Vector4[Math.Max(1, pointLights)];
        var defines = new List<string> { "POINT_LIGHTS " + pointLights };
        foreach (var f in Enum.GetValues<LitFeatures>())
        {
            if (f != LitFeatures.None && features.HasFlag(f))
            {
                defines.Add(f switch
                {
                    LitFeatures.Instanced => "INSTANCED",
                    LitFeatures.Textured => "TEXTURED",
                    LitFeatures.EmissionMap => "EMISSION_MAP",
                    LitFeatures.Unlit => "UNLIT",
                    LitFeatures.DoubleSided => "DOUBLE_SIDED",
                    LitFeatures.Detail => "DETAIL",
                    LitFeatures.Shadows => "SHADOWS",
                    _ => "FOG",
                });
            }
        }
        shader = Raylib.LoadShaderFromMemory(ShaderSources.Lit(vertex: true, defines), ShaderSources.Lit(vertex: false, defines));
        if (!Raylib.IsShaderValid(shader))
        {
            log.Warning($"The lit shader ({features}, {pointLights} point lights) did not compile; those surfaces draw unlit.");
            shader = Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)null);
        }
        shader.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(shader, "emissionMap");
        // The detail picture rides in the normal map's slot, which these shaders have no other use for.
        shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(shader, "detailMap");
        // And the sun's depth map in the occlusion map's.
        shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(shader, "shadowMap");
        if (features.HasFlag(LitFeatures.Instanced))
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        baseColor = Raylib.GetShaderLocation(shader, "baseColor");
        emissionColor = Raylib.GetShaderLocation(shader, "emissionColor");
        uvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
        detailScale = Raylib.GetShaderLocation(shader, "detailScale");
        sunDir = Raylib.GetShaderLocation(shader, "sunDir");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        cameraPos = Raylib.GetShaderLocation(shader, "cameraPos");
        pointPosRange = Raylib.GetShaderLocation(shader, "pointPosRange");
        pointColor = Raylib.GetShaderLocation(shader, "pointColor");
        pointSpot = Raylib.GetShaderLocation(shader, "pointSpot");
        shadowMatrix = Raylib.GetShaderLocation(shader, "shadowMatrix");
        shadowParams = Raylib.GetShaderLocation(shader, "shadowParams");
        shadows = features.HasFlag(LitFeatures.Shadows);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }

    public void Use(LitShaders set, EMaterial m, Engine.Color tint, int mask, GpuResources gpu)
    {
        // Textures are looked up every time: a render texture or an upload may have changed underneath.
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Resolve(m.MainTexture);
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
        Material.Maps[(int)MaterialMapIndex.Emission].Texture = gpu.Resolve(m.EmissionMap);
        Material.Maps[(int)MaterialMapIndex.Normal].Texture = gpu.Resolve(m.GetTexture(EMaterial.DetailMapProperty));
        if (shadows && set.Shadow is { } map)
        {
            Material.Maps[(int)MaterialMapIndex.Occlusion].Texture = map.Texture;
        }
        if (frameStamp != set.Stamp)
        {
            frameStamp = set.Stamp;
            lightMask = -1;
            Raylib.SetShaderValue(shader, sunDir, set.SunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, sunColor, set.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ambientColor, set.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogColor, set.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogDensity, set.FogDensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, cameraPos, set.CameraPos, ShaderUniformDataType.Vec3);
            if (shadows && set.Shadow is { } shadow)
            {
                Raylib.SetShaderValueMatrix(shader, shadowMatrix, Convert.ToRaylib(shadow.WorldToMap));
                Raylib.SetShaderValue(shader, shadowParams, shadow.Parameters, ShaderUniformDataType.Vec3);
            }
        }
        if (pointLights > 0 && mask != lightMask)
        {
            lightMask = mask;
            set.CopyLights(mask, positions, colors, spots);
            Raylib.SetShaderValueV(shader, pointPosRange, positions, ShaderUniformDataType.Vec4, pointLights);
            Raylib.SetShaderValueV(shader, pointColor, colors, ShaderUniformDataType.Vec3, pointLights);
            Raylib.SetShaderValueV(shader, pointSpot, spots, ShaderUniformDataType.Vec4, pointLights);
        }
        if (ReferenceEquals(m, lastMaterial) && m.Version == lastVersion && tint == lastTint)
        {
            return;
        }
        lastMaterial = m;
        lastVersion = m.Version;
        lastTint = tint;
        var color = m.Color * tint;
        if (m.IsTransparent && m.HasProperty(EMaterial.DensityProperty))
        {
            color = color.WithAlpha(color.A * Math.Clamp(m.GetFloat(EMaterial.DensityProperty) / 3f, 0f, 1f));
        }
        Raylib.SetShaderValue(shader, baseColor, Convert.Rgba(color), ShaderUniformDataType.Vec4);
        var emission = m.EmissionColor;
        Raylib.SetShaderValue(shader, emissionColor, new Vector3(emission.R, emission.G, emission.B), ShaderUniformDataType.Vec3);
        var s = m.MainTextureScale;
        var o = m.MainTextureOffset;
        // A surface glowing from an atlas frame (a strobe) and without a texture of its own places the frame by its scale and offset.
        var uv = m.MainTexture is null && m.EmissionMap is not null && m.HasProperty(EmissionFrameProperty)
            ? m.GetVector(EmissionFrameProperty)
            : new Vector4(s.X, s.Y, o.X, o.Y);
        Raylib.SetShaderValue(shader, uvTransform, uv, ShaderUniformDataType.Vec4);
        if (detailScale >= 0)
        {
            var metres = m.GetFloat(EMaterial.DetailScaleProperty);
            Raylib.SetShaderValue(shader, detailScale, 1f / (metres > 0 ? metres : 4f), ShaderUniformDataType.Float);
        }
    }

    private const string EmissionFrameProperty = "_EmissionMapScaleOffset";

    public void Dispose()
    {
        // Clears the material's copy of the handle, so Material no longer refers to the program
        // unloaded next.
        Material.Shader = default;
        Raylib.UnloadShader(shader);
    }
}
