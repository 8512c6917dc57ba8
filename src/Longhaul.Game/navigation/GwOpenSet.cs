namespace Longhaul.Game.Navigation;

/// <summary>
/// The open set of the path search: a binary heap ordered by F cost and then by the order in which nodes
/// entered the set. A node whose costs improve keeps its entry number, so the node expanded next is the one
/// that Part 4.2's linear scan of an ordered list would pick: the lowest F cost, and among equal F costs
/// the earliest entry. Membership is a flag on the node, not a search.
/// </summary>
public sealed class GwOpenSet
{
    private GwNode[] heap = new GwNode[64];
    private int count;
    private int entries;

    /// <summary>Number of nodes in the set.</summary>
    public int Count => count;

    /// <summary>True when the node is in the set.</summary>
    public static bool Contains(GwNode node) => node.isOpen;

    /// <summary>Empties the set and restarts the entry numbers (the nodes' flags are reset by the search).</summary>
    public void Clear()
    {
        Array.Clear(heap, 0, count);
        count = 0;
        entries = 0;
    }

    /// <summary>Adds a node at the end of the entry order, with its current F cost.</summary>
    public void Add(GwNode node)
    {
        if (count == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }
        node.isOpen = true;
        node.openEntry = entries++;
        node.openF = node.FCost();
        heap[count] = node;
        node.heapIndex = count;
        count++;
        SiftUp(node.heapIndex);
    }

    /// <summary>Takes the node's new, lower F cost into account; its entry number stays.</summary>
    public void Improved(GwNode node)
    {
        node.openF = node.FCost();
        SiftUp(node.heapIndex);
    }

    /// <summary>Removes and returns the node with the lowest F cost, the earliest entry among equals.</summary>
    public GwNode RemoveFirst()
    {
        var first = heap[0];
        count--;
        if (count > 0)
        {
            var last = heap[count];
            heap[0] = last;
            last.heapIndex = 0;
            SiftDown(0);
        }
        heap[count] = null!;
        first.isOpen = false;
        first.heapIndex = -1;
        return first;
    }

    private static bool Before(GwNode a, GwNode b) => a.openF < b.openF || (a.openF == b.openF && a.openEntry < b.openEntry);

    private void SiftUp(int i)
    {
        var node = heap[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var p = heap[parent];
            if (!Before(node, p))
            {
                break;
            }
            heap[i] = p;
            p.heapIndex = i;
            i = parent;
        }
        heap[i] = node;
        node.heapIndex = i;
    }

    private void SiftDown(int i)
    {
        var node = heap[i];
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
            var c = heap[child];
            if (!Before(c, node))
            {
                break;
            }
            heap[i] = c;
            c.heapIndex = i;
            i = child;
        }
        heap[i] = node;
        node.heapIndex = i;
    }
}
