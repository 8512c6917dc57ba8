/*
 * Drives simulated vehicles over test ground in a stepped physics scene and checks the results
 * against geometry, timing bands and logged warnings. Each test builds its own scene, spawns a
 * vehicle through Vehicle, lets it settle on its wheels, then sets inputs and advances time.
 * Inputs stay in force until changed, so later steps of a test often rely on a throttle or brake
 * set earlier. FullLockCircle records paths on full lock and FitCircle turns them into radii for
 * the turning test.
 */
using Longhaul.Engine.Audio;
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

    /// <summary>
    /// The position is set before the controller is added, so the controller finds its object
    /// already in place. The tag is "Player" whatever the name; the name is what shows up in
    /// warnings.
    /// </summary>
    internal static VehicleController Vehicle(PhysicsScene s, VehicleHandling handling, Vector3 position, string name = "Player")
    {
        var obj = s.Runtime.CreateObject(name);
        obj.Tag = "Player";
        obj.Transform.Position = position;
        var vehicle = obj.AddComponent(new VehicleController { Handling = handling });
        return vehicle;
    }

    /// <summary>
    /// The long side runs along Z, the axis a vehicle with no rotation drives along.
    /// </summary>
    internal static void Road(PhysicsScene s, Vector3 center, float length = 4000) =>
        s.Ground(center, new Vector3(400, 2, length), "Road");

    /// <summary>
    /// Each name becomes one case of both theories and must match a preset's Name exactly.
    /// </summary>
    public static TheoryData<string> Classes => new() { "City bus", "Coach", "Light truck", "Heavy truck" };

    /// <summary>
    /// Single throws unless exactly one preset has the name, so a renamed or duplicated preset
    /// fails the theory instead of testing the wrong vehicle.
    /// </summary>
    private static VehicleHandling Preset(string name) => VehicleHandling.Presets.Single(p => p.Name == name);

    [Theory]
    [MemberData(nameof(Classes))]
    public void Settles_at_ride_height_and_stays_there(string name)
    {
        using var s = new PhysicsScene();
        s.MeshGround(Vector3.Zero, 60, 12);
        // Spawning 0.3 m up makes the suspension absorb a drop, so the height measured later is
        // one it found and not the one it was given.
        var v = Vehicle(s, Preset(name), new Vector3(0.3f, 0.3f, 0.2f));
        s.Seconds(4);
        var settled = v.Transform.Position;
        var low = float.MaxValue;
        var high = float.MinValue;
        // Sampling each step catches a bounce that a before-and-after comparison would miss, while
        // the drift from the settled position catches a slow creep in any direction.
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
        // The with expression makes a changed copy, so the shared preset keeps its own mass for
        // other tests.
        var bus = Vehicle(s, VehicleHandling.CityBus with { Mass = VehicleHandling.CityBus.Mass + 4000 }, Vector3.Zero);
        s.Seconds(2);
        bus.ThrottleInput = 1;
        var t = 0f;
        var gears = new SortedSet<int>();
        // 60 km/h is 60 / 3.6 = 16.7 m/s. The 60 s cap ends the loop for a bus that never gets
        // there, and the time range below then fails the test.
        while (bus.Speed < 60 / 3.6f && t < 60)
        {
            s.Steps(1);
            t += PhysicsScene.Step;
            // The set drops repeats, so its count is the number of different gears used on the way
            // up.
            gears.Add(bus.Gear);
        }
        bus.ThrottleInput = 0;
        bus.BrakeInput = 1;
        var start = bus.Transform.Position;
        var stopTime = 0f;
        // Stops at 0.05 m/s and not at zero: the brake stays down, and a brake held at a
        // standstill selects reverse, which would add backward travel to the distance.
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
    [MemberData(nameof(Classes))]
    public void Turning_circle_follows_from_wheelbase_and_lock(string name)
    {
        var h = Preset(name);
        var rear = FullLockCircle(h, out var front, out var kerb, out _);
        var lockRad = h.MaxSteerAngle * MathUtil.Deg2Rad;
        // Low-speed (no-slip) geometry: the rear axle turns about a point level with it, the front axle's middle
        // is the hypotenuse of the wheelbase and the rear radius.
        var expectedRear = h.Wheelbase / MathF.Tan(lockRad);
        // For example, a 6 m wheelbase at 30° of lock gives a rear radius of 6 / tan 30° = 10.39 m
        // and a front radius of 6 / sin 30° = 12 m.
        var expectedFront = h.Wheelbase / MathF.Sin(lockRad);
        output.WriteLine($"{name}: front axle r = {front:0.00} m (wheelbase / sin lock {expectedFront:0.00} m), rear axle r = {rear:0.00} m ({expectedRear:0.00} m), kerb to kerb {2 * kerb:0.0} m");
        Assert.InRange(front, expectedFront * 0.95f, expectedFront * 1.05f);
        Assert.InRange(rear, expectedRear * 0.93f, expectedRear * 1.08f);
        // The outer front wheel runs on the same centre, half a track further out than the rear axle's middle.
        var expectedKerb = MathF.Sqrt(MathF.Pow(rear + h.Track / 2, 2) + h.Wheelbase * h.Wheelbase);
        // The expected value is built from the measured rear radius, not the theoretical one, so
        // tyre slip that widens the whole circle does not count here and the band can be as tight
        // as 2%.
        Assert.InRange(kerb, expectedKerb * 0.98f, expectedKerb * 1.02f);
    }

    /// <summary>
    /// Crawls at 2 m/s on full right lock and fits circles to the paths: returns the rear axle's radius and gives the
    /// front axle middle's, the outer front wheel's (kerb to kerb) and the outer front body corner's (wall to wall).
    /// </summary>
    internal static float FullLockCircle(VehicleHandling h, out float frontAxle, out float kerb, out float wall)
    {
        using var s = new PhysicsScene();
        Road(s, Vector3.Zero, 400);
        var v = Vehicle(s, h, Vector3.Zero);
        s.Seconds(2);
        v.SteerInput = 1;
        // Points in the vehicle's own space, with the origin midway between the axles. On a right
        // turn the left side, negative X, is the outer one. The order matters, because the paths
        // are read back by index below.
        Vector3[] local =
        [
            new(0, 0, -h.Wheelbase / 2),
            new(0, 0, h.Wheelbase / 2),
            new(-h.Track / 2, 0, h.Wheelbase / 2),
            new(-h.BodySize.X / 2, 0, h.BodySize.Z / 2),
        ];
        var paths = local.Select(_ => new List<Vector2>()).ToArray();
        for (var i = 0; i < 2500; i++)
        {
            // Throttle proportional to the missing speed: full at rest, 0.5 at 1 m/s, none from 2
            // m/s up. The lower bound of 0 matters, since a negative throttle would brake and then
            // reverse.
            v.ThrottleInput = Math.Clamp((2f - v.Speed) * 0.5f, 0, 1);
            s.Steps(1);
            // The first 501 steps are left out so that pulling away and reaching a steady turn do
            // not distort the fit; 1999 samples per point remain.
            if (i > 500)
            {
                for (var k = 0; k < local.Length; k++)
                {
                    var p = v.Transform.TransformPoint(local[k]);
                    paths[k].Add(new Vector2(p.X, p.Z));
                }
            }
        }
        // Guards the fit: a vehicle that ran wide or lost its crawling speed would still yield
        // some radius, but not the low-speed one.
        Assert.True(v.Transform.Position.Length() < 100);
        Assert.InRange(v.Speed, 1.5f, 2.5f);
        frontAxle = FitCircle(paths[1]);
        kerb = FitCircle(paths[2]);
        wall = FitCircle(paths[3]);
        return FitCircle(paths[0]);
    }

    // Least-squares circle through points (x² + y² + a x + b y + c = 0), returning the radius.
    private static float FitCircle(List<Vector2> points)
    {
        // Sums are kept in double because they include third powers of coordinates over about two
        // thousand points, and the solution subtracts large, nearly equal products.
        double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0, sz = 0, sxz = 0, syz = 0;
        foreach (var p in points)
        {
            double x = p.X, y = p.Y, z = x * x + y * y;
            sx += x;
            sy += y;
            sxx += x * x;
            syy += y * y;
            sxy += x * y;
            sz += z;
            sxz += x * z;
            syz += y * z;
        }
        // The points must not all lie on one line. There the determinant is zero, or nearly so
        // after rounding, and the divisions give infinite, NaN or meaningless values without an
        // exception.
        double n = points.Count;
        // Normal equations [sxx sxy sx; sxy syy sy; sx sy n] (a b c) = -(sxz syz sz), solved by Cramer's rule.
        var det = Det3(sxx, sxy, sx, sxy, syy, sy, sx, sy, n);
        // Each unknown replaces its own column of the matrix with the right-hand side: a the
        // first, b the second, c the third.
        var a = Det3(-sxz, sxy, sx, -syz, syy, sy, -sz, sy, n) / det;
        var b = Det3(sxx, -sxz, sx, sxy, -syz, sy, sx, -sz, n) / det;
        var c = Det3(sxx, sxy, -sxz, sxy, syy, -syz, sx, sy, -sz) / det;
        // Completing the square puts the centre at (-a/2, -b/2) and makes the squared radius a²/4
        // + b²/4 - c. The points (1,0), (0,1), (-1,0), (0,-1) give a = b = 0 and c = -1, so the
        // radius is 1.
        return (float)Math.Sqrt(a * a / 4 + b * b / 4 - c);
    }

    /// <summary>
    /// Takes the matrix row by row and expands along the first row.
    /// </summary>
    private static double Det3(double a, double b, double c, double d, double e, double f, double g, double h, double i) =>
        a * (e * i - f * h) - b * (d * i - f * g) + c * (d * h - e * g);

    [Fact]
    public void Holding_the_brake_at_a_standstill_engages_reverse_and_negative_throttle_backs_up()
    {
        using var s = new PhysicsScene();
        Road(s, Vector3.Zero, 400);
        var v = Vehicle(s, VehicleHandling.LightTruck, Vector3.Zero);
        s.Seconds(1);
        v.BrakeInput = 1;
        // Together with the next wait this brackets the delay: after 0.3 s of braking first gear
        // is still in, after 0.8 s reverse is. The brake then stays down and drives the vehicle
        // backwards, so Speed is signed.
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
        // The brake is already released, so this one input must first stop the forward roll and
        // then select reverse and back up.
        v.ThrottleInput = -1;
        s.Seconds(4);
        Assert.Equal(-1, v.Gear);
        Assert.True(v.Speed < -1);
    }

    [Fact]
    public void A_vehicle_driven_off_the_world_is_reported_once_and_held_where_it_fell()
    {
        using var s = new PhysicsScene();
        Road(s, Vector3.Zero, 60);
        var v = Vehicle(s, VehicleHandling.LightTruck, Vector3.Zero, "Runaway");
        s.Seconds(1);
        v.ThrottleInput = 1; // the driver keeps the throttle down all the way
        // Long enough to leave the 60 m road and fall to the limit. The throttle stays down for
        // the ten seconds after it too, so the hold has to withstand a driving input.
        s.Seconds(30);
        var held = v.Transform.Position;
        s.Seconds(10);
        Assert.Single(s.Warnings, w => w.Contains("Runaway") && w.Contains("fell below"));
        Assert.InRange(held.Y, s.Physics.FallLimit - 20, s.Physics.FallLimit + 5);
        Assert.True(Vector3.Distance(held, v.Transform.Position) < 0.01f, $"moved from {held} to {v.Transform.Position}");
        Assert.Equal(0, s.Physics.RebaseCount); // the origin does not chase a lost vehicle into the void
        // Put back on the road, it drives again.
        v.Transform.SetPositionAndRotation(new Vector3(0, 0.2f, -20), Quaternion.Identity);
        // Both velocities are cleared so the vehicle restarts from rest. The throttle is still 1
        // from before the fall, and that alone must get it moving again.
        v.Body!.Velocity = Vector3.Zero;
        v.Body.AngularVelocity = Vector3.Zero;
        s.Seconds(2);
        Assert.True(v.Speed > 1);
        Assert.InRange(v.Transform.Position.Y, -0.1f, 0.3f);
    }

    [Fact]
    public void Non_finite_inputs_are_ignored_with_one_warning()
    {
        using var s = new PhysicsScene();
        Road(s, Vector3.Zero, 400);
        var v = Vehicle(s, VehicleHandling.LightTruck, Vector3.Zero);
        s.Seconds(1);
        // A valid value comes first, so the check can tell keeping the last good input from
        // falling back to zero.
        v.ThrottleInput = 0.5f;
        for (var i = 0; i < 10; i++)
        {
            v.ThrottleInput = float.NaN;
            v.SteerInput = float.PositiveInfinity;
            s.Steps(1);
        }
        Assert.Equal(0.5f, v.ThrottleInput);
        Assert.Equal(0f, v.SteerInput);
        // One warning for the throttle and one for the steering, although each was given a bad
        // value ten times.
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
        // In a right turn the right wheel runs on the smaller circle and must turn further. With a
        // 6 m wheelbase, a 2 m track and 30° at the middle, the inner wheel needs about 32.6° and
        // the outer about 27.8°.
        var inner = v.Wheels.Single(w => w.Name == "FrontRight").SteerAngle;
        var outer = v.Wheels.Single(w => w.Name == "FrontLeft").SteerAngle;
        Assert.True(inner > v.SteerAngle && outer < v.SteerAngle && outer > 0);
        // Setting the velocity directly reaches 20 m/s, or 72 km/h, in one step without a long
        // run-up.
        v.Body!.Velocity = v.Transform.Forward * 20;
        s.Steps(1);
        Assert.True(v.SteerLock < 10, $"lock at 72 km/h {v.SteerLock}");
    }

    [Fact]
    public void Audio_runs_the_engine_loop_with_engine_speed_plays_its_sounds_on_its_sources_and_raises_the_finish_flag()
    {
        using var s = new PhysicsScene();
        Road(s, new Vector3(0, 0, 100), 400);
        var v = Vehicle(s, VehicleHandling.LightTruck, Vector3.Zero);
        // Silent samples are enough, as only playing state, pitch, volume and looping are checked.
        var loop = AudioClip.FromSamples("engine", new float[2205]);
        var clip = AudioClip.FromSamples("shot", new float[2205]);
        // Puts each source on a child of the vehicle. Only the one given the engine loop repeats
        // and starts by itself; the cab source has no clip and plays one-shots only.
        AudioSource Source(string name, AudioClip? main)
        {
            var obj = s.Runtime.CreateObject(name, v.Owner);
            return obj.AddComponent(new AudioSource { Clip = main, Loop = main == loop, PlayOnStart = main == loop });
        }
        // The recorded speed is set to the idle speed so that the pitch must be 1 at idle, which
        // makes the rise under throttle easy to check.
        var audio = v.Owner.AddComponent(new VehicleAudio
        {
            EngineSource = Source("Engine", loop),
            HornSource = Source("Horn", clip),
            BrakeSource = Source("Brake", clip),
            CabSource = Source("Cab", null),
            RecordedRpm = VehicleHandling.LightTruck.IdleRpm,
            SpecialHornClip = clip,
            BrakeClip = clip,
        });
        // The vehicle starts at Z 0 and has to pass this box at Z 40. The flag must still be down
        // after one second of throttle and up once it is beyond Z 45.
        s.TriggerBox(new Vector3(0, 1, 40), new Vector3(10, 4, 2), tag: "Finish");
        s.Seconds(1);
        Assert.Equal(v.Handling.IdleRpm, audio.EngineRpm, 0);
        Assert.True(audio.EngineSource!.IsPlaying);
        Assert.Equal(1, audio.EngineSource.Pitch, 2);
        var idleVolume = audio.EngineSource.Volume;
        v.ThrottleInput = 1;
        s.Seconds(1);
        Assert.True(audio.EngineSource.Pitch > 1.3f, $"pitch {audio.EngineSource.Pitch} at {audio.EngineRpm} rpm");
        Assert.True(audio.EngineSource.Volume > idleVolume + 0.3f);
        Assert.False(audio.Finish);
        s.Seconds(8);
        Assert.True(v.Transform.Position.Z > 45);
        Assert.True(audio.Finish);
        Assert.True(audio.Gear >= 2);

        audio.DoHorn();
        Assert.True(audio.HornSource!.IsPlaying && audio.HornSource.Loop);
        // Releasing the horn is judged by the loop flag alone; the test does not require the sound
        // to be cut at once.
        audio.HornUp();
        Assert.False(audio.HornSource.Loop);
        // No frame runs between these calls, so the one-shots they start on the cab source are
        // still active when the last line counts exactly two at 0.8.
        audio.DoSpecial();
        audio.BrakeDown();
        Assert.True(audio.BrakeSource!.IsPlaying);
        audio.DoBrake();
        audio.BrakeUp();
        Assert.False(audio.BrakeSource.IsPlaying);
        Assert.Equal([0.8f, 0.8f], audio.CabSource!.ActiveOneShots.Select(o => o.VolumeScale));
    }
}
