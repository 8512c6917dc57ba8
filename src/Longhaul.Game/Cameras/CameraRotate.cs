using System.Collections;
using Longhaul.Engine;

namespace Longhaul.Game.Cameras;

/// <summary>
/// Turns its object about its own vertical axis in steps of 5°, one step per frame: 50° to one side on the press
/// of a button, and back on its release. The driver looks out of a side window this way.
/// </summary>
public sealed class CameraRotate : Component
{
    /// <summary>True while a turn sequence runs.</summary>
    public bool isRotating;

    private const float Step = 5f;
    private const int Steps = 10;

    /// <summary>Button: turn 50° one way (+5° steps).</summary>
    public void KeKanan() => StartSequence(KeKanan(true));

    /// <summary>Button released: turn back from it.</summary>
    public void NoKanan() => StartSequence(KeKanan(false));

    /// <summary>Button: turn 50° the other way (−5° steps).</summary>
    public void KeKiri() => StartSequence(KeKiri(true));

    /// <summary>Button released: turn back from it.</summary>
    public void NoKiri() => StartSequence(KeKiri(false));

    /// <summary>Turns out by +5° steps (<paramref name="isLeft"/> true) or back by −5° steps until the yaw is 0.</summary>
    public IEnumerator KeKanan(bool isLeft) => Turn(isLeft ? Step : -Step, isLeft);

    /// <summary>Turns out by −5° steps (<paramref name="isLeft"/> true) or back by +5° steps until the yaw is 0.</summary>
    public IEnumerator KeKiri(bool isLeft) => Turn(isLeft ? -Step : Step, isLeft);

    /// <summary>The object's local yaw in whole degrees towards zero, 0 … 359.</summary>
    public int WholeYaw()
    {
        // Quaternion steps leave a few millionths of a degree; 359.99999 is the 0 it was turned back to.
        var yaw = MathUtil.Wrap360(MathF.Round(Transform.LocalEulerAngles.Y, 3));
        return (int)(yaw >= 360f ? 0 : yaw);
    }

    private IEnumerator Turn(float step, bool outwards)
    {
        isRotating = true;
        for (var i = 0; i < Steps; i++)
        {
            if (!outwards && WholeYaw() == 0)
            {
                break;
            }
            Transform.LocalRotation *= MathUtil.FromEuler(0, step, 0);
            yield return Wait.NextFrame;
        }
        isRotating = false;
    }
}
