/*
 * Builds tiles without a window and checks the structure that the game finds by name, tag and
 * child index, along with collision, signs, lamps, signals and the preview camera. Load runs
 * frames until a tile is in and returns the runtime, which the test must dispose, the scene and
 * the number of frames it took. All and Walk then flatten the scene's tree for searching. The
 * tests of far meshes and of repeatable builds call TileGeometry.Make directly and need no
 * runtime.
 */
using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Game.Trip;

namespace Longhaul.Content.Tests.World;

public class TileScenesTests
{
    private static (Runtime Runtime, Scene Scene, int Frames) Load(int tile)
    {
        var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        TileScenes.Register(runtime);
        var op = runtime.Scenes.Load(WorldLayout.TileSceneName(tile), LoadMode.Add);
        var frames = 0;
        var progress = new List<float>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The scenery is made on worker threads: frames go on (as the game's would) until it is in.
        while (!op.IsDone && watch.Elapsed.TotalSeconds < 60)
        {
            runtime.RunFrame(1 / 60f);
            Thread.Sleep(1);
            progress.Add(op.Progress);
            frames++;
        }
        Assert.True(op.IsDone && !op.Failed, $"tile {tile} did not load");
        // Sorting leaves the samples as they are only if they never fell: 0, 0.5, 0.5, 1 passes,
        // 0.5, 0.4 does not. Equal neighbours are fine, as a frame may bring no progress.
        Assert.True(progress.SequenceEqual(progress.Order()), "progress went backwards");
        return (runtime, op.Scene!, frames);
    }

    private static IEnumerable<SceneObject> All(Scene scene) => scene.Roots.SelectMany(Walk);

    /// <summary>
    /// Gives the object itself, then its descendants depth first, without asking whether they are
    /// active, so switched-off objects are found too. The sequence is lazy and walks the tree anew
    /// each time it is read; callers that search often turn it into a list first.
    /// </summary>
    private static IEnumerable<SceneObject> Walk(SceneObject o) => new[] { o }.Concat(o.Transform.Children.SelectMany(c => Walk(c.Owner)));

    public static TheoryData<int> EveryTile => new(Enumerable.Range(1, WorldLayout.TileCount));

    [Theory]
    [MemberData(nameof(EveryTile))]
    public void A_tile_builds_headless_with_its_data_object_sensors_and_stops(int n)
    {
        var (runtime, scene, frames) = Load(n);
        using var _ = runtime;
        // A tile made all in one go would be done after a single frame.
        Assert.True(frames > 1, "the build was not spread over frames");
        var layout = WorldLayout.Default;

        var data = scene.FindRoot($"Terrain {n} Data");
        Assert.NotNull(data);
        // Order matters as much as the names, since these children are fetched by index: 1 is
        // Teleport1 and 5 is CinematicParent just below.
        Assert.Equal(["Crane", "Teleport1", "Teleport2", "Teleport3", "Teleport4", "CinematicParent"], data!.Transform.Children.Take(6).Select(c => c.Owner.Name));
        var teleport1 = data.GetChild(1)!;
        Assert.Equal(layout.Tile(n).Entries[0].Place.Position, teleport1.Transform.Position);
        Assert.True(data.GetChild(5)!.Transform.ChildCount >= 3);

        // Taken once, after the load, and used by all the checks below. The list keeps its objects
        // while later frames change their state, so ActiveSelf can be read again from it.
        var objects = All(scene).ToList();
        var sensors = objects.Where(o => o.Tag == "Sensor").ToList();
        Assert.Equal(layout.Sensors.Count(s => s.Tile == n), sensors.Count);
        foreach (var s in sensors)
        {
            var loader = s.GetComponent<SceneLoader>()!;
            var box = s.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            // Holds both ways: sensors 1 and 3 must have before set, and any other sensor must
            // not.
            Assert.Equal(loader.sensorID is 1 or 3, loader.before);
        }

        foreach (var stop in layout.Stops.Where(s => s.Tile == n))
        {
            // Stops of one kind can share a tag, so the parent's name picks the right one. Single
            // fails both when the marker is missing and when it is there twice.
            var marker = objects.Single(o => o.Tag == stop.Tag && o.Transform.Parent?.Owner.Name == stop.Name);
            // The detectors read the marker's parent and its child 1.
            var parent = marker.Transform.Parent!.Owner;
            Assert.Same(marker, parent.GetChild(0));
            Assert.NotNull(parent.GetChild(1));
            if (stop.Kind == StopKind.Passenger)
            {
                Assert.NotEmpty(parent.GetChild(1)!.Transform.Children);
            }
        }

        // Collision: ground, pavement and houses as static meshes; those away from the entries come in over later frames.
        var collision = objects.Single(o => o.Name == "Collision").Transform.Children.Select(c => c.Owner).ToList();
        Assert.Contains(collision, o => o.Name.StartsWith("Ground Collision", StringComparison.Ordinal));
        Assert.Contains(collision, o => o.Name.StartsWith("Road Collision", StringComparison.Ordinal));
        Assert.All(collision, o => Assert.NotNull(o.GetComponent<MeshCollider>()?.Mesh));
        var staging = scene.FindRoot($"Terrain {n} World")!.GetComponent<StagedActivation>()!;
        // The component switches itself off when its work is done, which ends the loop early. If
        // 2000 frames are not enough, the check below names a piece that is still inactive. This
        // must come before the raycasts, which need the ground to be solid.
        for (var i = 0; i < 2000 && staging.Enabled; i++)
        {
            runtime.RunFrame(1 / 60f);
        }
        Assert.All(collision, o => Assert.True(o.ActiveSelf, o.Name + " never became solid"));
        // Every entry point stands on something solid.
        foreach (var entry in layout.Tile(n).Entries.Where(e => e.Used))
        {
            // The ray starts 5 m above the entry and is 20 m long, so it reaches 15 m below it.
            // Triggers are ignored, or a sensor's box could pass for ground. For an entry at
            // height 2 the ray runs from 7 down to −13, and the hit must lie between 1.5 and 2.5.
            var hit = runtime.Physics.Raycast(entry.Place.Position + new System.Numerics.Vector3(0, 5, 0), -System.Numerics.Vector3.UnitY, out var h, 20, triggers: TriggerQuery.Ignore);
            Assert.True(hit, $"nothing solid under {entry.Name} of tile {n}");
            Assert.InRange(h.Point.Y, entry.Place.Position.Y - 0.5f, entry.Place.Position.Y + 0.5f);
        }
        // Scenery is merged per square (ground, roads, houses, trees and lamps): hundreds of renderers, not one per house or tree.
        // The jointed people and animals move, so they are not merged; they are counted apart.
        var figures = objects.Where(o => o.Name == TileFigures.GroupName).SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(true)).ToHashSet();
        var renderers = objects.Count(o => o.GetComponent<MeshRenderer>() is { } r && !figures.Contains(r));
        Assert.True(renderers < 1500, $"{renderers} renderers in one tile: the scenery is not merged");

        // Signs of tile N name city N: a board, and a city manager that knows its tile and holds a face on each side.
        var signs = objects.Where(o => o.Name.StartsWith("City Sign", StringComparison.Ordinal)).ToList();
        // Without this the checks on each sign would pass for a tile that has none.
        Assert.NotEmpty(signs);
        Assert.All(signs, sign =>
        {
            Assert.Equal("City Sign " + n, sign.Name);
            Assert.Contains(sign.Transform.Children, c => c.Owner.Name == "Board" && c.Owner.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture is not null);
            var city = sign.GetComponent<CityManager>()!;
            Assert.Equal(n, city.currentSceneID);
            Assert.Same(sign.Transform, city.cityText1!.Transform.Parent);
            Assert.Same(sign.Transform, city.cityText2!.Transform.Parent);
            // The faces read from opposite sides: one towards the sign's −z, the other towards its +z.
            Assert.True(System.Numerics.Vector3.Dot(city.cityText1.Transform.Forward, city.cityText2.Transform.Forward) < -0.99f);
        });
        // No house stands over a sign's board (2.5 m either side of its post).
        var houses = objects.Where(o => o.Name.StartsWith("Building Solids ", StringComparison.Ordinal))
            .SelectMany(o => o.GetComponents<BoxCollider>().Select(b => (Centre: o.Transform.TransformPoint(b.Center), b.Size)));
        foreach (var house in houses)
        {
            foreach (var sign in signs)
            {
                var p = sign.Transform.Position;
                var apart = System.Numerics.Vector2.Distance(new(p.X, p.Z), new(house.Centre.X, house.Centre.Z));
                // The longer half side serves as the house's radius, so its turn does not matter.
                // A house of 8 × 12 m must be more than 2.5 + 6 = 8.5 m from the sign's post.
                Assert.True(apart > 2.5f + MathF.Max(house.Size.X, house.Size.Z) / 2, $"a house {apart:F1} m from {sign.Name}");
            }
        }
        // Every street lamp stands on a solid post, under the glass that lights the street.
        var posts = objects.Where(o => o.Name.StartsWith("Lamp Posts ", StringComparison.Ordinal))
            .SelectMany(o => o.GetComponents<BoxCollider>().Select(b => o.Transform.TransformPoint(b.Center))).ToList();
        var heads = objects.Single(o => o.Name == "StreetLamps").GetComponent<Longhaul.Game.Ambience.StreetLamps>()!.heads;
        // The nearness check below starts from the heads and would not notice a post without one;
        // the equal counts rule out a surplus.
        Assert.Equal(heads.Length, posts.Count);
        Assert.All(heads, h => Assert.Contains(posts, p => System.Numerics.Vector2.Distance(new(p.X, p.Z), new(h.X, h.Z)) < 2));
        var left = objects.Single(o => o.Name == "PerempatanKiri");
        var right = objects.Single(o => o.Name == "PerempatanKanan");
        // Of the two sets of junctions just one is active after loading. The signal check further
        // down covers both.
        Assert.True(left.ActiveSelf && !right.ActiveSelf);
        var junction = left.GetChild(0)!;
        Assert.Equal("Merah1", junction.GetChild(0)!.Name);
        Assert.Equal("Hijau1", junction.GetChild(1)!.Name);
        Assert.Contains(Walk(junction), o => o.Tag == "LampuMerah");
        // Every lit lamp stands out of its head's face towards the drivers its stop bar holds (the bar's forward is
        // their way into the junction): seen from the stop line, not from inside the junction.
        foreach (var j in left.Transform.Children.Concat(right.Transform.Children).Select(t => t.Owner))
        {
            // A junction's approaches are numbered from 1 without gaps: the loop ends at the first
            // number that has no red state.
            for (var k = 1; j.Transform.Children.Any(c => c.Owner.Name == "Merah" + k); k++)
            {
                // Single makes a missing or doubled child fail the test here, so the names of the
                // parts are checked along the way.
                SceneObject Child(SceneObject o, string name) => o.Transform.Children.Single(c => c.Owner.Name == name).Owner;
                var inward = Child(Child(j, "Merah" + k), "Stop").Transform.Forward;
                var head = Child(Child(j, "Signal " + k), "Head").Transform.Position;
                foreach (var state in new[] { "Merah" + k, "Hijau" + k })
                {
                    var lamp = Child(Child(j, state), "Lamp").Transform.Position;
                    // The dot product tells how far the lamp sits from its head along the drivers'
                    // way in; negative means towards the waiting drivers. With the way in along +z
                    // and the head at z = 10, a lamp at 9.8 gives −0.2 and passes, one at 10.2
                    // gives +0.2 and fails. The green lamp is measured against the stop bar of the
                    // red state with the same number.
                    Assert.True(System.Numerics.Vector3.Dot(lamp - head, inward) < -0.1f, $"{j.Name} {state}: lamp {System.Numerics.Vector3.Dot(lamp - head, inward):F2} m along the way in from its head");
                }
            }
        }
    }

