/*
 * Tests a simple traffic car, the precision of slow driving far from the world origin, and a crash
 * between the two kinds of vehicle. Each test builds a PhysicsScene with a road, lets the vehicles
 * settle, then sets inputs and advances in fixed steps of 0.02 s, so 50 steps make a second.
 * TrafficCar builds the car, and Creep records one slow drive that the precision test repeats
 * under three conditions. Distances are in metres, with y up and +z as the unrotated heading.
 */
using System.Numerics;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Tests.Physics;
using Longhaul.Engine.Vehicles;
using Xunit.Abstractions;

namespace Longhaul.Engine.Tests.Vehicles;

public class TrafficAndPrecisionTests
{
    private readonly ITestOutputHelper output;

    public TrafficAndPrecisionTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Assembles a traffic car from its parts, adding the controller last, when the collider, body
    /// and wheels are already there. The box is 1.3 m high around a centre at 0.95 m, so its
    /// underside is 0.3 m above the object's origin and the wheels, not the box, meet the road.
    /// </summary>
    internal static CarController TrafficCar(PhysicsScene s, Vector3 position, Quaternion? rotation = null)
    {
        var obj = s.Runtime.CreateObject("Traffic car");
        obj.Tag = "Car";
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        obj.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.3f, 4.2f), Center = new Vector3(0, 0.95f, 0) });
        obj.AddComponent(new Rigidbody { Mass = 1200 });
        obj.AddComponent<WheelHolder>();
        return obj.AddComponent<CarController>();
    }

    [Fact]
    public void A_traffic_car_drives_on_its_wheels_and_clamps_the_accelerator()
    {
        using var s = new PhysicsScene();
        VehicleTests.Road(s, Vector3.Zero, 1000);
        var car = TrafficCar(s, new Vector3(0, 0.2f, 0));
        // The car starts 0.2 m above the road and needs this time to drop onto its wheels.
        s.Seconds(1);
        Assert.Equal(4, car.Owner.GetComponent<WheelHolder>()!.GroundedCount);
        for (var i = 0; i < 250; i++)
        {
            car.Move(26, 0, 0, 0); // the traffic driver passes its speed as the accelerator
            s.Steps(1);
        }
        Assert.Equal(1f, car.AccelInput);
        Assert.True(car.CurrentSpeed > 15, $"speed {car.CurrentSpeed}");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.5f);
        // Steered front wheels (z > 0) turn the car right.
        foreach (var w in car.Wheels.Where(w => w.LocalPosition.Z > 0))
        {
            // The angle is set on the wheels directly, and Move is not called again in this test,
            // so the car keeps its last accelerator input while it turns.
            w.SteerAngle = 15;
        }
        s.Seconds(1);
        Assert.True(car.Transform.Position.X > 2);
        Assert.All(car.Wheels.Where(w => w.LocalPosition.Z < 0), w => Assert.Equal(0, w.SteerAngle));
    }

    [Fact]
    public void A_traffic_car_at_full_lock_and_speed_slides_instead_of_rolling_over()
    {
        using var s = new PhysicsScene();
        VehicleTests.Road(s, Vector3.Zero, 1000);
        var car = TrafficCar(s, new Vector3(0, 0.2f, 0));
        s.Seconds(1);
        car.Owner.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 15);
        // Holds the smallest cosine of the lean seen so far: 1 is upright, and the 15 degree limit
        // is about 0.966. Taking the minimum over the steps catches a lean that has already
        // recovered by the end.
        var lowest = 1f;
        for (var i = 0; i < 150; i++)
        {
            car.Move(1, 0, 0, 1);
            s.Steps(1);
            lowest = MathF.Min(lowest, Vector3.Dot(car.Transform.Up, Vector3.UnitY));
        }
        // The clamp keeps rounding just past 1 from turning the arc cosine into NaN.
        output.WriteLine($"at full lock from 54 km/h the car leans to at most {MathF.Acos(Math.Clamp(lowest, -1, 1)) * MathUtil.Rad2Deg:0.0} degrees (up·y {lowest})");
        // A car's tyres give out (about 0.9 g) well before it would tip, so it keeps its wheels down.
        Assert.True(lowest > MathF.Cos(15 * MathUtil.Deg2Rad));
        Assert.Equal(4, car.Owner.GetComponent<WheelHolder>()!.GroundedCount);
    }

    [Fact]
    public void A_traffic_car_ignores_a_move_with_non_finite_inputs_and_warns_once()
    {
        using var s = new PhysicsScene();
        VehicleTests.Road(s, Vector3.Zero, 400);
        var car = TrafficCar(s, new Vector3(0, 0.2f, 0));
        s.Seconds(1);
        // These are the valid inputs that must survive. The last argument is steering, as a share
        // of MaxSteerAngle.
        car.Move(0.5f, 0, 0, 0.2f);
        for (var i = 0; i < 10; i++)
        {
            car.Move(float.NaN, 0, 0, 0);
            // One non-finite argument rejects the whole call: the accelerator of 1 is not taken
            // either, so it stays at 0.5.
            car.Move(1, 0, float.PositiveInfinity, 0);
            car.Move(1, 0, 0, float.NegativeInfinity);
            s.Steps(1);
        }
        Assert.Equal((0.5f, 0f, 0f), (car.AccelInput, car.FootbrakeInput, car.HandbrakeInput));
        Assert.All(car.Wheels.Where(w => w.LocalPosition.Z > 0), w => Assert.Equal(0.2f * car.MaxSteerAngle, w.SteerAngle, 3));
        // The loop makes 30 bad calls, and together they may log a single warning.
        Assert.Single(s.Warnings, w => w.Contains("non-finite"));
        Assert.True(car.CurrentSpeed > 0 && float.IsFinite(car.Transform.Position.Z));
    }

    [Fact]
    public void A_car_on_its_side_has_no_more_than_two_wheels_on_the_ground()
    {
        using var s = new PhysicsScene();
        VehicleTests.Road(s, Vector3.Zero, 200);
        // The quarter turn about z lays the car on its side. Half its 1.8 m width now points down,
        // so from 1.2 m it starts 0.3 m clear of the road.
        var car = TrafficCar(s, new Vector3(0, 1.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        s.Seconds(2);
        Assert.True(car.Owner.GetComponent<WheelHolder>()!.GroundedCount <= 2);
    }

    [Fact]
    public void Creeping_at_45_km_matches_creeping_at_the_origin()
    {
        var near = Creep(0, rebase: true);
        var far = Creep(45000, rebase: true);
        // The same drive without re-basing, for the printed comparison only; no assertion depends
        // on it.
        var naive = Creep(45000, rebase: false);
        var worst = 0f;
        var worstTransform = 0f;
        for (var i = 0; i < near.Local.Count; i++)
        {
            worst = MathF.Max(worst, Vector3.Distance(near.Local[i], far.Local[i]));
            // The 45000 is subtracted before comparing, so what remains is the rounding of the
            // world position. Floats near 45,000 are 1/256 m apart, about 3.9 mm, which is where
            // the 0.004 limit comes from.
            worstTransform = MathF.Max(worstTransform, MathF.Abs(far.World[i].X - 45000 - near.World[i].X));
        }
        var naiveError = MathF.Abs(naive.World[^1].X - 45000 - near.World[^1].X);
        output.WriteLine($"after {near.Local.Count} steps: simulation differs by {worst * 1000:0.000} mm, transform by {worstTransform * 1000:0.00} mm; without re-basing {naiveError * 1000:0.0} mm");
        Assert.True(worst < 1e-4f);
        Assert.True(worstTransform <= 0.004f); // one float step at 45 km, never accumulating
        var crept = near.World[^1].X - near.World[0].X;
        output.WriteLine($"crept {crept:0.000} m in 10 s");
        Assert.InRange(crept, 0.8f, 1.1f); // about 0.1 m/s for 10 s
    }

    /// <summary>
    /// Drives a light truck at walking pace or less from the given x, and returns its position
    /// after each step in two forms: relative to its start in physics coordinates, and as the world
    /// transform. At 0.1 m/s a step covers 2 mm, less than the float spacing at 45 km, so world
    /// coordinates alone cannot follow the motion.
    /// </summary>
    private static (List<Vector3> Local, List<Vector3> World) Creep(float x, bool rebase)
    {
        using var s = new PhysicsScene();
        VehicleTests.Road(s, new Vector3(x, 0, 0), 200);
        var v = VehicleTests.Vehicle(s, VehicleHandling.LightTruck, new Vector3(x, 0, 0));
        v.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // heading +x
        if (!rebase)
        {
            // With no focus to follow, the physics origin stays where it is.
            s.Physics.Focus = null;
        }
        s.Seconds(2);
        var local = new List<Vector3>();
        var world = new List<Vector3>();
        // 500 steps are 10 s. The throttle is 0.2 at a standstill, shrinks to 0 at 0.1 m/s, and
        // never goes negative, so the truck is not braked.
        for (var i = 0; i < 500; i++)
        {
            // Creep by holding 0.1 m/s with a little throttle, as a driver would.
            v.ThrottleInput = Math.Clamp((0.1f - v.Speed) * 2f, 0, 0.3f);
            s.Steps(1);
            // Subtracts the start point as seen from the current origin, so moving the origin
            // cancels out and the runs can be compared directly.
            local.Add(s.Physics.LocalObjectPosition(v.Body!) - (new Vector3(x, 0, 0) - s.Physics.Origin));
            world.Add(v.Transform.Position);
        }
        return (local, world);
    }

    [Theory]
    [InlineData("City bus")]
    [InlineData("Light truck")]
    public void A_100_kmh_crash_into_a_traffic_car_stays_finite_and_settles_within_2_s(string name)
    {
        using var s = new PhysicsScene();
        VehicleTests.Road(s, new Vector3(0, 0, 150), 600);
        var player = VehicleTests.Vehicle(s, VehicleHandling.Presets.Single(p => p.Name == name), Vector3.Zero);
        // The car stands 60 m ahead and 0.4 m to one side, so the hit is off-centre and can set
        // both bodies spinning.
        var car = TrafficCar(s, new Vector3(0.4f, 0.2f, 60));
        s.Seconds(1);
        player.Body!.Velocity = new Vector3(0, 0, 100 / 3.6f);
        var bodies = new[] { player.Body!, car.Owner.GetComponent<Rigidbody>()! };
        // Negative means that no impact has been seen yet.
        var impact = -1f;
        var t = 0f;
        float peakSpin = 0;
        // Counts the linear motion of both bodies and leaves spin out.
        float Energy() => bodies.Sum(b => 0.5f * b.Mass * b.Velocity.LengthSquared());
        var before = Energy();
        var peakEnergy = 0f;
        while (t < 12)
        {
            s.Steps(1);
            t += PhysicsScene.Step;
            foreach (var b in bodies)
            {
                Assert.True(float.IsFinite(b.Transform.Position.X + b.Transform.Position.Y + b.Transform.Position.Z));
                Assert.True(b.Velocity.Length() < 60 && b.AngularVelocity.Length() < 30, $"{b.Name} v {b.Velocity} w {b.AngularVelocity}");
            }
            // The car is given no input, so a speed above 3 m/s means it has been hit. The energy
            // check below already runs in this same step.
            if (impact < 0 && bodies[1].Velocity.Length() > 3)
            {
                impact = t;
                player.BrakeInput = 1; // the driver reacts
            }
            if (impact >= 0)
            {
                peakEnergy = MathF.Max(peakEnergy, Energy());
            }
            // Spin is measured only from 2 to 3 s after the impact, so the violent first moments
            // do not count against the settling limit.
            if (impact >= 0 && t > impact + 2)
            {
                peakSpin = MathF.Max(peakSpin, bodies.Max(b => b.AngularVelocity.Length()));
            }
            // Ends the run once that window closes. Without an impact the loop stops at 12 s and
            // the check on impact fails.
            if (impact >= 0 && t > impact + 3)
            {
                break;
            }
        }
        output.WriteLine($"{name}: impact at {impact:0.00} s; 2-3 s later spin at most {peakSpin:0.00} rad/s, car at {bodies[1].Velocity.Length():0.0} m/s, player at {player.Speed:0.0} m/s; "
            + $"kinetic energy after impact at most {peakEnergy / before * 100:0} % of before");
        Assert.True(impact > 0);
        // The 1 % leaves room for numerical error in the solver.
        Assert.True(peakEnergy <= before * 1.01f); // a crash takes energy away, it never adds any
        Assert.True(peakSpin < 1.5f);
        // By now the car must be resting on the road, neither thrown up nor falling.
        Assert.True(MathF.Abs(bodies[1].Velocity.Y) < 1);
        Assert.Empty(s.Errors);
    }
}
