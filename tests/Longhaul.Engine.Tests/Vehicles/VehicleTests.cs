using System.Numerics;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Tests.Physics;
using Longhaul.Engine.Vehicles;
using Xunit.Abstractions;

namespace Longhaul.Engine.Tests.Vehicles;

public class VehicleTests
{
    private readonly ITestOutputHelper output;

    public VehicleTests(ITestOutputHelper output) => this.output = output;

    internal static VehicleController Vehicle(PhysicsScene s, VehicleHandling handling, Vector3 position, string name = "Player")
    {
        var obj = s.Runtime.CreateObject(name);
        obj.Tag = "Player";
        obj.Transform.Position = position;
        var vehicle = obj.AddComponent(new VehicleController { Handling = handling });
        return vehicle;
    }

    internal static void Road(PhysicsScene s, Vector3 center, float length = 4000) =>
        s.Ground(center, new Vector3(400, 2, length), "Road");

    public static TheoryData<string> Classes => new() { "City bus", "Coach", "Light truck", "Heavy truck" };

    private static VehicleHandling Preset(string name) => VehicleHandling.Presets.Single(p => p.Name == name);

    [Theory]
    [MemberData(nameof(Classes))]
    public void Settles_at_ride_height_and_stays_there(string name)
    {
        using var s = new PhysicsScene();
        s.MeshGround(Vector3.Zero, 60, 12);
        var v = Vehicle(s, Preset(name), new Vector3(0.3f, 0.3f, 0.2f));
        s.Seconds(4);
        var settled = v.Transform.Position;
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var i = 0; i < 150; i++)
        {
            s.Steps(1);
            low = MathF.Min(low, v.Transform.Position.Y);
            high = MathF.Max(high, v.Transform.Position.Y);
        }
        output.WriteLine($"{name}: origin at y = {settled.Y * 1000:0.0} mm, band {(high - low) * 1000:0.00} mm, drift {Vector3.Distance(settled, v.Transform.Position) * 1000:0.00} mm");
        Assert.InRange(settled.Y, -0.02f, 0.02f); // mount heights put the origin on the road at rest
        Assert.True(high - low < 0.002f);
        Assert.True(Vector3.Distance(settled, v.Transform.Position) < 0.01f);
        Assert.All(v.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(MathUtil.Angle(v.Transform.Up, Vector3.UnitY) < 0.5f);
        Assert.Empty(s.Warnings);
    }

    [Fact]
    public void A_loaded_bus_reaches_60_and_stops_from_it_in_plausible_figures()
    {
        using var s = new PhysicsScene();
        Road(s, new Vector3(0, 0, 1800));
        var bus = Vehicle(s, VehicleHandling.CityBus with { Mass = VehicleHandling.CityBus.Mass + 4000 }, Vector3.Zero);
        s.Seconds(2);
        bus.ThrottleInput = 1;
        var t = 0f;
        var gears = new SortedSet<int>();
        while (bus.Speed < 60 / 3.6f && t < 60)
        {
            s.Steps(1);
            t += PhysicsScene.Step;
            gears.Add(bus.Gear);
        }
        bus.ThrottleInput = 0;
        bus.BrakeInput = 1;
        var start = bus.Transform.Position;
        var stopTime = 0f;
        while (bus.Speed > 0.05f && stopTime < 20)
        {
            s.Steps(1);
            stopTime += PhysicsScene.Step;
        }
        var distance = Vector3.Distance(start, bus.Transform.Position);
        output.WriteLine($"16 t bus: 0-60 km/h in {t:0.0} s through gears {string.Join(",", gears)}; 60-0 in {distance:0.0} m, {stopTime:0.0} s");
        // A full 12 m city bus needs about 15-25 s to 60 km/h; with 6.5 m/s² of brakes, 60-0 takes 21 m plus brake build-up.
        Assert.InRange(t, 12, 28);
        Assert.InRange(distance, 20, 30);
        Assert.True(gears.Count >= 3);
        Assert.Empty(s.Warnings);
    }

