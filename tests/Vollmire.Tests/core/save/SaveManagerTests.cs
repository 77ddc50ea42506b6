using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Core.Startup;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Json;
using Vollmire.Engine.Scenes;
using Vollmire.Shell;

namespace Vollmire.Tests.Core;

public sealed class SaveManagerTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();
    private readonly CoreWorld _world = new();
    private readonly GameHost _host;

    /// <summary>
    /// Built in the constructor because a field initialiser cannot read another instance field, and
    /// the host needs the folder's root.
    /// </summary>
    public SaveManagerTests() =>
        _host = new GameHost(new HostConfig { Headless = true }, new PlatformInfo("test"), new DataFolder(_folder.Root));

    public void Dispose()
    {
        // The host works on the temporary folder, so it goes before the folder is deleted.
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>Stands for a saving scene component of the list (the sound settings).</summary>
    private sealed class SoundController : SavableComponent
    {
        /// <summary>
        /// Records the life-cycle hooks and the read in the order they happen, so a test can
        /// compare the whole sequence.
        /// </summary>
        public readonly List<string> Journal = [];
        public int Volume = 5;

        protected override void OnAwake() => Journal.Add("awake");

        protected override void OnStart() => Journal.Add("start");

        protected override void OnLateStart() => Journal.Add("late start");

        protected override void OnDeserialize(JsonObject json)
        {
            Volume = json.GetInt("volume");
            Journal.Add("read");
        }

        public override JsonObject Serialize() => new() { ["volume"] = Volume };
    }

    /// <summary>Stands for a saving component that its owner starts by hand (the tasks).</summary>
    private sealed class TasksManager : SavableComponent
    {
        public int Done;

        protected override void OnDeserialize(JsonObject json) => Done = json.GetInt("done");

        public override JsonObject Serialize() => new() { ["done"] = Done };
    }

    /// <summary>A saver that writes at once on every change and is left out of the passes.</summary>
    private sealed class CheatManager() : SavableCollection("cheatSettings")
    {
        protected override void OnDeserialize(JsonObject json)
        {
        }

        public override JsonObject Serialize() => new();
    }

    private sealed class SettingsStandIn() : WindowBase("Settings");

    /// <summary>The passes' order in these tests: the real wallet and timers, then the stand-ins.</summary>
    private static readonly Type[] Order = [typeof(ProfileManager), typeof(TimersManager), typeof(SoundController), typeof(TasksManager)];

    private sealed class MainScene(CoreWorld world, Action<Scene> build) : SceneDefinition
    {
        public override string Name => "Main";

        /// <summary>
        /// The yield makes this an iterator: the build callback runs when the sequence is
        /// enumerated, not when Build is called, and no waiting steps follow.
        /// </summary>
        public override IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield break;
        }

        public override void InstallBindings(Scene scene, DiContainer container)
        {
            container.DeclareSignal<WindowOpenedSignal>();
            container.DeclareSignal<WindowClosedSignal>();
            container.BindSingle<ISaveTriggers, WindowSaveTriggers>();
            // The bindings are made in another order than the list asks for (timers before the
            // wallet) and include the unlisted CheatManager, so the right result must come from
            // the list and not from the container.
            container.BindInstance(world.NewTimers(), withInterfaces: true);
            container.BindInstance(world.NewProfile(), withInterfaces: true);
            container.BindInstance(new CheatManager(), withInterfaces: true);
            // This finds components only if the objects already exist, so it relies on Build
            // having run. Each is bound by its interface, inactive ones included.
            foreach (var c in scene.FindAll<SavableComponent>(includeInactive: true))
                container.BindInstance<ISavableCollection>(c);
        }
    }

    /// <summary>
    /// Loads the scene and hands back the components the callback created. The locals start as null
    /// and are filled only while the scene is built, so they must not be used before loading; the
    /// two frames let the start hooks run.
    /// </summary>
    private (SaveManager Saves, SoundController Sound, TasksManager Tasks) LoadMain()
    {
        SoundController sound = null!;
        TasksManager tasks = null!;
        SaveManager saves = null!;
        _host.Scenes.Register("Main", () => new MainScene(_world, scene =>
        {
            var root = scene.CreateObject("Savers");
            sound = root.AddComponent(new SoundController { FileName = "sound.json" });
            tasks = root.AddComponent(new TasksManager { FileName = "tasks.json", ManualStartEnabled = true });
            saves = root.AddComponent(new SaveManager(Order));
        }));
        _host.Scenes.LoadScene("Main");
        _host.RunFrames(2);
        return (saves, sound, tasks);
    }

    /// <summary>
    /// Backups are left out because they appear as soon as a file is written a second time. The
    /// names come sorted, so they say nothing about the order of writing.
    /// </summary>
    private string[] WrittenFiles() => _folder.FilesInSaves().Where(f => !f.EndsWith(".bak")).ToArray();

    [Fact]
    public void ThePassesWriteTheListedSaversInOrder()
    {
        var (saves, _, _) = LoadMain();
        Assert.Equal(["ProfileManager", "TimersManager", "SoundController", "TasksManager"],
            saves.Savables.Select(s => s.GetType().Name));
    }

    /// <summary>
    /// The file is read after OnStart and before OnLateStart, so loaded values are available only
    /// from the late start on. With ManualStartEnabled the component keeps Done at 0 until its
    /// owner calls Deserialize.
    /// </summary>
    [Fact]
    public void AComponentReadsItsFileBetweenItsStartHooksUnlessStartedByHand()
    {
        Directory.CreateDirectory(Helper.SavesDirectoryPath);
        File.AppendAllText(_folder.PathOf("sound.json"), """{"volume":9}""");
        File.AppendAllText(_folder.PathOf("tasks.json"), """{"done":4}""");

        var (_, sound, tasks) = LoadMain();
        Assert.Equal(["awake", "start", "read", "late start"], sound.Journal);
        Assert.Equal(9, sound.Volume);
        Assert.Equal(0, tasks.Done);
        tasks.Deserialize();
        Assert.Equal(4, tasks.Done);
    }

    [Fact]
    public void GoingToTheBackgroundWritesOnlyWhatChanged()
    {
        var (_, sound, tasks) = LoadMain();
        _host.SimulateWindow(minimized: true);
        _host.RunFrame();
        // Nothing is dirty yet, so going to the background creates no file at all, not even one
        // with defaults.
        Assert.Empty(WrittenFiles());

        sound.Volume = 2;
        sound.SetDirty();
        _host.SimulateWindow(minimized: false);
        _host.RunFrame();
        Assert.Empty(WrittenFiles()); // coming back writes nothing

        _host.SimulateWindow(minimized: true);
        _host.RunFrame();
        // Only the dirty saver is written. The change was already pending when the window came
        // back, so it is the minimising that triggers the pass.
        Assert.Equal(["sound.json"], WrittenFiles());
        Assert.False(sound.IsDirty);
        Assert.False(tasks.IsDirty);
    }

    /// <summary>
    /// Uses three triggers in turn: the opened signal, the closed signal and the shutdown of the
    /// host. Each runs the same pass over the dirty savers.
    /// </summary>
    [Fact]
    public void AWindowOpeningOrClosingAndQuittingWriteThePass()
    {
        var (saves, sound, tasks) = LoadMain();
        var profile = _host.Scenes.ActiveScene!.Container!.Resolve<ProfileManager>();
        profile.AddGasoline(5);
        var container = _host.Scenes.ActiveScene!.Container!;
        container.Resolve<WindowOpenedSignal>().Fire(new SettingsStandIn());
        Assert.Equal(["profile.json"], WrittenFiles());
        profile.AddGasoline(1);
        container.Resolve<WindowClosedSignal>().Fire(new SettingsStandIn());
        // The wallet starts with 20 gasoline: 20 + 5 + 1 = 26, so this second write holds both
        // changes.
        Assert.Contains("\"gasoline\":26", File.ReadAllText(_folder.PathOf("profile.json")));

        tasks.Done = 3;
        tasks.SetDirty();
        _host.Shutdown();
        // The sound settings were never marked dirty, so quitting writes no sound.json.
        Assert.Equal(["profile.json", "tasks.json"], WrittenFiles());
        Assert.Equal("""{"done":3}""", File.ReadAllText(_folder.PathOf("tasks.json")));
        Assert.Equal(5, sound.Volume);
    }

    [Fact]
    public void AForcedWriteOfAComponentHappensAtOnce()
    {
        var (_, sound, _) = LoadMain();
        sound.Volume = 1;
        // No frame runs and no trigger fires between this call and the check: the component writes
        // its own file without the manager.
        sound.SetDirty(force: true);
        Assert.Equal("""{"volume":1}""", File.ReadAllText(_folder.PathOf("sound.json")));
    }

    /// <summary>A listed saver class, and a class derived from it (as a test double of a manager is).</summary>
    private abstract class ListedSaver() : SavableCollection("listed");

    private sealed class DerivedSaver : ListedSaver
    {
        protected override void OnDeserialize(JsonObject json)
        {
        }

        public override JsonObject Serialize() => new();
    }

    /// <summary>
    /// A saver matches a listed type if it derives from it, so the position comes from the base
    /// class. Given sound, cheat and derived, the manager keeps derived, then sound, and drops the
    /// cheat saver because no listed type fits it.
    /// </summary>
    [Fact]
    public void A_saver_of_a_class_derived_from_a_listed_one_takes_its_place_and_unlisted_ones_are_left_out()
    {
        var saves = new SaveManager([typeof(ListedSaver), typeof(SoundController)]);
        var sound = new SoundController();
        var derived = new DerivedSaver();
        saves.SetSavables([sound, new CheatManager(), derived]);
        Assert.Equal([derived, (ISavableCollection)sound], saves.Savables);
    }

    /// <summary>
    /// The first order holds a type that is no saver, the second names one saver twice. Both are
    /// refused when the manager is created, before a scene exists.
    /// </summary>
    public static TheoryData<Type[]> BadOrders => new()
    {
        new[] { typeof(SoundController), typeof(string) },
        new[] { typeof(SoundController), typeof(SoundController) },
    };

    [Theory]
    [MemberData(nameof(BadOrders))]
    public void An_order_with_a_non_saver_or_a_saver_twice_is_refused(Type[] order) =>
        Assert.Throws<ArgumentException>(() => new SaveManager(order));
}

