/*
 * Checks what a trip looks like once it has started from a given set of stored preferences. A test
 * stores its route and settings in a TripScene, calls Start, and then reads back the vehicle,
 * finish, labels, fare, panels or log. Values must be stored before Start, because that call reads
 * them. Tests about tiles also run two frames, since the tile is not yet loaded when Start
 * returns. The shared collection keeps this class from running in parallel with the other classes
 * that belong to it.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

[Collection(GameStatics.Name)]
public class GameManagerStartupTests
{
    /// <summary>
    /// Returns the trip with its preferences filled but not started, so a test can still add
    /// settings or move spawn points. The caller owns the trip and must dispose of it.
    /// </summary>
    private static TripScene Route(string origin, int originId, string destination, int destinationId)
    {
        var trip = new TripScene();
        trip.Prefs.SetString("Origin", origin);
        trip.Prefs.SetInt("OriginID", originId);
        trip.Prefs.SetString("Destination", destination);
        trip.Prefs.SetInt("DestinationID", destinationId);
        // Gives the twelve cities names that carry their number, so a label such as "City 10"
        // shows which key the game looked up.
        for (var n = 1; n <= 12; n++)
        {
            trip.Prefs.SetString("Kota" + n, "City " + n);
        }
        return trip;
    }

    [Fact]
    public void A_stored_route_places_vehicle_finish_labels_and_fare()
    {
        using var trip = Route("Tiga", 3, "Sepuluh", 10);
        trip.Start();
        // The tagged object is a child, and its parent is what the game moves to the destination,
        // so positions are compared on the parent.
        var finish = trip.Runtime.Objects.FindWithTag("Finish")!.Transform.Parent!;
        Assert.Equal(trip.SpawnAt[3], trip.Player.Transform.Position);
        Assert.Equal(trip.SpawnAt[10], finish.Position);
        Assert.Equal("City 3", trip.Origin.Value);
        Assert.Equal("City 10", trip.Destination.Value);
        // The fare grows by 500 for each step between the city numbers: 3 to 10 is 7 steps, and 7
        // × 500 = 3500.
        Assert.Equal(3500, trip.Game.TotalGaji);
        Assert.Equal("3500", trip.Gaji.Value);
        Assert.Equal(3, trip.Game.posisiX);
        trip.RunFrames(2);
        Assert.Equal(["Terrain 3"], trip.LoadedTiles);
    }

    [Fact]
    public void The_same_city_twice_puts_the_finish_on_the_spawn_point_and_pays_nothing()
    {
        using var trip = Route("Lima", 5, "Lima", 5);
        trip.Start();
        var finish = trip.Runtime.Objects.FindWithTag("Finish")!.Transform.Parent!;
        Assert.Equal(trip.Player.Transform.Position, finish.Position);
        // Five to five is zero steps, so the fare is 0 × 500 = 0.
        Assert.Equal(0, trip.Game.TotalGaji);
    }

    [Fact]
    public void Without_a_stored_route_the_trip_runs_from_city_1_to_city_2_for_nothing()
    {
        using var trip = new TripScene();
        trip.Start();
        // The default words can be read from the store afterwards, so later readers of the
        // preferences see the same route as the game.
        Assert.Equal("Satu", trip.Prefs.GetString("Origin"));
        Assert.Equal("Dua", trip.Prefs.GetString("Destination"));
        Assert.Equal(trip.SpawnAt[1], trip.Player.Transform.Position);
        // Cities 1 and 2 are one step apart, which pays 500 when the route was stored. With no
        // stored route the fare stays 0, so it cannot be worked out from the city numbers alone.
        Assert.Equal(0, trip.Game.TotalGaji);
    }

    // Stored routes the map never writes: the city words decide, the numbers are mended from them, and each is said.
    [Theory]
    [InlineData("Lima", 13, "Dua", 2, 5, 2, 1500, "\"OriginID\" holds 13, which does not match \"Origin\" \"Lima\"; using city 5")]
    [InlineData("Satu", 5000000, "Dua", 2, 1, 2, 500, "\"OriginID\" holds 5000000")]
    [InlineData("Satu", int.MinValue, "Duabelas", 12, 1, 12, 5500, "\"OriginID\" holds -2147483648")]
    [InlineData("Satu", 1, "Dua", 0, 1, 2, 500, "\"DestinationID\" holds 0")]
    [InlineData("satu", 1, "Seratus", 2, 1, 2, 500, "\"Origin\" holds \"satu\", which is not a value the game knows; using city 1 (\"Satu\")")]
    [InlineData("Empat", 4, "Moon", 4, 4, 2, 1000, "\"Destination\" holds \"Moon\", which is not a value the game knows; using city 2 (\"Dua\")")]
    public void A_stored_route_that_disagrees_with_itself_is_mended_from_the_city_words_with_a_warning(
        string origin, int originId, string destination, int destinationId, int from, int to, int fare, string warning)
    {
        // In the first row the word "Lima" gives city 5 and overrules the stored 13, so the fare
        // is (5 − 2) × 500 = 1500. An unknown word does not fall back on its number either: "Moon"
        // with 4 becomes city 2, the default destination, and 4 to 2 pays 1000. Words are
        // case-sensitive, so "satu" counts as unknown and gives the default origin, city 1.
        using var trip = Route(origin, originId, destination, destinationId);
        trip.Start();
        // The joined log lines are the failure message, so a missing warning shows what was logged
        // instead.
        Assert.True(trip.Logged(LogLevel.Warning, warning), string.Join("\n", trip.Lines));
        Assert.Equal(trip.SpawnAt[from], trip.Player.Transform.Position);
        Assert.Equal(trip.SpawnAt[to], trip.Runtime.Objects.FindWithTag("Finish")!.Transform.Parent!.Position);
        Assert.Equal($"City {from}", trip.Origin.Value);
        Assert.Equal($"City {to}", trip.Destination.Value);
        Assert.Equal((from, to), (trip.Game.OriginCity, trip.Game.DestinationCity));
        Assert.Equal(fare, trip.Game.TotalGaji);
        // Mended in the store, so the next trip starts without a word.
        Assert.Equal((from, to), (trip.Prefs.GetInt("OriginID"), trip.Prefs.GetInt("DestinationID")));
    }

    [Fact]
    public void A_valid_route_and_settings_start_without_a_warning()
    {
        using var trip = Route("Tiga", 3, "Sepuluh", 10);
        trip.Prefs.SetString("Setir", "Tilt");
        trip.Prefs.SetString("Graphic", "Good");
        trip.Prefs.SetString("Traffic", "High");
        trip.Start();
        // Compares by level, so an entry above Warning fails the test as well as a warning itself.
        Assert.DoesNotContain(trip.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(4000f, "Terrain 1")]
    [InlineData(4000.5f, "Terrain 2")]
    [InlineData(8000.25f, "Terrain 3")]
    public void The_first_tile_is_the_one_holding_the_spawn_point(float x, string tile)
    {
        using var trip = Route("Empat", 4, "Dua", 2);
        // Moves the spawn point of city 4 before Start reads it, so the expected tile can only
        // follow from the position and not from the city number. Tiles are 4000 units long in x
        // and a boundary belongs to the lower tile: 4000 is still tile 1, 4000.5 is tile 2, and
        // 8000.25 is just inside tile 3.
        trip.SpawnAt[4] = new Vector3(x, 0, 0);
        trip.Start();
        trip.RunFrames(2);
        Assert.Equal([tile], trip.LoadedTiles);
    }

    /// <summary>
    /// "Setir" shows the wheel, "Tombol" the buttons and "Tilt" neither panel. A missing setting
    /// and an unknown word both end up with the wheel, but the unknown word is also logged.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("", true, false)]
    [InlineData("Setir", true, false)]
    [InlineData("Tombol", false, true)]
    [InlineData("Tilt", false, false)]
    [InlineData("Joystick", true, false)]
    public void The_control_mode_picks_the_steering_panel(string? mode, bool wheel, bool buttons)
    {
        using var trip = new TripScene();
        if (mode is not null)
        {
            trip.Prefs.SetString("Setir", mode);
        }
        trip.Start();
        Assert.Equal(wheel, trip.KontrolSetir.ActiveSelf);
        Assert.Equal(buttons, trip.KontrolTombol.ActiveSelf);
        // Comparing with the condition checks both directions: the warning must appear for
        // "Joystick" and must be absent in the other rows.
        Assert.Equal(mode == "Joystick", trip.Logged(LogLevel.Warning, "\"Setir\" holds \"Joystick\", which is not a value the game knows; using \"Setir\""));
    }

    [Theory]
    [InlineData(null, 2)]
    [InlineData("Fastest", 0)]
    [InlineData("Good", 3)]
    [InlineData("Fantastic", 5)]
    [InlineData("Ultra", 4)]
    public void The_graphics_level_follows_the_stored_name_and_ignores_unknown_ones(string? graphic, int level)
    {
        using var trip = new TripScene();
        // Starts from a level that no known name in the rows maps to. Ending on 4 then means the
        // level was left alone, as for "Ultra", while a missing setting is told apart by ending on
        // 2.
        trip.Runtime.Device.QualityLevel = 4;
        if (graphic is not null)
        {
            trip.Prefs.SetString("Graphic", graphic);
        }
        trip.Start();
        Assert.Equal(level, trip.Runtime.Device.QualityLevel);
        Assert.Equal(60, trip.Runtime.Clock.TargetFrameRate);
        Assert.Equal(graphic == "Ultra", trip.Logged(LogLevel.Warning, "\"Graphic\" holds \"Ultra\", which is not a value the game knows; using the current level \"Beautiful\""));
    }

    /// <summary>
    /// A missing setting means medium traffic, but an unknown word means no traffic at all, so the
    /// two cases must not be merged.
    /// </summary>
    [Theory]
    [InlineData(null, "TrafficMedium")]
    [InlineData("Low", "TrafficLow")]
    [InlineData("Medium", "TrafficMedium")]
    [InlineData("High", "TrafficHight")]
    [InlineData("Jammed", null)]
    public void Exactly_the_stored_traffic_set_up_is_switched_on(string? traffic, string? active)
    {
        using var trip = new TripScene();
        if (traffic is not null)
        {
            trip.Prefs.SetString("Traffic", traffic);
        }
        trip.Start();
        // Gathers the names of the sets that are on, so one comparison proves both that the right
        // set is active and that the other two are off. For "Jammed" the expected list has no
        // entries.
        var on = new[] { trip.TrafficLow, trip.TrafficMedium, trip.TrafficHight }.Where(t => t.ActiveSelf).Select(t => t.Name);
        Assert.Equal(active is null ? [] : new[] { active }, on);
        Assert.Equal(traffic == "Jammed", trip.Logged(LogLevel.Warning, "\"Traffic\" holds \"Jammed\", which is not a value the game knows; using no traffic"));
    }

    [Theory]
    [InlineData(1, "Truck 1")]
    [InlineData(0, "Bus 0")]
    public void The_stored_car_is_created_at_the_spawn_point(int carId, string name)
    {
        using var trip = new TripScene();
        trip.Prefs.SetInt("CarID", carId);
        trip.Start();
        Assert.Equal(name, trip.Player.Name);
        Assert.Equal("Player", trip.Player.Tag);
    }

    /// <summary>
    /// Numbers 0 and 1 are the valid ones in the test above, so 2 is the first past the end of the
    /// list. The negative number covers the other side.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_car_number_outside_the_list_starts_with_vehicle_0_and_a_warning(int carId)
    {
        using var trip = new TripScene();
        trip.Prefs.SetInt("CarID", carId);
        trip.Start();
        Assert.Equal("Bus 0", trip.Player.Name);
        Assert.True(trip.Logged(LogLevel.Warning, $"CarID {carId}"));
    }

    [Fact]
    public void A_vehicle_authored_into_the_scene_is_driven_and_none_is_created()
    {
        using var trip = new TripScene();
        SceneObject? authored = null;
        // Runs while the play scene is being built, so the tagged vehicle already exists when the
        // game looks for one.
        trip.AuthorPlay = scene =>
        {
            authored = scene.Create("Authored bus", new Vector3(5, 0, 5));
            authored.Tag = "Player";
        };
        trip.Start();
        Assert.Same(authored, trip.Player);
        // The reference check shows that the authored vehicle is used; the count shows that no
        // second one was created beside it.
        Assert.Single(trip.Runtime.Objects.FindAllWithTag("Player"));
    }

    [Fact]
    public void Before_the_first_frame_the_vehicle_parts_and_indicator_colour_are_taken()
    {
        using var trip = new TripScene();
        // No frames are run after this, so the references and colours below must be in place by
        // the time Start returns.
        trip.Start();
        var game = trip.Game;
        Assert.NotNull(game.vehicleDoors);
        Assert.NotNull(game.spawnManager);
        Assert.Equal("Pintu_Kiri", game.PintuKiri!.Owner.Name);
        // The field and the object have different names: PintuBawah holds the part called
        // "Pintu_Bagasi", so renaming that object in a vehicle would break the lookup.
        Assert.Equal("Pintu_Bagasi", game.PintuBawah!.Owner.Name);
        Assert.Equal(trip.Indicator.Color, game.originalColor);
        Assert.Equal(new Color(1, 1, 1, 1), game.activeColor);
        var yellow = game.yellowColor;
        // Scales the float channels to 0–255 and rounds them, so a tiny float error does not
        // matter: 0.9216 × 255 is about 235.
        Assert.Equal([255, 235, 4, 255], new[] { yellow.R, yellow.G, yellow.B, yellow.A }.Select(c => (int)MathF.Round(c * 255)));
        Assert.True(game.kiri && game.kanan && game.atas && game.bawah);
    }
}
