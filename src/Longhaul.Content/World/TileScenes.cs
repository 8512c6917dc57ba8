using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Game.Trip;

namespace Longhaul.Content.World;

/// <summary>
/// Builds the terrain tiles "Terrain 1" … "Terrain 12" from the world layout: ground with relief and a static
/// mesh collider, road surfaces with markings and kerbs, the " Data" object (rescue point, Teleport1 … Teleport4,
/// camera positions), tile sensors, stops, traffic-light sets, the level crossing, the ferries and city signs.
/// Heavy geometry is made on a worker thread; objects are created on the main thread in small steps.
/// </summary>
public static class TileScenes
{
    /// <summary>Grid spacing of the ground mesh.</summary>
    public const float GroundStep = 10f;

    /// <summary>How far a tile's ground reaches past its edges, so the horizon does not end at the sensors.</summary>
    public const float Apron = 300f;

    /// <summary>Ground reaches this far north and south.</summary>
    public const float GroundReachZ = 2800f;

    /// <summary>Registers the twelve tile builders.</summary>
    public static void Register(Runtime runtime, WorldLayout? layout = null)
    {
        for (var n = 1; n <= WorldLayout.TileCount; n++)
        {
            var tile = n;
            runtime.Scenes.Register(WorldLayout.TileSceneName(n), scene => Build(scene, layout ?? WorldLayout.Default, tile));
        }
    }

    private static readonly Dictionary<string, Material> SharedMaterials = new();

    private static Material Mat(string name, Color color)
    {
        lock (SharedMaterials)
        {
            if (!SharedMaterials.TryGetValue(name, out var m))
            {
                SharedMaterials[name] = m = Material.Colored(color, name);
            }
            return m;
        }
    }

