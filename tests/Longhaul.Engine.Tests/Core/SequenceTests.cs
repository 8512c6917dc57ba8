/*
 * Checks when sequences resume and when they stop, often by recording the clock's frame number at
 * each step. Steps is the usual routine: it notes the frame, waits on the given value, and notes
 * the frame again. A sequence runs up to its first wait inside StartSequence; after that RunFrame
 * advances it, until the routine ends or throws, it is stopped, or its object is deactivated or
 * destroyed. The last two tests cover handing a finished sequence back to StartSequence for reuse.
 */
using System.Collections;

namespace Longhaul.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Host : Component;

    private static (TestRuntime Test, Host Host) Make()
    {
        var test = new TestRuntime();
        var host = test.Runtime.CreateObject("Host").AddComponent<Host>();
        return (test, host);
    }

    // Records the frame number at each step, and stops after the waits are used up.
    private static IEnumerator Steps(Runtime rt, List<long> frames, params object?[] waits)
    {
        frames.Add(rt.Clock.FrameCount);
        foreach (var w in waits)
        {
            yield return w;
            frames.Add(rt.Clock.FrameCount);
        }
    }

    [Fact]
    public void Next_frame_resumes_in_the_following_frame_not_the_same_one()
    {
        var (test, host) = Make();
        using var _ = test;
        var rt = test.Runtime;
        var frames = new List<long>();
        rt.RunFrame(0.1f); // frame 1
        // A null and Wait.NextFrame wait alike, one frame each: 1, 2, 3. The last RunFrame, frame
        // 4, adds nothing, since the routine has ended.
        var seq = host.StartSequence(Steps(rt, frames, null, Wait.NextFrame));
        Assert.Equal([1L], frames); // the first step runs at once
        rt.RunFrame(0.1f);
        rt.RunFrame(0.1f);
        rt.RunFrame(0.1f);
        Assert.Equal([1L, 2L, 3L], frames);
        Assert.True(seq.IsFinished);
        Assert.Equal(0, rt.RunningSequences);
    }

    [Fact]
    public void A_sequence_started_in_an_update_does_not_resume_again_in_that_frame()
    {
        var (test, host) = Make();
        using var _ = test;
        var rt = test.Runtime;
        var frames = new List<long>();
        var starter = rt.CreateObject("Starter").AddComponent(new Recorder());
        starter.OnUpdateDo = r =>
        {
            // The cast matters: a bare null would become the params array itself, and the loop in
            // Steps would throw, instead of passing one null wait.
            r.StartSequence(Steps(rt, frames, (object?)null));
            // Cleared so that the second frame does not start another sequence writing to the same
            // list.
            r.OnUpdateDo = null;
        };
        rt.RunFrame(0.1f);
        Assert.Equal([1L], frames);
        rt.RunFrame(0.1f);
        Assert.Equal([1L, 2L], frames);
    }

    /// <summary>
    /// Each frame adds frame times timeScale of game time. For 0.25 seconds at 0.1 a frame the sums
    /// are 0.1, 0.2 and 0.3, so the wait ends in frame 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.1f, 5)]
    [InlineData(0.5f, 0.5f, 0.1f, 10)] // game time, so half speed takes twice the frames
    [InlineData(0.25f, 1f, 0.1f, 3)]   // resumes at the first frame at or past the time
    [InlineData(0f, 1f, 0.1f, 1)]      // no time still waits for the next frame's check
    public void Seconds_wait_for_game_time(float seconds, float timeScale, float frame, int expectedFrames)
    {
        var (test, host) = Make();
        using var _ = test;
        var rt = test.Runtime;
        rt.Clock.TimeScale = timeScale;
        var frames = new List<long>();
        // Started before any frame has run, at frame number 0, so the number at which it resumes
        // equals the frames it waited.
        host.StartSequence(Steps(rt, frames, Wait.Seconds(seconds)));
        for (var i = 0; i < 20 && frames.Count < 2; i++)
        {
            rt.RunFrame(frame);
        }
        Assert.Equal([0L, expectedFrames], frames);
    }

    [Fact]
    public void Until_resumes_in_the_frame_the_condition_holds()
    {
        var (test, host) = Make();
        using var _ = test;
        var rt = test.Runtime;
        var ready = false;
        var frames = new List<long>();
        host.StartSequence(Steps(rt, frames, Wait.Until(() => ready)));
        rt.RunFrame(0.1f);
        rt.RunFrame(0.1f);
        // The condition fails in frames 1 and 2 and first holds in frame 3.
        ready = true;
        rt.RunFrame(0.1f);
        rt.RunFrame(0.1f);
        Assert.Equal([0L, 3L], frames);
    }

    [Fact]
    public void End_of_frame_resumes_after_the_after_updates_of_the_same_frame()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var calls = new CallLog();
        var r = rt.CreateObject("R").Record(calls);
        rt.RunFrame(0.1f);
        // Starting the sequence inside the second frame's update makes it wait for the end of a
        // frame already under way; the first frame has taken the start call out of the way.
        r.OnUpdateDo = self =>
        {
            self.StartSequence(Mark(calls));
            self.OnUpdateDo = null;
        };
        calls.Clear();
        rt.RunFrame(0.1f);
        rt.RunFrame(0.1f);
        // A frame of 0.1 holds five physics steps, hence the repeated entries.
        Assert.Equal(["R.step", "R.step", "R.step", "R.step", "R.step", "R.update", "R.after", "end of frame 2", "R.step",
            "R.step", "R.step", "R.step", "R.step", "R.update", "R.after", "end of frame 3"], calls);

        IEnumerator Mark(CallLog log)
        {
            yield return Wait.EndOfFrame;
            log.Add($"end of frame {rt.Clock.FrameCount}");
            yield return Wait.EndOfFrame; // another end-of-frame wait goes to the next frame's end
            log.Add($"end of frame {rt.Clock.FrameCount}");
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("destroy component")]
    [InlineData("stop")]
    [InlineData("stop all")]
    public void A_sequence_stops_with_its_object_and_does_not_come_back(string how)
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var parent = rt.CreateObject("Parent");
        var obj = rt.CreateObject("Obj", parent);
        var host = obj.AddComponent<Host>();
        var frames = new List<long>();
        // Four waits keep the routine unfinished in frame 1, so a sequence that survived would go
        // on adding frame numbers.
        var seq = host.StartSequence(Steps(rt, frames, null, null, null, null));
        rt.RunFrame(0.1f);
        switch (how)
        {
            case "deactivate": obj.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": rt.Destroy(obj); break;
            case "destroy component": rt.Destroy(host); break;
            case "stop": host.StopSequence(seq); break;
            default: host.StopAllSequences(); break;
        }
        rt.RunFrame(0.1f);
        obj.SetActive(true);
        parent.SetActive(true);
        rt.RunFrame(0.1f);
        rt.RunFrame(0.1f);
        // Destruction is carried out at the end of the frame, so the sequence still takes its step
        // in frame 2; the other four ways stop it before that frame.
        Assert.Equal(how is "destroy" or "destroy component" ? [0L, 1L, 2L] : [0L, 1L], frames);
        Assert.True(seq.IsFinished);
        Assert.Equal(0, rt.RunningSequences);
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        var (test, host) = Make();
        using var _ = test;
        host.Owner.SetActive(false);
        var frames = new List<long>();
        // The refusal gives a finished sequence, not null, and the routine's first step is not
        // run.
        var seq = host.StartSequence(Steps(test.Runtime, frames, (object?)null));
        Assert.True(seq.IsFinished);
        Assert.Empty(frames);
        Assert.Single(test.Warnings);
    }

    [Fact]
    public void Nested_sequences_run_inline_and_a_wait_on_another_sequence_waits_for_its_end()
    {
        var (test, host) = Make();
        using var _ = test;
        var rt = test.Runtime;
        var log = new List<string>();
        var inner = host.StartSequence(Inner("other"));
        host.StartSequence(Outer());
        for (var i = 0; i < 6; i++)
        {
            rt.RunFrame(0.1f);
        }
        // Frame 0 runs the nested routine inside the outer one's start. In frame 1 it ends, and
        // the outer routine goes on in the same frame to wait on inner. Inner ends in frame 2, the
        // outer one resumes in that frame and meets its null wait, so its last entry carries frame
        // 3.
        Assert.Equal(["other 0", "outer 0", "nested 0", "other 1", "nested 1", "other 2", "outer 3"], log);
        Assert.True(inner.IsFinished);

        IEnumerator Inner(string name)
        {
            for (var i = 0; i < 3; i++)
            {
                log.Add($"{name} {rt.Clock.FrameCount}");
                // There is no wait after the third entry, so the sequence ends in frame 2 and not
                // a frame later.
                if (i < 2)
                {
                    yield return null;
                }
            }
        }

        IEnumerator Nested()
        {
            log.Add($"nested {rt.Clock.FrameCount}");
            yield return null;
            log.Add($"nested {rt.Clock.FrameCount}");
        }

        IEnumerator Outer()
        {
            log.Add($"outer {rt.Clock.FrameCount}");
            yield return Nested();
            yield return inner; // already past its second step; waits for its end
            yield return null;
            log.Add($"outer {rt.Clock.FrameCount}");
        }
    }

    [Fact]
    public void A_throwing_sequence_is_logged_with_its_object_and_stopped()
    {
        var (test, host) = Make();
        using var _ = test;
        var seq = host.StartSequence(Throws());
        test.Runtime.RunFrame(0.1f);
        // A second frame after the throw shows that the routine is not run again: one error, not
        // two.
        test.Runtime.RunFrame(0.1f);
        Assert.True(seq.IsFinished);
        var error = Assert.Single(test.Errors);
        Assert.Contains("'Host'", error, StringComparison.Ordinal);

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
    }

    [Fact]
    public void A_finished_sequence_given_back_runs_the_next_routine_as_a_new_one_would()
    {
        var (test, host) = Make();
        using var _ = test;
        var rt = test.Runtime;
        var first = new List<long>();
        rt.RunFrame(0.1f); // frame 1
        var seq = host.StartSequence(Steps(rt, first, (object?)null));
        rt.RunFrame(0.1f);
        Assert.True(seq.IsFinished);

        rt.RunFrame(0.1f); // frame 3
        var second = new List<long>();
        var again = host.StartSequence(Steps(rt, second, null, Wait.EndOfFrame), seq);
        Assert.Same(seq, again);
        Assert.False(again.IsFinished);
        Assert.Equal([3L], second);
        rt.RunFrame(0.1f);
        // The null wait ends in frame 4 and the end-of-frame wait later in that same frame, hence
        // 4 twice.
        Assert.Equal([3L, 4L, 4L], second);
        Assert.True(again.IsFinished);
        Assert.Equal([1L, 2L], first);
        Assert.Equal(0, rt.RunningSequences);
    }

    [Fact]
    public void A_sequence_still_running_or_still_held_or_of_another_component_is_not_reused()
    {
        var (test, host) = Make();
        using var _ = test;
        var rt = test.Runtime;
        var other = rt.CreateObject("Other").AddComponent<Host>();
        rt.RunFrame(0.1f);

        var frames = new List<long>();
        var running = host.StartSequence(Steps(rt, frames, null, null));
        // Offering a sequence still running gives a new one and leaves the running one
        // undisturbed, as its 1, 2, 3 below shows.
        var fresh = host.StartSequence(Steps(rt, new List<long>(), (object?)null), running);
        Assert.NotSame(running, fresh);
        rt.RunFrame(0.1f);
        Assert.False(running.IsFinished);

        // Finished within its start: the runner lets it go only at the end of the next sequence phase.
        var done = host.StartSequence(Steps(rt, new List<long>()));
        Assert.True(done.IsFinished);
        var notYet = host.StartSequence(Steps(rt, new List<long>()), done);
        Assert.NotSame(done, notYet);

        rt.RunFrame(0.1f);
        Assert.Equal([1L, 2L, 3L], frames);
        // Tried before the host's own call: the frame above has released the sequence, so its
        // owner is the reason it is refused here and accepted on the next line.
        Assert.NotSame(done, other.StartSequence(Steps(rt, new List<long>()), done));
        Assert.Same(done, host.StartSequence(Steps(rt, new List<long>()), done));
    }
}
