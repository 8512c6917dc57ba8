using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Longhaul.Game.Navigation;

/// <summary>
/// The open set of the path search: a four-way heap ordered by F cost and then by the order in which nodes
/// entered the set. A node whose costs improve keeps its entry number, so the node expanded next is the one
/// that the plain linear scan of an ordered list would pick: the lowest F cost, and among equal F costs
/// the earliest entry. Membership is a bit of the node's mark, not a search.
/// </summary>
/// <remarks>
/// Each heap entry is one 64-bit key, the F cost's bits above the entry number, so the heap is ordered without
/// looking at the nodes; the entry number leads to the node's place. An improved node is pushed again with its
/// lower cost rather than moved: its new entry comes out first, the node leaves the set then, and the entry it
/// left behind is dropped when it reaches the top. Costs only ever improve strictly, so no key is ever repeated.
/// The least key pushed since the last removal is held beside the heap instead of in it: along a road, the node
/// just opened is most often the next one expanded, and then it never touches the heap.
/// </remarks>
public sealed class GwOpenSet
{
    private ulong[] heap = new ulong[256];
    private int[] slotOfEntry = new int[256];
    private int size;
    private GwIndex index = new();

    // The held entry, the number of nodes in the set and the next entry number. The search keeps these in locals
    // through a block of expansions (see Graphway.ExpandUntilWait) and hands them back when the block ends.
    internal ulong held;
    internal int heldSlot;
    internal bool holding;
    internal int count;
    internal int entries;

    /// <summary>Number of nodes in the set.</summary>
    public int Count => count;

    /// <summary>True when the node is in the set.</summary>
    public bool Contains(GwNode node) =>
        node.Index == index && (index.State[index.Sync(node.Slot)].Mark & GwIndex.InOpen) != 0;

    /// <summary>Empties the set for a new search over an index and restarts the entry numbers.</summary>
    internal void Clear(GwIndex over)
    {
        size = 0;
        holding = false;
        count = 0;
        entries = 0;
        index = over;
    }

    /// <summary>Adds a node (by its place and its working values there) at the end of the entry order, with its F cost.</summary>
    internal void Add(ref GwIndex.NodeState state, int slot, float f)
    {
        state.Mark |= GwIndex.InOpen;
        var order = entries++;
        state.Order = order;
        count++;
        Push(Key(f, order), slot);
    }

    /// <summary>
    /// The F cost's bits made to sort as the costs do (negative costs below positive ones, −0 as 0), above the
    /// entry number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Key(float f, int order)
    {
        // Adding +0 turns −0 into +0 and leaves every other cost as it is.
        var bits = BitConverter.SingleToUInt32Bits(f + 0f);
        bits ^= (uint)((int)bits >> 31) | 0x8000_0000u;
        return ((ulong)bits << 32) | (uint)order;
    }

    /// <summary>
    /// Adds a node's key: the least of it and the held one stays held, the other goes into the heap. The held
    /// node's place is kept as it came, not read back from the key, so that the next expansion can start on it
    /// while the costs that decide between the two are still being computed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(ulong key, int slot)
    {
        if (!holding)
        {
            held = key;
            heldSlot = slot;
            holding = true;
            return;
        }
        if (key < held)
        {
            (key, held) = (held, key);
            (slot, heldSlot) = (heldSlot, slot);
        }
        Insert(key, slot);
    }

    /// <summary>The heap's least key, or <see cref="ulong.MaxValue"/> (above every key) when the heap is empty.</summary>
    internal ulong Top => size > 0 ? heap[0] : ulong.MaxValue;

    /// <summary>Puts an entry into the heap, with the place of the node it stands for.</summary>
    internal void Insert(ulong key, int slot)
    {
        var order = (uint)key;
        if (order >= (uint)slotOfEntry.Length)
        {
            Array.Resize(ref slotOfEntry, Math.Max(slotOfEntry.Length * 2, (int)order + 1));
        }
        slotOfEntry[order] = slot;
        if (size == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }
        ref var h = ref MemoryMarshal.GetArrayDataReference(heap);
        var i = size++;
        while (i > 0)
        {
            var parent = (i - 1) >> 2;
            var p = Unsafe.Add(ref h, parent);
            if (p < key)
            {
                break;
            }
            Unsafe.Add(ref h, i) = p;
            i = parent;
        }
        Unsafe.Add(ref h, i) = key;
    }

    /// <summary>Takes the least entry out of the heap and gives the place of its node.</summary>
    internal int PopFirst()
    {
        var first = slotOfEntry[(uint)heap[0]];
        Pop();
        return first;
    }

    private void Pop()
    {
        var n = --size;
        if (n == 0)
        {
            return;
        }
        ref var h = ref MemoryMarshal.GetArrayDataReference(heap);
        var last = Unsafe.Add(ref h, n);
        var i = 0;
        while (true)
        {
            var child = 4 * i + 1;
            int best;
            if (child + 3 < n)
            {
                // All four children: the least of them by selection rather than by branches, which a heap's
                // comparisons would mispredict half of the time.
                ref var c = ref Unsafe.Add(ref h, child);
                ulong k0 = c, k1 = Unsafe.Add(ref c, 1), k2 = Unsafe.Add(ref c, 2), k3 = Unsafe.Add(ref c, 3);
                var a = k1 < k0 ? 1 : 0;
                var ka = k0 ^ ((k0 ^ k1) & (0ul - (ulong)a));
                var b = k3 < k2 ? 1 : 0;
                var kb = k2 ^ ((k2 ^ k3) & (0ul - (ulong)b));
                var second = kb < ka ? 1 : 0;
                best = child + (a ^ ((a ^ (2 + b)) & -second));
            }
            else
            {
                if (child >= n)
                {
                    break;
                }
                best = child;
                var bestKey = Unsafe.Add(ref h, child);
                for (var c = child + 1; c < n; c++)
                {
                    var k = Unsafe.Add(ref h, c);
                    if (k < bestKey)
                    {
                        best = c;
                        bestKey = k;
                    }
                }
            }
            Unsafe.Add(ref h, i) = Unsafe.Add(ref h, best);
            i = best;
        }
        // The gap has gone down to a leaf along the least children; the last entry, taken from the bottom and
        // so seldom small, climbs from there to its place.
        while (i > 0)
        {
            var parent = (i - 1) >> 2;
            var p = Unsafe.Add(ref h, parent);
            if (p < last)
            {
                break;
            }
            Unsafe.Add(ref h, i) = p;
            i = parent;
        }
        Unsafe.Add(ref h, i) = last;
    }
}
