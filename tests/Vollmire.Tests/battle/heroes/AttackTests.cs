/*
 * Tests how heroes choose targets, run their attack cycle and deliver damage through pooled
 * projectiles, area shots and puddles. HeroWorld supplies the fake battle: a clock, a zombie
 * field, a barricade and the pool that makes or reuses shots. Nothing moves by itself, so a test
 * advances the clock and then calls the hero's OnUpdate, the pool's Tick or the physics Step to
 * let the due work happen. Most landings are triggered directly with a loose collider, while a few
 * tests run the real physics world to prove flight and trigger contact.
 */
using System.Numerics;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Engine.Physics;
using Vollmire.Support;

namespace Vollmire.Tests.Battle.Heroes;

public class TargetingTests
{
    // Columns: bosses in the area, zombies in the area, zombies at the barricade that are in the area,
    // zombies at the barricade outside the area → which kind of target is chosen.
    [Theory]
    [InlineData(1, 2, 1, 0, "boss")]
    [InlineData(0, 2, 1, 0, "barricade")]
    [InlineData(0, 2, 0, 1, "none")]
    [InlineData(0, 2, 0, 0, "area")]
    [InlineData(0, 0, 0, 0, "none")]
    public void The_target_rule(int bosses, int inArea, int atBarricadeInArea, int atBarricadeOutside, string expected)
    {
        // The order is boss, then barricade, then area. With two zombies in the area and one at
        // the barricade out of reach, the answer is none: an occupied barricade rules out the
        // ordinary area targets even when the hero cannot hit anyone there.
        var world = new HeroWorld();
        var area = new CharacterAttackArea();
        // One counter serves all the groups, so no two zombies share an id.
        var id = 1;
        var boss = new List<FakeZombie>();
        for (var i = 0; i < bosses; i++) { var z = new FakeZombie(id++, Vector3.Zero, boss: true); boss.Add(z); area.Add(z); }
        var plain = new List<FakeZombie>();
        for (var i = 0; i < inArea; i++) { var z = new FakeZombie(id++, Vector3.Zero); plain.Add(z); area.Add(z); }
        var front = new List<FakeZombie>();
        for (var i = 0; i < atBarricadeInArea; i++)
        {
            var z = new FakeZombie(id++, Vector3.Zero);
            front.Add(z);
            area.Add(z);
            world.Barricade.AtBarricade.Add(z);
        }
        // These are known to the barricade but not added to the attack area, which is what puts
        // them out of reach.
        for (var i = 0; i < atBarricadeOutside; i++) world.Barricade.AtBarricade.Add(new FakeZombie(id++, Vector3.Zero));

        // The pick is random, so it is drawn repeatedly; a single draw could land on the right
        // kind by luck.
        for (var draw = 0; draw < 20; draw++)
        {
            var target = area.GetRandomZombie(world.Services);
            switch (expected)
            {
                case "boss": Assert.Contains(target, boss); break;
                case "barricade": Assert.Contains(target, front); break;
                case "area": Assert.Contains(target, plain); break;
                default: Assert.Null(target); break;
            }
        }
    }

    /// <summary>
    /// Covers two ways to end up without a target: the drawn zombie is dead, or the kept one has
    /// been reported as dead.
    /// </summary>
    [Fact]
    public void A_dead_draw_gives_no_target_and_a_kept_target_leaves_with_the_area()
    {
        var world = new HeroWorld();
        var pet = new PandaController(world.Services);
        var z = new FakeZombie(1, new Vector3(0, 0, 5)) { Dead = true };
        pet.AttackArea.Add(z);
        // The dead zombie is still listed in the area, so the null comes from checking the drawn
        // zombie and not from an empty list.
        Assert.Null(pet.GetTarget());
        z.Dead = false;
        Assert.Same(z, pet.GetTarget());
        // The zombie is alive again by its flag, so only this report can remove it from the area
        // and from the kept target.
        pet.OnZombieDied(z);
        Assert.Null(pet.GetTarget());
    }
}

public class AttackCycleTests
{
    /// <summary>
    /// Gives a bought hero with one zombie six units ahead, in both the field and the attack area.
    /// The two seconds let the first cooldown run out, so the next OnFixedUpdate may attack at
    /// once.
    /// </summary>
    private static (HeroWorld World, CharController Pet, FakeZombie Zombie) Ready(Func<HeroServices, CharController> make)
    {
        var world = new HeroWorld();
        var pet = make(world.Services);
        pet.ShotSpawnPoint = new Vector3(0, 1, 0);
        pet.OnBuyCharacter(null, null);
        var zombie = new FakeZombie(1, new Vector3(0, 0, 6));
        world.Field.Add(zombie);
        pet.AttackArea.Add(zombie);
        world.Advance(2);
        return (world, pet, zombie);
    }

