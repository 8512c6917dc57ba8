using System.Numerics;
using Raylib_cs;

namespace Longhaul.Desktop.Ui;

/// <summary>
/// The interface's letters: a sans-serif TrueType font of the system when one is found (loaded large with
/// Latin-1 glyphs and mipmaps, so it stays sharp when scaled down), otherwise raylib's built-in bitmap font drawn
/// in whole multiples of its 10-pixel size with nearest sampling, which keeps it crisp and readable.
/// </summary>
internal sealed class UiFonts
{
    private const int LoadSize = 64;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private Font font;
    private bool loaded;
    private bool ownFont;

    /// <summary>Font file to try before the system ones (set before the first draw), or null.</summary>
    public string? PreferredFile { get; set; }

    /// <summary>Use raylib's built-in font only, never a TrueType file.</summary>
    public bool BuiltInOnly { get; set; }

    public bool IsBuiltIn
    {
        get
        {
            if (!loaded)
            {
                Load();
            }
            return !ownFont;
        }
    }

    public Font Font
    {
        get
        {
            if (!loaded)
            {
                Load();
            }
            return font;
        }
    }

    private void Load()
    {
        loaded = true;
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            codepoints.Add(c);
        }
        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        var files = BuiltInOnly ? [] : PreferredFile is null ? Candidates : [PreferredFile, .. Candidates];
        foreach (var path in files)
        {
            if (!File.Exists(path))
            {
                continue;
            }
            var f = Raylib.LoadFontEx(path, LoadSize, codepoints.ToArray(), codepoints.Count);
            if (f.Texture.Id != 0 && Raylib.IsFontValid(f) && f.GlyphCount > 0)
            {
                var texture = f.Texture;
                unsafe
                {
                    Raylib.GenTextureMipmaps(&texture);
                }
                f.Texture = texture;
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                font = f;
                ownFont = true;
                return;
            }
        }
        font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
    }

    /// <summary>The pixel size letters are drawn at for a wanted size (whole multiples of 10 for the built-in font).</summary>
    public float DrawSize(float wanted)
    {
        if (!IsBuiltIn || wanted <= 0)
        {
            return Math.Max(1f, wanted);
        }
        return MathF.Max(10f, MathF.Round(wanted / 10f) * 10f);
    }

    /// <summary>Letter spacing at a drawn size.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10f : 0f;

    public float Measure(string text, float size) => text.Length == 0 ? 0 : Raylib.MeasureTextEx(Font, text, size, Spacing(size)).X;

    public void Draw(string text, Vector2 topLeft, float rotation, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextPro(Font, text, topLeft, Vector2.Zero, rotation, size, Spacing(size), color);

    public void Unload()
    {
        if (loaded && ownFont)
        {
            Raylib.UnloadFont(font);
        }
        loaded = false;
        ownFont = false;
    }
}
