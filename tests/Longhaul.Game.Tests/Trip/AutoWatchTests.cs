/*
 * Checks how the autopilot reports a long stand and when it acts on one. AutoWatchTests feeds the
 * watch with times and positions, and lets a real traffic car stop at a red light to check the
 * wording of what is ahead. AutoRescueTests checks the decision by itself, then together with the
 * counter that supplies its standing time: Standing gives the seconds counted for the present
 * reason, and Decide turns them into an action.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Game.Tests.Traffic;
using Longhaul.Game.Traffic;
using Longhaul.Game.Trip;
using Vorn;

namespace Longhaul.Game.Tests.Trip;

public sealed class AutoWatchTests
{
    private static readonly Vector3 Kerb = new(45441.8f, 13.2f, 38.5f);

    /// <summary>
    /// The stand begins at 20 s, so reports fall due at 50 and 80 s; the one at 110 s is never
    /// reached because the vehicle leaves at 85 s.
    /// </summary>
    [Fact]
    public void A_long_stand_is_reported_every_half_minute_with_what_holds_the_vehicle_and_driving_on_ends_it()
    {
        var watch = new AutoWatch();
        var asked = 0;
        var lines = new List<(double At, string Line)>();
        const double frame = 1.0 / 60;
        // Drive for 20 s, stand for 65 s (creeping 2 m along a queue still counts), then drive off.
        for (var t = frame; t < 100; t += frame)
        {
            var standing = t is > 20 and < 85;
            // Creeping covers 1 m in 32 s. At the first report that is 30 / 32 = 0.94 m, which
            // turns 45441.8 into the 45442.7 of the expected line.
            var at = standing ? Kerb + new Vector3((float)(t - 20) / 32, 0, 0) : Kerb + new Vector3((float)t * 10, 0, 0);
            // The callback numbers its own calls, so the text of a report also tells how often the
            // holder had been asked by then.
            if (watch.Observe(t, at, standing ? 0.1f : 10, 900, () => $"the holder #{++asked}") is { } line)
            {
                lines.Add((t, line));
            }
            if (t is > 84 and < 85)
            {
                // Between reports StoodFor keeps growing, here to 64 or 65 s, while Holding keeps
                // the answer given for the last report.
                Assert.InRange(watch.StoodFor, 63, 65);
                Assert.Equal("the holder #2", watch.Holding);
            }
        }
        var stands = lines.Where(l => l.Line.Contains("has stood")).ToList();
        Assert.Equal(2, stands.Count);
        Assert.InRange(stands[0].At, 49.9, 50.1);
        Assert.Equal("The autopilot has stood for 30 s at (45442.7, 13.2, 38.5) in Terrain 12: the holder #1.", stands[0].Line);
        Assert.StartsWith("The autopilot has stood for 60 s", stands[1].Line);
        // The holder is asked only when a report is due, and forgotten once the vehicle moves.
        Assert.Equal(2, asked);
        Assert.Equal(0, watch.StoodFor);
        Assert.Null(watch.Holding);
        // Once a minute, where it is, stood or not.
        var positions = lines.Where(l => l.Line.StartsWith("The autopilot at", StringComparison.Ordinal)).ToList();
        // The run ends before 120 s, so only the minute at 60 s is due. It falls within the stand,
        // hence the 0.1 m/s in the line.
        Assert.Equal([60.0], positions.Select(l => Math.Round(l.At)));
        Assert.Matches(@"^The autopilot at 60 s: at \(4544\d\.\d, 13\.2, 38\.5\) in Terrain 12, 900 m to go, 0\.1 m/s\.$", positions[0].Line);
    }

    [Fact]
    public void A_stand_that_moves_the_vehicle_on_is_no_stand()
    {
        var watch = new AutoWatch();
        for (var t = 0.0; t < 40; t += 1.0 / 60)
        {
            // Slow, but 4 m further every ten seconds: a queue that moves.
            Assert.Null(watch.Observe(t, Kerb + new Vector3((float)t * 0.4f, 0, 0), 0.4f, 900, () => throw new InvalidOperationException("asked")));
        }
    }

    /// <summary>
    /// The distances in the texts are the ones passed in, not measured: the same light is told as
    /// 3.5 m and later as 0.3 m ahead.
    /// </summary>
    [Fact]
    public void What_stands_ahead_is_told_with_its_distance_and_a_traffic_car_with_what_it_waits_for()
    {
        using var world = new TrafficWorld();
        world.Player.Transform.Position = new Vector3(0, 0, -300);
        var road = world.Road(1, Enumerable.Range(0, 40).Select(i => -200 + i * 20f));
        var car = RecyclerManager.Spawn(world.Runtime, "Car3", road.getNextPoint(0, 2), Quaternion.Identity)!;
        car.AddComponent(new MovePath { trafficManager = road }).InitStartPosition(0, 2, false, true);
        var driver = car.AddComponent(new CarAIController { moveSpeed = 20 });
        world.Frames(1);
        var light = world.Runtime.CreateObject("Red");
        light.Tag = CarAIController.RedLightTag;
        light.Layer = 15;
        // The light is placed from the driver's own front point, which is why a frame runs first.
        light.Transform.Position = driver.fwdVector + driver.Transform.Forward * 6;
        light.AddComponent(new BoxCollider { Size = new Vector3(3, 2, 1), IsTrigger = true });
        // 300 frames of 1/60 s make the 5 s that the car is later said to have stood.
        world.Frames(300);

        Assert.Equal("nothing ahead", AutoWatch.Describe(null, 0));
        Assert.Equal("a red light 3.5 m ahead", AutoWatch.Describe(light, 3.46f));
        var junction = world.Runtime.CreateObject("Pertigaan 96");
        var state = world.Runtime.CreateObject("Merah2");
        state.Transform.SetParent(junction.Transform);
        // Once the light has parents, the text names the two objects above it, not the light
        // itself.
        light.Transform.SetParent(state.Transform);
        Assert.Equal("a red light (Pertigaan 96/Merah2) 0.3 m ahead", AutoWatch.Describe(light, 0.3f));
        Assert.Equal("traffic car 'Car3' 7.0 m ahead, stopping at 0.0 m/s, stood 5 s, its feelers see a red light", AutoWatch.Describe(car, 7));
        Assert.Equal("'Ground' (tag Untagged) 2.0 m ahead", AutoWatch.Describe(world.Runtime.Objects.Find("Ground"), 2));
    }
}

/// <summary>
/// Covers the limits of the decision row by row, then the way the standing time is counted when the
/// reason for standing changes.
/// </summary>
public sealed class AutoRescueTests
{
    /// <summary>
    /// A rescue needs 60 s of standing at full throttle with nothing ahead, no hold of the pilot's
    /// own and no recent call; 89 s since the last one is too soon. A red light is passed after 120
    /// s, with the throttle closed. A car ahead brings no action even after 600 s. An empty tank
    /// overrides the rest: its row has no standing time, a hold and a call just made. The value 1e9
    /// means that no call was made lately.
    /// </summary>
    [Theory]
    // stood s, throttle, own hold, what is ahead, tank empty, s since the last call → what the pilot does
    [InlineData(59.9, 1f, false, null, false, 1e9, RescueAction.None)]
    [InlineData(60.0, 1f, false, null, false, 1e9, RescueAction.Rescue)]
    [InlineData(600.0, 0.2f, false, null, false, 1e9, RescueAction.None)]
    [InlineData(600.0, 1f, true, null, false, 1e9, RescueAction.None)]
    [InlineData(600.0, 1f, false, null, false, 89.0, RescueAction.None)]
    [InlineData(600.0, 1f, false, "Car", false, 1e9, RescueAction.None)]
    [InlineData(119.9, 0f, false, "LampuMerah", false, 1e9, RescueAction.None)]
    [InlineData(120.0, 0f, false, "LampuMerah", false, 1e9, RescueAction.PassLight)]
    [InlineData(120.0, 0f, true, "LampuMerah", false, 1e9, RescueAction.None)]
    [InlineData(0.0, 0f, true, null, true, 0.0, RescueAction.UnlimitedFuel)]
    public void A_long_stand_is_waited_out_only_as_long_as_a_careful_driver_would(double stood, float accel, bool holding, string? ahead, bool empty, double sinceCall, RescueAction expected)
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        SceneObject? seen = null;
        if (ahead is not null)
        {
            seen = runtime.CreateObject(ahead);
            // The row's text serves as both name and tag, so "LampuMerah" has to match the tag by
            // which a red light is known.
            seen.Tag = ahead;
        }
        Assert.Equal(expected, AutoRescue.Decide(stood, accel, holding, seen, empty, sinceCall));
    }

    // The stand is counted for each reason afresh. Frames of 1/60 s; each leg is (seconds, standing, own hold, ahead, throttle).
    [Fact]
    public void A_stand_counts_for_one_reason_at_a_time_so_a_car_that_leaves_after_a_minute_brings_no_rescue()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        var car = runtime.CreateObject("Car");
        car.Tag = "Car";
        var red = runtime.CreateObject("Red");
        red.Tag = CarAIController.RedLightTag;
        (double At, RescueAction Action)? Run(params (double Seconds, bool Standing, bool Holding, SceneObject? Ahead, float Accel)[] legs)
        {
            // Each run has a fresh counter and a clock from zero that goes on from leg to leg, so
            // returned times count from the start of the first leg.
            var rescue = new AutoRescue();
            var now = 0.0;
            foreach (var (seconds, standing, holding, ahead, accel) in legs)
            {
                // The small slack keeps rounding in the summed frame times from adding an extra
                // frame to a leg.
                for (var end = now + seconds; now < end - 1e-9; now += 1.0 / 60)
                {
                    // A full tank and a long-past call are passed in, so only the standing time
                    // and its reason can decide the result.
                    var action = AutoRescue.Decide(rescue.Standing(now, standing, holding, ahead, accel), accel, holding, ahead, false, 1e9);
                    if (action != RescueAction.None)
                    {
                        return (now, action);
                    }
                }
            }
            // Null means that the legs ran out without any action.
            return null;
        }
        // 59 s behind a car that waits for the vehicle, then it goes: pressing on with nothing ahead starts a new count.
        var pressed = Run((59, true, false, car, 0), (90, true, false, null, 1));
        // The 59 s behind the car do not count towards the rescue: 59 + 60 = 119 s. Had the count
        // run on, it would have come about a second after the car left.
        Assert.Equal(RescueAction.Rescue, pressed?.Action);
        Assert.InRange(pressed!.Value.At, 118.9, 119.1);
        // A queue of 100 s before a light: the light counts as out of order 120 s after it came into view.
        var light = Run((100, true, false, car, 0), (150, true, false, red, 0));
        // The 100 s behind the car are likewise left out, so the light is passed at 100 + 120 =
        // 220 s.
        Assert.Equal(RescueAction.PassLight, light?.Action);
        Assert.InRange(light!.Value.At, 219.9, 220.1);
        // Moving a little, or the pilot's own hold, starts the count again.
        Assert.Null(Run((50, true, false, null, 1), (1, false, false, null, 1), (50, true, false, null, 1)));
        // The hold splits the wait into 50 and 110 s, each below the 120 s for a light, though
        // together they exceed it. In the line above, 50 and 50 s stay below 60 in the same way.
        Assert.Null(Run((50, true, false, red, 0), (1, true, true, red, 0), (110, true, false, red, 0)));
    }
}