    [Fact]
    public void An_attack_starts_on_the_step_restarts_the_clock_and_lands_at_the_shot_event()
    {
        var (world, pet, zombie) = Ready(s => new PandaController(s));
        // OnFixedUpdate only starts the attack and restarts the cooldown; the bullet does not
        // exist until OnUpdate sees that turning and shot delay have passed.
        pet.OnFixedUpdate();
        Assert.True(pet.AttackPending);
        Assert.Equal(1f, pet.CooldownFill);
        Assert.NotEqual(TimeSpan.Zero, pet.GetModel().GetTimeToShot());
        pet.OnFixedUpdate(); // not ready: no second attack
        // Exactly the turn plus the delay, so the shot is due on this update.
        world.Advance(pet.RotateTime + pet.ShotDelay);
        pet.OnUpdate(world.Clock.Time);
        Assert.False(pet.AttackPending);
        var bullet = Assert.IsType<BulletProjectile>(Assert.Single(world.Pool.Active));
        // The bullet reaches its target within half a second; the pool's tick applies the hit and
        // takes the bullet back.
        world.Advance(0.5);
        world.Pool.Tick(world.Clock.Time);
        var hit = Assert.Single(zombie.Hits);
        Assert.Equal(Character.Panda, hit.Character);
        Assert.Equal(new InfInt(10), hit.Damage);
        Assert.False(bullet.IsSpawned);
    }

    /// <summary>
    /// Keeps the clips in the order they are requested, so a test can tell that none was played
    /// before the turn.
    /// </summary>
    private sealed class ClipLog : ICharAnimationView
    {
        public readonly List<CharacterAnimation> Played = [];
        public void PlayAnimation(CharacterAnimation animation) => Played.Add(animation);
    }

    [Fact]
    public void With_an_animation_queue_the_attack_turns_to_the_target_then_plays_the_shot_clip()
    {
        var (world, pet, _) = Ready(s => new PandaController(s));
        var tweens = new Vollmire.Engine.Tweens.TweenManager(world.Clock);
        // A fixed seed makes the pool's random choices the same in each run.
        var pool = new AnimationObjectPool(tweens, new Vollmire.Engine.Randomness.Xoshiro256(3), initialSize: 4);
        var view = new ClipLog();
        var body = new Vollmire.Engine.Scenes.SceneObject("Panda");
        pet.UpdateInfo(new CharacterAnimationQueue(pool), pool, body.Transform, view);
        pet.OnFixedUpdate();
        // The turn is queued ahead of the clip, so nothing may play before the tweens have ticked.
        Assert.Empty(view.Played);
        // Twenty ticks of 0.02 s give 0.4 s, enough for the turn to finish and the clip to start.
        for (var i = 0; i < 20; i++) tweens.Tick(0.02f);
        Assert.Equal([CharacterAnimation.PandaMachinegunShot], view.Played);
        var forward = Vector3.Transform(Vector3.UnitZ, body.Transform.Rotation);
        // The Z part of the forward direction is the cosine of the angle to straight ahead, so 0.9
        // allows about 26 degrees.
        Assert.True(forward.Z > 0.9f, $"turned towards the zombie ahead: {forward}");
    }

    /// <summary>
    /// A refused attack must not spend the cooldown: the time to shot is still zero after both
    /// attempts, so the hero can fire as soon as it may.
    /// </summary>
    [Fact]
    public void A_paused_or_targetless_unit_stays_ready()
    {
        var (_, pet, zombie) = Ready(s => new PandaController(s));
        pet.SetPauseEnabled(true);
        pet.OnFixedUpdate();
        Assert.False(pet.AttackPending);
        pet.SetPauseEnabled(false);
        // Removing the only zombie leaves the unpaused hero without a target, the second reason to
        // hold fire.
        pet.OnZombieDied(zombie);
        pet.OnFixedUpdate();
        Assert.Equal(TimeSpan.Zero, pet.GetModel().GetTimeToShot());
    }

    [Fact]
    public void A_target_gone_before_the_shot_drops_the_attack_except_for_the_racoon()
    {
        // Runs the same steps for both heroes; the flag says whether a shot is still expected.
        foreach (var (make, lands) in new (Func<HeroServices, CharController>, bool)[]
                 { (s => new PandaController(s), false), (s => new RacoonController(s), true) })
        {
            var (world, pet, zombie) = Ready(make);
            pet.OnFixedUpdate();
            // The zombie dies after the attack has started and before the shot, the gap this test
            // is about.
            zombie.Dead = true;
            pet.FinishAttack();
            Assert.Equal(lands ? 1 : 0, world.Pool.ActiveCount);
        }
    }

