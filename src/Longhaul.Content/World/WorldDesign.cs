/*
 * Turns hand-written tables of towns, road points, terrain shapes and stops into one finished
 * WorldLayout. Build is the entry: it shapes the terrain, gathers road drafts, lets a WorldBuilder
 * turn them into roads, and then derives cities, junctions, graph, stops, ferry, railway, tiles
 * and signs from the built centrelines. The tables hang together by position and by name: a town's
 * index picks its road stretch, city number and tile, and roads and terminals are found again by
 * their exact names. The order of the steps matters, since later ones look up roads that earlier
 * ones drafted or built. Coordinates are plan metres, with x to the east and z to the north.
 */
using System.Collections.Immutable;
using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// The authored world: twelve towns west to east along one main road, hills in the north, the south coast from
/// the sixth town on, a sea inlet crossed by ferry at Telukbiru, a railway through Rejosari, a hill road between
/// Sawahrejo and Rejosari, and a four-lane toll road from Sumbermulyo to Kotaraya.
/// </summary>
internal static class WorldDesign
{
    /// <summary>
    /// Feeds both the terrain and the trimming of the street grids in AddStreets, so a new value
    /// changes the ground and also which town streets exist and how far they reach.
    /// </summary>
    private const int Seed = 20240611;

    // One town: name, style, centre, heading of its main street (degrees from +x towards +z), size, street grid.
    private sealed record Town(
        string Name, CityStyle Style, Vector2 Centre, float Heading, float HalfLength, float HalfWidth,
        float BlockU, float BlockV, int StreetsSouth, int StreetsNorth, int CrossStreets, string[] StreetNames)
    {
        public Vector2 Axis => Geometry.FromHeading(Heading);

        /// <summary>
        /// Turns town coordinates into world coordinates: u runs along the main street and v to its
        /// left, which is north. Rejosari has heading 0 and centre (14000, -100), so Local(-150,
        /// 240) gives (13850, 140).
        /// </summary>
        public Vector2 Local(float u, float v) => Centre + Axis * u + Geometry.Left(Axis) * v;
    }

    /// <summary>
    /// The order is part of the data. Entry i becomes city i + 1, is paired with tile i + 1, and
    /// takes row i of Country as its road east. Index 11 and city 12 are written out in the code as
    /// Kotaraya, and AddRoutes picks towns by fixed index, so inserting or moving an entry means
    /// changing those places too.
    /// </summary>
    private static readonly Town[] Towns =
    [
        new("Karangjati", CityStyle.Market, new(2000, 300), 4, 560, 330, 130, 120, 2, 2, 3, ["Jalan Pasar", "Jalan Melati", "Jalan Kenanga", "Jalan Anggrek"]),
        new("Sawahrejo", CityStyle.Farming, new(6100, -150), -6, 460, 280, 140, 110, 1, 2, 2, ["Jalan Padi", "Jalan Tebu", "Jalan Jagung"]),
        new("Watugede", CityStyle.Hill, new(10000, 250), 8, 420, 260, 120, 100, 2, 1, 3, ["Jalan Batu", "Jalan Bukit", "Jalan Cemara"]),
        new("Rejosari", CityStyle.Railway, new(14000, -100), 0, 520, 320, 150, 120, 2, 2, 2, ["Jalan Stasiun", "Jalan Rel", "Jalan Gerbong"]),
        new("Kaliwangi", CityStyle.River, new(18100, 80), -4, 480, 300, 130, 120, 2, 2, 3, ["Jalan Sungai", "Jalan Jembatan", "Jalan Pabrik"]),
        new("Pasirputih", CityStyle.Fishing, new(22000, -560), 6, 400, 220, 120, 100, 1, 1, 2, ["Jalan Nelayan", "Jalan Perahu"]),
        new("Telukbiru", CityStyle.Port, new(24950, -420), 0, 480, 260, 140, 110, 2, 1, 2, ["Jalan Dermaga", "Jalan Kapal", "Jalan Jangkar"]),
        new("Pantaisari", CityStyle.Resort, new(30100, -450), -3, 600, 280, 150, 110, 1, 2, 3, ["Jalan Pantai", "Jalan Kelapa", "Jalan Ombak"]),
        new("Sumbermulyo", CityStyle.Plain, new(34000, -300), 5, 460, 300, 140, 120, 2, 2, 2, ["Jalan Sumber", "Jalan Mulia", "Jalan Damai"]),
        new("Gunungjati", CityStyle.Highland, new(38000, -150), -8, 420, 250, 120, 100, 1, 2, 2, ["Jalan Teh", "Jalan Kabut", "Jalan Puncak"]),
        new("Tanjungmas", CityStyle.Harbour, new(42000, -400), 3, 460, 280, 130, 110, 2, 1, 2, ["Jalan Tanjung", "Jalan Mas", "Jalan Karang"]),
        new("Kotaraya", CityStyle.Metropolis, new(46100, 50), 0, 1100, 600, 180, 150, 3, 3, 5, ["Jalan Thamrin", "Jalan Diponegoro", "Jalan Gatot", "Jalan Merdeka", "Jalan Veteran", "Jalan Juanda"]),
    ];

