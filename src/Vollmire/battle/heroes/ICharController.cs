using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle.Heroes;

/// <summary>What the character collection and the hero panels know of every unit (pets, hand, tankist, tank, barricade).</summary>
public interface ICharController
{
    int Level { get; }
    InfInt DPS { get; }
    TypeObject? BoosterType { get; set; }
    string WeaponId { get; }
    TimeSpan Cooldown { get; }
    InfInt Damage { get; }
    int Stars { get; }
    bool IsCurrentWeapon(string weaponId);
    bool IsPurchased();
    void ChangeWeapon(WeaponData weapon);
    void Upgrade();
    void OnBuyCharacter(WeaponData? weapon, PuzzleItem? equip);
    CharacterUpgradeData GetUpgradeData();
    void ApplyUpgrade(UpgradeBalanceData upgrade);
    void UpgradeStars();
    void ResetStars();
    CharModel? GetModel();
    InfInt GetDamageBase();
}

/// <summary>The barricade's own numbers: its panels show its health where a unit shows damage, its regeneration where a unit shows its cooldown.</summary>
public interface IBarricadeStats
{
    InfInt HPMax { get; }
    InfInt HPRegen { get; }
}

/// <summary>The numbers a hero panel shows for a unit's next level.</summary>
public sealed class CharacterUpgradeData
{
    public InfInt UpgradePrice;
    public InfInt Bonus;
    public DamageType DamageType;
    public int Level;
    public int PrevMacroUpgradeLevel;
    public int NextMacroUpgradeLevel;

    public sealed class Factory
    {
        public CharacterUpgradeData GetUpgradeData(InfInt upgradePrice, InfInt bonus, int level, int prevMacroUpgradeLevel,
            int nextMacroUpgradeLevel, DamageType damageType) => new()
        {
            UpgradePrice = new InfInt(upgradePrice),
            Bonus = new InfInt(bonus),
            Level = level,
            PrevMacroUpgradeLevel = prevMacroUpgradeLevel,
            NextMacroUpgradeLevel = nextMacroUpgradeLevel,
            DamageType = damageType,
        };

        public CharacterUpgradeData From(CharModel model) => GetUpgradeData(model.UpgradePrice, model.GetDamageBonus(), model.Level,
            model.PrevMacroUpgradeLevel, model.GetNextMacroUpgradeLevel(), model.Weapon?.damageType ?? DamageType.None);
    }
}
