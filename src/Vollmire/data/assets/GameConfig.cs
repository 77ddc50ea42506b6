/*
 * Holds the game's tuning numbers in groups and answers small questions on them, such as reward
 * values, wave outcomes and box times. The root object owns the groups, and its Validate calls
 * their own Validate methods or checks their fields itself, passing one DataChecker along so that
 * problems are reported under their path in the data. Row lookups scan short arrays in order and
 * give a fallback value, not an exception, when no row matches. They do no range checks of their
 * own and rely on Validate having accepted the data. Durations are plain numbers whose unit
 * differs from group to group.
 */
using System.Text.Json.Serialization;
using Vollmire.Core;
using Vollmire.Engine.Logging;

namespace Vollmire.Data;

/// <summary>
/// The numbers only identify an outcome. What it does to health, damage and the hand's coefficient
/// comes from its row in WaveSetting.winFactors.
/// </summary>
public enum WinFactorType
{
    Lose = 0,
    WinX10 = 1,
    WinX15 = 2,
    WinX20 = 3,
    WinX25 = 4,
    WinX30 = 5,
    WinX40 = 6,
}

public enum SocialNetworkType
{
    None = 0,
    Facebook = 1,
}

/// <summary>
/// The game's tuning, read from "GameConfig.json". Services read the groups directly or through the
/// lookups below. Sprites are named by their icon id.
/// </summary>
public sealed class GameConfig : IValidatedAsset
{
    /// <summary>The booster tag names the game knows.</summary>
    public static readonly string[] BoosterTags = ["Tap_Tag", "Tap_Strong_Tag", "Autotap_Tag", "Autotap_Strong_Tag", "AirStrike_Tag"];

    /// <summary>
    /// The groups start as objects, so one left out of the JSON is still there for Validate to
    /// check, with its zeros or initial values.
    /// </summary>
    public GameConfigInternal.StartSettings startSettings = new();
    public GameConfigInternal.WaveSetting waveSettings = new();
    public GameConfigInternal.SocialSetting socialSetting = new();
    public GameConfigInternal.MarketUpgradesSettings marketUpgrades = new();
    public GameConfigInternal.MacroUpgradesSettings macroUpgrades = new();
    public GameConfigInternal.NightSettings nightSettings = new();
    public GameConfigInternal.BarricadesSettings barricadesSetting = new();
    public GameConfigInternal.FXSettings fxSettings = new();
    public GameConfigInternal.CharUpgradeSettings charUpgrades = new();
    public GameConfigInternal.PuzzlesSettings puzzles = new();
    public GameConfigInternal.DotSettings dots = new();
    public GameConfigInternal.TankSettings tank = new();
    public GameConfigInternal.RockMusicSettings rockMusic = new();
    public GameConfigInternal.OfflineAndTimeTravelSettings offlineAndTimeTravel = new();
    public GameConfigInternal.BoxSettings boxSettings = new();
    public GameConfigInternal.StarsSettings starsSettings = new();
    public GameConfigInternal.RewardsSettings[] rewardsSettings = [];
    /// <summary>
    /// The rewards the drone offers, drawn uniformly by entry (a type listed twice is twice as likely); each needs
    /// its row in <see cref="rewardsSettings"/>. The barricade's repair comes by itself when the barricade is low.
    /// </summary>
    [OptionalField]
    public AdType[] droneRewards =
    [
        AdType.HalfHourIncome, AdType.Puzzle, AdType.DamageX5, AdType.HandLevelUp, AdType.HandDamage, AdType.Gasoline,
        AdType.LevelUp, AdType.ImmortalBarricades, AdType.DoubleIncome, AdType.BarricadesLevel, AdType.Airstrike,
    ];
    /// <summary>Booster activated by the DamageX5 ad.</summary>
    public string autoTapTag = "";
    /// <summary>Booster activated by the HandDamage ad.</summary>
    public string tapTag = "";

