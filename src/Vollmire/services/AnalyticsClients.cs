using System.Globalization;

namespace Vollmire.Services;

/// <summary>One parameter of an outside back end's call: its key and its value (text, whole or real number, or bool).</summary>
public readonly record struct AnalyticsParam(string Key, object Value);

/// <summary>
/// Where the desktop clients of the outside analytics back ends write their calls: one line per call,
/// under the back end's name, with the call's kind ("event", "purchase", "revenue", "tutorialStep",
/// "userProperty", "init"), its name and its parameters in order. The analytics journal is the game's.
/// </summary>
public interface IAnalyticsClientSink
{
    void Write(string backend, string kind, string name, IReadOnlyList<AnalyticsParam> parameters);
}

/// <summary>How the values handed to the back ends are written as text: always culture-invariant.</summary>
public static class AnalyticsText
{
    public static string Of(int value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Of(long value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Of(double value) => value.ToString("G", CultureInfo.InvariantCulture);
    public static string Of(bool value) => value ? "True" : "False";
    public static string Hours(TimeSpan duration) => Of(duration.TotalHours);
}

// ---- Firebase ----

/// <summary>What the Firebase client's dependency check reports.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>The Firebase Analytics client as the game uses it. Parameter values are text or 64-bit integers.</summary>
public interface IFirebaseClient
{
    /// <summary>Checks the client's dependencies; the task may complete on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Takes the client's default app instance.</summary>
    void TakeDefaultApp();

    void LogEvent(string name, params AnalyticsParam[] parameters);
}

// ---- AppsFlyer ----

/// <summary>The AppsFlyer client: events carry a map of text to text, or none.</summary>
public interface IAppsFlyerClient
{
    void InitSdk(string devKey, string appId);
    void StartSdk();
    void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? values);
}

// ---- devtodev ----

/// <summary>The devtodev client.</summary>
public interface IDevtodevClient
{
    void SetLogEnabled(bool enabled);
    void Initialize(string appKey, string secretKey);
    void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters);

    /// <summary>A real-money purchase; the price is kept as the store reports it (fractions included).</summary>
    void RealPayment(string purchaseId, string purchaseType, int amount, double price, string currencyCode);

    void TutorialCompleted(int step);
}

// ---- Amplitude ----

/// <summary>The Amplitude client: events with a property map, revenue, and the player's properties.</summary>
public interface IAmplitudeClient
{
    void SetLogEnabled(bool enabled);
    void Init(string apiKey);

    /// <summary>An event by name, with properties (int, double, bool or text values) or none.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParam>? properties);

    void LogRevenue(string productId, int quantity, double price);
    void SetUserProperty(string name, int value);
    void SetUserProperty(string name, string value);
}

// ---- Adjust ----

public enum AdjustEnvironment
{
    Sandbox = 0,
    Production = 1,
}

/// <summary>The start settings of the Adjust client.</summary>
public sealed record AdjustConfig(string AppToken, AdjustEnvironment Environment, bool AllowSuppressLogLevel, bool LogSuppressed);

/// <summary>
/// One Adjust event, identified by its token; <see cref="Label"/> is the game's own name for it (the
/// journal writes the label, never the token).
/// </summary>
public sealed class AdjustEvent(string token, string label)
{
    public string Token { get; } = token;
    public string Label { get; } = label;
    public double? Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? TransactionId { get; set; }
    public List<KeyValuePair<string, string>> CallbackParameters { get; } = new();

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string value) => CallbackParameters.Add(new(key, value));
}

public interface IAdjustClient
{
    void Start(AdjustConfig config);
    void TrackEvent(AdjustEvent adjustEvent);
}

// ---- the desktop clients: every call becomes a journal line under the back end's name ----

