using Vollmire.Engine.Logging;

namespace Vollmire.Data;

/// <summary>Separator kind of a sheet file.</summary>
public enum SheetType
{
    TSV = 0,
    CSV = 1,
}

/// <summary>
/// Base of every balance sheet: knows its separator and how to parse its rows.
/// The sheets ship as text files next to the game and are read through <see cref="SheetParser"/>;
/// fetching them from an online spreadsheet is an editor task and not part of the game.
/// </summary>
public abstract class SheetParserContainer
{
    protected SheetType _type = SheetType.TSV;

    /// <summary>The asset's name; its file is this name plus <see cref="Extension"/>.</summary>
    public virtual string Name => GetType().Name;

    public string Extension => _type == SheetType.CSV ? ".csv" : ".tsv";

    /// <summary>Whether a parse logs each record it read (the import does; the start-up load does not).</summary>
    public bool LogRows { get; set; } = true;

    public char GetSeparator() => _type == SheetType.CSV ? ',' : '\t';

    public abstract ICustomStringParser[] GetCustomParsers();

    public abstract void ParseSheet(IReadOnlyList<string> rows, ICollection<SheetIssue>? issues = null);

    /// <summary>Parses a whole sheet text.</summary>
    public void ParseText(string text, ICollection<SheetIssue>? issues = null) =>
        ParseSheet(SheetParser.SplitLines(text), issues);
}

/// <summary>A sheet of records indexed by id.</summary>
public abstract class SheetDictionary<T> : SheetParserContainer where T : class, IUniqueItem, new()
{
    private Dictionary<string, T>? _dict;
    protected List<T> _items = new();

    public IReadOnlyList<T> Items => _items;

    public T? this[string id] => GetById(id);

    /// <summary>The record with exactly this id; an unknown id logs an error and gives null.</summary>
    public T? GetById(string id)
    {
        if (_dict is null) FillDictionary();
        if (_dict!.TryGetValue(id, out var item)) return item;
        Log.Error("Item with Id: " + id + " not found in the config " + Name);
        return null;
    }

    /// <summary>True when a record has exactly this id (no log).</summary>
    public bool Contains(string id)
    {
        if (_dict is null) FillDictionary();
        return _dict!.ContainsKey(id);
    }

    public override void ParseSheet(IReadOnlyList<string> rows, ICollection<SheetIssue>? issues = null)
    {
        SheetParser.ParseToList(_items, rows, GetSeparator(), GetCustomParsers(), issues);
        if (LogRows) OnItemsDownloaded(_items);
        FillDictionary(issues);
    }

    protected abstract void OnItemsDownloaded(List<T> items);

    /// <summary>
    /// Rebuilds the id index. Records without an id are dropped from the list; of two records with the
    /// same id the first is kept in the index and the second is reported.
    /// </summary>
    public void FillDictionary(ICollection<SheetIssue>? issues = null)
    {
        var dict = new Dictionary<string, T>(_items.Count, StringComparer.Ordinal);
        _items.RemoveAll(i => i is null || i.UniqueId is null);
        for (int k = 0; k < _items.Count; k++)
        {
            var item = _items[k];
            var id = item.UniqueId;
            if (id.Length == 0 && issues is not null)
                issues.Add(new SheetIssue(0, "Id", $"record {k + 1} has an empty id"));
            if (!dict.TryAdd(id, item))
            {
                Log.Error("Cannot add item to the dictionary: <color='white'>" + id + "</color>. Such Id already added!");
                issues?.Add(new SheetIssue(0, "Id", $"duplicate id '{id}' (record {k + 1})"));
            }
        }
        _dict = dict;
    }
}
