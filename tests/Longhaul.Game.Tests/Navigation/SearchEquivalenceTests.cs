/*
 * Checks a fast path search against a plain reference one by running both on the same generated
 * graphs and failing on a difference. Grid, Points and RoadLike produce positions and index pairs,
 * which Assemble turns into a layout with shuffled IDs. Compare puts both searches in one runtime,
 * feeds them the list from Requests and records answers and a trace per frame. Separate tests
 * cover nearest-node queries, nodes that move during a search, and measured distances bit by bit.
 * The random draws are seeded, so adding or reordering a draw changes the graphs that follow it.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Navigation;
using static Longhaul.Game.Tests.Navigation.GraphScenes;

namespace Longhaul.Game.Tests.Navigation;

/// <summary>
/// The fast search of <see cref="Graphway"/> against <see cref="ReferenceGraphway"/>, the reference search written with plain
/// ordered lists, over many random graphs: grids with equal edge lengths (ties of distance and F cost), random
/// points with whole-number coordinates (more ties) and with any coordinates; one-way, closed and repeated roads,
/// node IDs and authoring order shuffled; requests in bursts, from callbacks, and roads closed and reopened
/// between searches. Every answer, every expansion order, the expansions done in each frame and the frame of
/// each callback must be the same.
/// </summary>
[Collection(nameof(Graphway))]
public sealed class SearchEquivalenceTests
{
    /// <summary>
    /// Snapshot taken inside a callback. Path is null when the search gave none. Record equality
    /// would compare the two arrays by reference, so Compare checks the fields one at a time.
    /// </summary>
    private sealed record Answer(int Request, long Frame, Vector3[]? Path, int[] Expanded, int Counter);

    /// <summary>
    /// When After is set, the request is issued from the callback of the request with that Id, and
    /// Frame no longer decides when it starts. Change names a road to close or reopen once this
    /// request has been answered.
    /// </summary>
    private sealed record Request(int Id, Vector3 Origin, Vector3 Target, int Frame, int? After, (int From, int To, bool Close)? Change);

    /// <summary>
    /// The position of a name goes into the random seed, so reordering this list gives different
    /// graphs. The last name has no arm of its own in the test's switch and reaches the default
    /// one.
    /// </summary>
    private static readonly string[] KindNames = ["grid", "diagonal grid", "integer points", "points", "road-like"];

    public static TheoryData<string, int> Kinds()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in KindNames)
        {
            for (var seed = 0; seed < 8; seed++)
            {
                data.Add(kind, seed);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void FastSearchGivesTheReferenceAnswersFrameByFrame(string kind, int seed)
    {
        // Each case runs a batch of graphs, so the suite covers 40 × 10 = 400 random graphs.
        for (var i = 0; i < 10; i++)
        {
            // Each triple gets its own seed, because i stays below 100 and seed below 1000. For
            // "points", seed 2, i 4 it is (3 * 1000 + 2) * 100 + 4 = 300204, so a failing label
            // can be replayed alone.
            var random = new Random((Array.IndexOf(KindNames, kind) * 1000 + seed) * 100 + i);
            var layout = kind switch
            {
                "grid" => Grid(random, diagonals: false),
                "diagonal grid" => Grid(random, diagonals: true),
                "integer points" => Points(random, integer: true),
                "points" => Points(random, integer: false),
                _ => RoadLike(random),
            };
            // The same generator goes on to draw the frame limit and the requests, so these depend
            // on how many draws the layout took.
            Compare(layout, random, $"{kind} #{seed}.{i}");
        }
    }

    [Fact]
    public void SearchDistanceIsTheVectorDistanceToTheLastBit()
    {
        // The search measures every node's distance to the target itself, a vector of nodes at a time; any other
        // order of the sum rounds differently now and then, and a cost one bit off can break a tie the other way.
        var random = new Random(5);
        // NextDouble lies in [0, 1), so the result runs from -reach up to reach. The three reaches
        // make the rounding happen at very different magnitudes.
        float Any(float reach) => (float)((random.NextDouble() * 2 - 1) * reach);
        foreach (var reach in new[] { 50_000f, 500f, 3f })
        {
            // A node count that fills no whole vector, so that the last, partly filled one is checked too.
            var nodes = new GwMap<GwNode>();
            for (var i = 0; i < 20_011; i++)
            {
                // Keys are added as 0, 1, 2 and so on, so a node's ID equals its place in the map.
                // That is why the same i can index both nodes and ToTarget below.
                nodes[i] = new GwNode(i, new Vector3(Any(reach), Any(reach / 10), Any(reach)));
            }
            var index = new GwIndex();
            index.Refresh(nodes);
            // The first node, one near the start and the very last one, which lies in the partly
            // filled vector.
            foreach (var target in new[] { 0, 7, 20_010 })
            {
                index.MeasureTo(target);
                for (var i = 0; i < nodes.Count; i++)
                {
                    var expected = Vector3.Distance(nodes[i].position, nodes[target].position);
                    // Comparing bits leaves no tolerance and even tells 0 from -0, which == on
                    // floats would not.
                    if (BitConverter.SingleToInt32Bits(expected) != BitConverter.SingleToInt32Bits(index.ToTarget[i]))
                    {
                        Assert.Fail($"Node {i}, target {target}, reach {reach}: {index.ToTarget[i]:R} instead of {expected:R}.");
                    }
                }
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void NearestNodeIsThePlainScansAnswerInThreeDimensions(int seed)
    {
        // The world's roads climb hills: heights differ by far more than the spacing of the nodes in plan,
        // and many nodes share a place in plan (a bridge over a road) or lie on one grid point.
        var random = new Random(seed);
        for (var g = 0; g < 25; g++)
        {
            var layout = new GraphLayout();
            var count = random.Next(1, 300);
            // One spread per graph, from nodes crowded within a few metres to nodes kilometres
            // apart.
            var spread = new[] { 5f, 100f, 4000f }[random.Next(3)];
            // A random permutation of 0 to count - 1, so IDs are distinct but do not follow the
            // order in which nodes are added.
            var ids = Enumerable.Range(0, count).OrderBy(_ => random.Next()).ToArray();
            for (var i = 0; i < count; i++)
            {
                var integer = random.Next(2) == 0;
                // Whole-number nodes fall on nine steps from -size to size, for example -100, -75
                // up to 100 for size 100, so many coincide. The others lie anywhere within half of
                // size either side of zero.
                float Coordinate(float size) => integer ? random.Next(-4, 5) * size / 4 : ((float)random.NextDouble() - 0.5f) * size;
                // The height is scaled by 0, 1 or 2 times the spread: a zero keeps the node at
                // height 0, a two makes heights differ more than places in plan.
                layout.Node(ids[i], Coordinate(spread), Coordinate(spread * random.Next(0, 3)), Coordinate(spread));
            }
            var runtime = NewRuntime();
            var fast = Create<Graphway>(runtime, layout, "Fast");
            var reference = Create<ReferenceGraphway>(runtime, layout, "Reference");
            runtime.RunFrame(Frame);
            for (var q = 0; q < 200; q++)
            {
                var near = layout.Nodes[random.Next(layout.Nodes.Count)].Position;
                // A point exactly on a node, one halfway between two nodes, where a tie is likely,
                // or one up to 1.5 times the spread away on each axis, often outside the cloud of
                // nodes.
                var point = random.Next(3) switch
                {
                    0 => near,
                    1 => (near + layout.Nodes[random.Next(layout.Nodes.Count)].Position) * 0.5f,
                    _ => near + new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * spread * 3,
                };
                // IDs are compared rather than distances, so when several nodes are equally near
                // both searches must settle the tie the same way.
                Assert.Equal(reference.Search.ClosestNodeID(point), fast.ClosestNodeID(point));
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void NodesMovedWhileASearchWaitsAreSeenAsTheReferenceSeesThem(int seed)
    {
        // A search spread over frames, and between its frames nodes move: some open ones, the target node, and
        // ones not reached yet. Distances measured before a move no longer hold for the rest of that search.
        var random = new Random(seed);
        for (var g = 0; g < 20; g++)
        {
            var layout = random.Next(2) == 0 ? Grid(random, diagonals: random.Next(2) == 0) : Points(random, integer: random.Next(2) == 0);
            // Points may return an empty layout, from which no origin could be picked, and a
            // single node leaves nothing to search.
            if (layout.Nodes.Count < 2)
            {
                continue;
            }
            // One to five expansions per frame keep the search running over several frames, which
            // leaves gaps in which nodes can move.
            var limit = random.Next(1, 6);
            var runtime = NewRuntime();
            var fast = Create<Graphway>(runtime, layout, "Fast", x => x.pathfindFrameLimit = limit);
            var reference = Create<ReferenceGraphway>(runtime, layout, "Reference", x => x.pathfindFrameLimit = limit);
            runtime.RunFrame(Frame);

            var origin = layout.Nodes[random.Next(layout.Nodes.Count)].Position;
            var target = layout.Nodes[random.Next(layout.Nodes.Count)].Position;
            Vector3[]? fastPath = null, referencePath = null;
            int[] fastOrder = [], referenceOrder = [];
            var answers = 0;
            // Positions and expansion order are copied at the moment of the answer, so later
            // frames and moves cannot alter what is compared. Both callbacks raise the same
            // counter, so 2 means that both have answered.
            fast.PathFind(origin, target, p => (fastPath, fastOrder, answers) = (p?.Select(w => w.position).ToArray(), [.. fast.closedNodes!], answers + 1));
            reference.PathFind(origin, target, p => (referencePath, referenceOrder, answers) = (p?.Select(w => w.position).ToArray(), [.. reference.closedNodes!], answers + 1));
            // The cap turns a search that never answers into a failed count below instead of an
            // endless loop.
            for (var frame = 0; frame < 10_000 && answers < 2; frame++)
            {
                runtime.RunFrame(Frame);
                if (random.Next(2) == 0 && fast.nodes.Count > 0)
                {
                    // About one move in three hits the target, once there is one (-1 means none),
                    // as this changes the remaining distance of every node. Otherwise any node is
                    // picked by its place in the map.
                    var moved = random.Next(3) == 0 && fast.targetNodeID != -1 ? fast.targetNodeID : fast.nodes.At(random.Next(fast.nodes.Count)).nodeID;
                    var by = new Vector3(random.Next(-3, 4), 0, random.Next(-3, 4)) * 0.5f;
                    // Both graphs get the same shift between the same two frames; moving only one
                    // would make the searches differ for a reason that is not theirs.
                    fast.nodes[moved].position += by;
                    reference.nodes[moved].position += by;
                }
            }
            Assert.Equal(2, answers);
            Assert.True(referenceOrder.SequenceEqual(fastOrder), $"graph {g}: expansion order differs");
            // The first half demands that both paths are null or neither is, which is what makes
            // the later use of fastPath without a null check valid. Positions must match exactly.
            Assert.True(referencePath is null == fastPath is null && (referencePath is null || referencePath.SequenceEqual(fastPath!)), $"graph {g}: paths differ");
        }
    }

    private static void Compare(GraphLayout layout, Random random, string label)
    {
        // A quarter of the graphs get a roomy 100 expansions per frame, the rest 1 to 24, so that
        // searches finish at once in some cases and are cut by the frame limit in others.
        var limit = random.Next(4) == 0 ? 100 : random.Next(1, 25);
        var requests = Requests(layout, random);
        // One runtime drives both components, so they share a frame counter and the frames of
        // their answers can be compared directly.
        var runtime = NewRuntime();
        var fast = Create<Graphway>(runtime, layout, "Fast", g => g.pathfindFrameLimit = limit);
        var reference = Create<ReferenceGraphway>(runtime, layout, "Reference", g => g.pathfindFrameLimit = limit);

        var fastAnswers = new List<Answer>();
        var referenceAnswers = new List<Answer>();
        // One entry per frame: expanded nodes (-1 before there is a list), waiting jobs and
        // answers so far. This catches work done in the wrong frame even when the final answer is
        // right.
        var fastTrace = new List<(int, int, int)>();
        var referenceTrace = new List<(int, int, int)>();

        void Issue(Request r, bool onFast)
        {
            if (onFast)
            {
                fast.PathFind(r.Origin, r.Target, path => Answered(r, path, true));
            }
            else
            {
                reference.PathFind(r.Origin, r.Target, path => Answered(r, path, false));
            }
        }

        // Runs inside the search's callback, once per side. The lists are copied here, while they
        // still belong to this answer.
        void Answered(Request r, GwWaypoint[]? path, bool onFast)
        {
            var expanded = onFast ? fast.closedNodes : reference.closedNodes;
            var counter = onFast ? fast.nodeCounter : reference.nodeCounter;
            (onFast ? fastAnswers : referenceAnswers).Add(new Answer(r.Id, runtime.Clock.FrameCount, path?.Select(w => w.position).ToArray(), expanded?.ToArray() ?? [], counter));
            var nodes = onFast ? fast.nodes : reference.nodes;
            // The pattern matches only when Change is not null. The road is changed only in the
            // graph of the side that answered, so each search sees the change at its own answer.
            if (r.Change is var (from, to, close) && nodes.TryGetValue(from, out var node))
            {
                if (close)
                {
                    node.DisableConnection(to);
                }
                else
                {
                    node.EnableConnection(to);
                }
            }
            // Follow-ups are issued while the callback is still running and after the road change,
            // so they are queued against the altered graph, and only on this side.
            foreach (var next in requests.Where(q => q.After == r.Id))
            {
                Issue(next, onFast);
            }
        }

        for (var frame = 0; frame < 100_000; frame++)
        {
            // New requests enter both queues before the frame runs, in the same order.
            foreach (var r in requests.Where(q => q.After is null && q.Frame == frame))
            {
                Issue(r, true);
                Issue(r, false);
            }
            runtime.RunFrame(Frame);
            fastTrace.Add((fast.closedNodes?.Count ?? -1, fast.jobs?.Count ?? 0, fastAnswers.Count));
            referenceTrace.Add((reference.closedNodes?.Count ?? -1, reference.jobs?.Count ?? 0, referenceAnswers.Count));
            // Stops only after the last planned frame, since both queues may be empty before a
            // later request is issued. Planned frames go up to 5 * 2 = 10.
            if (frame > requests.Max(q => q.Frame) && fast.jobs!.Count == 0 && reference.jobs!.Count == 0)
            {
                break;
            }
        }

        // The reference must have answered each request first, otherwise two equally incomplete
        // lists would pass as equal.
        Assert.Equal(requests.Count, referenceAnswers.Count);
        Assert.True(referenceAnswers.Count == fastAnswers.Count, $"{label}: {fastAnswers.Count} answers, expected {referenceAnswers.Count}");
        for (var i = 0; i < referenceAnswers.Count; i++)
        {
            var expected = referenceAnswers[i];
            var actual = fastAnswers[i];
            // Answers are matched by their order of arrival, so two answers that swap places fail
            // here even if each is right.
            Assert.True(expected.Request == actual.Request && expected.Frame == actual.Frame && expected.Counter == actual.Counter,
                $"{label}, answer {i}: request {actual.Request} in frame {actual.Frame} after {actual.Counter}; expected request {expected.Request} in frame {expected.Frame} after {expected.Counter}");
            Assert.True(expected.Expanded.SequenceEqual(actual.Expanded), $"{label}, answer {i}: expansion order differs");
            Assert.True(expected.Path is null == actual.Path is null && (expected.Path is null || expected.Path.SequenceEqual(actual.Path!)),
                $"{label}, answer {i}: paths differ");
        }
        Assert.True(referenceTrace.SequenceEqual(fastTrace), $"{label}: frame traces differ");
    }

    private static List<Request> Requests(GraphLayout layout, Random random)
    {
        var points = layout.Nodes.Select(n => n.Position).ToList();
        Vector3 Point()
        {
            // A layout without nodes still gets requests, so both searches are also compared on an
            // empty graph.
            if (points.Count == 0)
            {
                return new Vector3(random.Next(-5, 5), 0, random.Next(-5, 5));
            }
            var a = points[random.Next(points.Count)];
            return random.Next(4) switch
            {
                0 => a, // exactly on a node
                1 => (a + points[random.Next(points.Count)]) * 0.5f, // halfway: often equally near two nodes
                2 => a + new Vector3(random.Next(-2, 3), 0, random.Next(-2, 3)) * 0.5f,
                _ => a + new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f) * 6,
            };
        }
        var list = new List<Request>();
        var count = random.Next(1, 9);
        for (var id = 0; id < count; id++)
        {
            // A request can only wait for one with a lower id, so chains have no cycles and lead
            // back to a request that starts by itself; id 0 is always such a one.
            int? after = id > 0 && random.Next(4) == 0 ? random.Next(id) : null;
            (int, int, bool)? change = null;
            if (layout.Connections.Count > 0 && random.Next(3) == 0)
            {
                var c = layout.Connections[random.Next(layout.Connections.Count)];
                change = (c.A, c.B, random.Next(2) == 0);
            }
            var origin = Point();
            // One request in eight or more starts and ends at the same point.
            var target = random.Next(8) == 0 ? origin : Point();
            // The product is 0 in 8 of 18 cases, so many requests land together in frame 0; the
            // rest spread over frames 1 to 10.
            list.Add(new Request(id, origin, target, random.Next(0, 6) * random.Next(0, 3), after, change));
        }
        return list;
    }

    /// <summary>
    /// The last arm splits its tenth, giving 75 % two-way, 15 % A to B and 10 % B to A.
    /// </summary>
    private static GraphwayConnectionTypes Type(Random random) => random.Next(10) switch
    {
        < 7 => GraphwayConnectionTypes.Bidirectional,
        < 8 => GraphwayConnectionTypes.UnidirectionalAToB,
        < 9 => GraphwayConnectionTypes.UnidirectionalBToA,
        _ => random.Next(2) == 0 ? GraphwayConnectionTypes.Bidirectional : GraphwayConnectionTypes.UnidirectionalAToB,
    };

    /// <summary>Distinct node IDs in a shuffled order (never -1, the search's "no parent").</summary>
    private static int[] Ids(Random random, int count)
    {
        var ids = new HashSet<int>();
        while (ids.Count < count)
        {
            // The range holds count * 4 + 49 usable values, negatives and 0 included, so there are
            // always enough distinct ones for the loop to end.
            var id = random.Next(-50, count * 4);
            if (id != -1)
            {
                ids.Add(id);
            }
        }
        var array = ids.ToArray();
        random.Shuffle(array);
        return array;
    }

    /// <summary>
    /// Pairs hold indices into positions, and ids translates both nodes and pairs, so the roads
    /// still join the intended places after the shuffles.
    /// </summary>
    private static GraphLayout Assemble(Random random, List<Vector3> positions, List<(int A, int B)> pairs)
    {
        var ids = Ids(random, positions.Count);
        var nodes = positions.Select((p, i) => (ids[i], p)).ToList();
        // Each node already carries its ID, so this changes only the authoring order. The span
        // looks into the list's own storage, so the list may grow only after the shuffle.
        random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(nodes));
        if (nodes.Count > 2 && random.Next(5) == 0)
        {
            // A repeated ID: the later node replaces the earlier one in place.
            var (id, _) = nodes[random.Next(nodes.Count)];
            nodes.Add((id, positions[random.Next(positions.Count)]));
        }
        // About one pair in eight is dropped, which can split the graph and leave targets out of
        // reach. ToList runs the query once; a second enumeration would draw other values.
        var connections = pairs.Where(_ => random.Next(8) != 0)
            .Select(p => (ids[p.A], ids[p.B], Type(random), random.Next(10) == 0)).ToList();
        random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(connections));
        if (connections.Count > 0 && random.Next(3) == 0)
        {
            var (a, b, _, _) = connections[random.Next(connections.Count)];
            // Repeats a road with its ends swapped and a type of its own, so two entries describe
            // the same pair of nodes.
            connections.Add((b, a, Type(random), random.Next(2) == 0));
        }
        return new GraphLayout(nodes, connections);
    }

    private static GraphLayout Grid(Random random, bool diagonals)
    {
        int w = random.Next(1, 13), h = random.Next(1, 13);
        var spacing = new[] { 1f, 10f, 2.5f, 7f }[random.Next(4)];
        var positions = new List<Vector3>();
        var pairs = new List<(int, int)>();
        for (var z = 0; z < h; z++)
        {
            for (var x = 0; x < w; x++)
            {
                // Rows follow each other: with w = 4, x = 2, z = 1 the index is 6, its left
                // neighbour 5 and the one in the previous row 2.
                var i = z * w + x;
                positions.Add(new Vector3(x * spacing, 0, z * spacing));
                if (x > 0)
                {
                    pairs.Add((i - 1, i));
                }
                if (z > 0)
                {
                    pairs.Add((i - w, i));
                }
                if (diagonals && x > 0 && z > 0)
                {
                    // Both diagonals of the cell, for index 6 in a grid 4 wide the pairs (1, 6)
                    // and (2, 5).
                    pairs.Add((i - w - 1, i));
                    pairs.Add((i - w, i - 1));
                }
            }
        }
        return Assemble(random, positions, pairs);
    }

    private static GraphLayout Points(Random random, bool integer)
    {
        var n = random.Next(0, 120);
        // A small range crowds the nodes: range 2 leaves 2 * 2 * 2 = 8 places for up to 119 nodes,
        // so many coincide.
        var range = integer ? random.Next(2, 12) : 100;
        var positions = new List<Vector3>();
        for (var i = 0; i < n; i++)
        {
            positions.Add(integer
                ? new Vector3(random.Next(range), random.Next(2), random.Next(range))
                : new Vector3((float)random.NextDouble() * range, (float)random.NextDouble() * 3, (float)random.NextDouble() * range));
        }
        var pairs = new List<(int, int)>();
        var k = random.Next(1, 5);
        for (var i = 0; i < n; i++)
        {
            // Ties in distance go to the lower index. Two nodes may choose each other, which
            // yields the same road twice in opposite directions.
            var nearest = Enumerable.Range(0, n).Where(j => j != i)
                .OrderBy(j => Vector3.DistanceSquared(positions[i], positions[j])).ThenBy(j => j).Take(k);
            foreach (var j in nearest)
            {
                pairs.Add((i, j));
            }
            if (n > 1 && random.Next(6) == 0)
            {
                // A link to any node, often far away; it may also be i itself, a road from a node
                // to itself.
                pairs.Add((i, random.Next(n)));
            }
        }
        return Assemble(random, positions, pairs);
    }

    private static GraphLayout RoadLike(Random random)
    {
        // A long main road with side roads and loops, like the world's network.
        var positions = new List<Vector3>();
        var pairs = new List<(int, int)>();
        var length = random.Next(10, 200);
        var heading = 0f;
        var at = Vector3.Zero;
        for (var i = 0; i < length; i++)
        {
            // The heading turns by at most 0.2 radians a step, so the road winds gently; a heading
            // of 0 points along +z.
            heading += ((float)random.NextDouble() - 0.5f) * 0.4f;
            at += new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * random.Next(5, 40);
            positions.Add(at);
            if (i > 0)
            {
                pairs.Add((i - 1, i));
            }
            if (i > 3 && random.Next(6) == 0)
            {
                // Taken before the Add, so it is the index the new node will get.
                var side = positions.Count;
                positions.Add(at + new Vector3(random.Next(-60, 60), 0, random.Next(-60, 60)));
                pairs.Add((i, side));
                // Joins the side node to an index one to three lower, which closes a loop. As i is
                // at least 4 here, the result never drops below 1.
                pairs.Add((side, i - random.Next(1, 4)));
            }
        }
        return Assemble(random, positions, pairs);
    }
}
