using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Json;
using Vollmire.Engine.Signals;

namespace Vollmire.Goals;

/// <summary>A task's value changed; the payload is the task.</summary>
public sealed class TaskIncrementedSignal : Signal<BaseTask, TaskIncrementedSignal>;

/// <summary>
/// One counted goal: an achievement, a campaign task or a daily quest, depending on the list that holds
/// it. Holds its identity, level and value, and saves them inside the tasks manager's file.
/// </summary>
public abstract class BaseTask : ISavableObject
{
    protected string _id = "";
    protected bool _isUniqueLogic;
    protected bool _nullOnUpdate;
    protected TaskIncrementedSignal? _onTaskIncrementedSignal;
    protected int _level;
    protected InfInt _value = InfInt.Zero;
    protected InfInt _prevValue = InfInt.Zero;
    protected InfInt _prevTarget = InfInt.Zero;

    protected BaseTask(string id, bool nullOnUpdate = false, bool isUniqueLogic = false, TaskIncrementedSignal? signal = null)
    {
        _id = id;
        _nullOnUpdate = nullOnUpdate;
        _isUniqueLogic = isUniqueLogic;
        _onTaskIncrementedSignal = signal;
    }

    public string Id => _id;
    public int Level => _level;
    public InfInt Value => _value;
    public bool IsUniqueLogic => _isUniqueLogic;
    public InfInt PrevValue => _prevValue;
    public InfInt PrevTarget => _prevTarget;

    /// <summary>Readies the task for counting; the base clears everything.</summary>
    public virtual void Init()
    {
        _level = 0;
        _value = InfInt.Zero;
        _prevValue = InfInt.Zero;
        _prevTarget = InfInt.Zero;
    }

    /// <summary>Unsubscribes what <see cref="Init"/> subscribed.</summary>
    public virtual void Dispose() { }

    /// <summary>The level step of an achievement.</summary>
    public void IncrementLevel(InfInt target)
    {
        _level++;
        if (_nullOnUpdate) _value = InfInt.Zero;
    }

    /// <summary>The level step of a campaign task whose target grows by <paramref name="factor"/>.</summary>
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
    }

    /// <summary>Grows the value and tells the listeners.</summary>
    protected void AddValue(InfInt amount)
    {
        _value = _value + amount;
        _onTaskIncrementedSignal?.Fire(this);
    }

    public virtual JsonObject Serialize() => new()
    {
        ["level"] = _level,
        ["value"] = _value.Serialize(),
        ["prevTarget"] = _prevTarget.Serialize(),
        ["prevValue"] = _prevValue.Serialize(),
    };

    public virtual void Deserialize(JsonObject json)
    {
        _level = json.GetInt("level");
        _value = ReadInfInt(json, "value");
        _prevTarget = ReadInfInt(json, "prevTarget");
        _prevValue = ReadInfInt(json, "prevValue");
    }

    private static InfInt ReadInfInt(JsonObject json, string key) =>
        json.GetObject(key) is { } o ? new InfInt(o) : InfInt.Zero;
}