    // Country stretches of the main road between town k and town k + 1 (exit of k and entry of k + 1 are added).
    private static readonly ControlPoint[][] Country =
    [
        [new(3300, 480, 350), new(3750, 420, 300), new(4250, 420, 300), new(4900, 120, 400), new(5300, -60, 300)],
        [new(7200, -250, 400), new(7750, -120, 400), new(8250, -120, 400), new(8900, 150, 400), new(9300, 180, 300)],
        [new(11100, 350, 400), new(11750, 80, 400), new(12250, 80, 400), new(12900, -60, 400)],
        [new(15700, -40, 300), new(16300, -40, 300), new(16900, 150, 400)],
        [new(19300, -100, 400), new(19750, -260, 400), new(20250, -260, 400), new(20900, -420, 300)],
        [new(23100, -450, 400), new(23700, -420, 300)],
        [new(25650, -420, 250), new(25720, 300, 300), new(25950, 1180, 350), new(26450, 1400, 300), new(26880, 950, 300),
         new(26990, 50, 300), new(27350, -260, 300), new(27750, -300, 300), new(28300, -300, 300), new(29000, -430, 300)],
        [new(31400, -600, 400), new(31750, -640, 300), new(32250, -640, 300), new(32900, -520, 400)],
        [new(35100, -350, 400), new(35750, -480, 300), new(36250, -480, 300), new(36900, -300, 400)],
        [new(39100, -420, 400), new(39750, -560, 300), new(40250, -560, 300), new(40900, -520, 400)],
        [new(43100, -330, 400), new(43750, -250, 300), new(44250, -250, 300), new(44700, 0, 300)],
    ];

    public static WorldLayout Build()
    {
        // The builder is given this list while it is still empty. The cities can only be added
        // after BuildRoads, because their spawn points are projected on to built centrelines, so
        // the same list instance must be kept.
        var cities = new List<City>();
        var plateaus = new List<Plateau>();
        // A plateau needs its height before the terrain that contains it can exist. A first
        // terrain without plateaus is therefore made just to sample the height at each town
        // centre, and the real one follows below.
        var preTerrain = MakeTerrain([]);
        for (var i = 0; i < Towns.Length; i++)
        {
            var t = Towns[i];
            // A town never sits lower than 4 m: a sampled height of 1.5 becomes 4, while 12 stays
            // 12.
            var h = MathF.Max(preTerrain.Raw(t.Centre.X, t.Centre.Y), 4f);
            // The level ground reaches 60 m beyond the town on each side, so Karangjati's 560 by
            // 330 becomes 620 by 390. The main road's exit point, 80 m out, lies 20 m past that
            // edge.
            plateaus.Add(new Plateau(t.Centre, t.Heading, t.HalfLength + 60, t.HalfWidth + 60, h));
        }
        var terrain = MakeTerrain([.. plateaus]);

        var drafts = new List<RoadDraft>();
        // Main roads go in first because AddRoutes searches the drafts by name for the places
        // where its branch roads join.
        AddMainRoad(drafts);
        for (var i = 0; i < Towns.Length; i++)
        {
            AddStreets(drafts, i);
        }
        AddRoutes(drafts);

        var builder = new WorldBuilder(terrain, cities, drafts);
        builder.BuildRoads();
        var roads = builder.Roads;

        // Cities with their spawn points: on the main road 50 m past the centre, facing along it.
        for (var i = 0; i < Towns.Length; i++)
        {
            var t = Towns[i];
            var road = roads[builder.RoadId(SpawnRoad(i))];
            var hit = Geometry.Project(road.Centerline, t.Local(50, 0));
            var dir = hit.Direction;
            // A centreline may be drawn against the town's axis. Flipping the direction makes the
            // vehicle face along the axis whichever way the road's points run.
            if (Vector2.Dot(dir, t.Axis) < 0)
            {
                dir = -dir;
            }
            // Projecting the centre on to the road gives the city point the road's own height,
            // which the flat town table does not hold.
            var centreHit = Geometry.Project(road.Centerline, t.Centre);
            cities.Add(new City(i + 1, WorldLayout.CityWords[i], t.Name, t.Style, centreHit.Point, t.Heading, t.HalfLength, t.HalfWidth,
                new Placement(hit.Point, Geometry.Yaw(dir)), TurningSquare(road, hit.Point, dir)));
        }

        var junctions = builder.BuildJunctions(p => CityAt(p));
        // graphNodeOf translates the builder's node numbers into graph nodes; MakeFerry needs it
        // to tie the landings to the graph.
        var (graph, graphNodeOf) = builder.BuildGraph();
        var (sensors, entries) = builder.BuildSensors();

        var stops = new List<Stop>();
        foreach (var d in StopDrafts())
        {
            // The running count is passed as the stop's number, so numbers follow the yield order
            // of StopDrafts. Adding a stop in the middle renumbers those after it.
            stops.Add(builder.MakeStop(stops.Count, d));
        }

        // Replaces graph with a copy that also holds the ferry link, so this has to come before
        // graph goes into the layout.
        var ferry = MakeFerry(builder, graphNodeOf, ref graph);
        var railway = MakeRailway(terrain, roads);
        // Needs the roads, the railway and the pads of stops and turning squares, so it comes
        // after all of them. The tiles below read camera heights from it.
        var model = new TerrainModel(terrain, roads, railway, stops.Select(s => s.Pad).Concat(cities.Select(c => c.Turning)));

        var tiles = ImmutableArray.CreateBuilder<TileInfo>();
        for (var n = 1; n <= WorldLayout.TileCount; n++)
        {
            // Tiles count from 1. The cities list counts from 0, hence n - 1, while entries is
            // indexed by the tile number itself.
            tiles.Add(MakeTile(n, cities[n - 1], stops, entries[n], roads, model));
        }

        var signs = ImmutableArray.CreateBuilder<CitySign>();
        for (var i = 0; i < Towns.Length; i++)
        {
            signs.AddRange(MakeSigns(i, cities[i], roads));
        }

        var traffic = roads.Select(WorldBuilder.MakeTraffic).ToImmutableArray();
        // Tiles are strips along x, so a village's tile follows from its x alone.
        var villages = Villages.Select(v => new Village(v.Name, v.Centre, v.Radius, WorldLayout.TileOf(v.Centre.X))).ToImmutableArray();

        return new WorldLayout([.. cities], [.. roads], junctions, graph, sensors, tiles.ToImmutable(), [.. stops], ferry, railway,
            signs.ToImmutable(), traffic, villages, terrain);
    }

