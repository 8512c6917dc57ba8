using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Game.Ambience;

namespace Longhaul.Content.World;

/// <summary>
/// The moving set pieces and the life of a tile: the ferry that shuttles between its two landings, the level
/// crossing's barriers and bell with the train that works them, and the people and animals of towns and fields.
/// </summary>
public static class TileAmbience
{
    private static Material Mat(string name, Color color) => Materials.GetOrAdd(name, _ => Material.Colored(color, name));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Material> Materials = new();

    private static SceneObject Solid(Scene scene, SceneObject parent, string name, Vector3 local, Vector3 size, Material material, bool collide = true)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = local;
        o.AddComponent(new MeshRenderer { Mesh = Box(size, name), SharedMaterial = material });
        if (collide)
        {
            o.AddComponent(new BoxCollider { Size = size });
        }
        return o;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Vector3, string), Mesh> BoxMeshes = new();

    private static Mesh Box(Vector3 size, string name) => BoxMeshes.GetOrAdd((size, name), k => Meshes.Box(k.Item1, k.Item2));

    // ---- The ferry ----------------------------------------------------------------------------------------------

    /// <summary>Half the ferry's length; its ends lie this far from the berth along its heading.</summary>
    public const float FerryHalfLength = 25f;

    /// <summary>Height of the car deck.</summary>
    public const float DeckHeight = 2.7f;

    private static readonly AudioClip FerryEngine = AudioTones.EngineLoop("Ferry Engine", firingFrequency: 18f, seconds: 2f, volume: 0.45f);
    private static readonly AudioClip FerryHorn = AudioTones.Horn("Ferry Horn", seconds: 2.4f, low: 98f, high: 123.5f, volume: 0.7f);
    private static readonly AudioClip CrossingBell = MakeBell();

    // A crossing bell: a struck bell twice a second, its partials dying away between strokes.
    private static AudioClip MakeBell()
    {
        const float period = 0.5f;
        return AudioClip.Generate("Crossing Bell", 2f, t =>
        {
            var u = t % period;
            var decay = MathF.Exp(-u * 9f);
            var tone = MathF.Sin(MathF.Tau * 1250f * t) + 0.6f * MathF.Sin(MathF.Tau * 2110f * t) + 0.3f * MathF.Sin(MathF.Tau * 3320f * t);
            var attack = MathF.Min(1, u / 0.002f);
            return 0.22f * attack * decay * tone;
        });
    }

    /// <summary>
    /// One ferry for both landings: it starts at the first, its rear door open, and shuttles along one route that
    /// goes over and back with the door, horn and landing messages on its waypoints. Each landing has a link span
    /// from the road's end to the ferry's door, and a call volume on the road that brings an idle ferry over.
    /// </summary>
    public static void BuildFerry(Scene scene, SceneObject root, WorldLayout layout, int n)
    {
        var f = layout.Ferry;
        if (f.Tile != n)
        {
            return;
        }
        var white = Mat("Ferry", Color.FromBytes(235, 235, 230));
        var yawA = f.A.Berth.Yaw;
        // At the second landing the ferry's stern faces the road, so the vehicle drives straight on and off.
        var yawB = MathUtil.Wrap180(f.B.Berth.Yaw + 180);

        var ferry = scene.Create("Kapal Penyeberangan", root);
        ferry.Transform.Position = f.A.Berth.Position;
        ferry.Transform.Rotation = MathUtil.FromEuler(0, yawA, 0);
        var hull = scene.Create("Hull", ferry);
        hull.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        hull.AddComponent(new MeshRenderer { Mesh = Box(new Vector3(16.4f, 3.2f, 50f), "Ferry Hull"), SharedMaterial = Mat("Ferry Hull", Color.FromBytes(40, 60, 110)) });
        Solid(scene, ferry, "Deck", new Vector3(0, DeckHeight - 0.5f, 0), new Vector3(16, 1, 48), white);
        foreach (var x in new[] { -7.8f, 7.8f })
        {
            Solid(scene, ferry, "Rail", new Vector3(x, DeckHeight + 0.6f, 0), new Vector3(0.3f, 1.2f, 48), white);
        }
        var bridge = Solid(scene, ferry, "Bridge House", new Vector3(5.5f, 6.2f, -6), new Vector3(4.5f, 7f, 8f), white, collide: false);
        bridge.Transform.LocalPosition = new Vector3(6.2f, DeckHeight + 6.5f, 0);
        Solid(scene, ferry, "Bridge Deck", new Vector3(0, DeckHeight + 5.5f, 0), new Vector3(16, 0.4f, 10), white, collide: false);
        foreach (var x in new[] { -7.6f, 7.6f })
        {
            Solid(scene, ferry, "Bridge Post", new Vector3(x, DeckHeight + 2.7f, 0), new Vector3(0.5f, 5.4f, 0.5f), white);
        }
        var funnel = scene.Create("Funnel", ferry);
        funnel.Transform.LocalPosition = new Vector3(6.2f, DeckHeight + 10.5f, -2.5f);
        funnel.AddComponent(new MeshRenderer { Mesh = Meshes.Cylinder(0.9f, 3f, 10, "Ferry Funnel"), SharedMaterial = Mat("Ferry Funnel", Color.FromBytes(200, 50, 40)) });

        var rear = Door(scene, ferry, "Pintu Belakang", +1);
        var front = Door(scene, ferry, "Pintu Depan", -1);

        var marker = scene.Create("Marker", ferry);
        marker.Tag = "Kapal";
        marker.Transform.LocalPosition = new Vector3(0, DeckHeight + 2f, 0);
        marker.AddComponent(new BoxCollider { Size = new Vector3(8, 4, 16), IsTrigger = true });

        var source = ferry.AddComponent(new AudioSource { Clip = FerryEngine, Loop = true, Volume = 0.8f });

        // The route: out from the first landing, across, into the second; then back the same way.
        var route = scene.Create("Rute Kapal", root);
        var holder = route.AddComponent(new WaypointsHolder());
        var there = new List<Vector3> { f.A.Berth.Position + Forward(yawA) * -3 };
        there.AddRange(f.Route.Skip(1).Take(f.Route.Length - 2));
        var back = new List<Vector3> { f.B.Berth.Position + Forward(yawB) * 3 };
        back.AddRange(f.Route.Skip(1).Take(f.Route.Length - 2).Reverse());
        void Add(Vector3 at, string message, float speed = 0)
        {
            var w = holder.CreateWaypoint(at, "Waypoint " + holder.waypoints.Count);
            w.callFunction = message;
            w.newMoverSpeed = speed;
        }
        for (var i = 0; i < there.Count; i++)
        {
            Add(there[i], i == 0 ? "TutupPintu" : i == there.Count / 2 ? "ferryHorn" : "", i == 1 ? 9 : i == there.Count - 2 ? 3 : 0);
        }
        Add(f.B.Berth.Position, "BukaPintu", 2);
        for (var i = 0; i < back.Count; i++)
        {
            Add(back[i], i == 0 ? "TutupPintuDepan" : i == back.Count / 2 ? "ferryHorn" : "", i == 1 ? 9 : i == back.Count - 2 ? 3 : 0);
        }
        Add(f.A.Berth.Position, "BukaPintuBelakang", 2);

        var mover = ferry.AddComponent(new WaypointMover
        {
            waypointsHolder = holder,
            loopingType = LoopType.Cycled,
            movementSpeed = 2,
            waypointActivationDistance = 0.6f,
        });
        var walk = ferry.AddComponent(new KapalWalk { audioSource = source, hornClip = FerryHorn, animPintuBelakang = rear, animPintuDepan = front });
        var shuttle = ferry.AddComponent(new FerryShuttle
        {
            mover = mover,
            kapalWalk = walk,
            marker = marker,
            yawA = yawA,
            yawB = yawB,
            berthA = f.A.Berth.Position,
            berthB = f.B.Berth.Position,
            deck = new Vector3(7.5f, DeckHeight, 24f),
        });

        foreach (var (landing, index) in new[] { (f.A, 0), (f.B, 1) })
        {
            LinkSpan(scene, root, layout, landing, index, shuttle);
        }
    }

    private static Vector3 Forward(float yaw) => Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, yaw, 0));

    // A door at one end of the deck (side +1 the bow, −1 the stern): a gate hinged at its top that swings up and out
    // of the way to open, and hangs down across the deck's end, solid, when shut.
    private static Animator Door(Scene scene, SceneObject ferry, string name, int side)
    {
        var hinge = scene.Create(name, ferry);
        hinge.Transform.LocalPosition = new Vector3(0, DeckHeight + 4.2f, side * 24.1f);
        var gate = Solid(scene, hinge, "Gate", new Vector3(0, -2.1f, 0), new Vector3(14.5f, 4.2f, 0.3f), Mat("Ferry Door", Color.FromBytes(200, 60, 40)));
        gate.Transform.LocalPosition = new Vector3(0, -2.1f, 0);
        var anim = hinge.AddComponent(new Animator());
        var up = new Vector3(side * -85f, 0, 0);
        anim.AddState(KapalWalk.Open, new AnimationClip(name + " Buka").Rotation("Gate", (0, Vector3.Zero), (4f, up)).Position("Gate", (0, new Vector3(0, -2.1f, 0)), (4f, new Vector3(0, -0.2f, side * 2f))));
        anim.AddState(KapalWalk.Close, new AnimationClip(name + " Tutup").Rotation("Gate", (0, up), (4f, Vector3.Zero)).Position("Gate", (0, new Vector3(0, -0.2f, side * 2f)), (4f, new Vector3(0, -2.1f, 0))));
        anim.DefaultState = KapalWalk.Close;
        return anim;
    }

    // From the end of the landing's road to the ferry's door: a ramp down to the deck, and the call volume behind it.
    private static void LinkSpan(Scene scene, SceneObject root, WorldLayout layout, FerryLanding landing, int index, FerryShuttle shuttle)
    {
        var road = layout.Road(landing.RoadId);
        var end = index == 0 ? road.Centerline[^1] : road.Centerline[0];
        var berth = landing.Berth.Position;
        var toRoad = Vector3.Normalize(new Vector3(end.X - berth.X, 0, end.Z - berth.Z));
        var from = berth + toRoad * (FerryHalfLength - 0.5f) + new Vector3(0, DeckHeight, 0);
        var to = new Vector3(end.X, end.Y, end.Z) + toRoad * 1.5f;
        var span = scene.Create("Jembatan " + landing.Name, root);
        var mid = (from + to) / 2;
        var length = Vector3.Distance(from, to);
        var pitch = MathF.Asin((from.Y - to.Y) / length) * 180 / MathF.PI;
        span.Transform.Position = mid - new Vector3(0, 0.25f, 0);
        span.Transform.Rotation = MathUtil.FromEuler(pitch, Geometry.Yaw(new Vector2(toRoad.X, toRoad.Z)), 0);
        span.AddComponent(new MeshRenderer { Mesh = Box(new Vector3(8.5f, 0.5f, length), "Link Span"), SharedMaterial = Mat("Link Span", Color.FromBytes(120, 124, 128)) });
        span.AddComponent(new BoxCollider { Size = new Vector3(8.5f, 0.5f, length) });
        var call = scene.Create("Panggil Kapal " + landing.Name, root);
        call.Transform.Position = to + toRoad * 30 + new Vector3(0, 2, 0);
        call.Transform.Rotation = span.Transform.Rotation;
        call.AddComponent(new BoxCollider { Size = new Vector3(14, 4, 20), IsTrigger = true });
        call.AddComponent(new FerryCall { ferry = shuttle, landing = index });
    }

    // ---- The level crossing and the train -----------------------------------------------------------------------

    /// <summary>
    /// Gives a crossing's barrier its arm, the animations that lower ("KAclose") and raise ("KAopen") it, and, on
    /// the first barrier, the bell. The arm is up until a train comes.
    /// </summary>
    public static void DressBarrier(Scene scene, SceneObject barrier, float roadHalfWidth, bool bell)
    {
        var post = scene.Create("Post", barrier);
        post.Transform.LocalPosition = new Vector3(0, 0, 0);
        post.AddComponent(new MeshRenderer { Mesh = Box(new Vector3(0.3f, 1.4f, 0.3f), "Barrier Post"), SharedMaterial = Mat("Barrier Post", Color.FromBytes(230, 230, 225)) });
        var pivot = scene.Create("Pivot", barrier);
        pivot.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var reach = roadHalfWidth + 1.2f;
        var arm = scene.Create("Arm", pivot);
        arm.Transform.LocalPosition = new Vector3(0, 0, reach / 2);
        arm.AddComponent(new MeshRenderer { Mesh = Box(new Vector3(0.14f, 0.14f, reach), "Barrier Arm"), SharedMaterial = Mat("Barrier", Color.FromBytes(230, 40, 40)) });
        var stripe = scene.Create("Stripes", pivot);
        stripe.Transform.LocalPosition = new Vector3(0, 0, reach * 0.75f);
        stripe.AddComponent(new MeshRenderer { Mesh = Box(new Vector3(0.16f, 0.16f, reach * 0.22f), "Barrier Stripe"), SharedMaterial = Mat("Barrier Stripe", Color.FromBytes(245, 245, 240)) });
        var raised = new Vector3(-82, 0, 0);
        var anim = barrier.AddComponent(new Animator());
        anim.AddState("Up", new AnimationClip("Barrier Up").Rotation("Pivot", (0, raised)));
        anim.AddState(KAManager.Closing, new AnimationClip("Barrier Close").Rotation("Pivot", (0, raised), (5f, Vector3.Zero)));
        anim.AddState(KAManager.Opening, new AnimationClip("Barrier Open").Rotation("Pivot", (0, Vector3.Zero), (4f, raised)));
        anim.DefaultState = "Up";
        if (bell)
        {
            barrier.AddComponent(new AudioSource { Clip = CrossingBell, Loop = true, Volume = 0.7f });
        }
    }

    /// <summary>Train speed along the track, metres per second.</summary>
    public const float TrainSpeed = 16f;

    /// <summary>The train: a locomotive and two carriages shuttling along the railway's stretch and back.</summary>
    public static void BuildTrain(Scene scene, SceneObject root, WorldLayout layout, int n)
    {
        var r = layout.Railway;
        if (r.Tile != n)
        {
            return;
        }
        var route = scene.Create("Rute Kereta", root);
        var holder = route.AddComponent(new WaypointsHolder());
        for (var s = r.ShuttleFrom; s <= r.ShuttleTo; s += 20)
        {
            holder.CreateWaypoint(Geometry.Sample(r.Track, s).Point + new Vector3(0, 0.3f, 0), "Waypoint " + holder.waypoints.Count).delay = s == r.ShuttleFrom ? 20 : 0;
        }
        holder.waypoints[^1].delay = 20;

        // The train is under way when the tile comes in: a little over half a minute from the first crossing.
        var train = scene.Create("Kereta", root);
        var start = r.Crossings.Length > 0 ? Geometry.Project(r.Track, Geometry.Plan(r.Crossings[0].Centre)).ArcLength - 600 : r.ShuttleFrom;
        train.Transform.Position = Geometry.Sample(r.Track, Math.Clamp(start, r.ShuttleFrom, r.ShuttleTo)).Point + new Vector3(0, 0.3f, 0);
        var body = Mat("Train", Color.FromBytes(236, 120, 40));
        var roof = Mat("Train Roof", Color.FromBytes(70, 74, 80));
        var window = Mat("Train Window", Color.FromBytes(40, 50, 70));
        for (var k = 0; k < 3; k++)
        {
            var z = (1 - k) * 16f;
            Solid(scene, train, k == 0 ? "Lokomotif" : "Gerbong " + k, new Vector3(0, 2.2f, z), new Vector3(3f, 3.4f, 15f), body, collide: false);
            Solid(scene, train, "Roof", new Vector3(0, 4.05f, z), new Vector3(2.8f, 0.3f, 14.6f), roof, collide: false);
            foreach (var x in new[] { -1.52f, 1.52f })
            {
                Solid(scene, train, "Windows", new Vector3(x, 2.9f, z), new Vector3(0.05f, 0.9f, 12.5f), window, collide: false);
            }
            Solid(scene, train, "Bogies", new Vector3(0, 0.35f, z), new Vector3(2.4f, 0.7f, 12f), roof, collide: false);
        }
        Solid(scene, train, "Cab Front", new Vector3(0, 2.9f, 23.6f), new Vector3(2.6f, 0.9f, 0.05f), window, collide: false);
        Solid(scene, train, "Cab Back", new Vector3(0, 2.9f, -23.6f), new Vector3(2.6f, 0.9f, 0.05f), window, collide: false);
        // One box over the whole train: the body that meets the crossing's sensors and stops what it hits.
        train.AddComponent(new BoxCollider { Size = new Vector3(3f, 4f, 47f), Center = new Vector3(0, 2.2f, 0) });
        train.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 60000 });
        train.AddComponent(new WaypointMover
        {
            waypointsHolder = holder,
            loopingType = LoopType.PingPong,
            followingType = FollowType.Facing,
            movementSpeed = TrainSpeed,
            waypointActivationDistance = 1.5f,
            StartFromNearest = true,
        });
        train.AddComponent(new KAManager());
    }
}

