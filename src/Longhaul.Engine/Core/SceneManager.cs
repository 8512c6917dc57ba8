namespace Longhaul.Engine;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadMode
{
    /// <summary>Unload everything (but the objects kept across loads), then build the scene.</summary>
    Replace,

    /// <summary>Build the scene beside the loaded ones, spread over frames.</summary>
    Add,
}

/// <summary>
/// Builds a scene. It may return a sequence of progress values in [0, 1]: the loader runs it in
/// slices of a few milliseconds per frame, so a heavy scene loads without stalling the game. A builder waiting for
/// work on another thread yields <see cref="SceneManager.NextFrame"/>: its slice ends there instead of spinning.
/// </summary>
public delegate IEnumerable<float>? SceneBuilder(Scene scene);

/// <summary>A scene load in progress: progress in [0, 1] and a done flag.</summary>
public sealed class LoadOperation : IWait
{
    internal LoadOperation(string name, LoadMode mode)
    {
        Name = name;
        Mode = mode;
    }

    /// <summary>The scene being loaded.</summary>
    public string Name { get; }

    /// <summary>Replace or add.</summary>
    public LoadMode Mode { get; }

    /// <summary>Progress of the build in [0, 1].</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is live (or the load failed).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the builder failed or no builder is registered for the name.</summary>
    public bool Failed { get; internal set; }

    /// <summary>The scene, once the build has started.</summary>
    public Scene? Scene { get; internal set; }

    internal IEnumerator<float>? Steps;

    bool IWait.KeepWaiting => !IsDone;
}

/// <summary>A scene being taken down a few objects per frame: done when its last object is gone.</summary>
public sealed class UnloadOperation : IWait
{
    internal UnloadOperation(Scene scene) => Scene = scene;

    /// <summary>The scene being taken down.</summary>
    public Scene Scene { get; }

    /// <summary>True once every object of the scene is destroyed.</summary>
    public bool IsDone { get; internal set; }

    /// <inheritdoc/>
    public bool KeepWaiting => !IsDone;

    // Deepest objects first, so that each destruction is a small one.
    internal readonly List<SceneObject> Order = new();
    internal int Next;
}

