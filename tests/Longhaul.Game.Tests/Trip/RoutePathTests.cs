/*
 * Checks RoutePath, which measures distance along x and z while still interpolating the height.
 */
using System.Numerics;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

public class RoutePathTests
{
    private static readonly RoutePath Corner = new([new Vector3(0, 0, 0), new Vector3(0, 5, 100), new Vector3(100, 0, 100)]);

    [Fact]
    public void Length_and_points_are_measured_on_the_ground()
    {
        Assert.Equal(200, Corner.Length, 3);
        Assert.Equal(new Vector3(0, 2.5f, 50), Corner.PointAt(50));
        Assert.Equal(new Vector3(100, 0, 100), Corner.PointAt(500));
    }

    /// <summary>
    /// The point (60, 130) is nearest to the second leg at x = 60, so its distance is 100 + 60 =
    /// 160. A point before the start gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 40, 40)]
    [InlineData(-10, -5, 0)]
    [InlineData(60, 130, 160)]
    public void Projection_finds_the_nearest_point(float x, float z, float expected) =>
        Assert.Equal(expected, Corner.Project(new Vector3(x, 0, z)), 3);

    [Fact]
    public void A_slice_runs_from_its_first_distance_to_its_second()
    {
        // The first distance is the larger one, so the slice runs backwards: 150 − 20 = 130 long.
        var back = Corner.Slice(150, 20);
        Assert.Equal(130, back.Length, 3);
        Assert.Equal(new Vector3(50, 2.5f, 100), back.PointAt(0));
        Assert.Equal(Corner.PointAt(20), back.PointAt(back.Length));
    }

    [Fact]
    public void Repeated_points_are_dropped_and_an_empty_route_is_refused()
    {
        Assert.Equal(2, new RoutePath([Vector3.Zero, Vector3.Zero, Vector3.UnitX]).Points.Count);
        Assert.Throws<ArgumentException>(() => new RoutePath([]));
    }
}
