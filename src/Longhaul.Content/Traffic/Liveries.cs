using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Traffic;

namespace Longhaul.Content.Traffic;

/// <summary>
/// The ninety-four livery pictures "Livery/Livery-0" … "Livery/Livery-93", made on first use from their number: a
/// base paint, one of several patterns (waist stripe, two-tone, swoosh, triple bands, chequer band, skirt with pin
/// stripes), and a made-up fleet name with a fleet number. The picture is a side view of the body; its top strip is
/// always plain base paint, which the roof and the ends of a body take.
/// </summary>
public static class Liveries
{
    /// <summary>Picture size in pixels.</summary>
    public const int Width = 256, Height = 128;

    /// <summary>Share of the picture's height at the top that is plain base paint.</summary>
    public const float PlainTop = 0.14f;

    private static readonly Color[] Paints =
    [
        Color.FromBytes(236, 236, 232), Color.FromBytes(196, 32, 38), Color.FromBytes(22, 60, 140), Color.FromBytes(250, 196, 24),
        Color.FromBytes(24, 120, 62), Color.FromBytes(30, 30, 34), Color.FromBytes(168, 172, 178), Color.FromBytes(232, 112, 20),
        Color.FromBytes(110, 28, 90), Color.FromBytes(40, 150, 190), Color.FromBytes(122, 84, 52), Color.FromBytes(200, 220, 90),
    ];

    private static readonly string[] First = ["SRI", "MAJU", "BINTANG", "SINAR", "RAJA", "JAYA", "MEGA", "SURYA", "BUMI", "INDAH", "KARYA", "TUNAS"];

    private static readonly string[] Second = ["LINTAS", "EXPRESS", "MANDIRI", "TRANS", "UTAMA", "SENTOSA", "CARGO", "ABADI"];

