namespace Longhaul.Engine;

/// <summary>The runtime's time: the host hands it each frame's real duration, tests any duration they like.</summary>
public sealed class Clock
{
    /// <summary>Length of the frame being run, in game seconds (clamped and scaled).</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real duration handed in for this frame, before clamping and scaling.</summary>
    public float RealFrameTime { get; private set; }

    /// <summary>Fixed physics step length in seconds (default 50 Hz).</summary>
    public float StepTime { get; set; } = 0.02f;

    /// <summary>Largest frame time the simulation takes, so a stall never asks for hundreds of physics steps.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>Game-time multiplier (0 pauses the game).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frame rate the window host aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Game seconds since the runtime started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Number of the frame being run (1 for the first).</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while the fixed physics steps of a frame run.</summary>
    public bool InStep { get; internal set; }

    /// <summary>The time a per-frame or per-step call should integrate over.</summary>
    public float DeltaTime => InStep ? StepTime : FrameTime;

    internal float Accumulator;

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }
        RealFrameTime = realDelta;
        RealTime += realDelta;
        FrameTime = MathF.Min(realDelta, MaxFrameTime) * MathF.Max(TimeScale, 0);
        GameTime += FrameTime;
        FrameCount++;
        Accumulator += FrameTime;
    }
}
