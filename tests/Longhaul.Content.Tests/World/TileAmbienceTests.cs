/*
 * Checks the moving parts of loaded tile scenes: walkers, animals, the ferry and the flags. Most
 * tests go through Load, which starts a runtime, registers the tile scenes and runs frames until
 * the chosen tile is in; the test then gathers components by type with All and compares them with
 * WorldLayout.Default, the plan the tiles are built from. The runtime that Load hands back belongs
 * to the test, which disposes it with a using declaration. The test of the step sizes does without
 * Load and walks through TileFigures.Build itself.
 */
using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Ambience;

namespace Longhaul.Content.Tests.World;

public class TileAmbienceTests
{
    private static (Runtime Runtime, Scene Scene) Load(int tile)
    {
        var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        TileScenes.Register(runtime);
        var op = runtime.Scenes.Load(WorldLayout.TileSceneName(tile), LoadMode.Add);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The limit is in real time, because the number of frames a load takes depends on how far
        // other threads have got. The sleep leaves them room to work, and the limit turns a load
        // that hangs into the failed assertion below.
        while (!op.IsDone && watch.Elapsed.TotalSeconds < 60)
        {
            runtime.RunFrame(1 / 60f);
            Thread.Sleep(1);
        }
        Assert.True(op.IsDone && !op.Failed, $"tile {tile} did not load");
        return (runtime, op.Scene!);
    }

    /// <summary>
    /// Distance from p to the segment a–b, not to the endless line: t is the foot of the
    /// perpendicular as a share of the segment, held to 0 … 1. For a = (0, 0) and b = (10, 0), the
    /// point (3, 4) gives t = 0.3 and distance 4, while (13, 4) is held at t = 1 and gives 5. Two
    /// equal waypoints would divide by zero, so t is then 0 and the distance is that to a.
    /// </summary>
    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// The list is a snapshot: figures added by later frames are not in it.
    /// </summary>
    private static List<T> All<T>(Scene scene) where T : class => scene.Roots.SelectMany(r => r.GetComponentsInChildren<T>(true)).ToList();

    public static TheoryData<int> EveryTile => new(Enumerable.Range(1, WorldLayout.TileCount));

    [Theory]
    [MemberData(nameof(EveryTile))]
    public void Every_tile_has_walkers_and_animals_each_with_the_states_its_component_plays(int n)
    {
        var (runtime, scene) = Load(n);
        using var _ = runtime;
        var walkers = All<WalkingFigure>(scene);
        var animals = All<StandingAnimal>(scene);
        Assert.NotEmpty(walkers);
        Assert.NotEmpty(animals);
        Assert.Contains(walkers, w => w is CharacterWalk);
        foreach (var w in walkers)
        {
            var anim = w.GetComponent<Animator>()!;
            // A walker of a type not named here falls to the last arm and must have walk and
            // idle1, so a new type with other states needs an arm of its own.
            var states = w switch { BicycleRun => new[] { "Take 001", "idle1" }, SapiWalk => ["walk", "eat"], PenumpangMover => ["walk", "idle", "sit"], _ => ["walk", "idle1"] };
            Assert.All(states, s => Assert.True(anim.HasState(s), $"{w.Name} lacks {s}"));
            var mover = w.GetComponent<WaypointMover>()!;
            // Waiting passengers take their seat's route when they start walking; everyone else has a route of their own.
            Assert.True(mover.penumpang ? !mover.Enabled && mover.tempatDuduk is >= 1 and <= 10 : mover.waypointsHolder is not null, w.Name);
            // Nobody walks or rides over the level crossing, where the barriers come down.
            if (mover.waypointsHolder is { } route && w is not PenumpangMover && WorldLayout.Default.Railway.Tile == n)
            {
                // Height is dropped, so a route above or below the crossing's centre does not
                // count as farther away.
                var points = route.waypoints.Select(p => new Vector2(p.Position.X, p.Position.Z)).ToList();
                foreach (var c in WorldLayout.Default.Railway.Crossings)
                {
                    var centre = new Vector2(c.Centre.X, c.Centre.Z);
                    // Whole legs are measured, not just waypoints: a leg between two points 30 m
                    // either side of the crossing would run straight through it. Pairing each
                    // point with the next gives one leg fewer than there are points.
                    Assert.All(points.Zip(points.Skip(1)), seg => Assert.True(Distance(centre, seg.First, seg.Second) > 20, $"{w.Name} walks over the level crossing"));
                }
            }
        }
        foreach (var a in animals)
        {
            Assert.All(a.animNames, s => Assert.True(a.GetComponent<Animator>()!.HasState(s), $"{a.Name} lacks {s}"));
        }
        // The figures come alive: after a few seconds some walk and nobody warns.
        for (var i = 0; i < 300; i++)
        {
            // 300 frames of 1/60 s make 5 s of game time, however fast they run.
            runtime.RunFrame(1 / 60f);
        }
        Assert.Contains(walkers, w => w.GetComponent<WaypointMover>()!.inMove);
    }

