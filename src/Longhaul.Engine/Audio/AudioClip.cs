namespace Longhaul.Engine.Audio;

/// <summary>
/// A sound: either samples held in memory (generated or decoded) or a file that the host streams.
/// Shared like every asset: many sources may play one clip.
/// </summary>
public sealed class AudioClip : Asset
{
    private AudioClip(string name, float length, int channels, int sampleRate, float[]? samples, string? filePath)
    {
        Name = name;
        Length = length;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
        FilePath = filePath;
    }

    /// <summary>Length in seconds (0 when a streamed file's length is unknown).</summary>
    public float Length { get; private set; }

    /// <summary>Number of channels (1 mono, 2 stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per second of each channel.</summary>
    public int SampleRate { get; }

    /// <summary>Interleaved samples in −1 … 1, or null for a streamed file.</summary>
    public float[]? Samples { get; }

    /// <summary>The file the host streams, or null for a clip held in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when the host streams the clip from <see cref="FilePath"/>.</summary>
    public bool IsStreamed => FilePath is not null;

    /// <summary>Number of sample frames (one sample per channel) held in memory.</summary>
    public int FrameCount => Samples is null ? 0 : Samples.Length / Channels;

    /// <summary>A clip from interleaved samples already in memory.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels = 1, int sampleRate = AudioTones.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        return new AudioClip(name, samples.Length / channels / (float)sampleRate, channels, sampleRate, samples, null);
    }

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t), limited to −1 … 1.</summary>
    public static AudioClip Generate(string name, float seconds, Func<float, float> wave, int sampleRate = AudioTones.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(wave);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        var count = Math.Max(0, (int)MathF.Round(seconds * sampleRate));
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = wave(i / (float)sampleRate);
            samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return FromSamples(name, samples, 1, sampleRate);
    }

    /// <summary>
    /// A clip streamed from a compressed file (MPEG audio). Its length, channels and rate are read from the
    /// file's frame headers, so the length is known without a window; null when the file cannot be read or holds no audio frames.
    /// </summary>
    public static AudioClip? FromFile(string path, Log? log = null)
    {
        MpegInfo? info;
        try
        {
            using var stream = File.OpenRead(path);
            info = MpegInfo.Read(stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Warning($"Audio file '{path}' cannot be read: {ex.Message}");
            return null;
        }
        if (info is not { } i)
        {
            log?.Warning($"Audio file '{path}' holds no MPEG audio frames.");
            return null;
        }
        return new AudioClip(Path.GetFileNameWithoutExtension(path), i.Seconds, i.Channels, i.SampleRate, null, Path.GetFullPath(path));
    }

    /// <summary>A streamed clip whose facts the caller already knows (the host may decode it later).</summary>
    public static AudioClip Streamed(string name, string path, float length, int channels = 2, int sampleRate = 44100) =>
        new(name, Math.Max(0, length), channels, sampleRate, null, path);
}
