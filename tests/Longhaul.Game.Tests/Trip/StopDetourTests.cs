using System.Numerics;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

public class StopDetourTests
{
    // A straight road north (+z) for 400 m; the right of travel is +x.
    private static readonly RoutePath North = new([new Vector3(0, 1, 0), new Vector3(0, 1, 400)]);

    [Theory]
    [InlineData(8, 150, 1, true)] // beside the lane on the right, well ahead
    [InlineData(-8, 150, -1, true)] // on the left where traffic keeps left
    [InlineData(-8, 150, 1, false)] // across the oncoming lane
    [InlineData(8, 80, 1, false)] // too close ahead to pull in
    [InlineData(8, 250, 1, false)] // decided later
    [InlineData(1, 150, 1, false)] // on the road itself
    [InlineData(40, 150, 1, false)] // no stop of this road
    [InlineData(8, 390, 1, false)] // no road left to rejoin
    public void A_stop_is_taken_only_just_ahead_beside_the_lane_driven_on(float x, float z, int side, bool taken)
    {
        var legs = StopDetour.Find(North, 50, new Vector3(x, 0, z), side);
        Assert.Equal(taken, legs is not null);
        if (legs is not { } l)
        {
            return;
        }
        // The first leg leaves the road before the marker and ends on it (at the road's height); the second starts
        // there and ends where the route ends, back on the road beyond the stop.
        var marker = new Vector3(x, 1, z);
        Assert.Equal(marker, l.ToMarker[^1]);
        Assert.Equal(new Vector3(0, 1, 50), l.ToMarker[0]);
        Assert.Equal(marker, l.Rejoin[0]);
        Assert.Equal(new Vector3(0, 1, 400), l.Rejoin[^1]);
        Assert.All(l.ToMarker.Concat(l.Rejoin), p => Assert.InRange(p.Z, 50, 400));
        Assert.True(new RoutePath(l.ToMarker).Length + new RoutePath(l.Rejoin).Length < 360, "the detour doubles back");
    }
}
