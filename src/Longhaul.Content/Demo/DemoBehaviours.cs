using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Content.Demo;

// Small behaviours of the demonstration scenes only; the game's own behaviour lives in Longhaul.Game.

/// <summary>Turns its object about a local axis at a constant speed.</summary>
internal sealed class DemoSpinner : Component
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    public float DegreesPerSecond { get; set; } = 45f;

    protected override void OnUpdate() => Transform.Rotate(Axis, DegreesPerSecond * Runtime.Clock.DeltaTime);
}

/// <summary>Moves its object up and down and round a small circle, from a phase.</summary>
internal sealed class DemoBobber : Component
{
    private Vector3 origin;

    public float Phase { get; set; }

    protected override void OnStart() => origin = Transform.Position;

    protected override void OnUpdate()
    {
        var t = (float)Runtime.Clock.GameTime + Phase;
        Transform.Position = origin + new Vector3(MathF.Sin(t) * 1.5f, MathF.Sin(t * 2f) * 0.5f + 0.5f, MathF.Cos(t) * 1.5f);
        Transform.Rotate(new Vector3(0.3f, 1f, 0f), 60f * Runtime.Clock.DeltaTime);
    }
}

/// <summary>Switches the windmill between its states by cross-fades, and blinks a lamp on the animator's "Tick" event.</summary>
internal sealed class DemoWindmillDriver : Component
{
    private float untilSwitch = 3f;

    public MeshRenderer? Lamp { get; set; }

    public int Ticks { get; private set; }

    protected override void OnUpdate()
    {
        untilSwitch -= Runtime.Clock.DeltaTime;
        if (untilSwitch > 0 || GetComponent<Animator>() is not { } animator)
        {
            return;
        }
        untilSwitch = 3f;
        animator.CrossFade(animator.CurrentState == "Spin" ? "Wobble" : "Spin", 0.8f);
    }

    // Called by name from the animator's clip event.
    private void Tick()
    {
        Ticks++;
        if (Lamp is not null)
        {
            Lamp.Material.EmissionColor = Ticks % 2 == 0 ? new Color(1.2f, 0.2f, 0.1f) : new Color(0.1f, 0.9f, 0.2f);
        }
    }
}
