using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Render;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Game.Traffic;

/// <summary>
/// A traffic car as heard from the camera: its engine hums quietly, higher as the car goes faster, and its horn
/// carries a little further. Both are positional sources of the audio layer (quieter with distance, placed left or
/// right of the listener); the engine plays only within <see cref="Reach"/>, so that only the few cars near the player
/// sound at all.
/// </summary>
public sealed class TrafficSound : Component
{
    /// <summary>Beyond this distance from the listener the car is not heard, metres.</summary>
    public float Reach = 70;

    /// <summary>Within this distance the car is heard at full volume, metres.</summary>
    public float Near = 5;

    /// <summary>Engine volume right beside the listener.</summary>
    public float EngineVolume = 0.12f;

    /// <summary>Horn volume right beside the listener.</summary>
    public float HornVolume = 0.4f;

    /// <summary>The engine's looping source.</summary>
    public AudioSource? engine;

    /// <summary>The horn's source.</summary>
    public AudioSource? horn;

    private CarController? car;
    private Transform? listener;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        car = GetComponent<CarController>();
        Place(engine, EngineVolume);
        // A horn carries a little further than an engine's hum.
        Place(horn, HornVolume, 1.5f);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => engine?.Stop();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (engine is null)
        {
            return;
        }
        if (listener is null || !listener.Owner.IsLive)
        {
            listener = Runtime.Objects.FindWithTag(Camera.MainCameraTag)?.Transform;
        }
        var heard = listener is not null && System.Numerics.Vector3.DistanceSquared(listener.Position, Transform.Position) < Reach * Reach;
        if (!heard)
        {
            if (engine.IsPlaying)
            {
                engine.Stop();
            }
            return;
        }
        if (!engine.IsPlaying)
        {
            engine.Play();
        }
        engine.Pitch = 0.7f + MathF.Min(MathF.Abs(car?.CurrentSpeed ?? 0), 30) / 30 * 0.9f;
    }

    private void Place(AudioSource? source, float volume, float reachScale = 1)
    {
        if (source is null)
        {
            return;
        }
        source.Spatial = true;
        source.Volume = volume;
        source.MinDistance = Near;
        source.MaxDistance = Reach * reachScale;
    }
}
