using BenchmarkDotNet.Attributes;
using Longhaul.Engine;

namespace Longhaul.Bench;

/// <summary>One steady-state frame with 10 000 components that each take per-frame, per-step and after-frame calls.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private Runtime runtime = null!;

    /// <summary>Number of components.</summary>
    [Params(10_000)]
    public int Components { get; set; }

    /// <summary>Builds the scene and runs a few frames so every component has started.</summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        // The audio model and the preference store take part in every frame, as in the game.
        _ = runtime.Audio;
        _ = runtime.Prefs;
        for (var i = 0; i < Components; i++)
        {
            runtime.CreateObject("Busy " + i).AddComponent<Busy>();
        }
        for (var i = 0; i < 10; i++)
        {
            runtime.RunFrame(0.02f);
        }
        if (runtime.UpdatingComponents != Components)
        {
            throw new InvalidOperationException($"{runtime.UpdatingComponents} components update, expected {Components}.");
        }
    }

    /// <summary>Disposes the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>One frame of one physics step's length, so exactly one step is due.</summary>
    [Benchmark]
    public void Frame() => runtime.RunFrame(0.02f);

    private sealed class Busy : Component
    {
        private float speed;
        private float distance;
        private int frames;

        protected internal override void OnUpdate() => frames++;

        protected internal override void OnStep() => speed += 0.01f;

        protected internal override void OnAfterUpdate() => distance += speed;
    }
}
