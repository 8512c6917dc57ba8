/*
 * Exercises the button, slider, toggle and colour picker through simulated pointer input and
 * through their own properties and methods. Each test lays widgets out on a UiTestScene, moves the
 * mouse in screen pixels, and checks the widget's state along with the callbacks it raised. The
 * screen is 1280 × 720 with y growing upwards, so expected values follow from where a point falls
 * inside a widget's rectangle.
 */
using System.Numerics;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Tests.UI;

public class WidgetTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void ButtonPressReleaseAndClick()
    {
        using var s = new UiTestScene();
        var b = s.Add("Gas", Centre, Vector2.Zero, new Vector2(100, 100)).AddComponent<Button>();
        var events = new List<string>();
        b.OnPress.Add(() => events.Add("press"));
        b.OnRelease.Add(() => events.Add("release"));
        b.OnClick.Add(() => events.Add("click"));

        s.MouseDown(640, 360);
        Assert.True(b.IsPressed);
        s.MouseUp(640, 360);
        Assert.False(b.IsPressed);
        s.MouseDown(640, 360);
        s.MouseTo(1000, 360);
        s.MouseUp(1000, 360); // a held pedal released off the button still lets go
        // The second round ends at x 1000, outside the button's 590 to 690, so it adds a release
        // but no click.
        Assert.Equal(new[] { "press", "release", "click", "press", "release" }, events);
    }

    [Fact]
    public void ButtonThatIsNotInteractableGivesNoClick()
    {
        using var s = new UiTestScene();
        var b = s.Add("Buy", Centre, Vector2.Zero, new Vector2(100, 100)).AddComponent<Button>();
        // One counter serves the three callbacks, so a stray press or release fails the test just
        // as a click would.
        var count = 0;
        b.OnClick.Add(() => count++);
        b.OnPress.Add(() => count++);
        b.OnRelease.Add(() => count++);
        b.Interactable = false;

        s.MouseDown(640, 360);
        s.MouseUp(640, 360);
        Assert.Equal(0, count);
        // A click from code is refused as well, and the return value says so.
        Assert.False(b.Click());
        Assert.Equal(b.DisabledColor, b.TargetGraphic!.Tint);

        b.Interactable = true;
        // Click raises OnClick alone, without press or release, which is why the count ends at 1.
        Assert.True(b.Click());
        Assert.Equal(1, count);
    }

    [Fact]
    public void ButtonUnderInactiveParentIsNeitherHitNorClicked()
    {
        using var s = new UiTestScene();
        var panel = s.Add("Panel", Centre, Vector2.Zero, new Vector2(100, 100), image: false);
        var b = s.Add("B", Centre, Vector2.Zero, new Vector2(100, 100), panel).AddComponent<Button>();
        var count = 0;
        b.OnClick.Add(() => count++);
        // Only the parent is switched off. The button is not changed itself, but it must stop
        // being hit because an ancestor is inactive.
        panel.SetActive(false);
        s.MouseDown(640, 360);
        s.MouseUp(640, 360);
        Assert.Equal(0, count);
    }

    /// <summary>
    /// Builds the slider as a small tree: the bar, a fill area stretched over it, and a fill inside
    /// that. The fill starts with both horizontal anchors at the left edge and no size of its own,
    /// so its width comes from the anchors. The caller gets the slider with its range set and no
    /// value assigned.
    /// </summary>
    private static Slider MakeSlider(UiTestScene s, float min, float max, bool whole)
    {
        // A 400 × 20 bar centred on the screen: x from 440 to 840 pixels.
        var obj = s.Add("Slider", Centre, Vector2.Zero, new Vector2(400, 20));
        var fillArea = s.Runtime.CreateObject("Fill Area", obj);
        fillArea.AddComponent<UiRect>().Stretch();
        var fill = s.Runtime.CreateObject("Fill", fillArea);
        var fillRect = fill.AddComponent<UiRect>();
        fillRect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fillRect.SizeDelta = Vector2.Zero;
        fill.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        return slider;
    }

    [Fact]
    public void SliderFollowsPressAndDrag()
    {
        using var s = new UiTestScene();
        var slider = MakeSlider(s, -10, 10, whole: false);
        var reported = new List<float>();
        // Listening starts after the slider is set up, so the list holds only what the pointer
        // causes.
        slider.OnValueChanged.Add(reported.Add);

        // (540 - 440) / 400 is 0.25, and -10 + 0.25 × 20 gives -5. The press alone sets the value,
        // before there is a drag.
        s.MouseDown(540, 360);   // a quarter of the way
        Assert.Equal(-5, slider.Value, 3);
        s.MouseTo(740, 365);     // three quarters
        Assert.Equal(5, slider.Value, 3);
        s.MouseTo(2000, 365);    // beyond the end
        Assert.Equal(10, slider.Value, 3);
        s.MouseUp(2000, 365);
        // Three reports for three changes: the release at the same point adds none. Rounding
        // removes the float error of the pixel arithmetic.
        Assert.Equal(new[] { -5f, 5f, 10f }, reported.Select(v => MathF.Round(v, 3)));

        var fill = slider.FillRect!.ScreenRect;
        // At the maximum the fill spans the whole bar, from 440 to 840, even though the pointer
        // went to 2000.
        Assert.Equal(440, fill.XMin, 2);
        Assert.Equal(840, fill.XMax, 2);
    }

    [Fact]
    public void SliderWithWholeNumbersRoundsAndClamps()
    {
        using var s = new UiTestScene();
        var slider = MakeSlider(s, 0, 4, whole: true);
        s.MouseDown(440 + 400 * 0.6f, 360); // 2.4
        Assert.Equal(2, slider.Value);
        s.MouseUp(440 + 400 * 0.6f, 360);
        // Values set from code pass through the same rules as the pointer's: 9 is held to the
        // maximum of 4, and 1.6 rounds to 2, which is 2 / 4 = 0.5 of the range.
        slider.Value = 9;
        Assert.Equal(4, slider.Value);
        slider.Value = 1.6f;
        Assert.Equal(2, slider.Value);
        Assert.Equal(0.5f, slider.NormalizedValue);
    }

    [Fact]
    public void NonInteractableSliderIgnoresThePointer()
    {
        using var s = new UiTestScene();
        var slider = MakeSlider(s, 0, 1, whole: false);
        slider.Interactable = false;
        // On an active slider this point would give (740 - 440) / 400 = 0.75, so a value of 0
        // shows that the press was ignored.
        s.MouseDown(740, 360);
        s.MouseTo(800, 360);
        s.MouseUp(800, 360);
        Assert.Equal(0, slider.Value);
    }

    [Fact]
    public void ToggleFlipsOnClickAndGroupKeepsOneOn()
    {
        using var s = new UiTestScene();
        var group = s.CanvasObject.AddComponent<ToggleGroup>();
        // The anchors put A's centre at x 0.25 × 1280 = 320 and B's at 0.75 × 1280 = 960, so the
        // click below lands on B.
        var a = s.Add("A", new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(50, 50)).AddComponent<Toggle>();
        var b = s.Add("B", new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(50, 50)).AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        a.IsOn = true;

        s.MouseDown(960, 360);
        s.MouseUp(960, 360);
        // The click reaches B alone; A goes off because the group they share allows one toggle on
        // at a time.
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        b.IsOn = false; // the last one on stays on
        Assert.True(b.IsOn);
        Assert.Equal(b, group.ActiveToggle);
    }

    [Fact]
    public void ColorToggleShowsItsColourByIndex()
    {
        using var s = new UiTestScene();
        var icon = s.Add("Icon", Centre, Vector2.Zero, new Vector2(50, 50));
        // The toggle drives the Image already on the icon and shows the first colour at once,
        // before a frame has run.
        var toggle = icon.AddComponent(new ColorToggle(Color.Gray, Color.Yellow));
        var image = icon.GetComponent<Image>()!;
        Assert.Equal(Color.Gray, image.Color);

        foreach (var t in s.Runtime.Objects.FindAll<ColorToggle>())
        {
            t.SetIndex(1);
        }
        Assert.Equal(Color.Yellow, image.Color);
        Assert.True(toggle.IsOn);
        // There are two colours, so 7 is out of range and the index is still 1 afterwards.
        toggle.SetIndex(7);
        Assert.Equal(1, toggle.Index);
        // IsOn and the index are two views of one state: off goes back to index 0, the grey.
        toggle.IsOn = false;
        Assert.Equal(Color.Gray, image.Color);
    }

    [Fact]
    public void ColorPickerPicksSaturationValueAndHue()
    {
        using var s = new UiTestScene();
        // 200 × 100 centred: x 540 … 740, y 310 … 410; the square takes 84 %, the hue bar the right 12 %.
        var picker = s.Runtime.CreateObject("Picker", s.CanvasObject);
        picker.AddComponent<UiRect>().Place(Centre, Vector2.Zero, new Vector2(200, 100));
        var p = picker.AddComponent<ColorPicker>();
        var picked = new List<Color>();
        p.OnValueChanged.Add(picked.Add);

        // Top of the hue bar region at one third: green.
        s.MouseDown(730, 310 + 100 / 3f);
        // x 730 lies in the hue bar, the rightmost 24 of 200 pixels (716 to 740). Hue is the
        // height within the picker, so 33.3 of 100 pixels up gives 1/3.
        s.MouseUp(730, 310 + 100 / 3f);
        Assert.Equal(1 / 3f, p.Hue, 3);
        // Red 0 and green 1 show that picking a hue left saturation and brightness at full.
        var c = p.SelectedColor;
        Assert.Equal(0, c.R, 3);
        Assert.Equal(1, c.G, 3);

        // Left edge of the square: white at the top, black at the bottom.
        s.MouseDown(540, 410);
        // Dragging down the left edge keeps saturation at 0 while brightness falls from 1 to 0.
        // Each of the two points reports a colour and the release reports none, so the last two
        // entries are white and then black.
        s.MouseTo(540, 310);
        s.MouseUp(540, 310);
        Assert.Equal(0, p.Saturation, 3);
        Assert.Equal(0, p.Brightness, 3);
        Assert.Equal(Color.Black, picked[^1]);
        Assert.Equal(new Color(1, 1, 1, 1), picked[^2]);

        // Assigning the colour from code sets the hue and also raises OnValueChanged.
        p.SelectedColor = new Color(1, 0, 0, 1);
        Assert.Equal(0, p.Hue, 3);
        Assert.Equal(new Color(1, 0, 0, 1), picked[^1]);
    }
}

