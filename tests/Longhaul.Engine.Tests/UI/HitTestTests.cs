/*
 * Checks which graphic the UI finds under a screen point, and whether a pointer counts as being
 * over the UI. Each test lays out rectangles in a fresh UiTestScene, many of them around the
 * centre (640, 360), and then calls Raycast, RaycastAll or the pointer queries. The topmost
 * graphic wins: higher canvas, later sibling, child before parent. Flags are changed between calls
 * to peel layers off, and the next query already reflects them without a frame being run in
 * between.
 */
using System.Numerics;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Tests.UI;

public class HitTestTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void LaterSiblingIsHitBeforeEarlierOne()
    {
        using var s = new UiTestScene();
        var back = s.Add("Back", Centre, Vector2.Zero, new Vector2(200, 200));
        var front = s.Add("Front", Centre, Vector2.Zero, new Vector2(100, 100));

        // Front reaches 50 from the centre and Back 100, so 80 to the right meets only Back and
        // 120 meets nothing.
        Assert.Equal(front, s.Runtime.UI.Raycast(new Vector2(640, 360))?.Owner);
        Assert.Equal(back, s.Runtime.UI.Raycast(new Vector2(640 + 80, 360))?.Owner);
        Assert.Null(s.Runtime.UI.Raycast(new Vector2(640 + 120, 360)));
    }

    [Fact]
    public void ChildIsHitBeforeItsParentAndAllHitsComeTopMostFirst()
    {
        using var s = new UiTestScene();
        var parent = s.Add("Parent", Centre, Vector2.Zero, new Vector2(300, 300));
        var child = s.Add("Child", Centre, Vector2.Zero, new Vector2(100, 100), parent);
        var grandchild = s.Add("Grandchild", Centre, Vector2.Zero, new Vector2(50, 50), child);
        var laterSibling = s.Add("Later", Centre, Vector2.Zero, new Vector2(20, 20));

        var all = s.Runtime.UI.RaycastAll(new Vector2(640, 360));
        // Later is a sibling of Parent and comes after it, so it lies above that whole subtree,
        // however deep the subtree goes.
        Assert.Equal(new[] { laterSibling, grandchild, child, parent }, all.Select(g => g.Owner));
    }

    [Fact]
    public void InactiveObjectsAndDisabledGraphicsAreSkipped()
    {
        using var s = new UiTestScene();
        var back = s.Add("Back", Centre, Vector2.Zero, new Vector2(200, 200));
        var front = s.Add("Front", Centre, Vector2.Zero, new Vector2(200, 200));
        // Has no image of its own; only Inner could be hit here, which shows that hiding a parent
        // hides its children.
        var holder = s.Add("Holder", Centre, Vector2.Zero, new Vector2(200, 200), image: false);
        s.Add("Inner", Centre, Vector2.Zero, new Vector2(200, 200), holder);

        holder.SetActive(false);
        Assert.Equal(front, s.Runtime.UI.Raycast(new Vector2(640, 360))?.Owner);
        // The next two steps take off the top layer by different means: a disabled graphic, then
        // one that is no raycast target.
        front.GetComponent<Image>()!.Enabled = false;
        Assert.Equal(back, s.Runtime.UI.Raycast(new Vector2(640, 360))?.Owner);
        back.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Null(s.Runtime.UI.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void GroupThatDoesNotBlockLetsThePointerThrough()
    {
        using var s = new UiTestScene();
        var back = s.Add("Back", Centre, Vector2.Zero, new Vector2(200, 200));
        var panel = s.Add("Panel", Centre, Vector2.Zero, new Vector2(200, 200));
        var button = s.Add("Button", Centre, Vector2.Zero, new Vector2(100, 100), panel);
        var group = panel.AddComponent<CanvasGroup>();

        Assert.Equal(button, s.Runtime.UI.Raycast(new Vector2(640, 360))?.Owner);
        // The group sits on Panel but covers Button too, so the ray passes both and reaches Back.
        group.BlocksRaycasts = false;
        Assert.Equal(back, s.Runtime.UI.Raycast(new Vector2(640, 360))?.Owner);

        // A nested group that ignores its parents blocks again.
        var inner = button.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        Assert.Equal(button, s.Runtime.UI.Raycast(new Vector2(640, 360))?.Owner);
    }

    [Fact]
    public void CanvasWithHigherSortOrderIsHitFirst()
    {
        using var s = new UiTestScene();
        var low = s.Add("Low", Centre, Vector2.Zero, new Vector2(200, 200));
        var otherCanvas = s.Runtime.CreateObject("Overlay");
        var overlay = otherCanvas.AddComponent<Canvas>();
        var high = otherCanvas.AddComponent<UiRect>();
        var top = s.Runtime.CreateObject("Top", otherCanvas);
        top.AddComponent<UiRect>().Place(Centre, Vector2.Zero, new Vector2(200, 200));
        top.AddComponent<Image>();

        Assert.Equal(top, s.Runtime.UI.Raycast(new Vector2(640, 360))?.Owner);
        // Sort order decides between canvases: put below the other one, Overlay loses although it
        // was made later.
        overlay.SortOrder = -1;
        Assert.Equal(low, s.Runtime.UI.Raycast(new Vector2(640, 360))?.Owner);
        Assert.NotNull(high);
        // With both canvas objects off there is nothing left to hit.
        otherCanvas.SetActive(false);
        s.CanvasObject.SetActive(false);
        Assert.Null(s.Runtime.UI.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void RotatedRectangleIsHitInItsOwnShape()
    {
        using var s = new UiTestScene();
        var bar = s.Add("Bar", Centre, Vector2.Zero, new Vector2(400, 20));
        // The bar covers x 440 to 840 and y 350 to 370; turned by 90 degrees it covers x 630 to
        // 650 and y 160 to 560. So (790, 360) and (640, 510) trade results.
        Assert.NotNull(s.Runtime.UI.Raycast(new Vector2(640 + 150, 360)));
        Assert.Null(s.Runtime.UI.Raycast(new Vector2(640, 360 + 150)));

        bar.GetComponent<UiRect>()!.Rotation = 90;
        Assert.Null(s.Runtime.UI.Raycast(new Vector2(640 + 150, 360)));
        Assert.Equal(bar, s.Runtime.UI.Raycast(new Vector2(640, 360 + 150))?.Owner);
    }

    [Fact]
    public void PointerOverUiForMouseAndTouches()
    {
        using var s = new UiTestScene();
        s.Add("Button", new Vector2(0, 0), new Vector2(10, 10), new Vector2(100, 100));

        Assert.False(s.Runtime.UI.IsPointerOverUI(PointerIds.Mouse));
        s.MouseTo(50, 50);
        Assert.True(s.Runtime.UI.IsPointerOverUI());
        Assert.False(s.Runtime.UI.IsPointerOverUI(0)); // the mouse is touch 0 only while pressed
        s.MouseDown(50, 50);
        Assert.True(s.Runtime.UI.IsPointerOverUI(0));
        // The mouse button is still held, and touch 0 follows the mouse off the UI.
        s.MouseTo(600, 400);
        Assert.False(s.Runtime.UI.IsPointerOverUI());
        Assert.False(s.Runtime.UI.IsPointerOverUI(0));

        s.Next.SetFinger(1, new Vector2(60, 60));
        s.Frame();
        Assert.True(s.Runtime.UI.IsPointerOverUI(1));
        Assert.False(s.Runtime.UI.IsPointerOverUI(2));
        // The mouse is still at (600, 400), off the UI, so finger 1 alone makes this true.
        Assert.True(s.Runtime.UI.IsAnyPointerOverUI());
    }

    [Fact]
    public void LabelsAndGroupsThatLetThePointerThroughAreNotTheUi()
    {
        using var s = new UiTestScene();
        var middle = new Vector2(0.5f, 0.5f);
        // With pivots in the middle the offsets give the widgets' centres: (60, 60) for Caption
        // and (1280 − 60, 60) = (1220, 60) for Hint.
        var label = s.Add("Caption", new Vector2(0, 0), new Vector2(60, 60), new Vector2(100, 100), image: false, pivot: middle);
        var caption = label.AddComponent<Text>();
        caption.Value = "Speed";
        var hint = s.Add("Hint", new Vector2(1, 0), new Vector2(-60, 60), new Vector2(100, 100), pivot: middle);
        var hintGroup = hint.AddComponent<CanvasGroup>();
        hintGroup.BlocksRaycasts = false;
        var panel = s.Add("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var faded = panel.AddComponent<CanvasGroup>();
        faded.Alpha = 0;

        s.MouseTo(60, 60);
        // Text is no raycast target until told so, unlike the images in these tests.
        Assert.False(s.Runtime.UI.IsPointerOverUI());
        caption.RaycastTarget = true;
        Assert.True(s.Runtime.UI.IsPointerOverUI());
        s.MouseTo(1280 - 60, 60);
        // Hint has an image under the pointer; only its group keeps it from counting.
        Assert.False(s.Runtime.UI.IsPointerOverUI());
        hintGroup.BlocksRaycasts = true;
        Assert.True(s.Runtime.UI.IsPointerOverUI());
        // A group faded out still covers what lies behind it until it stops blocking.
        s.MouseTo(640, 360);
        Assert.True(s.Runtime.UI.IsPointerOverUI());
        faded.BlocksRaycasts = false;
        Assert.False(s.Runtime.UI.IsPointerOverUI());
    }
}
