namespace Longhaul.Engine.Physics;

/// <summary>Colliders a query passes over: single colliders, or every collider of a rigid body (also ones added later).</summary>
public sealed class IgnoreSet
{
    private readonly HashSet<Collider> colliders = new();
    private readonly HashSet<Rigidbody> bodies = new();

    /// <summary>An empty set.</summary>
    public IgnoreSet()
    {
    }

    /// <summary>A set ignoring every collider of a body.</summary>
    public IgnoreSet(Rigidbody body) => bodies.Add(body);

    /// <summary>Ignores one collider.</summary>
    public IgnoreSet Add(Collider collider)
    {
        colliders.Add(collider);
        return this;
    }

    /// <summary>Ignores every collider of a body.</summary>
    public IgnoreSet Add(Rigidbody body)
    {
        bodies.Add(body);
        return this;
    }

    /// <summary>Ignores every collider on an object and below it (as they are now).</summary>
    public IgnoreSet Add(SceneObject obj)
    {
        foreach (var c in obj.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            colliders.Add(c);
        }
        if (obj.GetComponent<Rigidbody>() is { } body)
        {
            bodies.Add(body);
        }
        return this;
    }

    /// <summary>Stops ignoring a collider.</summary>
    public bool Remove(Collider collider) => colliders.Remove(collider);

    /// <summary>Stops ignoring a body's colliders.</summary>
    public bool Remove(Rigidbody body) => bodies.Remove(body);

    /// <summary>Empties the set.</summary>
    public void Clear()
    {
        colliders.Clear();
        bodies.Clear();
    }

    /// <summary>True when a query should pass over this collider.</summary>
    public bool Contains(Collider collider) =>
        colliders.Contains(collider) || (bodies.Count > 0 && collider.AttachedRigidbody is { } body && bodies.Contains(body));
}
