using Longhaul.Engine;

namespace Longhaul.Content.Tests;

public class ContentRegistryTests
{
    [Theory]
    [InlineData(null, "Menu")]
    [InlineData("Demo", "Demo")]
    [InlineData("Nowhere", null)]
    public void The_game_starts_in_the_menu_unless_another_scene_is_asked_for(string? requested, string? expected)
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        ContentRegistry.RegisterAll(runtime);
        Assert.Equal(expected, ContentRegistry.StartScene(runtime, requested));
    }

    [Fact]
    public void Without_a_menu_the_game_starts_straight_in_a_trip()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        Longhaul.Content.Play.PlayScene.RegisterWorld(runtime);
        runtime.Scenes.Register("Demo", scene => scene.Create("Demo root"));
        Assert.Equal("Play", ContentRegistry.StartScene(runtime, null));
    }
}
