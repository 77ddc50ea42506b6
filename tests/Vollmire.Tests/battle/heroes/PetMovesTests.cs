/*
 * Checks timed moves that begin when a pet finishes an attack, and the sounds that shots and
 * explosions leave behind. Ready builds a world with a hired pet and one zombie in reach, the test
 * calls Attack and then FinishAttack, and Tick moves the clock and updates the pet so that its
 * pose can be measured at chosen moments. The expected values follow from each move's length, so
 * changing a duration means changing the ticks as well.
 */
using System.Numerics;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Core;

namespace Vollmire.Tests.Battle.Heroes;

/// <summary>The pig's push, the lizard's sweep and the sounds every shot and area shot plays.</summary>
public class PetMovesTests
{
    private static (HeroWorld World, T Pet) Ready<T>(Func<HeroServices, T> make) where T : CharController
    {
        var world = new HeroWorld();
        var pet = make(world.Services);
        pet.ShotSpawnPoint = new Vector3(0, 1, 0);
        pet.OnBuyCharacter(null, null);
        var zombie = new FakeZombie(1, new Vector3(0, 0, 6));
        world.Field.Add(zombie);
        pet.AttackArea.Add(zombie);
        // The default rows have a cooldown of 1 second, so two seconds put the clock well past it
        // before the first Attack.
        world.Advance(2);
        return (world, pet);
    }

    /// <summary>
    /// Makes one single update however long the time is, so the pose must come out right from a
    /// large step too.
    /// </summary>
    private static void Tick(HeroWorld world, CharController pet, double seconds)
    {
        world.Advance(seconds);
        pet.OnUpdate(world.Clock.Time);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(20, false)]
    [InlineData(30, false)]
    [InlineData(11, true)]
    [InlineData(1, true)]
    public void The_pigs_push_sphere_rests_on_every_tenth_wave(int wave, bool pushes)
    {
        var (world, pig) = Ready(s => new PigController(s));
        world.Wave.WaveNumber = wave;
        Assert.True(pig.Attack());
        pig.FinishAttack();
        Assert.Equal(pushes, pig.PushEnabled);
        Assert.Equal(pushes, pig.PushSphere.Moving);
    }

    [Fact]
    public void The_push_thrusts_three_quarters_forward_slowing_down_then_goes_back()
    {
        var (world, pig) = Ready(s => new PigController(s));
        pig.Attack();
        pig.FinishAttack();
        var rest = PigPushSphere.InitPosition;
        Tick(world, pig, 0.2);
        // half the time, three quarters of the way (a decelerating quadratic)
        Assert.Equal(PigPushSphere.Reach * 0.75f, pig.PushSphere.Offset, 3);
        Tick(world, pig, 0.1);
        // At 0.3 of the 0.4 seconds forward the quadratic gives 1 - 0.25 * 0.25 = 0.9375 of the
        // reach, just above the 0.9 asked for.
        Assert.True(pig.PushSphere.Offset > PigPushSphere.Reach * 0.9f);
        Tick(world, pig, 0.2);
        Assert.False(pig.PushSphere.Moving);
        Assert.Equal(rest, pig.PushSphere.LocalPosition);
        // PushEnabled outlasts the movement: the sphere is back at rest, yet the flag set for this
        // wave stays on.
        Assert.True(pig.PushEnabled);
        // the sphere turns with the pig: aimed at +z, its place is in front of the pig
        Assert.True(pig.PushSpherePosition.Z > pig.Position.Z);
    }

    [Fact]
    public void The_lizard_sweeps_sixty_degrees_over_a_second_and_back_over_the_next()
    {
        var (world, lizard) = Ready(s => new LizardController(s));
        lizard.Attack();
        // Taken after Attack and before the sweep begins, so the angles below are measured from
        // the aimed pose.
        var aimed = lizard.Rotation;
        lizard.FinishAttack();
        Assert.True(lizard.Turning);
        Tick(world, lizard, 0.5);
        Assert.Equal(30, AngleFrom(aimed, lizard.Rotation), 1);
        Tick(world, lizard, 0.5);
        Assert.Equal(60, AngleFrom(aimed, lizard.Rotation), 1);
        Tick(world, lizard, 0.5);
        Assert.Equal(30, AngleFrom(aimed, lizard.Rotation), 1);
        // The extra tenth brings the total to 2.1 seconds, clearly past the end of the two-second
        // sweep, so rounding cannot leave it unfinished.
        Tick(world, lizard, 0.6);
        Assert.False(lizard.Turning);
        Assert.Equal(0, AngleFrom(aimed, lizard.Rotation), 1);
    }

    private static double AngleFrom(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        var d = Math.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        // The dot product is the cosine of half the angle: 0.866 gives 30 degrees, doubled to 60.
        // Min guards against rounding just above 1, where Acos would return NaN.
        return 2 * Math.Acos(Math.Min(1, d)) * 180 / Math.PI;
    }

    [Fact]
    public void Every_shot_plays_its_units_sound_and_every_area_shot_its_explosion()
    {
        var (world, panda) = Ready(s => new PandaController(s));
        panda.Attack();
        panda.FinishAttack();
        Assert.Contains((Character.Panda, 0, false), world.Sounds.Played);

        var blow = DamageInfo.Factory.Create(Character.Hand, 0, Vector3.Zero, new InfInt(5), new InfInt(5), DamageType.Fire,
            new Vector3(0, 0, 6), WeaponTag.InstantAOE, null, PhysicsType.HandExplosion, null, DamageModifier.None, ZombieFX.Unknown, ZombieFX.Unknown);
        var aoe = world.Pool.GetCharacterAOE(blow)!;
        aoe.Fire(blow);
        world.Advance(2);
        // The pool has to be ticked after the clock moves; the explosion's sound is checked only
        // after that update.
        world.Pool.Tick(world.Clock.Time);
        Assert.Contains((Character.Hand, 0, true), world.Sounds.Played);
    }
}
