/*
 * Drives the wave director in a ZombieWorld and checks the numbers it settles on. Most tests write
 * a save, build the world with its config or hero damage changed, call Start and then read the
 * director's wave number, budget and zombie list. The save holds the last wave, so Start runs the
 * number after it. Defeats and time travel are played by calling the director's and field's
 * handlers and firing StartNewWaveSignal by hand. xUnit makes a new instance for each test, so the
 * save folder and world are not shared between tests.
 */
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Battle.Zombies;

/// <summary>The wave director's numbers: wave types, budgets, the mix of a wave, defeats, the boss hold and time travel.</summary>
public class WaveDirectorTests : IDisposable
{
    private readonly TempSaveFolder _saves = new();
    private ZombieWorld? _world;

    /// <summary>
    /// The world is disposed first, while its save folder still exists.
    /// </summary>
    public void Dispose()
    {
        _world?.Dispose();
        _saves.Dispose();
    }

    /// <summary>
    /// Keeps the new world in _world so that Dispose can release it, and releases the one before
    /// it. A test must write its save before calling this: the director already has its wave number
    /// before Start.
    /// </summary>
    private ZombieWorld World(Action<ZombieWorld>? configure = null)
    {
        _world?.Dispose();
        return _world = new ZombieWorld(configure);
    }

    /// <summary>
    /// With blocks of 15 and 10 waves the bosses come at 15 and 15 + 10 = 25, and then the block of
    /// 10 repeats, giving 35.
    /// </summary>
    [Theory]
    [InlineData(1, WaveType.Default)]
    [InlineData(14, WaveType.Default)]
    [InlineData(15, WaveType.Boss)]
    [InlineData(16, WaveType.Default)]
    [InlineData(25, WaveType.Boss)]
    [InlineData(35, WaveType.Boss)]
    [InlineData(36, WaveType.Default)]
    public void The_last_wave_of_each_block_is_a_boss_wave_and_the_last_block_repeats(int wave, WaveType type) =>
        Assert.Equal(type, Helper.GetWaveType([15, 10], wave));

