/*
 * Checks the game's code-made art: figures, animation clips and synthesised sounds. The figure
 * tests build a definition and look up its joints through a pose rig, because a clip can only move
 * a joint the rig finds. The clip tests drive a player or an animator by hand with chosen time
 * steps, so event order and poses do not depend on a real clock. The sound test reads the raw
 * samples.
 */
using Vollmire.Art;
using Vollmire.Engine.Rendering;

namespace Vollmire.Tests.Art;

public class FigureTests
{
    [Fact]
    public void Every_figure_has_the_joints_its_clips_move_and_stays_low_poly()
    {
        foreach (var kind in Enum.GetValues<ZombieBodyKind>())
            foreach (var boss in new[] { false, true })
            {
                var def = Figures.Zombie(kind, boss);
                var rig = PoseRig.Of(def);
                // The index must be above 0, so a joint that resolves to part 0 or to a negative
                // index fails, with the figure's name as the message.
                Assert.All(new[] { rig.Hips, rig.Body, rig.Head, rig.ArmL, rig.ArmR, rig.LegL, rig.LegR }, i => Assert.True(i > 0, def.Name));
                Assert.InRange(def.TriangleCount, 100, 700);
            }
        foreach (var pet in Enum.GetValues<PetKind>())
            Assert.True(PoseRig.Of(Figures.Pet(pet)).Hands > 0);
        Assert.True(PoseRig.Of(Figures.Tank()).Hatch > 0);
        Assert.True(Figures.Barricade().BoundsRadius > 2f);
    }

    [Fact]
    public void Showing_one_weapon_hides_the_others_with_their_parts()
    {
        var panda = new ModelInstance(Figures.Pet(PetKind.Panda));
        panda.ShowOnly(Figures.WeaponPrefix, "Weapon:Minigun");
        Assert.False(panda.PartVisible[panda.Definition.IndexOf("Weapon:Machinegun")]);
        Assert.True(panda.PartVisible[panda.Definition.IndexOf("Weapon:Minigun")]);
    }

    [Theory]
    [InlineData("Hit", true)]
    [InlineData("AfterHandExplosion", true)]
    [InlineData("FountainDie", true)]
    [InlineData("Walk1", false)]
    [InlineData("Fly", false)]
    [InlineData("DeathFinish", false)]
    [InlineData("RotateToTarget", false)]
    public void The_zombies_end_event_table_is_fixed(string clip, bool raises)
    {
        // The table is checked twice, through the static lookup and on the built clip, so the two
        // cannot drift apart.
        Assert.Equal(raises, ZombieClips.RaisesEndEvent(clip));
        Assert.Equal(raises, ZombieClips.Create()[clip]!.RaisesEndEvent);
    }

    [Fact]
    public void A_zombie_falls_down_in_its_death_clip()
    {
        var model = new ModelInstance(Figures.Zombie(ZombieBodyKind.Basic));
        var player = new ClipPlayer(ZombieClips.Create(), model.Pose);
        player.Play("Death");
        player.Update(5f);
        // The absolute dot with the identity is the cosine of half the turn, and the sign is
        // dropped because q and -q are the same rotation. Below 0.8 means a turn of more than
        // about 74 degrees.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(model.Pose.Rotation[0], System.Numerics.Quaternion.Identity)) < 0.8f, "the body lies down");
    }

    [Fact]
    public void Shot_clips_raise_the_shot_moment_then_the_end_and_return_to_idle()
    {
        var model = new ModelInstance(Figures.Pet(PetKind.Panda));
        var animator = new Animator(CharacterClips.Pet(PetKind.Panda), model.Pose);
        var events = new List<string>();
        animator.AnimationEvent += events.Add;
        Assert.Equal("PandaMachinegunIdle", animator.CurrentState);

        Assert.True(animator.Play("PandaMinigunShot"));
        float length = 0.45f;
        // At 0.09 s nothing may fire. The next step reaches 0.1575 s, by which time the shot event
        // must have come, and the last one reaches 0.6075 s, past the end of the clip.
        animator.Update(length * 0.2f);
        Assert.Empty(events);
        animator.Update(length * 0.15f);
        Assert.Equal(new[] { CharacterClips.ShotEvent }, events);
        animator.Update(length);
        Assert.Equal(new[] { CharacterClips.ShotEvent, CharacterClips.ShotEndedEvent, Animator.EndEvent }, events);
        Assert.Equal("PandaMinigunIdle", animator.CurrentState);
    }

    [Fact]
    public void The_synthesised_set_has_every_clip_with_sound_in_it()
    {
        var clips = SoundRecipes.CreateAll();
        foreach (var name in new[] { "ButtonClick", "WindowShow", "Night", "WaveStart1", "Coins", "Shot:Machinegun", "Shot:Cannon", "Explosion:Shell", "ZombieRoar1", "ZombieMoan3", "MusicWave", "MusicBoss" })
        {
            Assert.True(clips.TryGetValue(name, out var clip), name);
            Assert.True(clip!.Length > 0.04f, name);
            Assert.Contains(clip.Samples, v => MathF.Abs(v) > 0.3f);
            // NaN needs its own test, because a comparison with NaN is false and would let it
            // through the range check.
            Assert.DoesNotContain(clip.Samples, v => float.IsNaN(v) || MathF.Abs(v) > 1f);
        }
        Assert.True(clips["MusicWave"].Length > 10f);
    }
}
