using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.UI;

namespace Longhaul.Game.Cameras;

/// <summary>
/// The garage camera: circles the shown vehicle, swings with a drag that keeps its momentum, changes its distance
/// with a pinch or the mouse wheel, and turns slowly on its own when left alone. A pointer over the interface, or a
/// drag that began over it, moves nothing.
/// </summary>
public sealed class CameraMenu : Component
{
    /// <summary>The point circled.</summary>
    public Transform? target;

    /// <summary>Wanted distance from the target.</summary>
    public float distance = 5;

    /// <summary>The eased distance in use.</summary>
    public float lerpDistance;

    /// <summary>Limits of <see cref="distance"/>.</summary>
    public float distanceMin = 3, distanceMax = 15;

    /// <summary>Easing rate, per second, of the distance and the swing.</summary>
    public float smoothTime = 2;

    /// <summary>The camera's yaw and pitch about the target, in degrees.</summary>
    public float rotationYAxis, rotationXAxis;

    /// <summary>Swing momentum in degrees per frame: yaw and pitch.</summary>
    public float velocityX, velocityY;

    /// <summary>Turn on its own when left alone.</summary>
    public bool AutoRotate;

    /// <summary>The yaw speed, degrees per frame, that the automatic turn aims for.</summary>
    public float orbitingSpeed = 0.2f;

    /// <summary>A pointer is over the interface (or the drag under way began there).</summary>
    public bool uiBlocking;

    /// <summary>The interface, asked whether a pointer is over it.</summary>
    public UiSystem? eventSystem;

    /// <summary>Metres of distance per notch of the mouse wheel.</summary>
    public float wheelStep = 1.5f;

    // Whether the pointers now down first touched the screen over the interface; cleared when all are up.
    private bool dragBeganOverUi;
    private bool anyPointerDown;

    protected override void OnStart()
    {
        var euler = Transform.EulerAngles;
        rotationYAxis = euler.Y;
        rotationXAxis = euler.X;
        lerpDistance = distance;
        eventSystem = Runtime.UI;
    }

    /// <summary>Takes the yaw and pitch from the camera's present rotation and stops any swing.</summary>
    public void ResetValues()
    {
        var euler = Transform.EulerAngles;
        rotationYAxis = euler.Y;
        rotationXAxis = euler.X;
        velocityX = 0;
        velocityY = 0;
    }

    protected override void OnUpdate()
    {
        if (eventSystem is null)
        {
            return;
        }
        var overUi = eventSystem.IsPointerOverUI(PointerIds.Mouse)
            || eventSystem.IsPointerOverUI(0)
            || eventSystem.IsPointerOverUI(1)
            || eventSystem.IsPointerOverUI(2);
        var down = Runtime.Input.TouchCount > 0;
        if (down && !anyPointerDown)
        {
            dragBeganOverUi = overUi;
        }
        anyPointerDown = down;
        if (!down)
        {
            dragBeganOverUi = false;
        }
        uiBlocking = overUi || dragBeganOverUi;
    }

    protected override void OnAfterUpdate()
    {
        if (target is null)
        {
            return;
        }
        var dt = Runtime.Clock.FrameTime;
        var input = Runtime.Input;
        if (input.TouchCount == 1 && !uiBlocking)
        {
            var touch = input.GetTouch(0);
            var factor = dt / (touch.DeltaTime + 0.001f);
            velocityX += touch.Delta.X * factor * 0.05f;
            velocityY += touch.Delta.Y * factor * 0.05f;
        }
        if (input.TouchCount == 2 && !uiBlocking)
        {
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            var previous = Vector2.Distance(a.Position - a.Delta, b.Position - b.Delta);
            var current = Vector2.Distance(a.Position, b.Position);
            var goal = Math.Clamp(distance + (previous - current) * 100000, distanceMin, distanceMax);
            distance = MathUtil.Lerp(distance, goal, dt * smoothTime);
        }
        // The desktop's wheel stands in for the pinch, a notch at a time.
        if (input.MouseWheel != 0 && !uiBlocking)
        {
            distance = Math.Clamp(distance - input.MouseWheel * wheelStep, distanceMin, distanceMax);
        }

        rotationYAxis += velocityX;
        rotationXAxis = Math.Clamp(rotationXAxis - velocityY, 0, 50);
        var rotation = MathUtil.FromEuler(rotationXAxis, rotationYAxis, 0);
        lerpDistance = MathUtil.Lerp(lerpDistance, distance, smoothTime * dt);
        Transform.SetPositionAndRotation(target.Position + Vector3.Transform(new Vector3(0, 0, -lerpDistance), rotation), rotation);

        if (AutoRotate)
        {
            velocityX = MathUtil.Lerp(velocityX, orbitingSpeed, dt * smoothTime);
        }
        velocityX = MathUtil.Lerp(velocityX, 0, dt * smoothTime);
        velocityY = MathUtil.Lerp(velocityY, 0, dt * smoothTime);
    }
}
