/*
 * Drives the Play scene headless through its on-screen buttons and checks the engine, horn, click
 * and brake sounds, the fuel, and the forward and reverse gears. The constructor stores a trip in
 * a preferences file of its own, starts the scene and steps frames until the loading canvas is
 * gone and the vehicle has settled, so each test begins at a standstill. The tests then press
 * buttons found by object name and let game time pass in fixed frames. GameInput is static, so it
 * is reset both before and after each test.
 */
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.UI;
using Longhaul.Engine.Vehicles;
using Longhaul.Game;
using Longhaul.Game.Trip;
using Longhaul.Game.Vehicle;

namespace Longhaul.Content.Tests.Play;

/// <summary>The cab on a real trip: the real "Play" scene on the real world, driven through its on-screen buttons.</summary>
[Collection(PlaySceneCollection.Name)]
public sealed class CabTripTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The new GUID keeps test instances from sharing a file; Dispose deletes whatever starts with
    /// this name, which includes files with a longer suffix.
    /// </summary>
    private readonly string prefs = Path.Combine(Path.GetTempPath(), $"longhaul-cab-{Guid.NewGuid():N}.json");
    private readonly Runtime runtime;
    private readonly GameManager game;

    public CabTripTests()
    {
        GameInput.ResetAll();
        var options = HostOptions.Parse(["--headless", "--scene", "Play", "--prefs", prefs]);
        runtime = Program.CreateRuntime(options);
        // The route and vehicle are stored before StartScene, so they are in place when the scene
        // is built.
        runtime.Prefs.SetString("Origin", "Satu");
        runtime.Prefs.SetString("Destination", "Dua");
        runtime.Prefs.SetInt("CarID", 9);
        // The cab's pedals and sounds on an empty road: a traffic car ahead in the lane would cap the speed reached.
        runtime.Prefs.SetString("Traffic", "None");
        Assert.True(Program.StartScene(runtime, options));
        // Until the first tile is in (its scenery is made on worker threads) and the vehicle has settled on its wheels.
        runtime.RunFrame(Frame);
        game = runtime.Objects.FindWithTag(GameManager.ControllerTag)!.GetComponent<GameManager>()!;
        // At 1/60 s a frame, 20000 frames are about 333 game seconds; the cap keeps the loop
        // finite if loading never ends.
        for (var i = 0; i < 20000 && game.CanvasLoading!.ActiveSelf; i++)
        {
            runtime.RunFrame(Frame);
        }
        runtime.RunFor(2, Frame);
    }

    public void Dispose()
    {
        GameInput.ResetAll();
        runtime.Dispose();
        foreach (var file in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(prefs) + "*"))
        {
            File.Delete(file);
        }
    }

    private Button Button(string name) => runtime.Objects.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// A press that is not accepted fails here with the button's name, not later as a missing
    /// movement. The seconds are game time: 6 s is 360 frames.
    /// </summary>
    private void Hold(string name, float seconds)
    {
        var button = Button(name);
        Assert.True(button.Press(), name);
        runtime.RunFor(seconds, Frame);
        button.Release();
    }

    [Fact]
    public void The_engine_is_heard_and_its_pitch_rises_with_speed_the_horn_sounds_while_held_and_a_click_is_heard()
    {
        var audio = game.vehicleAudio!;
        var engine = audio.EngineSource!;
        Assert.True(engine.IsPlaying && engine.Loop && engine.Clip!.Name.EndsWith("EngineOutside", StringComparison.Ordinal));
        // Read before any gear or pedal is touched, as the baseline for the pitch under way.
        var idlePitch = engine.Pitch;

        var click = Button("GearD");
        click.Click();
        var sounds = runtime.Objects.Find("SndPlayer")!.GetComponent<AudioSource>()!;
        // No frame runs between the click and this check, so the short sound is still among the
        // active ones.
        Assert.Contains(sounds.ActiveOneShots, s => s.Clip == SndPlayer.current!.clickClip);

        Hold("Gas", 6);
        // Hold has just released the pedal and no frame has run since, so speed and pitch are
        // still those of the drive.
        Assert.True(game.vehicleController!.Speed > 3, $"speed {game.vehicleController.Speed}");
        Assert.True(engine.Pitch > idlePitch * 1.3f, $"pitch {idlePitch} -> {engine.Pitch}");
        Assert.True(game.fuelSystem!.current < game.fuelSystem.kapasitas);

        var horn = Button("TombolHorn");
        horn.Press();
        runtime.RunFor(1.5f, Frame);
        Assert.True(audio.HornSource!.IsPlaying, "the horn stopped while held");
        horn.Release();
        runtime.RunFor(0.6f, Frame);
        Assert.False(audio.HornSource.IsPlaying);
    }

    [Fact]
    public void The_brake_at_a_standstill_holds_the_vehicle_and_R_reverses_it()
    {
        var vehicle = game.vehicleController!;
        Button("GearD").Click();
        Hold("Rem", 3);
        Assert.InRange(vehicle.Speed, -0.3f, 0.3f);
        // Holding the brake at a standstill must not slip into reverse; -1 is the reverse gear,
        // which the R button selects below.
        Assert.NotEqual(-1, vehicle.Gear);

        // The air brakes hiss while held and let go with a release.
        Assert.Contains(game.vehicleAudio!.CabSource!.ActiveOneShots, s => s.Clip == game.vehicleAudio.BrakeClip);

        Button("GearR").Click();
        Hold("GasMundur", 4);
        Assert.True(vehicle.Speed < -1, $"speed {vehicle.Speed}");
        Assert.Equal(-1, vehicle.Gear);
    }
}
