using System.Collections.Immutable;
using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Content.World;

/// <summary>What a road is for; decides its look and who drives it.</summary>
public enum RoadClass
{
    /// <summary>The main road that links the twelve cities.</summary>
    Main,
    /// <summary>A country road between places.</summary>
    Country,
    /// <summary>A city street.</summary>
    Street,
    /// <summary>A one-way city street (one lane).</summary>
    OneWay,
    /// <summary>The four-lane toll road.</summary>
    Toll,
    /// <summary>A short road to a pier, yard or village.</summary>
    Access,
}

/// <summary>How a graph connection may be driven (same values as the route graph's connection types).</summary>
public enum ConnectionType
{
    Bidirectional = 0,
    UnidirectionalAToB = 1,
    UnidirectionalBToA = 2,
}

/// <summary>The kind of a town, which sets its buildings and colours.</summary>
public enum CityStyle
{
    Market,
    Farming,
    Hill,
    Railway,
    River,
    Fishing,
    Port,
    Resort,
    Plain,
    Highland,
    Harbour,
    Metropolis,
}

/// <summary>A placed point with a heading: position on the ground and yaw in degrees (0 faces +z).</summary>
public readonly record struct Placement(Vector3 Position, float Yaw)
{
    /// <summary>The rotation of the yaw.</summary>
    public Quaternion Rotation => MathUtil.FromEuler(0, Yaw, 0);

    /// <summary>The plan direction it faces.</summary>
    public Vector2 Forward => Geometry.Direction(Yaw);
}

/// <summary>
/// A city: its number, number word, display name, centre, the heading of its main street and its size, its spawn
/// point and the paved square just ahead of it where any vehicle can turn round to leave the other way.
/// </summary>
public sealed record City(
    int Number,
    string Word,
    string DisplayName,
    CityStyle Style,
    Vector3 Centre,
    float Heading,
    float HalfLength,
    float HalfWidth,
    Placement Spawn,
    Pad Turning)
{
    /// <summary>
    /// Radius of the loop a vehicle drives round the turning square: wider than the widest turning circle of the
    /// catalogue (30 m kerb to kerb), with the body's overhang still on the square.
    /// </summary>
    public const float TurningLoopRadius = 16.5f;

    /// <summary>Half the side of the turning square: the loop, half a vehicle's width and its overhang.</summary>
    public const float TurningHalfSize = 24f;

    /// <summary>Scene-object name of the spawn point ("Spawn" + N).</summary>
    public string SpawnName => "Spawn" + Number;

    /// <summary>Unit direction of the main street through the city.</summary>
    public Vector2 Axis => Geometry.FromHeading(Heading);
}

/// <summary>
/// A road: its centreline sampled every few metres (with heights), lanes and lane spacing as the traffic
/// roads use them (1, 2 or 4 lanes), and the half width of the paved surface.
/// </summary>
public sealed record Road(
    int Id,
    string Name,
    RoadClass Class,
    int Lanes,
    float LaneSpacing,
    float HalfWidth,
    bool OneWay,
    bool Loop,
    ImmutableArray<Vector3> Centerline)
{
    /// <summary>Length along the centreline.</summary>
    public float Length => Geometry.ArcLengths(Centerline)[^1];

    /// <summary>Distance of the outer lane's centre from the centreline.</summary>
    public float OuterLaneOffset => Lanes switch { 1 => 0, 2 => LaneSpacing, _ => 2.5f * LaneSpacing };
}

/// <summary>Where a red or green light of one approach stands: the stop bar across the incoming lanes and the signal head.</summary>
public sealed record StopLine(Vector3 Centre, float Yaw, float Width, Vector3 Signal);

/// <summary>One road arm entering a junction: its direction of travel into the junction and its stop lines for either side of the road.</summary>
public sealed record Approach(int RoadId, Vector3 StopPoint, Vector2 Inward, float HalfWidth, StopLine KeepLeft, StopLine KeepRight);

/// <summary>A crossroads (four approaches) or a T-junction (three), with traffic lights when signalled.</summary>
public sealed record Junction(int Id, int NodeId, Vector3 Position, bool Signalled, int City, ImmutableArray<Approach> Approaches, float StartTimer)
{
    /// <summary>True for a crossroads, false for a T-junction.</summary>
    public bool IsCrossroads => Approaches.Length == 4;
}

/// <summary>A node of the route graph.</summary>
public readonly record struct GraphNode(int Id, Vector3 Position);

/// <summary>A connection of the route graph: nodes A and B, how it may be driven, the road it follows (−1 for the ferry).</summary>
public readonly record struct GraphConnection(int A, int B, ConnectionType Type, int RoadId, bool Ferry);

/// <summary>The route graph: nodes with positions and one- or two-way connections, covering the whole network.</summary>
public sealed record RoadGraph(ImmutableArray<GraphNode> Nodes, ImmutableArray<GraphConnection> Connections);

