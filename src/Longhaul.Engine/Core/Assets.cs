namespace Longhaul.Engine;

/// <summary>A shared asset (mesh, material, texture, audio clip): one object that many users reference.</summary>
public abstract class Asset
{
    /// <summary>The asset's name.</summary>
    public string Name { get; set; } = "";

    /// <summary>Counts changes, so hosts know when to upload the asset again.</summary>
    public int Version { get; protected set; }

    /// <summary>Marks the asset as changed.</summary>
    public void MarkChanged() => Version++;

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>Assets by name, built on first use by a registered factory ("Livery/Livery-12" and the like).</summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, Asset> cache = new();
    private readonly Dictionary<string, Func<Asset>> factories = new();
    private readonly List<(string Prefix, Func<string, Asset?> Factory)> prefixFactories = new();
    private readonly Dictionary<string, Task<Asset?>> makingAhead = new();

    /// <summary>Stores an asset under a name.</summary>
    public T Add<T>(string name, T asset) where T : Asset
    {
        asset.Name = name;
        cache[name] = asset;
        return asset;
    }

    /// <summary>Registers a factory that builds the asset of a name when it is first asked for.</summary>
    public void Register(string name, Func<Asset> factory) => factories[name] = factory;

    /// <summary>Registers a factory for every name that starts with a prefix (it may answer null); registering a prefix again replaces its factory.</summary>
    public void RegisterPrefix(string prefix, Func<string, Asset?> factory)
    {
        var known = prefixFactories.FindIndex(p => p.Prefix == prefix);
        if (known >= 0)
        {
            prefixFactories[known] = (prefix, factory);
        }
        else
        {
            prefixFactories.Add((prefix, factory));
        }
    }

    /// <summary>The asset of a name and kind, or null when there is none.</summary>
    public T? Load<T>(string name) where T : Asset
    {
        if (cache.TryGetValue(name, out var cached))
        {
            return cached as T;
        }
        Asset? made;
        if (makingAhead.Remove(name, out var ahead))
        {
            // Made on a worker (see MakeAhead): taken as it is, waited for if not quite done. A factory that failed
            // there runs again here, so that its failure shows where the asset is asked for.
            ((IAsyncResult)ahead).AsyncWaitHandle.WaitOne();
            made = ahead.IsCompletedSuccessfully ? ahead.Result : FactoryOf(name)?.Invoke();
        }
        else
        {
            made = FactoryOf(name)?.Invoke();
        }
        if (made is null)
        {
            return null;
        }
        made.Name = name;
        cache[name] = made;
        return made as T;
    }

    /// <summary>
    /// Starts making the asset of a name on a worker thread, if a factory makes it and it is not made yet, so that
    /// the frame that first asks for it (<see cref="Load{T}"/>) does not wait for it. Only for factories that touch
    /// nothing but what they make: pictures painted pixel by pixel, say.
    /// </summary>
    public void MakeAhead(string name)
    {
        if (cache.ContainsKey(name) || makingAhead.ContainsKey(name) || FactoryOf(name) is not { } make)
        {
            return;
        }
        makingAhead[name] = Task.Run(make);
    }

    /// <summary>
    /// Whether the asset of a name can be had at once: made already, or being made ahead (<see cref="MakeAhead"/>)
    /// and done, or made by a factory on the spot; false only while a worker is still making it.
    /// </summary>
    public bool IsReady(string name) => !makingAhead.TryGetValue(name, out var ahead) || ahead.IsCompleted;

    // What makes the asset of a name: its own factory, else the first prefix factory that answers.
    private Func<Asset?>? FactoryOf(string name)
    {
        if (factories.TryGetValue(name, out var factory))
        {
            return factory;
        }
        var candidates = prefixFactories.Where(p => name.StartsWith(p.Prefix, StringComparison.Ordinal)).Select(p => p.Factory).ToArray();
        if (candidates.Length == 0)
        {
            return null;
        }
        return () =>
        {
            foreach (var candidate in candidates)
            {
                if (candidate(name) is { } made)
                {
                    return made;
                }
            }
            return null;
        };
    }

    /// <summary>Gets an asset by name, or makes it with <paramref name="make"/> and keeps it.</summary>
    public T GetOrAdd<T>(string name, Func<T> make) where T : Asset => Load<T>(name) ?? Add(name, make());
}
