using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;

namespace Vollmire.Goals.Tasks;

// The night and the waves of the day.

/// <summary>Base of the kinds that hear the night going on or off.</summary>
public abstract class NightChangedTask : PredicateCounterTask<bool>
{
    protected override void Listen(Action<bool> handler) => Events.NightChanged += handler;

    protected override void Unlisten(Action<bool> handler) => Events.NightChanged -= handler;
}

/// <summary>Every night that starts.</summary>
public sealed class StartNightTask : NightChangedTask
{
    protected override bool Counts(bool active) => active;
}

/// <summary>
/// A night started without either hero of the level's pair hired; one pair per level, and nothing once the
/// pairs are used up.
/// </summary>
public sealed class NightTask : NightChangedTask
{
    [Inject] private TasksConfig _tasksConfig = null!;
    [Inject] private ITaskQueries _queries = null!;

    protected override bool Counts(bool active)
    {
        if (!active || _level >= _tasksConfig.CharactersPairs.Length) return false;
        var pair = _tasksConfig.CharactersPairs[_level];
        return !_queries.IsHired(pair.Character1) && !_queries.IsHired(pair.Character2);
    }
}

/// <summary>Base of the kinds that hear the night's box.</summary>
public abstract class NightBoxTask : PredicateCounterTask<RarityType>
{
    protected override void Listen(Action<RarityType> handler) => Events.NightBox += handler;

    protected override void Unlisten(Action<RarityType> handler) => Events.NightBox -= handler;
}

/// <summary>Every rare box of a started night.</summary>
public sealed class GetNightRareBoxTask : NightBoxTask
{
    protected override bool Counts(RarityType e) => e == RarityType.Rare;
}

/// <summary>Every uncommon box of a started night.</summary>
public sealed class GetNightUncommonBoxTask : NightBoxTask
{
    protected override bool Counts(RarityType e) => e == RarityType.UnCommon;
}

/// <summary>Base of the kinds that follow the wave numbers, with the last one saved as "lastWave".</summary>
public abstract class WaveNumberTask : BaseTask
{
    [Inject] protected ITaskEvents Events = null!;
    private Action<WaveType, int, int>? _onWave;
    private Action<bool>? _onNight;
    protected int _lastWave;

    public int LastWave => _lastWave;

    /// <summary>The start value of the last wave.</summary>
    protected virtual int FirstWave => 1;

    /// <summary>Whether the kind hears the night.</summary>
    protected virtual bool HearsNight => true;

    protected override void OnReset() => _lastWave = FirstWave;

    protected override void Subscribe()
    {
        Events.WaveStarted += _onWave ??= OnWaveStarted;
        if (HearsNight) Events.NightChanged += _onNight ??= OnNightChanged;
    }

    protected override void Unsubscribe()
    {
        if (_onWave is not null) Events.WaveStarted -= _onWave;
        if (_onNight is not null) Events.NightChanged -= _onNight;
    }

    protected abstract void OnWaveStarted(WaveType type, int number, int zombies);

    protected virtual void OnNightChanged(bool active) { }

    public override JsonObject Serialize()
    {
        var json = base.Serialize();
        json["lastWave"] = _lastWave;
        return json;
    }

    public override void Deserialize(JsonObject json)
    {
        base.Deserialize(json);
        _lastWave = json.GetInt("lastWave");
    }
}

/// <summary>
/// Days without a repeated wave: a wave number that starts again (as after the barricade broke) breaks the
/// day, and the night counts a day that was not broken. After a restart the battle announces its loaded wave
/// and resumes it; neither is a repeat.
/// </summary>
public sealed class DayTask : WaveNumberTask
{
    private bool _wasBroken;
    private bool _resuming;

    public bool WasBroken => _wasBroken;

    protected override int FirstWave => 0;

    protected override void OnReset()
    {
        base.OnReset();
        _wasBroken = false;
        _resuming = false;
    }

    protected override void OnWaveStarted(WaveType type, int number, int zombies)
    {
        if (WaveAnnouncement.IsLoadedWave(type, zombies))
        {
            _resuming = number == _lastWave;
            return;
        }
        var resumed = _resuming && number == _lastWave;
        _resuming = false;
        if (resumed) return;
        if (_lastWave >= number)
        {
            _wasBroken = true;
            MarkDirty();
        }
        else _lastWave = number;
    }

    protected override void OnNightChanged(bool active)
    {
        _lastWave = 0;
        _resuming = false;
        if (active && !_wasBroken) AddOne();
        _wasBroken = false;
    }

    public override JsonObject Serialize()
    {
        var json = base.Serialize();
        json["wasBroken"] = _wasBroken;
        return json;
    }

    public override void Deserialize(JsonObject json)
    {
        base.Deserialize(json);
        _wasBroken = json.GetBool("wasBroken");
    }
}

/// <summary>Each new wave number of the day; the night starts the day again at wave 1.</summary>
public sealed class WavesTask : WaveNumberTask
{
    protected override void OnWaveStarted(WaveType type, int number, int zombies)
    {
        if (number <= _lastWave) return;
        _lastWave = number;
        AddOne();
    }

    protected override void OnNightChanged(bool active)
    {
        if (!active) return;
        _lastWave = 1;
        MarkDirty();
    }
}

/// <summary>Each new wave number that starts with no hero hired.</summary>
public sealed class WavesNoAnimalsTask : WaveNumberTask
{
    [Inject] private ITaskQueries _queries = null!;

    protected override bool HearsNight => false;

    protected override void OnWaveStarted(WaveType type, int number, int zombies)
    {
        var counts = number != _lastWave && !_queries.HasHiredHero;
        _lastWave = number;
        if (counts) AddOne();
    }
}

/// <summary>Every wave played through without a hit of the hand.</summary>
public sealed class NoHandTask : WaveFlagTask
{
    protected override bool IsHitOfKind(Character attacker) => attacker == Character.Hand;
}

/// <summary>From a boss wave on, every wave played through without a hit of the hand.</summary>
public sealed class KillBossNoHandTask : WaveFlagTask
{
    protected override bool IsHitOfKind(Character attacker) => attacker == Character.Hand;

    protected override bool Arms(WaveType type, int zombies) => type == WaveType.Boss && zombies > 0;
}

/// <summary>From a boss wave on, every wave played through without a hit of a hero (the hand and the tank units aside).</summary>
public sealed class KillBossNoAnimalsTask : WaveFlagTask
{
    protected override bool IsHitOfKind(Character attacker) =>
        attacker is not (Character.Hand or Character.Tankist or Character.Tank or Character.All);

    protected override bool Arms(WaveType type, int zombies) => type == WaveType.Boss && zombies > 0;
}
