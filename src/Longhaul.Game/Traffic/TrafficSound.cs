using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Render;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Game.Traffic;

/// <summary>
/// A traffic car as heard from the camera: its engine hums quietly, higher as the car goes faster, and its horn
/// carries a little further; both fade with distance and fall silent beyond <see cref="Reach"/>, so that only the
/// few cars near the player play at all.
/// </summary>
public sealed class TrafficSound : Component
{
    /// <summary>Beyond this distance from the listener the car is not heard, metres.</summary>
    public float Reach = 70;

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
    protected override void OnCreate() => car = GetComponent<CarController>();

    /// <inheritdoc/>
    protected override void OnDisable() => engine?.Stop();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (listener is null || !listener.Owner.IsLive)
        {
            listener = Runtime.Objects.FindWithTag(Camera.MainCameraTag)?.Transform;
        }
        var gain = Gain(listener is null ? float.PositiveInfinity : System.Numerics.Vector3.Distance(listener.Position, Transform.Position), Reach);
        if (horn is not null)
        {
            horn.Volume = HornVolume * gain;
        }
        if (engine is null)
        {
            return;
        }
        if (gain <= 0)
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
        engine.Volume = EngineVolume * gain;
        engine.Pitch = 0.7f + MathF.Min(MathF.Abs(car?.CurrentSpeed ?? 0), 30) / 30 * 0.9f;
    }

    /// <summary>How loud a source sounds at a distance: full up close, falling with the square of the distance's share of the reach, 0 beyond it.</summary>
    public static float Gain(float distance, float reach)
    {
        if (!(distance < reach))
        {
            return 0;
        }
        var share = 1 - distance / reach;
        return share * share;
    }
}
