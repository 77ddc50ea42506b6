/*
 * Holds the balance rows of the fighting units, checks them, and turns them into run-time records
 * that answer questions about price, damage and weapons. Validate and the editing methods work on
 * the raw CharacterData rows, while GetCharacterData serves the CharacterBalanceData records that
 * Init builds from those rows. Init must therefore run before GetCharacterData, and again after an
 * edit of the rows if the records are to show it. Each record keeps the IFirstNightState given to
 * Init and asks it whenever a price is wanted, so prices follow the night without a rebuild.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Vollmire.Core;
using Vollmire.Engine.Logging;

namespace Vollmire.Data;

/// <summary>Tells whether the first night has ended; prices differ before and after it.</summary>
public interface IFirstNightState
{
    /// <summary>
    /// Read anew by each price query that depends on it, so a change from false to true takes
    /// effect at the next call.
    /// </summary>
    bool FirstNightPassed { get; }
}

/// <summary>The balance row of every fighting unit, read from "CharacterConfigAsset.json".</summary>
public sealed class CharacterConfigAsset : IValidatedAsset
{
    /// <summary>Units the game asks for; each needs exactly one row.</summary>
    public static readonly Character[] RequiredCharacters =
    [
        Character.Hand, Character.Panda, Character.Kitty, Character.Lizard, Character.Racoon, Character.Pig,
        Character.Hedgehog, Character.Squirrel, Character.Mole, Character.Tankist, Character.Tank, Character.Barricades,
    ];

    public float handAttackSphereRadius;
    public CharacterConfig _characterConfig = new();

    private IFirstNightState? _nightManager;
    /// <summary>
    /// Null until Init has succeeded once; GetCharacterData uses that null to tell that it was
    /// called too early.
    /// </summary>
    private Dictionary<Character, CharacterBalanceData>? _charactersBalanceData;

    /// <summary>Builds the run-time records. Call once the night state is known.</summary>
    public void Init(IFirstNightState nightManager)
    {
        _nightManager = nightManager;
        var dict = new Dictionary<Character, CharacterBalanceData>();
        foreach (var row in _characterConfig.characters)
        {
            // Init does not rely on Validate having run: a second row for a unit stops it here,
            // since a lookup by unit could serve only one of the two.
            if (!dict.TryAdd(row.character, new CharacterBalanceData(row, nightManager)))
                throw new GameDataException($"Game data is invalid: two rows for {row.character}", [$"two rows for {row.character}"]);
        }
        // Assigned only after the loop has finished, so when a row throws, the records of an
        // earlier Init stay in place instead of a half-filled set.
        _charactersBalanceData = dict;
    }

    /// <summary>
    /// Throws both before Init and for a unit without a row, so callers never have to test the
    /// result for null.
    /// </summary>
    public CharacterBalanceData GetCharacterData(Character character)
    {
        if (_charactersBalanceData is null) throw new InvalidOperationException("CharacterConfigAsset.Init has not run");
        if (_charactersBalanceData.TryGetValue(character, out var data)) return data;
        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "CHARACTER DATA FOR {0} DOES NOT EXIST", character));
    }

    /// <summary>
    /// Hands out the asset's own list, not a copy: a change made to it changes what Validate, Init
    /// and the editing methods see.
    /// </summary>
    public List<CharacterData> GetAllCharactersConfigData() => _characterConfig.characters;

    /// <summary>The unit of the first row holding this puzzle id exactly; All when none does.</summary>
    public Character GetPuzzleCharacter(string puzzleId)
    {
        // Searches the raw rows rather than the records, so it works before Init and sees edited
        // puzzle ids at once.
        foreach (var row in _characterConfig.characters)
            if (row.puzzleIds.Contains(puzzleId, StringComparer.Ordinal)) return row.character;
        return Character.All;
    }

    // Editing operations used by a balance import.

    public void SetCharacterConfigData(CharacterData row)
    {
        // Replaces the unit's numbers but keeps its weapons and puzzle ids: the incoming row takes
        // over both from the row it displaces, and is itself modified by that. A unit not yet
        // listed is appended as it comes, with whatever weapons and ids it carries.
        var rows = _characterConfig.characters;
        bool replaced = false;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].character != row.character) continue;
            row.weaponsConfig = rows[i].weaponsConfig;
            row.puzzleIds = rows[i].puzzleIds;
            rows[i] = row;
            replaced = true;
        }
        if (!replaced) rows.Add(row);
    }

    public void ClearWeaponConfig()
    {
        // A row built from table cells has no weapons object, so one is created here instead of
        // failing on null.
        foreach (var row in _characterConfig.characters) (row.weaponsConfig ??= new WeaponsConfig()).Clear();
    }

    public void AddWeaponToConfig(Character character, WeaponData weapon)
    {
        // Appends without looking for an equal weapon already there, so an import that rewrites
        // the weapons has to call ClearWeaponConfig first. The unit's row must exist by then; with
        // no matching row nothing is added.
        foreach (var row in _characterConfig.characters)
            if (row.character == character) (row.weaponsConfig ??= new WeaponsConfig()).Add(weapon);
    }

    public void ClearPuzzleIds()
    {
        foreach (var row in _characterConfig.characters) row.puzzleIds.Clear();
    }

    public void AddPuzzleId(Character character, string id)
    {
        foreach (var row in _characterConfig.characters)
            if (row.character == character) row.puzzleIds.Add(id);
    }

    public void Validate(DataChecker check)
    {
        check.Positive(handAttackSphereRadius, "handAttackSphereRadius");
        const string list = "_characterConfig.characters";
        var rows = _characterConfig.characters;
        // Maps each unit to the index of its first row. It serves the duplicate check, then the
        // search for missing units, then the tank's own checks after the loop.
        var seen = new Dictionary<Character, int>();
        // Shared by all rows, so a weapon id must be unique across units and not just within one;
        // case counts.
        var weaponIds = new Dictionary<string, Character>(StringComparer.Ordinal);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (seen.TryGetValue(row.character, out var first))
                check.RowError(list, i, "character", $"a second row for {row.character} (the first is row {first + 1})");
            else seen[row.character] = i;
            if (!RequiredCharacters.Contains(row.character))
                check.RowError(list, i, "character", $"{row.character} is not a fighting unit");
            // Tests the text only, so that a bad number is reported with its row and field here
            // rather than reaching the InfInt constructor in CharacterBalanceData.
            void Big(string value, string field)
            {
                if (!DataChecker.IsBigNumberText(value)) check.RowError(list, i, field, $"'{value}' is not a whole number");
            }
            Big(row.priceCreate, "priceCreate");
            Big(row.priceUpgradeBase, "priceUpgradeBase");
            Big(row.priceCreateFD, "priceCreateFD");
            Big(row.priceUpgradeBaseFD, "priceUpgradeBaseFD");
            Big(row.priceCreateHC, "priceCreateHC");
            Big(row.priceUpgradeBaseHC, "priceUpgradeBaseHC");
            Big(row.damageBase, "damageBase");
            void Growth(float value, string field)
            {
                // Written as a negated comparison so that NaN is reported too: NaN < 1 is false
                // and would slip through, while !(NaN >= 1) is true.
                if (!(value >= 1)) check.RowError(list, i, field, $"must be at least 1 (is {value.ToString(CultureInfo.InvariantCulture)})");
            }
            Growth(row.priceUpgradeMultiplier, "priceUpgradeMultiplier");
            Growth(row.priceUpgradeMultiplierFD, "priceUpgradeMultiplierFD");
            Growth(row.priceUpgradeMultiplierHC, "priceUpgradeMultiplierHC");
            if (row.cooldown < 0) check.RowError(list, i, "cooldown", "must not be negative");
            // The highest price matters only for units bought with hard currency; the default of 0
            // is accepted for the others.
            if (row.isHardCurrency && row.MaxHCPrice <= 0) check.RowError(list, i, "MaxHCPrice", "a unit bought with gasoline needs a highest price above 0");
            var weapons = row.weaponsConfig?.GetData() ?? [];
            // Barricades are the one unit allowed to have no weapon, and the cooldown check below
            // skips them as well.
            bool fights = row.character is not Character.Barricades;
            if (fights && weapons.Count == 0) check.RowError(list, i, "weaponsConfig", $"{row.character} has no weapon");
            for (int w = 0; w < weapons.Count; w++)
            {
                var weapon = weapons[w];
                var where = $"weaponsConfig._weaponsData[{w}]";
                if (string.IsNullOrWhiteSpace(weapon.id)) check.RowError(list, i, where + ".id", "must not be empty");
                else if (!weaponIds.TryAdd(weapon.id, row.character)) check.RowError(list, i, where + ".id", $"weapon id '{weapon.id}' is used twice");
                if (weapon.damageBonus < 1) check.RowError(list, i, where + ".damageBonus", "must be at least 1");
                if (weapon.cooldown < 0) check.RowError(list, i, where + ".cooldown", "must not be negative");
                if (weapon.targetType == TargetType.Unknown) check.RowError(list, i, where + ".targetType", "must be Zombie or Land");
                if (!IsSingleDamageType(weapon.damageType)) check.RowError(list, i, where + ".damageType", "must be exactly one damage type");
                if ((weapon.tags & WeaponTag.Puddle) != 0 && (weapon.tags & WeaponTag.Dot) == 0)
                    check.RowError(list, i, where + ".tags", "a weapon that leaves puddles needs Dot too: a puddle only deals damage over time");
                // The pattern compares the whole value, so a weapon combining Acid and Fire is
                // reported here as well as by the single-type check above.
                if ((weapon.tags & WeaponTag.Puddle) != 0 && weapon.damageType is not (DamageType.Acid or DamageType.Fire))
                    check.RowError(list, i, where + ".tags", $"puddles are acid or fire; a {weapon.damageType} weapon leaves none");
                // One cooldown is enough: a row with 0 and a weapon with 2.5 passes, 0 and 0 does
                // not. The tank is left out because it has its own check after the loop, which
                // looks at its first weapon only.
                if (fights && row.cooldown == 0 && weapon.cooldown == 0 && row.character is not Character.Tank)
                    check.RowError(list, i, where + ".cooldown", "neither the row nor the weapon gives a cooldown");
            }
            if (row.character == Character.Hand && !weapons.Any(w => w.id == "HandBase"))
                check.RowError(list, i, "weaponsConfig", "the hand needs its base weapon \"HandBase\"");
            for (int p = 0; p < row.puzzleIds.Count; p++)
                if (string.IsNullOrWhiteSpace(row.puzzleIds[p])) check.RowError(list, i, $"puzzleIds[{p}]", "must not be empty");
        }
        // Together with the two checks on row.character in the loop, this enforces exactly one row
        // for each required unit and none for others.
        foreach (var c in RequiredCharacters)
            if (!seen.ContainsKey(c)) check.Error(list, $"no row for {c}");
        // the tank's shells fly to a point on the ground and burst there; they need a cooldown to fire at all
        if (seen.TryGetValue(Character.Tank, out var tank) && rows[tank].weaponsConfig?.GetData() is { Count: > 0 } cannons)
        {
            // A tank without weapons never gets here, as the pattern above needs a non-empty list;
            // the loop has already reported that case.
            if (cannons[0].targetType != TargetType.Land)
                check.RowError(list, tank, "weaponsConfig._weaponsData[0].targetType", "the tank's first weapon fires shells at the ground: it must be Land");
            if (rows[tank].cooldown <= 0 && cannons[0].cooldown <= 0)
                check.RowError(list, tank, "cooldown", "the tank needs a cooldown between its shells");
        }
    }

    /// <summary>
    /// A power of two shares no bit with the number below it: 4 &amp; 3 is 0, so one flag is set,
    /// while 6 &amp; 5 is 4, so there are several. Zero would pass that test, hence the separate
    /// check.
    /// </summary>
    private static bool IsSingleDamageType(DamageType t) => t != 0 && ((int)t & ((int)t - 1)) == 0;
}

public sealed class CharacterConfig
{
    /// <summary>
    /// The extra level mirrors the JSON layout, and Validate spells the same path,
    /// "_characterConfig.characters", in its messages.
    /// </summary>
    public List<CharacterData> characters = new();
}

/// <summary>One unit's editor row; prices and damage are big numbers written as whole decimal text.</summary>
public sealed class CharacterData
{
    public Character character;
    public string priceCreate = "0";
    public string priceUpgradeBase = "0";
    /// <summary>
    /// The default growth of 1 is the lowest that Validate accepts and keeps a price level when
    /// multiplied.
    /// </summary>
    public float priceUpgradeMultiplier = 1;
    public string priceCreateFD = "0";
    public string priceUpgradeBaseFD = "0";
    public float priceUpgradeMultiplierFD = 1;
    public string priceCreateHC = "0";
    public string priceUpgradeBaseHC = "0";
    public float priceUpgradeMultiplierHC = 1;
    public int MaxHCPrice;
    public bool isHardCurrency;
    public string damageBase = "0";
    public float cooldown;
    /// <summary>
    /// May be null, as the constructor from table cells leaves it; readers treat null as no weapons
    /// and the editing methods create the object when needed.
    /// </summary>
    public WeaponsConfig? weaponsConfig = new();
    public List<string> puzzleIds = new();

    public CharacterData() { }

    /// <summary>
    /// Builds a row from the hero balance table: cell 7 the unit's name, 2 the hire price, 3 the first
    /// upgrade price, 4 its growth, 5 the base damage, 6 the cooldown. Numbers are read culture-invariant
    /// with a comma or a point; a malformed number throws.
    /// </summary>
    public CharacterData(string[] cells)
    {
        // Cell 7 is the highest index read, hence at least 8 cells; cells 0 and 1 are not used.
        if (cells.Length < 8) throw new FormatException($"A hero row needs 8 cells, got {cells.Length}");
        // Character.All is not among RequiredCharacters, so a row that ends up with it is reported
        // by Validate.
        character = EnumText.Parse(cells[7], Character.All);
        // Prices and damage are only trimmed here, not checked; a malformed one shows up in
        // Validate. The FD and HC prices are not in the table and keep their defaults of "0" and
        // 1.
        priceCreate = cells[2].Trim();
        priceUpgradeBase = cells[3].Trim();
        if (!SheetParser.TryParseFloat(cells[4], out priceUpgradeMultiplier))
            throw new FormatException($"Hero {character}: upgrade growth '{cells[4]}' is not a number");
        damageBase = cells[5].Trim();
        if (!SheetParser.TryParseFloat(cells[6], out cooldown))
            throw new FormatException($"Hero {character}: cooldown '{cells[6]}' is not a number");
        // The table carries no weapons. Null replaces the empty object of the field initializer,
        // and SetCharacterConfigData fills in the existing row's weapons when the unit is already
        // listed.
        weaponsConfig = null;
    }
}

/// <summary>The weapons of one unit.</summary>
public sealed class WeaponsConfig
{
    /// <summary>
    /// The attribute is what lets System.Text.Json fill this field although it is not public.
    /// </summary>
    [JsonInclude] internal List<WeaponData> _weaponsData = new();

    /// <summary>
    /// Returns the live list, so a caller that must not follow later Clear and Add calls has to
    /// copy it, as CharacterBalanceData does.
    /// </summary>
    public List<WeaponData> GetData() => _weaponsData;
    public void Clear() => _weaponsData.Clear();
    public void Add(WeaponData weapon) => _weaponsData.Add(weapon);
}

/// <summary>
/// A unit's balance at run time. The price asked for depends on the currency and on whether the first
/// night has passed, decided at each call.
/// </summary>
public sealed class CharacterBalanceData
{
    private readonly List<WeaponData> _weaponBalance;
    private readonly IFirstNightState _nightManager;
    private readonly InfInt _hirePrice, _upgradePriceBase;
    private readonly float _upgradePriceMultiplier;
    private readonly InfInt _hirePriceFD, _upgradePriceBaseFD;
    private readonly float _upgradePriceMultiplierFD;
    private readonly InfInt _hirePriceHC, _upgradePriceBaseHC;
    private readonly float _upgradePriceMultiplierHC;
    private readonly bool _isHardCurrency;
    private readonly InfInt _maxPrice;

    public CharacterBalanceData(CharacterData row, IFirstNightState nightManager)
    {
        Character = row.character;
        DamageBase = new InfInt(row.damageBase);
        CooldownSeconds = row.cooldown;
        // This list and the weapon list below are copies, so clearing or adding ids and weapons in
        // the row later does not alter a record already built.
        PuzzleIds = new List<string>(row.puzzleIds);
        _weaponBalance = new List<WeaponData>(row.weaponsConfig?.GetData() ?? []);
        _nightManager = nightManager;
        _hirePrice = new InfInt(row.priceCreate);
        _upgradePriceBase = new InfInt(row.priceUpgradeBase);
        _upgradePriceMultiplier = row.priceUpgradeMultiplier;
        _hirePriceFD = new InfInt(row.priceCreateFD);
        _upgradePriceBaseFD = new InfInt(row.priceUpgradeBaseFD);
        _upgradePriceMultiplierFD = row.priceUpgradeMultiplierFD;
        _hirePriceHC = new InfInt(row.priceCreateHC);
        _upgradePriceBaseHC = new InfInt(row.priceUpgradeBaseHC);
        _upgradePriceMultiplierHC = row.priceUpgradeMultiplierHC;
        _isHardCurrency = row.isHardCurrency;
        _maxPrice = new InfInt(row.MaxHCPrice);
    }

    public Character Character { get; }
    public InfInt DamageBase { get; }
    public float CooldownSeconds { get; }
    public List<string> PuzzleIds { get; }
    public bool IsHardCurrency => _isHardCurrency;
    public InfInt MaxPrice => _maxPrice;

    /// <summary>
    /// Hard currency is decided first, so for such a unit the night plays no part. For a
    /// soft-currency unit with priceCreate 100 and priceCreateFD 10, the hire price is 10 until the
    /// first night has passed and 100 from then on.
    /// </summary>
    private T Pick<T>(T hard, T normal, T firstDay) =>
        _isHardCurrency ? hard : _nightManager.FirstNightPassed ? normal : firstDay;

    public InfInt GetHirePrice() => Pick(_hirePriceHC, _hirePrice, _hirePriceFD);

    /// <summary>
    /// Ignores the hard-currency flag, so it gives the soft price even for a unit that GetHirePrice
    /// quotes in hard currency.
    /// </summary>
    public InfInt GetHireSoftPrice() => _nightManager.FirstNightPassed ? _hirePrice : _hirePriceFD;

    public InfInt GetUpgradePriceBase() => Pick(_upgradePriceBaseHC, _upgradePriceBase, _upgradePriceBaseFD);

    /// <summary>
    /// Belongs with GetUpgradePriceBase: both choose by the same rule, so read them together, as a
    /// base and a growth taken on either side of the night's end come from different price sets.
    /// </summary>
    public float GetUpgradePriceMultiplier() => Pick(_upgradePriceMultiplierHC, _upgradePriceMultiplier, _upgradePriceMultiplierFD);

    public WeaponData? GetWeaponData(int index)
    {
        // Valid indexes run from 0 to GetWeaponsCount() - 1; anything else is logged and answered
        // with null rather than an exception, so callers must test the result.
        if (index < 0 || index >= _weaponBalance.Count)
        {
            Log.Error("Try to get WRONG weapon balance data");
            return null;
        }
        return _weaponBalance[index];
    }

    public WeaponData? GetWeaponData(string id)
    {
        // An unknown id gives null without a log entry, unlike the lookup by index. The comparison
        // is exact, including case.
        foreach (var weapon in _weaponBalance)
            if (weapon.id == id) return weapon;
        return null;
    }

    /// <summary>
    /// Gives -1 for a weapon that is not in this record's list; GetWeaponData(int) answers that
    /// index with null and logs an error.
    /// </summary>
    public int GetWeaponIndex(WeaponData weapon) => _weaponBalance.IndexOf(weapon);

    public int GetWeaponsCount() => _weaponBalance.Count;
}
