using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Vehicles;
using Vorn;

namespace Longhaul.Game.Traffic;

/// <summary>
/// The pooled part of a traffic car: a car handed out again starts at rest (its body would otherwise keep the motion
/// it had when it was taken back), and its drawn wheels follow the car physics' wheels.
/// </summary>
public sealed class TrafficCar : Component, IPooled
{
    /// <summary>One drawn wheel: the steering pivot (moves with the suspension) and the part under it that rolls.</summary>
    public readonly record struct Wheel(Transform Pivot, Transform Spin, int Source, bool Steers);

    /// <summary>The drawn wheels.</summary>
    public List<Wheel> wheels = new();

    private CarController? controller;
    private Rigidbody? body;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        controller = GetComponent<CarController>();
        body = GetComponent<Rigidbody>();
    }

    /// <inheritdoc/>
    public void OnSpawn()
    {
        if (body is not null)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    /// <inheritdoc/>
    public void OnRecycle()
    {
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (controller is null)
        {
            return;
        }
        var physics = controller.Wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.Source < 0 || w.Source >= physics.Count)
            {
                continue;
            }
            var source = physics[w.Source];
            var p = w.Pivot.LocalPosition;
            w.Pivot.LocalPosition = p with { Y = source.LocalPosition.Y };
            if (w.Steers)
            {
                w.Pivot.LocalRotation = MathUtil.FromEuler(0, source.SteerAngle, 0);
            }
            w.Spin.LocalRotation = MathUtil.FromEuler(source.SpinAngle, 0, 0);
        }
    }
}
