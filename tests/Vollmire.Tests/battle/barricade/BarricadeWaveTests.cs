/*
 * Plays whole waves in a headless host to check the gold payout, the choice of zombies at the wall
 * and the repeat of a lost wave. BarricadeBattle loads one scene: its Build step makes the map,
 * and its InstallBindings step fills the container and hands the finished parts back to the
 * battle. A test then calls Start, moves time on with Seconds or RunUntil, and reads the
 * barricade, the bar and the lists filled by signal listeners. Time passes only by running host
 * frames, so a limit in seconds is really a number of frames.
 */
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
using Vollmire.Engine.UI;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Tests.Battle.Zombies;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Battle;

/// <summary>
/// The barricade with the real zombie field and wave director on the game's data and the physics world:
/// zombies walk into the barricade's trigger, waves end and start, and the barricade can fall.
/// </summary>
internal sealed class BarricadeBattle : IDisposable
{
    /// <summary>
    /// Static, so the assets are read once and every battle in the process binds the same objects.
    /// </summary>
    private static readonly GameData Data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);

    /// <summary>
    /// Field initialisers run before the constructor body, which needs the folder's root path to
    /// build the host.
    /// </summary>
    public readonly TempSaveFolder Folder = new();
    public readonly GameHost Host;
    public readonly FakeHeroes Heroes = new();
    public readonly List<InfInt> KillGold = [];
    public readonly List<int> WavesStarted = [];
    public int NewWaveSignals;
    private BarricadeSandbox _sandbox = null!;
    private MapData _mapData = null!;
    private Transform _zombieContainer = null!;

    public BarricadeBattle()
    {
        // Seconds and RunUntil have this frame time of 0.02 s written into their arithmetic, so a
        // change here must be made there too.
        Host = new GameHost(new HostConfig { Headless = true, Seed = 11, HeadlessFrameTime = 0.02f }, new PlatformInfo("test"),
            new DataFolder(Folder.Root));
        ScenePhysics.Install(Host);
        Host.Scenes.Register("Main", () => new MainScene(this));
        Host.Scenes.LoadScene("Main");
        // The scene's steps fill Container, _sandbox and the map fields, so the properties below
        // would hit null before these frames have run.
        Host.RunFrames(2);
    }

    public DiContainer Container { get; private set; } = null!;
    public BarricadesController Barricade => _sandbox.Barricade;
    public BarricadesHpView Bar => _sandbox.Bar;
    public WindowsManager Windows => _sandbox.Windows;
    public ProfileManager Profile => _sandbox.Profile;
    public ZombieManager Director => Container.Resolve<ZombieManager>();
    public ZombieCollection Field => Container.Resolve<ZombieCollection>();

    /// <summary>
    /// Nested so that it can write the battle's private fields while the scene is being built.
    /// </summary>
    private sealed class MainScene(BarricadeBattle world) : SceneDefinition
    {
        public override string Name => "Main";

        public override IEnumerable<float> Build(Scene scene)
        {
            world._mapData = Battlefield.Build(scene, BattlefieldConfig.Load(GameDataLoader.DefaultAssetsDirectory), 540f / 960f);
            world._zombieContainer = scene.CreateObject("ZombieContainer").Transform;
            scene.CreateObject("Driver").AddComponent<FieldDriver>();
            yield break;
        }

        /// <summary>
        /// Reads the map data and zombie container that Build stored, so it depends on Build having
        /// run first.
        /// </summary>
        public override void InstallBindings(Scene scene, DiContainer c)
        {
            world.Container = c;
            c.BindInstance(Data.Zombies);
            c.BindInstance(Data.ObjectPools);
            c.BindInstance<IHeroDamage>(world.Heroes);
            c.BindSingle<AnimationObjectPool>();
            c.BindFactory<ZombieAnimationQueue.Factory>();
            c.DeclareSignal<ZombieDiedTypeSignal>();
            c.DeclareSignal<DamageSignal>();
            c.DeclareSignal<UpdateZombieObjectsCountSignal>();
            c.DeclareSignal<NightActiveChangedSignal>();
            c.DeclareSignal<LanguageChangedSignal>();
            ZombiesInstaller.DeclareSignals(c);
            // The wall's trigger box comes from the same battlefield config as the map, which
            // keeps the two in line.
            var body = BattlefieldConfig.Load(GameDataLoader.DefaultAssetsDirectory).barricade;
            var b = new UIBuild(UIResources.Load(Path.Combine(AppContext.BaseDirectory, "assets"), UIGraphics.Headless));
            var ui = new UISystem(world.Host);
            c.BindInstance(ui);
            TestTexts.BindEnglish(c);
            world._sandbox = BarricadeSandbox.Install(scene, c, b, ui.CreateCanvas("HUD"), ui.CreateCanvas("Windows", sortOrder: 10),
                new BarricadeSandboxOptions
                {
                    GameConfig = Data.GameConfig, Characters = Data.Characters, Upgrades = Data.Upgrades,
                    Wall = new FrameWallClock(world.Host.Clock, new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc)),
                    BarricadeCenter = new Vector3(body.center.x, body.center.y, body.center.z),
                    BarricadeSize = new Vector3(body.size.x, body.size.y, body.size.z),
                });
            // The listeners are attached while the scene is being installed, before a test can
            // call Start, so signals from the first wave on are recorded.
            c.Resolve<ProfileAddGoldSignal>().Listen(world.KillGold.Add);
            c.Resolve<WaveStartedSignal>().Listen((_, wave, _, _) => world.WavesStarted.Add(wave));
            c.Resolve<StartNewWaveSignal>().Listen(() => world.NewWaveSignals++);
            ZombiesInstaller.Bind(c, world._mapData, world._zombieContainer);
            ZombieSurroundings.Bind(c);
        }
    }

    /// <summary>The game controller's start: the barricade, then its tick and the waves.</summary>
    public void Start()
    {
        Barricade.Init();
        Barricade.ManualStart();
        Director.Start();
    }

    /// <summary>
    /// Rounds up to whole frames, so the time run is not cut short: 2.5 s gives 125 frames.
    /// </summary>
    public void Seconds(float seconds) => Host.RunFrames((int)Math.Ceiling(seconds / 0.02f));

    /// <summary>
    /// Checks before each frame and once more after the last, so a condition met by the final frame
    /// still counts. At 50 frames a second a limit of 60 s allows 3000 frames. The condition may
    /// act as well as test, as NextWave does.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (var t = 0; t < maxSeconds * 50; t++)
        {
            if (condition()) return true;
            Host.RunFrame();
        }
        return condition();
    }

    /// <summary>
    /// Walks a copy, because a death may change the field's collection during the loop.
    /// </summary>
    public void KillAll()
    {
        foreach (var zombie in Field.GetZombiesInScene().ToArray())
            zombie.TakeDamage(ZombieWorld.Blow(1_000_000, 1, modifier: DamageModifier.Night));
    }

    public void Dispose()
    {
        // The host works on the folder's path, so it is shut down before the folder is disposed.
        Host.Dispose();
        Folder.Dispose();
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so classes sharing this
/// name take turns.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public sealed class BarricadeWaveTests
{
    /// <summary>
    /// Lets the zombies hurt the wall first, because a payout from full health could not show that
    /// the health left is what gets paid.
    /// </summary>
    [Fact]
    public void AClearedWavePaysTheHealthLeftAsFlyingGoldAndTheNextWaveStarts()
    {
        using var battle = new BarricadeBattle();
        battle.Start();
        Assert.True(battle.RunUntil(() => battle.Barricade.Count > 0, 60), "no zombie reached the barricade");
        battle.Seconds(2.5f);
        var left = battle.Barricade.HP;
        Assert.True(left < battle.Barricade.HPMax, "the zombies at the barricade did no damage");
        Assert.Equal(left, battle.Bar.CurrentHP);

        int coins = 0, passed = -1;
        var paid = InfInt.Zero;
        var shown = InfInt.Zero;
        // The values are taken inside the event, at the moment the payout starts, because the
        // bar's health is full again by the end of the test.
        battle.Bar.PayoutStarted += (n, p) =>
        {
            (coins, passed) = (n, p);
            shown = battle.Bar.CurrentHP;
            paid = battle.Bar.CoinsToAdd * n;
        };
        var goldBefore = battle.Profile.Gold;
        // Cleared with no frame run since goldBefore was read, so both cover the same span and the
        // sum below can balance.
        battle.KillGold.Clear();
        int wave = battle.Director.WaveNumber;
        // Kills whatever is on the field at each check, including zombies that walk in later,
        // until the wave number moves on. It returns before killing once that happens, so the new
        // wave is left alone.
        bool NextWave()
        {
            if (battle.Director.WaveNumber == wave + 1) return true;
            battle.KillAll();
            return false;
        }
        Assert.True(battle.RunUntil(NextWave, 60), $"the next wave did not start: wave {battle.Director.WaveNumber} (was {wave}), {battle.Field.Count} on the field, {battle.Director.GetAllZombies().Count} in the wave, t={battle.Host.Clock.Time}, {string.Join(" | ", battle.Folder.Lines.TakeLast(8).Select(l => l.Text))}");
        // Requiring coins above zero stops this from passing before the payout has begun, when no
        // coin is in flight either.
        Assert.True(battle.RunUntil(() => coins > 0 && battle.Bar.CoinsInFlight == 0 && !battle.Bar.IsAnimated, 10), "the payout did not land");

        Assert.Equal(BarricadesHpView.PayoutCoinCount(passed), coins);
        Assert.True(shown > InfInt.Zero && shown <= battle.Barricade.HPMax, "the payout did not pay the health shown");
        var perCoin = shown;
        perCoin.Divide(coins);
        // Compares with the share per coin times the count, not with the health shown, so anything
        // the division drops is not expected as gold.
        Assert.Equal(perCoin * coins, paid);
        var kills = InfInt.Zero;
        foreach (var g in battle.KillGold) kills += g;
        // The whole change in gold must be explained by the kills and the payout; gold from
        // another source, or a coin paid twice, breaks the equality.
        Assert.True(goldBefore + kills + paid == battle.Profile.Gold, $"gold {goldBefore} + kills {kills} + payout {paid} != {battle.Profile.Gold}");
        Assert.Equal(battle.Barricade.HPMax, battle.Barricade.HP);
        Assert.Equal(1f, battle.Bar.SliderValue);
    }

    [Fact]
    public void ZombiesPushingTheBarricadeStandAtItUntilTheyDie()
    {
        using var battle = new BarricadeBattle();
        battle.Start();
        // Two are needed so that one can die while the wall still has another zombie pushing it.
        Assert.True(battle.RunUntil(() => battle.Barricade.Count >= 2, 60), "the zombies did not reach the barricade");
        var atWall = battle.Barricade.GetZombieList();
        var area = battle.Field.GetZombiesInScene().Cast<IZombieTarget>().ToList();
        // The list holds every zombie in the scene, yet the pick must be one standing at the wall;
        // an empty list gives null.
        var picked = ((IBarricadeZombies)battle.Barricade).GetZombie(area);
        Assert.Contains(picked as ZombieController, atWall);
        Assert.Null(((IBarricadeZombies)battle.Barricade).GetZombie([]));

        var victim = atWall[0];
        victim.TakeDamage(ZombieWorld.Blow(1_000_000, 1, modifier: DamageModifier.Night));
        // The dead zombie is given 1.1 s to leave the wall's list; the test does not ask for it to
        // go at once.
        battle.Seconds(1.1f);
        Assert.DoesNotContain(victim, battle.Barricade.GetZombieList());
    }

    [Fact]
    public void ABrokenBarricadeOpensTheBrokenWindowAndTheWaveIsRepeated()
    {
        using var battle = new BarricadeBattle();
        battle.Start();
        Assert.True(battle.RunUntil(() => battle.Barricade.Count > 0, 60), "no zombie reached the barricade");
        battle.Seconds(1.5f);
        int wave = battle.Director.WaveNumber;
        // Opened beforehand to show that the broken window closes other windows when it appears.
        battle.Windows.ShowWindow<DialogueWindow>(new DialogWindowSetup("t", "d", "OK", () => { }), closeOtherWindows: false);
        // With one health point left, the next blow from the zombies already at the wall breaks
        // it, so three seconds are enough.
        battle.Barricade.Model!.HP = InfInt.One;
        Assert.True(battle.RunUntil(() => battle.Windows.IsWindowOpened<BarricadesBrokenWindow>(), 3), "the broken window did not open");
        Assert.False(battle.Windows.IsWindowOpened<DialogueWindow>());
        Assert.False(battle.Barricade.IsTickRunning);

        // RunUntil stops at the first check that sees the signal, so the closed window, full
        // health and running tick below must already hold then.
        Assert.True(battle.RunUntil(() => battle.NewWaveSignals == 1, 6), "the wave was not repeated");
        Assert.False(battle.Windows.IsWindowOpened<BarricadesBrokenWindow>());
        Assert.Equal(battle.Barricade.HPMax, battle.Barricade.HP);
        Assert.True(battle.Barricade.IsTickRunning);
        // The last wave started carries the number noted before the fall: the wave is repeated,
        // neither skipped nor counted up.
        Assert.Equal(wave, battle.WavesStarted[^1]);
        Assert.Equal(wave, battle.Director.WaveNumber);
    }
}
