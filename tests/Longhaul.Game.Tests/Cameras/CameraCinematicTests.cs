/*
 * Checks the cinematic camera mode, which picks among fixed camera positions below a parent object
 * the one to film the vehicle from. The constructor builds the vehicle, the GameManager holding
 * that parent, and the camera with its lens and controller; a test adds positions, switches the
 * mode on through Cinematic and inspects the chosen position, the camera's pose or its field of
 * view. Frames are stepped by hand at 60 per second.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Cameras;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Cameras;

public sealed class CameraCinematicTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
    private readonly SceneObject vehicle;
    private readonly Transform parent;
    private readonly Camera lens;
    private readonly CameraController controller;

    public CameraCinematicTests()
    {
        vehicle = runtime.CreateObject("Bus");
        vehicle.Tag = "Player";
        vehicle.AddComponent(new Rigidbody { IsKinematic = true });
        vehicle.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3, 12), Center = new Vector3(0, 1.8f, 0) });
        vehicle.AddComponent<VehicleController>();
        var trip = runtime.CreateObject("GameController");
        var game = trip.AddComponent(new GameManager());
        parent = runtime.CreateObject("CinematicParent").Transform;
        game.CinematicParent = parent;
        var camera = runtime.CreateObject("MainCamera");
        camera.Transform.Position = new Vector3(0, 50, 0);
        lens = camera.AddComponent(new Camera { FieldOfView = 60 });
        controller = camera.AddComponent(new CameraController());
        controller.Cinematic.gameManager = game;
        // Lets the controller start and find the vehicle by its tag before a test changes the
        // mode.
        runtime.RunFrame(Dt);
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// The coordinates are world space even for a nested position, at a fixed height of 5. Without
    /// a second argument the new object goes directly below the parent.
    /// </summary>
    private Transform Position(float x, float z, Transform? under = null)
    {
        var p = runtime.CreateObject("Camera", (under ?? parent).Owner);
        p.Transform.Position = new Vector3(x, 5, z);
        return p.Transform;
    }

    private void Cinematic(int frames = 1)
    {
        // Only sets the mode; the frames that follow apply it, so at least one is needed for an
        // effect.
        controller.mode = (int)Mode.Cinematic;
        for (var i = 0; i < frames; i++)
        {
            runtime.RunFrame(Dt);
        }
    }

    [Fact]
    public void Cuts_to_the_nearest_position_at_any_depth_and_an_equal_one_keeps_the_first_and_aims_at_the_vehicle()
    {
        var first = Position(30, 0);
        Position(-30, 0);
        var deep = Position(0, 300);
        // A child of another position, so the count of 4 below shows that the search goes deeper
        // than one level and that a position with children still counts.
        Position(0, 310, deep);
        Cinematic();
        // Both positions at x = 30 and x = -30 are equally far from the vehicle at the origin; the
        // one added first wins.
        Assert.Same(first, controller.Cinematic.closestPosition);
        Assert.Equal(4, controller.Cinematic.cameraPositions.Count);
        Assert.Equal(first.Position, controller.Transform.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(vehicle.Transform.Position - first.Position), controller.Transform.Forward) > 0.999f);
        // Past the midpoint the camera cuts to the other position in that frame.
        vehicle.Transform.Position = new Vector3(0, 0, 290);
        runtime.RunFrame(Dt);
        Assert.Equal(new Vector3(0, 5, 300), controller.Transform.Position);
    }

    [Theory]
    [InlineData(35f, 40f)]
    [InlineData(280f, 55f)]
    public void Zooms_towards_a_field_of_view_that_narrows_as_the_vehicle_comes_close(float distance, float fov)
    {
        Position(0, -distance);
        // Five seconds at 60 frames per second, long enough for the gradual zoom to leave 60 and
        // settle.
        Cinematic(300);
        Assert.Equal(fov, lens.FieldOfView, 0.5f);
    }

    [Fact]
    public void A_position_behind_a_wall_gives_way_to_the_nearest_one_that_sees_the_vehicle()
    {
        Position(0, 20);
        var clear = Position(0, -60);
        var wall = runtime.CreateObject("Wall");
        // The line of sight from z = 20 to the vehicle passes z = 12 at a height of 3, inside the
        // wall's span of -1 to 9. The position at z = -60 is three times as far but has a free
        // view.
        wall.Transform.Position = new Vector3(0, 4, 12);
        wall.AddComponent(new BoxCollider { Size = new Vector3(30, 10, 1) });
        Cinematic(2);
        Assert.Same(clear, controller.Cinematic.closestPosition);
    }

    [Fact]
    public void A_tile_that_arrives_while_the_view_is_on_brings_its_positions_at_once()
    {
        Position(0, 40);
        Cinematic();
        var next = runtime.CreateObject("CinematicParent").Transform;
        var there = Position(500, 0, next);
        // 20 m from the new position but about 480 m from the old one.
        vehicle.Transform.Position = new Vector3(480, 0, 0);
        // The mode is already running, so the swap must be noticed without leaving and entering it
        // again.
        controller.Cinematic.gameManager!.CinematicParent = next;
        runtime.RunFrame(Dt);
        Assert.Same(there, controller.Cinematic.closestPosition);
        Assert.Equal(there.Position, controller.Transform.Position);
    }

    [Fact]
    public void Without_positions_the_camera_stays_where_the_previous_mode_left_it()
    {
        controller.Cinematic.gameManager!.CinematicParent = null;
        // One frame in the starting mode places the camera, which gives a pose to compare with.
        runtime.RunFrame(Dt);
        var before = controller.Transform.Position;
        Cinematic(3);
        Assert.Equal(before, controller.Transform.Position);
        Assert.Empty(controller.Cinematic.cameraPositions);
    }
}
