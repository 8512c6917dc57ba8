/*
 * Checks how an Animator poses objects, blends between states and raises clip events as the
 * runtime advances in fixed frame times. Make builds a bus with a door and hinge, an Animator with
 * the states Closed and Open, and a Listener on the same object as the animator. The tests start
 * states with Play or CrossFade, run frames, then compare hinge angles, state weights and recorded
 * calls. Results depend on accumulated time, so the run lengths are chosen to end on or beyond
 * particular key, event and fade times.
 */
using System.Numerics;
using Longhaul.Engine.Render;

namespace Longhaul.Engine.Tests.Render;

public class AnimatorTests
{
    /// <summary>
    /// Receives clip events by method name, in three shapes: no parameter, the event's string
    /// argument, and the whole event. Close is private, so the lookup must find non-public methods
    /// too.
    /// </summary>
    private sealed class Listener : Component
    {
        public List<string> Calls { get; } = new();

        public void Honk() => Calls.Add("Honk");

        public void Step(string foot) => Calls.Add("Step " + foot);

        private void Close(AnimationEvent e) => Calls.Add($"Close {e.Time}");
    }

    /// <summary>
    /// Returns the hinge's transform in the element named Door, since the hinge is what the clips
    /// turn. Closed is added first and thereby becomes the state that plays without a Play call.
    /// Open turns from 0° to 90° in one second, so its angle is 90 times the elapsed seconds, and
    /// it raises Honk half way. The caller must dispose the runtime.
    /// </summary>
    private static (Runtime Rt, Animator Animator, Transform Door, Listener Listener) Make()
    {
        var rt = RenderTestScene.Make();
        var bus = rt.CreateObject("Bus");
        var door = rt.CreateObject("Door", bus);
        var hinge = rt.CreateObject("Hinge", door);
        var animator = bus.AddComponent<Animator>();
        var listener = bus.AddComponent<Listener>();
        var open = new AnimationClip("Open")
            .Rotation("Door/Hinge", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)))
            .AddEvent(0.5f, "Honk");
        var closed = new AnimationClip("Closed")
            .Position("Door", (0f, new Vector3(0, 0, 0)), (1f, new Vector3(0, 0, 0)))
            .Rotation("Door/Hinge", (0f, Vector3.Zero));
        animator.AddState("Closed", closed);
        animator.AddState("Open", open);
        return (rt, animator, hinge.Transform, listener);
    }

    [Fact]
    public void The_default_state_plays_and_a_state_poses_its_child_path()
    {
        var (rt, animator, hinge, _) = Make();
        // A deconstructed variable can't be declared with using, so this second name is what
        // disposes the runtime at the end of the test.
        using var _rt = rt;
        rt.RunFrame(0.1f);
        Assert.Equal("Closed", animator.CurrentState);
        animator.Play("Open");
        rt.RunFor(0.5f, 0.05f);
        Assert.Equal(45f, hinge.LocalEulerAngles.Y, 1);
        // Takes the clip to 1.5 s, past its last key at 1 s; a clip that doesn't loop must hold
        // its final 90°.
        rt.RunFor(1f, 0.05f);
        Assert.Equal(90f, hinge.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Cross_fade_weights_move_linearly_and_sum_to_one()
    {
        var (rt, animator, hinge, _) = Make();
        using var _rt = rt;
        animator.Play("Open", 1f); // held open at 90°
        rt.RunFrame(0.1f);
        animator.CrossFade("Closed", 0.4f);
        Assert.True(animator.IsInTransition);
        // One 0.1 s frame of a 0.4 s fade gives 0.1 / 0.4 = 0.25 to the new state and leaves 0.75
        // to the old one.
        rt.RunFrame(0.1f);
        Assert.Equal(0.25f, animator.GetWeight("Closed"), 3);
        Assert.Equal(0.75f, animator.GetWeight("Open"), 3);
        rt.RunFrame(0.1f);
        Assert.Equal(0.5f, animator.GetWeight("Closed"), 3);
        Assert.Equal(0.5f, animator.GetWeight("Open"), 3);
        // Half way between 90° and 0°.
        Assert.Equal(45f, hinge.LocalEulerAngles.Y, 1);
        rt.RunFor(0.3f, 0.1f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(1f, animator.GetWeight("Closed"));
        Assert.Equal(0f, animator.GetWeight("Open"));
        // An angle a hair below zero may read as nearly 360, so it is wrapped to the range around
        // zero before comparing.
        Assert.Equal(0f, MathUtil.Wrap180(hinge.LocalEulerAngles.Y), 1);
    }

    /// <summary>
    /// The first fade is stopped half way, with Open at 0.5. Half way through the second, Open has
    /// gone from there to 0.25 rather than down from 1. Closed reads 0.5, as a fade begun from zero
    /// does, not the 0.75 it would have by climbing from its earlier weight.
    /// </summary>
    [Fact]
    public void A_fade_interrupting_a_fade_starts_from_the_current_weights()
    {
        var (rt, animator, _, _) = Make();
        using var _rt = rt;
        animator.Play("Closed");
        rt.RunFrame(0.1f);
        animator.CrossFade("Open", 1f);
        rt.RunFor(0.5f, 0.1f);
        animator.CrossFade("Closed", 1f);
        rt.RunFor(0.5f, 0.1f);
        Assert.Equal(0.25f, animator.GetWeight("Open"), 3);
        Assert.Equal(0.5f, animator.GetWeight("Closed"), 3);
    }

    [Fact]
    public void Events_call_methods_by_name_once_per_pass()
    {
        var (rt, animator, _, listener) = Make();
        using var _rt = rt;
        // The clip has no curves, so its length is given outright. In 1.6 s the loop passes 0, 0.5
        // and 0.75, then 0 and 0.5 again at 1.0 and 1.5. The event at time 0 must therefore fire
        // on the first frame as well as on each wrap.
        var walk = new AnimationClip("Walk", loop: true) { Length = 1f }
            .AddEvent(0f, "Step", "left")
            .AddEvent(0.5f, "Step", "right")
            .AddEvent(0.75f, "Close");
        animator.AddState("Walk", walk);
        animator.Play("Walk");
        rt.RunFor(1.6f, 0.1f);
        Assert.Equal(["Step left", "Step right", "Close 0.75", "Step left", "Step right"], listener.Calls);

        listener.Calls.Clear();
        animator.Play("Open");
        rt.RunFor(0.6f, 0.1f);
        Assert.Equal(["Honk"], listener.Calls);
        rt.RunFor(2f, 0.1f);
        Assert.Equal(["Honk"], listener.Calls); // a clip that does not loop passes its event once
    }

    /// <summary>
    /// The clip stops at 0.3 s, before Honk at 0.5, and a second spent disabled must not advance
    /// it. At double speed the last 0.2 s counts as 0.4, taking it to 0.7 and past the event. The
    /// handler set with On replaces the Listener's method of that name, which stays uncalled.
    /// </summary>
    [Fact]
    public void A_handler_takes_precedence_and_disabled_animators_stand_still()
    {
        var (rt, animator, hinge, listener) = Make();
        using var _rt = rt;
        var heard = new List<string>();
        animator.On("Honk", e => heard.Add(e.Name));
        animator.Play("Open");
        rt.RunFor(0.3f, 0.1f);
        animator.Enabled = false;
        var angle = hinge.LocalEulerAngles.Y;
        rt.RunFor(1f, 0.1f);
        Assert.Equal(angle, hinge.LocalEulerAngles.Y);
        Assert.Empty(heard);
        animator.Enabled = true;
        animator.Speed = 2f;
        rt.RunFor(0.2f, 0.1f);
        Assert.Equal(["Honk"], heard);
        Assert.Empty(listener.Calls);
    }

    [Fact]
    public void During_a_fade_both_states_raise_their_events_and_the_old_one_stops_after()
    {
        var (rt, animator, _, listener) = Make();
        using var _rt = rt;
        var heard = new List<string>();
        animator.EventRaised += e => heard.Add($"{e.Name} {e.Argument}");
        animator.AddState("Walk", new AnimationClip("Walk", loop: true) { Length = 1f }.AddEvent(0.5f, "Step", "walk"));
        animator.AddState("Run", new AnimationClip("Run", loop: true) { Length = 1f }.AddEvent(0.25f, "Step", "run"));
        animator.Play("Walk");
        rt.RunFor(0.4f, 0.1f);
        animator.CrossFade("Run", 0.5f);
        rt.RunFor(0.3f, 0.1f); // Walk passes 0.5 while fading out; Run passes 0.25 while fading in
        Assert.Equal(["Step walk", "Step run"], heard);
        // The fade has 0.2 s left, which takes Walk to 0.9, short of its next event at 1.5.
        rt.RunFor(2f, 0.1f); // Run passes 1.25 and 2.25; Walk, faded out, passes nothing more
        Assert.Equal("Run", animator.CurrentState);
        Assert.Equal(0f, animator.GetWeight("Walk"));
        Assert.Equal(["Step walk", "Step run", "Step run", "Step run"], heard);
        // Unlike a handler set with On, EventRaised doesn't take the event away from the Listener,
        // so its Step method is called for the same four events.
        Assert.Equal(4, listener.Calls.Count);
    }

    /// <summary>
    /// The handler changes the set of playing states while the animator is still working through
    /// its step, so the step must tolerate that. Honk comes at 0.5 s, which leaves the one-second
    /// fade running at 0.6 s and finished after 1.2 s more.
    /// </summary>
    [Fact]
    public void An_event_handler_may_start_a_fade_from_inside_the_step()
    {
        var (rt, animator, hinge, _) = Make();
        using var _rt = rt;
        animator.On("Honk", _ => animator.CrossFade("Closed", 1f));
        animator.Play("Open");
        rt.RunFor(0.6f, 0.1f);
        Assert.True(animator.IsInTransition);
        rt.RunFor(1.2f, 0.1f);
        Assert.Equal("Closed", animator.CurrentState);
        Assert.False(animator.IsInTransition);
        Assert.Equal(0f, MathUtil.Wrap180(hinge.LocalEulerAngles.Y), 1);
    }
}
