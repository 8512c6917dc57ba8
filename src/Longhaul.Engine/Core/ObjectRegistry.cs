namespace Longhaul.Engine;

/// <summary>Creates, finds and destroys scene objects; keeps a tag index for quick look-ups.</summary>
public sealed class ObjectRegistry
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, TagList> byTag = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();

    internal ObjectRegistry(Runtime runtime) => this.runtime = runtime;

    internal SceneObject Create(Scene scene, string name, SceneObject? parent)
    {
        var obj = new SceneObject(runtime, parent?.Scene ?? scene, name);
        Index(obj, obj.Tag);
        if (parent is null)
        {
            obj.Scene.AddRoot(obj);
        }
        else
        {
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        return obj;
    }

    /// <summary>The first live object with a name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in runtime.Scenes.Loaded)
        {
            // A scene still being built holds no live objects yet.
            if (!scene.IsLive)
            {
                continue;
            }
            foreach (var root in scene.Roots)
            {
                var found = FindLive(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>The first live object with a tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (byTag.TryGetValue(tag, out var list))
        {
            foreach (var obj in list.Items)
            {
                if (obj is { IsLive: true, DestroyQueued: false })
                {
                    return obj;
                }
            }
        }
        return null;
    }

    /// <summary>Every live object with a tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        if (byTag.TryGetValue(tag, out var list))
        {
            foreach (var obj in list.Items)
            {
                if (obj is { IsLive: true, DestroyQueued: false })
                {
                    result.Add(obj);
                }
            }
        }
        return result;
    }

    /// <summary>Every live component of a kind in all loaded scenes.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var scene in runtime.Scenes.Loaded)
        {
            // A scene still being built holds no live objects yet.
            if (!scene.IsLive)
            {
                continue;
            }
            foreach (var root in scene.Roots)
            {
                if (root.ActiveSelf)
                {
                    result.AddRange(root.GetComponentsInChildren<T>());
                }
            }
        }
        return result;
    }

    /// <summary>The first live component of a kind in all loaded scenes, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in runtime.Scenes.Loaded)
        {
            // A scene still being built holds no live objects yet.
            if (!scene.IsLive)
            {
                continue;
            }
            foreach (var root in scene.Roots)
            {
                var found = root.ActiveSelf ? root.GetComponentInChildren<T>() : null;
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Queues an object and its subtree for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive || obj.DestroyQueued)
        {
            return;
        }
        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Queues one component for destruction at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || !component.State.Alive || component.State.DestroyQueued)
        {
            return;
        }
        component.State.DestroyQueued = true;
        componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys an object and its subtree at once (used by scene unloading and tests).</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }
        if (obj.IsLive)
        {
            runtime.Lifecycle.Deactivate(obj);
        }
        DestroyTree(obj);
        obj.DetachFromParent();
    }

    internal void FlushDestroyQueue()
    {
        // Destruction can queue more destruction (on-destroy handlers); drain until empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            for (var i = 0; i < componentDestroyQueue.Count; i++)
            {
                runtime.Lifecycle.Destroy(componentDestroyQueue[i]);
            }
            componentDestroyQueue.Clear();
            for (var i = 0; i < destroyQueue.Count; i++)
            {
                DestroyNow(destroyQueue[i]);
            }
            destroyQueue.Clear();
        }
    }

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        if (byTag.TryGetValue(oldTag, out var list))
        {
            list.Remove(obj);
        }
        Index(obj, newTag);
    }

    private void Index(SceneObject obj, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            byTag[tag] = list = new TagList();
        }
        list.Add(obj);
    }

    /// <summary>
    /// The objects of one tag in creation order. Nearly every object is "Untagged", so the list of that tag holds
    /// tens of thousands, and a tile's unload or a retag takes objects out of it by the thousand: each is taken out
    /// at its known place, leaving a gap, and the gaps are closed up once they are half the list.
    /// </summary>
    private sealed class TagList
    {
        private int gaps;

        /// <summary>The objects, with null where one was taken out.</summary>
        public List<SceneObject?> Items { get; } = new();

        public void Add(SceneObject obj)
        {
            obj.TagSlot = Items.Count;
            Items.Add(obj);
        }

        public void Remove(SceneObject obj)
        {
            var slot = obj.TagSlot;
            if ((uint)slot >= (uint)Items.Count || Items[slot] != obj)
            {
                return;
            }
            Items[slot] = null;
            if (++gaps > 64 && gaps * 2 > Items.Count)
            {
                var kept = 0;
                for (var i = 0; i < Items.Count; i++)
                {
                    if (Items[i] is { } item)
                    {
                        item.TagSlot = kept;
                        Items[kept++] = item;
                    }
                }
                Items.RemoveRange(kept, Items.Count - kept);
                gaps = 0;
            }
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyTree(obj.Transform.GetChild(i)!.Owner);
        }
        runtime.Sequences.StopAllOf(obj);
        for (var i = obj.Components.Count - 1; i >= 0; i--)
        {
            runtime.Lifecycle.Destroy(obj.Components[i]);
        }
        obj.IsAlive = false;
        if (byTag.TryGetValue(obj.Tag, out var list))
        {
            list.Remove(obj);
        }
    }

    private static SceneObject? FindLive(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.DestroyQueued)
        {
            return null;
        }
        if (obj.Name == name)
        {
            return obj;
        }
        foreach (var child in obj.Transform.Children)
        {
            var found = FindLive(child.Owner, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
