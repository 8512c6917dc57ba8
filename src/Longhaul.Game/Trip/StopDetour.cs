using System.Numerics;

namespace Longhaul.Game.Trip;

/// <summary>
/// The way off the road onto a stop's pad and back, for the autopilot: a stop whose marker lies ahead beside its lane
/// (on the side it drives on, so no oncoming lane is crossed) is reached by leaving the route some way before the
/// marker, stopping on it, and rejoining the route as far beyond it.
/// </summary>
public static class StopDetour
{
    /// <summary>How far ahead of the vehicle a stop is taken: closer leaves no room to pull in, farther is decided later.</summary>
    public const float NearestAhead = 45, FarthestAhead = 110;

    /// <summary>How far from the lane a marker may stand: nearer is on the road itself, farther is no stop of this road.</summary>
    public const float NearestAside = 2.5f, FarthestAside = 22;

    /// <summary>How far before and after the marker the route is left and rejoined.</summary>
    public const float Lead = 30;

    /// <summary>
    /// The two legs of a detour to the marker from <paramref name="progress"/> along <paramref name="route"/>: to the
    /// marker (ending on it), and from it back onto the route to its end. Null when the marker does not lie just ahead
    /// on the <paramref name="side"/> driven on (+1 the right of travel, −1 the left).
    /// </summary>
    public static (Vector3[] ToMarker, Vector3[] Rejoin)? Find(RoutePath route, float progress, Vector3 marker, int side)
    {
        var at = route.Project(marker, progress + (NearestAhead + FarthestAhead) / 2, FarthestAhead);
        var ahead = at - progress;
        if (ahead < NearestAhead || ahead > FarthestAhead || at + Lead > route.Length)
        {
            return null;
        }
        var onRoute = route.PointAt(at);
        var direction = route.DirectionAt(at);
        var across = new Vector2(marker.X - onRoute.X, marker.Z - onRoute.Z);
        // Left-handed, y up: the right of a direction (x, z) is (z, −x).
        var right = new Vector2(direction.Z, -direction.X);
        var aside = Vector2.Dot(across, right) * side;
        var along = MathF.Abs(Vector2.Dot(across, new Vector2(direction.X, direction.Z)));
        if (aside < NearestAside || aside > FarthestAside || along > 3)
        {
            return null;
        }
        var dir = new Vector3(direction.X, 0, direction.Z);
        var level = marker with { Y = onRoute.Y };
        var toMarker = route.Slice(progress, at - Lead).Points.Append(level - dir * 10).Append(level).ToArray();
        var rejoin = new[] { level, level + dir * 10 }.Concat(route.Slice(at + Lead, route.Length).Points).ToArray();
        return (toMarker, rejoin);
    }
}

/// <summary>What a stop beside the road offers.</summary>
public enum StopJob
{
    /// <summary>A fuel station.</summary>
    Fuel,

    /// <summary>A passenger stop.</summary>
    Passengers,

    /// <summary>A cargo point.</summary>
    Cargo,
}

/// <summary>A stop of the world for the autopilot: where its marker stands and what it offers.</summary>
public readonly record struct RoadStop(Vector3 Marker, StopJob Job);
