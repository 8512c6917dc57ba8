/*
 * Drives a CameraMenu component with simulated fingers and mouse wheel and checks its yaw, pitch,
 * swing velocity and distance. xUnit builds a new instance for each test, so the constructor sets
 * up a fresh runtime holding a target, the camera and one screen button, and Dispose ends it.
 * Input is set for the coming frame and takes effect when RunFrame is called, so each gesture is a
 * run of set-then-step pairs.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.Cameras;

namespace Longhaul.Game.Tests.Cameras;

public sealed class CameraMenuTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
    private readonly CameraMenu camera;
    private readonly SceneObject target;

    public CameraMenuTests()
    {
        runtime.UI.SetScreenSize(1280, 720);
        target = runtime.CreateObject("Target");
        target.Transform.Position = new Vector3(0, 1.5f, 0);
        var obj = runtime.CreateObject("MainCamera");
        obj.Transform.EulerAngles = new Vector3(20, 0, 0);
        camera = obj.AddComponent(new CameraMenu { target = target.Transform });
        // A button in the bottom-left corner of the screen.
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        var button = runtime.CreateObject("Button", canvas);
        button.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new Vector2(200, 100) });
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        runtime.RunFrame(Dt);
    }

    public void Dispose() => runtime.Dispose();

    // Holds one finger down, moving it from a point by a step every frame.
    private void Drag(Vector2 from, Vector2 step, int frames)
    {
        // The bound is inclusive: the first pass only puts the finger down, and the other passes
        // make the moves. With 8 frames of 60 pixels the finger travels 480.
        for (var i = 0; i <= frames; i++)
        {
            runtime.Input.Next.SetFinger(1, from + step * i);
            runtime.RunFrame(Dt);
        }
        // Lifting takes a frame of its own, so a velocity read after Drag has already been through
        // one frame without a finger.
        runtime.Input.Next.RemoveFinger(1);
        runtime.RunFrame(Dt);
    }

    [Fact]
    public void The_camera_circles_the_target_at_the_eased_distance_and_keeps_its_pitch_within_0_to_50_degrees()
    {
        Assert.InRange(Vector3.Distance(camera.Transform.Position, target.Transform.Position), 4.99f, 5.01f);
        Drag(new Vector2(640, 100), new Vector2(0, 60), 8);
        Assert.Equal(0, camera.rotationXAxis);
        // Lets the upward swing die out first, so that leftover velocity does not work against the
        // opposite drag.
        runtime.RunFor(3, Dt);
        Drag(new Vector2(640, 700), new Vector2(0, -60), 8);
        runtime.RunFor(1, Dt);
        Assert.Equal(50, camera.rotationXAxis);
        // The camera looks at the target from where it stands.
        var toTarget = Vector3.Normalize(target.Transform.Position - camera.Transform.Position);
        Assert.InRange(Vector3.Dot(toTarget, camera.Transform.Forward), 0.999f, 1.001f);
    }

    [Fact]
    public void A_flick_keeps_swinging_and_slows_by_the_easing_factor_each_frame()
    {
        Drag(new Vector2(700, 400), new Vector2(30, 0), 3);
        var before = camera.velocityX;
        // Without a real swing the next check would pass trivially, as zero times any factor is
        // zero.
        Assert.True(before > 0.5f, $"swing {before}");
        runtime.RunFrame(Dt);
        Assert.Equal(before * (1 - Dt * camera.smoothTime), camera.velocityX, 4);
    }

    [Fact]
    public void A_drag_that_starts_over_a_button_moves_nothing_even_after_it_leaves_the_button()
    {
        var yaw = camera.rotationYAxis;
        var pitch = camera.rotationXAxis;
        // The button covers 200 by 100 pixels. The finger is at (180, 100) after two steps and at
        // (220, 125) after three, so most of the drag happens off the button and must still be
        // ignored.
        Drag(new Vector2(100, 50), new Vector2(40, 25), 10);
        Assert.Equal((yaw, pitch), (camera.rotationYAxis, camera.rotationXAxis));
        Assert.Equal(0, camera.velocityX);
    }

    [Fact]
    public void A_pinch_sends_the_distance_to_its_limit_and_the_wheel_steps_it_within_the_limits()
    {
        void Pinch(float spreadPerFrame)
        {
            for (var i = 0; i < 150; i++)
            {
                // The fingers start 500 pixels apart and the gap changes by 2 a frame. At -1 it
                // shrinks to 202 by the last pass, so the fingers never cross and the pinch keeps
                // one direction.
                runtime.Input.Next.SetFinger(1, new Vector2(400 - i * spreadPerFrame, 400));
                runtime.Input.Next.SetFinger(2, new Vector2(900 + i * spreadPerFrame, 400));
                runtime.RunFrame(Dt);
            }
            runtime.Input.Next.ClearFingers();
            runtime.RunFrame(Dt);
        }
        Pinch(1);
        // Fingers apart: the wanted distance heads for the nearest limit; the camera follows more slowly.
        Assert.InRange(camera.distance, 3, 3.1f);
        Assert.True(camera.lerpDistance > camera.distance);
        Pinch(-1);
        Assert.InRange(camera.distance, 14.5f, 15);
        for (var i = 0; i < 20; i++)
        {
            runtime.Input.Next.MouseWheel = 1;
            runtime.RunFrame(Dt);
        }
        // Exact, unlike the pinch ranges: twenty notches overshoot the near limit and are clamped
        // onto it.
        Assert.Equal(3, camera.distance);
    }

    [Fact]
    public void Left_alone_the_automatic_turn_settles_where_both_easings_balance()
    {
        camera.AutoRotate = true;
        runtime.RunFor(20, Dt);
        var k = Dt * camera.smoothTime;
        // The steady state of a frame that moves the velocity a fraction k towards 0.2 and then
        // eases it by k towards 0: v = (1 - k)(v + k(0.2 - v)) solves to this, a little under 0.1
        // when k is small.
        Assert.Equal(0.2f * (1 - k) / (2 - k), camera.velocityX, 4);
    }
}
