using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Game.Traffic;

namespace Longhaul.Bench;

/// <summary>
/// What the traffic sounds like without a sound device: the unattended trip from city 1 to city 2 in heavy traffic,
/// mixed from the audio model frame by frame (each playing source's generated samples at its pitch, its volume after
/// distance and its place left or right, as the desktop player hands them to the device) into a stereo WAV file, once
/// with every source and once with the traffic's alone, with a table of how loud each second was.
/// </summary>
internal static class TrafficRecording
{
    private const int Rate = AudioTones.SampleRate;

    public static void Record(string path, float seconds)
    {
        using var runtime = TripBench.StartTrip("High");
        // From the moment the cars are on the road round the player.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (runtime.Objects.FindAll<CarAIController>().Count < 20 && wall.Elapsed.TotalSeconds < 180)
        {
            runtime.RunFrame(1f / 60f);
        }
        var all = new List<float>();
        var traffic = new List<float>();
        var horns = 0;
        var nearestHorn = float.MaxValue;
        var honking = new HashSet<AudioSource>();
        var frames = (int)(seconds * 60);
        for (var f = 0; f < frames; f++)
        {
            runtime.RunFrame(1f / 60f);
            var start = all.Count;
            var count = Rate / 60;
            for (var i = 0; i < 2 * count; i++)
            {
                all.Add(0);
                traffic.Add(0);
            }
            var listener = runtime.Render.MainCamera?.Transform;
            foreach (var source in runtime.Audio.Sources)
            {
                var isTraffic = source.Owner.GetComponent<TrafficSound>() is not null;
                var isHorn = source.Owner.GetComponent<TrafficSound>() is { } sound && sound.horn == source;
                if (isHorn && source.IsPlaying && honking.Add(source))
                {
                    horns++;
                    if (listener is not null)
                    {
                        nearestHorn = MathF.Min(nearestHorn, System.Numerics.Vector3.Distance(listener.Position, source.Transform.Position));
                    }
                }
                else if (isHorn && !source.IsPlaying)
                {
                    honking.Remove(source);
                }
                if (source.IsPlaying && source.Clip is { } clip)
                {
                    Mix(clip, source.Time, source.Pitch, source.EffectiveVolume * runtime.Audio.MasterVolume, source.Pan, source.Loop, all, traffic, start, count, isTraffic);
                }
                foreach (var shot in source.ActiveOneShots)
                {
                    Mix(shot.Clip, shot.Elapsed, 1, source.EffectiveVolume * shot.VolumeScale * runtime.Audio.MasterVolume, source.Pan, false, all, traffic, start, count, isTraffic);
                }
            }
        }
        Write(path, all);
        var trafficPath = Path.ChangeExtension(path, null) + "-traffic.wav";
        Write(trafficPath, traffic);
        Console.WriteLine($"{path}: every source; {trafficPath}: the traffic alone; {seconds:F0} s from game time {runtime.Clock.GameTime - seconds:F0} s; {horns} horns, the nearest {nearestHorn:F0} m from the listener");
        Console.WriteLine("second  all rms / peak   traffic rms / peak   (full scale 1)");
        for (var s = 0; s < (int)seconds; s++)
        {
            var (ar, ap) = Level(all, s);
            var (tr, tp) = Level(traffic, s);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{s,6}  {ar,7:F4} / {ap,6:F4}   {tr,7:F4} / {tp,6:F4}"));
        }
    }

    // One frame of a source from clip time `from` on, at its pitch, into the stereo buffers (left, right interleaved).
    private static void Mix(AudioClip clip, float from, float pitch, float gain, float pan, bool loop, List<float> all, List<float> traffic, int start, int count, bool isTraffic)
    {
        if (clip.Samples is not { Length: > 0 } samples || gain <= 0)
        {
            return;
        }
        // The device's balance: a source to one side keeps that side and loses the other in proportion.
        var left = gain * (pan > 0 ? 1 - pan : 1);
        var right = gain * (pan < 0 ? 1 + pan : 1);
        var frames = clip.FrameCount;
        var position = from * clip.SampleRate;
        var step = pitch * clip.SampleRate / Rate;
        for (var i = 0; i < count; i++, position += step)
        {
            var k = (int)position;
            if (k >= frames)
            {
                if (!loop)
                {
                    return;
                }
                k %= frames;
            }
            var value = samples[k * clip.Channels];
            all[start + 2 * i] += value * left;
            all[start + 2 * i + 1] += value * right;
            if (isTraffic)
            {
                traffic[start + 2 * i] += value * left;
                traffic[start + 2 * i + 1] += value * right;
            }
        }
    }

    private static (float Rms, float Peak) Level(List<float> buffer, int second)
    {
        double sum = 0;
        var peak = 0f;
        var from = second * Rate * 2;
        var to = Math.Min(buffer.Count, from + Rate * 2);
        for (var i = from; i < to; i++)
        {
            sum += buffer[i] * buffer[i];
            peak = MathF.Max(peak, MathF.Abs(buffer[i]));
        }
        return ((float)Math.Sqrt(sum / Math.Max(1, to - from)), peak);
    }

    private static void Write(string path, List<float> stereo)
    {
        using var file = new BinaryWriter(File.Create(path));
        var bytes = stereo.Count * 2;
        file.Write("RIFF"u8);
        file.Write(36 + bytes);
        file.Write("WAVEfmt "u8);
        file.Write(16);
        file.Write((short)1);
        file.Write((short)2);
        file.Write(Rate);
        file.Write(Rate * 4);
        file.Write((short)4);
        file.Write((short)16);
        file.Write("data"u8);
        file.Write(bytes);
        foreach (var v in stereo)
        {
            file.Write((short)(Math.Clamp(v, -1f, 1f) * 32767));
        }
    }
}
