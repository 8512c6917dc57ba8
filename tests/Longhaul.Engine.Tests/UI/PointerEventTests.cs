/*
 * Checks which pointer events reach a widget, in what order and at which positions, when the mouse
 * or a finger presses, moves and lets go. Each test builds a UiTestScene, drives it frame by frame
 * and compares what an EventLog or a set of listeners recorded. On the default 1280 × 720 screen
 * the centre is (640, 360), so the 200 × 200 widget covers x 540 to 740 and y 260 to 460. The
 * coordinates in the tests depend on that layout.
 */
using System.Numerics;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The scene comes back undisposed and the caller owns it; the tests rebind it with using, so
    /// the runtime is released even when an assertion throws.
    /// </summary>
    private static (UiTestScene Scene, EventLog Log, SceneObject Widget) Widget()
    {
        var s = new UiTestScene();
        var w = s.Add("Wheel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        return (s, w.AddComponent<EventLog>(), w);
    }

    [Fact]
    public void PressDragAndReleaseOverTheWidget()
    {
        var (s, log, _) = Widget();
        using var _s = s;
        s.MouseDown(640, 360);
        s.MouseTo(645, 360);      // under the drag threshold: no drag yet
        s.MouseTo(660, 360);      // past it: the drag begins
        s.MouseTo(670, 365);
        s.MouseTo(670, 365);      // no movement, no drag event
        // The 10-pixel move in this frame adds no drag event. The release is still inside the
        // widget, so a click follows the up.
        s.MouseUp(680, 370);

        Assert.Equal(new[] { "down", "begin-drag", "drag", "drag", "end-drag", "up", "click" }, log.Events);
        Assert.Equal(new Vector2(640, 360), log.Positions[0]);
        Assert.Equal(new Vector2(670, 365), log.Positions[3]);
    }

    [Fact]
    public void ReleaseOutsideTheWidgetGivesUpButNoClick()
    {
        var (s, log, _) = Widget();
        using var _s = s;
        s.MouseDown(640, 360);
        // 900 is 160 pixels past the widget's right edge at 740, yet the drag and the release
        // still go to the object that was pressed.
        s.MouseTo(900, 360);
        s.MouseUp(900, 360);
        Assert.Equal(new[] { "down", "begin-drag", "drag", "end-drag", "up" }, log.Events);
        Assert.Equal(new Vector2(900, 360), log.Positions[^1]);
    }

    [Fact]
    public void PressWithoutMovementGivesNoDragEvents()
    {
        var (s, log, _) = Widget();
        using var _s = s;
        s.MouseDown(640, 360);
        s.MouseTo(640, 360);
        s.MouseUp(640, 360);
        Assert.Equal(new[] { "down", "up", "click" }, log.Events);
    }

    [Fact]
    public void PressOutsideThenReleaseOverGivesNothing()
    {
        var (s, log, _) = Widget();
        using var _s = s;
        // The press misses the widget, so the later release over it has no press to complete.
        s.MouseDown(100, 100);
        s.MouseTo(640, 360);
        s.MouseUp(640, 360);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void EventsBubbleToTheNearestAncestorThatHandlesThem()
    {
        using var s = new UiTestScene();
        var w = s.Add("Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var log = w.AddComponent<EventLog>();
        // The icon covers the middle 50 × 50 pixels of the button and handles nothing, so the hit
        // on it climbs to the parent's log, click included.
        var label = s.Add("Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), w);
        s.MouseDown(640, 360);
        s.MouseUp(640, 360);
        Assert.Equal(new[] { "down", "up", "click" }, log.Events);
        Assert.NotNull(label);
    }

    [Fact]
    public void HoverEntersAndExits()
    {
        var (s, log, _) = Widget();
        using var _s = s;
        log.WithHover = true;
        s.MouseTo(10, 10);
        s.MouseTo(640, 360);
        // A one-pixel move inside the widget must not raise a second enter.
        s.MouseTo(641, 360);
        s.MouseTo(10, 10);
        Assert.Equal(new[] { "enter", "exit" }, log.Events);
    }

    [Fact]
    public void TapWithinOneFrameStillClicks()
    {
        var (s, log, _) = Widget();
        using var _s = s;
        s.Next.MousePosition = new Vector2(640, 360);
        s.Next.PressMouseButton(MouseButton.Left); // pressed and released between two frames
        s.Frame();
        s.Frame();
        Assert.Equal(new[] { "down", "up", "click" }, log.Events);
    }

    [Fact]
    public void TouchesDispatchLikeTheMouse()
    {
        var (s, log, _) = Widget();
        using var _s = s;
        s.Next.SetFinger(3, new Vector2(640, 360));
        s.Frame();
        // The same finger id continues the press. x 800 is 60 pixels past the right edge, so
        // lifting the finger ends the drag without a click.
        s.Next.SetFinger(3, new Vector2(800, 360));
        s.Frame();
        s.Next.RemoveFinger(3);
        s.Frame();
        Assert.Equal(new[] { "down", "begin-drag", "drag", "end-drag", "up" }, log.Events);
    }

    [Fact]
    public void ReceiverListenersSeeScreenPositionsAndCanMarkEventsUsed()
    {
        using var s = new UiTestScene(1920, 1080);
        var wheel = s.Add("Setir", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var receiver = wheel.AddComponent<PointerEventReceiver>();
        var hold = false;
        var touch = Vector2.Zero;
        var used = false;
        receiver.PointerDown.Add(e => { e.Use(); hold = true; touch = e.Position; used = e.Used; });
        receiver.Drag.Add(e => { e.Use(); touch = e.Position; });
        receiver.EndDrag.Add(_ => hold = false);

        s.MouseDown(1000, 600);
        Assert.True(hold);
        Assert.True(used);
        Assert.Equal(new Vector2(1000, 600), touch);
        s.MouseUp(1000, 600); // released without a drag: the hold stays
        Assert.True(hold);

        s.MouseDown(1000, 600);
        s.MouseTo(1100, 650);
        Assert.Equal(new Vector2(1100, 650), touch);
        s.MouseUp(1100, 650);
        Assert.False(hold);
        // The events only report the pointer: after the drag the wheel is still at the screen
        // centre, (1920 / 2, 1080 / 2).
        Assert.Equal(new Vector2(960, 540), wheel.GetComponent<UiRect>()!.Position);
    }

    [Fact]
    public void DragTakenByAnotherObjectCancelsTheButtonsClick()
    {
        using var s = new UiTestScene();
        var list = s.Add("List", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var listLog = list.AddComponent<EventLog>();
        var b = s.Add("Item", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), list);
        // The button takes the press but not the drag, so the 20-pixel move climbs to the list,
        // which then owns the drag. The release is back over the button, and without that drag it
        // would count as a click.
        var button = b.AddComponent<Button>();
        int clicks = 0, presses = 0, releases = 0;
        button.OnClick.Add(() => clicks++);
        button.OnPress.Add(() => presses++);
        button.OnRelease.Add(() => releases++);

        s.MouseDown(640, 360);
        s.MouseTo(640, 380);
        s.MouseUp(640, 360);
        Assert.Equal((1, 1, 0), (presses, releases, clicks));
        // Movement in the frame of the release is not a drag step.
        Assert.Equal(new[] { "begin-drag", "drag", "end-drag" }, listLog.Events);
    }
}