    [Fact]
    public void Two_lizard_attacks_within_a_second_repeat_only_the_first_splash()
    {
        // Swaps the default lizard row for one with a splash weapon that fires no bullet, so each
        // hit on the zombie comes from the splash.
        var world = new HeroWorld(rows: HeroWorld.DefaultRows().Where(r => r.character != Character.Lizard).Append(
            HeroWorld.Row(Character.Lizard, "10", 0.5f, false,
                HeroWorld.Weapon("Spray", tags: WeaponTag.UseSplash, bullet: false))));
        var lizard = new LizardController(world.Services) { SplashArea = new CharSplashArea() };
        lizard.OnBuyCharacter(null, null);
        var z = world.Field.Add(new FakeZombie(1, new Vector3(0, 0, 3)));
        lizard.AttackArea.Add(z);
        // The zombie must be in both areas: the attack area makes it a target, the splash area
        // makes it take the damage.
        lizard.SplashArea.Add(z);
        world.Advance(1);
        // Attacks fall at 1 s and 1.5 s on the clock and each splashes once, which gives the first
        // two hits.
        lizard.Attack();
        lizard.FinishAttack();
        world.Advance(0.5);
        lizard.Attack();
        lizard.FinishAttack();
        Assert.Equal(2, z.Hits.Count);
        // At 2.1 s the first splash is more than a second old and repeats. At 3.1 s a repeat of
        // the second one would be overdue, yet the count stays at three.
        world.Advance(0.6);
        lizard.OnUpdate(world.Clock.Time);
        world.Advance(1);
        lizard.OnUpdate(world.Clock.Time);
        Assert.Equal(3, z.Hits.Count);
        // The third hit carries the very record of the first, which shows which of the two
        // splashes was repeated.
        Assert.Same(z.Hits[0], z.Hits[2]);
    }

    /// <summary>
    /// Uses a weak hero, with a damage of 5, so that the lower limit on damage over time is what
    /// the bullet shows.
    /// </summary>
    [Fact]
    public void A_dot_weapon_carries_at_least_one_damage_per_second()
    {
        var world = new HeroWorld(rows: HeroWorld.DefaultRows().Where(r => r.character != Character.Panda).Append(
            HeroWorld.Row(Character.Panda, "5", 1, false, HeroWorld.Weapon("Burn", DamageType.Fire, tags: WeaponTag.Dot))));
        var pet = new PandaController(world.Services) { ShotSpawnPoint = Vector3.UnitY };
        pet.OnBuyCharacter(null, null);
        var z = world.Field.Add(new FakeZombie(1, new Vector3(0, 0, 4)));
        pet.AttackArea.Add(z);
        world.Advance(2);
        pet.Attack();
        pet.FinishAttack();
        // The record is read from the bullet while it is still active, before any hit.
        var bullet = (BulletProjectile)world.Pool.Active[0];
        Assert.Equal(InfInt.One, bullet.DamageInfo.Dot!.DPS);
    }

    [Fact]
    public void A_ground_weapon_fires_a_projectile_at_the_ground_or_an_instant_area_hit()
    {
        var (world, hedgehog, _) = Ready(s => new HedgehogController(s));
        hedgehog.Attack();
        hedgehog.FinishAttack();
        var grenade = Assert.IsType<HedgehogGrenadeProjectile>(Assert.Single(world.Pool.Active));
        // The tag names what the shot reacts to, so this grenade lands on the ground and not on a
        // zombie.
        Assert.Equal(PhysicsTags.Ground, grenade.Tag);

        var rows = HeroWorld.DefaultRows().Where(r => r.character != Character.Pig).Append(HeroWorld.Row(Character.Pig, "10", 1, false,
            HeroWorld.Weapon("Hammer", target: TargetType.Land, tags: WeaponTag.InstantAOE, bullet: false, physics: PhysicsType.Knockback)));
        // An instant area weapon without a bullet, so the area shot must appear in the pool with
        // no projectile before it.
        var w2 = new HeroWorld(rows: rows);
        w2.Wave.WaveNumber = 20;
        var pig = new PigController(w2.Services);
        pig.OnBuyCharacter(null, null);
        pig.AttackArea.Add(w2.Field.Add(new FakeZombie(1, new Vector3(1, 0, 4))));
        w2.Advance(2);
        pig.Attack();
        pig.FinishAttack();
        Assert.IsType<FireAOE>(Assert.Single(w2.Pool.Active));
        // The weapon has the knockback type, yet the pig's push is off in this setup at wave 20.
        Assert.False(pig.PushEnabled);
    }
}

