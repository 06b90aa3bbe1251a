using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public class ParticleTests
{
    const float Frame = 1f / 60f;

    // no device is installed: particles move without one
    public ParticleTests() => World.Reset();

    static ParticleSystem Make(System.Action<ParticleSystem> setup)
    {
        var go = new GameObject("Emitter");
        return go.AddComponent(setup);
    }

    static void Run(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Frame) World.Tick(Frame);
    }

    [Fact]
    public void Emission_switch_stops_new_particles_and_lets_the_old_ones_live_out()
    {
        var ps = Make(p => { p.emission.rateOverTime = 60; p.main.startLifetime = 0.5f; });
        Assert.True(ps.isPlaying);                 // plays on awake
        Run(0.25f);
        Assert.InRange(ps.particleCount, 14, 16);

        ps.enableEmission = false;
        Assert.False(ps.isEmitting);
        int before = ps.particleCount;
        Run(0.1f);
        Assert.True(ps.particleCount <= before);
        Run(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);                 // still playing, only not emitting

        ps.emission.enabled = true;
        Run(0.1f);
        Assert.InRange(ps.particleCount, 5, 7);
    }

    [Fact]
    public void One_shot_burst_plays_once_and_finishes()
    {
        var ps = Make(p =>
        {
            p.main.playOnAwake = false;
            p.main.loop = false;
            p.main.duration = 0.2f;
            p.main.startLifetime = 0.3f;
            p.emission.rateOverTime = 0;
            p.emission.AddBurst(0f, 12);
        });
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
        Run(0.25f);
        Assert.Equal(12, ps.particleCount);        // no second burst
        Run(0.2f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Play();                                 // plays once more on request
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle()
    {
        var ps = Make(p =>
        {
            p.main.duration = 0.5f;
            p.main.startLifetime = 10f;
            p.emission.rateOverTime = 0;
            p.emission.AddBurst(0.25f, 3);
        });
        Run(0.2f);
        Assert.Equal(0, ps.particleCount);
        Run(0.1f);
        Assert.Equal(3, ps.particleCount);
        Run(0.5f);
        Assert.Equal(6, ps.particleCount);
    }

    [Fact]
    public void Stop_Emit_limits_and_a_frozen_clock()
    {
        var ps = Make(p => { p.emission.rateOverTime = 1000; p.main.maxParticles = 20; p.main.startLifetime = 5; });
        Run(0.1f);
        Assert.Equal(20, ps.particleCount);        // capped
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.Equal(20, ps.particleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        ps.Emit(5);                                // works while stopped
        Assert.Equal(5, ps.particleCount);

        Time.timeScale = 0;
        ps.Play();
        Run(1f);
        Assert.Equal(5, ps.particleCount);         // nothing moves or spawns at time scale 0
        Time.timeScale = 1;
    }

    [Fact]
    public void Inactive_emitters_do_not_simulate()
    {
        var ps = Make(p => p.emission.rateOverTime = 60);
        ps.gameObject.SetActive(false);
        Run(0.5f);
        Assert.Equal(0, ps.particleCount);
    }
}
