/*
 * Plays three waves of simple zombies against hired pets and a clicking hand, with physics, clock
 * and input all stepped by the test. WalkingField stands in for the zombie side: it spawns capsule
 * bodies, steers them, takes damage from the heroes and reports deaths back to them. The test's
 * loop advances the clock, runs fixed steps, ticks damage over time, feeds a click and updates the
 * heroes, and that order matters. Afterwards it lets time run on until the pool of effects is
 * empty.
 */
using System.Numerics;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Physics;

namespace Vollmire.Tests.Battle.Heroes;

/// <summary>
/// A small zombie field on the real physics world: capsule bodies that walk to the barricade line, lose health
/// to every blow and damage-over-time tick, and leave the field when they die.
/// </summary>
public sealed class WalkingField : IZombieTargets
{
    public sealed class Walker : IZombieTarget
    {
        public required PhysicsBody Body;
        public required CapsuleCollider Collider;
        public required PhysicsOwner Owner;
        public InfInt Health;
        public readonly List<DotItem> Dots = [];
        public WalkingField Field = null!;
        public int GetInstanceID() => Owner.InstanceId;
        public bool Dead { get; set; }
        public bool IsDead() => Dead;
        public bool IsBoss => false;
        public Vector3 GetPosition() => Body.Position;
        public float Height => 1f;
        public void TakeDamage(DamageInfo d) => Field.Hit(this, d.Damage, d.Character);
        /// <summary>
        /// The same dot is held once however often it is enabled, so it cannot tick twice in one
        /// second.
        /// </summary>
        public void EnableDot(DotItem dot) { if (!Dots.Contains(dot)) Dots.Add(dot); }
        public void DisableDot(DotItem dot) => Dots.Remove(dot);
    }

    private readonly PhysicsWorld _physics;
    /// <summary>
    /// Holds the same walkers as Alive, by owner id. Spawn adds to both and Hit removes from both,
    /// so a dead zombie can no longer be found by id.
    /// </summary>
    private readonly Dictionary<int, Walker> _byId = new();

    public WalkingField(PhysicsWorld physics) => _physics = physics;

    public List<Walker> Alive { get; } = [];
    public Action<IZombieTarget>? Died { get; set; }
    public Dictionary<Character, int> Kills { get; } = new();

    /// <summary>
    /// Body, collider and walker share one owner, whose id is the key for lookups. Frozen rotation
    /// keeps the capsule upright when it is pushed.
    /// </summary>
    public void Spawn(Vector3 at, InfInt health)
    {
        var owner = new PhysicsOwner(PhysicsLayers.Zombie, PhysicsTags.Zombie);
        var body = new PhysicsBody(owner) { Position = at, Constraints = BodyConstraints.FreezeRotation };
        var capsule = new CapsuleCollider(owner, 0.35f, 1.8f);
        capsule.AttachTo(body);
        _physics.AddBody(body);
        _physics.AddCollider(capsule);
        var walker = new Walker { Body = body, Collider = capsule, Owner = owner, Health = health, Field = this };
        _byId[owner.InstanceId] = walker;
        Alive.Add(walker);
    }

    public IZombieTarget? FindZombie(int instanceId) => _byId.GetValueOrDefault(instanceId);

    /// <summary>
    /// An id that is no longer on the field is ignored, so a late projectile does no harm to the
    /// run.
    /// </summary>
    public void DealDamageToZombie(int instanceId, DamageInfo damageInfo) => FindZombie(instanceId)?.TakeDamage(damageInfo);

    /// <summary>
    /// All damage ends here, blows and dots alike. Health of exactly zero counts as death. Dead is
    /// set before anything else, so a further hit on the same walker returns at once and no kill is
    /// counted twice. Died is raised last, when the walker has already left the lists and the
    /// physics world.
    /// </summary>
    public void Hit(Walker z, InfInt damage, Character by)
    {
        if (z.Dead) return;
        z.Health.Subtract(damage);
        if (z.Health > InfInt.Zero) return;
        z.Dead = true;
        Kills[by] = Kills.GetValueOrDefault(by) + 1;
        Alive.Remove(z);
        _byId.Remove(z.GetInstanceID());
        _physics.RemoveCollider(z.Collider);
        _physics.RemoveBody(z.Body);
        Died?.Invoke(z);
    }

    /// <summary>Every physics step: walk towards the barricade line at z = 0.</summary>
    public void Walk()
    {
        foreach (var z in Alive)
        {
            var p = z.Body.Position;
            // The vertical speed is kept so that gravity still acts. Walkers move at 1.2 units a
            // second and stop at z = 1.5, so one spawned at z = 26 needs about 20 s.
            z.Body.Velocity = p.Z > 1.5f ? new Vector3(0, z.Body.Velocity.Y, -1.2f) : new Vector3(0, z.Body.Velocity.Y, 0);
        }
    }

    /// <summary>Every second: the damage-over-time ticks.</summary>
    public void TickDots()
    {
        // Hit removes dead walkers from Alive, so the walk runs backwards: removing index 4 leaves
        // 0 to 3 in place.
        for (var i = Alive.Count - 1; i >= 0; i--)
        {
            // A death raises Died, whose handler may lead to more deaths and shorten the list by
            // more than one.
            if (i >= Alive.Count) continue;
            var z = Alive[i];
            // Stops at the first fatal tick. Kills made here are credited to All, not to the hero
            // who set the dot.
            for (var d = z.Dots.Count - 1; d >= 0 && !z.Dead; d--) Hit(z, z.Dots[d].DPS, Character.All);
        }
    }
}

