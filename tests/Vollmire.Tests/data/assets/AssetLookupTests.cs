/*
 * Checks the lookups of the game's config assets: what they return on a hit, and which fallback,
 * null or exception a miss gives. The tests build small configs in code with distinct values, so
 * reading the wrong row shows in the result. Weights and Row make those fixtures, and Night
 * supplies a first-night flag that a test can flip. The shield icon theory and the last test read
 * Shipped instead, the asset directory loaded once and shared by the class.
 */
using Vollmire.Engine.Randomness;
using System.Text.Json;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Logging;
using Vollmire.Tests.Services;
using static Vollmire.Data.GameConfigInternal;

namespace Vollmire.Tests.Data;

public class AssetLookupTests
{
    private static readonly GameData Shipped = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);

    /// <summary>
    /// Row order matters, since the weights are added up from the first row. Equal HP limits take
    /// chance out of the HP factor.
    /// </summary>
    private static WaveSetting Weights(params (WinFactorType type, int weight)[] rows) => new()
    {
        winFactors = rows.Select(r => new WinFactorSettings { type = r.type, probability = r.weight, minHP = 150, maxHP = 150, minDamage = 3, maxDamage = 5, handWinFactorCoefficient = 4 }).ToArray(),
    };

    /// <summary>
    /// Weights 10, 20 and 70 give running totals of 10, 30 and 100, and the first total at or above
    /// the draw wins. So 10 still gives WinX10, 11 gives WinX15, and 101 lies past the last total
    /// and gives Lose.
    /// </summary>
    [Theory]
    [InlineData(0, WinFactorType.WinX10)]
    [InlineData(10, WinFactorType.WinX10)]
    [InlineData(11, WinFactorType.WinX15)]
    [InlineData(30, WinFactorType.WinX15)]
    [InlineData(100, WinFactorType.WinX20)]
    [InlineData(101, WinFactorType.Lose)]
    public void WeightedOutcome(int draw, WinFactorType expected) =>
        Assert.Equal(expected, Weights((WinFactorType.WinX10, 10), (WinFactorType.WinX15, 20), (WinFactorType.WinX20, 70)).GetRandomType(draw));

    [Fact]
    public void OutcomeLookupsFallBack()
    {
        var table = Weights((WinFactorType.WinX15, 100));
        Assert.Equal(WinFactorType.Lose, new WaveSetting().GetRandomType(0));
        // 150 percent becomes 1.5 whatever the generator draws, because minimum and maximum are
        // equal.
        Assert.Equal(1.5f, table.GetWinFactorPercents(WinFactorType.WinX15, hp: true, new Xoshiro256(3)));
        // The delegate replaces the random draw with the midpoint of 3 and 5, so 4 comes back as 4
        // / 100 = 0.04.
        Assert.Equal(0.04f, table.GetWinFactorPercents(WinFactorType.WinX15, hp: false, (a, b) => (a + b) / 2));
        Assert.Equal(1f, table.GetWinFactorPercents(WinFactorType.WinX40, hp: true, new Xoshiro256(3)));
        Assert.Equal(4, table.GetHandWinFactorCoefficient(WinFactorType.WinX15));
        Assert.Equal(1, table.GetHandWinFactorCoefficient(WinFactorType.Lose));
    }

    [Fact]
    public void AdRewardLookups()
    {
        // Bomb has no row here: its value falls back to 0, but its sprite falls back to the gas
        // icon.
        var config = new GameConfig
        {
            rewardsSettings = [new RewardsSettings { Adtype = AdType.Gasoline, Icon = "gas", Value = 5 }, new RewardsSettings { Adtype = AdType.Spin, Icon = "spin", Value = 1 }],
        };
        Assert.Equal(5, config.GetValue(AdType.Gasoline));
        Assert.Equal(0, config.GetValue(AdType.Bomb));
        Assert.Equal("spin", config.GetDroneBonusSprite(AdType.Spin));
        Assert.Equal("gas", config.GetDroneBonusSprite(AdType.Bomb));
    }

    [Fact]
    public void OfflineDefaultsAndTimeSpans()
    {
        var offline = new OfflineAndTimeTravelSettings();
        Assert.Equal((0.75f, 60, 259200), (offline.coefficientOfReward, offline.minTimeForOfflineReward, offline.maxTimeForOfflineReward));
        // An empty JSON object must keep the defaults the class sets, so an absent field does not
        // turn into 0.
        var fromEmptyJson = JsonSerializer.Deserialize<OfflineAndTimeTravelSettings>("{}", JsonAssetReader.Options)!;
        Assert.Equal(259200, fromEmptyJson.maxTimeForOfflineReward);
        // Box durations are stored in minutes: 120 reads as two hours through UnCommonDuration,
        // while GetDuration hands back the raw 480.
        var boxes = new BoxSettings { _commonDuration = 30, _unCommonDuration = 120, _rareDuration = 480 };
        Assert.Equal(TimeSpan.FromHours(2), boxes.UnCommonDuration);
        Assert.Equal(480, boxes.GetDuration(RarityType.Rare));
        Assert.Equal(0, boxes.GetDuration(RarityType.None));
        // The stored unit differs by class: hours for the tank, minutes for rock music, days for
        // likes.
        Assert.Equal(TimeSpan.FromHours(4), new TankSettings { _duration = 4 }.Duration);
        Assert.Equal(TimeSpan.FromMinutes(5), new RockMusicSettings { _duration = 5 }.Duration);
        Assert.Equal(TimeSpan.FromDays(1), new SocialSetting { likesDuration = 1 }.GetLikesTime());
        Assert.Equal(0, new SocialSetting { goldPercent = 10 }.GetResourceAmount(ResourceType.Real));
    }

    private sealed class Night(bool passed) : IFirstNightState
    {
        public bool FirstNightPassed { get; set; } = passed;
    }

    /// <summary>
    /// The three price sets share no value (300/30/1.2 plain, 100/10/1.1 FD, 7/2/1.5 HC), so an
    /// assert tells which set was read. Each call returns a fresh row, so tests can change theirs
    /// freely.
    /// </summary>
    private static CharacterData Row(Character c, bool hard = false) => new()
    {
        character = c, isHardCurrency = hard, MaxHCPrice = 500,
        priceCreate = "300", priceUpgradeBase = "30", priceUpgradeMultiplier = 1.2f,
        priceCreateFD = "100", priceUpgradeBaseFD = "10", priceUpgradeMultiplierFD = 1.1f,
        priceCreateHC = "7", priceUpgradeBaseHC = "2", priceUpgradeMultiplierHC = 1.5f,
        damageBase = "9", cooldown = 2,
        weaponsConfig = new WeaponsConfig(),
        puzzleIds = ["P1", "Shared"],
    };

    [Fact]
    public void PricesFollowCurrencyAndFirstNight()
    {
        var night = new Night(false);
        var gold = new CharacterBalanceData(Row(Character.Panda), night);
        var gas = new CharacterBalanceData(Row(Character.Tank, hard: true), night);
        Assert.Equal((new InfInt(100), new InfInt(10), 1.1f), (gold.GetHirePrice(), gold.GetUpgradePriceBase(), gold.GetUpgradePriceMultiplier()));
        // A hard-currency character is hired at the HC price, but GetHireSoftPrice still follows
        // the night: 100 now, 300 after it.
        Assert.Equal((new InfInt(7), new InfInt(100)), (gas.GetHirePrice(), gas.GetHireSoftPrice()));
        // The night state is read on each call, not captured in the constructor, so the same
        // objects change price without being rebuilt.
        night.FirstNightPassed = true;
        Assert.Equal((new InfInt(300), new InfInt(30), 1.2f), (gold.GetHirePrice(), gold.GetUpgradePriceBase(), gold.GetUpgradePriceMultiplier()));
        Assert.Equal((new InfInt(7), new InfInt(300), 1.5f), (gas.GetHirePrice(), gas.GetHireSoftPrice(), gas.GetUpgradePriceMultiplier()));
        Assert.Equal(new InfInt(500), gas.MaxPrice);
    }

    [Fact]
    public void WeaponLookups()
    {
        var row = Row(Character.Panda);
        var a = new WeaponData { id = "A" };
        var b = new WeaponData { id = "B" };
        row.weaponsConfig!.Add(a);
        row.weaponsConfig.Add(b);
        var data = new CharacterBalanceData(row, new Night(false));
        List<string> errors;
        // Indexes -1 and 2 sit just outside the two weapons; each gives null and logs one error.
        // The texts are copied to a list before the capture is disposed.
        using (var log = new LogCapture())
        {
            Assert.Null(data.GetWeaponData(-1));
            Assert.Null(data.GetWeaponData(2));
            errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        }
        Assert.Equal(2, errors.Count(e => e == "Try to get WRONG weapon balance data"));
        Assert.Same(b, data.GetWeaponData(1));
        Assert.Same(b, data.GetWeaponData("B"));
        Assert.Null(data.GetWeaponData("b"));
        Assert.Equal(1, data.GetWeaponIndex(b));
        // The index is found by object identity: a new weapon with the id A is not the stored one.
        Assert.Equal(-1, data.GetWeaponIndex(new WeaponData { id = "A" }));
    }

    [Fact]
    public void CharacterConfigLookupsAndEditing()
    {
        var asset = new CharacterConfigAsset();
        asset._characterConfig.characters.AddRange([Row(Character.Panda), Row(Character.Kitty)]);
        asset.Init(new Night(false));
        // Both rows list Shared, and the earlier row wins. P is only a prefix of P1, so it misses
        // and gives Character.All.
        Assert.Equal(Character.Panda, asset.GetPuzzleCharacter("Shared"));
        Assert.Equal(Character.All, asset.GetPuzzleCharacter("P"));
        var e = Assert.Throws<ArgumentException>(() => asset.GetCharacterData(Character.Mole));
        Assert.Equal("CHARACTER DATA FOR Mole DOES NOT EXIST", e.Message);

        // Cells are read by position: index 4 is the upgrade multiplier, where a decimal comma is
        // allowed, index 6 the cooldown and index 7 the character, in any case.
        var replacement = new CharacterData(["", "", "5", "1", "1,5", "3", "0.5", "kitty"]);
        Assert.Equal((Character.Kitty, 1.5f, 0.5f), (replacement.character, replacement.priceUpgradeMultiplier, replacement.cooldown));
        // Kitty already has a row, so the count stays 2. The table row brings no puzzle ids, and
        // the old ones are kept. Mole has no row and is added, making 3.
        asset.SetCharacterConfigData(replacement);
        Assert.Equal(2, asset.GetAllCharactersConfigData().Count);
        Assert.Equal(["P1", "Shared"], asset.GetAllCharactersConfigData()[1].puzzleIds);
        asset.SetCharacterConfigData(new CharacterData { character = Character.Mole });
        Assert.Equal(3, asset.GetAllCharactersConfigData().Count);

        // Adding to the list checks nothing; the second Panda row makes Init throw.
        asset._characterConfig.characters.Add(Row(Character.Panda));
        Assert.Throws<GameDataException>(() => asset.Init(new Night(false)));
    }

    [Fact]
    public void WeaponRowFromTable()
    {
        // Cells 3 to 6 hold id, damage type, bonus and target; tags are at 8, cooldown at 9 and
        // the effects at 10 to 12. An empty cooldown gives 0, an unknown effect gives Unknown, and
        // the two tags combine into one value, 80.
        var w = new WeaponData(["", "", "", "Gun", "fire", "3", "Land", "", "Physics;Dot", "", "Knockback", "Fire", "nonsense"]);
        Assert.Equal(("Gun", DamageType.Fire, 3, TargetType.Land, (WeaponTag)80, 0f, PhysicsType.Knockback, ZombieFX.Fire, ZombieFX.Unknown),
            (w.id, w.damageType, w.damageBonus, w.targetType, w.tags, w.cooldown, w.physicsType, w.hitFx, w.dieFx));
        Assert.Equal(WeaponTag.None, new WeaponData(["", "", "", "X", "?", "1", "?", "", "", "2,5"]).tags);
        Assert.Equal(2.5f, new WeaponData(["", "", "", "X", "?", "1", "?", "", "", "2,5"]).cooldown);
        // Unknown names fall back, but a damage bonus that is not a number throws.
        Assert.Throws<FormatException>(() => new WeaponData(["", "", "", "X", "Basic", "x", "Zombie"]));
    }

    /// <summary>
    /// The limits are inclusive: up to 60 seconds gives icon 0, up to 300 gives icon 1, and 301
    /// gives icon 2.
    /// </summary>
    [Theory]
    [InlineData(60, 0)]
    [InlineData(61, 1)]
    [InlineData(300, 1)]
    [InlineData(301, 2)]
    public void ShieldIconByRemainingTime(int seconds, int index) =>
        Assert.Equal(Shipped.Sprites.ShieldIcons.SmallIcons[index], Shipped.Sprites.GetShieldIcon(true, TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void SpriteLookups()
    {
        // X10 stands before X1 so that a prefix match would wrongly return ten for X1.
        var s = new SpriteConfigAsset
        {
            _puzzleIcons = [new() { id = "X10", sprite = "ten" }, new() { id = "X1", sprite = "one" }],
            _zombieMaterials = [new() { zombieType = ZombieType.Fire, alive = "fire" }, new() { zombieType = ZombieType.Basic, isBoss = true, dead = "bossDead" }],
            extraDailyBonusesSprites = [new() { RarityType = RarityType.Rare, Icon = "rare" }],
            dailyBonusesSprites = [new() { DailyBonusType = DailyBonusType.Medals, Icon = "medals" }],
            MultipliersIcons = new() { BigIcons = ["m1", "m2", "m3", "m4", "m5"] },
            _characterSprites = [new() { character = Character.Hand, portrait = "hand" }],
        };
        Assert.Equal("one", s.GetPuzzleIconSprite("X1"));
        Assert.Null(s.GetPuzzleIconSprite(""));
        Assert.Null(s.GetPuzzleIconSprite("X"));
        // Fire has no boss entry, so its ordinary one serves the boss too. A type with no entry at
        // all, like Armor, throws.
        Assert.Equal("fire", s.GetZombieMaterial(ZombieType.Fire, isBoss: true, alive: true));
        Assert.Equal("bossDead", s.GetZombieMaterial(ZombieType.Basic, isBoss: true, alive: false));
        Assert.Throws<InvalidOperationException>(() => s.GetZombieMaterial(ZombieType.Armor, false, true));
        // A rarity that has an entry decides the icon; with None the bonus type decides, and Box,
        // which has no entry, gives null.
        Assert.Equal("rare", s.GetBoxIcon(DailyBonusType.Hard, RarityType.Rare));
        Assert.Equal("medals", s.GetBoxIcon(DailyBonusType.Medals, RarityType.None));
        Assert.Null(s.GetBoxIcon(DailyBonusType.Box, RarityType.None));
        Assert.Equal("m1", s.GetMultiplierIcon(false, -1));
        Assert.Equal("m5", s.GetMultiplierIcon(false, 4));
        Assert.Equal("hand", s.GetCharacterSprite(Character.Mole));
        Assert.Equal(s.puzzleColors.simpleColor, s.puzzleColors.GetPuzzleColor(PuzzleLevel.Blocked));
        Assert.Equal("#000000", s.puzzleColors.GetPuzzleColor((PuzzleLevel)9));
        Assert.Equal("speed", new SpriteConfigAsset { uiSprites = new() { speedUpBarricades = "speed" } }.GetMacroUpgrade(UpgradeType.SpeedUp, Character.Barricades));
    }

    [Fact]
    public void FontMaterialKinds()
    {
        var fonts = JsonSerializer.Deserialize<FontsConfigAsset>(
            """{"_fontsArray":[{"font":"F","materials":[{"materialType":"White","material":"w"},{"materialType":"AcidDamage","material":"a"},{"materialType":"Black","material":"b"}]}]}""",
            JsonAssetReader.Options)!;
        fonts.Init();
        Assert.Equal(FontMaterialType.White, fonts.GetMaterialType("F", DamageType.None));
        Assert.Equal(FontMaterialType.AcidDamage, fonts.GetMaterialType("F", DamageType.Acid));
        // F has no FireDamage material, so the kind falls back to BasicDamage, which F lacks as
        // well. GetMaterial has its own fallback, shown below by ZombiesCounter giving w.
        Assert.Equal(FontMaterialType.BasicDamage, fonts.GetMaterialType("F", DamageType.Fire));
        Assert.Equal(DamageType.Fire, fonts.GetDamageType(FontMaterialType.FireDamage));
        Assert.Equal(DamageType.None, fonts.GetDamageType(FontMaterialType.ZombiesCounter));
        Assert.Equal("b", fonts.GetMaterial("F", FontMaterialType.Black));
        Assert.Equal("w", fonts.GetMaterial("F", FontMaterialType.ZombiesCounter));
        Assert.Equal("", fonts.GetMaterial("Other", FontMaterialType.White));
    }

    [Fact]
    public void ShippedAssetsHoldWhatTheGameAsksFor()
    {
        Shipped.Characters.Init(new Night(false));
        foreach (var c in CharacterConfigAsset.RequiredCharacters)
            Assert.Equal(c, Shipped.Characters.GetCharacterData(c).Character);
        // Lower bounds let the shipped data grow, while the pool count below is exact and must
        // change with the asset.
        Assert.True(Shipped.Characters.GetAllCharactersConfigData().Count(r => r.character is >= Character.Panda and <= Character.Mole) >= 7);
        Assert.True(Shipped.Characters.GetCharacterData(Character.Panda).GetWeaponsCount() >= 3);
        Assert.NotNull(Shipped.Characters.GetCharacterData(Character.Hand).GetWeaponData("HandBase"));
        Assert.True(Shipped.Sprites.upgrades.Length >= 19);
        Assert.Equal(46, Shipped.ObjectPools.Entries.Count);
        Assert.Equal(ZombieType.Acid, Shipped.Zombies.typeSettings.GetNextType(ZombieType.Basic));
        Assert.Equal(ZombieType.Basic, Shipped.Zombies.typeSettings.GetNextType(ZombieType.Armor));
        // An empty string is what GetMaterial gives on a miss, so the kind and material fallbacks
        // together must find something for each font and damage type.
        foreach (var font in Shipped.Fonts.Fonts)
            foreach (var damage in Enum.GetValues<DamageType>())
                Assert.NotEqual("", Shipped.Fonts.GetMaterial(font.font, Shipped.Fonts.GetMaterialType(font.font, damage)));
    }
}
