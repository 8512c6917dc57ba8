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
        Asset? made = null;
        if (factories.TryGetValue(name, out var factory))
        {
            made = factory();
        }
        else
        {
            foreach (var (prefix, prefixFactory) in prefixFactories)
            {
                if (name.StartsWith(prefix, StringComparison.Ordinal))
                {
                    made = prefixFactory(name);
                    if (made is not null)
                    {
                        break;
                    }
                }
            }
        }
        if (made is null)
        {
            return null;
        }
        made.Name = name;
        cache[name] = made;
        return made as T;
    }

    /// <summary>Gets an asset by name, or makes it with <paramref name="make"/> and keeps it.</summary>
    public T GetOrAdd<T>(string name, Func<T> make) where T : Asset => Load<T>(name) ?? Add(name, make());
}
