using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Game.Ambience;
using Longhaul.Game.Traffic;
using Longhaul.Game.Trip;

namespace Longhaul.Content.World;

/// <summary>
/// Builds the terrain tiles "Terrain 1" … "Terrain 12" from the world layout: ground with relief and a static
/// mesh collider, road surfaces with markings and kerbs, the " Data" object (rescue point, Teleport1 … Teleport4,
/// camera positions), tile sensors, stops, traffic-light sets, the level crossing, the ferries and city signs.
/// Heavy geometry is made on a worker thread; objects are created on the main thread in small steps.
/// </summary>
public static partial class TileScenes
{
    /// <summary>Registers the twelve tile builders ("Terrain 1" … "Terrain 12").</summary>
    public static void Register(Runtime runtime, WorldLayout? layout = null)
    {
        for (var n = 1; n <= WorldLayout.TileCount; n++)
        {
            var tile = n;
            runtime.Scenes.Register(WorldLayout.TileSceneName(n), scene => Build(scene, layout ?? WorldLayout.Default, tile));
        }
    }

    /// <summary>Layer of the ground, pavement and building collision (the default layer).</summary>
    public const int TerrainLayer = 0;

    /// <summary>Name of the camera a tile brings when it is loaded on its own (for looking at it).</summary>
    public const string PreviewCameraName = "Tile Preview Camera";

    private static readonly Dictionary<string, Material> SharedMaterials = new();

    // The tile materials: white and lit, the colour comes from the merged meshes' vertex colours.
    private static Material Mat(string name, Color color)
    {
        lock (SharedMaterials)
        {
            if (!SharedMaterials.TryGetValue(name, out var m))
            {
                SharedMaterials[name] = m = Material.Colored(color, name);
                SurfaceDetail.Apply(m);
                if (name == TileProps.WindowMaterial)
                {
                    m.EmissionMap = TileProps.WindowPanes();
                    m.EmissionColor = Color.Black;
                }
            }
            return m;
        }
    }

    /// <summary>
    /// Metres (at the default level) from which a square of trees and lamps is drawn with their simpler stand-ins:
    /// its nearest props are then some 90 m away, where their outline is all that shows.
    /// </summary>
    public const float PropSquareFarDistance = 160f;

