/*
 * Covers two camera components: CameraRotate, which turns a view in 5 degree steps when its button
 * methods are called, and CamInvert, which mirrors a camera's picture. The turning tests create a
 * rotator at a given yaw, call a button method and collect the yaw frame by frame with Run. The
 * mirror test steps one frame and projects a point.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Cameras;

namespace Longhaul.Game.Tests.Cameras;

public sealed class MirrorCameraTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    public void Dispose() => runtime.Dispose();

    private CameraRotate Rotator(float yaw = 0)
    {
        var eye = runtime.CreateObject("CameraSopir");
        // The yaw is set before the component is added and run, so the rotator starts from this
        // view.
        eye.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var rotate = eye.AddComponent<CameraRotate>();
        runtime.RunFrame(Dt);
        return rotate;
    }

    private List<int> Run(CameraRotate rotate, int frames)
    {
        var yaws = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            // Read before the frame is stepped, so the first entry shows the step that the button
            // call has already taken: 5, not 0, after KeKanan.
            yaws.Add(rotate.WholeYaw());
            runtime.RunFrame(Dt);
        }
        return yaws;
    }

    [Fact]
    public void Turning_out_takes_ten_5_degree_steps_a_frame_and_turning_back_stops_at_0()
    {
        var rotate = Rotator();
        rotate.KeKanan();
        Assert.True(rotate.isRotating);
        var outward = Run(rotate, 10);
        Assert.Equal([5, 10, 15, 20, 25, 30, 35, 40, 45, 50], outward);
        Assert.False(rotate.isRotating);
        rotate.NoKanan();
        var back = Run(rotate, 11);
        Assert.Equal([45, 40, 35, 30, 25, 20, 15, 10, 5, 0, 0], back);
    }

    /// <summary>
    /// Yaws read as whole degrees that wrap at 360, so one step left of 0 is 355 and the way back
    /// ends at 0. The readings past the end of each turn show that it has stopped.
    /// </summary>
    public static TheoryData<float, string, int[]> Cases => new()
    {
        // Turning left from straight ahead ends at 310 (−50°).
        { 0, nameof(CameraRotate.KeKiri), [355, 350, 345, 340, 335, 330, 325, 320, 315, 310, 310] },
        { 310, nameof(CameraRotate.NoKiri), [315, 320, 325, 330, 335, 340, 345, 350, 355, 0, 0] },
        // Nothing to turn back from.
        { 0, nameof(CameraRotate.NoKanan), [0, 0] },
        // From 15 back three steps, stopping at 0.
        { 15, nameof(CameraRotate.NoKanan), [10, 5, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_button_turns_its_way_from_where_the_view_is(float start, string button, int[] expected)
    {
        var rotate = Rotator(start);
        // The empty type list selects the overload without parameters.
        typeof(CameraRotate).GetMethod(button, Type.EmptyTypes)!.Invoke(rotate, null);
        Assert.Equal(expected, Run(rotate, expected.Length));
    }

    [Fact]
    public void Two_turns_at_once_both_add_their_steps()
    {
        var rotate = Rotator();
        rotate.KeKanan();
        runtime.RunFrame(Dt);
        rotate.KeKanan();
        for (var i = 0; i < 12; i++)
        {
            runtime.RunFrame(Dt);
        }
        // Two turns of ten 5 degree steps give 100. Each turn counts its own steps; neither stops
        // at a fixed angle of 50.
        Assert.Equal(100, rotate.WholeYaw());
    }

    [Fact]
    public void A_mirror_camera_flips_left_and_right_and_keeps_up_and_down()
    {
        var obj = runtime.CreateObject("SpionKiri");
        var cam = obj.AddComponent(new Camera { TargetTexture = new RenderTexture(192, 128) });
        // A custom projection is set first, so the later check proves that CamInvert clears it and
        // mirrors through the flag instead.
        cam.ProjectionMatrix = Matrix4x4.Identity;
        obj.AddComponent<CamInvert>();
        runtime.RunFrame(Dt);

        Assert.True(cam.Mirrored);
        Assert.False(cam.HasCustomProjection);
        // A point to the camera's right and above shows on the left of the picture, still above its middle.
        var p = cam.WorldToViewportPoint(new Vector3(2, 1, 10));
        Assert.True(p.X < 0.5f, $"x {p.X}");
        Assert.True(p.Y > 0.5f, $"y {p.Y}");
    }
}
