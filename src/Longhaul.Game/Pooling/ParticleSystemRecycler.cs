using System.Collections;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Vorn;

/// <summary>A pooled particle effect: plays when handed out, stops when taken back, and goes back by itself after a time-out.</summary>
public sealed class ParticleSystemRecycler : Component, IPooled
{
    /// <summary>Start the emitters when handed out.</summary>
    public bool AutoPlay = true;

    /// <summary>Seconds after each hand-out at which the object goes back to its pool; 0 = never.</summary>
    public float TimeOut;

    /// <summary>The particle emitter of the same object.</summary>
    public ParticleEmitter? particles;

    /// <inheritdoc/>
    protected override void OnCreate() => particles = GetComponent<ParticleEmitter>();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (TimeOut > 0)
        {
            // Deactivating the object ends this wait, so each hand-out has exactly one time-out running.
            StartSequence(BackAfterTimeOut());
        }
    }

    private IEnumerator BackAfterTimeOut()
    {
        yield return Wait.Seconds(TimeOut);
        Owner.Recycle();
    }

    /// <inheritdoc/>
    public void OnSpawn()
    {
        if (AutoPlay && particles is not null)
        {
            particles.Play();
            foreach (var emitter in Owner.GetComponentsInChildren<ParticleEmitter>())
            {
                emitter.Play();
            }
        }
    }

    /// <inheritdoc/>
    public void OnRecycle()
    {
        if (particles is not null)
        {
            particles.Stop();
            foreach (var emitter in Owner.GetComponentsInChildren<ParticleEmitter>())
            {
                emitter.Stop();
            }
        }
    }
}