    /// <summary>The builder of tile <paramref name="n"/>: yields progress in [0, 1], or a wait while the scenery is made on worker threads.</summary>
    public static IEnumerable<float> Build(Scene scene, WorldLayout layout, int n)
    {
        var runtime = scene.Runtime;
        var info = layout.Tile(n);
        // Loaded on its own (not beside the driving scene): bring a camera so the tile can be looked at.
        var alone = !runtime.Scenes.Loaded.Any(s => s != scene && s != runtime.Scenes.Persistent);
        var density = runtime.Render.Quality.SceneryDensity;
        // The heavy scenery is made off the main thread while the small objects are made here.
        var geometry = Scenery(layout, n, density);
        runtime.Scenes.AwaitWorker(geometry);

        var root = scene.Create(info.SceneName + " World");
        BuildSky(scene, root, runtime.Render.Quality.DrawDistance);
        yield return 0.01f;

        // The Data object: its first six children in the order the trip reads them.
        var data = scene.Create(WorldLayout.TileSceneName(n) + " Data");
        Place(scene.Create("Crane", data), info.Rescue);
        foreach (var entry in info.Entries)
        {
            Place(scene.Create(entry.Name, data), entry.Place);
        }
        var cinematic = scene.Create("CinematicParent", data);
        for (var i = 0; i < info.CameraPositions.Length; i++)
        {
            scene.Create("Camera " + (i + 1), info.CameraPositions[i], cinematic);
        }
        yield return 0.02f;

        foreach (var s in layout.Sensors.Where(s => s.Tile == n))
        {
            var obj = scene.Create("Sensor " + s.SensorId, root);
            obj.Tag = "Sensor";
            Place(obj, s.Place, s.Size.Y / 2);
            obj.AddComponent(new BoxCollider { Size = s.Size, IsTrigger = true });
            obj.AddComponent(new SceneLoader { before = s.Before, sensorID = s.SensorId });
        }
        yield return 0.03f;

        BuildStops(scene, root, layout, n);
        yield return 0.04f;
        BuildJunctions(scene, root, layout, n);
        yield return 0.05f;
        // One part a step: each is a few milliseconds, and the loader ends its frame's slice between them.
        BuildCrossing(scene, root, layout, n);
        yield return 0.051f;
        TileAmbience.BuildFerry(scene, root, layout, n);
        yield return 0.052f;
        TileAmbience.BuildTrain(scene, root, layout, n);
        yield return 0.053f;
        foreach (var step in TileFigures.Build(scene, root, layout, n))
        {
            yield return step < 0 ? step : 0.054f;
        }
        BuildSigns(scene, root, layout, n);
        yield return 0.055f;
        // The flags look for the ferries built above.
        TileFlags.Build(scene, root, layout, n, Mat);
        yield return 0.056f;
        BuildSea(scene, root, layout, info);
        if (alone)
        {
            BuildPreviewCamera(scene, layout, n);
        }
        yield return 0.06f;

        while (!geometry.IsCompleted)
        {
            yield return SceneManager.NextFrame;
        }
        var g = geometry.Result;
        yield return 0.6f;

        var scenery = scene.Create("Scenery", root);
        for (var i = 0; i < g.Pieces.Count; i++)
        {
            var piece = g.Pieces[i];
            var obj = scene.Create(piece.Name, scenery);
            // Already merged per square: drawn as they are (the host culls each square), not merged again.
            obj.AddComponent(new MeshRenderer
            {
                Mesh = piece.Mesh,
                FarMesh = piece.FarMesh,
                FarDistance = PropSquareFarDistance,
                SharedMaterial = Mat(piece.Material, Color.White),
                CastShadows = piece.Material is not ("Road" or "Ground" or TileProps.WindowMaterial),
            });
            yield return 0.6f + 0.1f * (i + 1) / g.Pieces.Count;
        }

        BuildStreetLamps(scene, root, g.LampHeads);

        // Collision near the places a vehicle can appear (entries, spawn, rescue point) is solid at once; the rest
        // joins the physics world over the next frames, so no single frame takes it all.
        // Trees and street lamps share a few meshes: the host draws each kind in one instanced call. They are grouped
        // per square and come alive a few squares per frame after the load, with the far collision (below).
        var props = scene.Create("Props", root);
        var groups = new Dictionary<(int, int), SceneObject>();
        for (var i = 0; i < g.Props.Count; i++)
        {
            var prop = g.Props[i];
            var key = ((int)MathF.Floor(prop.Position.X / TileGeometry.ChunkSize), (int)MathF.Floor(prop.Position.Z / TileGeometry.ChunkSize));
            if (!groups.TryGetValue(key, out var group))
            {
                groups[key] = group = scene.Create($"Props {key.Item1} {key.Item2}", props);
                group.SetActive(false);
            }
            var obj = scene.Create(prop.Mesh.Name, group);
            obj.Transform.Position = prop.Position;
            obj.Transform.Rotation = MathUtil.FromEuler(0, prop.Yaw, 0);
            obj.Transform.LocalScale = new Vector3(prop.Scale);
            obj.AddComponent(new MeshRenderer
            {
                Mesh = prop.Mesh,
                FarMesh = TileProps.FarOf(prop.Mesh),
                SharedMaterial = Mat(prop.Mesh == TileProps.StreetLamp ? "Furniture" : "Trees", Color.White),
            });
            if (i % 50 == 49)
            {
                yield return 0.7f + 0.15f * (i + 1) / g.Props.Count;
            }
        }

        var solids = scene.Create("Collision", root);
        var staging = root.AddComponent<StagedActivation>();
        staging.PerFrame = 2;
        var keyPoints = info.Entries.Select(e => Geometry.Plan(e.Place.Position))
            .Append(Geometry.Plan(layout.City(n).Spawn.Position)).Append(Geometry.Plan(info.Rescue.Position)).ToArray();
        for (var i = 0; i < g.Collisions.Count; i++)
        {
            var c = g.Collisions[i];
            var obj = scene.Create(c.Name, solids);
            obj.Layer = TerrainLayer;
            obj.AddComponent(new MeshCollider { Mesh = c.Mesh });
            var min = Geometry.Plan(c.Mesh.LocalMin) - new Vector2(60);
            var max = Geometry.Plan(c.Mesh.LocalMax) + new Vector2(60);
            if (!keyPoints.Any(p => p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y))
            {
                obj.SetActive(false);
                staging.Add(obj);
            }
            yield return 0.85f + 0.15f * (i + 1) / g.Collisions.Count;
        }
        var houses = scene.Create("Building Solids", root);
        foreach (var group in g.Solids)
        {
            var obj = scene.Create(group.Name, houses);
            obj.Layer = TerrainLayer;
            obj.Transform.Position = group.Origin;
            obj.Transform.Rotation = MathUtil.FromEuler(0, group.Yaw, 0);
            foreach (var (centre, size) in group.Boxes)
            {
                obj.AddComponent(new BoxCollider { Center = centre, Size = size });
            }
            obj.SetActive(false);
            staging.Add(obj);
        }
        // Lamp posts are solid too: a steel post stops a vehicle as a wall does. One object per square of posts.
        var posts = scene.Create("Lamp Posts", root);
        foreach (var cell in g.LampPosts.GroupBy(p => ((int)MathF.Floor(p.X / TileGeometry.PropCell), (int)MathF.Floor(p.Z / TileGeometry.PropCell))).OrderBy(c => c.Key))
        {
            var obj = scene.Create($"Lamp Posts {cell.Key.Item1} {cell.Key.Item2}", posts);
            obj.Layer = TerrainLayer;
            var origin = cell.First();
            obj.Transform.Position = origin;
            foreach (var foot in cell)
            {
                obj.AddComponent(new BoxCollider { Center = foot - origin + new Vector3(0, LampPostHeight / 2, 0), Size = new Vector3(0.3f, LampPostHeight, 0.3f) });
            }
            obj.SetActive(false);
            staging.Add(obj);
        }
        yield return 0.98f;
        foreach (var group in groups.Values)
        {
            staging.Add(group);
        }
        yield return 1f;
    }

