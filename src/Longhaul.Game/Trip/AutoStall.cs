using System.Globalization;
using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Game.Trip;

/// <summary>
/// Says in the log when the autopilot's vehicle has stood still for a long time, where it stands and what it waits
/// for, so that a trip that does not finish can be followed up from its log.
/// </summary>
public sealed class AutoStall
{
    /// <summary>Game seconds at rest before the first line, and between further lines.</summary>
    public const double FirstAfter = 60, Every = 120;

    private double stillSince = double.NaN, nextLine;

    /// <summary>
    /// Looks at the vehicle once a frame at <paramref name="now"/>: standing at <paramref name="position"/> at
    /// <paramref name="speed"/>, with <paramref name="ahead"/> what the traffic feelers see (or null) and
    /// <paramref name="pullingIn"/> and <paramref name="ferry"/> what else the autopilot is busy with. Returns the line it logged, or null.
    /// </summary>
    public string? Watch(Log log, double now, Vector3 position, float speed, SceneObject? ahead, float remaining, bool pullingIn, AutoFerry.Step? ferry)
    {
        if (MathF.Abs(speed) > 0.3f)
        {
            stillSince = double.NaN;
            return null;
        }
        if (double.IsNaN(stillSince))
        {
            stillSince = now;
            nextLine = now + FirstAfter;
            return null;
        }
        if (now < nextLine)
        {
            return null;
        }
        nextLine = now + Every;
        var what = ahead is null
            ? "nothing ahead in the feelers"
            : string.Create(CultureInfo.InvariantCulture, $"ahead '{ahead.Name}' ({ahead.Tag}) {Vector3.Distance(ahead.Transform.Position, position):F0} m away at ({ahead.Transform.Position.X:F0}, {ahead.Transform.Position.Z:F0})");
        var line = string.Create(CultureInfo.InvariantCulture,
            $"The autopilot has stood still for {now - stillSince:F0} s at ({position.X:F1}, {position.Y:F1}, {position.Z:F1}) in {TripRules.TileScene(TripRules.TileNumber(position.X))}, {remaining:F0} m to go: {what}{(pullingIn ? "; pulling in at a stop" : "")}{(ferry is { } step ? $"; crossing by ferry ({step})" : "")}.");
        log.Warning(line);
        return line;
    }
}
