using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Vollmire.Core;
using Vollmire.Engine.Files;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>
/// The desktop's analytics back end: every call becomes one JSON object on its own line of
/// "logs/analytics.jsonl" in the player's data folder:
/// {"t": Unix ms, "backend": "desktop", "kind": "event" | "purchase" | "revenue" | "tutorialStep" | "userProperty",
/// "name": the event name, "params": {...}}. Names and parameter keys are those of the flat-event back ends,
/// with their wave and upgrade thresholds. It needs no service, so it is ready from the start (its back-end
/// type is <see cref="AnalyticsType.None"/>).
/// The line is built on the caller's thread into a reused buffer (the line's text is the only allocation)
/// and written to the file on a pool thread, so a frame never waits for the disk. A failed write is logged
/// once and the game goes on.
/// </summary>
public sealed class AnalyticsJournal : IAnalyticsProvider, IAnalyticsClientSink, IThreadPoolWorkItem
{
    public const string RelativePath = "logs/analytics.jsonl";
    public const string BackendName = "desktop";

    private static readonly AnalyticsNameForms<Character> UpgradeNames = new("", "_Upgrade");
    private static readonly AnalyticsNameForms<ZombieType> NewZombieNames = new("New_zombie_");
    private static readonly string UnlockedAfterNight = new EventNames().CharacterPurchased + "_AN";

    private readonly string _path;
    private readonly AnalyticsSettings _settings;
    private readonly Func<DateTime>? _utcNow;
    private readonly EventNames _names = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;

    // The lines waiting for the disk; one pool work item at a time writes them, in order.
    private readonly ConcurrentQueue<string> _pending = new();
    private readonly StringBuilder _batch = new();
    private long _queued;
    private long _written;
    private int _draining;
    private bool _failed;

    public AnalyticsJournal(string path, AnalyticsSettings? settings = null, Func<DateTime>? utcNow = null)
    {
        _path = path;
        _settings = settings ?? new AnalyticsSettings();
        _utcNow = utcNow;
        _json = new Utf8JsonWriter(_buffer);
    }

    public string Path => _path;

    public static string DefaultPath() => System.IO.Path.Combine(Helper.PersistentDataPath, RelativePath);

    public void Init() { }

    public AnalyticsType GetAnalyticType() => AnalyticsType.None;

    public void SendTest() => Plain(_names.Test);

    public void SendAdShown(AdType adType)
    {
        if (adType == AdType.Interstitial)
        {
            Plain(_names.AdShownInterstitial);
            return;
        }
        var w = Begin("event", _names.AdShownRewarded);
        w.WriteString("adType", NameOf(adType));
        End();
    }

    public void SendInappPurchased(InappAnalyticsInfo info)
    {
        var w = Begin("purchase", _names.InappPurchased);
        w.WriteString("id", info.Id);
        w.WriteNumber("price", info.PriceDecimal);
        w.WriteString("currency", info.Currency);
        End();
    }

    /// <summary>The every-fifth-wave event and then the ordered one, each when its rule holds.</summary>
    public void SendWaveStarted(int waveNumber)
    {
        if (waveNumber % 5 == 0 && waveNumber <= _settings.FifthMaxWaveNumber) Number("event", _names.WaveStartedFifth, "Wave", waveNumber);
        if (waveNumber <= _settings.OrderedMaxWaveNumber) Number("event", _names.WaveStartedOrdered, "Wave", waveNumber);
    }

    public void SendCharacterUnlocked(Character character) => Text("event", _names.CharacterPurchased, "Character", NameOf(character));

    public void SendTutorialStepStarted(TutorialAction step)
    {
        if (Step(step) is { } name) Text("tutorialStep", name, "Step", NameOf(step));
    }

    public void SendTutorialStepFinished(TutorialAction step)
    {
        if (TutorialStepNames.Finished.TryGetValue(step, out var name)) Text("tutorialStep", name, "Step", NameOf(step));
    }

    public void SendTimeTravel(TimeSpan timeToTravel)
    {
        var w = Begin("event", _names.TimeTravel);
        w.WriteNumber("Duration", timeToTravel.TotalHours);
        End();
    }

    public void FirstBossOut() => Plain(_names.FirstBossOut);
    public void FirstBossKill(bool wasDefeat) => Text("event", _names.FirstBossKill, "PlayerWasDefeat", wasDefeat ? "True" : "False");
    public void SendFirstBossBrokeBarricades() => Plain(_names.FirstBossBrokeBarricades);
    public void SendSingleEvent(string eventId) => Plain(eventId);

    /// <summary>Only above the configured level, as the other back ends do.</summary>
    public void SendUpgrade(Character character, int level)
    {
        if (level > _settings.MaxUpgradeLevel) Number("event", UpgradeNames[character], "UpgradeLevel", level);
    }

