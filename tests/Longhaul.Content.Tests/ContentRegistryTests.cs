/*
 * Checks which scene name the registry picks as the start, and that livery textures survive a
 * second registration. Every test builds its own runtime with in-memory preferences, so no stored
 * setting can sway the result.
 */
using Longhaul.Engine;

namespace Longhaul.Content.Tests;

public class ContentRegistryTests
{
    /// <summary>
    /// An unknown name gives null instead of falling back to "Menu"; Program.StartScene turns that
    /// null into its error message.
    /// </summary>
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
        // With no "Menu" registered, "Play" has to win although "Demo" is there too.
        Longhaul.Content.Play.PlayScene.RegisterWorld(runtime);
        runtime.Scenes.Register("Demo", scene => scene.Create("Demo root"));
        Assert.Equal("Play", ContentRegistry.StartScene(runtime, null));
    }

    [Fact]
    public void The_numbered_liveries_are_there_before_any_trip_and_a_second_registration_keeps_them_whole()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        ContentRegistry.RegisterAll(runtime);
        var first = runtime.Assets.Load<Longhaul.Engine.Render.Texture>("Livery/Livery-7");
        Assert.NotNull(first);
        Assert.Null(runtime.Assets.Load<Longhaul.Engine.Render.Texture>("Livery/Livery-94"));

        // A trip registers them again (its traffic needs them too): one factory answers, the pictures already made stay.
        Longhaul.Content.Traffic.Liveries.Register(runtime);
        // Neither late factory may answer: the first would turn "Livery/Other" into a 1x1 texture,
        // the second would turn unmade liveries into null. "Livery/Other" was not requested
        // earlier, so no kept result can hide a wrong answer.
        runtime.Assets.RegisterPrefix("Livery/", _ => new Longhaul.Engine.Render.Texture(1, 1));
        runtime.Assets.RegisterPrefix("Livery/", _ => null);
        Assert.Same(first, runtime.Assets.Load<Longhaul.Engine.Render.Texture>("Livery/Livery-7"));
        Assert.Null(runtime.Assets.Load<Longhaul.Engine.Render.Texture>("Livery/Other"));
    }
}
