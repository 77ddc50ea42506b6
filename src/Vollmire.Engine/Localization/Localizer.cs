using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vollmire.Engine.Files;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Localization;

/// <summary>
/// Texts by key in the current language. Each language is one JSON file named after it in the tables
/// folder, holding keys ("upgrades/UpgradeTitle", "GoldString1") to texts; nested objects are read as
/// categories, so {"upgrades":{"UpgradeTitle":"…"}} gives the same key. "languages.json" lists the
/// languages in order (without it the table files in name order); the first one is the initial language.
/// The chosen language is kept in its own small file, so deleting the saves does not reset it.
/// </summary>
public sealed class Localizer
{
    public const string LanguageListFile = "languages.json";

    /// <summary>The usual name of the chosen-language file in the data root.</summary>
    public const string ChoiceFileName = "language.txt";

    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private readonly List<string> _languages = new();
    private readonly string? _choiceFile;
    private Dictionary<string, string> _current = new();
    private string _language = "";

    /// <param name="tablesFolder">The folder of the language tables.</param>
    /// <param name="choiceFile">Where the chosen language is kept (outside the saves folder); null keeps it in memory only.</param>
    public Localizer(string tablesFolder, string? choiceFile)
    {
        _choiceFile = choiceFile;
        foreach (var language in ListLanguages(tablesFolder))
        {
            if (_tables.ContainsKey(language)) continue;
            _tables.Add(language, LoadTable(Path.Combine(tablesFolder, language + ".json")));
            _languages.Add(language);
        }
        if (_languages.Count == 0)
        {
            Log.Error($"No language tables in {tablesFolder}; texts show their keys.");
            _languages.Add("English");
            _tables.Add("English", new Dictionary<string, string>());
        }
        var saved = ReadChoice();
        Select(saved is not null && _tables.ContainsKey(saved) ? saved : _languages[0]);
    }

    /// <summary>Tables given directly (tests, tools); the first language is the initial one.</summary>
    public Localizer(IReadOnlyList<(string Language, IReadOnlyDictionary<string, string> Texts)> tables, string? choiceFile = null)
    {
        _choiceFile = choiceFile;
        foreach (var (language, texts) in tables)
        {
            _tables[language] = new Dictionary<string, string>(texts, StringComparer.Ordinal);
            if (!_languages.Contains(language)) _languages.Add(language);
        }
        if (_languages.Count == 0) throw new ArgumentException("At least one language is needed.", nameof(tables));
        var saved = ReadChoice();
        Select(saved is not null && _tables.ContainsKey(saved) ? saved : _languages[0]);
    }

    /// <summary>Raised on every set of <see cref="CurrentLanguage"/>, even to the language already current.</summary>
    public event Action<string>? LanguageChanged;

    public IReadOnlyList<string> Languages => _languages;

    public string CurrentLanguage
    {
        get => _language;
        set
        {
            if (value is null || !_tables.ContainsKey(value))
            {
                Log.Error($"Unknown language '{value}'; the language stays {_language}.");
                return;
            }
            Select(value);
            SaveChoice(value);
            LanguageChanged?.Invoke(value);
        }
    }

    /// <summary>The text of <paramref name="key"/> in the current language; a missing key gives the key itself (warned once).</summary>
    public string Translate(string key)
    {
        if (_current.TryGetValue(key, out var text)) return text;
        Log.WarningOnce($"No {_language} text for '{key}'.");
        return key;
    }

    public bool Has(string key) => _current.ContainsKey(key);

    /// <summary>The translation with "{0}"-style arguments filled in, numbers printed the invariant way.</summary>
    public string Format(string key, params object?[] args)
    {
        var text = Translate(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.WarningOnce($"The {_language} text for '{key}' is not a valid format.");
            return text;
        }
    }

    private void Select(string language)
    {
        _language = language;
        _current = _tables[language];
    }

    private static IEnumerable<string> ListLanguages(string folder)
    {
        var listPath = Path.Combine(folder, LanguageListFile);
        if (File.Exists(listPath))
        {
            JsonArray list;
            try
            {
                list = JsonText.ParseArray(File.ReadAllText(listPath));
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                Log.Exception(e, $"Reading {LanguageListFile}");
                list = new JsonArray();
            }
            foreach (var item in list)
                if (item is JsonValue v && v.GetValueKind() == JsonValueKind.String) yield return v.GetValue<string>();
            if (list.Count > 0) yield break;
        }
        if (!Directory.Exists(folder)) yield break;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!string.Equals(Path.GetFileName(file), LanguageListFile, StringComparison.OrdinalIgnoreCase)) yield return name;
        }
    }

    private static Dictionary<string, string> LoadTable(string path)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            Log.Error($"Missing language table {Path.GetFileName(path)}.");
            return table;
        }
        try
        {
            Flatten(JsonText.ParseObject(File.ReadAllText(path)), "", table);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Exception(e, $"Reading {Path.GetFileName(path)}");
        }
        return table;
    }

    private static void Flatten(JsonObject obj, string prefix, Dictionary<string, string> into)
    {
        foreach (var (name, node) in obj)
        {
            var key = prefix + name;
            switch (node)
            {
                case JsonObject nested:
                    Flatten(nested, key + "/", into);
                    break;
                case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                    into[key] = v.GetValue<string>();
                    break;
                default:
                    Log.Warning($"Localisation key '{key}' is not a text; skipped.");
                    break;
            }
        }
    }

    private string? ReadChoice()
    {
        if (_choiceFile is null || !File.Exists(_choiceFile)) return null;
        try
        {
            return File.ReadAllText(_choiceFile).Trim();
        }
        catch (IOException e)
        {
            Log.Exception(e, "Reading the chosen language");
            return null;
        }
    }

    private void SaveChoice(string language)
    {
        if (_choiceFile is null) return;
        try
        {
            AtomicFile.WriteAllText(_choiceFile, language);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Saving the chosen language");
        }
    }
}
