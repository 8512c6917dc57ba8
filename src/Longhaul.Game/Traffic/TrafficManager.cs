using System.Collections;
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Traffic;

/// <summary>
/// One traffic road: turns its authored path points into one, two or four lanes, fills the lanes with cars near the
/// player when the trip starts, and then every few seconds adds cars in the ring 350–450 m from the player.
/// Cars come from the pools by label and get a fresh <see cref="MovePath"/> and <see cref="CarAIController"/>; the
/// driver hands them back.
/// </summary>
public sealed class TrafficManager : Component
{
    /// <summary>Inner edge of the periodic spawn ring and reach of the initial pass, metres.</summary>
    public const float NearDistance = 350;

    /// <summary>Outer edge of the periodic spawn ring, metres.</summary>
    public const float FarDistance = 450;

    /// <summary>Number of lanes; periodic spawning serves 1, 2 and 4.</summary>
    public int numberOfWays = 1;

    /// <summary>Lane offset unit, metres.</summary>
    public float lineSpacing = 3.0f;

    /// <summary>The road closes on itself.</summary>
    public bool loopPath;

    /// <summary>The authored path points, in driving order.</summary>
    public List<SceneObject> pathPoint = new();

    /// <summary>Element 0: points per lane (path points + 2); element 1 is never set.</summary>
    public int[] pointLength = new int[2];

    /// <summary>Lane marks for the debug view: true for even lanes.</summary>
    public bool[]? _forward;

    /// <summary>The lane points, lane × column.</summary>
    public Vector3[,]? points;

    /// <summary>Collision layers that count as an occupied spawn point.</summary>
    public int layerMask = 0x8000;

    /// <summary>The trip's central component, found at start.</summary>
    public GameManager? gameManager;

    /// <summary>Pool labels of the car templates, index 0 to 19.</summary>
    public string[] PoolLabels = [.. Enumerable.Range(1, 20).Select(i => "Car" + i)];

    /// <summary>The player vehicle, found at start.</summary>
    public SceneObject? player;

    /// <summary>Pause between periodic spawn passes, seconds.</summary>
    public float spawnPeriod = 5.0f;

    /// <summary>Layers of the ground a car can stand on; a lane point without ground below gets no car.</summary>
    public int groundMask = 1;

    /// <summary>
    /// Room the player vehicle takes round its origin, metres: the player is not on the occupied layers (it shares the
    /// ground's), so a point this close to it, plus the pass's radius, counts as occupied too.
    /// </summary>
    public float playerRoom = 10;

    /// <summary>Cars set up by this manager since it started (for the trip's figures).</summary>
    public int spawnedCount;

    /// <summary>Raised for each car set up, with the car, after it has its lane record, driver and heading.</summary>
    public event Action<SceneObject>? Spawned;

    /// <summary>The lanes as drawn by the debug view: segment ends and whether the lane's mark is "forward".</summary>
    public readonly List<(Vector3 From, Vector3 To, bool Forward)> debugSegments = new();

    private const float GroundProbeUp = 3, GroundProbeDown = 8;

    // Box round every lane point: a road wholly farther than the ring from the player is passed over at once.
    private Vector3 boundsMin, boundsMax;

    // The cars set up in the running pass. They take part in the physics only from its next step, so the occupied
    // test looks past them: otherwise the first lane's cars, 6 m across, would keep the second lane empty.
    private readonly Longhaul.Engine.Physics.IgnoreSet thisPass = new();

    private readonly struct LaneRule(float radius, int labelFrom, int labelTo, int speedClass)
    {
        public readonly float Radius = radius;
        public readonly int LabelFrom = labelFrom, LabelTo = labelTo, SpeedClass = speedClass;
    }

    private const int Fast = 0, Mid = 1, Slow = 2;

    /// <inheritdoc/>
    protected override void OnCreate() => DrawCurved(false);

    /// <inheritdoc/>
    protected override void OnStart() => StartSequence(Run());

    private IEnumerator Run()
    {
        gameManager = Runtime.Objects.FindWithTag(GameManager.ControllerTag)?.GetComponent<GameManager>();
        player = Runtime.Objects.FindWithTag("Player");
        // The trip switches traffic on while the first tile is still being built: the cars wait for solid ground
        // round the player (the tile's far collision joins over the frames after the load).
        while (!WorldReady())
        {
            yield return ReadyCheck;
        }
        SpawnAwal();
        while (true)
        {
            SpawnTraffic();
            yield return Wait.Seconds(spawnPeriod + Runtime.Clock.FrameTime);
        }
    }

    // A quarter of a second between looks at the world while it is being built: 133 roads wait at once.
    private static readonly object ReadyCheck = Wait.Seconds(0.25f);

