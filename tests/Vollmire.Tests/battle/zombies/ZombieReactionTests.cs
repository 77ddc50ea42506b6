/*
 * Tests how zombies react to blows, alone and in a running world. Damage over time is checked on a
 * loose Zombie model whose scheduler runs on a hand-moved clock. Throws, deaths, night and pause
 * go through ZombieWorld, where the director is started and a few steps bring bodies onto the
 * field. The second class gives such a body a new model and checks its size.
 */
using System.Numerics;
using System.Reactive.Concurrency;
using Vollmire.Battle;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Time;
using Vollmire.Support;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Battle.Zombies;

/// <summary>Damage over time on the model, and the body's physical reactions and leaving on the field.</summary>
public class ZombieReactionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the save folder exists before the world is
    /// built. Dispose releases them in reverse.
    /// </summary>
    private readonly TempSaveFolder _saves = new();
    private readonly ZombieWorld _world = new();

    public void Dispose()
    {
        _world.Dispose();
        _saves.Dispose();
    }

    /// <summary>
    /// Makes a common Basic model without a body or field. Time passes for it when a test both
    /// advances the clock and ticks the scheduler, so damage seen before that was dealt at once.
    /// </summary>
    private static (Zombie Model, ManualClock Clock, MainThreadScheduler Scheduler) LooseModel(int health)
    {
        var clock = new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        var scheduler = new MainThreadScheduler(clock);
        var model = new Zombie(new ZombieConfig(), scheduler);
        model.Init(ZombieType.Basic, new InfInt(health), ZombieGrade.Common);
        return (model, clock, scheduler);
    }

    private static DamageInfo DotBlow(DotItem dot) => DamageInfo.Factory.Create(dot, enabling: true);

    /// <summary>
    /// The first acid takes its 5 at once, 100 to 95. An acid of 8 then takes another 8 and leaves
    /// 87. In each row one effect remains, because acid does not stack.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 95)]  // an equal acid is ignored: no second effect, no damage at once
    [InlineData(5, 3, 95)]  // a weaker one too
    [InlineData(5, 8, 87)]  // a stronger one replaces the first and deals its share at once
    public void Only_a_stronger_acid_replaces_the_running_one(int first, int second, int health)
    {
        var (model, _, _) = LooseModel(100);
        model.TakeDamage(DotBlow(DotItem.Factory.Create(DamageType.Acid, 5, new InfInt(first))));
        model.TakeDamage(DotBlow(DotItem.Factory.Create(DamageType.Acid, 5, new InfInt(second))));
        Assert.Equal((new InfInt(health), 1), (model.HP, model.DotCount));
    }

    [Fact]
    public void Two_fire_effects_both_tick_every_second_and_end_with_their_time()
    {
        var (model, clock, scheduler) = LooseModel(100);
        model.TakeDamage(DotBlow(DotItem.Factory.Create(DamageType.Fire, 2, new InfInt(3))));
        model.TakeDamage(DotBlow(DotItem.Factory.Create(DamageType.Fire, 2, new InfInt(4))));
        // Unlike acid, both fires stay, and each deals its damage on arrival: 100 - 3 - 4 = 93.
        Assert.Equal(new InfInt(93), model.HP);
        // Fifty steps of 0.1 make five seconds, well past the two seconds of the effects. The two
        // ticks take 14 from 93 and leave 79, and the extra time would reveal a tick that kept
        // running.
        for (var i = 0; i < 50; i++)
        {
            clock.Advance(0.1f);
            scheduler.Tick();
        }
        // Two ticks of each (3 + 4 per second), then both effects are over and the tick stops.
        Assert.Equal((new InfInt(79), 0, false), (model.HP, model.DotCount, model.DotTickRunning));
    }

    [Fact]
    public void A_night_blow_kills_whatever_its_damage()
    {
        _world.Director.Start();
        _world.Steps(2);
        var zombie = _world.Field.GetZombiesInScene()[0];
        // The blow carries zero damage, so the Night modifier alone must cause the death.
        zombie.TakeDamage(ZombieWorld.Blow(0, 0, modifier: DamageModifier.Night));
        Assert.Equal(ZombieLifeState.Dead, zombie.LifeState);
    }

    [Fact]
    public void A_zombie_thrown_by_an_explosion_flies_lands_and_walks_again()
    {
        _world.Director.Start();
        _world.Seconds(2);
        var zombie = _world.Field.GetZombiesInScene()[0];
        var blow = ZombieWorld.Blow(1, 1, WeaponTag.Physics, physics: PhysicsType.HandExplosion);
        // The blast is centred half a unit from the zombie along Z, so the throw has a direction.
        blow.SetTargetPosition(zombie.GetPosition() + new Vector3(0, 0, 0.5f));
        zombie.TakeDamage(blow);
        // The force is recorded as soon as the blow is taken, while the flight itself may begin up
        // to a second later.
        Assert.Equal(ForceType.ExplosionFly, zombie.LastForceType);

        Assert.True(_world.RunUntil(() => zombie.MoveState == ZombieMoveState.Flying, 1));
        // Collects each change of state for the failure message. Arguments are evaluated from left
        // to right, so the list is full by the time it is joined.
        var trace = new List<string>();
        Assert.True(_world.RunUntil(() =>
        {
            var t = $"{zombie.MoveState}/{zombie.CurrentAction}/{zombie.LastForceType}/{zombie.StateTimer}/{zombie.Body.IsGrounded}/{zombie.GetPosition().Y:F2}";
            if (trace.Count == 0 || trace[^1] != t) trace.Add(t);
            return zombie.MoveState == ZombieMoveState.Moving && zombie.CurrentAction == ZombieAction.MovingToBarricades;
        }, 10), string.Join("\n", trace));
    }

    [Fact]
    public void A_zombie_killed_by_a_throw_lands_dead_and_leaves()
    {
        _world.Director.Start();
        _world.Seconds(2);
        var zombie = _world.Field.GetZombiesInScene()[0];
        // Died lists models and not bodies, so the model is taken from the body before the blow.
        var model = zombie.Model!;
        var blow = ZombieWorld.Blow(1_000_000, 1, WeaponTag.Physics, physics: PhysicsType.Salto);
        zombie.TakeDamage(blow);
        // A deadly throw starts its own dying action in the air; the zombie must still come down
        // and leave before Died lists it.
        Assert.Equal(ZombieAction.DieInFly, zombie.CurrentAction);
        Assert.True(_world.RunUntil(() => _world.Died.Contains(model), 12), $"stuck in {zombie.MoveState} / {zombie.CurrentAction}");
    }

    [Fact]
    public void Zombies_not_yet_placed_never_appear_once_night_falls()
    {
        _world.Director.Start();
        _world.Steps(3);
        // Three steps have placed three zombies. Night empties the queue of those still waiting,
        // so ten more seconds add none.
        _world.Container.Resolve<NightActiveChangedSignal>().Fire(true);
        _world.Seconds(10);
        Assert.Equal(3, _world.Field.Count);
        Assert.Equal(0, _world.Spawner.QueuedCount);
    }

    [Fact]
    public void Pausing_freezes_the_wave_and_the_spawner()
    {
        _world.Director.Start();
        _world.Steps(2);
        var pause = _world.Container.Resolve<PauseActivateChangedSignal>();
        pause.Fire(true);
        var zombie = _world.Field.GetZombiesInScene()[0];
        var at = zombie.GetPosition();
        _world.Seconds(2);
        // Two steps placed two zombies, and two paused seconds must not add a third. Speed falls
        // to zero, and the check below allows a drift of less than 0.05.
        Assert.Equal((2, 0f), (_world.Field.Count, zombie.Model!.Speed));
        Assert.True(Vector3.Distance(at, zombie.GetPosition()) < 0.05f);
        pause.Fire(false);
        _world.Seconds(1);
        // After the pause the zombies walk again and the spawner goes on with the same wave.
        Assert.True(zombie.Model.Speed > 0 && _world.Field.Count > 2);
    }
}

