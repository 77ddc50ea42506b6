/*
 * Compares loaded configs with each other and checks rules that span a whole sheet. Each check
 * only reads the configs and adds a message to the caller's problems list instead of throwing on a
 * bad value, so one run can report many problems. A message names the file, usually the row or id,
 * and the field, so the data can be corrected from the text alone. The checks do not depend on one
 * another; their order only decides the order of messages.
 */
using Vollmire.Core;

namespace Vollmire.Data;

/// <summary>Checks that need more than one file, or a whole sheet, to decide.</summary>
public static partial class GameDataLoader
{
    /// <summary>Rules that tie two files together.</summary>
    private static void CheckAcrossFiles(GameConfig game, ZombieConfig zombies, List<string> problems)
    {
        var waves = game.waveSettings;
        // The length test comes first so that an empty Waves array is not indexed. With Waves 10,
        // 5 the first boss wave must be 10 and the boss period 5.
        if (zombies.Waves.Length > 0 && zombies.Waves[0] != waves.firstBossWaveNumber)
            problems.Add($"GameConfig.json, field waveSettings.firstBossWaveNumber: is {waves.firstBossWaveNumber} but the first block of ZombieConfig.json Waves ends at wave {zombies.Waves[0]}");
        // The last entry is the repeating block. If Waves has a single entry it is both first and
        // last, so both settings must equal it.
        if (zombies.Waves.Length > 0 && zombies.Waves[^1] != waves.bossPeriod)
            problems.Add($"GameConfig.json, field waveSettings.bossPeriod: is {waves.bossPeriod} but the repeating block of ZombieConfig.json Waves is {zombies.Waves[^1]} waves long");
        // The first boss wave is also held in typeSettings; this comparison runs even when Waves
        // is empty.
        if (zombies.typeSettings.bossWaveNumber != waves.firstBossWaveNumber)
            problems.Add($"ZombieConfig.json, field typeSettings.bossWaveNumber: is {zombies.typeSettings.bossWaveNumber}, the first boss comes at wave {waves.firstBossWaveNumber}");
        // A tutorial step waits for a wave of more than 10 zombies while the wave number stays at its start.
        if (waves.startZombieCount <= 10)
            problems.Add($"GameConfig.json, field waveSettings.startZombieCount: must be above 10 (is {waves.startZombieCount})");
    }

    /// <summary>Achievements, campaign tasks and daily quests.</summary>
    private static void CheckGoals(AchievementsConfig achievements, CampanyConfig campany, DailyQuestsConfig quests,
        SpriteConfigAsset? sprites, List<string> problems)
    {
        foreach (var a in achievements.Items)
        {
            // Targets and rewards are matched by count. The separate zero test is needed because 0
            // targets and 0 rewards would pass the length comparison.
            if (a.Targets.Length == 0 || a.Rewards.Length != a.Targets.Length)
                problems.Add($"AchievementsConfig.tsv, id {a.Id}, field Targets: needs one target per reward ({a.Rewards.Length} rewards, {a.Targets.Length} targets)");
            // Targets are held as text, so each is tested as a big number and each bad one gets
            // its own message.
            foreach (var t in a.Targets)
                if (!DataChecker.IsBigNumberText(t)) problems.Add($"AchievementsConfig.tsv, id {a.Id}, field Targets: '{t}' is not a whole number");
            if (a.Rewards.Any(r => r < 0)) problems.Add($"AchievementsConfig.tsv, id {a.Id}, field Rewards: must not be negative");
            // Without a sprite config only this icon test is skipped; the other achievement rules
            // still run.
            if (sprites is not null && !sprites.AchievementIcons.Contains(a.Id))
                problems.Add($"SpriteConfigAsset.json, field AchievementIcons: no icon for the achievement '{a.Id}'");
        }
        // The factor test below is written as !(Factor >= 1) so that NaN, which fails every such
        // comparison, is reported too. A factor of 1.25 becomes 125 and passes; 1.125 becomes
        // 112.5, which is 0.5 away from a whole number and is reported. The 0.001 margin absorbs
        // float rounding.
        foreach (var c in campany.Items)
        {
            if (c.StartValue <= 0) problems.Add($"CampanyConfig.tsv, id {c.Id}, field StartValue: must be above 0");
            // Targets grow by big-number multiplication, which keeps two decimals of the factor.
            if (!(c.Factor >= 1) || Math.Abs(c.Factor * 100 - MathF.Round(c.Factor * 100)) > 0.001f)
                problems.Add($"CampanyConfig.tsv, id {c.Id}, field Factor: must be at least 1 with at most two decimals (is {c.Factor})");
            if (c.Reward < 0) problems.Add($"CampanyConfig.tsv, id {c.Id}, field Reward: must not be negative");
        }
        // Goes over the enum and not over the sheet, so a tag that no quest carries is still
        // counted, as 0, and reported.
        foreach (var tag in Enum.GetValues<TagType>())
        {
            // A new period draws one quest per tag and skips the five of the last period.
            var count = quests.Items.Count(q => q.Tags.Contains(tag));
            // A quest with two tags counts towards both. With a single quest for a tag, nothing
            // would be left to draw in the period after it was used.
            if (count < 2) problems.Add($"DailyQuestsConfig.tsv, field Tags: the tag {tag} needs at least two quests (has {count})");
        }
        foreach (var q in quests.Items)
            if (q.Value <= 0) problems.Add($"DailyQuestsConfig.tsv, id {q.Id}, field Value: must be above 0");
    }

