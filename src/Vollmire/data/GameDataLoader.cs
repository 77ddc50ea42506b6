using Vollmire.Core;

namespace Vollmire.Data;

/// <summary>
/// Reads and validates every data file of the game once, at start. Any missing file, unknown or missing
/// field, unreadable value or value out of range stops the load with one <see cref="GameDataException"/>
/// naming the file, the row and the field of each problem.
/// </summary>
public static partial class GameDataLoader
{
    public static string DefaultAssetsDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Loads and validates every data file in <paramref name="directory"/>.</summary>
    public static GameData Load(string directory)
    {
        var problems = new List<string>();
        if (!Directory.Exists(directory))
            throw new GameDataException($"Game data is invalid: the data folder {directory} does not exist", [directory]);
        var gameConfig = JsonAssetReader.Read<GameConfig>(directory, "GameConfig.json", problems);
        var characters = JsonAssetReader.Read<CharacterConfigAsset>(directory, "CharacterConfigAsset.json", problems);
        var sprites = JsonAssetReader.Read<SpriteConfigAsset>(directory, "SpriteConfigAsset.json", problems);
        var fonts = JsonAssetReader.Read<FontsConfigAsset>(directory, "FontsConfigAsset.json", problems);
        var pools = JsonAssetReader.Read<ObjectPoolConfig>(directory, "ObjectPoolConfig.json", problems);
        var zombies = JsonAssetReader.Read<ZombieConfig>(directory, "ZombieConfig.json", problems);
        var sound = JsonAssetReader.Read<SoundConfig>(directory, SoundConfig.FileName, problems);
        var upgrades = JsonAssetReader.Read<UpgradesConfig>(directory, "UpgradesConfig.json", problems);
        var puzzles = JsonAssetReader.Read<PuzzleConfigAsset>(directory, "PuzzleConfigAsset.json", problems);
        var achievements = ReadSheet<AchievementsConfig>(directory, problems);
        var campany = ReadSheet<CampanyConfig>(directory, problems);
        var quests = ReadSheet<DailyQuestsConfig>(directory, problems);
        var bonuses = ReadSheet<DailyBonusesConfig>(directory, problems);
        var offerItems = ReadSheet<OfferItemsConfig>(directory, problems);
        var offers = ReadSheet<SpecialOffersConfig>(directory, problems);
        var offerContent = JsonAssetReader.Read<OfferContentSettings>(directory, OfferContentSettings.FileName, problems);
        if (gameConfig is not null && zombies is not null) CheckAcrossFiles(gameConfig, zombies, problems);
        if (offerItems is not null && offers is not null && sprites is not null) CheckOffers(offerItems, offers, sprites, problems);
        if (offerItems is not null && offers is not null && offerContent is not null) CheckOfferContent(offerItems, offers, offerContent, problems);
        if (offerItems is not null && upgrades is not null && gameConfig is not null) CheckMarket(upgrades, offerItems, gameConfig, problems);
        if (bonuses is not null) CheckDailyBonuses(bonuses, problems);
        if (characters is not null && puzzles is not null && gameConfig is not null) CheckPuzzles(characters, puzzles, gameConfig, problems);
        if (achievements is not null && campany is not null && quests is not null) CheckGoals(achievements, campany, quests, sprites, problems);
        ThrowIfAny(problems);
        fonts!.Init();
        return new GameData
        {
            GameConfig = gameConfig!,
            Characters = characters!,
            Sprites = sprites!,
            Fonts = fonts,
            ObjectPools = pools!,
            Zombies = zombies!,
            Upgrades = upgrades!,
            Achievements = achievements!,
            Campany = campany!,
            DailyQuests = quests!,
            DailyBonuses = bonuses!,
            OfferItems = offerItems!,
            SpecialOffers = offers!,
            OfferContent = offerContent!.Init(),
            Sound = sound!,
            Puzzles = puzzles!,
        };
    }

    /// <summary>
    /// Validates the data alone and prints the result: "Game data OK" or the problems. Returns the
    /// process exit code, 0 when valid and 1 otherwise. <paramref name="moreAssets"/> are the checks of the
    /// assets read elsewhere (the scene's layouts, the texts): each throws a <see cref="GameDataException"/>.
    /// </summary>
    public static int CheckData(TextWriter output, string? directory = null, IReadOnlyList<Action<string>>? moreAssets = null)
    {
        directory ??= DefaultAssetsDirectory;
        var problems = new List<string>();
        foreach (var check in moreAssets is null ? [d => Load(d)] : moreAssets.Prepend(d => Load(d)))
        {
            try
            {
                check(directory);
            }
            catch (GameDataException e)
            {
                problems.AddRange(e.Problems.Count > 0 ? e.Problems : [e.Message]);
            }
        }
        try
        {
            ThrowIfAny(problems);
        }
        catch (GameDataException e)
        {
            output.WriteLine(e.Message);
            return 1;
        }
        output.WriteLine($"Game data OK ({directory})");
        return 0;
    }

    /// <summary>Loads one sheet config from its ".tsv" file in <paramref name="directory"/>.</summary>
    public static TSheet LoadSheet<TSheet>(string directory) where TSheet : SheetParserContainer, new()
    {
        var problems = new List<string>();
        var sheet = ReadSheet<TSheet>(directory, problems);
        ThrowIfAny(problems);
        return sheet!;
    }

    private static TSheet? ReadSheet<TSheet>(string directory, List<string> problems) where TSheet : SheetParserContainer, new()
    {
        var sheet = new TSheet();
        var fileName = sheet.Name + sheet.Extension;
        var path = Path.Combine(directory, fileName);
        if (!File.Exists(path))
        {
            problems.Add($"{fileName}: file is missing (looked in {directory})");
            return null;
        }
        var issues = new List<SheetIssue>();
        sheet.LogRows = false; // one line per row at every start is noise
        sheet.ParseText(File.ReadAllText(path), issues);
        foreach (var issue in issues) problems.Add($"{fileName}, {issue}");
        return sheet;
    }

    private static void ThrowIfAny(List<string> problems)
    {
        if (problems.Count == 0) return;
        var message = problems.Count == 1
            ? "Game data is invalid: " + problems[0]
            : $"Game data is invalid ({problems.Count} problems):" + Environment.NewLine +
              string.Join(Environment.NewLine, problems.Select(p => "  " + p));
        throw new GameDataException(message, problems);
    }
}