    /// <summary>Reward value of the first row for this ad purpose; 0 when there is none.</summary>
    public int GetValue(AdType adType)
    {
        foreach (var row in rewardsSettings)
            if (row.Adtype == adType) return row.Value;
        return 0;
    }

    /// <summary>Icon of the first row for this ad purpose, else the first row's icon.</summary>
    public string GetDroneBonusSprite(AdType adType)
    {
        foreach (var row in rewardsSettings)
            if (row.Adtype == adType) return row.Icon;
        // The length test matters for the initial empty array, where indexing row 0 would throw.
        return rewardsSettings.Length > 0 ? rewardsSettings[0].Icon : "";
    }

    /// <summary>
    /// Groups with a Validate method check themselves; the fields of the smaller ones are checked
    /// here. The paths handed to the checker are plain strings, so renaming a field means changing
    /// its path by hand.
    /// </summary>
    public void Validate(DataChecker check)
    {
        startSettings.Validate(check);
        waveSettings.Validate(check);
        socialSetting.Validate(check);
        nightSettings.Validate(check);
        barricadesSetting.Validate(check);
        fxSettings.Validate(check);
        check.NotNegative(charUpgrades.repeatStartDelay, "charUpgrades.repeatStartDelay");
        check.Positive(charUpgrades.delay, "charUpgrades.delay");
        check.Range(puzzles.thirdBoxProbability, 0, 1, "puzzles.thirdBoxProbability");
        check.Range(puzzles.boxCountForNight, 0, 20, "puzzles.boxCountForNight");
        check.Positive(puzzles.goldBoxPriceMultiplier, "puzzles.goldBoxPriceMultiplier");
        GameConfigInternal.CheckHeroList(check, puzzles.windowHeroes, "puzzles.windowHeroes");
        check.NotNegative(dots.damagePercent, "dots.damagePercent");
        check.Positive(dots.duration, "dots.duration");
        check.Positive(dots.puddleDuration, "dots.puddleDuration");
        check.Positive(tank._duration, "tank._duration");
        // This is a divisor, so 0 must not get through.
        check.Positive(tank.tankDamageFactor, "tank.tankDamageFactor");
        tank.buy.Validate(check, "tank.buy");
        check.Positive(rockMusic._duration, "rockMusic._duration");
        check.Positive(rockMusic.multiplier, "rockMusic.multiplier");
        check.Range(offlineAndTimeTravel.coefficientOfReward, 0, 1, "offlineAndTimeTravel.coefficientOfReward");
        check.NotNegative(offlineAndTimeTravel.minTimeForOfflineReward, "offlineAndTimeTravel.minTimeForOfflineReward");
        // Equal bounds pass. The initial values of 60 and 259200 pass too, so a file may leave
        // both out, but one that sets only a minimum above 259200 is reported.
        if (offlineAndTimeTravel.maxTimeForOfflineReward < offlineAndTimeTravel.minTimeForOfflineReward)
            check.Error("offlineAndTimeTravel.maxTimeForOfflineReward", "must not be below minTimeForOfflineReward");
        boxSettings.Validate(check);
        starsSettings.Validate(check);
        check.NotEmpty(rewardsSettings, "rewardsSettings");
        for (int i = 0; i < rewardsSettings.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(rewardsSettings[i].Icon)) check.RowError("rewardsSettings", i, "Icon", "must not be empty");
            if (rewardsSettings[i].Value < 0) check.RowError("rewardsSettings", i, "Value", "must not be negative");
        }
        // Any is false for an empty array too, so this one test refuses both an empty list and one
        // holding only BarricadesHeal.
        if (!droneRewards.Any(t => t != AdType.BarricadesHeal)) check.Error("droneRewards", "must list a reward other than BarricadesHeal");
        // Without its row a reward would not fail at run time: GetValue would give 0 and
        // GetDroneBonusSprite the icon of the first row, which belongs to another purpose. The
        // check brings that out when the data is validated.
        for (int i = 0; i < droneRewards.Length; i++)
            if (!rewardsSettings.Any(r => r.Adtype == droneRewards[i])) check.RowError("droneRewards", i, "type", $"{droneRewards[i]} has no row in rewardsSettings");
        if (!rewardsSettings.Any(r => r.Adtype == AdType.BarricadesHeal)) check.Error("rewardsSettings", "needs a BarricadesHeal row (the drone repairs a low barricade)");
        // The match is exact and minds case: tap_tag is refused where Tap_Tag passes.
        if (!BoosterTags.Contains(autoTapTag)) check.Error("autoTapTag", $"'{autoTapTag}' is not a booster tag ({string.Join(", ", BoosterTags)})");
        if (!BoosterTags.Contains(tapTag)) check.Error("tapTag", $"'{tapTag}' is not a booster tag ({string.Join(", ", BoosterTags)})");
    }
}