/// <summary>
/// The people and animals of a tile: walkers on the pavements of every town and along the country roads,
/// cyclists, cows walking the verges, and chickens, goats and cattle standing in fields and yards. Placed from the
/// tile's number, so a tile always shows the same life.
/// </summary>
public static class TileFigures
{
    /// <summary>Walkers and animals of one tile at most, so the tile's figures stay cheap.</summary>
    public const int MaxWalkers = 40, MaxAnimals = 32;

    /// <summary>Name of the object that holds a tile's figures.</summary>
    public const string GroupName = "Orang";

    private static readonly string[] PoultryPoses = ["peck", "stand", "look", "peck"];
    private static readonly string[] GrazerPoses = ["eat", "stand", "look", "eat"];

    /// <summary>Figures made on the main thread between two yields of <see cref="Build"/>.</summary>
    public const int FiguresPerStep = 8;

    /// <summary>
    /// Builds the people and animals of tile <paramref name="n"/>: where they go is worked out on a worker thread
    /// (the builder waits a frame or two for it), and the figures are made a few per step, so that no frame of a
    /// tile load carries them all.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, SceneObject root, WorldLayout layout, int n)
    {
        var planning = Task.Run(() => Plan(layout, n));
        scene.Runtime.Scenes.AwaitWorker(planning);
        var people = scene.Create(GroupName, root);
        while (!planning.IsCompleted)
        {
            yield return SceneManager.NextFrame;
        }
        var (walks, beasts) = planning.Result;
        var made = 0;
        for (var i = 0; i < walks.Count; i++)
        {
            Walker(scene, people, walks[i], i);
            if (++made % FiguresPerStep == 0)
            {
                yield return 0;
            }
        }
        for (var i = 0; i < beasts.Count; i++)
        {
            Animal(scene, people, beasts[i].Kind, beasts[i].At, beasts[i].Yaw, i);
            if (++made % FiguresPerStep == 0)
            {
                yield return 0;
            }
        }
    }

