using System.Text.Json;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Data;
using Vollmire.Engine.Json;
using Vollmire.Engine.Localization;
using Vollmire.Services;

namespace Vollmire.Core.Startup;

/// <summary>
/// The assets read outside the game data's loader: the battlefield and the heroes' places (read when "Main"
/// is built), the language tables and the built-in split-test switch. "--check-data"
/// runs these checks after the game data's own, so every asset is validated.
/// </summary>
public static class SceneAssets
{
    public static readonly IReadOnlyList<Action<string>> Checks =
    [
        d => BattlefieldConfig.Load(d),
        d => HeroLayoutConfig.Load(d),
        Goals.Tutorial.TutorialConfigFile.Check,
        Goals.TasksConfigFile.Check,
        d => Support.Boosters.BoostersConfig.Load(d),
        d => Economy.WheelConfig.Load(d),
        d => InAppConfig.Load(d),
        CheckTexts,
        d => ParsesAsObject(d, Path.Combine("configs", "splitTests.json")),
    ];

    /// <summary>The language list and every table it names are JSON the texts can be read from.</summary>
    private static void CheckTexts(string directory)
    {
        var folder = Path.Combine(directory, "localization");
        var list = Path.Combine("localization", Localizer.LanguageListFile);
        var problems = new List<string>();
        try
        {
            foreach (var language in JsonText.ParseArray(File.ReadAllText(Path.Combine(directory, list))))
            {
                if (language is not { } name || name.GetValueKind() != JsonValueKind.String)
                {
                    problems.Add($"{list}: every entry must be a language name");
                    continue;
                }
                try
                {
                    ParsesAsObject(directory, Path.Combine("localization", name.GetValue<string>() + ".json"));
                }
                catch (GameDataException e)
                {
                    problems.AddRange(e.Problems);
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            problems.Add($"{list}: {e.Message}");
        }
        if (!Directory.Exists(folder)) problems.Add($"localization: the folder is missing (looked in {directory})");
        if (problems.Count > 0) throw new GameDataException("Game data is invalid: " + string.Join("; ", problems), problems);
    }

    private static void ParsesAsObject(string directory, string file)
    {
        try
        {
            JsonText.ParseObject(File.ReadAllText(Path.Combine(directory, file)));
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            throw new GameDataException($"Game data is invalid: {file}: {e.Message}", [$"{file}: {e.Message}"]);
        }
    }
}
