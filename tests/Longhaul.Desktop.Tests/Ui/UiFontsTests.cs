/*
 * Checks two defences against bad font files. FontProblem is run on small fonts built in memory by
 * Font, and must return null for a whole one or a message naming the fault. The window test covers
 * what that check cannot see: it blanks the glyph outlines of a real font, runs the game with it
 * and looks for the warning in the output.
 */
using System.Buffers.Binary;
using System.Text;
using Longhaul.Desktop.Tests.Window;
using Longhaul.Desktop.Ui;

namespace Longhaul.Desktop.Tests.Ui;

public sealed class UiFontsTests
{
    // A font's table directory with every table the reader needs, each table 8 bytes of zeros after the directory.
    private static byte[] Font(string[] tags, uint version = 0x00010000, int cutTo = -1)
    {
        // The header takes 12 bytes and each directory record 16, so seven tables start at 124 and
        // the file ends at 180.
        var start = 12 + (16 * tags.Length);
        var bytes = new byte[start + (8 * tags.Length)];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, version);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), (ushort)tags.Length);
        for (var i = 0; i < tags.Length; i++)
        {
            // A record is tag, checksum, offset and length, 4 bytes each and big-endian. The
            // checksum stays zero, and a whole font must still pass.
            var record = bytes.AsSpan(12 + (16 * i), 16);
            Encoding.ASCII.GetBytes(tags[i].PadRight(4), record);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)(start + (8 * i)));
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], 8);
        }
        return cutTo < 0 ? bytes : bytes[..cutTo];
    }

    /// <summary>
    /// Font lays the tables out in this order, so 'maxp' fills bytes 172 to 180. The case cut 3
    /// bytes short relies on that to name it; the cut at 40 falls in the second directory record.
    /// </summary>
    private static readonly string[] Whole = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    public static TheoryData<string, byte[], string?> Files => new()
    {
        { "whole TrueType", Font(Whole), null },
        { "whole OpenType outlines", Font(["CFF ", "cmap", "head", "hhea", "hmtx", "maxp"], 0x4F54544F), null },
        { "empty", [], "too short" },
        { "not a font", Encoding.ASCII.GetBytes("<html><body>404</body></html>"), "not a TrueType" },
        { "cut inside the directory", Font(Whole, cutTo: 40), "inside its table directory" },
        { "cut inside the last table", Font(Whole, cutTo: Font(Whole).Length - 3), "'maxp' table ends past the end" },
        { "no character map", Font(["glyf", "head", "hhea", "hmtx", "loca", "maxp"]), "no 'cmap' table" },
        { "no outlines", Font(["cmap", "head", "hhea", "hmtx", "maxp"]), "no glyph outlines" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_font_file_is_checked_before_the_reader_trusts_its_tables(string what, byte[] bytes, string? problem)
    {
        // The zero-filled tables pass as whole, so what is tested is their presence and position,
        // not their contents.
        var found = UiFonts.FontProblem(bytes);
        if (problem is null)
        {
            Assert.True(found is null, $"{what}: {found}");
        }
        else
        {
            Assert.True(found?.Contains(problem, StringComparison.Ordinal) == true, $"{what}: {found ?? "no problem found"}");
        }
    }

    // A whole file whose outlines are blank loads fine and draws nothing: the letters come from another font, said once.
    [WindowFact]
    public void A_font_that_draws_no_letters_is_replaced_with_a_warning()
    {
        // A machine without the font fails the test rather than skipping it.
        var system = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf" }.FirstOrDefault(File.Exists);
        Assert.True(system is not null, "No DejaVu Sans on this machine to blank (the window tests read letters drawn with it).");
        var bytes = File.ReadAllBytes(system!);
        // The font must pass before it is blanked, so that the later warning can only come from
        // the missing outlines.
        Assert.Null(UiFonts.FontProblem(bytes));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = bytes.AsSpan(12 + (16 * i), 16);
            if (Encoding.ASCII.GetString(record[..4]) == "glyf")
            {
                // Only the outline data is zeroed, in place. The directory keeps its offsets and
                // lengths, so the file still looks whole and gets past the structural check.
                bytes.AsSpan((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..])).Clear();
            }
        }
        var blank = Path.Combine(Path.GetTempPath(), $"longhaul-blank-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(blank, bytes);
        try
        {
            // Shoot itself asserts a zero exit code and a saved screenshot, so the game must keep
            // running with the blank font as well as warn about it.
            var (shot, output) = AppWindow.Shoot("UiGallery", 10, "--font", blank);
            Assert.Contains($"The font '{blank}' loads but draws no letters", output, StringComparison.Ordinal);
            Assert.True(shot.Width > 0);
        }
        finally
        {
            File.Delete(blank);
        }
    }
}
