namespace Longhaul.Engine.UI;

/// <summary>
/// A transparency group: its alpha multiplies the alpha of everything below it, and it can make its part of the
/// interface non-interactable or let pointers pass through it. Nested groups multiply.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity of the group, 0 … 1 (values outside are clamped when drawing).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether the widgets below react to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the elements below can be hit by the pointer (false lets it pass through to what lies behind).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined state of every enabled group on an object and above it.</summary>
    public static GroupState Resolve(SceneObject obj)
    {
        var state = GroupState.Default;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            // Indexed: this runs for every widget twice a frame, and a foreach over the list interface allocates.
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.Enabled && g.IsAlive)
                {
                    state = new GroupState(state.Alpha * Math.Clamp(g.Alpha, 0f, 1f), state.Interactable && g.Interactable, state.BlocksRaycasts && g.BlocksRaycasts);
                    stop |= g.IgnoreParentGroups;
                }
            }
            if (stop)
            {
                break;
            }
        }
        return state;
    }
}

/// <summary>What the transparency groups above an element add up to.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    /// <summary>No group: opaque, interactable, hit by pointers.</summary>
    public static readonly GroupState Default = new(1f, true, true);

    /// <summary>This state (of the groups above) with a group below them applied; a group that ignores its parents starts afresh.</summary>
    public GroupState With(CanvasGroup g)
    {
        var a = Math.Clamp(g.Alpha, 0f, 1f);
        return g.IgnoreParentGroups
            ? new GroupState(a, g.Interactable, g.BlocksRaycasts)
            : new GroupState(Alpha * a, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
    }
}