    [Fact]
    public void A_default_wave_budget_carries_the_last_wave_caps_the_damage_growth_and_upgrades_random_halves()
    {
        ZombieWorld.WriteSave(_saves, waveNumber: 5, waveHP: 1000, lastDps: 30);
        var world = World(w =>
        {
            // Wave 6 gets 5 zombies plus five steps of 1, so 10, well under the cap of 30.
            var s = w.GameConfig.waveSettings;
            (s.startZombieCount, s.zombieCountStep, s.maxZombieCount) = (5, 1, 30);
            (s.waveTime, s.waveFactorKoef, s.waveHPMaxDiff, s.maxHPMultiplier, s.basicHPMultiplier) = (20, 0.5f, 2, 2, 0.25f);
            w.Heroes.All = new InfInt(70);
            w.Heroes.Hand = InfInt.Zero;
        });
        world.Director.Start();

        var director = world.Director;
        Assert.Equal(6, director.WaveNumber);
        // Count 10, carry 1000 / 10 x 0.5 = 50, damage 70 capped at 2 x 30, so 60 x 20 + 50; base 1250 / R(66.7).
        Assert.Equal(new InfInt(1250), director.CurrentWaveHp);
        Assert.Equal(new InfInt(60), director.LastDPS);
        // The budget of 1250 over 67 is 18.656, held here to two decimals as 18.65.
        Assert.Equal(new InfInt(1865) / new InfInt(100), director.CurrentBaseHp);
        // Each upgrade takes half of the last group, rounded down: 5 of the 10 rise to X125, 2 of
        // those to X150 and 1 of those to X175. That leaves 5, 3, 1 and 1. Which zombies rise is
        // random, so the test compares counts and not positions in the list.
        var grades = director.GetAllZombies().GroupBy(z => z.Grade).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<ZombieGrade, int> { [ZombieGrade.Common] = 5, [ZombieGrade.X125] = 3, [ZombieGrade.X150] = 1, [ZombieGrade.X175] = 1 }, grades);
        Assert.Equal(director.CurrentBaseHp, director.GetAllZombies().First(z => z.Grade == ZombieGrade.X125).HP);
    }

    [Fact]
    public void A_base_health_below_three_becomes_three()
    {
        ZombieWorld.WriteSave(_saves, waveNumber: 3, waveHP: 1, lastDps: 0);
        // With no hero damage and a carried health of just 1, the budget is far too small for the
        // wave, so the lower limit decides the result.
        var world = World(w => w.Heroes.All = w.Heroes.Hand = InfInt.Zero);
        world.Director.Start();
        Assert.Equal(new InfInt(3), world.Director.CurrentBaseHp);
    }

    [Fact]
    public void Bosses_after_the_first_take_their_health_from_the_heroes_and_come_alone()
    {
        // Wave 25 is the second boss wave. The boss's health follows from the heroes' and the
        // hand's damage together, not from the saved wave health.
        ZombieWorld.WriteSave(_saves, waveNumber: 24);
        var world = World();
        world.Director.Start();
        var boss = Assert.Single(world.Director.GetAllZombies());
        var expected = (world.Heroes.All + world.Heroes.Hand) * world.GameConfig.waveSettings.bossHPMultiplier;
        Assert.Equal((ZombieGrade.Boss, expected), (boss.Grade, boss.HP));
    }

    [Fact]
    public void When_rounding_leaves_the_type_shares_short_the_main_type_fills_the_wave()
    {
        ZombieWorld.WriteSave(_saves, waveNumber: 1);
        var world = World(w =>
        {
            var s = w.GameConfig.waveSettings;
            (s.startZombieCount, s.zombieCountStep) = (5, 0);
            // The save holds wave 1, so Start runs wave 2, the number set here for the first
            // distribution.
            w.ZombieConfig.typeSettings.firstWaveNumber = 2;
            w.ZombieConfig.typeSettings.firstDistribution = [new Vec2(0.5f, 0.5f)];
        });
        world.Director.Start();
        var types = world.Director.GetAllZombies().GroupBy(z => z.Type).ToDictionary(g => g.Key, g => g.Count());
        // Half of 5 is 2.5, so two whole shares of 2 would give 4 zombies. Basic takes the missing
        // one and ends with 3.
        Assert.Equal(new Dictionary<ZombieType, int> { [ZombieType.Basic] = 3, [ZombieType.Acid] = 2 }, types);
    }

    [Fact]
    public void A_lost_default_wave_repeats_with_its_number_and_budget()
    {
        ZombieWorld.WriteSave(_saves, waveNumber: 6);
        var world = World();
        var director = world.Director;
        director.Start();
        var budget = director.CurrentWaveHp;

        // The director and the field each have their own handler for the defeat, and the test
        // calls both before the next wave is asked for.
        director.OnBarricadesBroken();
        world.Field.OnBarricadesBroken();
        Assert.False(director.IsWaveRunning);
        world.Container.Resolve<StartNewWaveSignal>().Fire();

        Assert.Equal((7, budget, false), (director.WaveNumber, director.CurrentWaveHp, director.IsAfterBoss));
        // The count is worked out again for wave 7, so the repeat also brings a full wave and not
        // just the zombies that were left.
        Assert.Equal(director.CalculateZombieCount(7), director.GetAllZombies().Count);
    }

    [Fact]
    public void A_lost_boss_holds_on_the_wave_before_through_time_travels_until_the_player_is_ready()
    {
        ZombieWorld.WriteSave(_saves, waveNumber: 14);
        var world = World();
        var director = world.Director;
        director.Start();
        Assert.Equal(WaveType.Boss, world.WavesStarted[^1].Type);

        director.OnBarricadesBroken();
        world.Container.Resolve<StartNewWaveSignal>().Fire();
        // Losing boss wave 15 steps back to 14, a default wave, and IsAfterBoss marks the hold. A
        // lost default wave, by contrast, keeps its number and leaves the flag false.
        Assert.Equal((14, true), (director.WaveNumber, director.IsAfterBoss));
        Assert.Equal(WaveType.Default, world.WavesStarted[^1].Type);

        for (var i = 0; i < 3; i++)
        {
            director.OnStartTimeTravel();
            world.Field.OnTimeTravel();
            director.OnTimeTravelCompleted();
            Assert.Equal(14, director.WaveNumber);
        }

        // The condition also acts: it kills the field each time it is asked, so the held wave
        // keeps being cleared. Wave 14 has to start at least five times with no boss among its
        // zombies, which shows that clearing it does not end the hold.
        Assert.True(world.RunUntil(() =>
        {
            world.KillAll();
            return world.Died.Count > 0 && director.GetAllZombies().All(z => !z.IsBoss) && world.WavesStarted.Count(w => w.Wave == 14) >= 5;
        }, 60));
        Assert.Equal(14, director.WaveNumber);

        // Once the player is ready, the same clearing leads on to wave 15 and its boss.
        director.SetReadyToFightBoss();
        Assert.True(world.RunUntil(() =>
        {
            world.KillAll();
            return director.WaveNumber == 15;
        }, 60));
        Assert.Equal(WaveType.Boss, world.WavesStarted[^1].Type);
    }

    [Fact]
    public void A_broken_save_keeps_the_starting_values()
    {
        var path = _saves.PathOf(ZombieManager.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The wave number is readable but lastDPS is not a number. One bad value rejects the whole
        // save, so 40 must not come through.
        Vollmire.Engine.Files.AtomicFile.WriteAllText(path, """{"waveNumber":40,"lastDPS":{}}""");
        var world = World();
        Assert.Equal(world.GameConfig.waveSettings.startWave, world.Director.WaveNumber);
        world.Director.Start();
        Assert.Equal(world.GameConfig.waveSettings.startWave + 1, world.Director.WaveNumber);
    }
}
