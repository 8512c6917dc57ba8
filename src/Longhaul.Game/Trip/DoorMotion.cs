using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Game.Trip;

/// <summary>Turns a door's targets once per request and eases its parts towards them.</summary>
public static class DoorMotion
{
    /// <summary>The axis left doors and folding leaves turn about, in the part's own frame.</summary>
    public static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>The axis engine covers and luggage hatches turn about, in the part's own frame.</summary>
    public static readonly Vector3 Left = -Vector3.UnitX;

    /// <summary>A turn of some degrees about an axis of the part's own frame.</summary>
    public static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);

    /// <summary>
    /// Compares the requested state (open) with the applied one (closed) and, when they disagree, returns
    /// the sign of the turn to apply (+1 opens, −1 closes) and flips the applied state; 0 when they agree.
    /// </summary>
    public static int Request(bool requestedOpen, ref bool closed)
    {
        if (requestedOpen && closed)
        {
            closed = false;
            return 1;
        }
        if (!requestedOpen && !closed)
        {
            closed = true;
            return -1;
        }
        return 0;
    }

    /// <summary>Eases a part's local rotation towards its target by a fraction of 2 × frame time, never overshooting.</summary>
    public static void Ease(Transform? part, Quaternion target, float frameTime)
    {
        if (part is null)
        {
            return;
        }
        // Quaternion.Lerp is the normalised linear blend, which is what the door easing wants.
        part.LocalRotation = Quaternion.Lerp(part.LocalRotation, target, Math.Clamp(2 * frameTime, 0f, 1f));
    }
}
