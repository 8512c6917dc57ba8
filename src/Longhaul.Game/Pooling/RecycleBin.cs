using System.Collections;
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Traffic;

namespace Vorn;

/// <summary>
/// One labelled pool: makes copies of a template up to <see cref="MaxItems"/>, keeps the idle ones deactivated on a
/// stack (last in, first out) and hands them out again.
/// </summary>
public sealed class RecycleBin
{
    /// <summary>The pool's name; matched without regard to letter case.</summary>
    public string label = "";

    /// <summary>Most copies of this pool that may exist at once, and most it holds idle.</summary>
    public int MaxItems;

    /// <summary>What the pool copies.</summary>
    public Template? Template;

    /// <summary>New copies are attached under this object when it belongs to a loaded scene.</summary>
    public SceneObject? PoolParent;

    /// <summary>Copies made ahead of use when the registry starts, one per frame.</summary>
    public int PreAllocateCount;

    /// <summary>Idle copies, last in first out.</summary>
    public readonly Stack<SceneObject> PooledObjects = new();

    /// <summary>Copies made by this pool and not destroyed by it.</summary>
    public int mCount;

    // Mirrors the stack, so "already idle" is one look-up instead of a walk down the stack.
    private readonly HashSet<SceneObject> idle = new(ReferenceEqualityComparer.Instance);

    // Where copies are made when no parent is set: the registry's scene.
    private Scene? home;

    /// <summary>The pool's name.</summary>
    public string Label => label;

    /// <summary>Copies made by this pool and not destroyed by it.</summary>
    public int ObjectCount => mCount;

    /// <summary>Starts making the pre-allocated copies, one per frame, as a timed sequence of <paramref name="component"/>.</summary>
    public void InitPool(Component component)
    {
        home = component.Owner.Scene;
        if (PreAllocateCount > 0)
        {
            component.StartSequence(initPool(component));
        }
    }

    internal IEnumerator initPool(Component component)
    {
        for (var i = 0; i < PreAllocateCount; i++)
        {
            RegisterCopy();
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Hands out an idle copy (making one if the maximum allows) at a position and rotation, or null.</summary>
    public SceneObject? Spawn(Vector3 Position, Quaternion Rotation)
    {
        if (MaxItems <= 0)
        {
            return null;
        }
        if (PooledObjects.Count == 0)
        {
            RegisterCopy();
        }
        return GetFromPool(Position, Rotation);
    }

    internal SceneObject? GetFromPool(Vector3 pos, Quaternion rot)
    {
        if (PooledObjects.Count == 0)
        {
            return null;
        }
        var go = PooledObjects.Pop();
        idle.Remove(go);
        go.Transform.Position = pos;
        go.Transform.Rotation = rot;
        go.SetActive(true);
        go.GetComponent<IPooled>()?.OnSpawn();
        return go;
    }

    /// <summary>Takes a copy back: deactivated, without its lane record and driver, at the origin, on the stack.</summary>
    public void Recycle(SceneObject go)
    {
        if (idle.Contains(go) || PooledObjects.Count >= MaxItems)
        {
            return;
        }
        go.GetComponent<IPooled>()?.OnRecycle();
        go.SetActive(false);
        go.Runtime.Destroy(go.GetComponent<MovePath>());
        go.Runtime.Destroy(go.GetComponent<CarAIController>());
        go.Transform.Position = Vector3.Zero;
        PooledObjects.Push(go);
        idle.Add(go);
    }

    /// <summary>Empties the stack; with <paramref name="destroyObjects"/> the idle copies are destroyed and no longer counted.</summary>
    public void ClearRecycleBin(bool destroyObjects)
    {
        while (PooledObjects.Count > 0)
        {
            var go = PooledObjects.Pop();
            idle.Remove(go);
            if (destroyObjects)
            {
                go.Runtime.Destroy(go);
                mCount--;
            }
        }
    }

    internal SceneObject? RegisterCopy()
    {
        if (mCount >= MaxItems || Template is null)
        {
            return null;
        }
        var parent = PoolParent is { } p && SceneObject.Exists(p) && !p.Scene.IsUnloaded ? p : null;
        var scene = parent?.Scene ?? home;
        var copy = scene?.Runtime.Instantiate(Template, Vector3.Zero, Quaternion.Identity, parent, scene);
        if (copy is null)
        {
            return null;
        }
        Recycle(copy);
        mCount++;
        return copy;
    }

    /// <summary>True when the copy is idle on this pool's stack.</summary>
    public bool IsIdle(SceneObject go) => idle.Contains(go);
}
