using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Longhaul.Content.Navigation;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Game.Navigation;

namespace Longhaul.Bench.Navigation;

/// <summary>
/// Time per path search: <see cref="Graphway"/>'s search against the plain ordered-list search
/// (<see cref="ReferencePathSearch"/>), on the same graph and the same requests, side by side in one run.
/// The reference reads its own copy of the graph from the same "Nodes" and "Connections" children. In the Ratio
/// column, a ratio of 0.05 for Fast reads as 20 times faster. FastOwnArrays is the same search with the path
/// written into the caller's arrays, as the route guidance has it.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 4, iterationCount: 12)]
[MemoryDiagnoser]
public class PathSearchBench
{
    private const int Requests = 8;

    private Graphway fast = null!;
    private ReferencePathSearch reference = null!;
    private (Vector3 From, Vector3 To)[] pairs = [];
    private int answered;

    /// <summary>Which graph: "world" (the world layout's road graph) or "synthetic-20000" (a 200 × 100 grid).</summary>
    [Params("world", "synthetic-20000")]
    public string Graph { get; set; } = "world";

    /// <summary>Builds both graphs from one description and picks the requests.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var (nodes, roads) = Graph == "world" ? BenchGraphs.World() : BenchGraphs.Synthetic(200, 100);
        var (runtime, scene) = BenchGraphs.NewScene();
        fast = GraphwayBuilder.Build(scene, nodes, roads);
        runtime.RunFrame(1f / 60f);
        reference = new ReferencePathSearch();
        reference.Build(fast.Transform, runtime.Log);

        var random = new Random(7);
        pairs = new (Vector3, Vector3)[Requests];
        var cities = WorldLayout.Default.Cities;
        for (var i = 0; i < Requests; i++)
        {
            // On the world: trips between two cities, as the route guidance asks; elsewhere any two nodes.
            pairs[i] = Graph == "world"
                ? (cities[random.Next(cities.Length)].Spawn.Position, cities[random.Next(cities.Length)].Spawn.Position)
                : (nodes[random.Next(nodes.Count)].Position + new Vector3(3, 0, -2), nodes[random.Next(nodes.Count)].Position);
        }

        // Both must give the same answers, or the comparison means nothing; with the caller's arrays too.
        for (var i = 0; i < Requests; i++)
        {
            var b = Search(reference, pairs[i]);
            foreach (var own in new[] { false, true })
            {
                var a = Search(fast, pairs[i], own);
                if (!Same(a, b) || !fast.closedNodes!.SequenceEqual(reference.closedNodes!))
                {
                    throw new InvalidOperationException($"Request {i}: the searches differ.");
                }
            }
        }
    }

    /// <summary>The reference search: ordered lists searched linearly.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Requests)]
    public int Reference()
    {
        foreach (var pair in pairs)
        {
            Search(reference, pair);
        }
        return answered;
    }

    /// <summary>The heap-ordered open set with membership flags.</summary>
    [Benchmark(OperationsPerInvoke = Requests)]
    public int Fast()
    {
        foreach (var pair in pairs)
        {
            Search(fast, pair);
        }
        return answered;
    }

    /// <summary>
    /// The heap-ordered search as the route guidance asks it: the path is written into arrays the caller keeps
    /// (one per length) instead of new ones, so the answer allocates nothing. The reference has no such way.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Requests)]
    public int FastOwnArrays()
    {
        foreach (var pair in pairs)
        {
            Search(fast, pair, ownArrays: true);
        }
        return answered;
    }

    private readonly Dictionary<int, GwWaypoint[]> arrays = new();

    private GwWaypoint[] OwnArray(int length)
    {
        if (!arrays.TryGetValue(length, out var array))
        {
            arrays[length] = array = new GwWaypoint[length];
        }
        return array;
    }

    /// <summary>Runs one whole request, its waits between frames skipped.</summary>
    private GwWaypoint[]? Search(object graph, (Vector3 From, Vector3 To) pair, bool ownArrays = false)
    {
        GwWaypoint[]? result = null;
        var job = new GwJob(pair.From, pair.To, path =>
        {
            result = path;
            answered++;
        });
        if (ownArrays)
        {
            job.pathArray = OwnArray;
        }
        IEnumerator steps;
        if (graph is Graphway g)
        {
            g.jobs!.Add(job);
            steps = g.Serve(job);
        }
        else
        {
            var r = (ReferencePathSearch)graph;
            r.jobs!.Add(job);
            steps = r.Serve(job);
        }
        while (steps.MoveNext())
        {
        }
        return result;
    }

    private static bool Same(GwWaypoint[]? a, GwWaypoint[]? b) =>
        a is null ? b is null : b is not null && a.Select(w => w.position).SequenceEqual(b.Select(w => w.position));
}
