/*
 * Checks how CanvasGroup alpha and interactability reach the images and buttons beneath it. Each
 * test builds its own UiTestScene, adds groups to objects in it and reads the result back from an
 * Image: EffectiveColor for alpha, Tint for the state of a button. A group acts on the graphic of
 * its own object as well as on those of its children.
 */
using System.Numerics;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void NestedGroupsMultiplyAlphaDownTheTree()
    {
        using var s = new UiTestScene();
        var outer = s.Add("Outer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var inner = s.Add("Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), outer);
        var leaf = s.Add("Leaf", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), inner);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        leaf.GetComponent<Image>()!.Color = new Color(1, 0, 0, 0.8f);

        // Alpha is the image's own value times the groups at and above it: 0.5 for Outer, 0.5 ×
        // 0.5 = 0.25 for Inner, and 0.8 × 0.25 = 0.2 for Leaf, which has no group itself.
        Assert.Equal(0.5f, outer.GetComponent<Image>()!.EffectiveColor.A, 5);
        Assert.Equal(0.25f, inner.GetComponent<Image>()!.EffectiveColor.A, 5);
        Assert.Equal(0.2f, leaf.GetComponent<Image>()!.EffectiveColor.A, 5);

        var items = new List<UiDrawItem>();
        s.Runtime.UI.CollectDrawList(items);
        // Parents come before their children, so a child is drawn over its parent.
        Assert.Equal(new[] { "Outer", "Inner", "Leaf" }, items.Select(i => i.Graphic.Name));
        Assert.Equal(new[] { 0.5f, 0.25f, 0.2f }, items.Select(i => MathF.Round(i.Color.A, 5)));
    }

    [Fact]
    public void GroupThatIgnoresItsParentsStartsAfresh()
    {
        using var s = new UiTestScene();
        var outer = s.Add("Outer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var inner = s.Add("Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), outer);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var g = inner.AddComponent<CanvasGroup>();
        g.Alpha = 0.8f;
        // Multiplying with Outer would give 0.5 × 0.8 = 0.4; ignoring it leaves 0.8.
        g.IgnoreParentGroups = true;
        Assert.Equal(0.8f, inner.GetComponent<Image>()!.EffectiveColor.A, 5);
    }

    [Fact]
    public void NonInteractableGroupDisablesButtonsBelow()
    {
        using var s = new UiTestScene();
        var panel = s.Add("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var b = s.Add("Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), panel);
        var button = b.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        var group = panel.AddComponent<CanvasGroup>();
        group.Interactable = false;

        // Panel and button are both centred on (640, 360), so this press lands on the button
        // itself.
        s.MouseDown(640, 360);
        s.MouseUp(640, 360);
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, b.GetComponent<Image>()!.Tint);

        group.Interactable = true;
        s.MouseDown(640, 360);
        Assert.Equal(button.PressedColor, b.GetComponent<Image>()!.Tint);
        s.MouseUp(640, 360);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HideButtonTogglesGroupAlphaBetweenOneAndZero()
    {
        using var s = new UiTestScene();
        var panel = s.Add("Controls", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var group = panel.AddComponent<CanvasGroup>();
        // Alpha starts at 1, so the sums go 1, 0, 1 exactly and need no tolerance.
        group.Alpha += -1;
        Assert.Equal(0, panel.GetComponent<Image>()!.EffectiveColor.A);
        group.Alpha += 1;
        Assert.Equal(1, panel.GetComponent<Image>()!.EffectiveColor.A);
    }
}