    // A vehicle starts at its city's spawn point facing along the main street; the trip may lead the other way.
    // Just ahead, the street opens into a paved square wide enough for the longest vehicle to loop round.
    private static Pad TurningSquare(Road road, Vector3 spawn, Vector2 dir)
    {
        var hit = Geometry.Project(road.Centerline, Geometry.Plan(spawn));
        // Distance along the centreline from the spawn to the middle of the square. The sign makes
        // it negative when the centreline runs against dir, so the square still lies ahead. Adding
        // the half size to the 4 m puts the near edge, not the middle, 4 m in front of the
        // vehicle.
        var ahead = MathF.Sign(Vector2.Dot(hit.Direction, dir)) * (TurningAhead + City.TurningHalfSize);
        var (centre, _) = Geometry.Sample(road.Centerline, hit.ArcLength + ahead);
        return new Pad(centre, Geometry.Yaw(dir), City.TurningHalfSize, City.TurningHalfSize);
    }

    // From the spawn point to the near edge of its turning square.
    private const float TurningAhead = 4f;

    /// <summary>
    /// The coast line is listed west to east. The bay, near x = 26300, reaches north to z = 1020,
    /// and two other places depend on it: Country row 6 goes round its head by way of (26450,
    /// 1400), and the ferry roads in AddRoutes end on either side of it at x = 25820 and 26770.
    /// Move them together.
    /// </summary>
    private static TerrainSpec MakeTerrain(ImmutableArray<Plateau> plateaus) => new(
        Seed,
        [
            new(new(9800, 1950), new(4300, 1250), 190),
            new(new(1200, 1900), new(2600, 1000), 70),
            new(new(17500, 1950), new(3600, 1000), 110),
            new(new(22500, 1600), new(2600, 1100), 90),
            new(new(26300, 1300), new(2300, 1000), 80),
            new(new(31000, 1500), new(3100, 1100), 100),
            new(new(39000, 1950), new(5600, 1400), 170),
            new(new(38000, 250), new(1900, 700), 55),
            new(new(44600, 1900), new(2600, 900), 80),
        ],
        [
            new(0, -4300), new(16500, -4300), new(19000, -2600), new(20800, -1500), new(22000, -1080), new(24000, -1200),
            new(24950, -1020), new(27000, -1250), new(28500, -1000), new(30100, -900), new(32000, -1150), new(34000, -980),
            new(36000, -1300), new(38000, -920), new(40000, -1200), new(42000, -1020), new(44000, -1500), new(46100, -1050),
            new(48000, -1300),
        ],
        [new Bay([new(26350, -1800), new(26300, -900), new(26250, -100), new(26300, 600), new(26420, 1020)], [620, 380, 300, 220, 70])],
        plateaus);

    /// <summary>
    /// The name is also the key by which OnRoad, SpawnRoad and StopDrafts find the stretch, so a
    /// changed format must be changed wherever a name is written out. Valid for k from 0 to 10, as
    /// it reads town k + 1.
    /// </summary>
    private static string MainName(int k) => $"Jalan Raya {Towns[k].Name}–{Towns[k + 1].Name}";

    /// <summary>
    /// A town's spawn road is the stretch leaving it eastwards, which starts at the town centre.
    /// Kotaraya has no town after it, so its boulevard is used.
    /// </summary>
    private static string SpawnRoad(int i) => i == 11 ? "Jalan Sudirman" : MainName(i);

    private static void AddMainRoad(List<RoadDraft> drafts)
    {
        // Eleven stretches join twelve towns. Each runs from centre to centre, so a town's main
        // street is made of two roads: the western half belongs to the stretch arriving and the
        // eastern half to the one leaving.
        for (var k = 0; k < Towns.Length - 1; k++)
        {
            var a = Towns[k];
            var b = Towns[k + 1];
            // The point 80 m beyond the town's edge keeps the road on the town's axis until it is
            // outside; for Karangjati that is 560 + 80 = 640 m from the centre. The Country rows
            // then take over, written as x, z and a value for rounding the bend.
            var pts = new List<ControlPoint> { new(a.Centre), new(a.Local(a.HalfLength + 80, 0), 150) };
            pts.AddRange(Country[k]);
            if (k == Towns.Length - 2)
            {
                // Into Kotaraya's west gate, where the boulevard begins.
                pts.Add(new(b.Local(-b.HalfLength, 0)));
            }
            else
            {
                pts.Add(new(b.Local(-b.HalfLength - 80, 0), 150));
                pts.Add(new(b.Centre));
            }
            drafts.Add(Main(MainName(k), pts));
        }
        var first = Towns[0];
        // No stretch arrives at the first town, so this short road supplies the western half of
        // its main street.
        drafts.Add(Main("Jalan Raya Karangjati Barat", [new(first.Local(-first.HalfLength, 0)), new(first.Centre)]));
        var last = Towns[11];
        // Starts at Local(-1100, 0), which is (45000, 50). The last main stretch and the toll road
        // end on that same point, so the three must keep using the same expression.
        drafts.Add(new RoadDraft("Jalan Sudirman", RoadClass.Street, 4, 2.4f, 8.6f, [new(last.Local(-last.HalfLength, 0)), new(last.Local(last.HalfLength, 0))], City: 12));
    }

