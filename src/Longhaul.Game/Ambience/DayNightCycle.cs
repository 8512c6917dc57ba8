using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Ambience;

/// <summary>
/// The game clock of the driving world. It advances one minute step every <see cref="secondsToGameMinute"/> seconds
/// (an hour has 30 steps), rolls the sun (the light on the first child of this object) across the sky, and sets the
/// sun's intensity, the ambient light, the sky's exposure and the cloud layer's density from three authored curves
/// over the day.
/// </summary>
public sealed class DayNightCycle : Component
{
    /// <summary>Hour of the game clock, 0..23.</summary>
    public int hour = 16;

    /// <summary>Minute step of the game clock, 1..30 while the clock runs.</summary>
    public int minute = 1;

    /// <summary>Real seconds per game minute step.</summary>
    public float secondsToGameMinute = 5;

    /// <summary>Scale of the sun curve.</summary>
    public float maxSunExposure = 1;

    /// <summary>Scale of the sky curve.</summary>
    public float maxSkyExposure = 1;

    /// <summary>Scale of the shadows (ambient) curve.</summary>
    public float maxShadowsExposure = 1;

    /// <summary>Sky exposure by fraction of the day.</summary>
    public Curve skyExposure = new() { DefaultValue = 1 };

    /// <summary>Ambient strength by fraction of the day.</summary>
    public Curve shadowsExposure = new() { DefaultValue = 1 };

    /// <summary>Sun intensity by fraction of the day.</summary>
    public Curve sunExposure = new() { DefaultValue = 1 };

    /// <summary>Ambient sky colour at full day.</summary>
    public Color dayAmbientLight = new(0.42f, 0.44f, 0.48f);

    /// <summary>Ambient sky colour at full night.</summary>
    public Color nightAmbientLight = new(0.05f, 0.06f, 0.10f);

    /// <summary>The cloud layer; its material has a float property "_Density".</summary>
    public SceneObject? Cloud;

    /// <summary>The cycle registered last.</summary>
    public static DayNightCycle? _instance;

    /// <summary>Game time (seconds since the game started) at which the next minute step is due.</summary>
    public float nextMinute;

    /// <summary>The sun's roll angle for the current clock, in degrees.</summary>
    public float timeToRot;

    /// <summary>Target local angles of the sun (x, y, z) in degrees.</summary>
    public Vector3 _sunRot;

    /// <summary>The scene's ambient lighting comes from the sky.</summary>
    public bool _usingSkyboxColors;

    /// <summary>Warning for a negative argument of <see cref="addTime"/>.</summary>
    public const string NegativeMinutesWarning = "Cannot add a negative amout of minutes. If you want to set an earlier time use setTime()";

    /// <summary>Warning for arguments of <see cref="setTime"/> out of range.</summary>
    public const string WrongTimeWarning = "Wrong time input. hours must be between 0 and 24, minutes must be be between 0 and 60.";

    /// <summary>Name of the float property of the cloud material that the cycle sets.</summary>
    public const string DensityProperty = Material.DensityProperty;

    /// <summary>The registered cycle.</summary>
    public static DayNightCycle? instance => _instance;

    /// <summary>The registered cycle.</summary>
    public static DayNightCycle? getInstance() => _instance;

    /// <summary>The registered cycle.</summary>
    public static DayNightCycle? getDNCycle() => _instance;

    /// <summary>The registered cycle's hour (0 without one).</summary>
    public static int getHour() => _instance?.hour ?? 0;

    /// <summary>The registered cycle's minute step (0 without one).</summary>
    public static int getMinute() => _instance?.minute ?? 0;

    /// <summary>Advances the registered cycle's clock by whole hours of 60 minutes plus the rest as minute steps.</summary>
    public static void addTime(int minutes)
    {
        if (_instance is not { } c)
        {
            return;
        }
        if (minutes < 0)
        {
            c.Runtime.Log.Warning(NegativeMinutesWarning);
            return;
        }
        c.hour += minutes / 60;
        c.minute += minutes % 60;
        c.fixTime();
    }

    /// <summary>Sets the registered cycle's clock; hours 0..24 and minutes 0..60 only.</summary>
    public static void setTime(int hours, int minutes)
    {
        if (_instance is not { } c)
        {
            return;
        }
        if (hours < 0 || hours > 24 || minutes < 0 || minutes > 60)
        {
            c.Runtime.Log.Warning(WrongTimeWarning);
            return;
        }
        c.hour = hours;
        c.minute = minutes;
        c.fixTime();
    }

    /// <summary>Fraction of the day, 0..1.</summary>
    public float getTimePercentage() => ((float)minute / 30f + hour) / 24f;

    /// <summary>Carries whole hours out of the minute steps and whole days out of the hours.</summary>
    public void fixTime()
    {
        while (minute > 30)
        {
            minute -= 30;
            hour++;
        }
        while (hour > 23)
        {
            hour -= 24;
        }
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        _instance = this;
        if (Sun() is { } sun)
        {
            Runtime.Render.Sun = sun;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var target = MathUtil.FromEuler(_sunRot);
        Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, target, Math.Clamp(Runtime.Clock.FrameTime * 10f, 0f, 1f));
        if (Runtime.Clock.GameTime <= nextMinute)
        {
            return;
        }
        minute++;
        fixTime();
        nextMinute += secondsToGameMinute;
        _usingSkyboxColors = Runtime.Render.AmbientFromSky;
        RefreshLighting();
    }

    /// <summary>Sets the sun's target angle and intensity, the ambient light, the sky and the clouds for the clock.</summary>
    public void RefreshLighting()
    {
        var p = getTimePercentage();
        var render = Runtime.Render;
        timeToRot = 180f - 15f * hour - 0.25f * minute;
        var local = Transform.LocalEulerAngles;
        _sunRot = new Vector3(local.X, local.Y, timeToRot);
        var shadows = shadowsExposure.Evaluate(p);
        var sky = skyExposure.Evaluate(p);
        if (_usingSkyboxColors)
        {
            render.AmbientIntensity = shadows * maxShadowsExposure;
        }
        else
        {
            render.SkyExposure = sky * maxSkyExposure;
        }
        render.AmbientColor = Color.Lerp(dayAmbientLight, nightAmbientLight, Math.Clamp(1f - shadows, 0f, 1f));
        if (Cloud?.GetComponent<MeshRenderer>()?.SharedMaterial is { } clouds)
        {
            clouds.SetFloat(DensityProperty, 3f - sky * maxSkyExposure);
        }
        if (Sun() is { } sun)
        {
            sun.Intensity = MathF.Max(sunExposure.Evaluate(p) * maxSunExposure, 0.01f);
        }
    }

    private Light? Sun() => Transform.GetChild(0)?.Owner.GetComponent<Light>();
}