    // Height of the solid part of a lamp post: up to its arm.
    private const float LampPostHeight = 7.5f;

    /// <summary>The glass of every street lamp, one shared material: it glows at night.</summary>
    public static Material LampGlass => Mat(TileProps.LampGlassMaterial, Color.White);

    /// <summary>The windows of every building, one shared material: their panes light up at night.</summary>
    public static Material Windows => Mat(TileProps.WindowMaterial, Color.White);

    // Where the lamps hang, for the night's lights (their glass is merged with the tile's scenery).
    private static void BuildStreetLamps(Scene scene, SceneObject root, List<Vector3> heads) =>
        scene.Create("StreetLamps", root).AddComponent(new StreetLamps { heads = heads.ToArray() });

    // A tile carries its own daylight: a sun, sky and fog for a hazy tropical morning.
    private static void BuildSky(Scene scene, SceneObject root, float drawDistance)
    {
        var render = scene.Runtime.Render;
        if (DayNightCycle._instance is { } clock && clock.Runtime == scene.Runtime)
        {
            // The day's clock of the driving scene lights the world; the tile only fits the haze to its distance.
            render.FogDensity = 1.7f / MathF.Max(drawDistance, 100f);
            return;
        }
        render.SkyColor = new Color(0.30f, 0.52f, 0.84f);
        render.HorizonColor = new Color(0.76f, 0.84f, 0.90f);
        render.GroundColor = new Color(0.40f, 0.42f, 0.36f);
        render.AmbientColor = new Color(0.42f, 0.44f, 0.48f);
        render.FogEnabled = true;
        render.FogColor = render.HorizonColor;
        // The haze thickens to the draw distance of the quality level, so the ground fades into the sky instead of ending.
        render.FogDensity = 1.7f / MathF.Max(drawDistance, 100f);
        var sun = scene.Create("Sun", root).AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 1.05f;
        sun.Transform.EulerAngles = new Vector3(48, 35, 0);
    }

    private static void BuildSea(Scene scene, SceneObject root, WorldLayout layout, TileInfo info)
    {
        var terrain = layout.Terrain;
        var minX = info.MinX - TileGeometry.Apron;
        var maxX = info.MaxX + TileGeometry.Apron;
        var coastNorth = float.MinValue;
        for (var x = minX; x <= maxX; x += 100)
        {
            coastNorth = MathF.Max(coastNorth, terrain.CoastZ(x));
        }
        var bay = terrain.Bays.Any(b => b.Centre.Any(p => p.X > minX - 600 && p.X < maxX + 600));
        if (coastNorth < -TileGeometry.ReachZ && !bay)
        {
            return;
        }
        // The sea reaches from the far south up to the northernmost shore (inlets included); land covers the rest.
        var north = bay ? TileGeometry.ReachZ : coastNorth + 500;
        var south = -TileGeometry.ReachZ - 2000;
        var sea = scene.Create("Sea", new Vector3((minX + maxX) / 2, TerrainSpec.SeaLevel - 0.3f, (north + south) / 2), root);
        sea.AddComponent(new MeshRenderer { Mesh = Meshes.Plane(maxX - minX + 4000, north - south, 8, 1, "Sea"), SharedMaterial = Mat("Sea", Color.FromBytes(38, 96, 140)), CastShadows = false });
    }

    /// <summary>
    /// Where the preview camera of a tile loaded on its own stands: "city" (the spawn point, the default), "country"
    /// (the main road where it is farthest from any town), "ferry" (behind the ferry landing), "hills" (the highest country road), "junction" (before a signalled junction), "sign" (before a city sign), "fuel", "stop", "cargo" (before a stop of that kind), "crossing" (before the level crossing), "train" (close by it) or "field" (animals beside a country road).
    /// </summary>
    public static string PreviewViewpoint { get; set; } = "city";

