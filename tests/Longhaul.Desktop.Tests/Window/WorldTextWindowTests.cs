using System.Numerics;
using Longhaul.Content;
using Longhaul.Content.Demo;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Desktop.Tests.Window;

public class WorldTextWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>Screen pixels (from the bottom-left) covered by a world text of the demo, found by loading it headless.</summary>
    private readonly record struct ScreenBox(int X0, int Y0, int X1, int Y1);

    private static (ScreenBox Sign, ScreenBox Label) Measure()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        ContentRegistry.RegisterAll(runtime);
        runtime.Render.ScreenWidth = Width;
        runtime.Render.ScreenHeight = Height;
        runtime.Scenes.Load("Demo");
        runtime.RunFrame(1f / 60f);
        var camera = Camera.Main(runtime) ?? throw new InvalidOperationException("The demo scene has no main camera.");

        ScreenBox Box(string name)
        {
            var text = runtime.Objects.Find(name)!.GetComponent<WorldText>()!;
            var r = text.LocalRect;
            var corners = new[] { r.Min, r.Max, new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMin) }
                .Select(c => camera.WorldToScreenPoint(text.Transform.TransformPoint(new Vector3(c, 0))))
                .ToList();
            return new ScreenBox((int)corners.Min(c => c.X), (int)corners.Min(c => c.Y), (int)corners.Max(c => c.X), (int)corners.Max(c => c.Y));
        }

        return (Box(DemoScenes.SignFrontName), Box(DemoScenes.LabelName));
    }

    private static IEnumerable<(int X, int Y, (float R, float G, float B) C)> Pixels(Screenshot shot, ScreenBox b, int y0, int y1)
    {
        for (var y = y0; y <= y1; y++)
        {
            for (var x = b.X0; x <= b.X1; x++)
            {
                yield return (x, y, shot.At(x, y));
            }
        }
    }

    [WindowFact]
    public void The_demo_sign_reads_upright_in_light_letters_and_the_lit_label_in_dark_ones()
    {
        var (sign, label) = Measure();
        Assert.True(sign.X1 - sign.X0 > 60 && sign.Y1 - sign.Y0 > 20, $"The demo sign is too small on screen to check: {sign}.");
        var (shot, _) = AppWindow.Shoot("Demo", 30);

        // Letters are white on the green board, whose red and blue stay low: some of the box, far from all of it (a
        // missing picture shows none, a picture drawn as a plain white quad all). Small letters are mostly soft edges.
        static bool Light((float R, float G, float B) c) => c.R > 0.4f && c.B > 0.4f;
        var all = Pixels(shot, sign, sign.Y0, sign.Y1).ToList();
        var share = all.Count(p => Light(p.C)) / (float)all.Count;
        Assert.InRange(share, 0.04f, 0.5f);
        Assert.True(all.Count(p => p.C.G > p.C.R + 0.1f) > all.Count / 3, "The board's green does not show between the letters.");

        // The first line ("Selamat Datang") is wider than the second ("Kotabaru"): upright, the wider line is on top.
        var middle = (sign.Y0 + sign.Y1) / 2;
        int Span(int y0, int y1)
        {
            var xs = Pixels(shot, sign, y0, y1).Where(p => Light(p.C)).Select(p => p.X).ToList();
            return xs.Count == 0 ? 0 : xs.Max() - xs.Min();
        }
        var top = Span(middle + 1, sign.Y1);
        var bottom = Span(sign.Y0, middle - 1);
        Assert.True(top > bottom * 1.3f, $"The upper line spans {top} px and the lower {bottom} px: the sign is not upright.");

        // The lit label: a light background in the sun with dark letters on it.
        var labelPixels = Pixels(shot, label, label.Y0 + 1, label.Y1 - 1).ToList();
        var dark = labelPixels.Count(p => p.C.R + p.C.G + p.C.B < 0.9f) / (float)labelPixels.Count;
        Assert.InRange(dark, 0.04f, 0.5f);
        Assert.True(labelPixels.Count(p => p.C.R > 0.7f && p.C.G > 0.7f && p.C.R > p.C.B) > labelPixels.Count / 3, "The label's light background does not show.");
    }
}
