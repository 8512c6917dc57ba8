using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Longhaul.Engine;

namespace Longhaul.Game.Navigation;

/// <summary>
/// The road graph of the driving scene and its path search: read from the "Nodes" and
/// "Connections" children when it starts, it serves path requests one at a time, in the order made, each as an
/// A* search that spreads over frames after every <see cref="pathfindFrameLimit"/> expansions.
/// </summary>
/// <remarks>
/// The search gives exactly the answers of the plain ordered-list search (same path, same expansion order, same
/// expansions per frame) with a heap ordered by F cost and entry order (<see cref="GwOpenSet"/>), membership flags
/// on the nodes, a grid of the nodes for the nearest-node question, every node's distance to the target measured
/// at once (a vector of nodes at a time), and a search mark that resets every node's working values at once. The index behind these follows every change made through the maps and the nodes'
/// positions; the node set itself stays as built.
/// </remarks>
public sealed class Graphway : Component
{
    /// <summary>Name of the child whose children carry the nodes.</summary>
    public const string NodesChild = "Nodes";

    /// <summary>Name of the child whose children carry the connections.</summary>
    public const string ConnectionsChild = "Connections";

    /// <summary>The scene's graph, set on creation; the static <see cref="FindPath"/> uses it.</summary>
    public static Graphway? instance;

    /// <summary>Colour of the debug overlay.</summary>
    public Vector4 nodeColor = new(13 / 255f, 156 / 255f, 236 / 255f, 1f);

    /// <summary>Diameter of a node sphere in the overlay; also sets the arrow-head length.</summary>
    public float nodeSize = 20.0f;

    /// <summary>Authored; the overlay does not read it.</summary>
    public float arrowSize = 15.0f;

    /// <summary>Node expansions per frame in the search; below 1 is treated as 1, with a warning.</summary>
    public int pathfindFrameLimit = 100;

    /// <summary>Bookkeeping of the authoring tool; not used at run time.</summary>
    public int editorNodeCounter;

    /// <summary>The graph, keyed by node ID in authoring order; built on start.</summary>
    public GwMap<GwNode> nodes = new();

    /// <summary>The request queue; the first job is the one being served.</summary>
    public List<GwJob>? jobs;

    /// <summary>The request being served, or null.</summary>
    public GwJob? activeJob;

    /// <summary>Open set of the active search.</summary>
    public GwOpenSet? openNodes;

    /// <summary>Closed set of the active search: the expanded nodes, in expansion order.</summary>
    public List<int>? closedNodes;

    /// <summary>The node being expanded.</summary>
    public int currentNodeID = -1;

    /// <summary>The node nearest the active request's target position.</summary>
    public int targetNodeID = -1;

    /// <summary>The active search reached its target node.</summary>
    public bool pathFound;

    /// <summary>Counts the active search's expansions, from 1.</summary>
    public int nodeCounter;

    private Sequence? serving;
    private Server? server;
    private int searchTarget;
    private int warnedFrameLimit = 1;

    // The fast search's index of the graph: working values in flat arrays, resolved connections, a grid of positions.
    private readonly GwIndex index = new();

    // The places along the way back of the last path traced, kept for the next.
    private int[] traceSlots = new int[256];
    /// <summary>Asks the scene's graph for a path; false when the scene has no graph (then no callback comes).</summary>
    public static bool FindPath(Vector3 origin, Vector3 targetPosition, Action<GwWaypoint[]?>? callback)
    {
        var graph = instance;
        if (graph is null)
        {
            return false;
        }
        graph.PathFind(origin, targetPosition, callback);
        return true;
    }

    /// <summary>Queues a path request at the end of <see cref="jobs"/> and returns at once.</summary>
    public void PathFind(Vector3 origin, Vector3 targetPosition, Action<GwWaypoint[]?>? callback) =>
        PathFind(new GwJob(origin, targetPosition, callback));

    /// <summary>
    /// <see cref="FindPath(Vector3, Vector3, Action{GwWaypoint[]})"/> with a request record the caller owns and fills
    /// again for each request, which it may only do once the previous request of that record has been answered.
    /// </summary>
    internal static bool FindPath(GwJob job)
    {
        var graph = instance;
        if (graph is null)
        {
            return false;
        }
        graph.PathFind(job);
        return true;
    }

