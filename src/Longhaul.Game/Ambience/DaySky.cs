using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Ambience;

/// <summary>The colours of the sky overhead and at the horizon, of sunlight and of the clouds at a fraction of the day.</summary>
public readonly record struct SkyKey(float Time, Color Top, Color Horizon, Color Sun, Color Cloud);

/// <summary>
/// The colours of the sky over the day: the colour overhead and at the horizon (and the haze, which takes the
/// horizon's colour), the sunlight and the clouds blend between authored keys by the clock of the registered
/// <see cref="DayNightCycle"/>. The cycle sets how bright sky and sun are; this sets their hue, so that an evening
/// is orange and a night deep blue.
/// </summary>
public sealed class DaySky : Component
{
    /// <summary>Keys in time order over 0..1 of the day; the day wraps from the last back to the first.</summary>
    public SkyKey[] keys = [];

    /// <summary>The cloud layer's material, coloured with the sky.</summary>
    public Material? clouds;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (keys.Length == 0 || DayNightCycle._instance is not { } cycle)
        {
            return;
        }
        var key = At(cycle.getTimePercentage());
        var render = Runtime.Render;
        render.SkyColor = key.Top;
        render.HorizonColor = key.Horizon;
        render.FogColor = (key.Horizon * render.SkyExposure).WithAlpha(1);
        if (render.Sun is { } sun)
        {
            sun.Color = key.Sun;
        }
        if (clouds is not null && clouds.Color != key.Cloud)
        {
            clouds.Color = key.Cloud;
        }
    }

    /// <summary>The colours at a fraction of the day (its time is the fraction given, within 0..1).</summary>
    public SkyKey At(float p)
    {
        var n = keys.Length;
        p -= MathF.Floor(p);
        var next = 0;
        while (next < n && keys[next].Time <= p)
        {
            next++;
        }
        var a = keys[(next - 1 + n) % n];
        var b = keys[next % n];
        var span = b.Time - a.Time;
        var into = p - a.Time;
        if (span <= 0)
        {
            span += 1;
        }
        if (into < 0)
        {
            into += 1;
        }
        var t = span > 0 ? Math.Clamp(into / span, 0f, 1f) : 0f;
        return new SkyKey(p, Color.Lerp(a.Top, b.Top, t), Color.Lerp(a.Horizon, b.Horizon, t), Color.Lerp(a.Sun, b.Sun, t), Color.Lerp(a.Cloud, b.Cloud, t));
    }
}
