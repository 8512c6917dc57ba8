/*
 * Checks the enter, stay and leave events that trigger volumes raise as bodies come, remain and
 * go. TriggerLog components record the phase, the step and the other collider of each call, and
 * the tests count those records after stepping the scene. The log has to be attached before the
 * steps of interest, or the enter event is missed. Between them the tests cover moving and
 * sleeping bodies, removed objects, moved volumes and colliders on child objects.
 */
using System.Numerics;
using Longhaul.Engine.Physics;

namespace Longhaul.Engine.Tests.Physics;

public class TriggerTests
{
    public enum Mover
    {
        Dynamic,
        Kinematic,
        Sleeping,
    }

    /// <summary>
    /// The volume spans x = 4 to 6 and the box is 0.5 to either side of its centre, so they overlap
    /// while the box's x is between 3.5 and 6.5. At 0.1 m per step, 100 steps carry the box to
    /// about 10, well out on the far side.
    /// </summary>
    [Theory]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.Kinematic)]
    public void A_body_passing_through_a_volume_enters_once_stays_every_step_and_leaves_once(Mover kind)
    {
        using var s = new PhysicsScene();
        var volume = s.TriggerBox(new Vector3(5, 0, 0), new Vector3(2, 2, 2), tag: "POM");
        var volumeLog = volume.AddComponent<TriggerLog>();
        var box = s.Box(new Vector3(0, 0, 0), new Vector3(1, 1, 1), kinematic: kind == Mover.Kinematic);
        var boxLog = box.AddComponent<TriggerLog>();
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(5, 0, 0); // 0.1 m per step
        var insideSteps = 0;
        for (var i = 0; i < 100; i++)
        {
            // A kinematic body is driven by a target position before each step, at the same 0.1 m
            // pace that the velocity gives the dynamic one.
            if (kind == Mover.Kinematic)
            {
                rb.MovePosition(box.Transform.Position + new Vector3(0.1f, 0, 0));
            }
            s.Steps(1);
            var x = box.Transform.Position.X;
            // Positions where the faces only just touch are left out by the 1 mm margin, since
            // rounding decides whether they count as overlap. The stay count below is allowed to
            // differ by one either way for the same reason.
            if (x > 3.5f + 0.001f && x < 6.5f - 0.001f)
            {
                insideSteps++;
            }
        }
        Assert.True(box.Transform.Position.X > 8);
        var collider = box.GetComponent<Collider>()!;
        var trigger = volume.GetComponent<Collider>()!;
        // Both sides must hear the same story: the volume's log names the box's collider and the
        // box's log names the volume's.
        foreach (var (log, other) in new[] { (volumeLog, collider), (boxLog, trigger) })
        {
            Assert.Equal(1, log.Count(TriggerPhase.Enter, other));
            Assert.Equal(1, log.Count(TriggerPhase.Leave, other));
            Assert.InRange(log.Count(TriggerPhase.Stay, other), insideSteps - 1, insideSteps + 1);
            var stays = log.Calls.Where(c => c.Phase == TriggerPhase.Stay).Select(c => c.Step).ToList();
            Assert.Equal(stays.Count, stays.Last() - stays.First() + 1); // one stay every step, no gaps
        }
        Assert.Equal("POM", boxLog.Calls[0].Other.Owner.Tag);
    }

    [Fact]
    public void A_sleeping_body_enters_a_volume_placed_over_it_once_stays_every_step_and_leaves_once_without_waking()
    {
        using var s = new PhysicsScene();
        s.Ground(Vector3.Zero, new Vector3(20, 1, 20));
        var box = s.Box(new Vector3(0, 0.5f, 0), Vector3.One);
        var boxLog = box.AddComponent<TriggerLog>();
        var rb = box.GetComponent<Rigidbody>()!;
        // Gives the box time to come to rest and fall asleep before the volume exists, so that the
        // enter event can't come from the box's own movement.
        s.Seconds(3);
        Assert.True(rb.IsSleeping);
        var volume = s.TriggerBox(new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3));
        var log = volume.AddComponent<TriggerLog>();
        s.Steps(20);
        // At z = 8 the volume spans 6.5 to 9.5, clear of the box, whose side is at 0.5. The move
        // is made between steps, so the leave has to come in a later step than the last stay.
        volume.Transform.Position = new Vector3(0, 0.5f, 8); // the volume moves off; the box never moves
        s.Steps(5);
        // Placing and removing the volume must raise events without disturbing the sleeping body.
        Assert.True(rb.IsSleeping);
        var collider = box.GetComponent<Collider>()!;
        var trigger = volume.GetComponent<Collider>()!;
        foreach (var (l, other) in new[] { (log, collider), (boxLog, trigger) })
        {
            Assert.Equal(1, l.Count(TriggerPhase.Enter, other));
            Assert.Equal(1, l.Count(TriggerPhase.Leave, other));
            var stays = l.Calls.Where(c => c.Phase == TriggerPhase.Stay).Select(c => c.Step).ToList();
            Assert.Equal(20, stays.Count); // one for each step the volume stood over the box
            Assert.Equal(stays.Count, stays.Last() - stays.First() + 1);
            var leave = l.Calls.Single(c => c.Phase == TriggerPhase.Leave).Step;
            Assert.True(leave > stays.Last());
        }
    }

    /// <summary>
    /// The box neither moves nor is moved out of the volume, so the leave has to come from its
    /// collider disappearing. Both ways of removing it must give exactly one leave.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_or_destroying_an_object_makes_it_leave_the_volume(bool destroy)
    {
        using var s = new PhysicsScene();
        var volume = s.TriggerBox(Vector3.Zero, new Vector3(4, 4, 4));
        var log = volume.AddComponent<TriggerLog>();
        var box = s.Box(Vector3.Zero, Vector3.One);
        box.GetComponent<Rigidbody>()!.UseGravity = false;
        s.Steps(5);
        Assert.Equal(1, log.Count(TriggerPhase.Enter));
        if (destroy)
        {
            s.Runtime.Destroy(box);
        }
        else
        {
            box.SetActive(false);
        }
        s.Steps(5);
        Assert.Equal(1, log.Count(TriggerPhase.Leave));
        // Looks only at the records from the leave onwards; a stay among them would mean the
        // volume still held on to the removed collider.
        var staysAfter = log.Calls.SkipWhile(c => c.Phase != TriggerPhase.Leave).Count(c => c.Phase == TriggerPhase.Stay);
        Assert.Equal(0, staysAfter);
    }

    /// <summary>
    /// The volume overlaps both the ground and the box, but only the box has a body that can move,
    /// so only the box may appear in the log.
    /// </summary>
    [Fact]
    public void Moving_the_volume_away_sends_leave_and_a_static_volume_ignores_static_colliders()
    {
        using var s = new PhysicsScene();
        s.Ground(Vector3.Zero, new Vector3(20, 1, 20));
        var volume = s.TriggerBox(new Vector3(0, 1, 0), new Vector3(3, 3, 3), tag: "Penumpang");
        var log = volume.AddComponent<TriggerLog>();
        var box = s.Box(new Vector3(0, 0.5f, 0), Vector3.One);
        s.Steps(10);
        Assert.Equal(1, log.Count(TriggerPhase.Enter));
        Assert.All(log.Calls, c => Assert.Equal(box, c.Other.Owner)); // never the ground
        // Drops the volume to y = -9, where it reaches up only to -7.5, far below the box.
        volume.Transform.Translate(new Vector3(0, -10, 0));
        s.Steps(2);
        Assert.Equal(1, log.Count(TriggerPhase.Leave));
    }

    /// <summary>
    /// The rigid body and the log sit on the parent while the only collider is on its child. The
    /// event must therefore go to the object of the collider's attached body, not just to the
    /// collider's own object.
    /// </summary>
    [Fact]
    public void Events_reach_the_body_object_when_the_collider_sits_on_a_child()
    {
        using var s = new PhysicsScene();
        var volume = s.TriggerBox(Vector3.Zero, new Vector3(4, 4, 4), tag: "Finish");
        var vehicle = s.Runtime.CreateObject("Vehicle");
        var rb = vehicle.AddComponent(new Rigidbody { UseGravity = false });
        var body = s.Runtime.CreateObject("Body", vehicle);
        body.AddComponent(new BoxCollider());
        var log = vehicle.AddComponent<TriggerLog>();
        s.Steps(3);
        Assert.Equal(1, log.Count(TriggerPhase.Enter));
        Assert.Equal("Finish", log.Calls[0].Other.Owner.Tag);
        Assert.Equal(rb, body.GetComponent<Collider>()!.AttachedRigidbody);
    }
}
