/*
 * Checks how scenes are loaded, unloaded and outlived by chosen objects, using the call log and
 * the scene manager's own state. Make registers two scenes built in one go and two tiles built by
 * an iterator, and sets the build budget to zero so that a tile advances one yield per frame.
 * Loading a registered scene just queues work, so a test runs frames before it looks at the
 * result. Objects cannot be found and get no lifecycle calls until their scene is complete, then
 * the scene comes to life together. Unload acts inside the call, while UnloadOverFrames spreads
 * the destruction.
 */
using System.Numerics;

namespace Longhaul.Engine.Tests.Core;

public class SceneTests
{
    private static TestRuntime Make(CallLog calls)
    {
        var test = new TestRuntime();
        var scenes = test.Runtime.Scenes;
        // One build step per frame, whatever the machine's speed, so the test does not hang on the clock.
        scenes.BuildBudgetMilliseconds = 0;
        scenes.Register("Menu", s => s.Create("MenuRoot").Record(calls));
        scenes.Register("Play", s => s.Create("PlayRoot").Record(calls));
        scenes.Register("Terrain 1", s => Tile(s, calls, 1));
        scenes.Register("Terrain 2", s => Tile(s, calls, 2));
        return test;
    }

    /// <summary>
    /// Builds a root with one child, then a second root, and yields the progress after each. The
    /// code after the last yield needs one more resume, so with a zero budget the build takes four
    /// frames: 0.25, 0.5, 0.75, then 1 when the iterator ends.
    /// </summary>
    private static IEnumerable<float> Tile(Scene scene, CallLog calls, int n)
    {
        var root = scene.Create($"Tile{n}");
        root.Record(calls);
        yield return 0.25f;
        scene.Create($"Road{n}", root).Record(calls);
        yield return 0.5f;
        scene.Create($"Sign{n}").Record(calls);
        yield return 0.75f;
    }

