using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Cameras;

/// <summary>The driver's seat view: the camera sits at the driver's eye point with a wide field of view.</summary>
public sealed partial class CameraAttachTo : CameraMode
{
    /// <summary>The driver's eye point.</summary>
    public Transform? attachTarget;

    /// <summary>The mirror views this mode shows.</summary>
    public SceneObject? Spion;

    /// <inheritdoc/>
    public override void SetViewConfig(VehicleView view) => attachTarget = view.driverView;

    /// <inheritdoc/>
    public override void Enter(Transform camera, Transform? target, Vector3 targetOffset)
    {
        if (SceneObject.Exists(Spion))
        {
            Spion!.SetActive(true);
        }
    }

    /// <inheritdoc/>
    public override void Place(Transform camera, Transform? target, Vector3 targetOffset)
    {
        var anchor = attachTarget is not null && SceneObject.Exists(attachTarget.Owner) ? attachTarget : target;
        if (anchor is null)
        {
            return;
        }
        SetFieldOfView(85);
        camera.SetPositionAndRotation(anchor.Position, anchor.Rotation);
    }
}