/// <summary>
/// Covers finer points of slider handles, buttons and the mouse wheel, where the simple reading of
/// the pointer position would give the wrong result.
/// </summary>
public class WidgetExtraTests
{
    [Fact]
    public void GrabbingTheSliderHandleDoesNotMakeItJump()
    {
        using var s = new UiTestScene();
        var obj = s.Add("Slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 20));
        var area = s.Runtime.CreateObject("Handle Area", obj);
        area.AddComponent<UiRect>().Stretch();
        var handle = s.Add("Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40), area);
        handle.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var slider = obj.AddComponent<Slider>();
        slider.HandleRect = handle.GetComponent<UiRect>();
        // With the range left as it is, 0.5 puts the handle at the middle of the 440 to 840 track,
        // x 640.
        slider.Value = 0.5f;
        Assert.Equal(640, handle.GetComponent<UiRect>()!.Position.X, 2);

        // Read as a press on the bar, x 650 would give 210 / 400 = 0.525. The slider instead
        // remembers the 10-pixel grab offset and takes it off while dragging: (750 - 10 - 440) /
        // 400 = 0.75.
        s.MouseDown(650, 360);      // on the handle, 10 pixels right of its centre
        Assert.Equal(0.5f, slider.Value, 4);
        s.MouseTo(750, 360);        // 100 pixels on: a quarter of the track
        Assert.Equal(0.75f, slider.Value, 3);
        s.MouseUp(750, 360);
        Assert.Equal(740, handle.GetComponent<UiRect>()!.Position.X, 2);
    }

    [Fact]
    public void KeysCanDriveAnOnScreenButton()
    {
        using var s = new UiTestScene();
        var b = s.Add("Brake", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)).AddComponent<Button>();
        var log = new List<string>();
        b.OnPress.Add(() => log.Add("press"));
        b.OnRelease.Add(() => log.Add("release"));
        Assert.True(b.Press());
        // A frame without pointer input must not undo a press made from code; it lasts until
        // Release.
        s.Frame();
        Assert.True(b.IsPressed);
        Assert.Equal(b.PressedColor, b.TargetGraphic!.Tint);
        b.Release();
        s.Frame();
        Assert.False(b.IsPressed);
        Assert.Equal(new[] { "press", "release" }, log);
    }

    [Fact]
    public void WheelScrollsTheElementUnderTheMouse()
    {
        using var s = new UiTestScene();
        var list = s.Add("List", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var receiver = list.AddComponent<PointerEventReceiver>();
        var scrolled = 0f;
        receiver.Scroll.Add(e => scrolled += e.ScrollDelta);
        s.Next.MouseWheel = 1.5f;
        s.MouseTo(640, 360);
        // The second turn of the wheel happens with the mouse outside the list (x 590 to 690), so
        // its 2 is not added to the 1.5.
        s.Next.MouseWheel = 2f;
        s.MouseTo(10, 10);
        Assert.Equal(1.5f, scrolled);
    }

    [Fact]
    public void ReleasingOverAnotherButtonClicksNeither()
    {
        using var s = new UiTestScene();
        // The offsets put the buttons at x 490 to 590 and 690 to 790, with a gap between them. The
        // pointer therefore leaves one completely before it reaches the other.
        var left = s.Add("Left", new Vector2(0.5f, 0.5f), new Vector2(-100, 0), new Vector2(100, 100)).AddComponent<Button>();
        var right = s.Add("Right", new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(100, 100)).AddComponent<Button>();
        var events = new List<string>();
        foreach (var b in new[] { left, right })
        {
            var name = b.Name;
            b.OnPress.Add(() => events.Add(name + " press"));
            b.OnRelease.Add(() => events.Add(name + " release"));
            b.OnClick.Add(() => events.Add(name + " click"));
        }

        s.MouseDown(540, 360);
        s.MouseTo(740, 360);
        s.MouseUp(740, 360);
        // The release goes to the button that was pressed. The right one hears nothing, since the
        // press did not start there.
        Assert.Equal(new[] { "Left press", "Left release" }, events);
        Assert.False(left.IsPressed);
        Assert.False(right.IsPressed);

        // The next press and release over the right one is an ordinary click.
        events.Clear();
        s.MouseDown(740, 360);
        s.MouseUp(740, 360);
        Assert.Equal(new[] { "Right press", "Right release", "Right click" }, events);
    }
}
