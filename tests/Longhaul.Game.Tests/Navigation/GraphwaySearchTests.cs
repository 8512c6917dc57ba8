using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Navigation;
using static Longhaul.Game.Tests.Navigation.GraphScenes;

namespace Longhaul.Game.Tests.Navigation;

/// <summary>The path search, its queue, its frame limit and its tie-breaks.</summary>
[Collection(nameof(Graphway))]
public sealed class GraphwaySearchTests
{
    private readonly Runtime runtime = NewRuntime();

    private Graphway Start(GraphLayout layout, int frameLimit = 100)
    {
        var graph = Create<Graphway>(runtime, layout, configure: g => g.pathfindFrameLimit = frameLimit);
        runtime.RunFrame(Frame);
        return graph;
    }

    /// <summary>Requests a path and runs frames until it is answered; returns the path and the frames it took (1 = same frame).</summary>
    private (GwWaypoint[]? Path, long Frames) Ask(Graphway graph, Vector3 from, Vector3 to)
    {
        var answered = false;
        GwWaypoint[]? result = null;
        var first = runtime.Clock.FrameCount + 1;
        var last = 0L;
        graph.PathFind(from, to, path =>
        {
            answered = true;
            result = path;
            last = runtime.Clock.FrameCount;
        });
        for (var i = 0; i < 1000 && !answered; i++)
        {
            runtime.RunFrame(Frame);
        }
        Assert.True(answered);
        return (result, last - first + 1);
    }

    private static GraphLayout Line(int count, float spacing = 10)
    {
        var layout = new GraphLayout();
        for (var i = 0; i < count; i++)
        {
            layout.Node(i, i * spacing);
            if (i > 0)
            {
                layout.Road(i - 1, i);
            }
        }
        return layout;
    }

    [Fact]
    public void PathRunsFromTheNodeNearestTheOriginToTheTargetPosition()
    {
        // A square with a short way round one side and a long way round the other.
        var layout = new GraphLayout().Node(1, 0).Node(2, 10).Node(3, 10, 0, 10).Node(4, 0, 0, 30)
            .Road(1, 4).Road(4, 3).Road(1, 2).Road(2, 3);
        var graph = Start(layout);
        var (path, frames) = Ask(graph, new Vector3(-1, 0, -1), new Vector3(11, 0, 11));
        Assert.Equal([new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(11, 0, 11)], Positions(path));
        Assert.Equal(1, frames);
        Assert.Equal([1, 2, 3], graph.closedNodes!);
    }

    [Fact]
    public void OriginAndTargetNearestTheSameNodeGiveTwoWaypoints()
    {
        var graph = Start(Line(3));
        var (path, _) = Ask(graph, new Vector3(9, 0, 1), new Vector3(11, 0, -1));
        Assert.Equal([new(10, 0, 0), new(11, 0, -1)], Positions(path));
    }

    [Fact]
    public void EquallyNearNodesTheFirstInMapOrderIsTheStart()
    {
        var layout = new GraphLayout().Node(5, 10).Node(3, -10).Node(7, 0, 0, 50).Road(5, 7).Road(3, 7);
        var graph = Start(layout);
        Assert.Equal(5, graph.ClosestNodeID(Vector3.Zero));
        var (path, _) = Ask(graph, Vector3.Zero, new Vector3(0, 0, 50));
        Assert.Equal(new Vector3(10, 0, 0), path![0].position);
        Assert.Equal(-1, Start(new GraphLayout()).ClosestNodeID(Vector3.Zero));
    }

    [Fact]
    public void EqualFCostsTheEarliestEntryIsExpandedFirst()
    {
        // From 1 the roads to 3 and then 2 are authored in that order, at the same distance either side of the
        // straight way to 4: both enter the open set with the same F cost, and 3, the earlier entry, is expanded
        // first. 4 then enters with the very same F cost (√101 + √101) and waits behind 2, the earlier entry.
        var layout = new GraphLayout().Node(1, 0).Node(2, 10, 0, 1).Node(3, 10, 0, -1).Node(4, 20)
            .Road(1, 3).Road(1, 2).Road(2, 4).Road(3, 4);
        var graph = Start(layout);
        var (path, _) = Ask(graph, Vector3.Zero, new Vector3(20, 0, 0));
        Assert.Equal([1, 3, 2, 4], graph.closedNodes!);
        Assert.Equal(new Vector3(10, 0, -1), path![1].position);

        // Authored the other way round, 2 wins.
        var swapped = new GraphLayout().Node(1, 0).Node(2, 10, 0, 1).Node(3, 10, 0, -1).Node(4, 20)
            .Road(1, 2).Road(1, 3).Road(2, 4).Road(3, 4);
        graph = Start(swapped);
        (path, _) = Ask(graph, Vector3.Zero, new Vector3(20, 0, 0));
        Assert.Equal([1, 2, 3, 4], graph.closedNodes!);
        Assert.Equal(new Vector3(10, 0, 1), path![1].position);
    }

