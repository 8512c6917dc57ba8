/*
 * Checks how the CameraController finds its target, changes between its modes and shows or hides
 * what belongs to the cab. Scene builds a vehicle with its view settings, the mirrors, the cab
 * controls and the camera, then runs one frame so that the controller is ready. Tests switch modes
 * through the public methods, the mode field or simulated input. The mode number and the cab
 * controls change during the call, while the camera's pose and the mirrors follow in the next
 * frame.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Cameras;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Cameras;

public sealed class CameraControllerTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    public void Dispose() => runtime.Dispose();

    private (CameraController Controller, SceneObject Vehicle, SceneObject Looks, SceneObject Mirrors) Scene(bool eyePoint = true)
    {
        var vehicle = runtime.CreateObject("Bus");
        vehicle.Tag = "Player";
        // Away from the origin and turned by 30 degrees, so a camera left at its default pose
        // cannot pass the pose comparisons by accident.
        vehicle.Transform.SetPositionAndRotation(new Vector3(5, 0, 7), MathUtil.FromEuler(0, 30, 0));
        var mirrors = runtime.CreateObject("SpionSet", vehicle);
        var view = vehicle.AddComponent(new VehicleView { viewDistance = 12, viewHeight = 4, Spion = mirrors });
        // Without the eye object driverView stays unset, which is the case the fallback test
        // needs.
        if (eyePoint)
        {
            var eye = runtime.CreateObject("CameraSopir", vehicle);
            eye.Transform.LocalPosition = new Vector3(0.6f, 2.2f, 4.5f);
            view.driverView = eye.Transform;
        }
        var looks = runtime.CreateObject("CameraLooks");
        // Hidden at first, so it is active later only if the controller has shown it.
        looks.SetActive(false);
        var camera = runtime.CreateObject("MainCamera");
        var controller = camera.AddComponent(new CameraController { CameraLooks = looks });
        controller.Driver.Spion = mirrors;
        runtime.RunFrame(Dt);
        return (controller, vehicle, looks, mirrors);
    }

    [Fact]
    public void Finds_the_player_and_takes_its_chase_distances()
    {
        var (controller, vehicle, _, _) = Scene();
        // Scene never assigns the player, so the controller has found it through the vehicle's
        // "Player" tag.
        Assert.Same(vehicle.Transform, controller.player);
        Assert.Equal(12f, controller.Follow.distance);
        Assert.Equal(4f, controller.Follow.height);
        // Orbit takes the same distance from the vehicle as the chase view does.
        Assert.Equal(12f, controller.Orbit.distance);
    }

    [Fact]
    public void Cycling_goes_orbit_cinematic_driver_follow_and_shows_cab_controls_only_in_the_cab()
    {
        var (controller, _, looks, _) = Scene();
        var seen = new List<(Mode, bool)>();
        for (var i = 0; i < 4; i++)
        {
            controller.NextCameraMode();
            // Recorded without running a frame: both the mode and the cab controls must be right
            // as soon as the call returns.
            seen.Add(((Mode)controller.mode, looks.ActiveSelf));
        }
        Assert.Equal([(Mode.Orbit, false), (Mode.Cinematic, false), (Mode.Driver, true), (Mode.Follow, false)], seen);
    }

    [Fact]
    public void Follow_button_in_the_cab_leaves_the_cab_controls_shown_and_orbit_hides_them()
    {
        var (controller, _, looks, _) = Scene();
        // Starts one step before the driver's seat, so the next step enters the cab by cycling.
        controller.mode = (int)Mode.Cinematic;
        controller.NextCameraMode();
        Assert.True(looks.ActiveSelf);
        controller.CameraFollow();
        // The two buttons differ: choosing the chase view leaves the cab controls as they were,
        // and only orbit hides them.
        Assert.True(looks.ActiveSelf);
        controller.CameraOrbit();
        Assert.False(looks.ActiveSelf);
        Assert.Equal((int)Mode.Orbit, controller.mode);
    }

    [Fact]
    public void A_disabled_controller_does_not_cycle()
    {
        var (controller, _, looks, _) = Scene();
        controller.Enabled = false;
        controller.NextCameraMode();
        Assert.Equal((int)Mode.Follow, controller.mode);
        Assert.False(looks.ActiveSelf);
    }

    [Fact]
    public void A_controller_on_an_object_that_was_never_active_does_not_cycle()
    {
        var camera = runtime.CreateObject("MainCamera");
        // The object is switched off before the controller is added, so the controller never gets
        // to start. Its own Enabled flag is left untouched, unlike in the test above.
        camera.SetActive(false);
        var controller = camera.AddComponent(new CameraController());
        runtime.RunFrame(Dt);
        controller.NextCameraMode();
        Assert.Equal((int)Mode.Follow, controller.mode);
    }

    [Fact]
    public void A_mode_change_applies_at_the_next_frame_and_the_cab_shows_its_mirrors()
    {
        var (controller, vehicle, _, mirrors) = Scene();
        Assert.False(mirrors.ActiveSelf);
        controller.CameraSopir();
        // The call alone must not touch the mirrors; they appear when the frame enters the new
        // mode.
        Assert.False(mirrors.ActiveSelf);
        runtime.RunFrame(Dt);
        Assert.True(mirrors.ActiveSelf);
        // The expected pose is read after the frame, from the eye object that the driver mode
        // follows.
        var eye = vehicle.Transform.Find("CameraSopir")!;
        Assert.True(Vector3.Distance(eye.Position, controller.Transform.Position) < 1e-4f);
        Assert.True(MathUtil.Angle(eye.Rotation, controller.Transform.Rotation) < 0.01f);

        controller.CameraFollow();
        runtime.RunFrame(Dt);
        Assert.False(mirrors.ActiveSelf);
    }

    [Fact]
    public void The_drivers_seat_sees_with_an_85_degree_field_of_view()
    {
        var (controller, _, _, _) = Scene();
        var lens = controller.Owner.AddComponent(new Longhaul.Engine.Render.Camera { FieldOfView = 60 });
        // The lens is added only after Scene has run its frame, so the driver mode is initialised
        // here, once there is a lens to find.
        controller.Driver.Initialize(controller.Transform);
        controller.CameraSopir();
        runtime.RunFrame(Dt);
        Assert.Equal(85f, lens.FieldOfView);
    }

    // A mode that counts the controller's calls into it.
    private sealed class CountingMode : CameraMode
    {
        public int Leaves;

        public override void Leave(Transform camera, Transform? target, Vector3 targetOffset) => Leaves++;
    }

    [Fact]
    public void Disabling_the_controller_lets_the_current_mode_leave()
    {
        var (controller, _, _, _) = Scene();
        var mode = new CountingMode();
        // Replaces the entry of the mode that is active now, so the controller's next call to
        // leave it reaches the counter.
        controller.m_cameraModes[controller.mode] = mode;
        controller.Enabled = false;
        // No frame runs in between: leaving happens while the controller is being disabled, and
        // exactly once.
        Assert.Equal(1, mode.Leaves);
    }

    [Fact]
    public void Holding_C_steps_once_not_every_frame()
    {
        var (controller, _, _, _) = Scene();
        // The key goes down once and is then held for 20 frames. With four modes, a step in every
        // frame would end back at Follow, so finding Orbit proves a single step.
        runtime.Input.Next.PressKey(Longhaul.Engine.Input.Key.C);
        for (var i = 0; i < 20; i++)
        {
            runtime.Input.Next.SetKey(Longhaul.Engine.Input.Key.C, true);
            runtime.RunFrame(Dt);
        }
        Assert.Equal((int)Mode.Orbit, controller.mode);
    }

    [Fact]
    public void Without_an_eye_point_the_cab_view_sits_at_the_vehicle()
    {
        var (controller, vehicle, _, _) = Scene(eyePoint: false);
        controller.CameraSopir();
        runtime.RunFrame(Dt);
        // With no eye point the driver mode takes the vehicle's own position and rotation.
        Assert.True(Vector3.Distance(vehicle.Transform.Position, controller.Transform.Position) < 1e-4f);
        Assert.True(MathUtil.Angle(vehicle.Transform.Rotation, controller.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_new_target_brings_its_own_view_configuration()
    {
        var (controller, _, _, _) = Scene();
        var coach = runtime.CreateObject("Coach");
        // This vehicle is not tagged as the player; it becomes the target only by being assigned.
        coach.AddComponent(new VehicleView { viewDistance = 16, viewHeight = 5 });
        runtime.RunFrame(Dt);
        // The view settings are read when the target changes, so 16 and 5 must replace the 12 and
        // 4 of the first vehicle after one frame.
        controller.player = coach.Transform;
        runtime.RunFrame(Dt);
        Assert.Equal(16f, controller.Follow.distance);
        Assert.Equal(5f, controller.Follow.height);
    }

    [Fact]
    public void The_orbit_pitch_stays_within_its_limits()
    {
        var (controller, _, _, _) = Scene();
        controller.CameraOrbit();
        runtime.RunFrame(Dt);
        // A strong push in either direction, renewed before each frame so that damping cannot
        // weaken it. The pitch is checked every frame, so even a brief overshoot past 2 or 80
        // fails.
        foreach (var push in new[] { 500f, -500f })
        {
            for (var i = 0; i < 30; i++)
            {
                controller.Orbit.velocityY = push;
                runtime.RunFrame(Dt);
                Assert.InRange(controller.Orbit.rotationXAxis, 2f, 80f);
            }
        }
    }

    [Theory]
    [InlineData("key")]
    [InlineData("select")]
    [InlineData("stick")]
    public void The_C_key_or_a_pad_view_button_steps_to_the_next_mode_once_per_press(string how)
    {
        var (controller, _, _, _) = Scene();
        // Queues one press for the next frame only, so each call must be followed by a frame.
        void Press()
        {
            switch (how)
            {
                case "key":
                    runtime.Input.Next.PressKey(Longhaul.Engine.Input.Key.C);
                    break;
                case "select":
                    runtime.Input.Next.PressGamepadButton(Longhaul.Engine.Input.GamepadButton.Select);
                    break;
                default:
                    runtime.Input.Next.PressGamepadButton(Longhaul.Engine.Input.GamepadButton.RightStick);
                    break;
            }
        }
        // Set for the keyboard case as well, which shows that a connected pad does not keep the
        // key from working.
        runtime.Input.Next.GamepadConnected = true;
        Press();
        runtime.RunFrame(Dt);
        Assert.Equal((int)Mode.Orbit, controller.mode);
        // A frame without a new press must leave the mode alone; the second press then moves on by
        // one more step.
        runtime.RunFrame(Dt);
        Assert.Equal((int)Mode.Orbit, controller.mode);
        Press();
        runtime.RunFrame(Dt);
        Assert.Equal((int)Mode.Cinematic, controller.mode);
    }
}
