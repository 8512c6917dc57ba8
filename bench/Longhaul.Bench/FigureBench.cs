using BenchmarkDotNet.Attributes;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Game.Ambience;

namespace Longhaul.Bench;

/// <summary>
/// One frame of a tile's people and animals: their movers, their animation choice, and their animators' poses.
/// The runtime holds nothing else, so the frame is the figures' own cost; divide by the count for one figure.
/// </summary>
[MemoryDiagnoser]
public class FigureBench
{
    private Runtime runtime = null!;

    /// <summary>The tile whose figures are measured (2: a city; 7: the ferry's coast).</summary>
    [Params(2, 7)]
    public int Tile { get; set; }

    /// <summary>Number of figures of the tile (printed by the setup).</summary>
    public int Figures { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        runtime.Scenes.Register("Figures", scene => TileFigures.Build(scene, scene.Create("World"), WorldLayout.Default, Tile));
        runtime.Scenes.Load("Figures");
        // Past the start and into steady walking and posing.
        for (var i = 0; i < 120; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
        var scene = runtime.Scenes.Get("Figures")!;
        Figures = scene.Roots.Sum(r => r.GetComponentsInChildren<WalkingFigure>().Count + r.GetComponentsInChildren<StandingAnimal>().Count);
        Console.WriteLine($"// tile {Tile}: {Figures} figures");
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>One frame at 60 frames a second.</summary>
    [Benchmark]
    public void Frame() => runtime.RunFrame(1f / 60f);
}
