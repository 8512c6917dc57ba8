using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Cameras;

/// <summary>
/// The chase camera: a set distance behind and height above the vehicle, swinging round behind the
/// direction the vehicle actually moves in, looking at a point a little above it.
/// </summary>
public sealed class CameraSmoothFollow : CameraMode
{
    /// <summary>Horizontal distance behind the target.</summary>
    public float distance = 10;

    /// <summary>Height above the target.</summary>
    public float height = 5;

    /// <summary>The camera looks at <see cref="height"/> × this above the target.</summary>
    public float viewHeightRatio = 0.5f;

    /// <summary>Easing factor of the height, per frame (not scaled by the frame time).</summary>
    public float heightDamping = 2;

    /// <summary>Easing rate of the heading, per second.</summary>
    public float rotationDamping = 3;

    /// <summary>Head for the direction of motion (true) or the vehicle's own heading (false).</summary>
    public bool followVelocity = true;

    /// <summary>Easing rate of the smoothed velocity, per second.</summary>
    public float velocityDamping = 5;

    /// <summary>The target position at the previous frame.</summary>
    public Vector3 m_smoothLastPos;

    /// <summary>The smoothed horizontal velocity of the target.</summary>
    public Vector3 m_smoothVelocity;

    /// <summary>Heading in degrees that the camera swings towards.</summary>
    public float m_smoothTargetAngle;

    /// <summary>The vehicle's mirror set, hidden outside the cab.</summary>
    public SceneObject? Spion;

    // The controller's obstacle settings, the camera's near plane and the vehicle that answers the obstacle test.
    private CameraController? controller;
    private Longhaul.Engine.Render.Camera? m_camera;
    private Longhaul.Engine.Vehicles.VehicleController? m_vehicle;

    /// <inheritdoc/>
    public override void Initialize(Transform camera)
    {
        controller = camera.Owner.GetComponent<CameraController>();
        m_camera = camera.Owner.GetComponentInChildren<Longhaul.Engine.Render.Camera>();
    }

    /// <inheritdoc/>
    public override void SetViewConfig(VehicleView view)
    {
        distance = view.viewDistance;
        height = view.viewHeight;
        Spion = view.Spion;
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
        if (target is null)
        {
            return;
        }
        m_vehicle = target.Owner.GetComponent<Longhaul.Engine.Vehicles.VehicleController>();
        m_smoothLastPos = target.Position + targetOffset;
        m_smoothVelocity = target.Forward * 2;
        m_smoothTargetAngle = target.EulerAngles.Y;
    }

    /// <inheritdoc/>
    public override void Place(Transform camera, Transform? target, Vector3 targetOffset)
    {
        if (target is null)
        {
            return;
        }
        var dt = FrameTime(camera);
        var p = target.Position + targetOffset;
        // A paused frame has no time to divide by; it says nothing about the motion.
        var velocity = dt > 0 ? (p - m_smoothLastPos) / dt : Vector3.Zero;
        m_smoothLastPos = p;
        velocity.Y = 0;
        if (velocity.Length() > 1)
        {
            m_smoothVelocity = MathUtil.Lerp(m_smoothVelocity, velocity, velocityDamping * dt);
            m_smoothTargetAngle = MathF.Atan2(m_smoothVelocity.X, m_smoothVelocity.Z) * 57.29578f;
        }
        if (!followVelocity)
        {
            m_smoothTargetAngle = target.EulerAngles.Y;
        }
        var wantedHeight = p.Y + height;
        var angle = LerpAngle(camera.EulerAngles.Y, m_smoothTargetAngle, rotationDamping * dt);
        var cameraHeight = MathUtil.Lerp(camera.Position.Y, wantedHeight, heightDamping);
        var position = p - Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, angle, 0)) * distance;
        position.Y = cameraHeight;
        var look = p + new Vector3(0, height * viewHeightRatio, 0);
        // Never inside a wall behind the vehicle, nor inside the vehicle itself.
        if (controller is { cameraCollisions: true } && Component.Exists(m_vehicle) && Component.Exists(m_camera))
        {
            position = CameraClearance.Place(m_vehicle!, look, position, CameraMouseOrbit.NearPlaneRadius(m_camera!), controller.collisionMask);
        }
        camera.Position = position;
        camera.LookAt(look);
    }
}
