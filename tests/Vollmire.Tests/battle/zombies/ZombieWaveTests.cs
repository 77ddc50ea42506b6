/*
 * Plays whole waves in a headless ZombieWorld and checks what the director, the spawner, the field
 * and the pool agree on. A test starts the director, lets frames run, strikes zombies and then
 * reads the gold, deaths and wave starts that the world recorded from its signals. Tests about
 * saved progress write a save file or force one out, then call Restart, which builds a new world
 * over the same save folder. The order matters there: the save must be in place before the new
 * world is built, and the director must be started again after it.
 */
using Vollmire.Battle;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Support;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Battle.Zombies;

/// <summary>Waves on the battlefield: spawning, walking, gold, deaths, wave ends and the save file.</summary>
public class ZombieWaveTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the save folder is there when the
    /// first world is built.
    /// </summary>
    private readonly TempSaveFolder _saves = new();
    private ZombieWorld _world;

    public ZombieWaveTests() => _world = new ZombieWorld();

    public void Dispose()
    {
        _world.Dispose();
        _saves.Dispose();
    }

    /// <summary>
    /// Stands for closing and reopening the game: the old world is disposed before the new one is
    /// built, while the save folder stays. The new director is not started, so a test can look at
    /// what was loaded first.
    /// </summary>
    private void Restart(Action<ZombieWorld>? configure = null)
    {
        _world.Dispose();
        _world = new ZombieWorld(configure);
    }

    [Fact]
    public void A_wave_spawns_one_zombie_per_step_on_free_areas_and_the_zombies_walk_up_to_the_barricade()
    {
        var points = _world.MapData.CurrentContainer!.ZombieSpawnPoints.Count;
        _world.Director.Start();
        Assert.Equal((WaveType.Default, 1, 12), _world.WavesStarted[^1]);

        // Notes the field's size after each step, for three steps more than there are areas. With
        // n areas the counts must run 1, 2, up to n, and then n three times.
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
        // A count of 1 on each area shows that no two zombies were placed on the same one.
        Assert.All(_world.MapData.CurrentContainer.ZombieSpawnPoints, p => Assert.Equal(1, p.Count));
        Assert.NotNull(_world.Spawner.Waiting);
        foreach (var z in _world.Field.GetZombiesInScene()) z.Model!.SetRestrained(false);

        // With the restraint lifted the zombies walk off their areas, which lets the waiting one
        // and those behind it in, up to the wave's 12.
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
        var died = new List<DamageType>();
        _world.Container.Resolve<ZombieDiedTypeSignal>().Listen((type, _) => died.Add(type));

        // The first number is the boosted damage, the second the unboosted. This hit leaves the
        // zombie alive and pays 2; the next one kills and pays 5, not the health-sized first
        // number.
        zombie.TakeDamage(ZombieWorld.Blow(2, 1));
        Assert.Equal(ZombieAction.HitAndAliveOnGround, zombie.CurrentAction);
        zombie.TakeDamage(ZombieWorld.Blow(health, 5));
        Assert.Equal(ZombieLifeState.Dead, zombie.LifeState);
        Assert.Equal(ZombieAction.DieOnGround, zombie.CurrentAction);
        // Three blows that must pay nothing: straight at the dead zombie, through the field by its
        // id, and at the id -1, which no zombie is expected to have. The gold list below would
        // show an extra entry otherwise.
        zombie.TakeDamage(ZombieWorld.Blow(50, 50));
        _world.Field.DealDamageToZombie(zombie.GetInstanceID(), ZombieWorld.Blow(50, 50));
        _world.Field.DealDamageToZombie(-1, ZombieWorld.Blow(50, 50));

        Assert.Equal([new InfInt(2), new InfInt(5)], _world.Gold);
        Assert.Single(died);
    }

    [Fact]
    public void A_kill_by_damage_over_time_pays_nothing_and_the_dead_zombie_leaves_the_field_through_its_actions()
    {
        _world.Director.Start();
        _world.Steps(2);
        var zombie = _world.Field.GetZombiesInScene()[0];
        var model = zombie.Model!;
        // Half the health plus one, so that two portions are more than the whole: with 10 health
        // it is 10 / 2 + 1 = 6, and twice 6 is 12.
        var dot = DotItem.Factory.Create(DamageType.Fire, 10, new InfInt(model.HP.ToInt() / 2 + 1));
        zombie.EnableDot(dot);
        Assert.True(model.DotTickRunning);

        _world.Seconds(1.05f);
        Assert.True(model.IsDead);
        Assert.False(model.DotTickRunning);
        // A payment is still signalled for the death, but its amount is zero, so the last entry is
        // checked and not an empty list.
        Assert.Equal(InfInt.Zero, _world.Gold[^1]);

        // No clip end in a headless run: the dead timeout sends it to the pool, the sink ends it.
        Assert.True(_world.RunUntil(() => _world.Died.Contains(model), 10));
        // Once the death is reported, the zombie must be gone from the field, the scene and the
        // director's list alike, and the barricade told exactly once.
        Assert.DoesNotContain(zombie, _world.Field.GetZombiesInScene());
        Assert.False(zombie.SceneObject.ActiveSelf);
        Assert.Equal(1, _world.Barricade.Died);
        Assert.DoesNotContain(model, _world.Director.GetAllZombies());
    }

    [Fact]
    public void A_death_clip_ending_sends_the_body_to_the_pool_at_once()
    {
        _world.Director.Start();
        _world.Steps(2);
        var zombie = _world.Field.GetZombiesInScene()[0];
        zombie.TakeDamage(ZombieWorld.Blow(1_000_000, 1));
        // Clips do not end by themselves in a headless run, so the test reports the end of the
        // death clip itself, under the clip's name.
        zombie.OnAnimationFinished(nameof(ZombieAnimation.ShotDie));
        Assert.Equal(ZombieAction.ReturnToPool, zombie.CurrentAction);
        Assert.True(_world.RunUntil(() => !zombie.SceneObject.ActiveSelf, 4.5f));
    }

    [Fact]
    public void Clearing_waves_starts_the_next_and_the_boss_comes_at_the_end_of_its_block()
    {
        // A save with wave 13 and no zombies in it makes the director begin with the next wave,
        // 14; clearing that one leads to the boss wave, 15.
        ZombieWorld.WriteSave(_saves, waveNumber: 13);
        Restart();
        _world.Director.Start();
        Assert.Equal(14, _world.Director.WaveNumber);
        // The condition is run before each frame and kills whatever has reached the field. One
        // call would not do, as zombies still in the queue are not hit until they have spawned.
        Assert.True(_world.RunUntil(() =>
        {
            _world.KillAll();
            return _world.Director.WaveNumber == 15;
        }, 90));

        Assert.Equal(WaveType.Boss, _world.WavesStarted[^1].Type);
        var boss = Assert.Single(_world.Director.GetAllZombies());
        Assert.True(boss.IsBoss);
        Assert.Equal(new InfInt(_world.GameConfig.waveSettings.firstBossHP), boss.HP);
        // The boss is in the director's list as soon as its wave starts, but stands on the field
        // only after a step of the spawner.
        _world.Steps(1);
        Assert.Same(boss, Assert.Single(_world.Field.GetZombiesInScene()).Model);

        Assert.True(_world.RunUntil(() =>
        {
            _world.KillAll();
            return _world.Director.WaveNumber == 16;
        }, 30));
        Assert.Equal(WaveType.Default, _world.WavesStarted[^1].Type);
    }

    [Fact]
    public void A_night_in_the_middle_of_a_wave_and_the_waves_after_it_hand_every_zombie_back_to_the_pool()
    {
        _world.Director.Start();
        _world.Steps(3);
        // Some zombies must still be queued here, or the test would not cover models that were
        // never placed.
        Assert.True(_world.Spawner.QueuedCount > 0);
        // the night's order: the spawner stops as night falls, the field clears at the splash, the waves restart after it
        _world.Container.Resolve<NightActiveChangedSignal>().Fire(true);
        _world.Field.ResetOnNight();
        _world.Director.ResetOnNight();
        // only the new day's first wave holds models: none of the old wave's, placed or still waiting, is left out of the pool
        Assert.Equal((1, _world.Director.GetAllZombies().Count), (_world.Director.WaveNumber, _world.Pool.ModelsActive));

        Assert.True(_world.RunUntil(() =>
        {
            _world.KillAll();
            return _world.Director.WaveNumber == 4;
        }, 120), $"stuck at wave {_world.Director.WaveNumber} with {_world.Director.GetAllZombies().Count} counted, {_world.Field.Count} on the field");
        // a wave's last model, taken again by the next wave as its body leaves, still goes back to the pool at its own death
        Assert.Equal(_world.Director.GetAllZombies().Count, _world.Pool.ModelsActive);
    }

    [Fact]
    public void The_wave_in_progress_survives_a_restart_with_its_health_and_grades()
    {
        _world.Director.Start();
        _world.Steps(4);
        _world.Field.GetZombiesInScene()[1].TakeDamage(ZombieWorld.Blow(3, 3));
        // Copied into plain values before the restart, because the models belong to the world that
        // is about to be disposed.
        var before = _world.Director.GetAllZombies().Select(z => (z.Type, z.Grade, z.HP, z.GetMaxHealth)).ToList();
        var wave = _world.Director.WaveNumber;
        // Forces the save out now, with the damage just dealt in it, so that the next world has it
        // to load.
        _world.Director.SetDirty(force: true);

        Restart();
        _world.Director.Start();
        Assert.Equal(wave, _world.Director.WaveNumber);
        Assert.Equal(before, _world.Director.GetAllZombies().Select(z => (z.Type, z.Grade, z.HP, z.GetMaxHealth)));
        Assert.Equal((WaveType.Default, wave, before.Count), _world.WavesStarted[^1]);
        // The loaded zombies are not put back where they stood: they come onto the field again
        // through the spawner.
        Assert.True(_world.RunUntil(() => _world.Field.Count == before.Count, 10));
    }

    [Fact]
    public void A_saved_zombie_of_a_type_the_game_no_longer_has_is_dropped_and_the_wave_still_ends()
    {
        // Builds one zombie record with health 7 of 9; only the type differs between the two
        // records, so the type alone decides which is dropped.
        string Record(string type) =>
            $$"""{"type":"{{type}}","grade":"X150","health":{{new InfInt(7).Serialize().ToJsonString()}},"healthMax":{{new InfInt(9).Serialize().ToJsonString()}}}""";
        ZombieWorld.WriteSave(_saves, waveNumber: 4, zombies: $"[{Record("Ghost")},{Record("Fire")}]");
        Restart();

        // Checked before the director starts, as the records are already read when the world is
        // built.
        var kept = Assert.Single(_world.Director.GetAllZombies());
        Assert.Equal((ZombieType.Fire, ZombieGrade.X150, new InfInt(7), new InfInt(9)), (kept.Type, kept.Grade, kept.HP, kept.GetMaxHealth));
        _world.Director.Start();
        // If the dropped record were still counted, the wave could not end by killing the one
        // zombie left, and wave 5 would not come in time.
        Assert.True(_world.RunUntil(() =>
        {
            _world.KillAll();
            return _world.Director.WaveNumber == 5;
        }, 20));
    }

    [Fact]
    public void From_wave_three_zombies_born_on_an_accelerated_area_walk_faster()
    {
        // Taken from the first world but valid after the restart too, since each world loads the
        // same data files afresh.
        var settings = _world.ZombieConfig.GetZombieSettings(ZombieType.Basic, false)!;
        _world.Director.Start();
        _world.Steps(1);
        Assert.InRange(_world.Field.GetZombiesInScene()[0].Model!.Speed, settings.minSpeed, settings.maxSpeed);

        // A saved wave 2 makes the director start at wave 3, the first with accelerated areas; the
        // first world covered wave 1, where the same area gives normal speed.
        ZombieWorld.WriteSave(_saves, waveNumber: 2);
        Restart();
        _world.Director.Start();
        _world.Steps(2);
        var field = _world.Field.GetZombiesInScene();
        var multiplier = _world.MapData.SpeedMultiplier;
        // The first area of the tall layout is an accelerated one, the second is not.
        Assert.InRange(field[0].Model!.Speed, settings.minSpeed * multiplier, settings.maxSpeed * multiplier);
        Assert.InRange(field[1].Model!.Speed, settings.minSpeed, settings.maxSpeed);
    }

    [Fact]
    public void A_knocked_back_zombie_plays_no_hit_and_walks_again_at_the_second_tick_of_the_state_clock()
    {
        _world.Director.Start();
        _world.Steps(30);
        var zombie = _world.Field.GetZombiesInScene()[0];
        zombie.TakeDamage(ZombieWorld.Blow(1, 1, WeaponTag.Physics, physics: PhysicsType.Knockback));
        Assert.Equal(ZombieMoveState.Physics, zombie.MoveState);
        // The knockback changes how the zombie moves but not its action, which is why no hit
        // action shows here.
        Assert.Equal(ZombieAction.MovingToBarricades, zombie.CurrentAction);
        Assert.True(_world.RunUntil(() => zombie.MoveState == ZombieMoveState.Moving, 2.1f));
    }

    [Fact]
    public void A_model_sent_back_to_its_pool_stops_its_damage_over_time()
    {
        _world.Director.Start();
        _world.Steps(2);
        var model = _world.Field.GetZombiesInScene()[0].Model!;
        _world.Field.GetZombiesInScene()[0].EnableDot(DotItem.Factory.Create(DamageType.Fire, 30, new InfInt(1)));
        Assert.True(model.DotTickRunning);

        // Both are told, the director first: it holds the wave's models, the field the bodies.
        // Afterwards neither a running tick, a body on the field nor an active controller may
        // remain.
        _world.Director.OnBarricadesBroken();
        _world.Field.OnBarricadesBroken();
        Assert.False(model.DotTickRunning);
        Assert.Equal(0, model.DotCount);
        Assert.Equal(0, _world.Field.Count);
        Assert.Equal(0, _world.Pool.ControllersActive);
    }
}
