/*
 * Builds the play scene in a runtime with in-memory preferences, twelve spawn points and stub
 * terrain tiles, then checks a trip from its start to the finish panel. The constructor prepares
 * all this anew for each test case, because xUnit creates a fresh instance per case, and keeps the
 * GameManager it finds by tag. Tests find objects by name, click or hold their buttons, and read
 * the result from components, preferences or the static driver amounts. Those statics outlive a
 * runtime, so the constructor resets the amounts and the collection keeps these tests from running
 * beside others.
 */
using System.Numerics;
using Longhaul.Content.Play;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.UI;
using Longhaul.Game;
using Longhaul.Game.Trip;
using Longhaul.Game.Vehicle;

namespace Longhaul.Content.Tests.Play;

/// <summary>Play-scene tests press on-screen buttons, whose amounts are process-wide: they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlaySceneCollection
{
    /// <summary>
    /// Other test classes put this constant in their Collection attribute too. xUnit runs the tests
    /// of one collection one after another, so a class that touches the same static input must join
    /// by this name.
    /// </summary>
    public const string Name = "Play scene (process-wide input and wallet)";
}

[Collection(PlaySceneCollection.Name)]
public sealed class PlaySceneTests : IDisposable
{
    private readonly Runtime runtime;
    /// <summary>
    /// Found once the scene has loaded and one frame has run, so a test may use it without a lookup
    /// of its own.
    /// </summary>
    private readonly GameManager game;

