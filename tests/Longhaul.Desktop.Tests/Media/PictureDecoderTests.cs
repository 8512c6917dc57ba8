using Longhaul.Desktop.Ui;
using Raylib_cs;

namespace Longhaul.Desktop.Tests.Media;

public sealed class PictureDecoderTests
{
    [Fact]
    public void A_photograph_is_scaled_to_fit_with_its_top_row_last()
    {
        var path = Path.Combine(Path.GetTempPath(), $"longhaul-photo-{Guid.NewGuid():N}.png");
        // 4000 × 3000, red in the top half and blue in the bottom half, as a file stores it (top row first).
        var image = Raylib.GenImageColor(4000, 3000, Color.Blue);
        Raylib.ImageDrawRectangle(ref image, 0, 0, 4000, 1500, Color.Red);
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        try
        {
            var picture = new PictureDecoder().Decode(path, 1024, out var problem);
            Assert.Null(problem);
            Assert.Equal((1024, 768), (picture!.Width, picture.Height));
            // Row 0 of a texture is the bottom: blue there, red in the last row.
            Assert.Equal(new byte[] { 0, 121, 241, 255 }, picture.Rgba[..4]);
            Assert.Equal(new byte[] { 230, 41, 55, 255 }, picture.Rgba[^4..]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_file_that_is_not_a_picture_says_so()
    {
        var path = Path.Combine(Path.GetTempPath(), $"longhaul-fake-{Guid.NewGuid():N}.png");
        File.WriteAllText(path, "no pixels here");
        try
        {
            Assert.Null(new PictureDecoder().Decode(path, 1024, out var problem));
            Assert.Equal("it cannot be decoded as a picture", problem);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
