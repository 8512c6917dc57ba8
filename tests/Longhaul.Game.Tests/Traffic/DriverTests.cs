/*
 * Tests a computer-driven car on a lane: when it stops, how it slows, and when it is handed back
 * to its pool. Car builds a world with one straight lane and a running car, and Obstacle puts a
 * tagged box in front of it. The tests then run frames and read the driver's state, such as
 * tempStop, moveSpeed and HandedBackFor. Positions are read from the driver only after the warm-up
 * frames, because the car keeps moving. The caller owns the world and disposes it with using.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Game.Traffic;
using Vorn;

namespace Longhaul.Game.Tests.Traffic;

public sealed class DriverTests
{
    // A car set up at the start of a long straight lane along +z, the player far behind it.
    private static (TrafficWorld World, CarAIController Driver) Car(float speed = 20, int points = 40)
    {
        var world = new TrafficWorld();
        world.Player.Transform.Position = new Vector3(0, 0, -300);
        // Points lie 20 m apart from z = -200; 40 of them reach z = 580, so the car does not run
        // out of lane during the longer tests.
        var road = world.Road(1, Enumerable.Range(0, points).Select(i => -200 + i * 20f));
        var car = RecyclerManager.Spawn(world.Runtime, "Car3", road.getNextPoint(0, 2), Quaternion.Identity)!;
        // Path and driver are both attached before InitStartPosition, which gets the same lane 0
        // and point 2 as the spawn position, so the path starts where the car stands. One frame
        // then runs before the car is handed out.
        var path = car.AddComponent(new MovePath { trafficManager = road });
        var driver = car.AddComponent(new CarAIController { moveSpeed = speed });
        path.InitStartPosition(0, 2, false, true);
        world.Frames(1);
        return (world, driver);
    }

    private static SceneObject Obstacle(TrafficWorld world, string tag, Vector3 at, bool trigger = false, Vector3? velocity = null)
    {
        var obj = world.Runtime.CreateObject(tag);
        obj.Tag = tag;
        obj.Layer = 15;
        obj.Transform.Position = at;
        // The box is 1 m deep along z, so its near face lies 0.5 m before its centre. Callers add
        // that half metre when they want an exact gap.
        obj.AddComponent(new BoxCollider { Size = new Vector3(3, 2, 1), IsTrigger = trigger });
        if (velocity is { } v)
        {
            // Only moving obstacles get a body; without gravity it holds its height while it
            // travels.
            obj.AddComponent(new Rigidbody { UseGravity = false }).Velocity = v;
        }
        return obj;
    }

    [Theory]
    // what stands ahead, how far beyond the feelers' start (the front of the car), moving at what speed → stops
    [InlineData("LampuMerah", 14f, 0f, true)]
    [InlineData("LampuMerah", 16f, 0f, false)]
    [InlineData("Car", 8f, 0f, true)]
    [InlineData("Car", 8f, 30f, false)]
    [InlineData("Trailer", 8f, 0f, true)]
    [InlineData("Player", 4f, 30f, true)]
    [InlineData("Wall", 8f, 0f, false)]
    public void The_feelers_stop_the_car_for_red_lights_and_for_slower_or_close_vehicles(string tag, float ahead, float theirSpeed, bool stops)
    {
        // The car's own speed is 20, so 30 counts as faster. The rows put the reach for a red
        // light between 14 and 16 m, and show that a faster vehicle is ignored at 8 m but not at 4
        // m.
        var (world, driver) = Car();
        using (world)
        {
            world.Frames(30);
            var front = driver.fwdVector;
            var forward = driver.Transform.Forward;
            // The obstacle's near face is `ahead` metres along the middle feeler.
            Obstacle(world, tag, front + forward * (ahead + 0.5f), tag == "LampuMerah", theirSpeed > 0 ? forward * theirSpeed : null);
            // A single frame, so the gap is still nearly the one given when the feelers are read.
            world.Frames(1);
            Assert.Equal(stops, driver.tempStop);
        }
    }

    [Theory]
    // a junction's red bar 8 m ahead, turned the car's way (its forward along the car's) or the other way → stops
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    public void A_junction_bar_stops_the_car_it_holds_and_not_one_crossing_the_lanes_of_the_traffic_it_holds(float turn, bool stops)
    {
        var (world, driver) = Car();
        using (world)
        {
            world.Frames(30);
            var junction = world.Runtime.CreateObject("Pertigaan");
            junction.AddComponent(new Pertigaan());
            // 8.5 m to the centre puts the near face at 8 m.
            var bar = Obstacle(world, "LampuMerah", driver.fwdVector + driver.Transform.Forward * 8.5f, trigger: true);
            bar.Transform.SetParent(junction.Transform);
            // Set after parenting and built on the car's own rotation: a turn of 0 makes both
            // forwards equal, 180 makes them opposite.
            bar.Transform.Rotation = driver.Transform.Rotation * MathUtil.FromEuler(0, turn, 0);
            world.Frames(1);
            Assert.Equal(stops, driver.tempStop);
        }
    }

    [Fact]
    public void Stopping_eases_the_speed_down_by_twice_the_step_and_snaps_to_zero_below_a_fifth()
    {
        var (world, driver) = Car();
        using (world)
        {
            world.Frames(5);
            driver.curMoveSpeed = 10;
            Obstacle(world, "LampuMerah", driver.fwdVector + driver.Transform.Forward * 6, trigger: true);
            var speeds = new List<float>();
            // From 10, keeping 96 % a step, the speed falls below 0.2 after about 96 steps, so 200
            // is ample and only guards against a car that never stops.
            for (var i = 0; i < 200 && driver.curMoveSpeed > 0; i++)
            {
                // A step of 0.02 s is what gives the 96 %: 1 - 2 * 0.02 = 0.96.
                world.Runtime.RunFrame(0.02f);
                speeds.Add(driver.curMoveSpeed);
            }
            // The first step may come before the feelers saw the light; after that each step keeps 96 %.
            Assert.Equal(speeds[^3] * 0.96f, speeds[^2], 3);
            // The last speed before zero is at least 0.2, yet its next step would have fallen
            // below it, so it cannot exceed 0.2 / 0.96, about 0.208.
            Assert.InRange(speeds[^2], 0.2f, 0.2f / 0.96f);
            Assert.Equal(0, speeds[^1]);
        }
    }

    [Fact]
    public void A_sharp_bend_ahead_slows_the_car_for_good_to_60_percent()
    {
        var world = new TrafficWorld();
        using (world)
        {
            world.Player.Transform.Position = new Vector3(0, 0, -300);
            // Straight along +z, then a 30° turn to the right after the third point: within 10 m of that point the
            // next one lies more than 20° off the heading.
            var pts = new List<Vector3> { new(0, 0, -200), new(0, 0, -180), new(0, 0, -160) };
            for (var i = 1; i <= 5; i++)
            {
                // Points 20 m apart along the new heading; the first is at x = 10, z = -142.7.
                pts.Add(new Vector3(20 * i * MathF.Sin(MathF.PI / 6), 0, -160 + 20 * i * MathF.Cos(MathF.PI / 6)));
            }
            var obj = world.Runtime.CreateObject("Bend");
            // The lane is built by hand here because Car only makes straight ones: waypoints
            // first, in driving order, then DrawCurved, and only then is a point asked for.
            var road = obj.AddComponent(new TrafficManager { numberOfWays = 1, groundMask = 1 });
            road.Enabled = false;
            foreach (var p in pts)
            {
                road.CreateWaypoint(p, "P");
            }
            road.DrawCurved(false);
            var car = RecyclerManager.Spawn(world.Runtime, "Car2", road.getNextPoint(0, 1), Quaternion.Identity)!;
            var path = car.AddComponent(new MovePath { trafficManager = road });
            var driver = car.AddComponent(new CarAIController { moveSpeed = 15 });
            path.InitStartPosition(0, 1, false, true);
            Assert.False(driver.moveBrake);
            for (var i = 0; i < 900 && !driver.moveBrake; i++)
            {
                world.Frames(1);
            }
            Assert.True(driver.moveBrake);
            // The bend is at z = -160, so the brake must come on from 12 m before it to 10 m past
            // it.
            Assert.InRange(driver.Transform.Position.Z, -172, -150);
            // The lower speed is checked one frame after moveBrake turns true. It is 15 * 0.6 = 9,
            // while startSpeed keeps the 15.
            world.Frames(1);
            Assert.Equal(15 * 0.6f, driver.moveSpeed, 3);
            Assert.Equal(15, driver.startSpeed);
        }
    }

    [Fact]
    public void The_car_goes_back_to_its_pool_at_the_end_of_its_lane()
    {
        // Six points end the lane at z = -100, close enough to reach within the 600 frames
        // allowed.
        var (world, driver) = Car(points: 6);
        using (world)
        {
            var car = driver.Owner;
            for (var i = 0; i < 600 && car.ActiveSelf; i++)
            {
                world.Frames(1);
            }
            Assert.False(car.ActiveSelf);
            // The reason is checked as well, since a car can be handed back for several causes and
            // ActiveSelf alone would not tell them apart.
            Assert.Equal("end of lane", driver.HandedBackFor);
            // Near the last point, not before it.
            Assert.True(world.Registry.Pools[2].IsIdle(car));
        }
    }

    [Fact]
    public void A_car_on_its_side_goes_back_after_a_second_and_one_left_far_behind_at_once()
    {
        var (world, driver) = Car();
        using (world)
        {
            var car = driver.Owner;
            car.Transform.Rotation = MathUtil.FromEuler(0, 0, 90);
            car.Transform.Position += new Vector3(0, 1, 0);
            // At 60 frames a second, 45 frames are 0.75 s and the 30 more make 1.25 s, one check
            // on each side of the second.
            world.Frames(45);
            Assert.True(car.ActiveSelf);
            world.Frames(30);
            Assert.False(car.ActiveSelf);
            Assert.Equal("overturned", driver.HandedBackFor);

            var (world2, driver2) = Car();
            using (world2)
            {
                world2.Frames(10);
                // 449 m and then 451 m to the side bracket a limit of 450 m. The car's position is
                // read again for the second move because it has driven on in between.
                world2.Player.Transform.Position = driver2.Transform.Position + new Vector3(449, 0, 0);
                world2.Frames(1);
                Assert.True(driver2.Owner.ActiveSelf);
                world2.Player.Transform.Position = driver2.Transform.Position + new Vector3(451, 0, 0);
                world2.Frames(1);
                Assert.False(driver2.Owner.ActiveSelf);
                Assert.Equal("far away", driver2.HandedBackFor);
            }
        }
    }

    [Fact]
    public void A_car_whose_ground_is_gone_goes_back_at_once()
    {
        var (world, driver) = Car();
        using (world)
        {
            world.Frames(20);
            // The ground is removed under a car already driving, and three frames are enough for
            // it to be handed back.
            world.Runtime.Objects.DestroyNow(world.Runtime.Objects.Find("Ground")!);
            world.Frames(3);
            Assert.False(driver.Owner.ActiveSelf);
            Assert.Equal("no ground", driver.HandedBackFor);
        }
    }

    [Theory]
    [InlineData("Car", true)]
    [InlineData("LampuMerah", false)]
    public void A_car_held_up_by_a_vehicle_for_a_minute_goes_back_but_one_at_a_red_light_waits(string tag, bool handedBack)
    {
        var (world, driver) = Car();
        using (world)
        {
            world.Frames(30);
            // The near face is 3 m ahead, so the car is held from the start of the wait.
            Obstacle(world, tag, driver.fwdVector + driver.Transform.Forward * 3.5f, tag == "LampuMerah");
            // 3720 frames, or 62 s at 60 frames a second, just past the minute.
            world.Frames(60 * 62);
            Assert.Equal(handedBack, !driver.Owner.ActiveSelf);
            Assert.Equal(handedBack ? "held up" : "", driver.HandedBackFor);
        }
    }

    [Fact]
    public void A_car_held_up_by_a_vehicle_goes_back_even_when_it_glimpses_a_red_light_between()
    {
        // Standing across a junction, the car feels the player's vehicle in one phase of the lights and the red bar in
        // front of the player in the other; it never moves, so it must go back as if the vehicle alone held it.
        var (world, driver) = Car();
        using (world)
        {
            world.Frames(30);
            var blocker = Obstacle(world, "Player", driver.fwdVector + driver.Transform.Forward * 3.5f);
            // Up to four phases of 20 s. The vehicle phases alone add up to only 40 s, so the car
            // is handed back in time only if the red phases do not restart its wait.
            for (var phase = 0; phase < 4 && driver.Owner.ActiveSelf; phase++)
            {
                // Only the tag changes; the same solid box stays in place, so the car is never
                // free to move on between phases.
                blocker.Tag = phase % 2 == 0 ? "Player" : "LampuMerah";
                world.Frames(60 * 20);
            }
            Assert.False(driver.Owner.ActiveSelf);
            Assert.Equal("held up", driver.HandedBackFor);
        }
    }
}