public class ProjectileRoutingTests
{
    [Theory]
    [InlineData(Character.Kitty, DamageType.Acid, typeof(KittySnowProjectile))]
    [InlineData(Character.Kitty, DamageType.Electro, typeof(ElectroProjectile))]
    [InlineData(Character.Panda, DamageType.Electro, typeof(ElectroProjectile))]
    [InlineData(Character.Kitty, DamageType.Fire, typeof(BulletProjectile))]
    [InlineData(Character.Panda, DamageType.Acid, typeof(BulletProjectile))]
    [InlineData(Character.Racoon, DamageType.Acid, typeof(ArrowProjectile))]
    [InlineData(Character.Racoon, DamageType.Fire, typeof(RaccoonLaserProjectile))]
    [InlineData(Character.Racoon, DamageType.Basic, typeof(BulletProjectile))]
    [InlineData(Character.Tankist, DamageType.Fire, typeof(BulletProjectile))]
    [InlineData(Character.Hedgehog, DamageType.Basic, typeof(HedgehogGrenadeProjectile))]
    [InlineData(Character.Mole, DamageType.Acid, typeof(MoleRocketProjectile))]
    [InlineData(Character.Tank, DamageType.Basic, typeof(MoleRocketProjectile))]
    [InlineData(Character.Lizard, DamageType.Acid, typeof(CharacterShot))]
    [InlineData(Character.Squirrel, DamageType.Fire, typeof(CharacterShot))]
    public void Projectile_table(Character character, DamageType type, Type kind)
    {
        // The exact type is compared, so a subclass in place of BulletProjectile or CharacterShot
        // fails. Damage types without a shot of their own fall back per hero: acid gives the kitty
        // a snow projectile but the panda a plain bullet.
        var world = new HeroWorld();
        var shot = world.Pool.GetCharProjectile(character, type);
        Assert.Equal(kind, shot.GetType());
    }

    /// <summary>
    /// A blow of 10 damage aimed at (5, 3, 7) with no damage over time; only the character, damage
    /// type and physics type affect the choice under test.
    /// </summary>
    private static DamageInfo Blow(Character c, DamageType t, PhysicsType p = PhysicsType.None) =>
        DamageInfo.Factory.Create(c, 0, Vector3.Zero, new InfInt(10), new InfInt(10), t, new Vector3(5, 3, 7), WeaponTag.Basic, null, p,
            null, DamageModifier.None, ZombieFX.Unknown, ZombieFX.Unknown);

    [Theory]
    [InlineData(Character.Hand, DamageType.Acid, PhysicsType.None, typeof(HandAcid))]
    [InlineData(Character.Hand, DamageType.Fire, PhysicsType.None, typeof(HandFire))]
    [InlineData(Character.Hand, DamageType.Fire, PhysicsType.HandExplosion, typeof(HandExplosion))]
    [InlineData(Character.Hand, DamageType.Electro, PhysicsType.None, typeof(HandElectro))]
    [InlineData(Character.Hedgehog, DamageType.Electro, PhysicsType.None, typeof(HedgehogEMP))]
    [InlineData(Character.Hedgehog, DamageType.Armor, PhysicsType.None, typeof(HedgehohExplosionAOE))]
    [InlineData(Character.Hedgehog, DamageType.Acid, PhysicsType.None, typeof(AcidAOE))]
    [InlineData(Character.Squirrel, DamageType.Fire, PhysicsType.None, typeof(SquirrelSkyLaser))]
    [InlineData(Character.Mole, DamageType.Basic, PhysicsType.None, typeof(MoleSpikeRain))]
    [InlineData(Character.Mole, DamageType.Armor, PhysicsType.HandExplosion, typeof(ExplosionAOE))]
    [InlineData(Character.Tank, DamageType.Basic, PhysicsType.None, typeof(HandExplosion))]
    [InlineData(Character.Lizard, DamageType.Basic, PhysicsType.None, typeof(FireAOE))]
    [InlineData(Character.Lizard, DamageType.Basic, PhysicsType.HandExplosion, typeof(ExplosionAOE))]
    [InlineData(Character.Pig, DamageType.Electro, PhysicsType.Knockback, typeof(ElectroAOE))]
    public void Area_table(Character character, DamageType type, PhysicsType physics, Type kind)
    {
        // The physics type can outrank the damage type: a fire blow from the hand gives HandFire,
        // but with HandExplosion physics it gives HandExplosion.
        var world = new HeroWorld();
        Assert.Equal(kind, world.Pool.GetCharacterAOE(Blow(character, type, physics))!.GetType());
    }

    [Theory]
    [InlineData(TankistUpgrade.AOE, false)]
    [InlineData(TankistUpgrade.Max, true)]
    [InlineData(TankistUpgrade.None, true)]
    public void The_tankist_has_an_area_shot_from_its_max_stage(TankistUpgrade stage, bool has)
    {
        // The stage comes from a delegate, so a test can set it without a tankist. The stage named
        // AOE gives no area shot here, while None gives one just as Max does.
        var world = new HeroWorld();
        world.Pool.TankistStage = () => stage;
        var aoe = world.Pool.GetCharacterAOE(Blow(Character.Tankist, DamageType.Basic));
        Assert.Equal(has, aoe is TankistAOE);
    }

