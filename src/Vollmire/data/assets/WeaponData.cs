using System.Globalization;
using Vollmire.Core;

namespace Vollmire.Data;

/// <summary>One weapon's balance row. A weapon's id is also the id of its puzzle.</summary>
public sealed class WeaponData
{
    public string id = "";
    public DamageType damageType = DamageType.None;
    /// <summary>Factor of the weapon in its owner's damage.</summary>
    public int damageBonus = 1;
    public TargetType targetType = TargetType.Unknown;
    /// <summary>Seconds between attacks, used when the unit's row gives no cooldown of its own.</summary>
    public float cooldown;
    public WeaponTag tags = WeaponTag.None;
    public PhysicsType physicsType = PhysicsType.None;
    public ZombieFX hitFx;
    public ZombieFX dieFx;
    /// <summary>A zombie-aimed unit launches a projectile at its target.</summary>
    public bool hasBullet;

    public WeaponData() { }

    /// <summary>
    /// Builds a record from one row of the weapons table: id in cell 3, damage type 4, bonus 5, target 6,
    /// tags 8 (";"-separated), cooldown 9, physics 10, hit and death effects 11 and 12. Unknown names take
    /// their defaults; a bonus that is not a whole number or a cooldown that is not a number throws.
    /// </summary>
    public WeaponData(string[] cells)
    {
        string Cell(int i) => i < cells.Length ? cells[i].Trim() : "";
        id = Cell(3);
        damageType = EnumText.Parse(Cell(4), DamageType.None);
        if (!int.TryParse(Cell(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out damageBonus))
            throw new FormatException($"Weapon {id}: damage bonus '{Cell(5)}' is not a whole number");
        targetType = EnumText.Parse(Cell(6), TargetType.Unknown);
        if (Cell(9).Length > 0 && !SheetParser.TryParseFloat(Cell(9), out cooldown))
            throw new FormatException($"Weapon {id}: cooldown '{Cell(9)}' is not a number");
        tags = WeaponTag.None;
        if (Cell(8).Length > 0)
        {
            tags = 0;
            foreach (var part in Cell(8).Split(';'))
                tags |= EnumText.Parse(part, WeaponTag.None);
        }
        physicsType = EnumText.Parse(Cell(10), PhysicsType.None);
        hitFx = EnumText.Parse(Cell(11), ZombieFX.Unknown);
        dieFx = EnumText.Parse(Cell(12), ZombieFX.Unknown);
    }
}