    [Fact]
    public void A_replacing_load_builds_at_the_next_frame_and_unloads_everything_else()
    {
        var calls = new CallLog();
        using var test = Make(calls);
        var rt = test.Runtime;
        var op = rt.Scenes.Load("Menu");
        Assert.False(op.IsDone);
        Assert.False(rt.Scenes.IsLoaded("Menu"));
        rt.RunFrame(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(rt.Scenes.IsLoaded("Menu"));
        // The build comes ahead of the start phase, so the new object gets its whole first frame
        // in the frame that loaded it.
        Assert.Equal(["MenuRoot.create", "MenuRoot.enable", "MenuRoot.start", "MenuRoot.step", "MenuRoot.update", "MenuRoot.after"], calls);
        var menuRoot = rt.Objects.Find("MenuRoot")!;
        Assert.Equal("Menu", menuRoot.Scene.Name);
        Assert.Same(rt.Scenes.Get("Menu"), rt.Scenes.Active);

        calls.Clear();
        rt.Scenes.Load("Play");
        rt.RunFrame(0.02f);
        // The old scene is torn down before the new one is built, so the two roots are not live
        // together.
        Assert.Equal(["MenuRoot.disable", "MenuRoot.destroy", "PlayRoot.create", "PlayRoot.enable", "PlayRoot.start",
            "PlayRoot.step", "PlayRoot.update", "PlayRoot.after"], calls);
        Assert.False(rt.Scenes.IsLoaded("Menu"));
        Assert.False(menuRoot.IsAlive);
        Assert.True(rt.Scenes.IsLoaded("Play"));
    }

    [Fact]
    public void An_added_load_reports_progress_over_frames_and_comes_to_life_when_done()
    {
        var calls = new CallLog();
        using var test = Make(calls);
        var rt = test.Runtime;
        rt.Scenes.Load("Play");
        rt.RunFrame(0.02f);
        calls.Clear();

        var op = rt.Scenes.Load("Terrain 1", LoadMode.Add);
        var progress = new List<float>();
        // The cap of six ends the loop if the load gets stuck; the expected run takes four frames.
        for (var i = 0; i < 6 && !op.IsDone; i++)
        {
            rt.RunFrame(0.02f);
            progress.Add(op.Progress);
            if (!op.IsDone)
            {
                // Half-built objects are not live: no calls, not found.
                Assert.DoesNotContain(calls, c => c.StartsWith("Tile1", StringComparison.Ordinal));
                Assert.Null(rt.Objects.Find("Tile1"));
                Assert.False(rt.Scenes.IsLoaded("Terrain 1"));
            }
        }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], progress);
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.True(rt.Scenes.IsLoaded("Terrain 1"));
        Assert.True(rt.Scenes.IsLoaded("Play")); // added beside it
        // PlayRoot keeps running during the load, so its calls are filtered out; the first six of
        // the rest are the moment the tile goes live, parent before child.
        Assert.Equal(["Tile1.create", "Tile1.enable", "Road1.create", "Road1.enable", "Sign1.create", "Sign1.enable"],
            calls.Where(c => !c.StartsWith("PlayRoot", StringComparison.Ordinal)).Take(6));
        Assert.Equal("Terrain 1", rt.Objects.Find("Road1")!.Scene.Name);
    }

    [Fact]
    public void Unloading_destroys_a_scenes_objects_at_once()
    {
        var calls = new CallLog();
        using var test = Make(calls);
        var rt = test.Runtime;
        rt.Scenes.Load("Play");
        // Queued behind the replacing load, so it is not abandoned; when this one is done, Play
        // has been loaded too.
        var add = rt.Scenes.Load("Terrain 2", LoadMode.Add);
        while (!add.IsDone)
        {
            rt.RunFrame(0.02f);
        }
        calls.Clear();
        Assert.True(rt.Scenes.Unload("Terrain 2"));
        // No frame runs between the clear and this check. One root's subtree is disabled and
        // destroyed, child first, before the next root is touched.
        Assert.Equal(["Road2.disable", "Tile2.disable", "Road2.destroy", "Tile2.destroy", "Sign2.disable", "Sign2.destroy"], calls);
        Assert.False(rt.Scenes.IsLoaded("Terrain 2"));
        Assert.True(rt.Scenes.IsLoaded("Play"));
        Assert.False(rt.Scenes.Unload("Terrain 2"));
        Assert.False(rt.Scenes.Unload("Nowhere"));
    }

    [Fact]
    public void Unloading_over_frames_takes_one_object_a_frame_deepest_first_and_counts_as_unloaded_at_once()
    {
        var calls = new CallLog();
        using var test = Make(calls);
        var rt = test.Runtime;
        // With no time to spend, the unload still takes one object per frame, which makes the
        // number of frames predictable.
        rt.Scenes.UnloadBudgetMilliseconds = 0;
        rt.Scenes.Load("Play");
        var add = rt.Scenes.Load("Terrain 2", LoadMode.Add);
        while (!add.IsDone)
        {
            rt.RunFrame(0.02f);
        }
        var tile = rt.Scenes.Get("Terrain 2")!;
        calls.Clear();

        var op = rt.Scenes.UnloadOverFrames("Terrain 2")!;
        // The scene stops counting as loaded right away, though none of its objects has been
        // disabled or destroyed yet; a second request finds nothing to unload and gives null.
        Assert.False(rt.Scenes.IsLoaded("Terrain 2"));
        Assert.Null(rt.Scenes.UnloadOverFrames("Terrain 2"));
        Assert.Empty(calls);
        var gone = new List<string>();
        for (var frame = 0; frame < 3; frame++)
        {
            rt.RunFrame(0.02f);
            // Joining puts two destructions in one frame into one string, which would not match
            // the expected single entries; the removal below keeps this frame's entries out of the
            // next string.
            gone.Add(string.Join(" ", calls.Where(c => c.EndsWith(".destroy", StringComparison.Ordinal))));
            calls.RemoveAll(c => c.EndsWith(".destroy", StringComparison.Ordinal) || c.EndsWith(".disable", StringComparison.Ordinal));
        }
        Assert.Equal(["Road2.destroy", "Tile2.destroy", "Sign2.destroy"], gone);
        Assert.True(op.IsDone);
        Assert.True(tile.IsUnloaded);
        Assert.DoesNotContain(tile, rt.Scenes.Loaded);
        Assert.True(rt.Scenes.IsLoaded("Play"));
    }

    [Fact]
    public void An_object_moved_out_of_a_tile_survives_the_tiles_unload_where_it_stood()
    {
        var calls = new CallLog();
        using var test = Make(calls);
        var rt = test.Runtime;
        rt.Scenes.Load("Play");
        var add = rt.Scenes.Load("Terrain 1", LoadMode.Add);
        while (!add.IsDone)
        {
            rt.RunFrame(0.02f);
        }
        // A vehicle riding on an object of the tile belongs to the tile while it rides.
        var ferry = rt.Scenes.Get("Terrain 1")!.FindRoot("Tile1")!;
        // With the ferry at x = 10, the vehicle's place at 12 is an offset of 2, so keeping the
        // offset instead of the world position would show after the move.
        ferry.Transform.Position = new Vector3(10, 0, 0);
        var vehicle = rt.Scenes.Get("Play")!.Create("Vehicle");
        vehicle.Record(calls);
        vehicle.Transform.SetParent(ferry.Transform);
        vehicle.Transform.Position = new Vector3(12, 1, 3);
        Assert.Equal("Terrain 1", vehicle.Scene.Name);

        // A move to a scene that is not loaded changes nothing: it returns false, warns, and
        // leaves the parent in place.
        Assert.False(rt.Scenes.MoveToScene(vehicle, "Nowhere"));
        Assert.Same(ferry.Transform, vehicle.Transform.Parent);
        Assert.Contains(test.Warnings, w => w.Contains("Vehicle", StringComparison.Ordinal) && w.Contains("Nowhere", StringComparison.Ordinal));

        Assert.True(rt.Scenes.MoveToScene(vehicle, "Play"));
        Assert.Null(vehicle.Transform.Parent);
        Assert.Equal("Play", vehicle.Scene.Name);
        Assert.Contains(vehicle, rt.Scenes.Get("Play")!.Roots);
        Assert.DoesNotContain(vehicle, rt.Scenes.Get("Terrain 1")!.Roots);
        Assert.Equal(new Vector3(12, 1, 3), vehicle.Transform.Position);

        rt.Scenes.Unload("Terrain 1");
        Assert.True(SceneObject.Exists(vehicle));
        Assert.DoesNotContain("Vehicle.destroy", calls);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_replacing_load_untouched()
    {
        var calls = new CallLog();
        using var test = Make(calls);
        var rt = test.Runtime;
        rt.Scenes.Load("Menu");
        rt.RunFrame(0.02f);
        var splash = rt.CreateObject("Splash");
        splash.Record(calls);
        var child = rt.CreateObject("SplashChild", splash);
        child.Record(calls);
        Assert.Equal("Menu", splash.Scene.Name);
        // Keeping the root takes its child along into the persistent scene.
        rt.Scenes.KeepAcrossLoads(splash);
        Assert.Same(rt.Scenes.Persistent, child.Scene);
        // Gets the two start calls out of the way before the log is cleared; the filter below
        // would reject them.
        rt.RunFrame(0.02f);
        calls.Clear();

        rt.Scenes.Load("Play");
        rt.RunFrame(0.02f);
        Assert.DoesNotContain(calls, c => c.StartsWith("Splash", StringComparison.Ordinal) && !c.EndsWith("step", StringComparison.Ordinal)
            && !c.EndsWith("update", StringComparison.Ordinal) && !c.EndsWith("after", StringComparison.Ordinal));
        Assert.Contains("Splash.update", calls);
        Assert.Contains("SplashChild.update", calls);
        Assert.True(SceneObject.Exists(splash));
        Assert.Same(splash, rt.Objects.Find("Splash"));
    }

    [Fact]
    public void A_replacing_load_abandons_an_added_load_still_building()
    {
        var calls = new CallLog();
        using var test = Make(calls);
        var rt = test.Runtime;
        rt.Scenes.Load("Play");
        rt.RunFrame(0.02f);
        var tile = rt.Scenes.Load("Terrain 1", LoadMode.Add);
        rt.RunFrame(0.02f);
        Assert.False(tile.IsDone);
        var menu = rt.Scenes.Load("Menu");
        rt.RunFrame(0.02f);
        Assert.True(menu.IsDone);
        // An abandoned operation counts as done as well as failed, so code that loops until IsDone
        // does not hang; Failed tells the cases apart.
        Assert.True(tile.IsDone);
        Assert.True(tile.Failed);
        Assert.False(rt.Scenes.IsLoaded("Terrain 1"));
        Assert.Null(rt.Objects.Find("Tile1"));
        Assert.DoesNotContain(calls, c => c.StartsWith("Tile1", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_at_once_and_says_so()
    {
        var calls = new CallLog();
        using var test = Make(calls);
        // No frame is run: an unknown name ends the operation inside Load.
        var op = test.Runtime.Scenes.Load("Terrain 99", LoadMode.Add);
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Contains(test.Errors, e => e.Contains("Terrain 99", StringComparison.Ordinal));
    }

    [Fact]
    public void A_builder_that_throws_is_logged_and_leaves_no_scene_behind()
    {
        var calls = new CallLog();
        using var test = Make(calls);
        var rt = test.Runtime;
        rt.Scenes.Register("Broken", s =>
        {
            // Created before the throw, so the empty log below shows that the half-built scene's
            // object did not go live.
            s.Create("Half").Record(calls);
            throw new InvalidOperationException("no terrain");
        });
        var op = rt.Scenes.Load("Broken", LoadMode.Add);
        rt.RunFrame(0.02f);
        Assert.True(op.Failed);
        Assert.False(rt.Scenes.IsLoaded("Broken"));
        Assert.Empty(calls);
        Assert.Contains(test.Errors, e => e.Contains("no terrain", StringComparison.Ordinal));
    }
}
