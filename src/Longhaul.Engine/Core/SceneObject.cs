using Longhaul.Engine.Physics;

namespace Longhaul.Engine;

/// <summary>A named object in a scene, placed by its transform and given behaviour by its components.</summary>
public sealed class SceneObject
{
    private static int nextId;
    private readonly List<Component> components = new();
    private string tag = "Untagged";
    private bool activeSelf = true;
    private int layer;

    internal SceneObject(Runtime runtime, Scene scene, string name)
    {
        Runtime = runtime;
        Scene = scene;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
        Transform = new Transform(this);
    }

    /// <summary>The runtime this object lives in.</summary>
    public Runtime Runtime { get; }

    /// <summary>Unique id within the process.</summary>
    public int Id { get; }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    // The object's place in its tag's list of the object registry.
    internal int TagSlot;

    /// <summary>The object's tag; "Untagged" when none was given.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value)
            {
                return;
            }
            Runtime.Objects.Retag(this, tag, value);
            tag = value;
        }
    }

    /// <summary>Layer 0 … 31, used by physics masks and camera culling.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            }
            layer = value;
        }
    }

    /// <summary>The scene this object belongs to.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The transform.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.Owner.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Active in the hierarchy, in a scene that has finished loading, and not destroyed.</summary>
    public bool IsLive => IsAlive && Scene.IsLive && ActiveInHierarchy;

    /// <summary>False once destroyed (or queued for destruction at the end of this frame).</summary>
    public bool IsAlive { get; internal set; } = true;

    internal bool DestroyQueued { get; set; }

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj is not null && obj.IsAlive && !obj.DestroyQueued;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Activates or deactivates the object; its components get on-enable or on-disable as the hierarchy's state changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        var wasLive = IsLive;
        activeSelf = value;
        var isLive = IsLive;
        if (wasLive != isLive)
        {
            Runtime.Lifecycle.LiveChanged(this, isLive);
        }
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    /// <summary>Adds a component; on a live object it is created and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component built by the caller (fields may be set before it is created).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Owner.Name}'.");
        }
        component.Owner = this;
        component.State.Alive = true;
        components.Add(component);
        Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of a kind (or implementing an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && c.IsAlive)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>True and the component when this object has one of the kind.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of a kind on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T match && c.IsAlive)
            {
                list.Add(match);
            }
        }
        return list;
    }

    /// <summary>The first component of a kind on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Owner.activeSelf)
            {
                continue;
            }
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of a kind on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject obj, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !obj.activeSelf)
            {
                return;
            }
            foreach (var c in obj.components)
            {
                if (c is T match && c.IsAlive)
                {
                    list.Add(match);
                }
            }
            foreach (var child in obj.Transform.Children)
            {
                Collect(child.Owner, list, includeInactive);
            }
        }
    }

    /// <summary>The first component of a kind on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Sends a message by name to every enabled component of this object that has a method of that name (taking no
    /// argument, or one that receives <paramref name="argument"/>). A failing receiver is logged and the others still
    /// get the message. Returns false when no component received it.
    /// </summary>
    public bool SendMessage(string message, object? argument = null)
    {
        var received = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive || !c.Enabled || Messages.Find(c.GetType(), message) is not { } method)
            {
                continue;
            }
            received = true;
            try
            {
                Messages.Call(method, c, argument);
            }
            catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is { } inner)
            {
                Runtime.Log.Error($"Message '{message}' to {c} failed: {inner}");
            }
        }
        return received;
    }

    /// <summary>Child object at an index, or null.</summary>
    public SceneObject? GetChild(int index) => Transform.GetChild(index)?.Owner;

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void DetachFromParent()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            parent.RemoveChild(Transform);
            Transform.ClearParent();
        }
    }

    internal void AttachAsRoot() => Scene.AddRoot(this);

    internal void AttachToParent(SceneObject parent)
    {
        if (parent.Scene != Scene)
        {
            MoveToScene(parent.Scene);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.Owner.MoveToScene(scene);
        }
    }

    // Trigger reports from the physics world, delivered to every enabled component that listens.
    internal void SendTrigger(TriggerPhase phase, Collider other)
    {
        if (!IsLive)
        {
            return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || !c.State.Started || (c.Overrides & Callbacks.Trigger) == 0)
            {
                continue;
            }
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: c.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerLeave(other); break;
                }
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"{c.GetType().Name} on '{Name}' failed in trigger {phase}: {ex}");
            }
        }
    }
}

/// <summary>Which trigger callback a report is for.</summary>
public enum TriggerPhase
{
    /// <summary>The overlap began.</summary>
    Enter,

    /// <summary>The overlap continues.</summary>
    Stay,

    /// <summary>The overlap ended.</summary>
    Leave,
}