    /// <summary>The builder of tile <paramref name="n"/>: yields progress in [0, 1].</summary>
    public static IEnumerable<float> Build(Scene scene, WorldLayout layout, int n)
    {
        var info = layout.Tile(n);
        var minX = info.MinX - Apron;
        var maxX = info.MaxX + Apron;
        // Ground and roads are computed off the main thread while the small objects are made.
        var ground = Task.Run(() => GroundMesh(layout, minX, maxX));
        var roadGeometry = Task.Run(() => RoadMeshes(layout, minX, maxX));

        var root = scene.Create(info.SceneName + " World");
        yield return 0.02f;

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
        yield return 0.05f;

        foreach (var s in layout.Sensors.Where(s => s.Tile == n))
        {
            var obj = scene.Create("Sensor " + s.SensorId, root);
            obj.Tag = "Sensor";
            Place(obj, s.Place, s.Size.Y / 2);
            obj.AddComponent(new BoxCollider { Size = s.Size, IsTrigger = true });
            obj.AddComponent(new SceneLoader { before = s.Before, sensorID = s.SensorId });
        }
        yield return 0.08f;

        BuildStops(scene, root, layout, n);
        yield return 0.12f;
        BuildJunctions(scene, root, layout, n);
        yield return 0.16f;
        BuildCrossing(scene, root, layout, n);
        BuildFerries(scene, root, layout, n);
        BuildSigns(scene, root, layout, n);
        yield return 0.2f;

        while (!ground.IsCompleted || !roadGeometry.IsCompleted)
        {
            yield return 0.2f + 0.5f * ((ground.IsCompleted ? 1 : 0) + (roadGeometry.IsCompleted ? 1 : 0)) / 2f;
        }
        var (gv, gi, gc) = ground.Result;
        var groundObj = scene.Create("Ground", root);
        groundObj.AddComponent(new MeshRenderer { Mesh = new Mesh("Ground " + n, gv, gi, colors: gc), SharedMaterial = Mat("Ground", Color.White), Static = true });
        yield return 0.8f;
        groundObj.AddComponent(new MeshCollider()).SetMesh(gv, gi, faceUp: true);
        yield return 0.9f;
        foreach (var (name, mesh, collide) in roadGeometry.Result)
        {
            var obj = scene.Create(name, root);
            obj.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = Mat(name, Color.White), Static = true });
            if (collide)
            {
                obj.AddComponent(new MeshCollider()).SetMesh(mesh.Positions, mesh.Indices, faceUp: true);
            }
            yield return 0.95f;
        }
        if (layout.Terrain.CoastZ(info.MinX) > -GroundReachZ || layout.Terrain.Bays.Length > 0)
        {
            var sea = scene.Create("Sea", new Vector3((minX + maxX) / 2, TerrainSpec.SeaLevel, 0), root);
            sea.AddComponent(new MeshRenderer { Mesh = Meshes.Plane(maxX - minX, 2 * GroundReachZ, 1, 1, "Sea"), SharedMaterial = Mat("Sea", Color.FromBytes(50, 110, 170)), Static = true });
        }
        yield return 1f;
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
        var concrete = Mat("Pad", Color.FromBytes(150, 150, 145));
        foreach (var s in layout.Stops.Where(s => s.Tile == n))
        {
            // Marker first (child 0), then the stop's job object (child 1), as the detectors read them.
            var site = scene.Create(s.Name, root);
            Place(site, new Placement(s.Pad.Centre, s.Pad.Yaw));
            Marker(scene, site, "Marker", s.Tag, s.Marker.Position, s.Marker.Yaw, s.MarkerSize);
            var job = scene.Create(s.Kind == StopKind.Passenger ? "Passengers" : s.Kind == StopKind.Cargo ? "Cargo" : "Pumps", site);
            job.Transform.LocalPosition = new Vector3(s.Side * 0f, 0, 0);
            var pad = scene.Create("Pad", site);
            pad.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
            pad.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(2 * s.Pad.HalfRight, 0.12f, 2 * s.Pad.HalfForward), "Pad"), SharedMaterial = concrete, Static = true });
            if (s.Kind == StopKind.Passenger)
            {
                for (var k = 0; k < 3; k++)
                {
                    var p = scene.Create("Passenger " + (k + 1), job);
                    p.Tag = "People";
                    p.Transform.LocalPosition = new Vector3(s.Pad.HalfRight * 0.6f, 0.9f, -3 + 3 * k);
                    p.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(0.5f, 1.8f, 0.4f), "Person"), SharedMaterial = Mat("Person " + k, Color.FromHsv(k * 0.3f, 0.5f, 0.8f)) });
                }
            }
            else if (s.Kind == StopKind.Cargo)
            {
                job.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
                job.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(2.4f, 2.4f, 6f), "Crate"), SharedMaterial = Mat("Crate", Color.FromBytes(150, 100, 50)) });
            }
            else
            {
                var canopy = scene.Create("Canopy", site);
                canopy.Transform.LocalPosition = new Vector3(0, 5.5f, 0);
                canopy.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(12, 0.6f, 20), "Canopy"), SharedMaterial = Mat("Canopy", Color.FromBytes(220, 40, 40)), Static = true });
            }
        }
    }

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
                    var green = scene.Create("Hijau" + (k + 1), jo);
                    green.Transform.Position = bar.Signal;
                    green.SetActive(false);
                    var pole = scene.Create("Signal " + (k + 1), jo);
                    pole.Transform.Position = bar.Signal + new Vector3(0, 2, 0);
                    pole.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(0.3f, 4, 0.3f), "Pole"), SharedMaterial = Mat("Pole", Color.FromBytes(60, 60, 60)), Static = true });
                }
            }
            if (!keepLeft)
            {
                set.SetActive(false);
            }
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
                Place(barrier, p, 1);
                barrier.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(0.2f, 0.2f, 8), "Barrier"), SharedMaterial = Mat("Barrier", Color.FromBytes(230, 40, 40)) });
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

    private static void BuildFerries(Scene scene, SceneObject root, WorldLayout layout, int n)
    {
        if (layout.Ferry.Tile != n)
        {
            return;
        }
        foreach (var landing in new[] { layout.Ferry.A, layout.Ferry.B })
        {
            var ferry = scene.Create("Kapal " + landing.Name, root);
            Place(ferry, landing.Berth);
            var deck = scene.Create("Deck", ferry);
            deck.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
            deck.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(16, 1, 48), "Deck"), SharedMaterial = Mat("Ferry", Color.FromBytes(235, 235, 230)) });
            deck.AddComponent(new BoxCollider { Size = new Vector3(16, 1, 48) });
            Marker(scene, ferry, "Marker", "Kapal", landing.Berth.Position + new Vector3(0, 2.7f, 0), landing.Berth.Yaw, new Vector3(8, 4, 16));
        }
    }

    private static void BuildSigns(Scene scene, SceneObject root, WorldLayout layout, int n)
    {
        foreach (var s in layout.Signs.Where(s => s.Tile == n))
        {
            var sign = scene.Create("City Sign " + s.City, root);
            Place(sign, s.Place);
            var board = scene.Create("Board", sign);
            board.Transform.LocalPosition = new Vector3(0, 3, 0);
            board.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(5, 1.6f, 0.2f), "Sign"), SharedMaterial = Mat("Sign", Color.FromBytes(20, 110, 60)), Static = true });
        }
    }

    // Ground: a regular grid over the tile and its aprons, coloured by height (beach, fields, hills, rock).
    internal static (Vector3[] Vertices, int[] Indices, Color[] Colors) GroundMesh(WorldLayout layout, float minX, float maxX)
    {
        var terrain = new TerrainModel(layout);
        var nx = (int)MathF.Ceiling((maxX - minX) / GroundStep) + 1;
        var nz = (int)MathF.Ceiling(2 * GroundReachZ / GroundStep) + 1;
        var v = new Vector3[nx * nz];
        var c = new Color[nx * nz];
        Parallel.For(0, nz, j =>
        {
            var z = -GroundReachZ + j * GroundStep;
            for (var i = 0; i < nx; i++)
            {
                var x = minX + i * GroundStep;
                var h = terrain.Height(x, z);
                // Ground stays just under the road surface, which sits on the road profile.
                v[j * nx + i] = new Vector3(x, h - 0.05f, z);
                c[j * nx + i] = h < 1.5f ? Color.FromBytes(214, 200, 150)
                    : h < 30 ? Color.FromBytes(118, 160, 78) : h < 100 ? Color.FromBytes(90, 130, 62) : Color.FromBytes(130, 120, 100);
            }
        });
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        var k = 0;
        for (var j = 0; j + 1 < nz; j++)
        {
            for (var i = 0; i + 1 < nx; i++)
            {
                var a = j * nx + i;
                // Clockwise seen from above: the front faces up.
                idx[k++] = a; idx[k++] = a + nx; idx[k++] = a + 1;
                idx[k++] = a + 1; idx[k++] = a + nx; idx[k++] = a + nx + 1;
            }
        }
        return (v, idx, c);
    }

    // Road surfaces, centre and edge markings and kerbs, merged per kind so a tile draws in a few calls.
    internal static List<(string Name, Mesh Mesh, bool Collide)> RoadMeshes(WorldLayout layout, float minX, float maxX)
    {
        var surface = new MeshBuilder();
        var marks = new MeshBuilder();
        var kerbs = new MeshBuilder();
        var asphalt = Color.FromBytes(70, 70, 74);
        var paint = Color.FromBytes(240, 240, 235);
        var kerb = Color.FromBytes(200, 200, 190);
        foreach (var road in layout.Roads)
        {
            var line = road.Centerline;
            var s = Geometry.ArcLengths(line);
            for (var i = 0; i + 1 < line.Length; i++)
            {
                var a = line[i];
                var b = line[i + 1];
                if ((a.X < minX && b.X < minX) || (a.X > maxX && b.X > maxX))
                {
                    continue;
                }
                var dir = Vector2.Normalize(Geometry.Plan(b) - Geometry.Plan(a));
                var left = Geometry.Left(dir);
                Vector3 Off(Vector3 p, float lateral, float lift) => p + new Vector3(left.X * lateral, lift, left.Y * lateral);
                var hw = road.HalfWidth;
                // A strip between two lateral offsets, corners clockwise from above so it faces up.
                void Strip(MeshBuilder m, float l1, float l2, float lift, Color colour)
                {
                    var (hi, lo) = l1 > l2 ? (l1, l2) : (l2, l1);
                    m.AddQuad(Off(a, hi, lift), Off(b, hi, lift), Off(b, lo, lift), Off(a, lo, lift), colour);
                }
                Strip(surface, hw, -hw, 0.08f, asphalt);
                foreach (var side in new[] { -1f, 1f })
                {
                    var o = side * (hw - 0.4f);
                    Strip(marks, o - 0.08f, o + 0.08f, 0.1f, paint);
                    if (road.Class is RoadClass.Street or RoadClass.OneWay)
                    {
                        Strip(kerbs, side * hw, side * (hw + 0.3f), 0.25f, kerb);
                    }
                }
                // Dashed centre line on two-way roads; a solid yellow median on four lanes.
                if (!road.OneWay && (road.Lanes == 4 || ((int)(s[i] / 6) % 2 == 0)))
                {
                    var w = road.Lanes == 4 ? 0.5f : 0.08f;
                    Strip(marks, -w, w, 0.1f, road.Lanes == 4 ? Color.FromBytes(230, 190, 40) : paint);
                }
            }
        }
        var result = new List<(string, Mesh, bool)>();
        if (surface.VertexCount > 0) result.Add(("Road Surface", surface.ToMesh("Road Surface"), true));
        if (marks.VertexCount > 0) result.Add(("Road Markings", marks.ToMesh("Road Markings"), false));
        if (kerbs.VertexCount > 0) result.Add(("Kerbs", kerbs.ToMesh("Kerbs"), false));
        return result;
    }
}
