using System.Numerics;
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

    private (int Code, string[] Lines, Runtime Runtime) Drive(params string[] extra) => Drive(0, extra);

    private (int Code, string[] Lines, Runtime Runtime) Drive(int carId, params string[] extra) => Drive(1, 2, carId, extra);

    private (int Code, string[] Lines, Runtime Runtime) Drive(int origin, int destination, int carId, params string[] extra)
    {
        var options = HostOptions.Parse(["--headless", "--autodrive", "--prefs", prefs, "--log", prefs + ".log", .. extra]);
        var runtime = Program.CreateRuntime(options);
        // The route the map would have stored.
        runtime.Prefs.SetString("Origin", Longhaul.Game.Cities.Word(origin));
        runtime.Prefs.SetString("Destination", Longhaul.Game.Cities.Word(destination));
        runtime.Prefs.SetInt("OriginID", origin);
        runtime.Prefs.SetInt("DestinationID", destination);
        runtime.Prefs.SetString("Setir", "Tilt");
        runtime.Prefs.SetInt("CarID", carId);
        Assert.True(Program.StartScene(runtime, options));
        var output = new StringWriter();
        var code = AutoDriveRun.Headless(runtime, options, 1f / 60f, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), runtime);
    }

    [Fact]
    public void The_autopilot_drives_from_city_1_to_city_2_through_a_tile_change_and_prints_the_finish_line()
    {
        // About 270 game seconds of driving, plus the game time that passes while each tile's scenery is made on
        // worker threads (headless frames are far quicker than that work); about five seconds of wall time.
        var (code, lines, runtime) = Drive("--seconds", "1800");
        using (runtime)
        {
            var line = Assert.Single(lines);
            // The line itself says where the vehicle stopped when it did not make it.
            Assert.True(code == 0, line);
            Assert.Matches(@"^finish: origin 1 destination 2 fare 500 seconds \d+\.\d$", line);
            // The trip ends on the destination's tile, the one it started on gone.
            var tiles = runtime.Scenes.Loaded.Select(s => s.Name).Where(n => n.StartsWith("Terrain ", StringComparison.Ordinal));
            Assert.Equal(["Terrain 2"], tiles);
            var game = runtime.Objects.FindWithTag("GameController")!.GetComponent<Longhaul.Game.Trip.GameManager>()!;
            Assert.True(game.PanelFinish!.ActiveSelf);
            Assert.False(game.PanelKontrol!.ActiveSelf);
            Assert.InRange(Vector3.Distance(game.player!.Transform.Position, game.finishPoint!.Transform.Position), 0, 15);
            // The physics origin moved with the tiles behind the loading screens (start, then tile 2), never
            // while driving, where rebuilding the ground would stall a frame.
            Assert.True(Longhaul.Game.Trip.TripRules.TileCentre(2) == runtime.Physics.Origin, $"origin {runtime.Physics.Origin}, rebased {runtime.Physics.RebaseCount} times");
            Assert.True(2 == runtime.Physics.RebaseCount, $"rebased {runtime.Physics.RebaseCount} times");
        }
    }

    // The laden trucks have the least power for their mass; they still take the hills between the two cities.
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(9)]
    public void The_laden_trucks_also_climb_every_hill_to_city_2(int carId)
    {
        var (code, lines, runtime) = Drive(carId, "--seconds", "1800");
        using (runtime)
        {
            var line = Assert.Single(lines);
            Assert.True(code == 0, line);
            Assert.StartsWith("finish: origin 1 destination 2", line);
            var game = runtime.Objects.FindWithTag("GameController")!.GetComponent<Longhaul.Game.Trip.GameManager>()!;
            Assert.Equal(Longhaul.Content.Vehicles.VehicleCatalogue.All[carId].Name, game.player!.GetComponent<Longhaul.Engine.Vehicles.VehicleController>()!.Handling.Name);
        }
    }

    // A few pairs of the full matrix (tools/all-pairs drives all 132): westward from a town street and from the
    // city's boulevard, both ways round the ferry inlet, and a long trip west over four tile changes.
    [Theory]
    [InlineData(2, 1)]
    [InlineData(12, 11)]
    [InlineData(6, 8)]
    [InlineData(8, 6)]
    [InlineData(5, 1)]
    public void The_autopilot_finishes_trips_both_ways_and_nothing_falls_below_the_world(int origin, int destination)
    {
        var (code, lines, runtime) = Drive(origin, destination, 0, "--seconds", "3600");
        using (runtime)
        {
            var line = Assert.Single(lines);
            Assert.True(code == 0, line);
            Assert.StartsWith($"finish: origin {origin} destination {destination} fare {Math.Abs(origin - destination) * 500} ", line);
        }
        var log = File.ReadAllText(prefs + ".log");
        Assert.DoesNotContain("fell below the world", log);
    }

    // Headless runs draw from a fixed seed unless given one and count their spread-out work instead of timing it, and
    // the solver does not depend on how it stores contacts: two runs see the same world at the same game time to the
    // last bit, on a quiet machine or a busy one. A trip that stalls once can then be driven again as it was.
    [Fact]
    public void Two_headless_runs_of_a_trip_see_the_same_world_and_another_seed_brings_other_traffic()
    {
        (string Line, Vector3 Player, string[] Cars) Run(params string[] seed)
        {
            var (_, lines, runtime) = Drive(12, 11, 0, ["--seconds", "20", .. seed]);
            using (runtime)
            {
                var game = runtime.Objects.FindWithTag("GameController")!.GetComponent<Longhaul.Game.Trip.GameManager>()!;
                var cars = runtime.Objects.FindAllWithTag("Car").Where(c => c.ActiveInHierarchy)
                    .Select(c => FormattableString.Invariant($"{c.Name} {c.Transform.Position.X:R} {c.Transform.Position.Z:R}")).Order(StringComparer.Ordinal).ToArray();
                return (Assert.Single(lines), game.player!.Transform.Position, cars);
            }
        }
        var first = Run();
        var again = Run();
        var other = Run("--seed", "2");
        Assert.NotEmpty(first.Cars);
        Assert.Equal(first.Line, again.Line);
        Assert.Equal(first.Player, again.Player);
        Assert.Equal(first.Cars, again.Cars);
        Assert.NotEqual(first.Cars, other.Cars);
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
            // The autopilot steers through the button amounts, held for this run only.
            Assert.Equal("Tombol", runtime.Prefs.GetString("Setir"));
        }
        // The player's own control mode never left the file.
        Assert.Equal("Tilt", Longhaul.Engine.Storage.PreferenceStore.Open(prefs).GetString("Setir"));
    }

    [Theory]
    [InlineData("driver", Longhaul.Game.Cameras.Mode.Driver)]
    [InlineData("Orbit", Longhaul.Game.Cameras.Mode.Orbit)]
    [InlineData("cinematic", Longhaul.Game.Cameras.Mode.Cinematic)]
    public void The_camera_option_names_a_mode(string name, Longhaul.Game.Cameras.Mode mode) =>
        Assert.Equal(mode, HostOptions.Parse(["--camera", name]).Camera);

    [Theory]
    [InlineData("--camera", "cab", "driver, follow, orbit or cinematic")]
    [InlineData("--camera", "2", "driver, follow, orbit or cinematic")]
    [InlineData("--camera", "", "driver, follow, orbit or cinematic")]
    [InlineData("--look", "queue", "--look needs red, oncoming or trailer, not 'queue'")]
    [InlineData("--look", "0", "red, oncoming or trailer")]
    [InlineData("--watch", "bus", "--watch needs boarding, ferry or train, not 'bus'")]
    public void A_view_option_that_names_no_mode_is_refused_with_the_choices(string option, string name, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => HostOptions.Parse([option, name]));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void The_look_and_watch_options_name_their_modes_in_any_case()
    {
        Assert.Equal(TrafficLookMode.Oncoming, HostOptions.Parse(["--look", "ONCOMING"]).Look);
        Assert.Equal(StopLookMode.Ferry, HostOptions.Parse(["--watch", "Ferry"]).Watch);
    }
}
