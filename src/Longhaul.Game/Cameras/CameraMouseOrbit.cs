using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Cameras;

/// <summary>A camera the player swings about the vehicle with one finger (or the mouse) and zooms with two (or the wheel).</summary>
public sealed partial class CameraMouseOrbit : CameraMode
{
    /// <summary>The controller that owns this mode.</summary>
    public CameraController? controller;

    /// <summary>The wanted distance.</summary>
    public float distance = 10;

    /// <summary>Nearest zoom.</summary>
    public float distanceMin = 3;

    /// <summary>Farthest zoom.</summary>
    public float distanceMax = 50;

    /// <summary>Yaw in degrees.</summary>
    public float rotationYAxis;

    /// <summary>Pitch in degrees, kept within 2 … 80.</summary>
    public float rotationXAxis;

    /// <summary>The eased distance.</summary>
    public float m_orbitDistance;

    /// <summary>Yaw speed, degrees per frame.</summary>
    public float velocityX;

    /// <summary>Pitch speed, degrees per frame.</summary>
    public float velocityY;

    /// <summary>The vehicle's mirror set.</summary>
    public SceneObject? Spion;

    /// <summary>A pointer is over the interface this frame, so it steers buttons rather than the camera.</summary>
    public bool uiBlocking;

    /// <summary>
    /// Height above the target's origin that the camera swings about. Our vehicles have their origin on the road,
    /// so without it the camera would circle the road under the vehicle; the view configuration sets it.
    /// </summary>
    public float pivotHeight;

    /// <inheritdoc/>
    public override void Initialize(Transform camera)
    {
        controller = camera.Owner.GetComponent<CameraController>();
        var euler = camera.EulerAngles;
        rotationYAxis = euler.Y;
        rotationXAxis = euler.X;
        m_orbitDistance = distance;
        InitializeView(camera);
    }

    /// <inheritdoc/>
    public override void SetViewConfig(VehicleView view)
    {
        distance = view.viewDistance;
        Spion = view.Spion;
        pivotHeight = view.viewHeight * 0.5f;
    }

    /// <inheritdoc/>
    public override void Enter(Transform camera, Transform? target, Vector3 targetOffset)
    {
        if (SceneObject.Exists(Spion))
        {
            Spion!.SetActive(false);
        }
    }

    /// <inheritdoc/>
    public override void Reset(Transform camera, Transform? target, Vector3 targetOffset)
    {
        if (target is not null)
        {
            TakeVehicle(target);
        }
    }

    /// <inheritdoc/>
    public override void Place(Transform camera, Transform? target, Vector3 targetOffset)
    {
        if (target is null)
        {
            return;
        }
        var dt = FrameTime(camera);
        rotationYAxis += velocityX;
        rotationXAxis -= velocityY;
        velocityX = MathUtil.Lerp(velocityX, 0, 5 * dt);
        velocityY = MathUtil.Lerp(velocityY, 0, 5 * dt);
        m_orbitDistance = MathUtil.Lerp(m_orbitDistance, distance, 5 * dt);
        rotationXAxis = Math.Clamp(rotationXAxis, 2f, 80f);
        var rotation = MathUtil.FromEuler(rotationXAxis, rotationYAxis, 0);
        camera.Rotation = rotation;
        var origin = target.Position + targetOffset + new Vector3(0, pivotHeight, 0);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        camera.Position = ObstacleFreePosition(origin, back) ?? origin + Vector3.Transform(new Vector3(0, 0, -m_orbitDistance), rotation);
        // Risen above the roof, when a wall left no room behind the vehicle, the camera looks down at it.
        if (Vector3.DistanceSquared(camera.Position, origin) > 1e-6f)
        {
            camera.LookAt(origin);
        }
        ReadPointers(dt);
    }

    /// <summary>Adds a one-finger swing of (dx, dy) pixels that took <paramref name="touchDeltaTime"/> seconds.</summary>
    public void Swing(Vector2 delta, float touchDeltaTime, float dt)
    {
        var factor = dt / (touchDeltaTime + 0.001f);
        velocityX += delta.X * factor * 0.03f;
        velocityY += delta.Y * factor * 0.03f;
    }

    /// <summary>Eases the distance towards the goal that a change of two fingers' spacing asks for.</summary>
    public void Pinch(float previousSpacing, float currentSpacing, float dt)
    {
        var goal = Math.Clamp(distance + (previousSpacing - currentSpacing) * 100000 * 3, distanceMin, distanceMax);
        distance = MathUtil.Lerp(distance, goal, 1.5f * dt);
    }
}
