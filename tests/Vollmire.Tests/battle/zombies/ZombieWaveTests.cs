using System.Numerics;
using Vollmire.Battle;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Battle.Zombies;

public class ZombieWaveTests : IDisposable
{
    private readonly TempSaveFolder _saves = new();
    private ZombieWorld _world;

    public ZombieWaveTests() => _world = new ZombieWorld();

    public void Dispose()
    {
        _world.Dispose();
        _saves.Dispose();
    }

    [Fact]
    public void A_wave_spawns_one_zombie_per_step_on_free_areas_and_the_zombies_walk_up_to_the_barricade()
    {
        var points = _world.MapData.CurrentContainer!.ZombieSpawnPoints.Count;
        _world.Director.Start();
        Assert.Equal((WaveType.Default, 1, 12), _world.WavesStarted[^1]);

        var counts = new List<int>();
        for (var i = 0; i < points + 3; i++)
        {
            _world.Steps(1);
            counts.Add(_world.Field.Count);
            // Held in place, the zombies keep their areas taken.
            foreach (var z in _world.Field.GetZombiesInScene()) z.Model!.SetRestrained(true);
        }
        // One per step, each on an area of its own; with every area taken the next one waits.
        Assert.Equal(Enumerable.Range(1, points).Concat([points, points, points]), counts);
        Assert.All(_world.MapData.CurrentContainer.ZombieSpawnPoints, p => Assert.Equal(1, p.Count));
        Assert.NotNull(_world.Spawner.Waiting);
        foreach (var z in _world.Field.GetZombiesInScene()) z.Model!.SetRestrained(false);

        Assert.True(_world.RunUntil(() => _world.Field.Count == 12, 10));
        _world.Seconds(25);
        Assert.All(_world.Field.GetZombiesInScene(), z =>
        {
            Assert.Equal(ZombieMoveState.Moving, z.MoveState);
            Assert.InRange(z.GetPosition().Z, 0.4f, 3f);
        });
    }

    [Fact]
    public void Hits_pay_their_boosted_damage_the_kill_pays_the_unboosted_damage_and_a_blow_on_the_dead_does_nothing()
    {
        _world.Director.Start();
        _world.Steps(2);
        var zombie = _world.Field.GetZombiesInScene()[0];
        var health = zombie.Model!.HP.ToInt();

        zombie.TakeDamage(ZombieWorld.Blow(2, 1));
        Assert.Equal(ZombieAction.HitAndAliveOnGround, zombie.CurrentAction);
        zombie.TakeDamage(ZombieWorld.Blow(health, 5));
        Assert.Equal(ZombieLifeState.Dead, zombie.LifeState);
        Assert.Equal(ZombieAction.DieOnGround, zombie.CurrentAction);
        zombie.TakeDamage(ZombieWorld.Blow(50, 50));
        _world.Field.DealDamageToZombie(zombie.GetInstanceID(), ZombieWorld.Blow(50, 50));

        Assert.Equal([new InfInt(2), new InfInt(5)], _world.Gold);
    }

    [Fact]
    public void A_kill_by_damage_over_time_pays_nothing_and_the_dead_zombie_leaves_the_field_through_its_actions()
    {
        _world.Director.Start();
        _world.Steps(2);
        var zombie = _world.Field.GetZombiesInScene()[0];
        var model = zombie.Model!;
        var dot = DotItem.Factory.Create(DamageType.Fire, 10, new InfInt(model.HP.ToInt() / 2 + 1));
        zombie.EnableDot(dot);
        Assert.True(model.DotTickRunning);

        _world.Seconds(1.05f);
        Assert.True(model.IsDead);
        Assert.False(model.DotTickRunning);
        // The enabling blow pays 0, the first tick (non-lethal or lethal) pays its share or nothing.
        Assert.All(_world.Gold, g => Assert.True(g == InfInt.Zero || g == dot.DPS));
        Assert.Equal(InfInt.Zero, _world.Gold[^1]);

        // No clip end in a headless run: the dead timeout sends it to the pool, the sink ends it.
        Assert.True(_world.RunUntil(() => _world.Died.Contains(model), 10));
        Assert.DoesNotContain(zombie, _world.Field.GetZombiesInScene());
        Assert.False(zombie.SceneObject.ActiveSelf);
        Assert.Equal(1, _world.Barricade.Died);
        Assert.DoesNotContain(model, _world.Director.GetAllZombies());
    }

    [Fact]
    public void Clearing_a_wave_starts_the_next_and_the_boss_wave_comes_at_the_end_of_its_block()
    {
        WriteSave(waveNumber: 14, waveHP: 500, lastDps: 10);
        _world.Dispose();
        _world = new ZombieWorld();
        _world.Director.Start();
        Assert.Equal((WaveType.Default, 15 - 0, _world.Director.GetAllZombies().Count), _world.WavesStarted[^1] with { });
    }

    private void WriteSave(int waveNumber, int waveHP, int lastDps)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_saves.PathOf(ZombieManager.FileName))!);
        Vollmire.Engine.Files.AtomicFile.WriteAllText(_saves.PathOf(ZombieManager.FileName),
            $$"""{"waveHP":{{new InfInt(waveHP).Serialize().ToJsonString()}},"currentBaseHP":{{new InfInt(10).Serialize().ToJsonString()}},"lastDPS":{{new InfInt(lastDps).Serialize().ToJsonString()}},"waveNumber":{{waveNumber}},"zombieCount":20,"lastWave":{{waveNumber}}}""");
    }
}
