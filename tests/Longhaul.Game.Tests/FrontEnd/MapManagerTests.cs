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
        Assert.Equal("Fare 2,000".Replace(",", System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberGroupSeparator, StringComparison.Ordinal),
            f.Map.tripDetails[2]!.Value);
        f.Map.TombolDestination(3);
        Assert.Equal(("Tujuh", 7, "Tiga", 3), (f.Prefs.Text("Origin"), f.Prefs.Int("OriginID"), f.Prefs.Text("Destination"), f.Prefs.Int("DestinationID")));
        Assert.True(f.Menu.CanvasLoading!.ActiveSelf);
        f.Runtime.RunFrame(MenuFixture.Frame);
        Assert.True(f.Runtime.Scenes.IsLoaded("Play"));
        Assert.False(f.Runtime.Scenes.IsLoaded("Menu"));
    }

    [Fact]
    public void The_origin_cannot_be_picked_as_destination_and_a_new_origin_frees_the_old_one()
    {
        using var f = new MenuFixture();
        bool[] Pressable() => [.. Enumerable.Range(1, 12).Select(n => f.Map.DestinationButton(n)!.Interactable)];
        f.Map.TombolOrigin(12);
        Assert.Equal(Enumerable.Range(1, 12).Select(n => n != 12), Pressable());
        f.Map.TombolOrigin(9);
        f.Map.TombolOrigin(4);
        Assert.Equal(Enumerable.Range(1, 12).Select(n => n != 4), Pressable());
        Assert.Equal("You are here", f.Map.tripDetails[3]!.Value);
    }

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
}
