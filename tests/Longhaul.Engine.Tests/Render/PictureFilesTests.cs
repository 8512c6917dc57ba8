/*
 * Tests that a picture's size is read from its first bytes and that files over the limits are
 * turned away with a message for the user. Png and Jpeg build just enough of a header to carry a
 * size, with no image data behind it, so a check that tried to decode them would have nothing to
 * work on.
 */
using Longhaul.Engine.Render;

namespace Longhaul.Engine.Tests.Render;

public sealed class PictureFilesTests
{
    /// <summary>
    /// Width and height stand big-endian at offsets 16 and 20, after the 8-byte signature and the
    /// chunk's length and type. Those two fields stay zero, so this helper only suits a reader that
    /// does not check them.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    // A JPEG start: SOI, an APP0 segment of 16 bytes, then a baseline frame header with the size.
    private static byte[] Jpeg(int width, int height) =>
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1,
    ];

    /// <summary>
    /// The PNG cut to 20 bytes ends just before its height. A header that cannot be read must give
    /// 0 × 0 as well as false.
    /// </summary>
    public static TheoryData<byte[], bool, int, int> Headers() => new()
    {
        { Png(1024, 768), true, 1024, 768 },
        { Jpeg(4000, 3000), true, 4000, 3000 },
        { Png(1, 1)[..20], false, 0, 0 },
        { "GIF89a......"u8.ToArray(), false, 0, 0 },
        { [0xFF, 0xD8, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00], false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void TheSizeIsReadFromTheHeader(byte[] head, bool known, int width, int height)
    {
        Assert.Equal(known, PictureFiles.ReadSize(head, out var w, out var h));
        Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void HugeAndOversizedFilesAreRefusedWithoutDecoding()
    {
        var dir = Directory.CreateTempSubdirectory("longhaul-pictures-");
        try
        {
            var wide = Path.Combine(dir.FullName, "wide.jpg");
            // One pixel over the limit; the last case below has exactly 8192 and passes.
            File.WriteAllBytes(wide, Jpeg(8193, 100));
            Assert.Equal("The picture is too large (8193 × 100 pixels); up to 8192 pixels on a side can be used.", PictureFiles.Check(wide, out _, out _));

            var heavy = Path.Combine(dir.FullName, "heavy.png");
            using (var stream = File.Create(heavy))
            {
                stream.Write(Png(100, 100));
                // Stretches the file to one byte over the limit. Its header says 100 × 100, so
                // only the byte size can be the reason for refusal.
                stream.SetLength(PictureFiles.MaxBytes + 1);
            }
            Assert.StartsWith("The picture is too big (50 MB)", PictureFiles.Check(heavy, out _, out _));

            var fine = Path.Combine(dir.FullName, "fine.png");
            File.WriteAllBytes(fine, Png(8192, 10));
            Assert.Null(PictureFiles.Check(fine, out var w, out var h));
            Assert.Equal((8192, 10), (w, h));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
