using Longhaul.Engine;
using Longhaul.Engine.Render;
using Raylib_cs;

namespace Longhaul.Desktop.Ui;

/// <summary>A GPU texture for the interface and whether its memory row 0 is the picture's top (files) or bottom (pixels in memory, render targets).</summary>
/// <param name="Texture">The raylib texture.</param>
/// <param name="TopRowFirst">True when texture row 0 is the top of the picture, so engine v (up) must be flipped.</param>
public readonly record struct UiTexture(Texture2D Texture, bool TopRowFirst);

/// <summary>
/// The interface's own uploads of engine textures: pixels in memory (re-uploaded when their version changes) and
/// image files (loaded once; an unreadable file logs one warning naming it and shows magenta).
/// </summary>
internal sealed class UiTextures
{
    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private Texture2D placeholder;
    private bool hasPlaceholder;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Valid;
        public bool TopRowFirst;
    }

    public UiTexture? Get(Texture texture, Log log)
    {
        if (texture is RenderTexture)
        {
            return null; // render targets belong to the 3D drawer; see UiDrawer.TextureSource
        }
        if (entries.TryGetValue(texture, out var e))
        {
            if (texture.Pixels is not null && e.Version != texture.Version)
            {
                Upload(texture, e);
            }
            return e.Valid ? new UiTexture(e.Gpu, e.TopRowFirst) : new UiTexture(Placeholder(), false);
        }
        e = new Entry();
        entries[texture] = e;
        if (texture.FilePath is { } path)
        {
            var image = ImageFiles.Decode(path, out var problem);
            var gpu = default(Texture2D);
            if (image is { } decoded)
            {
                texture.MarkLoaded(decoded.Width, decoded.Height);
                gpu = Raylib.LoadTextureFromImage(decoded);
                Raylib.UnloadImage(decoded);
                problem = gpu.Id == 0 || !Raylib.IsTextureValid(gpu) ? "the graphics card refused it" : null;
            }
            if (problem is not null)
            {
                texture.MarkLoadFailed();
                log.Warning($"Picture '{path}' cannot be shown ({problem}); a magenta placeholder shows instead.");
                return new UiTexture(Placeholder(), false);
            }
            e.Gpu = gpu;
            e.Valid = true;
            e.TopRowFirst = true;
            ApplySampling(texture, gpu);
        }
        else if (texture.Pixels is not null)
        {
            Upload(texture, e);
        }
        return e.Valid ? new UiTexture(e.Gpu, e.TopRowFirst) : new UiTexture(Placeholder(), false);
    }

    private static unsafe void Upload(Texture texture, Entry e)
    {
        var pixels = texture.Pixels!;
        e.Version = texture.Version;
        if (e.Valid && e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height)
        {
            fixed (byte* p = pixels)
            {
                Raylib.UpdateTexture(e.Gpu, p);
            }
            return;
        }
        if (e.Valid)
        {
            Raylib.UnloadTexture(e.Gpu);
            e.Valid = false;
        }
        fixed (byte* p = pixels)
        {
            // Uploaded as they are: row 0 (the engine's bottom row) becomes texture row 0.
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            e.Gpu = Raylib.LoadTextureFromImage(image);
        }
        e.Valid = e.Gpu.Id != 0;
        e.TopRowFirst = false;
        if (e.Valid)
        {
            ApplySampling(texture, e.Gpu);
        }
    }

    private static void ApplySampling(Texture texture, Texture2D gpu)
    {
        Raylib.SetTextureFilter(gpu, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.Wrap == WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    private Texture2D Placeholder()
    {
        if (!hasPlaceholder)
        {
            var image = Raylib.GenImageColor(2, 2, new Raylib_cs.Color(255, 0, 255, 255));
            placeholder = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            hasPlaceholder = true;
        }
        return placeholder;
    }

    public void Clear()
    {
        foreach (var e in entries.Values)
        {
            if (e.Valid)
            {
                Raylib.UnloadTexture(e.Gpu);
            }
        }
        entries.Clear();
        if (hasPlaceholder)
        {
            Raylib.UnloadTexture(placeholder);
            hasPlaceholder = false;
        }
    }
}