    // A walker's route and the numbers drawn for it: the pauses at the two ends, where along the route it starts,
    // its pace and its shirt.
    private readonly record struct Walk(int Kind, Vector3 From, Vector3 To, float Pause0, float Pause1, float Start, float Speed, int Shirt);

    // Where the walkers and animals of tile n go, with every number drawn for them, in the order they are made. The
    // searches along every road and through the fields are the costly part of the figures.
    private static (List<Walk> Walks, List<(int Kind, Vector3 At, float Yaw)> Beasts) Plan(WorldLayout layout, int n)
    {
        var (terrain, _) = TileGeometry.Ground(layout);
        var random = new Random(7919 * n + 11);
        var minX = (n - 1) * WorldLayout.TileSize;
        var maxX = n * WorldLayout.TileSize;
        bool InTile(Vector3 p) => p.X > minX + 20 && p.X < maxX - 20;
        Vector3 Ground(Vector2 p) => Geometry.At(p, terrain.Height(p.X, p.Y));
        bool Dry(Vector2 p) => !terrain.IsSea(p.X, p.Y);

        // Places along the roads of the tile: busy pavements in town, now and then someone out in the country;
        // the tile's walkers are drawn from all of them, so every town and road gets its share.
        var spots = new List<(Road Road, float S, bool Town)>();
        foreach (var road in layout.Roads)
        {
            var length = Geometry.ArcLengths(road.Centerline)[^1];
            for (var s = 30f; s < length - 200;)
            {
                var point = Geometry.Sample(road.Centerline, s).Point;
                var town = road.Class is RoadClass.Street or RoadClass.OneWay
                    || layout.Cities.Any(c => Vector2.Distance(Geometry.Plan(c.Centre), Geometry.Plan(point)) < c.HalfLength);
                if (InTile(point))
                {
                    spots.Add((road, s, town));
                }
                s += (town ? 45f : 600f) * (0.7f + (float)random.NextDouble() * 0.6f);
            }
        }
        var walks = new List<Walk>();
        foreach (var (road, s, town) in spots.OrderBy(_ => random.Next()))
        {
            if (walks.Count >= MaxWalkers)
            {
                break;
            }
            var (point, dir) = Geometry.Sample(road.Centerline, s);
            var left = Geometry.Left(dir) * (random.Next(2) == 0 ? 1 : -1);
            var kind = town ? (random.Next(6) == 0 ? 1 : 0) : random.Next(3);
            // Pavement for people, the road's edge for cyclists, the verge for cows.
            var offset = road.HalfWidth + kind switch { 0 => 1.6f, 1 => -0.9f, _ => 5f };
            var a = Geometry.Plan(point) + left * offset;
            var b = Geometry.Plan(Geometry.Sample(road.Centerline, s + (kind == 1 ? 160f : 40f)).Point) + left * offset;
            // Nobody's walk or ride leads over the level crossing, where the barriers would come down on them.
            if (!Dry(a) || !Dry(b) || !InTile(Geometry.At(b, 0)) || layout.Railway.Crossings.Any(c => NearSegment(Geometry.Plan(c.Centre), a, b, 25)))
            {
                continue;
            }
            // People stop for a chat at the ends of their walk; cows graze there.
            var pause0 = kind == 1 ? 1 : 3 + (float)random.NextDouble() * 5;
            var pause1 = kind == 1 ? 1 : 3 + (float)random.NextDouble() * 5;
            var start = (float)random.NextDouble();
            var speed = kind switch { 0 => 1.2f + (float)random.NextDouble() * 0.4f, 1 => 4.5f, _ => 0.8f };
            var shirt = kind < 2 ? random.Next(FigureModels.Shirts.Length) : 0;
            walks.Add(new Walk(kind, Ground(a), Ground(b), pause0, pause1, start, speed, shirt));
        }

        var beasts = new List<(int, Vector3, float)>();
        foreach (var (centre, kind, _) in Herds(layout, n))
        {
            // A small group: chickens in a yard, goats or cattle in a field.
            var herd = kind == 0 ? 4 : 3;
            for (var k = 0; k < herd && beasts.Count < MaxAnimals; k++)
            {
                var q = centre + new Vector2((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 8 - 4) * (kind == 0 ? 0.6f : 1.6f);
                if (Dry(q))
                {
                    beasts.Add((kind, Ground(q), (float)random.NextDouble() * 360));
                }
            }
        }
        return (walks, beasts);
    }

    // True when point p lies within r of the segment from a to b.
    private static bool NearSegment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t) < r;
    }

    /// <summary>
    /// Where a tile's animals stand: groups in the fields and yards beside its country roads, away from towns and the
    /// railway, each with its kind (0 chickens, 1 goats, 2 cattle) and a place on the road to look at it from.
    /// </summary>
    public static List<(Vector2 Centre, int Kind, Placement View)> Herds(WorldLayout layout, int n)
    {
        var (terrain, roads) = TileGeometry.Ground(layout);
        var random = new Random(104729 * n + 7);
        var minX = (n - 1) * WorldLayout.TileSize;
        var herds = new List<(Vector2, int, Placement)>();
        var country = layout.Roads.Where(r => r.Class is RoadClass.Main or RoadClass.Country or RoadClass.Access).ToList();
        for (var tries = 0; tries < 400 && herds.Count < MaxAnimals / 3; tries++)
        {
            var road = country[random.Next(country.Count)];
            var length = Geometry.ArcLengths(road.Centerline)[^1];
            var s = (float)random.NextDouble() * length;
            var (point, dir) = Geometry.Sample(road.Centerline, s);
            if (point.X < minX + 60 || point.X > minX + WorldLayout.TileSize - 60)
            {
                continue;
            }
            var side = random.Next(2) == 0 ? 1 : -1;
            var p = Geometry.Plan(point) + Geometry.Left(dir) * side * (road.HalfWidth + 16 + (float)random.NextDouble() * 30);
            var near = roads.Nearest(p, 90);
            if (near.Distance < 12 || near.IsRail || terrain.IsSea(p.X, p.Y)
                || layout.Cities.Any(c => Vector2.Distance(Geometry.Plan(c.Centre), p) < c.HalfLength + 60))
            {
                continue;
            }
            // Seen from the field's edge, a dozen metres off, looking along the road a little.
            var from = Geometry.Plan(Geometry.Sample(road.Centerline, MathF.Max(0, s - 20)).Point);
            var eye = p + Vector2.Normalize(from - p) * 12;
            var view = new Placement(Geometry.At(eye, terrain.Height(eye.X, eye.Y)), Geometry.Yaw(p - eye));
            herds.Add((p, random.Next(3), view));
        }
        return herds;
    }

    private static void Walker(Scene scene, SceneObject parent, Walk walk, int index)
    {
        var (kind, a, b) = (walk.Kind, walk.From, walk.To);
        var name = kind switch { 0 => "Pejalan ", 1 => "Pesepeda ", _ => "Sapi " } + index;
        var route = scene.Create(name + " Rute", parent);
        var holder = route.AddComponent(new WaypointsHolder());
        var ends = new[] { a, b };
        for (var i = 0; i < 2; i++)
        {
            holder.CreateWaypoint(ends[i], "Waypoint " + i).delay = i == 0 ? walk.Pause0 : walk.Pause1;
        }
        var figure = scene.Create(name, parent);
        figure.Tag = kind == 2 ? "Untagged" : "People";
        figure.Transform.Position = Vector3.Lerp(a, b, walk.Start);
        var mover = figure.AddComponent(new WaypointMover
        {
            waypointsHolder = holder,
            loopingType = LoopType.PingPong,
            followingType = FollowType.SmoothFacing,
            damping = 4,
            movementSpeed = walk.Speed,
            StartFromNearest = true,
            waypointActivationDistance = 0.8f,
            // Ends of a route follow the ground between them: the waypoints carry the heights.
            dynamicWaypointsUpdate = false,
        });
        mover.MoveOnWayImmediately = false;
        switch (kind)
        {
            case 0:
                FigureModels.Person(scene, figure, walk.Shirt, "idle1");
                figure.AddComponent(new CharacterWalk { waypointMover = mover });
                break;
            case 1:
                FigureModels.Cyclist(scene, figure, walk.Shirt);
                figure.AddComponent(new BicycleRun { waypointMover = mover });
                break;
            default:
                FigureModels.FourLegged(scene, figure, FigureModels.Cow);
                figure.AddComponent(new SapiWalk { waypointMover = mover });
                break;
        }
    }

    private static void Animal(Scene scene, SceneObject parent, int kind, Vector3 at, float yaw, int index)
    {
        var figure = scene.Create(kind switch { 0 => "Ayam ", 1 => "Kambing ", _ => "Sapi Ternak " } + index, parent);
        figure.Transform.Position = at;
        figure.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
        switch (kind)
        {
            case 0:
                FigureModels.Chicken(scene, figure);
                figure.AddComponent(new ChickenController { animNames = PoultryPoses });
                break;
            case 1:
                FigureModels.FourLegged(scene, figure, FigureModels.Goat);
                figure.AddComponent(new GoatController { animNames = GrazerPoses });
                break;
            default:
                FigureModels.FourLegged(scene, figure, FigureModels.CattleBrown);
                figure.AddComponent(new CattleController { animNames = GrazerPoses });
                break;
        }
    }
}
