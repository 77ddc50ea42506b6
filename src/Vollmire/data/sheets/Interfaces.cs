namespace Vollmire.Data;

/// <summary>A sheet row that can be found by id.</summary>
public interface IUniqueItem
{
    string UniqueId { get; }
}

/// <summary>Converts one sheet cell into a value of a field type the built-in rules do not cover.</summary>
public interface ICustomStringParser
{
    bool TryParse(string text, out object? value);
    bool IsOfType(Type fieldType);
}

/// <summary>Marks a record field that a sheet may leave without a column.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SheetOptionalAttribute : Attribute;

/// <summary>One problem found while reading a sheet: the 1-based line, the column and what was wrong.</summary>
public sealed record SheetIssue(int Line, string Column, string Message)
{
    public override string ToString() => Line > 0 ? $"row {Line}, field {Column}: {Message}" : $"field {Column}: {Message}";
}
