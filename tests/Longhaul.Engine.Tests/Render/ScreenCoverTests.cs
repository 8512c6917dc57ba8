/*
 * Checks which cameras and which screen areas the renderer leaves out when opaque UI lies over the
 * world. Each test builds a Fixture with a camera for the screen, a camera that draws into a
 * texture and a black full-screen image, then alters the UI and calls Draw. Draw runs a frame
 * before it asks for the cameras, so a change to the scene is judged at the next Draw, and
 * OpaqueAreas is read only after one.
 */
using System.Numerics;
using Longhaul.Engine.Render;
using Longhaul.Engine.Tests.UI;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Tests.Render;

/// <summary>Under an opaque screen-covering element the host is given no camera of the world to draw.</summary>
public class ScreenCoverTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly UiTestScene Ui = new();
        public readonly Camera Screen;
        public readonly Camera Minimap;
        public readonly RenderTexture MinimapTexture = new(64, 64);
        public readonly SceneObject Cover;

        public Fixture()
        {
            Screen = Ui.Runtime.CreateObject("Screen Camera").AddComponent<Camera>();
            Minimap = Ui.Runtime.CreateObject("Minimap Camera").AddComponent<Camera>();
            Minimap.TargetTexture = MinimapTexture;
            Cover = Stretched("Cover");
            Cover.GetComponent<Image>()!.Color = new Color(0, 0, 0, 1);
        }

        /// <summary>
        /// The anchors span the whole canvas, so SizeDelta is what is added to the canvas size: a
        /// margin of 4 gives -8, an element 8 units smaller each way, and 0 covers the canvas
        /// exactly.
        /// </summary>
        public SceneObject Stretched(string name, float margin = 0)
        {
            var obj = Ui.Runtime.CreateObject(name, Ui.CanvasObject);
            obj.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-2 * margin) });
            obj.AddComponent<Image>();
            return obj;
        }

        /// <summary>
        /// The names are joined in the order the renderer gives them, so one comparison checks both
        /// the choice and the order; an empty string means no camera draws.
        /// </summary>
        public (bool Covered, string Drawn) Draw()
        {
            Ui.Frame();
            var into = new List<Camera>();
            var covered = Ui.Runtime.Render.CamerasToDraw(into);
            return (covered, string.Join(", ", into.Select(c => c.Name)));
        }

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData("opaque", true)]
    [InlineData("nearly opaque", false)]
    [InlineData("group fading", false)]
    [InlineData("margin", false)]
    [InlineData("picture", false)]
    [InlineData("partly filled", false)]
    [InlineData("inactive", false)]
    [InlineData("disabled image", false)]
    [InlineData("diagonal strip", false)]
    public void OnlyAnOpaquePlainFullScreenElementHidesTheWorld(string variant, bool hides)
    {
        using var f = new Fixture();
        var image = f.Cover.GetComponent<Image>()!;
        switch (variant)
        {
            case "nearly opaque": image.Color = new Color(0, 0, 0, 0.98f); break;
            case "group fading": f.Cover.AddComponent<CanvasGroup>().Alpha = 0.9f; break;
            case "margin":
                // The full cover must go first, or it would hide the world by itself and the inset
                // would never be put to the test.
                f.Cover.SetActive(false);
                f.Stretched("Inset", margin: 4).GetComponent<Image>()!.Color = new Color(0, 0, 0, 1);
                break;
            // Each pixel of this picture is opaque, yet an image with an ordinary picture is not
            // accepted as a cover.
            case "picture": image.Picture = Texture.Generate(4, 4, (_, _) => new Color(0, 0, 0, 1)); break;
            case "partly filled":
                image.FillMethod = FillMethod.Horizontal;
                image.FillAmount = 0.99f;
                break;
            case "inactive": f.Cover.SetActive(false); break;
            case "disabled image": image.Enabled = false; break;
            case "diagonal strip":
                // Its far corners lie beyond the screen's corners, yet it is a thin line across the screen.
                var strip = f.Cover.GetComponent<UiRect>()!;
                // With both anchors at one point SizeDelta is the size itself: 3000 by 10, turned
                // about 29.4 degrees to follow the diagonal of a 1280 by 720 screen.
                strip.AnchorMin = strip.AnchorMax = new Vector2(0.5f);
                strip.SizeDelta = new Vector2(3000, 10);
                strip.Rotation = MathF.Atan2(720, 1280) * 180 / MathF.PI;
                break;
        }

        var (covered, drawn) = f.Draw();

        Assert.Equal(hides, covered);
        // With no cover the minimap camera draws even though no image shows its texture; under the
        // cover it is dropped for that very reason.
        Assert.Equal(hides ? "" : "Screen Camera, Minimap Camera", drawn);
    }

    [Fact]
    public void TextureCameraShownAboveTheCoverIsStillDrawn()
    {
        using var f = new Fixture();
        // Added after the cover, so it lies above it in the canvas.
        var map = f.Ui.Add("Map", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        map.GetComponent<Image>()!.Picture = f.MinimapTexture;

        Assert.Equal((true, "Minimap Camera"), f.Draw());

        // Beneath the cover the map cannot be seen: its camera rests too.
        f.Cover.Transform.SetParent(null);
        // Attaching the cover again makes it the canvas's last child, which puts it above the map.
        f.Cover.Transform.SetParent(f.Ui.CanvasObject.Transform);
        Assert.Equal((true, ""), f.Draw());

        // Once the cover goes, every camera draws again.
        f.Cover.SetActive(false);
        Assert.Equal((false, "Screen Camera, Minimap Camera"), f.Draw());
    }

    [Fact]
    public void TheWorldIsNotShadedBeneathOpaqueElements()
    {
        using var f = new Fixture();
        // A full cover empties the list of areas, so it stays off while the single elements are
        // measured.
        f.Cover.SetActive(false);
        SceneObject At(string name, float x, float y, float w, float h) =>
            f.Ui.Add(name, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        // A panel, and the map's picture (a render texture is drawn whole and opaque): hidden, less a rim of 2 pixels.
        At("Panel", 100, 50, 200, 100);
        At("Map", 1000, 400, 150, 150).GetComponent<Image>()!.Picture = f.MinimapTexture;
        // Half off the screen: only the part on it.
        At("Edge", -40, 600, 140, 200);
        // None of these hide what is beneath them.
        At("Glass", 400, 300, 100, 100).GetComponent<Image>()!.Color = new Color(0.2f, 0.2f, 0.3f, 0.8f);
        At("Icon", 600, 300, 100, 100).GetComponent<Image>()!.Picture = Texture.Generate(4, 4, (_, _) => new Color(1, 1, 1, 1));
        At("Gauge", 800, 300, 100, 100).GetComponent<UiRect>()!.Rotation = 30;
        // The square 64 by 64 picture keeps its shape in a 200 by 100 box, so the world shows on
        // either side of it.
        var letterboxed = At("Letterboxed map", 400, 500, 200, 100).GetComponent<Image>()!;
        letterboxed.Picture = f.MinimapTexture;
        letterboxed.PreserveAspect = true;
        // Opaque and upright, but only 20 high: no area is expected for so thin an element.
        At("Sliver", 900, 100, 200, 20);
        var fading = At("Fading", 200, 400, 100, 100);
        fading.AddComponent<CanvasGroup>().Alpha = 0.5f;

        f.Draw();
        // Sorted by x so that the order in which the renderer lists the areas does not matter.
        var areas = f.Ui.Runtime.Render.OpaqueAreas.Select(a => (a.X, a.Y, a.Width, a.Height)).OrderBy(a => a.X).ToArray();

        Assert.Equal([(2f, 602f, 96f, 116f), (102f, 52f, 196f, 96f), (1002f, 402f, 146f, 146f)], areas);

        // Under a full cover nothing of the world is drawn, and there is nothing to keep it from either.
        f.Cover.SetActive(true);
        Assert.True(f.Draw().Covered);
        Assert.Empty(f.Ui.Runtime.Render.OpaqueAreas);
    }
}
