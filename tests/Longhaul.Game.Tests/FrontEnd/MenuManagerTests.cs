/*
 * Tests the main menu: the first-launch grants, browsing and buying vehicles, storage on disk,
 * resets, panels, keyboard control and the screen fade. Each test builds a MenuFixture, usually
 * seeding preferences first, then calls the button methods directly or queues a key and runs a
 * frame. Results are read from the stored keys, the active panels, the texts and the captured log
 * lines. In the store, the value 3 under a key such as "Car1" marks a vehicle as owned, and money
 * is kept under "Currency".
 */
using Longhaul.Engine;
using Longhaul.Engine.Input;
using Longhaul.Engine.Storage;

namespace Longhaul.Game.Tests.FrontEnd;

[Collection(GameStatics.Name)]
public sealed class MenuManagerTests
{
    /// <summary>
    /// Runs one frame of 1/60 second; queued keys and the removal of replaced cars take effect
    /// here.
    /// </summary>
    private static void Frame(MenuFixture f) => f.Runtime.RunFrame(MenuFixture.Frame);

    [Fact]
    public void The_first_launch_grants_vehicle_0_and_the_first_body_parts_once_and_shows_the_starting_money()
    {
        using var f = new MenuFixture();
        // Builds the expected keys in writing order: the two fixed ones, then for each n from 0 to
        // 9 one key per body kit kind, such as "0Rims0". The comparison below is ordered, so a
        // change in the order of the grants fails it.
        var expected = new List<string> { "FirstRun", "Car0" };
        for (var n = 0; n < 10; n++)
        {
            expected.AddRange(PrefKeys.BodyKitKinds.Select(kind => $"{n}{kind}0"));
        }
        // In the order they are written (after the map's city names), the wallet's own key last: the first frame found no money.
        Assert.Equal([.. expected, "Currency"], f.Runtime.Prefs.Keys.Where(k => !k.StartsWith("Kota", StringComparison.Ordinal)));
        // "Currency" is left out of this check because it holds an amount, not the ownership mark
        // 3.
        Assert.All(expected, key => Assert.Equal(3, f.Prefs.Int(key)));
        // The expected text is formatted with the current culture, because the digit grouping
        // differs between machines.
        Assert.Equal(4000.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), f.Menu.Uang!.Value);
        Assert.True(f.Menu.Play!.ActiveSelf);
        Assert.False(f.Menu.Buy!.ActiveSelf);
        Assert.Equal("LONGHAUL", f.Menu.Judul!.Value);