    /// <summary>Market rows that lean on other files.</summary>
    private static void CheckMarket(UpgradesConfig upgrades, OfferItemsConfig items, GameConfig game, List<string> problems)
    {
        for (int i = 0; i < upgrades.upgradeData.Count; i++)
        {
            var row = upgrades.upgradeData[i];
            // The row id is built from the parameter: a Multiplier upgrade with parameter 3 needs
            // the offer-item row "Multiplier3".
            if (row.UpgradeType == UpgradeType.Multiplier && !items.Contains("Multiplier" + row.Parameter))
                problems.Add($"UpgradesConfig.json, row {i + 1} of upgradeData, field Parameter: OfferItemsConfig.tsv has no row 'Multiplier{row.Parameter}'");
            // The parameter must equal one of the listed lengths exactly: 4 hours, 1 day or 7 days
            // in seconds. A value of 3600 is reported.
            if (row.UpgradeType == UpgradeType.TimeTravel && !RewindSeconds.Contains(row.Parameter))
                problems.Add($"UpgradesConfig.json, row {i + 1} of upgradeData, field Parameter: a time travel lasts {string.Join(", ", RewindSeconds)} seconds");
        }
        var market = game.marketUpgrades;
        if (market.GoldPriceMultiplier < 2) problems.Add("GameConfig.json, field marketUpgrades.GoldPriceMultiplier: must be at least 2, or a repeated offer never gets dearer");
        if (market.MedalsPriceMultplier < 2) problems.Add("GameConfig.json, field marketUpgrades.MedalsPriceMultplier: must be at least 2, or a repeated offer never gets dearer");
        if (market.MarketShowCount < UpgradesConfig.ShortListRows)
            problems.Add($"GameConfig.json, field marketUpgrades.MarketShowCount: must be at least {UpgradesConfig.ShortListRows}, the rows of the market's short list");
    }

    /// <summary>Time-travel lengths that have a title text.</summary>
    public static readonly int[] RewindSeconds = [14400, 86400, 604800];

    /// <summary>The daily-bonus calendar: week one, then a four-week cycle, 35 days in all.</summary>
    private static void CheckDailyBonuses(DailyBonusesConfig bonuses, List<string> problems)
    {
        // One week of 7 days plus four weeks of 7 gives 35. Extra rows are reported as well as
        // missing ones, and the rows are checked either way.
        if (bonuses.Items.Count != 35) problems.Add($"DailyBonusesConfig.tsv: needs exactly 35 rows (has {bonuses.Items.Count})");
        foreach (var b in bonuses.Items)
        {
            if (b.Value <= 0) problems.Add($"DailyBonusesConfig.tsv, id {b.Id}, field Value: must be above 0");
            if (b.Multiplier < 0) problems.Add($"DailyBonusesConfig.tsv, id {b.Id}, field Multiplier: must not be negative");
            // Comparing the two conditions with != reports a row when just one of them holds: a
            // box with rarity None, or another bonus with a rarity.
            if ((b.DailyBonusType == DailyBonusType.Box) != (b.RarityType != RarityType.None))
                problems.Add($"DailyBonusesConfig.tsv, id {b.Id}, field RarityType: a box needs a rarity and other bonuses none");
            // For a rewind the value is a length in seconds, held to the same list as the market's
            // time travel.
            if (b.DailyBonusType == DailyBonusType.Rewind && !RewindSeconds.Contains(b.Value))
                problems.Add($"DailyBonusesConfig.tsv, id {b.Id}, field Value: a time travel lasts {string.Join(", ", RewindSeconds)} seconds");
        }
    }

