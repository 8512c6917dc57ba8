/*
 * Checks the on-screen steering wheel without a runtime: the tests send pointer events to a bare
 * Setir and call StepWheel by hand, each call standing for one frame. PointerDown and Drag supply
 * finger positions around the centre, and StepWheel then either holds the angle or lets it spring
 * back. The angle is static, so it is zeroed before and after each test. StepWheel also returns
 * the opacity to show and reports whether the wheel is being turned.
 */
using System.Numerics;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Vehicle;

[Collection(DriverInputCollection.Name)]
public sealed class SetirTests : IDisposable
{
    /// <summary>
    /// Lies away from the origin, so finger positions only give the right angles when measured
    /// relative to the centre.
    /// </summary>
    private static readonly Vector2 Centre = new(200, 150);

    public SetirTests()
    {
        Setir.wheelAngle = 0;
        // The lock is static as well, and the expected values below are worked out for 500.
        Setir.maxAngle = 500;
    }

    public void Dispose() => Setir.wheelAngle = 0;

    private static Setir Wheel() => new() { wheelCenter = Centre };

    [Fact]
    public void Released_wheel_returns_ten_degrees_a_frame_and_lands_exactly_on_zero()
    {
        var wheel = Wheel();
        Setir.wheelAngle = 500;
        var seen = new List<float>();
        // Fifty steps of ten degrees cover the full 500: 10 is left at index 48 and zero is
        // reached at index 49.
        for (var i = 0; i < 50; i++)
        {
            wheel.StepWheel(out _);
            seen.Add(Setir.wheelAngle);
        }
        Assert.Equal([490f, 480f, 470f], seen.Take(3));
        Assert.Equal(10f, seen[48]);
        Assert.Equal(0f, seen[49]);

        // Less than one step from zero, the wheel must land on 0 and not overshoot to 5.
        Setir.wheelAngle = -5;
        wheel.StepWheel(out var rotate);
        Assert.Equal(0f, Setir.wheelAngle);
        Assert.False(rotate);
    }

    [Theory]
    [InlineData(250f, 0.5f)]
    [InlineData(-250f, -0.5f)]
    [InlineData(1f, 0.002f)]
    [InlineData(0.2f, 0f)]
    [InlineData(500f, 1f)]
    public void Input_is_the_angle_over_the_lock_rounded_to_three_places(float angle, float expected)
    {
        Setir.wheelAngle = angle;
        // The result is angle / 500: 1 gives 0.002, while 0.2 gives 0.0004, which rounds to 0.
        Assert.Equal(expected, Setir.GetInput(), 6);
    }

    [Fact]
    public void Circling_clockwise_turns_continuously_through_top_and_bottom_and_stops_at_the_lock()
    {
        var wheel = Wheel();
        // Start at the left, go over the top to the right, down through the bottom and back up the left.
        // The steps straddle the vertical line, as a real finger does: crossing it never turns the wheel back.
        wheel.PointerDown(Centre + OnCircle(-85));
        var last = Setir.wheelAngle;
        for (var deg = -75; deg <= 265; deg += 10)
        {
            wheel.Drag(Centre + OnCircle(deg));
            wheel.StepWheel(out _);
            Assert.True(Setir.wheelAngle >= last, $"at {deg}° the wheel went from {last} to {Setir.wheelAngle}");
            last = Setir.wheelAngle;
        }
        // The finger travels from -85 to 265, which is 350 degrees. The range lets the wheel lose
        // up to 30 of them where steps cross the vertical line.
        Assert.InRange(Setir.wheelAngle, 320f, 350f);

        // Keeps circling far past the lock, so the angle must be held at 500 and not wrap round or
        // keep adding up.
        for (var deg = 275; deg <= 900; deg += 10)
        {
            wheel.Drag(Centre + OnCircle(deg));
            wheel.StepWheel(out _);
        }
        Assert.Equal(500f, Setir.wheelAngle);
        Assert.Equal(1f, Setir.GetInput());
    }

