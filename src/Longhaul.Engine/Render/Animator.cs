using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Longhaul.Engine.Render;

/// <summary>A named state of an animator: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>The clip the state plays.</summary>
    public AnimationClip Clip { get; }

    /// <summary>Playback speed of this state (multiplied by the animator's speed).</summary>
    public float Speed { get; set; }
}

/// <summary>
/// Plays named states of keyframed transform tracks on its object and its children. <see cref="Play"/> switches at once;
/// <see cref="CrossFade"/> blends from the current pose to a state over a time, the old states' weights falling as
/// the new one's rises. Events in a clip call, by name, a handler added with <see cref="On"/> or else a method of that
/// name on one of the object's components (no parameter, the event's argument, or the <see cref="AnimationEvent"/>).
/// The engine advances animators each frame after the components' after-frame calls.
/// </summary>
public sealed class Animator : Component
{

    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<Playing> playing = new();
    private readonly Dictionary<string, Action<AnimationEvent>> handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Binding> bindings = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedEvents = new(StringComparer.Ordinal);
    private float fadeDuration;
    private float fadeElapsed;
    private bool started;

    /// <summary>The state played when the animator starts; the first added state when not set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Playback speed multiplier of every state (0 freezes the pose).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The states by name.</summary>
    public IReadOnlyDictionary<string, AnimatorState> States => states;

    /// <summary>The state being played or faded to, or null before anything plays.</summary>
    public string? CurrentState => playing.Count > 0 ? playing[^1].State.Name : null;

    /// <summary>True while a cross-fade is under way.</summary>
    public bool IsInTransition => playing.Count > 1;

    /// <summary>Raised for every event, before its handler or method is called.</summary>
    public event Action<AnimationEvent>? EventRaised;

