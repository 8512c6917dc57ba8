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
    /// <summary>Mark bit: the node is in the open set of the running search.</summary>
    public const int InOpen = 1;

    /// <summary>Mark bit: the node has been expanded by the running search.</summary>
    public const int InClosed = 2;

    /// <summary>
    /// The running (or last) search's mark: four times its number. A node's mark is this plus its
    /// <see cref="InOpen"/> and <see cref="InClosed"/> bits; any other mark reads as reset.
    /// </summary>
    public int Mark;

    /// <summary>Counts the moves of nodes, so a search notices a move made while it waits between frames.</summary>
    public int Moves;

    /// <summary>The nodes in map order.</summary>
    public GwNode[] Nodes = [];

    /// <summary>The node IDs in map order (read in the search's inner loop without touching the node records).</summary>
    public int[] Ids = [];

    /// <summary>Working values and position of each node, by place.</summary>
    public NodeState[] State = [];

    /// <summary>
    /// The place of each node's parent as the search set it, so that the way back is walked without looking the
    /// parent's ID up; it holds only while the node's parent is still the one whose ID stands in its working values.
    /// </summary>
    public int[] ParentSlot = [];

    /// <summary>Connections of node i are <see cref="Links"/>[LinkStart[i] .. LinkStart[i + 1]).</summary>
    public int[] LinkStart = [0];

    /// <summary>Node reached (-1 when the road is closed or the node is not in the map) and length of each connection.</summary>
    public Link[] Links = [];

    public GwNodeGrid Grid = new([]);

    private GwConnection[] linkConnections = [];
    private int[] linkTargets = [];
    private GwMap<GwNode>? map;
    private int mapVersion;
    private int resolution;
    private bool linksStale = true;
    private bool gridStale = true;

    // Node ID to place, when the IDs fill a range densely enough: slotOfId[id - firstId], -1 for a gap.
    private int[]? slotOfId;
    private int firstId;

    /// <summary>Starts a new search: every node's working values read as reset from now on.</summary>
    public void NewSearch() => Mark += 4;

    /// <summary>True while the index was built from this very map as it stands.</summary>
    public bool Follows(GwMap<GwNode> nodes) => map == nodes && mapVersion == nodes.Version;

    /// <summary>The place of a node after bringing its working values up to the running search.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Sync(int slot)
    {
        if ((uint)(State[slot].Mark - Mark) >= 4)
        {
            Reset(slot);
        }
        return slot;
    }

    /// <summary>The place of the node with an ID, or -1 when the index holds none.</summary>
    public int SlotOf(int id)
    {
        if (slotOfId is { } table)
        {
            var i = (uint)(id - firstId);
            return i < (uint)table.Length ? table[i] : -1;
        }
        return map is not null && map.TryGetValue(id, out var node) && node.Index == this ? node.Slot : -1;
    }

    /// <summary>A connection map or a connection's node reached changed: resolve the connections again before use.</summary>
    public void LinksChanged() => linksStale = true;

    /// <summary>A connection was closed or opened.</summary>
    public void DisabledChanged(GwConnection connection)
    {
        var slot = connection.Slot;
        if (slot >= 0 && slot < linkConnections.Length && linkConnections[slot] == connection)
        {
            Links[slot] = Links[slot] with { Target = connection.disabled ? -1 : linkTargets[slot] };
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
        Moves++;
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
        s.Mark = Mark;
        s.G = 0;
        s.H = 0;
        s.Parent = -1;
        s.Order = 0;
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
        ParentSlot = new int[n];
        var i = 0;
        foreach (var node in nodes.Values)
        {
            State[i].Mark = Mark;
            State[i].Position = node.position;
            node.Attach(this, i);
            Nodes[i] = node;
            Ids[i] = node.nodeID;
            i++;
        }
        map = nodes;
        mapVersion = nodes.Version;
        IndexIds();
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
        var targets = new int[total];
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
                if (nodes.TryGetValue(c.connectedNodeID, out var reached) && reached.Index == this)
                {
                    // The same distance the search would compute, so the sums are the same.
                    targets[k] = reached.Slot;
                    links[k] = new Link(c.disabled ? -1 : reached.Slot, Vector3.Distance(from, State[reached.Slot].Position));
                }
                else
                {
                    targets[k] = -1;
                    links[k] = new Link(-1, 0);
                }
                k++;
            }
        }
        start[Nodes.Length] = k;
        LinkStart = start;
        Links = links;
        linkTargets = targets;
        linkConnections = connections;
        linksStale = false;
    }

    /// <summary>The table from node ID to place, when the IDs are dense enough for one.</summary>
    private void IndexIds()
    {
        slotOfId = null;
        if (Ids.Length == 0)
        {
            return;
        }
        long low = Ids.Min(), high = Ids.Max();
        if (high - low >= 2L * Ids.Length + 64)
        {
            return;
        }
        var table = new int[high - low + 1];
        Array.Fill(table, -1);
        for (var i = 0; i < Ids.Length; i++)
        {
            table[Ids[i] - low] = i;
        }
        firstId = (int)low;
        slotOfId = table;
    }

    /// <summary>
    /// A node's working values and position, in 32 bytes: a search touches one record per node it looks at.
    /// </summary>
    public struct NodeState
    {
        public Vector3 Position;
        public float G;
        public float H;
        public int Parent;

        /// <summary>The search mark (see <see cref="GwIndex.Mark"/>) with the node's open and closed bits.</summary>
        public int Mark;

        /// <summary>The node's entry number in the open set of the search that marked it.</summary>
        public int Order;
    }

    /// <summary>A resolved connection: the place of the node reached (-1 when it is not in the map or the road is closed) and the length.</summary>
    public readonly record struct Link(int Target, float Length);
}
