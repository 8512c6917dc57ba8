using Longhaul.Content.Demo;
using Longhaul.Content.Play;
using Longhaul.Content.Vehicles;
using Longhaul.Content.World;
using Longhaul.Engine;

namespace Longhaul.Content;

/// <summary>
/// The content's entry point: registers every scene builder (and the assets they share) with a runtime. Both hosts
/// call it before the first scene loads; each content area adds its own line here.
/// </summary>
public static class ContentRegistry
{
    /// <summary>Registers every scene of the game with the runtime.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        // The numbered liveries dress the traffic and the garage alike.
        Traffic.Liveries.Register(runtime);
        AdPosters.Register(runtime);
        DemoScenes.Register(runtime);
        VehicleShowroom.Register(runtime);
        Traffic.TrafficShowroom.Register(runtime);
        PlayScene.RegisterWorld(runtime);
        TileScenes.Register(runtime);
        UiGallery.Register(runtime);
        ServiceDemos.Register(runtime);
        FrontEnd.MenuScene.Register(runtime);
    }

    /// <summary>
    /// The scene to start in: the one asked for when it exists, else "Menu", else the driving scene "Play", else the
    /// first registered scene.
    /// </summary>
    public static string? StartScene(Runtime runtime, string? requested)
    {
        if (requested is not null)
        {
            return runtime.Scenes.Exists(requested) ? requested : null;
        }
        if (runtime.Scenes.Exists("Menu"))
        {
            return "Menu";
        }
        if (runtime.Scenes.Exists(PlayScene.Name))
        {
            return PlayScene.Name;
        }
        return runtime.Scenes.Registered.FirstOrDefault();
    }
}
