/*
 * Exercises scene loads that can spread over frames. Each test registers a builder under a name,
 * starts it with Load and drives it with RunFrame, then checks the returned operation or the scene
 * itself. Two tests share the Waiting builder: an additive load may span frames, while a replacing
 * load has to finish inside one. The third checks that StagedActivation switches on inactive
 * children in batches once the scene is live.
 */
namespace Longhaul.Engine.Tests.Core;

public class StagedLoadTests
{
    // A builder that waits for a worker: it yields "next frame" until the flag is set, then finishes.
    private static IEnumerable<float> Waiting(Scene scene, Func<bool> ready)
    {
        scene.Create("Early");
        yield return 0.2f;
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
        rt.Scenes.Register("Tile", s => Waiting(s, () => ready));
        var op = rt.Scenes.Load("Tile", LoadMode.Add);
        for (var i = 0; i < 3; i++)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            rt.RunFrame(0.02f);
            Assert.True(watch.ElapsedMilliseconds < 1000, "a waiting builder spun through its budget");
            Assert.False(op.IsDone);
            // 0.2 is the value yielded before the wait, so yielding NextFrame must leave the
            // reported progress untouched.
            Assert.Equal(0.2f, op.Progress);
        }
        ready = true;
        rt.RunFrame(0.02f);
        Assert.True(op.IsDone && !op.Failed);
        // "Late" is created only after the wait loop, so finding it shows that the builder resumed
        // where it had paused and ran to its end.
        Assert.NotNull(op.Scene!.FindRoot("Late"));
    }

    [Fact]
    public void A_replacing_load_of_a_waiting_builder_still_completes_in_its_frame()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var waits = 0;
        // The condition counts its own calls: it is false for calls 1 to 3 and true on the 4th.
        // The builder therefore yields NextFrame three times, and all of those waits must be
        // passed within the single RunFrame below.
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
                o.SetActive(false);
                staging.Add(o);
            }
        });
        rt.Scenes.Load("Tile");
        rt.RunFrame(0.02f);
        var scene = rt.Scenes.Get("Tile")!;
        var root = scene.FindRoot("Root")!;
        int Active() => root.Transform.Children.Count(c => c.Owner.ActiveSelf);
        // The first sample is taken after the loading frame itself and must already be 2. With
        // five parts and two per frame the counts run 2, 4, 5 and then stay at 5.
        var seen = new List<int> { Active() };
        for (var i = 0; i < 4; i++)
        {
            rt.RunFrame(0.02f);
            seen.Add(Active());
        }
        Assert.Equal([2, 4, 5, 5, 5], seen);
        // The component switches itself off once it has nothing left to activate.
        Assert.False(root.GetComponent<StagedActivation>()!.Enabled);
    }
}
