using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Cameras;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Cameras;

public sealed class CameraMouseOrbitTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
    private readonly CameraController controller;
    private readonly SceneObject vehicle;

    public CameraMouseOrbitTests()
    {
        runtime.UI.SetScreenSize(1280, 720);
        vehicle = runtime.CreateObject("Bus");
        vehicle.Tag = "Player";
        // A parked bus: its body box is around the point the camera swings about.
        vehicle.AddComponent(new Rigidbody { IsKinematic = true });
        vehicle.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3, 12), Center = new Vector3(0, 1.8f, 0) });
        vehicle.AddComponent<VehicleController>();
        vehicle.AddComponent(new VehicleView { viewDistance = 12, viewHeight = 4 });

        var camera = runtime.CreateObject("MainCamera");
        camera.AddComponent(new Camera { FieldOfView = 60, NearClip = 0.3f });
        controller = camera.AddComponent(new CameraController { mode = (int)Mode.Orbit });
        runtime.RunFrame(Dt);
        // Level, looking along +z, so the camera sits straight behind the pivot.
        controller.Orbit.rotationXAxis = 2;
        controller.Orbit.rotationYAxis = 0;
        controller.Orbit.m_orbitDistance = controller.Orbit.distance;
    }

    public void Dispose() => runtime.Dispose();

    private Vector3 Pivot => vehicle.Transform.Position + new Vector3(0, 2, 0);

    private float CameraDistance() => Vector3.Distance(controller.Transform.Position, Pivot);

    private void Wall(float z)
    {
        var wall = runtime.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 2, z);
        wall.AddComponent(new BoxCollider { Size = new Vector3(20, 8, 1) });
    }

    [Fact]
    public void Swings_about_a_point_half_the_view_height_above_the_vehicle()
    {
        Assert.Equal(2f, controller.Orbit.pivotHeight);
        runtime.RunFrame(Dt);
        var look = Vector3.Normalize(Pivot - controller.Transform.Position);
        Assert.True(Vector3.Dot(look, controller.Transform.Forward) > 0.999f);
    }

    [Theory]
    [InlineData(true, false, 11.7f)]   // nothing behind: the full distance less the near plane, the bus's own box unseen
    [InlineData(true, true, 10.3f)]    // a wall 10.5 m behind: the camera stops short of it
    [InlineData(false, true, 12f)]     // obstacle test off: the camera goes through the wall
    public void The_obstacle_test_sees_walls_but_not_the_vehicle_itself(bool collisions, bool wall, float expected)
    {
        controller.cameraCollisions = collisions;
        if (wall)
        {
            Wall(-11f);
        }
        runtime.RunFrame(Dt);
        Assert.Equal(expected, CameraDistance(), 0.1f);
    }

    // The bus is 12 m long about its origin (its tail at z = −6) and 3.3 m tall; walls are 1 m thick, facing it.
    [Theory]
    [InlineData(Mode.Orbit, 3f, null, false)]    // zoomed right in: the camera stays behind the tail, not in the bus
    [InlineData(Mode.Orbit, 12f, -4f, true)]     // a wall nearer than the tail: above the roof
    [InlineData(Mode.Follow, 12f, -11.5f, false)] // a wall behind the chase camera: in front of it
    [InlineData(Mode.Follow, 12f, -8.5f, true)]   // 2 m behind the tail: too near to see past it, above the roof
    [InlineData(Mode.Follow, 12f, -4f, true)]     // no room at all behind: above the roof, looking down
    [InlineData(Mode.Follow, 12f, null, false)]
    public void Outside_cameras_stay_out_of_the_vehicle_and_out_of_walls(Mode mode, float zoom, float? wallZ, bool risen)
    {
        controller.mode = (int)mode;
        controller.Orbit.distance = controller.Orbit.m_orbitDistance = zoom;
        if (wallZ is { } z)
        {
            Wall(z);
        }
        for (var i = 0; i < 30; i++)
        {
            runtime.RunFrame(Dt);
        }
        var at = controller.Transform.Position;
        var insideBus = MathF.Abs(at.X) < 1.25f && at.Y > 0.3f && at.Y < 3.3f && MathF.Abs(at.Z) < 6;
        Assert.False(insideBus, $"camera inside the bus at {at}");
        if (wallZ is { } face)
        {
            Assert.True(at.Z > face + 0.5f, $"camera at {at} is in or behind the wall at z = {face}");
        }
        Assert.Equal(risen, at.Y > 3.3f + 1 && at.Z > -6.5f);
        // Whatever happens, the camera looks at the vehicle.
        Assert.True(Vector3.Dot(Vector3.Normalize(Pivot - at), controller.Transform.Forward) > 0.95f);
    }

    [Fact]
    public void A_wall_on_a_layer_outside_the_mask_does_not_stop_the_camera()
    {
        Wall(-8.5f);
        runtime.Objects.Find("Wall")!.Layer = 2;
        runtime.RunFrame(Dt);
        Assert.Equal(11.7f, CameraDistance(), 0.1f);
    }

    [Fact]
    public void A_one_finger_drag_swings_the_camera_but_not_when_it_is_over_a_button()
    {
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720) });
        var button = runtime.CreateObject("Button", canvas);
        button.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        button.AddComponent(new Image());
        runtime.RunFrame(Dt);

        float Drag(Vector2 from)
        {
            controller.Orbit.velocityX = 0;
            var yaw = controller.Orbit.rotationYAxis;
            runtime.Input.Next.SetFinger(1, from);
            runtime.RunFrame(Dt);
            for (var i = 1; i <= 5; i++)
            {
                runtime.Input.Next.SetFinger(1, from + new Vector2(20 * i, 0));
                runtime.RunFrame(Dt);
            }
            runtime.Input.Next.RemoveFinger(1);
            runtime.RunFrame(Dt);
            return controller.Orbit.rotationYAxis - yaw;
        }

        Assert.True(Drag(new Vector2(700, 400)) > 1f);
        Assert.Equal(0f, Drag(new Vector2(100, 100)), 3);
    }

    [Theory]
    [InlineData(200f, 300f, 3f)]   // fingers apart: towards the nearest zoom
    [InlineData(300f, 200f, 50f)]  // fingers together: towards the farthest
    public void A_pinch_sends_the_distance_towards_a_zoom_limit(float from, float to, float limit)
    {
        runtime.Input.Next.SetFinger(1, new Vector2(640 - from / 2, 360));
        runtime.Input.Next.SetFinger(2, new Vector2(640 + from / 2, 360));
        runtime.RunFrame(Dt);
        var before = Math.Abs(controller.Orbit.distance - limit);
        runtime.Input.Next.SetFinger(1, new Vector2(640 - to / 2, 360));
        runtime.Input.Next.SetFinger(2, new Vector2(640 + to / 2, 360));
        runtime.RunFrame(Dt);
        var after = Math.Abs(controller.Orbit.distance - limit);
        Assert.True(after < before);
        Assert.InRange(controller.Orbit.distance, 3f, 50f);
    }

    [Fact]
    public void The_mouse_wheel_zooms_a_notch_at_a_time_within_the_limits()
    {
        runtime.Input.Next.MouseWheel = 2;
        runtime.RunFrame(Dt);
        Assert.Equal(12f - 2 * controller.Orbit.wheelZoomStep, controller.Orbit.distance, 3);
        runtime.Input.Next.MouseWheel = -100;
        runtime.RunFrame(Dt);
        Assert.Equal(50f, controller.Orbit.distance);
    }
}
