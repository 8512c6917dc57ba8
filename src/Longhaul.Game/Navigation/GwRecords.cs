using System.Numerics;

namespace Longhaul.Game.Navigation;

/// <summary>
/// A node of the in-memory road graph with the working values of the path search.
/// Owned by the graph's node map; nothing else keeps it.
/// </summary>
/// <remarks>
/// Once the graph has indexed it for its search, the node's working values live in the index's arrays, where the
/// search reads them fast; the properties below read and write them there, so the node shows the same values
/// either way. The reset of every node at the start of a search happens in one step, by moving
/// the index's search mark on: a node whose mark is not the running search's reads as reset (costs 0, parent -1).
/// </remarks>
public sealed class GwNode
{
    /// <summary>The node's number.</summary>
    public int nodeID;

    private Vector3 pos;
    private GwMap<GwConnection> links = new();
    private float g;
    private float h;
    private int parent;

    // The index that holds this node's working values while it is attached, and the node's place in it.
    internal GwIndex? Index;
    internal int Slot;

    /// <summary>A new node with an empty connection map; search values 0, 0 and parent 0 until the first search resets them.</summary>
    public GwNode(int nodeID, Vector3 position)
    {
        this.nodeID = nodeID;
        pos = position;
    }

    /// <summary>World position, taken once when the graph was built.</summary>
    public Vector3 position
    {
        get => pos;
        set
        {
            pos = value;
            Index?.Moved(Slot, value);
        }
    }

    /// <summary>Connections that leave this node, keyed by the node reached, in order of first insertion.</summary>
    public GwMap<GwConnection> connections
    {
        get => links;
        set
        {
            links = value;
            Index?.LinksChanged();
        }
    }

    /// <summary>Cost of the best known way from the start node (search working value).</summary>
    public float gCost
    {
        get => Index is { } index ? index.State[index.Sync(Slot)].G : g;
        set
        {
            if (Index is { } index)
            {
                index.State[index.Sync(Slot)].G = value;
            }
            else
            {
                g = value;
            }
        }
    }

    /// <summary>Straight-line distance to the target node (search working value).</summary>
    public float hCost
    {
        get => Index is { } index ? index.State[index.Sync(Slot)].H : h;
        set
        {
            if (Index is { } index)
            {
                index.State[index.Sync(Slot)].H = value;
            }
            else
            {
                h = value;
            }
        }
    }

    /// <summary>The node this one is reached from on the best known way, or -1 (search working value).</summary>
    public int parentNodeID
    {
        get => Index is { } index ? index.State[index.Sync(Slot)].Parent : parent;
        set
        {
            if (Index is { } index)
            {
                index.State[index.Sync(Slot)].Parent = value;
            }
            else
            {
                parent = value;
            }
        }
    }

    /// <summary>Stores a connection to a node, or updates the existing one's closed flag.</summary>
    public void AddConnection(int connectedNodeID, bool disabled)
    {
        if (links.ContainsKey(connectedNodeID))
        {
            UpdateConnection(connectedNodeID, disabled);
        }
        else
        {
            links.Add(connectedNodeID, new GwConnection(connectedNodeID, disabled));
        }
    }

    /// <summary>Sets the closed flag of an existing connection; does nothing when there is none.</summary>
    public void UpdateConnection(int connectedNodeID, bool isDisabled)
    {
        if (links.TryGetValue(connectedNodeID, out var connection))
        {
            connection.disabled = isDisabled;
        }
    }

    /// <summary>Closes an existing connection; does nothing when there is none.</summary>
    public void DisableConnection(int connectedNodeID)
    {
        if (links.TryGetValue(connectedNodeID, out var connection))
        {
            connection.disabled = true;
        }
    }

    /// <summary>Reopens an existing connection; does nothing when there is none.</summary>
    public void EnableConnection(int connectedNodeID)
    {
        if (links.TryGetValue(connectedNodeID, out var connection))
        {
            connection.disabled = false;
        }
    }

    /// <summary>Removes an existing connection; does nothing when there is none.</summary>
    public void RemoveConnection(int connectedNodeID) => links.Remove(connectedNodeID);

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
    public override string ToString() => $"GwNode {nodeID} at {pos}";

    /// <summary>Hands the working values to an index (the node's place there is <paramref name="slot"/>).</summary>
    internal void Attach(GwIndex index, int slot)
    {
        Detach();
        Index = index;
        Slot = slot;
        ref var state = ref index.State[slot];
        state.G = g;
        state.H = h;
        state.Parent = parent;
        links.Watcher = index;
    }

    /// <summary>Takes the working values back from the index, as they stand.</summary>
    internal void Detach()
    {
        if (Index is not { } index)
        {
            return;
        }
        ref var state = ref index.State[index.Sync(Slot)];
        g = state.G;
        h = state.H;
        parent = state.Parent;
        Index = null;
        if (links.Watcher == index)
        {
            links.Watcher = null;
        }
    }
}

/// <summary>A connection from one node to another, stored in the map of the node it leaves.</summary>
public sealed class GwConnection
{
    private int reached;
    private bool closed;

    // The index that resolved this connection to a node, its slot there, and the resolution that gave it;
    // the index is told when the node reached or the closed flag changes.
    internal GwIndex? Index;
    internal int Slot = -1;
    internal int Resolution;

    /// <summary>Never filled when the graph is built and never read, so it stays 0.</summary>
    public float speedWeight;

    /// <summary>A connection to a node.</summary>
    public GwConnection(int connectedNodeID, bool disabled)
    {
        reached = connectedNodeID;
        closed = disabled;
    }

    /// <summary>The road is closed; the search skips it.</summary>
    public bool disabled
    {
        get => closed;
        set
        {
            closed = value;
            Index?.DisabledChanged(this);
        }
    }

    /// <summary>The node reached.</summary>
    public int connectedNodeID
    {
        get => reached;
        set
        {
            reached = value;
            Index?.LinksChanged();
        }
    }
}

/// <summary>One point of a path: a value, so that a path of any length is one array.</summary>
public struct GwWaypoint
{
    /// <summary>The point's world position.</summary>
    public Vector3 position;

    /// <summary>A waypoint at a position.</summary>
    public GwWaypoint(Vector3 position) => this.position = position;

    /// <inheritdoc/>
    public override string ToString() => position.ToString();
}

/// <summary>A path request waiting in the graph's queue.</summary>
public sealed class GwJob
{
    /// <summary>Where the way starts.</summary>
    public Vector3 origin;

    /// <summary>Where the way ends.</summary>
    public Vector3 targetPosition;

    /// <summary>Gets the path, or null when no path was found.</summary>
    public Action<GwWaypoint[]?>? callback;

    // When set, gives the array (of exactly the length asked) that a found path is written into before it is handed
    // to the callback. A caller that asks again and again (the route guidance) reuses its arrays this way instead
    // of receiving new ones.
    internal Func<int, GwWaypoint[]>? pathArray;

    /// <summary>A request.</summary>
    public GwJob(Vector3 origin, Vector3 targetPosition, Action<GwWaypoint[]?>? callback)
    {
        this.origin = origin;
        this.targetPosition = targetPosition;
        this.callback = callback;
    }
}
