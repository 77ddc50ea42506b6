/*
 * Checks that bad scene assets and scenes that fail to build are reported by name instead of
 * reaching the player. The asset tests run GameDataLoader.CheckData with the checks from
 * SceneAssets, first on the shipped folder and then on a temporary copy with one edit, and read
 * its exit code and output. The scene test registers a scene that throws halfway through its build
 * and follows the fault to the loading failure, the quit request and the scene that stays active.
 */
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Engine.Host;
using Vollmire.Engine.Scenes;
using Vollmire.Tests.Data;

namespace Vollmire.Tests.Core;

[Collection(SaveFolderCollection.Name)]
public class SceneAssetsTests
{
    /// <summary>file, the text to find and its replacement (or "$.a" and the new JSON value), and what the message names.</summary>
    public static TheoryData<string, string, string, string> BrokenCopies => new()
    {
        { "HeroLayout.json", "$.units", "5", "HeroLayout.json" },
        { "HeroLayout.json", "\"speedFactor\": 14", "\"speedFactor\": -1", "HeroLayout.json" },
        { "MainBattlefield.json", "$.spawnContainers", "[]", "MainBattlefield.json" },
        { "MainBattlefield.json", "{", "[", "MainBattlefield.json" },
        { "PuzzleConfigAsset.json", "$._puzzleLevels", "\"many\"", "PuzzleConfigAsset.json" },
        { "localization/Russian.json", "{", "{,", "Russian.json" },
        { "localization/languages.json", "[", "{", "languages.json" },
        { "configs/splitTests.json", "{", "[", "splitTests.json" },
    };

    [Fact]
    public void CheckDataPassesTheGamesOwnAssets()
    {
        var output = new StringWriter();
        Assert.Equal(0, GameDataLoader.CheckData(output, moreAssets: SceneAssets.Checks));
        Assert.StartsWith("Game data OK", output.ToString());
    }

    [Theory]
    [MemberData(nameof(BrokenCopies))]
    public void CheckDataFailsOnABrokenSceneAssetNamingIt(string file, string find, string replace, string named)
    {
        using var copy = new AssetsCopy();
        copy.Edit(file, find, replace);
        var output = new StringWriter();
        // Exit code 1 stands for failure, and the output must name the broken file, so a check
        // that fails for another file's sake does not pass.
        Assert.Equal(1, GameDataLoader.CheckData(output, copy.Directory, SceneAssets.Checks));
        Assert.Contains(named, output.ToString());
    }

    /// <summary>
    /// Build is an iterator, so the fault comes out while the host steps through the build, not
    /// from the call to Build. By then one object exists and one progress value has been given,
    /// which makes it a half-built scene.
    /// </summary>
    private sealed class BrokenScene(Exception fault) : SceneDefinition
    {
        public override string Name => "Broken";

        public override IEnumerable<float> Build(Scene scene)
        {
            scene.CreateObject("Half");
            yield return 0.5f;
            throw fault;
        }
    }

    /// <summary>
    /// A GameDataException keeps its message word for word, while another exception is wrapped in a
    /// sentence that names the scene.
    /// </summary>
    public static TheoryData<Exception, string> SceneFaults => new()
    {
        { new GameDataException("Game data is invalid: MainBattlefield.json: cut off", []), "Game data is invalid: MainBattlefield.json: cut off" },
        { new InvalidOperationException("no barricade window"), "the scene \"Broken\" could not be built: no barricade window" },
    };

    [Theory]
    [MemberData(nameof(SceneFaults))]
    public void ASceneThatFailsToBuildStopsTheGameWithOneMessageAndIsNeverShown(Exception fault, string message)
    {
        using var folder = new TempSaveFolder();
        using var host = new GameHost(new HostConfig { Headless = true, Seed = 7 }, new PlatformInfo("test"), new DataFolder(folder.Root));
        // The data task is already complete, so the failure seen below can only come from the
        // scene.
        var loading = ProjectBindings.InstallWhenRead(host, Task.FromResult(StartupWorld.Data), GameDataLoader.DefaultAssetsDirectory);
        host.Scenes.Register("Broken", () => new BrokenScene(fault));
        // The intro has to be active first: it is the scene that must still be showing after the
        // broken one fails.
        host.Scenes.LoadScene(StartupScenes.Intro);
        host.RunFrames(2);
        host.Scenes.LoadScene("Broken");
        host.RunFrames(5);
        Assert.Equal(message, loading.Failure);
        Assert.True(host.IsQuitRequested);
        Assert.Equal(StartupScenes.Intro, host.Scenes.ActiveScene!.Name);
        Assert.Equal("Broken", host.Scenes.Failure!.Value.Scene);
    }
}