/// <summary>The settings groups of <see cref="GameConfig"/>.</summary>
public static class GameConfigInternal
{
    public sealed class StartSettings
    {
        /// <summary>
        /// Gold and medals are text, so their size is not bound by int; Validate accepts only text
        /// that IsBigNumberText takes for a whole number. The other amounts are ordinary ints.
        /// </summary>
        public string gold = "0";
        public string medals = "0";
        public int gasoline;
        public int medalsProfit;
        public int boxesSuper;
        public int spinCount;

        internal void Validate(DataChecker check)
        {
            if (!DataChecker.IsBigNumberText(gold)) check.Error("startSettings.gold", $"'{gold}' is not a whole number");
            if (!DataChecker.IsBigNumberText(medals)) check.Error("startSettings.medals", $"'{medals}' is not a whole number");
            check.NotNegative(gasoline, "startSettings.gasoline");
            check.NotNegative(boxesSuper, "startSettings.boxesSuper");
            check.NotNegative(spinCount, "startSettings.spinCount");
        }
    }

    /// <summary>
    /// Besides the plain numbers this holds winFactors, the table behind the lookups below.
    /// GetRandomType yields an outcome, and the other lookups take an outcome as the key to its
    /// row.
    /// </summary>
    public sealed class WaveSetting
    {
        public int startWave;
        public int firstWaveHP;
        public int firstBossHP;
        public int firstBossWaveNumber;
        public float waveMultiplier;
        public int bossPeriod;
        public int bossHPMultiplier;
        public int bossDamageDivider;
        public int startZombieCount;
        public int zombieCountStep;
        public int maxZombieCount;
        public float extraZombiePercent;
        public int zombiesToStartNewWave;
        public int barricadesBrakeWaveCorrection;
        public int extraWavePeriod;
        public int extraWaveFirstOffset;
        public WinFactorSettings[] winFactors = [];
        public float waveFactorKoef;
        public float waveHPMaxDiff;
        public float basicHPMultiplier;
        public float maxHPMultiplier;
        public float maxHPDIff;
        public int WavesWithoutLose;
        public float waveTime;

        /// <summary>Weighted pick of a wave outcome for a draw from 0 to 100; Lose when the weights run out.</summary>
        public WinFactorType GetRandomType(int draw)
        {
            // Each row that is not hit takes its weight off the draw, and the rest is compared
            // with the next row. With weights 30 and 50, a draw of 30 takes the first row; 31
            // becomes 1 and takes the second; 80 becomes 50 and still does; 81 becomes 51, passes
            // both and ends as Lose.
            foreach (var row in winFactors)
            {
                // Equality counts and the draw starts at 0, so the first row gets one outcome more
                // than its weight: 31 draws for a weight of 30. Later rows get just their weight,
                // because what is left of the draw is at least 1 by then; a later row of weight 0
                // is therefore not taken.
                if (draw <= row.probability) return row.type;
                draw -= row.probability;
            }
            return WinFactorType.Lose;
        }

