/*
 * Checks Curve by sampling it: the values at its keys, beyond its ends and with no keys, then the
 * shape between keys. The shape test walks a rising curve in small steps, so it can show both
 * overshoot and corners.
 */
using Longhaul.Engine;

namespace Longhaul.Engine.Tests.Core;

public sealed class CurveTests
{
    [Fact]
    public void A_curve_passes_its_keys_holds_its_ends_and_gives_its_default_without_keys()
    {
        // The keys are given out of order, and the curve must sort them by time.
        var curve = new Curve((0.5f, 1f), (0.25f, 0f), (0.75f, 0.2f));
        Assert.Equal([0.25f, 0.5f, 0.75f], curve.Keys.Select(k => k.Time));
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(0.5f), 6);
        Assert.Equal(0.2f, curve.Evaluate(1f));
        Assert.Equal(0.7f, new Curve { DefaultValue = 0.7f }.Evaluate(0.3f));
        Assert.Equal(3f, new Curve((0.4f, 3f)).Evaluate(0.9f));
    }

    [Fact]
    public void Between_keys_the_curve_is_smooth_and_never_overshoots()
    {
        // A sunrise: steep, then level. A curve that overshot would light the sky brighter than noon.
        var curve = new Curve((0.2f, 0f), (0.3f, 0.9f), (0.35f, 1f), (0.5f, 1f));
        var previous = curve.Evaluate(0.2f);
        for (var t = 0.2f; t <= 0.5f; t += 0.001f)
        {
            var v = curve.Evaluate(t);
            // Each value may fall below the last by rounding only, and may not pass the top key's
            // 1.
            Assert.InRange(v, previous - 1e-6f, 1f);
            previous = v;
        }
        // Smooth: no corner at a key between rising stretches.
        var left = (curve.Evaluate(0.3f) - curve.Evaluate(0.299f)) / 0.001f;
        var right = (curve.Evaluate(0.301f) - curve.Evaluate(0.3f)) / 0.001f;
        // The slopes on both sides of the key at 0.3 may differ by 5 % of the steeper one plus
        // 0.05.
        Assert.Equal(left, right, 0.05f * MathF.Max(left, right) + 0.05f);
    }
}
