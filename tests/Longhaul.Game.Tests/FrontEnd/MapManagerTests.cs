/*
 * Checks the choice of a route on the map, by button calls and by keyboard. Each test opens its
 * own MenuFixture and goes through two stages: TombolOrigin stores the origin and swaps the origin
 * panel for the destination panel, then TombolDestination stores the destination and shows the
 * loading canvas, after which the next frame brings in the Play scene. Cities are numbered from 1
 * to 12, and the results are read from labels, buttons and preferences.
 */
namespace Longhaul.Game.Tests.FrontEnd;

[Collection(GameStatics.Name)]
public sealed class MapManagerTests
{
    [Fact]
    public void The_map_names_every_city_on_both_panels_and_stores_the_names()
    {
        using var f = new MenuFixture();
        for (var n = 1; n <= 12; n++)
        {
            Assert.Equal("City of " + n, f.Map.OriginLabel(n)!.Value);
            Assert.Equal("City of " + n, f.Map.DestinationLabel(n)!.Value);
            Assert.Equal("City of " + n, f.Prefs.Text("Kota" + n));
        }
    }

    [Fact]
    public void Origin_7_then_destination_3_stores_the_route_and_starts_the_trip()
    {
        using var f = new MenuFixture();
        f.Menu.TombolMap();
        f.Map.TombolOrigin(7);
        Assert.False(f.Map.PanelOrigin!.ActiveSelf);
        Assert.True(f.Map.PanelDestination!.ActiveSelf);
        // The fare is written with the group separator of the machine's culture, so the expected
        // text takes it over; a culture that groups with a point gives "Fare 2.000". The details
        // count from 0, so index 2 belongs to city 3.
        Assert.Equal("Fare 2,000".Replace(",", System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberGroupSeparator, StringComparison.Ordinal),
            f.Map.tripDetails[2]!.Value);
        f.Map.TombolDestination(3);
        Assert.Equal(("Tujuh", 7, "Tiga", 3), (f.Prefs.Text("Origin"), f.Prefs.Int("OriginID"), f.Prefs.Text("Destination"), f.Prefs.Int("DestinationID")));
        Assert.True(f.Menu.CanvasLoading!.ActiveSelf);
        // The loading canvas is up before the scene changes; the switch from Menu to Play takes
        // this frame.
        f.Runtime.RunFrame(MenuFixture.Frame);
        Assert.True(f.Runtime.Scenes.IsLoaded("Play"));
        Assert.False(f.Runtime.Scenes.IsLoaded("Menu"));
    }

    [Fact]
    public void The_origin_cannot_be_picked_as_destination_and_a_new_origin_frees_the_old_one()
    {
        using var f = new MenuFixture();
        // Reads all twelve buttons anew at each call, so a button left disabled by an earlier
        // origin shows up as well.
        bool[] Pressable() => [.. Enumerable.Range(1, 12).Select(n => f.Map.DestinationButton(n)!.Interactable)];
        f.Map.TombolOrigin(12);
        Assert.Equal(Enumerable.Range(1, 12).Select(n => n != 12), Pressable());
        // Two changes in a row: both 12 and 9 must be free again once 4 is the origin.
        f.Map.TombolOrigin(9);
        f.Map.TombolOrigin(4);
        Assert.Equal(Enumerable.Range(1, 12).Select(n => n != 4), Pressable());
        Assert.Equal("You are here", f.Map.tripDetails[3]!.Value);
    }

    /// <summary>
    /// The numbers just outside 1 to 12 on either side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    public void A_button_wired_with_no_city_only_clicks_and_switches_panels(int nomor)
    {
        using var f = new MenuFixture();
        f.Map.TombolOrigin(nomor);
        Assert.True(f.Map.PanelDestination!.ActiveSelf);
        f.Map.TombolDestination(nomor);
        Assert.False(f.Prefs.Has("Origin") || f.Prefs.Has("OriginID") || f.Prefs.Has("Destination") || f.Prefs.Has("DestinationID"));
        Assert.True(Enumerable.Range(1, 12).All(n => f.Map.DestinationButton(n)!.Interactable));
        Assert.False(f.Menu.CanvasLoading!.ActiveSelf);
    }

    [Fact]
    public void The_arrows_walk_the_cities_skipping_the_origin_and_Enter_picks_the_one_reached()
    {
        using var f = new MenuFixture();
        f.Menu.TombolMap();
        // A key is queued for the next frame's input, so each press needs a frame of its own
        // before its effect can be read.
        void Press(Longhaul.Engine.Input.Key key)
        {
            f.Runtime.Input.Next.PressKey(key);
            f.Runtime.RunFrame(MenuFixture.Frame);
        }
        Press(Longhaul.Engine.Input.Key.LeftArrow);
        // The walk is a ring: left from the start lands on 12, and the two steps right that follow
        // go to 1 and then 2.
        Assert.Equal(12, f.Map.focus);
        Press(Longhaul.Engine.Input.Key.RightArrow);
        Press(Longhaul.Engine.Input.Key.RightArrow);
        Press(Longhaul.Engine.Input.Key.Enter);
        Assert.Equal(2, f.Prefs.Int("OriginID"));
        Assert.True(f.Map.PanelDestination!.ActiveSelf);
        Press(Longhaul.Engine.Input.Key.RightArrow);
        Press(Longhaul.Engine.Input.Key.RightArrow);
        // The walk starts over on the destination panel: the first step reaches 1 and the second
        // jumps over the origin, 2, to 3. Had the focus stayed on 2, it would now be on 4.
        Assert.Equal(3, f.Map.focus);
        Press(Longhaul.Engine.Input.Key.LeftArrow);
        // City 2 is the origin: the walk goes past it.
        Assert.Equal(1, f.Map.focus);
        Assert.Equal(f.Map.focusColor, f.Map.DestinationLabel(1)!.Color);
        Press(Longhaul.Engine.Input.Key.Enter);
        Assert.Equal(("Satu", 1), (f.Prefs.Text("Destination"), f.Prefs.Int("DestinationID")));
        Assert.True(f.Menu.CanvasLoading!.ActiveSelf);
    }
}
