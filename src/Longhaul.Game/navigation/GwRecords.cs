using System.Numerics;

namespace Longhaul.Game.Navigation;

/// <summary>
/// A node of the in-memory road graph with the working values of the path search (Parts 4.1, 4.2).
/// Owned by the graph's node map; nothing else keeps it.
/// </summary>
public sealed class GwNode
{
    /// <summary>The node's number.</summary>
    public int nodeID;

    /// <summary>World position, taken once when the graph was built.</summary>
    public Vector3 position;

    /// <summary>Connections that leave this node, keyed by the node reached, in order of first insertion.</summary>
    public OrderedDictionary<int, GwConnection> connections = new();

    /// <summary>Cost of the best known way from the start node (search working value).</summary>
    public float gCost;

    /// <summary>Straight-line distance to the target node (search working value).</summary>
    public float hCost;

    /// <summary>The node this one is reached from on the best known way, or -1 (search working value).</summary>
    public int parentNodeID;

    // Working values of the fast search (Graphway): membership flags instead of list searches,
    // and the place in the open set's heap. Reset with the other working values at each search.
    internal bool isOpen;
    internal bool isClosed;
    internal int heapIndex = -1;
    internal int openEntry;
    internal float openF;

    /// <summary>A new node with an empty connection map; search values 0, 0 and parent 0 until the first search resets them.</summary>
    public GwNode(int nodeID, Vector3 position)
    {
        this.nodeID = nodeID;
        this.position = position;
    }

    /// <summary>Stores a connection to a node, or updates the existing one's closed flag.</summary>
    public void AddConnection(int connectedNodeID, bool disabled)
    {
        if (connections.ContainsKey(connectedNodeID))
        {
            UpdateConnection(connectedNodeID, disabled);
        }
        else
        {
            connections.Add(connectedNodeID, new GwConnection(connectedNodeID, disabled));
        }
    }

    /// <summary>Sets the closed flag of an existing connection; does nothing when there is none.</summary>
    public void UpdateConnection(int connectedNodeID, bool isDisabled)
    {
        if (connections.TryGetValue(connectedNodeID, out var connection))
        {
            connection.disabled = isDisabled;
        }
    }

    /// <summary>Closes an existing connection; does nothing when there is none.</summary>
    public void DisableConnection(int connectedNodeID)
    {
        if (connections.TryGetValue(connectedNodeID, out var connection))
        {
            connection.disabled = true;
        }
    }

    /// <summary>Reopens an existing connection; does nothing when there is none.</summary>
    public void EnableConnection(int connectedNodeID)
    {
        if (connections.TryGetValue(connectedNodeID, out var connection))
        {
            connection.disabled = false;
        }
    }

    /// <summary>Removes an existing connection; does nothing when there is none.</summary>
    public void RemoveConnection(int connectedNodeID) => connections.Remove(connectedNodeID);

    /// <summary>Resets the search values: costs 0, parent -1.</summary>
    public void ResetPathfindingVars()
    {
        gCost = 0;
        hCost = 0;
        parentNodeID = -1;
    }

    /// <summary>The search's estimate of a whole way through this node: <see cref="gCost"/> + <see cref="hCost"/>.</summary>
    public float FCost() => gCost + hCost;

    /// <inheritdoc/>
    public override string ToString() => $"GwNode {nodeID} at {position}";
}

/// <summary>A connection from one node to another, stored in the map of the node it leaves (Part 4.1).</summary>
public sealed class GwConnection
{
    /// <summary>The node reached.</summary>
    public int connectedNodeID;

    /// <summary>The road is closed; the search skips it.</summary>
    public bool disabled;

    /// <summary>Never filled when the graph is built and never read, so it stays 0.</summary>
    public float speedWeight;

    /// <summary>A connection to a node.</summary>
    public GwConnection(int connectedNodeID, bool disabled)
    {
        this.connectedNodeID = connectedNodeID;
        this.disabled = disabled;
    }
}

/// <summary>One point of a path (Part 4.2).</summary>
public sealed class GwWaypoint
{
    /// <summary>The point's world position.</summary>
    public Vector3 position;

    /// <summary>A waypoint at a position.</summary>
    public GwWaypoint(Vector3 position) => this.position = position;

    /// <inheritdoc/>
    public override string ToString() => position.ToString();
}

/// <summary>A path request waiting in the graph's queue (Parts 4.1, 4.2).</summary>
public sealed class GwJob
{
    /// <summary>Where the way starts.</summary>
    public Vector3 origin;

    /// <summary>Where the way ends.</summary>
    public Vector3 targetPosition;

    /// <summary>Gets the path, or null when no path was found.</summary>
    public Action<GwWaypoint[]?>? callback;

    /// <summary>A request.</summary>
    public GwJob(Vector3 origin, Vector3 targetPosition, Action<GwWaypoint[]?>? callback)
    {
        this.origin = origin;
        this.targetPosition = targetPosition;
        this.callback = callback;
    }
}
