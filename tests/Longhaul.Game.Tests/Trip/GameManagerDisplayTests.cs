/*
 * Checks what a trip displays and moves: the money text, the hidden controls, the doors, the fare,
 * the finish panel and the memory readout. Most tests store preferences first, start a trip scene,
 * change a flag or press a button, run frames or seconds, and then read the parts. Preferences and
 * extra objects must be in place before the start, since the game takes them up from there. The
 * memory test needs no trip and uses a bare runtime.
 */
using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

[Collection(GameStatics.Name)]
public class GameManagerDisplayTests
{
    [Theory]
    [InlineData(1234567, "en-US", "1,234,567")]
    [InlineData(-2500, "en-US", "-2,500")]
    [InlineData(1234567, "de-DE", "1.234.567")]
    public void The_money_display_shows_the_wallet_with_grouping(int money, string culture, string shown)
    {
        // The grouping sign follows the current culture, so the test sets it before the trip and
        // restores it in the finally block, or later tests on this thread would format
        // differently.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            using var trip = new TripScene();
            trip.Prefs.SetInt("Currency", money);
            trip.Start();
            trip.RunFrames(1);
            Assert.Equal(shown, trip.Uang.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_fresh_wallet_shows_the_starting_money()
    {
        using var trip = new TripScene();
        trip.Start();
        trip.RunFrames(1);
        Assert.Equal(4000, trip.Prefs.GetInt("Currency"));
        // The expected text uses the same culture as the display, so the check holds whatever the
        // machine's settings.
        Assert.Equal(4000.ToString("N0", CultureInfo.CurrentCulture), trip.Uang.Value);
    }

    [Fact]
    public void The_hide_button_hides_and_shows_the_controls()
    {
        using var trip = new TripScene();
        trip.Start();
        trip.Game.SembunyiKontrol();
        // The flag is true while the controls are hidden, not while they show.
        Assert.True(trip.Game.isKontrol);
        Assert.Equal(0, trip.Sembunyi.Alpha);
        trip.Game.SembunyiKontrol();
        Assert.False(trip.Game.isKontrol);
        Assert.Equal(1, trip.Sembunyi.Alpha);
    }

    [Fact]
    public void A_door_request_opens_every_left_part_once_and_a_second_press_brings_it_back_closed()
    {
        using var trip = new TripScene();
        trip.Start();
        var game = trip.Game;
        // Setting the flag is the request itself; the game picks it up in its frames and turns all
        // three left parts.
        game.rotateKiri = true;
        trip.Run(3);
        // The field kiri holds "closed", so false means the door is open.
        Assert.False(game.kiri);
        // Easing only approaches the target: at 60 frames a second, 3 s leave about 0.2% of the
        // turn, some 0.17 of 75 degrees. The widest turn gets a wider tolerance.
        Assert.InRange(MathUtil.Angle(game.PintuKiri!.LocalRotation, DoorMotion.Turn(DoorMotion.Up, 75)), 0, 0.5f);
        Assert.InRange(MathUtil.Angle(game.PintuDouble1!.LocalRotation, DoorMotion.Turn(DoorMotion.Up, -75)), 0, 0.5f);
        Assert.InRange(MathUtil.Angle(game.PintuDouble2!.LocalRotation, DoorMotion.Turn(DoorMotion.Up, 165)), 0, 1.5f);

        // Pressed twice within a second: the door swings back and ends closed, the targets never pile up.
        game.rotateKiri = false;
        trip.Run(0.4f);
        game.rotateKiri = true;
        trip.Run(0.4f);
        game.rotateKiri = false;
        trip.Run(4);
        Assert.True(game.kiri);
        Assert.InRange(MathUtil.Angle(game.PintuKiri.LocalRotation, System.Numerics.Quaternion.Identity), 0, 0.5f);
        // This is the target rather than the door itself, so it must be back at zero almost
        // exactly; steps that piled up would show here.
        Assert.InRange(MathUtil.Angle(game.Rotasi_Pintu_Double2, System.Numerics.Quaternion.Identity), 0, 0.01f);
    }

    /// <summary>
    /// Each row gives the door, its angle, and 1 for a turn about x or 0 for a turn about up. For
    /// "bawah", −60 about +x becomes +60 about left.
    /// </summary>
    [Theory]
    [InlineData("kanan", -75f, 0f)]
    [InlineData("atas", 75f, 1f)]
    [InlineData("bawah", -60f, 1f)]
    public void The_other_doors_turn_about_their_own_axes(string door, float degreesAboutAxis, float axisIsLeft)
    {
        using var trip = new TripScene();
        trip.Start();
        var game = trip.Game;
        Transform part;
        switch (door)
        {
            case "kanan": game.rotateKanan = true; part = game.PintuKanan!; break;
            case "atas": game.rotateAtas = true; part = game.PintuAtas!; break;
            default: game.rotateBawah = true; part = game.PintuBawah!; break;
        }
        trip.Run(4);
        // Turns about "left" (−x) by θ equal turns about +x by −θ; the table gives them about their own axis.
        var expected = axisIsLeft > 0
            ? DoorMotion.Turn(DoorMotion.Left, -degreesAboutAxis)
            : DoorMotion.Turn(DoorMotion.Up, degreesAboutAxis);
        Assert.InRange(MathUtil.Angle(part.LocalRotation, expected), 0, 0.5f);
    }

    [Fact]
    public void Taking_the_fare_adds_it_to_the_wallet_and_leaves_after_a_second()
    {
        using var trip = new TripScene();
        trip.Prefs.SetString("Origin", "Tiga");
        trip.Prefs.SetInt("OriginID", 3);
        trip.Prefs.SetString("Destination", "Sepuluh");
        trip.Prefs.SetInt("DestinationID", 10);
        trip.Prefs.SetInt("Currency", 100);
        trip.Start(withMenu: true);
        trip.RunFrames(1);
        trip.Game.TombolFinishNo();
        // Cities 3 and 10 give a fare of 3500, which is 500 for each step between the ids, on top
        // of the 100 in the wallet.
        Assert.Equal(3600, trip.Prefs.GetInt("Currency"));
        // The static copy of the balance must agree with the stored one.
        Assert.Equal(3600, Keuangan.currency);
        // Just over the one second delay, and then one more frame for the menu scene to load.
        trip.Run(1.05f);
        trip.RunFrames(1);
        Assert.NotNull(trip.Runtime.Scenes.Get("Menu"));
    }

    [Fact]
    public void The_finish_panel_shows_the_fare_once_it_opens()
    {
        using var trip = new TripScene();
        trip.Prefs.SetString("Origin", "Dua");
        trip.Prefs.SetInt("OriginID", 2);
        trip.Prefs.SetString("Destination", "Tujuh");
        trip.Prefs.SetInt("DestinationID", 7);
        Text? label = null;
        // The label and its manager sit on the finish panel, which is closed at first, so the
        // manager has not filled the label when it is read the first time.
        trip.AuthorPlay = scene =>
        {
            label = scene.Create("Fare", trip.PanelFinish).AddComponent<Text>();
            trip.PanelFinish.AddComponent(new FinishManager { gameManager = trip.Game, gaji = label });
        };
        trip.Start();
        trip.RunFrames(1);
        Assert.Equal("", label!.Value);
        trip.PanelFinish.SetActive(true);
        trip.RunFrames(1);
        // Cities 2 and 7 are five steps apart, so the fare is 2500; it is shown without grouping,
        // unlike the wallet.
        Assert.Equal("2500", label.Value);
    }

    [Fact]
    public void Entering_the_finish_shows_the_finish_panel_hides_the_controls_and_holds_the_pedals_at_zero()
    {
        using var trip = new TripScene();
        trip.Start();
        trip.RunFrames(2);
        Assert.False(trip.PanelFinish.ActiveSelf);
        Assert.True(trip.PanelKontrol.ActiveSelf);

        // The game learns of the finish from this flag on the vehicle's audio component, so
        // setting it saves driving there.
        trip.Player.GetComponent<Longhaul.Engine.Vehicles.VehicleAudio>()!.Finish = true;
        // The pedal is pressed before the frame, so the zero below shows that the finish released
        // it.
        Longhaul.Game.Vehicle.GameInput.VehicleAccel(1);
        trip.RunFrames(1);
        Assert.True(trip.Game.Finish);
        Assert.True(trip.PanelFinish.ActiveSelf);
        Assert.False(trip.PanelKontrol.ActiveSelf);
        Assert.False(trip.PanelTopMenu.ActiveSelf);
        Assert.Equal(0, Longhaul.Game.Vehicle.GameInput.accelAmount);

        // A pedal pressed while the panel is up is released again the next frame.
        Longhaul.Game.Vehicle.GameInput.VehicleBrake(1);
        trip.RunFrames(1);
        Assert.Equal(0, Longhaul.Game.Vehicle.GameInput.brakeAmount);
    }

    [Fact]
    public void The_memory_display_shows_megabytes()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        // The size is set before the first frame, in which the manager reads it and writes the
        // plain number without grouping.
        runtime.Device.MemoryMegabytes = 16384;
        var text = runtime.CreateObject("Memory").AddComponent<Text>();
        var memory = runtime.CreateObject("Memori").AddComponent(new MemoriManager { memoriText = text });
        runtime.RunFrame(TripScene.Frame);
        Assert.Equal(16384, memory.deviceMem);
        Assert.Equal("16384", text.Value);
    }
}
