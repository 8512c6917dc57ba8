using System.Numerics;
using Longhaul.Content.Tests.Play;
using Longhaul.Content.Vehicles;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Vehicle;

namespace Longhaul.Content.Tests.Vehicles;

/// <summary>Each catalogue vehicle on a flat road, driven through the same button amounts a player presses.</summary>
[Collection(PlaySceneCollection.Name)]
public sealed class VehicleDrivingTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
    private readonly List<string> warnings = new();

    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public VehicleDrivingTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        GameInput.ResetAll();
        Setir.wheelAngle = 0;
        runtime.Log.Written += (level, text) =>
        {
            if (level != LogLevel.Info)
            {
                warnings.Add(text);
            }
        };
        var road = runtime.CreateObject("Road");
        road.Transform.Position = new Vector3(0, -1, 0);
        road.AddComponent(new BoxCollider { Size = new Vector3(3000, 2, 3000) });
        runtime.Prefs.SetString("Setir", "Tombol");
    }

    public void Dispose()
    {
        GameInput.ResetAll();
        runtime.Dispose();
    }

    public static TheoryData<int> Ids() => new(Enumerable.Range(0, 10));

    private SceneObject Place(int id)
    {
        var templates = VehicleCatalogue.Register(runtime);
        return runtime.Instantiate(templates[id], Vector3.Zero, Quaternion.Identity);
    }

    private void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += Step)
        {
            runtime.RunFrame(Step);
        }
    }

    private static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    [Fact]
    public void Camber_and_ride_height_change_the_look_and_not_the_driving()
    {
        (float Distance, float Speed) Drive(bool extreme)
        {
            runtime.Prefs.SetFloat(Longhaul.Game.PrefKeys.CamberFL(4), extreme ? 12 : 0);
            runtime.Prefs.SetFloat(Longhaul.Game.PrefKeys.CamberFR(4), extreme ? -12 : 0);
            runtime.Prefs.SetFloat(Longhaul.Game.PrefKeys.CamberRL(4), extreme ? -12 : 0);
            runtime.Prefs.SetFloat(Longhaul.Game.PrefKeys.CamberRR(4), extreme ? 12 : 0);
            runtime.Prefs.SetFloat(Longhaul.Game.PrefKeys.AirSus(4), extreme ? 0.15f : 0);
            var vehicle = Place(4);
            var camber = vehicle.GetComponent<VehicleCamber>()!;
            Assert.Equal(extreme ? 12 : 0, camber.WheelFL!.Transform.LocalEulerAngles.Z, 2);
            Assert.Equal(extreme ? 0.15f : 0, camber.AirSus!.Transform.LocalPosition.Y, 4);
            var start = vehicle.Transform.Position.Z;
            Seconds(2);
            GameInput.VehicleAccel(1);
            Seconds(6);
            GameInput.VehicleAccel(0);
            var result = (vehicle.Transform.Position.Z - start, vehicle.GetComponent<VehicleController>()!.Speed);
            runtime.Destroy(vehicle);
            Seconds(0.1f);
            return result;
        }

        var plain = Drive(extreme: false);
        var tuned = Drive(extreme: true);
        output.WriteLine($"plain {plain.Distance:0.00} m at {plain.Speed:0.00} m/s, tuned {tuned.Distance:0.00} m at {tuned.Speed:0.00} m/s");
        Assert.Equal(plain.Distance, tuned.Distance, plain.Distance * 0.01f);
        Assert.Equal(plain.Speed, tuned.Speed, plain.Speed * 0.01f);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Settles_on_its_wheels_drives_steers_and_reverses(int id)
    {
        var vehicle = Place(id);
        var physics = vehicle.GetComponent<VehicleController>()!;
        var view = vehicle.GetComponent<VehicleView>()!;
        var entry = VehicleCatalogue.All[id];
        Seconds(3);

        // At rest the origin is on the road and every drawn wheel touches it.
        Assert.InRange(vehicle.Transform.Position.Y, -0.03f, 0.03f);
        Assert.All(physics.Wheels, w => Assert.True(w.IsGrounded));
        foreach (var part in VehiclePlanner.Plan(entry).Parts.Where(p => p.Role == PartRole.Wheel))
        {
            var wheel = vehicle.Transform.FindDeep(part.Name)!;
            Assert.InRange(wheel.LocalPosition.Y, entry.Body.WheelRadius - 0.03f, entry.Body.WheelRadius + 0.03f);
        }
        // The body box does not reach the road.
        var box = vehicle.GetComponent<BoxCollider>()!;
        Assert.True(box.Center.Y - box.Size.Y / 2 > 0.1f);

        GameInput.VehicleAccel(1);
        Seconds(8);
        Assert.Equal(1, physics.ThrottleInput);
        output.WriteLine($"{entry.Name}: {physics.Speed * 3.6f:0.0} km/h after 8 s in gear {physics.Gear} at {physics.EngineRpm:0} rpm");
        Assert.True(physics.Speed > 4, $"{entry.Name} reached only {physics.Speed:0.0} m/s");
        Assert.True(vehicle.Transform.Position.Z > 10);
        Assert.InRange(MathF.Abs(vehicle.Transform.Position.X), 0, 0.5f);
        Assert.True(physics.Gear >= 1);
        Assert.True(physics.EngineRpm > 600);
        var spin = vehicle.Transform.FindDeep("WheelRL_Putar")!.LocalEulerAngles.X;
        Seconds(0.1f);
        Assert.NotEqual(spin, vehicle.Transform.FindDeep("WheelRL_Putar")!.LocalEulerAngles.X);

        // Full right: the road wheels, the drawn front wheels and the cab wheel all turn right, and so does the vehicle.
        GameInput.VehicleSteer(1);
        Seconds(2);
        Assert.Equal(1, physics.SteerInput);
        Assert.True(physics.SteerAngle > 1);
        Assert.True(vehicle.Transform.Forward.X > 0.1f, $"{entry.Name} heading {vehicle.Transform.Forward}");
        var cab = Signed(view.steeringWheel!.LocalEulerAngles.Z);
        Assert.Equal(view.CabWheelAngle(physics.SteerAngle, physics.MaxSteerAngle), cab, 1);
        Assert.True(cab < -5);
        var frontLeft = vehicle.Transform.FindDeep("WheelFL")!;
        Assert.Equal(physics.Wheels[0].SteerAngle, Signed(frontLeft.LocalEulerAngles.Y), 1);
        var rearLeft = vehicle.Transform.FindDeep("WheelRL")!;
        Assert.Equal(0, Signed(rearLeft.LocalEulerAngles.Y), 1);

        // Let go, brake to a stop, hold the brake: reverse engages and the brake pedal drives backwards.
        GameInput.VehicleSteer(0);
        GameInput.VehicleAccel(0);
        GameInput.VehicleBrake(1);
        Seconds(10);
        output.WriteLine($"  turned to {vehicle.Transform.Forward}, reversing at {physics.Speed * 3.6f:0.0} km/h");
        Assert.Equal(-1, physics.Gear);
        Assert.True(physics.Speed < -0.5f, $"{entry.Name} at {physics.Speed:0.00} m/s");
        Assert.Empty(warnings);
    }

    /// <summary>Full throttle from rest on the flat road: seconds to 60 km/h, or infinity when 60 s are not enough.</summary>
    private float ZeroToSixty(VehicleController physics)
    {
        GameInput.VehicleAccel(1);
        for (var t = 0f; t < 60; t += Step)
        {
            runtime.RunFrame(Step);
            if (physics.Speed * 3.6f >= 60)
            {
                return t + Step;
            }
        }
        return float.PositiveInfinity;
    }

    // What each vehicle is, in the seconds to 60 km/h: the light van is the quickest, coaches are brisk,
    // city buses moderate with the double decker the slowest of them, laden trucks slow.
    [Theory]
    [InlineData(0, 13, 20)]  // Kota Midi: city bus
    [InlineData(1, 8, 12)]   // Box Van 4: light van
    [InlineData(2, 13, 20)]  // Metro 12: city bus
    [InlineData(3, 22, 32)]  // Tipper 6x4: laden truck
    [InlineData(4, 10, 15)]  // Lintas Coach: coach
    [InlineData(5, 15, 21)]  // Cargo 8: medium truck
    [InlineData(6, 18, 24)]  // Double Decker
    [InlineData(7, 22, 32)]  // Tanker 6x2: laden truck
    [InlineData(8, 10, 15)]  // Super High Decker: coach
    [InlineData(9, 28, 38)]  // Heavy Haul 8x4
    public void Reaches_60_kmh_on_the_flat_in_the_time_of_its_kind(int id, float fastest, float slowest)
    {
        var physics = Place(id).GetComponent<VehicleController>()!;
        Seconds(3);
        var seconds = ZeroToSixty(physics);
        output.WriteLine($"{VehicleCatalogue.All[id].Name}: 0-60 km/h in {seconds:0.0} s");
        Assert.InRange(seconds, fastest, slowest);
    }

    [Fact]
    public void The_light_box_van_reaches_60_kmh_well_before_the_heavy_haul_truck()
    {
        // One after the other on the same road: the player's controls drive one vehicle at a time.
        var van = Place(1);
        Seconds(3);
        var vanTime = ZeroToSixty(van.GetComponent<VehicleController>()!);
        GameInput.VehicleAccel(0);
        runtime.Objects.DestroyNow(van);
        var truck = Place(9);
        Seconds(3);
        var truckTime = ZeroToSixty(truck.GetComponent<VehicleController>()!);
        output.WriteLine($"van {vanTime:0.0} s, heavy haul {truckTime:0.0} s");
        Assert.True(float.IsFinite(truckTime), "the heavy haul truck never reached 60 km/h");
        Assert.True(vanTime * 2 < truckTime, $"van {vanTime:0.0} s, heavy haul {truckTime:0.0} s");
    }

    // The autopilot through a country bend at road speed (radius 120 m, taken at 45–50 km/h): it keeps within 0.75 m
    // of its line, which runs 1.6 m from the middle of the road, so its side stays out of the oncoming lane. The lock
    // narrows with speed; steering by the standstill lock, the pilot turned the wheels too little and ran 2–4 m wide.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void The_autopilot_keeps_to_its_line_through_a_bend_at_road_speed(int id)
    {
        var vehicle = Place(id);
        var physics = vehicle.GetComponent<VehicleController>()!;
        Seconds(1);
        // North for 150 m, a right-hand bend of 70°, then straight on.
        const float radius = 120, turn = 70 * MathUtil.Deg2Rad;
        var centre = new Vector3(radius, 0, 150);
        var points = new List<Vector3> { Vector3.Zero };
        for (var a = 0f; a <= turn; a += 2 * MathUtil.Deg2Rad)
        {
            points.Add(centre + new Vector3(-MathF.Cos(a), 0, MathF.Sin(a)) * radius);
        }
        points.Add(centre + new Vector3(-MathF.Cos(turn), 0, MathF.Sin(turn)) * radius + new Vector3(MathF.Sin(turn), 0, MathF.Cos(turn)) * 200);
        var route = new Longhaul.Game.Trip.RoutePath(points);
        var pilot = new Longhaul.Game.Trip.AutoPilot(route);
        var (bendFrom, bendTo) = (150f, 150 + radius * turn + 20);
        float worst = 0, slowest = float.PositiveInfinity;
        for (var t = 0f; t < 60 && pilot.Progress < bendTo; t += Step)
        {
            var at = vehicle.Transform;
            pilot.SteerBy(physics);
            var command = pilot.Drive(at.Position, at.Forward, physics.Speed);
            GameInput.VehicleSteer(command.Steer);
            GameInput.VehicleAccel(command.Accel);
            GameInput.VehicleBrake(command.Brake);
            runtime.RunFrame(Step);
            if (pilot.Progress > bendFrom)
            {
                var line = route.PointAt(route.Project(at.Position, pilot.Progress, 30));
                worst = MathF.Max(worst, new Vector2(line.X - at.Position.X, line.Z - at.Position.Z).Length());
                slowest = MathF.Min(slowest, physics.Speed);
            }
        }
        output.WriteLine($"{VehicleCatalogue.All[id].Name}: {worst:0.00} m off the line in the bend, at {slowest * 3.6f:0} km/h or more");
        Assert.True(pilot.Progress >= bendTo, $"still {bendTo - pilot.Progress:0} m short of the bend's end");
        Assert.True(slowest > 10, $"took the bend at {slowest:0.0} m/s");
        Assert.True(worst < 0.75f, $"{worst:0.00} m off its line in the bend");
        Assert.Empty(warnings);
    }

    // Full throttle into a building at the vehicle's top speed: it stops at the wall's face and does not end in it.
    // The building stands as the town's do, a static box; a lamp post is a thin one beside it.
    [Theory]
    [MemberData(nameof(Ids))]
    public void Driven_into_a_building_at_top_speed_a_vehicle_stops_at_its_face(int id)
    {
        var vehicle = Place(id);
        var physics = vehicle.GetComponent<VehicleController>()!;
        var body = vehicle.GetComponent<Rigidbody>()!;
        var box = vehicle.GetComponent<BoxCollider>()!;
        Seconds(1);
        const float face = 40;
        var building = runtime.CreateObject("Building");
        building.Transform.Position = new Vector3(0, 6, face + 5);
        building.AddComponent(new BoxCollider { Size = new Vector3(30, 12, 10) });
        var top = VehicleCatalogue.All[id].Handling.TopSpeedKmh / 3.6f;
        body.Velocity = vehicle.Transform.Forward * top;
        GameInput.VehicleAccel(1);
        var deepest = float.NegativeInfinity;
        for (var t = 0f; t < 4; t += Step)
        {
            runtime.RunFrame(Step);
            var front = vehicle.Transform.TransformPoint(box.Center + new Vector3(0, 0, box.Size.Z / 2)).Z;
            deepest = MathF.Max(deepest, front - face);
        }
        output.WriteLine($"{VehicleCatalogue.All[id].Name} at {top * 3.6f:0} km/h: front reached {deepest:+0.00;-0.00} m past the face; now {physics.Speed:0.0} m/s");
        Assert.True(deepest < 0.3f, $"{VehicleCatalogue.All[id].Name} went {deepest:0.00} m into the building");
        Assert.True(vehicle.Transform.Position.Z < face, "the vehicle passed through the building");
        Assert.True(float.IsFinite(vehicle.Transform.Position.Y) && vehicle.Transform.Position.Y > -1, "the vehicle fell through the road");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_handbrake_holds_a_vehicle_against_a_little_throttle(bool handbrake)
    {
        var physics = Place(2).GetComponent<VehicleController>()!;
        Seconds(2);
        GameInput.VehicleHandbrake(handbrake ? 1 : 0);
        GameInput.VehicleAccel(0.3f);
        Seconds(4);
        Assert.Equal(handbrake ? 1 : 0, physics.HandbrakeInput);
        if (handbrake)
        {
            Assert.InRange(physics.Speed, -0.3f, 0.3f);
        }
        else
        {
            Assert.True(physics.Speed > 1, $"rolled at only {physics.Speed:0.00} m/s");
        }
    }

    [Fact]
    public void Queries_through_the_vehicle_see_past_its_own_body_but_not_past_another()
    {
        var own = Place(2).GetComponent<VehicleController>()!;
        var other = runtime.Instantiate(VehicleCatalogue.Register(runtime)[5], new Vector3(0, 0, -20), Quaternion.Identity);
        Seconds(1);
        // From inside the bus looking back: its own box is not seen, the truck behind it is.
        var from = own.Transform.Position + new Vector3(0, 2, 0);
        var free = own.SphereCastFreeDistance(from, -Vector3.UnitZ, 0.25f, 40, Layers.All);
        Assert.InRange(free, 10, 19);
        var point = own.RayTestPoint(from, from + new Vector3(0, 0, -40), Layers.All);
        Assert.InRange(point.Z, -19, -10);
        Assert.NotNull(other);
    }
}
