using System.Globalization;

namespace Vollmire.Data;

/// <summary>Enum names, case ignored; numbers and unknown names give the parser's fallback.</summary>
internal static class EnumText
{
    public static TEnum Parse<TEnum>(string text, TEnum fallback) where TEnum : struct, Enum
    {
        var t = text.Trim();
        if (t.Length == 0 || char.IsDigit(t[0]) || t[0] == '-') return fallback;
        return Enum.TryParse<TEnum>(t, true, out var v) && Enum.IsDefined(v) ? v : fallback;
    }
}

/// <summary>A cell holding one enum name; unknown names give the fallback.</summary>
public abstract class EnumCellParser<TEnum>(TEnum fallback) : ICustomStringParser where TEnum : struct, Enum
{
    public bool IsOfType(Type fieldType) => fieldType == typeof(TEnum);

    public bool TryParse(string text, out object? value)
    {
        value = EnumText.Parse(text, fallback);
        return true;
    }
}

public sealed class DailyBonusTypeParser() : EnumCellParser<DailyBonusType>(DailyBonusType.Hard);
public sealed class RarityTypeParser() : EnumCellParser<Core.RarityType>(Core.RarityType.None);
public sealed class CategoryTypeParser() : EnumCellParser<CategoryType>(CategoryType.General);
public sealed class ProgressTypeParser() : EnumCellParser<ProgressType>(ProgressType.None);
public sealed class PeriodicityTypeParser() : EnumCellParser<PeriodicityType>(PeriodicityType.Once);
public sealed class SpecialOfferTypeParser() : EnumCellParser<SpecialOfferType>(SpecialOfferType.Empty);

/// <summary>Whole numbers between commas. Any piece that is not a whole number (an empty one too) fails the cell.</summary>
public sealed class RewardsParser : ICustomStringParser
{
    public bool IsOfType(Type fieldType) => fieldType == typeof(int[]);

    public bool TryParse(string text, out object? value)
    {
        var pieces = text.Split(',');
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i]))
            {
                value = null;
                return false;
            }
        }
        value = result;
        return true;
    }
}

/// <summary>Big-number targets between commas, spaces around them removed.</summary>
public sealed class TargetsParser : ICustomStringParser
{
    public bool IsOfType(Type fieldType) => fieldType == typeof(string[]);

    public bool TryParse(string text, out object? value)
    {
        value = text.Split(',').Select(p => p.Replace(" ", "")).ToArray();
        return true;
    }
}

/// <summary>Tag names between commas; an unknown name gives Look.</summary>
public sealed class TagsParser : ICustomStringParser
{
    public bool IsOfType(Type fieldType) => fieldType == typeof(TagType[]);

    public bool TryParse(string text, out object? value)
    {
        value = text.Split(',').Select(p => EnumText.Parse(p, TagType.Look)).ToArray();
        return true;
    }
}

/// <summary>
/// Dates written as yyyy-MM-dd, optionally with HH:mm or HH:mm:ss, read as UTC whatever the machine's
/// culture; a blank cell means no date.
/// Text that is no such date leaves the field as it was.
/// </summary>
public sealed class DateTimeParser : ICustomStringParser
{
    private static readonly string[] Formats =
        ["yyyy-MM-dd", "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-ddTHH:mm", "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-ddTHH:mm:ssZ"];

    public bool IsOfType(Type fieldType) => fieldType == typeof(DateTime);

    public bool TryParse(string text, out object? value)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            value = DateTime.MinValue; // no date given
            return true;
        }
        if (DateTime.TryParseExact(text.Trim(), Formats, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
        {
            value = date;
            return true;
        }
        value = DateTime.MinValue;
        return false;
    }
}

/// <summary>A number of milliseconds (comma or point as decimal separator).</summary>
public sealed class TimeSpanParser : ICustomStringParser
{
    public bool IsOfType(Type fieldType) => fieldType == typeof(TimeSpan);

    public bool TryParse(string text, out object? value)
    {
        var t = text.Trim().Replace(',', '.');
        if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) && double.IsFinite(ms))
        {
            value = TimeSpan.FromMilliseconds(ms);
            return true;
        }
        value = TimeSpan.Zero;
        return false;
    }
}

/// <summary>
/// Blockers of a special offer: pieces between "|", each "Kind:OfferId" with ":Hours" for a cooldown.
/// A blank cell gives no blockers; a piece whose kind or hours cannot be read fails the cell.
/// </summary>
public sealed class BlockerTypeParser : ICustomStringParser
{
    public bool IsOfType(Type fieldType) => fieldType == typeof(BlockerData[]);

    public bool TryParse(string text, out object? value)
    {
        value = null;
        var result = new List<BlockerData>();
        foreach (var raw in text.Split('|'))
        {
            var piece = raw.Trim();
            if (piece.Length == 0) continue;
            var parts = piece.Split(':');
            var type = EnumText.Parse(parts[0], BlockerType.None);
            if (type == BlockerType.None || parts.Length < 2 || parts[1].Trim().Length == 0) return false;
            int hours = 0;
            if (type == BlockerType.Cooldown &&
                (parts.Length < 3 || !int.TryParse(parts[2].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out hours) || hours < 0))
                return false;
            result.Add(new BlockerData(type, parts[1].Trim(), hours));
        }
        value = result.ToArray();
        return true;
    }
}
