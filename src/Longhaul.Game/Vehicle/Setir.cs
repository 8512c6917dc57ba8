using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.UI;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// The on-screen steering wheel of the "Setir" control mode: turned with one finger, springing back when
/// let go. There is one wheel, so its angle and lock are process-wide.
/// </summary>
public sealed class Setir : Component
{
    /// <summary>The wheel picture; it carries a transparency group and a pointer-event receiver.</summary>
    public Image? setir;

    /// <summary>The picture's rectangle, turned with the wheel.</summary>
    public UiRect? wheelRect;

    /// <summary>Sets the picture's opacity.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The receiver of pointer events on the wheel picture.</summary>
    public PointerEventReceiver? eventTrigger;

    /// <summary>Largest turn in degrees, either way.</summary>
    public static float maxAngle = 500;

    /// <summary>Current turn in degrees; positive turns the picture clockwise.</summary>
    public static float wheelAngle;

    /// <summary>Degrees per frame by which a released wheel returns to the centre.</summary>
    public float wheelFreeSpeed = 10;

    /// <summary>Radius in pixels around the centre inside which finger movement does not turn the wheel.</summary>
    public float centerDeadZoneRadius = 5;

    /// <summary>Opacity while not held.</summary>
    public float defaultAlpha = 0.5f;

    /// <summary>Opacity while held.</summary>
    public float activeAlpha = 1;

    /// <summary>Whether a held wheel follows the finger.</summary>
    public bool Interactable = true;

    /// <summary>
    /// Degrees per second that a held key or stick turns the free wheel by (0: none). While it is set the wheel
    /// does not spring back; once it is 0 again the wheel returns to the centre as when a finger lets go.
    /// </summary>
    public float heldTurn;

    /// <summary>Pointer angle at the previous frame (degrees).</summary>
    public float wheelTempAngle;

    /// <summary>Pointer angle at this frame (degrees).</summary>
    public float wheelNewAngle;

    /// <summary>The wheel is held.</summary>
    public bool isHold;

    /// <summary>Screen position of the picture's pivot, taken once at start.</summary>
    public Vector2 wheelCenter;

    /// <summary>Last pointer position in screen pixels.</summary>
    public Vector2 touchPos;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (setir is null)
        {
            Runtime.Log.Warning($"Setir on '{Name}' has no wheel picture.");
            return;
        }
        wheelRect = setir.GetComponent<UiRect>();
        canvasGroup = setir.GetComponent<CanvasGroup>();
        if (wheelRect is not null)
        {
            wheelCenter = wheelRect.Position;
        }
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = defaultAlpha;
        }
        SetupListeners();
    }

    /// <summary>Listens to pointer down, drag, end of drag and release on the wheel picture.</summary>
    public void SetupListeners()
    {
        eventTrigger = setir!.GetComponent<PointerEventReceiver>() ?? setir.Owner.AddComponent<PointerEventReceiver>();
        eventTrigger.PointerDown.Add(e =>
        {
            e.Use();
            PointerDown(e.Position);
        });
        eventTrigger.Drag.Add(e =>
        {
            e.Use();
            Drag(e.Position);
        });
        eventTrigger.EndDrag.Add(_ => EndDrag());
        eventTrigger.PointerUp.Add(_ => PointerUp());
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var alpha = StepWheel(out var rotate);
        if (alpha is { } a && canvasGroup is not null)
        {
            canvasGroup.Alpha = a;
        }
        if (rotate && wheelRect is not null)
        {
            wheelRect.LocalEulerAngles = new System.Numerics.Vector3(0, 0, -wheelAngle);
        }
    }

    /// <summary>The wheel's steering value in −1 … 1, rounded to three decimals (halves to even).</summary>
    public static float GetInput() => (float)Math.Round(wheelAngle / maxAngle, 3, MidpointRounding.ToEven);

    /// <summary>The wheel angle rounded down to a whole number.</summary>
    public int GetAngle() => (int)MathF.Floor(wheelAngle);

    /// <summary>Whether the wheel is held.</summary>
    public bool isPressed() => isHold;

    /// <summary>Unsigned angle 0 … 180 between the screen's up direction and the point seen from the centre.</summary>
    public float PointerAngle(Vector2 point)
    {
        var v = point - wheelCenter;
        var lengths = v.Length();
        if (lengths < 1e-15f)
        {
            return 0;
        }
        var cos = Math.Clamp(v.Y / lengths, -1f, 1f);
        return MathF.Acos(cos) * 57.29578f;
    }

    /// <summary>Pointer went down on the wheel picture.</summary>
    public void PointerDown(Vector2 screenPosition)
    {
        // A desktop window can be resized or made full screen after start, which moves the picture.
        if (wheelRect is not null)
        {
            wheelCenter = wheelRect.Position;
        }
        isHold = true;
        touchPos = screenPosition;
        wheelTempAngle = PointerAngle(screenPosition);
    }

    /// <summary>Pointer dragged on the wheel picture.</summary>
    public void Drag(Vector2 screenPosition) => touchPos = screenPosition;

    /// <summary>A drag on the wheel picture ended: the wheel is let go.</summary>
    public void EndDrag() => isHold = false;

    /// <summary>
    /// The pointer was released on the wheel. A click without any drag lets the wheel go too: otherwise one tap
    /// would leave it held, turned and deaf to the keys until some later drag on it.
    /// </summary>
    public void PointerUp() => isHold = false;

    /// <summary>
    /// One frame of the wheel: spring back when free, follow the finger when held. Answers the opacity to
    /// show (none: leave it), and whether the picture should take the new angle this frame.
    /// </summary>
    internal float? StepWheel(out bool rotate)
    {
        rotate = true;
        if (!isHold && heldTurn != 0)
        {
            var dt = Owner is null ? 0 : Runtime.Clock.FrameTime;
            wheelAngle = Math.Clamp(wheelAngle + heldTurn * dt, -maxAngle, maxAngle);
            return activeAlpha;
        }
        if (!isHold)
        {
            if (wheelAngle != 0)
            {
                if (MathF.Abs(wheelFreeSpeed) > MathF.Abs(wheelAngle))
                {
                    // Snapped to the centre; the picture catches up next frame.
                    wheelAngle = 0;
                    rotate = false;
                    return defaultAlpha;
                }
                wheelAngle += wheelAngle > 0 ? -wheelFreeSpeed : wheelFreeSpeed;
            }
            return defaultAlpha;
        }
        if (!Interactable)
        {
            return null;
        }
        wheelNewAngle = PointerAngle(touchPos);
        if (Vector2.Distance(touchPos, wheelCenter) > centerDeadZoneRadius)
        {
            var delta = wheelNewAngle - wheelTempAngle;
            wheelAngle += wheelCenter.X < touchPos.X ? delta : -delta;
        }
        if (wheelAngle > maxAngle)
        {
            wheelAngle = maxAngle;
        }
        else if (wheelAngle < -maxAngle)
        {
            wheelAngle = -maxAngle;
        }
        wheelTempAngle = wheelNewAngle;
        return activeAlpha;
    }
}
