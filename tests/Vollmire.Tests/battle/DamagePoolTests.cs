using System.Numerics;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Time;
using Vollmire.Support.Boosters;
using Vollmire.Tests.Battle.Heroes;

namespace Vollmire.Tests.Battle;

/// <summary>
/// The battle's pooled blows and damage-over-time items: a record or item goes back only when the last one holding
/// it lets go, so a puddle, an area shot or a zombie's running effect never sees it refilled by a later shot.
/// </summary>
public class DamagePoolTests
{
    private static readonly TypeObject Booster = new("Autotap");

    private static DamageInfo Rent(DamagePool pool, Character c, DamageType type, int damage, WeaponTag tags = WeaponTag.Basic,
        DotItem? dot = null, TypeObject? booster = null) =>
        pool.Rent(c, 1, new Vector3(1, 0, 1), new InfInt(damage), new InfInt(damage), type, new Vector3(5, 0, 7), tags, booster,
            PhysicsType.None, dot, DamageModifier.None, ZombieFX.Fire, ZombieFX.FireAshDie);

    [Fact]
    public void A_record_and_its_item_go_back_at_the_last_release_and_come_out_again_refilled()
    {
        var pool = new DamagePool();
        var dot = pool.RentDot(DamageType.Fire, 3, new InfInt(2));
        var blow = Rent(pool, Character.Hedgehog, DamageType.Fire, 10, WeaponTag.Dot | WeaponTag.Puddle, dot, Booster);
        blow.Hold(); // a puddle keeps it
        blow.Release(); // the attacker is done
        Assert.Equal((0, 0, 1), (pool.FreeRecords, pool.FreeDots, blow.Holders));
        Assert.Same(dot, blow.Dot);

        blow.Release(); // the puddle dries up
        Assert.Equal((1, 1), (pool.FreeRecords, pool.FreeDots));
        Assert.Null(blow.Dot);
        // a record that is back cannot be held or let go again: a holder that forgot to hold it shows at once
        Assert.Throws<InvalidOperationException>(blow.Hold);
        Assert.Throws<InvalidOperationException>(blow.Release);
        Assert.Throws<InvalidOperationException>(dot.Release);

        var again = Rent(pool, Character.Panda, DamageType.Basic, 4);
        Assert.Same(blow, again);
        Assert.Equal((Character.Panda, DamageType.Basic, new InfInt(4), 1, WeaponTag.Basic, 0f), (again.Character, again.DamageType,
            again.Damage, again.Holders, again.Tags, again.ExplosionSphereRadius));
        Assert.Null(again.Dot);
        Assert.Null(again.BoosterType);
        var item = pool.RentDot(DamageType.Acid, 5, new InfInt(7));
        Assert.Same(dot, item);
        Assert.Equal((DamageType.Acid, 5f, new InfInt(7), 1), (item.DamageType, item.Duration, item.DPS, item.Holders));
        Assert.Equal(2, pool.Made);
    }

    [Fact]
    public void A_puddle_keeps_its_blow_after_the_shot_that_dropped_it_is_back_and_later_shots_rent_theirs()
    {
        var world = new HeroWorld();
        var pool = world.Battle.Damage;
        var dot = pool.RentDot(DamageType.Acid, 3, new InfInt(7));
        var blow = Rent(pool, Character.Lizard, DamageType.Acid, 10, WeaponTag.Puddle | WeaponTag.Dot, dot);
        var shot = world.Pool.GetCharProjectile(Character.Lizard, DamageType.Acid);
        shot.Fire(blow, new Vector3(5, 0, 7), Vector3.Zero, Vector3.One, 5, null);
        blow.Release(); // the lizard's attack is over: the shot carries the blow on
        shot.OnTriggerEnter(new SphereCollider(new PhysicsOwner(PhysicsLayers.Default, PhysicsTags.Ground)));
        var puddle = Assert.Single(world.Pool.Active.OfType<PuddleController>());

        for (var i = 0; i < 3; i++) // the trail fades; the acid's area shot blasts and goes back
        {
            world.Advance(0.5);
            world.Pool.Tick(world.Clock.Time);
        }
        Assert.False(shot.IsSpawned);
        Assert.Same(puddle, Assert.Single(world.Pool.Active));
        Assert.Null(shot.DamageInfo);
        // shots fired meanwhile rent and return their own records and items
        for (var i = 0; i < 3; i++) Rent(pool, Character.Panda, DamageType.Fire, 99, WeaponTag.Dot, pool.RentDot(DamageType.Fire, 1, new InfInt(50))).Release();

        Assert.Same(blow, puddle.DamageInfo);
        Assert.Equal((Character.Lizard, DamageType.Acid, new InfInt(10)), (blow.Character, blow.DamageType, blow.Damage));
        Assert.Same(dot, blow.Dot);
        Assert.Equal((DamageType.Acid, new InfInt(7)), (dot.DamageType, dot.DPS));

        var free = pool.FreeRecords;
        world.Advance(world.GameConfig.dots.puddleDuration + 3.1);
        world.Pool.Tick(world.Clock.Time);
        Assert.False(puddle.IsSpawned);
        Assert.Equal(free + 1, pool.FreeRecords); // the puddle was the last to hold it
        Assert.Equal(0, blow.Holders);
    }

    [Fact]
    public void Zombies_run_an_item_after_its_blow_is_back_and_it_returns_when_the_last_one_drops_it()
    {
        var clock = new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        var scheduler = new MainThreadScheduler(clock);
        Zombie Model(int health)
        {
            var model = new Zombie(new ZombieConfig(), scheduler);
            model.Init(ZombieType.Basic, new InfInt(health), ZombieGrade.Common);
            return model;
        }
        var pool = new DamagePool();
        var (a, b, weak) = (Model(100), Model(100), Model(5));
        var dot = pool.RentDot(DamageType.Fire, 3, new InfInt(2));
        var blow = Rent(pool, Character.Squirrel, DamageType.Fire, 10, WeaponTag.Dot, dot);
        a.TakeDamage(blow);
        b.TakeDamage(blow);
        weak.TakeDamage(blow); // killed by the blow: it lets go of the item at once
        blow.Release();
        Assert.True(weak.IsDead);
        Assert.Equal((1, 0, 2), (pool.FreeRecords, pool.FreeDots, dot.Holders));

        // a later shot's item comes new out of the pool, not as the one the zombies still run
        var later = Rent(pool, Character.Panda, DamageType.Fire, 1, WeaponTag.Dot, pool.RentDot(DamageType.Fire, 1, new InfInt(50)));
        Assert.NotSame(dot, later.Dot);
        later.Release();

        for (var i = 0; i < 50; i++)
        {
            clock.Advance(0.1f);
            scheduler.Tick();
        }
        // 10 and 2 at once, then the shared three seconds run down by both zombies' ticks of 2
        Assert.Equal((new InfInt(84), new InfInt(84)), (a.HP, b.HP));
        Assert.Equal((0, 0), (a.DotCount, b.DotCount));
        Assert.Equal(0, dot.Holders);
        Assert.Equal(2, pool.FreeDots);
    }
}
