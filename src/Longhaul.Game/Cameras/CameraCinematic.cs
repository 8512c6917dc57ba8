using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Trip;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Cameras;

/// <summary>
/// The trackside view: fixed camera positions placed along the roads of each terrain tile. Every frame the camera
/// cuts to the position nearest the vehicle, aims at it and zooms in as it comes close. A position from which a
/// building or a hill hides the vehicle is passed over for the nearest one that sees it.
/// </summary>
public sealed class CameraCinematic : CameraMode
{
    /// <summary>The camera whose field of view the mode changes.</summary>
    public Camera? m_camera;

    /// <summary>The trip, which knows the current tile's camera positions.</summary>
    public GameManager? gameManager;

    /// <summary>Parent of the camera positions, taken from the trip when the mode is entered.</summary>
    public Transform? CinematicParent;

    /// <summary>The candidate positions.</summary>
    public List<Transform> cameraPositions = new();

    /// <summary>The position chosen last.</summary>
    public Transform? closestPosition;

    /// <summary>The vehicle's mirror set.</summary>
    public SceneObject? Spion;

    /// <summary>Farthest a position may be from the vehicle to be tried for a clear view.</summary>
    public float sightRange = 600;

    // The controller, for the layers that block the view, and the target's vehicle physics, which casts the rays.
    private CameraController? controller;

    /// <inheritdoc/>
    public override void Initialize(Transform camera)
    {
        m_camera = camera.Owner.GetComponentInChildren<Camera>();
        controller = camera.Owner.GetComponent<CameraController>();
    }

    /// <inheritdoc/>
    public override void SetViewConfig(VehicleView view) => Spion = view.Spion;

    /// <inheritdoc/>
    public override void Enter(Transform camera, Transform? target, Vector3 targetOffset)
    {
        if (SceneObject.Exists(Spion))
        {
            Spion!.SetActive(false);
        }
        cameraPositions.Clear();
        gameManager ??= camera.Owner.Runtime.Objects.FindWithTag(GameManager.ControllerTag)?.GetComponent<GameManager>();
        CinematicParent = gameManager?.CinematicParent;
        if (CinematicParent is null)
        {
            return;
        }
        Collect(CinematicParent);
    }

    // Every active transform below the parent, at any depth, in hierarchy order.
    private void Collect(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i)!;
            if (!child.Owner.ActiveSelf)
            {
                continue;
            }
            cameraPositions.Add(child);
            Collect(child);
        }
    }

    /// <inheritdoc/>
    public override void Place(Transform camera, Transform? target, Vector3 targetOffset)
    {
        if (target is null)
        {
            return;
        }
        // A tile that came in while this view was on (the first one, or the next through a sensor) brings its own
        // positions: taken at once, so the view never waits on the old tile's cameras or on none.
        if (gameManager is not null && gameManager.CinematicParent != CinematicParent)
        {
            Enter(camera, target, targetOffset);
        }
        ChooseNearest(target);
        if (closestPosition is null || !SceneObject.Exists(closestPosition.Owner))
        {
            return;
        }
        camera.Position = closestPosition.Position;
        camera.LookAt(target.Position);
        var distance = Vector3.Distance(target.Position, camera.Position);
        var wanted = 60 + (40 - 60) * Math.Clamp(70 / MathF.Max(distance, 1e-3f), 0f, 1f);
        if (Component.Exists(m_camera))
        {
            var u = Math.Clamp(camera.Owner.Runtime.Clock.RealFrameTime, 0f, 1f);
            m_camera!.FieldOfView += (wanted - m_camera.FieldOfView) * u;
        }
    }

    /// <summary>
    /// The nearest position, strictly nearer wins (an equal one keeps the earlier); among those within sight range
    /// the nearest with a clear view of the vehicle is preferred. An empty list keeps the last choice.
    /// </summary>
    public void ChooseNearest(Transform target)
    {
        var vehicle = target.Owner.GetComponent<VehicleController>();
        var aim = target.Position + Vector3.UnitY * 1.5f;
        Transform? nearest = null, nearestSeeing = null;
        float best = float.PositiveInfinity, bestSeeing = float.PositiveInfinity;
        var range = sightRange * sightRange;
        foreach (var p in cameraPositions)
        {
            if (!SceneObject.Exists(p.Owner))
            {
                continue;
            }
            var d = Vector3.DistanceSquared(p.Position, target.Position);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
            if (d < bestSeeing && d <= range && Sees(vehicle, p.Position, aim))
            {
                bestSeeing = d;
                nearestSeeing = p;
            }
        }
        closestPosition = nearestSeeing ?? nearest ?? closestPosition;
    }

    // Nothing on the view's layers between the position and the vehicle (the vehicle's own body does not count).
    private bool Sees(VehicleController? vehicle, Vector3 from, Vector3 to)
    {
        if (!Component.Exists(vehicle) || controller is null)
        {
            return true;
        }
        return Vector3.DistanceSquared(vehicle!.RayTestPoint(from, to, controller.collisionMask), to) < 0.01f;
    }
}