        /// <summary>
        /// A random percentage of the outcome's health or damage range as a factor (120 gives 1.2);
        /// 1 for an outcome without a row. <paramref name="nextInclusive"/> draws a whole number in [a, b].
        /// </summary>
        public float GetWinFactorPercents(WinFactorType type, bool hp, Func<int, int, int> nextInclusive)
        {
            // Both overloads end here. The IRandom one passes b + 1, as the integer Range leaves
            // out its upper bound, and returns a without a draw when b is not above a, so a range
            // of 100 to 100 uses up no random number.
            foreach (var row in winFactors)
            {
                if (row.type != type) continue;
                var value = hp ? nextInclusive(row.minHP, row.maxHP) : nextInclusive(row.minDamage, row.maxDamage);
                // Dividing by 100f rather than 100 keeps the fraction: a draw of 95 from the range
                // 80 to 120 gives 0.95, where int division would give 0.
                return value / 100f;
            }
            return 1f;
        }

        /// <summary><see cref="GetWinFactorPercents(WinFactorType, bool, Func{int, int, int})"/> drawn from <paramref name="random"/>.</summary>
        public float GetWinFactorPercents(WinFactorType type, bool hp, Vollmire.Engine.Randomness.IRandom random) =>
            GetWinFactorPercents(type, hp, (a, b) => b <= a ? a : random.Range(a, b + 1));

        public int GetHandWinFactorCoefficient(WinFactorType type)
        {
            foreach (var row in winFactors)
                if (row.type == type) return row.handWinFactorCoefficient;
            return 1;
        }

        internal void Validate(DataChecker check)
        {
            check.NotNegative(startWave, "waveSettings.startWave");
            check.Positive(firstWaveHP, "waveSettings.firstWaveHP");
            check.Positive(firstBossHP, "waveSettings.firstBossHP");
            check.Positive(firstBossWaveNumber, "waveSettings.firstBossWaveNumber");
            check.Positive(bossPeriod, "waveSettings.bossPeriod");
            check.Positive(bossHPMultiplier, "waveSettings.bossHPMultiplier");
            check.Positive(bossDamageDivider, "waveSettings.bossDamageDivider");
            check.Positive(startZombieCount, "waveSettings.startZombieCount");
            check.NotNegative(zombieCountStep, "waveSettings.zombieCountStep");
            check.Positive(maxZombieCount, "waveSettings.maxZombieCount");
            if (maxZombieCount < startZombieCount) check.Error("waveSettings.maxZombieCount", "must not be below startZombieCount");
            check.NotEmpty(winFactors, "waveSettings.winFactors");
            var seen = new HashSet<WinFactorType>();
            for (int i = 0; i < winFactors.Length; i++)
            {
                var row = winFactors[i];
                const string list = "waveSettings.winFactors";
                // The lookups by type stop at the first matching row. A second row of the same
                // type could still be hit by GetRandomType, but its ranges and coefficient would
                // not be read.
                if (!seen.Add(row.type)) check.RowError(list, i, "type", $"{row.type} is listed twice");
                if (row.probability < 0) check.RowError(list, i, "probability", "must not be negative");
                // Equal bounds are fine and give a fixed factor. The IRandom overload would answer
                // a reversed range with minHP instead of failing, so the mistake has to be caught
                // here.
                if (row.minHP > row.maxHP) check.RowError(list, i, "minHP", "must not be above maxHP");
                if (row.minDamage > row.maxDamage) check.RowError(list, i, "minDamage", "must not be above maxDamage");
                if (row.minDamage < 0) check.RowError(list, i, "minDamage", "must not be negative");
                if (row.handWinFactorCoefficient < 1) check.RowError(list, i, "handWinFactorCoefficient", "must be at least 1");
            }
            // Together the rows cover one draw more than the sum of their weights: a sum of 99
            // leaves only the draw of 100 for the Lose fallback, and 100 leaves none. Sum uses
            // checked arithmetic, so weights that overflow an int throw here.
            if (winFactors.Sum(r => r.probability) > 101) check.Error("waveSettings.winFactors", "the weights add up to more than the draw's 101 outcomes");
            check.NotNegative(waveFactorKoef, "waveSettings.waveFactorKoef");
            check.Positive(waveHPMaxDiff, "waveSettings.waveHPMaxDiff");
            check.NotNegative(basicHPMultiplier, "waveSettings.basicHPMultiplier");
            check.Positive(maxHPMultiplier, "waveSettings.maxHPMultiplier");
            check.Positive(maxHPDIff, "waveSettings.maxHPDIff");
            check.Positive(waveTime, "waveSettings.waveTime");
            // The zombies' base health divides the wave's health by R(maxHPMultiplier x 100 x count / maxZombieCount);
            // a divisor far from the zombie count leaves waves far weaker or stronger than their budget.
            var ratio = maxHPMultiplier * 100f / Math.Max(1, maxZombieCount);
            // The two limits mirror each other, as 1.25 is 1 / 0.8. For example 0.6 with 50
            // zombies gives 60 / 50 = 1.2 and passes, while 0.6 with 40 gives 1.5 and is reported.
            // Math.Max above keeps the ratio finite when maxZombieCount is 0.
            if (ratio < 0.8f || ratio > 1.25f)
                check.Error("waveSettings.maxHPMultiplier", $"maxHPMultiplier x 100 / maxZombieCount should be close to 1 so a wave's zombies add up to its health (is {ratio:0.###})");
        }
    }

