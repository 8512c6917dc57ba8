/*
 * Tests CameraSmoothFollow, which is called directly on two bare transforms and not attached to an
 * object. The runtime supplies only the objects and the clock. Tests pose the transforms, call
 * Follow to configure and reset the camera logic, then repeat Frame, which moves the target,
 * advances the clock and places the camera. Results are read from the camera's transform and from
 * the smoothed velocity and heading that the follower keeps between frames.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Cameras;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Cameras;

public sealed class CameraSmoothFollowTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
    private readonly Transform camera;
    private readonly Transform target;

    public CameraSmoothFollowTests()
    {
        camera = runtime.CreateObject("MainCamera").Transform;
        target = runtime.CreateObject("Bus").Transform;
        runtime.RunFrame(Dt);
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Reset receives the transforms as they stand, so a test that needs a starting pose sets it
    /// before calling this.
    /// </summary>
    private CameraSmoothFollow Follow(float distance = 10, float height = 3.5f)
    {
        var view = new VehicleView { viewDistance = distance, viewHeight = height };
        var follow = new CameraSmoothFollow();
        follow.SetViewConfig(view);
        follow.Reset(camera, target, Vector3.Zero);
        return follow;
    }

    /// <summary>
    /// The move comes before the clock step, so Place sees the displacement together with the frame
    /// time it belongs to: a move of v * Dt reads as speed v.
    /// </summary>
    private void Frame(CameraSmoothFollow follow, Vector3 move)
    {
        target.Position += move;
        runtime.RunFrame(Dt);
        follow.Place(camera, target, Vector3.Zero);
    }

    [Fact]
    public void Stands_behind_and_above_the_target_and_aims_above_it()
    {
        target.SetPositionAndRotation(new Vector3(100, 2, 50), MathUtil.FromEuler(0, 90, 0));
        camera.Position = new Vector3(90, 0, 50);
        camera.Rotation = MathUtil.FromEuler(0, 90, 0);
        var follow = Follow();
        for (var i = 0; i < 120; i++)
        {
            Frame(follow, Vector3.Zero);
        }
        // Yaw 90 faces +x, so 10 behind x = 100 is 90, and the height is 2 + 3.5 = 5.5.
        AssertClose(new Vector3(90, 5.5f, 50), camera.Position);
        // The aim point is half the view height above the target: 2 + 3.5 / 2 = 3.75.
        var aim = new Vector3(100, 3.75f, 50);
        AssertClose(Vector3.Normalize(aim - camera.Position), camera.Forward);
    }

    [Fact]
    public void Right_after_reset_the_camera_swings_behind_the_nose()
    {
        target.Rotation = MathUtil.FromEuler(0, 60, 0);
        camera.Rotation = MathUtil.FromEuler(0, 0, 0);
        var follow = Follow();
        // The vehicle has not moved, so this velocity of length 2 comes from Reset itself.
        Assert.Equal(2f, follow.m_smoothVelocity.Length(), 4);
        for (var i = 0; i < 300; i++)
        {
            Frame(follow, Vector3.Zero);
        }
        Assert.Equal(60f, YawOfOffset(), 1);
    }

    [Theory]
    [InlineData(true, 180f)]   // trails the reversing vehicle
    [InlineData(false, 0f)]    // keeps to the vehicle's own heading
    public void Reversing_turns_the_heading_only_when_following_the_motion(bool followVelocity, float expectedHeading)
    {
        var follow = Follow();
        follow.followVelocity = followVelocity;
        var back = new Vector3(0, 0, -3 * Dt); // 3 units a second, nose still at +z
        for (var i = 0; i < 600; i++)
        {
            Frame(follow, back);
        }
        // Wrapping makes -180 and 180 count as the same heading, whichever way round the angle was
        // reached.
        Assert.Equal(expectedHeading, MathUtil.Wrap360(follow.m_smoothTargetAngle), 1);
        Assert.Equal(expectedHeading, MathUtil.Wrap360(YawOfOffset()), 1);
    }

    [Fact]
    public void Slow_or_standing_vehicle_leaves_the_heading_where_it_was()
    {
        var follow = Follow();
        // An angle that neither the nose (0) nor the sideways motion (90) would give, so any
        // update of the heading would show.
        follow.m_smoothTargetAngle = 123;
        var creep = new Vector3(0.5f * Dt, 0, 0); // half a unit a second, sideways
        for (var i = 0; i < 60; i++)
        {
            Frame(follow, creep);
        }
        Assert.Equal(123f, follow.m_smoothTargetAngle);
    }

    [Fact]
    public void A_climb_is_not_motion_the_camera_swings_for()
    {
        // Up a steep ramp at 3 units a second while creeping sideways at 0.8: only the creep counts, and it is too slow.
        var follow = Follow();
        follow.m_smoothTargetAngle = 0;
        // The full speed is about 3.1 units a second, but only 0.8 of it is horizontal. If height
        // counted, the heading would turn towards 90.
        var climb = new Vector3(0.8f * Dt, 3 * Dt, 0);
        for (var i = 0; i < 120; i++)
        {
            Frame(follow, climb);
        }
        Assert.Equal(0f, follow.m_smoothTargetAngle);
    }

    [Fact]
    public void Heading_change_across_the_back_takes_the_short_way()
    {
        var follow = Follow();
        follow.rotationDamping = 30; // half the way in one frame
        // Place eases from the camera's current rotation, so this sets the start angle. From 170
        // to -170 the short way is 20 degrees, and 30 * Dt = 0.5 of it ends at 180; plain
        // interpolation between the numbers would end at 0.
        camera.Rotation = MathUtil.FromEuler(0, 170, 0);
        follow.m_smoothTargetAngle = -170;
        Frame(follow, Vector3.Zero);
        Assert.Equal(180f, YawOfOffset(), 1);
    }

    [Fact]
    public void A_paused_frame_keeps_the_camera_in_place()
    {
        var follow = Follow();
        Frame(follow, Vector3.Zero);
        var before = camera.Position;
        // The frame time becomes zero while the target still shifts slightly, so working out a
        // speed as distance over time would give infinity. The finite checks below guard against
        // that spreading into the velocity and position.
        runtime.Clock.TimeScale = 0;
        target.Position += new Vector3(0.001f, 0, 0);
        runtime.RunFrame(Dt);
        follow.Place(camera, target, Vector3.Zero);
        Assert.True(float.IsFinite(follow.m_smoothVelocity.X));
        Assert.True(float.IsFinite(camera.Position.X));
        Assert.Equal(before.Z, camera.Position.Z, 3);
    }

    [Fact]
    public void Entering_hides_the_mirror_set()
    {
        var mirrors = runtime.CreateObject("SpionSet");
        var follow = new CameraSmoothFollow();
        follow.SetViewConfig(new VehicleView { Spion = mirrors });
        // The mirror object is known only through the view configuration, so SetViewConfig has to
        // come before Enter.
        follow.Enter(camera, target, Vector3.Zero);
        Assert.False(mirrors.ActiveSelf);
    }

    /// <summary>Heading, seen from above, from the camera to the target.</summary>
    private float YawOfOffset()
    {
        var d = target.Position - camera.Position;
        // X comes first, so +z gives 0 and +x gives 90, matching the yaw of the transforms. The
        // range is -180 to 180.
        return MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
