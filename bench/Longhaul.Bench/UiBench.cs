using System.Numerics;
using BenchmarkDotNet.Attributes;
using Longhaul.Engine;
using Longhaul.Engine.UI;

namespace Longhaul.Bench;

/// <summary>
/// The interface's per-frame work on a screen of panels full of buttons with labels (a busy garage or HUD):
/// gathering what to draw, turning images into triangles, hit-testing, and a frame with the mouse moving over it.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private readonly List<UiDrawItem> items = new();
    private readonly List<UiVertex> triangles = new();
    private Runtime runtime = null!;
    private int step;

    /// <summary>Number of buttons (each an image with a label).</summary>
    [Params(200)]
    public int Buttons { get; set; }

    /// <summary>Builds the screen: 10 panels in a row, the buttons spread over them in a grid.</summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        runtime.UI.SetScreenSize(1280, 720);
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panels = new SceneObject[10];
        for (var p = 0; p < panels.Length; p++)
        {
            panels[p] = runtime.CreateObject("Panel " + p, canvas);
            panels[p].AddComponent<UiRect>().Place(new Vector2(0, 0), new Vector2(p * 128, 0), new Vector2(120, 720));
            panels[p].AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.15f, 0.8f);
            panels[p].AddComponent<CanvasGroup>().Alpha = 0.9f;
        }
        for (var i = 0; i < Buttons; i++)
        {
            var b = runtime.CreateObject("Button " + i, panels[i % panels.Length]);
            b.AddComponent<UiRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -10 - i / panels.Length * 34), new Vector2(110, 30), new Vector2(0.5f, 1));
            b.AddComponent<Image>().Color = new Color(0.3f, 0.4f, 0.6f);
            b.AddComponent<Button>();
            var label = runtime.CreateObject("Label", b);
            label.AddComponent<UiRect>().Stretch();
            label.AddComponent<Text>().Value = "Button " + i;
        }
        for (var i = 0; i < 5; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
    }

    /// <summary>Disposes the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>Everything the drawer draws this frame, in order, with group alpha applied.</summary>
    [Benchmark]
    public int CollectDrawList()
    {
        runtime.UI.CollectDrawList(items);
        return items.Count;
    }

    /// <summary>The draw list and every image's triangles, as the window drawer makes them.</summary>
    [Benchmark]
    public int DrawListAndTriangles()
    {
        runtime.UI.CollectDrawList(items);
        var count = 0;
        foreach (var item in items)
        {
            if (item.Graphic is Image image)
            {
                triangles.Clear();
                UiGeometry.BuildImage(image, item.Layout, item.Color, 0, triangles);
                count += triangles.Count;
            }
        }
        return count;
    }

    /// <summary>The top-most widget under a point near the bottom of the last panel (late in the tree).</summary>
    [Benchmark]
    public Graphic? Raycast() => runtime.UI.Raycast(new Vector2(1220, 40));

    /// <summary>A whole frame while the mouse moves across the buttons (hover enter / exit each frame).</summary>
    [Benchmark]
    public void FrameWithMouseMoving()
    {
        step = (step + 1) % 1280;
        runtime.Input.Next.MousePosition = new Vector2(step, 700);
        runtime.RunFrame(1f / 60f);
    }

    /// <summary>A whole frame with the mouse resting on a button: the interface's idle cost.</summary>
    [Benchmark]
    public void FrameWithMouseStill()
    {
        runtime.Input.Next.MousePosition = new Vector2(64, 700);
        runtime.RunFrame(1f / 60f);
    }
}
