using System.Numerics;

namespace Longhaul.Engine.Audio;

/// <summary>What happened to a source.</summary>
public enum AudioEventKind
{
    /// <summary>The main clip started from its beginning.</summary>
    Play,

    /// <summary>The main clip was paused.</summary>
    Pause,

    /// <summary>The main clip resumed after a pause.</summary>
    UnPause,

    /// <summary>The main clip and the one-shots were stopped.</summary>
    Stop,

    /// <summary>A one-shot started.</summary>
    OneShot,

    /// <summary>A main clip that does not loop reached its end.</summary>
    Ended,
}

/// <summary>One change of a source, for hosts that play sound and for tests.</summary>
/// <param name="Source">The source.</param>
/// <param name="Kind">What happened.</param>
/// <param name="Clip">The clip concerned (the one-shot's clip for <see cref="AudioEventKind.OneShot"/>).</param>
/// <param name="VolumeScale">The one-shot's volume scale; 1 otherwise.</param>
/// <param name="GameTime">Game time of the event.</param>
public readonly record struct AudioEvent(AudioSource Source, AudioEventKind Kind, AudioClip? Clip, float VolumeScale, double GameTime);

/// <summary>
/// The audio model of a runtime: every enabled source on a live object, their state, and the events since the
/// host last took them. It moves the sources on with game time before each frame's per-frame calls.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly Runtime runtime;
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioEvent> events = new();

    internal AudioSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Most events kept for a host that never takes them (headless runs); the oldest go first.</summary>
    public int EventCapacity { get; set; } = 4096;

    /// <summary>Events dropped because nobody took them in time.</summary>
    public long DroppedEvents { get; private set; }

    /// <summary>Overall volume 0 … 1 the host applies on top of every source.</summary>
    public float MasterVolume
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : field;
    } = 1f;

    /// <summary>The enabled sources on live objects, in no particular order.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Events not yet taken, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>Moves every event not yet taken into <paramref name="into"/> (without allocating) and forgets them.</summary>
    public void TakeEvents(List<AudioEvent> into)
    {
        into.AddRange(events);
        events.Clear();
    }

    /// <summary>Forgets every event not yet taken.</summary>
    public void ClearEvents() => events.Clear();

    /// <summary>Where spatial sources are heard from; the main camera when unset.</summary>
    public Transform? Listener { get; set; }

    void IFrameSystem.BeforeUpdate()
    {
        var dt = runtime.Clock.FrameTime;
        var listener = Listener is { } l && l.Owner.IsLive ? l : runtime.Render.MainCamera?.Transform;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            source.Advance(dt);
            if (source.Spatial)
            {
                Place(source, listener);
            }
        }
    }

    private static void Place(AudioSource source, Transform? listener)
    {
        if (listener is null)
        {
            source.Attenuation = 1;
            source.Pan = 0;
            return;
        }
        (source.Attenuation, source.Pan) = Spatialise(source.Transform.Position - listener.Position, listener.Right, source.MinDistance, source.MaxDistance);
    }

    /// <summary>Widest placement to one side: a source straight beside the listener still reaches the far ear a little.</summary>
    public const float PanWidth = 0.7f;

    /// <summary>
    /// How a source at <paramref name="offset"/> from the listener is heard: the share of its volume left after distance
    /// (full within <paramref name="near"/>, falling as near / distance beyond it and fading to silence over the last
    /// fifth before <paramref name="far"/>) and its placement from −<see cref="PanWidth"/> (left) to +<see cref="PanWidth"/>
    /// (right), the sine of its bearing from the listener's facing (<paramref name="listenerRight"/> is the listener's right).
    /// </summary>
    public static (float Gain, float Pan) Spatialise(Vector3 offset, Vector3 listenerRight, float near, float far)
    {
        var distance = offset.Length();
        near = MathF.Max(0.01f, near);
        far = MathF.Max(near, far);
        var gain = near / MathF.Max(near, distance);
        var fade = Math.Clamp((far - distance) / (0.2f * far), 0f, 1f);
        // Right beside the listener's head the side is not heard.
        var pan = distance < 0.5f ? 0 : Math.Clamp(Vector3.Dot(offset / distance, listenerRight), -1f, 1f) * PanWidth;
        return (gain * fade, pan);
    }

    internal void Register(AudioSource source)
    {
        if (source.SystemIndex >= 0)
        {
            return;
        }
        source.SystemIndex = sources.Count;
        sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        var index = source.SystemIndex;
        if (index < 0)
        {
            return;
        }
        // Swap with the last, so leaving costs the same for any number of sources.
        var last = sources[^1];
        sources[index] = last;
        last.SystemIndex = index;
        sources.RemoveAt(sources.Count - 1);
        source.SystemIndex = -1;
    }

    internal void Record(AudioEvent e)
    {
        if (events.Count >= EventCapacity && EventCapacity > 0)
        {
            var drop = Math.Max(1, events.Count / 2);
            events.RemoveRange(0, drop);
            DroppedEvents += drop;
        }
        events.Add(e);
    }
}
