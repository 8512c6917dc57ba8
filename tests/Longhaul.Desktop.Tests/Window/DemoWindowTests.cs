using System.Numerics;
using Longhaul.Content;
using Longhaul.Content.Demo;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;

namespace Longhaul.Desktop.Tests.Window;

public class DemoWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>Where the checked things of the demo scene stand on a 1280 × 720 screen, found by loading it headless.</summary>
    private sealed record DemoPoints(Vector2 LitFace, Vector2 ShadedFace, Vector2 HornButton, Vector2 MinimapBorder, Vector2 MinimapMiddle, Color Sky, Color Horizon);

    private static DemoPoints Measure()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        ContentRegistry.RegisterAll(runtime);
        runtime.Render.ScreenWidth = Width;
        runtime.Render.ScreenHeight = Height;
        runtime.UI.SetScreenSize(Width, Height);
        runtime.Scenes.Load("Demo");
        runtime.RunFrame(1f / 60f);

        var camera = Camera.Main(runtime) ?? throw new InvalidOperationException("The demo scene has no main camera.");
        var box = runtime.Objects.Find("LitBox")!.Transform;
        var towardsSun = -runtime.Render.Sun!.Transform.Forward;
        var eye = camera.Transform.Position;
        // The side faces of the 2 m box that the camera sees, ordered from the most lit to the least.
        var faces = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ }
            .Select(box.TransformDirection)
            .Select(n => (Normal: n, Centre: box.Position + n))
            .Where(f => Vector3.Dot(f.Normal, eye - f.Centre) > 0)
            .OrderByDescending(f => Vector3.Dot(f.Normal, towardsSun))
            .ToList();
        Assert.Equal(2, faces.Count);
        Assert.True(Vector3.Dot(faces[0].Normal, towardsSun) > 0.3f, "The demo's box should turn one visible face to the sun.");
        Assert.True(Vector3.Dot(faces[1].Normal, towardsSun) < 0, "The demo's box should turn one visible face away from the sun.");

        Vector2 OnScreen(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }

        var button = runtime.Objects.Find(DemoUi.HornButtonName)!.GetComponent<UiRect>()!.ScreenRect;
        // Just inside the button's left edge, clear of its centred label.
        var buttonPoint = new Vector2(button.XMin + 8, button.Center.Y);
        // The minimap's frame shows 8 units of its colour round the camera's picture.
        var frame = runtime.Objects.Find(DemoUi.MinimapFrameName)!.GetComponent<UiRect>()!.ScreenRect;
        return new DemoPoints(OnScreen(faces[0].Centre), OnScreen(faces[1].Centre), buttonPoint,
            new Vector2(frame.XMin + 4, frame.Center.Y), frame.Center, runtime.Render.SkyColor, runtime.Render.HorizonColor);
    }

    private static float Luminance((float R, float G, float B) c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [WindowFact]
    public void DemoWindowShowsTheSkyALitAndAShadedFaceTheHornButtonAndTheMinimap()
    {
        var points = Measure();
        var (shot, output) = AppWindow.Shoot("Demo", 30);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));

        // The demo runs cleanly; a machine without sound says so once, and only in the game's own words.
        var lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.InRange(lines.Count(l => l.Contains("sound device", StringComparison.OrdinalIgnoreCase)), 0, 1);
        Assert.DoesNotContain(lines, l => l.Contains("AUDIO:", StringComparison.Ordinal) || l.StartsWith("ALSA lib", StringComparison.Ordinal));

        // The top of the view is sky: between the zenith and horizon colours, blue above all.
        var sky = shot.Around(Width / 2, Height - 4);
        const float slack = 0.08f;
        Assert.InRange(sky.R, MathF.Min(points.Sky.R, points.Horizon.R) - slack, MathF.Max(points.Sky.R, points.Horizon.R) + slack);
        Assert.InRange(sky.G, MathF.Min(points.Sky.G, points.Horizon.G) - slack, MathF.Max(points.Sky.G, points.Horizon.G) + slack);
        Assert.InRange(sky.B, MathF.Min(points.Sky.B, points.Horizon.B) - slack, MathF.Max(points.Sky.B, points.Horizon.B) + slack);
        Assert.True(sky.B > sky.R && sky.B > sky.G, $"The sky at the top is not blue: {sky}.");

        // The sunny face of the orange box is clearly brighter than the one in its shadow, and both are orange-brown.
        var lit = shot.Around((int)points.LitFace.X, (int)points.LitFace.Y);
        var shaded = shot.Around((int)points.ShadedFace.X, (int)points.ShadedFace.Y);
        Assert.True(Luminance(lit) > Luminance(shaded) + 0.15f, $"Lit face {lit} is not brighter than shaded face {shaded}.");
        Assert.True(lit.R > lit.G && lit.G > lit.B, $"The lit face is not orange: {lit}.");
        Assert.True(shaded.R > shaded.B, $"The shaded face is not a dark orange: {shaded}.");

        // The horn button shows its own red where the interface places it.
        var button = shot.Around((int)points.HornButton.X, (int)points.HornButton.Y, 2);
        var want = DemoUi.HornButtonColor;
        Assert.True(MathF.Abs(button.R - want.R) < 0.05f && MathF.Abs(button.G - want.G) < 0.05f && MathF.Abs(button.B - want.B) < 0.05f,
            $"The horn button at {points.HornButton} shows {button}, not its colour {want}.");

        // The minimap: its frame's yellow, and inside it the top-down camera's picture of the green ground.
        var border = shot.Around((int)points.MinimapBorder.X, (int)points.MinimapBorder.Y, 1);
        var frameColor = DemoScenes.OverlayFrameColor;
        Assert.True(MathF.Abs(border.R - frameColor.R) < 0.05f && MathF.Abs(border.G - frameColor.G) < 0.05f && MathF.Abs(border.B - frameColor.B) < 0.05f,
            $"The minimap frame at {points.MinimapBorder} shows {border}, not its colour {frameColor}.");
        var map = shot.Around((int)points.MinimapMiddle.X, (int)points.MinimapMiddle.Y);
        Assert.True(map.G > map.R && map.G > map.B, $"The middle of the minimap at {points.MinimapMiddle} shows {map}, not the ground seen from above.");
    }
}
