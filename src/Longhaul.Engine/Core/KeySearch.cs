namespace Longhaul.Engine;

/// <summary>A key of a track or curve: something placed at a time.</summary>
internal interface ITimedKey
{
    /// <summary>Where the key lies on the track.</summary>
    float Time { get; }
}

/// <summary>Finds where a time falls among keys kept in time order.</summary>
internal static class KeySearch
{
    /// <summary>
    /// The index of the last key at or before <paramref name="t"/>, and how far <paramref name="t"/> lies from it
    /// towards the next key (0 … 1). Before the first key and from the last on, that end key is held (fraction 0).
    /// </summary>
    public static int Find<T>(List<T> keys, float t, out float fraction)
        where T : struct, ITimedKey
    {
        fraction = 0;
        if (keys.Count == 1 || t <= keys[0].Time)
        {
            return 0;
        }
        if (t >= keys[^1].Time)
        {
            return keys.Count - 1;
        }
        int lo = 0, hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (keys[mid].Time <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        var span = keys[hi].Time - keys[lo].Time;
        fraction = span > 0 ? (t - keys[lo].Time) / span : 0;
        return lo;
    }
}
