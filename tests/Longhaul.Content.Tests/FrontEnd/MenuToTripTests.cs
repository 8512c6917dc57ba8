/*
 * Plays one complete round through the real menu and trip scenes in a single headless runtime,
 * pressing the on-screen buttons by name. The money label, the selected vehicle and the stored
 * route are checked at each stage, so a value lost between two scenes shows up at the next one.
 * The steps depend on each other: the purchase sets the vehicle that is driven, the map buttons
 * set the route, and the fare is added to what the purchase left. Preferences go to a temporary
 * file with a unique name, removed after the test.
 */
using System.Globalization;
using Longhaul.Content.Tests.Play;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.FrontEnd;
using Longhaul.Game.Trip;

namespace Longhaul.Content.Tests.FrontEnd;

/// <summary>The whole round through the real scenes: menu, garage, map, a trip driven by the autopilot, and back.</summary>
[Collection(PlaySceneCollection.Name)]
public sealed class MenuToTripTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string prefs = Path.Combine(Path.GetTempPath(), $"longhaul-menu-trip-{Guid.NewGuid():N}.json");

    /// <summary>
    /// The wildcard also takes files whose names merely begin with the preferences name, so
    /// anything written beside it under a longer name goes too.
    /// </summary>
    public void Dispose()
    {
        foreach (var file in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(prefs) + "*"))
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Fails on a missing or greyed-out button instead of pressing it blindly, then runs one frame
    /// so that the effects of the click are in place before the caller looks.
    /// </summary>
    private static void Click(Runtime runtime, string name)
    {
        var button = runtime.Objects.Find(name)?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"No live button '{name}'.");
        Assert.True(button.IsInteractable(), $"Button '{name}' cannot be pressed.");
        button.Click();
        runtime.RunFrame(Frame);
    }

    /// <summary>
    /// Formats with the current culture, because the expected text has to carry the same digit
    /// grouping as the label on the machine running the test.
    /// </summary>
    private static string Money(int amount) => amount.ToString("N0", CultureInfo.CurrentCulture);

    [Fact]
    public void A_player_buys_a_vehicle_picks_city_3_to_city_5_is_driven_there_paid_1000_and_is_back_in_the_menu()
    {
        var options = HostOptions.Parse(["--headless", "--autodrive", "--prefs", prefs, "--scene", "Menu"]);
        using var runtime = Program.CreateRuntime(options);
        Assert.True(Program.StartScene(runtime, options));
        runtime.RunFrame(Frame);
        runtime.RunFrame(Frame);
        var menu = runtime.Objects.FindFirst<MenuManager>()!;
        Assert.Equal(Money(4000), menu.Uang!.Value);

        Click(runtime, "NextCar");
        Assert.Equal("Box Van 4", menu.vehicleNameText!.Value);
        Click(runtime, "Buy");
        // One press of NextCar moved the garage from entry 0 to entry 1, so the price comes from
        // All[1] and CarID is expected to be 1 below.
        var price = Longhaul.Content.Vehicles.VehicleCatalogue.All[1].Price;
        Assert.Equal(Money(4000 - price), menu.Uang.Value);
        Click(runtime, "Play");
        Assert.Equal(1, runtime.Prefs.GetInt("CarID"));
        runtime.Prefs.SetString("Graphic", "Fast");
        Click(runtime, "Origin3");
        // The first tile's scenery is already being made, at the density the trip will use.
        Assert.Equal((3, Longhaul.Engine.Render.QualityProfile.For(1).SceneryDensity), Longhaul.Content.World.TileScenes.Ahead);
        // The origin's own button on the destination panel is greyed out.
        Assert.False(runtime.Objects.Find("Destination3")!.GetComponent<Button>()!.IsInteractable());
        Click(runtime, "Destination5");

        var output = new StringWriter();
        // The runtime was already built from the first options; this second parse supplies the
        // time limit of 1800 game seconds.
        var code = AutoDriveRun.Headless(runtime, HostOptions.Parse(["--seconds", "1800"]), Frame, output);
        var line = output.ToString().Trim();
        Assert.True(code == 0, line);
        Assert.Matches(@"^finish: origin 3 destination 5 fare 1000 seconds \d+\.\d$", line);
        var game = runtime.Objects.FindWithTag(GameManager.ControllerTag)!.GetComponent<GameManager>()!;
        Assert.Null(Longhaul.Content.World.TileScenes.Ahead);
        Assert.Equal("Box Van 4", game.player!.GetComponent<Longhaul.Engine.Vehicles.VehicleController>()!.Handling.Name);
        Assert.Equal(WorldNames(3), game.Origin!.Value);
        Assert.Equal(WorldNames(5), game.Destination!.Value);

        Click(runtime, "TombolFinishNo");
        runtime.RunFor(1.5f, Frame);
        Assert.True(runtime.Scenes.IsLoaded("Menu"));
        Assert.False(runtime.Scenes.IsLoaded("Play"));
        runtime.RunFrame(Frame);
        // The menu was unloaded for the trip and loaded again, so its manager has to be looked up
        // anew.
        menu = runtime.Objects.FindFirst<MenuManager>()!;
        Assert.Equal(Money(4000 - price + 1000), menu.Uang!.Value);
        // The garage opens on the vehicle just driven, and the stored route is the one the map chose.
        Assert.Equal("Box Van 4", menu.vehicleNameText!.Value);
        Assert.Equal(("Tiga", "Lima"), (runtime.Prefs.GetString("Origin"), runtime.Prefs.GetString("Destination")));
    }

    private static string WorldNames(int city) => Longhaul.Content.World.WorldLayout.Default.City(city).DisplayName;
}
