namespace Longhaul.Engine;

/// <summary>
/// Activates a list of inactive objects a few at a time, one batch per frame, starting with the frame in which
/// its scene went live (the physics world takes each batch in at its next step). Heavy objects (large static collision meshes, many solid boxes) are thus taken into the
/// physics world over several frames instead of in one long frame at the end of a load. Removes itself when done.
/// </summary>
public sealed class StagedActivation : Component
{
    private readonly List<SceneObject> waiting = new();
    private int next;

    /// <summary>Objects activated per frame.</summary>
    public int PerFrame { get; set; } = 1;

    /// <summary>Objects still to be activated.</summary>
    public int Remaining => waiting.Count - next;

    /// <summary>Adds an object (normally created inactive) to be activated in a later frame, in the order added.</summary>
    public void Add(SceneObject obj) => waiting.Add(obj);

    /// <inheritdoc/>
    /// <summary>Activates the next waiting object now; false when none is left.</summary>
    public bool ActivateNext()
    {
        while (next < waiting.Count)
        {
            var obj = waiting[next++];
            if (obj.IsAlive)
            {
                obj.SetActive(true);
                return true;
            }
        }
        return false;
    }

    protected internal override void OnUpdate()
    {
        for (var k = 0; k < Math.Max(1, PerFrame) && next < waiting.Count; k++)
        {
            var obj = waiting[next++];
            if (obj.IsAlive)
            {
                obj.SetActive(true);
            }
        }
        if (next >= waiting.Count)
        {
            waiting.Clear();
            next = 0;
            Enabled = false;
        }
    }
}
