using System.Numerics;
using System.Runtime.CompilerServices;

namespace Longhaul.Game.Navigation;

/// <summary>
/// The graph's search index: the nodes in map order with their working values packed in one array, the
/// connections resolved to node places with their lengths and closed flags (in each node's map order), and a grid
/// of the positions. It follows every change made through the node map, the connection maps, the connections and
/// the node positions, so the search it serves answers exactly as the plain scan of the live records would.
/// </summary>
internal sealed class GwIndex
{
    public const byte InOpen = 1;
    public const byte InClosed = 2;

    /// <summary>Number of the running (or last) search; a node whose stamp differs reads as reset.</summary>
    public int Stamp;

    /// <summary>The nodes in map order.</summary>
    public GwNode[] Nodes = [];

    /// <summary>The node IDs in map order (read in the search's inner loop without touching the node records).</summary>
    public int[] Ids = [];

    /// <summary>Working values and position of each node, by place.</summary>
    public NodeState[] State = [];

    /// <summary>Connections of node i are <see cref="Links"/>[LinkStart[i] .. LinkStart[i + 1]).</summary>
    public int[] LinkStart = [0];

    /// <summary>Node reached and length of each connection.</summary>
    public Link[] Links = [];

    /// <summary>Closed flag of each connection, kept equal to the connection's own.</summary>
    public bool[] LinkDisabled = [];

    public GwNodeGrid Grid = new([]);

    private GwConnection[] linkConnections = [];
    private GwMap<GwNode>? map;
    private int mapVersion;
    private int resolution;
    private bool linksStale = true;
    private bool gridStale = true;

    /// <summary>The place of a node after bringing its working values up to the search clock.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Sync(int slot)
    {
        if (State[slot].Stamp != Stamp)
        {
            Reset(slot);
        }
        return slot;
    }

    /// <summary>A connection map or a connection's node reached changed: resolve the connections again before use.</summary>
    public void LinksChanged() => linksStale = true;

    /// <summary>A connection was closed or opened.</summary>
    public void DisabledChanged(GwConnection connection)
    {
        var slot = connection.Slot;
        if (slot >= 0 && slot < linkConnections.Length && linkConnections[slot] == connection)
        {
            LinkDisabled[slot] = connection.disabled;
        }
        else
        {
            linksStale = true;
        }
    }

    /// <summary>A node moved: the search takes its position at once; lengths and grid follow before their next use.</summary>
    public void Moved(int slot, Vector3 position)
    {
        State[slot].Position = position;
        linksStale = true;
        gridStale = true;
    }

    /// <summary>Brings the index up to the node map, the connections and the positions.</summary>
    public void Refresh(GwMap<GwNode> nodes)
    {
        if (map != nodes || mapVersion != nodes.Version)
        {
            Rebuild(nodes);
        }
        if (linksStale)
        {
            ResolveLinks(nodes);
        }
        if (gridStale)
        {
            var positions = new Vector3[State.Length];
            for (var i = 0; i < positions.Length; i++)
            {
                positions[i] = State[i].Position;
            }
            Grid = new GwNodeGrid(positions);
            gridStale = false;
        }
    }

    /// <summary>Resolves the connections again if one changed during a search spread over frames.</summary>
    public void RefreshLinks()
    {
        if (linksStale && map is not null)
        {
            ResolveLinks(map);
        }
    }

    private void Reset(int slot)
    {
        ref var s = ref State[slot];
        s.Stamp = Stamp;
        s.G = 0;
        s.H = 0;
        s.Parent = -1;
        s.Flags = 0;
        s.HeapIndex = -1;
    }

    private void Rebuild(GwMap<GwNode> nodes)
    {
        foreach (var old in Nodes)
        {
            if (old.Index == this)
            {
                old.Detach();
            }
        }
        var n = nodes.Count;
        Nodes = new GwNode[n];
        Ids = new int[n];
        State = new NodeState[n];
        var i = 0;
        foreach (var node in nodes.Values)
        {
            State[i].Stamp = Stamp;
            State[i].HeapIndex = -1;
            State[i].Position = node.position;
            node.Attach(this, i);
            Nodes[i] = node;
            Ids[i] = node.nodeID;
            i++;
        }
        map = nodes;
        mapVersion = nodes.Version;
        linksStale = true;
        gridStale = true;
    }

    private void ResolveLinks(GwMap<GwNode> nodes)
    {
        resolution++;
        var total = 0;
        foreach (var node in Nodes)
        {
            total += node.connections.Count;
        }
        var start = new int[Nodes.Length + 1];
        var links = new Link[total];
        var disabled = new bool[total];
        var connections = new GwConnection[total];
        var k = 0;
        for (var i = 0; i < Nodes.Length; i++)
        {
            start[i] = k;
            var map = Nodes[i].connections;
            map.Watcher = this;
            var from = State[i].Position;
            foreach (var c in map.Values)
            {
                // A connection object held by two maps cannot keep one slot: it is marked unslotted, and a change
                // of its closed flag resolves the connections again.
                c.Slot = c.Index == this && c.Resolution == resolution ? -1 : k;
                c.Index = this;
                c.Resolution = resolution;
                connections[k] = c;
                disabled[k] = c.disabled;
                if (nodes.TryGetValue(c.connectedNodeID, out var reached) && reached.Index == this)
                {
                    // The same distance the search would compute, so the sums are the same.
                    links[k] = new Link(reached.Slot, Vector3.Distance(from, State[reached.Slot].Position));
                }
                else
                {
                    links[k] = new Link(-1, 0);
                }
                k++;
            }
        }
        start[Nodes.Length] = k;
        LinkStart = start;
        Links = links;
        LinkDisabled = disabled;
        linkConnections = connections;
        linksStale = false;
    }

    /// <summary>A node's working values and position.</summary>
    public struct NodeState
    {
        public Vector3 Position;
        public float G;
        public float H;
        public int Parent;
        public int Stamp;
        public int HeapIndex;
        public byte Flags;
    }

    /// <summary>A resolved connection: the place of the node reached (-1 when it is not in the map) and the length.</summary>
    public readonly record struct Link(int Target, float Length);
}