    private bool WorldReady()
    {
        player ??= Runtime.Objects.FindWithTag("Player");
        if (player is null || gameManager?.async is { IsDone: false })
        {
            return false;
        }
        foreach (var staging in Runtime.Objects.FindAll<StagedActivation>())
        {
            if (staging.Remaining > 0)
            {
                return false;
            }
        }
        return HasGround(player.Transform.Position);
    }

    // ---- lanes ----

    /// <summary>Computes the lane marks, points and point count from the path points; with <paramref name="withDraw"/> also the debug view's lines.</summary>
    public void DrawCurved(bool withDraw)
    {
        _forward = new bool[Math.Max(numberOfWays, 0)];
        for (var i = 0; i < _forward.Length; i++)
        {
            _forward[i] = i % 2 == 0;
        }
        var n = pathPoint.Count;
        if (n < 2)
        {
            return;
        }
        var lanes = Math.Max(numberOfWays, 0);
        points = new Vector3[lanes, n + 2];
        pointLength[0] = n + 2;
        var s = lineSpacing;
        for (var j = 0; j < n; j++)
        {
            var p = PositionOf(j);
            Vector3 v;
            if (j == 0)
            {
                v = p - PositionOf(1);
                if (loopPath)
                {
                    v += PositionOf(n - 1) - p;
                }
            }
            else if (j < n - 1)
            {
                v = PositionOf(j - 1) - PositionOf(j + 1);
            }
            else
            {
                v = loopPath ? PositionOf(n - 2) - PositionOf(0) : PositionOf(n - 2) - p;
            }
            var d = new Vector3(v.Z, v.Y, -v.X);
            d = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
            switch (lanes)
            {
                case 1:
                    points[0, j + 1] = p;
                    break;
                case 2:
                    points[0, j + 1] = p + s * d;
                    points[1, j + 1] = p - s * d;
                    break;
                case 4:
                    points[0, j + 1] = p + s * d;
                    points[1, j + 1] = p - s * d;
                    points[2, j + 1] = p + 2.5f * s * d;
                    points[3, j + 1] = p - 2.5f * s * d;
                    break;
            }
        }
        boundsMin = new Vector3(float.MaxValue);
        boundsMax = new Vector3(float.MinValue);
        for (var i = 0; i < lanes; i++)
        {
            points[i, 0] = points[i, 1];
            points[i, n + 1] = points[i, n];
            for (var c = 1; c <= n; c++)
            {
                boundsMin = Vector3.Min(boundsMin, points[i, c]);
                boundsMax = Vector3.Max(boundsMax, points[i, c]);
            }
        }
        if (withDraw)
        {
            debugSegments.Clear();
            for (var i = 0; i < lanes; i++)
            {
                for (var c = 1; c < n; c++)
                {
                    debugSegments.Add((points[i, c], points[i, c + 1], _forward[i]));
                }
                if (loopPath)
                {
                    debugSegments.Add((points[i, 1], points[i, n], _forward[i]));
                }
            }
        }
    }

    private Vector3 PositionOf(int j) => pathPoint[j].Transform.Position;

    /// <summary>The point at column <paramref name="index"/> of lane <paramref name="w"/>.</summary>
    public Vector3 getNextPoint(int w, int index) => points![w, index];

    /// <summary>The first computed point of lane <paramref name="w"/>.</summary>
    public Vector3 getStartPoint(int w) => points![w, 1];

    /// <summary>Points per lane; meaningful for lane 0 only.</summary>
    public int getPointsTotal(int w) => w >= 0 && w < pointLength.Length ? pointLength[w] : 0;

    /// <summary>Appends a path point.</summary>
    public void AddWaypoint(SceneObject _newWaypoint) => pathPoint.Add(_newWaypoint);

    /// <summary>Drops the path points whose objects no longer exist, keeping the order of the rest.</summary>
    public void Clean() => pathPoint.RemoveAll(p => !SceneObject.Exists(p));

    /// <summary>Creates a path point called <paramref name="name"/> under this road at a position.</summary>
    public SceneObject CreateWaypoint(Vector3 _position, string name)
    {
        var point = Owner.Scene.Create(name, Owner);
        point.Transform.Position = _position;
        AddWaypoint(point);
        point.AddComponent<TrafficPoint>();
        return point;
    }

    // ---- spawning ----

    /// <summary>The initial pass: a car on every free lane point within 350 m of the player.</summary>
    public void SpawnAwal()
    {
        if (points is null)
        {
            DrawCurved(true);
        }
        var length = pointLength[0];
        if (length < 4 || numberOfWays < 1 || points is null || player is null || OutOfReach(NearDistance))
        {
            return;
        }
        thisPass.Clear();
        for (var i = 0; i < numberOfWays; i++)
        {
            var rule = i switch
            {
                0 or 1 => new LaneRule(10, 0, 15, Fast),
                2 or 3 => new LaneRule(5, 11, 20, Slow),
                _ => (LaneRule?)null,
            };
            if (rule is not { } r)
            {
                continue;
            }
            var at = player.Transform.Position;
            for (var j = 1; j <= length - 3; j++)
            {
                var p = points[i, j];
                if (Vector3.Distance(at, p) < NearDistance && Free(p, r.Radius, at))
                {
                    SetUpCar(i, j, r);
                }
            }
        }
    }

