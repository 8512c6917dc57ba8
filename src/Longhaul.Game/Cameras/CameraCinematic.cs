using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Cameras;

/// <summary>
/// The trackside view. Until the tiles carry their camera positions it holds the camera where the previous
/// mode left it, and like every outside view it turns the cab's mirror views off.
/// </summary>
public sealed class CameraCinematic : CameraMode
{
    /// <summary>The vehicle's mirror set.</summary>
    public SceneObject? Spion;

    /// <inheritdoc/>
    public override void SetViewConfig(VehicleView view) => Spion = view.Spion;

    /// <inheritdoc/>
    public override void Enter(Transform camera, Transform? target, Vector3 targetOffset)
    {
        if (SceneObject.Exists(Spion))
        {
            Spion!.SetActive(false);
        }
    }
}
