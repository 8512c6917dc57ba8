using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Game.Ambience;

/// <summary>One point of a route: where the mover goes, how long it pauses, which messages it sends there.</summary>
public sealed class Waypoint : Component
{
    /// <summary>Seconds the mover pauses on reaching this waypoint.</summary>
    public float delay;

    /// <summary>Roll of the mover at this waypoint, in degrees.</summary>
    public float angle;

    /// <summary>Message sent to the mover's object when it reaches this waypoint; empty for none.</summary>
    public string callFunction = "";

    /// <summary>Message sent to the mover's object after it leaves this waypoint; empty for none.</summary>
    public string callExitFunction = "";

    /// <summary>When positive, the mover's speed from this waypoint on.</summary>
    public float newMoverSpeed;

    /// <summary>The waypoint's world position.</summary>
    public Vector3 Position => Transform.Position;
}

/// <summary>A route: an ordered list of waypoints, by default every waypoint below the holder in tree order.</summary>
public sealed class WaypointsHolder : Component
{
    /// <summary>The route's waypoints in order.</summary>
    public List<Waypoint> waypoints = new();

    protected override void OnCreate()
    {
        if (waypoints.Count == 0)
        {
            waypoints.AddRange(Owner.GetComponentsInChildren<Waypoint>(includeInactive: true));
        }
        Clean();
    }

    /// <summary>Appends a waypoint.</summary>
    public void AddWaypoint(Waypoint waypoint) => waypoints.Add(waypoint);

    /// <summary>Creates a named child object at a world position with a waypoint on it, and appends it.</summary>
    public Waypoint CreateWaypoint(Vector3 position, string name)
    {
        var obj = Owner.Scene.Create(name, Owner);
        obj.Transform.Position = position;
        var w = obj.AddComponent(new Waypoint());
        waypoints.Add(w);
        return w;
    }

    /// <summary>Removes the entries whose waypoint no longer exists.</summary>
    public void Clean() => waypoints.RemoveAll(w => !Component.Exists(w));
}

/// <summary>The ten seat routes of a vehicle's passengers, one per seat number; on the object tagged "Waypoint".</summary>
public sealed class WaypointManager : Component
{
    // Seats 1 to 10, named as the scene data names them.
    public WaypointsHolder? waypoint1, waypoint2, waypoint3, waypoint4, waypoint5, waypoint6, waypoint7, waypoint8, waypoint9, waypoint10;

    /// <summary>The route of a seat number 1 … 10, or null for any other number or an unset seat.</summary>
    public WaypointsHolder? Seat(int number) => number switch
    {
        1 => waypoint1,
        2 => waypoint2,
        3 => waypoint3,
        4 => waypoint4,
        5 => waypoint5,
        6 => waypoint6,
        7 => waypoint7,
        8 => waypoint8,
        9 => waypoint9,
        10 => waypoint10,
        _ => null,
    };

    /// <summary>Sets the route of a seat number 1 … 10.</summary>
    public void SetSeat(int number, WaypointsHolder route)
    {
        switch (number)
        {
            case 1: waypoint1 = route; break;
            case 2: waypoint2 = route; break;
            case 3: waypoint3 = route; break;
            case 4: waypoint4 = route; break;
            case 5: waypoint5 = route; break;
            case 6: waypoint6 = route; break;
            case 7: waypoint7 = route; break;
            case 8: waypoint8 = route; break;
            case 9: waypoint9 = route; break;
            case 10: waypoint10 = route; break;
            default: throw new ArgumentOutOfRangeException(nameof(number), number, "Seats are 1 to 10.");
        }
    }
}