    public PlaySceneTests()
    {
        runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 3 });
        // GamePrefs and GameInput are static: the first must point at this runtime's store, and
        // the second may still hold amounts from a button that an earlier test left pressed.
        GamePrefs.Bind(runtime);
        GameInput.ResetAll();
        // Spawn n stands at x = 4000n - 2000, so Spawn1 is at 2000 and Spawn2 at 6000. The start
        // and finish positions asserted below come from this formula.
        var spawns = Enumerable.Range(1, 12)
            .Select(n => new SpawnPoint("Spawn" + n, new Vector3(4000 * n - 2000, 0, 0), Quaternion.Identity))
            .ToArray();
        PlayScene.Register(runtime, spawns);
        for (var n = 1; n <= 12; n++)
        {
            // The callback below runs when the scene loads, after the loop has moved on. Capturing
            // n itself would give all the tiles its final value, 13.
            var tile = n;
            runtime.Scenes.Register("Terrain " + tile, scene =>
            {
                var data = scene.Create(scene.Name + " Data");
                for (var k = 0; k < 6; k++)
                {
                    // Tile 1 puts its six children at x = 1000 to 1005, and tile 2 at 5000 to
                    // 5005.
                    scene.Create("Child" + k, new Vector3(4000 * tile - 3000 + k, 0, 0), data);
                }
            });
        }
        runtime.Scenes.Load(PlayScene.Name);
        // Just one frame is run here. The loading screen test depends on it: the canvas must still
        // be up after this frame and gone two frames later.
        runtime.RunFrame(1f / 60f);
        game = runtime.Objects.FindWithTag(GameManager.ControllerTag)!.GetComponent<GameManager>()!;
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Finds live objects only and fails with the missing name instead of a null reference. Use
    /// Screen for the rectangle of an object that may be hidden.
    /// </summary>
    private SceneObject Named(string name) => runtime.Objects.Find(name) ?? throw new Xunit.Sdk.XunitException($"No live object '{name}'.");

    [Fact]
    public void Every_scene_field_of_the_trip_is_filled()
    {
        // Names are gathered and asserted together at the end, so one failure lists all the unset
        // fields instead of stopping at the first.
        var missing = new List<string>();
        void Need(string field, object? value)
        {
            if (value is null)
            {
                missing.Add(field);
            }
        }
        Need(nameof(game.Origin), game.Origin);
        Need(nameof(game.Destination), game.Destination);
        Need(nameof(game.gaji), game.gaji);
        Need(nameof(game.Uang), game.Uang);
        Need(nameof(game.KontrolSetir), game.KontrolSetir);
        Need(nameof(game.KontrolTombol), game.KontrolTombol);
        Need(nameof(game.TrafficLow), game.TrafficLow);
        Need(nameof(game.TrafficMedium), game.TrafficMedium);
        Need(nameof(game.TrafficHight), game.TrafficHight);
        Need(nameof(game.finishObject), game.finishObject);
        Need(nameof(game.cameraControl), game.cameraControl);
        Need(nameof(game.loadingBar), game.loadingBar);
        Need(nameof(game.CanvasLoading), game.CanvasLoading);
        Need(nameof(game.PanelLoadingMap), game.PanelLoadingMap);
        Need(nameof(game.screenFade), game.screenFade);
        Need(nameof(game.PanelTopMenu), game.PanelTopMenu);
        Need(nameof(game.PanelKontrol), game.PanelKontrol);
        Need(nameof(game.PanelFinish), game.PanelFinish);
        Need(nameof(game.PanelSembunyi), game.PanelSembunyi);
        Need(nameof(game.WarningConnection), game.WarningConnection);
        for (var n = 1; n <= 12; n++)
        {
            Need("Spawn" + n, game.SpawnOf(n));
        }
        Assert.Empty(missing);
        Assert.Equal(10, game.Vehicle.Length);
        // No route is stored by this class, and the trip must then run from city 1 to city 2.
        Assert.Equal("Spawn1", game.Spawnpoint!.Name);
        Assert.Equal("Spawn2", game.finishPoint!.Name);
    }

    [Fact]
    public void The_trip_starts_with_the_first_vehicle_at_city_1_and_the_finish_gantry_at_city_2()
    {
        Assert.NotNull(game.player);
        Assert.Equal("Player", game.player.Tag);
        Assert.NotNull(game.player.GetComponent<SpawnManager>());
        Assert.NotNull(game.vehicleDoors);
        Assert.Equal(new Vector3(2000, 0, 0), game.player.Transform.Position);
        var volume = runtime.Objects.FindWithTag("Finish")!;
        Assert.True(volume.GetComponent<BoxCollider>()!.IsTrigger);
        // The gantry's trigger stands at Spawn2: 4000 * 2 - 2000 = 6000.
        Assert.Equal(6000, volume.Transform.Position.X, 3);
        Assert.Equal("MainCamera", Named("MainCamera").Tag);
    }

    [Fact]
    public void The_loading_screen_covers_the_start_and_goes_once_the_first_tile_is_in()
    {
        Assert.True(Named("CanvasLoading").ActiveSelf);
        // With the constructor's frame, these two make three frames in all before the canvas must
        // be gone.
        runtime.RunFrame(1f / 60f);
        runtime.RunFrame(1f / 60f);
        Assert.Null(runtime.Objects.Find("CanvasLoading"));
        Assert.True(runtime.Scenes.IsLoaded("Terrain 1"));
    }

    [Fact]
    public void The_pedals_handbrake_and_steering_buttons_set_the_driver_amounts_while_held()
    {
        // The trip starts parked: the accelerator of D shows once D is selected, and R's drives backwards.
        Named("GearR").GetComponent<Button>()!.Click();
        var reverse = Named("GasMundur").GetComponent<Button>()!;
        Assert.True(reverse.Press());
        Assert.Equal(-1, GameInput.accelAmount);
        reverse.Release();
        Named("GearD").GetComponent<Button>()!.Click();
        // Find passes over inactive objects, so null here means that selecting D took the reverse
        // pedal off the screen.
        Assert.Null(runtime.Objects.Find("GasMundur"));
        var gas = Named("Gas").GetComponent<Button>()!;
        Assert.True(gas.Press());
        Assert.Equal(1, GameInput.accelAmount);
        gas.Release();
        Assert.Equal(0, GameInput.accelAmount);

        // Neither button is released, which shows that both amounts can be held at once. They stay
        // set until ResetAll in the next constructor.
        Named("Rem").GetComponent<Button>()!.Press();
        Named("Handrem").GetComponent<Button>()!.Press();
        Assert.Equal(1, GameInput.brakeAmount);
        Assert.Equal(1, GameInput.handbrakeAmount);

        // The mode is stored before PilihKemudi is called, so that the call can switch to button
        // steering. Named finds TombolKiri only while it is live.
        runtime.Prefs.SetString("Setir", "Tombol");
        game.PilihKemudi();
        var left = Named("TombolKiri").GetComponent<Button>()!;
        left.Press();
        Assert.Equal(-1, GameInput.steerAmount);
        left.Release();
        Assert.Equal(0, GameInput.steerAmount);
    }

    [Fact]
    public void A_held_steering_key_turns_the_on_screen_wheel_and_the_vehicle_steers_with_it()
    {
        // The angle is static and would otherwise carry over from a test that turned the wheel.
        Setir.wheelAngle = 0;
        var wheel = Named("Setir").GetComponent<Setir>()!;
        Assert.NotNull(wheel.setir);
        // Set once and never repeated: the key has to stay held through the 20 frames, a third of
        // a second, until it is cleared below.
        runtime.Input.Next.SetKey(Longhaul.Engine.Input.Key.RightArrow, true);
        for (var i = 0; i < 20; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
        Assert.True(Setir.wheelAngle > 0, $"wheel at {Setir.wheelAngle}");
        var input = game.player!.GetComponent<CarInput>()!;
        Assert.True(input.Steer > 0, $"steering input {input.Steer}");
        runtime.Input.Next.SetKey(Longhaul.Engine.Input.Key.RightArrow, false);
        // Two seconds of frames let the wheel run back. It must come to rest at exactly 0, not
        // merely close to it.
        for (var i = 0; i < 120; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
        Assert.Equal(0, Setir.wheelAngle);
    }

    [Fact]
    public void The_hide_button_fades_the_controls_out_and_back()
    {
        // One button does both directions. No frame runs between click and check, so the alpha
        // must change within the click itself.
        var hide = Named("ButtonSembunyi").GetComponent<Button>()!;
        hide.Click();
        Assert.Equal(0, game.PanelSembunyi!.Alpha);
        hide.Click();
        Assert.Equal(1, game.PanelSembunyi.Alpha);
    }

    [Fact]
    public void The_finish_panel_shows_the_fare_and_its_buttons_take_it_or_warn()
    {
        // The fare is set before the panel is activated, and a frame runs before the text is read,
        // so the panel can pick the amount up.
        game.TotalGaji = 3500;
        game.PanelFinish!.SetActive(true);
        runtime.RunFrame(1f / 60f);
        Assert.Equal("3500", Named("Gaji").GetComponent<Text>()!.Value);

        Named("TombolFinishYes").GetComponent<Button>()!.Click();
        Assert.True(game.WarningConnection!.ActiveSelf);

        // Read after the Yes click, so the 3500 expected below is what the No button alone adds to
        // the stored money.
        var before = Keuangan.currency;
        Named("TombolFinishNo").GetComponent<Button>()!.Click();
        Assert.Equal(before + 3500, runtime.Prefs.GetInt("Currency"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    public void The_screen_fits_the_window_and_no_two_controls_overlap(int width, int height)
    {
        // No frame is run after the resize, so the rectangles read below must already follow the
        // new size.
        runtime.UI.SetScreenSize(width, height);
        var screen = new Rect(0, 0, width, height);
        // Selecting D brings Gas onto the screen in place of the reverse pedal.
        Named("GearD").GetComponent<Button>()!.Click();
        // KontrolTombol is missing from this list because wheel and button steering are
        // alternatives. It is compared with the pedals in a list of its own.
        string[] controls = ["KontrolSetir", "Rem", "Gas", "Handrem", "PanelTopMenu", "PanelSwitch", "Perseneleng", "ParkingBrake", "Indikator", "DialRPM", "DialSpeed", "Fuel", "Minimap"];
        string[] bar = ["Money", "Fare", "Route", "ButtonKamera", "ButtonSembunyi", "ButtonMenu"];
        foreach (var name in controls.Concat(bar).Concat(["TombolKiri", "TombolKanan", "BukaPintuBawah", "TombolLampuStrobo"]))
        {
            var r = Screen(name);
            // Half a pixel of slack absorbs rounding when the layout is scaled to the window.
            Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                $"{name} at {r} leaves the {width}x{height} screen");
        }
        AssertApart(controls);
        AssertApart(bar);
        AssertApart(["KontrolTombol", "Rem", "Gas", "Handrem"]);
        // Touch targets stay at least 44 px at every size.
        foreach (var name in new[] { "Rem", "Gas", "Handrem", "ButtonMenu", "TombolKiri", "GearR", "TombolLampuKiri", "ParkingBrake", "ButtonFuelUnlimited" })
        {
            var r = Screen(name);
            // The shorter side decides, so a button 200 wide and 40 high would fail.
            Assert.True(MathF.Min(r.Width, r.Height) >= 44, $"{name} is only {r.Width}x{r.Height}");
        }
        Assert.Equal(screen.Width, Screen("ScreenFade").Width, 1);
    }

    /// <summary>
    /// Tries the live objects first, then the hidden ones, because a layout must also hold for
    /// controls that the current gear or steering mode does not show.
    /// </summary>
    private Rect Screen(string name)
    {
        var obj = runtime.Objects.Find(name) ?? FindInactive(name);
        return obj.GetComponent<UiRect>()!.ScreenRect;
    }

    /// <summary>
    /// Walks down from the roots of the play scene, which reaches inactive objects too, and takes
    /// the first match.
    /// </summary>
    private SceneObject FindInactive(string name) =>
        runtime.Scenes.Get(PlayScene.Name)!.Roots.Select(r => r.Transform.FindDeep(name)?.Owner).FirstOrDefault(o => o is not null)
        ?? throw new Xunit.Sdk.XunitException($"No object '{name}'.");

    /// <summary>
    /// Compares each pair once. The comparisons are strict, so rectangles that only share an edge,
    /// one ending at x = 100 and the next starting there, count as apart.
    /// </summary>
    private void AssertApart(string[] names)
    {
        for (var i = 0; i < names.Length; i++)
        {
            for (var j = i + 1; j < names.Length; j++)
            {
                var a = Screen(names[i]);
                var b = Screen(names[j]);
                var overlap = a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
                Assert.False(overlap, $"{names[i]} {a} overlaps {names[j]} {b}");
            }
        }
    }
}
