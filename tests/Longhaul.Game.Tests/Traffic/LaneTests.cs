/*
 * Checks how a road's path points become lanes and which lane point a car first heads for. The
 * lanes are held by lane and column: column 0 and the last column are extra, so path point k (from
 * 0) is column k + 1. The first two tests compare lane points with positions worked out by hand,
 * and the last one places a MovePath on such a lane and reads its target.
 */
using System.Numerics;
using Longhaul.Game.Traffic;

namespace Longhaul.Game.Tests.Traffic;

public sealed class LaneTests
{
    [Fact]
    public void Lanes_lie_to_either_side_of_the_path_with_the_ends_repeated()
    {
        using var world = new TrafficWorld();
        // Two path points give four columns, and a single lane lies on the path itself.
        var one = world.Road(1, [0, 10]);
        Assert.Equal(4, one.pointLength[0]);
        Assert.Equal([new(0, 0, 0), new(0, 0, 0), new(0, 0, 10), new(0, 0, 10)], Enumerable.Range(0, 4).Select(c => one.points![0, c]));
        Assert.Equal(0, one.getPointsTotal(1));

        var four = world.Road(4, [0, 20, 40]);
        // Along +z: lane 0 towards −x, lane 1 towards +x, the outer lanes 2.5 spacings out.
        Assert.Equal([-3f, 3f, -7.5f, 7.5f], Enumerable.Range(0, 4).Select(w => four.getNextPoint(w, 2).X));
        // The start point of a lane is its column 0.
        Assert.Equal(four.getStartPoint(2), four.points![2, 0]);
        Assert.Equal([true, false, true, false], four._forward!);

        // One point has no direction to set lanes beside, so no lanes are built and the length
        // stays 0.
        var none = world.Road(2, [5]);
        Assert.Null(none.points);
        Assert.Equal(0, none.pointLength[0]);
    }

    [Fact]
    public void A_looping_road_takes_its_end_points_sides_from_the_wrapped_neighbours()
    {
        using var world = new TrafficWorld();
        // A square loop: (0,0) → (0,20) → (20,20) → (20,0).
        var obj = world.Runtime.CreateObject("Loop");
        // With a spacing of 1 the side offset is a unit vector, so a diagonal side moves a point
        // by √0.5 ≈ 0.707 on each axis.
        var manager = obj.AddComponent(new TrafficManager { numberOfWays = 2, loopPath = true, lineSpacing = 1 });
        foreach (var (x, z) in new[] { (0f, 0f), (0f, 20f), (20f, 20f), (20f, 0f) })
        {
            manager.CreateWaypoint(new Vector3(x, 0, z), "P");
        }
        manager.DrawCurved(false);
        // First point: chord (P0 − P1) + (P3 − P0) = (20, 0, −20): its side lies along (−1, 0, −1) / √2.
        var first = manager.getNextPoint(0, 1);
        Assert.Equal(-MathF.Sqrt(0.5f), first.X, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), first.Z, 4);
        // Last point: chord P2 − P0 = (20, 0, 20): side along (1, 0, −1) / √2 from (20, 0, 0).
        var last = manager.getNextPoint(0, 4);
        Assert.Equal(20 + MathF.Sqrt(0.5f), last.X, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), last.Z, 4);
    }

    /// <summary>
    /// Going forward the target is the column after the start, and on a loop column 20 wraps to 1.
    /// Going backward it is the start column itself, so 5 stays 5.
    /// </summary>
    [Theory]
    // lanes' loop, start column, forward → target column (N = 20 path points)
    [InlineData(false, 5, true, 6)]
    [InlineData(false, 5, false, 5)]
    [InlineData(true, 20, true, 1)]
    [InlineData(true, 20, false, 20)]
    [InlineData(true, 0, true, 1)]
    [InlineData(true, 7, false, 7)]
    public void A_car_starts_heading_for_the_next_point_of_its_direction(bool loop, int column, bool forward, int target)
    {
        using var world = new TrafficWorld();
        var road = world.Road(1, Enumerable.Range(0, 20).Select(i => i * 20f), loop);
        var obj = world.Runtime.CreateObject("Car");
        var path = obj.AddComponent(new MovePath { trafficManager = road });
        path.InitStartPosition(0, column, loop, forward);
        // The total counts path points only, without the two extra columns.
        Assert.Equal(20, path.targetPointsTotal);
        Assert.Equal(target, path.targetPoint);
        Assert.Equal(road.getNextPoint(0, target), path.finishPos);
    }
}