/// <summary>
/// A tile-edge sensor: a trigger box across a road. A sensor with <see cref="Before"/> leads back to tile N − 1
/// (it stands at the west edge); its <see cref="SensorId"/> picks the entry point in the tile it leads to.
/// </summary>
public sealed record TileSensor(int Tile, int SensorId, bool Before, int RoadId, Placement Place, Vector3 Size)
{
    /// <summary>The tile the sensor leads to.</summary>
    public int TargetTile => Before ? Tile - 1 : Tile + 1;

    /// <summary>The entry point (Teleport index) used in the target tile.</summary>
    public int TargetEntry => SensorId switch { 1 => 2, 2 => 1, 3 => 4, 4 => 3, _ => 0 };
}

/// <summary>An entry point: where a vehicle arriving through a sensor is placed, on the road centreline facing into the tile.</summary>
public sealed record EntryPoint(int Tile, int Index, int RoadId, Placement Place, bool Used)
{
    /// <summary>Scene-object name ("Teleport" + index).</summary>
    public string Name => "Teleport" + Index;
}

/// <summary>Kinds of stops along the roads.</summary>
public enum StopKind
{
    /// <summary>Fuel station (marker tag "POM").</summary>
    Fuel,
    /// <summary>Passenger stop (marker tag "Penumpang").</summary>
    Passenger,
    /// <summary>Cargo point (marker tag "Pickup").</summary>
    Cargo,
}

/// <summary>A flat paved area beside a road: centre (its height is the pad's), yaw and half extents.</summary>
public readonly record struct Pad(Vector3 Centre, float Yaw, float HalfRight, float HalfForward);

/// <summary>A stop: its marker's trigger box, the paved pad it stands on and the road it serves.</summary>
public sealed record Stop(int Id, StopKind Kind, string Name, int Tile, int RoadId, Placement Marker, Vector3 MarkerSize, Pad Pad, int Side)
{
    /// <summary>The tag of the marker's trigger volume.</summary>
    public string Tag => Kind switch { StopKind.Fuel => "POM", StopKind.Passenger => "Penumpang", _ => "Pickup" };

    /// <summary>How far from the pad's centre towards the road a fuel station's pump island stands.</summary>
    public const float PumpsTowardRoad = 9;

    /// <summary>
    /// How far from the pad's centre towards the road a vehicle stands to be served: beside the pumps on their road
    /// side (clear of the island and its pillars), on the marker of the other kinds.
    /// </summary>
    public float BayTowardRoad => Kind switch
    {
        StopKind.Fuel => PumpsTowardRoad + 2.6f,
        StopKind.Passenger => 1,
        _ => 14,
    };

    /// <summary>Where a vehicle stands to be served: on the pad's line along the road, level with its marker.</summary>
    public Vector3 Bay => Pad.Centre + Vector3.Transform(new Vector3(Side * BayTowardRoad, 0, 0), MathUtil.FromEuler(0, Pad.Yaw, 0));
}

/// <summary>A ferry landing: the berth where the ferry lies (facing out to sea), at the end of a road.</summary>
public sealed record FerryLanding(string Name, Placement Berth, int RoadId, int NodeId);

/// <summary>The ferry crossing: two landings in one tile and the sea route between them.</summary>
public sealed record FerryCrossing(int Tile, FerryLanding A, FerryLanding B, ImmutableArray<Vector3> Route)
{
    /// <summary>Length of the sea route.</summary>
    public float Length => Geometry.ArcLengths(Route)[^1];
}

/// <summary>A level crossing: where the track crosses a road, the barriers on either side, and the train's close and open sensors.</summary>
public sealed record LevelCrossing(int RoadId, Vector3 Centre, float RoadYaw, float TrackYaw, Placement Barrier1, Placement Barrier2, Vector3 CloseSensor, Vector3 OpenSensor);

/// <summary>A railway line (track centreline with heights), its level crossings and the stretch the train shuttles along.</summary>
public sealed record Railway(int Tile, ImmutableArray<Vector3> Track, ImmutableArray<LevelCrossing> Crossings, float ShuttleFrom, float ShuttleTo);

/// <summary>A city sign at the city limits, facing the traffic that enters the city.</summary>
public sealed record CitySign(int City, int Tile, Placement Place, int RoadId);

/// <summary>
/// A traffic road: ordered path points (centreline), lane count and spacing. For one-lane roads the keep-right
/// list runs the other way, so that traffic keeps the road's one direction whichever side it keeps to.
/// </summary>
public sealed record TrafficRoute(int RoadId, string Name, int Lanes, float LineSpacing, bool Loop, ImmutableArray<Vector3> KeepLeftPoints, ImmutableArray<Vector3> KeepRightPoints)
{
    /// <summary>The path points for a side of the road: 0 keeps left, any other value keeps right.</summary>
    public ImmutableArray<Vector3> PointsFor(int lajurTraffic) => lajurTraffic == 0 ? KeepLeftPoints : KeepRightPoints;
}

