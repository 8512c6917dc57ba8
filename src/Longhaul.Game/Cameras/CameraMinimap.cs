using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Cameras;

/// <summary>
/// Keeps the minimap's camera above the player vehicle, pitched 55° down towards the road ahead and turned with
/// the vehicle's heading.
/// </summary>
public sealed class CameraMinimap : Component
{
    /// <summary>The player vehicle, found before the first frame.</summary>
    public SceneObject? target;

    /// <summary>The camera's place for a vehicle at <paramref name="p"/> heading <paramref name="yaw"/> degrees: 30 m up, 5 m along world x.</summary>
    public static (Vector3 Position, Vector3 Euler) PlaceFor(Vector3 p, float yaw) => (new Vector3(p.X + 5, p.Y + 30, p.Z), new Vector3(55, yaw, 0));

    /// <inheritdoc/>
    protected override void OnStart()
    {
        target = Runtime.Objects.FindWithTag("Player");
        // The arrow marks the vehicle: the vehicle itself under it would only cost drawing.
        if (GetComponent<Camera>() is { } camera)
        {
            camera.Hidden = target;
        }
    }

    // After the frame's work, like the driving camera: the map shows where the vehicle is now, not a frame ago.
    /// <inheritdoc/>
    protected override void OnAfterUpdate()
    {
        if (!SceneObject.Exists(target))
        {
            return;
        }
        var t = target!.Transform;
        var (position, euler) = PlaceFor(t.Position, t.EulerAngles.Y);
        Transform.Position = position;
        Transform.EulerAngles = euler;
    }
}
