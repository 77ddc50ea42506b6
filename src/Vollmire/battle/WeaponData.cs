using System.Globalization;
using Vollmire.Core;
using Vollmire.Data;

namespace Vollmire.Battle;

/// <summary>One weapon of a hero, as authored in the hero data or read from a row of the weapons table.</summary>
public sealed class WeaponData
{
    public string id = "";
    public DamageType damageType = DamageType.None;

    /// <summary>Factor of this weapon in the hero's damage.</summary>
    public int damageBonus;

    public TargetType targetType = TargetType.Unknown;

    /// <summary>Seconds between shots when the hero's own balance row gives none.</summary>
    public float cooldown;

    public WeaponTag tags = WeaponTag.None;
    public PhysicsType physicsType = PhysicsType.None;
    public ZombieFX hitFx;
    public ZombieFX dieFx;

    /// <summary>A zombie-aimed hero launches a projectile at its target (authored, not in the table).</summary>
    public bool hasBullet;

    public WeaponData()
    {
    }

    /// <summary>
    /// Reads one weapons-table row by cell position. Names are matched ignoring case, and a name that matches
    /// nothing gives the field's default. A damage bonus that is not a whole number, or a cooldown that is not a
    /// number, rejects the row with a <see cref="FormatException"/>. Missing trailing cells read as empty.
    /// </summary>
    public WeaponData(string[] cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        id = Cell(cells, 3).Trim();
        damageType = EnumText.Parse(Cell(cells, 4), DamageType.None);
        var bonus = Cell(cells, 5).Trim();
        if (!int.TryParse(bonus, NumberStyles.Integer, CultureInfo.InvariantCulture, out damageBonus))
            throw new FormatException($"Weapon \"{id}\": damage bonus \"{bonus}\" is not a whole number.");
        targetType = EnumText.Parse(Cell(cells, 6), TargetType.Unknown);
        var cooldownText = Cell(cells, 9).Trim();
        if (cooldownText.Length > 0
            && !float.TryParse(cooldownText, NumberStyles.Float, CultureInfo.InvariantCulture, out cooldown))
            throw new FormatException($"Weapon \"{id}\": cooldown \"{cooldownText}\" is not a number.");
        tags = ParseTags(Cell(cells, 8));
        physicsType = EnumText.Parse(Cell(cells, 10), PhysicsType.None);
        hitFx = EnumText.Parse(Cell(cells, 11), ZombieFX.Unknown);
        dieFx = EnumText.Parse(Cell(cells, 12), ZombieFX.Unknown);
    }

    /// <summary>Tag names between semicolons, or-ed together; an empty cell is <see cref="WeaponTag.None"/>.</summary>
    public static WeaponTag ParseTags(string cell)
    {
        if (string.IsNullOrWhiteSpace(cell)) return WeaponTag.None;
        WeaponTag result = 0;
        foreach (var part in cell.Split(';'))
            result |= EnumText.Parse(part, WeaponTag.None);
        return result;
    }

    private static string Cell(string[] cells, int index) => index < cells.Length ? cells[index] ?? "" : "";
}