    /// <summary>
    /// One outcome's weight and effects. The HP and damage bounds are whole percentages, both
    /// included, and are divided by 100 when used; probability is a weight on the 0 to 100 draw of
    /// GetRandomType.
    /// </summary>
    public sealed class WinFactorSettings
    {
        public WinFactorType type;
        public int probability;
        public int minHP;
        public int maxHP;
        public int minDamage;
        public int maxDamage;
        public int handWinFactorCoefficient;
    }

    public sealed class SocialSetting
    {
        public SocialNetworkType socialNetworkType;
        public string facebookAppLink = "";
        public int batchRequestLimit;
        /// <summary>
        /// The four probabilities are fractions from 0 to 1, unlike the box probabilities of
        /// FXSettings, which run to 100. Each is checked alone; their sum is not limited.
        /// </summary>
        public float boxProbability;
        public float gasolineProbability;
        public float medalsProbability;
        public float goldProbability;
        public int boxCount;
        public int gasolineCount;
        public int medalsPercent;
        public int goldPercent;
        public int likesDuration;

        public TimeSpan GetLikesTime() => TimeSpan.FromDays(likesDuration);

        public float GetProbability(ResourceType type) => type switch
        {
            ResourceType.Gold => goldProbability,
            ResourceType.Medals => medalsProbability,
            ResourceType.Gasoline => gasolineProbability,
            ResourceType.Box => boxProbability,
            _ => 0f,
        };

        /// <summary>
        /// The unit depends on the type: gold and medals give a percentage, gasoline and boxes a
        /// plain count, so a caller has to read the result by type. A 20 for Gold means 20 percent,
        /// a 2 for Box means two boxes.
        /// </summary>
        public int GetResourceAmount(ResourceType type) => type switch
        {
            ResourceType.Gold => goldPercent,
            ResourceType.Medals => medalsPercent,
            ResourceType.Gasoline => gasolineCount,
            ResourceType.Box => boxCount,
            _ => 0,
        };

