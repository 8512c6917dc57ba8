namespace Longhaul.Engine.UI;

/// <summary>
/// A list of listeners that a widget calls (a button's click, a slider's change). Scene data binds handlers by
/// adding them; a listener that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    /// <summary>Number of listeners.</summary>
    public int Count => listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void Add(Action listener) => listeners.Add(listener);

    /// <summary>Removes a listener (its last occurrence).</summary>
    public void Remove(Action listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            listeners.RemoveAt(i);
        }
    }

    /// <summary>Removes every listener.</summary>
    public void Clear() => listeners.Clear();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke(Log? log = null)
    {
        if (listeners.Count == 0)
        {
            return;
        }
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex) when (log is not null)
            {
                log.Error($"A UI listener failed: {ex}");
            }
        }
    }
}

/// <summary>A list of listeners that take one argument (a slider's value, a picked colour, pointer event data).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    /// <summary>Number of listeners.</summary>
    public int Count => listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void Add(Action<T> listener) => listeners.Add(listener);

    /// <summary>Removes a listener (its last occurrence).</summary>
    public void Remove(Action<T> listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            listeners.RemoveAt(i);
        }
    }

    /// <summary>Removes every listener.</summary>
    public void Clear() => listeners.Clear();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke(T value, Log? log = null)
    {
        if (listeners.Count == 0)
        {
            return;
        }
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex) when (log is not null)
            {
                log.Error($"A UI listener failed: {ex}");
            }
        }
    }
}