    /// <summary>The income-offer rows and icons other features look up by fixed id.</summary>
    private static void CheckOffers(OfferItemsConfig items, SpecialOffersConfig offers, SpriteConfigAsset sprites, List<string> problems)
    {
        var needed = new List<string> { "RewardedMultiplier", "Simple", "Max" };
        // Counts from 1 because the ids do: three big icons need the rows Multiplier1, Multiplier2
        // and Multiplier3.
        for (int n = 1; n <= sprites.MultipliersIcons.BigIcons.Length; n++) needed.Add("Multiplier" + n);
        foreach (var id in needed)
            if (!items.Contains(id)) problems.Add($"OfferItemsConfig.tsv: no row with the id '{id}'");
        // Take returns fewer items when the sheet has under four rows, so the loop below is
        // bounded by the count really taken.
        var ordered = items.Items.Take(4).Select(i => i.Multiplier).ToList();
        // Starts at 1 so that each row has one before it to compare with. Equal neighbours pass:
        // 2, 2, 5, 4 gives one message, for index 3, which the text calls row 5.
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
            // DateTime.MinValue counts as no date here; offers of other types may leave the date
            // unset.
            if (offer.Type == SpecialOfferType.UniqueEvent && offer.Date == DateTime.MinValue)
                problems.Add($"SpecialOffersConfig.tsv, id {offer.Id}, field Date: a unique event needs its date");
            if (offer.Type == SpecialOfferType.Progress && offer.ProgressType != ProgressType.StartWave)
                problems.Add($"SpecialOffersConfig.tsv, id {offer.Id}, field ProgressType: a progress offer starts on a wave (StartWave)");
            // Blockers are looked up in the whole sheet, so an offer may name one that stands
            // further down.
            foreach (var blocker in offer.Blockers)
                if (!offers.Contains(blocker.Id))
                    problems.Add($"SpecialOffersConfig.tsv, id {offer.Id}, field Blockers: no offer with the id '{blocker.Id}'");
        }
    }

    /// <summary>
    /// The offers' packs: every offer has its pack (its id + "Content"), pack ids are unique, and each item
    /// carries what its kind needs (an amount, an offer-item row, a booster tag).
    /// </summary>
    private static void CheckOfferContent(OfferItemsConfig items, SpecialOffersConfig offers, OfferContentSettings content, List<string> problems)
    {
        const string file = OfferContentSettings.FileName;
        // Serves twice: it finds repeated pack ids during the loop, then tells which offers have a
        // pack. Ordinal comparison makes ids that differ only in case distinct.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pack in content.ContentItems)
        {
            // Add returns false for an id already present. The items of the repeated pack are
            // still checked.
            if (!seen.Add(pack.Id)) problems.Add($"{file}, content {pack.Id}: the id is used twice");
            for (var i = 0; i < pack.Items.Count; i++)
            {
                var item = pack.Items[i];
                var where = $"{file}, content {pack.Id}, item {i + 1}";
                // A "when" guard covers all the kinds listed in its case, so an item with good
                // values matches no guarded case and passes silently. A new item kind is not
                // checked until a case names it.
                switch (item.offerItemType)
                {
                    case OfferItemType.Gold or OfferItemType.Gasoline or OfferItemType.AirStrike or OfferItemType.RareBox when item.Value <= 0:
                        problems.Add($"{where}, field Value: must be above 0");
                        break;
                    // No guard here, because one booster can lack both its amount and its tag, and
                    // each gets its own message.
                    case OfferItemType.Tap or OfferItemType.StrongTap or OfferItemType.AutoTap or OfferItemType.StrongAutoTap:
                        if (item.Value <= 0) problems.Add($"{where}, field Value: must be above 0");
                        if (item.BoosterTag.Length == 0) problems.Add($"{where}, field BoosterTag: a booster needs its tag");
                        break;
                    // For these kinds stringValue is the id of a row in the offer-item sheet.
                    case OfferItemType.TemporaryMultiProfit or OfferItemType.GodModeBarricades when !items.Contains(item.stringValue):
                        problems.Add($"{where}, field stringValue: no offer-item row with the id '{item.stringValue}'");
                        break;
                }
            }
        }
        // Must follow the pack loop, which fills the set. The offer "StarterPack" needs the pack
        // "StarterPackContent"; a pack that no offer uses is not reported.
        foreach (var offer in offers.Items)
            if (!seen.Contains(offer.Id + "Content")) problems.Add($"{file}: no content '{offer.Id}Content' for the special offer '{offer.Id}'");
    }

    /// <summary>
    /// The heroes' puzzles: Hand to Mole each list one weapon puzzle per weapon, in weapon order and named as the
    /// weapon, then (all but the hand) at least one piece of equipment; Panda has at least three weapons, since the
    /// first draws of a new game go to the second and third. Puzzle ids are unique, wave events name one of them,
    /// and the boxes' factors pay something.
    /// </summary>
    private static void CheckPuzzles(CharacterConfigAsset characters, PuzzleConfigAsset puzzles, GameConfig game, List<string> problems)
    {
        const string file = "CharacterConfigAsset.json";
        // Declared outside the loop so that ids are compared across all heroes, and kept for the
        // wave events further down.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in characters.GetAllCharactersConfigData())
        {
            // The range test leans on the declared order of the Character enum: a member placed
            // between Hand and Mole falls under the puzzle rules at once. Rows outside it are
            // skipped, so their ids never enter the set.
            if (row.character is < Character.Hand or > Character.Mole)
            {
                if (row.puzzleIds.Count > 0) problems.Add($"{file}, {row.character}, field puzzleIds: only the hand and the heroes have puzzles");
                continue;
            }
            // A missing weapons config is treated as an empty list, which the next check reports
            // instead of failing on null.
            var weapons = row.weaponsConfig?.GetData() ?? [];
            var where = $"{file}, {row.character}, field puzzleIds";
            if (weapons.Count == 0) problems.Add($"{where}: needs at least one weapon puzzle");
            if (row.character == Character.Panda && weapons.Count < 3)
                problems.Add($"{where}: Panda needs at least three weapon puzzles (has {weapons.Count})");
            // Walks the weapons, not the puzzles, so each weapon without an entry gets its own
            // message. Weapon w belongs to puzzle entry w; the text counts from 1.
            for (var w = 0; w < weapons.Count; w++)
            {
                if (w >= row.puzzleIds.Count) problems.Add($"{where}: the weapon '{weapons[w].id}' has no puzzle (entry {w + 1} is missing)");
                else if (row.puzzleIds[w] != weapons[w].id)
                    problems.Add($"{where}: entry {w + 1} must be the puzzle of the weapon '{weapons[w].id}' (is '{row.puzzleIds[w]}')");
            }
            // Whatever is left after the weapons is equipment: 5 ids and 3 weapons give 2. With
            // only 2 ids it is -1, so a hero gets this message as well as the one for the missing
            // entry.
            var equipment = row.puzzleIds.Count - weapons.Count;
            // The message can index puzzleIds at weapons.Count because equipment above 0 means
            // that entry exists.
            if (row.character == Character.Hand && equipment > 0)
                problems.Add($"{where}: the hand has weapon puzzles only ('{row.puzzleIds[weapons.Count]}' is more than its {weapons.Count} weapons)");
            if (row.character != Character.Hand && equipment < 1) problems.Add($"{where}: needs at least one equipment puzzle after its weapons");
            // Catches an id repeated within one row as well as one already used by an earlier
            // hero.
            foreach (var id in row.puzzleIds)
                if (!ids.Add(id)) problems.Add($"{where}: the puzzle id '{id}' is used twice");
        }
        // Runs after all the heroes, since an event may name any hero's puzzle and the set must be
        // complete.
        for (var i = 0; i < puzzles._puzzleEvents.Count; i++)
        {
            var id = puzzles._puzzleEvents[i].id;
            // A blank id is allowed; only an id that is filled in has to exist.
            if (!string.IsNullOrWhiteSpace(id) && !ids.Contains(id))
                problems.Add($"PuzzleConfigAsset.json, row {i + 1} of _puzzleEvents, field id: no hero has the puzzle '{id}'");
        }
        var box = game.boxSettings;
        // The test is !(value > 0) and not value <= 0, so NaN is reported too. The invariant
        // culture prints 0.5 with a dot on every machine.
        void Factor(float value, string field)
        {
            if (!(value > 0)) problems.Add($"GameConfig.json, field boxSettings.{field}: must be above 0 (is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        }
        // Taking the name with nameof keeps the message in step when a field is renamed.
        Factor(box.CommonMultiplier, nameof(box.CommonMultiplier));
        Factor(box.UnCommonMultiplier, nameof(box.UnCommonMultiplier));
        Factor(box.RareMultiplier, nameof(box.RareMultiplier));
        Factor(box.commonGasolineMultiplier, nameof(box.commonGasolineMultiplier));
        Factor(box.unCommonGasolineMultiplier, nameof(box.unCommonGasolineMultiplier));
        Factor(box.rareGasolineMultiplier, nameof(box.rareGasolineMultiplier));
        // Equal durations pass; only a rarer box with a shorter time is reported. One message
        // covers both comparisons and names the common duration even if the rare one is at fault.
        if (!(box._commonDuration <= box._unCommonDuration && box._unCommonDuration <= box._rareDuration))
            problems.Add("GameConfig.json, field boxSettings._commonDuration: a rarer box must not open sooner (common, uncommon, rare)");
        // Zero is accepted: a duplicate puzzle may pay no gasoline.
        if (game.puzzles.gasForDuplicatePuzzle < 0)
            problems.Add($"GameConfig.json, field puzzles.gasForDuplicatePuzzle: must not be negative (is {game.puzzles.gasForDuplicatePuzzle})");
    }
}
