using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Files;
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

/// <summary>
/// The desktop scheduler: it has no system notifications, so it records every scheduled and cancelled
/// reminder as a JSON line in "logs/notifications.jsonl" of the data folder.
/// </summary>
public sealed class NotificationLog : ILocalNotificationScheduler
{
    public const string RelativePath = "logs/notifications.jsonl";

    private readonly string _path;
    private int _nextId;

    public NotificationLog(string? path = null) =>
        _path = path ?? Path.Combine(Helper.PersistentDataPath, RelativePath);

    public void RegisterChannel(string id, string name, string description) =>
        Append(new JsonObject { ["kind"] = "channel", ["id"] = id, ["name"] = name });

    public int? Schedule(string title, string body, DateTime deliveryLocal)
    {
        var id = ++_nextId;
        Append(new JsonObject
        {
            ["kind"] = "schedule", ["id"] = id, ["title"] = title, ["body"] = body,
            ["at"] = deliveryLocal.ToString("s", CultureInfo.InvariantCulture),
        });
        return id;
    }

    public void Cancel(int id) => Append(new JsonObject { ["kind"] = "cancel", ["id"] = id });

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
/// ("pushNotifications.json" keeps the scheduled ones across a restart).
/// </summary>
public sealed class PushNotificationsManager : SavableCollection, IInitializable, IPauseNotifications
{
    public const string FileName = "pushNotifications.json";
    public const string ChannelId = "morbavel_channel";
    public const int MaxHireDelaySeconds = 604800;

    private readonly GameClock _clock;
    private readonly TimersManager? _timersManager;
    private readonly ILocalNotificationScheduler _scheduler;
    private readonly List<SavedNotification> _notifications = new();
    private bool initialized;

    public PushNotificationsManager(GameClock clock, TimersManager? timersManager = null, ILocalNotificationScheduler? scheduler = null)
        : base(FileName)
    {
        _clock = clock;
        _timersManager = timersManager;
        _scheduler = scheduler ?? new NotificationLog();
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

    /// <summary>
    /// Called when the game goes to the background: reminders for the end of the tankist's shift and for
    /// the box being opened, while their timers run; the file is written at once. The hire reminder is
    /// scheduled through <see cref="SetPushNotification"/> by whoever knows the heroes' prices.
    /// </summary>
    public void SetAllNotifications(Character? cheapestHero = null, TimeSpan? timeToEarnIt = null)
    {
        if (cheapestHero is { } hero) SetPushNotification(NotificationType.HireCharacter, timeToEarnIt ?? TimeSpan.Zero, hero.ToString());
        if (_timersManager is not null)
        {
            if (_timersManager.IsTimerActive(TimerType.Tankist))
                SetPushNotification(NotificationType.TankistIsOver, _timersManager.GetTimeToEnd(TimerType.Tankist));
            if (_timersManager.IsTimerActive(TimerType.BoxToOpen))
                SetPushNotification(NotificationType.BoxHasBeenOpened, _timersManager.GetTimeToEnd(TimerType.BoxToOpen));
        }
        DumpData();
    }

    /// <summary>Schedules one reminder <paramref name="delay"/> from now, replacing an earlier one of its type.</summary>
    public void SetPushNotification(NotificationType type, TimeSpan delay, string? heroName = null)
    {
        DeleteNotification(type);
        var title = $"pushes/{type}Header";
        var body = $"pushes/{type}Text";
        if (type == NotificationType.HireCharacter)
        {
            if (heroName is not null) body = $"{body} {heroName}";
            if (delay <= TimeSpan.Zero) delay = TimeSpan.FromHours(1);
            if (delay.TotalSeconds > MaxHireDelaySeconds) delay = TimeSpan.FromSeconds(MaxHireDelaySeconds);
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
