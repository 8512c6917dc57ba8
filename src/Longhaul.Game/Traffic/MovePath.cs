using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Game.Traffic;

/// <summary>A traffic car's place on its road: lane, direction and the lane point it is heading for.</summary>
public sealed class MovePath : Component
{
    /// <summary>Lane (row of the road's points).</summary>
    public int w;

    /// <summary>The car drives towards higher point columns.</summary>
    public bool forward;

    /// <summary>The road whose lane points the car follows.</summary>
    public TrafficManager? trafficManager;

    /// <summary>The lane point the car is heading for.</summary>
    public Vector3 finishPos;

    /// <summary>The lane point after <see cref="finishPos"/>; (0, 0, 0) until the driver has one.</summary>
    public Vector3 nextFinishPos;

    /// <summary>Column of <see cref="finishPos"/>.</summary>
    public int targetPoint;

    /// <summary>Number of path points of the road.</summary>
    public int targetPointsTotal;

    /// <summary>The road closes on itself.</summary>
    public bool loop;

    /// <summary>Sets the record up for a car standing at column <paramref name="_i"/> of lane <paramref name="_w"/>.</summary>
    public void InitStartPosition(int _w, int _i, bool _loop, bool _forward)
    {
        w = _w;
        forward = _forward;
        targetPointsTotal = (trafficManager?.getPointsTotal(0) ?? 2) - 2;
        loop = _loop;
        if (!_loop || (_i >= 1 && _i < targetPointsTotal))
        {
            targetPoint = forward ? _i + 1 : _i;
        }
        else
        {
            targetPoint = forward ? 1 : targetPointsTotal;
        }
        if (trafficManager is not null)
        {
            finishPos = trafficManager.getNextPoint(w, targetPoint);
        }
    }
}

/// <summary>Marks an authored path point of a traffic road.</summary>
public sealed class TrafficPoint : Component
{
}

/// <summary>Marks a traffic path object; it has no behaviour.</summary>
public sealed class TrafficPath : Component
{
}

/// <summary>The routes of the passenger seats, read by the waypoint mover.</summary>
public sealed class WaypointManager : Component
{
    /// <summary>The seat routes.</summary>
    public SceneObject? waypoint1, waypoint2, waypoint3, waypoint4, waypoint5, waypoint6, waypoint7, waypoint8, waypoint9, waypoint10;
}
