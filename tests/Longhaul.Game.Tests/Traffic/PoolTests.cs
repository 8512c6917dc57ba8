/*
 * Checks the pools that lend out car copies: lookup by label, the cap on copies, the return of a
 * copy, and the making of copies ahead of need. Spawn finds a pool by label and gives an idle copy
 * or a new one while the cap allows; Recycle puts a copy back. TrafficWorld supplies a registry
 * with Car1 to Car20 and records log lines, which the label test reads.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Traffic;
using Vorn;

namespace Longhaul.Game.Tests.Traffic;

public sealed class PoolTests
{
    [Fact]
    public void Labels_match_in_any_case_and_an_exhausted_pool_gives_nothing_until_a_copy_comes_back()
    {
        using var world = new TrafficWorld(poolSize: 2);
        var a = RecyclerManager.Spawn(world.Runtime, "car3", new Vector3(1, 0, 2), Quaternion.Identity);
        var b = RecyclerManager.Spawn(world.Runtime, "CAR3", Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 0, 2), a!.Transform.Position);
        Assert.True(a.ActiveSelf);
        // Both copies are out and the cap is two, so the result is null and no third copy is made.
        Assert.Null(RecyclerManager.Spawn(world.Runtime, "Car3", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, world.Registry.Pools[2].ObjectCount);

        // Taken back: off, at the origin, without the driver's two components; handed out again last in, first out.
        a.AddComponent(new MovePath());
        a.AddComponent(new CarAIController());
        a.Recycle();
        // The frame lets the return finish before its effects are checked.
        world.Frames(1);
        Assert.False(a.ActiveSelf);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Null(a.GetComponent<MovePath>());
        Assert.Null(a.GetComponent<CarAIController>());
        // A second return of an idle copy must not list it twice, or two later spawns could get
        // the same car.
        a.Recycle();
        Assert.Single(world.Registry.Pools[2].PooledObjects);
        Assert.Same(a, RecyclerManager.Spawn(world.Runtime, "Car3", Vector3.One, Quaternion.Identity));
        // True even while the copy is in use: it tells that the object belongs to a pool, not that
        // it is idle.
        Assert.True(a.IsOnPool());
        Assert.Equal(2, world.Registry.Pools[2].ObjectCount);
    }

    [Fact]
    public void Unknown_empty_and_duplicated_labels_are_logged_and_an_object_of_no_pool_is_left_alone()
    {
        using var world = new TrafficWorld();
        Assert.Null(RecyclerManager.Spawn(world.Runtime, "Lorry", Vector3.Zero, Quaternion.Identity));
        // The message carries the label in lower case, the form used for matching.
        Assert.Contains((LogLevel.Error, "Trying to get a Pool with label: 'lorry' That doesn't exists!"), world.Lines);

        // A second registry, next to the world's own. Its labels are checked as the component is
        // added, so the warnings are there without running a frame.
        var obj = world.Runtime.CreateObject("Registry 2");
        obj.AddComponent(new RecyclerManager
        {
            Pools = [new RecycleBin { label = "" }, new RecycleBin { label = "Bus", MaxItems = 1 }, new RecycleBin { label = "BUS", MaxItems = 1 }],
        });
        Assert.Contains((LogLevel.Warning, "[RecyclerManager] Empty label detected, please specify a label for your Pools"), world.Lines);
        Assert.Contains((LogLevel.Warning, "[RecyclerManager] Duplicated label detected (BUS). Please provide diferent label names in your pools, duplicated pool will be ignored."), world.Lines);

        var stranger = world.Runtime.CreateObject("Stranger");
        // Recycling an object that came from no pool neither switches it off nor adds it to one.
        stranger.Recycle();
        Assert.True(stranger.ActiveSelf);
        Assert.False(stranger.IsOnPool());
    }

    [Fact]
    public void Copies_are_made_ahead_one_per_frame_up_to_the_maximum()
    {
        using var world = new TrafficWorld();
        var obj = world.Runtime.CreateObject("Pre");
        // Five copies are asked for but three allowed, so the maximum wins.
        var pool = new RecycleBin { label = "Van", MaxItems = 3, PreAllocateCount = 5, Template = TrafficWorld.CarTemplate("Van") };
        obj.AddComponent(new RecyclerManager { Pools = [pool] });
        var counts = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            // Counted before each frame: the first copy already exists once the registry is added,
            // and frames one and two bring the others.
            counts.Add(pool.ObjectCount);
            world.Frames(1);
        }
        Assert.Equal([1, 2, 3, 3, 3, 3], counts);
        Assert.Equal(3, pool.PooledObjects.Count);
        // Copies made ahead wait switched off, so they take no part in the scene until spawned.
        Assert.All(pool.PooledObjects, c => Assert.False(c.ActiveSelf));
    }
}