    [Theory]
    [InlineData(Character.Hand, DamageType.Basic, "ProjectilePool GetHandAOE: AOE = NULL")]
    [InlineData(Character.Panda, DamageType.None, "ProjectilePool GetAOE: AOE = NULL")]
    public void An_area_request_without_a_kind_fails_with_its_message(Character c, DamageType t, string message)
    {
        // Two separate paths fail here, the hand's own choice and the general one, and the exact
        // message tells them apart.
        var world = new HeroWorld();
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => world.Pool.GetCharacterAOE(Blow(c, t))).Message);
    }

    [Theory]
    [InlineData(Character.Lizard, DamageType.Acid, typeof(AcidLizardPuddle))]
    [InlineData(Character.Mole, DamageType.Acid, typeof(AcidPuddle))]
    [InlineData(Character.Hedgehog, DamageType.Fire, typeof(FirePuddle))]
    public void Puddle_table(Character c, DamageType t, Type kind)
    {
        var world = new HeroWorld();
        Assert.Equal(kind, world.Pool.GetPuddle(c, t).GetType());
        // Electro has no puddle for any of the three heroes, and the pool throws instead of
        // returning null.
        Assert.Throws<InvalidOperationException>(() => world.Pool.GetPuddle(c, DamageType.Electro));
    }

    [Fact]
    public void The_launch_example_and_a_zero_time_stays_finite()
    {
        // Four units in 2 s need a sideways speed of 2. To end at the same height, the upward
        // speed must cancel half of 10 times 2 squared, which is 20 units over 2 s, so it is 10.
        Assert.Equal(new Vector3(2, 10, 0), ProjectileHelper.ComputeVelocityToHitTargetAtTime(Vector3.Zero, new Vector3(4, 0, 0), -10, 2));
        // A flight time of zero would divide by zero; an infinite or undefined speed must not
        // reach the physics body.
        var v = ProjectileHelper.ComputeVelocityToHitTargetAtTime(Vector3.Zero, Vector3.Zero, -10, 0);
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
    }

    /// <summary>
    /// Checks the launch formula against the stepped simulation. Rising and falling back to height
    /// 1 in one second needs an upward speed of about 4.9, with 10 forward.
    /// </summary>
    [Fact]
    public void A_launched_shot_lands_on_its_aim_point_in_the_real_world()
    {
        var physics = new PhysicsWorld { Gravity = new Vector3(0, -9.81f, 0) };
        var world = new HeroWorld(physics);
        var shot = world.Pool.GetCharProjectile(Character.Lizard, DamageType.Acid);
        var start = new Vector3(0, 1, 0);
        var target = new Vector3(0, 1, 10);
        var v = ProjectileHelper.ComputeVelocityToHitTargetAtTime(start, target, physics.Gravity.Y, 1f);
        shot.Fire(Blow(Character.Lizard, DamageType.Acid), target, start, v, 10, null);
        // Fifty steps of 0.02 s make up the one second of flight. Stepping is only close to the
        // exact curve, so the checks below allow half a unit.
        for (var i = 0; i < 50; i++) physics.Step(0.02f);
        Assert.InRange(shot.Position.Z, 9.5f, 10.5f);
        Assert.InRange(shot.Position.Y, 0.5f, 1.5f);
    }

    /// <summary>
    /// The second round catches state left over from the first landing, such as a body that no
    /// longer falls or a landing that is still marked as done.
    /// </summary>
    [Fact]
    public void A_shot_taken_from_its_pool_again_falls_and_lands_again()
    {
        var physics = new PhysicsWorld { Gravity = new Vector3(0, -9.81f, 0) };
        physics.AddCollider(new GroundPlaneCollider(new PhysicsOwner(PhysicsLayers.Ground, PhysicsTags.Ground)));
        var world = new HeroWorld(physics);
        CharacterShot? first = null;
        for (var round = 0; round < 2; round++)
        {
            var shot = world.Pool.GetCharProjectile(Character.Lizard, DamageType.Acid);
            first ??= shot;
            // Proves that the pool handed back the same object, since a fresh shot would make the
            // second round meaningless.
            Assert.Same(first, shot);
            var start = new Vector3(0, 1, 0);
            var v = ProjectileHelper.ComputeVelocityToHitTargetAtTime(start, new Vector3(0, 0, 6), physics.Gravity.Y, 1f);
            shot.Fire(Blow(Character.Lizard, DamageType.Acid), new Vector3(0, 0, 6), start, v, 6, null);
            // The flight takes about 50 steps; the limit of 60 leaves a margin and ends the loop
            // if the shot never lands.
            for (var i = 0; i < 60 && !shot.ReturnPending; i++) physics.Step(0.02f);
            Assert.True(shot.ReturnPending, $"round {round} landed");
            // A landed shot is only waiting to return, so the clock must move on and the pool must
            // tick before it can be taken again.
            world.Advance(1);
            world.Pool.Tick(world.Clock.Time);
            Assert.False(shot.IsSpawned);
        }
    }
}

