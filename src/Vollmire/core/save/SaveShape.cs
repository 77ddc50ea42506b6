using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Engine.Json;

namespace Vollmire.Core;

/// <summary>
/// What a save file must hold to be one the game wrote: the keys it always writes, the kind of every
/// known key and the range of the values play can reach. Every saver declares its shape; the save slot
/// checks a file against it before the saver reads it, so a file of valid JSON that is empty, of another
/// shape or holding values the game never produces is handled like an unreadable one (kept aside, the
/// backup read) instead of silently becoming the defaults. Keys the shape does not name are not checked.
/// </summary>
public sealed class SaveShape
{
    /// <summary>Far above any level, wave or count that play reaches, and far below the overflow of an int.</summary>
    public const long MaxCount = 100_000_000;

    /// <summary>A file with nothing required: any JSON object reads.</summary>
    public static SaveShape Anything => new();

    private readonly List<Rule> _rules = [];

    private delegate void CheckValue(JsonObject json, string key, string path);

    private readonly record struct Rule(string Key, bool Optional, CheckValue Check);

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public SaveShape Int(string key, long min = 0, long max = MaxCount, bool optional = false) =>
        Add(key, optional, (json, k, path) =>
        {
            var v = json.GetLong(k);
            if (v < min || v > max) throw Out(path, v.ToString(CultureInfo.InvariantCulture), $"outside {min}..{max}");
        });

    /// <summary>A number (whole or not) in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public SaveShape Number(string key, double min, double max, bool optional = false) =>
        Add(key, optional, (json, k, path) =>
        {
            var v = json.GetDouble(k);
            if (!(v >= min && v <= max)) throw Out(path, v.ToString(CultureInfo.InvariantCulture), $"outside {min}..{max}");
        });

    /// <summary>A time in Unix milliseconds (any date the clock can hold).</summary>
    public SaveShape Time(string key, bool optional = false) =>
        Int(key, (DateTime.MinValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond,
            (DateTime.MaxValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond, optional);

    public SaveShape Bool(string key, bool optional = false) => Add(key, optional, (json, k, _) => json.GetBool(k));

    public SaveShape Text(string key, bool optional = false) => Add(key, optional, (json, k, _) => json.GetString(k));

    /// <summary>A big number ("value" and "modulo"); negative only when <paramref name="negative"/> says the game makes such.</summary>
    public SaveShape Big(string key, bool negative = false, bool optional = false) =>
        Add(key, optional, (json, k, path) =>
        {
            var big = json.GetObject(k)!;
            var text = big.RequireString("value");
            if (!InfInt.IsWholeText(text)) throw Out(path, Shorten(text), "not a whole number of at most " + InfInt.MaxDigits + " digits");
            var modulo = big.GetInt("modulo");
            if (modulo is < -99 or > 99) throw Out(path + ".modulo", modulo.ToString(CultureInfo.InvariantCulture), "not hundredths");
            if (!negative && (text.StartsWith('-') || modulo < 0)) throw Out(path, text, "negative");
        });

    /// <summary>An object, checked against <paramref name="inner"/> when given.</summary>
    public SaveShape Object(string key, SaveShape? inner = null, bool optional = false) =>
        Add(key, optional, (json, k, path) => inner?.Check(json.GetObject(k)!, path));

    /// <summary>An array; with <paramref name="each"/> every entry is an object of that shape.</summary>
    public SaveShape Array(string key, SaveShape? each = null, bool optional = false) =>
        Add(key, optional, (json, k, path) =>
        {
            var array = json.GetArray(k)!;
            if (each is null) return;
            for (var i = 0; i < array.Count; i++)
            {
                var at = $"{path}[{i}]";
                each.Check(array[i] as JsonObject ?? throw new JsonReadException($"'{at}' is not an object."), at);
            }
        });

    /// <summary>Throws <see cref="JsonReadException"/> naming the first key that is missing, of the wrong kind or out of range.</summary>
    public void Check(JsonObject json) => Check(json, "");

    private void Check(JsonObject json, string prefix)
    {
        foreach (var rule in _rules)
        {
            var path = prefix.Length == 0 ? rule.Key : prefix + "." + rule.Key;
            if (json[rule.Key] is null)
            {
                if (rule.Optional) continue;
                throw new JsonReadException($"Missing key '{path}'.");
            }
            try
            {
                rule.Check(json, rule.Key, path);
            }
            catch (JsonReadException e) when (!e.Message.Contains(path, StringComparison.Ordinal))
            {
                throw new JsonReadException($"'{path}': {e.Message}");
            }
        }
    }

    private SaveShape Add(string key, bool optional, CheckValue check)
    {
        _rules.Add(new Rule(key, optional, check));
        return this;
    }

    private static JsonReadException Out(string path, string value, string why) => new($"'{path}' is {value}: {why}.");

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + $"... ({text.Length} characters)";
}
