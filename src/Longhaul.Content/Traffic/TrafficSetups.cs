using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Game.Traffic;
using Longhaul.Game.Trip;
using Vorn;

namespace Longhaul.Content.Traffic;

/// <summary>How busy one traffic set-up is.</summary>
/// <param name="Name">The set-up's object name.</param>
/// <param name="PointSpacing">Longest stretch between a road's path points on the straight, metres: every free path point can take a car, so this sets how close cars start.</param>
/// <param name="SpawnPeriod">Seconds between the spawner's passes over the ring round the player.</param>
public sealed record TrafficDensity(string Name, float PointSpacing, float SpawnPeriod);

/// <summary>
/// The traffic of the driving scene: the pools "Car1" … "Car20" on a <see cref="RecyclerManager"/>, sized for the
/// heaviest set-up, and the three set-ups, each a <see cref="TrafficManager"/> for every traffic route of the world.
/// </summary>
public static class TrafficSetups
{
    /// <summary>Light, normal and heavy traffic.</summary>
    public static readonly TrafficDensity Low = new("TrafficLow", 90, 16), Medium = new("TrafficMedium", 50, 9), Heavy = new("TrafficHight", 30, 4);

    /// <summary>Largest number of copies of each pool, index 0 = "Car1": many small cars, few buses and lorries.</summary>
    public static int PoolSize(int index) => index < 10 ? 10 : index < 15 ? 7 : 4;

    // Path points on a bend are kept closer than this many degrees of turn, so that the lanes follow the road.
    private const float MaxTurn = 6;

    /// <summary>Builds the pools and the three set-ups (inactive) into the scene and hands them to the trip.</summary>
    public static void Build(Scene scene, GameManager game, WorldLayout world)
    {
        var templates = TrafficTemplates.Register(scene.Runtime);
        var pools = scene.Create("Pools");
        var registry = scene.Create("RecyclerManager");
        registry.AddComponent(new RecyclerManager
        {
            Pools = [.. templates.Select((t, i) => new RecycleBin
            {
                label = TrafficTemplates.Kinds[i].Label,
                Template = t,
                MaxItems = PoolSize(i),
                PreAllocateCount = PoolSize(i),
                PoolParent = pools,
            })],
        });
        registry.AddComponent(new TrafficDebugView());
        game.TrafficLow = SetUp(scene, Low, world, game.lajurTraffic);
        game.TrafficMedium = SetUp(scene, Medium, world, game.lajurTraffic);
        game.TrafficHight = SetUp(scene, Heavy, world, game.lajurTraffic);
    }

    private static SceneObject SetUp(Scene scene, TrafficDensity density, WorldLayout world, int lajurTraffic)
    {
        var root = scene.Create(density.Name);
        root.SetActive(false);
        foreach (var route in world.Traffic)
        {
            var road = scene.Create("Traffic " + route.Name, root);
            var manager = new TrafficManager
            {
                numberOfWays = route.Lanes,
                lineSpacing = route.LineSpacing,
                loopPath = route.Loop,
                spawnPeriod = density.SpawnPeriod,
                layerMask = 1 << TrafficTemplates.TrafficLayer,
                groundMask = 1 << TileScenes.TerrainLayer,
            };
            var points = PathPoints(route.PointsFor(lajurTraffic), density.PointSpacing);
            for (var i = 0; i < points.Count; i++)
            {
                var point = scene.Create("Point " + i, road);
                point.Transform.Position = points[i];
                point.AddComponent<TrafficPoint>();
                manager.pathPoint.Add(point);
            }
            road.AddComponent(manager);
        }
        return root;
    }

    /// <summary>
    /// Thins a route's evenly spaced points to at most <paramref name="spacing"/> apart on the straight, keeping every
    /// point where the road turns more than a few degrees.
    /// </summary>
    public static List<Vector3> PathPoints(IReadOnlyList<Vector3> route, float spacing)
    {
        var kept = new List<Vector3>();
        if (route.Count == 0)
        {
            return kept;
        }
        kept.Add(route[0]);
        for (var i = 1; i < route.Count - 1; i++)
        {
            var last = kept[^1];
            var next = route[i + 1];
            var heading = Flat(route[i] - last);
            var onward = Flat(next - route[i]);
            var turn = heading.LengthSquared() > 0 && onward.LengthSquared() > 0 ? MathUtil.Angle(heading, onward) : 0;
            if (Flat(next - last).Length() > spacing || turn > MaxTurn)
            {
                kept.Add(route[i]);
            }
        }
        if (route.Count > 1)
        {
            kept.Add(route[^1]);
        }
        return kept;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
