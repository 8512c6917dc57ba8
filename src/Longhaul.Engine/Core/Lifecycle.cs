/*
 * Turns changes in whether a component is live and enabled into its create, enable, start, disable
 * and destroy calls, and runs the per-frame and per-step passes. Adding a component, enabling it
 * and activating an object all lead to Bring; disabling, deactivating and destroying lead to
 * TakeDown. Bring parks a component that has not started in the pending list, and RunStarts later
 * calls on-start and registers it for the passes. The flags in the component's State record how
 * far it has got, and each is set before the matching handler runs, so handlers may re-enter this
 * code.
 */
namespace Longhaul.Engine;

/// <summary>
/// Drives components through their lifecycle and keeps the call lists of the frame loop.
/// Lists are arrays with holes: removal leaves a null that is compacted between passes, so
/// a component may enable, disable or destroy others while a pass runs, and a steady frame allocates nothing.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    /// <summary>
    /// The number is the list's index into Component.Slots, so each list needs its own, within that
    /// array's length.
    /// </summary>
    private readonly CallList update = new(0);
    private readonly CallList step = new(1);
    private readonly CallList afterUpdate = new(2);
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    public int UpdateCount => update.Live;

    public void ComponentAdded(Component c)
    {
        if (c.Owner.IsLive)
        {
            Bring(c);
        }
    }

    public void EnabledChanged(Component c)
    {
        // Nothing is called for an object that is not live; Activate reads Enabled later, through
        // Bring.
        if (!c.State.Alive || !c.Owner.IsLive)
        {
            return;
        }
        if (c.Enabled)
        {
            Bring(c);
        }
        else
        {
            TakeDown(c);
        }
    }

    /// <summary>An object's subtree went live or stopped being live.</summary>
    public void LiveChanged(SceneObject root, bool live)
    {
        if (live)
        {
            Activate(root);
        }
        else
        {
            Deactivate(root);
        }
    }

    /// <summary>Brings every live object below and including <paramref name="root"/> to life, pre-order.</summary>
    public void Activate(SceneObject root)
    {
        if (!root.IsLive)
        {
            return;
        }
        // Index loop: on-create may add components or children.
        for (var i = 0; i < root.Components.Count; i++)
        {
            Bring(root.Components[i]);
        }
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i)!.Owner;
            if (child.ActiveSelf)
            {
                Activate(child);
            }
        }
    }

    public void Deactivate(SceneObject root)
    {
        // Children go down before their parent's own components, the reverse of Activate.
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i)!.Owner;
            if (child.ActiveSelf)
            {
                Deactivate(child);
            }
        }
        // Sequences stop here and in Destroy; disabling a single component leaves them alone.
        runtime.Sequences.StopAllOf(root);
        for (var i = 0; i < root.Components.Count; i++)
        {
            TakeDown(root.Components[i]);
        }
    }

    private void Bring(Component c)
    {
        if (!c.State.Alive || c.State.DestroyQueued)
        {
            return;
        }
        if (!c.State.Created)
        {
            // Set before the call, so a handler that toggles Enabled cannot cause a second
            // on-create. A disabled component is created too, since Enabled is tested only
            // afterwards.
            c.State.Created = true;
            Invoke(c, static x => x.OnCreate(), "on-create");
            if (!c.State.Alive || !c.Owner.IsLive)
            {
                return;
            }
        }
        if (!c.Enabled || c.State.EnabledCalled)
        {
            return;
        }
        c.State.EnabledCalled = true;
        Invoke(c, static x => x.OnEnable(), "on-enable");
        // On-enable may have disabled the component again; TakeDown has then already run
        // on-disable, and going on would register a disabled component.
        if (!c.State.EnabledCalled)
        {
            return;
        }
        if (c.State.Started)
        {
            Register(c);
        }
        else if (!c.State.StartPending)
        {
            // The flag keeps a component that is disabled and enabled again before its start from
            // being queued twice.
            c.State.StartPending = true;
            pendingStart.Add(c);
        }
    }

    private void TakeDown(Component c)
    {
        if (!c.State.EnabledCalled)
        {
            return;
        }
        c.State.EnabledCalled = false;
        // Leaves the lists before the handler runs. An entry in pendingStart stays, and RunStarts
        // skips it if the component is still disabled.
        Unregister(c);
        Invoke(c, static x => x.OnDisable(), "on-disable");
    }

    /// <summary>Runs on-start for every component waiting for its first frame, then adds it to the call lists.</summary>
    public void RunStarts()
    {
        // Starts may create objects whose components want starting too; those wait for the next frame.
        startBatch.Clear();
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in startBatch)
        {
            // Cleared even when the entry is skipped below, so that Bring can queue the component
            // again later.
            c.State.StartPending = false;
            if (!c.State.Alive || c.State.Started || !c.State.EnabledCalled)
            {
                continue;
            }
            c.State.Started = true;
            Invoke(c, static x => x.OnStart(), "on-start");
            // On-start may have disabled its own component.
            if (c.State.EnabledCalled && c.State.Alive)
            {
                Register(c);
            }
        }
        startBatch.Clear();
    }

    public void RunSteps() => step.Run(runtime, static c => c.OnStep(), "step");

    public void RunUpdates() => update.Run(runtime, static c => c.OnUpdate(), "update");

    public void RunAfterUpdates() => afterUpdate.Run(runtime, static c => c.OnAfterUpdate(), "after-update");

    /// <summary>Destroys a component: on-disable if enabled, on-destroy if it was created.</summary>
    public void Destroy(Component c)
    {
        if (!c.State.Alive)
        {
            return;
        }
        TakeDown(c);
        if (c.State.Created)
        {
            Invoke(c, static x => x.OnDestroy(), "on-destroy");
        }
        c.State.Alive = false;
        // Comes after on-destroy, so sequences started by that handler are stopped as well.
        runtime.Sequences.StopAll(c);
        c.Owner.RemoveComponent(c);
    }

    private void Register(Component c)
    {
        // A class overriding OnUpdate and OnAfterUpdate has flags 1 | 4 = 5 and joins those two
        // lists only.
        var o = c.Overrides;
        if ((o & Callbacks.Update) != 0)
        {
            update.Add(c);
        }
        if ((o & Callbacks.Step) != 0)
        {
            step.Add(c);
        }
        if ((o & Callbacks.AfterUpdate) != 0)
        {
            afterUpdate.Add(c);
        }
    }

    private void Unregister(Component c)
    {
        update.Remove(c);
        step.Remove(c);
        afterUpdate.Remove(c);
    }

    /// <summary>
    /// A failing handler is logged and not retried, as its state flag is already set.
    /// </summary>
    private void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"{c.GetType().Name} on '{c.Owner.Name}' failed in {what}: {ex}");
        }
    }

    private sealed class CallList
    {
        /// <summary>
        /// For every entry that is not null, the component's Slots[slot] equals its index in items.
        /// </summary>
        private readonly int slot;
        private Component?[] items = new Component?[64];
        /// <summary>
        /// Length in use, holes included: 10 with 3 holes means 7 live.
        /// </summary>
        private int count;
        private int holes;
        private int running;

        public CallList(int slot) => this.slot = slot;

        public int Live => count - holes;

        public void Add(Component c)
        {
            // Makes a repeated Add harmless, as when a handler disables and re-enables its
            // component and both paths register it.
            if (c.Slots[slot] >= 0)
            {
                return;
            }
            if (count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
            }
            c.Slots[slot] = count;
            items[count++] = c;
        }

        public void Remove(Component c)
        {
            var index = c.Slots[slot];
            if (index < 0)
            {
                return;
            }
            // The other entries keep their indexes, so a pass in progress neither skips nor
            // repeats one.
            items[index] = null;
            c.Slots[slot] = -1;
            holes++;
        }

        public void Run(Runtime runtime, Action<Component> call, string what)
        {
            running++;
            // Components added during the pass are called from the next pass on.
            var end = count;
            for (var i = 0; i < end; i++)
            {
                var c = items[i];
                if (c is null)
                {
                    continue;
                }
                try
                {
                    call(c);
                }
                catch (Exception ex)
                {
                    runtime.Log.Error($"{c.GetType().Name} on '{c.Owner.Name}' failed in {what}: {ex}");
                }
            }
            running--;
            // Compacts only outside any pass, nested ones included, and once a quarter is holes:
            // of 64 entries, 16 holes trigger it and 15 do not.
            if (running == 0 && holes > 0 && holes * 4 >= count)
            {
                Compact();
            }
        }

        private void Compact()
        {
            var write = 0;
            for (var read = 0; read < count; read++)
            {
                var c = items[read];
                if (c is null)
                {
                    continue;
                }
                // Order is kept and slots follow: [A, null, B] becomes [A, B], with B's slot going
                // from 2 to 1.
                c.Slots[slot] = write;
                items[write++] = c;
            }
            // Drops the stale references left in the tail.
            Array.Clear(items, write, count - write);
            count = write;
            holes = 0;
        }
    }
}
