using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Signals;

namespace Vollmire.Goals;

/// <summary>A task's value changed; the payload is the task.</summary>
public sealed class TaskIncrementedSignal : Signal<BaseTask, TaskIncrementedSignal>;

/// <summary>
/// One counted goal: an achievement, a campaign task or a daily quest, depending on the list that holds
/// it. Holds its identity, level and value, and saves them inside the tasks manager's file. Each kind of
/// task (goals/tasks) says what it hears and how it counts; every count goes through <see cref="AddValue"/>
/// or <see cref="SetValue"/>, which tell the listeners and mark the tasks file dirty.
/// </summary>
public abstract class BaseTask : ISavableObject
{
    protected string _id = "";
    protected bool _isUniqueLogic;
    protected bool _nullOnUpdate;
    [Inject] protected TaskIncrementedSignal _onTaskIncrementedSignal = null!;
    private TasksManager? _tasksManager;
    protected int _level;
    protected InfInt _value = InfInt.Zero;
    protected InfInt _prevValue = InfInt.Zero;
    protected InfInt _prevTarget = InfInt.Zero;
    private bool _listening;

    public string Id => _id;
    public int Level => _level;
    public InfInt Value => _value;
    public bool IsUniqueLogic => _isUniqueLogic;
    public bool NullOnUpdate => _nullOnUpdate;
    public InfInt PrevValue => _prevValue;
    public InfInt PrevTarget => _prevTarget;

    /// <summary>True between <see cref="Init"/> and <see cref="Dispose"/>: the task hears its events and counts.</summary>
    public bool IsListening => _listening;

    /// <summary>Gives the task its authored identity and its owner.</summary>
    internal void Setup(string id, bool nullOnUpdate, bool isUniqueLogic, TasksManager? owner)
    {
        _id = id;
        _nullOnUpdate = nullOnUpdate;
        _isUniqueLogic = isUniqueLogic;
        _tasksManager = owner;
    }

    /// <summary>
    /// Readies the task for counting: the value goes to zero, the kind's own state to its start, and the
    /// handlers are subscribed. The level and the campaign bookkeeping keep what they hold. Calling it again
    /// on a listening task does not subscribe twice.
    /// </summary>
    public void Init()
    {
        _value = InfInt.Zero;
        OnReset();
        if (_listening) return;
        _listening = true;
        Subscribe();
    }

    /// <summary>Unsubscribes what <see cref="Init"/> subscribed.</summary>
    public void Dispose()
    {
        if (!_listening) return;
        _listening = false;
        Unsubscribe();
    }

    /// <summary>The kind's own state back to its start values.</summary>
    protected virtual void OnReset() { }

    protected abstract void Subscribe();

    protected abstract void Unsubscribe();

    /// <summary>The level step of an achievement; the target is not used.</summary>
    public void IncrementLevel(InfInt target)
    {
        _level++;
        if (_nullOnUpdate) _value = InfInt.Zero;
        MarkDirty();
    }

    /// <summary>
    /// The level step of a campaign task with its row's factor and start value: the next target is the
    /// last one plus a step that grows by the factor (taken to two decimals); the target is not used.
    /// </summary>
    public void IncrementLevel(InfInt target, float factor, int startValue)
    {
        if (_level == 0 || _prevValue < InfInt.One || _prevTarget < InfInt.One)
        {
            _prevValue = new InfInt(startValue);
            _prevTarget = new InfInt((long)(startValue * factor));
        }
        else
        {
            _prevValue = _prevValue + _prevTarget;
            _prevTarget.Multiply(factor);
        }
        _level++;
        if (_nullOnUpdate) _value = InfInt.Zero;
        MarkDirty();
    }

    /// <summary>The target of a campaign task at its level: the start value until the bookkeeping holds a step.</summary>
    public InfInt CampanyTarget(int startValue) =>
        _level == 0 || _prevValue < InfInt.One || _prevTarget < InfInt.One ? new InfInt(startValue) : _prevValue + _prevTarget;

