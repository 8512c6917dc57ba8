/*
 * Tests the PNG encoder and the world map drawn with it by decoding the bytes again and looking at
 * pixels. Decode is a small reader for just the layout the encoder writes, 8-bit RGB with
 * unfiltered rows, and both tests depend on it.
 */
using System.IO.Compression;
using Longhaul.Content.World;

namespace Longhaul.Content.Tests.World;

public class MapPictureTests
{
    // Reads back width, height and the unfiltered RGB rows of a PNG written by the encoder.
    private static (int W, int H, byte[] Rgb) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int BigEndian(int at) => (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
        // The 8-byte signature, a 4-byte chunk length and a 4-byte type come first, so width
        // starts at byte 16 and height at 20.
        var w = BigEndian(16);
        var h = BigEndian(20);
        var idat = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var len = BigEndian(at);
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IDAT") idat.Write(png, at + 8, len);
            // Beyond its data a chunk holds length, type and checksum, 4 bytes each, hence 12. The
            // checksum is not verified.
            at += 12 + len;
        }
        // Writing left the position at the end; without the rewind nothing would be decompressed.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var rgb = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
        {
            // Each row starts with a filter byte, 0 for none, so at width 5 rows are 16 bytes
            // apart.
            Assert.Equal(0, bytes[y * (w * 3 + 1)]);
            Array.Copy(bytes, y * (w * 3 + 1) + 1, rgb, y * w * 3, w * 3);
        }
        return (w, h, rgb);
    }

    [Fact]
    public void The_encoder_round_trips_a_picture()
    {
        var rgb = new byte[5 * 3 * 3];
        for (var i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 7);
        var (w, h, back) = Decode(PngWriter.Encode(5, 3, rgb));
        Assert.Equal((5, 3), (w, h));
        Assert.Equal(rgb, back);
        // A 5 by 4 picture needs 60 bytes and the array has 45.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(5, 4, rgb));
    }

    [Fact]
    public void The_map_shows_sea_and_main_road_at_their_places()
    {
        var (w, h, rgb) = Decode(MapPicture.Encode(WorldLayout.Default));
        Assert.Equal(MapPicture.Size, (w, h));
        (int R, int G, int B) At(int x, int y) => (rgb[(y * w + x) * 3], rgb[(y * w + x) * 3 + 1], rgb[(y * w + x) * 3 + 2]);
        // Row 2 (tiles 5–8): the open sea south of Telukbiru is blue.
        var sea = At((int)((25000 - 16000) / 8f), 1 * (26 + 650) + 26 + (int)((2600 + 2300) / 8f));
        // At 8 world units per pixel the sampled point is x = 9000 / 8 = 1125 and y = 676 + 26 +
        // 612 = 1314.
        Assert.True(sea.B > sea.R + 40, $"sea pixel {sea}");
        // Out in the country the main road is drawn yellow.
        var section = WorldLayout.Default.Roads.First(r => r.Class == RoadClass.Main && r.Centerline[0].X < 2100);
        var spawn = Geometry.Sample(section.Centerline, 1700).Point;
        // Z grows upwards on the map while pixel rows grow downwards, so Z is subtracted from the
        // top edge at 2600.
        var road = At((int)(spawn.X / 8f), 26 + (int)((2600 - spawn.Z) / 8f));
        Assert.True(road.R > 200 && road.G > 180 && road.B < 120, $"road pixel {road}");
    }
}