    [Fact]
    public void ImprovedOpenNodeKeepsItsPlaceInTheEntryOrder()
    {
        // All distances are whole numbers, so the F costs tie exactly. From the start S, B and A tie at 24 and B
        // (authored first) is expanded first; it opens X at 36. A then opens Y at 24 and improves X to 24. X entered
        // before Y, so X is expanded first although its improvement came after Y's entry.
        const GraphwayConnectionTypes oneWay = GraphwayConnectionTypes.UnidirectionalAToB;
        var layout = new GraphLayout()
            .Node(1, 12).Node(2, -6).Node(3, 0, 0, -9).Node(4, 0, 0, -8).Node(5, 0, 0, -5).Node(6, 0)
            .Road(1, 2, oneWay).Road(1, 3, oneWay).Road(2, 4, oneWay).Road(3, 5, oneWay).Road(3, 4, oneWay)
            .Road(4, 6, oneWay).Road(5, 6, oneWay);
        var fast = Start(layout);
        var reference = Create<ReferenceGraphway>(runtime, layout);
        runtime.RunFrame(Frame);
        List<int>? referenceOrder = null;
        reference.PathFind(new Vector3(12, 0, 0), Vector3.Zero, _ => referenceOrder = [.. reference.closedNodes!]);
        var (path, _) = Ask(fast, new Vector3(12, 0, 0), Vector3.Zero);
        Assert.Equal([1, 2, 3, 4, 5, 6], fast.closedNodes!);
        Assert.Equal(referenceOrder, fast.closedNodes!);
        Assert.Equal([new(12, 0, 0), new(0, 0, -9), new(0, 0, -8), new(0, 0, 0), new(0, 0, 0)], Positions(path));
    }

    [Fact]
    public void ClosedRoadOnTheOnlyWayGivesNoPathUntilItIsReopened()
    {
        var layout = Line(3);
        layout.Connections[1] = (1, 2, GraphwayConnectionTypes.Bidirectional, true);
        var graph = Start(layout);
        Assert.Null(Ask(graph, Vector3.Zero, new Vector3(20, 0, 0)).Path);
        Assert.True(graph.nodes[1].connections[2].disabled);

        graph.nodes[1].EnableConnection(2);
        var (path, _) = Ask(graph, Vector3.Zero, new Vector3(20, 0, 0));
        Assert.Equal(4, path!.Length);

        graph.nodes[1].DisableConnection(2);
        Assert.Null(Ask(graph, Vector3.Zero, new Vector3(20, 0, 0)).Path);
    }

    [Fact]
    public void OneWayRoadIsFollowedOnlyFromTheNodeThatHoldsIt()
    {
        var layout = new GraphLayout().Node(1, 0).Node(2, 10).Road(1, 2, GraphwayConnectionTypes.UnidirectionalAToB);
        var graph = Start(layout);
        Assert.NotNull(Ask(graph, Vector3.Zero, new Vector3(10, 0, 0)).Path);
        Assert.Null(Ask(graph, new Vector3(10, 0, 0), Vector3.Zero).Path);
    }

    [Fact]
    public void UnreachableTargetEmptiesTheOpenSetAndGivesNoPath()
    {
        var layout = Line(4).Node(9, 100).Node(10, 110).Road(9, 10);
        var graph = Start(layout);
        var (path, _) = Ask(graph, Vector3.Zero, new Vector3(110, 0, 0));
        Assert.Null(path);
        Assert.Equal(0, graph.openNodes!.Count);
        Assert.Equal([0, 1, 2, 3], graph.closedNodes!);
    }

    [Fact]
    public void GraphWithoutNodesAnswersNoPathInTheServingFrame()
    {
        var graph = Start(new GraphLayout());
        Assert.Equal((null, 1L), Ask(graph, Vector3.Zero, Vector3.One));
    }

    [Theory]
    [InlineData(98, 1)] // target reached on the 99th expansion: answered in the frame the search starts
    [InlineData(99, 2)] // on the 100th: one frame later
    [InlineData(249, 3)] // 250 expansions span three frames
    [InlineData(299, 4)] // the 300th expansion is followed by a wait too
    public void FrameLimitSpreadsTheSearchOverFrames(int targetIndex, long frames)
    {
        var graph = Start(Line(400));
        var (path, took) = Ask(graph, Vector3.Zero, new Vector3(targetIndex * 10, 0, 0));
        Assert.Equal(targetIndex + 2, path!.Length);
        Assert.Equal(frames, took);
        Assert.Equal(targetIndex + 1, graph.closedNodes!.Count);
    }

