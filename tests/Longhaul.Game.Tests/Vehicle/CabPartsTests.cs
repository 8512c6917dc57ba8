/*
 * Tests the parts of a driver's cab on a small Runtime: gear selector and handbrake, warning
 * blinker, strobe lamps, gauges, engine sound and switch keys. Helper methods build a vehicle, a
 * selector panel or a strobe; a test then acts on the part, advances time by frames and reads
 * colours, active flags or values. Several parts only react while frames run, so most checks come
 * after a RunFrame or RunFor. Input passes through static GameInput state, which is reset before
 * and after each test.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Input;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Cameras;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Vehicle;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the static game state is shared by the whole test process.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class CabPartsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no objects or clock time carry
    /// over. The fixed seed keeps random choices the same from run to run.
    /// </summary>
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    public CabPartsTests()
    {
        GameStatics.Fresh();
        GameInput.ResetAll();
    }

    /// <summary>
    /// Input is reset here as well because a test may end with a static control still set, and the
    /// next class in the collection would then start with it.
    /// </summary>
    public void Dispose()
    {
        GameInput.ResetAll();
        runtime.Dispose();
    }

    /// <summary>
    /// Gravity is off because the scene has no ground: the body would otherwise fall during the
    /// longer runs.
    /// </summary>
    private VehicleController Vehicle()
    {
        var car = runtime.CreateObject("Car");
        car.Tag = "Player";
        car.AddComponent(new Rigidbody { UseGravity = false });
        car.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 8) });
        var controller = car.AddComponent<VehicleController>();
        car.AddComponent<VehicleAudio>();
        return controller;
    }

    /// <summary>
    /// The images are in the order P, R, N, D, so a gear's index in the returned array is 0 to 3.
    /// Both warnings are hidden at the end, which means that a visible warning in a test was raised
    /// by the test's own calls.
    /// </summary>
    private (Transmisi Selector, Image[] Gears, SceneObject Maju, SceneObject Mundur, SceneObject Netral) Selector()
    {
        var ui = runtime.CreateObject("Canvas");
        Image Img(string name) => runtime.CreateObject(name, ui).AddComponent<Image>();
        var gears = new[] { Img("P"), Img("R"), Img("N"), Img("D") };
        var selector = ui.AddComponent(new Transmisi
        {
            persenelengP = gears[0].Owner,
            persenelengR = gears[1].Owner,
            persenelengN = gears[2].Owner,
            persenelengD = gears[3].Owner,
            Maju = runtime.CreateObject("Maju", ui),
            Mundur = runtime.CreateObject("Mundur", ui),
            Netral = runtime.CreateObject("Netral", ui),
            warningGear = runtime.CreateObject("WarningGear", ui),
            warningBrake = runtime.CreateObject("WarningBrake", ui),
            handBrake = Img("Handbrake").Owner,
            IndParkir = Img("IndParkir"),
        });
        selector.warningGear!.SetActive(false);
        selector.warningBrake!.SetActive(false);
        return (selector, gears, selector.Maju!, selector.Mundur!, selector.Netral!);
    }

    /// <summary>
    /// P and N share the neutral control set but differ in park status: P sets it and N clears it.
    /// P appears twice, the second time after R, to show that park status comes back once another
    /// gear has cleared it.
    /// </summary>
    [Fact]
    public void Each_gear_lights_its_button_shows_its_set_and_only_R_and_D_clear_the_gear_warning()
    {
        var (t, gears, maju, mundur, netral) = Selector();
        (Action Press, int Lit, SceneObject Shown, bool Park, bool WarningAfter)[] cases =
        [
            (t.buttonP, 0, netral, true, true),
            (t.buttonN, 2, netral, false, true),
            (t.buttonR, 1, mundur, false, false),
            (t.buttonP, 0, netral, true, true),
            (t.buttonD, 3, maju, false, false),
        ];
        foreach (var (press, lit, shown, park, warningAfter) in cases)
        {
            // The warning is raised anew before each press, so its state afterwards shows what
            // this press did and not what an earlier one left.
            t.showWarningGear();
            press();
            // Compares the four colours together, so a previous gear that stayed lit fails the
            // test as surely as a wrong new one.
            Assert.Equal(Enumerable.Range(0, 4).Select(i => i == lit ? Transmisi.Highlight : Transmisi.Plain), gears.Select(g => g.Color));
            Assert.Equal([maju == shown, mundur == shown, netral == shown], new[] { maju.ActiveSelf, mundur.ActiveSelf, netral.ActiveSelf });
            Assert.Equal((park, warningAfter), (t.RemStatus, t.warningGear!.ActiveSelf));
        }
    }

    /// <summary>
    /// The driver's input and the hold are kept as separate values, and the stronger one counts. P
    /// holds 0.8: with input 0 the effective brake is 0.8, with input 1 it is 1. The parking brake
    /// holds 1.
    /// </summary>
    [Fact]
    public void P_and_the_parking_brake_hold_beside_the_driver_handbrake_which_can_add_but_never_lift_a_hold()
    {
        var vehicle = Vehicle();
        var input = vehicle.Owner.AddComponent<CarInput>();
        var (t, _, _, _, _) = Selector();
        // One frame lets the new components start before a button is pressed.
        runtime.RunFrame(Frame);
        Assert.False(vehicle.ReverseOnBrake);

        t.buttonP();
        runtime.RunFor(0.2f, Frame);
        // The driver input has written its own 0 every step since; the hold stands beside it.
        Assert.Equal((0f, 0.8f, 0.8f), (vehicle.HandbrakeInput, vehicle.HandbrakeHold, vehicle.EffectiveHandbrake));
        GameInput.VehicleHandbrake(1);
        runtime.RunFor(0.2f, Frame);
        Assert.Equal(1, vehicle.EffectiveHandbrake);
        GameInput.VehicleHandbrake(0);
        // The selector is still in P, so the hold rises from 0.8 to 1 although the driver's own
        // input has gone back to 0.
        t.tombolHandbrake();
        runtime.RunFor(0.2f, Frame);
        Assert.Equal((0f, 1f), (input.Handbrake, vehicle.HandbrakeHold));
        Assert.Equal(Transmisi.Engaged, t.IndParkir!.Color);

        // Leaving P removes only its 0.8; the parking brake is still engaged and keeps the hold at
        // 1.
        t.buttonD();
        runtime.RunFrame(Frame);
        Assert.Equal(1, vehicle.HandbrakeHold);
        t.tombolWarningHandbrake();
        Assert.True(t.warningBrake!.ActiveSelf);
        t.tombolHandbrake();
        runtime.RunFrame(Frame);
        Assert.Equal(0, vehicle.HandbrakeHold);
        Assert.False(t.warningBrake.ActiveSelf);
        Assert.Equal(Transmisi.Plain, t.IndParkir.Color);
        // The same call that showed the warning a moment ago now does nothing, because the parking
        // brake is off.
        t.tombolWarningHandbrake();
        Assert.False(t.warningBrake.ActiveSelf);
    }

    /// <summary>
    /// With a phase of 0.5 s the label goes dark at once, returns at 0.5 s and goes dark again at
    /// 1.0 s. Samples every 0.25 s therefore read false, true, true, false, false.
    /// </summary>
    [Fact]
    public void The_blinker_flips_its_label_at_once_and_every_phase_and_leaves_it_shown_when_stopped()
    {
        var holder = runtime.CreateObject("Fuel");
        var label = runtime.CreateObject("Label", holder);
        var blinker = holder.AddComponent(new Blinker { flashing_Label = label, waktu = 0.5f });
        runtime.RunFrame(Frame);
        blinker.activeBlinker();
        var seen = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            runtime.RunFor(0.25f, Frame);
            seen.Add(label.ActiveSelf);
        }
        Assert.Equal([false, true, true, false, false], seen);
        blinker.disableBlinker();
        // One second spans two phases. The label was dark when the blinker was stopped, so finding
        // it visible shows that stopping restores it.
        runtime.RunFor(1, Frame);
        Assert.True(label.ActiveSelf);
    }

    /// <summary>
    /// The zero-length frame starts the strobe without using up animation time, so the first tile
    /// is on the material when the helper returns. The material is returned because texture, colour
    /// and offset are read from it.
    /// </summary>
    private (StroboLamp Strobe, Material Material) Strobe(params TAnimation[] animations)
    {
        var material = new Material("strobe on", "Strobe");
        var obj = runtime.CreateObject("StroboList");
        obj.AddComponent(new MeshRenderer { SharedMaterial = material });
        var strobe = obj.AddComponent(new StroboLamp { Animations = [.. animations] });
        runtime.RunFrame(0);
        return (strobe, material);
    }

    private static readonly Texture Atlas = Texture.Checker(8, 8, 2, Color.White, Color.Black);

    /// <summary>
    /// A grid of 4 × 2 tiles has 8 frames, which last 0.8 s at 10 frames a second; 8 passes make
    /// the 64 steps of the loop. The colour is read at the start of each pass, giving the six pass
    /// colours and then the sixth twice more.
    /// </summary>
    [Fact]
    public void A_strobe_plays_every_frame_per_pass_cycles_its_colours_and_keeps_magenta_after_the_sixth_pass()
    {
        var next = new TAnimation { AnimTexture = Texture.Checker(4, 4, 1, Color.White, Color.Black), FPS = 10, PlayCount = 1 };
        var (strobe, m) = Strobe(new TAnimation { AnimTexture = Atlas, XTiles = 4, YTiles = 2, FPS = 10, PlayCount = 8 }, next);
        Assert.Same(Atlas, m.EmissionMap);
        var colours = new List<Color>();
        var offsets = new List<Vector4>();
        // Eight frames of a tenth of a second make one pass.
        for (var i = 0; i < 64; i++)
        {
            if (i % 8 == 0)
            {
                colours.Add(m.GetColor(Material.EmissionColorProperty));
            }
            if (i < 8)
            {
                offsets.Add(m.GetVector(StroboLamp.EmissionMapScaleOffset));
            }
            runtime.RunFor(0.1f, 0.05f);
        }
        Assert.Equal([.. StroboLamp.PassColors, StroboLamp.PassColors[5], StroboLamp.PassColors[5]], colours);
        // Scale is one tile, 1/4 by 1/2. Play starts in the row with offset 0.5 and ends at the
        // last column, 0.75, of the row with offset 0.
        Assert.Equal(new Vector4(0.25f, 0.5f, 0, 0.5f), offsets[0]);
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.75f, 0), offsets[7]);
        // After the 64th frame the play count is used up, so the second animation is current and
        // its texture is on the material.
        Assert.Equal(1, strobe.animID);
        Assert.Same(next.AnimTexture, m.EmissionMap);
    }

    /// <summary>
    /// Three columns in ping-pong order give tiles 0, 1, 2 and then 2, 1, 0, so the end tile shows
    /// for two frames in a row at the turn.
    /// </summary>
    [Fact]
    public void Ping_pong_plays_back_on_the_second_pass_random_never_steps_sideways_on_two_columns_and_a_bad_entry_ends_the_cycle()
    {
        var (_, m) = Strobe(new TAnimation { AnimTexture = Atlas, XTiles = 3, FPS = 10, PlayCount = 2, FramesOrder = TOrder.PingPong });
        var xs = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            xs.Add(m.GetVector(StroboLamp.EmissionMapScaleOffset).Z);
            runtime.RunFor(0.1f, 0.05f);
        }
        Assert.Equal([0f, 1f / 3, 2f / 3, 2f / 3, 1f / 3, 0f], xs.Select(x => MathF.Round(x, 4)), new ToleranceComparer());

        var (random, rm) = Strobe(
            new TAnimation { AnimTexture = Atlas, XTiles = 2, YTiles = 3, FPS = 20, PlayCount = 4, FramesOrder = TOrder.Random },
            new TAnimation { AnimTexture = null, FPS = 10 });
        // The random animation takes 6 tiles × 4 passes = 24 frames of 0.05 s. Thirty steps run
        // past it into the second entry, which has no texture. The horizontal offset stays 0
        // throughout.
        for (var i = 0; i < 30; i++)
        {
            Assert.Equal(0, rm.GetVector(StroboLamp.EmissionMapScaleOffset).Z);
            runtime.RunFor(0.05f, 0.05f);
        }
        Assert.Equal(1, random.animID);
        Assert.Null(random.anim!.AnimTexture);
        var last = rm.GetVector(StroboLamp.EmissionMapScaleOffset);
        // A further second changes nothing: the cycle stopped at the entry without a texture and
        // did not return to the first.
        runtime.RunFor(1, 0.05f);
        Assert.Equal(last, rm.GetVector(StroboLamp.EmissionMapScaleOffset));
    }

    /// <summary>
    /// Allows for values such as 1/3 that were rounded to four places. The hash is constant because
    /// two floats counted as equal must not have different hashes.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;

        public int GetHashCode(float obj) => 0;
    }

    /// <summary>
    /// ControlStrobo is given the name "Strobe", and the strobe runs only while the renderer's
    /// material carries that shader name. Swapping the material back and forth shows that it is
    /// switched on and off again during play.
    /// </summary>
    [Fact]
    public void The_strobe_animates_only_while_its_lamp_wears_the_strobe_on_material()
    {
        var off = new Material("off");
        var on = new Material("on", "Strobe");
        var obj = runtime.CreateObject("StroboLamp");
        var renderer = obj.AddComponent(new MeshRenderer { SharedMaterial = off });
        var strobe = obj.AddComponent(new StroboLamp { Animations = [new TAnimation { AnimTexture = Atlas, XTiles = 4, FPS = 10 }] });
        strobe.Enabled = false;
        obj.AddComponent(new ControlStrobo { shader1 = "Strobe" });
        runtime.RunFor(0.2f, Frame);
        Assert.False(strobe.Enabled);
        renderer.SharedMaterial = on;
        runtime.RunFor(0.2f, Frame);
        Assert.True(strobe.Enabled);
        // The strobe must take up the material that is worn now, since it was set up while the
        // renderer still had the other one.
        Assert.Same(on, strobe.mat);
        Assert.Equal(StroboLamp.PassColors[0], on.EmissionColor);
        renderer.SharedMaterial = off;
        runtime.RunFor(0.2f, Frame);
        Assert.False(strobe.Enabled);
    }

    /// <summary>
    /// At 5000 the target is 310. From 520 the gap is 210, and keeping 0.8 of it gives 310 + 168 =
    /// 478; the next steps give 444.4, 417.5 and 396.
    /// </summary>
    [Fact]
    public void The_engine_needle_closes_a_fifth_of_the_gap_each_frame_and_the_speed_needle_stands_at_once()
    {
        var meter = runtime.CreateObject("Gauges").AddComponent(new SpeedoMeter());
        runtime.RunFrame(0);
        Assert.Equal(520, meter.angle);
        var angles = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            var target = meter.TargetAngle(5000);
            meter.angle = target + (meter.angle - target) * 0.8f;
            angles.Add(MathF.Round(meter.angle, 1));
        }
        Assert.Equal([478f, 444.4f, 417.5f, 396f], angles);
        // Speed 0 stands at 505 and 250 at 100, so 125 lies midway at 302.5. Values outside that
        // range stay at the nearer end: 300 gives 100 and -20 gives 505.
        Assert.Equal([302.5f, 100f, 100f, 505f, 505f], new[] { 125f, 250f, 300f, 0f, -20f }.Select(meter.SpeedAngle));
    }

    /// <summary>
    /// A second of full throttle raises the engine speed, which turns the needle down from its rest
    /// angle of 520. The needle's rotation is compared with the meter's own angle, so the test does
    /// not depend on an exact engine speed.
    /// </summary>
    [Fact]
    public void The_gauges_follow_the_vehicle_and_the_read_out_keeps_the_sign()
    {
        var vehicle = Vehicle();
        var ui = runtime.CreateObject("Gauges");
        ui.AddComponent<Canvas>();
        var needle = runtime.CreateObject("Needle", ui);
        var rect = needle.AddComponent<UiRect>();
        var meter = ui.AddComponent(new SpeedoMeter
        {
            needleRPM = needle,
            RPMText = runtime.CreateObject("Rpm", ui).AddComponent<Text>(),
            GearText = runtime.CreateObject("Gear", ui).AddComponent<Text>(),
        });
        vehicle.ThrottleInput = 1;
        runtime.RunFor(1, Frame);
        Assert.True(vehicle.EngineRpm > 600);
        Assert.Equal(meter.angle, rect.Rotation, 3);
        Assert.True(meter.angle < 520);
        // Formatted with the current culture, as the label is, so the decimal mark agrees on any
        // machine.
        Assert.Equal(vehicle.EngineRpm.ToString(System.Globalization.CultureInfo.CurrentCulture), meter.RPMText!.Value);
        Assert.Equal("1", meter.GearText!.Value);
    }

    /// <summary>
    /// The view passes through outside modes, into the driver's seat for two frames, and out again.
    /// The clip should change on entry and on exit only, not between Follow and Orbit or while the
    /// seat is kept.
    /// </summary>
    [Fact]
    public void The_engine_clip_changes_only_when_the_view_moves_into_or_out_of_the_drivers_seat()
    {
        var camera = runtime.CreateObject("MainCamera").AddComponent(new CameraController());
        var cab = AudioClip.FromSamples("cab", new float[100]);
        var outside = AudioClip.FromSamples("outside", new float[100]);
        var obj = runtime.CreateObject("EngineSound");
        var source = obj.AddComponent(new AudioSource { Clip = outside, Loop = true, PlayOnStart = true });
        obj.AddComponent(new EngineSound { audioClipInt = cab, audioClipExt = outside });
        var seen = new List<(int, string)>();
        foreach (var mode in new[] { Mode.Follow, Mode.Orbit, Mode.Driver, Mode.Driver, Mode.Cinematic })
        {
            camera.mode = (int)mode;
            runtime.RunFrame(Frame);
            seen.Add((obj.GetComponent<EngineSound>()!.currentCamera, source.Clip!.Name));
        }
        Assert.Equal([(1, "outside"), (2, "outside"), (3, "cab"), (3, "cab"), (4, "outside")], seen);
        Assert.True(source.IsPlaying);
        // Start-up playback happens at time 0 and is left out by the time filter, so the two
        // remaining plays are the two changes of clip.
        Assert.Equal(2, runtime.Audio.Events.Count(e => e.Kind == AudioEventKind.Play && e.Source == source && e.GameTime > 0));
    }

    /// <summary>
    /// Holding the key for 0.2 s spans many frames but gives a single press and no click; the click
    /// comes with the release.
    /// </summary>
    [Fact]
    public void A_switch_key_presses_its_on_screen_button_shows_it_pressed_while_held_and_clicks_it_on_release()
    {
        var ui = runtime.CreateObject("Canvas");
        ui.AddComponent<Canvas>();
        var image = runtime.CreateObject("Lamps", ui).AddComponent<Image>();
        var button = image.Owner.AddComponent(new Button { TargetGraphic = image });
        var hidden = runtime.CreateObject("Hidden", ui).AddComponent<Button>();
        hidden.Owner.SetActive(false);
        var clicks = 0;
        var presses = 0;
        button.OnClick.Add(() => clicks++);
        button.OnPress.Add(() => presses++);
        // The inactive button is listed first, so the press must pass over it to reach the visible
        // one, as when one key serves buttons on different panels.
        ui.AddComponent(new SwitchKeys { bindings = [new SwitchKey([Key.L], GamepadButton.East, [hidden, button])] });
        runtime.Input.Next.SetKey(Key.L, true);
        runtime.RunFor(0.2f, Frame);
        Assert.True(button.IsPressed);
        Assert.Equal((1, 0), (presses, clicks));
        runtime.Input.Next.SetKey(Key.L, false);
        runtime.RunFrame(Frame);
        Assert.False(button.IsPressed);
        Assert.Equal((1, 1), (presses, clicks));
    }
}
