using System.Collections;
using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Game.Navigation;

/// <summary>
/// The road graph of the driving scene (Part 4.1) and its path search (Part 4.2): read from the "Nodes" and
/// "Connections" children when it starts, it serves path requests one at a time, in the order made, each as an
/// A* search that spreads over frames after every <see cref="pathfindFrameLimit"/> expansions.
/// </summary>
/// <remarks>
/// The search gives exactly the answers of Part 4.2's plain ordered lists (same path, same expansion order, same
/// expansions per frame) with a heap ordered by F cost and entry order (<see cref="GwOpenSet"/>) and membership
/// flags on the nodes.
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
    public OrderedDictionary<int, GwNode> nodes = new();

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
    private int warnedFrameLimit = 1;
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
    public void PathFind(Vector3 origin, Vector3 targetPosition, Action<GwWaypoint[]?>? callback)
    {
        jobs ??= new List<GwJob>();
        jobs.Add(new GwJob(origin, targetPosition, callback));
    }

    /// <inheritdoc/>
    protected override void OnCreate() => instance = this;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        // Requests made before the start stay queued.
        jobs ??= new List<GwJob>();
        BuildGraph();
        FrameLimit();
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
            serving = StartSequence(Serve(jobs[0]));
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
        var best = -1;
        var bestDistance = 0f;
        var bestSquared = 0f;
        var first = true;
        foreach (var node in nodes.Values)
        {
            var squared = Vector3.DistanceSquared(position, node.position);
            // Distances are square roots of the squared ones, so a node can be strictly nearer only when its
            // squared distance is strictly smaller; the comparison that decides is the one of Part 4.2.
            if (first || (squared < bestSquared && Vector3.Distance(position, node.position) < bestDistance))
            {
                first = false;
                best = node.nodeID;
                bestDistance = Vector3.Distance(position, node.position);
                bestSquared = squared;
            }
        }
        return best;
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

    /// <summary>Reads the graph from the "Nodes" and "Connections" children (Part 4.1).</summary>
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

        var map = new OrderedDictionary<int, GwNode>(nodesObject.ChildCount);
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

    /// <summary>Serves one request (Part 4.2): the timed sequence that answers the first job of the queue.</summary>
    internal IEnumerator Serve(GwJob job)
    {
        activeJob = job;
        var startNodeID = ClosestNodeID(job.origin);
        targetNodeID = ClosestNodeID(job.targetPosition);
        if (startNodeID == -1 || targetNodeID == -1)
        {
            Answer(job, null);
            yield break;
        }

        foreach (var node in nodes.Values)
        {
            node.ResetPathfindingVars();
            node.isOpen = false;
            node.isClosed = false;
            node.heapIndex = -1;
        }
        var limit = FrameLimit();
        var open = openNodes ??= new GwOpenSet();
        open.Clear();
        var closed = closedNodes ??= new List<int>();
        closed.Clear();
        pathFound = false;
        currentNodeID = -1;
        nodeCounter = 1;
        open.Add(nodes[startNodeID]);
        var target = nodes[targetNodeID];

        while (open.Count > 0 && !pathFound)
        {
            var current = open.RemoveFirst();
            currentNodeID = current.nodeID;
            current.isClosed = true;
            closed.Add(currentNodeID);
            if (current == target)
            {
                pathFound = true;
            }
            else
            {
                foreach (var connection in current.connections.Values)
                {
                    if (connection.disabled || !nodes.TryGetValue(connection.connectedNodeID, out var neighbour) || neighbour.isClosed)
                    {
                        continue;
                    }
                    var g = current.gCost + Vector3.Distance(current.position, neighbour.position);
                    var h = Vector3.Distance(neighbour.position, target.position);
                    if (neighbour.isOpen)
                    {
                        if (neighbour.FCost() > g + h)
                        {
                            neighbour.gCost = g;
                            neighbour.hCost = h;
                            neighbour.parentNodeID = currentNodeID;
                            open.Improved(neighbour);
                        }
                    }
                    else
                    {
                        neighbour.gCost = g;
                        neighbour.hCost = h;
                        neighbour.parentNodeID = currentNodeID;
                        open.Add(neighbour);
                    }
                }
            }
            if (nodeCounter % limit == 0)
            {
                yield return null;
            }
            nodeCounter++;
        }

        Answer(job, pathFound ? TracePath(job.targetPosition, currentNodeID) : null);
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