public class LandingTests
{
    /// <summary>
    /// The aim point lies 3 above the ground on purpose, so tests can see which effects drop to
    /// ground level and which keep the height.
    /// </summary>
    private static DamageInfo Blow(Character c, DamageType t, WeaponTag tags = WeaponTag.Basic, DotItem? dot = null) =>
        DamageInfo.Factory.Create(c, 0, Vector3.Zero, new InfInt(10), new InfInt(10), t, new Vector3(5, 3, 7), tags, null,
            PhysicsType.None, dot, DamageModifier.None, ZombieFX.Unknown, ZombieFX.Unknown);

    /// <summary>
    /// This collider is in no physics world; passing it straight to OnTriggerEnter lands a shot
    /// without simulating the flight.
    /// </summary>
    private static Collider Tagged(string tag) => new SphereCollider(new PhysicsOwner(PhysicsLayers.Default, tag));

    [Fact]
    public void A_ground_landing_with_a_puddle_starts_both_and_the_shot_goes_back_after_the_trail()
    {
        var world = new HeroWorld();
        var shot = world.Pool.GetCharProjectile(Character.Lizard, DamageType.Acid);
        shot.Fire(Blow(Character.Lizard, DamageType.Acid, WeaponTag.Puddle), new Vector3(5, 0, 7), Vector3.Zero, Vector3.One, 5, null);
        shot.OnTriggerEnter(Tagged(PhysicsTags.Ground));
        // Three are active: the area shot, the puddle and the shot itself, which stays until its
        // trail has ended.
        Assert.Equal(3, world.Pool.ActiveCount);
        Assert.Contains(world.Pool.Active, o => o is AcidAOE);
        Assert.Contains(world.Pool.Active, o => o is AcidLizardPuddle);
        // Just past the shot's wait for its trail, so this tick takes it back.
        world.Advance(0.76);
        world.Pool.Tick(world.Clock.Time);
        Assert.False(shot.IsSpawned);
    }

    /// <summary>
    /// A landing that throws must still give the shot back, or each failure would leave one more
    /// shot active in the pool.
    /// </summary>
    [Fact]
    public void A_shot_whose_area_request_fails_still_returns_to_its_pool()
    {
        var world = new HeroWorld();
        var shot = world.Pool.GetCharProjectile(Character.Lizard, DamageType.None);
        shot.Fire(Blow(Character.Lizard, DamageType.None), Vector3.Zero, Vector3.Zero, Vector3.One, 5, null);
        // The lizard has no area shot for damage type None, so the request made on landing throws
        // through the trigger call.
        Assert.Throws<InvalidOperationException>(() => shot.OnTriggerEnter(Tagged(PhysicsTags.Ground)));
        world.Advance(1);
        world.Pool.Tick(world.Clock.Time);
        Assert.False(shot.IsSpawned);
        Assert.Equal(0, world.Pool.ActiveCount);
    }

    [Fact]
    public void A_piercing_zombie_shot_hits_every_zombie_and_only_the_border_returns_it()
    {
        var world = new HeroWorld();
        var shot = world.Pool.GetCharProjectile(Character.Squirrel, DamageType.Basic);
        shot.Tag = PhysicsTags.Zombie;
        // With this set, a zombie hit does not end the flight; the shot stays spawned after both
        // hits below.
        shot.IsPunching = true;
        shot.Fire(Blow(Character.Squirrel, DamageType.Basic), Vector3.Zero, Vector3.Zero, Vector3.One, 5, null);
        var owners = new[] { new PhysicsOwner(PhysicsLayers.Zombie, PhysicsTags.Zombie), new PhysicsOwner(PhysicsLayers.Zombie, PhysicsTags.Zombie) };
        // Each fake zombie takes the instance id of a collider's owner, which is how the field
        // finds the zombie that was touched.
        var zombies = owners.Select(o => world.Field.Add(new FakeZombie(o.InstanceId, Vector3.Zero))).ToArray();
        foreach (var o in owners) shot.OnTriggerEnter(new SphereCollider(o));
        Assert.All(zombies, z => Assert.Single(z.Hits));
        Assert.True(shot.IsSpawned);
        // Touching the map border starts the return, and after 0.8 s the pool's tick completes it.
        shot.OnTriggerEnter(Tagged(PhysicsTags.MapBorder));
        world.Advance(0.8);
        world.Pool.Tick(world.Clock.Time);
        Assert.False(shot.IsSpawned);
    }

