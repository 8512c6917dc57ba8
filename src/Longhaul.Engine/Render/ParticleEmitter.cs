using System.Numerics;

namespace Longhaul.Engine.Render;

/// <summary>One live particle of an emitter, in world space.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Size multiplier drawn at emission (0.5 … 1.5 with <see cref="ParticleEmitter.SizeVariation"/> 0.5).</summary>
    public float SizeScale;

    /// <summary>Fraction of its life gone, 0 … 1.</summary>
    public readonly float Life => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits particles from its object along its +z within a cone, at a rate and in bursts; each particle lives a
/// lifetime, falls with gravity, and changes size and colour over its life. Simulated by the engine each frame,
/// so counts and positions are the same headless; the host draws the particles as camera-facing squares.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Gravity applied with a <see cref="GravityModifier"/> of 1.</summary>
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    private readonly List<(float Time, int Count)> bursts = new();
    private Particle[] particles = new Particle[64];
    private int count;
    private float cycleTime;
    private float emitDebt;
    private Random random = new(1);

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Most particles alive at once; emission waits while the limit is reached.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Shortest lifetime in seconds.</summary>
    public float LifetimeMin { get; set; } = 1f;

    /// <summary>Longest lifetime in seconds.</summary>
    public float LifetimeMax { get; set; } = 1f;

    /// <summary>Sets both lifetimes.</summary>
    public float Lifetime
    {
        get => LifetimeMax;
        set => LifetimeMin = LifetimeMax = value;
    }

    /// <summary>Slowest start speed in metres per second.</summary>
    public float SpeedMin { get; set; } = 2f;

    /// <summary>Fastest start speed in metres per second.</summary>
    public float SpeedMax { get; set; } = 2f;

    /// <summary>Sets both speeds.</summary>
    public float Speed
    {
        get => SpeedMax;
        set => SpeedMin = SpeedMax = value;
    }

    /// <summary>Size in metres at emission.</summary>
    public float StartSize { get; set; } = 0.3f;

    /// <summary>Size in metres at the end of life.</summary>
    public float EndSize { get; set; } = 0.3f;

    /// <summary>Random spread of the size: each particle's size is scaled by 1 ± this.</summary>
    public float SizeVariation { get; set; }

    /// <summary>Colour at emission.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life (fade alpha to 0 for smoke).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Multiplier of <see cref="Gravity"/> (0 floats, 1 falls, negative rises).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Half-angle in degrees of the emission cone around the object's +z (0 a straight jet, 180 every way).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the sphere around the object in which particles start.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Length of one emission cycle in seconds (bursts repeat each cycle when looping).</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Whether emission repeats after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Whether emission starts when the component starts.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Blend additively (fire, sparks) instead of by alpha (smoke, dust).</summary>
    public bool Additive { get; set; }

    /// <summary>An optional material whose main texture is drawn on each particle; null draws a soft round spot.</summary>
    public Material? Material { get; set; }

    /// <summary>True while emitting (live particles keep moving when stopped).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Particles emitted since the component was made.</summary>
    public long TotalEmitted { get; private set; }

    /// <summary>Size of a particle at its point of life.</summary>
    public float SizeOf(in Particle p) => (StartSize + (EndSize - StartSize) * p.Life) * p.SizeScale;

    /// <summary>Colour of a particle at its point of life.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life);

    /// <summary>Adds a burst of <paramref name="countAtTime"/> particles at a time within each cycle.</summary>
    public void AddBurst(float time, int countAtTime) => bursts.Add((time, countAtTime));

    /// <summary>Starts (or resumes) emitting from the start of a cycle.</summary>
    public void Play()
    {
        if (!IsPlaying)
        {
            cycleTime = 0;
            emitDebt = 0;
        }
        IsPlaying = true;
    }

    /// <summary>Stops emitting; live particles finish their lives (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits a number of particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        for (var i = 0; i < n && count < MaxParticles; i++)
        {
            Spawn();
        }
    }

    /// <summary>Advances the particles and the emission by a time step (the engine calls it once per frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0)
        {
            return;
        }
        var g = Gravity * GravityModifier * dt;
        var keep = Math.Clamp(1f - Drag * dt, 0f, 1f);
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into the hole.
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!IsPlaying)
        {
            return;
        }
        // Bursts fire when the cycle time passes them, over the half-open window [start, end).
        var start = cycleTime;
        var end = cycleTime + dt;
        if (Duration > 0 && end >= Duration)
        {
            FireBursts(start, Duration);
            if (Looping)
            {
                end -= Duration;
                FireBursts(0, end);
            }
            else
            {
                IsPlaying = false;
            }
        }
        else
        {
            FireBursts(start, end);
        }
        emitDebt += EmissionRate * dt;
        var whole = (int)emitDebt;
        emitDebt -= whole;
        Emit(whole);
        cycleTime = end;
    }

    private void FireBursts(float from, float to)
    {
        foreach (var (time, n) in bursts)
        {
            if (time >= from && time < to)
            {
                Emit(n);
            }
        }
    }

    /// <inheritdoc/>
    protected internal override void OnCreate() => random = new Random(Runtime.Random.Range(0, int.MaxValue));

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Render.Add(this);

    /// <inheritdoc/>
    protected internal override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => Runtime.Render.Remove(this);

    private void Spawn()
    {
        if (count == particles.Length)
        {
            Array.Resize(ref particles, particles.Length * 2);
        }
        var rotation = Transform.Rotation;
        // A direction in the cone: angle off +z uniform in solid angle, turn around +z uniform.
        var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad);
        var cos = 1f - (float)random.NextDouble() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        var turn = (float)random.NextDouble() * MathF.Tau;
        var local = new Vector3(sin * MathF.Cos(turn), sin * MathF.Sin(turn), cos);
        var dir = Vector3.Transform(local, rotation);
        var speed = SpeedMin + (SpeedMax - SpeedMin) * (float)random.NextDouble();
        var position = Transform.Position;
        if (ShapeRadius > 0)
        {
            position += RandomInSphere() * ShapeRadius;
        }
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = dir * speed,
            Age = 0,
            Lifetime = LifetimeMin + (LifetimeMax - LifetimeMin) * (float)random.NextDouble(),
            SizeScale = 1f + SizeVariation * ((float)random.NextDouble() * 2f - 1f),
        };
        TotalEmitted++;
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1)
            {
                return v;
            }
        }
    }
}
