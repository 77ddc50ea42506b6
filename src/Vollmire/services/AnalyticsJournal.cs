using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Vollmire.Core;
using Vollmire.Engine.Files;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>
/// The desktop's analytics back end: every event becomes one JSON object on its own line of
/// "logs/analytics.jsonl" in the player's data folder: {"t": Unix ms (when a clock is given),
/// "name": the event name, "params": {...}}. It needs no service, so it is ready from the start
/// (its back-end type is <see cref="AnalyticsType.None"/>). A failed write is logged and the game goes on.
/// </summary>
public sealed class AnalyticsJournal : IAnalyticsProvider
{
    public const string RelativePath = "logs/analytics.jsonl";

    private readonly string _path;
    private readonly Func<DateTime>? _utcNow;
    private readonly EventNames _names = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private bool _failed;

    public AnalyticsJournal(string path, Func<DateTime>? utcNow = null)
    {
        _path = path;
        _utcNow = utcNow;
    }

    public string Path => _path;

    public static string DefaultPath() => System.IO.Path.Combine(Helper.PersistentDataPath, RelativePath);

    public void Init() { }

    public AnalyticsType GetAnalyticType() => AnalyticsType.None;

    public void SendTest() => Write(_names.Test);

    public void SendAdShown(AdType adType) =>
        Write(adType == AdType.Interstitial ? _names.AdShownInterstitial : _names.AdShownRewarded, ("adType", adType.ToString()));

    public void SendInappPurchased(InappAnalyticsInfo info) => Write(_names.InappPurchased,
        ("id", info.Id), ("price", info.PriceDecimal.ToString(CultureInfo.InvariantCulture)),
        ("currency", info.Currency), ("itemType", info.ItemType));

    public void SendWaveStarted(int waveNumber) => Write(_names.WaveStartedOrdered, ("wave", waveNumber));
    public void SendCharacterUnlocked(Character character) => Write(_names.CharacterPurchased, ("character", character.ToString()));
    public void SendTutorialStepStarted(TutorialAction step) => Write("TutorialStep", ("step", step.ToString()), ("finished", false));
    public void SendTutorialStepFinished(TutorialAction step) => Write("TutorialStep", ("step", step.ToString()), ("finished", true));
    public void SendTimeTravel(TimeSpan timeToTravel) => Write(_names.TimeTravel, ("hours", timeToTravel.TotalHours));
    public void FirstBossOut() => Write(_names.FirstBossOut);
    public void FirstBossKill(bool wasDefeat) => Write(_names.FirstBossKill, ("wasDefeat", wasDefeat));
    public void SendFirstBossBrokeBarricades() => Write(_names.FirstBossBrokeBarricades);
    public void SendSingleEvent(string eventId) => Write(eventId);
    public void SendUpgrade(Character character, int level) => Write("Upgrade", ("character", character.ToString()), ("level", level));
    public void SendNewZombies(ZombieType zombieType, int waveNumber) => Write(_names.NewZombie, ("zombie", zombieType.ToString()), ("wave", waveNumber));
    public void SendNight(int nightCount) => Write(_names.StartNight, ("night", nightCount));
    public void SendCharacterUnlockedAfterNight(Character character) => Write(_names.CharacterPurchased + "_AN", ("character", character.ToString()));
    public void SendWavesBeforeNight(int wavesCount) => Write(_names.WavesBeforeNight, ("waves", wavesCount));
    public void SendStartNewWave(int waveNumber) => Write(_names.StartNewWave, ("count", waveNumber));
    public void SendFinishedPuzzleItem(int puzzleItemsCount) => Write(_names.FinishedPuzzleItem, ("count", puzzleItemsCount));
    public void SendNewLevelPuzzleItem() => Write(_names.NewLevelPuzzleItem);
    public void SendGotMedals(string count) => Write(_names.GotMedals, ("count", count));
    public void SendSpendMedals(string count) => Write(_names.SpendMedals, ("count", count));
    public void SendCharacterUpgradeStars(Character character) => Write(_names.CharacterUpgradeStars, ("character", character.ToString()));
    public void SendAchievementFinished(string id, int level) => Write(_names.AchievementFinished, ("id", id), ("level", level));
    public void SendChapterFinished(int chapter) => Write(_names.ChapterFinished, ("chapter", chapter));
    public void SendCampanyTaskFinished(string id, int level) => Write(_names.CampanyTaskFinished, ("id", id), ("level", level));
    public void SendStartRewarded() => Write(_names.StartReward);
    public void SendFinishRewarded(string placementName) => Write(_names.FinishReward, ("placement", placementName));
    public void SendClickRewarded() => Write("ClickReward");

    public void SendRevenueAll(string transactionId, double price, string code, string productId) =>
        Write(_names.RevenueAll, ("transactionId", transactionId), ("price", price), ("currency", code), ("productId", productId));

    public void SendUniquePU() => Write(_names.UniquePU);

    public void SendProgress(int level, string status, int day) =>
        Write(_names.Progress, ("level", level), ("status", status), ("day", day));

    private void Write(string name, params (string Key, object? Value)[] parameters)
    {
        _buffer.Clear();
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            if (_utcNow is not null) json.WriteNumber("t", Helper.ToUnixTimeMs(_utcNow()));
            json.WriteString("name", name);
            json.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case int i: json.WriteNumber(key, i); break;
                    case double d: json.WriteNumber(key, d); break;
                    case bool b: json.WriteBoolean(key, b); break;
                    case null: json.WriteNull(key); break;
                    default: json.WriteString(key, value.ToString()); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        try
        {
            FileStore.AppendLine(_path, Encoding.UTF8.GetString(_buffer.WrittenSpan));
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failed) Log.Warning($"Analytics journal not writable: {e.Message}");
            _failed = true;
        }
    }
}
