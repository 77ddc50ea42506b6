/*
 * Drives the whole start-up headlessly, from the intro over the loading screen to "Main", and
 * checks what each stage leaves behind. Most tests put save files into a temporary folder, start a
 * StartupWorld on it and then look at the scenes seen, the order of initialisation, the log lines
 * and the files left. The others call one step directly, such as DeleteOldSaves, build a bare
 * GameHost to control when the game data arrives, or run Program.Main itself. Files have to be
 * written before the world starts, because the loading reads them.
 */
using System.Text.Json.Nodes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Core.Startup;
using Vollmire.Engine.Files;
using Vollmire.Engine.Host;
using Vollmire.Engine.Json;
using Vollmire.Economy;
using Vollmire.Engine.Signals;
using Vollmire.Shell;

namespace Vollmire.Tests.Core;

/// <summary>
/// The saves directory is reached through the static Helper.SavesDirectoryPath, so tests that
/// redirect it must not overlap. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public class StartupTests
{
    [Fact]
    public void AFreshStartGoesFromTheIntroThroughTheLoadingBarToMainWithTheManagersInOrder()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.Host.Scenes.LoadScene(StartupScenes.Intro);
        LoadingScreenController? loading = null;
        var maxFillOnLoadingScreen = 0f;
        // Frames are stepped one by one, instead of through StartGame, because the loading bar can
        // be observed only while its scene is active. The limit of 2000 turns a start that hangs
        // into a failed assertion on the scenes seen.
        for (var i = 0; i < 2000 && world.Host.Scenes.ActiveScene?.Name != StartupScenes.Main; i++)
        {
            world.RunFrames(1);
            // The list pattern matches when the scene holds exactly one controller. It does not
            // match while no scene is active, since the search result is then null.
            if (world.Host.Scenes.ActiveScene?.FindAll<LoadingScreenController>() is [var l])
            {
                loading = l;
                maxFillOnLoadingScreen = Math.Max(maxFillOnLoadingScreen, l.ProgressFill.FillAmount);
            }
        }
        Assert.Equal([StartupScenes.Intro, StartupScenes.LoadingScreen, StartupScenes.Main], world.ScenesSeen);
        Assert.NotNull(loading);
        // The bar gets no further than 0.85 on the loading screen. The cover in "Main", checked
        // below, is the one that ends at a full 1.
        Assert.Equal(0.85f, maxFillOnLoadingScreen, 3);
        Assert.Equal(
            // HandController joins after TimersManager; the battle's views attach first; analytics reads its file before anyone reports.
            ["GameClock", "BattlePresentation", "AnalyticsManager", "ProfileManager", "ZombieManager", "TutorialManager", "BoosterManagerBehaviour", "CheatManager", "LogHandler", "AdsManager",
             "PaymentManager", "PushNotificationsManager", "DailyBonusesManager", "BoxManager", "IncomeMultiplierManager", "PuzzleManager",
             "ZombieCollection", "TimersManager", "HandController", "SpecialOfferManager", "UpgradeManager", "WheelManager", "NightManager", "ZombieFactory", "RateUsManager", "RateUsPrompt", "ToastFeeds",
             // the tasks draw their daily quests once the timers have read their file
             "TasksManager"],
            world.Initialized);

        world.RunFrames(120);
        // the scene holds the catalogue's windows, and the save manager writes the composition root's savers in order
        Assert.Equal(WindowCatalogue.All.Select(e => e.Type.Name).Order(),
            world.Resolve<WindowsManager>().Children.OfType<WindowBase>().Select(w => w.GetType().Name).Order());
        var saves = world.Resolve<SaveManager>();
        Assert.Same(GameSavers.Order, saves.SaverOrder);
        var written = saves.Savables.Select(s => s.GetType()).ToList();
        // Filtering the declared order by the written types must give back the written list
        // itself. This fails when two savers are swapped, and also when a saver is written that
        // the order does not list, because the filtered list is then shorter.
        Assert.Equal(GameSavers.Order.Where(written.Contains), written);
        // The other direction: a type that is listed but not written is allowed for the sound
        // controller alone.
        Assert.Empty(GameSavers.Order.Except(written).Except([typeof(SoundController)])); // no sound without an audio device
        var cover = world.Resolve<WindowsManager>().GetWindow<FakeLoadingScreenWindow>()!;
        // By now the cover must be finished in every respect: hidden, inactive, its bar full and
        // its panel faded to zero.
        Assert.True(cover.IsHidden);
        Assert.False(cover.ActiveSelf);
        Assert.Equal(1f, cover.ProgressFill.FillAmount);
        Assert.Equal(0f, cover.Panel.Alpha);
        // A first start on the 10th of the month: the daily bonus is due, and its window holds the waves back.
        Assert.Equal(StartChoice.DailyBonusesWindow, world.Controller.StartChoice);
        Assert.True(world.Resolve<WindowsManager>().IsWindowOpened<DailyBonusesWindow>());
        Assert.Empty(world.WavesStarted);
        Assert.DoesNotContain(folder.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void EverySignalThatTheGameHasIsDeclaredOnce()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var declared = world.MainContainer.Signals.Declared;
        // Each signal is a type of its own, so a type declared twice makes the distinct count
        // smaller than the list.
        Assert.Equal(declared.Count, declared.Select(s => s.GetType()).Distinct().Count());
        // Two wait for their payload types: the area shots and the character shots.
        Assert.Equal(Signals.Count - 2, declared.Count);
    }

    /// <summary>
    /// A readable tutorial save that still stands at step 0 with no action taken, which is the
    /// state that makes the game start over.
    /// </summary>
    private const string FirstStep = """{"lastStepStartTime":1798000000000,"currentStep":0,"activeState":{"action":"None","bubblePosition":"(0,0,0)"}}""";

    [Theory]
    [InlineData("""{"level":3}""", FirstStep, true)]
    [InlineData(null, """{"lastStepStartTime":0,"currentStep":0,"activeState":{"bubblePosition":"(0,0,0)"}}""", true)]
    [InlineData("""{"level":3}""", """{"lastStepStartTime":0,"currentStep":0,"activeState":{"action":"Complete","bubblePosition":"(0,0,0)"}}""", false)]
    [InlineData("""{"level":3}""", """{"lastStepStartTime":0,"currentStep":4}""", false)]
    [InlineData("{not json", """{"lastStepStartTime":0,"currentStep":4}""", false)]
    [InlineData("""{"level":3}""", "\"cut off", false)]
    [InlineData(null, null, false)]
    // damaged files are no sign of a first run: one flipped byte in "level", an empty or mistyped tutorial
    [InlineData("""{"hp":5}""", null, false)]
    [InlineData("""{"hp":5,"levek":30}""", FirstStep, true)]
    [InlineData(null, "{}", false)]
    [InlineData(null, """{"lastStepStartTime":0,"currentStep":"x"}""", false)]
    [InlineData(null, """{"lastStepStartTime":0,"currentStep":1.5}""", false)]
    [InlineData(null, """{"currentStep":0,"activeState":{"id":"x"}}""", false)]
    public void AFirstRunStartsOverOnlyWhenItsTutorialSaysSoAndNothingIsDestroyed(string? barricades, string? tutorial, bool startedOver)
    {
        using var folder = new TempSaveFolder();
        // A null argument means that the file does not exist at all, which is a different case
        // from an empty or damaged one.
        if (barricades is not null) AtomicFile.WriteAllText(folder.PathOf("barricades.json"), barricades);
        if (tutorial is not null) AtomicFile.WriteAllText(folder.PathOf("tutorial.json"), tutorial);
        AtomicFile.WriteAllText(folder.PathOf("profile.json"), "{}");
        AtomicFile.WriteAllText(folder.PathOf("profile.json"), "{\"gold\":1}"); // leaves profile.json.bak
        // Side files have to move together with the save they belong to, so a set-aside copy is
        // planted next to the backup.
        AtomicFile.WriteAllText(folder.PathOf("profile.json.broken-20260101-000000"), "x");
        AtomicFile.WriteAllText(folder.PathOf("notes.txt"), "mine");
        // Two files that are not the game's. This one ends in .json, so choosing the files to move
        // by extension would be caught.
        AtomicFile.WriteAllText(folder.PathOf("other.json"), "{}");
        // The snapshot is taken after the last write, so it includes the backup, and it keeps the
        // contents to prove that moving changes nothing.
        var before = Directory.GetFiles(Helper.SavesDirectoryPath).ToDictionary(p => Path.GetFileName(p)!, File.ReadAllText);

        LoadingScreenController.DeleteOldSaves();

        var left = folder.FilesInSaves();
        Assert.Contains("notes.txt", left);
        Assert.Contains("other.json", left);
        var aside = Directory.GetDirectories(Helper.SavesDirectoryPath, GameSaveFiles.StartedOverPrefix + "*");
        if (!startedOver)
        {
            Assert.Empty(aside);
            // Without a start-over the same names must still be there: nothing moved, renamed or
            // added.
            Assert.Equal(before.Keys.Order(), left);
            return;
        }
        // Every file of the game moved, unchanged, into one dated folder; the start-over is a warning.
        var moved = Assert.Single(aside);
        // The exact list shows both that the foreign files stayed and that no file of the game was
        // left behind.
        Assert.Equal(["notes.txt", "other.json"], left);
        foreach (var (name, text) in before.Where(f => f.Key is not ("notes.txt" or "other.json")))
            Assert.Equal(text, File.ReadAllText(Path.Combine(moved, name)));
        // The warning must carry the folder's path, so that the log tells where the old saves
        // went.
        Assert.Contains(folder.Lines, l => l.Level == Engine.Logging.LogLevel.Warning && l.Text.Contains("starting over") && l.Text.Contains(moved));
    }

    [Theory]
    [InlineData("tutorial.json", """{"lastStepStartTime":0,"currentStep":"x"}""")]
    [InlineData("tutorial.json", """{"lastStepStartTime":0,"currentStep":1.5}""")]
    [InlineData("tutorial.json", "{}")]
    [InlineData("barricades.json", """{"hp":{"value":"5","modulo":0},"hpMax":{"value":"5","modulo":0},"upgradePrice":{"value":"5","modulo":0},"hpRegen":{"value":"5","modulo":0},"levek":30}""")]
    public void ADamagedTutorialOrBarricadeSaveIsKeptAsideAndTheGameStartsWithTheOtherSaves(string file, string content)
    {
        using var folder = new TempSaveFolder();
        // A healthy profile beside the damaged file. Its gold is the marker that shows the other
        // saves were read and not reset.
        AtomicFile.WriteAllText(folder.PathOf("profile.json"),
            """{"gold":{"value":"123456","modulo":0},"medals":{"value":"7","modulo":0},"allGold":{"value":"123456","modulo":0},"allMedals":{"value":"7","modulo":0},"gasoline":3}""");
        AtomicFile.WriteAllText(folder.PathOf(file), content);
        using var world = new StartupWorld(folder);
        world.StartGame();
        Assert.Equal("123456", world.Resolve<ProfileManager>().Gold.ToFullString());
        // The damaged file lives on under its own name plus the broken suffix. Only the start of
        // the name is compared, because what follows the suffix varies.
        Assert.Contains(folder.FilesInSaves(), f => f.StartsWith(file + SaveSlot.BrokenSuffix, StringComparison.Ordinal));
        // A damaged save must not be taken for a first run, which would move the healthy profile
        // away as well.
        Assert.Empty(Directory.GetDirectories(Helper.SavesDirectoryPath, GameSaveFiles.StartedOverPrefix + "*"));
    }

    [Fact]
    public void AnUnreadableSaveDoesNotStopTheLoadingScene()
    {
        using var folder = new TempSaveFolder();
        // Three different kinds of damage: an object cut off after a key, an array that is never
        // closed, and text that is not JSON from its second character on.
        AtomicFile.WriteAllText(folder.PathOf("barricades.json"), "{\"level\":");
        AtomicFile.WriteAllText(folder.PathOf("tutorial.json"), "[1,2");
        AtomicFile.WriteAllText(folder.PathOf(GameController.SaveFileNameDefault), "{{{");
        using var world = new StartupWorld(folder);
        // StartGame throws when "Main" is not reached within its frame limit, so returning from it
        // is the main check here.
        world.StartGame();
        // The exit time comes from the game's own save, so with that file unreadable it has to
        // count as unknown and not as some default moment.
        Assert.False(world.Controller.IsExitTimeKnown);
    }

    [Fact]
    public void TheMainSceneWaitsForGameDataStillBeingReadAndBrokenDataStopsTheGame()
    {
        using var folder = new TempSaveFolder();
        // Hosts made here share one data folder, so each is disposed by its using block before the
        // next one is created.
        GameHost NewHost() => new(new HostConfig { Headless = true, Seed = 7 }, new PlatformInfo("test"), new Engine.Host.DataFolder(folder.Root));

        // The completion source lets the test choose the frame at which the data read finishes.
        var read = new TaskCompletionSource<Vollmire.Data.GameData>();
        using (var host = NewHost())
        {
            var loading = ProjectBindings.InstallWhenRead(host, read.Task, Vollmire.Data.GameDataLoader.DefaultAssetsDirectory);
            host.Scenes.LoadScene(StartupScenes.Intro);
            host.RunFrames(30); // the clip is still playing: nothing to wait for yet
            Assert.False(loading.IsReady);
            Assert.Null(host.Container.TryResolve<Vollmire.Data.GameData>());
            read.SetResult(Vollmire.Data.GameDataLoader.Load(Vollmire.Data.GameDataLoader.DefaultAssetsDirectory));
            // One frame after the read completes, the data must be bound in the host's container
            // and reported as ready.
            host.RunFrames(1);
            Assert.True(loading.IsReady);
            Assert.NotNull(host.Container.TryResolve<Vollmire.Data.GameData>());
            host.RunFrames(400); // the clip ends and the loading screen follows
            Assert.NotEqual(StartupScenes.Intro, host.Scenes.ActiveScene!.Name);
        }

        // a skipped clip does not wait for the read: "Main" is built up to its windows meanwhile
        read = new TaskCompletionSource<Vollmire.Data.GameData>();
        using (var host = NewHost())
        {
            var loading = ProjectBindings.InstallWhenRead(host, read.Task, Vollmire.Data.GameDataLoader.DefaultAssetsDirectory);
            host.Scenes.LoadScene(StartupScenes.Intro);
            host.RunFrames(1);
            // A clip of zero length counts as ended, which brings the intro to its end while the
            // read is still open.
            host.Scenes.ActiveScene!.RootObjects[0].GetComponent<Engine.Host.VideoPlayer>()!.Duration = 0f; // skipped
            for (var i = 0; i < 5 && host.Scenes.ActiveScene!.Name != StartupScenes.LoadingScreen; i++) host.RunFrames(1);
            Assert.Equal(StartupScenes.LoadingScreen, host.Scenes.ActiveScene!.Name);
            // The loading screen is active and the next scene is already pending although no data
            // has arrived, so the build has begun and is being held.
            Assert.NotNull(host.Scenes.PendingLoad);
            Assert.False(loading.IsReady);
            read.SetResult(Vollmire.Data.GameDataLoader.Load(Vollmire.Data.GameDataLoader.DefaultAssetsDirectory));
            // Once the data is there the held load must carry on by itself; nothing asks for
            // "Main" again.
            host.RunFrames(400);
            Assert.True(loading.IsReady);
            Assert.Equal(StartupScenes.Main, host.Scenes.ActiveScene!.Name);
        }

        using (var host = NewHost())
        {
            // A task that has already failed stands for a broken data file. Its message must reach
            // Failure unchanged, and the host must ask to quit and never show "Main".
            var broken = Task.FromException<Vollmire.Data.GameData>(new Vollmire.Data.GameDataException("ZombieConfig.json: row 3: speed is not a number", []));
            var loading = ProjectBindings.InstallWhenRead(host, broken, Vollmire.Data.GameDataLoader.DefaultAssetsDirectory);
            host.Scenes.LoadScene(StartupScenes.Intro);
            host.RunFrames(400);
            Assert.Equal("ZombieConfig.json: row 3: speed is not a number", loading.Failure);
            Assert.True(host.IsQuitRequested);
            Assert.NotEqual(StartupScenes.Main, host.Scenes.ActiveScene!.Name);
        }
    }

    [Fact]
    public void TheRealEntryPointPlaysAMinuteOfMainWithoutAnErrorInTheLog()
    {
        using var folder = new TempSaveFolder();
        // The entry point builds its own host and hands back only an exit code, so the log lines
        // and the save file in the folder are the evidence that "Main" really ran.
        Assert.Equal(0, Program.Main(["--headless", "--seconds", "60", "--data-dir", folder.Root]));
        Assert.Contains(folder.Lines, l => l.Text == "GameController OnLateStart");
        Assert.DoesNotContain(folder.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
        Assert.True(File.Exists(folder.PathOf(GameController.SaveFileNameDefault)));
    }

    [Fact]
    public void OnceTheDailyBonusIsClosedTheWavesPlayWithoutAnErrorInTheLog()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        // The open bonus window holds the waves back, so without this step the list of started
        // waves would stay empty.
        world.Resolve<WindowsManager>().HideWindow<DailyBonusesWindow>();
        world.RunFrames(60 * 120);
        // Nobody shoots here, so the barricade falls and the first wave is played again.
        Assert.NotEmpty(world.WavesStarted);
        // Assert.All passes on an empty list, which is why the check for at least one wave has to
        // come first.
        Assert.All(world.WavesStarted, wave => Assert.Equal(1, wave));
        Assert.DoesNotContain(folder.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
    }
}
