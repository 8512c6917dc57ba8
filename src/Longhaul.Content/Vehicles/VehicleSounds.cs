using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Content.Vehicles;

/// <summary>What a vehicle sounds like, from its kind and size.</summary>
/// <param name="Cylinders">Cylinders of the diesel: four on the light van, six on the rest.</param>
/// <param name="RecordedRpm">Engine speed the loops are made at (pitch 1).</param>
/// <param name="Resonance">Exhaust body resonance in Hz: higher on a small engine, deep on a big one.</param>
/// <param name="Knock">Level of the combustion knock (diesel clatter) in each firing.</param>
/// <param name="Decay">Seconds over which a firing's exhaust pulse dies away.</param>
/// <param name="Turbo">Level of the turbocharger's whine.</param>
/// <param name="AirBrakes">Heavy vehicles brake with air and hiss; the light van does not.</param>
/// <param name="AirHorn">Air horn (a low chord) or an electric horn (two buzzy tones).</param>
/// <param name="PneumaticDoors">Bus doors open with a hiss; truck doors with a latch.</param>
public sealed record VehicleVoice(int Cylinders, float RecordedRpm, float Resonance, float Knock, float Decay, float Turbo,
    bool AirBrakes, bool AirHorn, bool PneumaticDoors)
{
    /// <summary>The voice of a catalogue entry.</summary>
    public static VehicleVoice Of(VehicleEntry entry, float idleRpm)
    {
        var mass = entry.Handling.Mass;
        var size = Math.Clamp((mass - 5500f) / (50000f - 5500f), 0f, 1f);
        var bus = entry.Kind is VehicleKind.CityBus or VehicleKind.DoubleDecker or VehicleKind.Coach;
        var light = mass < 7000;
        return new VehicleVoice(
            Cylinders: light ? 4 : 6,
            RecordedRpm: MathF.Round(idleRpm * 1.5f),
            Resonance: 240f - 150f * MathF.Sqrt(size),
            Knock: entry.Kind == VehicleKind.Coach ? 0.3f : bus ? 0.45f : 0.6f,
            Decay: 0.006f + 0.01f * size,
            Turbo: light ? 0f : 0.02f + 0.05f * size,
            AirBrakes: !light,
            AirHorn: !light,
            PneumaticDoors: bus);
    }
}

/// <summary>
/// The vehicles' sounds, synthesised: a diesel engine loop (outside and in the cab), horns, the air brake's
/// application and release, the signal relay and the doors. Generated once per voice and shared as assets.
/// </summary>
public static class VehicleSounds
{
    private const int Rate = AudioTones.SampleRate;
    private const float Tau = MathF.PI * 2;