    /// <summary>
    /// Main stretches are drafted without a city number even where they pass through towns, unlike
    /// the streets, which carry theirs.
    /// </summary>
    private static RoadDraft Main(string name, List<ControlPoint> pts) => new(name, RoadClass.Main, 2, 2.0f, 5.0f, pts);

    private static RoadDraft Street(string name, int city, params ControlPoint[] pts) => new(name, RoadClass.Street, 2, 1.8f, 4.2f, pts, City: city);

    private static RoadDraft CountryRoad(string name, params ControlPoint[] pts) => new(name, RoadClass.Country, 2, 1.9f, 4.6f, pts);

    private static RoadDraft Access(string name, params ControlPoint[] pts) => new(name, RoadClass.Access, 2, 1.8f, 4.2f, pts);

    // A town's street grid: streets parallel to the main street, shorter further out, and cross streets
    // reaching as far as the parallels they meet. Kotaraya's first parallels are a one-way pair.
    private static void AddStreets(List<RoadDraft> drafts, int i)
    {
        var t = Towns[i];
        var city = i + 1;
        // Maps each parallel that was really drafted to the range of cross streets it covers. The
        // second loop reads it to decide how far a cross street may reach, so the parallels have
        // to be handled first.
        var spans = new Dictionary<int, (int From, int To)>();
        var names = t.StreetNames;
        var nameIndex = 0;
        // Hands out the town's names in order and starts again when they run out. The suffix is
        // worked out after the increment: with three names, the fourth call takes names[0],
        // nameIndex is then 4, and 4 / 3 + 1 adds " 2".
        string NextName() => names[nameIndex++ % names.Length] + (nameIndex > names.Length ? " " + (nameIndex / names.Length + 1) : "");
        for (var k = -t.StreetsSouth; k <= t.StreetsNorth; k++)
        {
            if (k == 0)
            {
                continue;
            }
            var taper = Math.Abs(k) - 1;
            // Gives -1, 0 or +1 from a hash between 0 and 1: 0.2 gives -1, 0.5 gives 0 and 0.9
            // gives +1. The factor 2.99 keeps a hash of exactly 1 from reaching +2. Being a hash
            // of town, street and Seed, it is the same on each run.
            var jitter = (int)(Noise.Hash(i, k, Seed) * 2.99f) - 1;
            // The ends are counted in cross streets. Each parallel further out loses one at both
            // ends, and the jitter trims one more in the west or the east. Kotaraya's third
            // parallel has taper 2, so it runs from -3 to 3, or from -2 to 3 when the jitter is
            // -1.
            var from = -t.CrossStreets + taper + (jitter < 0 ? 1 : 0);
            var to = t.CrossStreets - taper - (jitter > 0 ? 1 : 0);
            // A parallel shorter than two blocks is dropped and uses up no name. Sawahrejo's
            // second one to the north spans -1 to 1, so it survives a jitter of 0 but not one of
            // -1 or +1.
            if (to - from < 2)
            {
                continue;
            }
            spans[k] = (from, to);
            var v = k * t.BlockV;
            var a = t.Local(from * t.BlockU, v);
            var b = t.Local(to * t.BlockU, v);
            if (city == 12 && Math.Abs(k) == 1)
            {
                // One-way pair: eastbound north of the boulevard, westbound south of it.
                var (s, e) = k > 0 ? (a, b) : (b, a);
                // The direction of travel lies in the order of the two points, so swapping them
                // would reverse the traffic.
                drafts.Add(new RoadDraft(NextName(), RoadClass.OneWay, 1, 3f, 3.6f, [new(s), new(e)], OneWay: true, City: city));
            }
            else
            {
                drafts.Add(Street(NextName(), city, new(a), new(b)));
            }
        }
        for (var j = -t.CrossStreets; j <= t.CrossStreets; j++)
        {
            var u = j * t.BlockU;
            // Southern keys are negative, so Min finds the furthest parallel that covers column j.
            // The 0 stands for the main street when there is none. With -1 covering -2 to 2 and -2
            // covering -1 to 1, column 2 reaches -1 and column 0 reaches -2.
            var south = spans.Where(kv => kv.Key < 0 && kv.Value.From <= j && j <= kv.Value.To).Select(kv => kv.Key).DefaultIfEmpty(0).Min();
            var north = spans.Where(kv => kv.Key > 0 && kv.Value.From <= j && j <= kv.Value.To).Select(kv => kv.Key).DefaultIfEmpty(0).Max();
            // Streets only start from where there is a parallel street to meet; the centre street always crosses.
            if (south == 0 && north == 0 && j != 0)
            {
                continue;
            }
            // A cross street with no parallel on this side begins on the main street, at v = 0.
            // The centre street instead sticks out 0.8 of a block, which is 88 m when BlockV is
            // 110.
            var vs = south == 0 ? (j == 0 ? -0.8f * t.BlockV : 0) : south * t.BlockV;
            var vn = north == 0 ? (j == 0 ? 0.8f * t.BlockV : 0) : north * t.BlockV;
            if (vs == 0 && vn == 0)
            {
                continue;
            }
            // Drafted as one street from south to north, crossing the main street and the
            // parallels between its ends.
            drafts.Add(Street(NextName(), city, new(t.Local(u, vs)), new(t.Local(u, vn))));
        }
    }

