/*
 * Checks the rules in TripRules with tables of inputs and results: the tile for an x position, the
 * fare between two cities, tile scene names built and parsed, and where a sensor leads. The tests
 * call static methods directly, so they need no scene or runtime.
 */
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

public class TripRulesTests
{
    /// <summary>
    /// A position exactly on a border belongs to the lower tile: 4000.0 / 4000 is 1, while 4000.5 /
    /// 4000 rounds up to 2.
    /// </summary>
    [Theory]
    [InlineData(4000.0, 1)]
    [InlineData(4000.5, 2)]
    [InlineData(0.5, 1)]
    [InlineData(45000.0, 12)]
    [InlineData(44000.01, 12)]
    [InlineData(0.0, 0)]
    public void Tile_number_is_the_ceiling_of_x_over_4000(double x, double tile) => Assert.Equal(tile, TripRules.TileNumber(x));

    /// <summary>
    /// Cities 3 and 10 are 7 apart, in either direction, which gives 7 × 500 = 3500. A product
    /// above int.MaxValue, such as 4999999 × 500, is capped there.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 3500)]
    [InlineData(12, 1, 5500)]
    [InlineData(0, 0, 0)]
    [InlineData(5000000, 1, int.MaxValue)] // would wrap to a negative fare
    [InlineData(int.MinValue, 2, int.MaxValue)] // would throw on the absolute value
    public void The_fare_is_500_a_city_and_never_wraps(int origin, int destination, int fare) =>
        Assert.Equal(fare, TripRules.Fare(origin, destination));

    [Fact]
    public void Tile_scene_names_have_no_decimals() => Assert.Equal("Terrain 3", TripRules.TileScene(3.0));

    [Theory]
    [InlineData("Terrain 5", true, 5)]
    [InlineData("Terrain 12", true, 12)]
    [InlineData("Terrain", false, 0)]
    [InlineData("Terrain x", false, 0)]
    [InlineData("Play", false, 0)]
    public void Tile_names_parse(string name, bool ok, int tile)
    {
        Assert.Equal(ok, TripRules.TryParseTile(name, out var n));
        Assert.Equal(tile, n);
    }

    /// <summary>
    /// Sensors 1 and 2 lead to each other's point, as do 3 and 4. A lajur of 0 picks one sign of
    /// the offset and 1 the other; 7 stands for any further non-zero value.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, -2f)]
    [InlineData(1, 1, 2, 2f)]
    [InlineData(2, 0, 1, 3f)]
    [InlineData(2, 1, 1, -3f)]
    [InlineData(3, 0, 4, -3f)]
    [InlineData(3, 7, 4, 3f)]
    [InlineData(4, 0, 3, 3f)]
    [InlineData(4, 1, 3, -3f)]
    public void Each_sensor_enters_at_its_matching_point(int sensor, int lajur, int teleport, float offset)
    {
        var entry = TripRules.EntryFor(sensor, lajur);
        Assert.NotNull(entry);
        Assert.Equal(teleport, entry.Value.Teleport);
        Assert.Equal(offset, entry.Value.OffsetZ);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Unknown_sensors_have_no_entry(int sensor) => Assert.Null(TripRules.EntryFor(sensor, 0));
}
