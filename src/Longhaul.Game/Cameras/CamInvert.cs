using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Cameras;

/// <summary>
/// Makes the camera on its object draw a mirrored picture, flipped left to right, as a rear-view mirror shows the
/// road. The camera's projection is its default one times a scaling of (−1, 1, 1); the host draws such a camera
/// with the winding of front faces reversed, so surfaces still face the right way.
/// </summary>
public sealed class CamInvert : Component
{
    /// <summary>The camera on the same object, taken at start.</summary>
    public Camera? cam;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        cam = GetComponent<Camera>();
        if (cam is null)
        {
            return;
        }
        // Back to the projection its settings give, then mirrored along x.
        cam.ResetProjectionMatrix();
        cam.Mirrored = true;
    }
}
