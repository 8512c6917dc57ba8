/*
 * Checks the day and night clock and what it drives: sun strength and roll, ambient light, sky
 * exposure, cloud density and the cloud layer's position. Scene builds a cycle with a sun and a
 * cloud and runs one frame of zero length to start it; tests then set the clock fields directly
 * and run short frames to force single steps. An hour has 30 steps, so a day has 720, and a new
 * scene stands at 16:01.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Ambience;

namespace Longhaul.Game.Tests.Ambience;

// The cycle registers itself in a process-wide reference.
[Collection(GameStatics.Name)]
public sealed class DayNightCycleTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
    private readonly List<string> warnings = new();

    /// <summary>
    /// Only warnings are kept, in order, so a test can compare the whole list and notice an extra
    /// one.
    /// </summary>
    public DayNightCycleTests() => runtime.Log.Written += (level, text) =>
    {
        if (level == LogLevel.Warning)
        {
            warnings.Add(text);
        }
    };

    public void Dispose()
    {
        // The reference is static, so without this the next test could reach a cycle whose runtime
        // is gone.
        DayNightCycle._instance = null;
        runtime.Dispose();
    }

    /// <summary>
    /// A curve left null keeps the component's default. The light starts at 5, a value no test
    /// expects, so a sun that was never updated shows.
    /// </summary>
    private (DayNightCycle Cycle, Light Sun, Material Clouds) Scene(Curve? sun = null, Curve? sky = null, Curve? shadows = null)
    {
        var root = runtime.CreateObject("DayNight");
        var light = runtime.CreateObject("Sun", root).AddComponent(new Light { Intensity = 5 });
        var cloud = runtime.CreateObject("Cloud");
        var clouds = new Material("Cloud", Shaders.UnlitTransparent);
        cloud.AddComponent(new MeshRenderer { Mesh = Meshes.Quad(1, 1), SharedMaterial = clouds });
        var cycle = new DayNightCycle
        {
            dayAmbientLight = new Color(1, 1, 1),
            nightAmbientLight = new Color(0, 0, 0.5f),
            Cloud = cloud,
        };
        cycle.sunExposure = sun ?? cycle.sunExposure;
        cycle.skyExposure = sky ?? cycle.skyExposure;
        cycle.shadowsExposure = shadows ?? cycle.shadowsExposure;
        root.AddComponent(cycle);
        runtime.RunFrame(0);
        return (cycle, light, clouds);
    }

    /// <summary>
    /// Minutes count as clock steps here: 10:45 is 30 + 15 and becomes 11:15. 24:60 carries once to
    /// hour 25, which wraps to 1, and keeps step 30. Refused values leave the scene's 16:01.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> SetTimeCases => new()
    {
        { 24, 60, 1, 30, false },
        { 10, 45, 11, 15, false },
        { 0, 0, 0, 0, false },
        { 25, 0, 16, 1, true },
        { 0, 61, 16, 1, true },
        { -1, 0, 16, 1, true },
        { 3, -5, 16, 1, true },
    };

    [Theory]
    [MemberData(nameof(SetTimeCases))]
    public void SetTime_takes_hours_0_to_24_and_minutes_0_to_60_and_carries_the_steps(int hours, int minutes, int hour, int minute, bool refused)
    {
        var (cycle, _, _) = Scene();
        DayNightCycle.setTime(hours, minutes);
        Assert.Equal((hour, minute), (cycle.hour, cycle.minute));
        Assert.Equal(refused ? [DayNightCycle.WrongTimeWarning] : Array.Empty<string>(), warnings);
    }

    [Fact]
    public void AddTime_splits_sixty_minute_hours_from_thirty_step_hours_and_refuses_going_back()
    {
        var (cycle, _, _) = Scene();
        // 90 minutes are one hour and 30 left over: 16:01 goes to 17:01, and 31 steps carry on to
        // 18:01.
        DayNightCycle.addTime(90);
        Assert.Equal((18, 1), (DayNightCycle.getHour(), DayNightCycle.getMinute()));
        DayNightCycle.addTime(-1);
        Assert.Equal((18, 1), (cycle.hour, cycle.minute));
        Assert.Equal([DayNightCycle.NegativeMinutesWarning], warnings);
        Assert.Same(cycle, DayNightCycle.getDNCycle());
    }

    [Fact]
    public void The_clock_steps_once_per_frame_after_each_interval_and_wraps_at_midnight()
    {
        var (cycle, _, _) = Scene();
        cycle.hour = 23;
        cycle.minute = 30;
        // The scene's first frame had no time: nothing is due yet.
        Assert.Equal(30, cycle.minute);
        // Step 30 is the last of an hour and is followed by step 1 of the next, so 23:30 goes to
        // 0:01 and not to 0:00.
        runtime.RunFrame(Dt);
        Assert.Equal((0, 1), (cycle.hour, cycle.minute));
        // Exactly 5 although the frame ended at 0.1 s, so the frame's own time does not creep into
        // the due time.
        Assert.Equal(5f, cycle.nextMinute);
        runtime.RunFrame(Dt);
        Assert.Equal(1, cycle.minute);
        // A long stall: the clock catches up one step per frame, not all at once.
        runtime.RunFrame(0.1f);
        // Makes many steps overdue at once; the two frames that follow may still only go from 1 to
        // 3.
        cycle.nextMinute = -100;
        runtime.RunFrame(Dt);
        runtime.RunFrame(Dt);
        Assert.Equal(3, cycle.minute);
    }

    [Fact]
    public void A_step_sets_sun_ambient_sky_and_clouds_from_the_curves()
    {
        var sun = new Curve((0f, 0f), (0.5f, 1f), (1f, 0f));
        var sky = new Curve((0f, 0.2f), (0.5f, 1f), (1f, 0.2f));
        var shadows = new Curve((0f, 0f), (0.5f, 1f), (1f, 0f));
        var (cycle, light, clouds) = Scene(sun, sky, shadows);
        cycle.maxSunExposure = 2;
        // Set one step early, because the values are only refreshed when the clock steps. The
        // frame lands on 11:30, which is 11 × 30 + 30 = 360 of 720 steps.
        cycle.hour = 11;
        cycle.minute = 29;
        runtime.RunFrame(Dt);

        // 11:30 is half the day: full curves.
        Assert.Equal(0.5f, cycle.getTimePercentage(), 5);
        Assert.Equal(2f, light.Intensity, 4);
        Assert.Equal(1f, runtime.Render.SkyExposure, 4);
        Assert.Equal(2f, clouds.GetFloat(DayNightCycle.DensityProperty), 4);
        Assert.Equal(new Color(1, 1, 1), runtime.Render.AmbientColor);
        Assert.Equal(180f - 15 * 11 - 0.25f * 30, cycle.timeToRot, 4);
        Assert.Same(light, runtime.Render.Sun);

        // Midnight: the sun keeps a glimmer, the ambient turns to the night colour.
        cycle.hour = 23;
        cycle.minute = 30;
        // The step before moved the due time to 5 s, and only 0.2 s will have passed, so without
        // this no step would come.
        cycle.nextMinute = 0;
        runtime.RunFrame(Dt);
        Assert.Equal(0.01f, light.Intensity, 5);
        Assert.Equal(0f, runtime.Render.AmbientColor.R, 3);
        Assert.Equal(0.5f, runtime.Render.AmbientColor.B, 3);
        Assert.Equal(2.8f, clouds.GetFloat(DayNightCycle.DensityProperty), 4);
    }

    [Fact]
    public void From_the_sky_the_ambient_strength_follows_the_curve_and_the_sky_exposure_is_left_alone()
    {
        runtime.Render.AmbientFromSky = true;
        runtime.Render.SkyExposure = 0.7f;
        // A single key gives 0.25 at every hour; times the maximum of 2 that is 0.5.
        var (cycle, _, _) = Scene(shadows: new Curve((0f, 0.25f)));
        cycle.maxShadowsExposure = 2;
        runtime.RunFrame(Dt);
        Assert.Equal(0.5f, runtime.Render.AmbientIntensity, 5);
        Assert.Equal(0.7f, runtime.Render.SkyExposure);
    }

    [Fact]
    public void Curves_without_keys_give_their_default_and_the_sun_glides_to_its_target_roll()
    {
        var (cycle, light, _) = Scene();
        runtime.RunFrame(Dt);
        Assert.Equal(1f, light.Intensity);
        // The 40 frames add 4 s, ending before the next step at 5 s, so the target holds still. At
        // 16:02 it is 180 - 240 - 0.5 = -60.5, which the angle reads back as 299.5, hence the
        // wrap.
        var target = cycle.timeToRot;
        for (var i = 0; i < 40; i++)
        {
            runtime.RunFrame(Dt);
        }
        Assert.Equal(MathUtil.Wrap360(target), cycle.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void The_cloud_layer_stays_centred_on_the_player()
    {
        var player = runtime.CreateObject("Bus");
        player.Tag = "Player";
        var cloud = runtime.CreateObject("Cloud");
        cloud.AddComponent<CloudScript>();
        runtime.RunFrame(Dt);
        player.Transform.Position = new Vector3(4100, 12, -35);
        runtime.RunFrame(Dt);
        Assert.Equal(new Vector3(4100, 12, -35), cloud.Transform.Position);
        // With the player gone the layer must stay where it was.
        runtime.Objects.DestroyNow(player);
        runtime.RunFrame(Dt);
        Assert.Equal(new Vector3(4100, 12, -35), cloud.Transform.Position);
    }
}
