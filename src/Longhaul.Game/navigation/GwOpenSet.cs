namespace Longhaul.Game.Navigation;

/// <summary>
/// The open set of the path search: a binary heap ordered by F cost and then by the order in which nodes
/// entered the set. A node whose costs improve keeps its entry number, so the node expanded next is the one
/// that the plain linear scan of an ordered list would pick: the lowest F cost, and among equal F costs
/// the earliest entry. Membership is a flag of the node, not a search.
/// </summary>
public sealed class GwOpenSet
{
    private Entry[] heap = new Entry[64];
    private int count;
    private int entries;
    private GwIndex index = new();

    /// <summary>Number of nodes in the set.</summary>
    public int Count => count;

    /// <summary>True when the node is in the set.</summary>
    public bool Contains(GwNode node) =>
        node.Index == index && (index.State[index.Sync(node.Slot)].Flags & GwIndex.InOpen) != 0;

    /// <summary>Empties the set for a new search over an index and restarts the entry numbers.</summary>
    internal void Clear(GwIndex over)
    {
        Array.Clear(heap, 0, count);
        count = 0;
        entries = 0;
        index = over;
    }

    /// <summary>Adds a node (by its place) at the end of the entry order, with its F cost.</summary>
    internal void Add(int slot, float f)
    {
        if (count == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }
        index.State[slot].Flags |= GwIndex.InOpen;
        SiftUp(count++, new Entry(f, entries++, slot));
    }

    /// <summary>Takes a node's new, lower F cost into account; its entry number stays.</summary>
    internal void Improved(int slot, float f)
    {
        var i = index.State[slot].HeapIndex;
        SiftUp(i, new Entry(f, heap[i].Order, slot));
    }

    /// <summary>Removes and returns the place of the node with the lowest F cost, the earliest entry among equals.</summary>
    internal int RemoveFirst()
    {
        var first = heap[0].Slot;
        count--;
        if (count > 0)
        {
            SiftDown(heap[count]);
        }
        ref var state = ref index.State[first];
        state.Flags &= unchecked((byte)~GwIndex.InOpen);
        state.HeapIndex = -1;
        return first;
    }

    private static bool Before(in Entry a, in Entry b) => a.F < b.F || (a.F == b.F && a.Order < b.Order);

    private void SiftUp(int i, Entry entry)
    {
        var state = index.State;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var p = heap[parent];
            if (!Before(entry, p))
            {
                break;
            }
            heap[i] = p;
            state[p.Slot].HeapIndex = i;
            i = parent;
        }
        heap[i] = entry;
        state[entry.Slot].HeapIndex = i;
    }

    private void SiftDown(Entry entry)
    {
        var state = index.State;
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count)
            {
                break;
            }
            var right = child + 1;
            if (right < count && Before(heap[right], heap[child]))
            {
                child = right;
            }
            if (!Before(heap[child], entry))
            {
                break;
            }
            heap[i] = heap[child];
            state[heap[i].Slot].HeapIndex = i;
            i = child;
        }
        heap[i] = entry;
        state[entry.Slot].HeapIndex = i;
    }

    private readonly record struct Entry(float F, int Order, int Slot);
}
