using System.Numerics;
using BenchmarkDotNet.Attributes;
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

namespace Vollmire.Bench;

/// <summary>
/// One 50 Hz physics step of the zombie field as the game runs it: 200 pooled zombie bodies walking to the
/// barricade (their controllers set velocity and heading every step), the spawner's tick, the scene glue
/// and the physics step with 50 trigger volumes (the layout's spawn areas plus attack and splash areas and
/// puddles). A zombie that reached the barricade is sent back to a spawn row so the field stays spread out.
/// The steady state must allocate 0 bytes per step.
/// </summary>
[MemoryDiagnoser]
public class ZombieFieldStepBench
{
    /// <summary>No barricade on the bench's field: the bodies walk and die without it.</summary>
    private sealed class NoBarricade : IZombieBarricade
    {
        public void SetWinFactorPercents(WinFactorType type) { }

        public void OnZombieDied(ZombieController controller, Zombie model) { }
    }

    private const int ZombieCount = 200;
    private const int TriggerVolumes = 50;
    private const float Dt = 0.02f;

    private sealed class MainScene(ZombieFieldStepBench bench) : SceneDefinition
    {
        public override string Name => "Main";

        public override IEnumerable<float> Build(Scene scene)
        {
            bench._map = Battlefield.Build(scene, bench._battlefield, 540f / 960f);
            bench._zombieContainer = scene.CreateObject("ZombieContainer").Transform;
            yield break;
        }

        public override void InstallBindings(Scene scene, DiContainer container) => bench.Install(container);
    }

    private readonly BattlefieldConfig _battlefield = BattlefieldConfig.Load(GameDataLoader.DefaultAssetsDirectory);
    private GameData _data = null!;
    private GameHost _host = null!;
    private ScenePhysics _physics = null!;
    private MapData _map = null!;
    private Transform _zombieContainer = null!;
    private DiContainer _container = null!;
    private ZombieCollection _field = null!;
    private ZombieFactory _spawner = null!;
    private List<ZombieController> _walking = null!;
    private int _events;
    private int _respawn;

    private void Install(DiContainer c)
    {
        _container = c;
        c.BindInstance(_data.GameConfig);
        c.BindInstance(_data.Zombies);
        c.BindInstance(_data.ObjectPools);
        var clock = new GameClock(new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc)));
        clock.Initialize();
        c.BindInstance(clock);
        c.BindInstance<IZombieBarricade>(new NoBarricade());
        c.BindSingle<AnimationObjectPool>();
        c.BindFactory<ZombieAnimationQueue.Factory>();
        ZombiesInstaller.DeclareSurroundingSignals(c);
        ZombiesInstaller.DeclareSignals(c);
        ZombiesInstaller.Bind(c, _map, _zombieContainer);
    }

    [GlobalSetup]
    public void Setup()
    {
        _data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        _data.ObjectPools.zombieObject.count = ZombieCount;
        _host = new GameHost(new HostConfig { Headless = true, Seed = 3, HeadlessFrameTime = Dt }, new PlatformInfo("bench"),
            new DataFolder(Path.GetTempPath()));
        _physics = ScenePhysics.Install(_host);
        _host.Scenes.Register("Main", () => new MainScene(this));
        _host.Scenes.LoadScene("Main");
        _host.RunFrame();
        _field = _container.Resolve<ZombieCollection>();
        _spawner = _container.Resolve<ZombieFactory>();
        var pool = _container.Resolve<ZombiePool>();

        // The rest of the 50 volumes: attack and splash areas near the barricade and puddles on the field.
        var existing = _map.CurrentContainer!.ZombieSpawnPoints.Count + _map.CurrentContainer.BossSpawnPoints.Count;
        var counter = new PhysicsOwner(PhysicsLayers.IgnoreRaycast, "Area")
        {
            TriggerEnter = (_, _) => _events++,
            TriggerExit = (_, _) => _events--,
        };
        for (var i = 0; i < TriggerVolumes - existing; i++)
        {
            var center = i % 3 == 0 ? new Vector3(-7 + (i % 10) * 1.6f, 0.5f, 2.5f) : new Vector3(-6 + (i % 5) * 3f, 0.05f, 5 + (i % 4) * 3.5f);
            Collider volume = i % 3 == 1
                ? new SphereCollider(counter, 1.5f) { Center = center }
                : new BoxCollider(counter, new Vector3(2, 1, 2)) { Center = center };
            volume.IsTrigger = true;
            _physics.World.AddCollider(volume);
        }

        var random = new Random(5);
        _walking = new List<ZombieController>(ZombieCount);
        for (var i = 0; i < ZombieCount; i++)
        {
            var controller = pool.GetZombieController()!;
            var model = pool.GetZombieModel(ZombieType.Basic, new InfInt(100), ZombieGrade.Common);
            model.SetNormalSpeed(1.2f + random.NextSingle() * 0.6f);
            controller.UpdateInfo(model, SpawnRow(i, random.NextSingle()), _container.Resolve<ZombieAnimationQueue.Factory>().Create(), _field);
            _field.OnSceneObjectCreated(controller);
            _walking.Add(controller);
        }
        // Warm up until every buffer has grown to the scene.
        for (var i = 0; i < 3000; i++) Step();
    }

    private static Vector3 SpawnRow(int i, float r) => new(-7.5f + (i % 16), 0, 8 + (i / 16) * 1.2f + r);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Step()
    {
        var walking = _walking;
        for (var i = (_respawn % 10); i < walking.Count; i += 10)
        {
            var body = walking[i].Body;
            if (body.Position.Z < 1.5f)
            {
                // Back to the spawn rows, as a killed zombie's body would be reused.
                walking[i].Transform.Position = SpawnRow(i, 0.5f) with { Z = 20 + (i % 4) };
            }
        }
        _respawn++;
        _field.OnFixedUpdate();
        _spawner.FixedTick();
        _physics.Step(Dt);
        return _events;
    }
}