/// <summary>
/// The desktop's stand-in of every analytics client: no service is reached; each call is one line of
/// the journal under the back end's name. Keys handed to the clients are never written, only that the
/// client was started. The Firebase dependency check completes on a pool thread, failing when
/// <see cref="FirebaseFails"/> is set.
/// </summary>
public sealed class DesktopAnalyticsClients(IAnalyticsClientSink sink)
    : IFirebaseClient, IAppsFlyerClient, IDevtodevClient, IAmplitudeClient, IAdjustClient
{
    public const string Firebase = "firebase";
    public const string AppsFlyer = "appsflyer";
    public const string Devtodev = "devtodev";
    public const string Amplitude = "amplitude";
    public const string Adjust = "adjust";

    private static readonly AnalyticsParam[] None = [];

    /// <summary>Makes the Firebase dependency check fail (to exercise a back end that never gets ready).</summary>
    public bool FirebaseFails { get; init; }

    public IAnalyticsClientSink Sink => sink;

    private static AnalyticsParam[] Texts(IReadOnlyList<KeyValuePair<string, string>>? values)
    {
        if (values is null || values.Count == 0) return None;
        var list = new AnalyticsParam[values.Count];
        for (var i = 0; i < values.Count; i++) list[i] = new AnalyticsParam(values[i].Key, values[i].Value);
        return list;
    }

    Task<DependencyStatus> IFirebaseClient.CheckAndFixDependenciesAsync()
    {
        var fails = FirebaseFails;
        return Task.Run(() => fails ? DependencyStatus.UnavailableOther : DependencyStatus.Available);
    }

    void IFirebaseClient.TakeDefaultApp() { }

    void IFirebaseClient.LogEvent(string name, params AnalyticsParam[] parameters) => sink.Write(Firebase, "event", name, parameters);

    void IAppsFlyerClient.InitSdk(string devKey, string appId) => sink.Write(AppsFlyer, "init", "initSdk", None);
    void IAppsFlyerClient.StartSdk() { }
    void IAppsFlyerClient.SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? values) => sink.Write(AppsFlyer, "event", name, Texts(values));

    void IDevtodevClient.SetLogEnabled(bool enabled) { }
    void IDevtodevClient.Initialize(string appKey, string secretKey) => sink.Write(Devtodev, "init", "initialize", None);
    void IDevtodevClient.CustomEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters) => sink.Write(Devtodev, "event", name, Texts(parameters));

    void IDevtodevClient.RealPayment(string purchaseId, string purchaseType, int amount, double price, string currencyCode) =>
        sink.Write(Devtodev, "purchase", purchaseId,
            [new("type", purchaseType), new("amount", amount), new("price", price), new("currency", currencyCode)]);

    void IDevtodevClient.TutorialCompleted(int step) => sink.Write(Devtodev, "tutorialStep", AnalyticsText.Of(step), None);

    void IAmplitudeClient.SetLogEnabled(bool enabled) { }
    void IAmplitudeClient.Init(string apiKey) => sink.Write(Amplitude, "init", "init", None);
    void IAmplitudeClient.LogEvent(string name, IReadOnlyList<AnalyticsParam>? properties) => sink.Write(Amplitude, "event", name, properties ?? None);

    void IAmplitudeClient.LogRevenue(string productId, int quantity, double price) =>
        sink.Write(Amplitude, "revenue", productId, [new("quantity", quantity), new("price", price)]);

    void IAmplitudeClient.SetUserProperty(string name, int value) => sink.Write(Amplitude, "userProperty", name, [new("value", value)]);
    void IAmplitudeClient.SetUserProperty(string name, string value) => sink.Write(Amplitude, "userProperty", name, [new("value", value)]);

    void IAdjustClient.Start(AdjustConfig config) =>
        sink.Write(Adjust, "init", "start", [new("environment", config.Environment.ToString()), new("logSuppressed", config.LogSuppressed)]);

    void IAdjustClient.TrackEvent(AdjustEvent e)
    {
        var list = new List<AnalyticsParam>();
        if (e.Revenue is { } revenue)
        {
            list.Add(new("revenue", revenue));
            list.Add(new("currency", e.Currency ?? ""));
        }
        if (e.TransactionId is { } transaction) list.Add(new("transactionId", transaction));
        foreach (var (key, value) in e.CallbackParameters) list.Add(new(key, value));
        sink.Write(Adjust, "event", e.Label, list);
    }
}
