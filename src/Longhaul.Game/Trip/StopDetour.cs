using System.Numerics;

namespace Longhaul.Game.Trip;

/// <summary>
/// The way off the road onto a stop's pad and back, for the autopilot. A stop whose bay (where a vehicle stands to be
/// served) lies ahead beside its lane, on the side it drives on so no oncoming lane is crossed, is reached by an
/// S-bend off the route onto the bay's line, a straight run along the bay to the stop, and the mirror of it back onto
/// the route beyond. The bends lie over the stop's pad, which nothing stands on: the vehicle leaves the road only
/// where the pad begins (lamp posts and houses stand by the road either side of it), and the run in is straight
/// before the pumps or the kerb. A stop across the road is taken only when asked for (a tank running low) and only
/// on a road whose oncoming lane may be crossed; the pilot then waits for a gap in the oncoming traffic (<see cref="Gap"/>).
/// </summary>
public static class StopDetour
{
    /// <summary>How far ahead of the vehicle a stop is taken: closer leaves no room to slow and turn in, farther is decided later.</summary>
    public const float NearestAhead = 75, FarthestAhead = 130;

    /// <summary>How far from the lane a bay may stand: nearer is on the road itself, farther is no stop of this road.</summary>
    public const float NearestAside = 2.5f, FarthestAside = 22;

    /// <summary>
    /// The length of the bend between the route and the bay's line over the pad, and how far before the pad the bend
    /// begins: by the pad's end the vehicle has moved only a tenth of the way across, still beside its lane.
    /// </summary>
    public const float Bend = 20, BeforePad = 4;

    /// <summary>The shortest straight run along the bay either side of the stop.</summary>
    public const float Straight = 6;

    /// <summary>The speed a vehicle keeps on a detour, m/s: a walking pace among pumps and people.</summary>
    public const float PadSpeed = 4.5f;

    private const int BendSteps = 8;

    /// <summary>
    /// The two legs of a detour to a stop's bay from <paramref name="progress"/> along <paramref name="route"/>: to the
    /// bay (ending on it, at the road's height), and from it back onto the route to its end. Null when the bay does
    /// not lie just ahead on the <paramref name="side"/> driven on (+1 the right of travel, −1 the left), or on the
    /// other side when <paramref name="across"/> allows it and the stop's road may be crossed.
    /// </summary>
    public static Detour? Find(RoutePath route, float progress, RoadStop stop, int side, bool across = false)
    {
        var bay = stop.Bay;
        // The bend ends this far from the stop, on the bay's line.
        var straight = MathF.Max(Straight, stop.Reach + BeforePad - Bend);
        var lead = straight + Bend;
        var at = route.Project(bay, progress + (NearestAhead + FarthestAhead) / 2, FarthestAhead);
        var ahead = at - progress;
        if (ahead < NearestAhead || ahead > FarthestAhead || at + lead > route.Length)
        {
            return null;
        }
        if (Reachable(route, at, stop, side, across) is not { } crosses)
        {
            return null;
        }
        var onRoute = route.PointAt(at);
        var direction = route.DirectionAt(at);
        var offset = new Vector2(bay.X - onRoute.X, bay.Z - onRoute.Z);
        var right = new Vector2(direction.Z, -direction.X);
        var dir = Vector3.Normalize(new Vector3(direction.X, 0, direction.Z));
        var level = bay with { Y = onRoute.Y };
        var toMarker = route.Slice(progress, at - lead).Points.Concat(Turn(route, at, level, dir, straight, -1).Skip(1)).Append(level).ToArray();
        var rejoin = new[] { level }.Concat(Turn(route, at, level, dir, straight, +1)).Concat(route.Slice(at + lead, route.Length).Points.Skip(1)).ToArray();
        var towards = new Vector3(right.X, 0, right.Y) * MathF.Sign(Vector2.Dot(offset, right));
        return new Detour(toMarker, rejoin, crosses, route.PointAt(at - lead), route.PointAt(at + lead), dir, towards);
    }

    // Whether a stop level with the distance <at> along the route can be pulled in at from it: false beside the lane
    // driven on, true across the road (when allowed and the road may be crossed), null not at all.
    private static bool? Reachable(RoutePath route, float at, RoadStop stop, int side, bool across)
    {
        var onRoute = route.PointAt(at);
        var direction = route.DirectionAt(at);
        var offset = new Vector2(stop.Bay.X - onRoute.X, stop.Bay.Z - onRoute.Z);
        // Left-handed, y up: the right of a direction (x, z) is (z, −x).
        var right = new Vector2(direction.Z, -direction.X);
        var aside = Vector2.Dot(offset, right) * side;
        var along = MathF.Abs(Vector2.Dot(offset, new Vector2(direction.X, direction.Z)));
        var crosses = aside < 0 && across && stop.Crossable;
        if ((aside < 0 && !crosses) || MathF.Abs(aside) < NearestAside || MathF.Abs(aside) > FarthestAside || along > 3)
        {
            return null;
        }
        return crosses;
    }

    /// <summary>
    /// The distances along <paramref name="route"/> of the fuel stations among <paramref name="stops"/> a vehicle can
    /// pull in at from it, on either side of the road where it may be crossed, in order.
    /// </summary>
    public static float[] Stations(RoutePath route, IEnumerable<RoadStop> stops, int side)
    {
        var found = new List<float>();
        foreach (var stop in stops)
        {
            if (stop.Job != StopJob.Fuel)
            {
                continue;
            }
            var at = route.Project(stop.Bay);
            if (Reachable(route, at, stop, side, across: true) is not null)
            {
                found.Add(at);
            }
        }
        found.Sort();
        return [.. found];
    }

