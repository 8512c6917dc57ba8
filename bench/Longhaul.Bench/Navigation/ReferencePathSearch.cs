/*
 * Finds routes over a graph of nodes and connections with an A* search that can spread over
 * several frames. Build reads the graph from scene children; PathFind queues a request, and Update
 * starts Serve on the head of the queue when no job is active. Serve snaps both ends to their
 * nearest nodes, expands outwards from the start, then hands the callback the waypoints from
 * TracePath, or null. Costs and parents are stored on the shared nodes, so searches must run one
 * at a time.
 */
using System.Collections;
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Navigation;

namespace Longhaul.Bench.Navigation;

/// <summary>
/// The road graph and path search written in the plainest way: the open and closed sets
/// are plain ordered lists searched linearly. Kept in the benchmarks (never in the game) as the yardstick
/// that <see cref="Graphway"/>'s faster search must match: same paths, same expansion order, same expansions
/// per frame and so the same frame of each callback. The equivalence tests compile this same file in (a test
/// component drives it: <see cref="Build"/> when it starts, <see cref="Update"/> every frame); the benchmarks call
/// <see cref="Build"/> once and <see cref="Serve"/> for each request.
/// </summary>
public sealed class ReferencePathSearch
{
    /// <summary>
    /// Node expansions between two yields of Serve. It is used as a divisor, so it must not be
    /// zero.
    /// </summary>
    public int pathfindFrameLimit = 100;
    public GwMap<GwNode> nodes = new();
    public List<GwJob>? jobs;
    public GwJob? activeJob;
    public List<int>? openNodes;
    /// <summary>
    /// Node IDs in the order they were expanded. The list outlives the search, which lets the
    /// benchmark's setup compare it with Graphway's.
    /// </summary>
    public List<int>? closedNodes;
    public int currentNodeID = -1;
    public int targetNodeID;
    public bool pathFound;
    public int nodeCounter;

    public void PathFind(Vector3 origin, Vector3 targetPosition, Action<GwWaypoint[]?>? callback)
    {
        jobs ??= new List<GwJob>();
        jobs.Add(new GwJob(origin, targetPosition, callback));
    }

    public void Build(Transform graph, Log log)
    {
        jobs ??= new List<GwJob>();
        var nodesObject = graph.Find("Nodes");
        if (nodesObject is null)
        {
            log.Error("Missing Graphway child object 'Nodes'.");
            return;
        }
        var connectionsObject = graph.Find("Connections");
        if (connectionsObject is null)
        {
            log.Error("Missing Graphway child object 'Connections'.");
            return;
        }
        // Replaced only after both children are found, so a failed build leaves the previous map
        // in use.
        nodes = new GwMap<GwNode>();
        foreach (var child in nodesObject.Children)
        {
            var n = child.Owner.GetComponent<GraphwayNode>()!;
            nodes[n.nodeID] = new GwNode(n.nodeID, child.Position);
        }
        // Connections refer to nodes by ID, so this pass needs the node map already filled.
        foreach (var child in connectionsObject.Children)
        {
            var c = child.Owner.GetComponent<GraphwayConnection>()!;
            switch (c.connectionType)
            {
                // A two-way road becomes one outgoing entry on each end, both with the same
                // disabled flag, so the search only ever follows outgoing entries.
                case GraphwayConnectionTypes.Bidirectional:
                    nodes[c.nodeIDA].AddConnection(c.nodeIDB, c.disabled);
                    nodes[c.nodeIDB].AddConnection(c.nodeIDA, c.disabled);
                    break;
                case GraphwayConnectionTypes.UnidirectionalAToB:
                    nodes[c.nodeIDA].AddConnection(c.nodeIDB, c.disabled);
                    break;
                case GraphwayConnectionTypes.UnidirectionalBToA:
                    nodes[c.nodeIDB].AddConnection(c.nodeIDA, c.disabled);
                    break;
            }
        }
    }

    public void Update(Component host)
    {
        if (jobs is { Count: > 0 } && activeJob is null)
        {
            host.StartSequence(Serve(jobs[0]));
        }
    }

    /// <summary>
    /// Returns -1 when the graph has no nodes. Of equally near nodes the first in map order wins,
    /// because a later one must be strictly closer.
    /// </summary>
    public int ClosestNodeID(Vector3 position)
    {
        var best = -1;
        var bestDistance = 0f;
        var first = true;
        foreach (var node in nodes.Values)
        {
            var d = Vector3.Distance(position, node.position);
            if (first || d < bestDistance)
            {
                first = false;
                best = node.nodeID;
                bestDistance = d;
            }
        }
        return best;
    }

