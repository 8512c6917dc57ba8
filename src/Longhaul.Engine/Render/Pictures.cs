namespace Longhaul.Engine.Render;

/// <summary>A picture decoded into memory: RGBA bytes, row 0 at the bottom (as <see cref="Texture"/> keeps them).</summary>
public sealed record DecodedPicture(int Width, int Height, byte[] Rgba)
{
    /// <summary>A texture of these pixels.</summary>
    public Texture ToTexture(string name) => new(Width, Height, Rgba) { Name = name };
}

/// <summary>Turns picture files into pixels; the host supplies one (it may be called from any thread).</summary>
public interface IPictureDecoder
{
    /// <summary>
    /// The picture of a file scaled down to fit <paramref name="maxSide"/> pixels on its longer side (never up), or null
    /// with the reason in <paramref name="problem"/>.
    /// </summary>
    DecodedPicture? Decode(string path, int maxSide, out string? problem);
}

/// <summary>
/// What the game accepts as a picture of the player's own: PNG or JPEG, at most <see cref="MaxBytes"/> bytes and
/// <see cref="MaxSide"/> pixels on a side. The size is read from the file's header before anything is decoded, so a
/// huge picture is refused without filling the memory.
/// </summary>
public static class PictureFiles
{
    /// <summary>The largest file taken.</summary>
    public const long MaxBytes = 50L * 1024 * 1024;

    /// <summary>The largest side taken, in pixels.</summary>
    public const int MaxSide = 8192;

    /// <summary>The extensions a picture chooser offers.</summary>
    public static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>Why a file cannot be used as a picture, or null when it can (its header is read; nothing is decoded).</summary>
    public static string? Check(string path, out int width, out int height)
    {
        width = height = 0;
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists)
            {
                return "The picture is gone: the file no longer exists.";
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return "This is not a path to a picture.";
        }
        if (info.Length > MaxBytes)
        {
            return $"The picture is too big ({info.Length / (1024 * 1024)} MB); pictures of up to {MaxBytes / (1024 * 1024)} MB can be used.";
        }
        byte[] head;
        try
        {
            using var stream = File.OpenRead(path);
            head = new byte[(int)Math.Min(stream.Length, 256 * 1024)];
            stream.ReadExactly(head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The picture cannot be read: {e.Message}";
        }
        if (!ReadSize(head, out width, out height))
        {
            return "This file is not a PNG or JPEG picture.";
        }
        if (width > MaxSide || height > MaxSide)
        {
            return $"The picture is too large ({width} × {height} pixels); up to {MaxSide} pixels on a side can be used.";
        }
        return width <= 0 || height <= 0 ? "This picture has no pixels." : null;
    }

    /// <summary>The pixel size from the start of a PNG or JPEG file; false for anything else.</summary>
    public static bool ReadSize(ReadOnlySpan<byte> head, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (head.Length >= 24 && head[..8].SequenceEqual(png))
        {
            width = BigEndian(head[16..20]);
            height = BigEndian(head[20..24]);
            return true;
        }
        if (head.Length < 4 || head[0] != 0xFF || head[1] != 0xD8)
        {
            return false;
        }
        // JPEG: walk the segments to the first start-of-frame, which holds the size.
        var i = 2;
        while (i + 9 < head.Length)
        {
            if (head[i] != 0xFF)
            {
                return false;
            }
            var marker = head[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            var length = (head[i + 2] << 8) | head[i + 3];
            var isFrame = marker is >= 0xC0 and <= 0xCF && marker is not 0xC4 and not 0xC8 and not 0xCC;
            if (isFrame)
            {
                height = (head[i + 5] << 8) | head[i + 6];
                width = (head[i + 7] << 8) | head[i + 8];
                return true;
            }
            if (length < 2)
            {
                return false;
            }
            i += 2 + length;
        }
        return false;
    }

    private static int BigEndian(ReadOnlySpan<byte> b) => (int)Math.Min(int.MaxValue, ((uint)b[0] << 24) | ((uint)b[1] << 16) | ((uint)b[2] << 8) | b[3]);

    /// <summary>
    /// Checks and decodes a picture on a worker thread, scaled to fit <paramref name="maxSide"/>; the task ends with the
    /// pixels or with the reason it could not.
    /// </summary>
    public static Task<(DecodedPicture? Picture, string? Problem)> LoadAsync(IPictureDecoder decoder, string path, int maxSide) => Task.Run(() =>
    {
        if (Check(path, out _, out _) is { } problem)
        {
            return ((DecodedPicture?)null, (string?)problem);
        }
        var picture = decoder.Decode(path, maxSide, out var why);
        return (picture, picture is null ? why ?? "The picture cannot be decoded." : null);
    });
}
