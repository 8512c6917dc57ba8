using System.Collections;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// The vehicle side of the turn signals, on the signal light group: while the group is shown (a signal or the hazard
/// lights are on) its lights and the amber lamp material flash, 0.2 s on and 0.2 s off.
/// </summary>
public sealed class SignalFlasher : Component
{
    /// <summary>The amber material the signal surfaces wear while a signal is on.</summary>
    public Material? material;

    /// <summary>Seconds of each phase.</summary>
    public float phase = 0.2f;

    private Color glow;
    private readonly List<Light> lights = new();
    private readonly List<float> intensities = new();

    /// <summary>True in the lit phase.</summary>
    public bool Lit { get; private set; }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        glow = material?.EmissionColor ?? Color.Black;
        foreach (var child in Owner.GetComponentsInChildren<Light>(includeInactive: true))
        {
            lights.Add(child);
            intensities.Add(child.Intensity);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => StartSequence(Flash());

    /// <inheritdoc/>
    protected override void OnDisable() => Set(true);

    private IEnumerator Flash()
    {
        var wait = Wait.Seconds(phase);
        while (true)
        {
            Set(true);
            yield return wait;
            Set(false);
            yield return wait;
        }
    }

    private void Set(bool lit)
    {
        Lit = lit;
        if (material is not null)
        {
            material.EmissionColor = lit ? glow : Color.Black;
        }
        for (var i = 0; i < lights.Count; i++)
        {
            lights[i].Intensity = lit ? intensities[i] : 0;
        }
    }
}