/// <summary>Registers scene builders and loads and unloads scenes by name.</summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, SceneBuilder> builders = new();
    private readonly List<Scene> loaded = new();
    private readonly List<LoadOperation> queue = new();

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene(runtime, "KeptAcrossLoads") { IsLive = true };
        loaded.Add(Persistent);
    }

    /// <summary>
    /// Yielded by a builder instead of a progress value to end its slice of this frame (for example while a worker
    /// thread prepares geometry); the progress stays as it was and the build goes on next frame.
    /// </summary>
    public const float NextFrame = -1f;

    /// <summary>Milliseconds of main-thread time a load may take in one frame.</summary>
    public double BuildBudgetMilliseconds { get; set; } = 12;

    /// <summary>True while a load is queued or being built.</summary>
    public bool IsLoading => queue.Count > 0;

    /// <summary>
    /// Marks a worker that a load being built waits for. A host with nothing to show (headless) blocks on it with
    /// <see cref="WaitForWorkers"/> instead of running idle frames while it works.
    /// </summary>
    public void AwaitWorker(Task worker)
    {
        lock (workers)
        {
            workers.Add(worker);
        }
    }

    /// <summary>
    /// When the last frame's loads stopped to wait for workers, blocks until those workers are done or the time-out
    /// passes; true when there were workers and they are done. Frames then run only when there is building to do.
    /// (A counted budget already waits inside the frame, see <see cref="WorkerTimeout"/>.)
    /// </summary>
    public bool WaitForWorkers(TimeSpan timeout) => waitingForWorkers && queue.Count > 0 && AwaitMarked(timeout);

    /// <summary>Longest a counted build waits within one frame for its workers before it lets the frame end.</summary>
    public static readonly TimeSpan WorkerTimeout = TimeSpan.FromSeconds(60);

    // Blocks until every worker marked so far is done; true when there were workers and all are done (the builder
    // that yielded for them can go on at once), false when none was marked or the time-out passed.
    private bool AwaitMarked(TimeSpan timeout)
    {
        Task[] marked;
        lock (workers)
        {
            marked = workers.ToArray();
            workers.RemoveAll(w => w.IsCompleted);
        }
        if (marked.Length == 0)
        {
            return false;
        }
        try
        {
            return Task.WaitAll(marked, timeout);
        }
        catch (AggregateException)
        {
            // A failed worker is the builder's to report when it reads the result.
            return true;
        }
    }

    private readonly List<Task> workers = new();
    private bool waitingForWorkers;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Loaded scenes in load order (the first is the scene that keeps objects across loads).</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene new objects go to when no scene is named: the first loaded scene other than the persistent one.</summary>
    public Scene Active => loaded.Count > 1 ? loaded[1] : Persistent;

    /// <summary>Names of the scenes that have builders.</summary>
    public IEnumerable<string> Registered => builders.Keys;

    /// <summary>Registers the builder of a scene name.</summary>
    public void Register(string name, SceneBuilder builder) => builders[name] = builder;

    /// <summary>Registers a builder that builds everything in one call.</summary>
    public void Register(string name, Action<Scene> build) => builders[name] = scene =>
    {
        build(scene);
        return null;
    };

    /// <summary>True when a builder is registered for the name.</summary>
    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>True when a scene of that name has finished loading and is not unloaded.</summary>
    public bool IsLoaded(string name) => Get(name) is not null;

    /// <summary>The live scene of a name, or null.</summary>
    public Scene? Get(string name) => loaded.Find(s => s.Name == name && s.IsLive && !s.IsLeaving);

    /// <summary>Starts loading a scene; the work begins at the start of the next frame.</summary>
    public LoadOperation Load(string name, LoadMode mode = LoadMode.Replace)
    {
        var op = new LoadOperation(name, mode);
        if (!builders.ContainsKey(name))
        {
            runtime.Log.Error($"Scene '{name}' cannot be loaded: no such scene.");
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        queue.Add(op);
        return op;
    }

    /// <summary>Unloads a scene: its objects are destroyed at once. Returns false when no such scene is loaded.</summary>
    public bool Unload(string name)
    {
        var scene = loaded.Find(s => s.Name == name && s != Persistent);
        if (scene is null)
        {
            return false;
        }
        UnloadScene(scene);
        return true;
    }

    /// <summary>
    /// Makes an object a root of another loaded scene, keeping its world placement, so that it lives and dies with
    /// that scene from now on (for example the player vehicle leaving a ferry that belongs to a terrain tile).
    /// Returns false, changing nothing, when no live scene has the name.
    /// </summary>
    public bool MoveToScene(SceneObject obj, string sceneName)
    {
        var target = Get(sceneName);
        if (target is null)
        {
            runtime.Log.Warning($"'{obj.Name}' cannot move to scene '{sceneName}': no such scene is loaded.");
            return false;
        }
        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null);
        }
        if (obj.Scene != target)
        {
            obj.Scene.RemoveRoot(obj);
            obj.MoveToScene(target);
            target.AddRoot(obj);
        }
        return true;
    }

    /// <summary>Milliseconds of main-thread time taking a scene down may use in one frame.</summary>
    public double UnloadBudgetMilliseconds { get; set; } = 4;

    /// <summary>
    /// Unloads a scene over several frames (at most <see cref="UnloadBudgetMilliseconds"/> a frame), its deepest
    /// objects first; it counts as unloaded at once. Null when no such scene is loaded.
    /// </summary>
    public UnloadOperation? UnloadOverFrames(string name)
    {
        var scene = loaded.Find(s => s.Name == name && s != Persistent && s.IsLive && !s.IsLeaving);
        if (scene is null)
        {
            return null;
        }
        var op = new UnloadOperation(scene);
        foreach (var root in scene.Roots)
        {
            AddDeepestFirst(root, op.Order);
        }
        scene.IsLeaving = true;
        unloading.Add(op);
        return op;
    }

    private static void AddDeepestFirst(SceneObject obj, List<SceneObject> into)
    {
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            AddDeepestFirst(children[i].Owner, into);
        }
        into.Add(obj);
    }

    private readonly List<UnloadOperation> unloading = new();

    // Takes down scenes being unloaded over frames, within the frame's budget; at least one object each frame.
    private void PollUnloads()
    {
        if (unloading.Count == 0)
        {
            return;
        }
        var slice = runtime.Budget.Begin(UnloadBudgetMilliseconds);
        while (unloading.Count > 0)
        {
            var op = unloading[0];
            if (op.Scene.IsUnloaded)
            {
                // Unloaded at once meanwhile.
                op.IsDone = true;
                unloading.RemoveAt(0);
                continue;
            }
            while (op.Next < op.Order.Count)
            {
                runtime.Objects.DestroyNow(op.Order[op.Next++]);
                if (!slice.Take() && op.Next < op.Order.Count)
                {
                    return;
                }
            }
            UnloadScene(op.Scene);
            op.IsDone = true;
            unloading.RemoveAt(0);
        }
    }

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null);
        }
        obj.Scene.RemoveRoot(obj);
        obj.MoveToScene(Persistent);
        Persistent.AddRoot(obj);
    }

    /// <summary>Runs pending loads: replacing loads complete at once, added loads take a budget of time per frame.</summary>
    internal void Poll()
    {
        PollUnloads();
        waitingForWorkers = false;
        if (queue.Count == 0)
        {
            return;
        }
        // A replacing load supersedes everything queued before it.
        var lastReplace = queue.FindLastIndex(op => op.Mode == LoadMode.Replace);
        if (lastReplace >= 0)
        {
            var replace = queue[lastReplace];
            foreach (var superseded in queue.GetRange(0, lastReplace))
            {
                superseded.Failed = true;
                superseded.IsDone = true;
            }
            queue.RemoveRange(0, lastReplace + 1);
            foreach (var scene in loaded.ToArray())
            {
                if (scene != Persistent)
                {
                    UnloadScene(scene);
                }
            }
            Begin(replace);
            var whole = runtime.Budget.Begin(double.PositiveInfinity);
            Run(replace, ref whole);
        }

        var slice = runtime.Budget.Begin(BuildBudgetMilliseconds);
        var ranOne = false;
        while (queue.Count > 0)
        {
            var op = queue[0];
            if (op.Scene is null)
            {
                Begin(op);
            }
            // Every frame moves the first load on by at least one step, so a tiny budget slows loading but never stalls it.
            if ((!slice.Left && ranOne) || !Run(op, ref slice))
            {
                break;
            }
            ranOne = true;
            queue.RemoveAt(0);
        }
    }

    private void Begin(LoadOperation op)
    {
        var scene = new Scene(runtime, op.Name);
        op.Scene = scene;
        loaded.Add(scene);
        try
        {
            op.Steps = builders[op.Name](scene)?.GetEnumerator();
        }
        catch (Exception ex)
        {
            Fail(op, ex);
        }
    }

    // Runs build steps until done or the slice is used up; true when the operation is finished.
    private bool Run(LoadOperation op, ref WorkBudget.Slice slice)
    {
        if (op.IsDone)
        {
            return true;
        }
        try
        {
            while (op.Steps is not null)
            {
                if (!op.Steps.MoveNext())
                {
                    op.Steps.Dispose();
                    op.Steps = null;
                    break;
                }
                if (op.Steps.Current < 0)
                {
                    // The builder waits for other threads; a replacing load (no budget) keeps going.
                    if (slice.Unbounded)
                    {
                        Thread.Yield();
                        continue;
                    }
                    // Counted work waits for the workers within the frame: how many frames a build takes then never
                    // depends on how fast the machine makes the geometry.
                    if (runtime.Budget.Counted && AwaitMarked(WorkerTimeout))
                    {
                        continue;
                    }
                    waitingForWorkers = true;
                    return false;
                }
                op.Progress = Math.Clamp(op.Steps.Current, op.Progress, 0.999f);
                if (!slice.Take())
                {
                    return false;
                }
            }
        }
        catch (Exception ex)
        {
            Fail(op, ex);
            return true;
        }
        var scene = op.Scene!;
        scene.IsLive = true;
        op.Progress = 1;
        op.IsDone = true;
        foreach (var root in scene.Roots.ToArray())
        {
            if (root.ActiveSelf)
            {
                runtime.Lifecycle.Activate(root);
            }
        }
        return true;
    }

    private void Fail(LoadOperation op, Exception ex)
    {
        runtime.Log.Error($"Scene '{op.Name}' failed to build: {ex}");
        op.Failed = true;
        op.IsDone = true;
        if (op.Scene is { } scene)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                root.DetachFromParent();
            }
            loaded.Remove(scene);
            scene.IsUnloaded = true;
        }
    }

    private void UnloadScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            runtime.Objects.DestroyNow(root);
        }
        scene.IsLive = false;
        scene.IsUnloaded = true;
        loaded.Remove(scene);
        // A load of this scene still being built is abandoned with it.
        foreach (var op in queue)
        {
            if (op.Scene == scene)
            {
                op.Failed = true;
                op.IsDone = true;
            }
        }
        queue.RemoveAll(op => op.Scene == scene);
    }
}
