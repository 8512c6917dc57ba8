using Longhaul.Engine;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Game.Vehicle;

/// <summary>One drawn wheel and the physics wheel it copies.</summary>
public sealed class WheelVisual
{
    /// <summary>The wheel part: moves up and down with the suspension and turns about y to steer.</summary>
    public Transform? wheel;

    /// <summary>The part under <see cref="wheel"/> that rolls about x.</summary>
    public Transform? spin;

    /// <summary>Index of the physics wheel: 0 front left, 1 front right, 2 rear left, 3 rear right.</summary>
    public int source;

    /// <summary>Share of the front steering angle this wheel takes (a second steered axle turns less).</summary>
    public float steerShare = 1;
}

/// <summary>
/// Draws the wheels where the vehicle physics has them: each wheel part follows its physics wheel's
/// suspension travel, steering angle and roll. The physics knows one front and one rear axle; the extra axles
/// of a three- or four-axle vehicle copy the physics wheel of their end.
/// </summary>
public sealed class WheelVisuals : Component
{
    /// <summary>The drawn wheels.</summary>
    public List<WheelVisual> wheels = new();

    /// <summary>The vehicle physics of the same object, taken when enabled.</summary>
    public VehicleController? vehicle;

    /// <inheritdoc/>
    protected override void OnEnable() => vehicle = GetComponent<VehicleController>();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!Component.Exists(vehicle))
        {
            return;
        }
        var physics = vehicle!.Wheels;
        foreach (var visual in wheels)
        {
            if (visual.wheel is null || visual.source < 0 || visual.source >= physics.Count || physics[visual.source] is not { } source)
            {
                continue;
            }
            var p = visual.wheel.LocalPosition;
            visual.wheel.LocalPosition = p with { Y = source.LocalPosition.Y };
            visual.wheel.LocalRotation = MathUtil.FromEuler(0, source.SteerAngle * visual.steerShare, 0);
            if (visual.spin is not null)
            {
                visual.spin.LocalRotation = MathUtil.FromEuler(source.SpinAngle, 0, 0);
            }
        }
    }
}
