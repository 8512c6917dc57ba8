using System.Globalization;

namespace Longhaul.Game.Trip;

/// <summary>Tile numbers, tile scene names and tile entry points: the small rules the world is cut by.</summary>
public static class TripRules
{
    /// <summary>The fare of a trip between two city numbers: 500 for every city between them.</summary>
    public static int Fare(int originID, int destinationID) => Money.Sum(0, Math.Abs((long)originID - destinationID) * 500);

    /// <summary>Width of one terrain tile along world x.</summary>
    public const double TileWidth = 4000;

    /// <summary>Prefix of every tile scene's name.</summary>
    public const string TilePrefix = "Terrain ";

    /// <summary>Tile holding world x: tile N covers x from above 4000 × (N − 1) up to and including 4000 × N.</summary>
    public static double TileNumber(double x) => Math.Ceiling(x / TileWidth);

    /// <summary>
    /// The middle of tile N at sea level: where the physics keeps its origin while the vehicle drives that tile, so
    /// that nowhere on the tile lies more than half a tile from it.
    /// </summary>
    public static System.Numerics.Vector3 TileCentre(int tile) => new((float)(TileWidth * (tile - 0.5)), 0, 0);

    /// <summary>Scene name of a tile: "Terrain " and the number without decimals.</summary>
    public static string TileScene(double tile) => TilePrefix + tile.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Name of the object in a tile scene whose children are the tile's entry points.</summary>
    public static string DataObjectName(string tileScene) => tileScene + " Data";

    /// <summary>The tile number in a tile scene's name, or false when the name is not "Terrain " and a decimal integer.</summary>
    public static bool TryParseTile(string sceneName, out int tile)
    {
        tile = 0;
        return sceneName.StartsWith(TilePrefix, StringComparison.Ordinal)
            && int.TryParse(sceneName.AsSpan(TilePrefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out tile);
    }

    /// <summary>
    /// Where a vehicle arriving through a sensor enters the next tile: the entry point (1 … 4, as Teleport1 … Teleport4)
    /// and the offset along world z that puts it on its own side of the road. Null for an unknown sensor.
    /// </summary>
    public static (int Teleport, float OffsetZ)? EntryFor(int sensorID, int lajurTraffic)
    {
        var left = lajurTraffic == 0;
        return sensorID switch
        {
            1 => (2, left ? -2f : 2f),
            2 => (1, left ? 3f : -3f),
            3 => (4, left ? -3f : 3f),
            4 => (3, left ? 3f : -3f),
            _ => null,
        };
    }
}