    /// <summary>The names <see cref="PreviewViewpoint"/> takes.</summary>
    public static readonly IReadOnlyList<string> Viewpoints = ["city", "country", "hills", "junction", "sign", "fuel", "stop", "cargo", "ferry", "crossing", "train", "field"];

    // A camera at driving height on the road, looking along it.
    private static void BuildPreviewCamera(Scene scene, WorldLayout layout, int n)
    {
        var view = PreviewPlace(layout, n, PreviewViewpoint);
        var cam = scene.Create(PreviewCameraName);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = view.Position + new Vector3(0, 2.2f, 0);
        cam.Transform.Rotation = MathUtil.FromEuler(3, view.Yaw, 0);
        cam.AddComponent(new Camera { FieldOfView = 60, NearClip = 0.3f, FarClip = 1500 });
    }

    /// <summary>The ground point and heading of a preview viewpoint of tile <paramref name="n"/>.</summary>
    public static Placement PreviewPlace(WorldLayout layout, int n, string viewpoint)
    {
        var info = layout.Tile(n);
        var spawn = layout.City(n).Spawn;
        Placement Along(Road road, float s, float back)
        {
            var (p, dir) = Geometry.Sample(road.Centerline, MathF.Max(s - back, 0));
            var (q, _) = Geometry.Sample(road.Centerline, s);
            // Keep to the left lane, where the player drives with traffic keeping left.
            var side = Geometry.Left(dir) * (road.Lanes == 1 ? 0 : road.LaneSpacing);
            return new Placement(p + new Vector3(side.X, 0, side.Y), Geometry.Yaw(Geometry.Plan(q) - Geometry.Plan(p)));
        }
        switch (viewpoint)
        {
            case "ferry" when layout.Ferry.Tile == n:
            {
                var road = layout.Road(layout.Ferry.A.RoadId);
                return Along(road, road.Length - 5, 45);
            }
            case "field" when TileFigures.Herds(layout, n) is { Count: > 0 } herds:
                return herds[0].View;
            case "crossing" or "train" when layout.Railway.Tile == n && layout.Railway.Crossings.Length > 0:
            {
                // "train": close enough to see the barriers down and the train go by.
                var c = layout.Railway.Crossings[0];
                var road = layout.Road(c.RoadId);
                return Along(road, Geometry.Project(road.Centerline, Geometry.Plan(c.Centre)).ArcLength, viewpoint == "train" ? 24 : 70);
            }
            case "junction" when layout.Junctions.Any(j => j.Signalled && WorldLayout.TileOf(j.Position.X) == n):
            {
                var j = layout.Junctions.First(j => j.Signalled && WorldLayout.TileOf(j.Position.X) == n);
                var ap = j.Approaches[0];
                var road = layout.Road(ap.RoadId);
                var at = Geometry.Project(road.Centerline, Geometry.Plan(ap.StopPoint));
                // Stand back along the approach, facing the junction.
                var back = Geometry.Plan(ap.StopPoint) - ap.Inward * 45 + Geometry.Left(ap.Inward) * road.LaneSpacing;
                return new Placement(Geometry.At(back, at.Point.Y), Geometry.Yaw(ap.Inward));
            }
            case "sign" when layout.Signs.Any(g => g.Tile == n):
            {
                // Where an arriving driver first reads the city's name: 30 m before the sign, in the lane beside it.
                var sign = layout.Signs.First(g => g.Tile == n);
                var road = layout.Road(sign.RoadId);
                var f = sign.Place.Forward;
                var hit = Geometry.Project(road.Centerline, Geometry.Plan(sign.Place.Position) - f * 30);
                var lane = Geometry.Plan(hit.Point) + (Geometry.Plan(sign.Place.Position) - Geometry.Plan(hit.Point)) * 0.3f;
                return new Placement(Geometry.At(lane - f * 0, hit.Point.Y), sign.Place.Yaw);
            }
            case "fuel" or "stop" or "cargo" when layout.Stops.Any(t => t.Tile == n && t.Kind == (viewpoint == "fuel" ? StopKind.Fuel : viewpoint == "cargo" ? StopKind.Cargo : StopKind.Passenger)):
            {
                var kind = viewpoint == "fuel" ? StopKind.Fuel : viewpoint == "cargo" ? StopKind.Cargo : StopKind.Passenger;
                var stop = layout.Stops.First(t => t.Tile == n && t.Kind == kind);
                var road = layout.Road(stop.RoadId);
                var at = Geometry.Project(road.Centerline, Geometry.Plan(stop.Pad.Centre));
                var p = Along(road, at.ArcLength, 50);
                // Face the stop's side of the road a little.
                return p with { Yaw = p.Yaw - 12 * stop.Side };
            }
            case "hills":
            {
                Placement? best = null;
                var top = float.MinValue;
                foreach (var road in layout.Roads.Where(r => r.Class == RoadClass.Country))
                {
                    for (var s = 60f; s < road.Length - 60; s += 40)
                    {
                        var (p, _) = Geometry.Sample(road.Centerline, s);
                        if (p.X > info.MinX + 200 && p.X <= info.MaxX - 200 && p.Y > top)
                        {
                            top = p.Y;
                            best = Along(road, s, 60);
                        }
                    }
                }
                return best ?? PreviewPlace(layout, n, "country");
            }
            case "country" or "ferry" or "crossing":
            {
                Placement? best = null;
                var far = 0f;
                foreach (var road in layout.Roads.Where(r => r.Class == RoadClass.Main))
                {
                    for (var s = 50f; s < road.Length - 50; s += 50)
                    {
                        var (p, _) = Geometry.Sample(road.Centerline, s);
                        if (p.X <= info.MinX + 200 || p.X > info.MaxX - 200)
                        {
                            continue;
                        }
                        var d = layout.Cities.Min(c => Vector2.Distance(Geometry.Plan(c.Centre), Geometry.Plan(p)) - c.HalfLength);
                        d = MathF.Min(d, layout.Villages.Select(v => Vector2.Distance(v.Centre, Geometry.Plan(p)) - v.Radius).DefaultIfEmpty(float.MaxValue).Min());
                        if (d > far)
                        {
                            far = d;
                            best = Along(road, s, 40);
                        }
                    }
                }
                return best ?? spawn;
            }
            default:
            {
                var back = spawn.Forward * -6;
                return new Placement(spawn.Position + new Vector3(back.X, 0, back.Y), spawn.Yaw);
            }
        }
    }

