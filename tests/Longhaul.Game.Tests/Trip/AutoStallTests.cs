/*
 * Feeds the stall watch with made-up times and speeds, so three minutes of waiting need no frames.
 * The returned line is checked for its timing, the place and the object in the way.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

public class AutoStallTests
{
    [Fact]
    public void A_long_wait_is_logged_with_where_and_what_for_and_moving_on_starts_the_count_again()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        var car = runtime.CreateObject("Car7(Clone)");
        car.Tag = "Car";
        car.Transform.Position = new Vector3(5010, 0, 12);
        var stall = new AutoStall();
        var at = new Vector3(5000, 0, 12);
        // Only time and speed vary; the car stays 10 m off (5010 − 5000).
        string? Look(double t, float speed) => stall.Watch(runtime.Log, t, at, speed, car, 300, false, null);

        Assert.Null(Look(0, 0));
        Assert.Null(Look(59.9, 0.1f));
        var line = Look(60, 0);
        Assert.NotNull(line);
        Assert.Contains("stood still for 60 s", line);
        Assert.Contains($"in {TripRules.TileScene(TripRules.TileNumber(5000))}", line);
        Assert.Contains("'Car7(Clone)' (Car) 10 m away", line);
        // Once said, the next line waits its turn.
        Assert.Null(Look(120, 0));
        Assert.NotNull(Look(180, 0));

        // Moving at 181 clears the count. It restarts with the next standing look, at 200, so the
        // line is due at 260.
        Assert.Null(Look(181, 5));
        Assert.Null(Look(200, 0));
        Assert.Null(Look(259, 0));
        Assert.Contains("stood still for 60 s", Look(260, 0));
    }
}
