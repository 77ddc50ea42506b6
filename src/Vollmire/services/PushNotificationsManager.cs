using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Files;
using Vollmire.Engine.Host;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>The reminders sent while the game is in the background. Saved by name.</summary>
public enum NotificationType
{
    HireCharacter = 0,
    TankistIsOver = 1,
    BoxHasBeenOpened = 2,
}

/// <summary>One scheduled notification: the scheduler's id and the reminder's type.</summary>
public sealed class SavedNotification : ISavableObject
{
    public int notificationId;
    public NotificationType notificationType;

    public JsonObject Serialize() => new()
    {
        ["notificationId"] = notificationId,
        ["notificationType"] = notificationType.ToString(),
    };

    public void Deserialize(JsonObject json)
    {
        notificationId = json.GetInt("notificationId");
        notificationType = json.GetEnum("notificationType", NotificationType.TankistIsOver);
    }
}

/// <summary>The device's local-notification scheduler.</summary>
public interface ILocalNotificationScheduler
{
    void RegisterChannel(string id, string name, string description);

    /// <summary>Schedules a notification; answers its id, or null when none could be created.</summary>
    int? Schedule(string title, string body, DateTime deliveryLocal);

    void Cancel(int id);
}

/// <summary>A hero as the hire reminder sees it, in the roster's order.</summary>
public readonly record struct HireCandidate(Character Hero, InfInt HirePrice, bool IsHired, bool IsHardCurrency);

/// <summary>What the hire reminder needs of the heroes and the income; the composition root implements it.</summary>
public interface IHireReminderSource
{
    /// <summary>The heroes that can be hired, in the roster's order.</summary>
    IReadOnlyList<HireCandidate> Heroes();

    /// <summary>Seconds until the player holds <paramref name="gold"/> at the offline income, at most <paramref name="maxSeconds"/>; 0 when it is held.</summary>
    int SecondsToEarn(InfInt gold, int maxSeconds);
}

/// <summary>
/// The desktop scheduler: there are no system notifications, so every channel, scheduled and cancelled
/// reminder is one JSON line of "logs/notifications.jsonl" in the data folder. While the window is
/// minimised, the text of the last reminder that has come due shows in the window's title; the game's
/// own title is back as soon as the window is restored.
/// </summary>
public sealed class NotificationLog : ILocalNotificationScheduler, IDisposable
{
    public const string RelativePath = "logs/notifications.jsonl";
    private const float CheckSeconds = 1f;

    private readonly string _path;
    private readonly GameHost? _host;
    private readonly GameClock? _clock;
    private readonly IDisposable? _tick;
    private readonly List<(int Id, string Title, string Body, DateTime DueUtc)> _pending = new();
    private int _nextId;
    private string? _ownTitle;
    private int _shownId;
    private float _sinceCheck = CheckSeconds;

    /// <summary>The game's scheduler: its log in the data folder, the title on the game's window.</summary>
    [Inject]
    public NotificationLog(GameHost host, GameClock clock, DataFolder dataFolder)
        : this(Path.Combine(dataFolder.Root, RelativePath), host, clock) { }

    public NotificationLog(string? path, GameHost? host = null, GameClock? clock = null)
    {
        _path = path ?? Path.Combine(Helper.PersistentDataPath, RelativePath);
        _host = host;
        _clock = clock;
        if (host is not null && clock is not null) _tick = host.Register(FramePhase.EndOfFrame, Tick, 900, "notifications in the title");
    }

    /// <summary>The id of the reminder shown in the title, 0 for none.</summary>
    public int ShownId => _shownId;

    public void RegisterChannel(string id, string name, string description) =>
        Append(new JsonObject { ["kind"] = "channel", ["id"] = id, ["name"] = name });

