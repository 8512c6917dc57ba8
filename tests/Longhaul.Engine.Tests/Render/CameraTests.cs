/*
 * Checks how a Camera maps between world and screen, which boxes its frustum keeps, and how the
 * quality level limits its far plane. Each test makes its own runtime and disposes it; most take a
 * camera from MakeCamera and compare results with pixel values for a 1280 by 720 screen, whose
 * centre is 640, 360. The last test creates its cameras directly, because it needs the quality
 * limit that MakeCamera turns off.
 */
using System.Numerics;
using Longhaul.Engine.Render;

namespace Longhaul.Engine.Tests.Render;

public class CameraTests
{
    /// <summary>
    /// Turns off the quality limit so that FarClip alone sets the far plane, whatever the level.
    /// With zero angles the camera looks along +Z.
    /// </summary>
    private static Camera MakeCamera(Runtime rt, Vector3 position, Vector3 euler)
    {
        var cam = rt.CreateObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        cam.LimitFarByQuality = false;
        return cam;
    }

    [Fact]
    public void A_point_straight_ahead_lands_in_the_middle_with_its_distance()
    {
        using var rt = RenderTestScene.Make();
        var cam = MakeCamera(rt, new Vector3(0, 2, -10), Vector3.Zero);
        var s = cam.WorldToScreenPoint(new Vector3(0, 2, 5));
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
        Assert.Equal(15f, s.Z, 3);
    }

    [Fact]
    public void Screen_origin_is_bottom_left_with_y_up_and_x_right()
    {
        using var rt = RenderTestScene.Make();
        var cam = MakeCamera(rt, Vector3.Zero, Vector3.Zero);
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        Assert.True(above.Y > 360, "a point above the view centre has a larger y");
        Assert.True(right.X > 640, "a point to the right has a larger x");
        // The bottom-left corner of the screen, at any depth, is down and to the left of the camera.
        var corner = cam.ScreenToWorldPoint(new Vector3(0, 0, 10));
        Assert.True(corner.X < 0 && corner.Y < 0);
        // The corner is well off the axis, yet its world Z equals the 10 passed in: the third
        // coordinate is depth along the view direction, not straight-line distance from the
        // camera.
        Assert.Equal(10f, corner.Z, 3);
    }

    public static TheoryData<float, float, float> ScreenPoints => new()
    {
        { 0, 0, 1 }, { 1280, 720, 50 }, { 100, 600, 7.5f }, { 640, 360, 300 }, { 1000, 20, 0.5f },
    };

    /// <summary>
    /// The camera is moved and turned about all three axes, so an error in either direction's use
    /// of position or rotation would show. The points include two opposite screen corners.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void Screen_to_world_and_back_is_the_same_point(float x, float y, float z)
    {
        using var rt = RenderTestScene.Make();
        var cam = MakeCamera(rt, new Vector3(3, 4, 5), new Vector3(20, 130, 5));
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, z));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Viewport_and_render_texture_set_the_pixel_rectangle()
    {
        using var rt = RenderTestScene.Make();
        var cam = MakeCamera(rt, Vector3.Zero, Vector3.Zero);
        cam.TargetTexture = new RenderTexture(256, 128);
        cam.Viewport = new Rect(0.5f, 0, 0.5f, 1);
        // The viewport is in fractions of the target: half of 256 gives x = 128 and width 128,
        // with the full height of 128. The centre is then 128 + 64 = 192 across and 64 up.
        Assert.Equal(new Rect(128, 0, 128, 128), cam.PixelRect);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(192f, centre.X, 2);
        Assert.Equal(64f, centre.Y, 2);
    }

    [Fact]
    public void Mirrored_camera_swaps_left_and_right()
    {
        using var rt = RenderTestScene.Make();
        var cam = MakeCamera(rt, Vector3.Zero, Vector3.Zero);
        cam.Mirrored = true;
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X < 640);
        // Both directions must mirror. If only one did, x = 300 would come back as 1280 - 300 =
        // 980.
        var back = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(new Vector3(300, 200, 12)));
        Assert.Equal(300f, back.X, 1);
    }

    [Fact]
    public void A_custom_projection_is_used_until_reset()
    {
        using var rt = RenderTestScene.Make();
        var cam = MakeCamera(rt, Vector3.Zero, Vector3.Zero);
        cam.ProjectionMatrix = Camera.OrthographicMatrix(10, 10, 0.1f, 100);
        Assert.True(cam.HasCustomProjection);
        // The first two arguments act as half extents: 10 units fill the 640 pixels from centre to
        // edge, so one unit is 64 pixels, and the depth of 50 has no effect.
        Assert.Equal(640f + 64f, cam.WorldToScreenPoint(new Vector3(1, 0, 50)).X, 2);
        cam.ResetProjectionMatrix();
        Assert.False(cam.HasCustomProjection);
    }

    [Fact]
    public void Frustum_culling_keeps_what_is_in_view()
    {
        using var rt = RenderTestScene.Make();
        var cam = MakeCamera(rt, Vector3.Zero, Vector3.Zero);
        // Puts the far plane between the box at 20, which must be kept, and the one at 200, which
        // must not.
        cam.FarClip = 100;
        var planes = cam.FrustumPlanes();
        Assert.True(Camera.Intersects(planes, new Bounds(new Vector3(0, 0, 20), Vector3.One)));
        Assert.False(Camera.Intersects(planes, new Bounds(new Vector3(0, 0, -20), Vector3.One)), "behind");
        Assert.False(Camera.Intersects(planes, new Bounds(new Vector3(0, 0, 200), Vector3.One)), "beyond far");
        Assert.False(Camera.Intersects(planes, new Bounds(new Vector3(100, 0, 20), Vector3.One)), "far to the right");
    }

    [Fact]
    public void Quality_limits_the_far_plane_and_cameras_sort_by_depth()
    {
        using var rt = RenderTestScene.Make();
        var a = rt.CreateObject("A").AddComponent<Camera>();
        var b = rt.CreateObject("B").AddComponent<Camera>();
        a.Depth = 5;
        b.Depth = -1;
        b.TargetTexture = new RenderTexture(64, 64);
        // Cameras are listed by rising Depth, not by creation. MainCamera is still a, though b,
        // which draws into a texture, comes first.
        Assert.Equal([b, a], rt.Render.Cameras);
        Assert.Same(a, rt.Render.MainCamera);
        // Set well above the level's distances, so that the limit and not FarClip decides the
        // result. The level is changed with no frame run in between, so EffectiveFarClip has to
        // follow it at once.
        a.FarClip = 5000;
        rt.Device.QualityLevel = 0;
        Assert.Equal(QualityProfile.For(0).DrawDistance, a.EffectiveFarClip);
        rt.Device.QualityLevel = 5;
        Assert.Equal(1500f, a.EffectiveFarClip);

        // A picture camera (a mirror) sees only as far as the level's picture distance.
        b.FarClip = 5000;
        Assert.Equal(QualityProfile.For(5).PictureDistance, b.EffectiveFarClip);
        rt.Device.QualityLevel = 0;
        Assert.Equal(QualityProfile.For(0).PictureDistance, b.EffectiveFarClip);
        // Without the limit, FarClip comes back unchanged even at level 0 and for a camera with a
        // target texture.
        b.LimitFarByQuality = false;
        Assert.Equal(5000f, b.EffectiveFarClip);
    }
}
