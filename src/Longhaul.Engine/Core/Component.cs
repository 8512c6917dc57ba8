using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Longhaul.Engine.Physics;

namespace Longhaul.Engine;

/// <summary>
/// A piece of behaviour attached to a scene object. The runtime calls the lifecycle methods that a
/// subclass overrides: on-create, on-enable, on-start, per frame, per physics step, after the frame,
/// trigger enter / stay / leave, on-disable and on-destroy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal ComponentState State;
    internal int[] Slots = [-1, -1, -1];

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The owner's transform.</summary>
    public Transform Transform => Owner.Transform;

    /// <summary>The runtime the owner lives in.</summary>
    public Runtime Runtime => Owner.Runtime;

    /// <summary>The owner's name.</summary>
    public string Name => Owner.Name;

    /// <summary>Whether this component takes part in the frame; disabling calls on-disable, enabling on-enable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            Owner?.Runtime.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, attached to a live object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && State.Alive && Owner.IsLive;

    /// <summary>False once the component or its owner has been destroyed.</summary>
    public bool IsAlive => State.Alive && !State.DestroyQueued;

    /// <summary>True when the reference is set and the component has not been destroyed.</summary>
    public static bool Exists(Component? component) => component is not null && component.IsAlive;

    /// <summary>Another component of the same object.</summary>
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Starts a timed sequence on this component; its first step runs at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Sequences.Start(this, routine, null);

    /// <summary>
    /// Starts a timed sequence like <see cref="StartSequence(IEnumerator)"/>, running it in <paramref name="reuse"/> when
    /// that is a finished sequence of this component which the runner has let go of; otherwise in a new one.
    /// </summary>
    /// <remarks>For a component that starts one sequence after another every few frames, without garbage.</remarks>
    public Sequence StartSequence(IEnumerator routine, Sequence? reuse) => Runtime.Sequences.Start(this, routine, reuse);

    /// <summary>Stops one timed sequence.</summary>
    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Stops every timed sequence started on this component.</summary>
    public void StopAllSequences() => Runtime.Sequences.StopAll(this);

    /// <summary>Called once, when the component first becomes live.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Called each time the component becomes enabled on a live object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once, before the component's first frame.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Called once per frame.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Called once per fixed physics step, before the physics world steps.</summary>
    protected internal virtual void OnStep() { }

    /// <summary>Called once per frame after all per-frame work (cameras place themselves here).</summary>
    protected internal virtual void OnAfterUpdate() { }

    /// <summary>Another collider started to overlap a trigger volume of this object (or this object's collider entered one).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called every physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended, or one side was deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerLeave(Collider other) { }

    /// <summary>Called when the component stops being enabled on a live object.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once, when the component is destroyed (only if it was created).</summary>
    protected internal virtual void OnDestroy() { }

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} on '{Owner?.Name}'";

    private static readonly ConcurrentDictionary<Type, Callbacks> OverrideCache = new();

    internal Callbacks Overrides => OverrideCache.GetOrAdd(GetType(), FindOverrides);

    private static Callbacks FindOverrides(Type type)
    {
        var result = Callbacks.None;
        Check(nameof(OnUpdate), Callbacks.Update);
        Check(nameof(OnStep), Callbacks.Step);
        Check(nameof(OnAfterUpdate), Callbacks.AfterUpdate);
        Check(nameof(OnTriggerEnter), Callbacks.Trigger);
        Check(nameof(OnTriggerStay), Callbacks.Trigger);
        Check(nameof(OnTriggerLeave), Callbacks.Trigger);
        return result;

        void Check(string method, Callbacks flag)
        {
            var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (info is not null && info.DeclaringType != typeof(Component))
            {
                result |= flag;
            }
        }
    }
}

[Flags]
internal enum Callbacks
{
    None = 0,
    Update = 1,
    Step = 2,
    AfterUpdate = 4,
    Trigger = 8,
}

internal struct ComponentState
{
    public bool Alive;
    public bool Created;
    public bool Started;
    public bool EnabledCalled;
    public bool StartPending;
    public bool DestroyQueued;
}
