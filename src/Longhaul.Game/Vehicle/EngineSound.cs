using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Game.Cameras;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// Swaps the engine loop between the cab recording and the outside recording when the camera moves into or out of the
/// driver's seat; only a change of view sets a clip.
/// </summary>
public sealed class EngineSound : Component
{
    /// <summary>The scene object named "MainCamera" and its camera controller.</summary>
    public SceneObject? carCamera;
    public CameraController? cameraController;

    /// <summary>The last applied choice: 0 before any, then 1 follow, 2 orbit, 3 driver's seat, 4 cinematic.</summary>
    public int currentCamera;

    /// <summary>The cab engine clip and the outside engine clip.</summary>
    public AudioClip? audioClipInt, audioClipExt;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        carCamera = Runtime.Objects.Find("MainCamera");
        cameraController = carCamera?.GetComponent<CameraController>();
    }

    /// <inheritdoc/>
    protected override void OnAfterUpdate()
    {
        if (cameraController is null)
        {
            return;
        }
        var (choice, clip) = cameraController.mode switch
        {
            (int)Mode.Follow => (1, audioClipExt),
            (int)Mode.Orbit => (2, audioClipExt),
            (int)Mode.Driver => (3, audioClipInt),
            (int)Mode.Cinematic => (4, audioClipExt),
            _ => (currentCamera, null),
        };
        if (choice == currentCamera || clip is null)
        {
            return;
        }
        currentCamera = choice;
        if (GetComponent<AudioSource>() is { } source)
        {
            // The loop carries on from the same point of the engine's cycle, so the swap does not restart the engine.
            var wasPlaying = source.IsPlaying;
            var time = source.Time;
            source.Clip = clip;
            if (wasPlaying && !source.IsPlaying)
            {
                source.Play();
            }
            source.Time = time;
        }
    }
}