    /// <summary>Queues a request record at the end of <see cref="jobs"/>.</summary>
    internal void PathFind(GwJob job)
    {
        jobs ??= new List<GwJob>();
        jobs.Add(job);
    }

    /// <inheritdoc/>
    protected override void OnCreate() => instance = this;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        // Requests made before the start stay queued.
        jobs ??= new List<GwJob>();
        BuildGraph();
        _ = FrameLimit();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (activeJob is not null && serving is { IsFinished: true })
        {
            // The search was stopped from outside (the object was deactivated): serve the job again from the start.
            activeJob = null;
        }
        if (jobs is { Count: > 0 } && activeJob is null)
        {
            serving = StartSequence(Serve(jobs[0]), serving);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The node nearest a point (the first in map order among equally near), or -1 for an empty graph.</summary>
    public int ClosestNodeID(Vector3 position)
    {
        index.Refresh(nodes);
        var place = index.Grid.Nearest(position);
        return place < 0 ? -1 : index.Nodes[place].nodeID;
    }

    /// <summary>
    /// Opens or closes the road between two nodes, both ways (for example the ferry's crossing, open only while a
    /// ferry can carry the vehicle). False when the graph holds no such road; searches take the change at once.
    /// </summary>
    public bool SetRoadOpen(int nodeIDA, int nodeIDB, bool open)
    {
        if (!nodes.TryGetValue(nodeIDA, out var a) || !nodes.TryGetValue(nodeIDB, out var b)
            || !(a.connections.ContainsKey(nodeIDB) || b.connections.ContainsKey(nodeIDA)))
        {
            return false;
        }
        a.UpdateConnection(nodeIDB, !open);
        b.UpdateConnection(nodeIDA, !open);
        return true;
    }

    /// <summary>The cost of the connection from one node to another: the straight-line distance between them.</summary>
    public float CalculatePathLength(int nodeIDFrom, int nodeIDTo)
    {
        if (!nodes.TryGetValue(nodeIDFrom, out var from) || !nodes.TryGetValue(nodeIDTo, out var to))
        {
            return float.PositiveInfinity;
        }
        return Vector3.Distance(from.position, to.position);
    }

    /// <summary>The path from the parent links: the start node, the nodes along the way, then the target position.</summary>
    public GwWaypoint[] TracePath(Vector3 targetPosition, int currentNodeID)
    {
        var list = new List<GwWaypoint> { new(targetPosition) };
        if (currentNodeID != -1 && nodes.TryGetValue(currentNodeID, out var node))
        {
            while (node.parentNodeID != -1 && nodes.TryGetValue(node.parentNodeID, out var parent))
            {
                list.Add(new GwWaypoint(node.position));
                node = parent;
            }
            list.Add(new GwWaypoint(node.position));
        }
        list.Reverse();
        return list.ToArray();
    }

    /// <summary>Reads the graph from the "Nodes" and "Connections" children.</summary>
    internal void BuildGraph()
    {
        var log = Runtime.Log;
        var nodesObject = Transform.Find(NodesChild);
        if (nodesObject is null)
        {
            log.Error("Missing Graphway child object 'Nodes'.");
            return;
        }
        var connectionsObject = Transform.Find(ConnectionsChild);
        if (connectionsObject is null)
        {
            log.Error("Missing Graphway child object 'Connections'.");
            return;
        }

        var map = new GwMap<GwNode>(nodesObject.ChildCount);
        foreach (var child in nodesObject.Children)
        {
            var authored = child.Owner.GetComponent<GraphwayNode>();
            if (authored is null)
            {
                log.Warning($"Graphway node object '{child.Owner.Name}' has no GraphwayNode; skipped.");
                continue;
            }
            // A repeated ID replaces the earlier node in place.
            map[authored.nodeID] = new GwNode(authored.nodeID, child.Position);
        }
        nodes = map;

        foreach (var child in connectionsObject.Children)
        {
            var authored = child.Owner.GetComponent<GraphwayConnection>();
            if (authored is null)
            {
                log.Warning($"Graphway connection object '{child.Owner.Name}' has no GraphwayConnection; skipped.");
                continue;
            }
            var missing = !map.TryGetValue(authored.nodeIDA, out var a) ? authored.nodeIDA
                : !map.TryGetValue(authored.nodeIDB, out _) ? authored.nodeIDB
                : (int?)null;
            if (missing is { } id)
            {
                log.Warning($"Graphway connection object '{child.Owner.Name}' names node {id}, which is not among the nodes; skipped.");
                continue;
            }
            var b = map[authored.nodeIDB];
            switch (authored.connectionType)
            {
                case GraphwayConnectionTypes.Bidirectional:
                    a!.AddConnection(authored.nodeIDB, authored.disabled);
                    b.AddConnection(authored.nodeIDA, authored.disabled);
                    break;
                case GraphwayConnectionTypes.UnidirectionalAToB:
                    a!.AddConnection(authored.nodeIDB, authored.disabled);
                    break;
                case GraphwayConnectionTypes.UnidirectionalBToA:
                    b.AddConnection(authored.nodeIDA, authored.disabled);
                    break;
            }
        }
    }

    /// <summary>The expansions allowed per frame: <see cref="pathfindFrameLimit"/>, or 1 with a warning when it is below 1.</summary>
    private int FrameLimit()
    {
        var limit = pathfindFrameLimit;
        if (limit >= 1)
        {
            return limit;
        }
        if (warnedFrameLimit != limit)
        {
            warnedFrameLimit = limit;
            Runtime.Log.Warning($"Graphway '{Name}': pathfindFrameLimit {limit} is below 1; 1 is used.");
        }
        return 1;
    }

    /// <summary>
    /// Serves one request: the timed sequence that answers the first job of the queue. The graph has one such
    /// routine and hands it out again for each request, so only one request may be served at a time.
    /// </summary>
    internal IEnumerator Serve(GwJob job) => (server ??= new Server(this)).For(job);

    /// <summary>The first step of serving a request: false when it was answered at once (no node near an end).</summary>
    private bool BeginServe(GwJob job)
    {
        activeJob = job;
        index.Refresh(nodes);
        var startPlace = index.Grid.Nearest(job.origin);
        var targetPlace = index.Grid.Nearest(job.targetPosition);
        targetNodeID = targetPlace < 0 ? -1 : index.Nodes[targetPlace].nodeID;
        if (startPlace < 0 || targetPlace < 0)
        {
            Answer(job, null);
            return false;
        }

        // Every node's working values are reset: moving the search mark on does it for all at once.
        index.NewSearch();
        var open = openNodes ??= new GwOpenSet();
        open.Clear(index);
        closedNodes ??= new List<int>();
        closedNodes.Clear();
        pathFound = false;
        currentNodeID = -1;
        nodeCounter = 1;
        var start = index.Sync(startPlace);
        ref var first = ref index.State[start];
        open.Add(ref first, start, first.G + first.H);
        searchTarget = targetPlace;
        return true;
    }

    /// <summary>
    /// The routine that serves a request, written out by hand so that it can be started again for the next one:
    /// each block of expansions ends in a wait for the next frame, after which the count goes on, and the last
    /// block answers.
    /// </summary>
    private sealed class Server(Graphway graph) : IEnumerator
    {
        private GwJob? job;
        private int step;

        public object? Current => null;

        public Server For(GwJob request)
        {
            job = request;
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            var request = job!;
            switch (step)
            {
                case 0:
                    step = 2;
                    if (!graph.BeginServe(request))
                    {
                        return false;
                    }
                    break;
                case 1:
                    step = 2;
                    graph.nodeCounter++;
                    break;
                default:
                    return false;
            }
            if (graph.ExpandUntilWait())
            {
                step = 1;
                return true;
            }
            graph.Answer(request, graph.pathFound ? graph.Trace(request) : null);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Runs the expansion loop until the open set is empty or the target is reached (false), or until an expansion
    /// whose count is a multiple of the frame limit (true: wait for the next frame, then add 1 to the count).
    /// </summary>
    /// <remarks>
    /// Nothing else runs between two expansions of one block, so what the loop changes at every step lives in
    /// locals until the block ends: the count, the current node, the closed list's length, the open set's held
    /// entry, its heap's least key and its next entry number (see <see cref="GwOpenSet"/>); the set's size follows
    /// from the entries made and the nodes taken. Along a road the node just opened is the next one expanded, and
    /// then an expansion touches no field of the graph or the open set at all.
    /// </remarks>
    private bool ExpandUntilWait()
    {
        var x = index;
        // Roads closed, reopened or rewired while the search waited are taken in now; nothing changes them
        // during one block of expansions.
        x.RefreshLinks();
        var open = openNodes!;
        var closed = closedNodes!;
        var target = searchTarget;
        // Every node's distance to the target, measured again if a node moved while the search waited.
        x.MeasureTo(target);
        var limit = pathfindFrameLimit >= 1 ? pathfindFrameLimit : FrameLimit();
        // Expansions left in this block after the next one: the count waits when it reaches a multiple of the limit.
        var left = (limit - nodeCounter % limit) % limit;
        // The closed list grows by at most one block: room for it is made once and the IDs written straight in.
        var done = closed.Count;
        CollectionsMarshal.SetCount(closed, done + left + 1);
        ref var closedIds = ref MemoryMarshal.GetReference(CollectionsMarshal.AsSpan(closed));
        // The index's arrays, read without bounds checks: every place in them comes from the index itself.
        ref var state = ref MemoryMarshal.GetArrayDataReference(x.State);
        ref var links = ref MemoryMarshal.GetArrayDataReference(x.Links);
        ref var parentSlots = ref MemoryMarshal.GetArrayDataReference(x.ParentSlot);
        ref var toTarget = ref MemoryMarshal.GetArrayDataReference(x.ToTarget);
        var mark = x.Mark;
        // The held entry, or ulong.MaxValue (above every key) when none is held; and its node.
        var held = open.holding ? open.held : ulong.MaxValue;
        var heldSlot = open.heldSlot;
        // The heap's least key, kept here as entries go in and out.
        var top = open.Top;
        var firstEntry = open.entries;
        var entries = firstEntry;
        // The closed list's next place, and the place of the expansion after which the block waits.
        var at = done;
        var waitAt = done + left;
        var wait = false;
        var found = pathFound;
        var id = currentNodeID;
        while (!found)
        {
            // The open node of least F cost, the earliest entry among equals: the held entry unless the heap has a
            // lesser one. An entry whose node has left the set already (improved, then taken) is passed over.
            int current;
            while (true)
            {
                if (held < top)
                {
                    current = heldSlot;
                    held = ulong.MaxValue;
                }
                else if (top != ulong.MaxValue)
                {
                    current = open.PopFirst();
                    top = open.Top;
                }
                else
                {
                    // Nothing is held and the heap is empty: so is the open set.
                    goto Empty;
                }
                if ((Unsafe.Add(ref state, current).Mark & GwIndex.InOpen) != 0)
                {
                    break;
                }
            }
            ref var node = ref Unsafe.Add(ref state, current);
            // Out of the open set, into the closed one.
            node.Mark ^= GwIndex.InOpen | GwIndex.InClosed;
            id = node.Id;
            Unsafe.Add(ref closedIds, at) = id;
            if (current == target)
            {
                // The expansion that reaches the target counts as any other, and may be followed by a wait too.
                found = true;
            }
            else
            {
                // Every connection of the current node, in its map order. A connection's length is the distance
                // between its two nodes, computed once; a node's straight-line distance to the target was measured
                // for all nodes at once when the block began.
                var g0 = node.G;
                var end = node.LinkEnd;
                for (var k = node.FirstLink; k < end; k++)
                {
                    var link = Unsafe.Add(ref links, k);
                    var n = link.Target;
                    if (n < 0)
                    {
                        // A closed road, or one to a node that is not in the map.
                        continue;
                    }
                    ref var neighbour = ref Unsafe.Add(ref state, n);
                    var m = neighbour.Mark;
                    var g = g0 + link.Length;
                    var h = Unsafe.Add(ref toTarget, n);
                    int order;
                    if ((uint)(m - mark) >= 4 || (m & (GwIndex.InOpen | GwIndex.InClosed)) == 0)
                    {
                        // Not yet in either set (first seen by this search, its working values reading as reset, or
                        // reset since): it enters the open set at its end.
                        order = entries++;
                        neighbour.Order = order;
                        neighbour.Mark = mark | GwIndex.InOpen;
                    }
                    else if ((m & GwIndex.InClosed) != 0)
                    {
                        continue;
                    }
                    else
                    {
                        // In the open set: only a strictly better F cost changes it, and it keeps its place.
                        if (!(neighbour.G + neighbour.H > g + h))
                        {
                            continue;
                        }
                        order = neighbour.Order;
                    }
                    neighbour.G = g;
                    neighbour.H = h;
                    neighbour.Parent = id;
                    Unsafe.Add(ref parentSlots, n) = current;
                    // The least entry pushed since the last removal stays held; the other goes into the heap.
                    var key = GwOpenSet.Key(g + h, order);
                    if (key < held)
                    {
                        if (held != ulong.MaxValue)
                        {
                            open.Insert(held, heldSlot);
                            top = Math.Min(top, held);
                        }
                        held = key;
                        heldSlot = n;
                    }
                    else
                    {
                        open.Insert(key, n);
                        top = Math.Min(top, key);
                    }
                }
            }
            if (at++ == waitAt)
            {
                wait = true;
                break;
            }
        }
    Empty:
        var expanded = at - done;
        open.holding = held != ulong.MaxValue;
        open.held = held;
        open.heldSlot = heldSlot;
        // Every node that entered the set took an entry number, and every expansion took a node out.
        open.count += entries - firstEntry - expanded;
        open.entries = entries;
        CollectionsMarshal.SetCount(closed, at);
        currentNodeID = id;
        pathFound = found;
        // Every expansion but a block's waiting one adds 1 to the count at once; the waiting one adds it after the wait.
        nodeCounter += wait ? expanded - 1 : expanded;
        return wait;
    }

    /// <summary>
    /// <see cref="TracePath"/> for the search just finished at <see cref="currentNodeID"/>, read from the index: the
    /// same parent links and positions, without a map look-up per node, written into the request's own array
    /// when it brings one.
    /// </summary>
    private GwWaypoint[] Trace(GwJob job)
    {
        var targetPosition = job.targetPosition;
        var x = index;
        var last = x.Follows(nodes) ? x.SlotOf(currentNodeID) : -1;
        if (last < 0)
        {
            return TracePath(targetPosition, currentNodeID);
        }
        // One walk back to a node without parent, its places kept; then the points from that far end.
        var way = traceSlots;
        var count = 0;
        ref var state = ref MemoryMarshal.GetArrayDataReference(x.State);
        var places = (uint)x.State.Length;
        var mark = x.Mark;
        for (var s = last; s >= 0;)
        {
            if (count == way.Length)
            {
                Array.Resize(ref traceSlots, count * 2);
                way = traceSlots;
            }
            way[count++] = s;
            ref var node = ref Unsafe.Add(ref state, s);
            // A node the search did not mark reads as reset: it has no parent.
            var parent = (uint)(node.Mark - mark) < 4 ? node.Parent : -1;
            if (parent == -1)
            {
                break;
            }
            // The place the search noted with the parent, unless the parent was set since by other means.
            var noted = x.ParentSlot[s];
            s = (uint)noted < places && Unsafe.Add(ref state, noted).Id == parent ? noted : x.SlotOf(parent);
        }
        var path = job.pathArray?.Invoke(count + 1);
        if (path is null || path.Length != count + 1)
        {
            path = GC.AllocateUninitializedArray<GwWaypoint>(count + 1);
        }
        ref var positions = ref MemoryMarshal.GetArrayDataReference(x.Positions);
        ref var point = ref MemoryMarshal.GetArrayDataReference(path);
        for (var i = 0; i < count; i++)
        {
            Unsafe.Add(ref point, i).position = Unsafe.Add(ref positions, way[count - 1 - i]);
        }
        Unsafe.Add(ref point, count).position = targetPosition;
        return path;
    }

    private void Answer(GwJob job, GwWaypoint[]? path)
    {
        try
        {
            job.callback?.Invoke(path);
        }
        catch (Exception ex)
        {
            // A failing caller must not stall the queue for everyone after it.
            Runtime.Log.Error($"Graphway '{Name}': a path callback failed: {ex}");
        }
        if (jobs is { Count: > 0 } && jobs[0] == job)
        {
            jobs.RemoveAt(0);
        }
        activeJob = null;
    }
}
