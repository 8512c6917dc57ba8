/*
 * Works out how long an MPEG audio file plays by adding up the samples its frame headers declare,
 * so variable bitrates need no special handling. The stream overload buffers everything and hands
 * the bytes to the span overload, which skips a leading ID3v2 tag and then hops from header to
 * header by computed frame length. Rate and channel count come from the first accepted frame and
 * stand for the whole file.
 */
namespace Longhaul.Engine.Audio;

/// <summary>Length, channels and rate of an MPEG audio file, found by walking its frame headers (no decoding).</summary>
internal readonly record struct MpegInfo(float Seconds, int Channels, int SampleRate, int Frames)
{
    /// <summary>
    /// Kilobits per second, indexed by layer - 1 and then by the header's four-bit index. Rows end
    /// at index 14, so TryHeader must reject 15 before the lookup.
    /// </summary>
    private static readonly int[][] BitratesV1 =
    [
        [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448],
        [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384],
        [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320],
    ];

    private static readonly int[][] BitratesV2 =
    [
        [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256],
        [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160],
        [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160],
    ];

    private static readonly int[] RatesV1 = [44100, 48000, 32000];

    /// <summary>Reads a whole stream; null when no run of valid frames is found.</summary>
    public static MpegInfo? Read(Stream stream)
    {
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        // GetBuffer exposes the whole backing array, which can be longer than what was written,
        // hence the slice to Length.
        return Read(memory.GetBuffer().AsSpan(0, (int)memory.Length));
    }

    /// <summary>Walks the frames of file bytes; null when no run of valid frames is found.</summary>
    public static MpegInfo? Read(ReadOnlySpan<byte> data)
    {
        var pos = SkipId3v2(data);
        long samples = 0;
        var frames = 0;
        var rate = 0;
        var channels = 0;
        while (pos + 4 <= data.Length)
        {
            if (!TryHeader(data[pos..], out var h))
            {
                // No header here, so resynchronise one byte further on.
                pos++;
                continue;
            }
            // The first frame must be followed by another (or the end), so stray sync bits in a tag are not taken for audio.
            if (frames == 0)
            {
                var next = pos + h.Length;
                if (next + 4 <= data.Length && !TryHeader(data[next..], out _))
                {
                    pos++;
                    continue;
                }
                rate = h.SampleRate;
                channels = h.Channels;
            }
            if (pos + h.Length > data.Length)
            {
                // A frame cut off by the end of the data is not counted.
                break;
            }
            samples += h.SamplesPerFrame;
            frames++;
            pos += h.Length;
        }
        // The zero check also keeps the division from running with a rate of 0.
        return frames == 0 ? null : new MpegInfo(samples / (float)rate, channels, rate, frames);
    }

    private static int SkipId3v2(ReadOnlySpan<byte> data)
    {
        if (data.Length < 10 || data[0] != 'I' || data[1] != 'D' || data[2] != '3')
        {
            return 0;
        }
        // Tag sizes carry seven bits per byte: 00 00 02 01 gives 2 * 128 + 1 = 257, so audio is
        // sought from offset 267 without a footer.
        var size = (data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F);
        var footer = (data[5] & 0x10) != 0 ? 10 : 0;
        return Math.Min(data.Length, 10 + size + footer);
    }

    private readonly record struct Header(int Length, int SamplesPerFrame, int SampleRate, int Channels);

    /// <summary>
    /// Needs at least four bytes in the span; both call sites check this first.
    /// </summary>
    private static bool TryHeader(ReadOnlySpan<byte> b, out Header header)
    {
        header = default;
        if (b[0] != 0xFF || (b[1] & 0xE0) != 0xE0)
        {
            return false;
        }
        var version = (b[1] >> 3) & 3;   // 0 = 2.5, 2 = 2, 3 = 1
        var layerBits = (b[1] >> 1) & 3; // 1 = III, 2 = II, 3 = I
        var bitrateIndex = b[2] >> 4;
        var rateIndex = (b[2] >> 2) & 3;
        if (version == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3)
        {
            return false;
        }
        var layer = 4 - layerBits; // 1, 2 or 3
        var v1 = version == 3;
        var bitrate = (v1 ? BitratesV1 : BitratesV2)[layer - 1][bitrateIndex] * 1000;
        // Version 2 halves the version 1 rate and 2.5 quarters it: 44100 becomes 22050 or 11025.
        var rate = RatesV1[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        var padding = (b[2] >> 1) & 1;
        var channels = (b[3] >> 6) == 3 ? 1 : 2;
        int spf, length;
        if (layer == 1)
        {
            spf = 384;
            length = (12 * bitrate / rate + padding) * 4;
        }
        else
        {
            spf = layer == 3 && !v1 ? 576 : 1152;
            // Integer division drops the fraction: layer III, version 1, 128 kbit/s at 44100 gives
            // 144 * 128000 / 44100 = 417 bytes, or 418 with padding.
            length = spf / 8 * bitrate / rate + padding;
        }
        if (length < 4)
        {
            return false;
        }
        header = new Header(length, spf, rate, channels);
        return true;
    }
}
