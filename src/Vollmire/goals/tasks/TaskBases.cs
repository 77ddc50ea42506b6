using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;

namespace Vollmire.Goals.Tasks;

// The shapes every kind of task is made of: a plain counter of an event without payload, a counter of an
// event with a payload that it may weigh or skip, and a list of things seen once each (saved with the task).
// The handlers are made once per task, so counting allocates nothing.

/// <summary>Counts one per event.</summary>
public abstract class PlainCounterTask : BaseTask
{
    [Inject] protected ITaskEvents Events = null!;
    private Action? _handler;

    protected override void Subscribe() => Listen(_handler ??= OnEvent);

    protected override void Unsubscribe()
    {
        if (_handler is not null) Unlisten(_handler);
    }

    private void OnEvent() => AddOne();

    protected abstract void Listen(Action handler);

    protected abstract void Unlisten(Action handler);
}

/// <summary>Counts the events that <see cref="Counts"/> lets through, by <see cref="Amount"/> (1 unless said).</summary>
public abstract class PredicateCounterTask<T> : BaseTask
{
    [Inject] protected ITaskEvents Events = null!;
    private Action<T>? _handler;

    protected override void Subscribe() => Listen(_handler ??= OnEvent);

    protected override void Unsubscribe()
    {
        if (_handler is not null) Unlisten(_handler);
    }

    private void OnEvent(T e)
    {
        if (Counts(e)) AddValue(Amount(e));
    }

    protected virtual bool Counts(T e) => true;

    protected virtual InfInt Amount(T e) => InfInt.One;

    protected abstract void Listen(Action<T> handler);

    protected abstract void Unlisten(Action<T> handler);
}

/// <summary>As <see cref="PredicateCounterTask{T}"/>, for an event with two values.</summary>
public abstract class PredicateCounterTask<T1, T2> : BaseTask
{
    [Inject] protected ITaskEvents Events = null!;
    private Action<T1, T2>? _handler;

    protected override void Subscribe() => Listen(_handler ??= OnEvent);

    protected override void Unsubscribe()
    {
        if (_handler is not null) Unlisten(_handler);
    }

    private void OnEvent(T1 a, T2 b)
    {
        if (Counts(a, b)) AddOne();
    }

    protected abstract bool Counts(T1 a, T2 b);

    protected abstract void Listen(Action<T1, T2> handler);

    protected abstract void Unlisten(Action<T1, T2> handler);
}

/// <summary>
/// Counts each thing once: the list of things seen, emptied at <c>Init</c> and saved with the task under
/// its own key as an array of names (compared without regard to case when read back).
/// </summary>
public sealed class SeenOnce<T>(string key, bool required, Func<string, T> parse, Func<T, string> name)
{
    private readonly List<T> _items = new();

    public IReadOnlyList<T> Items => _items;

    public void Clear() => _items.Clear();

    /// <summary>True when the thing was not seen before; it is seen from now on.</summary>
    public bool Add(T item)
    {
        if (_items.Contains(item)) return false;
        _items.Add(item);
        return true;
    }

    public void Write(JsonObject record)
    {
        var array = new JsonArray();
        foreach (var item in _items) array.Add(name(item));
        record[key] = array;
    }

    /// <summary>Reads the list; a required list that is missing makes the record unreadable.</summary>
    public void Read(JsonObject record)
    {
        var array = required ? record.RequireArray(key) : record.GetArray(key);
        _items.Clear();
        if (array is null) return;
        foreach (var node in array)
        {
            var text = node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new JsonReadException($"'{key}' holds something that is not a name.");
            var item = parse(text);
            if (!_items.Contains(item)) _items.Add(item);
        }
    }
}

/// <summary>The saved lists of the task kinds that count things once.</summary>
public static class SeenLists
{
    public static SeenOnce<Character> Characters() => new("purchasedCharacters", true, t => JsonRead.ParseEnum(t, Character.All), c => c.ToString());

    public static SeenOnce<ZombieType> BossTypes() => new("bossTypes", false, t => JsonRead.ParseEnum(t, ZombieType.Unknown), z => z.ToString());

    public static SeenOnce<string> Weapons() => new("weapons", false, t => t, w => w);
}

/// <summary>Counts hired characters once each (the list is saved as "purchasedCharacters").</summary>
public abstract class HiredOnceTask : PredicateCounterTask<Character>
{
    private readonly SeenOnce<Character> _purchasedCharacters = SeenLists.Characters();

    public IReadOnlyList<Character> PurchasedCharacters => _purchasedCharacters.Items;

    protected virtual bool Includes(Character character) => true;

    protected override bool Counts(Character e) => Includes(e) && _purchasedCharacters.Add(e);

    protected override void OnReset() => _purchasedCharacters.Clear();

    protected override void Listen(Action<Character> handler) => Events.CharacterHired += handler;

    protected override void Unlisten(Action<Character> handler) => Events.CharacterHired -= handler;

    public override JsonObject Serialize()
    {
        var json = base.Serialize();
        _purchasedCharacters.Write(json);
        return json;
    }

    public override void Deserialize(JsonObject json)
    {
        base.Deserialize(json);
        _purchasedCharacters.Read(json);
    }
}

/// <summary>
/// Counts waves without a hit of some kind: the flag of such a hit is set at <c>Init</c>; a wave start while
/// it is down counts (and writes the file at once), a wave start while it is up lowers it when the wave arms
/// the task. The battle's announcement of its loaded wave (an ordinary wave of no zombies) is not a start.
/// </summary>
public abstract class WaveFlagTask : BaseTask
{
    [Inject] protected ITaskEvents Events = null!;
    private Action<WaveType, int, int>? _onWave;
    private Action<Character, InfInt>? _onHit;
    private bool _wasHit = true;

    /// <summary>The unsaved flag: a hit of the kind was seen since the task was last armed.</summary>
    public bool WasHit => _wasHit;

    protected abstract bool IsHitOfKind(Character attacker);

    /// <summary>Whether a wave start lowers the raised flag.</summary>
    protected virtual bool Arms(WaveType type, int zombies) => true;

    protected override void OnReset() => _wasHit = true;

    protected override void Subscribe()
    {
        Events.WaveStarted += _onWave ??= OnWaveStarted;
        Events.Hit += _onHit ??= OnHit;
    }

    protected override void Unsubscribe()
    {
        if (_onWave is not null) Events.WaveStarted -= _onWave;
        if (_onHit is not null) Events.Hit -= _onHit;
    }

    private void OnWaveStarted(WaveType type, int number, int zombies)
    {
        if (WaveAnnouncement.IsLoadedWave(type, zombies)) return;
        if (!_wasHit) AddOne(writeNow: true);
        else if (Arms(type, zombies)) _wasHit = false;
    }

    private void OnHit(Character attacker, InfInt damage)
    {
        if (IsHitOfKind(attacker)) _wasHit = true;
    }
}

/// <summary>How the battle's wave-started event tells a loaded wave from a wave that starts.</summary>
public static class WaveAnnouncement
{
    /// <summary>After reading its file the battle announces the current wave as an ordinary wave of no zombies.</summary>
    public static bool IsLoadedWave(WaveType type, int zombies) => type == WaveType.Default && zombies == 0;
}