    public float CalculatePathLength(int nodeIDFrom, int nodeIDTo)
    {
        var from = nodes[nodeIDFrom];
        _ = from.connections[nodeIDTo]; // the connection must exist
        return Vector3.Distance(from.position, nodes[nodeIDTo].position);
    }

    /// <summary>
    /// Walks the parents back from the last node and then reverses. With start A, then B, then C
    /// nearest the target T, the list grows T, C, B, A and returns A, B, C, T. The requested origin
    /// itself is not included.
    /// </summary>
    public GwWaypoint[] TracePath(Vector3 targetPosition, int currentNodeID)
    {
        var list = new List<GwWaypoint> { new(targetPosition) };
        if (currentNodeID != -1)
        {
            var node = nodes[currentNodeID];
            while (node.parentNodeID != -1)
            {
                list.Add(new GwWaypoint(node.position));
                _ = nodes[node.parentNodeID].connections[node.nodeID];
                node = nodes[node.parentNodeID];
            }
            list.Add(new GwWaypoint(node.position));
        }
        list.Reverse();
        return list.ToArray();
    }

    /// <summary>
    /// The job must be the head of the queue, because finishing removes index 0 rather than
    /// searching for the job.
    /// </summary>
    public IEnumerator Serve(GwJob job)
    {
        activeJob = job;
        var startNodeID = ClosestNodeID(job.origin);
        targetNodeID = ClosestNodeID(job.targetPosition);
        if (startNodeID == -1 || targetNodeID == -1)
        {
            job.callback?.Invoke(null);
            jobs!.RemoveAt(0);
            activeJob = null;
            yield break;
        }
        foreach (var node in nodes.Values)
        {
            node.ResetPathfindingVars();
        }
        pathFound = false;
        openNodes = new List<int> { startNodeID };
        closedNodes = new List<int>();
        currentNodeID = -1;
        nodeCounter = 1;
        while (openNodes.Count > 0 && !pathFound)
        {
            // The strict comparison lets the earliest added of equal costs win: costs 7, 5, 5 pick
            // the second entry. This tie-break fixes the expansion order.
            var pick = openNodes[0];
            for (var i = 1; i < openNodes.Count; i++)
            {
                if (nodes[openNodes[i]].FCost() < nodes[pick].FCost())
                {
                    pick = openNodes[i];
                }
            }
            currentNodeID = pick;
            openNodes.Remove(currentNodeID);
            closedNodes.Add(currentNodeID);
            var current = nodes[currentNodeID];
            // The search ends when the target is expanded, not when first reached, so a cheaper
            // way in can still replace its parent while it is open.
            if (currentNodeID == targetNodeID)
            {
                pathFound = true;
            }
            else
            {
                foreach (var connection in current.connections.Values)
                {
                    if (connection.disabled)
                    {
                        continue;
                    }
                    var neighbourID = connection.connectedNodeID;
                    // Closed nodes need no second look: edge costs and the estimate are both
                    // straight-line distances, so a node's cost is already lowest when expanded,
                    // rounding aside.
                    if (closedNodes.Contains(neighbourID))
                    {
                        continue;
                    }
                    var neighbour = nodes[neighbourID];
                    var g = current.gCost + CalculatePathLength(currentNodeID, neighbourID);
                    var h = Vector3.Distance(neighbour.position, nodes[targetNodeID].position);
                    if (openNodes.Contains(neighbourID) && neighbour.FCost() > g + h)
                    {
                        neighbour.gCost = g;
                        neighbour.hCost = h;
                        neighbour.parentNodeID = currentNodeID;
                    }
                    else if (!openNodes.Contains(neighbourID))
                    {
                        neighbour.gCost = g;
                        neighbour.hCost = h;
                        neighbour.parentNodeID = currentNodeID;
                        openNodes.Add(neighbourID);
                    }
                }
            }
            // With a limit of 100, a search of 250 expansions yields after the 100th and 200th and
            // answers on the third resume.
            if (nodeCounter % pathfindFrameLimit == 0)
            {
                yield return null;
            }
            nodeCounter++;
        }
        var path = pathFound ? TracePath(job.targetPosition, currentNodeID) : null;
        // Runs before the removal, so a request queued from inside the callback lands behind this
        // job and is kept.
        job.callback?.Invoke(path);
        jobs!.RemoveAt(0);
        activeJob = null;
    }
}
