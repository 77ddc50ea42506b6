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
        // the files do not depend on each other and most of a read is the reader learning a type's shape: they
        // are read side by side (the calling thread takes its share), their problems kept in this order
        var found = new List<string>[16];
        for (var i = 0; i < found.Length; i++) found[i] = [];
        GameConfig? gameConfig = null;
        CharacterConfigAsset? characters = null;
        SpriteConfigAsset? sprites = null;
        FontsConfigAsset? fonts = null;
        ObjectPoolConfig? pools = null;
        ZombieConfig? zombies = null;
        SoundConfig? sound = null;
        UpgradesConfig? upgrades = null;
        PuzzleConfigAsset? puzzles = null;
        AchievementsConfig? achievements = null;
        CampanyConfig? campany = null;
        DailyQuestsConfig? quests = null;
        DailyBonusesConfig? bonuses = null;
        OfferItemsConfig? offerItems = null;
        SpecialOffersConfig? offers = null;
        OfferContentSettings? offerContent = null;
        try
        {
            Parallel.Invoke(
                () => gameConfig = JsonAssetReader.Read<GameConfig>(directory, "GameConfig.json", found[0]),
                () => characters = JsonAssetReader.Read<CharacterConfigAsset>(directory, "CharacterConfigAsset.json", found[1]),
                () => sprites = JsonAssetReader.Read<SpriteConfigAsset>(directory, "SpriteConfigAsset.json", found[2]),
                () => fonts = JsonAssetReader.Read<FontsConfigAsset>(directory, "FontsConfigAsset.json", found[3]),
                () => pools = JsonAssetReader.Read<ObjectPoolConfig>(directory, "ObjectPoolConfig.json", found[4]),
                () => zombies = JsonAssetReader.Read<ZombieConfig>(directory, "ZombieConfig.json", found[5]),
                () => sound = JsonAssetReader.Read<SoundConfig>(directory, SoundConfig.FileName, found[6]),
                () => upgrades = JsonAssetReader.Read<UpgradesConfig>(directory, "UpgradesConfig.json", found[7]),
                () => puzzles = JsonAssetReader.Read<PuzzleConfigAsset>(directory, "PuzzleConfigAsset.json", found[8]),
                () => achievements = ReadSheet<AchievementsConfig>(directory, found[9]),
                () => campany = ReadSheet<CampanyConfig>(directory, found[10]),
                () => quests = ReadSheet<DailyQuestsConfig>(directory, found[11]),
                () => bonuses = ReadSheet<DailyBonusesConfig>(directory, found[12]),
                () => offerItems = ReadSheet<OfferItemsConfig>(directory, found[13]),
                () => offers = ReadSheet<SpecialOffersConfig>(directory, found[14]),
                () => offerContent = JsonAssetReader.Read<OfferContentSettings>(directory, OfferContentSettings.FileName, found[15]));
        }
        catch (AggregateException e)
        {
            // the failure as a read of one file alone would have thrown it
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
        foreach (var list in found) problems.AddRange(list);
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