    // The point of an authored road nearest a wish, where a branch road can meet it.
    private static Vector2 OnRoad(List<RoadDraft> drafts, string name, Vector2 near)
    {
        // First throws when no draft has this name, so a road must be added before anything can
        // branch from it.
        var d = drafts.First(x => x.Name == name);
        // Searches the rounded line at 5 m steps, not the control points, because rounding a bend
        // can take the road away from its authored corner. The result is one of these samples, so
        // it is near the closest point and not exactly it.
        var line = Geometry.Resample(Geometry.Round(d.Points.ToList()), 5f);
        var best = line[0];
        foreach (var p in line)
        {
            if (Vector2.DistanceSquared(p, near) < Vector2.DistanceSquared(best, near))
            {
                best = p;
            }
        }
        return best;
    }

    /// <summary>
    /// The order here matters: Watugede's road and Jalan Tambang join the hill road, and
    /// Tanjungmas's link joins the toll road, so those two must be drafted earlier. The town ends
    /// of the hill road are grid corners: (140, 220) is one block along and two blocks north in
    /// Sawahrejo's 140 by 110 grid. A change of block size there needs the same change here.
    /// </summary>
    private static void AddRoutes(List<RoadDraft> drafts)
    {
        var t2 = Towns[1];
        var t3 = Towns[2];
        var t4 = Towns[3];
        // The hill road: from Sawahrejo's north edge over the hills to Rejosari's north edge.
        drafts.Add(CountryRoad("Jalan Gunung Kidul",
            new(t2.Local(140, 220)), new(6300, 520, 200), new(7150, 880, 400), new(7750, 960, 400), new(8250, 960, 400),
            new(9200, 1320, 400), new(10200, 1480, 400), new(11200, 1340, 400), new(11750, 1150, 400), new(12250, 1150, 400),
            new(13300, 900, 300), new(13650, 500, 250), new(t4.Local(-150, 240))));
        // Watugede's road up to the hill road.
        var hillJoin = OnRoad(drafts, "Jalan Gunung Kidul", new(10150, 1480));
        // The 400 m is added along world z, not along the town's axis, so the road heads due north
        // whatever the town's heading.
        drafts.Add(CountryRoad("Jalan Watugede Utara", new(t3.Local(0, 100)), new(t3.Local(0, 100) + new Vector2(0, 400), 250), new(hillJoin)));

        // Telukbiru: the port road to the west landing; the east landing's road up to the main road.
        var t7 = Towns[6];
        drafts.Add(Access("Jalan Pelabuhan", new(t7.Local(300, 0)), new(25420, -560, 80), new(25600, -650, 80), new(25820, -665)));
        var eastJoin = OnRoad(drafts, MainName(6), new(27160, -110));
        // Drawn from the water inland, the opposite way to Jalan Pelabuhan. MakeFerry takes the
        // first point of this road and the last point of that one as the pier heads, so turning
        // either round would move a berth to the wrong end.
        drafts.Add(Access("Jalan Dermaga Timur", new(26770, -665), new(26930, -560, 100), new(27000, -330, 120), new(eastJoin)));

        // The toll road: four lanes from east of Sumbermulyo to Kotaraya's west gate, with a link down to Tanjungmas.
        var tollStart = OnRoad(drafts, MainName(8), new(34950, -300));
        var t12 = Towns[11];
        drafts.Add(new RoadDraft("Jalan Tol Sumbermulyo–Kotaraya", RoadClass.Toll, 4, 2.6f, 10.2f,
        [
            new(tollStart), new(35200, 300, 450), new(35750, 900, 600), new(36250, 960, 700), new(37500, 1250, 900),
            new(39000, 1320, 900), new(39750, 1180, 700), new(40250, 1180, 700), new(41500, 1080, 900), new(43000, 880, 900),
            new(43750, 760, 700), new(44250, 760, 600), new(44700, 450, 400), new(t12.Local(-t12.HalfLength, 0)),
        ]));
        var t11 = Towns[10];
        var linkJoin = OnRoad(drafts, "Jalan Tol Sumbermulyo–Kotaraya", new(42100, 1000));
        drafts.Add(CountryRoad("Jalan Tanjungmas Utara", new(t11.Local(0, 110)), new(t11.Local(0, 110) + new Vector2(20, 500), 250), new(linkJoin)));

        // Small roads to villages and yards.
        drafts.Add(Access("Jalan Desa Sukamaju", new(OnRoad(drafts, MainName(0), new(3300, 470))), new(3350, 900, 150), new(3200, 1250)));
        drafts.Add(Access("Jalan Tambang", new(OnRoad(drafts, "Jalan Gunung Kidul", new(9200, 1320))), new(9150, 1700, 200), new(8900, 1900)));
        drafts.Add(Access("Jalan Kebun Teh", new(OnRoad(drafts, MainName(9), new(39100, -420))), new(39300, 0, 200), new(39600, 350)));
        drafts.Add(Access("Jalan Pelabuhan Peti Kemas", new(t12.Local(630, 0)), new(t12.Local(630, -520), 120), new(t12.Local(820, -760))));
    }

    /// <summary>
    /// Nothing links a village to its halt except the similar name. The halts are placed by road
    /// and distance in StopDrafts, so a village that moves needs its halt moved there too.
    /// </summary>
    private static readonly (string Name, Vector2 Centre, float Radius)[] Villages =
    [
        ("Sukamaju", new(3300, 1050), 220), ("Cempaka", new(8700, 1100), 200), ("Lereng", new(11000, 1420), 180),
        ("Tegalan", new(12700, -20), 200), ("Kalisari", new(16700, 60), 200), ("Bakau", new(20500, -360), 200),
        ("Karang", new(27700, -280), 180), ("Nyiur", new(32700, -560), 200), ("Teluk Kecil", new(36800, -330), 180),
        ("Tebing", new(40700, -540), 200), ("Muara", new(44450, -200), 180), ("Kebun", new(39550, 380), 160),
    ];

