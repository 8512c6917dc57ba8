/*
 * Drives the on-screen steering wheel on a bare canvas, without the play scene. One test calls the
 * wheel's pointer methods directly, and the other moves a simulated mouse so that the interface
 * delivers the press, drag and release. Both trace a quarter circle and read Setir.wheelAngle,
 * which is static, so it is zeroed before and after each test.
 */
using System.Numerics;
using Longhaul.Content.Tests.Play;
using Longhaul.Content.Vehicles;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.Vehicle;

namespace Longhaul.Content.Tests.Vehicles;

[Collection(PlaySceneCollection.Name)]
public sealed class DrivingControlsUiTests : IDisposable
{
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    public DrivingControlsUiTests() => Setir.wheelAngle = 0;

    public void Dispose()
    {
        // Zeroed here too, so that a turned wheel does not leak into the next class of the
        // collection.
        Setir.wheelAngle = 0;
        runtime.Dispose();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_wheel_turns_about_its_own_centre_and_a_drag_round_it_turns_it(int width, int height)
    {
        // Started in a small window, then resized before the wheel is touched.
        runtime.UI.SetScreenSize(800, 450);
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        // Anchors at opposite corners with no size of its own stretch the canvas over the whole
        // screen, so the wheel's place follows each resize.
        canvas.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        var wheel = DrivingControlsUi.BuildWheelPanel(canvas, out _);
        // Lays the wheel out for the small window first, so a centre remembered from then would
        // show up as wrong after the resize.
        runtime.RunFrame(1f / 60f);
        runtime.UI.SetScreenSize(width, height);
        runtime.RunFrame(1f / 60f);

        var rect = wheel.wheelRect!;
        // One pixel above the centre, because the exact centre gives no direction to measure an
        // angle from. The touch must take the centre from the current layout.
        wheel.PointerDown(rect.Layout.ScreenCenter + new Vector2(0, 1));
        wheel.EndDrag();
        Assert.Equal(rect.Layout.ScreenCenter.X, wheel.wheelCenter.X, 1);
        Assert.Equal(rect.Layout.ScreenCenter.Y, wheel.wheelCenter.Y, 1);
        // The whole picture is on the screen.
        Assert.All(new[] { rect.Layout.ScreenCorners.BottomLeft, rect.Layout.ScreenCorners.TopRight }, c =>
        {
            Assert.InRange(c.X, 0, width);
            Assert.InRange(c.Y, 0, height);
        });

        // A finger from the top of the wheel to its right side is a quarter turn clockwise.
        var radius = (rect.Layout.ScreenCorners.TopRight.X - rect.Layout.ScreenCorners.BottomLeft.X) * 0.4f;
        // The radius is 0.4 of the picture's width, which keeps the finger inside the wheel's rim.
        var c0 = wheel.wheelCenter;
        wheel.PointerDown(c0 + new Vector2(0, radius));
        for (var i = 1; i <= 9; i++)
        {
            // Sine for X and cosine for Y make 0 degrees point up and the angle grow clockwise.
            // Step 9 is 90 degrees, the offset (radius, 0).
            var a = i * 10 * MathUtil.Deg2Rad;
            wheel.Drag(c0 + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius);
            runtime.RunFrame(1f / 60f);
        }
        Assert.Equal(90f, Setir.wheelAngle, 1);
        // Rotation about Z counts anticlockwise as positive, so a clockwise turn of 90 shows as
        // -90.
        Assert.Equal(-90f, MathUtil.Wrap180(rect.LocalEulerAngles.Z), 1);
    }

    [Fact]
    public void The_mouse_drags_the_wheel_through_the_interface_and_letting_go_ends_the_hold()
    {
        runtime.UI.SetScreenSize(1280, 720);
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        canvas.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        var wheel = DrivingControlsUi.BuildWheelPanel(canvas, out _);
        runtime.RunFrame(1f / 60f);
        var centre = wheel.wheelRect!.Layout.ScreenCenter;
        var input = runtime.Input.Next;
        input.MousePresent = true;

        // The press gets a frame of its own at the top of the wheel, so that the drag has a
        // starting direction.
        input.MousePosition = centre + new Vector2(0, 100);
        input.SetMouseButton(Longhaul.Engine.Input.MouseButton.Left, true);
        runtime.RunFrame(1f / 60f);
        for (var i = 1; i <= 9; i++)
        {
            var a = i * 10 * MathUtil.Deg2Rad;
            input.MousePosition = centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * 100;
            runtime.RunFrame(1f / 60f);
        }
        Assert.True(wheel.isPressed());
        // The range is wider than in the direct test, since the mouse goes through the interface,
        // where part of the movement may not count as drag.
        Assert.InRange(Setir.wheelAngle, 60f, 95f);

        input.SetMouseButton(Longhaul.Engine.Input.MouseButton.Left, false);
        // Two frames give the interface time to see the release and the wheel time to start back.
        runtime.RunFrame(1f / 60f);
        runtime.RunFrame(1f / 60f);
        Assert.False(wheel.isPressed());
        Assert.True(Setir.wheelAngle < 90f);
    }
}
