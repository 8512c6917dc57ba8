using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Raylib_cs;

namespace Longhaul.Desktop.Audio;

/// <summary>
/// Plays the engine's audio model through raylib. Clips held in memory (generated tones, decoded samples) become
/// raylib sounds; each playing source and each one-shot gets its own alias of the clip's sound, so one-shots
/// overlap and every voice keeps its own volume and pitch. Streamed clips (mp3 files) play as raylib music streams,
/// one per source. Without a sound device the game runs silently and says so once.
/// The window host calls <see cref="Init"/> after opening the window, <see cref="Update"/> once per frame after
/// <see cref="Runtime.RunFrame"/>, and <see cref="Shutdown"/> before closing the window.
/// </summary>
public static class AudioPlayer
{
    private static readonly Dictionary<AudioClip, Sound> Sounds = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<AudioClip> Failed = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<AudioSource, Voice> Voices = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Shot> Shots = new();
    private static readonly List<AudioEvent> Events = new();
    private static readonly List<AudioSource> Gone = new();
    private static bool initialised;
    private static bool ready;
    private static bool warned;

    /// <summary>True when a sound device is open and sound is heard.</summary>
    public static bool IsReady => ready;

    /// <summary>Number of one-shots sounding now.</summary>
    public static int PlayingOneShots => Shots.Count;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool Paused;
        public bool Started;
    }

    private readonly record struct Shot(AudioSource Source, Sound Alias);

    /// <summary>Opens the sound device (after the window); without one, the game stays silent.</summary>
    public static void Init()
    {
        if (initialised)
        {
            return;
        }
        initialised = true;
        // A machine without a sound device is normal (servers, CI): the game's own single warning in Update says
        // so, so raylib's and ALSA's lines about the same failure are kept quiet here.
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
    }

    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }
        if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
        {
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsaError);
        }
    }

    // ALSA's handler is printf-like; the extra arguments are simply not read.
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    /// <summary>
    /// Carries the audio model's events of this frame (play, pause, resume, stop, one-shots, ends) out on the
    /// device, follows each source's volume, pitch and loop flag, and feeds the music streams.
    /// </summary>
    public static void Update(Runtime runtime)
    {
        var audio = runtime.Audio;
        if (!ready)
        {
            if (!warned)
            {
                warned = true;
                runtime.Log.Warning("No sound device: the game runs silently.");
            }
            audio.ClearEvents();
            return;
        }
        Raylib.SetMasterVolume(audio.MasterVolume);
        Events.Clear();
        audio.TakeEvents(Events);
        foreach (var e in Events)
        {
            try
            {
                Apply(runtime, e);
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"Playing {e.Kind} on '{e.Source.Owner?.Name}' failed: {ex.Message}");
            }
        }
        Events.Clear();

        Gone.Clear();
        foreach (var (source, voice) in Voices)
        {
            if (!source.IsAlive || !source.IsActiveAndEnabled)
            {
                Gone.Add(source);
                continue;
            }
            Follow(source, voice);
        }
        foreach (var source in Gone)
        {
            Release(Voices[source]);
            Voices.Remove(source);
        }

        for (var i = Shots.Count - 1; i >= 0; i--)
        {
            var shot = Shots[i];
            if (!Raylib.IsSoundPlaying(shot.Alias) || !shot.Source.IsAlive)
            {
                Raylib.StopSound(shot.Alias);
                Raylib.UnloadSoundAlias(shot.Alias);
                Shots.RemoveAt(i);
            }
        }
    }

    /// <summary>Stops everything, frees the sounds and streams, and closes the device.</summary>
    public static void Shutdown()
    {
        foreach (var voice in Voices.Values)
        {
            Release(voice);
        }
        Voices.Clear();
        foreach (var shot in Shots)
        {
            Raylib.StopSound(shot.Alias);
            Raylib.UnloadSoundAlias(shot.Alias);
        }
        Shots.Clear();
        foreach (var sound in Sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }
        Sounds.Clear();
        Failed.Clear();
        if (ready)
        {
            Raylib.CloseAudioDevice();
        }
        ready = false;
        initialised = false;
        warned = false;
    }

    private static void Apply(Runtime runtime, AudioEvent e)
    {
        var source = e.Source;
        switch (e.Kind)
        {
            case AudioEventKind.Play:
                if (e.Clip is not null)
                {
                    StartVoice(runtime, source, e.Clip);
                }
                break;
            case AudioEventKind.Pause:
                if (Voices.TryGetValue(source, out var paused))
                {
                    paused.Paused = true;
                    if (paused.IsMusic)
                    {
                        Raylib.PauseMusicStream(paused.Music);
                    }
                    else
                    {
                        Raylib.PauseSound(paused.Sound);
                    }
                }
                break;
            case AudioEventKind.UnPause:
                if (Voices.TryGetValue(source, out var resumed))
                {
                    resumed.Paused = false;
                    if (resumed.IsMusic)
                    {
                        Raylib.ResumeMusicStream(resumed.Music);
                    }
                    else
                    {
                        Raylib.ResumeSound(resumed.Sound);
                    }
                }
                break;
            case AudioEventKind.Stop:
                StopVoice(source);
                StopShots(source);
                break;
            case AudioEventKind.Ended:
                StopVoice(source);
                break;
            case AudioEventKind.OneShot:
                if (e.Clip is not null && SoundOf(runtime, e.Clip) is { } sound)
                {
                    var alias = Raylib.LoadSoundAlias(sound);
                    Raylib.SetSoundVolume(alias, Math.Clamp(source.EffectiveVolume * e.VolumeScale, 0f, 1f));
                    Raylib.SetSoundPitch(alias, Pitch(source));
                    Raylib.SetSoundPan(alias, Pan(source));
                    Raylib.PlaySound(alias);
                    Shots.Add(new Shot(source, alias));
                }
                break;
        }
    }

    private static void StartVoice(Runtime runtime, AudioSource source, AudioClip clip)
    {
        if (Voices.TryGetValue(source, out var old))
        {
            if (old.Clip == clip)
            {
                // Same clip again: play from the start.
                old.Paused = false;
                if (old.IsMusic)
                {
                    Raylib.StopMusicStream(old.Music);
                    Raylib.PlayMusicStream(old.Music);
                }
                else
                {
                    Raylib.StopSound(old.Sound);
                    Raylib.PlaySound(old.Sound);
                }
                old.Started = true;
                Follow(source, old);
                return;
            }
            Release(old);
            Voices.Remove(source);
        }
        var voice = new Voice { Clip = clip };
        if (clip.IsStreamed)
        {
            if (!File.Exists(clip.FilePath))
            {
                WarnOnce(runtime, clip, $"Sound file '{clip.FilePath}' cannot be played (the file does not exist); it stays silent.");
                return;
            }
            var music = Raylib.LoadMusicStream(clip.FilePath!);
            if (!Raylib.IsMusicValid(music))
            {
                WarnOnce(runtime, clip, $"Sound file '{clip.FilePath}' cannot be played (it cannot be decoded as sound); it stays silent.");
                return;
            }
            voice.Music = music;
            voice.IsMusic = true;
            Raylib.PlayMusicStream(music);
        }
        else
        {
            if (SoundOf(runtime, clip) is not { } sound)
            {
                return;
            }
            voice.Sound = Raylib.LoadSoundAlias(sound);
            Raylib.PlaySound(voice.Sound);
        }
        voice.Started = true;
        Voices[source] = voice;
        Follow(source, voice);
    }

    private static void Follow(AudioSource source, Voice voice)
    {
        var volume = Math.Clamp(source.EffectiveVolume, 0f, 1f);
        var pitch = Pitch(source);
        if (voice.IsMusic)
        {
            var music = voice.Music;
            music.Looping = source.Loop;
            voice.Music = music;
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.SetMusicPitch(voice.Music, pitch);
            Raylib.UpdateMusicStream(voice.Music);
            return;
        }
        Raylib.SetSoundVolume(voice.Sound, volume);
        Raylib.SetSoundPitch(voice.Sound, pitch);
        Raylib.SetSoundPan(voice.Sound, Pan(source));
        // A looping sound is started again when it runs out; the model keeps the position itself.
        if (source.Loop && source.IsPlaying && !voice.Paused && voice.Started && !Raylib.IsSoundPlaying(voice.Sound))
        {
            Raylib.PlaySound(voice.Sound);
        }
    }

    private static float Pitch(AudioSource source) => Math.Clamp(source.Pitch, 0.05f, 3f);

    private static float Pan(AudioSource source) => DevicePan(source.Pan);

    /// <summary>
    /// The device's pan for the model's −1 (left) … 1 (right): the device takes 0 … 1 with 0.5 in the middle, and its 1
    /// is the left channel (measured: a tone played at 1 came out on the left channel only, at 0 on the right only).
    /// </summary>
    internal static float DevicePan(float pan) => Math.Clamp(0.5f - 0.5f * pan, 0f, 1f);

    private static void StopVoice(AudioSource source)
    {
        if (Voices.Remove(source, out var voice))
        {
            Release(voice);
        }
    }

    private static void StopShots(AudioSource source)
    {
        for (var i = Shots.Count - 1; i >= 0; i--)
        {
            if (Shots[i].Source == source)
            {
                Raylib.StopSound(Shots[i].Alias);
                Raylib.UnloadSoundAlias(Shots[i].Alias);
                Shots.RemoveAt(i);
            }
        }
    }

    private static void Release(Voice voice)
    {
        if (voice.IsMusic)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
    }

    // The base sound of a clip, made once: from its samples, or decoded from its file for a streamed clip played as a one-shot.
    private static unsafe Sound? SoundOf(Runtime runtime, AudioClip clip)
    {
        if (Sounds.TryGetValue(clip, out var cached))
        {
            return cached;
        }
        if (Failed.Contains(clip))
        {
            return null;
        }
        Sound sound;
        if (clip.Samples is { Length: > 0 } samples)
        {
            fixed (float* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
        }
        else if (clip.FilePath is { } path)
        {
            if (SoundFiles.Decode(path, out var problem) is not { } wave)
            {
                WarnOnce(runtime, clip, $"Sound file '{path}' cannot be played ({problem}); it stays silent.");
                return null;
            }
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        else
        {
            WarnOnce(runtime, clip, $"Sound '{clip.Name}' has no samples; it stays silent.");
            return null;
        }
        if (!Raylib.IsSoundValid(sound))
        {
            WarnOnce(runtime, clip, $"Sound '{clip.FilePath ?? clip.Name}' cannot be decoded; it stays silent.");
            return null;
        }
        Sounds[clip] = sound;
        return sound;
    }

    private static void WarnOnce(Runtime runtime, AudioClip clip, string message)
    {
        if (Failed.Add(clip))
        {
            runtime.Log.Warning(message);
        }
    }
}
