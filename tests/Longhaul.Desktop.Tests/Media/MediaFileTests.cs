/*
 * Checks that picture and sound files decode to the right size or sample count, and that unusable
 * ones give null plus a reason instead of throwing. Each test writes its input into a temporary
 * directory, good files built by GoodPng and Wav and bad ones from noise, cut or empty bytes, then
 * passes the path to a decoder. Decoded images and waves hold native memory, so the test that
 * receives one unloads it.
 */
using System.Text;
using Longhaul.Desktop.Audio;
using Longhaul.Desktop.Ui;
using Raylib_cs;

namespace Longhaul.Desktop.Tests.Media;

// Decoding runs on the CPU through raylib's native library, without a window or a sound device.
public sealed class MediaFileTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test case, so cases never share files, and Dispose
    /// removes the directory after each.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("longhaul-media-");

    public void Dispose() => dir.Delete(true);

    /// <summary>
    /// The name hides System.IO.File inside this class, which is why the framework's type is
    /// written out in full.
    /// </summary>
    private string File(string name, byte[] bytes)
    {
        var path = Path.Combine(dir.FullName, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// A fixed pattern (0, 37, 74, …) rather than random bytes, so a failure repeats exactly.
    /// </summary>
    private static byte[] Noise(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 37 % 251)).ToArray();

    private string GoodPng()
    {
        var path = Path.Combine(dir.FullName, "Good.png");
        var image = Raylib.GenImageColor(4, 2, Color.Red);
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return path;
    }

    // A 16-bit mono PCM wave file of the given samples.
    private static byte[] Wav(short[] samples, int rate = 8000)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8.ToArray());
        // The RIFF size leaves out its own first 8 bytes: 36 header bytes plus 2 per sample, so
        // 800 samples give 1636.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second, then bytes per sample frame and bits per sample; all three must agree
        // with 16-bit mono.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(samples.Length * 2);
        foreach (var s in samples)
        {
            w.Write(s);
        }
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void APictureFileDecodesToItsSize()
    {
        var image = ImageFiles.Decode(GoodPng(), out var problem);
        Assert.Null(problem);
        Assert.NotNull(image);
        Assert.Equal((4, 2), (image.Value.Width, image.Value.Height));
        Raylib.UnloadImage(image.Value);
    }

    [Theory]
    [InlineData("missing", "the file does not exist")]
    [InlineData("noise", "cannot be decoded")]
    [InlineData("truncated", "cannot be decoded")]
    [InlineData("empty", "cannot be decoded")]
    public void APictureThatCannotBeUsedSaysWhyInsteadOfFailing(string kind, string why)
    {
        // The 40 bytes kept hold the PNG signature (8) and the whole header chunk (25) but no
        // pixels, so the size is readable while the picture is not.
        var path = kind switch
        {
            "missing" => Path.Combine(dir.FullName, "Missing.png"),
            "noise" => File("Noise.png", Noise(4000)),
            "truncated" => File("Truncated.png", System.IO.File.ReadAllBytes(GoodPng())[..40]),
            _ => File("Empty.png", []),
        };
        Assert.Null(ImageFiles.Decode(path, out var problem));
        Assert.Contains(why, problem);
    }

    [Fact]
    public void ASoundFileDecodesToItsSamples()
    {
        // A sawtooth of 20 periods peaking at 39 * 400 = 15600, which fits a short.
        var path = File("Tone.wav", Wav(Enumerable.Range(0, 800).Select(i => (short)(i % 40 * 400)).ToArray()));
        var wave = SoundFiles.Decode(path, out var problem);
        Assert.Null(problem);
        Assert.NotNull(wave);
        Assert.Equal(800u, wave.Value.SampleCount);
        Assert.Equal(8000u, wave.Value.SampleRate);
        Raylib.UnloadWave(wave.Value);
    }

    [Theory]
    [InlineData("Missing.mp3", "missing", "the file does not exist")]
    [InlineData("Noise.mp3", "noise", "cannot be decoded")]
    [InlineData("Noise.wav", "noise", "cannot be decoded")]
    [InlineData("Header.wav", "header only", "cannot be decoded")]
    [InlineData("Empty.ogg", "empty", "cannot be decoded")]
    public void ASoundThatCannotBeUsedSaysWhyInsteadOfFailing(string name, string kind, string why)
    {
        // "header only" is a well-formed wave file with no samples; it must count as undecodable,
        // not as a silent sound.
        var path = kind switch
        {
            "missing" => Path.Combine(dir.FullName, name),
            "noise" => File(name, Noise(5000)),
            "header only" => File(name, Wav([])),
            _ => File(name, []),
        };
        Assert.Null(SoundFiles.Decode(path, out var problem));
        Assert.Contains(why, problem);
    }
}
