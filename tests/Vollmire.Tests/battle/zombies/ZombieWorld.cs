using System.Numerics;
using Vollmire.Battle;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Shell;
using Vollmire.Support;

namespace Vollmire.Tests.Battle.Zombies;

/// <summary>Heroes with a damage per second set by the test.</summary>
public sealed class FakeHeroes : IHeroDamage
{
    public InfInt All = new(10);
    public InfInt Hand = new(2);

    public InfInt GetDPS(Character character) => character == Character.Hand ? Hand : All;

    public InfInt GetEffectiveDPS(int countOfPlayerClicks) => All + Hand * countOfPlayerClicks;
}

public sealed class RecordingBarricade : IZombieBarricade
{
    public readonly List<WinFactorType> WinFactors = [];
    public int Died;

    public void SetWinFactorPercents(WinFactorType type) => WinFactors.Add(type);

    public void OnZombieDied(ZombieController controller, Zombie model) => Died++;
}

/// <summary>Steps the bodies on the field every physics step, as the game controller does.</summary>
public sealed class FieldDriver : Component
{
    [Inject] private ZombieCollection _collection = null!;

    protected override void FixedUpdate() => _collection.OnFixedUpdate();
}

/// <summary>
/// A headless main scene with the battlefield, the zombie pools, the field, the spawner and the wave
/// director, on the game's own data, a fixed frame clock and a fixed seed. Each <see cref="ZombieWorld"/>
/// over the same data folder is a fresh start of the game.
/// </summary>
public sealed partial class ZombieWorld : IDisposable
{
    private sealed class MainScene(ZombieWorld world) : SceneDefinition
    {
        public override string Name => "Main";

        public override IEnumerable<float> Build(Scene scene)
        {
            world.MapData = Battlefield.Build(scene, world.BattlefieldConfig, world.Aspect);
            world.ZombieContainer = scene.CreateObject("ZombieContainer").Transform;
            scene.CreateObject("Driver").AddComponent<FieldDriver>();
            yield break;
        }

        public override void InstallBindings(Scene scene, DiContainer container) => world.Install(container);
    }

    public readonly GameHost Host;
    public readonly ManualClock Wall = new(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
    public readonly GameConfig GameConfig;
    public readonly ZombieConfig ZombieConfig;
    public readonly ObjectPoolConfig PoolConfig;
    public readonly BattlefieldConfig BattlefieldConfig;
    public readonly FakeHeroes Heroes = new();
    public readonly RecordingBarricade Barricade = new();
    public readonly List<InfInt> Gold = [];
    public readonly List<(WaveType Type, int Wave, int Count)> WavesStarted = [];
    public readonly List<Zombie> Died = [];
    public readonly Action<DiContainer>? Extra;
    public readonly Action<DiContainer>? HeroesInstall;
    public MapData MapData = null!;
    public Transform ZombieContainer = null!;
    public DiContainer Container = null!;
    public readonly float Aspect;

    /// <param name="heroes">Binds the real heroes after the zombies (instead of <see cref="Heroes"/>'s fixed damage).</param>
    public ZombieWorld(Action<ZombieWorld>? configure = null, Action<DiContainer>? extra = null, long seed = 7, float aspect = 540f / 960f,
        Action<DiContainer>? heroes = null)
    {
        HeroesInstall = heroes;
        Aspect = aspect;
        // A fresh copy of the data for every world: tests change values.
        var data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        GameConfig = data.GameConfig;
        ZombieConfig = data.Zombies;
        PoolConfig = data.ObjectPools;
        BattlefieldConfig = BattlefieldConfig.Load(GameDataLoader.DefaultAssetsDirectory);
        Extra = extra;
        configure?.Invoke(this);
        Host = new GameHost(new HostConfig { Headless = true, Seed = seed, HeadlessFrameTime = 0.02f }, new PlatformInfo("test"), new DataFolder(Path.GetTempPath()));
        ScenePhysics.Install(Host);
        Host.Scenes.Register("Main", () => new MainScene(this));
        Host.Scenes.LoadScene("Main");
        Host.RunFrame();
    }

    private void Install(DiContainer c)
    {
        Container = c;
        c.BindInstance(GameConfig);
        c.BindInstance(ZombieConfig);
        c.BindInstance(PoolConfig);
        var clock = new GameClock(Wall);
        clock.Initialize();
        c.BindInstance(clock);
        if (HeroesInstall is null) c.BindInstance<IHeroDamage>(Heroes);
        c.BindInstance<IZombieBarricade>(Barricade);
        c.BindSingle<AnimationObjectPool>();
        c.BindFactory<ZombieAnimationQueue.Factory>();
        ZombiesInstaller.DeclareSurroundingSignals(c);
        c.Resolve<ProfileAddGoldSignal>().Listen(Gold.Add);
        ZombiesInstaller.DeclareSignals(c);
        c.Resolve<WaveStartedSignal>().Listen((type, wave, count, _) => WavesStarted.Add((type, wave, count)));
        c.Resolve<ZombieDiedSignal>().Listen((_, model) => Died.Add(model));
        Extra?.Invoke(c);
        ZombiesInstaller.Bind(c, MapData, ZombieContainer);
        HeroesInstall?.Invoke(c);
        ZombieSurroundings.Bind(c);
    }

    public ZombieManager Director => Container.Resolve<ZombieManager>();
    public ZombieCollection Field => Container.Resolve<ZombieCollection>();
    public ZombieFactory Spawner => Container.Resolve<ZombieFactory>();
    public ZombiePool Pool => Container.Resolve<ZombiePool>();

    /// <summary>Runs frames of one physics step each (50 a second).</summary>
    public void Steps(int n) => Host.RunFrames(n);

    public void Seconds(float seconds) => Host.RunFrames((int)Math.Ceiling(seconds * 50f));

    /// <summary>Runs until the condition holds or the time is up; false when it never held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (var t = 0; t < maxSeconds * 50; t++)
        {
            if (condition()) return true;
            Host.RunFrame();
        }
        return condition();
    }

    public static DamageInfo Blow(int damage, int modelDamage, WeaponTag tags = WeaponTag.Basic, DamageModifier modifier = DamageModifier.None,
        DotItem? dot = null, PhysicsType physics = PhysicsType.None) =>
        DamageInfo.Factory.Create(Character.Panda, 0, new Vector3(0, 0, -2), new InfInt(damage), new InfInt(modelDamage), DamageType.Basic,
            Vector3.Zero, tags, null, physics, dot, modifier, ZombieFX.Unknown, ZombieFX.Unknown);

    public void Dispose() => Host.Dispose();
}
