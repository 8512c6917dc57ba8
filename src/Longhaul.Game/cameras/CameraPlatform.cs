using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Game.Cameras;

// Pending the engine's camera, input and physics types: these are replaced by the real wiring.
public sealed partial class CameraController
{
    private bool NextModeRequested() => false;
}

public sealed partial class CameraAttachTo
{
    private void SetFieldOfView(float degrees) => _ = degrees;
}

public sealed partial class CameraMouseOrbit
{
    private void InitializeView(Transform camera) => _ = camera;

    private void TakeVehicle(Transform target) => _ = target;

    private Vector3? ObstacleFreePosition(Vector3 origin, Vector3 back) => null;

    private void ReadPointers(float dt) => _ = dt;
}