    public void SendNewZombies(ZombieType zombieType, int waveNumber) => Number("event", NewZombieNames[zombieType], "WaveNumber", waveNumber);
    public void SendNight(int nightCount) => Number("event", _names.StartNight, "NightCount", nightCount);
    public void SendCharacterUnlockedAfterNight(Character character) => Text("event", UnlockedAfterNight, "Character", NameOf(character));
    public void SendWavesBeforeNight(int wavesCount) => Number("event", _names.WavesBeforeNight, "WavesCount", wavesCount);
    public void SendStartNewWave(int waveNumber) => Number("event", _names.StartNewWave, "WaveNumber", waveNumber);
    public void SendFinishedPuzzleItem(int puzzleItemsCount) => Number("event", _names.FinishedPuzzleItem, "PuzzleItemsCount", puzzleItemsCount);
    public void SendNewLevelPuzzleItem() => Plain(_names.NewLevelPuzzleItem);
    public void SendGotMedals(string count) => Text("event", _names.GotMedals, "MedalsCount", count);
    public void SendSpendMedals(string count) => Text("event", _names.SpendMedals, "MedalsCount", count);
    public void SendCharacterUpgradeStars(Character character) => Text("event", _names.CharacterUpgradeStars, "Character", NameOf(character));
    public void SendAchievementFinished(string id, int level) => IdAndLevel(_names.AchievementFinished, id, level);
    public void SendChapterFinished(int chapter) => Number("event", _names.ChapterFinished, "Chapter", chapter);
    public void SendCampanyTaskFinished(string id, int level) => IdAndLevel(_names.CampanyTaskFinished, id, level);
    public void SendStartRewarded() => Plain(_names.StartReward);
    public void SendFinishRewarded(string placementName) => Text("event", _names.FinishReward, "Placement", placementName);

    /// <summary>The game never reports a click on an ad; nothing is written.</summary>
    public void SendClickRewarded() { }

    public void SendRevenueAll(string transactionId, double price, string code, string productId)
    {
        var w = Begin("revenue", _names.RevenueAll);
        w.WriteString("TransactionId", transactionId);
        w.WriteNumber("Price", price);
        w.WriteString("Code", code);
        w.WriteString("ProductId", productId);
        End();
    }

    public void SendUniquePU() => Plain(_names.UniquePU);

    public void SendProgress(int level, string status, int day)
    {
        var w = Begin("event", _names.Progress);
        w.WriteNumber("Level", level);
        w.WriteString("Status", status);
        w.WriteNumber("Day", day);
        End();
    }

    /// <summary>A player property as the property service receives it.</summary>
    public void SetUserProperty(UserPropertyType property, int value) => Number("userProperty", NameOf(property), "value", value);

    public void SetUserProperty(UserPropertyType property, string value) => Text("userProperty", NameOf(property), "value", value);

    /// <summary>Waits until every line handed in so far is on disk (or its write failed); false on timeout.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _queued);
        return SpinWait.SpinUntil(() => Interlocked.Read(ref _written) >= target, timeout);
    }

    // ---- building a line ----

    private static string NameOf<T>(T value) where T : struct, System.Enum => value.ToString();

    private static string? Step(TutorialAction step)
    {
        foreach (var (s, name) in TutorialStepNames.Table)
            if (s == step) return name;
        return null;
    }

    private void Plain(string name)
    {
        Begin("event", name);
        End();
    }

    private void Number(string kind, string name, string key, int value)
    {
        Begin(kind, name).WriteNumber(key, value);
        End();
    }

    private void Text(string kind, string name, string key, string value)
    {
        Begin(kind, name).WriteString(key, value);
        End();
    }

    private void IdAndLevel(string name, string id, int level)
    {
        var w = Begin("event", name);
        w.WriteString("Id", id);
        w.WriteNumber("Level", level);
        End();
    }

    /// <summary>A call of an outside back end's desktop client, as one line under that back end's name.</summary>
    public void Write(string backend, string kind, string name, IReadOnlyList<AnalyticsParam> parameters)
    {
        var w = Begin(kind, name, backend);
        foreach (var (key, value) in parameters)
        {
            switch (value)
            {
                case string text: w.WriteString(key, text); break;
                case int i: w.WriteNumber(key, i); break;
                case long l: w.WriteNumber(key, l); break;
                case double d: w.WriteNumber(key, d); break;
                case bool b: w.WriteBoolean(key, b); break;
                default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        End();
    }

    private Utf8JsonWriter Begin(string kind, string name, string backend = BackendName)
    {
        _buffer.Clear();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteNumber("t", _utcNow is null ? 0 : Helper.ToUnixTimeMs(_utcNow()));
        _json.WriteString("backend", backend);
        _json.WriteString("kind", kind);
        _json.WriteString("name", name);
        _json.WriteStartObject("params");
        return _json;
    }

    private void End()
    {
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();
        _pending.Enqueue(Encoding.UTF8.GetString(_buffer.WrittenSpan));
        Interlocked.Increment(ref _queued);
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    // ---- writing, on a pool thread ----

    /// <summary>Writes every waiting line in one append, until none is left.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            var count = 0;
            _batch.Clear();
            while (_pending.TryDequeue(out var line))
            {
                if (count++ > 0) _batch.Append('\n');
                _batch.Append(line);
            }
            if (count > 0) Append(_batch.ToString());
            Interlocked.Add(ref _written, count);
            Volatile.Write(ref _draining, 0);
            // A line queued after the last look but before the flag was cleared would wait for the next call.
            if (_pending.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0) return;
        }
    }

    private void Append(string lines)
    {
        // A data folder removed while the game runs (a test's, a tool's) is not made again for these lines.
        if (System.IO.Path.GetDirectoryName(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))) is { } root
            && !Directory.Exists(root)) return;
        try
        {
            FileStore.AppendLine(_path, lines);
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failed) Log.Warning($"Analytics journal not writable: {e.Message}");
            _failed = true;
        }
    }

    public override string ToString() => $"AnalyticsJournal({_path})";
}
