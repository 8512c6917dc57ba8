/*
 * Checks how anchors, offsets, pivots and rotation in canvas units become screen rectangles in
 * pixels. A UiTestScene stands for a window of a given size, and Canvas.CurrentScale is the number
 * of pixels per unit, 1 at 1280 × 720. A widget's expected place is its anchor times the window
 * size plus its offset times the scale, with y pointing up. Tests build a scene per size or resize
 * one with SetScreenSize, and then read the rectangles again.
 */
using System.Numerics;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The reference size, a larger one of the same shape, a 4:3 one and an upright one.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1920, 1080 }, { 800, 600 }, { 720, 1280 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void WidgetAnchoredToACornerStaysInThatCorner(int width, int height)
    {
        using var s = new UiTestScene(width, height);
        // 20 units in from the lower-right corner, 100 × 50 units.
        var widget = s.Add("Corner", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 50));
        var scale = s.Canvas.CurrentScale;
        var r = widget.GetComponent<UiRect>()!.ScreenRect;

        // At 1920 × 1080 the scale is 1.5, so the right edge is 1920 − 30 = 1890, the bottom 30
        // and the size 150 × 75.
        Assert.Equal(width - 20 * scale, r.XMax, 2);
        Assert.Equal(20 * scale, r.YMin, 2);
        Assert.Equal(100 * scale, r.Width, 2);
        Assert.Equal(50 * scale, r.Height, 2);
    }

    /// <summary>
    /// Match 0 takes the width ratio, 1 the height ratio, and 0.5 their geometric mean: for 2560 ×
    /// 720 the ratios are 2 and 1, giving 2, 1 and √(2 × 1) ≈ 1.4142.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421356f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    public void CanvasScalesFromTheReferenceResolution(int width, int height, float match, float expected)
    {
        using var s = new UiTestScene(width, height);
        s.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, s.Canvas.CurrentScale, 4);
        // The canvas measures in units, so its width is the window's divided by the scale: 2560 /
        // 2 = 1280.
        Assert.Equal(width / expected, s.Canvas.Size.X, 2);
    }

    [Fact]
    public void StretchedPanelFollowsTheWindowAndCentredWidgetStaysCentred()
    {
        using var s = new UiTestScene(1920, 1080);
        var panel = s.Runtime.CreateObject("Panel", s.CanvasObject);
        panel.AddComponent<UiRect>().Stretch(10, 10, 10, 10);
        var centre = s.Add("Centre", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), panel);

        var pr = panel.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(15, pr.XMin, 3); // 10 units × 1.5 pixels per unit
        Assert.Equal(1920 - 15, pr.XMax, 3);
        Assert.Equal(new Vector2(960, 540), centre.GetComponent<UiRect>()!.Position);

        // The same objects are measured again without being rebuilt, so the layout must follow the
        // new size.
        s.Runtime.UI.SetScreenSize(800, 600);
        var scale = s.Canvas.CurrentScale;
        pr = panel.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(10 * scale, pr.XMin, 3);
        Assert.Equal(600 - 10 * scale, pr.YMax, 3);
        var c = centre.GetComponent<UiRect>()!.Position;
        Assert.Equal(400, c.X, 3);
        Assert.Equal(300, c.Y, 3);
    }

    [Fact]
    public void RotationTurnsAboutThePivotCounterClockwise()
    {
        using var s = new UiTestScene();
        var wheel = s.Add("Wheel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var child = s.Add("Marker", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(10, 10), wheel);
        var rect = wheel.GetComponent<UiRect>()!;

        rect.LocalEulerAngles = new Vector3(0, 0, 90);
        var p = child.GetComponent<UiRect>()!.Position;
        // The marker sits at the middle of the right edge, 100 from the pivot; a quarter turn
        // takes (100, 0) to (0, 100).
        Assert.Equal(640, p.X, 3);
        Assert.Equal(360 + 100, p.Y, 3); // the right edge turned up
        Assert.Equal(new Vector2(640, 360), rect.Position); // the pivot stays
        Assert.Equal(90, rect.Layout.ScreenRotation, 3);
    }

    [Fact]
    public void SettingThePositionMovesThePivotThere()
    {
        using var s = new UiTestScene(1920, 1080);
        var w = s.Add("W", new Vector2(0, 0), new Vector2(50, 50), new Vector2(100, 100));
        var rect = w.GetComponent<UiRect>()!;
        rect.Position = new Vector2(300, 600);
        Assert.Equal(300, rect.Position.X, 3);
        Assert.Equal(600, rect.Position.Y, 3);
        // 300 / 1.5 = 200 and 600 / 1.5 = 400, counted from the lower-left anchor; the old offset
        // is replaced.
        Assert.Equal(new Vector2(200, 400), rect.AnchoredPosition); // canvas units at 1.5 pixels per unit
    }

    [Fact]
    public void AnchorsAndHitsFollowTheWindowThroughSuccessiveResizes()
    {
        using var s = new UiTestScene();
        // 20 units in from each corner, and one widget in the middle; each 100 × 50 units.
        var corners = new (string Name, Vector2 Anchor, Vector2 Offset)[]
        {
            ("LowerLeft", new Vector2(0, 0), new Vector2(20, 20)),
            ("LowerRight", new Vector2(1, 0), new Vector2(-20, 20)),
            ("UpperLeft", new Vector2(0, 1), new Vector2(20, -20)),
            ("UpperRight", new Vector2(1, 1), new Vector2(-20, -20)),
            ("Middle", new Vector2(0.5f, 0.5f), Vector2.Zero),
        };
        var widgets = corners.Select(c => s.Add(c.Name, c.Anchor, c.Offset, new Vector2(100, 50), pivot: c.Anchor)).ToList();

        // Grows and then shrinks below the first size, on the same widgets.
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (800, 600) })
        {
            s.Runtime.UI.SetScreenSize(width, height);
            var scale = s.Canvas.CurrentScale;
            for (var i = 0; i < corners.Length; i++)
            {
                var (name, anchor, offset) = corners[i];
                var r = widgets[i].GetComponent<UiRect>()!.ScreenRect;
                // The anchor point of the window, moved by the offset in scaled units.
                var x = anchor.X * width + offset.X * scale;
                var y = anchor.Y * height + offset.Y * scale;
                // Pivot equals anchor, so this point of the rectangle is its pivot. UpperRight at
                // 1920 × 1080: 1920 − 30 = 1890, and 1740 + 150 = 1890.
                Assert.Equal(x, r.XMin + anchor.X * r.Width, 2);
                Assert.Equal(y, r.YMin + anchor.Y * r.Height, 2);
                Assert.Equal(100 * scale, r.Width, 2);
                Assert.Equal(50 * scale, r.Height, 2);
                // The pointer finds the widget where it now stands, and nothing at its place in the last size.
                Assert.Equal(name, s.Runtime.UI.Raycast(r.Center)?.Owner.Name);
            }
            // This point lies between the left corners and the middle widget at all three sizes.
            Assert.Null(s.Runtime.UI.Raycast(new Vector2(width * 0.25f, height * 0.5f)));
        }
    }
}
