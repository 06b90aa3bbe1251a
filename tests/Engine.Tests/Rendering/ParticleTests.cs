using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public class ParticleTests
{
    const float Frame = 1f / 60f;

    // no device is installed: particles move without one
    public ParticleTests() => World.Reset();

    static ParticleEmitter Make(System.Action<ParticleEmitter> setup)
    {
        var go = new Entity("Emitter");
        return go.AddComponent(setup);
    }

    static void Run(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Frame) World.Tick(Frame);
    }

    [Fact]
    public void Emission_switch_stops_new_particles_and_lets_the_old_ones_live_out()
    {
        var ps = Make(p => { p.Emission.Rate = 60; p.Settings.Lifetime = 0.5f; });
        Assert.True(ps.IsPlaying);                 // plays on awake
        Run(0.25f);
        Assert.InRange(ps.ParticleCount, 14, 16);

        ps.EnableEmission = false;
        Assert.False(ps.IsEmitting);
        int before = ps.ParticleCount;
        Run(0.1f);
        Assert.True(ps.ParticleCount <= before);
        Run(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);                 // still playing, only not emitting

        ps.Emission.Enabled = true;
        Run(0.1f);
        Assert.InRange(ps.ParticleCount, 5, 7);
    }

    [Fact]
    public void One_shot_burst_plays_once_and_finishes()
    {
        var ps = Make(p =>
        {
            p.Settings.PlayAtCreation = false;
            p.Settings.Loop = false;
            p.Settings.Duration = 0.2f;
            p.Settings.Lifetime = 0.3f;
            p.Emission.Rate = 0;
            p.Emission.AddBurst(0f, 12);
        });
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Run(0.25f);
        Assert.Equal(12, ps.ParticleCount);        // no second burst
        Run(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Play();                                 // plays once more on request
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle()
    {
        var ps = Make(p =>
        {
            p.Settings.Duration = 0.5f;
            p.Settings.Lifetime = 10f;
            p.Emission.Rate = 0;
            p.Emission.AddBurst(0.25f, 3);
        });
        Run(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Run(0.1f);
        Assert.Equal(3, ps.ParticleCount);
        Run(0.5f);
        Assert.Equal(6, ps.ParticleCount);
    }

    [Fact]
    public void Stop_Emit_limits_and_a_frozen_clock()
    {
        var ps = Make(p => { p.Emission.Rate = 1000; p.Settings.MaxParticles = 20; p.Settings.Lifetime = 5; });
        Run(0.1f);
        Assert.Equal(20, ps.ParticleCount);        // capped
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.Equal(20, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(5);                                // works while stopped
        Assert.Equal(5, ps.ParticleCount);

        Clock.TimeScale = 0;
        ps.Play();
        Run(1f);
        Assert.Equal(5, ps.ParticleCount);         // nothing moves or spawns at time scale 0
        Clock.TimeScale = 1;
    }

    [Fact]
    public void Inactive_emitters_do_not_simulate()
    {
        var ps = Make(p => p.Emission.Rate = 60);
        ps.Entity.SetActive(false);
        Run(0.5f);
        Assert.Equal(0, ps.ParticleCount);
    }
}
