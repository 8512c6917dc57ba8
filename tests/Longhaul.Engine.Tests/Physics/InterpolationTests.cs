using System.Numerics;
using Longhaul.Engine.Physics;

namespace Longhaul.Engine.Tests.Physics;

/// <summary>Drawing moving bodies between their 50 Hz steps when frames come at another rate.</summary>
public class InterpolationTests
{
    private const float Frame = 1f / 60f;

    // A body gliding along x at 35 km/h, no gravity and nothing to touch; the distance it is drawn to move in each
    // of 60 frames of a 60 Hz window, in centimetres.
    private static float[] DrawnSteps(bool interpolation, Func<int, float>? frameLength = null)
    {
        using var s = new PhysicsScene();
        s.Physics.Interpolation = interpolation;
        var box = s.Box(new Vector3(0, 10, 0), Vector3.One);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(35 / 3.6f, 0, 0);
        for (var i = 0; i < 6; i++)
        {
            s.Runtime.RunFrame(Frame);
        }
        var steps = new float[60];
        var last = box.Transform.Position.X;
        for (var i = 0; i < steps.Length; i++)
        {
            s.Runtime.RunFrame(frameLength?.Invoke(i) ?? Frame);
            steps[i] = (box.Transform.Position.X - last) * 100;
            last = box.Transform.Position.X;
        }
        return steps;
    }

    [Fact]
    public void Between_steps_a_body_moving_steadily_is_drawn_moving_the_same_distance_every_frame()
    {
        var plain = DrawnSteps(false);
        var smooth = DrawnSteps(true);
        // Without drawing between steps, five frames in six show one step (19.4 cm) and every sixth shows none.
        Assert.Contains(plain, d => d < 1);
        Assert.Contains(plain, d => d > 19);
        // With it, every frame moves by the speed times the frame time (16.2 cm) within a millimetre.
        Assert.All(smooth, d => Assert.InRange(d, 35 / 3.6f * Frame * 100 - 0.1f, 35 / 3.6f * Frame * 100 + 0.1f));
    }

    [Fact]
    public void Uneven_frames_still_draw_the_body_in_proportion_to_their_length()
    {
        float Length(int i) => i % 3 == 0 ? 0.031f : 0.009f;
        var steps = DrawnSteps(true, Length);
        for (var i = 2; i < steps.Length; i++)
        {
            Assert.InRange(steps[i], 35 / 3.6f * Length(i) * 100 - 0.3f, 35 / 3.6f * Length(i) * 100 + 0.3f);
        }
    }

    [Fact]
    public void The_physics_keeps_its_own_poses_and_a_body_moved_by_code_is_drawn_where_it_was_put()
    {
        using var s = new PhysicsScene();
        var (box, rb) = FlyingBox(s);
        // 30 frames of 1/60 s are 25 steps: the physics has the body at 5 m, drawn a little behind.
        Assert.Equal(5f, rb.Position.X, 2);
        Assert.InRange(box.Transform.Position.X, 4.8f, 5f);
        box.Transform.Position = new Vector3(100, 10, 0);
        s.Runtime.RunFrame(Frame);
        // Put somewhere else, it is drawn from there on, never slid across the gap.
        Assert.InRange(box.Transform.Position.X, 100f, 100.2f);
        s.Runtime.RunFrame(Frame);
        Assert.InRange(box.Transform.Position.X, 100.1f, 100.4f);
    }

    [Fact]
    public void A_body_held_put_elsewhere_and_let_go_while_time_stands_still_is_drawn_only_where_it_was_put()
    {
        // As a tile change does with the vehicle: held (kinematic), placed at the new tile's entry, let go, and its
        // body built again by a ray before the clock runs; it must never be drawn back where it last stepped.
        using var s = new PhysicsScene();
        var (box, rb) = FlyingBox(s);
        s.Runtime.Clock.TimeScale = 0;
        rb.IsKinematic = true;
        s.Runtime.RunFrame(Frame);
        box.Transform.Position = new Vector3(100, 10, 0);
        s.Runtime.RunFrame(Frame);
        rb.IsKinematic = false;
        s.Physics.Raycast(new Vector3(100, 20, 0), -Vector3.UnitY, out _);
        s.Runtime.Clock.TimeScale = 1;
        var drawn = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            s.Runtime.RunFrame(Frame);
            drawn.Add(box.Transform.Position.X);
        }
        Assert.All(drawn, x => Assert.InRange(x, 99.9f, 101f));
    }

    /// <summary>A box flying at 10 m/s without gravity, drawn between steps, after 30 frames (25 steps: at 5 m).</summary>
    private static (SceneObject Box, Rigidbody Body) FlyingBox(PhysicsScene s)
    {
        s.Physics.Interpolation = true;
        var box = s.Box(new Vector3(0, 10, 0), Vector3.One);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(10, 0, 0);
        for (var i = 0; i < 30; i++)
        {
            s.Runtime.RunFrame(Frame);
        }
        return (box, rb);
    }
}