/// <summary>The game's own saver list against the savers the game has.</summary>
public sealed class GameSaversTests
{
    /// <summary>
    /// A new saver class must be added to exactly one of the two lists, or this test fails with its
    /// name. An entry outside the passes also needs a reason that is not blank.
    /// </summary>
    [Fact]
    public void Every_saver_of_the_game_is_in_the_passes_or_listed_as_writing_on_its_own()
    {
        var savers = typeof(SaveManager).Assembly.GetTypes()
            .Where(t => typeof(ISavableCollection).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .ToList();
        var order = GameSavers.Order;
        var outside = GameSavers.OutsideThePasses.Keys;
        Assert.Empty(savers.Where(t => !order.Contains(t) && !outside.Contains(t)).Select(t => t.Name));
        Assert.Empty(order.Intersect(outside).Select(t => t.Name));
        Assert.All(outside, t => Assert.Contains(t, savers));
        Assert.All(GameSavers.OutsideThePasses.Values, reason => Assert.False(string.IsNullOrWhiteSpace(reason)));
        _ = new SaveManager(order); // a saver type, once each
    }

    /// <summary>
    /// Adding or removing a listed saver means changing the number here. The booster panel must
    /// come directly after the sounds, while the wheel only has to come somewhere after the three
    /// savers it pays into.
    /// </summary>
    [Fact]
    public void The_passes_write_twenty_two_savers_the_booster_panel_after_the_sounds_the_wheel_after_what_it_pays_into_and_the_exit_time_last()
    {
        Assert.Equal(22, GameSavers.Order.Count);
        var wheel = GameSavers.Order.ToList().IndexOf(typeof(Vollmire.Economy.WheelManager));
        foreach (var paid in new[] { typeof(ProfileManager), typeof(Vollmire.Economy.BoxManager), typeof(Vollmire.Support.AirstrikeButton) })
            Assert.True(GameSavers.Order.ToList().IndexOf(paid) < wheel, paid.Name);
        var at = GameSavers.Order.ToList().IndexOf(typeof(Vollmire.Support.Boosters.BoosterManagerBehaviour));
        Assert.Equal(typeof(Vollmire.Shell.SoundController), GameSavers.Order[at - 1]);
        Assert.Equal(typeof(GameController), GameSavers.Order[^1]);
    }
}
