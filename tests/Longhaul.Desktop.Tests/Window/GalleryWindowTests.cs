using System.Numerics;
using Longhaul.Content;
using Longhaul.Content.Demo;
using Longhaul.Engine;
using Longhaul.Engine.UI;

namespace Longhaul.Desktop.Tests.Window;

public class GalleryWindowTests
{
    private static Dictionary<string, Rect> Rects(params string[] names)
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        ContentRegistry.RegisterAll(runtime);
        runtime.UI.SetScreenSize(1280, 720);
        runtime.Scenes.Load(UiGallery.SceneName);
        runtime.RunFrame(1f / 60f);
        return names.ToDictionary(n => n, n => runtime.Objects.Find(n)!.GetComponent<UiRect>()!.ScreenRect);
    }

    private static bool Near((float R, float G, float B) c, float r, float g, float b, float slack = 0.06f) =>
        MathF.Abs(c.R - r) < slack && MathF.Abs(c.G - g) < slack && MathF.Abs(c.B - b) < slack;

    [WindowFact]
    public void FillsKeptProportionsTintsAndAMissingPictureAreDrawnWhereTheModelPutsThem()
    {
        var rects = Rects("Fill Horizontal", "Fill Radial360", "Kept", "Disabled Button", "Enabled Button", "Missing Picture");
        var (shot, output) = AppWindow.Shoot(UiGallery.SceneName, 20);
        const float orange = 0.95f, orangeG = 0.6f, orangeB = 0.1f;

        (float R, float G, float B) At(string name, float u, float v)
        {
            var r = rects[name];
            return shot.Around((int)(r.XMin + u * r.Width), (int)(r.YMin + v * r.Height), 1);
        }

        // A horizontal fill of 0.65 from the left: filled at 0.6 of the width, empty at 0.7.
        Assert.True(Near(At("Fill Horizontal", 0.6f, 0.5f), orange, orangeG, orangeB), $"{At("Fill Horizontal", 0.6f, 0.5f)}");
        Assert.False(Near(At("Fill Horizontal", 0.7f, 0.5f), orange, orangeG, orangeB), $"{At("Fill Horizontal", 0.7f, 0.5f)}");

        // A full-circle fill of 0.65 from the bottom, clockwise: left and top are filled, the lower right is not.
        Assert.True(Near(At("Fill Radial360", 0.2f, 0.5f), orange, orangeG, orangeB));
        Assert.True(Near(At("Fill Radial360", 0.5f, 0.85f), orange, orangeG, orangeB));
        Assert.True(Near(At("Fill Radial360", 0.65f, 0.8f), orange, orangeG, orangeB));
        Assert.False(Near(At("Fill Radial360", 0.75f, 0.25f), orange, orangeG, orangeB));

        // A 2 : 1 picture with its proportions kept in a 4 : 3 box fills the middle band only.
        var band = At("Kept", 0.5f, 0.5f);
        var above = At("Kept", 0.5f, 0.95f);
        Assert.True(band.R > 0.7f && band.R > band.B, $"The kept picture's middle shows {band}.");
        Assert.True(above.R < 0.3f, $"Above the kept picture's band shows {above}, not the background.");

        // The button under a non-interactable group is tinted darker than its enabled twin.
        var enabled = At("Enabled Button", 0.5f, 0.5f);
        var disabled = At("Disabled Button", 0.5f, 0.5f);
        Assert.True(Near(enabled, 0.86f, 0.2f, 0.16f), $"The enabled button shows {enabled}.");
        Assert.True(disabled.R < enabled.R - 0.2f, $"The disabled button shows {disabled}, not darker than {enabled}.");

        // A picture file that is not there shows magenta, with one warning naming the file.
        var missing = At("Missing Picture", 0.5f, 0.5f);
        Assert.True(Near(missing, 1f, 0f, 1f), $"The missing picture shows {missing}, not the magenta placeholder.");
        var warnings = output.Split('\n').Where(l => l.Contains("NoSuchPicture.png", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 1 && warnings[0].StartsWith("warning:", StringComparison.Ordinal), $"Expected one warning naming the file:\n{output}");
    }
}