    /// <summary>
    /// The bullet hits at both stages; only the extra area shot at the end depends on the stage.
    /// </summary>
    [Fact]
    public void A_tankist_bullet_ends_in_an_area_shot_only_from_the_max_stage()
    {
        foreach (var (stage, areas) in new[] { (TankistUpgrade.AOE, 0), (TankistUpgrade.Max, 1) })
        {
            var world = new HeroWorld();
            world.Pool.TankistStage = () => stage;
            var target = world.Field.Add(new FakeZombie(1, new Vector3(0, 0, 10)));
            var bullet = world.Pool.GetCharProjectile(Character.Tankist, DamageType.Basic);
            bullet.Fire(Blow(Character.Tankist, DamageType.Basic), new Vector3(0, 1, 10), Vector3.Zero, Vector3.Zero, 10, target);
            // The two ticks at 0.49 s and 0.51 s bracket the hit, so the ten units are covered in
            // about half a second.
            world.Advance(0.49);
            world.Pool.Tick(world.Clock.Time);
            Assert.Empty(target.Hits);
            world.Advance(0.02);
            world.Pool.Tick(world.Clock.Time);
            Assert.Single(target.Hits);
            Assert.Equal(areas, world.Pool.Active.Count(o => o is TankistAOE));
        }
    }

    /// <summary>
    /// The target takes the place of the explosion point nearest to it: (0, 0, 14) is about 1.1
    /// away and the others more than 4. The two remaining points are kept, each moved by at most
    /// one unit.
    /// </summary>
    [Fact]
    public void The_mole_volley_aims_at_the_target_and_the_two_other_explosion_points()
    {
        var world = new HeroWorld();
        world.Pool.ExplosionPoints = [new Vector3(-5, 0, 12), new Vector3(0, 0, 14), new Vector3(5, 0, 12)];
        var rocket = (MoleRocketProjectile)world.Pool.GetCharProjectile(Character.Mole, DamageType.Basic);
        rocket.FindExplosionPoints(new Vector3(0.5f, 1, 13));
        // The target's height of 1 is dropped to 0, so the first rocket strikes the ground.
        Assert.Equal(new Vector3(0.5f, 0, 13), rocket.Points[0]);
        Assert.InRange(Vector3.Distance(rocket.Points[1], new Vector3(-5, 0, 12)), 0, 1);
        Assert.InRange(Vector3.Distance(rocket.Points[2], new Vector3(5, 0, 12)), 0, 1);
    }

    [Fact]
    public void The_volley_blasts_three_area_shots_then_the_rocket_goes_back()
    {
        var world = new HeroWorld();
        world.Pool.ExplosionPoints = [new Vector3(-5, 0, 12), new Vector3(0, 0, 14), new Vector3(5, 0, 12)];
        var rocket = (MoleRocketProjectile)world.Pool.GetCharProjectile(Character.Mole, DamageType.Basic);
        rocket.Fire(Blow(Character.Mole, DamageType.Basic), new Vector3(0, 1, 13), Vector3.UnitY, Vector3.Zero, 10, null);
        // Two seconds in steps of a sixtieth, so the three blasts come due one after another as
        // they would in play.
        for (var i = 0; i < 60 * 2; i++)
        {
            world.Advance(1.0 / 60);
            world.Pool.Tick(world.Clock.Time);
        }
        Assert.Equal(3, rocket.RocketsCount);
        // All three area shots are still active after two seconds; the longer wait below is for
        // the rocket itself.
        Assert.Equal(3, world.Pool.Active.Count(o => o is MoleSpikeRain));
        world.Advance(2.1);
        world.Pool.Tick(world.Clock.Time);
        Assert.False(rocket.IsSpawned);
    }

    /// <summary>
    /// Only the level part of the speed (3, 4, 0) counts, so the direction is (1, 0, 0) and one
    /// unit back from (0, 1, 0) is (-1, 1, 0). Keeping the climb would give (-0.6, 0.2, 0).
    /// </summary>
    [Fact]
    public void An_arrow_flies_level_from_one_unit_behind_its_spawn_point()
    {
        var world = new HeroWorld();
        var arrow = world.Pool.GetCharProjectile(Character.Racoon, DamageType.Acid);
        arrow.Fire(Blow(Character.Racoon, DamageType.Acid), Vector3.Zero, new Vector3(0, 1, 0), new Vector3(3, 4, 0), 5, null);
        Assert.Equal(new Vector3(-1, 1, 0), arrow.Position);
        Assert.False(arrow.Body!.UseGravity);
    }

