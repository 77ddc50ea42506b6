using Vollmire.Data;
using Vollmire.Economy.Puzzles;
using Vollmire.Goals.Tutorial;
using Vollmire.Engine.Host;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Localization;
using Vollmire.Services;

namespace Vollmire.Core.Startup;

/// <summary>What lives for the whole run, above every scene: the game data, the build settings and the texts.</summary>
public static class ProjectBindings
{
    /// <summary>Binds the loaded data, the build settings, the localiser and the number texts in the host's container and registers the scenes.</summary>
    public static void Install(GameHost host, GameData gameData, string assetsDirectory)
    {
        InstallEngine(host);
        InstallData(host, gameData, assetsDirectory);
        StartupScenes.RegisterAll(host.Scenes);
    }

    /// <summary>
    /// As <see cref="Install"/>, with the data still being read: the engine and the scenes now, the data once the
    /// read has finished (the intro waits for it before the loading screen).
    /// </summary>
    public static GameDataLoading InstallWhenRead(GameHost host, Task<GameData> gameData, string assetsDirectory)
    {
        InstallEngine(host);
        StartupScenes.RegisterAll(host.Scenes);
        var loading = new GameDataLoading(host, gameData, data => InstallData(host, data, assetsDirectory));
        host.Container.BindInstance(loading);
        return loading;
    }

    /// <summary>The game data, the build settings, the puzzle levels, the texts and the number texts made from them.</summary>
    public static void InstallData(GameHost host, GameData gameData, string assetsDirectory)
    {
        host.Container.BindInstance(gameData);
        host.Container.BindInstance(BuildConfigFile.Load(host.DataFolder.Root));
        host.Container.BindInstance(gameData.Puzzles);
        var problems = new List<string>();
        if (TutorialConfigFile.Read(assetsDirectory, problems) is { } tutorialFile)
        {
            var tutorial = tutorialFile.ToConfig();
            if (host.Container.TryResolve<LaunchOptions>() is { } switches)
            {
                if (switches.Tutorial) tutorial.Enabled = true;
                if (switches.NoTutorial) tutorial.Enabled = false;
            }
            host.Container.BindInstance(tutorial);
        }
        foreach (var problem in problems) Engine.Logging.Log.Error(problem);
        var localizer = new Localizer(Path.Combine(assetsDirectory, "localization"), Path.Combine(host.DataFolder.Root, Localizer.ChoiceFileName));
        if (host.Container.TryResolve<LaunchOptions>()?.Language is { } language)
        {
            // the language asked for on the command line becomes the player's choice, as the settings' would
            if (localizer.Languages.Contains(language)) localizer.CurrentLanguage = language;
            else Engine.Logging.Log.Error($"No language \"{language}\"; the texts stay in {localizer.CurrentLanguage}. Languages: {string.Join(", ", localizer.Languages)}");
        }
        host.Container.BindInstance(localizer);
        host.Container.BindInstance(new NumberTexts(localizer.Translate));
    }

    /// <summary>Rendering, animation, sound and physics on the host, the input the swipes read, and the testers' reset of progress.</summary>
    public static void InstallEngine(GameHost host)
    {
        Presentation.Install(host);
        ScenePhysics.Install(host);
        host.Container.BindInstance(new SwipeInput(host.Input));
        host.Container.BindInstance(new ProgressReset(() => host.Scenes.LoadScene(StartupScenes.LoadingScreen)));
    }
}
