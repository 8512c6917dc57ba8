namespace Longhaul.Engine;

/// <summary>A seedable source of random numbers; two runs with the same seed draw the same numbers.</summary>
public sealed class RandomSource
{
    private Random random;

    /// <summary>A source with a seed (or a time-based one).</summary>
    public RandomSource(int? seed = null) => random = seed is { } s ? new Random(s) : new Random();

    /// <summary>Starts the sequence again from a seed.</summary>
    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A whole number in [min, max); min itself when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A number in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        // NextDouble is in [0, 1); stretch by one ulp so max itself can come out.
        var t = random.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(max, min + (max - min) * t);
    }

    /// <summary>A number in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>True with a probability.</summary>
    public bool Chance(float probability) => random.NextDouble() < probability;
}
