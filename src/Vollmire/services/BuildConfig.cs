using System.Text.Json;
using System.Text.Json.Nodes;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>The analytics back ends a build talks to (a set of flags).</summary>
[Flags]
public enum AnalyticsType
{
    None = 0,
    Firebase = 1,
    Appsflyer = 2,
    Devtodev = 4,
    Amplitude = 8,
    MyTracker = 16,
    Adjust = 32,
}

/// <summary>
/// Which outside services this build uses and with which identifiers. The identifiers and keys are
/// never part of the code or the repository: <see cref="BuildConfigFile"/> reads them from a local
/// settings file, and the repository only holds an empty template of it.
/// </summary>
public sealed class BuildConfig
{
    public bool isLiveBuild;
    public AnalyticsSettings analyticsSettings = new();
    public AnalyticsType usingAnalytics = AnalyticsType.None;
    public MaxAdsConfig maxAds = new();
    /// <summary>Where the split-test file lives in the cloud, and the key of its scrambled built-in copy.</summary>
    public SplitTestSettings splitTests = new();
    /// <summary>Where the settings window's support mail goes.</summary>
    public string supportEmail = "support@vollmire.game";
    /// <summary>
    /// Read from older settings files and kept, but it opens nothing: the cheats window exists only in testers'
    /// (debug) builds, whatever a player's settings file says.
    /// </summary>
    public bool debugMenu;

    /// <summary>The values of every key that is set (the log file masks them).</summary>
    public IEnumerable<string> SecretValues() =>
        analyticsSettings.Keys().Concat(maxAds.Keys()).Concat(splitTests.Keys())
            .Select(k => k.Value).Where(v => !string.IsNullOrEmpty(v));

    /// <summary>One line per key naming whether it is set; the values themselves are never shown.</summary>
    public string DescribeKeys()
    {
        var parts = new List<string>();
        foreach (var (name, value) in analyticsSettings.Keys().Concat(maxAds.Keys()).Concat(splitTests.Keys()))
            parts.Add($"{name}={(string.IsNullOrEmpty(value) ? "unset" : "set")}");
        return string.Join(", ", parts);
    }

    public override string ToString() =>
        $"BuildConfig(live={isLiveBuild}, analytics={usingAnalytics}, keys: {DescribeKeys()})";
}

/// <summary>Keys and thresholds of the analytics back ends.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>Highest wave for which the every-fifth-wave event is sent.</summary>
    public int FifthMaxWaveNumber = 100;
    /// <summary>Highest wave for which the event of every wave is sent.</summary>
    public int OrderedMaxWaveNumber = 30;
    public string AmplitudeDevKey = "";
    public string DevtodevAndroidAppId = "";
    public string DevtodevAndroidAppSecret = "";
    public string DevtodeviOsAppAppId = "";
    public string DevtodeviOsAppSecret = "";
    public string MyTrackerAndroidKey = "";
    public string MyTrackeriOsKey = "";
    /// <summary>Upgrade events are sent only for levels above this.</summary>
    public int MaxUpgradeLevel = 10;
    public string AdjustAppToken = "";
    /// <summary>The Adjust event tokens of the six reports it takes (issued by the service).</summary>
    public string AdjustRewardedStartedToken = "";
    public string AdjustRewardedFinishedToken = "";
    public string AdjustRewardedClickedToken = "";
    public string AdjustRevenueToken = "";
    public string AdjustFirstPurchaseToken = "";
    public string AdjustProgressToken = "";
    public string AppsFlyerDevKey = "";
    public string AppsFlyerAppId = "";

    internal IEnumerable<(string Name, string Value)> Keys()
    {
        yield return (nameof(AmplitudeDevKey), AmplitudeDevKey);
        yield return (nameof(DevtodevAndroidAppId), DevtodevAndroidAppId);
        yield return (nameof(DevtodevAndroidAppSecret), DevtodevAndroidAppSecret);
        yield return (nameof(DevtodeviOsAppAppId), DevtodeviOsAppAppId);
        yield return (nameof(DevtodeviOsAppSecret), DevtodeviOsAppSecret);
        yield return (nameof(MyTrackerAndroidKey), MyTrackerAndroidKey);
        yield return (nameof(MyTrackeriOsKey), MyTrackeriOsKey);
        yield return (nameof(AdjustAppToken), AdjustAppToken);
        yield return (nameof(AdjustRewardedStartedToken), AdjustRewardedStartedToken);
        yield return (nameof(AdjustRewardedFinishedToken), AdjustRewardedFinishedToken);
        yield return (nameof(AdjustRewardedClickedToken), AdjustRewardedClickedToken);
        yield return (nameof(AdjustRevenueToken), AdjustRevenueToken);
        yield return (nameof(AdjustFirstPurchaseToken), AdjustFirstPurchaseToken);
        yield return (nameof(AdjustProgressToken), AdjustProgressToken);
        yield return (nameof(AppsFlyerDevKey), AppsFlyerDevKey);
        yield return (nameof(AppsFlyerAppId), AppsFlyerAppId);
    }

    public override string ToString() => "AnalyticsSettings(keys hidden)";
}

