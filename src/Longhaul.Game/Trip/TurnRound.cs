using System.Numerics;

namespace Longhaul.Game.Trip;

/// <summary>A paved place where a vehicle can loop round: the middle of the loop and its radius.</summary>
public readonly record struct TurningRoom(Vector3 Centre, float Radius);

/// <summary>
/// Turning round at the start of a trip whose road leads back past the vehicle's tail. A careful driver does not
/// swing round across the kerbs: they drive on to the turning square ahead, loop round it crossing the oncoming
/// lane, and come back along their own side of the street.
/// </summary>
public static class TurnRound
{
    /// <summary>How far ahead of the vehicle a turning square may lie to be used.</summary>
    public const float Reach = 150;

    // Straight run on the lane before the loop begins and after it ends.
    private const float LeadIn = 8;

    /// <summary>True when the first stretch of a road leads away behind a vehicle facing <paramref name="forward"/>.</summary>
    public static bool Needed(IReadOnlyList<Vector3> road, Vector3 forward)
    {
        if (road.Count < 2)
        {
            return false;
        }
        var line = new RoutePath(road);
        var ahead = line.PointAt(MathF.Min(15, line.Length)) - road[0];
        var f = Flat(forward);
        return f.LengthSquared() > 1e-6f && Vector2.Dot(Flat(ahead), f) < 0;
    }

    /// <summary>
    /// The road with a loop round <paramref name="room"/> put in front of it: on along the vehicle's lane, round the
    /// loop turning across the oncoming lane, and back into the road where it passes behind the loop.
    /// <paramref name="side"/> is the lane's offset from the centreline, negative to the left of travel (keeping
    /// left), positive to the right.
    /// </summary>
    public static Vector3[] Loop(IReadOnlyList<Vector3> road, Vector3 position, Vector3 forward, TurningRoom room, float side)
    {
        var f = Vector2.Normalize(Flat(forward));
        // Left-handed, y up: the right of a plan direction (x, z) is (z, −x).
        var right = new Vector2(f.Y, -f.X);
        // Keeping left the loop turns right, across the oncoming lane; keeping right it turns left.
        var outward = side <= 0 ? right : -right;
        var lane = MathF.Abs(side);
        var centre = new Vector2(room.Centre.X, room.Centre.Z);
        // The loop's centre stays on the line the vehicle drives along, so the loop is the same on both sides of it.
        var origin = new Vector2(position.X, position.Z);
        centre = origin + f * Vector2.Dot(centre - origin, f);
        var y = room.Centre.Y;
        Vector3 At(Vector2 p) => new(p.X, y, p.Y);
        var r = room.Radius;

        var points = new List<Vector3> { position };
        // Round the loop from a little short of its near side (on the lane's side) to the same point on the other side.
        const float start = -40, end = 220;
        var entry = centre + f * (MathF.Sin(start * MathF.PI / 180) * r - LeadIn) - outward * lane;
        if (Vector2.Dot(entry - origin, f) > 1)
        {
            points.Add(At(entry));
        }
        for (var a = start; a <= end + 0.01f; a += 10)
        {
            var rad = a * MathF.PI / 180;
            points.Add(At(centre + f * (MathF.Sin(rad) * r) - outward * (MathF.Cos(rad) * r)));
        }
        var exit = centre + f * (MathF.Sin(end * MathF.PI / 180) * r - LeadIn) + outward * lane;
        points.Add(At(exit));
        // The road again from its first point behind the exit (its own first point is the vehicle's position).
        var joined = false;
        for (var i = 1; i < road.Count; i++)
        {
            joined |= Vector2.Dot(Flat(road[i]) - exit, f) < -1;
            if (joined)
            {
                points.Add(road[i]);
            }
        }
        if (!joined)
        {
            points.Add(road[^1]);
        }
        return [.. points];
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
