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

    /// <summary>Where a font that cannot be used is reported; null says nothing.</summary>
    public Longhaul.Engine.Log? Log { get; set; }

    /// <summary>Use raylib's built-in font only, never a TrueType file.</summary>
    public bool BuiltInOnly { get; set; }

    /// <summary>True when letters are drawn with the built-in font.</summary>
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
            // The font reader trusts the file's table offsets: a cut-off file would crash the process, so check first.
            if (FileProblem(path) is { } problem)
            {
                Log?.Warning($"The font '{path}' cannot be used ({problem}); trying the next one.");
                continue;
            }
            var f = Raylib.LoadFontEx(path, LoadSize, codepoints.ToArray(), codepoints.Count);
            var builtIn = Raylib.GetFontDefault();
            // A file that fails to load gives the built-in font back; one that is damaged may load and draw nothing.
            if (f.Texture.Id == 0 || f.Texture.Id == builtIn.Texture.Id)
            {
                Log?.Warning($"The font '{path}' cannot be loaded; trying the next one.");
                continue;
            }
            if (!Raylib.IsFontValid(f) || f.GlyphCount == 0 || !DrawsLetters(f))
            {
                Raylib.UnloadFont(f);
                Log?.Warning($"The font '{path}' loads but draws no letters (a damaged file?); trying the next one.");
                continue;
            }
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
        if (files.Length > 0)
        {
            Log?.Warning("No usable font file was found; the interface uses the built-in font.");
        }
        font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
    }

    /// <summary>What makes a TrueType or OpenType file unusable (cut off, not a font, a table missing), or null when its tables are whole.</summary>
    public static string? FileProblem(string path)
    {
        try
        {
            return FontProblem(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    /// <summary>What makes font bytes unusable, or null when the table directory is whole and every table the reader needs is inside the file.</summary>
    public static string? FontProblem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12)
        {
            return "too short to be a font";
        }
        var version = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes);
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) // 1.0, "true", "OTTO"
        {
            return "not a TrueType or OpenType font";
        }
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        if (12 + (16 * tables) > bytes.Length)
        {
            return "cut off inside its table directory";
        }
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var record = bytes.Slice(12 + (16 * i), 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = (long)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (long)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > bytes.Length)
            {
                return $"cut off: its '{tag.TrimEnd()}' table ends past the end of the file";
            }
            found.Add(tag);
        }
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
        {
            if (!found.Contains(needed))
            {
                return $"no '{needed}' table";
            }
        }
        return found.Contains("glyf") && found.Contains("loca") || found.Contains("CFF ") ? null : "no glyph outlines";
    }

    // A known text must measure wide, and its letters must have pictures in the atlas.
    private static bool DrawsLetters(Font f)
    {
        const string known = "Longhaul 4000";
        if (Raylib.MeasureTextEx(f, known, LoadSize, 0).X < LoadSize * 2)
        {
            return false;
        }
        foreach (var c in "Lgh04")
        {
            var rec = Raylib.GetGlyphAtlasRec(f, Raylib.GetGlyphIndex(f, c));
            if (rec.Width < 1 || rec.Height < 1)
            {
                return false;
            }
        }
        return true;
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
