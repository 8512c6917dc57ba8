namespace Longhaul.Engine.Audio;

/// <summary>A one-shot sound playing on a source, overlapping whatever else the source plays.</summary>
public sealed class OneShot
{
    internal OneShot(AudioClip clip, float volumeScale, double startTime)
    {
        Clip = clip;
        VolumeScale = volumeScale;
        StartTime = startTime;
    }

    /// <summary>The clip being played.</summary>
    public AudioClip Clip { get; }

    /// <summary>Volume relative to the source's own volume.</summary>
    public float VolumeScale { get; }

    /// <summary>Game time at which it started.</summary>
    public double StartTime { get; }

    /// <summary>Seconds of the clip already played.</summary>
    public float Elapsed { get; internal set; }
}

/// <summary>
/// Plays clips on a scene object: one main clip with play, pause and stop, plus overlapping one-shots.
/// Without a window nothing is heard, but the state (playing, paused, position) runs with game time, so
/// game logic and tests see what a listener would hear.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> oneShots = new();
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float time;

    internal int SystemIndex = -1;

    /// <summary>The main clip; changing it while playing restarts playback with the new clip.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value)
            {
                return;
            }
            clip = value;
            time = 0;
            if (IsPlaying || IsPaused)
            {
                if (value is null)
                {
                    Stop();
                }
                else if (IsPlaying)
                {
                    Raise(AudioEventKind.Play, value, 1f);
                }
            }
        }
    }

    /// <summary>Volume 0 … 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Playback speed and pitch factor 0 … 3 (1 is the clip as recorded).</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : pitch;
    }

    /// <summary>Start again from the beginning when the main clip ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Play the main clip whenever the source becomes enabled on a live object.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Silences the source without changing its state.</summary>
    public bool Mute { get; set; }

    /// <summary>True while the main clip plays (not paused, not stopped).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while the main clip is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Position in the main clip, in seconds.</summary>
    public float Time
    {
        get => time;
        set
        {
            var length = clip?.Length ?? 0f;
            time = !float.IsFinite(value) || value < 0 ? 0 : length > 0 ? MathF.Min(value, length) : value;
        }
    }

    /// <summary>Heard from where it stands: quieter with distance from the listener and panned to its side.</summary>
    public bool Spatial { get; set; }

    /// <summary>Distance within which a spatial source plays at full volume, world units.</summary>
    public float MinDistance { get; set; } = 6f;

    /// <summary>Distance beyond which a spatial source is not heard, world units.</summary>
    public float MaxDistance { get; set; } = 150f;

    /// <summary>Share of the volume left after distance (1 for a source that is not spatial).</summary>
    public float Attenuation { get; internal set; } = 1f;

    /// <summary>Left (−1) to right (1) placement as the listener hears it (0 for a source that is not spatial).</summary>
    public float Pan { get; internal set; }

    /// <summary>The volume a host plays at: 0 when muted, less with distance when spatial.</summary>
    public float EffectiveVolume => Mute ? 0f : volume * Attenuation;

    /// <summary>The one-shots still sounding, oldest first.</summary>
    public IReadOnlyList<OneShot> ActiveOneShots => oneShots;

    /// <summary>Plays the main clip from its beginning.</summary>
    public void Play()
    {
        if (!CanPlay("Play"))
        {
            return;
        }
        if (clip is null)
        {
            return;
        }
        time = 0;
        IsPlaying = true;
        IsPaused = false;
        Raise(AudioEventKind.Play, clip, 1f);
    }

    /// <summary>Pauses the main clip and the one-shots; <see cref="UnPause"/> carries on from here.</summary>
    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        IsPaused = true;
        Raise(AudioEventKind.Pause, clip, 1f);
    }

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        IsPlaying = true;
        Raise(AudioEventKind.UnPause, clip, 1f);
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        var wasSounding = IsPlaying || IsPaused || oneShots.Count > 0;
        IsPlaying = false;
        IsPaused = false;
        time = 0;
        oneShots.Clear();
        if (wasSounding)
        {
            Raise(AudioEventKind.Stop, clip, 1f);
        }
    }

    /// <summary>Plays a clip once over whatever is playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || !CanPlay("PlayOneShot"))
        {
            return;
        }
        var scale = float.IsFinite(volumeScale) ? MathF.Max(0, volumeScale) : 1f;
        var shot = new OneShot(oneShotClip, scale, Runtime.Clock.GameTime);
        oneShots.Add(shot);
        Raise(AudioEventKind.OneShot, oneShotClip, scale);
    }

    /// <summary>Starts the clip when <see cref="PlayOnStart"/> is set.</summary>
    protected internal override void OnEnable()
    {
        Runtime.Audio.Register(this);
        if (PlayOnStart)
        {
            Play();
        }
    }

    /// <summary>A disabled source falls silent.</summary>
    protected internal override void OnDisable()
    {
        Stop();
        Runtime.Audio.Unregister(this);
    }

    /// <summary>Leaves the audio model.</summary>
    protected internal override void OnDestroy() => Runtime.Audio.Unregister(this);

    /// <summary>Moves the main clip and the one-shots on by <paramref name="dt"/> seconds of game time.</summary>
    internal void Advance(float dt)
    {
        if (dt <= 0)
        {
            return;
        }
        var step = dt * pitch;
        if (IsPlaying && clip is not null)
        {
            var length = clip.Length;
            time += step;
            if (length > 0 && time >= length)
            {
                if (Loop)
                {
                    time %= length;
                }
                else
                {
                    time = 0;
                    IsPlaying = false;
                    Raise(AudioEventKind.Ended, clip, 1f);
                }
            }
        }
        // One-shots wait while the source is paused, like the main clip.
        if (IsPaused)
        {
            return;
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i];
            shot.Elapsed += step;
            if (shot.Elapsed >= shot.Clip.Length)
            {
                oneShots.RemoveAt(i);
            }
        }
    }

    private bool CanPlay(string what)
    {
        if (Owner is null || !IsActiveAndEnabled)
        {
            Owner?.Runtime.Log.Warning($"{what} ignored: the audio source on '{Owner?.Name}' is not active.");
            return false;
        }
        // A sibling component may play this source from its own on-enable before this one's has run.
        Runtime.Audio.Register(this);
        return true;
    }

    private void Raise(AudioEventKind kind, AudioClip? eventClip, float volumeScale)
    {
        if (Owner is not null && State.Alive)
        {
            Runtime.Audio.Record(new AudioEvent(this, kind, eventClip, volumeScale, Runtime.Clock.GameTime));
        }
    }
}
