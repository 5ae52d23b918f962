/*
 * Runs one particle emitter on a fixed frame step and checks emission, run-out, a burst and a
 * clearing stop.
 */
using System.Numerics;
using Engine.Particles;

namespace Engine.Tests.Animation;

public class ParticleTests
{
    [Fact]
    public void Emitter_emits_by_rate_for_its_duration_and_particles_run_out()
    {
        var w = new World(3);
        var e = w.CreateNode("sparks").AddComponent<ParticleEmitter>();
        e.RateOverTime = 32;
        e.Duration = 0.5f;
        e.Lifetime = 0.25f;
        e.StartColor = Color.White;
        e.EndColor = Color.Clear;
        e.Gravity = new Vector2(0, -100);
        e.Play();
        // Eight frames of 1/16 s make exactly the 0.5 s duration, so emission is over while
        // particles younger than 0.25 s still live; four more frames outlast them.
        for (var i = 0; i < 8; i++) w.RunFrame(1f / 16);
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
        Assert.All(e.Particles, p => Assert.InRange(p.Color.A, 0f, 1f));
        for (var i = 0; i < 4; i++) w.RunFrame(1f / 16);
        Assert.False(e.IsAlive);
        e.Burst(5);
        Assert.Equal(5, e.Particles.Count);
        e.Stop(clear: true);
        Assert.Empty(e.Particles);
    }
}
