/*
 * Pins down what a line renderer does with its points when the count shrinks, grows or is
 * replaced, and how its bounds and version follow. Each test makes its own runtime through
 * RenderTestScene, adds one renderer to an object in it and disposes the runtime at the end. The
 * tests share only the array Four, so none may write to it; the copy test clones it first.
 */
using System.Numerics;
using Longhaul.Engine.Render;

namespace Longhaul.Engine.Tests.Render;

public class LineRendererTests
{
    private static readonly Vector3[] Four = [new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)];

    private static LineRenderer Make(Runtime rt) => rt.CreateObject("Route").AddComponent<LineRenderer>();

    [Fact]
    public void Growing_after_shrinking_adds_zeros_and_keeps_the_points_that_stayed()
    {
        using var rt = RenderTestScene.Make();
        var line = Make(rt);
        line.SetPositions(Four);
        line.PositionCount = 2;
        // Slots 2 and 3 held (3, 0, 0) and (4, 0, 0) before the shrink, so zeros here show that
        // old values do not come back.
        line.PositionCount = 4;
        Assert.Equal([Four[0], Four[1], Vector3.Zero, Vector3.Zero], line.Positions.ToArray());
        line.PositionCount = 6;
        Assert.Equal(6, line.Positions.Length);
        Assert.Equal(Vector3.Zero, line.GetPosition(5));
    }

    [Fact]
    public void Points_past_the_count_are_out_of_range_after_a_shrink()
    {
        using var rt = RenderTestScene.Make();
        var line = Make(rt);
        line.SetPositions(Four);
        line.PositionCount = 2;
        Assert.Equal(2, line.Positions.Length);
        Assert.Throws<IndexOutOfRangeException>(() => line.GetPosition(2));
        Assert.Throws<IndexOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        Assert.Throws<IndexOutOfRangeException>(() => line.GetPosition(-1));
        // A negative count is not refused but taken as zero.
        line.PositionCount = -3;
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void Set_positions_copies_and_a_shorter_set_ends_the_line()
    {
        using var rt = RenderTestScene.Make();
        var line = Make(rt);
        var source = (Vector3[])Four.Clone();
        line.SetPositions(source);
        source[0] = new Vector3(9, 9, 9);
        Assert.Equal(Four, line.Positions.ToArray());

        line.SetPositions(Four.AsSpan(1, 2));
        Assert.Equal(2, line.PositionCount);
        Assert.Equal([Four[1], Four[2]], line.Positions.ToArray());
        // Its own points given back leave it as it is.
        line.SetPositions(line.Positions);
        Assert.Equal([Four[1], Four[2]], line.Positions.ToArray());
    }

    [Fact]
    public void Bounds_and_version_follow_the_points_in_use_only()
    {
        using var rt = RenderTestScene.Make();
        var line = Make(rt);
        // Without width the box is that of the points alone: x from 1 to 2 gives centre 1.5 and
        // half-size 0.5. Were all four points still counted, the centre would be 2.5.
        line.Width = 0;
        line.SetPositions(Four);
        line.PositionCount = 2;
        var bounds = line.WorldBounds;
        Assert.Equal(new Vector3(1.5f, 0, 0), bounds.Center);
        Assert.Equal(new Vector3(0.5f, 0, 0), bounds.Extents);

        var version = line.Version;
        line.PositionCount = 2;
        Assert.Equal(version, line.Version);
        // Setting the same count left the version alone; growing and moving a point add one each,
        // hence + 2.
        line.PositionCount = 3;
        line.SetPosition(2, Vector3.One);
        Assert.Equal(version + 2, line.Version);
    }
}
