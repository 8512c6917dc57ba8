/*
 * Checks how scenes are built, brought to life and unloaded over several frames. A builder
 * registered by name yields its progress as it goes; Load starts it, RunFrame drives it, and the
 * returned operation tells whether it is done and how far it got. The tests cover builders that
 * wait for other work, objects switched on in batches, and budgets counted in steps instead of
 * time. Each test sets the budgets it depends on before it runs a frame.
 */
namespace Longhaul.Engine.Tests.Core;

public class StagedLoadTests
{
    // A builder that waits for a worker: it yields "next frame" until the flag is set, then finishes.
    private static IEnumerable<float> Waiting(Scene scene, Func<bool> ready)
    {
        scene.Create("Early");
        yield return 0.2f;
        // The condition is asked again each time the builder is resumed. NextFrame is a signal and
        // not a progress value, so progress stays at the 0.2 yielded before it.
        while (!ready())
        {
            yield return SceneManager.NextFrame;
        }
        scene.Create("Late");
        yield return 0.9f;
    }

    [Fact]
    public void A_builder_waiting_for_another_thread_ends_its_slice_and_keeps_its_progress()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        // A large budget: without the wait ending the slice, the builder would spin through it every frame.
        rt.Scenes.BuildBudgetMilliseconds = 10_000;
        var ready = false;
        // The lambda captures the variable itself, so setting ready further down is seen when the
        // builder next resumes.
        rt.Scenes.Register("Tile", s => Waiting(s, () => ready));
        var op = rt.Scenes.Load("Tile", LoadMode.Add);
        for (var i = 0; i < 3; i++)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            rt.RunFrame(0.02f);
            // One second lies far below the ten-second budget, so it tells a slice that ended
            // early from one that spun to its limit.
            Assert.True(watch.ElapsedMilliseconds < 1000, "a waiting builder spun through its budget");
            Assert.False(op.IsDone);
            Assert.Equal(0.2f, op.Progress);
        }
        ready = true;
        // One frame is enough for the rest: the wait ends, "Late" is created, 0.9 is yielded and
        // the builder runs out.
        rt.RunFrame(0.02f);
        Assert.True(op.IsDone && !op.Failed);
        Assert.NotNull(op.Scene!.FindRoot("Late"));
    }

    [Fact]
    public void A_replacing_load_of_a_waiting_builder_still_completes_in_its_frame()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var waits = 0;
        // False on the first three calls and true on the fourth, so the builder asks for the next
        // frame three times, yet a single RunFrame must finish the load.
        rt.Scenes.Register("Tile", s => Waiting(s, () => ++waits > 3));
        var op = rt.Scenes.Load("Tile");
        rt.RunFrame(0.02f);
        Assert.True(op.IsDone && !op.Failed);
        Assert.Equal(1f, op.Progress);
    }

    [Fact]
    public void Staged_objects_become_active_a_batch_per_frame_from_the_frame_the_scene_went_live()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        rt.Scenes.Register("Tile", scene =>
        {
            var root = scene.Create("Root");
            var staging = root.AddComponent<StagedActivation>();
            staging.PerFrame = 2;
            for (var i = 0; i < 5; i++)
            {
                var o = scene.Create("Part " + i, root);
                // Parts start inactive so that the staging component is what switches them on.
                o.SetActive(false);
                staging.Add(o);
            }
        });
        rt.Scenes.Load("Tile");
        rt.RunFrame(0.02f);
        var scene = rt.Scenes.Get("Tile")!;
        var root = scene.FindRoot("Root")!;
        // Counts each child's own flag, which is what the staging changes.
        int Active() => root.Transform.Children.Count(c => c.Owner.ActiveSelf);
        var seen = new List<int> { Active() };
        for (var i = 0; i < 4; i++)
        {
            rt.RunFrame(0.02f);
            seen.Add(Active());
        }
        // The frame that loads the scene already activates two parts; then come two more, then the
        // one left over, and after that nothing changes.
        Assert.Equal([2, 4, 5, 5, 5], seen);
        Assert.False(root.GetComponent<StagedActivation>()!.Enabled);
    }
    // Counted, a frame's share of building and unloading is a number of steps, however long each step takes.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Counted_budgets_do_the_same_work_in_the_same_frames_however_slow_the_machine(int msPerStep)
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        rt.Budget.Counted = true;
        // Four items per millisecond make the 1 ms build budget four steps a frame, and the 0.5 ms
        // unload budget two.
        rt.Budget.ItemsPerMillisecond = 4;
        rt.Scenes.BuildBudgetMilliseconds = 1;
        rt.Scenes.UnloadBudgetMilliseconds = 0.5;
        rt.Scenes.Register("Tile", Slow);
        IEnumerable<float> Slow(Scene scene)
        {
            for (var i = 0; i < 20; i++)
            {
                scene.Create("Part " + i);
                // At 3 ms a step, a budget measured by the clock would be used up by the first
                // step; the counted one must still allow four.
                Thread.Sleep(msPerStep);
                yield return i / 20f;
            }
        }
        var op = rt.Scenes.Load("Tile", LoadMode.Add);
        var frames = 0;
        while (!op.IsDone)
        {
            rt.RunFrame(0.02f);
            frames++;
        }
        // Four steps a frame; the sixth frame finds the builder at its end.
        Assert.Equal(6, frames);
        var unload = rt.Scenes.UnloadOverFrames("Tile")!;
        var scene = op.Scene!;
        var left = new List<int>();
        while (!unload.IsDone)
        {
            rt.RunFrame(0.02f);
            // The parts have no parent, so each is a root. Two go per frame, which takes twenty
            // down to none in ten frames.
            left.Add(scene.Roots.Count(r => r.IsAlive));
        }
        Assert.Equal([18, 16, 14, 12, 10, 8, 6, 4, 2, 0], left);
    }

    [Fact]
    public void A_counted_build_waits_for_its_worker_within_the_frame()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        rt.Budget.Counted = true;
        var worker = Task.Delay(200);
        rt.Scenes.Register("Tile", s =>
        {
            // Runs before any of the builder's body, because Waiting is an iterator and starts
            // only when it is enumerated. The build thus knows the worker before it meets the
            // first NextFrame.
            rt.Scenes.AwaitWorker(worker);
            return Waiting(s, () => worker.IsCompleted);
        });
        var op = rt.Scenes.Load("Tile", LoadMode.Add);
        rt.RunFrame(0.02f);
        // However long the worker took, the build did not need a frame more for it.
        Assert.True(op.IsDone && !op.Failed);
        Assert.NotNull(op.Scene!.FindRoot("Late"));
    }
}