/// <summary>A body's size: the type's scale, times the grade's for a common zombie only.</summary>
public class ZombieSizeTests : IDisposable
{
    private readonly TempSaveFolder _saves = new();
    private readonly ZombieWorld _world = new();

    public void Dispose()
    {
        _world.Dispose();
        _saves.Dispose();
    }

    [Theory]
    [InlineData(ZombieGrade.Common, false)]
    [InlineData(ZombieGrade.X150, false)]
    [InlineData(ZombieGrade.X250, false)]
    [InlineData(ZombieGrade.Boss, true)]
    public void Only_common_zombies_grow_with_their_grade_and_the_aim_height_follows(ZombieGrade grade, bool boss)
    {
        _world.Director.Start();
        _world.Steps(2);
        // The steps are there to get a real body on the field. UpdateInfo then gives it a model of
        // the wanted grade, so a boss's size can be tested without a boss wave.
        var body = _world.Field.GetZombiesInScene()[0];
        var config = _world.Container.Resolve<ZombieConfig>();
        var model = new Zombie(config, _world.Container.Resolve<IScheduler>());
        model.Init(ZombieType.Basic, new InfInt(100), grade);
        body.UpdateInfo(model, body.Transform.Position, null, _world.Field);

        var s = config.GetZombieSettings(ZombieType.Basic, boss)!.scale;
        // A boss has its own settings and takes their scale as it is, while other grades multiply
        // the type's scale by the grade's.
        var expected = new Vector3(s.x, s.y, s.z) * (boss ? 1f : config.GetZombiegradeScale(grade));
        Assert.Equal(expected, body.Transform.LocalScale);
        // The aim height is a fifth of the scaled Y, so it grows with the body.
        Assert.Equal(expected.Y * 0.2f, body.Height, 4);
    }
}
