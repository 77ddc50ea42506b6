using System.Numerics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vollmire.Data;

/// <summary>Marks a JSON asset field that a file may leave out (it keeps its default).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OptionalFieldAttribute : Attribute;

/// <summary>An asset that checks its own values after it was read.</summary>
public interface IValidatedAsset
{
    void Validate(DataChecker check);
}

/// <summary>
/// Reads the JSON configuration assets strictly: every field must be present (unless marked optional),
/// unknown fields and enum numbers are refused, and enum values are written by name.
/// </summary>
public static class JsonAssetReader
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
            NumberHandling = JsonNumberHandling.Strict,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { RequireEveryField } },
        };
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));
        options.MakeReadOnly();
        return options;
    }

    private static void RequireEveryField(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in info.Properties)
        {
            if (property.Set is null) continue;
            var optional = property.AttributeProvider?.IsDefined(typeof(OptionalFieldAttribute), false) ?? false;
            if (!optional) property.IsRequired = true;
        }
    }

    /// <summary>Reads <paramref name="fileName"/> from <paramref name="directory"/>; problems go to the list.</summary>
    public static T? Read<T>(string directory, string fileName, List<string> problems) where T : class
    {
        var path = Path.Combine(directory, fileName);
        if (!File.Exists(path))
        {
            problems.Add($"{fileName}: file is missing (looked in {directory})");
            return null;
        }
        T? asset;
        try
        {
            asset = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options);
        }
        catch (JsonException e)
        {
            problems.Add($"{fileName}: {Describe(e)}");
            return null;
        }
        if (asset is null)
        {
            problems.Add($"{fileName}: the file holds null");
            return null;
        }
        if (asset is IValidatedAsset validated)
        {
            var check = new DataChecker(fileName);
            validated.Validate(check);
            problems.AddRange(check.Problems);
        }
        return asset;
    }

    private static string Describe(JsonException e)
    {
        // The serializer's message ends with its own path and position; lead with the path instead.
        var message = e.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        message = System.Text.RegularExpressions.Regex.Replace(message, @"\b(?:System|Vollmire)[\w.+]*[.+](\w+)", m => m.Groups[1].Value switch
        {
            "Single" or "Double" => "a number",
            "Int32" or "Int64" => "a whole number",
            "Boolean" => "true or false",
            var name => name,
        });
        var where = e.Path is { Length: > 0 } p ? $"at {p}" : "";
        var line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
        return $"{where}{line}: {message}".TrimStart(':', ' ');
    }
}

/// <summary>Collects value problems of one asset file, each naming the field (and the row of a list).</summary>
public sealed class DataChecker(string fileName)
{
    private readonly List<string> _problems = new();

    public IReadOnlyList<string> Problems => _problems;

    public string FileName => fileName;

    public void Error(string field, string message) => _problems.Add($"{fileName}, field {field}: {message}");

    public void RowError(string list, int index, string field, string message) =>
        _problems.Add($"{fileName}, row {index + 1} of {list}, field {field}: {message}");

    public void Positive(double value, string field)
    {
        if (!(value > 0)) Error(field, $"must be above 0 (is {value.ToString(CultureInfo.InvariantCulture)})");
    }

    public void NotNegative(double value, string field)
    {
        if (value < 0 || double.IsNaN(value)) Error(field, $"must not be negative (is {value.ToString(CultureInfo.InvariantCulture)})");
    }

    public void Range(double value, double min, double max, string field)
    {
        if (!(value >= min && value <= max))
            Error(field, $"must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)} (is {value.ToString(CultureInfo.InvariantCulture)})");
    }

    public void NotEmpty<T>(ICollection<T>? list, string field)
    {
        if (list is null || list.Count == 0) Error(field, "must not be empty");
    }

    public void Text(string? value, string field)
    {
        if (string.IsNullOrWhiteSpace(value)) Error(field, "must not be empty");
    }

    /// <summary>A whole, non-negative decimal number as the big-number type reads it.</summary>
    public static bool IsBigNumberText(string? text) =>
        text is not null && text.Length > 0 && text.All(char.IsAsciiDigit) &&
        BigInteger.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _);
}
