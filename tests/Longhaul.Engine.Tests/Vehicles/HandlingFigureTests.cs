using System.Numerics;
using Longhaul.Engine.Tests.Physics;
using Longhaul.Engine.Vehicles;
using Xunit.Abstractions;

namespace Longhaul.Engine.Tests.Vehicles;

/// <summary>
/// Drives each vehicle class through the figures a road test gives (0–60 km/h, 60–0 km/h, top speed, turning circle)
/// and holds them to what such vehicles do on real roads.
/// </summary>
public class HandlingFigureTests
{
    private readonly ITestOutputHelper output;

    public HandlingFigureTests(ITestOutputHelper output) => this.output = output;

    // Class, 0–60 km/h seconds (from … to), top speed km/h (from … to), kerb-to-kerb turning circle m (from … to).
    // A 12 m city bus takes 10–20 s to 60 and turns in about 21 m; a coach pulls a little harder and turns a little wider;
    // a 3.5 t van-based truck reaches 60 in 5–9 s, runs at 130–160 and turns in about 13 m; a laden 18 t rigid
    // truck takes 15–30 s and turns in 17–21 m. Buses, coaches and heavy trucks run against their speed limiters.
    public static TheoryData<string, float, float, float, float, float, float> Classes => new()
    {
        { "City bus", 8, 20, 97, 101, 19, 24 },
        { "Coach", 8, 20, 107, 111, 19, 25 },
        { "Light truck", 4, 10, 125, 170, 11, 15 },
        { "Heavy truck", 12, 32, 87, 91, 16, 22 },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Each_class_drives_like_its_kind(string name, float accelFrom, float accelTo, float topFrom, float topTo, float circleFrom, float circleTo)
    {
        var h = VehicleHandling.Presets.Single(p => p.Name == name);

        // Straight-line figures on a 12 km road (the origin re-bases on the way).
        float toSixty, stopDistance, brakeFrom, topSpeed;
        using (var s = new PhysicsScene())
        {
            VehicleTests.Road(s, new Vector3(0, 0, 5900), 12000);
            var v = VehicleTests.Vehicle(s, h, Vector3.Zero);
            s.Seconds(2);
            v.ThrottleInput = 1;
            toSixty = Drive(s, () => v.Speed >= 60 / 3.6f, 120);
            brakeFrom = v.Speed * 3.6f;
            v.ThrottleInput = 0;
            v.BrakeInput = 1;
            var start = v.Transform.Position;
            Drive(s, () => v.Speed < 0.05f, 20);
            stopDistance = Vector3.Distance(start, v.Transform.Position);
            v.BrakeInput = 0;
            s.Seconds(0.5f);
            v.ThrottleInput = 1;
            // Top speed: full throttle until the speed stops rising (less than 0.1 km/h gained in 5 s).
            topSpeed = 0;
            var lastCheck = 0f;
            Drive(s, () =>
            {
                topSpeed = MathF.Max(topSpeed, v.Speed * 3.6f);
                if (s.Physics.StepCount % 250 != 0)
                {
                    return false;
                }
                var done = topSpeed - lastCheck < 0.1f;
                lastCheck = topSpeed;
                return done;
            }, 240);
            Assert.True(v.Transform.Position.Z < 11800, "ran out of road");
            Assert.Empty(s.Warnings);
        }

        // Full lock at a crawl.
        var circle = VehicleTests.FullLockCircle(h, out var frontAxle, out var kerb, out var wall);

        output.WriteLine($"{name}: 0-60 km/h {toSixty:0.0} s; {brakeFrom:0}-0 km/h {stopDistance:0.0} m; top speed {topSpeed:0.0} km/h; "
            + $"turning circle {2 * kerb:0.0} m kerb to kerb, {2 * wall:0.0} m wall to wall (front axle r = {frontAxle:0.00} m, rear {circle:0.00} m)");

        Assert.InRange(toSixty, accelFrom, accelTo);
        Assert.InRange(topSpeed, topFrom, topTo);
        Assert.InRange(2 * kerb, circleFrom, circleTo);
        // The brakes deliver their rated deceleration, after at most half a second of build-up.
        var v0 = brakeFrom / 3.6f;
        var ideal = v0 * v0 / (2 * h.BrakeDeceleration);
        Assert.InRange(stopDistance, ideal, ideal + v0 * 0.5f);
    }

    private static float Drive(PhysicsScene s, Func<bool> done, float limit)
    {
        var t = 0f;
        while (!done() && t < limit)
        {
            s.Steps(1);
            t += PhysicsScene.Step;
        }
        return t;
    }
}
