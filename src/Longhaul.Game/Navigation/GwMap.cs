using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Longhaul.Game.Navigation;

/// <summary>
/// The graph's kind of map: keyed by node ID, enumerated in the order in which keys were first inserted;
/// storing under a present key replaces the value in place. It counts its changes, so that the search's caches
/// notice any change made through it.
/// </summary>
public sealed class GwMap<TValue> : IReadOnlyDictionary<int, TValue>
    where TValue : class
{
    private readonly OrderedDictionary<int, TValue> entries;

    /// <summary>An empty map.</summary>
    public GwMap() => entries = new OrderedDictionary<int, TValue>();

    /// <summary>An empty map with room for a number of entries.</summary>
    public GwMap(int capacity) => entries = new OrderedDictionary<int, TValue>(capacity);

    /// <summary>Counts every change of the map's keys or values.</summary>
    public int Version { get; private set; }

    // The search index that resolved this map's connections; told of every change.
    internal GwIndex? Watcher;

    /// <inheritdoc/>
    public int Count => entries.Count;

    /// <summary>The keys in insertion order.</summary>
    public OrderedDictionary<int, TValue>.KeyCollection Keys => entries.Keys;

    /// <summary>The values in insertion order.</summary>
    public OrderedDictionary<int, TValue>.ValueCollection Values => entries.Values;

    IEnumerable<int> IReadOnlyDictionary<int, TValue>.Keys => entries.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<int, TValue>.Values => entries.Values;

    /// <summary>The value under a key; storing replaces a present value in place or adds the key at the end.</summary>
    public TValue this[int key]
    {
        get => entries[key];
        set
        {
            entries[key] = value;
            Changed();
        }
    }

    /// <summary>The value at a position of the insertion order.</summary>
    public TValue At(int index) => entries.GetAt(index).Value;

    /// <summary>Adds a key at the end; throws when it is present.</summary>
    public void Add(int key, TValue value)
    {
        entries.Add(key, value);
        Changed();
    }

    /// <summary>Removes a key; the others keep their order. False when it was not present.</summary>
    public bool Remove(int key)
    {
        if (!entries.Remove(key))
        {
            return false;
        }
        Changed();
        return true;
    }

    /// <summary>Removes every entry.</summary>
    public void Clear()
    {
        entries.Clear();
        Changed();
    }

    /// <inheritdoc/>
    public bool ContainsKey(int key) => entries.ContainsKey(key);

    /// <inheritdoc/>
    public bool TryGetValue(int key, [MaybeNullWhen(false)] out TValue value) => entries.TryGetValue(key, out value);

    /// <summary>The entries in insertion order.</summary>
    public OrderedDictionary<int, TValue>.Enumerator GetEnumerator() => entries.GetEnumerator();

    IEnumerator<KeyValuePair<int, TValue>> IEnumerable<KeyValuePair<int, TValue>>.GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => entries.GetEnumerator();

    private void Changed()
    {
        Version++;
        Watcher?.LinksChanged();
    }
}
