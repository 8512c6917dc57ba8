/*
 * Pins the strings under which settings are stored and the rules that turn stored values into
 * modes, levels and city numbers. Most tests call pure functions and compare the results with
 * literal values; the test of absent settings reads from an empty store made by GameStatics.Fresh.
 * That call resets static state, which is why the class belongs to the serialized collection.
 */
using System.Reflection;

namespace Longhaul.Game.Tests;

[Collection(GameStatics.Name)]
public class PrefKeysTests
{
    /// <summary>
    /// The expected strings are literals on purpose: a changed pattern would leave values saved
    /// under the old key unread. Body kit keys put one number before the kind and the other after
    /// it.
    /// </summary>
    public static TheoryData<string, string> Built => new()
    {
        { PrefKeys.Car(12), "Car12" },
        { PrefKeys.Car(0), "Car0" },
        { PrefKeys.Livery(7), "Livery7" },
        { PrefKeys.Gambar(10), "Gambar10" },
        { PrefKeys.BodyKit(3, PrefKeys.FrontBumper, 1), "3FrontBumper1" },
        { PrefKeys.BodyKit(11, PrefKeys.Spoiler, 0), "11Spoiler0" },
        { PrefKeys.BodyKitFitted(3, PrefKeys.Rims), "3RimsID" },
        { PrefKeys.CamberFL(2), "CamberFL2" },
        { PrefKeys.CamberFR(2), "CamberFR2" },
        { PrefKeys.CamberRL(2), "CamberRL2" },
        { PrefKeys.CamberRR(2), "CamberRR2" },
        { PrefKeys.AirSus(5), "AirSus5" },
        { PrefKeys.Kota(12), "Kota12" },
    };

    [Theory]
    [MemberData(nameof(Built))]
    public void Patterned_keys_are_written_in_plain_digits(string built, string expected) => Assert.Equal(expected, built);

    [Fact]
    public void A_body_kit_key_of_an_unknown_kind_is_refused()
    {
        // Differs from a known kind only in case, so kinds are matched exactly. Assert.Throws
        // accepts this exception type only, not one derived from it.
        Assert.Throws<ArgumentException>(() => PrefKeys.BodyKit(1, "frontbumper", 0));
    }

    [Fact]
    public void No_two_named_keys_share_a_string()
    {
        // Reflection picks up each public string constant, so a newly added key is checked without
        // editing this test.
        var keys = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        // Guards the filter: an empty list would pass the uniqueness check below.
        Assert.Contains("Currency", keys);
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void Only_three_means_owned(int flag, bool owned) => Assert.Equal(owned, PrefKeys.IsOwned(flag));

    [Fact]
    public void Absent_settings_mean_wheel_steering_simple_graphics_and_medium_traffic()
    {
        var (store, _) = GameStatics.Fresh();
        Assert.Equal(ControlModes.Setir, ControlModes.Resolve(store.GetString(PrefKeys.Setir)));
        Assert.Equal(2, GraphicLevels.Resolve(store.GetString(PrefKeys.Graphic), 4));
        Assert.Equal(TrafficDensities.Medium, TrafficDensities.Resolve(store.GetString(PrefKeys.Traffic)));
        // The result exceeds the 4 passed in, so that argument is not an upper limit.
        Assert.Equal(5, GraphicLevels.Resolve("Fantastic", 4));
        Assert.Equal(0, GraphicLevels.Resolve("Fastest", 4));
        Assert.Null(GraphicLevels.Resolve("Ultra", 4)); // the level stays as it is
        Assert.Equal(ControlModes.Tilt, ControlModes.Resolve("Tilt"));
    }

    [Fact]
    public void City_words_and_numbers_go_both_ways()
    {
        Assert.Equal(12, Cities.Words.Count);
        // City numbers start at 1. Going from number to word and back proves that no two cities
        // share a word.
        for (var n = 1; n <= Cities.Count; n++)
        {
            Assert.Equal(n, Cities.Number(Cities.Word(n)));
        }
        Assert.Equal("Satu", Cities.Word(1));
        Assert.Equal("Duabelas", Cities.Word(12));
        Assert.Equal("", Cities.Word(0));
        Assert.Equal("", Cities.Word(13));
        // Matching is case-sensitive, and an unknown or null word gives 0, which is no city's
        // number.
        Assert.Equal(0, Cities.Number("satu"));
        Assert.Equal(0, Cities.Number(null));
        Assert.Equal(Cities.DefaultOrigin, Cities.Word(1));
        Assert.Equal(Cities.DefaultDestination, Cities.Word(2));
    }
}
