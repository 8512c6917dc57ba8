using System.Numerics;

namespace Longhaul.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // The conventions: +y turn carries +z to +x, +x turn carries +z to −y, +z turn carries +y to −x.
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitY, -Vector3.UnitX },
        // Composition: z first, then x, then y.
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 90, 90), Vector3.UnitY, Vector3.UnitZ },
        { new Vector3(90, 0, 90), Vector3.UnitY, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_as_the_conventions_say(Vector3 euler, Vector3 direction, Vector3 expected)
    {
        using var test = new TestRuntime();
        var t = test.Runtime.CreateObject("T").Transform;
        t.EulerAngles = euler;
        Near(expected, t.TransformDirection(direction));
    }

    [Theory]
    [InlineData(-30, 200, 10, 330, 200, 10)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(45, 45, 45, 45, 45, 45)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var test = new TestRuntime();
        var t = test.Runtime.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        Near(new Vector3(ex, ey, ez), new Vector3(back.X % 360, back.Y % 360, back.Z % 360), 1e-2f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void A_child_takes_its_world_values_from_its_parent()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var parent = rt.CreateObject("Bus").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = rt.CreateObject("Door", parent.Owner).Transform;
        child.LocalPosition = new Vector3(0, 1, 1);

        Near(new Vector3(12, 2, 0), child.Position); // +z of the bus is world +x
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(0, 1, 1), parent.InverseTransformPoint(child.Position));

        // Moving the parent moves the child; world values are never stale.
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 7, 0), child.Position);

        // Setting the child's world position works back to its local one.
        child.Position = new Vector3(0, 5, 4);
        Near(new Vector3(-2, 0, 0), child.LocalPosition); // world +z is the turned bus's −x

        // Re-parenting keeps the world placement unless asked not to.
        child.SetParent(null);
        Near(new Vector3(0, 5, 4), child.Position);
        Near(Vector3.UnitX, child.Forward);
        child.SetParent(parent, keepWorld: false);
        // The local values stay, so it lands where (0, 5, 4) is in the turned, doubled bus.
        Near(new Vector3(8, 15, 0), child.Position);
        Assert.Equal(1, parent.ChildCount);
    }

    [Fact]
    public void Points_and_directions_convert_both_ways()
    {
        using var test = new TestRuntime();
        var t = test.Runtime.CreateObject("T").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.EulerAngles = new Vector3(20, 130, -15);
        t.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.5f, -4, 7);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Near(p, t.InverseTransformDirection(t.TransformDirection(p)));
        Assert.Equal(p.Length(), t.TransformDirection(p).Length(), 3); // directions ignore scale
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_keeps_up_upward()
    {
        using var test = new TestRuntime();
        var t = test.Runtime.CreateObject("Camera").Transform;
        t.Position = new Vector3(0, 10, 0);
        t.LookAt(new Vector3(10, 10, 0));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        Near(new Vector3(0, 90, 0), t.EulerAngles, 1e-2f);
        t.LookAt(new Vector3(0, 0, 10));
        Assert.True(t.Up.Y > 0);
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), t.Forward);
    }

    [Fact]
    public void Turning_on_the_own_axes_and_the_worlds()
    {
        using var test = new TestRuntime();
        var t = test.Runtime.CreateObject("T").Transform;
        t.EulerAngles = new Vector3(0, 90, 0); // facing +x
        t.Rotate(new Vector3(90, 0, 0));       // pitch down about its own right (world −z)
        Near(-Vector3.UnitY, t.Forward);
        var u = test.Runtime.CreateObject("U").Transform;
        u.EulerAngles = new Vector3(0, 90, 0);
        u.Rotate(new Vector3(90, 0, 0), Space.World); // about world x: +x forward is unchanged
        Near(Vector3.UnitX, u.Forward);
        u.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), u.Position);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var a = rt.CreateObject("A");
        var b = rt.CreateObject("B", a);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Same(a.Transform, b.Transform.Parent);
    }
}
