using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Navigation;

/// <summary>
/// Route guidance of the driving scene: asks the road graph for the way from the player vehicle to the destination
/// city's spawn point and draws the most recent answer with the polyline renderer on the same object.
/// </summary>
/// <remarks>
/// A search longer than the graph's per-frame limit answers frames later; asking again every frame meanwhile
/// would only pile up requests that all answer the same question late. So a new request is made only once the
/// previous one has been answered, which keeps at most one request of this guidance in the graph's queue.
/// </remarks>
public sealed class GraphwayGPS : Component
{
    /// <summary>Logged when the graph finds no way.</summary>
    public const string NotFoundMessage = "Path to target position not found!";

    /// <summary>The trip's central component.</summary>
    public GameManager? gameManager;

    /// <summary>The player vehicle (tag "Player").</summary>
    public SceneObject? startPoint;

    /// <summary>The destination city's spawn point, or null when the stored destination names no city.</summary>
    public SceneObject? finishPoint;

    /// <summary>The twelve cities' spawn points, copied from the trip's fields of the same names.</summary>
    public SceneObject? Spawn1, Spawn2, Spawn3, Spawn4, Spawn5, Spawn6, Spawn7, Spawn8, Spawn9, Spawn10, Spawn11, Spawn12;

    /// <summary>Draws the route.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>
    /// The last path received; null until the first answer. A later answer of the same length is written into the
    /// same array: copy it to keep an answer.
    /// </summary>
    public GwWaypoint[]? waypoints;

    // True from a request until its answer: no new request meanwhile.
    private bool waiting;

    // The one request record of this guidance, filled again for each request (at most one is queued at a time).
    private readonly GwJob request;

    // The arrays the graph writes found paths into, one per path length: the length changes as the vehicle passes
    // road nodes, and a drive over roads already driven allocates nothing.
    private readonly Dictionary<int, GwWaypoint[]> pathArrays = new();

    /// <summary>A guidance component; its fields are set before its first frame.</summary>
    public GraphwayGPS() => request = new GwJob(default, default, FindPathCallback) { pathArray = PathArray };

    /// <summary>True while a request of this guidance is waiting for its answer.</summary>
    public bool IsWaiting => waiting;

    private SceneObject? SpawnOf(int city) => city switch
    {
        1 => Spawn1, 2 => Spawn2, 3 => Spawn3, 4 => Spawn4, 5 => Spawn5, 6 => Spawn6,
        7 => Spawn7, 8 => Spawn8, 9 => Spawn9, 10 => Spawn10, 11 => Spawn11, 12 => Spawn12,
        _ => null,
    };

    /// <inheritdoc/>
    protected override void OnStart()
    {
        gameManager = Runtime.Objects.FindWithTag(GameManager.ControllerTag)?.GetComponent<GameManager>();
        if (gameManager is { } game)
        {
            Spawn1 = game.Spawn1;
            Spawn2 = game.Spawn2;
            Spawn3 = game.Spawn3;
            Spawn4 = game.Spawn4;
            Spawn5 = game.Spawn5;
            Spawn6 = game.Spawn6;
            Spawn7 = game.Spawn7;
            Spawn8 = game.Spawn8;
            Spawn9 = game.Spawn9;
            Spawn10 = game.Spawn10;
            Spawn11 = game.Spawn11;
            Spawn12 = game.Spawn12;
        }
        startPoint = Runtime.Objects.FindWithTag("Player");
        var city = Cities.Number(Runtime.Prefs.GetString(PrefKeys.Destination));
        // A word that names no city leads to the trip's own fallback finish (which it warns about), so the line still shows the way.
        finishPoint = city > 0 ? SpawnOf(city) : gameManager?.finishPoint;
        lineRenderer = GetComponent<LineRenderer>();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (finishPoint is null)
        {
            return;
        }
        // The vehicle may be created after this component started (or replaced); look for it again until found.
        if (startPoint is null || !startPoint.IsLive)
        {
            startPoint = Runtime.Objects.FindWithTag("Player");
            if (startPoint is null)
            {
                return;
            }
        }

        var from = startPoint.Transform.Position;
        var to = finishPoint.Transform.Position;
        if (!waiting)
        {
            // Set before asking: a graph may answer within the call.
            waiting = true;
            request.origin = from;
            request.targetPosition = to;
            if (!Graphway.FindPath(request))
            {
                waiting = false;
            }
        }

        var path = waypoints;
        var line = lineRenderer;
        if (path is null || line is null)
        {
            return;
        }
        var n = path.Length;
        line.PositionCount = n + 1;
        line.SetPosition(0, from);
        // Waypoint 0 (the node nearest the vehicle when the path was found) is left out: the line runs from the
        // vehicle straight to the second waypoint.
        for (var i = 1; i < n; i++)
        {
            line.SetPosition(i, path[i].position);
        }
        line.SetPosition(n, to);
    }

    /// <summary>The array a found path of a number of points is written into.</summary>
    private GwWaypoint[] PathArray(int count)
    {
        if (!pathArrays.TryGetValue(count, out var array))
        {
            array = new GwWaypoint[count];
            pathArrays.Add(count, array);
        }
        return array;
    }

    /// <summary>Receives an answer: keeps the path, or logs that none was found and keeps the previous one.</summary>
    public void FindPathCallback(GwWaypoint[]? path)
    {
        waiting = false;
        if (path is null)
        {
            Runtime.Log.Info(NotFoundMessage);
            return;
        }
        waypoints = path;
    }
}
