/*
 * Checks how rigid bodies behave in the physics world and how they stay in step with their
 * objects' transforms. Each test makes its own PhysicsScene, adds ground or boxes, advances it by
 * steps or simulated seconds, then reads back positions, velocities, ray hits or warnings. Covered
 * are resting, teleporting, impulses, layers, moving the origin, falling out of the world,
 * destruction and non-finite input. SleepWithin is the shared way to wait until a body has come to
 * rest.
 */
using System.Numerics;
using Longhaul.Engine.Physics;

namespace Longhaul.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void New_ground_comes_to_rest_in_the_broad_phase_and_nothing_of_the_game_moves_meanwhile()
    {
        using var scene = new PhysicsScene();
        var physics = scene.Physics;
        var start = new Vector3(0, 5, 0);
        var box = scene.Box(start, Vector3.One);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(3, 0, 0);
        var still = scene.Box(new Vector3(10, 0.5f, 0), Vector3.One, kinematic: true);
        scene.MeshGround(Vector3.Zero, 80, 40);
        // Repeats until the pending shapes are all in, so that the count below sees the whole
        // ground.
        while (!physics.SyncPending(1000))
        {
        }
        // The ground's 3200 triangles enter the broad phase as moving.
        Assert.True(physics.MovingShapeCount > 3200);
        var settled = 0;
        // The cap of five keeps a call that never finishes from hanging the test. A result of 1 to
        // 3 means that settling had work to do and then ended by itself.
        while (settled < 5 && physics.SettleStaticBodies())
        {
            settled++;
        }
        Assert.InRange(settled, 1, 3);
        // Only the two boxes' shapes are left moving, and neither box has moved or changed its speed.
        Assert.True(physics.MovingShapeCount <= 2, $"{physics.MovingShapeCount} shapes still moving");
        // Settling must not count as simulation: no step has run, so the box still hangs at its
        // start with its full speed.
        Assert.Equal(0, physics.StepCount);
        Assert.Equal(start, physics.LocalObjectPosition(rb));
        Assert.Equal(new Vector3(3, 0, 0), rb.Velocity);
        Assert.Equal(new Vector3(10, 0.5f, 0), still.Transform.Position);
        // The first step after it moves the box as any step would.
        scene.Steps(1);
        // Sideways it moves its speed times one step, 0.06 m at 50 Hz, while gravity has begun to
        // pull it down.
        Assert.Equal(3 * PhysicsScene.Step, box.Transform.Position.X, 3);
        Assert.True(box.Transform.Position.Y < start.Y);
    }

    [Fact]
    public void A_box_falls_onto_the_ground_and_its_transform_follows()
    {
        using var s = new PhysicsScene();
        s.Ground(Vector3.Zero, new Vector3(20, 1, 20));
        var box = s.Box(new Vector3(0, 3, 0), Vector3.One);
        s.Seconds(3);
        // Half the height of the one-metre box, so the ground's top face lies at y = 0. The fall
        // is 2.5 m, which leaves most of the three seconds for settling.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        var rb = box.GetComponent<Rigidbody>()!;
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0, 10, 0), Vector3.One);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        s.Steps(5);
        // Written between steps, this must win over the 0.1 m or so the body has already glided;
        // the next step then starts from 100 and adds 1 m/s × 0.02 s, giving about 100.02.
        box.Transform.Position = new Vector3(100, 10, 0);
        s.Steps(1);
        Assert.InRange(box.Transform.Position.X, 100.01f, 100.03f);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_body_with_frozen_rotation_is_pushed_but_never_turned()
    {
        using var s = new PhysicsScene();
        var obj = s.Runtime.CreateObject("Walker");
        obj.AddComponent(new BoxCollider { Size = Vector3.One, Center = new Vector3(-2, 0, 0) });
        obj.AddComponent(new BoxCollider { Size = Vector3.One, Center = new Vector3(2, 0, 0) });
        var rb = obj.AddComponent(new Rigidbody { Mass = 10, UseGravity = false, FreezeRotation = true });
        s.Steps(1);
        // The push lands 2 m off the centre, so it would spin the body if rotation were not
        // frozen. The impulse of 10 on a mass of 10 still gives 1 m/s along z.
        rb.AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(2, 0, 0), ForceMode.Impulse);
        s.Steps(10);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);
        Assert.Equal(1f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Several_box_colliders_make_one_body_with_its_centre_of_mass_between_them()
    {
        using var s = new PhysicsScene();
        var obj = s.Runtime.CreateObject("Dumbbell");
        obj.AddComponent(new BoxCollider { Size = Vector3.One, Center = new Vector3(-2, 0, 0) });
        obj.AddComponent(new BoxCollider { Size = Vector3.One, Center = new Vector3(2, 0, 0) });
        var rb = obj.AddComponent(new Rigidbody { Mass = 10, UseGravity = false });
        s.Steps(1);
        // Two equal boxes at x = -2 and x = 2 balance at the object's origin.
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
        // A push at one end turns the whole body about the middle.
        rb.AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(2, 0, 0), ForceMode.Impulse);
        // Read with no step in between: an impulse changes both velocities at once. The forward
        // speed is again 10 / 10 = 1 m/s, wherever the push lands.
        Assert.True(rb.AngularVelocity.Y != 0);
        Assert.Equal(1f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        using var s = new PhysicsScene();
        s.Ground(Vector3.Zero, new Vector3(20, 1, 20), layer: 0);
        var ghost = s.Box(new Vector3(0, 2, 0), Vector3.One, layer: 9);
        // The control: on a layer that still collides with the ground it must land, which shows
        // that the ghost fell through because of its layer. It stands 3 m aside, so the two never
        // touch.
        var solid = s.Box(new Vector3(3, 2, 0), Vector3.One, layer: 8);
        s.Physics.SetLayerCollision(0, 9, false);
        s.Seconds(2);
        Assert.True(ghost.Transform.Position.Y < -3);
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
        // Set as (0, 9) and read as (9, 0): the order of the two layers does not matter.
        Assert.False(s.Physics.GetLayerCollision(9, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rebasing_under_a_body_on_a_big_road_mesh_leaves_it_where_it_was(bool asleep)
    {
        using var s = new PhysicsScene();
        s.MeshGround(new Vector3(2000, 0, 0), 200, 40); // 3200 triangles, rebuilt rather than moved
        var box = s.Box(new Vector3(2000.3f, 0.5f, 0.2f), Vector3.One);
        var rb = box.GetComponent<Rigidbody>()!;
        // The box has to be at rest first, or its ordinary settling could be taken for a shift
        // caused by the rebase.
        SleepWithin(s, rb, 6);
        if (!asleep)
        {
            rb.WakeUp();
            rb.Velocity = new Vector3(0.5f, 0, 0);
            s.Steps(1); // sliding when the origin moves
            Assert.False(rb.IsSleeping);
        }
        var before = box.Transform.Position;
        // Only the physics origin moves. Transforms and rays keep using world coordinates, so the
        // box is still compared with its old position and the ray below still aims near x = 2011.
        s.Physics.Rebase(new Vector3(2000, 0, 0));
        SleepWithin(s, rb, 6); // back at rest (the new road wakes what stands on it for a moment)
        Assert.Equal(0.5f, box.Transform.Position.Y, 2);
        Assert.InRange(box.Transform.Position.X - before.X, asleep ? -0.005f : 0.003f, asleep ? 0.005f : 0.1f); // a nudge slides it on a little against friction
        Assert.True(s.Physics.Raycast(new Vector3(2011.3f, 5, 3.3f), -Vector3.UnitY, out var hit), "the road is gone");
        // From y = 5 down to the road at y = 0, at a spot about 11 m from the box, so the ray can
        // meet only the rebuilt road.
        Assert.Equal(5, hit.Distance, 3);
        // The road and the box: the rebuilt road must replace the old body, not join it.
        Assert.Equal(2, s.Physics.BodyCount);
    }

    private static void SleepWithin(PhysicsScene s, Rigidbody rb, float seconds)
    {
        // Steps one at a time and stops as soon as the body sleeps; a body already asleep takes no
        // step. The limit is simulated time, so 6 seconds are about 300 steps at 50 Hz.
        for (var t = 0f; t < seconds && !rb.IsSleeping; t += PhysicsScene.Step)
        {
            s.Steps(1);
        }
        Assert.True(rb.IsSleeping, $"{rb.Name} still awake at {rb.Transform.Position}, moving at {rb.Velocity}");
    }

    [Fact]
    public void A_body_that_falls_out_of_the_world_is_reported_once_by_name()
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(0, 0, 0), Vector3.One, name: "Lost crate");
        s.Seconds(6);
        var reports = s.Warnings.Where(w => w.Contains("Lost crate") && w.Contains("fell below")).ToList();
        // There is no ground, so the box goes on falling for the rest of the six seconds, and the
        // later steps must not repeat the warning.
        Assert.Single(reports);
    }

    [Fact]
    public void Destroying_an_object_removes_its_body()
    {
        using var s = new PhysicsScene();
        s.Ground(Vector3.Zero, new Vector3(20, 1, 20));
        var box = s.Box(new Vector3(0, 0.5f, 0), Vector3.One);
        s.Steps(2);
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var before));
        // The box's top at y = 1 is nearer to the ray than the ground, so the box is hit first;
        // with it gone, the same ray reaches the ground.
        Assert.Equal(box, before.Object);
        s.Runtime.Destroy(box);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var after));
        Assert.Equal("Ground", after.Object.Name);
        Assert.Equal(1, s.Physics.BodyCount);
    }

    [Fact]
    public void Non_finite_values_are_ignored_with_a_warning()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0, 10, 0), Vector3.One);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(0, float.PositiveInfinity, 0));
        s.Steps(3);
        Assert.True(float.IsFinite(box.Transform.Position.X) && float.IsFinite(box.Transform.Position.Y));
        // One warning for the velocity and one for the force. The count is taken after three
        // steps, so a rejected value must not be reported again on each step.
        Assert.Equal(2, s.Warnings.Count(w => w.Contains("non-finite")));
    }
}
