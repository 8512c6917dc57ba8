using Raylib_cs;

namespace Longhaul.Desktop.Ui;

/// <summary>Reads picture files into raylib images on the CPU, saying why when a file cannot be used.</summary>
internal static class ImageFiles
{
    /// <summary>
    /// The decoded picture of <paramref name="path"/> (top row first, as files store it), or null with a short reason
    /// in <paramref name="problem"/> when the file is missing, unreadable or not a picture raylib can decode.
    /// Needs no window.
    /// </summary>
    public static unsafe Image? Decode(string path, out string? problem)
    {
        if (!File.Exists(path))
        {
            problem = "the file does not exist";
            return null;
        }
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            if (image.Data != null)
            {
                Raylib.UnloadImage(image);
            }
            problem = "it cannot be decoded as a picture";
            return null;
        }
        problem = null;
        return image;
    }
}