        // A later launch with "FirstRun" = 3 writes nothing: a grant taken away stays away.
        using var again = new MenuFixture(rt =>
        {
            rt.Prefs.SetInt("FirstRun", 3);
            rt.Prefs.SetInt("Car2", 3);
        });
        // Car0 would have been granted on a first launch, so its absence shows that the whole
        // grant was skipped.
        Assert.False(again.Prefs.Has("Car0"));
        Assert.False(again.Prefs.Has("0Rims0"));
    }

    /// <summary>
    /// The list holds vehicles 0 to 2, so 3 is the first number past its end and -1 the first
    /// before its start. With nothing stored, vehicle 0 is shown as well, but without a warning.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void The_garage_opens_on_the_stored_vehicle_and_a_number_outside_the_list_shows_vehicle_0_with_a_warning(int? stored, int shown)
    {
        using var f = new MenuFixture(rt =>
        {
            if (stored is { } id)
            {
                rt.Prefs.SetInt("CarID", id);
            }
        });
        Assert.Equal(shown, f.Menu.ID);
        var car = Assert.Single(f.ShownCars());
        Assert.Equal("Vehicle " + shown, car.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 0.1f, 2), car.Transform.Position);
        Assert.Equal(new[] { "Small", "Middle", "Large" }[shown], f.Menu.vehicleNameText!.Value);
        var warned = f.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("CarID", StringComparison.Ordinal));
        Assert.Equal(stored is 3 or -1, warned);
    }

    [Fact]
    public void The_arrows_step_through_the_list_without_wrapping_and_leave_one_shown_car()
    {
        using var f = new MenuFixture();
        // Already at vehicle 0, so this press must change nothing rather than jump to vehicle 2.
        f.Menu.PrevCar();
        Frame(f);
        Assert.Equal(0, f.Menu.ID);
        Assert.Single(f.ShownCars());
        // Four presses from 0 give 1, 2, 2, 2: the last two meet the end of the list.
        for (var i = 0; i < 4; i++)
        {
            f.Menu.NextCar();
        }
        // The cars are counted after a frame, since a replaced car may still be found until the
        // frame ends.
        Frame(f);
        Assert.Equal(2, f.Menu.ID);
        var car = Assert.Single(f.ShownCars());
        Assert.StartsWith("Vehicle 2", car.Name, StringComparison.Ordinal);
        Assert.Equal(2500.ToString("#,0", System.Globalization.CultureInfo.CurrentCulture), f.Menu.vehiclePriceText!.Value);
        // A first launch grants vehicle 0 alone, so vehicle 2 offers Buy in place of Play.
        Assert.False(f.Menu.Play!.ActiveSelf);
        Assert.True(f.Menu.Buy!.ActiveSelf);
    }

    // Money, vehicle bought, what shows.
    [Theory]
    [InlineData(1000, true, false, false)]
    [InlineData(999, false, false, true)]
    [InlineData(999, false, true, false)]
    public void Buying_takes_the_price_when_the_money_covers_it_and_otherwise_changes_nothing(int money, bool bought, bool withShop, bool warned)
    {
        // NextCar moves to vehicle 1, priced 1000. Money of 1000 just covers it and leaves 0,
        // while 999 is one short and must stay 999.
        using var f = new MenuFixture(rt => rt.Prefs.SetInt("Currency", money), withShop: withShop);
        f.Menu.NextCar();
        f.Menu.BuyCar();
        Frame(f);
        Assert.Equal(bought, f.Prefs.Int("Car1") == 3);
        Assert.Equal(bought ? 0 : money, f.Prefs.Int("Currency"));
        Assert.Equal(bought, f.Menu.Play!.ActiveSelf);
        Assert.Equal(!bought, f.Menu.Buy!.ActiveSelf);
        // A refused purchase opens the shop when the menu has one and the warning panel when it
        // has none, so the two never show together in these cases.
        Assert.Equal(warned, f.Menu.warningPanel!.ActiveSelf);
        Assert.Equal(withShop, f.Menu.Shop?.ActiveSelf ?? false);
        Assert.Equal(f.Prefs.Int("Currency").ToString("N0", System.Globalization.CultureInfo.CurrentCulture), f.Menu.Uang!.Value);
    }

    [Fact]
    public void A_gift_counter_of_0_shows_the_warning_instead_of_the_shop()
    {
        using var f = new MenuFixture(rt => rt.Prefs.SetInt("Currency", 10), withShop: true);
        // With 10 money the purchase of the 1000 vehicle is refused; the counter of 0 is what
        // turns the answer from shop to warning.
        f.Menu.counter = 0;
        f.Menu.NextCar();
        f.Menu.BuyCar();
        Assert.True(f.Menu.warningPanel!.ActiveSelf);
        Assert.False(f.Menu.Shop!.ActiveSelf);
    }

    [Fact]
    public void A_purchase_pressed_twice_in_a_frame_pays_once_and_is_on_disk_before_the_frame_ends()
    {
        var path = Path.Combine(Path.GetTempPath(), $"longhaul-menu-{Guid.NewGuid():N}.json");
        try
        {
            // A real file is used here, because the in-memory store could not be opened a second
            // time as a later launch would do.
            using var f = new MenuFixture(rt => rt.Prefs.SetInt("Currency", 3000), prefsPath: path);
            f.Menu.NextCar();
            f.Menu.BuyCar();
            // The second press finds the vehicle already owned: 3000 - 1000 = 2000, and not 1000.
            f.Menu.BuyCar();
            // Read back as the next launch would, before this frame's own write.
            using var disk = PreferenceStore.Open(path);
            Assert.Equal(3, disk.GetInt("Car1"));
            Assert.Equal(2000, disk.GetInt("Currency"));
        }
        finally
        {
            // The fixture and the second store are disposed when the try block ends, before this
            // runs. The wildcard also catches files saved beside the store under a longer name.
            foreach (var file in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*"))
            {
                File.Delete(file);
            }
        }
    }

    [Fact]
    public void A_corrupt_store_opens_the_menu_on_a_new_start_with_the_file_kept_aside_and_a_purchase_survives_a_restart()
    {
        var path = Path.Combine(Path.GetTempPath(), $"longhaul-menu-{Guid.NewGuid():N}.json");
        try
        {
            // The JSON breaks off before the value of "Currency", so it cannot be parsed.
            File.WriteAllText(path, "{\"format\":\"longhaul-preferences\",\"values\":{\"Currency\":");
            // The braces close this first launch before the same path is opened again below, which
            // makes the second fixture a true restart.
            using (var f = new MenuFixture(prefsPath: path))
            {
                Assert.Equal(4000.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), f.Menu.Uang!.Value);
                Assert.True(f.Menu.Play!.ActiveSelf);
                Assert.Contains(f.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("kept as", StringComparison.Ordinal));
                f.Menu.NextCar();
                f.Menu.BuyCar();
                // Storing the choice is what makes the next launch open on vehicle 1.
                f.Menu.SelectCar();
            }
            // At least two files must match: the store in use and the broken one kept aside under
            // a name that begins the same way.
            Assert.True(Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*").Length >= 2, "the broken file was not kept");
            using var again = new MenuFixture(prefsPath: path);
            Assert.Equal(1, again.Menu.ID);
            Assert.True(again.Menu.Play!.ActiveSelf);
            // 4000 starting money less the price of 1000; a second grant of the starting money
            // would show 4000 here.
            Assert.Equal(3000.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), again.Menu.Uang!.Value);
        }
        finally
        {
            foreach (var file in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*"))
            {
                File.Delete(file);
            }
        }
    }

    [Fact]
    public void The_H_key_wipes_nothing_unless_the_developer_reset_is_switched_on()
    {
        using var f = new MenuFixture(rt =>
        {
            rt.Prefs.SetInt("Currency", 12345);
            rt.Prefs.SetInt("Car2", 3);
        });
        // Next holds the input of the coming frame, so the key must be queued before the frame is
        // run.
        f.Runtime.Input.Next.PressKey(Key.H);
        Frame(f);
        Assert.Equal(12345, f.Prefs.Int("Currency"));
        Assert.Equal(3, f.Prefs.Int("Car2"));

        f.Menu.developerReset = true;
        f.Runtime.Input.Next.PressKey(Key.H);
        Frame(f);
        Assert.False(f.Prefs.Has("Car2"));
        // The wallet load of the same frame stores the starting money again.
        Assert.Equal(4000, f.Prefs.Int("Currency"));
    }

    [Fact]
    public void The_reset_asks_first_and_only_the_yes_wipes_the_progress()
    {
        using var f = new MenuFixture(rt => rt.Prefs.SetInt("Currency", 777));
        f.Menu.TombolReset();
        Assert.True(f.Menu.resetConfirm!.ActiveSelf);
        // The money is unchanged while the question is open: TombolReset shows the panel and wipes
        // nothing.
        Assert.Equal(777, f.Prefs.Int("Currency"));
        // Escape is the "no": it closes the question and keeps the 777.
        f.Runtime.Input.Next.PressKey(Key.Escape);
        Frame(f);
        Assert.False(f.Menu.resetConfirm.ActiveSelf);
        Assert.Equal(777, f.Prefs.Int("Currency"));

        f.Menu.TombolReset();
        f.Menu.Hapus();
        // No frame runs after Hapus, so the starting money must be stored again within the call
        // itself. Car0 stays absent, as the wipe does not repeat the first-launch grants at once.
        Assert.Equal(4000, f.Prefs.Int("Currency"));
        Assert.False(f.Prefs.Has("Car0"));
        Assert.False(f.Menu.resetConfirm.ActiveSelf);
    }

    [Fact]
    public void The_panels_switch_as_the_buttons_ask_and_the_settings_are_stored_as_the_trip_reads_them()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        // The positions in this array are the numbers used as Shown in the cases, so both lists
        // must be changed together.
        SceneObject[] panels = [m.PanelControl!, m.PanelGraphic!, m.PanelTraffic!, m.CanvasGarage!, m.CanvasCustom!, m.CanvasMap!, m.PanelTimeOfDay!];
        (Action Press, int Shown)[] cases = [(m.TombolControl, 0), (m.TombolGraphic, 1), (m.TombolTraffic, 2), (m.TombolGarage, 3), (m.TombolCustom, 4), (m.TombolMap, 5), (m.TombolTimeOfDay, 6)];
        foreach (var (press, shown) in cases)
        {
            press();
            // Compares the whole on/off pattern, so a panel left open by the press before fails
            // too. For shown = 2 the pattern is off, off, on, off, off, off, off.
            Assert.Equal(Enumerable.Range(0, panels.Length).Select(i => i == shown), panels.Select(p => p.ActiveSelf));
        }
        m.TombolLoading();
        Assert.True(m.CanvasLoading!.ActiveSelf);
        Assert.False(m.CanvasMap!.ActiveSelf);
        // The customisation screen is left as it was beneath the loading screen.
        Assert.False(m.CanvasCustom!.ActiveSelf);

        m.KontrolTilt();
        m.PilihGraphic("Shiny");
        m.TrafficHigh();
        Assert.Equal(("Tilt", "Shiny", "High"), (f.Prefs.Text("Setir"), f.Prefs.Text("Graphic"), f.Prefs.Text("Traffic")));
        Assert.Equal("", Longhaul.Game.FrontEnd.MenuManager.StoredTimeOfDay(f.Runtime.Prefs));
        // The one stored choice is read back in two ways below: as the number 17.5 for the clock
        // and as the text "17.5", with a point.
        m.PilihWaktu(17.5f);
        // Stored in hours, as the trip's clock reads it.
        Assert.Equal(17.5f, Longhaul.Game.Ambience.ClockControl.StoredHours(f.Runtime.Prefs, f.Runtime.Log));
        Assert.Equal("17.5", Longhaul.Game.FrontEnd.MenuManager.StoredTimeOfDay(f.Runtime.Prefs));
    }

    [Fact]
    public void Keys_browse_the_garage_buy_and_go_back_one_screen()
    {
        using var f = new MenuFixture(rt => rt.Prefs.SetInt("Currency", 5000));
        void Press(Key key)
        {
            f.Runtime.Input.Next.PressKey(key);
            Frame(f);
        }
        Press(Key.RightArrow);
        Assert.Equal(1, f.Menu.ID);
        // Enter has two meanings: on a vehicle not yet owned it buys, and on an owned one it
        // selects and opens the map. The second press therefore needs the purchase made by the
        // first.
        Press(Key.Enter);
        Assert.Equal(3, f.Prefs.Int("Car1"));
        Press(Key.Enter);
        Assert.Equal(1, f.Prefs.Int("CarID"));
        Assert.True(f.Menu.CanvasMap!.ActiveSelf);
        // On the map, Escape steps back from the destination to the origin, then to the garage.
        f.Map.TombolOrigin(4);
        Press(Key.Escape);
        Assert.True(f.Map.PanelOrigin!.ActiveSelf);
        Assert.True(f.Menu.CanvasMap.ActiveSelf);
        Press(Key.Escape);
        Assert.True(f.Menu.CanvasGarage!.ActiveSelf);
        Assert.False(f.Menu.CanvasMap.ActiveSelf);
        Press(Key.LeftArrow);
        Assert.Equal(0, f.Menu.ID);
    }

    [Fact]
    public void Up_and_down_walk_the_side_menu_and_left_and_right_step_the_shown_setting_within_its_ends()
    {
        using var f = new MenuFixture();
        void Press(Key key)
        {
            f.Runtime.Input.Next.PressKey(key);
            Frame(f);
        }
        // Down moves from the garage to control, graphics, traffic and back to the garage, so the
        // side menu wraps round although the settings stop at their ends.
        Press(Key.DownArrow);
        Assert.True(f.Menu.PanelControl!.ActiveSelf);
        Press(Key.RightArrow);
        Assert.Equal("Tombol", f.Prefs.Text("Setir"));
        Press(Key.DownArrow);
        Assert.True(f.Menu.PanelGraphic!.ActiveSelf);
        // No stored level means "Simple"; two steps down reach the lowest and stay there.
        Press(Key.LeftArrow);
        Assert.Equal("Fast", f.Prefs.Text("Graphic"));
        Press(Key.LeftArrow);
        Press(Key.LeftArrow);
        Assert.Equal("Fastest", f.Prefs.Text("Graphic"));
        Press(Key.DownArrow);
        Press(Key.RightArrow);
        Press(Key.RightArrow);
        Assert.Equal("High", f.Prefs.Text("Traffic"));
        Press(Key.DownArrow);
        Assert.True(f.Menu.CanvasGarage!.ActiveSelf);
        Assert.False(f.Menu.PanelTraffic!.ActiveSelf);
        // Up from the garage wraps the other way, to the traffic panel.
        Press(Key.UpArrow);
        Assert.True(f.Menu.PanelTraffic.ActiveSelf);
    }

    [Fact]
    public void The_fade_covers_the_screen_and_clears_in_about_three_seconds_but_only_from_a_clear_overlay()
    {
        using var f = new MenuFixture();
        var overlay = f.Runtime.CreateObject("Fade").AddComponent<Longhaul.Engine.UI.Image>();
        overlay.Color = new Color(0, 0, 0, 0);
        f.Menu.screenFade = overlay;
        // A result that is not null tells the caller that the fade was started; 0.3 is the alpha
        // lost per second.
        Assert.NotNull(f.Menu.ScreenFadeOut(0.3f));
        Frame(f);
        Assert.InRange(overlay.Color.A, 0.99f, 1f);
        f.Runtime.RunFor(3.2f, MenuFixture.Frame);
        // After 3.2 seconds about 1 - 3.2 × 0.3 = 0.04 is left. The further 0.2 seconds bring the
        // loss to 1.02, which takes the alpha to zero or below.
        Assert.InRange(overlay.Color.A, 0.01f, 0.05f);
        f.Runtime.RunFor(0.2f, MenuFixture.Frame);
        Assert.True(overlay.Color.A <= 0);

        // An overlay at 0.4 is not clear, so the call must return null and leave the colour alone.
        overlay.Color = new Color(0, 0, 0, 0.4f);
        Assert.Null(f.Menu.ScreenFadeOut(0.3f));
        Frame(f);
        Assert.Equal(0.4f, overlay.Color.A);
    }
}
