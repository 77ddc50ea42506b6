namespace Vollmire.Art;

/// <summary>
/// How one weapon of a pet shows: the look (<see cref="Kind"/>), the figure part that draws it, and the
/// idle and shot clips its animator plays. The clips are named after the pet and the look
/// ("LizardAcidIdle", "LizardAcidShot"), so a weapon can't be drawn as one thing and animated as another.
/// </summary>
public sealed class WeaponLook
{
    public WeaponLook(PetKind pet, string kind)
    {
        Kind = kind;
        Part = Figures.WeaponPrefix + kind;
        Idle = pet + kind + "Idle";
        Shot = pet + kind + "Shot";
    }

    public string Kind { get; }
    /// <summary>The figure's part ("Weapon:KIND") shown while this weapon is held.</summary>
    public string Part { get; }
    public string Idle { get; }
    public string Shot { get; }
}

/// <summary>
/// The one weapon table of the pets: a look for every weapon row of the unit in the game data, in the
/// rows' order (the weapon index). The figure builder makes a part for each look, the animators a state
/// for each clip, and the battle plays the clips of the held weapon's row.
/// </summary>
public static class WeaponLooks
{
    private static readonly WeaponLook[][] Table = Build();

    private static WeaponLook[][] Build()
    {
        var table = new WeaponLook[Enum.GetValues<PetKind>().Length][];
        void Set(PetKind pet, params string[] kinds) => table[(int)pet] = Array.ConvertAll(kinds, k => new WeaponLook(pet, k));
        // one look per weapon row of the character config, matching the row's damage and its shot sound;
        // a row with no look of its own (the kitty's fire bow) keeps the unit's first look
        Set(PetKind.Panda, "Machinegun", "Minigun", "Minigun");     // PandaRifle, PandaShotgun, PandaMinigun
        Set(PetKind.Kitty, "Uzi", "Uzi", "Frost");                  // KittyBow, KittyFireBow, KittyFrostBow
        Set(PetKind.Lizard, "Acid", "Fire", "Acid");                // LizardSpit (acid), LizardFlame (fire), LizardVenom (acid)
        Set(PetKind.Racoon, "Revolver", "Revolver", "Revolver");
        Set(PetKind.Pig, "Bat", "Bat", "Bat");
        Set(PetKind.Hedgehog, "Grenade", "Grenade", "Grenade");
        Set(PetKind.Squirrel, "Rifle", "Gun", "Ray");               // as the shot sounds: Shot:Rifle, Shot:Gun, Shot:Ray
        Set(PetKind.Mole, "Rocket", "Rocket", "Rocket");
        return table;
    }

    /// <summary>The pet's looks by weapon index.</summary>
    public static IReadOnlyList<WeaponLook> Of(PetKind pet) => Table[(int)pet];

    /// <summary>The look of a weapon index; an index past the table's end keeps the last look.</summary>
    public static WeaponLook For(PetKind pet, int weaponIndex)
    {
        var looks = Table[(int)pet];
        return looks[Math.Clamp(weaponIndex, 0, looks.Length - 1)];
    }

    /// <summary>The distinct looks of a pet, in table order (the weapon parts its figure carries).</summary>
    public static IEnumerable<string> KindsOf(PetKind pet) => Table[(int)pet].Select(l => l.Kind).Distinct(StringComparer.Ordinal);
}
