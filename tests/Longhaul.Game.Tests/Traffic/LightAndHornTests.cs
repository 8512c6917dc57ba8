/*
 * Checks a crossroads' light cycle, the choice of light set by side of the road, a car's horn
 * sensor, and the loudness and panning of car sounds. Each test builds a small world, steps frames
 * by hand and then reads the state of the components. Junction sets up four approaches with a red
 * and a green object each and starts the cycle at a chosen time. Horn sets up a car facing a wall
 * at a chosen distance. Junction disposes its own world, while a world returned by Horn is the
 * caller's to dispose.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Physics;
using Longhaul.Game.Traffic;

namespace Longhaul.Game.Tests.Traffic;

public sealed class LightAndHornTests
{
    private sealed class Junction : IDisposable
    {
        public readonly TrafficWorld World = new();
        public readonly SceneObject[] Red = new SceneObject[4], Green = new SceneObject[4];
        public readonly Perempatan Cross;

        /// <summary>
        /// The starting timer is a parameter, so a test can begin a fraction of a second before the
        /// change it wants to see instead of running the cycle up to it.
        /// </summary>
        public Junction(float timer)
        {
            var obj = World.Runtime.CreateObject("Perempatan");
            for (var k = 0; k < 4; k++)
            {
                Red[k] = World.Runtime.CreateObject("Merah" + (k + 1), obj);
                Green[k] = World.Runtime.CreateObject("Hijau" + (k + 1), obj);
            }
            Cross = obj.AddComponent(new Perempatan
            {
                Merah1 = Red[0], Hijau1 = Green[0], Merah2 = Red[1], Hijau2 = Green[1],
                Merah3 = Red[2], Hijau3 = Green[2], Merah4 = Red[3], Hijau4 = Green[3], timer = timer,
            });
        }

        // "G" for the approach that is green, "-" for red, per approach.
        public string Shown => string.Concat(Enumerable.Range(0, 4).Select(k => Green[k].ActiveSelf && !Red[k].ActiveSelf ? "G" : !Green[k].ActiveSelf && Red[k].ActiveSelf ? "-" : "?"));

        public void Frame(float dt)
        {
            // A stalled frame as long as the cycle's steps (the loop clamps frames to a tenth of a second by default).
            World.Runtime.Clock.MaxFrameTime = 5;
            // The limit has to be raised before this call: with the default tenth of a second, the
            // 3.6 s frame below would move the timer from 9.9 to 10 only, not to 13.5.
            World.Runtime.RunFrame(dt);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// An approach's turn takes 13 s, 10 green and 3 all red, so the greens start at 0, 13, 26 and
    /// 39. A boundary belongs to the state it opens: 9.9 + 0.1 = 10 is already all red, and 12.9 +
    /// 0.1 = 13 already the second green. The 3.6 s frame jumps over a whole red gap and must still
    /// land on the right light.
    /// </summary>
    [Theory]
    // timer before the frame, frame time → lights shown, timer after
    [InlineData(9.9f, 0.1f, "----", 10f)]
    [InlineData(12.9f, 0.1f, "-G--", 13f)]
    [InlineData(9.9f, 3.6f, "-G--", 13.5f)]
    [InlineData(38.9f, 0.1f, "---G", 39f)]
    [InlineData(0f, 0.02f, "G---", 0.02f)]
    public void The_crossroads_gives_each_approach_ten_seconds_of_green_with_three_of_all_red_between(float before, float dt, string shown, float after)
    {
        using var j = new Junction(before);
        j.Frame(dt);
        Assert.Equal(shown, j.Shown);
        Assert.Equal(after, j.Cross.timer, 3);
    }

    /// <summary>
    /// The fourth green starts at 39 and lasts ten seconds, hence 49. From 48.8 the frames lead to
    /// 48.9, then to 49.2, which is past the end.
    /// </summary>
    [Fact]
    public void The_frame_that_passes_49_s_resets_the_timer_and_changes_nothing_until_the_next()
    {
        using var j = new Junction(48.9f - 0.1f);
        j.Frame(0.1f);
        Assert.Equal("---G", j.Shown);
        j.Frame(0.3f);
        // The timer goes to exactly 0; the 0.2 s of overshoot is dropped, not carried into the
        // next cycle.
        Assert.Equal(0, j.Cross.timer);
        Assert.Equal("---G", j.Shown);
        j.Frame(0.1f);
        Assert.Equal("G---", j.Shown);
    }

    [Fact]
    public void A_junction_whose_cycle_stops_running_shows_no_red()
    {
        using var j = new Junction(20);
        j.Frame(0.1f);
        // At 20.1 s the second approach is green and the other three are red. Without this check
        // the last assertion could pass on a junction that had lit no red at all.
        Assert.Contains('-', j.Shown);
        j.Cross.Enabled = false;
        // No frame runs after the component is disabled, so the reds must go out as part of
        // disabling it.
        Assert.All(j.Red, r => Assert.False(r.ActiveSelf));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_light_set_follows_the_side_of_the_road(int lajurTraffic, bool left)
    {
        // The side is handed to the world's GameManager; the light manager gets only the two sets,
        // of which exactly one may stay active.
        using var world = new TrafficWorld(lajurTraffic);
        var lights = world.Runtime.CreateObject("Traffic Lights");
        var kiri = world.Runtime.CreateObject("PerempatanKiri", lights);
        var kanan = world.Runtime.CreateObject("PerempatanKanan", lights);
        lights.AddComponent(new TrafficLightManager { PerempatanKiri = kiri, PerempatanKanan = kanan });
        world.Frames(1);
        Assert.Equal(left, kiri.ActiveSelf);
        Assert.Equal(!left, kanan.ActiveSelf);
    }

    /// <summary>
    /// The caller must dispose the returned world. Without a horn the source is null, and the
    /// sensor has to cope with that.
    /// </summary>
    private static (TrafficWorld World, hornSensor Horn, AudioSource? Source) Horn(float obstacleAt, bool withHorn = true, float length = 8)
    {
        var world = new TrafficWorld();
        var car = world.Runtime.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 0, 0);
        var point = world.Runtime.CreateObject("HornPoint", car);
        point.Transform.LocalPosition = new Vector3(0, 1, 0);
        var source = withHorn ? car.AddComponent(new AudioSource { Clip = AudioTones.Horn() }) : null;
        var horn = car.AddComponent(new hornSensor { raycastPoint = point.Transform, horn = source, layerMask = 1 << 15, lentgh = length });
        var wall = world.Runtime.CreateObject("Wall");
        wall.Layer = 15;
        // The wall is 1 m thick, so moving its centre half a metre on puts its near face exactly
        // at obstacleAt. It reaches from the ground to 2 m, across the ray point's height of 1 m.
        wall.Transform.Position = new Vector3(0, 1, obstacleAt + 0.5f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6, 2, 1) });
        return (world, horn, source);
    }

    /// <summary>
    /// The limit is strict: 7.9 m honks and 8.0 m does not. In the last row the 10 m ray is long
    /// enough to reach a wall at 8.5 m, which shows that the 8 m limit holds apart from the ray's
    /// length.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 8f, 1)]
    [InlineData(8.0f, 8f, 0)]
    [InlineData(8.5f, 10f, 0)]
    public void The_horn_sounds_once_for_an_obstacle_closer_than_8_m(float at, float length, int honks)
    {
        var (world, horn, source) = Horn(at, length: length);
        using (world)
        {
            world.Frames(1);
            // All three feelers hit the wide wall in the same frame: one honk.
            Assert.Equal(honks, horn.HonkCount);
            Assert.Equal(honks == 1, source!.IsPlaying);
            // A wait of 2 to 5 s is drawn only together with a honk; otherwise the value must lie
            // outside that range.
            Assert.Equal(honks == 1, horn.waitingTime is >= 2 and <= 5);
        }
    }

    [Fact]
    public void A_silent_sensor_waits_too_and_honks_again_once_its_wait_has_run_out()
    {
        var (world, horn, _) = Horn(5, withHorn: false);
        using (world)
        {
            world.Frames(1);
            Assert.Equal(1, horn.HonkCount);
            var wait = horn.waitingTime;
            // Stops about two frames short of the wait, and the four frames further down carry it
            // past the end. A wait of 2.5 s is 150 frames: 148 pass in silence and the second honk
            // must come by frame 152.
            world.Frames((int)(wait * 60) - 2);
            Assert.Equal(1, horn.HonkCount);
            world.Frames(4);
            Assert.Equal(2, horn.HonkCount);
        }
    }

    [Fact]
    public void A_car_is_heard_from_its_side_and_only_within_reach()
    {
        using var world = new TrafficWorld();
        var ears = world.Runtime.CreateObject("Camera");
        ears.Tag = Longhaul.Engine.Render.Camera.MainCameraTag;
        world.Runtime.Audio.Listener = ears.Transform;
        var car = world.Runtime.CreateObject("Car");
        car.Transform.Position = new Vector3(-20, 0, 0);
        var engine = car.AddComponent(new AudioSource { Clip = AudioTones.Horn(), Loop = true });
        var horn = car.AddComponent(new AudioSource { Clip = AudioTones.Horn() });
        var sound = car.AddComponent(new TrafficSound { engine = engine, horn = horn, Reach = 70 });

        world.Frames(2);
        // 20 m to the listener's left: a quiet engine, panned left; the horn carries further.
        Assert.True(engine.IsPlaying);
        Assert.True(engine.Pan < -0.6f, $"pan {engine.Pan}");
        // Loudness falls with the inverse of the distance: at 20 m it is the engine's volume times
        // Near / 20.
        Assert.Equal(sound.EngineVolume * sound.Near / 20, engine.EffectiveVolume, 3);
        Assert.True(horn.MaxDistance > engine.MaxDistance);

        // 75 m is 5 m beyond Reach: the engine stops, while the horn's pan still follows the car
        // to the right.
        car.Transform.Position = new Vector3(75, 0, 0);
        world.Frames(2);
        Assert.False(engine.IsPlaying);
        Assert.Equal(0f, engine.EffectiveVolume);
        Assert.True(horn.Pan > 0.6f, $"pan {horn.Pan}");
    }
}
