namespace Longhaul.Engine;

/// <summary>
/// A value that changes over a range of time, authored as keys: smooth (cubic, with slopes taken from the
/// neighbouring keys) between keys and held beyond the first and the last. A curve with no keys gives its
/// <see cref="DefaultValue"/>.
/// </summary>
public sealed class Curve
{
    private readonly List<Keyframe> keys = new();

    /// <summary>A curve through keys given as (time, value) pairs, in any order.</summary>
    public Curve(params (float Time, float Value)[] points)
    {
        foreach (var (t, v) in points)
        {
            Add(t, v);
        }
    }

    /// <summary>One key of a curve.</summary>
    public readonly record struct Keyframe(float Time, float Value) : ITimedKey;

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>What a curve without keys evaluates to.</summary>
    public float DefaultValue { get; init; }

    /// <summary>Adds a key, keeping the keys in time order; a key at the time of an existing one replaces it.</summary>
    public Curve Add(float time, float value)
    {
        var i = keys.FindIndex(k => k.Time >= time);
        if (i < 0)
        {
            keys.Add(new Keyframe(time, value));
        }
        else if (keys[i].Time == time)
        {
            keys[i] = new Keyframe(time, value);
        }
        else
        {
            keys.Insert(i, new Keyframe(time, value));
        }
        return this;
    }

    /// <summary>The value at a time.</summary>
    public float Evaluate(float t)
    {
        var n = keys.Count;
        if (n == 0 || float.IsNaN(t))
        {
            return n == 0 ? DefaultValue : keys[0].Value;
        }
        var lo = KeySearch.Find(keys, t, out var s);
        if (s <= 0)
        {
            return keys[lo].Value;
        }
        var hi = lo + 1;
        var a = keys[lo];
        var b = keys[hi];
        var span = b.Time - a.Time;
        // Hermite segment; a slope is flat at the ends and at a peak or trough, so the curve never overshoots a key.
        var m0 = Slope(lo) * span;
        var m1 = Slope(hi) * span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * m0 + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * m1;
    }

    private float Slope(int i)
    {
        if (i == 0 || i == keys.Count - 1)
        {
            return 0;
        }
        var before = (keys[i].Value - keys[i - 1].Value) / (keys[i].Time - keys[i - 1].Time);
        var after = (keys[i + 1].Value - keys[i].Value) / (keys[i + 1].Time - keys[i].Time);
        return before * after <= 0 ? 0 : 2 / (1 / before + 1 / after);
    }
}
