using System.Numerics;
using Longhaul.Engine;

namespace Vorn;

/// <summary>
/// The scene's pool registry: holds the labelled pools, hands objects out by label and takes them back to the pool
/// that handed them out.
/// </summary>
/// <remarks>
/// The registry is cached per runtime rather than once per process: tests and tools run several game runtimes side
/// by side, and a registry of one must never serve another.
/// </remarks>
public sealed class RecyclerManager : Component
{
    private sealed class Cache
    {
        public RecyclerManager? _instance;
    }

    /// <summary>The pools; a pool's index in this array is its pool ID.</summary>
    public RecycleBin[] Pools = [];

    /// <summary>Object instance identifier → pool ID, for every object a pool has handed out.</summary>
    public readonly Dictionary<int, int> InstanceidToPoolid = new();

    /// <summary>Lower-cased label → pool ID.</summary>
    public readonly Dictionary<string, int> NameToPoolId = new(StringComparer.Ordinal);

    /// <summary>The registry of the runtime's scenes, or null (logged) when there is none.</summary>
    public static RecyclerManager? Instance(Runtime runtime)
    {
        var cache = CacheOf(runtime);
        if (cache._instance is null || !Exists(cache._instance))
        {
            cache._instance = runtime.Objects.FindFirst<RecyclerManager>();
            if (cache._instance is null)
            {
                runtime.Log.Error("No RecyclerManager instance found in the scene");
            }
        }
        return cache._instance;
    }

    /// <summary>Hands out an object of the pool with <paramref name="Label"/>, or null.</summary>
    public static SceneObject? Spawn(Runtime runtime, string Label, Vector3 Position, Quaternion Rotation) =>
        Instance(runtime)?.SpawnByLabel(Label, Position, Rotation);

    /// <summary>The pool that handed out <paramref name="obj"/>, or null.</summary>
    public static RecycleBin? GetRecycleBin(SceneObject obj)
    {
        var registry = Instance(obj.Runtime);
        if (registry is null)
        {
            return null;
        }
        var id = registry.IdinstanceToPoolid(obj.Id);
        return id >= 0 && id < registry.Pools.Length ? registry.Pools[id] : null;
    }

    /// <summary>True when a pool has handed out the object with this identifier at some time (idle or not now).</summary>
    public bool IsOnPool(int instanceid)
    {
        var id = IdinstanceToPoolid(instanceid);
        return id >= 0 && id < Pools.Length;
    }

    /// <summary>Hands an object back to the pool that handed it out; an object no pool handed out is left alone.</summary>
    public void RecycleObject(SceneObject? obj)
    {
        if (SceneObject.Exists(obj) && IdinstanceToPoolid(obj!.Id) is var id && id >= 0 && id < Pools.Length)
        {
            Pools[id].Recycle(obj);
        }
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        CacheOf(Runtime)._instance = null;
        for (var i = 0; i < Pools.Length; i++)
        {
            var pool = Pools[i];
            if (pool is null || string.IsNullOrEmpty(pool.label))
            {
                Runtime.Log.Warning("[RecyclerManager] Empty label detected, please specify a label for your Pools");
                continue;
            }
            var key = pool.label.ToLowerInvariant();
            if (NameToPoolId.ContainsKey(key))
            {
                Runtime.Log.Warning("[RecyclerManager] Duplicated label detected (" + pool.label + "). Please provide diferent label names in your pools, duplicated pool will be ignored.");
                continue;
            }
            NameToPoolId[key] = i;
            pool.InitPool(this);
        }
    }

    internal int LabetoPoolid(string label)
    {
        if (NameToPoolId.TryGetValue(label, out var id))
        {
            return id;
        }
        Runtime.Log.Error("Trying to get a Pool with label: '" + label + "' That doesn't exists!");
        return -1;
    }

    internal int IdinstanceToPoolid(int InstanceId) => InstanceidToPoolid.TryGetValue(InstanceId, out var id) ? id : -1;

    internal SceneObject? SpawnByLabel(string PoolLabel, Vector3 Position, Quaternion Rotation)
    {
        var id = LabetoPoolid(PoolLabel.ToLowerInvariant());
        if (id < 0)
        {
            return null;
        }
        var go = Pools[id].Spawn(Position, Rotation);
        if (go is not null)
        {
            InstanceidToPoolid.TryAdd(go.Id, id);
        }
        return go;
    }

    private static Cache CacheOf(Runtime runtime)
    {
        var cache = runtime.Services.Get<Cache>();
        if (cache is null)
        {
            cache = new Cache();
            runtime.Services.Set(cache);
        }
        return cache;
    }
}

/// <summary>Pool operations on any scene object.</summary>
public static class ObjectPoolingExtentions
{
    /// <summary>Hands the object back to the pool that handed it out.</summary>
    public static void Recycle(this SceneObject go) => RecyclerManager.Instance(go.Runtime)?.RecycleObject(go);

    /// <summary>True when some pool has handed the object out at some time.</summary>
    public static bool IsOnPool(this SceneObject go) => RecyclerManager.Instance(go.Runtime)?.IsOnPool(go.Id) ?? false;
}
