using BenchmarkDotNet.Attributes;
using Longhaul.Content;
using Longhaul.Content.FrontEnd;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Game;
using Longhaul.Game.FrontEnd;
using Longhaul.Game.Navigation;

namespace Longhaul.Bench;

/// <summary>
/// The menu: one headless frame of the garage with its shown vehicle on the stage (the garage camera, the wallet,
/// the stored settings), drawing the route map's picture from the world layout, and the whole switch from the
/// destination's pick to the trip's first tile standing under the vehicle.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class MenuBench
{
    private Runtime runtime = null!;

    /// <summary>Frames per invocation of the frame benchmark.</summary>
    public const int Frames = 300;

    /// <summary>Loads "Menu" and lets the shown vehicle settle on the turntable.</summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = NewRuntime();
        runtime.Scenes.Load(MenuManager.SceneName);
        runtime.RunFor(3);
    }

    private static Runtime NewRuntime()
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        GamePrefs.Bind(rt);
        ContentRegistry.RegisterAll(rt);
        return rt;
    }

    /// <summary>Disposes the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>One frame of the garage at 60 frames per second (reported per frame).</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void GarageFrame()
    {
        for (var i = 0; i < Frames; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
    }

    /// <summary>The route map's picture: relief, coast and roads of the whole world.</summary>
    [Benchmark]
    public byte[] RouteMapPicture() => MapPicture.Draw(WorldLayout.Default, MapScreen.View);

    /// <summary>
    /// From the destination's pick on the map to the first frame with the trip's first tile loaded and the vehicle
    /// on it (the tile's scenery is made on worker threads meanwhile), in a runtime of its own.
    /// </summary>
    [Benchmark]
    [IterationCount(5)]
    public void MenuToTrip()
    {
        using var rt = NewRuntime();
        rt.Scenes.Load(MenuManager.SceneName);
        rt.RunFrame(1f / 60f);
        rt.Objects.FindFirst<MenuManager>()!.SelectCar();
        rt.RunFrame(1f / 60f);
        var map = rt.Objects.FindFirst<MapManager>() ?? throw new InvalidOperationException("The menu has no map.");
        map.TombolOrigin(3);
        map.TombolDestination(5);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!rt.Scenes.IsLoaded("Terrain 3"))
        {
            rt.RunFrame(1f / 60f);
            if (wall.Elapsed.TotalSeconds > 60)
            {
                throw new InvalidOperationException("The first tile did not load.");
            }
        }
    }
}