    [Fact]
    public void Counter_clockwise_turns_negative_and_clamps_at_minus_the_lock()
    {
        var wheel = Wheel();
        wheel.PointerDown(Centre + OnCircle(5));
        // The first move, from 5 to -5, already crosses the top, so the direction has to be right
        // there too.
        for (var deg = -5; deg >= -900; deg -= 10)
        {
            wheel.Drag(Centre + OnCircle(deg));
            wheel.StepWheel(out _);
        }
        Assert.Equal(-500f, Setir.wheelAngle);
        Assert.Equal(-1f, Setir.GetInput());
    }

    [Fact]
    public void Finger_in_the_dead_zone_does_not_turn_and_leaving_it_turns_only_by_the_move_outside()
    {
        var wheel = Wheel();
        wheel.PointerDown(Centre + new Vector2(0, 3));
        wheel.Drag(Centre + new Vector2(3, 0)); // a quarter turn, but inside the 5-pixel circle
        wheel.StepWheel(out _);
        Assert.Equal(0f, Setir.wheelAngle);

        wheel.Drag(Centre + new Vector2(40, 0)); // same direction, now outside: no jump
        wheel.StepWheel(out _);
        Assert.Equal(0f, Setir.wheelAngle, 3);

        // The finger was at 90 degrees, so moving to 135 turns the wheel by the 45 degrees between
        // them.
        wheel.Drag(Centre + OnCircle(135));
        wheel.StepWheel(out _);
        Assert.Equal(45f, Setir.wheelAngle, 2);
    }

    [Fact]
    public void A_dragged_wheel_keeps_holding_until_the_drag_ends()
    {
        var wheel = Wheel();
        wheel.PointerDown(Centre + OnCircle(0));
        wheel.Drag(Centre + OnCircle(60));
        Assert.Equal(wheel.activeAlpha, wheel.StepWheel(out _));
        var held = Setir.wheelAngle;
        // The finger rests without new drag events. The wheel must keep its angle and active
        // opacity, since only a release starts the return.
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(wheel.activeAlpha, wheel.StepWheel(out _));
        }
        Assert.Equal(held, Setir.wheelAngle);
        Assert.True(wheel.isPressed());

        wheel.EndDrag();
        Assert.Equal(wheel.defaultAlpha, wheel.StepWheel(out _));
        // The first step after release already takes off ten degrees.
        Assert.Equal(held - 10, Setir.wheelAngle, 3);
    }

    [Fact]
    public void A_tap_without_a_drag_lets_the_wheel_go()
    {
        var wheel = Wheel();
        Setir.wheelAngle = 30;
        wheel.PointerDown(Centre + OnCircle(0));
        Assert.True(wheel.isPressed());
        // No drag has begun, so lifting the pointer is enough to release the wheel; it then
        // returns from 30 to 20.
        wheel.PointerUp();
        Assert.False(wheel.isPressed());
        Assert.Equal(wheel.defaultAlpha, wheel.StepWheel(out _));
        Assert.Equal(20f, Setir.wheelAngle, 3);
    }

    [Fact]
    public void Held_wheel_that_is_not_interactable_changes_nothing()
    {
        var wheel = Wheel();
        wheel.Interactable = false;
        Setir.wheelAngle = 100;
        wheel.PointerDown(Centre + OnCircle(0));
        wheel.Drag(Centre + OnCircle(90));
        // Null means no opacity is to be applied. The wheel still counts as held, so it neither
        // follows the finger nor springs back from 100.
        Assert.Null(wheel.StepWheel(out var rotate));
        Assert.True(rotate);
        Assert.Equal(100f, Setir.wheelAngle);
    }

    [Theory]
    [InlineData(12.7f, 12)]
    [InlineData(-12.2f, -13)]
    public void Angle_is_rounded_down(float angle, int expected)
    {
        // Rounding goes towards minus infinity: -12.2 gives -13, where cutting off the decimals
        // would give -12.
        Setir.wheelAngle = angle;
        Assert.Equal(expected, Wheel().GetAngle());
    }

    /// <summary>A point 50 px from the centre at a clockwise angle from the top.</summary>
    private static Vector2 OnCircle(float degreesClockwiseFromUp)
    {
        // Sine gives x and cosine gives y, so 0 degrees is straight up at (0, 50) and 90 degrees
        // is to the right at (50, 0).
        var r = degreesClockwiseFromUp * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r)) * 50f;
    }
}
