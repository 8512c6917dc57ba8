/*
 * Checks how a tile sensor works out the neighbour it leads to from the name of the scene it
 * stands in. Each test registers a scene with a single sensor, loads it and runs frames so that
 * the sensor can read its names.
 */
using Longhaul.Engine;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

public class SceneLoaderTests
{
    [Theory]
    [InlineData("Terrain 5", false, "Terrain 6")]
    [InlineData("Terrain 5", true, "Terrain 4")]
    [InlineData("Terrain 1", true, "Terrain 0")]
    public void A_sensor_names_its_neighbour_tile(string tile, bool before, string expected)
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        SceneLoader? loader = null;
        runtime.Scenes.Register(tile, scene =>
        {
            // The direction is set while the component is created, because the sensor reads it
            // when it works out its names.
            loader = scene.Create("Sensor A").AddComponent(new SceneLoader { before = before, sensorID = 2 });
        });
        runtime.Scenes.Load(tile, LoadMode.Add);
        runtime.RunFrame(1f / 60f);
        runtime.RunFrame(1f / 60f);
        Assert.NotNull(loader);
        Assert.Equal(tile, loader.currentScene);
        // The number goes up or down by one with no lower limit: tile 1 looking back names
        // "Terrain 0".
        Assert.Equal(expected, loader.nextScene);
        Assert.Equal(loader.currentSceneID - 1, loader.beforeSceneID);
        Assert.Equal(loader.currentSceneID + 1, loader.nextSceneID);
    }

    [Fact]
    public void A_sensor_outside_a_tile_leads_nowhere_and_says_so()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        var errors = new List<string>();
        // Attached before the scene loads, so an error logged while the sensor starts is caught
        // too.
        runtime.Log.Written += (level, text) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        };
        SceneLoader? loader = null;
        runtime.Scenes.Register("Play", scene => { loader = scene.Create("Sensor B").AddComponent<SceneLoader>(); });
        runtime.Scenes.Load("Play");
        runtime.RunFrame(1f / 60f);
        Assert.Equal("", loader!.nextScene);
        Assert.Contains(errors, e => e.Contains("'Play'", StringComparison.Ordinal));
    }
}
