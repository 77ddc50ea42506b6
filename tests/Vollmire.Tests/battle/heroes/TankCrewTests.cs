/*
 * Runs the tank and the tankist through simulated seconds and checks their state at the edges of
 * each phase. Tick splits a span into small steps, because the turret's sweep and the arrow's
 * timing are followed over many updates. The tank must be hired before it rotates or attacks, and
 * the tankist's arrow starts from OnWaveStarted and ends by time or by hiring.
 */
using System.Numerics;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Core;

namespace Vollmire.Tests.Battle.Heroes;

/// <summary>The tank's turret sweep and shells, and the tankist's hint arrow.</summary>
public class TankCrewTests
{
    /// <summary>
    /// Only whole steps are made, so time can run past the span by up to one step: 0.12 seconds at
    /// 0.05 takes three steps, 0.15 seconds.
    /// </summary>
    private static void Tick(HeroWorld world, CharController unit, double seconds, double step = 0.05)
    {
        for (var t = 0.0; t < seconds; t += step)
        {
            world.Advance(step);
            unit.OnUpdate(world.Clock.Time);
        }
    }

    [Fact]
    public void The_turret_sweeps_between_its_two_yaws_and_holds_still_while_it_shoots()
    {
        var world = new HeroWorld();
        var tank = new TankController(world.Services, _ => new InfInt(100));
        tank.OnUpdate(world.Clock.Time);
        Assert.False(tank.IsRotating); // not hired: parked
        tank.OnBuyCharacter(null, null);
        Assert.True(tank.IsRotating);

        float min = float.MaxValue, max = float.MinValue;
        // 400 steps of 0.05 seconds make the 20 seconds. At 20 degrees a second each step turns 1
        // degree, hence the 1.01 allowed beyond each threshold.
        for (var i = 0; i < 400; i++)
        {
            Tick(world, tank, 0.05, 0.05);
            min = Math.Min(min, tank.Yaw);
            max = Math.Max(max, tank.Yaw);
        }
        // 20 s at 20°/s: both ends reached, never more than one step past them
        Assert.InRange(min, TankController.LEFT_THRESHOLD - 1.01f, TankController.LEFT_THRESHOLD);
        Assert.InRange(max, TankController.RIGHT_THRESHOLD, TankController.RIGHT_THRESHOLD + 1.01f);

        var zombie = world.Field.Add(new FakeZombie(1, new Vector3(0, 0, 8)));
        tank.AttackArea.Add(zombie);
        tank.ShotSpawnPoint = new Vector3(0, 1, 0);
        Assert.True(tank.Attack());
        // Read after Attack, so the check below proves that the turret stands still from that
        // moment.
        var yaw = tank.Yaw;
        Tick(world, tank, 0.1);
        Assert.False(tank.IsRotating);
        Assert.Equal(yaw, tank.Yaw);

        // The whole turn and shot delay are added to the 0.1 seconds already passed, so the shell
        // has been fired but is still active in the pool.
        Tick(world, tank, tank.RotateTime + tank.ShotDelay);
        var shell = Assert.IsType<MoleRocketProjectile>(Assert.Single(world.Pool.Active));
        Assert.Equal(Character.Tank, shell.DamageInfo!.Character);
        Assert.Equal(tank.Damage, shell.DamageInfo.Damage);
        Assert.True(tank.IsRotating);
        Tick(world, tank, 0.5);
        Assert.NotEqual(yaw, tank.Yaw);

        tank.ResetOnNight(); // the run's end sends the tank back to its park
        Assert.False(tank.IsRotating);
        Assert.False(tank.IsPurchased());
    }

    /// <summary>
    /// Without a passed night the wave must be above 10, so 11 shows the arrow and 10 does not;
    /// with one, wave 3 is enough. No zombies, or a hired tankist, rules it out in either case.
    /// </summary>
    [Theory]
    [InlineData(11, 5, false, false, true)]
    [InlineData(10, 5, false, false, false)]  // the quiet first day
    [InlineData(3, 5, true, false, true)]     // after the first night every wave may show it
    [InlineData(20, 0, true, false, false)]   // an empty wave
    [InlineData(20, 5, true, true, false)]    // he is hired
    public void The_hint_arrow_shows_three_seconds_into_a_wave_for_five_seconds(int wave, int zombies, bool nightPassed, bool hired, bool shows)
    {
        var world = new HeroWorld();
        var tankist = new TankistController(world.Services, _ => new InfInt(100));
        if (hired) tankist.OnBuyCharacter(null, null);
        tankist.OnWaveStarted(wave, zombies, nightPassed);

        // The checks fall at about 2.9, 3.1, 7.6 and 8.1 seconds, just inside and outside the
        // window from 3 to 8.
        Tick(world, tankist, 2.9);
        Assert.False(tankist.HintShown);
        Tick(world, tankist, 0.2);
        Assert.Equal(shows, tankist.HintShown);
        Tick(world, tankist, 4.5);
        Assert.Equal(shows, tankist.HintShown);
        Tick(world, tankist, 0.5);
        Assert.False(tankist.HintShown);
    }

    [Fact]
    public void Hiring_the_tankist_takes_the_arrow_away()
    {
        var world = new HeroWorld();
        var tankist = new TankistController(world.Services, _ => new InfInt(100));
        tankist.OnWaveStarted(30, 5, true);
        Tick(world, tankist, 4);
        Assert.True(tankist.HintShown);
        tankist.OnBuyCharacter(null, null);
        Assert.False(tankist.HintShown);
        // This ends about 5 seconds into the wave, still within the arrow's window, so hiring and
        // not the timer keeps it hidden.
        Tick(world, tankist, 1);
        Assert.False(tankist.HintShown);
    }
}
