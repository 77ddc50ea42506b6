using System.Globalization;
using System.Reflection;

namespace Vollmire.Data;

/// <summary>
/// Turns the header row and data rows of a separated-text sheet into records by matching header names
/// to the records' public fields (case ignored). Every number and date is read culture-invariant; floats
/// take a comma or a point as the decimal separator.
/// When an issue list is given, every cell that cannot be read, unknown or missing column and blank id
/// is reported there; without one the bad cell keeps the fallback value (0 for numbers).
/// </summary>
public static class SheetParser
{
    private const char NoBreakSpace = '\u00A0';

    public static void ParseToList<T>(List<T> list, IReadOnlyList<string> rows, char separator,
        ICustomStringParser[] parsers, ICollection<SheetIssue>? issues = null) where T : class, new()
    {
        if (rows.Count == 0)
        {
            issues?.Add(new SheetIssue(0, "(header)", "the sheet is empty"));
            list.Clear();
            return;
        }

        var headers = SplitHeader(rows[0], separator);
        var columns = MatchColumns(typeof(T), headers, issues);

        int count = 0;
        for (int i = 1; i < rows.Count; i++)
        {
            var row = rows[i];
            if (string.IsNullOrWhiteSpace(row.Replace(separator, ' '))) continue; // blank lines make no record

            var cells = row.Split(separator);
            T record;
            if (count < list.Count && list[count] is { } existing) record = existing;
            else
            {
                record = new T();
                if (count < list.Count) list[count] = record;
                else list.Add(record);
            }
            count++;

            for (int j = 0; j < cells.Length && j < columns.Length; j++)
            {
                var field = columns[j];
                if (field is null) continue;
                var error = SetField(field, record, cells[j], parsers);
                if (error is not null) issues?.Add(new SheetIssue(i + 1, field.Name, error));
            }
        }

        // A shorter sheet replaces the list; stale rows from an earlier, longer sheet do not survive.
        if (list.Count > count) list.RemoveRange(count, list.Count - count);
    }

    /// <summary>Key/value sheet: each row names a field in its first cell and gives its text in the second.</summary>
    public static T ParseToObject<T>(T? record, IReadOnlyList<string> rows, char separator,
        ICustomStringParser[] parsers, ICollection<SheetIssue>? issues = null) where T : class, new()
    {
        record ??= new T();
        var fields = PublicFields(typeof(T));
        for (int i = 0; i < rows.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(rows[i])) continue;
            var cells = rows[i].Split(separator);
            if (cells.Length < 2) continue;
            var name = cells[0].Replace(NoBreakSpace, ' ');
            var field = FindField(fields, name);
            if (field is null)
            {
                issues?.Add(new SheetIssue(i + 1, name, "no such field"));
                continue;
            }
            var error = SetField(field, record, cells[1], parsers);
            if (error is not null) issues?.Add(new SheetIssue(i + 1, field.Name, error));
        }
        return record;
    }

    /// <summary>
    /// Stores one cell in a field. The first custom parser that accepts the field's type decides; fields
    /// no custom parser takes use the built-in rules. Returns a description of the problem, or null.
    /// </summary>
    public static string? SetField(FieldInfo field, object record, string text, ICustomStringParser[] parsers)
    {
        var type = field.FieldType;
        foreach (var parser in parsers)
        {
            if (!parser.IsOfType(type)) continue;
            if (parser.TryParse(text, out var value))
            {
                field.SetValue(record, value);
                return null;
            }
            return $"'{text}' cannot be read as {Describe(type)}";
        }

        if (type == typeof(int))
        {
            var ok = TryParseInt(text, out var v);
            field.SetValue(record, v);
            return ok ? null : $"'{text}' is not a whole number";
        }
        if (type == typeof(float))
        {
            var ok = TryParseFloat(text, out var v);
            field.SetValue(record, v);
            return ok ? null : $"'{text}' is not a number";
        }
        if (type == typeof(bool))
        {
            var t = text.Trim();
            if (t.Length == 0) { field.SetValue(record, false); return null; }
            if (bool.TryParse(t, out var b)) { field.SetValue(record, b); return null; }
            return $"'{text}' is not True or False";
        }
        if (type == typeof(string[]))
        {
            field.SetValue(record, SplitTextArray(text));
            return null;
        }
        if (type == typeof(string))
        {
            field.SetValue(record, text);
            return null;
        }
        return null; // no rule for this type: the field keeps its value
    }

    /// <summary>Whole number, culture-invariant; blank gives 0 and counts as read.</summary>
    public static bool TryParseInt(string text, out int value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text)) return true;
        return int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Decimal number with a comma or a point as separator (no group separators); blank gives 0.</summary>
    public static bool TryParseFloat(string text, out float value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text)) return true;
        var t = text.Trim().Replace(',', '.');
        if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) { value = 0; return false; }
        if (!float.IsFinite(value)) { value = 0; return false; }
        return true;
    }

    /// <summary>Split at every "-" when there is one, else at every ","; spaces are removed from the pieces.</summary>
    public static string[] SplitTextArray(string text)
    {
        if (text.Contains('-')) return text.Split('-').Select(RemoveSpaces).ToArray();
        if (text.Contains(',')) return text.Split(',').Select(RemoveSpaces).ToArray();
        return [text];
    }

    private static string RemoveSpaces(string s) => s.Replace(" ", "");

    private static string[] SplitHeader(string row, char separator) =>
        row.Split(separator).Select(h => h.Replace(NoBreakSpace, ' ')).ToArray();

    private static FieldInfo?[] MatchColumns(Type type, string[] headers, ICollection<SheetIssue>? issues)
    {
        var fields = PublicFields(type);
        var columns = new FieldInfo?[headers.Length];
        for (int j = 0; j < headers.Length; j++)
        {
            if (headers[j].Length == 0) continue;
            columns[j] = FindField(fields, headers[j]);
            if (columns[j] is null) issues?.Add(new SheetIssue(1, headers[j], $"column '{headers[j]}' matches no field of {type.Name}"));
        }
        if (issues is not null)
        {
            foreach (var field in fields)
            {
                if (field.IsDefined(typeof(SheetOptionalAttribute))) continue;
                if (!columns.Contains(field)) issues.Add(new SheetIssue(1, field.Name, "column is missing"));
            }
        }
        return columns;
    }

    private static FieldInfo[] PublicFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance);

    private static FieldInfo? FindField(FieldInfo[] fields, string name)
    {
        foreach (var f in fields)
            if (string.Equals(f.Name, name, StringComparison.InvariantCultureIgnoreCase)) return f;
        return null;
    }

    private static string Describe(Type t)
    {
        if (t == typeof(int[])) return "a list of whole numbers";
        if (t == typeof(DateTime)) return "a date (yyyy-MM-dd or yyyy-MM-dd HH:mm)";
        if (t == typeof(TimeSpan)) return "milliseconds";
        return t.IsArray ? $"a list of {t.GetElementType()!.Name}" : t.Name;
    }

    /// <summary>Splits a whole sheet text into lines (both line-ending styles).</summary>
    public static string[] SplitLines(string text)
    {
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        return lines;
    }
}
