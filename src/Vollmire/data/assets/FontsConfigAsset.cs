/*
 * Turns the list of fonts read from JSON into lookup tables that answer which material a font uses
 * for a material kind or a damage type. Validate reads only the raw list, Init builds the private
 * dictionaries from it, and the Get methods read only those dictionaries. So Init has to run after
 * the list is loaded or edited; until then the lookups answer from the earlier tables, or with
 * their fallbacks when there are none. Damage types are tied to material kinds by name, not by the
 * data.
 */
using System.Text.Json.Serialization;
using Vollmire.Core;
using Vollmire.Engine.Logging;

namespace Vollmire.Data;

/// <summary>
/// Init matches these names against the DamageType names, so renaming a member can change which
/// damage it stands for. Validate asks each font for every member but Unknown, so a new member
/// makes font data without it fail.
/// </summary>
public enum FontMaterialType
{
    Unknown = 0,
    White = 1,
    Black = 2,
    WhiteAndOutline = 3,
    YellowAndOutline = 4,
    NightStartTitle = 5,
    NightStartDesc = 6,
    CharBuyButtonDamage = 7,
    AcidDamage = 8,
    ArmorDamage = 9,
    BasicDamage = 10,
    ElectroDamage = 11,
    FireDamage = 12,
    ZombiesCounter = 13,
}

/// <summary>Text styles per font, read from "FontsConfigAsset.json"; a material names a text style.</summary>
public sealed class FontsConfigAsset : IValidatedAsset
{
    /// <summary>
    /// JsonInclude is needed for the serializer to fill a field that is not public.
    /// </summary>
    [JsonInclude] internal List<FontsConfigInternal.FontSettings> _fontsArray = new();

    private readonly Dictionary<string, Dictionary<FontMaterialType, string>> _fontsDictionary = new();
    private readonly Dictionary<string, Dictionary<DamageType, string>> _fontsDamageDictionary = new();
    private readonly Dictionary<FontMaterialType, DamageType> _damageTypesDictionary = new();
    private readonly Dictionary<string, Dictionary<DamageType, FontMaterialType>> _fontsDamageMatDictionary = new();

    public IReadOnlyList<FontsConfigInternal.FontSettings> Fonts => _fontsArray;

    public void Init()
    {
        Log.Info("FontsConfigAsset Init");
        // Clearing first makes a repeated call rebuild the tables; TryAdd below would otherwise
        // keep the old entries.
        _fontsDictionary.Clear();
        _fontsDamageDictionary.Clear();
        _damageTypesDictionary.Clear();
        _fontsDamageMatDictionary.Clear();
        // Must come before the font loop, which calls GetDamageType. A kind goes to the
        // lowest-numbered damage type whose name is part of the kind's name, case included: a
        // damage type called Acid would claim AcidDamage. Kinds that match nothing get no entry
        // and so count as DamageType.None.
        foreach (var damage in Enum.GetValues<DamageType>().OrderBy(d => (int)d))
            foreach (var kind in Enum.GetValues<FontMaterialType>().OrderBy(k => (int)k))
                if (!_damageTypesDictionary.ContainsKey(kind) && kind.ToString().Contains(damage.ToString(), StringComparison.Ordinal))
                    _damageTypesDictionary[kind] = damage;

        foreach (var settings in _fontsArray)
        {
            var byKind = new Dictionary<FontMaterialType, string>();
            var byDamage = new Dictionary<DamageType, string>();
            var kindByDamage = new Dictionary<DamageType, FontMaterialType>();
            foreach (var m in settings.materials)
            {
                byKind.TryAdd(m.materialType, m.material); // a repeated kind is refused by validation
                var damage = GetDamageType(m.materialType);
                byDamage.TryAdd(damage, m.material);
                // Several kinds can share one damage type, for instance None, and the first listed
                // wins. If White matches no damage name and leads the list, None answers White
                // here, not BasicDamage.
                kindByDamage.TryAdd(damage, m.materialType);
            }
            _fontsDamageMatDictionary.TryAdd(settings.font, kindByDamage);
            _fontsDamageDictionary.TryAdd(settings.font, byDamage);
            _fontsDictionary.TryAdd(settings.font, byKind);
        }
    }

    /// <summary>The font's material of that kind; a font or kind not listed logs an error and gives the font's first material (or "").</summary>
    public string GetMaterial(string font, FontMaterialType type)
    {
        if (_fontsDictionary.TryGetValue(font, out var byKind))
        {
            if (byKind.TryGetValue(type, out var material)) return material;
            Log.Error($"Font {font} has no {type} material");
            return byKind.Values.FirstOrDefault() ?? "";
        }
        Log.Error($"Font {font} is not configured");
        return "";
    }

    /// <summary>The material kind that shows this damage type in the font; BasicDamage when it has none.</summary>
    public FontMaterialType GetMaterialType(string font, DamageType damageType)
    {
        if (_fontsDamageMatDictionary.TryGetValue(font, out var kinds) && kinds.TryGetValue(damageType, out var kind)) return kind;
        // Only an unknown font is logged; a known font without this damage type falls back
        // quietly.
        if (!_fontsDamageMatDictionary.ContainsKey(font)) Log.Error($"Font {font} is not configured");
        return FontMaterialType.BasicDamage;
    }

    public DamageType GetDamageType(FontMaterialType type) =>
        _damageTypesDictionary.TryGetValue(type, out var damage) ? damage : DamageType.None;

    // Editing operations used by an asset import.
    public void Clear() => _fontsArray.Clear();
    public void AddFontSettings(FontsConfigInternal.FontSettings settings) => _fontsArray.Add(settings);

    public void Validate(DataChecker check)
    {
        if (_fontsArray.Count == 0) check.Error("_fontsArray", "must list at least one font");
        var fonts = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < _fontsArray.Count; i++)
        {
            var f = _fontsArray[i];
            // A blank name is reported as empty and kept out of the set, so two blank names do not
            // also count as duplicates.
            if (string.IsNullOrWhiteSpace(f.font)) check.RowError("_fontsArray", i, "font", "must not be empty");
            else if (!fonts.Add(f.font)) check.RowError("_fontsArray", i, "font", $"font '{f.font}' is listed twice");
            var kinds = new HashSet<FontMaterialType>();
            for (int m = 0; m < f.materials.Count; m++)
            {
                if (!kinds.Add(f.materials[m].materialType))
                    check.RowError("_fontsArray", i, $"materials[{m}].materialType", $"{f.materials[m].materialType} is listed twice");
                if (string.IsNullOrWhiteSpace(f.materials[m].material))
                    check.RowError("_fontsArray", i, $"materials[{m}].material", "must not be empty");
            }
            foreach (var kind in Enum.GetValues<FontMaterialType>())
                if (kind != FontMaterialType.Unknown && !kinds.Contains(kind))
                    check.RowError("_fontsArray", i, "materials", $"no {kind} material");
        }
    }
}

public static class FontsConfigInternal
{
    public sealed class FontSettings
    {
        public string font = "";
        public List<MaterialSettings> materials = new();
    }

    public sealed class MaterialSettings
    {
        public FontMaterialType materialType;
        public string material = "";
    }
}
