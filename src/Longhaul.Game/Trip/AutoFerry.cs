using System.Numerics;
using Longhaul.Game.Ambience;

namespace Longhaul.Game.Trip;

/// <summary>What the autopilot sees of the ferry in one frame.</summary>
/// <param name="Berth">The landing the ferry lies at (0 or 1), −1 while it sails.</param>
/// <param name="Carries">The vehicle rides on the ferry.</param>
/// <param name="ButtonShown">The ferry's context button is up (the vehicle stands on its marker).</param>
public readonly record struct FerrySight(int Berth, bool Carries, bool ButtonShown);

/// <summary>What the autopilot does in a frame of a ferry crossing.</summary>
public enum FerryAction
{
    /// <summary>Follow the current leg.</summary>
    Drive,

    /// <summary>Stand still (waiting for the ferry, or riding on it).</summary>
    Hold,

    /// <summary>Press the ferry's button, standing still.</summary>
    Press,
}

/// <summary>
/// A crossing by ferry for the autopilot, as a player does it: drive to the end of the landing's road, wait there
/// until the ferry lies at this landing, drive onto the middle of its deck, press its button, stand while it sails,
/// and drive off along the rest of the route once the ferry has handed the vehicle back at the other landing.
/// The route is cut into the three legs driven; the steps themselves are pure, so they are tested without a scene.
/// </summary>
public sealed class AutoFerry
{
    /// <summary>The steps of a crossing, in order.</summary>
    public enum Step { ToLanding, WaitForFerry, Boarding, Riding, DrivingOff }

    private bool seenAboard;

    private AutoFerry(int landing, Vector3[] approach, Vector3[] ramp, Vector3[] away)
    {
        Landing = landing;
        Approach = approach;
        Ramp = ramp;
        Away = away;
    }

    /// <summary>The landing the vehicle boards at: 0 the first, 1 the second.</summary>
    public int Landing { get; }

    /// <summary>The route up to the end of the landing's road.</summary>
    public Vector3[] Approach { get; }

    /// <summary>From the road's end onto the middle of the deck.</summary>
    public Vector3[] Ramp { get; }

    /// <summary>From the deck at the other landing to the end of the route.</summary>
    public Vector3[] Away { get; }

    /// <summary>Where the crossing stands.</summary>
    public Step Current { get; private set; }

    /// <summary>
    /// True when the ferry can carry the vehicle: a ferry is in the world, at work, with a route to sail. A ferry
    /// out at sea still counts: it lands and is called back.
    /// </summary>
    public static bool CanCarry(FerryShuttle? ferry) =>
        ferry is { Enabled: true, Owner.ActiveInHierarchy: true, mover.waypointsHolder.waypoints.Count: > 1 };

    /// <summary>
    /// The crossing of a route that goes over the ferry (two points next to each other at the two berths, within
    /// <paramref name="reach"/> metres in plan), or null for a route by road.
    /// </summary>
    public static AutoFerry? Plan(IReadOnlyList<Vector3> route, Vector3 berthA, Vector3 berthB, float reach = 4)
    {
        for (var k = 1; k + 1 < route.Count; k++)
        {
            var landing = Near(route[k], berthA, reach) && Near(route[k + 1], berthB, reach) ? 0
                : Near(route[k], berthB, reach) && Near(route[k + 1], berthA, reach) ? 1 : -1;
            if (landing >= 0)
            {
                return new AutoFerry(landing, [.. route.Take(k)], [route[k - 1], route[k]], [.. route.Skip(k + 1)]);
            }
        }
        return null;
    }

    /// <summary>
    /// One frame: <paramref name="legDone"/> says the vehicle stands at the end of the current leg. Returns what to
    /// do, and the leg to follow from now on when it changes.
    /// </summary>
    public (FerryAction Action, Vector3[]? Leg) Advance(bool legDone, FerrySight sight)
    {
        switch (Current)
        {
            case Step.ToLanding when legDone:
            case Step.WaitForFerry:
                if (sight.Berth == Landing && !sight.Carries)
                {
                    Current = Step.Boarding;
                    return (FerryAction.Drive, Ramp);
                }
                // The call volume on the road has brought it over, or it is on its way back: wait at the road's end.
                Current = Step.WaitForFerry;
                return (FerryAction.Hold, null);
            case Step.Boarding when legDone:
                if (!sight.ButtonShown)
                {
                    return (FerryAction.Hold, null);
                }
                Current = Step.Riding;
                return (FerryAction.Press, null);
            case Step.Riding:
                seenAboard |= sight.Carries;
                if (seenAboard && !sight.Carries)
                {
                    Current = Step.DrivingOff;
                    return (FerryAction.Drive, Away);
                }
                return (FerryAction.Hold, null);
            default:
                return (FerryAction.Drive, null);
        }
    }

    private static bool Near(Vector3 a, Vector3 b, float reach) => new Vector2(a.X - b.X, a.Z - b.Z).LengthSquared() <= reach * reach;
}