/// <summary>The cloud split-test file's bucket and the key that unscrambles the built-in copy.</summary>
public sealed class SplitTestSettings
{
    public string storageUrl = "";
    /// <summary>The exclusive-or key of a scrambled built-in copy; empty when the copy is plain.</summary>
    public string scrambleKey = "";

    internal IEnumerable<(string Name, string Value)> Keys()
    {
        yield return (nameof(storageUrl), storageUrl);
        yield return (nameof(scrambleKey), scrambleKey);
    }

    public override string ToString() => "SplitTestSettings(keys hidden)";
}

/// <summary>Keys of the ads mediation service.</summary>
public sealed class MaxAdsConfig
{
    public string sdkKey = "";
    public string _rewardedAndroidKey = "";
    public string _interstitialAndroidKey = "";
    public string _rewardedIosKey = "";
    public string _interstitialIosKey = "";

    /// <summary>True when the game runs on Android; the desktop build answers false.</summary>
    public static bool IsAndroid => OperatingSystem.IsAndroid();

    public string GetRewardKey() => IsAndroid ? _rewardedAndroidKey : _rewardedIosKey;

    public string GetInterstitialKey() => IsAndroid ? _interstitialAndroidKey : _interstitialIosKey;

    internal IEnumerable<(string Name, string Value)> Keys()
    {
        yield return (nameof(sdkKey), sdkKey);
        yield return (nameof(_rewardedAndroidKey), _rewardedAndroidKey);
        yield return (nameof(_interstitialAndroidKey), _interstitialAndroidKey);
        yield return (nameof(_rewardedIosKey), _rewardedIosKey);
        yield return (nameof(_interstitialIosKey), _interstitialIosKey);
    }

    public override string ToString() => "MaxAdsConfig(keys hidden)";
}

/// <summary>
/// Reads the build configuration from the settings file "buildconfig.json". The file is looked for at
/// the path in the environment variable <see cref="PathVariable"/> when it is set, otherwise in the
/// given data folder. A missing file gives empty keys and no analytics back end; a broken file is
/// reported (without its content) and gives the same. Values are never logged.
/// </summary>
public static class BuildConfigFile
{
    public const string FileName = "buildconfig.json";
    public const string PathVariable = "VOLLMIRE_BUILDCONFIG";