    /// <summary>
    /// Gives the number, counted from 1, of the town whose rotated rectangle holds the point, or 0
    /// in open country. The 5 m margin takes in points right on the edge: Kotaraya spans x from
    /// 44995 to 47205, so its west gate at 45000 counts as town.
    /// </summary>
    private static int CityAt(Vector2 p)
    {
        for (var i = 0; i < Towns.Length; i++)
        {
            var t = Towns[i];
            var d = p - t.Centre;
            if (MathF.Abs(Vector2.Dot(d, t.Axis)) <= t.HalfLength + 5 && MathF.Abs(Vector2.Dot(d, Geometry.Left(t.Axis))) <= t.HalfWidth + 5)
            {
                return i + 1;
            }
        }
        return 0;
    }

    private static IEnumerable<StopDraft> StopDrafts()
    {
        // Names follow town order. Entries 2, 6, 9 and 11 are placed on side roads below, the
        // others on the main road.
        string[] cargo = ["Penggilingan Padi", "Pabrik Gula", "Tambang Batu", "Gudang Kayu", "Pabrik Tekstil", "Pasar Ikan",
            "Gudang Pelabuhan", "Kebun Kelapa", "Gudang Beras", "Pabrik Teh", "Pabrik Semen", "Terminal Peti Kemas"];
        for (var i = 0; i < Towns.Length; i++)
        {
            var t = Towns[i];
            // Apart from Kotaraya's boulevard, this road starts at the town centre, so 1.5 blocks
            // along is midway between the first and second cross streets. In Rejosari that is 225
            // m, and the halt is at 375 m. MakeTile finds the terminal by its "Terminal " prefix
            // and town name, so the two must agree.
            var road = SpawnRoad(i);
            // The bus terminal (also the tile's rescue point) and a stop on the other side of the street.
            yield return new StopDraft(StopKind.Passenger, "Terminal " + t.Name, road, 1.5f * t.BlockU, +1);
            yield return new StopDraft(StopKind.Passenger, "Halte " + t.Name, road, 2.5f * t.BlockU, -1);
        }
        // Fuel stations, one or more per tile, on the main road east of each town.
        for (var k = 0; k < Towns.Length - 1; k++)
        {
            // The stretch starts at the town centre, so half the town's length is added to get
            // clear of the houses: for Karangjati 560 + 420 = 980 m.
            yield return new StopDraft(StopKind.Fuel, "SPBU " + Towns[k].Name, MainName(k), Towns[k].HalfLength + 420, -1);
        }
        yield return new StopDraft(StopKind.Fuel, "SPBU Kotaraya", MainName(10), -520, +1);
        yield return new StopDraft(StopKind.Fuel, "SPBU Rest Area Tol", "Jalan Tol Sumbermulyo–Kotaraya", 3400, -1);
        yield return new StopDraft(StopKind.Fuel, "SPBU Gunung", "Jalan Gunung Kidul", 2800, -1);

        yield return new StopDraft(StopKind.Cargo, cargo[0], MainName(0), 1400, +1);
        yield return new StopDraft(StopKind.Cargo, cargo[1], MainName(1), 1300, +1);
        yield return new StopDraft(StopKind.Cargo, cargo[2], "Jalan Tambang", -40, +1);
        yield return new StopDraft(StopKind.Cargo, cargo[3], MainName(3), 1600, +1);
        yield return new StopDraft(StopKind.Cargo, cargo[4], MainName(4), 1200, +1);
        yield return new StopDraft(StopKind.Cargo, cargo[5], MainName(5), 900, -1);
        yield return new StopDraft(StopKind.Cargo, cargo[6], "Jalan Pelabuhan", 330, +1);
        yield return new StopDraft(StopKind.Cargo, cargo[7], MainName(7), 1500, +1);
        yield return new StopDraft(StopKind.Cargo, cargo[8], MainName(8), 1700, +1);
        yield return new StopDraft(StopKind.Cargo, cargo[9], "Jalan Kebun Teh", -60, -1);
        yield return new StopDraft(StopKind.Cargo, cargo[10], MainName(10), 1400, -1);
        yield return new StopDraft(StopKind.Cargo, cargo[11], "Jalan Pelabuhan Peti Kemas", -60, +1);

        // Village stops along the country roads.
        yield return new StopDraft(StopKind.Passenger, "Halte Sukamaju", "Jalan Desa Sukamaju", 500, -1);
        yield return new StopDraft(StopKind.Passenger, "Halte Cempaka", "Jalan Gunung Kidul", 1700, +1);
        yield return new StopDraft(StopKind.Passenger, "Halte Lereng", "Jalan Gunung Kidul", 4400, +1);
        yield return new StopDraft(StopKind.Passenger, "Halte Tegalan", MainName(2), 2700, -1);
        yield return new StopDraft(StopKind.Passenger, "Halte Kalisari", MainName(3), 2800, +1);
        yield return new StopDraft(StopKind.Passenger, "Halte Bakau", MainName(4), 2400, -1);
        yield return new StopDraft(StopKind.Passenger, "Halte Karang", MainName(6), -2300, +1);
        yield return new StopDraft(StopKind.Passenger, "Halte Nyiur", MainName(7), 2600, -1);
        yield return new StopDraft(StopKind.Passenger, "Halte Teluk Kecil", MainName(8), 2800, -1);
        yield return new StopDraft(StopKind.Passenger, "Halte Tebing", MainName(9), 2700, +1);
        yield return new StopDraft(StopKind.Passenger, "Halte Muara", MainName(10), -900, -1);
    }