    /// <summary>One periodic pass: a car on every free lane point 350–450 m from the player.</summary>
    public void SpawnTraffic()
    {
        if (points is null)
        {
            DrawCurved(true);
        }
        var n = pointLength[0] - 2 + (loopPath ? 1 : 0);
        if (n < 2 || numberOfWays < 1 || points is null || player is null || OutOfReach(FarDistance))
        {
            return;
        }
        thisPass.Clear();
        for (var i = 0; i < numberOfWays; i++)
        {
            LaneRule? rule = (numberOfWays, i) switch
            {
                (1, 0) => new LaneRule(25, 11, 20, Slow),
                (2, 0) => new LaneRule(25, 0, 15, Mid),
                (2, 1) => new LaneRule(10, 0, 15, Mid),
                (4, 0 or 1) => new LaneRule(25, 0, 15, Fast),
                (4, 2 or 3) => new LaneRule(8, 10, 20, Slow),
                _ => null,
            };
            if (rule is not { } r)
            {
                continue;
            }
            var at = player.Transform.Position;
            for (var j = 1; j <= n - 1; j++)
            {
                var p = points[i, j];
                var d = Vector3.Distance(at, p);
                if (d > NearDistance && d < FarDistance && Free(p, r.Radius, at))
                {
                    SetUpCar(i, j, r);
                }
            }
        }
    }

    private bool OutOfReach(float reach)
    {
        var p = player!.Transform.Position;
        return Vector3.Distance(Vector3.Clamp(p, boundsMin, boundsMax), p) >= reach;
    }

    /// <summary>Lane <paramref name="i"/> is driven towards higher columns.</summary>
    public bool LaneForward(int i) => (i % 2 == 1) != ((gameManager?.lajurTraffic ?? 0) == 0);

    // Free: nothing on the occupied layers within the radius (red lights included), the player not there, ground below.
    private bool Free(Vector3 p, float radius, Vector3 playerAt)
    {
        if (Runtime.Physics.CheckSphere(p, radius, layerMask, thisPass, TriggerQuery.Collide))
        {
            return false;
        }
        return Vector3.Distance(p, playerAt) >= radius + playerRoom && HasGround(p);
    }

    private bool HasGround(Vector3 p) =>
        Runtime.Physics.Raycast(p + new Vector3(0, GroundProbeUp, 0), -Vector3.UnitY, out _, GroundProbeUp + GroundProbeDown, groundMask, null, TriggerQuery.Ignore);

    private void SetUpCar(int i, int j, LaneRule rule)
    {
        var label = PoolLabels[Runtime.Random.Range(rule.LabelFrom, rule.LabelTo)];
        var car = Vorn.RecyclerManager.Spawn(Runtime, label, points![i, j], Quaternion.Identity);
        if (car is null)
        {
            return;
        }
        var path = car.AddComponent(new MovePath());
        var driver = car.AddComponent(new CarAIController());
        switch (rule.SpeedClass)
        {
            case Fast:
                CarInitializeFast(ref driver);
                break;
            case Mid:
                CarInitializeMid(ref driver);
                break;
            default:
                CarInitializeSlow(ref driver);
                break;
        }
        path.trafficManager = this;
        var forward = LaneForward(i);
        path.InitStartPosition(i, j, loopPath, forward);
        // At a lane's end the neighbour column repeats the point itself: the car then faces away from the point
        // on its other side instead of keeping whatever heading it had.
        var here = points[i, j];
        var ahead = points[i, forward ? j + 1 : j - 1];
        var behind = points[i, forward ? j - 1 : j + 1];
        car.Transform.LookAt(Vector3.DistanceSquared(ahead, here) > 1e-4f ? ahead : here + (here - behind));
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            thisPass.Add(body);
        }
        spawnedCount++;
        Spawned?.Invoke(car);
    }

    /// <summary>Fast class: 26 m/s.</summary>
    public static void CarInitializeFast(ref CarAIController driver) => driver.moveSpeed = Math.Clamp(26f, 0, 30);

    /// <summary>Mid class: 26 m/s.</summary>
    public static void CarInitializeMid(ref CarAIController driver) => driver.moveSpeed = Math.Clamp(26f, 0, 30);

    /// <summary>Slow class: 17 m/s.</summary>
    public static void CarInitializeSlow(ref CarAIController driver) => driver.moveSpeed = Math.Clamp(17f, 0, 30);
}
