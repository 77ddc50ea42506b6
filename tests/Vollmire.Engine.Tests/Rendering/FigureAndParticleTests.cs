/*
 * Checks the game's own figures, clips and particle presets against what the animation and effect
 * code expects of them. The first test walks through the enum values, so a new body kind or pet is
 * covered as soon as it is added and fails here if its joints, weapons or animator states are
 * missing. The others try weapon switching on a real pet and run the real explosion, fire and
 * smoke presets through the emitter.
 */
using System.Numerics;
using Vollmire.Engine.Rendering;

namespace Vollmire.Engine.Tests.Rendering;

public class FigureAndParticleTests
{
    [Fact]
    public void Every_figure_has_the_joints_its_clips_move_and_stays_low_poly()
    {
        foreach (var kind in Enum.GetValues<ZombieBodyKind>())
            foreach (var boss in new[] { false, true })
            {
                var def = Figures.Zombie(kind, boss);
                var rig = PoseRig.Of(def);
                // Clips find these joints by index, and an index of zero or below fails, with the
                // figure's name as the message.
                Assert.All(new[] { rig.Hips, rig.Body, rig.Head, rig.ArmL, rig.ArmR, rig.LegL, rig.LegR }, i => Assert.True(i > 0, def.Name));
                Assert.InRange(def.TriangleCount, 100, 700);
            }
        foreach (var pet in Enum.GetValues<PetKind>())
        {
            var def = Figures.Pet(pet);
            Assert.True(PoseRig.Of(def).Hands > 0);
            foreach (var weapon in Figures.PetWeapons(pet)) Assert.True(def.IndexOf("Weapon:" + weapon) > 0, $"{pet} {weapon}");
            // every animator state of the pet exists and its shot clips carry the shot moment
            var controller = CharacterClips.Pet(pet);
            foreach (var (idle, shot) in CharacterClips.PetStates(pet))
            {
                Assert.True(controller.TryGetState(idle, out var i) && i.Clip.Loop);
                // A shot state has to lead back to its own idle, or the pet would not return to
                // its stance after firing.
                Assert.True(controller.TryGetState(shot, out var s) && s.Next == idle);
                Assert.Contains(s.Clip.Events, e => e.Name == CharacterClips.ShotEvent);
            }
        }
        Assert.True(PoseRig.Of(Figures.Tank()).Hatch > 0);
        Assert.True(Figures.Barricade().BoundsRadius > 2f);
    }

    [Fact]
    public void Showing_one_weapon_hides_the_others_with_their_parts()
    {
        var panda = new ModelInstance(Figures.Pet(PetKind.Panda));
        // The first argument is the prefix of the group to hide, the second the one member of it
        // left visible.
        panda.ShowOnly("Weapon:", "Weapon:Minigun");
        Assert.False(panda.PartVisible[panda.Definition.IndexOf("Weapon:Machinegun")]);
        Assert.True(panda.PartVisible[panda.Definition.IndexOf("Weapon:Minigun")]);
    }

    [Fact]
    public void An_emitter_bursts_ages_out_and_freezes_at_speed_zero()
    {
        var e = new ParticleEmitter(ParticlePresets.Explosion, seed: 1) { Position = new Vector3(1, 2, 3) };
        Assert.False(e.IsPlaying);
        e.Play();
        Assert.True(e.IsPlaying);
        Assert.Equal(ParticlePresets.Explosion.Burst, e.AliveCount);

        e.SimulationSpeed = 0;
        // Five seconds at speed zero must neither age nor release particles, so the count stays at
        // the burst.
        e.Simulate(5f);
        Assert.Equal(ParticlePresets.Explosion.Burst, e.AliveCount);

        e.SimulationSpeed = 1;
        // Stepping just past the longest lifetime outlives even the last particle, whatever
        // lifetimes the seed dealt out.
        e.Simulate(ParticlePresets.Explosion.LifetimeMax + 0.01f);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void A_looping_emitter_never_exceeds_its_pool_and_stop_and_clear_reach_children()
    {
        var fire = new ParticleEmitter(ParticlePresets.Fire, seed: 2);
        var smoke = new ParticleEmitter(ParticlePresets.Smoke, seed: 3);
        fire.AddChild(smoke);
        fire.Play();
        // Ten seconds of frames leave time for the pool to fill and for particles to be replaced.
        for (int i = 0; i < 600; i++) fire.Simulate(1 / 60f);
        Assert.True(fire.IsPlaying && smoke.IsPlaying);
        Assert.InRange(fire.AliveCount, 1, ParticlePresets.Fire.MaxParticles);

        // Play, Stop and Clear are called on the parent alone; the smoke has to follow through
        // AddChild.
        fire.Stop();
        Assert.False(smoke.IsPlaying);
        fire.Clear();
        Assert.Equal(0, fire.AliveCount + smoke.AliveCount);
    }
}
