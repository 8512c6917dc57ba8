using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Longhaul.Game.Navigation;

/// <summary>
/// The graph's search index: the nodes in map order with their working values, IDs and connection ranges packed in
/// one array, the connections resolved to node places with their lengths and closed flags (in each node's map
/// order), the positions, and a grid of them. It follows every change made through the node map, the connection
/// maps, the connections and the node positions, so the search it serves answers exactly as the plain scan of the
/// live records would.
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

    /// <summary>Working values, ID and connection range of each node, by place.</summary>
    public NodeState[] State = [];

    /// <summary>The position of each node, by place.</summary>
    public Vector3[] Positions = [];

    /// <summary>
    /// The place of each node's parent as the search set it, so that the way back is walked without looking the
    /// parent's ID up; it holds only while the node's parent is still the one whose ID stands in its working values.
    /// </summary>
    public int[] ParentSlot = [];

    /// <summary>Node reached (-1 when the road is closed or the node is not in the map) and length of each connection.</summary>
    public Link[] Links = [];

    public GwNodeGrid Grid = new([]);

    /// <summary>
    /// Every node's straight-line distance to the target of the running search, by place (see <see cref="MeasureTo"/>):
    /// the search's H cost of a node, read instead of computed where the node is met.
    /// </summary>
    public float[] ToTarget = [];

    // The positions again, one array per axis and padded to whole vectors, for measuring all distances at once.
    private float[] xs = [];
    private float[] ys = [];
    private float[] zs = [];

    // What ToTarget was measured for: the target's place and the move count then (-1: not measured).
    private int measuredTarget = -1;
    private int measuredMoves;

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
        Positions[slot] = position;
        xs[slot] = position.X;
        ys[slot] = position.Y;
        zs[slot] = position.Z;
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
            Grid = new GwNodeGrid((Vector3[])Positions.Clone());
            gridStale = false;
        }
    }

    /// <summary>
    /// Brings <see cref="ToTarget"/> up to a target node and the nodes' positions as they stand: each distance is
    /// the one <see cref="Vector3.Distance"/> gives for the node's position and the target's, to the last bit
    /// (the same differences, the squares summed in the same order, (x² + y²) + z², and a correctly rounded root),
    /// worked out a vector of nodes at a time.
    /// </summary>
    public void MeasureTo(int target)
    {
        if (target == measuredTarget && Moves == measuredMoves)
        {
            return;
        }
        measuredTarget = target;
        measuredMoves = Moves;
        var t = Positions[target];
        var tx = new Vector<float>(t.X);
        var ty = new Vector<float>(t.Y);
        var tz = new Vector<float>(t.Z);
        var width = Vector<float>.Count;
        ref var x = ref MemoryMarshal.GetArrayDataReference(xs);
        ref var y = ref MemoryMarshal.GetArrayDataReference(ys);
        ref var z = ref MemoryMarshal.GetArrayDataReference(zs);
        ref var d = ref MemoryMarshal.GetArrayDataReference(ToTarget);
        // The arrays are padded to whole vectors, so no node is left for a scalar tail.
        for (var i = 0; i < ToTarget.Length; i += width)
        {
            var dx = Vector.LoadUnsafe(ref x, (nuint)i) - tx;
            var dy = Vector.LoadUnsafe(ref y, (nuint)i) - ty;
            var dz = Vector.LoadUnsafe(ref z, (nuint)i) - tz;
            Vector.SquareRoot(dx * dx + dy * dy + dz * dz).StoreUnsafe(ref d, (nuint)i);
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
        State = new NodeState[n];
        Positions = new Vector3[n];
        ParentSlot = new int[n];
        var padded = (n + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
        xs = new float[padded];
        ys = new float[padded];
        zs = new float[padded];
        ToTarget = new float[padded];
        measuredTarget = -1;
        var i = 0;
        foreach (var node in nodes.Values)
        {
            State[i].Mark = Mark;
            State[i].Id = node.nodeID;
            Positions[i] = node.position;
            xs[i] = node.position.X;
            ys[i] = node.position.Y;
            zs[i] = node.position.Z;
            node.Attach(this, i);
            Nodes[i] = node;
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
        var links = new Link[total];
        var targets = new int[total];
        var connections = new GwConnection[total];
        var k = 0;
        for (var i = 0; i < Nodes.Length; i++)
        {
            State[i].FirstLink = k;
            var map = Nodes[i].connections;
            map.Watcher = this;
            var from = Positions[i];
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
                    links[k] = new Link(c.disabled ? -1 : reached.Slot, Vector3.Distance(from, Positions[reached.Slot]));
                }
                else
                {
                    targets[k] = -1;
                    links[k] = new Link(-1, 0);
                }
                k++;
            }
            State[i].LinkEnd = k;
        }
        Links = links;
        linkTargets = targets;
        linkConnections = connections;
        linksStale = false;
    }

    /// <summary>The table from node ID to place, when the IDs are dense enough for one.</summary>
    private void IndexIds()
    {
        slotOfId = null;
        if (State.Length == 0)
        {
            return;
        }
        long low = int.MaxValue, high = int.MinValue;
        foreach (ref readonly var s in State.AsSpan())
        {
            low = Math.Min(low, s.Id);
            high = Math.Max(high, s.Id);
        }
        if (high - low >= 2L * State.Length + 64)
        {
            return;
        }
        var table = new int[high - low + 1];
        Array.Fill(table, -1);
        for (var i = 0; i < State.Length; i++)
        {
            table[State[i].Id - low] = i;
        }
        firstId = (int)low;
        slotOfId = table;
    }

    /// <summary>
    /// What the search reads and writes of a node, in 32 bytes: its working values, its ID and where its connections
    /// lie, so that an expansion touches one record of the node it expands and one of each node it looks at.
    /// </summary>
    public struct NodeState
    {
        public float G;
        public float H;
        public int Parent;

        /// <summary>The search mark (see <see cref="GwIndex.Mark"/>) with the node's open and closed bits.</summary>
        public int Mark;

        /// <summary>The node's entry number in the open set of the search that marked it.</summary>
        public int Order;

        /// <summary>The node's ID.</summary>
        public int Id;

        /// <summary>The node's connections are <see cref="Links"/>[FirstLink .. LinkEnd).</summary>
        public int FirstLink;

        public int LinkEnd;
    }

    /// <summary>A resolved connection: the place of the node reached (-1 when it is not in the map or the road is closed) and the length.</summary>
    public readonly record struct Link(int Target, float Length);
}
