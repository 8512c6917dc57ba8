namespace Longhaul.Engine;

/// <summary>A named collection of root objects, built by a registered builder.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The runtime that holds the scene.</summary>
    public Runtime Runtime { get; }

    /// <summary>True once the build finished and the objects came to life; false again after unloading.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>True after the scene was unloaded.</summary>
    public bool IsUnloaded { get; internal set; }

    /// <summary>True while the scene is being taken down over several frames (it no longer counts as loaded).</summary>
    public bool IsLeaving { get; internal set; }

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Creates an object in this scene, optionally under a parent.</summary>
    public SceneObject Create(string name, SceneObject? parent = null) => Runtime.Objects.Create(this, name, parent);

    /// <summary>Creates an object with a local position under an optional parent.</summary>
    public SceneObject Create(string name, System.Numerics.Vector3 localPosition, SceneObject? parent = null)
    {
        var obj = Create(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>The first root object with a name, active or not.</summary>
    public SceneObject? FindRoot(string name) => roots.Find(r => r.Name == name);

    internal int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