    private static FerryCrossing MakeFerry(WorldBuilder builder, Dictionary<int, int> graphNodeOf, ref RoadGraph graph)
    {
        var west = builder.Roads[builder.RoadId("Jalan Pelabuhan")];
        var east = builder.Roads[builder.RoadId("Jalan Dermaga Timur")];
        var wEnd = west.Centerline[^1];
        var eStart = east.Centerline[0];
        // Berths lie just off the pier heads, the ferry's bow towards the road.
        var wDir = Vector2.Normalize(Geometry.Plan(west.Centerline[^1]) - Geometry.Plan(west.Centerline[^3]));
        // Both directions point out to sea, taken over the last two segments of each road. Each
        // centreline therefore needs at least three points.
        var eDir = Vector2.Normalize(Geometry.Plan(east.Centerline[0]) - Geometry.Plan(east.Centerline[2]));
        var wBerth = Geometry.Plan(wEnd) + wDir * 42;
        var eBerth = Geometry.Plan(eStart) + eDir * 42;
        // End 1 is the last point of a road and end 0 its first, matching the pier heads chosen
        // above.
        var wNode = graphNodeOf[builder.EndNode(west.Id, 1)];
        var eNode = graphNodeOf[builder.EndNode(east.Id, 0)];
        var a = new FerryLanding("Dermaga Telukbiru", new Placement(Geometry.At(wBerth, 0), Geometry.Yaw(-wDir)), west.Id, wNode);
        var b = new FerryLanding("Dermaga Timur", new Placement(Geometry.At(eBerth, 0), Geometry.Yaw(-eDir)), east.Id, eNode);
        // Midway between the berths but 90 m further south, so the route bows seawards. The two
        // points 120 m out from the berths make the ferry leave and arrive in a straight line.
        var mid = (wBerth + eBerth) / 2 + new Vector2(0, -90);
        var route = Geometry.Resample(Geometry.Round([new(wBerth), new(wBerth + wDir * 120, 80), new(mid, 300), new(eBerth + eDir * 120, 80), new(eBerth)]), 20f)
            .Select(p => Geometry.At(p, 0)).ToImmutableArray();
        // The graph is not changed in place; the with expression makes a new one, and the ref
        // parameter passes it back to Build. Without this link the graph would lack the crossing
        // between the two landings.
        graph = graph with { Connections = graph.Connections.Add(new GraphConnection(wNode, eNode, ConnectionType.Bidirectional, -1, true)) };
        return new FerryCrossing(WorldLayout.TileOf(mid.X), a, b, route);
    }

    private static Railway MakeRailway(TerrainSpec terrain, IReadOnlyList<Road> roads)
    {
        var plan = Geometry.Resample(Geometry.Round([new(15380, 2450), new(15230, 1200, 900), new(14980, -420, 1100), new(14880, -2450)]), 10f);
        var s = new float[plan.Count];
        for (var i = 1; i < plan.Count; i++)
        {
            s[i] = s[i - 1] + Vector2.Distance(plan[i - 1], plan[i]);
        }
        // The track's ground is held at 3 m or higher before smoothing, so it does not dip with
        // the coast at its southern end.
        var raw = plan.Select(p => MathF.Max(terrain.Natural(p.X, p.Y), 3f)).ToArray();
        var heights = WorldBuilder.Smooth(raw, s, 220f);
        // Where the track crosses a road it runs level with the road.
        var crossings = new List<(int Road, int Index, float T, Vector3 RoadPoint, Vector2 RoadDir)>();
        foreach (var road in roads)
        {
            var line = road.Centerline;
            for (var i = 0; i + 1 < plan.Count; i++)
            {
                for (var k = 0; k + 1 < line.Length; k++)
                {
                    // Tests each piece of track against each piece of road. t is the fraction
                    // along the track piece and gives the distance along the line later; u is the
                    // fraction along the road piece and gives the road's height here.
                    if (Geometry.SegmentsCross(plan[i], plan[i + 1], Geometry.Plan(line[k]), Geometry.Plan(line[k + 1]), out var t, out var u))
                    {
                        var rp = Vector3.Lerp(line[k], line[k + 1], u);
                        crossings.Add((road.Id, i, t, rp, Vector2.Normalize(Geometry.Plan(line[k + 1]) - Geometry.Plan(line[k]))));
                    }
                }
            }
        }
        foreach (var c in crossings)
        {
            var sc = s[c.Index] + (s[c.Index + 1] - s[c.Index]) * c.T;
            // Read after earlier crossings have already shifted the heights, so each correction
            // starts from the current profile. Crossings less than 500 m apart would therefore
            // move each other's level.
            var delta = c.RoadPoint.Y - heights[c.Index];
            for (var i = 0; i < plan.Count; i++)
            {
                // The full shift applies at the crossing and fades to nothing 500 m away. With the
                // road at 12 m and the track at 9.5 m, delta is 2.5: the track rises 2.5 m at the
                // crossing and 1.25 m at 250 m from it.
                var w = 1 - Noise.SmoothStep(0, 500, MathF.Abs(s[i] - sc));
                heights[i] += delta * w;
            }
        }
        var track = plan.Select((p, i) => Geometry.At(p, heights[i])).ToImmutableArray();
        var level = ImmutableArray.CreateBuilder<LevelCrossing>();
        foreach (var c in crossings)
        {
            // The road's Id is used as its position in the list, so the list must stay in Id
            // order.
            var road = roads[c.Road];
            var trackDir = Vector2.Normalize(plan[c.Index + 1] - plan[c.Index]);
            var sc = s[c.Index] + (s[c.Index + 1] - s[c.Index]) * c.T;
            var centre = Geometry.Plan(c.RoadPoint);
            var left = Geometry.Left(c.RoadDir);
            var gap = road.HalfWidth + 1.5f;
            // Barriers stand on the kerb each side of the track, one on each approach.
            var b1 = centre - c.RoadDir * 8 + left * gap;
            // The first barrier stands 8 m before the track on the road's left, the second 8 m
            // beyond it on the right. Each is thus on the left of the drivers coming towards it.
            var b2 = centre + c.RoadDir * 8 - left * gap;
            // Measured along the track in its drawn order, north to south: the closing point is
            // 260 m before the crossing and the opening point 160 m after it. Reversing the plan
            // points would swap the sides.
            var close = Geometry.Sample(track, sc - 260).Point;
            var open = Geometry.Sample(track, sc + 160).Point;
            level.Add(new LevelCrossing(road.Id, c.RoadPoint, Geometry.Yaw(c.RoadDir), Geometry.Yaw(trackDir),
                new Placement(Geometry.At(b1, c.RoadPoint.Y), Geometry.Yaw(-left)), new Placement(Geometry.At(b2, c.RoadPoint.Y), Geometry.Yaw(left)), close, open));
        }
        return new Railway(WorldLayout.TileOf(track[track.Length / 2].X), track, level.ToImmutable(), 250, s[^1] - 250);
    }