    /// <summary>Registers the pictures as named resources of the runtime (made when first loaded, then kept).</summary>
    public static void Register(Runtime runtime) =>
        runtime.Assets.RegisterPrefix("Livery/Livery-", name =>
            int.TryParse(name.AsSpan("Livery/Livery-".Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && n >= 0 && n < RandomTextureAI.LiveryCount ? Make(n) : null);

    /// <summary>The fleet name painted on livery <paramref name="n"/>.</summary>
    public static string FleetName(int n) => First[n % First.Length] + " " + Second[(n / First.Length + n) % Second.Length];

    /// <summary>Makes livery picture <paramref name="n"/>.</summary>
    public static Texture Make(int n)
    {
        var rng = new Random(9173 + n * 7919);
        var baseColor = Paints[n % Paints.Length];
        var accent = Paints[(n * 5 + 3 + rng.Next(3)) % Paints.Length];
        if (Close(accent, baseColor))
        {
            accent = Paints[(Array.IndexOf(Paints, accent) + 6) % Paints.Length];
        }
        var third = Paints[(n * 7 + 1) % Paints.Length];
        var pattern = n % 6;
        var px = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            // Row 0 is the bottom of the picture: v runs from the sill (0) to the roof line (1).
            var v = (y + 0.5f) / Height;
            for (var x = 0; x < Width; x++)
            {
                var u = (x + 0.5f) / Width;
                var c = v > 1 - PlainTop ? baseColor : pattern switch
                {
                    0 => v is > 0.42f and < 0.52f ? accent : v is > 0.54f and < 0.57f ? third : baseColor,
                    1 => v < 0.45f ? accent : v < 0.49f ? third : baseColor,
                    2 => MathF.Abs(v - (0.25f + 0.45f * u * u)) < 0.07f ? accent : baseColor,
                    3 => v is > 0.28f and < 0.34f ? accent : v is > 0.38f and < 0.44f ? third : v is > 0.48f and < 0.54f ? accent : baseColor,
                    4 => v is > 0.36f and < 0.5f ? ((int)(u * 32) + (int)((v - 0.36f) * 32 / 0.14f * 0.5f)) % 2 == 0 ? accent : third : baseColor,
                    _ => v < 0.3f ? accent : (int)(v * 40) % 5 == 0 && v < 0.7f ? third : baseColor,
                };
                Put(px, x, y, c);
            }
        }
        var ink = Luma(baseColor) > 0.55f ? Color.FromBytes(20, 22, 30) : Color.FromBytes(250, 250, 245);
        var name = FleetName(n);
        var scale = name.Length > 14 ? 2 : 3;
        var textWidth = PixelFont.Width(name) * scale;
        PixelFont.Draw(px, Width, Height, name, Math.Max(4, (Width - textWidth) / 2), (int)(Height * 0.62f), scale, ink);
        var number = "NO " + (10 + n * 37 % 890).ToString(System.Globalization.CultureInfo.InvariantCulture);
        PixelFont.Draw(px, Width, Height, number, Width - PixelFont.Width(number) * 2 - 8, (int)(Height * 0.80f), 2, ink);
        return new Texture(Width, Height, px) { Name = "Livery/Livery-" + n };
    }

    private static bool Close(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.3f;

    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    private static void Put(byte[] px, int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        px[i] = (byte)(c.R * 255);
        px[i + 1] = (byte)(c.G * 255);
        px[i + 2] = (byte)(c.B * 255);
        px[i + 3] = 255;
    }
}

/// <summary>A 5 × 7 pixel font of capitals, digits and a few signs, for lettering generated pictures.</summary>
public static class PixelFont
{
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [" ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['B'] = ["#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### "],
        ['C'] = [" ####", "#    ", "#    ", "#    ", "#    ", "#    ", " ####"],
        ['D'] = ["#### ", "#   #", "#   #", "#   #", "#   #", "#   #", "#### "],
        ['E'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####"],
        ['F'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#    "],
        ['G'] = [" ####", "#    ", "#    ", "#  ##", "#   #", "#   #", " ####"],
        ['H'] = ["#   #", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['I'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####"],
        ['J'] = ["  ###", "   # ", "   # ", "   # ", "   # ", "#  # ", " ##  "],
        ['K'] = ["#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #"],
        ['L'] = ["#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####"],
        ['M'] = ["#   #", "## ##", "# # #", "#   #", "#   #", "#   #", "#   #"],
        ['N'] = ["#   #", "##  #", "# # #", "#  ##", "#   #", "#   #", "#   #"],
        ['O'] = [" ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['P'] = ["#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    "],
        ['Q'] = [" ### ", "#   #", "#   #", "#   #", "# # #", "#  # ", " ## #"],
        ['R'] = ["#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #"],
        ['S'] = [" ####", "#    ", "#    ", " ### ", "    #", "    #", "#### "],
        ['T'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['U'] = ["#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['V'] = ["#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  "],
        ['W'] = ["#   #", "#   #", "#   #", "#   #", "# # #", "## ##", "#   #"],
        ['X'] = ["#   #", "#   #", " # # ", "  #  ", " # # ", "#   #", "#   #"],
        ['Y'] = ["#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['Z'] = ["#####", "    #", "   # ", "  #  ", " #   ", "#    ", "#####"],
        ['0'] = [" ### ", "#   #", "#  ##", "# # #", "##  #", "#   #", " ### "],
        ['1'] = ["  #  ", " ##  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### "],
        ['2'] = [" ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####"],
        ['3'] = ["#### ", "    #", "    #", " ### ", "    #", "    #", "#### "],
        ['4'] = ["   # ", "  ## ", " # # ", "#  # ", "#####", "   # ", "   # "],
        ['5'] = ["#####", "#    ", "#### ", "    #", "    #", "#   #", " ### "],
        ['6'] = [" ### ", "#    ", "#    ", "#### ", "#   #", "#   #", " ### "],
        ['7'] = ["#####", "    #", "   # ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['8'] = [" ### ", "#   #", "#   #", " ### ", "#   #", "#   #", " ### "],
        ['9'] = [" ### ", "#   #", "#   #", " ####", "    #", "    #", " ### "],
        ['-'] = ["     ", "     ", "     ", "#####", "     ", "     ", "     "],
        ['.'] = ["     ", "     ", "     ", "     ", "     ", "     ", "  #  "],
    };

    /// <summary>Width of a text in font pixels (6 per character, the last without its gap).</summary>
    public static int Width(string text) => Math.Max(0, text.Length * 6 - 1);

    /// <summary>Draws a text into an RGBA picture (row 0 at the bottom) with its top-left corner at (x, y), y counted down from the top.</summary>
    public static void Draw(byte[] rgba, int width, int height, string text, int x, int y, int scale, Color ink)
    {
        for (var k = 0; k < text.Length; k++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[k]), out var rows))
            {
                continue;
            }
            for (var r = 0; r < 7; r++)
            {
                for (var c = 0; c < 5; c++)
                {
                    if (rows[r][c] != '#')
                    {
                        continue;
                    }
                    for (var sy = 0; sy < scale; sy++)
                    {
                        for (var sx = 0; sx < scale; sx++)
                        {
                            var px = x + (k * 6 + c) * scale + sx;
                            var py = y + r * scale + sy;
                            if (px < 0 || py < 0 || px >= width || py >= height)
                            {
                                continue;
                            }
                            var i = ((height - 1 - py) * width + px) * 4;
                            rgba[i] = (byte)(ink.R * 255);
                            rgba[i + 1] = (byte)(ink.G * 255);
                            rgba[i + 2] = (byte)(ink.B * 255);
                            rgba[i + 3] = 255;
                        }
                    }
                }
            }
        }
    }
}
