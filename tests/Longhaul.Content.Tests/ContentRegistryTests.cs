using Longhaul.Content.Play;
using Longhaul.Engine;

namespace Longhaul.Content.Tests;

public class ContentRegistryTests
{
    [Theory]
    [InlineData(false, null, "Play")]
    [InlineData(true, null, "Menu")]
    [InlineData(false, "Demo", "Demo")]
    [InlineData(false, "Nowhere", null)]
    public void The_game_starts_in_the_menu_when_there_is_one_and_otherwise_straight_in_a_trip(bool withMenu, string? requested, string? expected)
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        ContentRegistry.RegisterAll(runtime);
        if (withMenu)
        {
            runtime.Scenes.Register("Menu", scene => scene.Create("Menu root"));
        }
        Assert.True(runtime.Scenes.Exists(PlayScene.Name));
        Assert.Equal(expected, ContentRegistry.StartScene(runtime, requested));
    }
}
