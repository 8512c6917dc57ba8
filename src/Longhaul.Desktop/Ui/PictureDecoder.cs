using Longhaul.Engine.Render;
using Raylib_cs;

namespace Longhaul.Desktop.Ui;

/// <summary>Decodes picture files with raylib's image functions (no window needed, safe on a worker thread).</summary>
public sealed class PictureDecoder : IPictureDecoder
{
    /// <inheritdoc />
    public unsafe DecodedPicture? Decode(string path, int maxSide, out string? problem)
    {
        if (ImageFiles.Decode(path, out problem) is not { } image)
        {
            return null;
        }
        try
        {
            var scale = Math.Min(1f, maxSide / (float)Math.Max(image.Width, image.Height));
            if (scale < 1f)
            {
                Raylib.ImageResize(ref image, Math.Max(1, (int)MathF.Round(image.Width * scale)), Math.Max(1, (int)MathF.Round(image.Height * scale)));
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int width = image.Width, height = image.Height, row = width * 4;
            var rgba = new byte[row * height];
            var source = new ReadOnlySpan<byte>(image.Data, rgba.Length);
            // Files keep the top row first; textures keep the bottom row first.
            for (var y = 0; y < height; y++)
            {
                source.Slice((height - 1 - y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
            }
            return new DecodedPicture(width, height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
