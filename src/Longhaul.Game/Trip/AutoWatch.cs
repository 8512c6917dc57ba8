using System.Globalization;
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Traffic;

namespace Longhaul.Game.Trip;

/// <summary>
/// The autopilot's log book. Once a minute of game time it writes where the vehicle is (two runs with the same seed
/// can be compared line by line), and when the vehicle has stood still for long it writes, every half minute, what
/// holds it: what the feelers see ahead, how far, and what that car is doing. An unfinished run ends with the same
/// account, so a log alone explains a trip that did not arrive.
/// </summary>
public sealed class AutoWatch
{
    /// <summary>Game seconds between two position lines.</summary>
    public const double PositionEvery = 60;

    /// <summary>Game seconds of standing after which, and between which, the watch says what holds the vehicle.</summary>
    public const double StandEvery = 30;

    /// <summary>Speed below which the vehicle counts as standing, m/s.</summary>
    public const float StandingSpeed = 0.5f;

    private double nextPosition = PositionEvery;
    private double standingSince = double.NaN;
    private double nextStandReport;
    private Vector3 standingAt;

    /// <summary>Game seconds the vehicle has stood still, 0 while it moves.</summary>
    public double StoodFor { get; private set; }

    /// <summary>The last account of what held the vehicle, or null when it has not stood for long.</summary>
    public string? Holding { get; private set; }

    /// <summary>
    /// One frame at <paramref name="elapsed"/> game seconds into the trip. <paramref name="holding"/> is asked only when
    /// an account is due. Returns the line to log, or null.
    /// </summary>
    public string? Observe(double elapsed, Vector3 position, float speed, float remaining, Func<string> holding)
    {
        // Standing means slow and still near where it stopped: creeping along a queue is not standing.
        var standing = MathF.Abs(speed) < StandingSpeed && (double.IsNaN(standingSince) || Vector3.Distance(position, standingAt) < 3);
        if (!standing)
        {
            standingSince = double.NaN;
            StoodFor = 0;
            Holding = null;
        }
        else if (double.IsNaN(standingSince))
        {
            standingSince = elapsed;
            standingAt = position;
            nextStandReport = elapsed + StandEvery;
        }
        else
        {
            StoodFor = elapsed - standingSince;
        }
        if (standing && elapsed >= nextStandReport)
        {
            nextStandReport += StandEvery;
            Holding = holding();
            return string.Create(CultureInfo.InvariantCulture,
                $"The autopilot has stood for {StoodFor:F0} s {Place(position)}: {Holding}.");
        }
        if (elapsed >= nextPosition)
        {
            nextPosition += PositionEvery;
            return string.Create(CultureInfo.InvariantCulture,
                $"The autopilot at {elapsed:F0} s: {Place(position)}, {remaining:F0} m to go, {speed:F1} m/s.");
        }
        return null;
    }

    /// <summary>Where a point is: its coordinates and its tile.</summary>
    public static string Place(Vector3 p) => string.Create(CultureInfo.InvariantCulture,
        $"at ({p.X:F1}, {p.Y:F1}, {p.Z:F1}) in {TripRules.TileScene(TripRules.TileNumber(p.X))}");

    /// <summary>What the feelers saw ahead, as a reader of the log needs it; "nothing ahead" when they saw nothing.</summary>
    public static string Describe(SceneObject? ahead, float distance)
    {
        if (ahead is null || !SceneObject.Exists(ahead))
        {
            return "nothing ahead";
        }
        var d = distance.ToString("F1", CultureInfo.InvariantCulture);
        if (ahead.Tag == CarAIController.RedLightTag)
        {
            return ahead.Transform.Parent is { } state ? $"a red light ({Owners(state)}) {d} m ahead" : $"a red light {d} m ahead";
        }
        if (ahead.GetComponentInParent<CarAIController>() is not { } car)
        {
            return $"'{ahead.Name}' (tag {ahead.Tag}) {d} m ahead";
        }
        var what = ahead.Tag == "Trailer" ? $"the trailer of traffic car '{car.Owner.Name}'" : $"traffic car '{car.Owner.Name}'";
        return string.Create(CultureInfo.InvariantCulture,
            $"{what} {d} m ahead, {(car.tempStop ? "stopping" : "driving")} at {car.curMoveSpeed:F1} m/s, stood {car.waktuStop:F0} s, its feelers see {Sees(car)}");
    }

    // Which light a red body belongs to: its state and the junction or crossing above it ("Perempatan 12/Merah2").
    private static string Owners(Transform state) => state.Parent is { } junction ? $"{junction.Owner.Name}/{state.Owner.Name}" : state.Owner.Name;

    private static string Sees(CarAIController car) => car.Ahead switch
    {
        null => "nothing",
        { Tag: CarAIController.RedLightTag } => "a red light",
        { Tag: "Player" } => "the player",
        var other when other.GetComponentInParent<CarAIController>() is { } next => $"traffic car '{next.Owner.Name}'",
        var other => $"'{other.Name}' (tag {other.Tag})",
    };
}
