using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Game.Cameras;

/// <summary>
/// Keeps an outside camera out of walls and out of the vehicle it looks at. The camera comes in front of a wall
/// behind it; when the wall is so near the vehicle's end that there is no room to see more than the tail, it
/// rises above the roof and looks down, as a chase camera backed against a building would.
/// </summary>
public static class CameraClearance
{
    // Clearance above the roof when the camera has to rise.
    private const float AboveRoof = 3.5f;

    // Least room between the vehicle's end and a wall for the camera to stay low between them.
    private const float ViewingGap = 3f;

    /// <summary>
    /// Where a camera that wants to be at <paramref name="wanted"/>, looking back at <paramref name="pivot"/> on the
    /// vehicle, can stand: on the line from the pivot, outside the vehicle and short of anything on
    /// <paramref name="layerMask"/>, or above the roof when no point of that line is free.
    /// </summary>
    public static Vector3 Place(VehicleController vehicle, Vector3 pivot, Vector3 wanted, float radius, int layerMask)
    {
        var offset = wanted - pivot;
        var length = offset.Length();
        if (!(length > 1e-4f))
        {
            return wanted;
        }
        var direction = offset / length;
        var box = BodyBox(vehicle.Owner, radius);
        var transform = vehicle.Transform;
        var localFrom = transform.InverseTransformPoint(pivot);
        var localDirection = Vector3.Transform(direction, Quaternion.Inverse(transform.Rotation));
        var outside = box is { } b ? ExitDistance(b.Min, b.Max, localFrom, localDirection) : 0;
        var reach = MathF.Max(length, outside);
        var free = vehicle.SphereCastFreeDistance(pivot, direction, radius, reach, layerMask);
        if (free >= reach)
        {
            return pivot + direction * reach;
        }
        if (free >= outside + ViewingGap)
        {
            return pivot + direction * free;
        }
        // No room between the vehicle and the wall to see more than its tail: above the roof, over the end the
        // camera was trailing.
        var roof = box is { } r ? r.Max.Y : localFrom.Y;
        var flat = new Vector3(direction.X, 0, direction.Z);
        var back = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * MathF.Max(MathF.Min(free, outside) - radius, 0) : Vector3.Zero;
        var top = transform.TransformPoint(new Vector3(localFrom.X, roof + AboveRoof, localFrom.Z));
        return top + back;
    }

    // The vehicle's body boxes in its own space, grown by the camera's radius; null when it has none.
    private static (Vector3 Min, Vector3 Max)? BodyBox(SceneObject vehicle, float grow)
    {
        (Vector3 Min, Vector3 Max)? box = null;
        foreach (var c in vehicle.GetComponents<BoxCollider>())
        {
            if (c.IsTrigger || !c.Enabled)
            {
                continue;
            }
            var half = c.Size / 2 + new Vector3(grow);
            var min = c.Center - half;
            var max = c.Center + half;
            box = box is { } b ? (Vector3.Min(b.Min, min), Vector3.Max(b.Max, max)) : (min, max);
        }
        return box;
    }

    // How far along a ray from inside (or outside) a box it leaves the box; 0 when the ray never passes through it.
    private static float ExitDistance(Vector3 min, Vector3 max, Vector3 from, Vector3 direction)
    {
        float enter = 0, exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = from[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return 0;
                }
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            exit = MathF.Min(exit, MathF.Max(t1, t2));
        }
        return exit >= enter ? exit : 0;
    }
}