    /// <summary>Adds (or replaces) a named state playing a clip.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        var s = new AnimatorState(name, clip, speed);
        states[name] = s;
        DefaultState ??= name;
        return s;
    }

    /// <summary>True when a state of the name exists.</summary>
    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Adds a handler for events of a name (it takes precedence over a method of that name).</summary>
    public void On(string eventName, Action<AnimationEvent> handler) => handlers[eventName] = handler;

    /// <summary>Plays a state at once from a point of its length (0 … 1); unknown names are logged and ignored.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(state, out var s))
        {
            Runtime.Log.Warning($"Animator on '{Name}' has no state '{state}'.");
            return;
        }
        started = true;
        playing.Clear();
        playing.Add(new Playing(s) { Time = normalizedTime * s.Clip.Length, Weight = 1, StartWeight = 1, Fresh = true });
        fadeDuration = 0;
        fadeElapsed = 0;
        ApplyPose();
    }

    /// <summary>Blends to a state over <paramref name="seconds"/>, starting it from its beginning; a fade to the state already current does nothing.</summary>
    public void CrossFade(string state, float seconds, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(state, out var s))
        {
            Runtime.Log.Warning($"Animator on '{Name}' has no state '{state}'.");
            return;
        }
        if (seconds <= 0 || playing.Count == 0)
        {
            Play(state, normalizedTime);
            return;
        }
        if (CurrentState == state)
        {
            return;
        }
        started = true;
        // The states playing now keep their current weights as the start of their fade-out.
        playing.RemoveAll(p => p.State == s);
        foreach (var p in playing)
        {
            p.StartWeight = p.Weight;
        }
        playing.Add(new Playing(s) { Time = normalizedTime * s.Clip.Length, Weight = 0, StartWeight = 0, Fresh = true });
        fadeDuration = seconds;
        fadeElapsed = 0;
    }

    /// <summary>The blend weight of a state (0 when it is not playing).</summary>
    public float GetWeight(string state)
    {
        foreach (var p in playing)
        {
            if (p.State.Name == state)
            {
                return p.Weight;
            }
        }
        return 0;
    }

    /// <summary>Seconds played into a state's clip (0 when it is not playing).</summary>
    public float GetTime(string state)
    {
        foreach (var p in playing)
        {
            if (p.State.Name == state)
            {
                return p.Time;
            }
        }
        return 0;
    }

    /// <summary>Fraction of the current state's clip played; counts past 1 for a looping clip.</summary>
    public float NormalizedTime
    {
        get
        {
            if (playing.Count == 0)
            {
                return 0;
            }
            var p = playing[^1];
            var len = p.State.Clip.Length;
            return len > 0 ? p.Time / len : 1;
        }
    }

    /// <summary>Advances playback, fires events passed over, and applies the blended pose (the engine calls it each frame).</summary>
    public void Advance(float dt)
    {
        if (!started && DefaultState is { } d && states.ContainsKey(d))
        {
            Play(d);
        }
        if (playing.Count == 0)
        {
            return;
        }
        var step = dt * Speed;
        // By index over the states playing now: an event handler may start another state (which then waits a frame).
        var count = playing.Count;
        for (var i = 0; i < count && i < playing.Count; i++)
        {
            var p = playing[i];
            var from = p.Time;
            var to = p.Time + step * p.State.Speed;
            var clip = p.State.Clip;
            if (!clip.Loop && clip.Length > 0)
            {
                to = MathF.Min(to, clip.Length);
            }
            var fresh = p.Fresh;
            p.Fresh = false;
            p.Time = to;
            FireEvents(p, from, to, fresh);
        }
        if (playing.Count > 1)
        {
            fadeElapsed += MathF.Abs(dt);
            var k = fadeDuration > 0 ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
            var target = playing[^1];
            target.Weight = k;
            for (var i = 0; i < playing.Count - 1; i++)
            {
                playing[i].Weight = playing[i].StartWeight * (1 - k);
            }
            if (k >= 1)
            {
                playing.RemoveRange(0, playing.Count - 1);
                target.Weight = 1;
            }
        }
        ApplyPose();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Render.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Runtime.Render.Remove(this);

    private void FireEvents(Playing p, float from, float to, bool fresh)
    {
        var clip = p.State.Clip;
        var events = clip.Events;
        if (events.Count == 0 || to < from)
        {
            return;
        }
        var len = clip.Length;
        if (!clip.Loop || len <= 0)
        {
            foreach (var e in events)
            {
                if ((e.Time > from || (fresh && e.Time >= from)) && e.Time <= to)
                {
                    Raise(e);
                }
            }
            return;
        }
        // A looping clip: walk the cycles the step covers.
        var cycle = MathF.Floor(from / len);
        var guard = 0;
        while (cycle * len <= to && guard++ < 1000)
        {
            var start = cycle * len;
            foreach (var e in events)
            {
                var at = start + e.Time;
                if ((at > from || (fresh && at >= from)) && at <= to && e.Time < len)
                {
                    Raise(e);
                }
            }
            cycle++;
        }
    }

    private void Raise(AnimationEvent e)
    {
        EventRaised?.Invoke(e);
        if (handlers.TryGetValue(e.Name, out var h))
        {
            Call(() => h(e), e);
            return;
        }
        foreach (var c in Owner.Components)
        {
            if (!c.IsAlive)
            {
                continue;
            }
            var method = Messages.Find(c.GetType(), e.Name);
            if (method is null)
            {
                continue;
            }
            var ps = method.GetParameters();
            object?[]? args = ps.Length == 0 ? null
                : ps[0].ParameterType == typeof(AnimationEvent) ? [e]
                : [e.Argument];
            Call(() => method.Invoke(c, args), e);
            return;
        }
        if (warnedEvents.Add(e.Name))
        {
            Runtime.Log.Warning($"Animator on '{Name}': nothing handles event '{e.Name}'.");
        }
    }

    private void Call(Action call, AnimationEvent e)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
            Runtime.Log.Error($"Animator on '{Name}': event '{e.Name}' failed: {inner}");
        }
    }

    private void ApplyPose()
    {
        // Every path any playing state animates: blend each state's value (or the rest pose where it has no keys).
        foreach (var p in playing)
        {
            foreach (var track in p.State.Clip.Tracks)
            {
                var b = Bind(track.Path);
                if (b is not null)
                {
                    b.Touched = true;
                }
            }
        }
        foreach (var b in bindings.Values)
        {
            if (!b.Touched || b.Target is null || !b.Target.Owner.IsAlive)
            {
                continue;
            }
            b.Touched = false;
            Vector3 pos = default, scale = default;
            Quaternion rot = default;
            bool anyPos = false, anyRot = false, anyScale = false;
            var first = true;
            Quaternion reference = b.RestRotation;
            foreach (var p in playing)
            {
                var w = p.Weight;
                if (w <= 0 && playing.Count > 1)
                {
                    continue;
                }
                var track = p.State.Clip.FindTrack(b.Path);
                var t = p.State.Clip.Loop && p.State.Clip.Length > 0 ? p.Time % p.State.Clip.Length : p.Time;
                Vector3 pv = b.RestPosition, sv = b.RestScale;
                Quaternion rv = b.RestRotation;
                if (track is not null)
                {
                    if (track.Positions.Count > 0) { pv = track.PositionAt(t); anyPos = true; }
                    if (track.Rotations.Count > 0) { rv = track.RotationAt(t); anyRot = true; }
                    if (track.Scales.Count > 0) { sv = track.ScaleAt(t); anyScale = true; }
                }
                if (first)
                {
                    reference = rv;
                    first = false;
                }
                if (Quaternion.Dot(reference, rv) < 0)
                {
                    rv = Quaternion.Negate(rv);
                }
                pos += pv * w;
                scale += sv * w;
                rot += rv * w;
            }
            var total = 0f;
            foreach (var p in playing)
            {
                total += p.Weight;
            }
            if (total <= 1e-6f)
            {
                continue;
            }
            var tr = b.Target;
            if (anyPos)
            {
                tr.LocalPosition = pos / total;
            }
            if (anyRot)
            {
                tr.LocalRotation = Quaternion.Normalize(rot);
            }
            if (anyScale)
            {
                tr.LocalScale = scale / total;
            }
        }
    }

    private Binding? Bind(string path)
    {
        if (bindings.TryGetValue(path, out var b) && b.Target is not null && b.Target.Owner.IsAlive)
        {
            return b;
        }
        var target = Resolve(path);
        if (target is null)
        {
            return null;
        }
        b = new Binding(path, target);
        bindings[path] = b;
        return b;
    }

    private Transform? Resolve(string path)
    {
        var t = Transform;
        if (path.Length == 0)
        {
            return t;
        }
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null)
            {
                return null;
            }
        }
        return t;
    }

    private sealed class Playing(AnimatorState state)
    {
        public AnimatorState State { get; } = state;

        public float Time;
        public float Weight;
        public float StartWeight;
        public bool Fresh;
    }

    private sealed class Binding
    {
        public Binding(string path, Transform target)
        {
            Path = path;
            Target = target;
            RestPosition = target.LocalPosition;
            RestRotation = target.LocalRotation;
            RestScale = target.LocalScale;
        }

        public string Path { get; }

        public Transform? Target { get; }

        public Vector3 RestPosition { get; }

        public Quaternion RestRotation { get; }

        public Vector3 RestScale { get; }

        public bool Touched;
    }
}
