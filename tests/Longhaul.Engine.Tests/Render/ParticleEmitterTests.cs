/*
 * Runs particle emitters frame by frame in a live runtime and compares counts, ages and looks with
 * what rate, lifetime, bursts and limit should give. Settings are made right after the component
 * is added, before the first frame that simulates it. Tests of a manual Emit set the rate to zero
 * and turn PlayOnStart off, so that nothing else adds particles.
 */
using System.Numerics;
using Longhaul.Engine.Render;

namespace Longhaul.Engine.Tests.Render;

public class ParticleEmitterTests
{
    [Fact]
    public void Rate_times_lifetime_particles_are_alive_in_the_steady_state()
    {
        using var rt = RenderTestScene.Make();
        var e = rt.CreateObject("Smoke").AddComponent<ParticleEmitter>();
        e.EmissionRate = 20;
        e.Lifetime = 0.5f;
        rt.RunFor(0.2f, 0.05f);
        // 20 a second for 0.2 s is 4, with one either way for frame timing. Later births and
        // deaths balance at 20 × 0.5 = 10.
        Assert.InRange(e.ParticleCount, 3, 5);
        rt.RunFor(2f, 0.05f);
        Assert.Equal(10, e.ParticleCount);
        Assert.All(e.Particles.ToArray(), p => Assert.True(p.Age < 0.5f));
    }

    [Fact]
    public void A_burst_lives_exactly_its_lifetime_then_is_gone()
    {
        using var rt = RenderTestScene.Make();
        var e = rt.CreateObject("Sparks").AddComponent<ParticleEmitter>();
        e.EmissionRate = 0;
        e.Lifetime = 1f;
        e.PlayOnStart = false;
        rt.RunFrame(0.1f);
        e.Emit(25);
        Assert.Equal(25, e.ParticleCount);
        rt.RunFor(0.9f, 0.1f);
        Assert.Equal(25, e.ParticleCount);
        // The burst is 0.9 s old here; 0.11 carries it clearly past 1 s, where a step of 0.1 would
        // leave the outcome to float rounding.
        rt.RunFrame(0.11f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_down_and_colour_and_size_change_over_life()
    {
        using var rt = RenderTestScene.Make();
        var obj = rt.CreateObject("Fountain");
        obj.Transform.EulerAngles = new Vector3(-90, 0, 0); // +z turned to point up
        var e = obj.AddComponent<ParticleEmitter>();
        e.EmissionRate = 0;
        e.PlayOnStart = false;
        e.ConeAngle = 0;
        e.Speed = 5;
        e.Lifetime = 10;
        e.GravityModifier = 1;
        e.StartColor = Color.White;
        e.EndColor = Color.Black;
        e.StartSize = 1;
        e.EndSize = 0;
        rt.RunFrame(0.01f);
        e.Emit(1);
        Assert.True(e.Particles[0].Velocity.Y > 4.9f, "emitted along the turned +z, that is up");
        rt.RunFor(5f, 0.05f);
        var p = e.Particles[0];
        Assert.True(p.Velocity.Y < -30f, "falling after five seconds");
        // Five of ten seconds is half the life, so size and red, both going from 1 to 0, stand
        // near 0.5.
        Assert.Equal(0.5f, p.Life, 1);
        Assert.Equal(0.5f, e.SizeOf(p), 1);
        Assert.Equal(0.5f, e.ColorOf(p).R, 1);
    }

    [Fact]
    public void Timed_bursts_repeat_each_cycle_and_a_one_shot_stops()
    {
        using var rt = RenderTestScene.Make();
        var e = rt.CreateObject("Puff").AddComponent<ParticleEmitter>();
        e.EmissionRate = 0;
        e.Lifetime = 100;
        e.Duration = 1;
        e.Looping = true;
        e.AddBurst(0, 3);
        e.AddBurst(0.5f, 2);
        for (var i = 0; i < 58; i++)
        {
            rt.RunFrame(0.05f); // 2.9 s: bursts at 0, 0.5, 1, 1.5, 2 and 2.5
        }
        // Three cycles have begun, each giving 3 + 2 particles. The lifetime of 100 keeps them all
        // alive, so the count is the total emitted.
        Assert.Equal(3 * 5, e.ParticleCount);

        var once = rt.CreateObject("Once").AddComponent<ParticleEmitter>();
        once.EmissionRate = 10;
        once.Lifetime = 100;
        once.Duration = 1;
        once.Looping = false;
        rt.RunFor(3f, 0.05f);
        Assert.False(once.IsPlaying);
        // Ten a second for a duration of 1 s gives about 10, although the runtime ran for 3 s.
        Assert.InRange(once.ParticleCount, 9, 11);
    }

    [Fact]
    public void A_disabled_emitter_is_not_simulated_and_the_limit_holds()
    {
        using var rt = RenderTestScene.Make();
        var e = rt.CreateObject("Dust").AddComponent<ParticleEmitter>();
        e.EmissionRate = 1000;
        e.Lifetime = 10;
        e.MaxParticles = 50;
        rt.RunFor(1f, 0.1f);
        // About 1000 would have been emitted by now and none has reached its lifetime of 10 s, so
        // only the limit explains 50.
        Assert.Equal(50, e.ParticleCount);
        e.Enabled = false;
        Assert.DoesNotContain(e, rt.Render.Emitters);
    }
}