    /// <summary>A seamless diesel loop: exhaust pulses per firing with knock, imbalance, rumble and turbo; <paramref name="cab"/> hears it muffled through the bulkhead.</summary>
    public static AudioClip Engine(string name, VehicleVoice v, bool cab)
    {
        const int cycles = 24;
        var cycle = 120f / v.RecordedRpm; // a four-stroke cycle is two turns of the crank
        var length = (int)MathF.Round(cycles * cycle * Rate);
        var samples = new float[length];
        var noise = new Noise(v.Cylinders * 7919 + (int)v.Resonance);
        var pulse = (int)(v.Decay * 5 * Rate);
        var knockHz = 1500f + 6f * v.Resonance;
        // Each cylinder fires a little differently, and each cycle a little differently again: that unevenness is what a diesel sounds like.
        var imbalance = new float[v.Cylinders];
        for (var c = 0; c < v.Cylinders; c++)
        {
            imbalance[c] = 0.85f + 0.3f * noise.Unit();
        }
        for (var k = 0; k < cycles; k++)
        {
            var jitter = 0.9f + 0.2f * noise.Unit();
            for (var c = 0; c < v.Cylinders; c++)
            {
                var start = (int)((k + c / (float)v.Cylinders) * cycle * Rate);
                var amp = imbalance[c] * jitter;
                for (var i = 0; i < pulse; i++)
                {
                    var t = i / (float)Rate;
                    var body = MathF.Exp(-t / v.Decay) * MathF.Sin(Tau * v.Resonance * t);
                    // The knock rings the block: a short bright rattle a little after the pulse starts.
                    var knock = MathF.Exp(-t / 0.0025f) * (0.55f * noise.Next() + 0.45f * MathF.Sin(Tau * knockHz * t)) * v.Knock * (cab ? 0.3f : 1f);
                    samples[(start + i) % length] += amp * (body + knock);
                }
            }
        }
        // The firing beat itself and the turbo's whine, on whole multiples of the loop so it has no seam.
        var loopHz = 1f / (cycles * cycle);
        var firingHz = v.RecordedRpm / 60f * v.Cylinders / 2;
        var turboHz = MathF.Round(2400f / loopHz) * loopHz;
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)Rate;
            samples[i] += (cab ? 0.3f : 0.15f) * MathF.Sin(Tau * firingHz * t) + v.Turbo * (cab ? 0.4f : 1f) * MathF.Sin(Tau * turboHz * t);
        }
        if (cab)
        {
            LowPass(samples, 700f, passes: 2);
        }
        Normalise(samples, cab ? 0.55f : 0.6f);
        return AudioClip.FromSamples(name, samples);
    }

    /// <summary>The horn: an air chord on heavy vehicles, two buzzy electric tones on the van. It loops without a seam while held.</summary>
    public static AudioClip Horn(string name, VehicleVoice v)
    {
        // Every tone is a whole multiple of 2 Hz, so half a second holds whole periods of each.
        float[] tones = v.AirHorn ? [220f, 278f, 330f] : [410f, 514f];
        return AudioClip.Generate(name, 0.5f, t =>
        {
            var s = 0f;
            foreach (var f in tones)
            {
                s += v.AirHorn ? Saw(f, t) * 0.6f + MathF.Sin(Tau * f * t) * 0.4f : MathF.Tanh(3f * MathF.Sin(Tau * f * t));
            }
            return 0.6f * s / tones.Length;
        });
    }

    /// <summary>The special horn: three rising air-horn notes, the last held.</summary>
    public static AudioClip SpecialHorn(string name)
    {
        (float Start, float Length, float Hz)[] notes = [(0f, 0.22f, 262f), (0.28f, 0.22f, 330f), (0.56f, 0.8f, 392f)];
        return AudioClip.Generate(name, 1.4f, t =>
        {
            var s = 0f;
            foreach (var (start, len, hz) in notes)
            {
                var u = t - start;
                if (u < 0 || u > len)
                {
                    continue;
                }
                var env = Math.Clamp(u / 0.02f, 0, 1) * Math.Clamp((len - u) / 0.05f, 0, 1);
                var vibrato = 1 + 0.004f * MathF.Sin(Tau * 5.5f * u);
                s += env * (0.55f * Saw(hz * vibrato, u) + 0.45f * Saw(hz * 1.26f * vibrato, u));
            }
            return 0.5f * s;
        });
    }

    /// <summary>The air brake being applied: a short rush of air that settles to a faint hiss.</summary>
    public static AudioClip BrakeApply(string name)
    {
        var samples = NoiseBurst(0.7f, 31, attack: 0.01f, decay: 0.12f, floor: 0.08f);
        HighPass(samples, 1800f);
        Normalise(samples, 0.35f);
        return AudioClip.FromSamples(name, samples);
    }

    /// <summary>The air brake released: the sharp, loud hiss of a heavy vehicle letting its brakes off.</summary>
    public static AudioClip BrakeRelease(string name)
    {
        var samples = NoiseBurst(0.9f, 37, attack: 0.004f, decay: 0.28f, floor: 0f);
        HighPass(samples, 2500f);
        Normalise(samples, 0.6f);
        return AudioClip.FromSamples(name, samples);
    }

    /// <summary>The signal relay's tick: a bright click as the lamps go on, a duller tock as they go off.</summary>
    public static AudioClip Relay(string name, bool on)
    {
        var hz = on ? 2600f : 1500f;
        var noise = new Noise(on ? 3 : 5);
        return AudioClip.Generate(name, 0.03f, t => MathF.Exp(-t / (on ? 0.0025f : 0.004f)) * (0.6f * MathF.Sin(Tau * hz * t) + 0.4f * noise.Next()));
    }

    /// <summary>A door: a hiss and a soft thump for the pneumatic bus doors, a latch clunk for a truck door.</summary>
    public static AudioClip Door(string name, VehicleVoice v)
    {
        var samples = new float[(int)(0.6f * Rate)];
        var noise = new Noise(41);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var thumpAt = v.PneumaticDoors ? 0.35f : 0.0f;
            var u = t - thumpAt;
            var thump = u < 0 ? 0 : MathF.Exp(-u / 0.04f) * MathF.Sin(Tau * 75f * u) + MathF.Exp(-u / 0.004f) * 0.5f * noise.Next();
            var hiss = v.PneumaticDoors && t < 0.35f ? MathF.Sin(MathF.PI * t / 0.35f) * 0.35f * noise.Next() : 0;
            samples[i] = thump + hiss;
        }
        Normalise(samples, 0.6f);
        return AudioClip.FromSamples(name, samples);
    }

    private static float Saw(float hz, float t)
    {
        var p = hz * t;
        return 2 * (p - MathF.Floor(p + 0.5f));
    }

    private static float[] NoiseBurst(float seconds, int seed, float attack, float decay, float floor)
    {
        var noise = new Noise(seed);
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var env = Math.Clamp(t / attack, 0, 1) * (floor + (1 - floor) * MathF.Exp(-t / decay)) * Math.Clamp((seconds - t) / 0.05f, 0, 1);
            samples[i] = env * noise.Next();
        }
        return samples;
    }

    // One-pole filters, run round the clip twice so a loop starts in the state it ends in.
    private static void LowPass(float[] s, float hz, int passes)
    {
        var a = 1 - MathF.Exp(-Tau * hz / Rate);
        for (var p = 0; p < passes; p++)
        {
            var y = 0f;
            for (var round = 0; round < 2; round++)
            {
                for (var i = 0; i < s.Length; i++)
                {
                    y += a * (s[i] - y);
                    if (round == 1)
                    {
                        s[i] = y;
                    }
                }
            }
        }
    }

    private static void HighPass(float[] s, float hz)
    {
        var low = (float[])s.Clone();
        LowPass(low, hz, passes: 1);
        for (var i = 0; i < s.Length; i++)
        {
            s[i] -= low[i];
        }
    }

    private static void Normalise(float[] s, float peak)
    {
        var max = 1e-6f;
        foreach (var x in s)
        {
            max = MathF.Max(max, MathF.Abs(x));
        }
        var k = peak / max;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= k;
        }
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

        public float Unit() => 0.5f + 0.5f * Next();
    }
}

