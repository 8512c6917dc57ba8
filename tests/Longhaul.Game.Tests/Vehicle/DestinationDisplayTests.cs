/*
 * Checks the text a bus sign shows after one frame, given the stored destination and whether a
 * trip is running. A trip is represented by a tagged controller object carrying a GameManager,
 * which is created before the sign.
 */
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Trip;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Vehicle;

public sealed class DestinationDisplayTests
{
    [Theory]
    [InlineData(true, "Lima", "Kotabaru")]
    [InlineData(true, "Nowhere", DestinationDisplay.NotInService)]
    [InlineData(false, "Lima", DestinationDisplay.NotInService)]
    public void A_bus_on_a_trip_shows_its_destination_city_and_otherwise_is_not_in_service(bool onTrip, string destination, string shown)
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        runtime.Prefs.SetString("Destination", destination);
        // The destination Lima selects the name stored under Kota5. Nowhere selects no name, so
        // the sign falls back to its not-in-service text even on a trip.
        runtime.Prefs.SetString("Kota5", "Kotabaru");
        if (onTrip)
        {
            var controller = runtime.CreateObject("GameController");
            controller.Tag = GameManager.ControllerTag;
            controller.AddComponent<GameManager>();
        }
        var sign = runtime.CreateObject("DestinationDisplay");
        var text = sign.AddComponent<WorldText>();
        sign.AddComponent<DestinationDisplay>();
        runtime.RunFrame(1f / 60f);
        Assert.Equal(shown, text.Value);
    }
}