    public int? Schedule(string title, string body, DateTime deliveryLocal)
    {
        var id = ++_nextId;
        var due = deliveryLocal.Kind == DateTimeKind.Utc ? deliveryLocal : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(deliveryLocal, DateTimeKind.Local));
        _pending.Add((id, title, body, due));
        Append(new JsonObject
        {
            ["kind"] = "schedule", ["id"] = id, ["title"] = title, ["body"] = body,
            ["at"] = deliveryLocal.ToString("s", CultureInfo.InvariantCulture),
        });
        return id;
    }

    public void Cancel(int id)
    {
        _pending.RemoveAll(p => p.Id == id);
        Append(new JsonObject { ["kind"] = "cancel", ["id"] = id });
    }

    /// <summary>Once a second while minimised: the latest due reminder into the title; on return, the game's title back.</summary>
    private void Tick()
    {
        if (_host is null || _clock is null) return;
        if (!_host.IsMinimized)
        {
            if (_ownTitle is not null) RestoreTitle();
            return;
        }
        _sinceCheck += _host.Clock.DeltaTime;
        if (_sinceCheck < CheckSeconds) return;
        _sinceCheck = 0f;
        ShowDue(_clock.Now);
    }

    /// <summary>Puts the latest reminder due at <paramref name="utcNow"/> into the title.</summary>
    public void ShowDue(DateTime utcNow)
    {
        if (_host is null) return;
        var best = -1;
        for (var i = 0; i < _pending.Count; i++)
            if (_pending[i].DueUtc <= utcNow && (best < 0 || _pending[i].DueUtc >= _pending[best].DueUtc)) best = i;
        if (best < 0 || _pending[best].Id == _shownId) return;
        _ownTitle ??= _host.WindowTitle;
        _shownId = _pending[best].Id;
        _host.WindowTitle = $"{_pending[best].Title}: {_pending[best].Body}";
        Append(new JsonObject { ["kind"] = "shown", ["id"] = _shownId });
    }

    public void RestoreTitle()
    {
        if (_host is null || _ownTitle is null) return;
        _host.WindowTitle = _ownTitle;
        _ownTitle = null;
        _shownId = 0;
        _sinceCheck = CheckSeconds;
    }

    public void Dispose()
    {
        RestoreTitle();
        _tick?.Dispose();
    }

    private void Append(JsonObject line)
    {
        try
        {
            FileStore.AppendLine(_path, JsonText.Print(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notification log not writable: {e.Message}");
        }
    }
}

/// <summary>
/// Schedules the reminders when the game goes to the background and cancels them when it returns
/// ("pushNotifications.json" keeps the scheduled ones across a restart): the cheapest hero not yet hired
/// (gold heroes only) once the player can afford it, the end of the tankist's shift, the box opened.
/// </summary>
public sealed class PushNotificationsManager : SavableCollection, IInitializable, IPauseNotifications
{
    public const string FileName = "pushNotifications.json";
    public const string ChannelId = "morbavel_channel";
    public const int MaxHireDelaySeconds = 604800;

    private readonly GameClock _clock;
    private readonly TimersManager _timersManager;
    private readonly ILocalNotificationScheduler _scheduler;
    private readonly IHireReminderSource _heroes;
    private readonly Localizer _localizer;
    private readonly List<SavedNotification> _notifications = new();
    private bool initialized;
    private Character? _lowPriceCharacter;

    public PushNotificationsManager(GameClock clock, TimersManager timersManager, ILocalNotificationScheduler scheduler,
        IHireReminderSource heroes, Localizer localizer)
        : base(FileName)
    {
        _clock = clock;
        _timersManager = timersManager;
        _scheduler = scheduler;
        _heroes = heroes;
        _localizer = localizer;
    }

    public IReadOnlyList<SavedNotification> Notifications => _notifications;

    public void Initialize()
    {
        if (!initialized)
        {
            _scheduler.RegisterChannel(ChannelId, "Morbavel Channel", "Morbavel notifications");
            initialized = true;
        }
        Deserialize();
    }

    /// <summary>The hero the last hire reminder named.</summary>
    public Character? LowPriceCharacter => _lowPriceCharacter;

    /// <summary>
    /// Called when the game goes to the background: the hire reminder for the cheapest hero neither hired
    /// nor bought with gasoline (the first of equal prices), and reminders for the end of the tankist's
    /// shift and for the box being opened while their timers run; the file is written at once.
    /// A hero passed in (and its time to earn) overrides the choice.
    /// </summary>
    public void SetAllNotifications(Character? cheapestHero = null, TimeSpan? timeToEarnIt = null)
    {
        _lowPriceCharacter = cheapestHero;
        InfInt price = InfInt.Zero;
        if (_lowPriceCharacter is null)
        {
            foreach (var hero in _heroes.Heroes())
            {
                if (hero.IsHired || hero.IsHardCurrency) continue;
                if (_lowPriceCharacter is null || hero.HirePrice < price)
                {
                    _lowPriceCharacter = hero.Hero;
                    price = hero.HirePrice;
                }
            }
        }
        if (_lowPriceCharacter is { } chosen)
        {
            var delay = timeToEarnIt ?? TimeSpan.FromSeconds(_heroes.SecondsToEarn(price, MaxHireDelaySeconds));
            SetPushNotification(NotificationType.HireCharacter, delay, chosen);
        }
        if (_timersManager.IsTimerActive(TimerType.Tankist))
            SetPushNotification(NotificationType.TankistIsOver, _timersManager.GetTimeToEnd(TimerType.Tankist));
        if (_timersManager.IsTimerActive(TimerType.BoxToOpen))
            SetPushNotification(NotificationType.BoxHasBeenOpened, _timersManager.GetTimeToEnd(TimerType.BoxToOpen));
        DumpData();
    }

    /// <summary>Schedules one reminder <paramref name="delay"/> from now, replacing an earlier one of its type.</summary>
    public void SetPushNotification(NotificationType type, TimeSpan delay, Character? hero = null)
    {
        DeleteNotification(type);
        var title = _localizer.Translate($"pushes/{type}Header");
        string body;
        if (type == NotificationType.HireCharacter)
        {
            var name = hero is { } h ? _localizer.Translate($"Characters/{h}") : "";
            body = _localizer.Format($"pushes/{type}Text", name);
            // Already affordable: an hour away; otherwise when earned, at most a week.
            if (delay <= TimeSpan.Zero) delay = TimeSpan.FromHours(1);
            if (delay.TotalSeconds > MaxHireDelaySeconds) delay = TimeSpan.FromSeconds(MaxHireDelaySeconds);
        }
        else
        {
            body = _localizer.Translate($"pushes/{type}Text");
            if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        }
        var delivery = TimeZoneInfo.ConvertTimeFromUtc(_clock.Now, TimeZoneInfo.Local) + delay;
        var id = _scheduler.Schedule(title, body, delivery);
        if (id is null)
        {
            Log.Error("Failed to create notification.");
            return;
        }
        _notifications.Add(new SavedNotification { notificationId = id.Value, notificationType = type });
        SetDirty();
        Log.Info(string.Format(CultureInfo.CurrentCulture, "Scheduled a GAME notification at {0} on {1}:{2}with text \"{3}\".",
            delivery.ToLongDateString(), delivery.Hour, delivery.Minute, body));
    }

    public void DeleteNotification(NotificationType type)
    {
        var index = _notifications.FindIndex(n => n.notificationType == type);
        if (index >= 0)
        {
            _scheduler.Cancel(_notifications[index].notificationId);
            Log.Info($"Canceled notification of type {type}");
            _notifications.RemoveAt(index);
        }
        SetDirty();
    }

    /// <summary>Called when the game returns to the foreground: cancels everything and writes the file at once.</summary>
    public void DeleteAllNotifications()
    {
        while (_notifications.Count > 0) DeleteNotification(_notifications[0].notificationType);
        DumpData();
    }

    public override JsonObject Serialize()
    {
        return new JsonObject { ["notifications"] = Helper.SerializeList(_notifications) };
    }

    private static readonly SaveShape FileShape = new SaveShape()
        .Array("notifications", new SaveShape().Int("notificationId", int.MinValue, int.MaxValue).Text("notificationType", optional: true));

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        _notifications.Clear();
        if (json.GetArray("notifications") is not { } list) return;
        foreach (var node in list)
        {
            if (node is not JsonObject o) continue;
            var n = new SavedNotification();
            n.Deserialize(o);
            _notifications.Add(n);
        }
    }
}
