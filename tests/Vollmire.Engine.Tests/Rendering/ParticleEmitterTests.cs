/*
 * Steps particle emitters by hand and checks how many particles live and whether the emitter still
 * counts as playing. Seeds are fixed and the presets come from TestFigures, so the numbers do not
 * depend on the game's own effects. Play releases the burst at once, and Simulate then ages it.
 */
using System.Numerics;
using Vollmire.Engine.Rendering;

namespace Vollmire.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    [Fact]
    public void An_emitter_bursts_ages_out_and_freezes_at_speed_zero()
    {
        var e = new ParticleEmitter(TestFigures.Burst, seed: 1) { Position = new Vector3(1, 2, 3) };
        Assert.False(e.IsPlaying);
        e.Play();
        Assert.True(e.IsPlaying);
        Assert.Equal(TestFigures.Burst.Burst, e.AliveCount);

        e.SimulationSpeed = 0;
        e.Simulate(5f);
        Assert.Equal(TestFigures.Burst.Burst, e.AliveCount);

        e.SimulationSpeed = 1;
        // The longest life in this preset is 0.7 s, so one step of 0.71 s empties it.
        e.Simulate(TestFigures.Burst.LifetimeMax + 0.01f);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }

    /// <summary>
    /// The share is taken of a burst of 40 and rounded up: 0.21 gives 8.4, so 9. A share of zero
    /// still releases one.
    /// </summary>
    [Theory]
    [InlineData(1f, 40)]
    [InlineData(0.5f, 20)]
    [InlineData(0.21f, 9)]
    [InlineData(0f, 1)]
    public void A_share_of_the_burst_is_released_and_never_none(float share, int released)
    {
        var e = new ParticleEmitter(TestFigures.Burst, seed: 3) { EmitShare = share };
        e.Play();
        Assert.Equal(released, e.AliveCount);
    }

    [Fact]
    public void A_looping_emitter_never_exceeds_its_pool_and_stop_and_clear_reach_children()
    {
        var fire = new ParticleEmitter(TestFigures.Flame, seed: 2);
        var smoke = new ParticleEmitter(TestFigures.Haze, seed: 3);
        fire.AddChild(smoke);
        fire.Play();
        for (int i = 0; i < 600; i++) fire.Simulate(1 / 60f);
        Assert.True(fire.IsPlaying && smoke.IsPlaying);
        Assert.InRange(fire.AliveCount, 1, TestFigures.Flame.MaxParticles);

        // Stop ends playing but is not relied on to remove living particles; Clear does that, for
        // the child too.
        fire.Stop();
        Assert.False(smoke.IsPlaying);
        fire.Clear();
        Assert.Equal(0, fire.AliveCount + smoke.AliveCount);
    }
}
