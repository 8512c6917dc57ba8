using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Input;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Game.Cameras;

public sealed partial class CameraController
{
    // The pad's view buttons stand in for the two joystick buttons a phone controller used for the camera.
    private bool NextModeRequested()
    {
        var input = Runtime.Input;
        return input.GetKeyDown(Key.C)
            || input.GetGamepadButtonDown(GamepadButton.Select)
            || input.GetGamepadButtonDown(GamepadButton.RightStick);
    }
}

public sealed partial class CameraAttachTo
{
    /// <summary>The camera whose field of view this mode sets.</summary>
    public Camera? m_camera;

    /// <inheritdoc/>
    public override void Initialize(Transform camera) => m_camera = camera.Owner.GetComponentInChildren<Camera>();

    private void SetFieldOfView(float degrees)
    {
        if (Component.Exists(m_camera))
        {
            m_camera!.FieldOfView = degrees;
        }
    }
}

public sealed partial class CameraMouseOrbit
{
    /// <summary>The camera, for the obstacle test's sphere size.</summary>
    public Camera? m_camera;

    /// <summary>Radius of a sphere round the camera's near plane, which the obstacle tests keep clear.</summary>
    internal static float NearPlaneRadius(Camera camera) => camera.NearClip * MathF.Tan(camera.FieldOfView * 0.017453292f * 0.5f) + 0.05f;

    /// <summary>The interface, asked whether a pointer is over it.</summary>
    public UiSystem? eventSystem;

    /// <summary>Metres of zoom per notch of the mouse wheel.</summary>
    public float wheelZoomStep = 1.5f;

    private void InitializeView(Transform camera)
    {
        m_camera = camera.Owner.GetComponentInChildren<Camera>();
        eventSystem = camera.Owner.Runtime.UI;
    }

    /// <summary>The target's vehicle physics, which answers the obstacle tests without seeing its own body.</summary>
    public VehicleController? m_vehicle;

    private void TakeVehicle(Transform target) => m_vehicle = target.Owner.GetComponent<VehicleController>();

    // Null when the obstacle test is off or there is no vehicle to ask: the caller then orbits freely.
    private Vector3? ObstacleFreePosition(Vector3 origin, Vector3 back)
    {
        if (!Component.Exists(m_vehicle) || controller is not { cameraCollisions: true })
        {
            return null;
        }
        if (Component.Exists(m_camera))
        {
            var near = m_camera!.NearClip;
            var radius = NearPlaneRadius(m_camera);
            return CameraClearance.Place(m_vehicle!, origin, origin + back * (m_orbitDistance - near), radius, controller.collisionMask);
        }
        return m_vehicle!.RayTestPoint(origin, origin + back * m_orbitDistance, controller.collisionMask);
    }

    private void ReadPointers(float dt)
    {
        var runtime = controller?.Runtime;
        if (runtime is null)
        {
            return;
        }
        var input = runtime.Input;
        if (eventSystem is not null)
        {
            uiBlocking = eventSystem.IsPointerOverUI(PointerIds.Mouse)
                || eventSystem.IsPointerOverUI(0)
                || eventSystem.IsPointerOverUI(1)
                || eventSystem.IsPointerOverUI(2);
        }
        if (input.TouchCount == 1 && !uiBlocking)
        {
            var touch = input.GetTouch(0);
            Swing(touch.Delta, touch.DeltaTime, dt);
        }
        if (input.TouchCount == 2)
        {
            Touch a = input.GetTouch(0), b = input.GetTouch(1);
            var previous = Vector2.Distance(a.Position - a.Delta, b.Position - b.Delta);
            var current = Vector2.Distance(a.Position, b.Position);
            if (!uiBlocking)
            {
                Pinch(previous, current, dt);
            }
        }
        // The desktop's mouse wheel zooms directly, a notch at a time.
        if (input.MouseWheel != 0 && !uiBlocking)
        {
            distance = Math.Clamp(distance - input.MouseWheel * wheelZoomStep, distanceMin, distanceMax);
        }
    }
}