    private static TileInfo MakeTile(int n, City city, List<Stop> stops, EntryPoint[] entries, IReadOnlyList<Road> roads, TerrainModel model)
    {
        // First throws when no stop has this exact name, so each town needs its terminal in
        // StopDrafts.
        var terminal = stops.First(s => s.Name == "Terminal " + city.DisplayName);
        var rescue = new Placement(terminal.Pad.Centre, terminal.Pad.Yaw);
        var filled = new EntryPoint[4];
        for (var i = 0; i < 4; i++)
        {
            // An edge without a road (the world's two ends, or one road only) still carries the entry object; it points at the spawn.
            filled[i] = entries[i] ?? entries[i % 2] ?? new EntryPoint(n, i + 1, -1, city.Spawn, false);
            // Index and Used describe the slot, not the entry it was filled from. With a road in
            // slot 1 only, slot 3 borrows that entry but carries Index 3 and Used false, while
            // slots 2 and 4 fall back to the spawn.
            filled[i] = filled[i] with { Index = i + 1, Used = entries[i] is not null };
        }
        var cams = ImmutableArray.CreateBuilder<Vector3>();
        var min = WorldLayout.TileSize * (n - 1) + 150;
        var max = WorldLayout.TileSize * n - 150;
        var side = 1;
        // Trackside cameras along every road a trip may take, close enough that one always sees the vehicle: on
        // the verge every 300 m in the country (short of the trees, which keep 5 m from the road), over the
        // pavement (short of the houses) every 150 m in town.
        foreach (var road in roads)
        {
            var line = road.Centerline;
            var s = Geometry.ArcLengths(line);
            // Starting at half the length when that is under 100 m gives short roads a camera too:
            // a 60 m road gets one at 30 m. A 30 m road gets none, because 15 is not below 30 -
            // 20.
            for (var d = MathF.Min(100, s[^1] / 2); d < s[^1] - 20;)
            {
                var (p, dir) = Geometry.Sample(line, d);
                var town = CityAt(Geometry.Plan(p)) != 0;
                // The step is taken before the test below, so that skipping a point still moves
                // the loop on.
                d += town ? 150 : 300;
                // All roads are walked for each tile, and points outside it or within 150 m of its
                // edges are left out.
                if (p.X <= min || p.X >= max)
                {
                    continue;
                }
                var q = Geometry.Plan(p) + Geometry.Left(dir) * side * (road.HalfWidth + (town ? 2.2f : 3));
                // Flipped only when a camera is placed, so that cameras of this tile stand on the
                // left and right in turn.
                side = -side;
                cams.Add(Geometry.At(q, model.Height(q.X, q.Y) + 6));
            }
        }
        return new TileInfo(n, rescue, [.. filled], cams.ToImmutable());
    }

    private static IEnumerable<CitySign> MakeSigns(int i, City city, IReadOnlyList<Road> roads)
    {
        var t = Towns[i];
        // One wish 15 m beyond each end of the town: -1 marks the west end and +1 the east.
        foreach (var (u, facing) in new[] { (-t.HalfLength - 15, -1f), (t.HalfLength + 15, 1f) })
        {
            var wish = t.Local(u, 0);
            var road = roads.Where(r => r.Class is RoadClass.Main || r.Name == "Jalan Sudirman")
                .Select(r => (Road: r, Hit: Geometry.Project(r.Centerline, wish))).OrderBy(x => x.Hit.Distance).First();
            // The limit leaves room for those 15 m where a road stops at the town's edge, as at
            // Kotaraya's east end. With no suitable road within 20 m, that end gets no sign.
            if (road.Hit.Distance > 20)
            {
                continue;
            }
            // The first sign lines the road's direction up with the town's axis, whichever way it
            // was drawn. Multiplying by facing then makes dir point out of town at both ends.
            var dir = road.Hit.Direction * MathF.Sign(Vector2.Dot(road.Hit.Direction, t.Axis)) * facing;
            // Facing the drivers who come into town, standing on their left verge.
            var toward = -dir;
            var pos = Geometry.Plan(road.Hit.Point) + Geometry.Left(toward) * (road.Road.HalfWidth + 3);
            yield return new CitySign(city.Number, WorldLayout.TileOf(pos.X), new Placement(Geometry.At(pos, road.Hit.Point.Y), Geometry.Yaw(dir)), road.Road.Id);
        }
    }
}
