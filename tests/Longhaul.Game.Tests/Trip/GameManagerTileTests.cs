/*
 * Runs a whole trip scene frame by frame to check how the game manager brings in the first map
 * tile, swaps it for the next and leaves for the menu. A tile change follows a fixed order: the
 * sensor's report is written into the vehicle's detector, a frame runs, TombolNextMap is called,
 * and further frames let the new tile load and the old one go. The outcome is read from the loaded
 * tiles, the vehicle's position and body, the loading screen, the panel and the fade's alpha. The
 * last tests replace a tile's builder with a slow one, so that the frames spent loading can be
 * observed.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Trip;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Trip;

/// <summary>
/// Classes naming the same xUnit collection do not run in parallel with each other, which matters
/// because these tests read and write static state such as GameInput.accelAmount.
/// </summary>
[Collection(GameStatics.Name)]
public class GameManagerTileTests
{
    /// <summary>
    /// Gives a trip already standing on the tile of the given city: the origin has to be in the
    /// preferences before Start, so StartIn(5) comes up on "Terrain 5". After the two frames the
    /// tile is loaded but the two-second opening fade is still running, so a test that measures the
    /// fade must let it finish first. The caller disposes the result.
    /// </summary>
    private static TripScene StartIn(int city, int lajur = 0)
    {
        var trip = new TripScene();
        trip.Prefs.SetString("Origin", Cities.Word(city));
        trip.Start();
        trip.Game.lajurTraffic = lajur;
        trip.RunFrames(2);
        return trip;
    }

    // What the vehicle's tile detector reports after driving into a sensor.
    private static void Crossed(TripScene trip, string from, string to, int sensor)
    {
        // The report is written straight into the detector, so no physics contact is needed. The
        // detector must exist, which is why a test that brings its own vehicle template and calls
        // this adds a SpawnManager to it.
        var detector = trip.Game.spawnManager!;
        detector.currentScene = from;
        detector.nextScene = to;
        detector.sensorID = sensor;
    }

    [Fact]
    public void The_first_tile_loads_behind_the_loading_screen_and_the_screen_clears_over_two_seconds()
    {
        using var trip = new TripScene();
        trip.Start();
        // The screen is already up before any frame has run, so the player does not see an empty
        // world.
        Assert.True(trip.CanvasLoading.ActiveSelf);
        trip.RunFrames(1);
        Assert.False(trip.CanvasLoading.ActiveSelf);
        Assert.Equal(0, trip.Bar.FillAmount);
        Assert.Equal("Terrain 1 Data", trip.Game.Esquina!.Name);
        Assert.Equal(TripScene.CraneAt(1), trip.Game.Crane!.Position);
        Assert.Equal(TripScene.EntryAt(1, 3), trip.Game.Teleport3!.Position);
        Assert.Equal("CinematicParent", trip.Game.CinematicParent!.Owner.Name);
        Assert.InRange(trip.Fade.Color.A, 0.95f, 1f);
        // Alpha falls from 1 to 0 in two seconds: about 0.5 is left after one second, and the
        // further 1.05 s passes the end, so the last check can ask for exactly 0.
        trip.Run(1);
        Assert.InRange(trip.Fade.Color.A, 0.45f, 0.55f);
        trip.Run(1.05f);
        Assert.Equal(0, trip.Fade.Color.A);
    }

    [Fact]
    public void A_tile_authored_into_the_scene_is_used_at_once_without_a_load()
    {
        using var trip = new TripScene();
        trip.Runtime.Scenes.Load("Terrain 1");
        trip.Runtime.RunFrame(TripScene.Frame);
        // Forgets the build just made, so anything in Built after Play joins the loaded tile would
        // be a second, needless build.
        trip.Built.Clear();
        trip.Runtime.Scenes.Load("Play", LoadMode.Add);
        trip.Runtime.RunFrame(TripScene.Frame);
        Assert.Empty(trip.Built);
        Assert.Equal("Terrain 1 Data", trip.Game.Esquina!.Name);
        Assert.False(trip.CanvasLoading.ActiveSelf);
    }

    [Fact]
    public void Entering_a_sensor_darkens_the_screen_and_shows_the_panel_a_second_later()
    {
        using var trip = StartIn(1);
        // Outlasts the two-second opening fade, so the darkening measured below starts from a
        // clear screen.
        trip.Run(2.5f);
        // From here the times add up: at 0.9 s alpha is just under 0.5 and the panel still hidden,
        // at 1.05 s the panel is up, and at 2.15 s the two-second darkening is complete.
        trip.Game.StartSequence(trip.Game.LoadNewMap());
        trip.Run(0.9f);
        Assert.False(trip.PanelLoadingMap.ActiveSelf);
        Assert.InRange(trip.Fade.Color.A, 0.4f, 0.5f);
        trip.Run(0.15f);
        Assert.True(trip.PanelLoadingMap.ActiveSelf);
        trip.Run(1.1f);
        Assert.Equal(1, trip.Fade.Color.A);
    }

    /// <summary>
    /// Sensors and entries are paired crosswise: leaving by 1 enters at 2 and the reverse, and
    /// likewise for 3 and 4. dz is the shift from the entry point along z; for sensor 1 its sign
    /// follows the traffic side, −2 with lajur 0 and +2 with lajur 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, -2f)]
    [InlineData(1, 1, 2, 2f)]
    [InlineData(2, 0, 1, 3f)]
    [InlineData(3, 0, 4, -3f)]
    [InlineData(4, 1, 3, -3f)]
    public void Confirming_the_next_tile_places_the_vehicle_at_the_matching_entry_and_drops_the_old_tile(
        int sensor, int lajur, int entry, float dz)
    {
        using var trip = StartIn(1, lajur);
        Crossed(trip, "Terrain 1", "Terrain 2", sensor);
        // The pedal is held down before the swap, so the zero checked at the end shows that the
        // swap released it.
        GameInput.VehicleAccel(1);
        trip.RunFrames(1);
        // LoadNewMap is not run here, so the panel is raised by hand; otherwise the check that the
        // button closes it would prove nothing.
        trip.PanelLoadingMap.SetActive(true);
        trip.Game.TombolNextMap();
        Assert.False(trip.PanelLoadingMap.ActiveSelf);
        Assert.True(trip.CanvasLoading.ActiveSelf);
        trip.RunFrames(3);
        // Comparing the complete list checks both halves of the swap: Terrain 2 is in and Terrain
        // 1 is gone.
        Assert.Equal(["Terrain 2"], trip.LoadedTiles);
        Assert.Equal(TripScene.EntryAt(2, entry) + new Vector3(0, 0, dz), trip.Player.Transform.Position);
        Assert.True(MathUtil.Angle(TripScene.EntryFacing(entry), trip.Player.Transform.Rotation) < 0.01f);
        Assert.Equal("Terrain 2 Data", trip.Game.Esquina!.Name);
        Assert.False(trip.CanvasLoading.ActiveSelf);
        Assert.Equal(0, GameInput.accelAmount);
    }

    [Fact]
    public void Traffic_cars_standing_at_the_new_tiles_entry_point_go_back_to_their_pool_and_others_stay()
    {
        using var trip = new TripScene();
        trip.Vehicles = [new Template("Bus", root =>
        {
            // The box is 9 m long and so reaches 4.5 m from the vehicle's middle. That is the
            // space the cars below are placed against: one about 3 m from the entry, the other 30
            // m away.
            root.AddComponent(new Longhaul.Engine.Physics.BoxCollider { Size = new Vector3(2.4f, 2.7f, 9), Center = new Vector3(0, 1.6f, 0) });
            root.AddComponent(new Longhaul.Engine.Physics.Rigidbody { IsKinematic = true });
            root.AddComponent<SpawnManager>();
        }, tag: "Player")];
        trip.Start();
        trip.RunFrames(2);
        var registry = trip.Runtime.CreateObject("RecyclerManager").AddComponent(new Vorn.RecyclerManager
        {
            Pools = [new Vorn.RecycleBin { label = "Car1", MaxItems = 4, Template = Longhaul.Game.Tests.Traffic.TrafficWorld.CarTemplate("Car1") }],
        });
        trip.RunFrames(1);
        // The same spot as the first row of the theory above: sensor 1 with lajur 0 enters at
        // point 2, shifted −2 along z.
        var entry = TripScene.EntryAt(2, 2) + new Vector3(0, 0, -2);
        SceneObject Car(Vector3 at)
        {
            var car = Vorn.RecyclerManager.Spawn(trip.Runtime, "Car1", at, Quaternion.Identity)!;
            // A kinematic body is not moved by gravity or contacts, so the car is still where it
            // was put when the vehicle arrives.
            car.GetComponent<Longhaul.Engine.Physics.Rigidbody>()!.IsKinematic = true;
            car.AddComponent(new Longhaul.Game.Traffic.CarAIController());
            return car;
        }
        var inTheWay = Car(entry + new Vector3(0.5f, 0, 3));
        var alongside = Car(entry + new Vector3(0, 0, 30));
        Crossed(trip, "Terrain 1", "Terrain 2", 1);
        trip.RunFrames(1);
        trip.Game.TombolNextMap();
        trip.RunFrames(3);
        // Waits for the loading screen to go, but for 30 frames at most, so a load that never ends
        // fails in the checks below instead of hanging the run.
        for (var i = 0; i < 30 && trip.CanvasLoading.ActiveSelf; i++)
        {
            trip.RunFrames(1);
        }
        Assert.True(Vector3.Distance(entry, trip.Player.Transform.Position) < 0.01f, $"at {trip.Player.Transform.Position}");
        Assert.False(inTheWay.ActiveSelf);
        // An inactive car could merely be switched off; finding it among the pooled objects shows
        // that it can be spawned again.
        Assert.Contains(inTheWay, registry.Pools[0].PooledObjects);
        Assert.True(alongside.ActiveSelf);
    }

    [Fact]
    public void A_sensor_leading_back_from_tile_5_loads_tile_4_and_unloads_tile_5()
    {
        using var trip = StartIn(5);
        // Takes a sensor from the built tile itself, so the names passed on below come from
        // SceneLoader's own fields and not from literals in the test.
        var sensor = trip.Runtime.Scenes.Get("Terrain 5")!.Roots[0].Transform.Find("Sensor east")!.Owner.GetComponent<SceneLoader>()!;
        sensor.before = true;
        // The sensor's names are read before its first frame; read them again as a fresh sensor would.
        sensor.nextScene = TripRules.TilePrefix + sensor.beforeSceneID;
        // With before set, the sensor's target is the tile prefix plus beforeSceneID, here
        // "Terrain 4". Sensor 2 then enters at point 1 shifted by 3, as in the theory's row for
        // sensor 2.
        Crossed(trip, sensor.currentScene, sensor.nextScene, 2);
        trip.RunFrames(1);
        trip.Game.TombolNextMap();
        trip.RunFrames(3);
        Assert.Equal(["Terrain 4"], trip.LoadedTiles);
        Assert.Equal(TripScene.EntryAt(4, 1) + new Vector3(0, 0, 3), trip.Player.Transform.Position);
    }

    [Fact]
    public void An_unknown_sensor_number_loads_the_tile_but_leaves_the_vehicle_where_it_is()
    {
        using var trip = StartIn(1);
        var before = trip.Player.Transform.Position;
        // 9 belongs to none of the sensors 1 to 4 that have a matching entry. The tiles are
        // swapped by name all the same, and only the placing of the vehicle is left out.
        Crossed(trip, "Terrain 1", "Terrain 2", 9);
        trip.RunFrames(1);
        trip.Game.TombolNextMap();
        trip.RunFrames(3);
        Assert.Equal(["Terrain 2"], trip.LoadedTiles);
        Assert.Equal(before, trip.Player.Transform.Position);
    }

    [Fact]
    public void A_tile_that_fails_to_build_is_named_in_the_log_and_the_player_stays_on_the_current_tile()
    {
        using var trip = StartIn(1);
        // Marked as broken only after the start, once the first tile stands, so the failure
        // strikes the swap.
        trip.BrokenTiles.Add(2);
        var before = trip.Player.Transform.Position;
        Crossed(trip, "Terrain 1", "Terrain 2", 1);
        trip.RunFrames(1);
        trip.PanelLoadingMap.SetActive(true);
        trip.Game.TombolNextMap();
        trip.RunFrames(3);
        // The old tile may be given up only once the new one has been built; unloading it earlier
        // would leave the player without ground after a failure.
        Assert.Equal(["Terrain 1"], trip.LoadedTiles);
        Assert.Equal(before, trip.Player.Transform.Position);
        Assert.Equal("Terrain 1 Data", trip.Game.Esquina!.Name);
        Assert.False(trip.PanelLoadingMap.ActiveSelf);
        Assert.False(trip.CanvasLoading.ActiveSelf);
        Assert.True(trip.Logged(LogLevel.Error, "'Terrain 2'"));
        // A failed swap must also clear the darkened screen again; 2.1 s is just more than the
        // two-second fade.
        trip.Run(2.1f);
        Assert.Equal(0, trip.Fade.Color.A);
    }

    [Fact]
    public void A_first_tile_that_fails_to_build_takes_the_player_back_to_the_menu()
    {
        using var trip = new TripScene();
        trip.BrokenTiles.Add(1);
        // The menu scene has to be available here: with no earlier tile to stay on, the failed
        // start has nowhere else to go.
        trip.Start(withMenu: true);
        trip.Run(2.5f);
        Assert.True(trip.Logged(LogLevel.Error, "no ground to start on"));
        Assert.NotNull(trip.Runtime.Scenes.Get("Menu"));
        Assert.Null(trip.Runtime.Scenes.Get("Play"));
    }

    [Fact]
    public void Leaving_darkens_the_screen_for_a_second_then_loads_the_menu()
    {
        using var trip = new TripScene();
        trip.Start(withMenu: true);
        trip.Run(2.5f);
        trip.Game.KembaliKemenu();
        // Leaving darkens at twice the pace of a tile change, so half a second gives an alpha of
        // about 0.5, and the menu must not be loaded yet.
        trip.Run(0.5f);
        Assert.InRange(trip.Fade.Color.A, 0.45f, 0.55f);
        Assert.Null(trip.Runtime.Scenes.Get("Menu"));
        // Together 1.05 s, just past the full second, and then one frame more for the scene change
        // to take effect.
        trip.Run(0.55f);
        trip.RunFrames(1);
        Assert.NotNull(trip.Runtime.Scenes.Get("Menu"));
        Assert.Null(trip.Runtime.Scenes.Get("Play"));
        Assert.Empty(trip.LoadedTiles);
    }

    [Fact]
    public void Until_a_menu_exists_leaving_starts_the_trip_afresh()
    {
        using var trip = new TripScene();
        trip.Start();
        trip.RunFrames(2);
        // Keeps hold of the first manager, because trip.Game gives the new one after the restart.
        var first = trip.Game;
        first.TombolHome();
        trip.Run(1.1f);
        trip.RunFrames(3);
        Assert.NotSame(first, trip.Game);
        Assert.False(first.IsAlive);
        Assert.Equal(["Terrain 1"], trip.LoadedTiles);
        // A single object tagged Player shows that the old trip's vehicle did not survive beside
        // the new one.
        Assert.Single(trip.Runtime.Objects.FindAllWithTag("Player"));
    }

    [Fact]
    public void The_vehicle_is_held_still_while_its_first_tile_is_built_and_let_go_when_the_ground_is_there()
    {
        using var trip = new TripScene();
        var frames = 0;
        // A tile that takes a dozen frames to build, as a real one does, and a vehicle with a body that gravity pulls.
        trip.Runtime.Scenes.Register("Terrain 1", scene => SlowTile(scene, () => frames++));
        // Without a time budget the loader cannot rush through the builder's steps in one frame.
        // It is set before Start, because that is when the first tile begins to load.
        trip.Runtime.Scenes.BuildBudgetMilliseconds = 0;
        trip.Vehicles = [new Template("Heavy", root => root.AddComponent<Longhaul.Engine.Physics.Rigidbody>(), tag: "Player")];
        trip.Start();
        var start = trip.Player.Transform.Position;
        var body = trip.Player.GetComponent<Longhaul.Engine.Physics.Rigidbody>()!;
        // Three frames are well short of the twelve steps, so the tile is still being built and
        // the body must be held.
        trip.RunFrames(3);
        Assert.True(body.IsKinematic);
        for (var i = 0; i < 30 && body.IsKinematic; i++)
        {
            trip.RunFrames(1);
        }
        // The builder calls back once a step, so at least 12 calls show that the vehicle was let
        // go only after all the waiting steps had run.
        Assert.True(frames >= 12);
        Assert.Contains("Terrain 1", trip.LoadedTiles);
        Assert.False(body.IsKinematic);
        // Twelve frames of free fall would have dropped it about 0.2 m.
        Assert.InRange(start.Y - trip.Player.Transform.Position.Y, -0.01f, 0.03f);
    }

    [Fact]
    public void Under_the_loading_screen_the_vehicle_waits_in_place_and_enters_the_new_tile_with_the_speed_it_had()
    {
        using var trip = new TripScene();
        trip.Runtime.Scenes.Register("Terrain 2", scene => SlowTile(scene, () => { }));
        trip.Vehicles = [new Template("Heavy", root =>
        {
            root.AddComponent<Longhaul.Engine.Physics.Rigidbody>();
            root.AddComponent<SpawnManager>();
        }, tag: "Player")];
        trip.Start();
        trip.RunFrames(2);
        var body = trip.Player.GetComponent<Longhaul.Engine.Physics.Rigidbody>()!;
        body.Velocity = new Vector3(12, 0, 3);
        // Lowered only now, so the first tile loads quickly and the slow build falls on Terrain 2
        // alone.
        trip.Runtime.Scenes.BuildBudgetMilliseconds = 0;
        Crossed(trip, "Terrain 1", "Terrain 2", 1);
        trip.RunFrames(1);
        // Read after the frame, since that frame's physics may already have changed the 12 and 3
        // set above; what must come back is the velocity at the moment the button is pressed.
        var speed = body.Velocity;
        var at = trip.Player.Transform.Position;
        trip.Game.TombolNextMap();
        // Six frames are half of the slow tile's twelve steps, so these checks fall in the middle
        // of the load.
        trip.RunFrames(6);
        Assert.True(body.IsKinematic);
        Assert.Equal(at, trip.Player.Transform.Position);
        // Terrain 1 leaving the list marks the end of the swap; the bound of 30 keeps a stuck load
        // from looping for ever.
        for (var i = 0; i < 30 && trip.LoadedTiles.Contains("Terrain 1"); i++)
        {
            trip.RunFrames(1);
        }
        Assert.Equal(["Terrain 2"], trip.LoadedTiles);
        Assert.False(body.IsKinematic);
        // Teleport2 of the slow tile stands at the origin; sensor 1 with traffic on the left puts the vehicle 2 m towards −z.
        Assert.Equal(new Vector3(0, 0, -2), trip.Player.Transform.Position);
        Assert.Equal(speed, body.Velocity);
    }

    [Fact]
    public void While_the_next_tile_panel_asks_the_vehicle_cannot_roll_on_and_the_new_tile_gives_it_its_speed_back()
    {
        using var trip = new TripScene();
        trip.Vehicles = [new Template("Heavy", root =>
        {
            root.AddComponent<Longhaul.Engine.Physics.Rigidbody>();
            root.AddComponent<SpawnManager>();
        }, tag: "Player")];
        trip.Start();
        trip.RunFrames(2);
        var body = trip.Player.GetComponent<Longhaul.Engine.Physics.Rigidbody>()!;
        body.Velocity = new Vector3(15, 0, 0);
        Crossed(trip, "Terrain 1", "Terrain 2", 1);
        trip.Game.StartSequence(trip.Game.LoadNewMap());
        // The panel appears one second after the sequence starts, and from then on the vehicle is
        // held.
        trip.Run(1.05f);
        Assert.True(trip.PanelLoadingMap.ActiveSelf);
        var asked = trip.Player.Transform.Position;
        // A player who reads the panel for half a minute finds the vehicle where the panel found it.
        trip.Run(30);
        Assert.True(body.IsKinematic);
        Assert.Equal(asked, trip.Player.Transform.Position);
        trip.Game.TombolNextMap();
        for (var i = 0; i < 30 && trip.LoadedTiles.Contains("Terrain 1"); i++)
        {
            trip.RunFrames(1);
        }
        Assert.False(body.IsKinematic);
        // The vehicle still rolls during the second before the panel and may lose a little speed,
        // hence the range below 15 in place of an exact value.
        Assert.InRange(body.Velocity.X, 14.5f, 15f);
    }

    /// <summary>
    /// Stands in for a tile's builder. Each yield hands control back to the loader with the
    /// progress so far, from 0 to 11/12. The data object comes only after the last yield, so a
    /// half-built tile has none, and its bare children lie at the origin, adding nothing to the
    /// vehicle's entry position.
    /// </summary>
    private static IEnumerable<float> SlowTile(Scene scene, Action frame)
    {
        for (var i = 0; i < 12; i++)
        {
            frame();
            yield return i / 12f;
        }
        var data = scene.Create(scene.Name + " Data");
        for (var k = 0; k < 6; k++)
        {
            scene.Create("Child " + k, data);
        }
    }
}