        internal void Validate(DataChecker check)
        {
            check.Positive(batchRequestLimit, "socialSetting.batchRequestLimit");
            check.Range(boxProbability, 0, 1, "socialSetting.boxProbability");
            check.Range(gasolineProbability, 0, 1, "socialSetting.gasolineProbability");
            check.Range(medalsProbability, 0, 1, "socialSetting.medalsProbability");
            check.Range(goldProbability, 0, 1, "socialSetting.goldProbability");
            check.Positive(likesDuration, "socialSetting.likesDuration");
        }
    }

    public sealed class MarketUpgradesSettings
    {
        public int MarketShowCount;
        public int GoldPriceMultiplier;
        public int MedalsPriceMultplier;
    }

    public sealed class MacroUpgradesSettings
    {
        public UpgradeType upgradeType;
        public int parameter;
    }

    public sealed class NightSettings
    {
        public int waveCorrection;
        public int activationLockTime;
        public int charactersNeed;
        public int badMedalsPercent;
        public float randomMultiplierMin;
        public float randomMultiplierMax;
        public string firstNightMedals = "0";
        public int tankMedalsBonus;
        public int tankSpecOfferMedalsBonus;
        public int likesMedalsBonus;
        public float correctCoefficient;
        public float increasingCoefficient;
        public int gasolinePrice;
        /// <summary>How many coins fly from the day's gold into the medal in the night window.</summary>
        [OptionalField] public int coinCount = 12;

        public TimeSpan GetLockTime() => TimeSpan.FromHours(activationLockTime);

        /// <summary>A uniform draw between the two bounds, both included.</summary>
        public float GetRandomMultiplier(Vollmire.Engine.Randomness.IRandom random) =>
            random.Range(randomMultiplierMin, randomMultiplierMax);

        internal void Validate(DataChecker check)
        {
            check.Positive(activationLockTime, "nightSettings.activationLockTime");
            check.Range(charactersNeed, 1, 8, "nightSettings.charactersNeed");
            // Equal bounds pass and make GetRandomMultiplier return that one value.
            if (randomMultiplierMax < randomMultiplierMin) check.Error("nightSettings.randomMultiplierMax", "must not be below randomMultiplierMin");
            check.Positive(correctCoefficient, "nightSettings.correctCoefficient");
            check.Positive(increasingCoefficient, "nightSettings.increasingCoefficient");
            check.Positive(gasolinePrice, "nightSettings.gasolinePrice");
            // A file that leaves coinCount out keeps the initial 12, which lies inside this range.
            check.Range(coinCount, 1, 40, "nightSettings.coinCount");
        }
    }

    public sealed class BarricadesSettings
    {
        public int defaultMaxHP;
        public int hpRegen;
        public float zombieDamage;
        public float bossDamage;
        public float deltaDamage;
        public float minWaveThreshold;
        public float[] separatorPositions = [];

        internal void Validate(DataChecker check)
        {
            check.Positive(defaultMaxHP, "barricadesSetting.defaultMaxHP");
            check.NotNegative(hpRegen, "barricadesSetting.hpRegen");
            check.Range(deltaDamage, 0, 1, "barricadesSetting.deltaDamage");
            check.NotNegative(minWaveThreshold, "barricadesSetting.minWaveThreshold");
            for (int i = 0; i < separatorPositions.Length; i++)
            {
                // Written as a negated inside test so that NaN is refused too; comparing with <= 0
                // or >= 1 would let it through. An empty array passes.
                if (!(separatorPositions[i] > 0 && separatorPositions[i] < 1))
                    check.RowError("barricadesSetting.separatorPositions", i, "value", "must lie between 0 and 1");
                // Comparing with the entry before is enough to keep the whole list strictly
                // rising: 0.25, 0.5, 0.5 is reported at index 2. The first entry has no neighbour,
                // hence i > 0.
                if (i > 0 && separatorPositions[i] <= separatorPositions[i - 1])
                    check.RowError("barricadesSetting.separatorPositions", i, "value", "must be above the previous separator");
            }
        }
    }

