using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vollmire.Engine.Json;

/// <summary>A value in a JSON file that is missing where it is required, or of the wrong kind or range.</summary>
public sealed class JsonReadException(string message) : FormatException(message);

/// <summary>
/// Typed reads of JSON objects. The Get reads give the default for a missing key or a null value
/// (0 for numbers, false, a null string); the Require reads throw <see cref="JsonReadException"/> instead.
/// Both throw the same exception for a value of the wrong kind, a fractional or out-of-range integer,
/// so a reader stops at the broken key and keeps what it has read so far.
/// </summary>
public static class JsonRead
{
    public static bool Has(this JsonObject obj, string key) => obj.ContainsKey(key);

    /// <summary>The node at a path of keys, or null when any step is missing or not an object.</summary>
    public static JsonNode? At(this JsonNode? node, params string[] keys)
    {
        foreach (var key in keys)
        {
            if (node is not JsonObject o || !o.TryGetPropertyValue(key, out node)) return null;
        }
        return node;
    }

    public static int GetInt(this JsonObject obj, string key, int fallback = 0) =>
        Value(obj, key) is { } v ? ToInt(v, key) : fallback;

    public static long GetLong(this JsonObject obj, string key, long fallback = 0) =>
        Value(obj, key) is { } v ? ToLong(v, key) : fallback;

    public static float GetFloat(this JsonObject obj, string key, float fallback = 0f) =>
        Value(obj, key) is { } v ? (float)ToDouble(v, key) : fallback;

    public static double GetDouble(this JsonObject obj, string key, double fallback = 0.0) =>
        Value(obj, key) is { } v ? ToDouble(v, key) : fallback;

    public static bool GetBool(this JsonObject obj, string key, bool fallback = false) =>
        Value(obj, key) is { } v ? ToBool(v, key) : fallback;

    public static string? GetString(this JsonObject obj, string key, string? fallback = null) =>
        Value(obj, key) is { } v ? ToText(v, key) : fallback;

    /// <summary>An enumeration by name (case ignored) or by number; an unknown or missing value gives the default.</summary>
    public static T GetEnum<T>(this JsonObject obj, string key, T fallback) where T : struct, Enum =>
        Value(obj, key) is { } v && TryEnum(v, out T e) ? e : fallback;

    public static JsonObject? GetObject(this JsonObject obj, string key) => Node(obj, key) switch
    {
        null => null,
        JsonObject o => o,
        _ => throw WrongKind(key, "an object"),
    };

    public static JsonArray? GetArray(this JsonObject obj, string key) => Node(obj, key) switch
    {
        null => null,
        JsonArray a => a,
        _ => throw WrongKind(key, "an array"),
    };

    public static int RequireInt(this JsonObject obj, string key) => ToInt(Required(obj, key), key);
    public static long RequireLong(this JsonObject obj, string key) => ToLong(Required(obj, key), key);
    public static float RequireFloat(this JsonObject obj, string key) => (float)ToDouble(Required(obj, key), key);
    public static double RequireDouble(this JsonObject obj, string key) => ToDouble(Required(obj, key), key);
    public static bool RequireBool(this JsonObject obj, string key) => ToBool(Required(obj, key), key);
    public static string RequireString(this JsonObject obj, string key) => ToText(Required(obj, key), key);

    public static T RequireEnum<T>(this JsonObject obj, string key) where T : struct, Enum =>
        TryEnum(Required(obj, key), out T e) ? e : throw new JsonReadException($"'{key}' is not a {typeof(T).Name}.");

    public static JsonObject RequireObject(this JsonObject obj, string key) =>
        obj.GetObject(key) ?? throw Missing(key);

    public static JsonArray RequireArray(this JsonObject obj, string key) =>
        obj.GetArray(key) ?? throw Missing(key);

    /// <summary>Parses an enumeration name ignoring case; anything else, null included, gives the default.</summary>
    public static T ParseEnum<T>(string? text, T fallback) where T : struct, Enum =>
        text is not null && Enum.TryParse(text.Trim(), true, out T v) ? v : fallback;

    /// <summary>Stores an enumeration by name.</summary>
    public static void SetEnum<T>(this JsonObject obj, string key, T value) where T : struct, Enum =>
        obj[key] = value.ToString();

    private static JsonNode? Node(JsonObject obj, string key) => obj.TryGetPropertyValue(key, out var node) ? node : null;

    private static JsonValue? Value(JsonObject obj, string key) => Node(obj, key) switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.Null => null,
        JsonValue v => v,
        _ => throw WrongKind(key, "a plain value"),
    };

    private static JsonValue Required(JsonObject obj, string key) => Value(obj, key) ?? throw Missing(key);

    private static int ToInt(JsonValue v, string key)
    {
        var l = ToLong(v, key);
        if (l < int.MinValue || l > int.MaxValue) throw new JsonReadException($"'{key}' is out of range for a 32-bit integer.");
        return (int)l;
    }

    private static long ToLong(JsonValue v, string key)
    {
        if (!TryNumber(v, out var l, out var d, out var integral)) throw WrongKind(key, "a number");
        if (integral) return l;
        if (double.IsNaN(d) || d != Math.Floor(d)) throw new JsonReadException($"'{key}' is not a whole number.");
        if (d < -9.2233720368547758E18 || d >= 9.2233720368547758E18) throw new JsonReadException($"'{key}' is out of range for an integer.");
        return (long)d;
    }

    private static double ToDouble(JsonValue v, string key)
    {
        if (!TryNumber(v, out var l, out var d, out var integral)) throw WrongKind(key, "a number");
        return integral ? l : d;
    }

    private static bool ToBool(JsonValue v, string key) => v.GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongKind(key, "true or false"),
    };

    private static string ToText(JsonValue v, string key) =>
        v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw WrongKind(key, "a string");

    private static bool TryEnum<T>(JsonValue v, out T value) where T : struct, Enum
    {
        switch (v.GetValueKind())
        {
            case JsonValueKind.String:
                return Enum.TryParse(v.GetValue<string>().Trim(), true, out value);
            case JsonValueKind.Number when TryNumber(v, out var l, out _, out var integral) && integral:
                value = (T)Enum.ToObject(typeof(T), l);
                return true;
            default:
                value = default;
                return false;
        }
    }

    /// <summary>The number held by a parsed or built value: an integer when it is one, else a double.</summary>
    private static bool TryNumber(JsonValue v, out long l, out double d, out bool integral)
    {
        l = 0;
        d = 0;
        integral = false;
        if (v.GetValueKind() != JsonValueKind.Number) return false;
        if (v.TryGetValue(out JsonElement e))
        {
            if (e.TryGetInt64(out l)) integral = true;
            else d = e.GetDouble();
            return true;
        }
        if (v.TryGetValue(out l)) { integral = true; return true; }
        if (v.TryGetValue(out int i)) { l = i; integral = true; return true; }
        if (v.TryGetValue(out double dd)) { d = dd; return true; }
        if (v.TryGetValue(out float f)) { d = f; return true; }
        // Other numeric kinds (short, byte, decimal, ulong...) go through their text.
        var text = v.ToJsonString();
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out l)) { integral = true; return true; }
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out d);
    }

    private static JsonReadException Missing(string key) => new($"Missing key '{key}'.");

    private static JsonReadException WrongKind(string key, string expected) => new($"'{key}' is not {expected}.");
}