    /// <summary>
    /// The target of an achievement at its level, or null once its levels are used up: the level's entry of
    /// the row, times <paramref name="swipeFactor"/> for "Swipe", and 1 for "Night" and "Inapp".
    /// </summary>
    public InfInt? AchievementTarget(AchievementData row, int swipeFactor) =>
        AchievementTarget(Array.ConvertAll(row.Targets, t => new InfInt(t)), swipeFactor);

    /// <inheritdoc cref="AchievementTarget(AchievementData, int)"/>
    public InfInt? AchievementTarget(IReadOnlyList<InfInt> targets, int swipeFactor)
    {
        if (_level < 0 || _level >= targets.Count) return null;
        if (_id is TaskIds.Night or TaskIds.Inapp) return InfInt.One;
        var target = targets[_level];
        return _id == TaskIds.Swipe ? target * swipeFactor : target;
    }

    /// <summary>A goal is reached once the value's ratio to the target is 1 or more (a zero target at once).</summary>
    public static bool IsReached(InfInt value, InfInt target) => InfInt.Compare(value, target) >= 1f;

    /// <summary>The ratio of value to target that fills a progress bar, at most 1.</summary>
    public static float Progress(InfInt value, InfInt target) => Math.Clamp(InfInt.Compare(value, target), 0f, 1f);

    /// <summary>Adds to the value, tells the listeners and marks the file dirty (or writes it at once).</summary>
    protected void AddValue(InfInt amount, bool writeNow = false)
    {
        _value += amount;
        Counted(writeNow);
    }

    /// <summary>Adds one to the value, tells the listeners and marks the file dirty (or writes it at once).</summary>
    protected void AddOne(bool writeNow = false) => AddValue(InfInt.One, writeNow);

    /// <summary>Sets the value (a new best), tells the listeners and marks the file dirty.</summary>
    protected void SetValue(InfInt value)
    {
        _value = value;
        Counted(false);
    }

    /// <summary>Raises the value to <paramref name="target"/> when it is short of it (a goal reached at once: the testers' cheat).</summary>
    internal void RaiseTo(InfInt target)
    {
        if (!IsReached(_value, target)) SetValue(target);
    }

    private void Counted(bool writeNow)
    {
        _onTaskIncrementedSignal?.Fire(this);
        _tasksManager?.SetDirty(writeNow);
    }

    /// <summary>Marks the tasks file dirty for a change of the kind's own state.</summary>
    protected void MarkDirty() => _tasksManager?.SetDirty();

    public virtual JsonObject Serialize() => new()
    {
        ["level"] = _level,
        ["value"] = _value.Serialize(),
        ["prevTarget"] = _prevTarget.Serialize(),
        ["prevValue"] = _prevValue.Serialize(),
    };

    /// <summary>
    /// Reads a record. "value" is required: a record without it throws (the manager then skips this task
    /// alone). Without "level" the level is 0; without "prevTarget" or "prevValue" those keep what they hold.
    /// </summary>
    public virtual void Deserialize(JsonObject json)
    {
        var value = new InfInt(json.RequireObject("value"));
        if (value < InfInt.Zero) throw new FormatException("'value' is negative.");
        var level = json.GetInt("level");
        if (level < 0) throw new FormatException("'level' is negative.");
        _level = level;
        _value = value;
        if (json.GetObject("prevTarget") is { } prevTarget) _prevTarget = new InfInt(prevTarget);
        if (json.GetObject("prevValue") is { } prevValue) _prevValue = new InfInt(prevValue);
    }

    public override string ToString() => $"{GetType().Name} {_id} (level {_level}, value {_value.ToFullString()})";
}

/// <summary>Goal ids whose targets and rows follow their own rules.</summary>
public static class TaskIds
{
    public const string Swipe = "Swipe";
    public const string Night = "Night";
    public const string Inapp = "Inapp";
    public const string Thanks = "Thanks";
}