    [Fact]
    public void An_area_shot_hits_every_zombie_in_its_sphere_after_its_delay_at_its_own_centre()
    {
        var fake = new FakePhysicsWorld();
        var world = new HeroWorld(fake);
        // The faked overlap returns a zombie and the ground; the ground's owner has no zombie in
        // the field, so it must be passed over without an error.
        var owners = new[] { new PhysicsOwner(PhysicsLayers.Zombie, PhysicsTags.Zombie), new PhysicsOwner(PhysicsLayers.Ground, PhysicsTags.Ground) };
        var zombie = world.Field.Add(new FakeZombie(owners[0].InstanceId, Vector3.Zero));
        foreach (var o in owners) fake.OverlapResults.Add(new SphereCollider(o));
        var blow = Blow(Character.Lizard, DamageType.Acid);
        var first = world.Pool.GetCharacterAOE(blow)!;
        first.InvokeDelay = 0.2f;
        first.Fire(blow);
        blow.SetTargetPosition(new Vector3(-4, 0, 2)); // a second shot from the same record aims elsewhere
        var second = world.Pool.GetCharacterAOE(blow)!;
        second.InvokeDelay = 0.2f;
        second.Fire(blow);
        // The area shot sits at ground height and keeps its place, although the shared record has
        // since been aimed elsewhere.
        Assert.Equal(new Vector3(5, 0, 7), first.Position);
        // Only 0.1 s of the 0.2 s delay has passed, so nobody is hit yet; the next advance brings
        // the total to 0.25 s.
        world.Advance(0.1);
        world.Pool.Tick(world.Clock.Time);
        Assert.Empty(zombie.Hits);
        world.Advance(0.15);
        var centres = new List<Vector3>();
        // Both hits carry the same record, so its position has to be read at the moment of each
        // hit; afterwards it would show only the last value.
        zombie.OnHit = d => centres.Add(d.TargetPosition);
        world.Pool.Tick(world.Clock.Time);
        Assert.Equal(2, zombie.Hits.Count);
        // Sorted by X because the order of the two hits is not part of the rule. The first shot
        // reports its own aim point, with the height of 3, and not the later one.
        Assert.Equal([new Vector3(-4, 0, 2), new Vector3(5, 3, 7)], centres.Order(Comparer<Vector3>.Create((a, b) => a.X.CompareTo(b.X))));
        Assert.Equal(first.Radius, blow.ExplosionSphereRadius);
    }

    /// <summary>
    /// Uses the real physics world, because entering and leaving come from its trigger contacts as
    /// the body is moved between steps.
    /// </summary>
    [Fact]
    public void A_zombie_holds_a_puddles_item_only_while_inside()
    {
        var physics = new PhysicsWorld();
        var world = new HeroWorld(physics);
        var owner = new PhysicsOwner(PhysicsLayers.Zombie, PhysicsTags.Zombie);
        // Starts 13 units beyond the puddle. With a capsule 1.8 high, a centre at 0.9 puts its
        // lower end at ground level.
        var body = new PhysicsBody(owner) { Position = new Vector3(5, 0.9f, 20), UseGravity = false };
        physics.AddBody(body);
        var capsule = new CapsuleCollider(owner, 0.3f, 1.8f);
        capsule.AttachTo(body);
        physics.AddCollider(capsule);
        var zombie = world.Field.Add(new FakeZombie(owner.InstanceId, body.Position));
        var dot = DotItem.Factory.Create(DamageType.Fire, 3, new InfInt(2));
        var puddle = world.Pool.GetPuddle(Character.Hedgehog, DamageType.Fire);
        puddle.Fire(Blow(Character.Hedgehog, DamageType.Fire, WeaponTag.Puddle | WeaponTag.Dot, dot));
        Assert.Equal(new Vector3(5, 0.1f, 7), puddle.Position);
        physics.Step(0.02f);
        Assert.Empty(zombie.Dots);
        // Moving the body changes nothing until the next step, which finds the contact and gives
        // the zombie the puddle's own item, not a copy.
        body.Position = new Vector3(5, 0.9f, 7);
        physics.Step(0.02f);
        Assert.Same(dot, Assert.Single(zombie.Dots));
        body.Position = new Vector3(5, 0.9f, 0);
        physics.Step(0.02f);
        Assert.Empty(zombie.Dots);
        // Goes back in, so that the zombie is holding the item when the puddle runs out.
        body.Position = new Vector3(5, 0.9f, 7);
        physics.Step(0.02f);
        // Goes past the puddle's duration and a further 3.1 s, so the tick takes it back; the
        // physics step then shows whether that sends an exit.
        world.Advance(world.GameConfig.dots.puddleDuration + 3.1);
        world.Pool.Tick(world.Clock.Time);
        physics.Step(0.02f);
        Assert.False(puddle.IsSpawned);
        Assert.Single(zombie.Dots); // no exit from a puddle that was taken back
    }
}