    [Fact]
    public void AtMostTheLimitOfExpansionsRunInOneFrame()
    {
        var graph = Start(Line(60), frameLimit: 7);
        graph.PathFind(Vector3.Zero, new Vector3(590, 0, 0), null);
        var counts = new List<int>();
        while (graph.jobs!.Count > 0)
        {
            runtime.RunFrame(Frame);
            counts.Add(graph.closedNodes!.Count);
        }
        Assert.Equal([7, 14, 21, 28, 35, 42, 49, 56, 60], counts);
    }

    [Fact]
    public void RequestsAreAnsweredOnceEachInTheOrderMade()
    {
        var graph = Start(Line(300));
        var answers = new List<(int Request, long Frame)>();
        for (var i = 0; i < 4; i++)
        {
            var request = i;
            graph.PathFind(Vector3.Zero, new Vector3(1500 - i * 500, 0, 0), _ => answers.Add((request, runtime.Clock.FrameCount)));
        }
        for (var i = 0; i < 20; i++)
        {
            runtime.RunFrame(Frame);
        }
        Assert.Equal([0, 1, 2, 3], answers.Select(a => a.Request));
        // 151 and 101 expansions take two frames each, 51 and 1 one; each job starts in the frame after the answer before it.
        var f = answers[0].Frame;
        Assert.Equal([f, f + 2, f + 3, f + 4], answers.Select(a => a.Frame));
        Assert.Empty(graph.jobs!);
        Assert.Null(graph.activeJob);
    }

    [Fact]
    public void CallbackRunsWhileItsJobIsFirstAndItsRequestGoesToTheEnd()
    {
        var graph = Start(Line(3));
        var order = new List<string>();
        GwJob? firstDuringCallback = null;
        graph.PathFind(Vector3.Zero, new Vector3(20, 0, 0), _ =>
        {
            order.Add("a");
            firstDuringCallback = graph.jobs![0];
            Assert.Same(graph.activeJob, firstDuringCallback);
            graph.PathFind(Vector3.Zero, Vector3.Zero, _ => order.Add("c"));
        });
        graph.PathFind(Vector3.Zero, new Vector3(10, 0, 0), _ => order.Add("b"));
        var job = graph.jobs![0];
        for (var i = 0; i < 5; i++)
        {
            runtime.RunFrame(Frame);
        }
        Assert.Same(job, firstDuringCallback);
        Assert.Equal(["a", "b", "c"], order);
    }

    [Fact]
    public void StaticFindPathGoesToTheScenesGraph()
    {
        var graph = Start(Line(3));
        GwWaypoint[]? answer = null;
        Assert.True(Graphway.FindPath(Vector3.Zero, new Vector3(20, 0, 0), p => answer = p));
        Assert.Single(graph.jobs!);
        runtime.RunFrame(Frame);
        Assert.Equal(4, answer!.Length);

        runtime.Destroy(graph.Owner);
        runtime.RunFrame(Frame);
        Assert.False(Graphway.FindPath(Vector3.Zero, Vector3.One, _ => { }));
    }

    [Fact]
    public void FailingCallbackIsLoggedAndTheQueueGoesOn()
    {
        var log = Capture(runtime);
        var graph = Start(Line(3));
        var answered = false;
        graph.PathFind(Vector3.Zero, new Vector3(20, 0, 0), _ => throw new InvalidOperationException("boom"));
        graph.PathFind(Vector3.Zero, new Vector3(20, 0, 0), _ => answered = true);
        for (var i = 0; i < 3; i++)
        {
            runtime.RunFrame(Frame);
        }
        Assert.True(answered);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void SearchStoppedByDeactivationIsServedAgainOnReactivation()
    {
        var graph = Start(Line(300));
        var answers = 0;
        graph.PathFind(Vector3.Zero, new Vector3(2900, 0, 0), _ => answers++);
        runtime.RunFrame(Frame);
        graph.Owner.SetActive(false);
        runtime.RunFrame(Frame);
        graph.Owner.SetActive(true);
        for (var i = 0; i < 6; i++)
        {
            runtime.RunFrame(Frame);
        }
        Assert.Equal(1, answers);
        Assert.Empty(graph.jobs!);
    }

    [Fact]
    public void PathIsTheShortestBySummedStraightLength()
    {
        // A direct road with a detour of fewer hops but more length, and a three-hop way that is shorter overall.
        var layout = new GraphLayout().Node(1, 0).Node(2, 5, 0, 20).Node(3, 10)
            .Node(4, 3, 0, -1).Node(5, 7, 0, -1)
            .Road(1, 2).Road(2, 3).Road(1, 4).Road(4, 5).Road(5, 3);
        var graph = Start(layout);
        var (path, _) = Ask(graph, Vector3.Zero, new Vector3(10, 0, 0));
        Assert.Equal([new(0, 0, 0), new(3, 0, -1), new(7, 0, -1), new(10, 0, 0), new(10, 0, 0)], Positions(path));
        Assert.Equal(MathF.Sqrt(10), graph.CalculatePathLength(1, 4), 5);
    }
}