    // The bend between the route and the bay's line, before the stop (−1, from the route to the bay) or after it (+1,
    // from the bay back to the route), with the straight run along the bay on its stop side. Each point blends the
    // route's point with the bay line's at the same distance along, by a smooth step, so it meets both lines head on.
    private static IEnumerable<Vector3> Turn(RoutePath route, float at, Vector3 level, Vector3 dir, float straight, int way)
    {
        for (var i = 0; i <= BendSteps; i++)
        {
            // u runs 0 at the route's end of the bend to 1 at the bay's end.
            var u = way < 0 ? (float)i / BendSteps : 1 - (float)i / BendSteps;
            var offset = way * (straight + Bend * (1 - u));
            var blend = u * u * (3 - 2 * u);
            var onRoute = route.PointAt(at + offset);
            var onBay = level + dir * offset;
            yield return Vector3.Lerp(onRoute, onBay with { Y = onRoute.Y }, blend);
        }
    }
}

/// <summary>
/// A way onto a stop's pad: the leg to the bay and the leg back to the route's end; whether it crosses the oncoming
/// lane, where it leaves and rejoins the route, the direction of travel there and the side of the road the pad is on.
/// </summary>
public readonly record struct Detour(Vector3[] ToMarker, Vector3[] Rejoin, bool Across, Vector3 TurnIn, Vector3 TurnOut, Vector3 Along, Vector3 Towards);

/// <summary>
/// A gap in the traffic for crossing the oncoming lane: no traffic vehicle in that lane at the crossing point or due
/// there before the crossing is done, nor (when merging back) in the lane driven on coming up from behind. A vehicle's
/// time to the crossing counts from its speed towards it and allows for it speeding up, so one standing at a light
/// well away leaves the gap open and one bearing down at town speed closes it from far off.
/// </summary>
public static class Gap
{
    /// <summary>The stretch of the oncoming lane watched, metres along the direction of travel from the crossing point.</summary>
    public const float OncomingFrom = -15, OncomingTo = 150;

    /// <summary>The stretch of the lane driven on watched behind a merging vehicle.</summary>
    public const float BehindFrom = -90, BehindTo = 5;

    /// <summary>How far either side of the crossing point a vehicle stands in the crossing itself, metres.</summary>
    public const float Clearance = 12;

    /// <summary>
    /// The gap the pilot waits for at first, seconds (a coach crossing from rest), and the shortest it takes once it
    /// has waited <see cref="Patience"/> seconds: the traffic then brakes for it, as it does for a player edging out.
    /// </summary>
    public const float CrossTime = 7, ShortestGap = 3, Patience = 40;

    /// <summary>
    /// How quickly a vehicle is taken to be able to speed up on its way to the crossing, m/s², and the speed it keeps
    /// to then (a little over the towns' limit), m/s.
    /// </summary>
    public const float Speeding = 1.5f, TopSpeed = 17;

    /// <summary>The gap needed after waiting <paramref name="waited"/> seconds for one.</summary>
    public static float Needed(double waited) =>
        CrossTime - (CrossTime - ShortestGap) * (float)Math.Clamp(waited / Patience, 0, 1);

    /// <summary>
    /// Seconds until a vehicle <paramref name="distance"/> metres off, closing at <paramref name="closing"/> m/s
    /// (negative: moving away), can be at the crossing when it speeds up on the way.
    /// </summary>
    public static float Arrival(float distance, float closing)
    {
        var v = MathF.Max(0, closing);
        var d = MathF.Max(0, distance);
        if (v >= TopSpeed)
        {
            return d / v;
        }
        var speedingFor = (TopSpeed - v) / Speeding;
        var speedingOver = v * speedingFor + Speeding * speedingFor * speedingFor / 2;
        return d <= speedingOver ? (MathF.Sqrt(v * v + 2 * Speeding * d) - v) / Speeding : speedingFor + (d - speedingOver) / TopSpeed;
    }

    /// <summary>
    /// True when none of the <paramref name="traffic"/> vehicles (position, velocity) stands in the oncoming lane
    /// near <paramref name="at"/> (the lane lies 1.2–7 m towards <paramref name="towards"/> from the lane driven on)
    /// or comes within <paramref name="needed"/> seconds of it, nor, when <paramref name="merging"/>, does so in the
    /// lane driven on from behind.
    /// </summary>
    public static bool Clear(IEnumerable<(Vector3 Position, Vector3 Velocity)> traffic, Vector3 at, Vector3 along, Vector3 towards, bool merging, float needed = CrossTime)
    {
        foreach (var (car, velocity) in traffic)
        {
            var rel = car - at;
            var a = Vector3.Dot(rel, along);
            var x = Vector3.Dot(rel, towards);
            // Oncoming traffic travels against the direction of travel, following traffic with it.
            var (ahead, closing) = x is >= 1.2f and <= 7 && a is >= OncomingFrom and <= OncomingTo ? (a, -Vector3.Dot(velocity, along))
                : merging && x is > -2 and < 1.2f && a is >= BehindFrom and <= BehindTo ? (-a, Vector3.Dot(velocity, along))
                : (float.NaN, 0);
            if (!float.IsNaN(ahead) && (ahead <= Clearance || Arrival(ahead - Clearance, closing) < needed))
            {
                return false;
            }
        }
        return true;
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

/// <summary>
/// A stop of the world for the autopilot: where a vehicle stands to be served there, what it offers, how far its
/// pad reaches along the road either side of the bay, and whether the road beside it may be crossed to reach it
/// (two-way, without a median).
/// </summary>
public readonly record struct RoadStop(Vector3 Bay, StopJob Job, float Reach, bool Crossable = false);