    [Fact]
    public void The_railway_tile_has_a_crossing_laid_out_for_the_train_and_the_ferry_tile_its_ferry()
    {
        var (runtime, scene, _) = Load(WorldLayout.Default.Railway.Tile);
        // The block disposes the first runtime before the second tile is loaded.
        using (runtime)
        {
            var crossing = All(scene).First(o => o.Name == "Perlintasan");
            // The crossing's children are fetched by index: 0 is the closing marker, 1 and 2 the
            // barriers, 3 the red light, which must start switched off.
            Assert.Equal("KAclose", crossing.GetChild(0)!.Tag);
            Assert.Equal(["Palang1", "Palang2"], new[] { crossing.GetChild(1)!.Name, crossing.GetChild(2)!.Name });
            Assert.Equal("LampuMerah", crossing.GetChild(3)!.Tag);
            Assert.False(crossing.GetChild(3)!.ActiveSelf);
            Assert.Contains(All(scene), o => o.Tag == "KAopen");
        }
        var (ferryRuntime, ferryScene, _) = Load(WorldLayout.Default.Ferry.Tile);
        using (ferryRuntime)
        {
            // One ferry serves both landings: its marker rides with it.
            var marker = Assert.Single(All(ferryScene), o => o.Tag == "Kapal");
            Assert.Equal("Kapal Penyeberangan", marker.Transform.Parent!.Owner.Name);
        }
    }

