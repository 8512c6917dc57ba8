using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Cameras;

/// <summary>
/// One way of placing the driving camera. The controller owns one object of each mode and calls these in
/// the order they are declared; every body is empty unless a mode needs it.
/// </summary>
public abstract class CameraMode
{
    /// <summary>Takes the player vehicle's view configuration.</summary>
    public virtual void SetViewConfig(VehicleView view) { }

    /// <summary>Takes the camera object's transform, once, when the controller is enabled.</summary>
    public virtual void Initialize(Transform camera) { }

    /// <summary>The mode becomes current.</summary>
    public virtual void Enter(Transform camera, Transform? target, Vector3 targetOffset) { }

    /// <summary>Puts the camera back to the mode's starting state.</summary>
    public virtual void Reset(Transform camera, Transform? target, Vector3 targetOffset) { }

    /// <summary>Places the camera, once per frame while the mode is current.</summary>
    public virtual void Place(Transform camera, Transform? target, Vector3 targetOffset) { }

    /// <summary>The mode stops being current.</summary>
    public virtual void Leave(Transform camera, Transform? target, Vector3 targetOffset) { }

    /// <summary>a + (b − a) × t with t limited to 0 … 1, along the shorter way round the circle.</summary>
    protected static float LerpAngle(float a, float b, float t) => a + MathUtil.Wrap180(b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>The frame time of the camera's runtime.</summary>
    protected static float FrameTime(Transform camera) => camera.Owner.Runtime.Clock.FrameTime;
}