    [Fact]
    public void A_tiles_figures_are_made_a_few_per_step_after_their_places_are_worked_out_elsewhere()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        var root = runtime.Scenes.Persistent.Create("World");
        int Figures() => root.GetComponentsInChildren<WaypointMover>(true).Count + root.GetComponentsInChildren<StandingAnimal>(true).Count;
        var made = 0;
        var steps = new List<int>();
        foreach (var step in TileFigures.Build(runtime.Scenes.Persistent, root, WorldLayout.Default, 2))
        {
            // A negative step means the places are still being worked out; any other value means a
            // share of figures has just been made.
            if (step < 0)
            {
                // Waiting for the places: nothing is made meanwhile.
                Assert.Equal(0, Figures());
                Thread.Sleep(1);
                continue;
            }
            // The share is the growth since the step before. Figures made after the last step
            // never reach this list, which is why they are checked apart at the end.
            steps.Add(Figures() - made);
            made = Figures();
        }
        // Each step makes one share; what is left after the last makes no more than one.
        Assert.True(steps.Count >= 4, $"{steps.Count} steps");
        Assert.All(steps, c => Assert.Equal(TileFigures.FiguresPerStep, c));
        Assert.InRange(Figures() - made, 0, TileFigures.FiguresPerStep);
    }

    [Fact]
    public void The_ferry_tile_has_one_ferry_with_doors_marker_route_and_both_landings_linked()
    {
        var layout = WorldLayout.Default;
        var (runtime, scene) = Load(layout.Ferry.Tile);
        using var _ = runtime;
        var ferry = Assert.Single(All<FerryShuttle>(scene));
        var walk = ferry.GetComponent<KapalWalk>()!;
        Assert.True(walk.animPintuBelakang!.HasState("Buka") && walk.animPintuDepan!.HasState("Tutup"));
        Assert.Equal("Kapal", ferry.marker!.Tag);
        Assert.Same(ferry.Owner, ferry.marker.Transform.Parent!.Owner);
        var route = ferry.GetComponent<WaypointMover>()!.waypointsHolder!.waypoints;
        // The door calls must come in this order along the route. Waypoints without a call and
        // those that sound the horn are left out, so they may stand anywhere between.
        Assert.Equal(["TutupPintu", "BukaPintu", "TutupPintuDepan", "BukaPintuBelakang"], route.Select(w => w.callFunction).Where(m => m.Length > 0 && m != "ferryHorn"));
        Assert.Equal(2, All<FerryCall>(scene).Count);
        Assert.Equal(0, ferry.Berth);
    }

    [Fact]
    public void A_waving_flag_stands_beside_each_ferry_landings_road_near_the_water_and_one_rides_on_the_ferry()
    {
        var layout = WorldLayout.Default;
        var (runtime, scene) = Load(layout.Ferry.Tile);
        using var _ = runtime;
        var flags = All<FlagAnimatedMesh>(scene);
        Assert.All(flags, f => Assert.Equal(TileFlags.FrameCount, f.meshContainerFBX!.Transform.ChildCount));
        var ferry = Assert.Single(All<FerryShuttle>(scene)).Owner;
        Assert.Single(flags, f => f.Transform.IsChildOf(ferry.Transform));

        foreach (var landing in new[] { layout.Ferry.A, layout.Ferry.B })
        {
            var road = layout.Road(landing.RoadId);
            var berth = Geometry.Plan(landing.Berth.Position);
            // A road's centreline may run towards the water or away from it, so the pier head is
            // whichever end lies nearer the berth.
            var head = Geometry.Plan(Vector2.Distance(Geometry.Plan(road.Centerline[^1]), berth) < Vector2.Distance(Geometry.Plan(road.Centerline[0]), berth)
                ? road.Centerline[^1] : road.Centerline[0]);
            // The pole's foot: beside the road (off its surface, within a few metres of its edge), near the pier head.
            Assert.Single(flags, f =>
            {
                var foot = Geometry.Plan(f.Transform.Parent!.Position);
                var off = Geometry.Project(road.Centerline, foot).Distance;
                // For a half-width of 3 m the foot must lie more than 3 m and less than 7 m from
                // the centreline. The limit of 20 m from the head keeps flags elsewhere along the
                // road from matching.
                return Vector2.Distance(foot, head) < 20 && off > road.HalfWidth && off < road.HalfWidth + 4;
            });
        }
    }

    [Fact]
    public void Waving_flags_stand_at_a_tiles_city_signs_and_two_at_each_fuel_station()
    {
        var layout = WorldLayout.Default;
        const int tile = 1;
        var (runtime, scene) = Load(tile);
        using var _ = runtime;
        var feet = All<FlagAnimatedMesh>(scene).Select(f => Geometry.Plan(f.Transform.Parent!.Position)).ToList();
        var signs = layout.Signs.Where(g => g.Tile == tile).ToList();
        var fuel = layout.Stops.Where(t => t.Tile == tile && t.Kind == StopKind.Fuel).ToList();
        // Assert.All passes on an empty list, so both lists must first be shown to hold something.
        Assert.NotEmpty(signs);
        Assert.NotEmpty(fuel);
        Assert.All(signs, g => Assert.Single(feet, p => Vector2.Distance(p, Geometry.Plan(g.Place.Position)) < 2));
        // The pad may be turned, so its yaw goes into the box test along with its half sizes.
        Assert.All(fuel, t => Assert.Equal(2, feet.Count(p => Geometry.InsideBox(p, Geometry.Plan(t.Pad.Centre), t.Pad.Yaw, t.Pad.HalfRight, t.Pad.HalfForward))));
    }
}
