/*
 * Checks how a city sign takes its city number from the name of its scene and shows the name
 * stored under "Kota" plus that number. The Sign helper stores the names, builds a scene with one
 * sign, loads it, runs it and hands back the parts together with the collected log. One test
 * covers tile scenes with both faces or only one, the other covers scene names that carry no
 * number. The caller owns the returned runtime and disposes it.
 */
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

public class CityManagerTests
{
    /// <summary>
    /// Both faces start with this text, which no stored city uses, so an untouched face can be told
    /// from one that was written or emptied.
    /// </summary>
    private const string Authored = "(authored)";

    /// <summary>A scene holding one city sign with its faces (either may be left out), after its first frame.</summary>
    private static (Runtime Runtime, CityManager Sign, WorldText? Front, WorldText? Back, List<(LogLevel Level, string Text)> Log) Sign(
        string sceneName, IEnumerable<(string Key, string Value)> stored, bool front = true, bool back = true)
    {
        var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        var log = new List<(LogLevel, string)>();
        // Listening starts before the scene loads, so warnings raised while the sign starts up are
        // collected too.
        runtime.Log.Written += (level, text) => log.Add((level, text));
        foreach (var (key, value) in stored)
        {
            runtime.Prefs.SetString(key, value);
        }
        CityManager? sign = null;
        WorldText? a = null, b = null;
        // The builder fills sign, a and b when the scene is built, so they are read only after the
        // load and the frames below.
        runtime.Scenes.Register(sceneName, scene =>
        {
            var root = scene.Create("City Sign");
            a = front ? scene.Create("Front", root).AddComponent(new WorldText { Value = Authored }) : null;
            b = back ? scene.Create("Back", root).AddComponent(new WorldText { Value = Authored }) : null;
            sign = root.AddComponent(new CityManager { cityText1 = a, cityText2 = b });
        });
        runtime.Scenes.Load(sceneName, LoadMode.Add);
        runtime.RunFrame(1f / 60f);
        runtime.RunFrame(1f / 60f);
        Assert.NotNull(sign);
        return (runtime, sign, a, b, log);
    }

    /// <summary>
    /// The columns are scene name, stored "key=value" pairs, front present, back present, expected
    /// city number and expected text.
    /// </summary>
    public static TheoryData<string, string[], bool, bool, int, string> Tiles => new()
    {
        // Tile 7 shows the stored name of city 7, on both faces, whatever the other cities are called.
        { "Terrain 7", ["Kota7=Kotabaru", "Kota6=Sukamaju"], true, true, 7, "Kotabaru" },
        // No stored name: the faces show the empty string, not the authored words.
        { "Terrain 7", ["Kota1=Kotabaru"], true, true, 7, "" },
        // A sign with one face only.
        { "Terrain 12", ["Kota12=Ujung"], true, false, 12, "Ujung" },
        { "Terrain 3", ["Kota3=Tanjung"], false, true, 3, "Tanjung" },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void A_tile_sign_shows_the_stored_name_of_its_city(string tile, string[] stored, bool front, bool back, int id, string shown)
    {
        // "Kota7=Kotabaru" splits into the key Kota7 and the value Kotabaru; a name that itself
        // held "=" would be cut short.
        var (runtime, sign, a, b, log) = Sign(tile, stored.Select(s => (s.Split('=')[0], s.Split('=')[1])), front, back);
        using var _ = runtime;
        Assert.Equal(tile, sign.currentScene);
        Assert.Equal(id, sign.currentSceneID);
        // A face that was left out gives null on both sides of the comparison.
        Assert.Equal(front ? shown : null, a?.Value);
        Assert.Equal(back ? shown : null, b?.Value);
        Assert.DoesNotContain(log, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("Terrain x")]
    [InlineData("Terrain ")]
    public void A_sign_outside_a_tile_warns_naming_the_scene_and_keeps_its_words(string sceneName)
    {
        // A name for city 1 is stored so that a sign wrongly falling back to that city would show
        // it.
        var (runtime, sign, a, b, log) = Sign(sceneName, [("Kota1", "Kotabaru")]);
        using var _ = runtime;
        Assert.Equal(sceneName, sign.currentScene);
        Assert.Equal(0, sign.currentSceneID);
        Assert.Equal(Authored, a!.Value);
        Assert.Equal(Authored, b!.Value);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text.Contains($"'{sceneName}'", StringComparison.Ordinal));
    }
}