    private static void Place(SceneObject obj, Placement p, float lift = 0)
    {
        obj.Transform.Position = p.Position + new Vector3(0, lift, 0);
        obj.Transform.Rotation = p.Rotation;
    }

    private static SceneObject Marker(Scene scene, SceneObject parent, string name, string tag, Vector3 position, float yaw, Vector3 size)
    {
        var obj = scene.Create(name, parent);
        obj.Tag = tag;
        obj.Transform.Position = position + new Vector3(0, size.Y / 2, 0);
        obj.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
        obj.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return obj;
    }

    private static void BuildStops(Scene scene, SceneObject root, WorldLayout layout, int n)
    {
        foreach (var s in layout.Stops.Where(s => s.Tile == n))
        {
            // Marker first (child 0), then the stop's job object (child 1), as the detectors read them.
            var site = scene.Create(s.Name, root);
            Place(site, new Placement(s.Pad.Centre, s.Pad.Yaw));
            Marker(scene, site, "Marker", s.Tag, s.Marker.Position, s.Marker.Yaw, s.MarkerSize);
            var job = scene.Create(s.Kind == StopKind.Passenger ? "Passengers" : s.Kind == StopKind.Cargo ? "Cargo" : "Pumps", site);
            // The pad's local +x points towards the road on the stop's side: the far side is −x × side.
            var far = -s.Side * (s.Pad.HalfRight - 1.2f);
            SceneObject Part(string name, SceneObject parent, Vector3 local, Mesh mesh, Material material, bool solid = false)
            {
                var o = scene.Create(name, parent);
                o.Transform.LocalPosition = local;
                o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material, Static = true });
                if (solid)
                {
                    o.AddComponent(new BoxCollider { Size = mesh.Bounds.Size });
                }
                return o;
            }
            if (s.Kind == StopKind.Passenger)
            {
                // A shelter at the back of the stop, the waiting passengers in front of it.
                var white = Mat("Shelter", Color.FromBytes(236, 236, 230));
                Part("Shelter Roof", site, new Vector3(far, 2.7f, 0), ShelterRoof, Mat("Shelter Roof", Color.FromBytes(40, 110, 170)));
                Part("Shelter Back", site, new Vector3(far - s.Side * 0.9f, 1.3f, 0), ShelterBack, white);
                Part("Bench", site, new Vector3(far - s.Side * 0.5f, 0.45f, 0), ShelterBench, Mat("Bench", Color.FromBytes(150, 100, 60)));
                for (var k = 0; k < 3; k++)
                {
                    // Waiting passengers: each walks to a seat of its own once boarding starts.
                    var p = scene.Create("Passenger " + (k + 1), job);
                    p.Tag = "People";
                    p.Transform.LocalPosition = new Vector3(far + s.Side * 0.6f, 0, -2.2f + 2.2f * k);
                    p.Transform.LocalRotation = MathUtil.FromEuler(0, s.Side * 90, 0);
                    FigureModels.Person(scene, p, k * 3 + s.Name.Length, "idle");
                    p.AddComponent(new Longhaul.Game.Ambience.WaypointMover
                    {
                        Enabled = false,
                        penumpang = true,
                        tempatDuduk = 1 + (k + s.Name.Length) % 10,
                        followingType = Longhaul.Game.Ambience.FollowType.Facing,
                        movementSpeed = 1.5f,
                        waypointActivationDistance = 0.25f,
                        dynamicWaypointsUpdate = true,
                    });
                    p.AddComponent(new Longhaul.Game.Ambience.PenumpangMover());
                }
            }
            else if (s.Kind == StopKind.Cargo)
            {
                // The load waiting on the yard, and the warehouse behind it.
                job.Transform.LocalPosition = new Vector3(far * 0.3f, 1.2f, 0);
                job.AddComponent(new MeshRenderer { Mesh = Crate, SharedMaterial = Mat("Crate", Color.FromBytes(150, 100, 50)) });
                Part("Warehouse", site, new Vector3(far - s.Side * 3f, 4f, 0), Warehouse, Mat("Warehouse", Color.FromBytes(190, 186, 170)), solid: true);
                Part("Warehouse Roof", site, new Vector3(far - s.Side * 3f, 8.2f, 0), WarehouseRoof, Mat("Warehouse Roof", Color.FromBytes(110, 120, 130)));
            }
            else
            {
                // One pump island near the road under a canopy standing on the island itself, so the lanes either
                // side of it are clear from one end of the pad to the other; the kiosk at the back.
                var red = Mat("Canopy", Color.FromBytes(220, 40, 40));
                var white = Mat("Pillar", Color.FromBytes(236, 236, 230));
                var island = s.Side * Stop.PumpsTowardRoad;
                Part("Canopy", site, new Vector3(island, 5.5f, 0), Canopy, red);
                Part("Island", site, new Vector3(island, 0.08f, 0), PumpIsland, white);
                foreach (var z in new[] { -7f, 7f })
                {
                    Part("Pillar", site, new Vector3(island, 2.6f, z), Pillar, white, solid: true);
                }
                foreach (var z in new[] { -4f, 4f })
                {
                    Part("Pump", job, new Vector3(island, 0.9f, z), Pump, Mat("Pump", Color.FromBytes(240, 240, 235)), solid: true);
                }
                Part("Kiosk", site, new Vector3(far - s.Side * 2f, 1.8f, 8), Kiosk, white, solid: true);
            }
        }
    }

    private static readonly Mesh ShelterRoof = Meshes.Box(new Vector3(2.6f, 0.15f, 6f), "Shelter Roof");
    private static readonly Mesh ShelterBack = Meshes.Box(new Vector3(0.1f, 2.6f, 6f), "Shelter Back");
    private static readonly Mesh ShelterBench = Meshes.Box(new Vector3(0.5f, 0.1f, 4f), "Bench");
    private static readonly Mesh Crate = Meshes.Box(new Vector3(2.4f, 2.4f, 6f), "Crate");
    private static readonly Mesh Warehouse = Meshes.Box(new Vector3(10f, 8f, 30f), "Warehouse");
    private static readonly Mesh WarehouseRoof = Meshes.Box(new Vector3(10.6f, 0.4f, 30.6f), "Warehouse Roof");
    private static readonly Mesh Canopy = Meshes.Box(new Vector3(12, 0.6f, 20), "Canopy");
    private static readonly Mesh Pillar = Meshes.Box(new Vector3(0.4f, 5.2f, 0.4f), "Pillar");
    private static readonly Mesh PumpIsland = Meshes.Box(new Vector3(1.2f, 0.16f, 16.4f), "Pump Island");
    private static readonly Mesh Pump = Meshes.Box(new Vector3(0.8f, 1.8f, 1.2f), "Pump");
    private static readonly Mesh Kiosk = Meshes.Box(new Vector3(6f, 3.6f, 8f), "Kiosk");

    private static void BuildJunctions(Scene scene, SceneObject root, WorldLayout layout, int n)
    {
        var junctions = layout.Junctions.Where(j => j.Signalled && WorldLayout.TileOf(j.Position.X) == n).ToList();
        if (junctions.Count == 0)
        {
            return;
        }
        var lights = scene.Create("Traffic Lights", root);
        foreach (var (setName, keepLeft) in new[] { ("PerempatanKiri", true), ("PerempatanKanan", false) })
        {
            var set = scene.Create(setName, lights);
            foreach (var j in junctions)
            {
                var jo = scene.Create((j.IsCrossroads ? "Perempatan " : "Pertigaan ") + j.Id, set);
                jo.Transform.Position = j.Position;
                var states = new SceneObject[j.Approaches.Length * 2];
                for (var k = 0; k < j.Approaches.Length; k++)
                {
                    var bar = keepLeft ? j.Approaches[k].KeepLeft : j.Approaches[k].KeepRight;
                    // Red: a body across the incoming lanes that stops traffic; green: the same place, open.
                    var red = scene.Create("Merah" + (k + 1), jo);
                    red.Transform.Position = bar.Centre + new Vector3(0, 1, 0);
                    red.Transform.Rotation = MathUtil.FromEuler(0, bar.Yaw, 0);
                    var body = scene.Create("Stop", red);
                    body.Tag = "LampuMerah";
                    body.Layer = 15;
                    body.Transform.LocalPosition = Vector3.Zero;
                    body.AddComponent(new BoxCollider { Size = new Vector3(bar.Width, 2, 1), IsTrigger = true });
                    // The lit lamps: red in the upper place of the head under the red state, green below under the green,
                    // standing out of the head's face (its +z, turned towards the drivers coming in) so that they read
                    // from the stop line and stay hidden from behind.
                    var facing = MathUtil.FromEuler(0, bar.Yaw + 180, 0);
                    var lens = Vector3.Transform(new Vector3(0, 0, 0.2f), facing);
                    var redLamp = scene.Create("Lamp", red);
                    redLamp.Transform.Position = bar.Signal + new Vector3(0, 4.35f, 0) + lens;
                    redLamp.AddComponent(new MeshRenderer { Mesh = SignalLamp, SharedMaterial = Lamp("Signal Red", new Color(1f, 0.12f, 0.08f)) });
                    var green = scene.Create("Hijau" + (k + 1), jo);
                    green.Transform.Position = bar.Signal;
                    var greenLamp = scene.Create("Lamp", green);
                    greenLamp.Transform.Position = bar.Signal + new Vector3(0, 3.65f, 0) + lens;
                    greenLamp.AddComponent(new MeshRenderer { Mesh = SignalLamp, SharedMaterial = Lamp("Signal Green", new Color(0.1f, 1f, 0.35f)) });
                    // Both states start off: the junction's light cycle switches them, and a junction without
                    // its cycle holds nobody.
                    red.SetActive(false);
                    green.SetActive(false);
                    states[2 * k] = red;
                    states[2 * k + 1] = green;
                    var pole = scene.Create("Signal " + (k + 1), jo);
                    pole.Transform.Position = bar.Signal;
                    pole.Transform.Rotation = facing;
                    var post = scene.Create("Post", pole);
                    post.Transform.LocalPosition = new Vector3(0, 2, 0);
                    post.AddComponent(new MeshRenderer { Mesh = SignalPost, SharedMaterial = Mat("Pole", Color.FromBytes(60, 62, 66)) });
                    var head = scene.Create("Head", pole);
                    head.Transform.LocalPosition = new Vector3(0, 4f, 0.05f);
                    head.AddComponent(new MeshRenderer { Mesh = SignalHead, SharedMaterial = Mat("Signal Head", Color.FromBytes(30, 32, 34)) });
                }
                AddLightCycle(jo, states, j.StartTimer);
            }
            if (!keepLeft)
            {
                set.SetActive(false);
            }
        }
        var choice = lights.AddComponent(new TrafficLightManager());
        choice.PerempatanKiri = lights.Transform.GetChild(0)?.Owner;
        choice.PerempatanKanan = lights.Transform.GetChild(1)?.Owner;
    }

    // The light cycle of one junction over its red and green state objects (red 1, green 1, red 2, …).
    private static void AddLightCycle(SceneObject junction, SceneObject[] s, float timer)
    {
        switch (s.Length)
        {
            case 8:
                junction.AddComponent(new Perempatan { Merah1 = s[0], Hijau1 = s[1], Merah2 = s[2], Hijau2 = s[3], Merah3 = s[4], Hijau3 = s[5], Merah4 = s[6], Hijau4 = s[7], timer = timer });
                break;
            case 6:
                junction.AddComponent(new Pertigaan { Merah1 = s[0], Hijau1 = s[1], Merah2 = s[2], Hijau2 = s[3], Merah3 = s[4], Hijau3 = s[5], timer = timer });
                break;
        }
    }

    private static void BuildCrossing(Scene scene, SceneObject root, WorldLayout layout, int n)
    {
        if (layout.Railway.Tile != n)
        {
            return;
        }
        foreach (var c in layout.Railway.Crossings)
        {
            var crossing = scene.Create("Perlintasan", root);
            crossing.Transform.Position = c.Centre;
            Marker(scene, crossing, "Sensor Tutup", "KAclose", c.CloseSensor, c.TrackYaw, new Vector3(8, 6, 10));
            foreach (var (name, p) in new[] { ("Palang1", c.Barrier1), ("Palang2", c.Barrier2) })
            {
                var barrier = scene.Create(name, crossing);
                Place(barrier, p, 0.7f);
                TileAmbience.DressBarrier(scene, barrier, layout.Road(c.RoadId).HalfWidth, bell: name == "Palang1");
            }
            var stop = scene.Create("Stop", crossing);
            stop.Tag = "LampuMerah";
            stop.Layer = 15;
            stop.Transform.Position = c.Centre + new Vector3(0, 1, 0);
            stop.Transform.Rotation = MathUtil.FromEuler(0, c.TrackYaw, 0);
            stop.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 30), IsTrigger = true });
            stop.SetActive(false);
            Marker(scene, crossing, "Sensor Buka", "KAopen", c.OpenSensor, c.TrackYaw, new Vector3(8, 6, 10));
        }
    }

    private static void BuildSigns(Scene scene, SceneObject root, WorldLayout layout, int n)
    {
        // The board carries the greeting; the city's name under it is written when the tile goes live, by its
        // CityManager, from the stored name of city N.
        foreach (var s in layout.Signs.Where(s => s.Tile == n))
        {
            // Tile N carries the name of city N on its signs.
            var sign = scene.Create("City Sign " + s.City, root);
            Place(sign, s.Place);
            foreach (var x in new[] { -2.3f, 2.3f })
            {
                var post = scene.Create("Post", sign);
                post.Transform.LocalPosition = new Vector3(x, 1.5f, 0.05f);
                post.AddComponent(new MeshRenderer { Mesh = SignPost, SharedMaterial = Mat("Sign Post", Color.FromBytes(150, 150, 155)) });
            }
            var board = scene.Create("Board", sign);
            // The sign faces the drivers coming towards it: its readable face looks back along −z of the sign.
            board.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
            board.AddComponent(new MeshRenderer { Mesh = SignFace, SharedMaterial = SignFaceMaterial });
            var back = scene.Create("Back", sign);
            back.Transform.LocalPosition = new Vector3(0, 3.2f, 0.06f);
            back.AddComponent(new MeshRenderer { Mesh = SignBack, SharedMaterial = Mat("Sign Back", Color.FromBytes(120, 122, 126)) });
            var greeting = scene.Create("Greeting", sign);
            greeting.Transform.LocalPosition = new Vector3(0, 3.75f, -0.02f);
            greeting.AddComponent(new WorldText { Value = Greeting, Color = Color.FromBytes(245, 245, 240), LineHeight = 0.4f, MaxWidth = 4.5f });
            // The name under the greeting, just off the board, and on the back for those who have passed.
            var front = CityName(scene, sign, "City Name", new Vector3(0, 3.0f, -0.02f), 0);
            var behind = CityName(scene, sign, "City Name Back", new Vector3(0, 3.2f, 0.13f), 180);
            sign.AddComponent(new CityManager { cityText1 = front, cityText2 = behind });
        }
    }

    // Letters of a city's name on a 5 m board: a line up to 0.9 m, lowered for a long name to stay inside the border.
    private static WorldText CityName(Scene scene, SceneObject sign, string name, Vector3 at, float yaw)
    {
        var o = scene.Create(name, sign);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return o.AddComponent(new WorldText { Color = Color.FromBytes(245, 245, 240), LineHeight = 0.9f, MaxWidth = 4.5f });
    }

    private const string Greeting = "SELAMAT DATANG DI";

    // One board for every city; the greeting and the name are texts of their own.
    private static readonly Material SignFaceMaterial = new("City Sign")
    {
        MainTexture = new Texture(160, 64, TileProps.SignPixels(160, 64)) { Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp },
    };

    private static readonly Mesh SignalPost = Meshes.Cylinder(0.1f, 4f, 8, "Signal Post");
    private static readonly Mesh SignalHead = Meshes.Box(new Vector3(0.45f, 1.3f, 0.3f), "Signal Head");
    private static readonly Mesh SignalLamp = Meshes.Sphere(0.16f, 8, 6, "Signal Lamp");

    // A lamp that glows by itself.
    private static Material Lamp(string name, Color color)
    {
        lock (SharedMaterials)
        {
            if (!SharedMaterials.TryGetValue(name, out var m))
            {
                SharedMaterials[name] = m = new Material(name) { Color = color, EmissionColor = color };
            }
            return m;
        }
    }

    private static readonly Mesh SignPost = Meshes.Box(new Vector3(0.12f, 3f, 0.12f), "Sign Post");
    private static readonly Mesh SignFace = Meshes.Quad(5f, 2f, "Sign Face");
    private static readonly Mesh SignBack = Meshes.Box(new Vector3(5.1f, 2.1f, 0.1f), "Sign Back");
}
