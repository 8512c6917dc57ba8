using Longhaul.Engine;

namespace Longhaul.Content.Tests.Play;

/// <summary>The headless autopilot run, through the executable's own options and host, in this process.</summary>
[Collection(PlaySceneCollection.Name)]
public sealed class AutoDriveTests : IDisposable
{
    private readonly string prefs = Path.Combine(Path.GetTempPath(), $"longhaul-autodrive-{Guid.NewGuid():N}.json");

    public void Dispose()
    {
        foreach (var file in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(prefs) + "*"))
        {
            File.Delete(file);
        }
    }

    private (int Code, string[] Lines, Runtime Runtime) Drive(params string[] extra)
    {
        var options = HostOptions.Parse(["--headless", "--autodrive", "--prefs", prefs, .. extra]);
        var runtime = Program.CreateRuntime(options);
        // The route the map would have stored: city 1 to city 2.
        runtime.Prefs.SetString("Origin", "Satu");
        runtime.Prefs.SetString("Destination", "Dua");
        runtime.Prefs.SetInt("OriginID", 1);
        runtime.Prefs.SetInt("DestinationID", 2);
        runtime.Prefs.SetString("Setir", "Tilt");
        Assert.True(Program.StartScene(runtime, options));
        var output = new StringWriter();
        var code = AutoDriveRun.Headless(runtime, options, 1f / 60f, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), runtime);
    }

    [Fact]
    public void A_run_cut_short_says_the_finish_was_not_reached_and_where_the_vehicle_stands()
    {
        var (code, lines, runtime) = Drive("--seconds", "3");
        using (runtime)
        {
            Assert.Equal(AutoDriveRun.NotReached, code);
            var line = Assert.Single(lines);
            Assert.StartsWith("finish: not reached", line);
            Assert.Contains("vehicle at (", line);
            Assert.Contains("in Terrain 1", line);
            // The autopilot steers through the button amounts; the player's own control mode comes back.
            Assert.Equal("Tilt", runtime.Prefs.GetString("Setir"));
        }
    }

    [Theory]
    [InlineData("driver", Longhaul.Game.Cameras.Mode.Driver)]
    [InlineData("Orbit", Longhaul.Game.Cameras.Mode.Orbit)]
    [InlineData("cinematic", Longhaul.Game.Cameras.Mode.Cinematic)]
    public void The_camera_option_names_a_mode(string name, Longhaul.Game.Cameras.Mode mode) =>
        Assert.Equal(mode, HostOptions.Parse(["--camera", name]).Camera);

    [Theory]
    [InlineData("cab")]
    [InlineData("2")]
    [InlineData("")]
    public void A_camera_option_that_names_no_mode_is_refused_with_the_choices(string name)
    {
        var error = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--camera", name]));
        Assert.Contains("driver, follow, orbit or cinematic", error.Message);
    }
}
