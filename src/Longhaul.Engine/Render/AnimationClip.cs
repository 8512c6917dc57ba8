using System.Numerics;

namespace Longhaul.Engine.Render;

/// <summary>A value at a time on a track.</summary>
public readonly record struct Keyframe<T>(float Time, T Value) : ITimedKey;

/// <summary>Keyframed local position, rotation and scale of one object, named by its path below the animator ("" for the animator's own object, "Door/Hinge" for a grandchild).</summary>
public sealed class TransformTrack
{
    /// <summary>A track for a child path.</summary>
    public TransformTrack(string path) => Path = path;

    /// <summary>Path of child names from the animator's object, separated by '/'.</summary>
    public string Path { get; }

    /// <summary>Local position keys, in time order (empty: position is not animated).</summary>
    public List<Keyframe<Vector3>> Positions { get; } = new();

    /// <summary>Local rotation keys, in time order (empty: rotation is not animated).</summary>
    public List<Keyframe<Quaternion>> Rotations { get; } = new();

    /// <summary>Local scale keys, in time order (empty: scale is not animated).</summary>
    public List<Keyframe<Vector3>> Scales { get; } = new();

    /// <summary>Time of the last key on the track.</summary>
    public float EndTime => MathF.Max(Last(Positions), MathF.Max(Last(Rotations), Last(Scales)));

    /// <summary>The position at a time (linear between keys, held beyond the ends).</summary>
    public Vector3 PositionAt(float t) => Sample(Positions, t, Vector3.Lerp);

    /// <summary>The rotation at a time (spherical between keys, held beyond the ends).</summary>
    public Quaternion RotationAt(float t) => Sample(Rotations, t, Quaternion.Slerp);

    /// <summary>The scale at a time (linear between keys, held beyond the ends).</summary>
    public Vector3 ScaleAt(float t) => Sample(Scales, t, Vector3.Lerp);

    private static float Last<T>(List<Keyframe<T>> keys) => keys.Count > 0 ? keys[^1].Time : 0;

    private static T Sample<T>(List<Keyframe<T>> keys, float t, Func<T, T, float, T> lerp)
    {
        var i = KeySearch.Find(keys, t, out var s);
        return s > 0 ? lerp(keys[i].Value, keys[i + 1].Value, s) : keys[i].Value;
    }
}

/// <summary>A named event at a time in a clip; the animator calls the handler or method of that name.</summary>
public sealed record AnimationEvent(float Time, string Name, object? Argument = null);

/// <summary>A keyframed animation: transform tracks on child paths, a length, looping, and events at times.</summary>
public sealed class AnimationClip : Asset
{
    private readonly Dictionary<string, TransformTrack> tracks = new(StringComparer.Ordinal);
    private readonly List<AnimationEvent> events = new();
    private float? length;

    /// <summary>An empty clip.</summary>
    public AnimationClip(string name = "Clip", bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    /// <summary>Whether the clip starts again after its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Length in seconds: set by hand, or the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (length is { } l)
            {
                return l;
            }
            var end = 0f;
            foreach (var t in tracks.Values)
            {
                end = MathF.Max(end, t.EndTime);
            }
            foreach (var e in events)
            {
                end = MathF.Max(end, e.Time);
            }
            return end;
        }
        set => length = value;
    }

    /// <summary>The tracks by path.</summary>
    public IReadOnlyCollection<TransformTrack> Tracks => tracks.Values;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The track of a path, or null when the clip does not animate it.</summary>
    public TransformTrack? FindTrack(string path) => tracks.GetValueOrDefault(path);

    /// <summary>The track of a path, made when missing.</summary>
    public TransformTrack Track(string path)
    {
        if (!tracks.TryGetValue(path, out var t))
        {
            tracks[path] = t = new TransformTrack(path);
        }
        return t;
    }

    /// <summary>Adds local position keys to a path's track.</summary>
    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys)
    {
        var track = Track(path);
        foreach (var (t, v) in keys)
        {
            Insert(track.Positions, new Keyframe<Vector3>(t, v));
        }
        MarkChanged();
        return this;
    }

    /// <summary>Adds local rotation keys as Euler angles in degrees to a path's track.</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 EulerDegrees)[] keys)
    {
        var track = Track(path);
        foreach (var (t, v) in keys)
        {
            Insert(track.Rotations, new Keyframe<Quaternion>(t, MathUtil.FromEuler(v)));
        }
        MarkChanged();
        return this;
    }

    /// <summary>Adds local rotation keys as quaternions to a path's track.</summary>
    public AnimationClip Rotation(string path, params (float Time, Quaternion Value)[] keys)
    {
        var track = Track(path);
        foreach (var (t, v) in keys)
        {
            Insert(track.Rotations, new Keyframe<Quaternion>(t, v));
        }
        MarkChanged();
        return this;
    }

    /// <summary>Adds local scale keys to a path's track.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys)
    {
        var track = Track(path);
        foreach (var (t, v) in keys)
        {
            Insert(track.Scales, new Keyframe<Vector3>(t, v));
        }
        MarkChanged();
        return this;
    }

    /// <summary>Adds an event that calls the handler or method named <paramref name="name"/> at a time.</summary>
    public AnimationClip AddEvent(float time, string name, object? argument = null)
    {
        var e = new AnimationEvent(time, name, argument);
        var i = events.FindLastIndex(x => x.Time <= time);
        events.Insert(i + 1, e);
        MarkChanged();
        return this;
    }

    private static void Insert<T>(List<Keyframe<T>> keys, Keyframe<T> key)
    {
        var i = keys.FindLastIndex(k => k.Time <= key.Time);
        if (i >= 0 && keys[i].Time == key.Time)
        {
            keys[i] = key;
        }
        else
        {
            keys.Insert(i + 1, key);
        }
    }
}
