using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Input;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;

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

    /// <summary>The interface, asked whether a pointer is over it.</summary>
    public UiSystem? eventSystem;

    /// <summary>Metres of zoom per notch of the mouse wheel.</summary>
    public float wheelZoomStep = 1.5f;

    private void InitializeView(Transform camera)
    {
        m_camera = camera.Owner.GetComponentInChildren<Camera>();
        eventSystem = camera.Owner.Runtime.UI;
    }

    private void TakeVehicle(Transform target) => TakeVehicleBody(target);

    partial void TakeVehicleBody(Transform target);

    private Vector3? ObstacleFreePosition(Vector3 origin, Vector3 back)
    {
        Vector3? result = null;
        FindFreePosition(origin, back, ref result);
        return result;
    }

    partial void FindFreePosition(Vector3 origin, Vector3 back, ref Vector3? result);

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
