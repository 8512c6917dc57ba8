/*
 * Checks how audio clips are made, both from a sample function and from MP3 files on disk.
 * Generated clips and the built-in tones are judged by their raw samples: count, range,
 * repeatability and the join of a loop. The file tests build small MP3 streams byte by byte in a
 * temporary folder, read them back through AudioClip.FromFile and delete the folder in a finally
 * block, so a failed assertion leaves nothing behind. Unusable files must give null and, when a
 * log is passed, a single warning.
 */
using Longhaul.Engine.Audio;

namespace Longhaul.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_generated_clip_has_the_asked_length_and_limited_samples()
    {
        // The function breaks the limits on purpose: 3 must be cut to 1 and NaN must turn into 0.
        // At 1000 samples a second, sample 0 falls in the loud half and sample 400 (0.4 s) in the
        // NaN half.
        var clip = AudioClip.Generate("Loud", 0.5f, t => t < 0.25f ? 3f : float.NaN, sampleRate: 1000);
        Assert.Equal(500, clip.FrameCount);
        Assert.Equal(0.5f, clip.Length, 4);
        Assert.Equal(1, clip.Channels);
        Assert.False(clip.IsStreamed);
        Assert.Equal(1f, clip.Samples![0]);
        Assert.Equal(0f, clip.Samples[400]);
    }

    [Fact]
    public void The_tones_are_repeatable_audible_and_within_range()
    {
        foreach (var make in new Func<AudioClip>[] { () => AudioTones.Beep(), () => AudioTones.Click(), () => AudioTones.EngineLoop(),
                     () => AudioTones.EngineStart(), () => AudioTones.Horn(), () => AudioTones.WhiteNoise() })
        {
            var a = make();
            var b = make();
            // Compares the two arrays sample by sample, so even the noise has to come out the same
            // on each call.
            Assert.Equal(a.Samples, b.Samples);
            Assert.True(a.Length > 0.01f, a.Name);
            Assert.All(a.Samples!, s => Assert.InRange(s, -1f, 1f));
            Assert.True(a.Samples!.Max(MathF.Abs) > 0.05f, $"{a.Name} is silent");
        }
    }

    [Fact]
    public void The_engine_loop_joins_without_a_seam()
    {
        // 47 firings a second for one second is a whole number of periods, so the end of the loop
        // can meet its start.
        var clip = AudioTones.EngineLoop(firingFrequency: 47f, seconds: 1f);
        var s = clip.Samples!;
        // The sample after the last one is the first one again: the step across the seam is an ordinary step.
        var seam = MathF.Abs(s[0] - s[^1]);
        var typical = Enumerable.Range(1, s.Length - 1).Max(i => MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typical, $"seam {seam} > largest step {typical}");
    }

    /// <summary>
    /// Builds a stream of equal frames, each holding the header followed by zeros. The frame length
    /// must agree with the bit rate and sample rate in the header, or the next header is not where
    /// a reader looks for it.
    /// </summary>
    private static byte[] MpegFrames(int frames, byte[] header, int frameLength, byte[]? prefix = null)
    {
        var data = new List<byte>(prefix ?? []);
        for (var i = 0; i < frames; i++)
        {
            var frame = new byte[frameLength];
            header.CopyTo(frame, 0);
            data.AddRange(frame);
        }
        return data.ToArray();
    }

    [Fact]
    public void A_streamed_file_knows_its_length_from_its_frames()
    {
        var dir = Directory.CreateTempSubdirectory("longhaul-audio-");
        try
        {
            // MPEG-1 layer III, 128 kbit/s, 44.1 kHz, stereo: 417-byte frames of 1152 samples, behind an ID3v2 tag.
            var id3 = new byte[] { (byte)'I', (byte)'D', (byte)'3', 3, 0, 0, 0, 0, 0, 20 }.Concat(new byte[20]).ToArray();
            var path = Path.Combine(dir.FullName, "Song.mp3");
            File.WriteAllBytes(path, MpegFrames(200, [0xFF, 0xFB, 0x90, 0x00], 417, id3));
            var clip = AudioClip.FromFile(path)!;
            Assert.True(clip.IsStreamed);
            Assert.Equal("Song", clip.Name);
            // 200 frames of 1152 samples last about 5.224 s. Dividing the file's bytes by the bit
            // rate would give about 5.214 s, which three decimals tell apart.
            Assert.Equal(200 * 1152 / 44100f, clip.Length, 3);
            Assert.Equal(2, clip.Channels);
            Assert.Equal(44100, clip.SampleRate);

            // MPEG-2 layer III, 64 kbit/s, 22.05 kHz, mono: 576 samples per frame.
            var mono = Path.Combine(dir.FullName, "Mono.mp3");
            // Integer division gives 208 bytes a frame. Without a prefix the first header sits at
            // byte 0.
            File.WriteAllBytes(mono, MpegFrames(100, [0xFF, 0xF3, 0x80, 0xC0], 72 * 64000 / 22050, null));
            var m = AudioClip.FromFile(mono)!;
            Assert.Equal(100 * 576 / 22050f, m.Length, 3);
            Assert.Equal(1, m.Channels);

            var garbage = Path.Combine(dir.FullName, "Noise.mp3");
            // The remainder is at most 250, so the byte 0xFF that opens an MPEG frame header never
            // occurs.
            File.WriteAllBytes(garbage, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251)).ToArray());
            Assert.Null(AudioClip.FromFile(garbage));
            Assert.Null(AudioClip.FromFile(Path.Combine(dir.FullName, "Missing.mp3")));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Theory]
    [InlineData("Missing.mp3", false)]
    [InlineData("Noise.mp3", true)]
    [InlineData("Empty.mp3", true)]
    public void A_file_that_cannot_be_streamed_gives_one_warning_naming_it(string name, bool exists)
    {
        var dir = Directory.CreateTempSubdirectory("longhaul-audio-");
        try
        {
            var path = Path.Combine(dir.FullName, name);
            if (exists)
            {
                // Only the noise case gets content; the other existing file is written with zero
                // bytes.
                File.WriteAllBytes(path, name.StartsWith("Noise") ? Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251)).ToArray() : []);
            }
            using var log = new Log { ToConsole = false };
            var lines = new List<(LogLevel Level, string Text)>();
            log.Written += (level, text) => lines.Add((level, text));
            Assert.Null(AudioClip.FromFile(path, log));
            var line = Assert.Single(lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(path, line.Text);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