public class HeadlessBattleTests
{
    [Fact]
    public void Hired_pets_and_a_stream_of_clicks_clear_the_waves_together()
    {
        // Only this test's own errors: tests running beside it log into the same process-wide log.
        using var log = new Vollmire.Tests.Services.LogCapture();

        var data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        var physics = new PhysicsWorld { Gravity = new Vector3(0, -9.81f, 0) };
        physics.AddCollider(new GroundPlaneCollider(new PhysicsOwner(PhysicsLayers.Ground, PhysicsTags.Ground)));
        // Side walls at x = -12 and 12 and the end wall at z = 45 enclose the spawn area.
        foreach (var x in new[] { -12f, 12f })
            physics.AddCollider(new BoxCollider(new PhysicsOwner(PhysicsLayers.Default, PhysicsTags.MapBorder), new Vector3(1, 6, 80))
                { Center = new Vector3(x, 3, 20) });
        physics.AddCollider(new BoxCollider(new PhysicsOwner(PhysicsLayers.Default, PhysicsTags.MapBorder), new Vector3(26, 6, 1))
            { Center = new Vector3(0, 3, 45) });

        var world = new HeroWorld(physics, data.Characters.GetAllCharactersConfigData(), data.GameConfig);
        var field = new WalkingField(physics);
        world.Battle.Zombies = field;
        world.Pool.ExplosionPoints = [new Vector3(-5, 0, 12), new Vector3(0, 0, 14), new Vector3(5, 0, 12)];
        world.Services.Barricade = null;
        var input = new ScriptedHandInput();
        var hand = world.Hand(input);
        hand.Initialize();
        var heroes = world.Collection(hand);
        // Must be set before the first wave, or the heroes would not hear of the deaths.
        field.Died = heroes.OnZombieDied;

        var hired = new[] { Character.Panda, Character.Kitty, Character.Lizard, Character.Pig, Character.Hedgehog, Character.Mole };
        // Every pet in the list gets a place and its areas, but only those in hired are bought.
        // The attack volume is the same for all, while the splash volume is centred on the pet's
        // own x.
        for (var i = 0; i < heroes.CharactersList.Count; i++)
        {
            var pet = heroes.CharactersList[i];
            pet.Position = new Vector3(-8 + 2.2f * i, 0, -1);
            pet.ShotSpawnPoint = pet.Position + new Vector3(0, 1.2f, 0.4f);
            pet.AttackArea.AddVolume(physics, field, new Vector3(0, 1, 16), new Vector3(22, 4, 30));
            pet.SplashArea = new CharSplashArea();
            pet.SplashArea.AddVolume(physics, field, new Vector3(pet.Position.X, 1, 6), new Vector3(6, 4, 12));
            if (hired.Contains(pet.Character)) heroes.BuyCharacter(pet.Character, null, null);
        }
        for (var i = 0; i < 20; i++) heroes.UpgradeCharacter(Character.Hand);

        // Frames are shorter than physics steps, so time is saved up in physicsClock. The first
        // frame brings 0.0167 s and no step, the second 0.0333 s and one step with 0.0133 s left
        // over; six frames make five steps.
        const float frame = 1f / 60, step = 0.02f;
        double physicsClock = 0, dotClock = 0;
        var waves = 0;
        var frames = 0;
        for (var wave = 1; wave <= 3; wave++)
        {
            for (var i = 0; i < 12; i++)
                field.Spawn(new Vector3(-9 + 1.6f * i, 0.9f, 26 + (i % 4) * 2), new InfInt(40 * wave));
            // Frames are counted across all waves, so the limit starts from the current count and
            // gives each wave 120 s.
            var limit = frames + 60 * 120;
            while (field.Alive.Count > 0 && frames < limit)
            {
                world.Clock.Advance(frame);
                frames++;
                physicsClock += frame;
                while (physicsClock >= step)
                {
                    physicsClock -= step;
                    // Walk sets the velocities that the step at the end of this block then moves
                    // the bodies by.
                    field.Walk();
                    heroes.OnFixedUpdate();
                    physics.Step(step);
                }
                // The clock restarts from the current time, so ticks are never less than a second
                // apart.
                if (world.Clock.Time - dotClock >= 1)
                {
                    dotClock = world.Clock.Time;
                    field.TickDots();
                }
                // The player clicks the nearest zombie four times a second.
                if (frames % 15 == 0 && field.Alive.Count > 0)
                {
                    // The count is tested again above because the steps and ticks of this frame
                    // may have emptied the field, and MinBy would then have no zombie to give.
                    var z = field.Alive.MinBy(a => a.Body.Position.Z)!.Body.Position;
                    input.Click(new Vector2(z.X, z.Z));
                }
                // Runs after the click and before EndFrame, the only moment at which the press can
                // be seen.
                heroes.OnUpdate();
                input.EndFrame();
            }
            // Also fails when the wave ran into its time limit.
            Assert.Empty(field.Alive);
            waves++;
        }

        Assert.Equal(3, waves);
        Assert.True(hand.Hits > 0, "the hand took part");
        // Dot kills are booked under All, so they are left out here and the pets need a direct
        // kill to pass.
        Assert.True(field.Kills.Where(k => k.Key is not Character.Hand and not Character.All).Sum(k => k.Value) > 0, "pets killed zombies");
        Assert.True(field.Kills.GetValueOrDefault(Character.Hand) > 0, "the hand killed zombies");
        // Pools take everything back once the field is clear and the trails have faded.
        for (var i = 0; i < 60 * 10; i++)
        {
            // The heroes are no longer updated here; ten seconds of clock, physics and pool ticks
            // have to be enough for every active object to go back.
            world.Clock.Advance(frame);
            physics.Step(frame);
            world.Pool.Tick(world.Clock.Time);
        }
        Assert.Equal(0, world.Pool.ActiveCount);
        Assert.DoesNotContain(log.Entries, e => e.Level >= Vollmire.Engine.Logging.LogLevel.Error);
    }
}
