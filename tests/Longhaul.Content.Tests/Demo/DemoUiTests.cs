/*
 * Drives the demo scene with simulated mouse input, then reads the results from the audio events,
 * the windmill's animator and the minimap's texture. LoadDemo prepares the scene and Click sends
 * the input through whole frames, so no window is needed.
 */
using System.Numerics;
using Longhaul.Content.Demo;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Input;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Tests.Demo;

public class DemoUiTests
{
    /// <summary>
    /// The caller owns the returned runtime and has to dispose it. One frame runs after the load so
    /// that the tests find the scene's objects in place.
    /// </summary>
    private static Runtime LoadDemo()
    {
        var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        ContentRegistry.RegisterAll(runtime);
        runtime.UI.SetScreenSize(1280, 720);
        runtime.Scenes.Load("Demo");
        runtime.RunFrame(1f / 60f);
        return runtime;
    }

    private static void Click(Runtime runtime, Vector2 at)
    {
        // Press and release each get a frame of their own; set together before one frame, only the
        // released state would remain.
        runtime.Input.Next.MousePosition = at;
        runtime.Input.Next.SetMouseButton(MouseButton.Left, true);
        runtime.RunFrame(1f / 60f);
        runtime.Input.Next.SetMouseButton(MouseButton.Left, false);
        runtime.RunFrame(1f / 60f);
    }

    [Fact]
    public void HornButtonPlaysAOneShotAndSliderSetsTheWindmillSpeed()
    {
        using var runtime = LoadDemo();
        var button = runtime.Objects.Find(DemoUi.HornButtonName)!.GetComponent<UiRect>()!.ScreenRect;
        // Drops events from loading, so that only the clicks are counted.
        runtime.Audio.ClearEvents();
        Click(runtime, button.Center);
        Click(runtime, button.Center);
        // Two presses, two overlapping one-shots of the same horn.
        var shots = runtime.Audio.Events.Where(e => e.Kind == AudioEventKind.OneShot).ToList();
        Assert.Equal(2, shots.Count);
        Assert.Same(shots[0].Clip, shots[1].Clip);

        var bar = runtime.Objects.Find("Speed Slider")!.GetComponent<UiRect>()!.ScreenRect;
        var windmill = runtime.Objects.Find("Windmill")!.GetComponent<Animator>()!;
        Click(runtime, new Vector2(bar.XMin + bar.Width * 0.5f, bar.Center.Y));
        Assert.Equal(1.5f, windmill.Speed, 2);
    }

    [Fact]
    public void MinimapFrameShowsTheMinimapCamerasTexture()
    {
        using var runtime = LoadDemo();
        var frame = runtime.Objects.Find(DemoUi.MinimapFrameName)!;
        var picture = frame.Transform.GetChild(0)!.Owner.GetComponent<Image>();
        var mapCamera = runtime.Objects.Find("Minimap Camera")!.GetComponent<Camera>()!;
        // Checked first because two nulls would also pass as the same texture.
        Assert.NotNull(mapCamera.TargetTexture);
        Assert.Same(mapCamera.TargetTexture, picture?.Picture);
        // The frame stands in the upper-right corner at any window size.
        runtime.UI.SetScreenSize(1920, 1080);
        // Read without another frame, so the rectangle has to follow the new size at once. Y grows
        // upwards here: the right edge must pass 1880 and the top edge 1040.
        var r = frame.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(r.XMax > 1920 - 40 && r.YMax > 1080 - 40, $"The minimap frame stands at {r}.");
    }
}
