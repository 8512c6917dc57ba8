/*
 * Checks what Runtime.RunFrame does with one frame: the order of its phases, the number of fixed
 * steps, the clock's values and the memory used. Recorders write each callback into a shared
 * CallLog, which a test clears after its setup frames so that only the frames under test remain.
 * Fixed steps are 0.02 s long and are paid for from accumulated game time, with the remainder kept
 * for later frames. Frame times are passed in by hand, so results do not depend on the speed of
 * the machine.
 */
using System.Collections;

namespace Longhaul.Engine.Tests.Core;

public class FrameLoopTests
{
    [Fact]
    public void One_frame_runs_its_phases_in_the_fixed_order()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var calls = new CallLog();
        rt.AddSystem(new SystemRecorder(calls));
        rt.Draw += () => calls.Add("draw");

        var a = rt.CreateObject("A").Record(calls);
        var victim = rt.CreateObject("Victim").Record(calls);
        // Frame 1 starts a sequence that resumes in frame 2's per-frame phase.
        a.OnUpdateDo = r =>
        {
            r.StartSequence(NextFrame(calls));
            // Swapping the callback from inside itself makes the next part run in frame 2, since
            // this frame's update is already under way.
            r.OnUpdateDo = r2 =>
            {
                // Frame 2: an end-of-frame sequence and a destruction, both due at the end of this frame.
                r2.StartSequence(EndOfFrame(calls));
                // Destruction is only queued here, so the victim still gets its update and
                // after-update calls this frame, and its disable and destroy calls come after the
                // end-of-frame sequence.
                rt.Destroy(victim.Owner);
                r2.OnUpdateDo = null;
            };
        };
        rt.RunFrame(0.02f);
        // Created between the frames, so its start call falls in frame 2, ahead of the steps.
        rt.CreateObject("New").Record(calls);
        calls.Clear();

        rt.RunFrame(0.02f); // exactly one physics step is due

        Assert.Equal(
        [
            "New.start",
            "A.step", "Victim.step", "New.step",
            "system.Step",
            "system.BeforeUpdate",
            "A.update", "Victim.update", "New.update",
            "sequence: next frame",
            "A.after", "Victim.after", "New.after",
            "system.AfterUpdate",
            "draw",
            "sequence: end of frame",
            "Victim.disable", "Victim.destroy",
            "system.EndFrame",
        ], calls);
    }

    private static IEnumerator NextFrame(CallLog calls)
    {
        // Yielding null waits for the next frame and resumes after the components' updates.
        yield return null;
        calls.Add("sequence: next frame");
    }

    private static IEnumerator EndOfFrame(CallLog calls)
    {
        yield return Wait.EndOfFrame;
        calls.Add("sequence: end of frame");
    }

    [Theory]
    [InlineData(new[] { 0.02f }, 1)]
    [InlineData(new[] { 0.01f }, 0)]
    [InlineData(new[] { 0.01f, 0.01f }, 1)]
    [InlineData(new[] { 0.05f, 0.03f }, 4)] // 2 steps, 0.01 carried over, then 2 more
    [InlineData(new[] { 1f / 60, 1f / 60, 1f / 60 }, 2)]
    [InlineData(new[] { 5f }, 5)]            // a stall is clamped to the 0.1 s maximum
    public void Fixed_steps_follow_the_accumulated_game_time(float[] frames, int steps)
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var calls = new CallLog();
        rt.AddSystem(new SystemRecorder(calls));
        rt.CreateObject("Body").Record(calls);
        // A frame of zero length adds no game time, so the accumulator is still empty when the
        // counting begins.
        rt.RunFrame(0); // start it without any step
        calls.Clear();
        foreach (var f in frames)
        {
            rt.RunFrame(f);
        }
        // Components and systems must take the same number of steps, while updates follow the
        // number of frames. Three frames of 1/60 s make 0.05 s: two steps, with 0.01 s left over.
        Assert.Equal(steps, calls.Count(c => c == "Body.step"));
        Assert.Equal(steps, calls.Count(c => c == "system.Step"));
        Assert.Equal(frames.Length, calls.Count(c => c == "Body.update"));
    }

    [Fact]
    public void The_clock_clamps_a_long_frame_and_scales_game_time()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var clock = rt.Clock;
        clock.MaxFrameTime = 0.1f;

        rt.RunFrame(3f);
        // Only game time is cut to the maximum; the real frame time and real time keep the full 3
        // s.
        Assert.Equal(0.1f, clock.FrameTime);
        Assert.Equal(3f, clock.RealFrameTime);
        Assert.Equal(0.1, clock.GameTime, 6);
        Assert.Equal(3, clock.RealTime, 6);

        clock.TimeScale = 0.5f;
        // 0.04 s at half speed adds 0.02 s, taking game time from 0.1 to 0.12.
        rt.RunFrame(0.04f);
        Assert.Equal(0.02f, clock.FrameTime, 6);
        Assert.Equal(0.12, clock.GameTime, 5);

        // Negative and non-finite times count as zero, yet each still counts as a frame: two good
        // ones and three bad ones make 5.
        foreach (var bad in new[] { -1f, float.NaN, float.PositiveInfinity })
        {
            rt.RunFrame(bad);
            Assert.Equal(0f, clock.FrameTime);
        }
        Assert.Equal(0.12, clock.GameTime, 5);
        Assert.Equal(5, clock.FrameCount);
    }

    [Fact]
    public void Delta_time_is_the_step_inside_steps_and_the_frame_outside()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var seen = new List<(string, float)>();
        rt.CreateObject("Probe").AddComponent(new DeltaProbe(seen));
        rt.RunFrame(0.05f);
        // A frame of 0.05 s holds two steps of 0.02 s. DeltaTime has to switch back to the whole
        // frame's time before the update.
        Assert.Equal([("step", 0.02f), ("step", 0.02f), ("update", 0.05f)], seen);
    }

    private sealed class DeltaProbe(List<(string, float)> seen) : Component
    {
        protected internal override void OnStep() => seen.Add(("step", Runtime.Clock.DeltaTime));

        protected internal override void OnUpdate() => seen.Add(("update", Runtime.Clock.DeltaTime));
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        // Reading both services first keeps anything their first use allocates out of the
        // measurement.
        _ = rt.Audio;
        _ = rt.Prefs;
        for (var i = 0; i < 500; i++)
        {
            rt.CreateObject("Busy").AddComponent<Busy>();
        }
        // Warm-up frames let the components start and internal lists reach their size before
        // counting.
        for (var i = 0; i < 20; i++)
        {
            rt.RunFrame(0.02f);
        }
        // The counter covers this thread only, so parallel tests do not disturb it. A single
        // allocation in 200 frames with 500 components fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            rt.RunFrame(0.02f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Takes part in all three per-frame callbacks but does only arithmetic on a field, so any
    /// allocation measured comes from the loop.
    /// </summary>
    private sealed class Busy : Component
    {
        private float speed;

        protected internal override void OnStep() => speed += 0.1f;

        protected internal override void OnUpdate() => speed *= 0.99f;

        protected internal override void OnAfterUpdate() => speed -= 0.01f;
    }
}
