using Vollmire.Core;
using Vollmire.Data;

namespace Vollmire.Economy;

/// <summary>
/// What the economy's windows need of the heroes above them: their stars (bought with medals in the stars
/// panel) and their weapons (equipped from the puzzle window). The character collection answers it.
/// </summary>
public interface IEconomyHeroes
{
    int GetStars(Character character);

    /// <summary>One star more: the hero's damage is multiplied by its stars plus one.</summary>
    void UpgradeStars(Character character);

    void ResetStars(Character character);

    bool IsHired(Character character);

    bool IsCurrentWeapon(Character character, string weaponId);

    /// <summary>Equips the weapon and tells the game the weapon changed.</summary>
    void ChangeWeapon(Character character, WeaponData weapon);
}
