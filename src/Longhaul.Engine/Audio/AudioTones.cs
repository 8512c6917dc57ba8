namespace Longhaul.Engine.Audio;

/// <summary>Procedural sounds, so the game has interface, engine and horn sounds without any files.</summary>
public static class AudioTones
{
    /// <summary>Sample rate of generated clips.</summary>
    public const int SampleRate = 22050;

    /// <summary>A short sine beep with a soft start and end.</summary>
    public static AudioClip Beep(string name = "Beep", float frequency = 1046.5f, float seconds = 0.14f, float volume = 0.6f) =>
        AudioClip.Generate(name, seconds, t => volume * Envelope(t, seconds, 0.005f, 0.04f) * MathF.Sin(Tau * frequency * t));

    /// <summary>A short click: a fast-decaying burst of noise over a high tick.</summary>
    public static AudioClip Click(string name = "Click", float seconds = 0.035f, float volume = 0.7f, int seed = 7)
    {
        var noise = new Noise(seed);
        return AudioClip.Generate(name, seconds, t =>
        {
            var decay = MathF.Exp(-t * 160f);
            return volume * decay * (0.55f * noise.Next() + 0.45f * MathF.Sin(Tau * 3200f * t));
        });
    }

    /// <summary>
    /// A seamless engine loop: a firing pulse at <paramref name="firingFrequency"/> with harmonics. The length is
    /// rounded to whole periods, so a looping source has no seam; pitch the source to follow engine speed.
    /// </summary>
    public static AudioClip EngineLoop(string name = "EngineLoop", float firingFrequency = 45f, float seconds = 1f, float volume = 0.5f)
    {
        var periods = Math.Max(1, MathF.Round(seconds * firingFrequency));
        var length = periods / firingFrequency;
        return AudioClip.Generate(name, length, t =>
        {
            var phase = Tau * firingFrequency * t;
            var s = 0.55f * MathF.Sin(phase) + 0.25f * MathF.Sin(2 * phase + 0.7f) + 0.12f * MathF.Sin(3 * phase + 1.9f)
                + 0.08f * MathF.Sin(5 * phase + 0.3f);
            // A rough edge on each firing makes it sound like an engine rather than an organ.
            var pulse = MathF.Pow(0.5f + 0.5f * MathF.Cos(phase), 6f);
            return volume * (0.75f * s + 0.35f * pulse - 0.1f);
        });
    }

    /// <summary>An engine start: a starter whirr that catches and settles into idle.</summary>
    public static AudioClip EngineStart(string name = "EngineStart", float seconds = 1.4f, float volume = 0.6f)
    {
        var noise = new Noise(11);
        return AudioClip.Generate(name, seconds, t =>
        {
            var u = t / seconds;
            var crank = u < 0.45f ? 0.5f + 0.5f * MathF.Sin(Tau * 9f * t) : 0f;
            var freq = u < 0.45f ? 18f + 10f * u : 30f + 40f * MathF.Exp(-(u - 0.45f) * 6f);
            var body = MathF.Sin(Tau * freq * t) + 0.4f * MathF.Sin(Tau * 2 * freq * t);
            var level = u < 0.45f ? 0.35f * crank : 0.8f;
            return volume * Envelope(t, seconds, 0.02f, 0.25f) * (level * body + 0.08f * noise.Next());
        });
    }

    /// <summary>A two-tone horn (a major third), slightly square so it carries.</summary>
    public static AudioClip Horn(string name = "Horn", float seconds = 0.8f, float low = 349.2f, float high = 440f, float volume = 0.5f) =>
        AudioClip.Generate(name, seconds, t =>
        {
            var a = MathF.Tanh(2.5f * MathF.Sin(Tau * low * t));
            var b = MathF.Tanh(2.5f * MathF.Sin(Tau * high * t));
            return volume * 0.5f * Envelope(t, seconds, 0.015f, 0.06f) * (a + b);
        });

    /// <summary>White noise (a hiss, rain, brakes), repeatable from its seed.</summary>
    public static AudioClip WhiteNoise(string name = "Noise", float seconds = 1f, float volume = 0.3f, int seed = 1)
    {
        var noise = new Noise(seed);
        return AudioClip.Generate(name, seconds, _ => volume * noise.Next());
    }

    private const float Tau = MathF.PI * 2f;

    // Linear fade-in and fade-out, so clips start and end without a pop.
    private static float Envelope(float t, float length, float attack, float release)
    {
        var a = attack > 0 ? Math.Clamp(t / attack, 0f, 1f) : 1f;
        var r = release > 0 ? Math.Clamp((length - t) / release, 0f, 1f) : 1f;
        return a * r;
    }

    private sealed class Noise(int seed)
    {
        private uint state = (uint)seed * 2654435761u | 1u;

        // xorshift32 in −1 … 1.
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
