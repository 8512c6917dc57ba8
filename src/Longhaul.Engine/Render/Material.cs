using System.Numerics;

namespace Longhaul.Engine.Render;

/// <summary>Names of the shaders the window host knows; any other name draws as <see cref="Lit"/>.</summary>
public static class Shaders
{
    /// <summary>Lit by the sun, ambient light and fog, with emission (the default).</summary>
    public const string Lit = "Lit";

    /// <summary>Lit and alpha-blended, drawn after opaque geometry.</summary>
    public const string LitTransparent = "Lit/Transparent";

    /// <summary>Colour and texture only, no lighting and no fog.</summary>
    public const string Unlit = "Unlit";

    /// <summary>Unlit and alpha-blended.</summary>
    public const string UnlitTransparent = "Unlit/Transparent";

    /// <summary>True for the shaders that blend with what lies behind.</summary>
    public static bool IsTransparent(string shader) => shader.EndsWith("/Transparent", StringComparison.Ordinal);

    /// <summary>True for the shaders that ignore lights and fog.</summary>
    public static bool IsUnlit(string shader) => shader.StartsWith(Unlit, StringComparison.Ordinal);
}

/// <summary>
/// How a surface looks: colour, main texture, emission colour and map, and named float, colour, vector and texture
/// properties, drawn by the shader of <see cref="Shader"/>. A material is a shared asset: every renderer that
/// holds it shows a change at once. Every change counts up <see cref="Asset.Version"/>.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>Property name of the main colour.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>Property name of the main texture.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>Property name of the emission colour.</summary>
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>Property name of the emission map.</summary>
    public const string EmissionMapProperty = "_EmissionMap";

    /// <summary>Texture property: a grey picture laid over the surface from above in world metres (mid grey changes nothing), for grain on ground and roads.</summary>
    public const string DetailMapProperty = "_DetailMap";

    /// <summary>Float property: metres covered by one repeat of <see cref="DetailMapProperty"/>.</summary>
    public const string DetailScaleProperty = "_DetailScale";

    /// <summary>Float property of a transparent surface (a cloud layer) that thickens it: it shows density / 3 of its alpha, up to all of it.</summary>
    public const string DensityProperty = "_Density";

    private readonly Dictionary<string, float> floats;
    private readonly Dictionary<string, Color> colors;
    private readonly Dictionary<string, Vector4> vectors;
    private readonly Dictionary<string, Texture?> textures;
    private readonly HashSet<string> keywords;
    private string shader;

    /// <summary>A lit white material.</summary>
    public Material(string name = "Material", string shader = Shaders.Lit)
    {
        Name = name;
        this.shader = shader;
        floats = new Dictionary<string, float>(StringComparer.Ordinal);
        colors = new Dictionary<string, Color>(StringComparer.Ordinal) { [ColorProperty] = Color.White, [EmissionColorProperty] = Color.Black };
        vectors = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        textures = new Dictionary<string, Texture?>(StringComparer.Ordinal);
        keywords = new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>A copy of another material: same shader and properties, its own identity.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        shader = source.shader;
        floats = new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
        colors = new Dictionary<string, Color>(source.colors, StringComparer.Ordinal);
        vectors = new Dictionary<string, Vector4>(source.vectors, StringComparer.Ordinal);
        textures = new Dictionary<string, Texture?>(source.textures, StringComparer.Ordinal);
        keywords = new HashSet<string>(source.keywords, StringComparer.Ordinal);
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        RenderQueue = source.RenderQueue;
        DoubleSided = source.DoubleSided;
    }

    /// <summary>A lit material of one colour.</summary>
    public static Material Colored(Color color, string name = "Material") => new(name) { Color = color };

    /// <summary>The shader identity ("Lit", "Unlit", "Lit/Transparent", …; see <see cref="Shaders"/>).</summary>
    public string Shader
    {
        get => shader;
        set { shader = value; MarkChanged(); }
    }

    /// <summary>The main colour, multiplied with the main texture.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The main texture, or null for plain colour.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Light the surface gives off by itself (black for none).</summary>
    public Color EmissionColor
    {
        get => GetColor(EmissionColorProperty);
        set => SetColor(EmissionColorProperty, value);
    }

    /// <summary>A texture multiplied into the emission colour, or null.</summary>
    public Texture? EmissionMap
    {
        get => GetTexture(EmissionMapProperty);
        set => SetTexture(EmissionMapProperty, value);
    }

    /// <summary>How many times the main texture repeats across the uvs.</summary>
    public Vector2 MainTextureScale
    {
        get;
        set { field = value; MarkChanged(); }
    } = Vector2.One;

    /// <summary>Shift of the main texture in uv units.</summary>
    public Vector2 MainTextureOffset
    {
        get;
        set { field = value; MarkChanged(); }
    }

    /// <summary>Drawing order among transparent materials: lower first.</summary>
    public int RenderQueue
    {
        get;
        set { field = value; MarkChanged(); }
    }

    /// <summary>Draw both faces of each triangle.</summary>
    public bool DoubleSided
    {
        get;
        set { field = value; MarkChanged(); }
    }

    /// <summary>True when the shader blends with what lies behind.</summary>
    public bool IsTransparent => Shaders.IsTransparent(shader);

    /// <summary>True when a property of any kind has been set under the name.</summary>
    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>A named float, or 0.</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    /// <summary>Sets a named float.</summary>
    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        MarkChanged();
    }

    /// <summary>A named colour, or black when unset.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Black.WithAlpha(0);

    /// <summary>Sets a named colour.</summary>
    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        MarkChanged();
    }

    /// <summary>A named vector, or zero.</summary>
    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    /// <summary>Sets a named vector.</summary>
    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        MarkChanged();
    }

    /// <summary>A named texture, or null.</summary>
    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    /// <summary>Sets a named texture (null clears it).</summary>
    public void SetTexture(string name, Texture? value)
    {
        textures[name] = value;
        MarkChanged();
    }

    /// <summary>Names of the float properties set.</summary>
    public IEnumerable<string> FloatNames => floats.Keys;

    /// <summary>Names of the colour properties set.</summary>
    public IEnumerable<string> ColorNames => colors.Keys;

    /// <summary>Names of the texture properties set.</summary>
    public IEnumerable<string> TextureNames => textures.Keys;

    /// <summary>Switches a shader keyword on ("_EMISSION" and the like).</summary>
    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword))
        {
            MarkChanged();
        }
    }

    /// <summary>Switches a shader keyword off.</summary>
    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
        {
            MarkChanged();
        }
    }

    /// <summary>True when a keyword is on.</summary>
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Copies every property of another material into this one (the identity stays).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        shader = source.shader;
        Replace(floats, source.floats);
        Replace(colors, source.colors);
        Replace(vectors, source.vectors);
        Replace(textures, source.textures);
        keywords.Clear();
        keywords.UnionWith(source.keywords);
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        MarkChanged();

        static void Replace<T>(Dictionary<string, T> into, Dictionary<string, T> from)
        {
            into.Clear();
            foreach (var (k, v) in from)
            {
                into[k] = v;
            }
        }
    }
}
