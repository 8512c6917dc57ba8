using BenchmarkDotNet.Attributes;
using Longhaul.Content;
using Longhaul.Desktop.Ui;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game;
using Longhaul.Game.FrontEnd;
using Raylib_cs;

namespace Longhaul.Bench;

/// <summary>
/// The customisation screen: fitting a body part and previewing a livery on the shown car (the work of one button
/// press, without the drawing), and decoding a 4000 × 3000 photograph down to the body texture's size, which runs
/// on a worker thread while the garage keeps drawing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class CustomBench
{
    private Runtime runtime = null!;
    private MenuManager menu = null!;
    private BodyKitSelection bumpers = null!;
    private string photograph = "";
    private int turn;

    /// <summary>Loads the menu, opens the customisation screen and writes a photograph to decode.</summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        GamePrefs.Bind(runtime);
        ContentRegistry.RegisterAll(runtime);
        runtime.Scenes.Load(MenuManager.SceneName);
        runtime.RunFor(1);
        menu = runtime.Objects.FindFirst<MenuManager>()!;
        menu.TombolCustom();
        menu.CanvasCustom!.GetComponent<CustomCar>()!.TombolFrontBumper();
        runtime.RunFor(0.1f);
        bumpers = runtime.Objects.FindAll<BodyKitSelection>().First(s => s.itemType == ItemType.FrontBumper);

        photograph = Path.Combine(Path.GetTempPath(), "longhaul-bench-photo.png");
        var image = Raylib.GenImageGradientLinear(4000, 3000, 45, Raylib_cs.Color.DarkBlue, Raylib_cs.Color.Orange);
        Raylib.ExportImage(image, photograph);
        Raylib.UnloadImage(image);
    }

    /// <summary>Disposes the runtime and the photograph.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        File.Delete(photograph);
    }

    /// <summary>A body-part variant and a livery shown on the car, as two presses do.</summary>
    [Benchmark]
    public void FitPartAndPreviewLivery()
    {
        turn++;
        bumpers.Select(turn % 4);
        menu.PasangLivery(turn % 94);
    }

    /// <summary>A 4000 × 3000 photograph read and scaled to fit 1024 pixels.</summary>
    [Benchmark]
    public DecodedPicture? DecodePhotograph() => new PictureDecoder().Decode(photograph, 1024, out _);
}
