/*
 * Checks the order in which the runtime calls a component's lifecycle methods, by comparing a
 * shared call log with an exact expected list. A test makes a runtime, attaches recorders to
 * objects through Record, changes something (enabled state, active state, destruction) and runs
 * frames of one physics step. Create and enable happen inside the call that makes an object live,
 * while start, step, update and after-update come from RunFrame, and queued destruction is carried
 * out as the frame ends. The log is cleared between stages, so an expected list covers just what
 * happened since the last clear.
 */
namespace Longhaul.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The expected lists hold one step entry per component and frame, so they depend on this
    /// length; a frame of 0.1 runs five steps and would add entries.
    /// </summary>
    private const float Step = 0.02f; // one physics step per frame

    [Fact]
    public void A_component_goes_through_create_enable_start_frames_disable_destroy_in_order()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var calls = new CallLog();
        var obj = rt.CreateObject("Truck");
        // Record hands the log to the recorder before attaching it, because attaching to a live
        // object already runs create and enable.
        var c = obj.Record(calls);
        Assert.Equal(["Truck.create", "Truck.enable"], calls); // a live object brings it to life at once

        rt.RunFrame(Step);
        Assert.Equal(["Truck.create", "Truck.enable", "Truck.start", "Truck.step", "Truck.update", "Truck.after"], calls);

        calls.Clear();
        rt.RunFrame(Step);
        Assert.Equal(["Truck.step", "Truck.update", "Truck.after"], calls); // start only once

        calls.Clear();
        // The frame run while disabled adds nothing to the log, and enabling again brings no
        // second create or start.
        c.Enabled = false;
        rt.RunFrame(Step);
        c.Enabled = true;
        rt.RunFrame(Step);
        Assert.Equal(["Truck.disable", "Truck.enable", "Truck.step", "Truck.update", "Truck.after"], calls);

        calls.Clear();
        rt.Destroy(obj);
        Assert.Empty(calls); // destruction waits for the end of the frame
        rt.RunFrame(Step);
        Assert.Equal(["Truck.step", "Truck.update", "Truck.after", "Truck.disable", "Truck.destroy"], calls);
        Assert.False(c.IsAlive);

        calls.Clear();
        rt.RunFrame(Step);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_disabled_component_is_created_but_not_enabled_or_started_until_enabled()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var calls = new CallLog();
        var obj = rt.CreateObject("Box");
        // Deactivating first leaves time to clear Enabled; on a live object, adding the component
        // would run enable at once.
        obj.SetActive(false);
        var c = obj.Record(calls);
        c.Enabled = false;
        obj.SetActive(true);
        rt.RunFrame(Step);
        // Activation creates even a disabled component; enable and start wait for Enabled.
        Assert.Equal(["Box.create"], calls);
        c.Enabled = true;
        rt.RunFrame(Step);
        Assert.Equal(["Box.create", "Box.enable", "Box.start", "Box.step", "Box.update", "Box.after"], calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_gets_no_calls_and_activation_runs_what_it_missed()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var calls = new CallLog();
        var obj = rt.CreateObject("Sleeper");
        obj.SetActive(false);
        obj.Record(calls);
        for (var i = 0; i < 3; i++)
        {
            rt.RunFrame(Step);
        }
        Assert.Empty(calls);

        obj.SetActive(true);
        Assert.Equal(["Sleeper.create", "Sleeper.enable"], calls);
        rt.RunFrame(Step);
        Assert.Equal(["Sleeper.create", "Sleeper.enable", "Sleeper.start", "Sleeper.step", "Sleeper.update", "Sleeper.after"], calls);

        calls.Clear();
        obj.SetActive(false);
        rt.RunFrame(Step);
        obj.SetActive(true);
        rt.RunFrame(Step);
        // Deactivation disables; reactivation enables again, without a second create or start.
        Assert.Equal(["Sleeper.disable", "Sleeper.enable", "Sleeper.step", "Sleeper.update", "Sleeper.after"], calls);
    }

    [Fact]
    public void Activating_a_subtree_brings_every_active_descendant_to_life_parent_first()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var calls = new CallLog();
        var root = rt.CreateObject("Root");
        root.SetActive(false);
        var a = rt.CreateObject("A", root);
        var a1 = rt.CreateObject("A1", a);
        var off = rt.CreateObject("Off", a);
        var b = rt.CreateObject("B", root);
        // Off is inactive by itself, whereas A and A1 are held back just by Root, which is what
        // separates them once Root is activated.
        off.SetActive(false);
        foreach (var o in new[] { root, a, a1, off, b })
        {
            o.Record(calls);
        }
        var offChild = rt.CreateObject("OffChild", off);
        offChild.Record(calls);
        Assert.Empty(calls);
        Assert.False(a1.ActiveInHierarchy);

        root.SetActive(true);
        // Depth first: an object gets create and enable before its children, and A's subtree is
        // finished before its sibling B begins.
        Assert.Equal(["Root.create", "Root.enable", "A.create", "A.enable", "A1.create", "A1.enable", "B.create", "B.enable"], calls);
        Assert.True(a1.ActiveInHierarchy);
        Assert.False(offChild.ActiveInHierarchy);

        calls.Clear();
        rt.RunFrame(Step);
        Assert.Equal(["Root.start", "A.start", "A1.start", "B.start"], calls.Where(c => c.EndsWith(".start", StringComparison.Ordinal)));
        Assert.DoesNotContain(calls, c => c.StartsWith("Off", StringComparison.Ordinal));

        calls.Clear();
        root.SetActive(false);
        Assert.Equal(["A1.disable", "A.disable", "B.disable", "Root.disable"], calls); // children first, then their parent
        calls.Clear();
        off.SetActive(true); // its parent chain is inactive: still nothing
        Assert.Empty(calls);
        root.SetActive(true);
        // Off and OffChild were skipped by the first activation, so their create comes now, at
        // their place in the tree walk, while the others are just enabled again.
        Assert.Equal(["Root.enable", "A.enable", "A1.enable", "Off.create", "Off.enable", "OffChild.create", "OffChild.enable", "B.enable"], calls);
    }

    [Fact]
    public void A_component_added_during_a_start_is_started_in_the_next_frame()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var calls = new CallLog();
        var obj = rt.CreateObject("Maker");
        var maker = obj.Record(calls);
        // The new object is live at once, so its create and enable land inside Maker's start, but
        // it gets no step or update until the following frame.
        maker.OnStartDo = r => rt.CreateObject("Made").Record(calls);
        rt.RunFrame(Step);
        Assert.Equal(["Maker.create", "Maker.enable", "Maker.start", "Made.create", "Made.enable", "Maker.step", "Maker.update", "Maker.after"], calls);
        calls.Clear();
        rt.RunFrame(Step);
        // A phase runs over both components before the next one begins, and the late start comes
        // ahead of the first step.
        Assert.Equal(["Made.start", "Maker.step", "Made.step", "Maker.update", "Made.update", "Maker.after", "Made.after"], calls);
    }

    [Fact]
    public void Destroying_an_object_destroys_its_subtree_at_the_end_of_the_frame()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var calls = new CallLog();
        var parent = rt.CreateObject("Parent");
        var child = rt.CreateObject("Child", parent);
        var killer = rt.CreateObject("Killer");
        parent.Record(calls);
        child.Record(calls);
        var k = killer.Record(calls);
        rt.RunFrame(Step);
        calls.Clear();
        // Destroy is called after Parent and Child have had their update but before the
        // after-update phase, which they still receive.
        k.OnUpdateDo = _ => rt.Destroy(parent);

        // Teardown goes over the subtree twice, child before parent: first disable for both, then
        // destroy for both.
        rt.RunFrame(Step);
        // The doomed objects still finish this frame; they are gone before the next.
        Assert.Equal(["Parent.step", "Child.step", "Killer.step", "Parent.update", "Child.update", "Killer.update",
            "Parent.after", "Child.after", "Killer.after", "Child.disable", "Parent.disable", "Child.destroy", "Parent.destroy"], calls);
        Assert.False(SceneObject.Exists(parent));
        Assert.False(child.IsAlive);
        Assert.Null(rt.Objects.Find("Child"));
    }

    [Fact]
    public void A_destroyed_component_alone_leaves_its_object_and_siblings()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var calls = new CallLog();
        var obj = rt.CreateObject("Obj");
        // Two recorders share one object, so labels tell them apart; without a label the log would
        // show the object's name for both.
        var a = obj.Record(calls, "A");
        obj.Record(calls, "B");
        rt.RunFrame(Step);
        calls.Clear();
        rt.Destroy(a);
        Assert.NotSame(a, obj.GetComponent<Recorder>()); // queued: no longer found
        rt.RunFrame(Step);
        Assert.Equal(["A.step", "B.step", "A.update", "B.update", "A.after", "B.after", "A.disable", "A.destroy"], calls);
        Assert.Single(obj.Components);
        Assert.True(obj.IsLive);
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_object_and_the_others_carry_on()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var calls = new CallLog();
        rt.CreateObject("Before").Record(calls);
        var bad = rt.CreateObject("Faulty Bus").Record(calls);
        // The recorder logs a call before running its action, so a throwing update still leaves
        // its entry to be counted below.
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        bad.OnStartDo = _ => throw new InvalidOperationException("bad start");
        rt.CreateObject("After").Record(calls);
        rt.RunFrame(Step);
        rt.RunFrame(Step);
        Assert.Equal(2, calls.Count(c => c == "After.update"));
        Assert.Equal(2, calls.Count(c => c == "Faulty Bus.update")); // still called: one fault does not unhook it
        Assert.Equal(2, calls.Count(c => c == "Faulty Bus.after"));
        var errors = test.Errors.ToList();
        // One error from the start, which is not tried again in the second frame, plus one from
        // the update in each of two frames: 1 + 2 = 3.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("'Faulty Bus'", e, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("on-start", StringComparison.Ordinal) && e.Contains("bad start", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("update", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal));
    }
}