    [Fact]
    public void A_tile_brings_its_preview_camera_only_when_loaded_on_its_own()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        TileScenes.Register(runtime);
        runtime.Scenes.Register("Driving", scene => scene.Create("Driving Root"));
        // Beside another scene (as in a trip): no camera of its own.
        runtime.Scenes.Load("Driving");
        runtime.RunFrame(1 / 60f);
        // Added beside the Driving scene, which stays loaded; the later load without a mode is the
        // one that has the tile alone.
        var beside = runtime.Scenes.Load("Terrain 2", LoadMode.Add);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!beside.IsDone && watch.Elapsed.TotalSeconds < 60)
        {
            runtime.RunFrame(1 / 60f);
            Thread.Sleep(1);
        }
        Assert.DoesNotContain(All(beside.Scene!), o => o.Name == TileScenes.PreviewCameraName);
        // On its own: a main camera at driving height over the city's spawn point.
        var alone = runtime.Scenes.Load("Terrain 2");
        // One frame is run without waiting for the load to be done, so the scene and its camera
        // must be there by then.
        runtime.RunFrame(1 / 60f);
        var camera = All(alone.Scene!).Single(o => o.Name == TileScenes.PreviewCameraName);
        Assert.Equal(Camera.MainCameraTag, camera.Tag);
        var spawn = WorldLayout.Default.City(2).Spawn.Position;
        Assert.InRange(camera.Transform.Position.Y - spawn.Y, 1.5f, 3f);
        // This distance includes the height checked above: a camera 3 m up may be at most about
        // 9.5 m off to the side.
        Assert.InRange(System.Numerics.Vector3.Distance(camera.Transform.Position, spawn), 0, 10);
    }

    [Fact]
    public void Squares_of_trees_and_lamps_have_far_stand_ins_that_are_lighter_and_keep_their_outline()
    {
        var g = TileGeometry.Make(WorldLayout.Default, 10, 0.6f);
        var squares = g.Pieces.Where(p => p.Material is "Trees" or "Furniture").ToList();
        Assert.NotEmpty(squares);
        foreach (var piece in squares)
        {
            var far = piece.FarMesh;
            Assert.NotNull(far);
            // A far mesh must save more than a quarter of the vertices: for 1000 it may have 749
            // at most.
            Assert.True(far.VertexCount < piece.Mesh.VertexCount * 0.75, $"{piece.Name}: {far.VertexCount} of {piece.Mesh.VertexCount} vertices");
            // Seen from afar the square must not change shape: the same box within a tenth of its size.
            var slack = piece.Mesh.Bounds.Size * 0.1f + new Vector3(0.1f);
            // The larger shift of the two opposite corners, axis by axis. A square 40 m wide and 8
            // m high may move by 4.1 m across and 0.9 m in height; the fixed 0.1 m keeps very thin
            // boxes from having no slack.
            var off = Vector3.Max(Vector3.Abs(far.Bounds.Min - piece.Mesh.Bounds.Min), Vector3.Abs(far.Bounds.Max - piece.Mesh.Bounds.Max));
            Assert.True(off.X <= slack.X && off.Y <= slack.Y && off.Z <= slack.Z, $"{piece.Name}: {far.Bounds} against {piece.Mesh.Bounds}");
        }
        var ground = g.Pieces.First(p => p.Material == "Ground");
        Assert.Null(ground.FarMesh);
    }

    [Fact]
    public void Two_builds_of_a_tile_make_the_same_scenery()
    {
        // The scenery is made by several threads at once; its order and contents must not depend on their timing.
        var a = TileGeometry.Make(WorldLayout.Default, 6, 0.6f);
        var b = TileGeometry.Make(WorldLayout.Default, 6, 0.6f);
        // The sequences are compared in order, so the same pieces in another order fail too.
        Assert.Equal(a.Pieces.Select(p => (p.Name, p.Mesh.TriangleCount)), b.Pieces.Select(p => (p.Name, p.Mesh.TriangleCount)));
        Assert.Equal(a.Props.Select(p => (p.Mesh.Name, p.Position)), b.Props.Select(p => (p.Mesh.Name, p.Position)));
        Assert.Equal(a.Collisions.Select(c => (c.Name, c.Mesh.TriangleCount)), b.Collisions.Select(c => (c.Name, c.Mesh.TriangleCount)));
        Assert.Equal(a.Solids.Select(g => (g.Name, g.Boxes.Count)), b.Solids.Select(g => (g.Name, g.Boxes.Count)));
        // Equal counts can hide different shapes, so the last piece is also compared vertex by
        // vertex.
        Assert.Equal(a.Pieces[^1].Mesh.Positions, b.Pieces[^1].Mesh.Positions);
    }

    [Fact]
    public void A_city_sign_shows_the_stored_name_of_its_tiles_city()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        // Stored before the scene is registered and loaded, so that the name is already there when
        // the signs are made.
        runtime.Prefs.SetString("Kota3", "Kota Batu");
        TileScenes.Register(runtime);
        var op = runtime.Scenes.Load("Terrain 3");
        runtime.RunFrame(1 / 60f);
        for (var i = 0; i < 600 && !op.IsDone; i++)
        {
            runtime.RunFrame(1 / 60f);
        }
        // One more frame after the loading loop, before the signs' texts are read.
        runtime.RunFrame(1 / 60f);
        var signs = All(op.Scene!).Where(o => o.Name == "City Sign 3").ToList();
        Assert.NotEmpty(signs);
        Assert.All(signs, sign =>
        {
            var city = sign.GetComponent<CityManager>()!;
            Assert.Equal("Kota Batu", city.cityText1!.Value);
            Assert.Equal("Kota Batu", city.cityText2!.Value);
        });
    }
}
