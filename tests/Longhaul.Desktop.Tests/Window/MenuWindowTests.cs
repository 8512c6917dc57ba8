using Longhaul.Content;
using Longhaul.Engine;
using Longhaul.Engine.UI;

namespace Longhaul.Desktop.Tests.Window;

public class MenuWindowTests
{
    private static Dictionary<string, Rect> Rects(params string[] names)
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        ContentRegistry.RegisterAll(runtime);
        runtime.UI.SetScreenSize(1280, 720);
        runtime.Scenes.Load("Menu");
        runtime.RunFrame(1f / 60f);
        return names.ToDictionary(n => n, n => runtime.Objects.Find(n)!.GetComponent<UiRect>()!.ScreenRect);
    }

    private static bool Near((float R, float G, float B) c, float r, float g, float b, float slack = 0.07f) =>
        MathF.Abs(c.R - r) < slack && MathF.Abs(c.G - g) < slack && MathF.Abs(c.B - b) < slack;

    [WindowFact]
    public void The_game_opens_in_the_menu_with_the_garage_drawn_over_the_lit_stage_once_the_fade_has_cleared()
    {
        var rects = Rects("Play", "VehicleCard", "TopBar");
        // A player who accepted the privacy notice before, after the launch splash has faded.
        var folder = Directory.CreateTempSubdirectory("longhaul-menu-");
        var prefs = Path.Combine(folder.FullName, "prefs.json");
        using (var store = Longhaul.Engine.Storage.PreferenceStore.Open(prefs))
        {
            store.SetInt("Policy", 1);
            store.Flush();
        }
        Screenshot shot;
        try
        {
            (shot, _) = AppWindow.Shoot("Menu", 560, "--prefs", prefs);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
        (float R, float G, float B) At(string name, float u, float v)
        {
            var r = rects[name];
            return shot.Around((int)(r.XMin + u * r.Width), (int)(r.YMin + v * r.Height), 1);
        }
        // The first launch owns vehicle 0: the green Drive button shows, in its own colour (the fade is gone).
        Assert.True(Near(At("Play", 0.1f, 0.5f), 0.20f, 0.66f, 0.33f), $"The Drive button shows {At("Play", 0.1f, 0.5f)}.");
        Assert.True(Near(At("VehicleCard", 0.05f, 0.5f), 0.09f, 0.11f, 0.16f), $"The vehicle card shows {At("VehicleCard", 0.05f, 0.5f)}.");
        // Beside the card, the turntable's deck is lit: much brighter than the dark bar above it.
        var stage = shot.Around(300, 190, 2);
        var bar = At("TopBar", 0.5f, 0.5f);
        Assert.True(stage.R + stage.G + stage.B > bar.R + bar.G + bar.B + 0.3f, $"The stage shows {stage}, the bar {bar}.");
    }
}
