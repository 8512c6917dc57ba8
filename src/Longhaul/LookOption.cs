using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.Cameras;

namespace Longhaul;

/// <summary>
/// What the command-line views of a trip share (<c>--camera</c>, <c>--look</c>, <c>--watch</c>): reading the mode
/// their option names, and handing the driving camera over to a view that frames a picture of the world.
/// </summary>
public static class LookOption
{
    /// <summary>
    /// Parses one of <typeparamref name="T"/>'s names (any case) given to <paramref name="option"/>; throws a readable
    /// error listing the choices otherwise (numbers are refused too, though the enum would take them).
    /// </summary>
    public static T Parse<T>(string option, string name) where T : struct, Enum
    {
        if (Enum.TryParse<T>(name, ignoreCase: true, out var mode) && Enum.IsDefined(mode) && !int.TryParse(name, out _))
        {
            return mode;
        }
        var names = Enum.GetNames<T>().Select(n => n.ToLowerInvariant()).ToArray();
        var choices = names.Length == 1 ? names[0] : $"{string.Join(", ", names[..^1])} or {names[^1]}";
        throw new ArgumentException($"Option {option} needs {choices}, not '{name}'.");
    }

    /// <summary>Puts the trip's panels and gauges away: the picture is of the world.</summary>
    public static void HidePanels(Runtime runtime)
    {
        foreach (var canvas in runtime.Objects.FindAll<Canvas>())
        {
            canvas.Enabled = false;
        }
    }

    /// <summary>
    /// Takes the driving camera over for a view that places it itself: the camera's controller is switched off and
    /// the panels are put away. Returns false while the controller still has something to show first: with
    /// <paramref name="fromOutside"/> the player's vehicle must be drawn from outside, so a controller in another
    /// mode is first put in the follow mode for a frame.
    /// </summary>
    public static bool TakeCamera(Runtime runtime, SceneObject camera, bool fromOutside = false)
    {
        if (camera.GetComponent<CameraController>() is not { Enabled: true } controller)
        {
            return true;
        }
        if (fromOutside && controller.mode != (int)Mode.Follow)
        {
            controller.mode = (int)Mode.Follow;
            return false;
        }
        controller.Enabled = false;
        HidePanels(runtime);
        return true;
    }
}
