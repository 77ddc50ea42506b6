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
        var achievements = ReadSheet<AchievementsConfig>(directory, problems);
        var campany = ReadSheet<CampanyConfig>(directory, problems);
        var quests = ReadSheet<DailyQuestsConfig>(directory, problems);
        var bonuses = ReadSheet<DailyBonusesConfig>(directory, problems);
        var offerItems = ReadSheet<OfferItemsConfig>(directory, problems);
        var offers = ReadSheet<SpecialOffersConfig>(directory, problems);
        if (gameConfig is not null && zombies is not null) CheckAcrossFiles(gameConfig, zombies, problems);
        if (offerItems is not null && offers is not null && sprites is not null) CheckOffers(offerItems, offers, sprites, problems);
        if (bonuses is not null) CheckDailyBonuses(bonuses, problems);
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
            Achievements = achievements!,
            Campany = campany!,
            DailyQuests = quests!,
            DailyBonuses = bonuses!,
            OfferItems = offerItems!,
            SpecialOffers = offers!,
        };
    }

    /// <summary>Loads everything and makes it the instance the configs' <c>Instance</c> properties give.</summary>
    public static GameData LoadAndInstall(string directory)
    {
        var data = Load(directory);
        Install(data);
        return data;
    }

    public static void Install(GameData data)
    {
        AchievementsConfig.Install(data.Achievements);
        CampanyConfig.Install(data.Campany);
        DailyQuestsConfig.Install(data.DailyQuests);
        DailyBonusesConfig.Install(data.DailyBonuses);
        OfferItemsConfig.Install(data.OfferItems);
        SpecialOffersConfig.Install(data.SpecialOffers);
    }

    /// <summary>
    /// Validates the data alone and prints the result: "Game data OK" or the problems. Returns the
    /// process exit code, 0 when valid and 1 otherwise.
    /// </summary>
    public static int CheckData(TextWriter output, string? directory = null)
    {
        directory ??= DefaultAssetsDirectory;
        try
        {
            Load(directory);
            output.WriteLine($"Game data OK ({directory})");
            return 0;
        }
        catch (GameDataException e)
        {
            output.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>Rules that tie two files together.</summary>
    private static void CheckAcrossFiles(GameConfig game, ZombieConfig zombies, List<string> problems)
    {
        var waves = game.waveSettings;
        if (zombies.Waves.Length > 0 && zombies.Waves[0] != waves.firstBossWaveNumber)
            problems.Add($"GameConfig.json, field waveSettings.firstBossWaveNumber: is {waves.firstBossWaveNumber} but the first block of ZombieConfig.json Waves ends at wave {zombies.Waves[0]}");
        if (zombies.Waves.Length > 0 && zombies.Waves[^1] != waves.bossPeriod)
            problems.Add($"GameConfig.json, field waveSettings.bossPeriod: is {waves.bossPeriod} but the repeating block of ZombieConfig.json Waves is {zombies.Waves[^1]} waves long");
        if (zombies.typeSettings.bossWaveNumber != waves.firstBossWaveNumber)
            problems.Add($"ZombieConfig.json, field typeSettings.bossWaveNumber: is {zombies.typeSettings.bossWaveNumber}, the first boss comes at wave {waves.firstBossWaveNumber}");
        // A tutorial step waits for a wave of more than 10 zombies while the wave number stays at its start.
        if (waves.startZombieCount <= 10)
            problems.Add($"GameConfig.json, field waveSettings.startZombieCount: must be above 10 (is {waves.startZombieCount})");
    }

    /// <summary>Time-travel lengths that have a title text.</summary>
    public static readonly int[] RewindSeconds = [14400, 86400, 604800];

    /// <summary>The daily-bonus calendar: week one, then a four-week cycle, 35 days in all.</summary>
    private static void CheckDailyBonuses(DailyBonusesConfig bonuses, List<string> problems)
    {
        if (bonuses.Items.Count != 35) problems.Add($"DailyBonusesConfig.tsv: needs exactly 35 rows (has {bonuses.Items.Count})");
        foreach (var b in bonuses.Items)
        {
            if (b.Value <= 0) problems.Add($"DailyBonusesConfig.tsv, id {b.Id}, field Value: must be above 0");
            if (b.Multiplier < 0) problems.Add($"DailyBonusesConfig.tsv, id {b.Id}, field Multiplier: must not be negative");
            if ((b.DailyBonusType == DailyBonusType.Box) != (b.RarityType != RarityType.None))
                problems.Add($"DailyBonusesConfig.tsv, id {b.Id}, field RarityType: a box needs a rarity and other bonuses none");
            if (b.DailyBonusType == DailyBonusType.Rewind && !RewindSeconds.Contains(b.Value))
                problems.Add($"DailyBonusesConfig.tsv, id {b.Id}, field Value: a time travel lasts {string.Join(", ", RewindSeconds)} seconds");
        }
    }

    /// <summary>The income-offer rows and icons other features look up by fixed id.</summary>
    private static void CheckOffers(OfferItemsConfig items, SpecialOffersConfig offers, SpriteConfigAsset sprites, List<string> problems)
    {
        var needed = new List<string> { "RewardedMultiplier", "Simple", "Max" };
        for (int n = 1; n <= sprites.MultipliersIcons.BigIcons.Length; n++) needed.Add("Multiplier" + n);
        foreach (var id in needed)
            if (!items.Contains(id)) problems.Add($"OfferItemsConfig.tsv: no row with the id '{id}'");
        var ordered = items.Items.Take(4).Select(i => i.Multiplier).ToList();
        for (int i = 1; i < ordered.Count; i++)
            if (ordered[i] < ordered[i - 1]) problems.Add($"OfferItemsConfig.tsv, row {i + 2}, field Multiplier: the first four rows must be in ascending order");
        foreach (var item in items.Items)
        {
            if (item.Multiplier < 1) problems.Add($"OfferItemsConfig.tsv, id {item.Id}, field Multiplier: must be at least 1");
            if (item.Duration <= 0) problems.Add($"OfferItemsConfig.tsv, id {item.Id}, field Duration: must be above 0");
        }
        foreach (var offer in offers.Items)
        {
            if (!sprites.SpecialOffers.Icons.Contains(offer.Id))
                problems.Add($"SpriteConfigAsset.json, field SpecialOffers.Icons: no icon for the special offer '{offer.Id}'");
            if (offer.Duration <= 0) problems.Add($"SpecialOffersConfig.tsv, id {offer.Id}, field Duration: must be above 0");
            if (offer.Type == SpecialOfferType.UniqueEvent && offer.Date == DateTime.MinValue)
                problems.Add($"SpecialOffersConfig.tsv, id {offer.Id}, field Date: a unique event needs its date");
            if (offer.Type == SpecialOfferType.Progress && offer.ProgressType != ProgressType.StartWave)
                problems.Add($"SpecialOffersConfig.tsv, id {offer.Id}, field ProgressType: a progress offer starts on a wave (StartWave)");
            foreach (var blocker in offer.Blockers)
                if (!offers.Contains(blocker.Id))
                    problems.Add($"SpecialOffersConfig.tsv, id {offer.Id}, field Blockers: no offer with the id '{blocker.Id}'");
        }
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