    public sealed class FXSettings
    {
        public float flyTime;
        public float medalsSpawnR;
        public float medalsDelay;
        public float handRicochetCooldown;
        public float buttonClickScale;
        public float bossBoxProbability;
        public RarityType bossBoxRarity;
        public float zombieBoxProbability;
        public RarityType zombieBoxRarity;

        /// <summary>
        /// Derived from handRicochetCooldown, so it is kept out of the JSON; the same holds for the
        /// TimeSpan properties of the groups below.
        /// </summary>
        [JsonIgnore]
        public TimeSpan HandRicochetCooldown => TimeSpan.FromSeconds(handRicochetCooldown);

        internal void Validate(DataChecker check)
        {
            check.Positive(flyTime, "fxSettings.flyTime");
            check.NotNegative(medalsDelay, "fxSettings.medalsDelay");
            check.NotNegative(handRicochetCooldown, "fxSettings.handRicochetCooldown");
            check.Range(buttonClickScale, 0.5, 1.5, "fxSettings.buttonClickScale");
            // The scale of both box probabilities runs to 100, so 0.5 here means half a percent,
            // not an even chance.
            check.Range(bossBoxProbability, 0, 100, "fxSettings.bossBoxProbability");
            check.Range(zombieBoxProbability, 0, 100, "fxSettings.zombieBoxProbability");
            // The rarity is demanded even when the matching probability is 0.
            if (bossBoxRarity == RarityType.None) check.Error("fxSettings.bossBoxRarity", "must name a box rarity");
            if (zombieBoxRarity == RarityType.None) check.Error("fxSettings.zombieBoxRarity", "must name a box rarity");
        }
    }

    public sealed class CharUpgradeSettings
    {
        public float repeatStartDelay;
        public float delay;
    }

    /// <summary>
    /// Has no Validate of its own: GameConfig.Validate checks the multiplier, thirdBoxProbability
    /// and boxCountForNight, and hands windowHeroes to CheckHeroList, which refuses the empty list
    /// it starts with.
    /// </summary>
    public sealed class PuzzlesSettings
    {
        public int goldBoxPriceMultiplier;
        public int gasForDuplicatePuzzle;
        public float thirdBoxProbability;
        public int boxCountForNight;
        /// <summary>The heroes whose weapon puzzles the puzzle window lists, in its order.</summary>
        public Character[] windowHeroes = [];
    }

    public sealed class DotSettings
    {
        public int damagePercent;
        public float duration;
        public float puddleDuration;
    }

    public sealed class TankSettings
    {
        /// <summary>Hours of the tankist timer.</summary>
        public int _duration;
        /// <summary>Divisor of the tank's damage in the damage-per-second sums.</summary>
        public int tankDamageFactor;
        /// <summary>What a start of the tank run costs when it is not watched for.</summary>
        public BuyConfig buy = new();

        /// <summary>
        /// The timer is in hours here but in minutes in RockMusicSettings, although both fields are
        /// called _duration: a value of 4 is four hours for the tank and four minutes for the
        /// music.
        /// </summary>
        [JsonIgnore]
        public TimeSpan Duration => TimeSpan.FromHours(_duration);
    }

    public sealed class RockMusicSettings
    {
        /// <summary>Minutes of the rock-music timer.</summary>
        public int _duration;
        public int multiplier;

        [JsonIgnore]
        public TimeSpan Duration => TimeSpan.FromMinutes(_duration);
    }

    public sealed class OfflineAndTimeTravelSettings
    {
        [OptionalField] public float coefficientOfReward = 0.75f;
        [OptionalField] public int minTimeForOfflineReward = 60;
        [OptionalField] public int maxTimeForOfflineReward = 259200;
    }

    public sealed class BoxSettings
    {
        public int _commonDuration;
        public int _unCommonDuration;
        public int _rareDuration;
        public float minuteCost;
        public int skipMin;
        public float commonGasolineMultiplier;
        public float unCommonGasolineMultiplier;
        public float rareGasolineMultiplier;
        public float CommonMultiplier;
        public float UnCommonMultiplier;
        public float RareMultiplier;

