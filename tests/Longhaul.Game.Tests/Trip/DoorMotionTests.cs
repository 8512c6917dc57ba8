/*
 * Checks the rotation arithmetic behind the doors. Request turns a wanted state into a signed step
 * and tracks the closed flag, Turn builds a rotation from an axis and degrees, and Ease moves a
 * transform towards a target by a share that depends on the frame time.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

public class DoorMotionTests
{
    [Fact]
    public void Two_quick_presses_turn_the_target_once_each_way_and_end_closed()
    {
        var closed = true;
        var target = Quaternion.Identity;
        // Only the first true and the first false may move the target, by 75 degrees each in
        // opposite directions, so the repeats add nothing and the sum is zero.
        foreach (var requested in new[] { true, true, true, false, false })
        {
            var sign = DoorMotion.Request(requested, ref closed);
            target *= DoorMotion.Turn(DoorMotion.Up, 75 * sign);
        }
        Assert.True(closed);
        Assert.True(MathUtil.Angle(target, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void A_door_eases_by_a_thirtieth_per_frame_at_60_fps()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        var door = runtime.CreateObject("door").Transform;
        var target = DoorMotion.Turn(DoorMotion.Up, 75);
        DoorMotion.Ease(door, target, 1f / 60f);
        // After one frame the remaining angle is 29/30 of 75 degrees (nlerp is close to slerp for small steps).
        Assert.InRange(MathUtil.Angle(door.LocalRotation, target), 75f * 29 / 30 - 0.2f, 75f * 29 / 30 + 0.2f);
        // The count starts at 1 because one step has already run. After 90 steps (29/30)^90, about
        // 0.047, of the turn remains, so about 95% is done.
        for (var i = 1; i < 90; i++)
        {
            DoorMotion.Ease(door, target, 1f / 60f);
        }
        var done = 1 - MathUtil.Angle(door.LocalRotation, target) / 75f;
        Assert.InRange(done, 0.94f, 0.96f);
    }

    [Fact]
    public void Easing_never_overshoots_a_long_frame()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        var door = runtime.CreateObject("door").Transform;
        var target = DoorMotion.Turn(DoorMotion.Left, -75);
        // A thirtieth per 1/60 s would come to four whole turns' worth in 2 s, so the share must
        // stop at one for the door to land on its target.
        DoorMotion.Ease(door, target, 2f);
        Assert.True(MathUtil.Angle(door.LocalRotation, target) < 0.01f);
    }

    [Fact]
    public void Turns_follow_the_left_handed_convention()
    {
        // A positive turn about up carries +z towards +x.
        var v = Vector3.Transform(Vector3.UnitZ, DoorMotion.Turn(DoorMotion.Up, 90));
        Assert.True(Vector3.Distance(v, Vector3.UnitX) < 1e-5f);
    }
}