/// <summary>A village along a country road (a cluster of houses on the map and in the tile).</summary>
public sealed record Village(string Name, Vector2 Centre, float Radius, int Tile);

/// <summary>The contents of one terrain tile beside what is listed world-wide: rescue point, entry points and camera positions.</summary>
public sealed record TileInfo(int Number, Placement Rescue, ImmutableArray<EntryPoint> Entries, ImmutableArray<Vector3> CameraPositions)
{
    /// <summary>Scene name of the tile.</summary>
    public string SceneName => WorldLayout.TileSceneName(Number);

    /// <summary>Lowest x of the tile (exclusive).</summary>
    public float MinX => WorldLayout.TileSize * (Number - 1);

    /// <summary>Highest x of the tile (inclusive).</summary>
    public float MaxX => WorldLayout.TileSize * Number;
}

/// <summary>
/// The whole world, one immutable description: twelve cities along x (city N in tile N), the roads, junctions,
/// route graph, tile sensors and entry points, stops, the ferry, the railway and the terrain's relief.
/// Scene builders, the map picture and route guidance all read this.
/// </summary>
public sealed record WorldLayout(
    ImmutableArray<City> Cities,
    ImmutableArray<Road> Roads,
    ImmutableArray<Junction> Junctions,
    RoadGraph Graph,
    ImmutableArray<TileSensor> Sensors,
    ImmutableArray<TileInfo> Tiles,
    ImmutableArray<Stop> Stops,
    FerryCrossing Ferry,
    Railway Railway,
    ImmutableArray<CitySign> Signs,
    ImmutableArray<TrafficRoute> Traffic,
    ImmutableArray<Village> Villages,
    TerrainSpec Terrain)
{
    /// <summary>Width of a terrain tile along x.</summary>
    public const float TileSize = 4000f;

    /// <summary>Number of tiles (and cities).</summary>
    public const int TileCount = 12;

    /// <summary>The world runs along x from 0 to this.</summary>
    public const float WorldLength = TileSize * TileCount;

    /// <summary>Roads keep within ±this along z.</summary>
    public const float RoadReachZ = 2300f;

    /// <summary>The number words of the cities, city 1 first.</summary>
    public static readonly ImmutableArray<string> CityWords =
        ["Satu", "Dua", "Tiga", "Empat", "Lima", "Enam", "Tujuh", "Delapan", "Sembilan", "Sepuluh", "Sebelas", "Duabelas"];

    /// <summary>The tile that holds a world x: ceil(x / 4000), computed in double precision.</summary>
    public static int TileOf(double x) => (int)Math.Ceiling(x / TileSize);

    /// <summary>"Terrain " + N.</summary>
    public static string TileSceneName(int tile) => "Terrain " + tile.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The city of a number (1 … 12).</summary>
    public City City(int number) => Cities[number - 1];

    /// <summary>The road of an id.</summary>
    public Road Road(int id) => Roads[id];

    /// <summary>The tile of a number (1 … 12).</summary>
    public TileInfo Tile(int number) => Tiles[number - 1];

    /// <summary>Every paved pad: the stops' and the cities' turning squares.</summary>
    public IEnumerable<Pad> Pads => Stops.Select(s => s.Pad).Concat(Cities.Select(c => c.Turning));

    /// <summary>The turning square whose loop lies nearest a point, within a distance, or null.</summary>
    public Pad? TurningNear(Vector3 p, float within)
    {
        Pad? best = null;
        var bestDistance = within;
        foreach (var c in Cities)
        {
            var d = Vector2.Distance(Geometry.Plan(c.Turning.Centre), Geometry.Plan(p));
            if (d <= bestDistance)
            {
                best = c.Turning;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The city whose built-up area (its streets' box, grown by <paramref name="margin"/> metres) holds a plan point, or null in the country.</summary>
    public City? TownAt(Vector2 p, float margin = 0)
    {
        foreach (var city in Cities)
        {
            var d = p - Geometry.Plan(city.Centre);
            if (MathF.Abs(Vector2.Dot(d, city.Axis)) <= city.HalfLength + margin && MathF.Abs(Vector2.Dot(d, Geometry.Left(city.Axis))) <= city.HalfWidth + margin)
            {
                return city;
            }
        }
        return null;
    }

    /// <summary>The spawn points Spawn1 … Spawn12 by name, in city order.</summary>
    public IEnumerable<(string Name, Placement Place)> SpawnPoints => Cities.Select(c => (c.SpawnName, c.Spawn));

    /// <summary>The layout of the game's world (built once, then shared).</summary>
    public static WorldLayout Default => DefaultLayout.Value;

    private static readonly Lazy<WorldLayout> DefaultLayout = new(() => WorldDesign.Build(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Checks everything the game relies on; returns readable problems, empty when the world is sound.</summary>
    public IReadOnlyList<string> Validate() => LayoutValidator.Check(this);
}
