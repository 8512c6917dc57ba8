/*
 * Checks how a Graphway component turns node and connection objects of a scene into its map of
 * GwNode entries, and what it logs when those objects are incomplete. The graph reads the scene in
 * the first frame after it is created, so a test arranges its objects and starts capturing the log
 * before that frame, then inspects graph.nodes and the connections held by each node. A connection
 * is stored on the node it leaves from, which is why a two-way road shows up on both ends. Other
 * tests call GwNode or the authored components directly, with no scene at all.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Navigation;
using static Longhaul.Game.Tests.Navigation.GraphScenes;

namespace Longhaul.Game.Tests.Navigation;

/// <summary>Reading the road graph from the scene, the node operations, and bad scene data.</summary>
[Collection(nameof(Graphway))]
public sealed class GraphwayBuildTests
{
    /// <summary>
    /// Runs the one frame that fills graph.nodes. Tests that must change the scene or capture the
    /// log before that frame call Create themselves.
    /// </summary>
    private static Graphway Build(GraphLayout layout, out Runtime runtime)
    {
        runtime = NewRuntime();
        var graph = Create<Graphway>(runtime, layout);
        runtime.RunFrame(Frame);
        return graph;
    }

    /// <summary>
    /// Target ids in stored order. Closed connections are listed too, because only the keys are
    /// read.
    /// </summary>
    private static int[] Links(Graphway graph, int from) => graph.nodes[from].connections.Keys.ToArray();

    [Theory]
    [InlineData(GraphwayConnectionTypes.Bidirectional, new[] { 2 }, new[] { 1 })]
    [InlineData(GraphwayConnectionTypes.UnidirectionalAToB, new[] { 2 }, new int[0])]
    [InlineData(GraphwayConnectionTypes.UnidirectionalBToA, new int[0], new[] { 1 })]
    [InlineData((GraphwayConnectionTypes)7, new int[0], new int[0])]
    public void ConnectionTypeDecidesTheDirections(GraphwayConnectionTypes type, int[] fromA, int[] fromB)
    {
        // The cast value 7 in the last case matches none of the three directions, and the road
        // then yields no link either way.
        var graph = Build(new GraphLayout().Node(1, 0).Node(2, 10).Road(1, 2, type), out _);
        Assert.Equal(fromA, Links(graph, 1));
        Assert.Equal(fromB, Links(graph, 2));
    }

    [Fact]
    public void NodesTakeTheirObjectsWorldPositionInAuthoringOrder()
    {
        var runtime = NewRuntime();
        // The ids are deliberately unsorted, so a map ordered by id would fail the key check.
        var layout = new GraphLayout().Node(30, 1, 2, 3).Node(10, 4, 5, 6).Node(20, 7, 8, 9);
        var graph = Create<Graphway>(runtime, layout);
        // The whole graph object moved: node positions are world positions.
        graph.Transform.Position = new Vector3(100, 0, 0);
        // The graph was moved before this first frame, so node 10 is read at 4 + 100 = 104 on x.
        runtime.RunFrame(Frame);
        Assert.Equal([30, 10, 20], graph.nodes.Keys);
        Assert.Equal(new Vector3(104, 5, 6), graph.nodes[10].position);

        // Taken once: moving the node object later does not move the graph node.
        graph.Transform.Find("Nodes")!.GetChild(0)!.Position = new Vector3(-5, -5, -5);
        runtime.RunFrame(Frame);
        Assert.Equal(new Vector3(101, 2, 3), graph.nodes[30].position);
    }

    [Fact]
    public void RepeatedNodeIdReplacesTheEarlierNodeInPlace()
    {
        // Node 1 is authored at x = 0 and again at x = 50. The later one takes over the key's
        // first place, and the road must hang on that surviving node.
        var graph = Build(new GraphLayout().Node(1, 0).Node(2, 10).Node(1, 50).Road(1, 2), out _);
        Assert.Equal([1, 2], graph.nodes.Keys);
        Assert.Equal(new Vector3(50, 0, 0), graph.nodes[1].position);
        Assert.Equal([2], Links(graph, 1));
    }

    [Fact]
    public void ConnectionsKeepTheAuthoringOrder()
    {
        // The two-way road 3-1 also gives node 1 a link to 3, stored after those to 4 and 2.
        var graph = Build(new GraphLayout().Node(1, 0).Node(2, 10).Node(3, 20).Node(4, 30)
            .Road(1, 4).Road(1, 2).Road(3, 1).Road(1, 3, GraphwayConnectionTypes.UnidirectionalAToB), out _);
        // The last object re-stores 1→3 in place; it keeps its position.
        Assert.Equal([4, 2, 3], Links(graph, 1));
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    public void TwoObjectsOverOnePairLeaveOneConnectionWithTheLaterFlag(bool first, bool second, bool expected)
    {
        // The second road has A = 2 and B = 1 and runs from B to A, so it writes only 1→2. With
        // flags false then true, 1→2 ends closed while 2→1 keeps the first road's false.
        var graph = Build(new GraphLayout().Node(1, 0).Node(2, 10)
            .Road(1, 2, disabled: first).Road(2, 1, GraphwayConnectionTypes.UnidirectionalBToA, second), out _);
        Assert.Single(graph.nodes[1].connections);
        Assert.Equal(expected, graph.nodes[1].connections[2].disabled);
        Assert.Equal(first, graph.nodes[2].connections[1].disabled);
    }

    [Fact]
    public void BuiltConnectionsCarryNoSpeedWeight()
    {
        var graph = Build(new GraphLayout().Node(1, 0).Node(2, 10).Road(1, 2), out _);
        // The authored component starts with a speedWeight of 1, so a 0 here shows that the build
        // does not carry that value over.
        Assert.Equal(0f, graph.nodes[1].connections[2].speedWeight);
    }

    [Fact]
    public void NodeOperationsOnAnAbsentConnectionChangeNothing()
    {
        var node = new GwNode(1, Vector3.Zero);
        node.AddConnection(2, false);
        node.AddConnection(3, true);
        // Id 9 was never added. An update must not create it, and none of the four calls may
        // throw.
        node.UpdateConnection(9, true);
        node.DisableConnection(9);
        node.EnableConnection(9);
        node.RemoveConnection(9);
        Assert.Equal([2, 3], node.connections.Keys);
        Assert.False(node.connections[2].disabled);
        Assert.True(node.connections[3].disabled);
    }

    [Fact]
    public void NodeOperationsOnAPresentConnection()
    {
        var node = new GwNode(1, Vector3.Zero);
        node.AddConnection(2, false);
        // This reference is kept across the calls below to show that they change the stored object
        // itself; adding an existing id reuses it and only sets its flag, so other holders of the
        // object see the change.
        var connection = node.connections[2];
        node.DisableConnection(2);
        Assert.True(connection.disabled);
        node.EnableConnection(2);
        Assert.False(connection.disabled);
        node.UpdateConnection(2, true);
        Assert.True(connection.disabled);
        node.AddConnection(2, false);
        Assert.Same(connection, node.connections[2]);
        Assert.False(connection.disabled);
        node.RemoveConnection(2);
        Assert.Empty(node.connections);
    }

    [Fact]
    public void NewNodeAndResetNodeValues()
    {
        var node = new GwNode(4, new Vector3(1, 2, 3));
        // The parent is 0 after construction but -1 after a reset, so the two states are not
        // interchangeable.
        Assert.Equal((0f, 0f, 0), (node.gCost, node.hCost, node.parentNodeID));
        node.gCost = 5;
        node.hCost = 7;
        Assert.Equal(12f, node.FCost());
        node.ResetPathfindingVars();
        Assert.Equal((0f, 0f, -1), (node.gCost, node.hCost, node.parentNodeID));
        Assert.Equal(0f, node.FCost());
    }

    [Fact]
    public void DefaultsOfTheAuthoredComponents()
    {
        // No runtime or frame is involved, so these values come from construction alone.
        var graph = new Graphway();
        Assert.Equal((20f, 15f, 100, 0), (graph.nodeSize, graph.arrowSize, graph.pathfindFrameLimit, graph.editorNodeCounter));
        Assert.Equal(-1, graph.currentNodeID);
        Assert.Null(graph.activeJob);
        var node = new GraphwayNode();
        Assert.Equal(-1, node.nodeID);
        node.SetNodeID(8);
        Assert.Equal(8, node.nodeID);
        var connection = new GraphwayConnection();
        Assert.Equal((-1, -1, false, 1f, GraphwayConnectionTypes.Bidirectional), (connection.nodeIDA, connection.nodeIDB, connection.disabled, connection.speedWeight, connection.connectionType));
        connection.SetConnectionData(3, 4, GraphwayConnectionTypes.UnidirectionalBToA);
        Assert.Equal((3, 4, GraphwayConnectionTypes.UnidirectionalBToA), (connection.nodeIDA, connection.nodeIDB, connection.connectionType));
    }

    [Fact]
    public void EveryGraphRegistersAsTheScenesGraphOnCreation()
    {
        var runtime = NewRuntime();
        var first = Create<Graphway>(runtime, new GraphLayout());
        // Registration happens on creation, before a frame has run, and the latest graph wins.
        Assert.Same(first, Graphway.instance);
        var second = Create<Graphway>(runtime, new GraphLayout());
        Assert.Same(second, Graphway.instance);
        runtime.Destroy(second.Owner);
        runtime.RunFrame(Frame);
        // Destroying the registered graph clears the reference; it does not fall back to the first
        // graph, which still exists.
        Assert.Null(Graphway.instance);
    }

    [Theory]
    [InlineData("Nodes", "Missing Graphway child object 'Nodes'.")]
    [InlineData("Connections", "Missing Graphway child object 'Connections'.")]
    public void MissingChildObjectIsAnErrorAndLeavesTheGraphWithoutNodes(string missing, string message)
    {
        var runtime = NewRuntime();
        var log = Capture(runtime);
        var graph = runtime.CreateObject("Graphway");
        var kept = missing == "Nodes" ? "Connections" : "Nodes";
        var holder = runtime.CreateObject(kept, graph);
        // When "Connections" is the missing child, this is a valid node under "Nodes", and the map
        // must still stay empty: the build is not done halfway.
        runtime.CreateObject("Node", holder).AddComponent(new GraphwayNode { nodeID = 1 });
        var component = graph.AddComponent<Graphway>();
        runtime.RunFrame(Frame);
        Assert.Contains((LogLevel.Error, message), log);
        Assert.Empty(component.nodes);

        // A request to the empty graph is still answered, once and with null, so a caller waiting
        // for its callback is not left hanging.
        var answers = new List<GwWaypoint[]?>();
        component.PathFind(Vector3.Zero, Vector3.One, answers.Add);
        runtime.RunFrame(Frame);
        Assert.Equal([null], answers);
    }

    [Fact]
    public void ChildWithoutItsComponentIsAWarningNamingItAndTheRestIsBuilt()
    {
        var runtime = NewRuntime();
        var log = Capture(runtime);
        var graph = Create<Graphway>(runtime, new GraphLayout().Node(1, 0).Node(2, 10).Road(1, 2));
        var nodesObject = graph.Transform.Find("Nodes")!.Owner;
        var connectionsObject = graph.Transform.Find("Connections")!.Owner;
        // Children can still be added after Create because the graph has not read them yet. Each
        // faulty child is followed by a good one, which proves that reading goes on past the
        // fault.
        runtime.CreateObject("Lamp post", nodesObject);
        runtime.CreateObject("Node 3", nodesObject).AddComponent(new GraphwayNode { nodeID = 3 });
        runtime.CreateObject("Sign", connectionsObject);
        runtime.CreateObject("Connection 2-3", connectionsObject).AddComponent(new GraphwayConnection { nodeIDA = 2, nodeIDB = 3 });
        runtime.RunFrame(Frame);

        Assert.Equal([1, 2, 3], graph.nodes.Keys);
        Assert.Equal([1, 3], Links(graph, 2));
        var warnings = log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        // Nodes are read before connections, so the warning about the lamp post comes first.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("'Lamp post'", warnings[0]);
        Assert.Contains("GraphwayNode", warnings[0]);
        Assert.Contains("'Sign'", warnings[1]);
        Assert.Contains("GraphwayConnection", warnings[1]);
    }

    [Theory]
    [InlineData(1, 9, GraphwayConnectionTypes.Bidirectional)]
    [InlineData(9, 1, GraphwayConnectionTypes.Bidirectional)]
    [InlineData(1, 9, GraphwayConnectionTypes.UnidirectionalAToB)]
    [InlineData(9, 1, GraphwayConnectionTypes.UnidirectionalBToA)]
    [InlineData(9, 1, GraphwayConnectionTypes.UnidirectionalAToB)]
    public void ConnectionNamingAMissingNodeIsAWarningAndSkipped(int a, int b, GraphwayConnectionTypes type)
    {
        var runtime = NewRuntime();
        var log = Capture(runtime);
        // Node 9 never exists. The cases put it at the end that would store the link, at the end
        // it would point to, or both ways, and each gives one warning and no half-made link. The
        // valid road comes afterwards and must survive.
        var graph = Create<Graphway>(runtime, new GraphLayout().Node(1, 0).Node(2, 10).Road(a, b, type).Road(1, 2));
        runtime.RunFrame(Frame);
        Assert.Equal([2], Links(graph, 1));
        Assert.Equal([1], Links(graph, 2));
        var warning = Assert.Single(log, l => l.Level == LogLevel.Warning).Text;
        Assert.Contains($"'Connection {a}-{b}'", warning);
        Assert.Contains("node 9", warning);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void FrameLimitBelowOneIsAWarningAndTreatedAsOne(int limit)
    {
        var runtime = NewRuntime();
        var log = Capture(runtime);
        var layout = new GraphLayout().Node(1, 0).Node(2, 10).Node(3, 20).Road(1, 2).Road(2, 3);
        var graph = Create<Graphway>(runtime, layout, configure: g => g.pathfindFrameLimit = limit);
        runtime.RunFrame(Frame);
        var warning = Assert.Single(log, l => l.Level == LogLevel.Warning).Text;
        Assert.Contains("pathfindFrameLimit", warning);
        // Invariant formatting keeps the minus sign of -5 independent of the machine's culture.
        Assert.Contains(limit.ToString(System.Globalization.CultureInfo.InvariantCulture), warning);

        // Three expansions with a wait after each: the answer comes in the fourth frame of the search.
        var answered = 0L;
        graph.PathFind(Vector3.Zero, new Vector3(20, 0, 0), _ => answered = runtime.Clock.FrameCount);
        // The number of the next frame, in which the search begins; with one expansion per frame
        // for nodes 1, 2 and 3, the answer falls at startFrame + 3.
        var startFrame = runtime.Clock.FrameCount + 1;
        for (var i = 0; i < 5; i++)
        {
            runtime.RunFrame(Frame);
        }
        Assert.Equal(startFrame + 3, answered);
        // Still a single warning after a search has run, so it is not repeated for each request.
        Assert.Single(log, l => l.Level == LogLevel.Warning);
    }
}