        [JsonIgnore] public TimeSpan CommonDuration => TimeSpan.FromMinutes(_commonDuration);
        [JsonIgnore] public TimeSpan UnCommonDuration => TimeSpan.FromMinutes(_unCommonDuration);
        [JsonIgnore] public TimeSpan RareDuration => TimeSpan.FromMinutes(_rareDuration);

        /// <summary>Minutes to open a box of this rarity; 0 (and a log line) for any other rarity.</summary>
        public int GetDuration(RarityType rarity)
        {
            switch (rarity)
            {
                case RarityType.Common: return _commonDuration;
                case RarityType.UnCommon: return _unCommonDuration;
                case RarityType.Rare: return _rareDuration;
                default:
                    // Validate asks for all three durations to be positive, so with accepted data
                    // a caller can tell this 0 from a real box time. Nothing is thrown.
                    Log.Info($"Not implemented: {rarity}");
                    return 0;
            }
        }

        internal void Validate(DataChecker check)
        {
            check.Positive(_commonDuration, "boxSettings._commonDuration");
            check.Positive(_unCommonDuration, "boxSettings._unCommonDuration");
            check.Positive(_rareDuration, "boxSettings._rareDuration");
            check.Positive(minuteCost, "boxSettings.minuteCost");
            check.Positive(skipMin, "boxSettings.skipMin");
        }
    }

    public sealed class StarsSettings
    {
        public int MaxStars;
        public int[] Cost = [];
        public int RestartCost;
        /// <summary>The rows of the stars panel, one hero each, in its order.</summary>
        public Character[] Heroes = [];

        internal void Validate(DataChecker check)
        {
            CheckHeroList(check, Heroes, "starsSettings.Heroes");
            check.NotNegative(MaxStars, "starsSettings.MaxStars");
            // Only too few prices are refused: with MaxStars 5, four prices are reported and six
            // pass. Extra prices must still be above 0, as the loop below covers the whole array.
            if (Cost.Length < MaxStars) check.Error("starsSettings.Cost", $"needs one price per star ({MaxStars}), has {Cost.Length}");
            for (int i = 0; i < Cost.Length; i++)
                if (Cost[i] <= 0) check.RowError("starsSettings.Cost", i, "value", "must be above 0");
            check.NotNegative(RestartCost, "starsSettings.RestartCost");
        }
    }

    /// <summary>A window's list of heroes: not empty, each a fighting unit (the hand or a pet), none twice.</summary>
    internal static void CheckHeroList(DataChecker check, Character[] heroes, string path)
    {
        if (heroes.Length == 0) check.Error(path, "lists no hero");
        // Array.IndexOf finds the first place of a hero, so in a list of A, B, A only index 2 is
        // reported as a repeat, not index 0.
        for (int i = 0; i < heroes.Length; i++)
        {
            // The comparison is on enum numbers, so what counts as the hand or a pet depends on
            // the numbering of Character: a member placed between Hand and Mole is accepted
            // without a change here. The else below keeps an entry outside that range from also
            // being reported as a duplicate.
            if (heroes[i] < Character.Hand || heroes[i] > Character.Mole) check.RowError(path, i, "hero", $"{heroes[i]} is not the hand or a pet");
            else if (Array.IndexOf(heroes, heroes[i]) < i) check.RowError(path, i, "hero", $"{heroes[i]} is listed twice");
        }
    }

    /// <summary>
    /// Found by Adtype with a linear search in which the first row wins. Value may be 0, which
    /// GetValue also returns when there is no row, so the two cases look alike to its caller.
    /// </summary>
    public sealed class RewardsSettings
    {
        public AdType Adtype;
        public string Icon = "";
        public int Value;
    }
}
