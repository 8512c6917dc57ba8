namespace Longhaul.Engine;

/// <summary>Options a runtime starts with.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The preference file; null for the default file in the user's data folder.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>Keep preferences in memory only (tests, benchmarks).</summary>
    public bool InMemoryPreferences { get; init; }

    /// <summary>Seed of the random source; null for a time-based seed.</summary>
    public int? Seed { get; init; }

    /// <summary>Write log lines to the console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>A log file, or null.</summary>
    public string? LogPath { get; init; }

    /// <summary>
    /// A run without a window, which need not keep frames smooth: spread-out work is counted instead of timed (see
    /// <see cref="WorkBudget"/>) and the solver works in a reproducible order, so that a run with the same seed sees
    /// the same world at the same game time on a quiet machine and on a busy one.
    /// </summary>
    public bool Repeatable { get; init; }
}

/// <summary>
/// A subsystem of the engine that takes part in the frame loop (physics, interface events, preferences).
/// Every phase is optional.
/// </summary>
public interface IFrameSystem
{
    /// <summary>At the start of the frame, right after the clock advances and before starts and steps (input takes its new state here).</summary>
    void BeginFrame() { }

    /// <summary>One fixed step, after the components' per-step calls.</summary>
    void Step(float dt) { }

    /// <summary>After the physics steps, before the components' per-frame calls (input and interface events).</summary>
    void BeforeUpdate() { }

    /// <summary>After the components' after-frame calls, before drawing (animation, particles).</summary>
    void AfterUpdate() { }

    /// <summary>At the very end of the frame (persisting what changed).</summary>
    void EndFrame() { }
}

/// <summary>
/// The engine's heart: scenes, objects, components and the frame loop. One call of <see cref="RunFrame"/>
/// runs one frame in a fixed order; the host decides how long a frame is, so tests step time by hand.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<IFrameSystem> systems = new();

    /// <summary>A runtime with options.</summary>
    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log = new Log { ToConsole = Options.LogToConsole };
        if (Options.LogPath is { } logPath)
        {
            Log.OpenFile(logPath);
        }
        Random = new RandomSource(Options.Seed);
        Budget = new WorkBudget { Counted = Options.Repeatable };
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        Objects = new ObjectRegistry(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The options the runtime was made with.</summary>
    public RuntimeOptions Options { get; }

    /// <summary>Time of the frame loop.</summary>
    public Clock Clock { get; } = new();

    /// <summary>Log lines.</summary>
    public Log Log { get; }

    /// <summary>The seedable random source.</summary>
    public RandomSource Random { get; }

    /// <summary>How much spread-out work a frame may do: wall-clock time in the window, counted work headless.</summary>
    public WorkBudget Budget { get; }

    /// <summary>Scenes by name.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Creating, finding and destroying objects.</summary>
    public ObjectRegistry Objects { get; }

    /// <summary>Templates by name.</summary>
    public TemplateLibrary Templates { get; } = new();

    /// <summary>Shared assets and picture resources by name.</summary>
    public AssetLibrary Assets { get; } = new();

    /// <summary>Machine facts and quality settings.</summary>
    public Device Device { get; } = new();

    /// <summary>Services the host provides (advertising, analytics, pickers, links); tests substitute their own.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Raised in the draw phase of each frame; the window host draws here.</summary>
    public event Action? Draw;

    internal Lifecycle Lifecycle { get; }

    internal SequenceRunner Sequences { get; }

    /// <summary>Number of components that get per-frame calls.</summary>
    public int UpdatingComponents => Lifecycle.UpdateCount;

    /// <summary>Number of running timed sequences.</summary>
    public int RunningSequences => Sequences.Count;

    /// <summary>Adds a subsystem to the frame loop (engine subsystems add themselves when first used).</summary>
    public T AddSystem<T>(T system) where T : IFrameSystem
    {
        systems.Add(system);
        return system;
    }

    /// <summary>Creates an object in the active scene (or in a parent's scene, under it).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) => Objects.Create(Scenes.Active, name, parent);

    /// <summary>Queues an object for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject? obj) => Objects.Destroy(obj);

    /// <summary>Queues a component for destruction at the end of the frame.</summary>
    public void Destroy(Component? component) => Objects.Destroy(component);

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds: clock and the systems' frame start (input); scene loads and starts; fixed steps
    /// (component steps, physics, triggers); per-frame calls and sequences; after-frame calls; drawing;
    /// end-of-frame sequences, destruction and persistence.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Clock.Advance(realDelta);
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].BeginFrame();
        }

        Scenes.Poll();
        Lifecycle.RunStarts();
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();

        var step = Clock.StepTime;
        if (step > 0)
        {
            Clock.InStep = true;
            while (Clock.Accumulator >= step - 1e-6f)
            {
                Clock.Accumulator -= step;
                Lifecycle.RunSteps();
                for (var i = 0; i < systems.Count; i++)
                {
                    systems[i].Step(step);
                }
            }
            Clock.InStep = false;
        }
        var t2 = System.Diagnostics.Stopwatch.GetTimestamp();

        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].BeforeUpdate();
        }
        Lifecycle.RunUpdates();
        Sequences.RunFrame();

        Lifecycle.RunAfterUpdates();
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].AfterUpdate();
        }
        var t3 = System.Diagnostics.Stopwatch.GetTimestamp();

        if (Draw is { } draw)
        {
            try
            {
                draw();
            }
            catch (Exception ex)
            {
                Log.Error($"Drawing failed: {ex}");
            }
        }

        var t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        Sequences.RunEndOfFrame();
        Objects.FlushDestroyQueue();
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].EndFrame();
        }
        var t5 = System.Diagnostics.Stopwatch.GetTimestamp();
        static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastFrame = new FramePhases(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4), Ms(t4, t5));
    }

    /// <summary>Where the last frame's time went, in milliseconds, phase by phase.</summary>
    public FramePhases LastFrame { get; private set; }

    /// <summary>Runs frames of a fixed length until a number of game seconds have passed.</summary>
    public void RunFor(float seconds, float frameTime = 1f / 60f)
    {
        var end = Clock.GameTime + seconds - 1e-9;
        while (Clock.GameTime < end)
        {
            RunFrame(frameTime);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var system in systems)
        {
            (system as IDisposable)?.Dispose();
        }
        Log.Dispose();
    }
}

/// <summary>
/// The milliseconds of one frame's phases: scene loads and starts, fixed steps (physics), per-frame and
/// after-frame calls, the host's drawing, and the end of the frame (end-of-frame sequences, destruction, storage).
/// </summary>
public readonly record struct FramePhases(double Loads, double Steps, double Updates, double Draw, double End);