    [Theory]
    [InlineData("City bus")]
    [InlineData("Light truck")]
    public void Turning_circle_follows_from_wheelbase_and_lock(string name)
    {
        using var s = new PhysicsScene();
        Road(s, Vector3.Zero, 400);
        var h = Preset(name);
        var v = Vehicle(s, h, Vector3.Zero);
        s.Seconds(2);
        v.SteerInput = 1;
        var points = new List<Vector3>();
        for (var i = 0; i < 3000 && points.Count < 1500; i++)
        {
            v.ThrottleInput = Math.Clamp((2f - v.Speed) * 0.5f, 0, 1); // crawl at 2 m/s
            s.Steps(1);
            if (i > 500)
            {
                points.Add(v.Transform.TransformPoint(new Vector3(0, 0, -h.Wheelbase / 2)));
            }
        }
        var center = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        var radius = points.Average(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(center.X, center.Z)));
        var expected = h.Wheelbase / MathF.Tan(h.MaxSteerAngle * MathUtil.Deg2Rad);
        var outer = MathF.Sqrt(MathF.Pow(expected + h.Track / 2, 2) + h.Wheelbase * h.Wheelbase) + h.BodySize.X / 2 - h.Track / 2;
        output.WriteLine($"{name}: rear axle circle r = {radius:0.00} m (kinematic {expected:0.00} m), kerb-to-kerb about {2 * outer:0.0} m");
        Assert.InRange(radius, expected * 0.95f, expected * 1.08f);
        Assert.True(v.Transform.Position.Length() < 100);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_engages_reverse_and_negative_throttle_backs_up()
    {
        using var s = new PhysicsScene();
        Road(s, Vector3.Zero, 400);
        var v = Vehicle(s, VehicleHandling.LightTruck, Vector3.Zero);
        s.Seconds(1);
        v.BrakeInput = 1;
        s.Seconds(0.3f);
        Assert.Equal(1, v.Gear);
        s.Seconds(0.5f);
        Assert.Equal(-1, v.Gear);
        s.Seconds(2);
        Assert.True(v.Speed < -1, $"speed {v.Speed}");
        // The throttle brakes the backwards roll, then takes the vehicle forward again.
        v.BrakeInput = 0;
        v.ThrottleInput = 1;
        s.Seconds(3);
        Assert.True(v.Gear >= 1);
        Assert.True(v.Speed > 1);
        v.ThrottleInput = -1;
        s.Seconds(4);
        Assert.Equal(-1, v.Gear);
        Assert.True(v.Speed < -1);
    }

    [Fact]
    public void Non_finite_inputs_are_ignored_with_one_warning()
    {
        using var s = new PhysicsScene();
        Road(s, Vector3.Zero, 400);
        var v = Vehicle(s, VehicleHandling.LightTruck, Vector3.Zero);
        s.Seconds(1);
        v.ThrottleInput = 0.5f;
        for (var i = 0; i < 10; i++)
        {
            v.ThrottleInput = float.NaN;
            v.SteerInput = float.PositiveInfinity;
            s.Steps(1);
        }
        Assert.Equal(0.5f, v.ThrottleInput);
        Assert.Equal(0f, v.SteerInput);
        Assert.Equal(2, s.Warnings.Count(w => w.Contains("non-finite")));
        Assert.True(float.IsFinite(v.Transform.Position.Z) && v.Speed > 0);
    }

    [Fact]
    public void Steering_lock_shrinks_with_speed_and_the_wheels_follow_ackermann()
    {
        using var s = new PhysicsScene();
        Road(s, Vector3.Zero, 400);
        var v = Vehicle(s, VehicleHandling.CityBus, Vector3.Zero);
        s.Seconds(1);
        v.SteerInput = 1;
        s.Steps(1);
        Assert.Equal(v.MaxSteerAngle, v.SteerAngle, 2);
        var inner = v.Wheels.Single(w => w.Name == "FrontRight").SteerAngle;
        var outer = v.Wheels.Single(w => w.Name == "FrontLeft").SteerAngle;
        Assert.True(inner > v.SteerAngle && outer < v.SteerAngle && outer > 0);
        v.Body!.Velocity = v.Transform.Forward * 20;
        s.Steps(1);
        Assert.True(v.SteerLock < 10, $"lock at 72 km/h {v.SteerLock}");
    }

    [Fact]
    public void Audio_reports_engine_and_gear_and_raises_the_finish_flag_once_entered()
    {
        using var s = new PhysicsScene();
        Road(s, new Vector3(0, 0, 100), 400);
        var v = Vehicle(s, VehicleHandling.LightTruck, Vector3.Zero);
        var audio = v.Owner.AddComponent<VehicleAudio>();
        s.TriggerBox(new Vector3(0, 1, 40), new Vector3(10, 4, 2), tag: "Finish");
        s.Seconds(1);
        Assert.Equal(v.Handling.IdleRpm, audio.EngineRpm, 0);
        v.ThrottleInput = 1;
        s.Seconds(1);
        Assert.True(audio.EngineRpm > v.Handling.IdleRpm && audio.EnginePitch > audio.MinEnginePitch);
        Assert.False(audio.Finish);
        s.Seconds(8);
        Assert.True(v.Transform.Position.Z > 45);
        Assert.True(audio.Finish);
        Assert.True(audio.Gear >= 2);
        audio.DoHorn();
        audio.DoSpecial();
        audio.BrakeDown();
        Assert.True(audio.BrakeSourcePlaying);
        audio.BrakeUp();
        audio.DoBrake();
        Assert.Equal((1, 1, 1, false, 0.8f), (audio.HornCount, audio.SpecialHornCount, audio.BrakeSoundCount, audio.BrakeSourcePlaying, audio.LastOneShotVolume));
    }
}
