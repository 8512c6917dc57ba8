using System.Numerics;
using Longhaul.Content.Navigation;
using Longhaul.Engine;
using Longhaul.Game.Navigation;

namespace Longhaul.Bench.Navigation;

/// <summary>Road graphs for the navigation benchmarks, and scenes that hold both searches side by side.</summary>
public static class BenchGraphs
{
    /// <summary>A synthetic road grid: jittered nodes about 50 m apart, a few roads missing, some one-way, some closed.</summary>
    public static (List<GraphwayNodeData> Nodes, List<GraphwayConnectionData> Roads) Synthetic(int columns, int rows, int seed = 1)
    {
        var random = new Random(seed);
        var nodes = new List<GraphwayNodeData>(columns * rows);
        var roads = new List<GraphwayConnectionData>();
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < columns; x++)
            {
                var id = z * columns + x;
                nodes.Add(new GraphwayNodeData(id, new Vector3(x * 50 + Jitter(random), 0, z * 50 + Jitter(random))));
                if (x > 0 && random.Next(12) != 0)
                {
                    roads.Add(Road(random, id - 1, id));
                }
                if (z > 0 && random.Next(12) != 0)
                {
                    roads.Add(Road(random, id - columns, id));
                }
            }
        }
        return (nodes, roads);
    }

    /// <summary>The road graph of the driving scene, made from the world layout's.</summary>
    public static (List<GraphwayNodeData> Nodes, List<GraphwayConnectionData> Roads) World()
    {
        var (nodes, roads, _) = RouteGraph.FromWorld(Longhaul.Content.World.WorldLayout.Default);
        return (nodes, roads);
    }

    /// <summary>
    /// A road-like network in the world's proportions: a main road of some 48 km through twelve towns with
    /// street grids, country loops and spurs.
    /// </summary>
    public static (List<GraphwayNodeData> Nodes, List<GraphwayConnectionData> Roads) RoadLike(int seed = 2)
    {
        var random = new Random(seed);
        var nodes = new List<GraphwayNodeData>();
        var roads = new List<GraphwayConnectionData>();
        int Add(Vector3 p)
        {
            nodes.Add(new GraphwayNodeData(nodes.Count, p));
            return nodes.Count - 1;
        }
        var previous = -1;
        var z = 0f;
        (int End, float At)? loopEnd = null;
        for (var x = 0f; x <= 48_000; x += 40)
        {
            z = Math.Clamp(z + Jitter(random) * 0.4f, -2000, 2000);
            var node = Add(new Vector3(x, 0, z));
            if (previous >= 0)
            {
                roads.Add(new GraphwayConnectionData(previous, node));
            }
            if (loopEnd is var (end, at) && x >= at)
            {
                roads.Add(new GraphwayConnectionData(end, node));
                loopEnd = null;
            }
            var inTile = (int)(x % 4000);
            if (inTile == 2000)
            {
                // A town: a street grid of 8 × 8 beside the main road, joined to it at two corners.
                var first = nodes.Count;
                for (var j = 0; j < 8; j++)
                {
                    for (var i = 0; i < 8; i++)
                    {
                        var street = Add(new Vector3(x - 140 + i * 40, 0, z + 40 + j * 40));
                        if (i > 0)
                        {
                            roads.Add(Road(random, street - 1, street));
                        }
                        if (j > 0)
                        {
                            roads.Add(Road(random, street - 8, street));
                        }
                    }
                }
                roads.Add(new GraphwayConnectionData(node, first + 3));
                roads.Add(new GraphwayConnectionData(previous, first));
            }
            else if (inTile % 1000 == 500 && loopEnd is null)
            {
                // A country loop away from the main road that joins it again 800 m on.
                var loop = node;
                for (var k = 1; k <= 20; k++)
                {
                    var angle = k * MathF.PI / 21;
                    var next = Add(new Vector3(x + 400 - 400 * MathF.Cos(angle), 0, z - 400 * MathF.Sin(angle)));
                    roads.Add(new GraphwayConnectionData(loop, next));
                    loop = next;
                }
                loopEnd = (loop, x + 800);
            }
            previous = node;
        }
        return (nodes, roads);
    }

    private static float Jitter(Random random) => ((float)random.NextDouble() - 0.5f) * 20;

    private static GraphwayConnectionData Road(Random random, int a, int b) => random.Next(20) switch
    {
        0 => new GraphwayConnectionData(a, b, GraphwayConnectionTypes.UnidirectionalAToB),
        1 => new GraphwayConnectionData(a, b, GraphwayConnectionTypes.UnidirectionalBToA),
        2 => new GraphwayConnectionData(a, b, Disabled: true),
        _ => new GraphwayConnectionData(a, b),
    };

    /// <summary>A runtime with an empty live scene to build in.</summary>
    public static (Runtime Runtime, Scene Scene) NewScene()
    {
        var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        Scene? built = null;
        runtime.Scenes.Register("Bench", scene => built = scene);
        runtime.Scenes.Load("Bench");
        runtime.RunFrame(1f / 60f);
        return (runtime, built!);
    }
}
