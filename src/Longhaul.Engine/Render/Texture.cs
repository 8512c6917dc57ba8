namespace Longhaul.Engine.Render;

/// <summary>How a texture is sampled between pixels.</summary>
public enum FilterMode
{
    /// <summary>Nearest pixel.</summary>
    Point,

    /// <summary>Linear blend of the nearest pixels.</summary>
    Bilinear,

    /// <summary>Linear blend with mipmaps.</summary>
    Trilinear,
}

/// <summary>What a texture does outside 0 … 1.</summary>
public enum WrapMode
{
    /// <summary>The picture repeats.</summary>
    Repeat,

    /// <summary>The edge pixels stretch.</summary>
    Clamp,
}

/// <summary>
/// A picture: either RGBA pixels held in memory (row 0 is the bottom row, matching uv (0, 0) at the lower-left)
/// or a file the host loads. A file that cannot be read shows as a magenta placeholder with a warning.
/// </summary>
public class Texture : Asset
{
    private byte[]? pixels;

    /// <summary>A texture of a size filled with a colour (clear when none is given).</summary>
    public Texture(int width, int height, Color? fill = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        }
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
        if (fill is { } c)
        {
            Fill(c);
        }
    }

    /// <summary>A texture of pixels that the caller gives (RGBA, row 0 at the bottom).</summary>
    public Texture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are not the RGBA pixels of {width}×{height}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        pixels = rgba;
    }

    /// <summary>A texture without pixels of its own (files, render targets).</summary>
    protected Texture()
    {
    }

    /// <summary>A texture loaded by the host from an image file (png, jpg, bmp, tga…); size is known once loaded.</summary>
    public static Texture FromFile(string path) => new FileTexture(path);

    /// <summary>Width in pixels (0 for a file not loaded yet).</summary>
    public int Width { get; protected set; }

    /// <summary>Height in pixels (0 for a file not loaded yet).</summary>
    public int Height { get; protected set; }

    /// <summary>The image file the host loads, or null for pixels in memory.</summary>
    public string? FilePath { get; protected init; }

    /// <summary>RGBA pixels, row 0 at the bottom; null for file and render textures.</summary>
    public byte[]? Pixels => pixels;

    /// <summary>Sampling between pixels.</summary>
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Sampling outside 0 … 1.</summary>
    public WrapMode Wrap { get; set; } = WrapMode.Repeat;

    /// <summary>True once the host found the file unreadable and shows the placeholder instead.</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>The host reports that the file could not be read or decoded (a placeholder is shown).</summary>
    public void MarkLoadFailed() => LoadFailed = true;

    /// <summary>The colour of a pixel (x from the left, y from the bottom).</summary>
    public Color GetPixel(int x, int y)
    {
        var p = RequirePixels();
        var i = Index(x, y);
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Sets a pixel (x from the left, y from the bottom); call <see cref="Apply"/> when done.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        var p = RequirePixels();
        var i = Index(x, y);
        p[i] = Color.ToByte(c.R);
        p[i + 1] = Color.ToByte(c.G);
        p[i + 2] = Color.ToByte(c.B);
        p[i + 3] = Color.ToByte(c.A);
    }

    /// <summary>Sets every pixel to a colour and marks the texture changed.</summary>
    public void Fill(Color c)
    {
        var p = RequirePixels();
        byte r = Color.ToByte(c.R), g = Color.ToByte(c.G), b = Color.ToByte(c.B), a = Color.ToByte(c.A);
        for (var i = 0; i < p.Length; i += 4)
        {
            p[i] = r;
            p[i + 1] = g;
            p[i + 2] = b;
            p[i + 3] = a;
        }
        MarkChanged();
    }

    /// <summary>Marks pixels set with <see cref="SetPixel"/> changed, so the host uploads them.</summary>
    public void Apply() => MarkChanged();

    /// <summary>Replaces the pixels with a new size.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (FilePath is not null || this is RenderTexture)
        {
            throw new InvalidOperationException($"Texture '{Name}' has no pixels of its own to replace.");
        }
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are not the RGBA pixels of {width}×{height}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        pixels = rgba;
        MarkChanged();
    }

    /// <summary>A checkerboard of two colours with square cells of <paramref name="cell"/> pixels.</summary>
    public static Texture Checker(int width, int height, int cell, Color a, Color b)
    {
        var t = new Texture(width, height);
        cell = Math.Max(1, cell);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Texture VerticalGradient(int width, int height, Color bottom, Color top)
    {
        var t = new Texture(width, height);
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(bottom, top, height > 1 ? y / (float)(height - 1) : 0);
            for (var x = 0; x < width; x++)
            {
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A texture whose pixels a function gives, from normalised (u, v) of each pixel centre.</summary>
    public static Texture Generate(int width, int height, Func<float, float, Color> pixel)
    {
        var t = new Texture(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                t.SetPixel(x, y, pixel((x + 0.5f) / width, (y + 0.5f) / height));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>The host reports the size it found in the file.</summary>
    public void MarkLoaded(int width, int height)
    {
        LoadFailed = false;
        Width = width;
        Height = height;
    }

    private byte[] RequirePixels() => pixels ?? throw new InvalidOperationException($"Texture '{Name}' has no pixels in memory.");

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}×{Height}.");
        }
        return (y * Width + x) * 4;
    }

    private sealed class FileTexture : Texture
    {
        public FileTexture(string path)
        {
            FilePath = path;
            Name = Path.GetFileNameWithoutExtension(path);
        }
    }
}

/// <summary>A texture that a camera draws into (a mirror, the minimap); usable on materials and in the UI.</summary>
public sealed class RenderTexture : Texture
{
    /// <summary>A render target of a size in pixels.</summary>
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}×{height}.");
        }
        Width = width;
        Height = height;
        Wrap = WrapMode.Clamp;
    }

    /// <summary>Changes the size; the host makes a new target.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}×{height}.");
        }
        Width = width;
        Height = height;
        MarkChanged();
    }
}
