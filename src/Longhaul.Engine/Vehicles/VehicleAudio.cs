using Longhaul.Engine.Audio;
using Longhaul.Engine.Physics;

namespace Longhaul.Engine.Vehicles;

/// <summary>
/// The sound side of a player vehicle: reports engine speed and gear from its <see cref="VehicleController"/>, runs
/// the engine loop at a pitch and loudness that follow engine speed and throttle, plays the horn, special horn, brake,
/// relay and door sounds on the vehicle's own sources, and raises <see cref="Finish"/> when the vehicle enters a
/// trigger volume tagged "Finish". A vehicle without a source for a sound stays silent for it.
/// </summary>
public sealed class VehicleAudio : Component
{
    private VehicleController? controller;

    /// <summary>Raised when the vehicle enters a volume tagged "Finish"; nothing sets it back.</summary>
    public bool Finish;

    /// <summary>Volume of the horn, special horn and brake one-shots.</summary>
    public const float OneShotVolume = 0.8f;

    /// <summary>The engine loop's source; its clip is the one the engine was recorded at <see cref="RecordedRpm"/>.</summary>
    public AudioSource? EngineSource;

    /// <summary>The horn's source (its main clip is the horn, looped while the horn is held).</summary>
    public AudioSource? HornSource;

    /// <summary>The brake's source: the hold sound while the pedal is down.</summary>
    public AudioSource? BrakeSource;

    /// <summary>The source of the one-shots: special horn, brake release, relay ticks and doors.</summary>
    public AudioSource? CabSource;

    /// <summary>Engine speed at which the engine clip was recorded: pitch 1.</summary>
    public float RecordedRpm = 1000;

    /// <summary>Engine-loop loudness at idle without throttle, and what engine speed and throttle add.</summary>
    public float IdleVolume = 0.35f, RevVolume = 0.25f, LoadVolume = 0.4f;

    /// <summary>The special horn, the brake release, the relay's on and off ticks and the door sound.</summary>
    public AudioClip? SpecialHornClip, BrakeClip, RelayOnClip, RelayOffClip, DoorClip;

    /// <summary>Whether this vehicle has a brake sound source (air brakes); <see cref="BrakeDown"/> and <see cref="BrakeUp"/> need one.</summary>
    public bool HasBrakeSource => BrakeSource is not null && BrakeSource.Clip is not null;

    /// <summary>Engine speed, revolutions per minute.</summary>
    public float EngineRpm => controller?.EngineRpm ?? 0;

    /// <summary>Gear engaged: 1 … n forward, −1 reverse, 0 without a vehicle controller.</summary>
    public int Gear => controller?.Gear ?? 0;

    /// <summary>Pitch the engine sound plays at now.</summary>
    public float EnginePitch { get; private set; } = 1;

    /// <summary>Volume the engine sound plays at now (louder with engine speed and under load).</summary>
    public float EngineVolume { get; private set; } = 0.35f;

    /// <summary>Plays the horn once at volume 0.8; held (until <see cref="HornUp"/>) it keeps sounding.</summary>
    public void DoHorn()
    {
        if (Playable(HornSource) is { } horn)
        {
            horn.Volume = OneShotVolume;
            horn.Loop = true;
            if (!horn.IsPlaying)
            {
                horn.Play();
            }
        }
    }

    /// <summary>Lets the horn end at the close of the blast that is sounding.</summary>
    public void HornUp()
    {
        if (HornSource is not null)
        {
            HornSource.Loop = false;
        }
    }

    /// <summary>Plays the special horn once at volume 0.8.</summary>
    public void DoSpecial() => Playable(CabSource)?.PlayOneShot(SpecialHornClip, OneShotVolume);

    /// <summary>Plays the brake sound (the air-brake release) once at volume 0.8.</summary>
    public void DoBrake() => Playable(CabSource)?.PlayOneShot(BrakeClip, OneShotVolume);

    /// <summary>Starts the brake sound source, when the vehicle has one.</summary>
    public void BrakeDown()
    {
        if (HasBrakeSource && Playable(BrakeSource) is { IsPlaying: false } brake)
        {
            brake.Play();
        }
    }

    /// <summary>Stops the brake sound source, when the vehicle has one.</summary>
    public void BrakeUp()
    {
        if (HasBrakeSource)
        {
            BrakeSource!.Stop();
        }
    }

    /// <summary>The turn-signal relay: a tick as the lamps go on, a softer one as they go off.</summary>
    public void DoRelay(bool on) => Playable(CabSource)?.PlayOneShot(on ? RelayOnClip : RelayOffClip, on ? 0.5f : 0.35f);

    /// <summary>A door opening or closing.</summary>
    public void DoDoor() => Playable(CabSource)?.PlayOneShot(DoorClip, 0.9f);

    /// <inheritdoc/>
    protected internal override void OnEnable() => controller = GetComponent<VehicleController>();

    /// <inheritdoc/>
    protected internal override void OnUpdate()
    {
        controller ??= GetComponent<VehicleController>();
        if (controller is null)
        {
            return;
        }
        var h = controller.Handling;
        var rpm = MathF.Abs(controller.EngineRpm);
        var share = Math.Clamp((rpm - h.IdleRpm) / MathF.Max(1, h.MaxRpm - h.IdleRpm), 0, 1);
        EnginePitch = Math.Clamp(rpm / MathF.Max(1, RecordedRpm), 0.25f, 3f);
        var load = controller.IsReversing ? MathF.Max(-controller.ThrottleInput, controller.BrakeInput) : MathF.Max(controller.ThrottleInput, 0);
        EngineVolume = Math.Clamp(IdleVolume + RevVolume * share + LoadVolume * load, 0, 1);
        if (EngineSource is { } engine)
        {
            engine.Pitch = EnginePitch;
            engine.Volume = EngineVolume;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag == "Finish")
        {
            Finish = true;
        }
    }

    private static AudioSource? Playable(AudioSource? source) => source is not null && source.IsActiveAndEnabled ? source : null;
}
