using Longhaul.Engine.Physics;

namespace Longhaul.Engine.Vehicles;

/// <summary>
/// The sound side of a player vehicle: reports engine speed and gear from its <see cref="VehicleController"/>,
/// keeps the engine sound's pitch and volume, plays the horn, special horn and brake sounds, and raises
/// <see cref="Finish"/> when the vehicle enters a trigger volume tagged "Finish".
/// Until the audio model is wired in, each sound is kept as observable state (what would play, how often, how loud).
/// </summary>
public sealed class VehicleAudio : Component
{
    private VehicleController? controller;

    /// <summary>Raised when the vehicle enters a volume tagged "Finish"; nothing sets it back.</summary>
    public bool Finish;

    /// <summary>Pitch of the engine sound at idle.</summary>
    public float MinEnginePitch = 0.6f;

    /// <summary>Pitch of the engine sound at the governed engine speed.</summary>
    public float MaxEnginePitch = 1.6f;

    /// <summary>Volume of the horn, special horn and brake one-shots.</summary>
    public const float OneShotVolume = 0.8f;

    /// <summary>Whether this vehicle has a brake sound source (air brakes); <see cref="BrakeDown"/> and <see cref="BrakeUp"/> need one.</summary>
    public bool HasBrakeSource = true;

    /// <summary>Engine speed, revolutions per minute.</summary>
    public float EngineRpm => controller?.EngineRpm ?? 0;

    /// <summary>Gear engaged: 1 … n forward, −1 reverse, 0 without a vehicle controller.</summary>
    public int Gear => controller?.Gear ?? 0;

    /// <summary>Pitch the engine sound plays at now.</summary>
    public float EnginePitch { get; private set; } = 1;

    /// <summary>Volume the engine sound plays at now (louder under load).</summary>
    public float EngineVolume { get; private set; } = 0.5f;

    /// <summary>Number of horn sounds played.</summary>
    public int HornCount { get; private set; }

    /// <summary>Number of special horn sounds played.</summary>
    public int SpecialHornCount { get; private set; }

    /// <summary>Number of brake-release sounds played.</summary>
    public int BrakeSoundCount { get; private set; }

    /// <summary>True while the brake sound source plays (between <see cref="BrakeDown"/> and <see cref="BrakeUp"/>).</summary>
    public bool BrakeSourcePlaying { get; private set; }

    /// <summary>Volume of the last one-shot played.</summary>
    public float LastOneShotVolume { get; private set; }

    /// <summary>Plays the horn once at volume 0.8.</summary>
    public void DoHorn()
    {
        HornCount++;
        LastOneShotVolume = OneShotVolume;
    }

    /// <summary>Plays the special horn once at volume 0.8.</summary>
    public void DoSpecial()
    {
        SpecialHornCount++;
        LastOneShotVolume = OneShotVolume;
    }

    /// <summary>Plays the brake sound once at volume 0.8.</summary>
    public void DoBrake()
    {
        BrakeSoundCount++;
        LastOneShotVolume = OneShotVolume;
    }

    /// <summary>Starts the brake sound source, when the vehicle has one.</summary>
    public void BrakeDown()
    {
        if (HasBrakeSource)
        {
            BrakeSourcePlaying = true;
        }
    }

    /// <summary>Stops the brake sound source, when the vehicle has one.</summary>
    public void BrakeUp()
    {
        if (HasBrakeSource)
        {
            BrakeSourcePlaying = false;
        }
    }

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
        var share = Math.Clamp((MathF.Abs(controller.EngineRpm) - h.IdleRpm) / MathF.Max(1, h.MaxRpm - h.IdleRpm), 0, 1);
        EnginePitch = MinEnginePitch + (MaxEnginePitch - MinEnginePitch) * share;
        var load = controller.IsReversing ? MathF.Max(-controller.ThrottleInput, controller.BrakeInput) : MathF.Max(controller.ThrottleInput, 0);
        EngineVolume = 0.4f + 0.3f * share + 0.3f * load;
    }

    /// <inheritdoc/>
    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag == "Finish")
        {
            Finish = true;
        }
    }
}
