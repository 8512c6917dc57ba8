using System.Numerics;
using Longhaul.Desktop.Ui;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Raylib_cs;
using EColor = Longhaul.Engine.Color;
using EMaterial = Longhaul.Engine.Render.Material;

namespace Longhaul.Desktop.Rendering;

/// <summary>
/// The pictures of the world texts: each distinct look (text, colours, alignment, spacing, padding, lit or not) is
/// written once, with the interface's font, into a render texture, and drawn as a quad with a material over it. A
/// look that no live text uses any more is freed on the next frame. Pictures are written before any camera draws,
/// since raylib cannot nest render targets.
/// </summary>
internal sealed class WorldTextFaces : IDisposable
{
    // Pixels per line the letters are written at: the size the interface font is loaded at, so it stays sharp.
    private const float PixelsPerLine = 64f;
    private const int MaxPixels = 4096;

    private readonly GpuResources gpu;
    private readonly UiFonts fonts;
    private readonly Dictionary<FaceKey, Face> faces = new();
    private readonly Dictionary<WorldText, Face> current = new(ReferenceEqualityComparer.Instance);
    private readonly List<FaceKey> unused = new();
    private int stamp;

    public WorldTextFaces(GpuResources gpu, UiFonts fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
        Measure = MeasureLine;
    }

    /// <summary>Width of one line for a line height of 1, in the font the faces are written with.</summary>
    public Func<string, float> Measure { get; }

    /// <summary>Number of pictures held.</summary>
    public int Count => faces.Count;

    /// <summary>Pictures written so far (for the statistics).</summary>
    public int Written { get; private set; }

    private float RasterSize => fonts.DrawSize(PixelsPerLine);

    private float MeasureLine(string line)
    {
        var size = RasterSize;
        return fonts.Measure(line, size) / size;
    }

    /// <summary>Writes the pictures that live texts need and frees those nobody uses; call before any camera draws.</summary>
    public void Prepare(IReadOnlyList<WorldText> texts)
    {
        stamp++;
        current.Clear();
        foreach (var t in texts)
        {
            if (!t.IsActiveAndEnabled || !t.IsVisible)
            {
                continue;
            }
            var key = FaceKey.Of(t);
            if (!faces.TryGetValue(key, out var face))
            {
                faces[key] = face = Write(t);
                Written++;
            }
            face.Stamp = stamp;
            current[t] = face;
        }
        foreach (var (key, face) in faces)
        {
            if (face.Stamp != stamp)
            {
                unused.Add(key);
            }
        }
        foreach (var key in unused)
        {
            gpu.Release(faces[key].Target);
            faces.Remove(key);
        }
        unused.Clear();
    }

    /// <summary>The material to draw a text's quad with this frame, or null when it draws nothing.</summary>
    public EMaterial? MaterialOf(WorldText t) => current.TryGetValue(t, out var face) ? face.Material : null;

    private Face Write(WorldText t)
    {
        var box = t.LocalRect;
        var lh = t.DrawnLineHeight;
        var size = RasterSize;
        float w = MathF.Ceiling(box.Width / lh * size), h = MathF.Ceiling(box.Height / lh * size);
        // A very long text is written at fewer pixels per line rather than into a texture the card refuses.
        var scale = MathF.Min(1f, MaxPixels / MathF.Max(1f, MathF.Max(w, h)));
        size *= scale;
        var width = Math.Clamp((int)MathF.Ceiling(w * scale), 1, MaxPixels);
        var height = Math.Clamp((int)MathF.Ceiling(h * scale), 1, MaxPixels);
        var rt = new RenderTexture(width, height) { Name = "World Text " + t.Value };
        var target = gpu.Target(rt);

        Raylib.BeginTextureMode(target);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var ink = Convert.ToRaylib(t.Color);
        // Without a background the clear colour is the ink's at no opacity: the letters' soft edges then blend
        // towards their own colour, not towards black, and show no dark fringe when drawn over the world.
        Raylib.ClearBackground(t.HasBackground ? Convert.ToRaylib(t.BackgroundColor) : new Raylib_cs.Color(ink.R, ink.G, ink.B, (byte)0));
        // Colours blend as usual; coverage adds up, so the picture keeps plain (not squared) opacity.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var lines = t.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }
            var origin = t.LineOrigin(i);
            // Local metres (y up) to the picture's pixels (y down from its top edge).
            var at = new Vector2((origin.X - box.X) / lh * size, (box.YMax - origin.Y) / lh * size);
            fonts.Draw(lines[i], at, 0, size, ink);
        }
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();

        // Mipmaps keep a sign seen from afar from shimmering.
        var tex = target.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, gpu.BlendMipLevels ? TextureFilter.Trilinear : TextureFilter.Bilinear);

        var material = t.Lit
            ? new EMaterial("World Text") { MainTexture = rt }
            // Black and glowing with the picture: its own colours, whatever the light, still fogged.
            : new EMaterial("World Text") { MainTexture = rt, EmissionMap = rt, Color = EColor.Black, EmissionColor = EColor.White };
        return new Face(rt, material);
    }

    public void Dispose()
    {
        foreach (var face in faces.Values)
        {
            gpu.Release(face.Target);
        }
        faces.Clear();
        current.Clear();
    }

    private sealed class Face(RenderTexture target, EMaterial material)
    {
        public readonly RenderTexture Target = target;
        public readonly EMaterial Material = material;
        public int Stamp;
    }

    // Everything that changes the picture; the size in metres does not (the quad is scaled instead).
    private readonly record struct FaceKey(
        string Text, EColor Color, EColor Background, WorldTextAlignment Alignment, float LineSpacing, float PaddingLines, bool Lit)
    {
        public static FaceKey Of(WorldText t) => new(
            t.Value, t.Color, t.HasBackground ? t.BackgroundColor : EColor.Clear, t.Alignment, t.LineSpacing,
            MathF.Max(0f, t.Padding) / t.DrawnLineHeight, t.Lit);
    }
}