    public static string ResolvePath(string dataFolder)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(PathVariable);
        return string.IsNullOrWhiteSpace(fromEnvironment) ? Path.Combine(dataFolder, FileName) : fromEnvironment;
    }

    public static BuildConfig Load(string dataFolder) => LoadFrom(ResolvePath(dataFolder));

    public static BuildConfig LoadFrom(string path)
    {
        var config = new BuildConfig();
        if (!File.Exists(path))
        {
            Log.Info("Build settings file not found; outside services stay switched off");
            return config;
        }
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new JsonException("the settings file is not a JSON object");
            Apply(root, config);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            // The parser's message can quote the file's content, so only the kind of failure is reported.
            Log.Error($"Build settings file unreadable ({e.GetType().Name}); outside services stay switched off");
            return new BuildConfig();
        }
        Log.Info($"Build settings loaded: analytics {config.usingAnalytics}; {config.DescribeKeys()}");
        return config;
    }

    private static void Apply(JsonObject root, BuildConfig config)
    {
        config.isLiveBuild = ReadBool(root, "isLiveBuild");
        config.usingAnalytics = (AnalyticsType)ReadInt(root, "usingAnalytics", 0) & AllAnalytics;
        if (ReadString(root, "supportEmail") is { Length: > 0 } mail) config.supportEmail = mail;
        config.debugMenu = ReadBool(root, "debugMenu");
        if (root["analyticsSettings"] is JsonObject a)
        {
            var s = config.analyticsSettings;
            s.FifthMaxWaveNumber = ReadInt(a, nameof(s.FifthMaxWaveNumber), s.FifthMaxWaveNumber);
            s.OrderedMaxWaveNumber = ReadInt(a, nameof(s.OrderedMaxWaveNumber), s.OrderedMaxWaveNumber);
            s.MaxUpgradeLevel = ReadInt(a, nameof(s.MaxUpgradeLevel), s.MaxUpgradeLevel);
            s.AmplitudeDevKey = ReadString(a, nameof(s.AmplitudeDevKey));
            s.DevtodevAndroidAppId = ReadString(a, nameof(s.DevtodevAndroidAppId));
            s.DevtodevAndroidAppSecret = ReadString(a, nameof(s.DevtodevAndroidAppSecret));
            s.DevtodeviOsAppAppId = ReadString(a, nameof(s.DevtodeviOsAppAppId));
            s.DevtodeviOsAppSecret = ReadString(a, nameof(s.DevtodeviOsAppSecret));
            s.MyTrackerAndroidKey = ReadString(a, nameof(s.MyTrackerAndroidKey));
            s.MyTrackeriOsKey = ReadString(a, nameof(s.MyTrackeriOsKey));
            s.AdjustAppToken = ReadString(a, nameof(s.AdjustAppToken));
            s.AdjustRewardedStartedToken = ReadString(a, nameof(s.AdjustRewardedStartedToken));
            s.AdjustRewardedFinishedToken = ReadString(a, nameof(s.AdjustRewardedFinishedToken));
            s.AdjustRewardedClickedToken = ReadString(a, nameof(s.AdjustRewardedClickedToken));
            s.AdjustRevenueToken = ReadString(a, nameof(s.AdjustRevenueToken));
            s.AdjustFirstPurchaseToken = ReadString(a, nameof(s.AdjustFirstPurchaseToken));
            s.AdjustProgressToken = ReadString(a, nameof(s.AdjustProgressToken));
            s.AppsFlyerDevKey = ReadString(a, nameof(s.AppsFlyerDevKey));
            s.AppsFlyerAppId = ReadString(a, nameof(s.AppsFlyerAppId));
        }
        if (root["splitTests"] is JsonObject t)
        {
            config.splitTests.storageUrl = ReadString(t, nameof(config.splitTests.storageUrl));
            config.splitTests.scrambleKey = ReadString(t, nameof(config.splitTests.scrambleKey));
        }
        if (root["maxAds"] is JsonObject m)
        {
            var x = config.maxAds;
            x.sdkKey = ReadString(m, nameof(x.sdkKey));
            x._rewardedAndroidKey = ReadString(m, nameof(x._rewardedAndroidKey));
            x._interstitialAndroidKey = ReadString(m, nameof(x._interstitialAndroidKey));
            x._rewardedIosKey = ReadString(m, nameof(x._rewardedIosKey));
            x._interstitialIosKey = ReadString(m, nameof(x._interstitialIosKey));
        }
    }

    private const AnalyticsType AllAnalytics = AnalyticsType.Firebase | AnalyticsType.Appsflyer | AnalyticsType.Devtodev
                                               | AnalyticsType.Amplitude | AnalyticsType.MyTracker | AnalyticsType.Adjust;

    private static string ReadString(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    private static int ReadInt(JsonObject o, string key, int fallback) =>
        o[key] is JsonValue v && v.TryGetValue(out int i) ? i : fallback;

    private static bool ReadBool(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue(out bool b) && b;
}
