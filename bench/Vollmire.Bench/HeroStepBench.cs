/*
 * Measures the cost and allocation of one fixed battle step on a scene that is built once and then
 * runs on from step to step. Setup creates the physics world, resolves the heroes from a container
 * bound to that same world, clock and zombie lookup, adds the walkers, and warms everything up by
 * calling Step itself. Each Step advances the manual clock, steers the walkers, tops up the
 * projectiles, then runs heroes, physics and pool in that order. Nothing is reset between calls,
 * so the scene has to keep itself busy: walkers cannot die and are sent back to the far end, and
 * landed shots are replaced.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Battle.Zombies;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Goals;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Support.Boosters;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Time;

namespace Vollmire.Bench;

/// <summary>
/// One 50 Hz physics step of a battle with heroes: 200 walking zombie capsules, eight hired pets and the
/// tankist with attack and splash areas over the field (their attack tick runs every step), the hand's swipe
/// tick, 50 ballistic projectiles kept in flight (each landing starts an area shot that hits the zombies
/// around it), and the pool's waits. Allocation must stay at 0 bytes per step.
/// </summary>
[MemoryDiagnoser]
public class HeroStepBench
{
    private const int ZombieCount = 200;
    private const int ShotsInFlight = 50;
    private const float Dt = 0.02f;

    /// <summary>
    /// Stands in for a zombie that only counts its hits. IsDead stays false whatever the damage, so
    /// the number of targets, and with it the work per step, does not shrink as the benchmark runs.
    /// </summary>
    private sealed class Walker(PhysicsBody body, int id) : IZombieTarget
    {
        public readonly PhysicsBody Body = body;
        public int Hits;
        public int GetInstanceID() => _id;
    private readonly int _id = id;
        public bool IsDead() => false;
        public bool IsBoss => false;
        public Vector3 GetPosition() => Body.Position;
        public float Height => 1f;
        public void TakeDamage(DamageInfo damageInfo) => Hits++;
        public void EnableDot(DotItem dot) { }
        public void DisableDot(DotItem dot) { }
    }

    /// <summary>
    /// Maps a physics owner's instance id to its walker. An unknown id gives null from the lookup
    /// and is ignored when damage is dealt.
    /// </summary>
    private sealed class Field : IZombieTargets
    {
        public readonly Dictionary<int, Walker> ById = new();
        public IZombieTarget? FindZombie(int instanceId) => ById.GetValueOrDefault(instanceId);
        public void DealDamageToZombie(int instanceId, DamageInfo damageInfo)
        {
            if (ById.TryGetValue(instanceId, out var z)) z.TakeDamage(damageInfo);
        }
    }

    private sealed class NoPointer : IHandInput
    {
        public Vector2 PointerPosition => default;
        public bool PointerMoved => false;
        public bool PrimaryDown => false;
        public bool PrimaryUp => false;
        public bool IsOverUI => false;
        public bool ScreenPointToRay(Vector2 s, out Vector3 o, out Vector3 d) { o = d = default; return false; }
        public bool ScreenToWorld(Vector2 s, out Vector3 p, out Vector3 f) { p = f = default; return false; }
    }

    private sealed class FirstNight : IFirstNightState
    {
        public bool FirstNightPassed => true;
    }

    private PhysicsWorld _physics = null!;
    private ManualClock _clock = null!;
    private Walker[] _zombies = null!;
    private CharacterCollection _heroes = null!;
    private ProjectilePool _pool = null!;
    private DamageInfo _shell = null!;
    private IRandom _random = null!;
    /// <summary>
    /// Counts steps and shifts which walkers may respawn in the current one, see Step.
    /// </summary>
    private int _respawn;

    [GlobalSetup]
    public void Setup()
    {
        var data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        _physics = new PhysicsWorld { Gravity = new Vector3(0, -9.81f, 0) };
        _physics.AddCollider(new GroundPlaneCollider(new PhysicsOwner(PhysicsLayers.Ground, PhysicsTags.Ground)));
        // With its centre at y = 1 and a height of 2 the box stands on the ground. It reaches to z
        // = 0.5, and walkers are halted at about z = 1.2, just in front of it.
        _physics.AddCollider(new BoxCollider(new PhysicsOwner(PhysicsLayers.Default, "Barricade"), new Vector3(16, 2, 1)) { Center = new Vector3(0, 1, 0) });
        foreach (var x in new[] { -9f, 9f })
            _physics.AddCollider(new BoxCollider(new PhysicsOwner(PhysicsLayers.Default, PhysicsTags.MapBorder), new Vector3(1, 4, 42)) { Center = new Vector3(x, 1, 20) });

        _clock = new ManualClock();
        // The fixed seed makes spawn points and shots start from the same random sequence in each
        // run. The container receives this same streams object.
        var streams = new RandomStreams(7);
        _random = streams.Battle;
        var field = new Field();
        data.Characters.Init(new FirstNight());
        var upgrades = new UpgradesConfigAsset(data.Upgrades);
        upgrades.Init();
        // The container gets the field while it is still empty. The loop below fills that same
        // instance, so the heroes can find the walkers later.
        var heroes = Heroes(data, field, streams, upgrades);
        _heroes = heroes.Resolve<CharacterCollection>();
        _pool = heroes.Resolve<ProjectilePool>();

        _zombies = new Walker[ZombieCount];
        for (var i = 0; i < ZombieCount; i++)
        {
            var owner = new PhysicsOwner(PhysicsLayers.Zombie, PhysicsTags.Zombie);
            var body = new PhysicsBody(owner) { Position = SpawnPoint(), Constraints = BodyConstraints.FreezeRotation };
            _physics.AddBody(body);
            var capsule = new CapsuleCollider(owner, 0.3f, 1.8f);
            capsule.AttachTo(body);
            _physics.AddCollider(capsule);
            // The walker's id must be the instance id of the body's owner, because damage is
            // looked up by that id in the field.
            _zombies[i] = new Walker(body, owner.InstanceId);
            field.ById[owner.InstanceId] = _zombies[i];
        }

        // A new list, so adding the tankist does not change the heroes' own collection.
        var units = new List<CharController>(_heroes.CharactersList) { _heroes.TankistController };
        for (var i = 0; i < units.Count; i++)
        {
            var pet = units[i];
            pet.Position = new Vector3(-7 + 1.75f * i, 0, -1);
            pet.ShotSpawnPoint = pet.Position + new Vector3(0, 1.2f, 0.4f);
            // Units stand 1.75 apart, so nine of them run from x = -7 to x = 7. The areas are 4
            // wide and overlap, letting one walker be in several at once. In depth they cover z =
            // 0 to 24, so walkers spawned at z = 30 or more have to walk in first.
            pet.AttackArea.AddVolume(_physics, field, new Vector3(-7 + 1.75f * i, 1, 12), new Vector3(4, 4, 24));
            pet.SplashArea = new CharSplashArea();
            pet.SplashArea.AddVolume(_physics, field, new Vector3(pet.Position.X, 1, 3), new Vector3(3, 4, 5));
            _heroes.BuyCharacter(pet.Character, null, null);
        }

        _shell = DamageInfo.Factory.Create(Character.Lizard, 0, Vector3.Zero, new InfInt(5), new InfInt(5), DamageType.Basic, Vector3.Zero,
            WeaponTag.Basic, null, PhysicsType.None, null, DamageModifier.None, ZombieFX.Unknown, ZombieFX.Unknown);
        // Warm up until every pool and buffer has grown to the scene.
        for (var i = 0; i < 3000; i++) Step();
        var hits = _zombies.Sum(z => z.Hits);
        var attacking = units.Count(u => u.AttackPending);
        // An idle scene would also report a fast step without allocation, so setup fails unless
        // hits, pooled objects and attacking units are all present.
        if (hits == 0 || _pool.ActiveCount < ShotsInFlight || attacking == 0)
            throw new InvalidOperationException($"The scene is idle: {hits} hits, {_pool.ActiveCount} objects out, {attacking} units attacking");
        // BenchmarkDotNet treats output lines that start with two slashes as remarks, not as
        // measurements.
        Console.WriteLine($"// scene: {hits} area hits in warm-up, {_pool.ActiveCount} objects out ({string.Join(",", _pool.Active.GroupBy(o => o.GetType().Name).Select(g => g.Key + "=" + g.Count()))}), {attacking} of {units.Count} units attacking");
    }

    /// <summary>
    /// The heroes as the game's installer builds them, on this bench's physics, clock and zombies; the rest of the
    /// game is stand-ins that stay out of the step (no barricade queue, no layout: the units are placed below).
    /// </summary>
    private DiContainer Heroes(GameData data, Field field, RandomStreams streams, UpgradesConfigAsset upgrades)
    {
        var c = new DiContainer();
        c.BindInstance(data.GameConfig);
        c.BindInstance(data.Characters);
        c.BindInstance(data.ObjectPools);
        c.BindInstance<IPhysicsWorld>(_physics);
        // The scheduler and the game clock below wrap this same manual clock, so their time moves
        // only when Step advances it.
        c.BindInstance<IFrameClock>(_clock);
        c.BindInstance(new MainThreadScheduler(_clock));
        c.BindInstance(streams);
        c.BindInstance<IZombieTargets>(field);
        c.BindInstance<IBarricadeZombies>(new NoBarricade());
        c.BindInstance(new GameClock(_clock));
        c.BindInstance<IFirstNightState>(new FirstNight());
        c.BindInstance(new NightManager());
        c.BindInstance(new UpgradeManager(upgrades, data.GameConfig));
        c.BindInstance(new PuzzleManager(data.Characters, new PuzzleItem.Factory(new PuzzleConfigAsset())));
        c.BindInstance(new BoosterManagerBehaviour());
        c.BindInstance(new FXObjectsPool(data.ObjectPools, _ => null));
        c.BindInstance<ICombatSounds>(new NoCombatSounds());
        c.BindInstance<Vollmire.Battle.ICurrentWave>(new Vollmire.Battle.FixedWave(1));
        c.BindInstance(new MapData());
        c.BindInstance(new HeroLayoutConfig());
        c.BindInstance<IHandInput>(new NoPointer());
        c.BindInstance<IDailyQuestsTiming>(new TasksConfig());
        c.BindInstance<IWheelTiming>(new WheelConfig());
        c.BindFactory<TimerObject.Factory>();
        c.BindSingle<TimersManager>();
        c.DeclareSignal<ZombieDiedSignal>();
        c.DeclareSignal<CharacterPurchasedSignal>();
        c.DeclareSignal<CharacterUpgradedSignal>();
        c.DeclareSignal<CharacterUpgradedStarsSignal>();
        c.DeclareSignal<WeaponChangedSignal>();
        c.DeclareSignal<PauseActivateChangedSignal>();
        c.DeclareSignal<PuzzleUpgradedSignal>();
        c.DeclareSignal<TimerStartedSignal>();
        c.DeclareSignal<TimerEndedSignal>();
        c.DeclareSignal<BoosterActivatedSignal>();
        c.DeclareSignal<BoosterDeactivatedSignal>();
        c.DeclareSignal<RewardedAdFinishedSignal>();
        c.DeclareSignal<SwipeSignal>();
        c.DeclareSignal<SwipeTimeSignal>();
        c.DeclareSignal<NightActiveChangedSignal>();
        c.DeclareSignal<WaveStartedSignal>();
        // The installer runs after the instances and signals are registered, and Initialize comes
        // last, before Setup resolves anything.
        HeroesInstaller.Bind(c);
        c.Initialize();
        return c;
    }

    private sealed class NoBarricade : IBarricadeZombies
    {
        public int Count => 0;
        public IZombieTarget? GetZombie(List<IZombieTarget> zombiesInArea) => null;
    }

    /// <summary>
    /// A height of 0.9 is half the 1.8 capsule, so a walker starts standing on the ground. The x
    /// range keeps it inside the map borders at -9 and 9.
    /// </summary>
    private Vector3 SpawnPoint() => new(_random.Range(-7.5f, 7.5f), 0.9f, _random.Range(30f, 38f));

    private void KeepShotsInFlight()
    {
        var flying = 0;
        var active = _pool.Active;
        for (var i = 0; i < active.Count; i++)
            if (active[i] is CharacterShot { ReturnPending: false }) flying++;
        for (; flying < ShotsInFlight; flying++)
        {
            var shot = _pool.GetCharProjectile(Character.Lizard, DamageType.Basic);
            shot.Tag = PhysicsTags.Ground;
            var start = new Vector3(_random.Range(-6f, 6f), 1.2f, -1);
            var target = new Vector3(_random.Range(-7f, 7f), 0, _random.Range(4f, 30f));
            // One damage object serves all launches, which avoids allocating one per shot. Its
            // target is therefore overwritten before each Fire.
            _shell.SetTargetPosition(target);
            var v = ProjectileHelper.ComputeVelocityToHitTargetAtTime(start, target, _physics.Gravity.Y, 2.5f);
            shot.Fire(_shell, target, start, v, Vector3.Distance(start, target), null);
        }
    }

    [Benchmark]
    public int Step()
    {
        // The clock moves first, so the heroes' update and the pool's tick at the end see the same
        // new time.
        _clock.Advance(Dt);
        var zombies = _zombies;
        for (var i = 0; i < zombies.Length; i++)
        {
            var body = zombies[i].Body;
            var position = body.Position;
            // Only walkers at the barricade respawn, and only when their turn comes: one index in
            // 50, at most 4 of the 200 per step. A walker waits there for up to 50 steps, or one
            // second, which spreads the teleports out and keeps a crowd near the barricade.
            if (position.Z < 1.5f && (i + _respawn) % 50 == 0)
            {
                body.Teleport(SpawnPoint(), Quaternion.Identity);
                body.Velocity = Vector3.Zero;
                continue;
            }
            // Set anew each step, before physics runs, so collisions cannot push a walker off its
            // course for long. The vertical speed is kept so that gravity still acts; forward
            // speed drops to zero at z = 1.2.
            body.Velocity = new Vector3(0, body.Velocity.Y, position.Z > 1.2f ? -1.5f : 0);
        }
        _respawn++;
        KeepShotsInFlight();
        _heroes.OnFixedUpdate();
        _physics.Step(Dt);
        _pool.Tick(_clock.Time);
        // Returning a value that depends on the simulation gives BenchmarkDotNet a result to
        // consume.
        return zombies[0].Hits;
    }
}
