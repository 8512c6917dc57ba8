using Longhaul.Engine;
using Longhaul.Game.Cameras;

namespace Longhaul;

/// <summary>
/// Puts the driving camera in a chosen mode as soon as the driving scene's camera exists (for screenshots and
/// demonstrations of the cab view); from then on the player's C key and the trip change it as usual.
/// </summary>
public sealed class CameraChoice(Runtime runtime, Mode mode) : IFrameSystem
{
    private bool done;

    /// <summary>Parses "driver", "follow", "orbit" or "cinematic" (any case); throws a readable error otherwise.</summary>
    public static Mode Parse(string name) => LookOption.Parse<Mode>("--camera", name);

    /// <inheritdoc/>
    public void BeforeUpdate()
    {
        if (done)
        {
            return;
        }
        var controller = runtime.Objects.FindWithTag(Longhaul.Engine.Render.Camera.MainCameraTag)?.GetComponent<CameraController>();
        if (controller is not null)
        {
            controller.mode = (int)mode;
            done = true;
        }
    }
}
