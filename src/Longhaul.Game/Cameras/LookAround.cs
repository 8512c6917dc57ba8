using Longhaul.Engine;
using Longhaul.Engine.Input;

namespace Longhaul.Game.Cameras;

/// <summary>
/// The driver's look out of the side windows: held buttons and keys that turn the player vehicle's eye point
/// (its <see cref="CameraRotate"/>) 50° to the left or right and back on release.
/// </summary>
public sealed class LookAround : Component
{
    /// <summary>Held, looks left.</summary>
    public Key leftKey = Key.Comma;

    /// <summary>Held, looks right.</summary>
    public Key rightKey = Key.Period;

    /// <summary>The player vehicle's turning eye point, found before the first frame.</summary>
    public CameraRotate? rotate;

    /// <inheritdoc/>
    protected override void OnStart() =>
        rotate = Runtime.Objects.FindWithTag("Player")?.GetComponentsInChildren<CameraRotate>(includeInactive: true).FirstOrDefault();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(leftKey))
        {
            LookLeft();
        }
        if (input.GetKeyUp(leftKey))
        {
            LookLeftMati();
        }
        if (input.GetKeyDown(rightKey))
        {
            LookRight();
        }
        if (input.GetKeyUp(rightKey))
        {
            LookRightMati();
        }
    }

    /// <summary>Button pressed: look left.</summary>
    public void LookLeft() => rotate?.KeKiri();

    /// <summary>Button released: look ahead again.</summary>
    public void LookLeftMati() => rotate?.NoKiri();

    /// <summary>Button pressed: look right.</summary>
    public void LookRight() => rotate?.KeKanan();

    /// <summary>Button released: look ahead again.</summary>
    public void LookRightMati() => rotate?.NoKanan();
}