/// <summary>Fits a player vehicle with its sound sources and clips.</summary>
internal static class VehicleSoundSetup
{
    /// <summary>Asset names of the two engine loops of a vehicle, for the cab-view swap.</summary>
    public static string EngineClipName(VehicleEntry entry, bool cab) => $"{entry.TemplateName}/Sound/Engine{(cab ? "Cab" : "Outside")}";

    public static void Fit(SceneObject root, VehicleEntry entry, VehicleAudio audio, float idleRpm, float length)
    {
        var assets = root.Runtime.Assets;
        var voice = VehicleVoice.Of(entry, idleRpm);
        var key = entry.TemplateName + "/Sound/";
        AudioClip Clip(string name, Func<string, AudioClip> make) => assets.GetOrAdd(key + name, () => make(key + name));

        var outside = assets.GetOrAdd(EngineClipName(entry, cab: false), () => VehicleSounds.Engine(EngineClipName(entry, false), voice, cab: false));
        var inCab = assets.GetOrAdd(EngineClipName(entry, cab: true), () => VehicleSounds.Engine(EngineClipName(entry, true), voice, cab: true));
        // The engine sits at the front of a truck and at the back of a bus.
        var bus = entry.Kind is VehicleKind.CityBus or VehicleKind.DoubleDecker or VehicleKind.Coach;
        var engineZ = (bus ? -0.4f : 0.4f) * length;
        audio.EngineSource = Source(root, "EngineSound", new Vector3(0, 1, engineZ), outside, loop: true, play: true, volume: 0.5f);
        audio.EngineSource.Owner.AddComponent(new Longhaul.Game.Vehicle.EngineSound
        {
            audioClipExt = outside,
            audioClipInt = inCab,
        });
        audio.HornSource = Source(root, "HornSound", new Vector3(0, 1, 0.45f * length), Clip("Horn", n => VehicleSounds.Horn(n, voice)), loop: false, play: false, volume: 0.8f);
        audio.BrakeSource = voice.AirBrakes
            ? Source(root, "BrakeSound", new Vector3(0, 0.6f, 0), Clip("BrakeApply", VehicleSounds.BrakeApply), loop: false, play: false, volume: 0.8f)
            : null;
        audio.CabSource = Source(root, "CabSound", new Vector3(0, 1.5f, 0.3f * length), null, loop: false, play: false, volume: 1f);
        audio.RecordedRpm = voice.RecordedRpm;
        audio.SpecialHornClip = Clip("SpecialHorn", VehicleSounds.SpecialHorn);
        audio.BrakeClip = voice.AirBrakes ? Clip("BrakeRelease", VehicleSounds.BrakeRelease) : null;
        audio.RelayOnClip = Clip("RelayOn", n => VehicleSounds.Relay(n, on: true));
        audio.RelayOffClip = Clip("RelayOff", n => VehicleSounds.Relay(n, on: false));
        audio.DoorClip = Clip("Door", n => VehicleSounds.Door(n, voice));
    }

    private static AudioSource Source(SceneObject root, string name, Vector3 at, AudioClip? clip, bool loop, bool play, float volume)
    {
        var obj = root.Scene.Create(name, root);
        obj.Transform.LocalPosition = at;
        return obj.AddComponent(new AudioSource { Clip = clip, Loop = loop, PlayOnStart = play, Volume = volume, Spatial = true, MinDistance = 8, MaxDistance = 160 });
    }
}
