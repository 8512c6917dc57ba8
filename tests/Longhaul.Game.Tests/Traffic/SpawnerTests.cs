using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Game.Traffic;
using Vorn;

namespace Longhaul.Game.Tests.Traffic;

public sealed class SpawnerTests
{
    // One lane point at a distance from the player: a two-point road across the player's line of sight.
    private static (TrafficWorld World, TrafficManager Road) PointAt(float distance, int lanes = 1)
    {
        var world = new TrafficWorld();
        world.Player.Transform.Position = new Vector3(0, 0, -distance);
        // Columns 1 … 5 at z = 0, 100, 200, …; the spawner serves columns 1 … N − 1 (periodic) and 1 … N − 1 (initial).
        var road = world.Road(lanes, [0, 100, 200, 300, 400]);
        return (world, road);
    }

    [Theory]
    [InlineData(349.9f, true, false)]
    [InlineData(350f, false, false)]
    [InlineData(449f, false, true)]
    [InlineData(450f, false, false)]
    public void The_initial_pass_fills_within_350_m_and_the_periodic_pass_the_ring_up_to_450(float distance, bool initial, bool periodic)
    {
        var (world, road) = PointAt(distance);
        using (world)
        {
            // Only column 1 (z = 0) can be in range; the others are at least 100 m further.
            road.SpawnAwal();
            var first = world.Drivers().Count(d => d.GetComponent<MovePath>()!.targetPoint is 1 or 2 && d.Transform.Position.Z == 0);
            Assert.Equal(initial ? 1 : 0, first);
            road.SpawnTraffic();
            var all = world.Drivers().Count(d => d.Transform.Position.Z == 0);
            Assert.Equal((initial ? 1 : 0) + (periodic ? 1 : 0), all);
        }
    }

    [Fact]
    public void An_occupied_point_or_one_without_ground_gets_no_car()
    {
        var (world, road) = PointAt(400);
        using (world)
        {
            // A body on layer 15 within the periodic radius of a one-lane road (25 m) keeps the point free of cars.
            var blocker = world.Runtime.CreateObject("Blocker");
            blocker.Layer = 15;
            blocker.Transform.Position = new Vector3(0, 0.5f, 24);
            blocker.AddComponent(new BoxCollider { Size = Vector3.One });
            world.Frames(1);
            road.SpawnTraffic();
            Assert.Empty(world.Drivers());
            world.Runtime.Objects.DestroyNow(blocker);
            world.Runtime.Objects.DestroyNow(world.Runtime.Objects.Find("Ground")!);
            world.Frames(1);
            road.SpawnTraffic();
            Assert.Empty(world.Drivers());
        }
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void Lane_direction_follows_the_side_of_the_road(int lajurTraffic, bool lane0Forward, bool lane1Forward)
    {
        using var world = new TrafficWorld(lajurTraffic);
        world.Player.Transform.Position = new Vector3(0, 0, -200);
        var road = world.Road(2, [0, 50, 100, 150]);
        road.SpawnAwal();
        foreach (var driver in world.Drivers())
        {
            var path = driver.GetComponent<MovePath>()!;
            var forward = path.w == 0 ? lane0Forward : lane1Forward;
            Assert.Equal(forward, path.forward);
            // Facing the next point of its direction: +z forward, −z backward.
            Assert.Equal(forward ? 1 : -1, MathF.Round(driver.Transform.Forward.Z));
            Assert.Equal(26, driver.moveSpeed);
        }
        Assert.Contains(world.Drivers(), d => d.GetComponent<MovePath>()!.w == 1);
    }

    [Fact]
    public void Labels_and_speed_classes_follow_the_lane_and_the_pass()
    {
        using var world = new TrafficWorld(poolSize: 400);
        world.Player.Transform.Position = new Vector3(0, 0, -990);
        // Four lanes from z = −632 to −552 (358–438 m away): all in the ring, 8 m apart.
        var road = world.Road(4, Enumerable.Range(0, 12).Select(i => -640 + i * 8f));
        var seen = new Dictionary<int, HashSet<string>>();
        var classes = new Dictionary<int, HashSet<float>>();
        for (var pass = 0; pass < 40; pass++)
        {
            road.SpawnTraffic();
            foreach (var d in world.Drivers())
            {
                var w = d.GetComponent<MovePath>()!.w;
                (seen.TryGetValue(w, out var s) ? s : seen[w] = new()).Add(d.Name);
                (classes.TryGetValue(w, out var c) ? c : classes[w] = new()).Add(d.moveSpeed);
                d.Owner.Recycle();
            }
            world.Frames(1);
        }
        int Number(string label) => int.Parse(label.AsSpan(3));
        Assert.All(seen[0].Concat(seen[1]), l => Assert.InRange(Number(l), 1, 15));
        Assert.All(seen[2].Concat(seen[3]), l => Assert.InRange(Number(l), 11, 20));
        Assert.Contains(seen[0].Concat(seen[1]), l => Number(l) == 15);
        Assert.Contains(seen[2].Concat(seen[3]), l => Number(l) == 20);
        Assert.Equal([26f], classes[0].Concat(classes[1]).Distinct());
        Assert.Equal([17f], classes[2].Concat(classes[3]).Distinct());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Only_a_looping_road_spawns_at_its_last_point(bool loop, int cars)
    {
        using var world = new TrafficWorld();
        world.Player.Transform.Position = new Vector3(0, 0, -400);
        // The last of three points is the only one in the ring.
        var road = world.Road(1, [800, 600, 0], loop);
        road.SpawnTraffic();
        Assert.Equal(cars, world.Drivers().Count);
    }
}
