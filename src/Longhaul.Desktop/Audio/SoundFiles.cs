using Raylib_cs;

namespace Longhaul.Desktop.Audio;

/// <summary>Reads sound files into raylib waves on the CPU, saying why when a file cannot be used.</summary>
internal static class SoundFiles
{
    /// <summary>
    /// The decoded samples of <paramref name="path"/> (wav, ogg, mp3, flac…), or null with a short reason in
    /// <paramref name="problem"/> when the file is missing or holds nothing raylib can decode. Needs no sound device.
    /// </summary>
    public static unsafe Wave? Decode(string path, out string? problem)
    {
        if (!File.Exists(path))
        {
            problem = "the file does not exist";
            return null;
        }
        var wave = Raylib.LoadWave(path);
        if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0)
        {
            if (wave.Data != null)
            {
                Raylib.UnloadWave(wave);
            }
            problem = "it cannot be decoded as sound";
            return null;
        }
        problem = null;
        return wave;
    }
}
