using Vollmire.Core;
using Vollmire.Engine.Files;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>
/// The split-test switch "IsAvailable", read from the cloud copy of "configs/splitTests.json", else the
/// copy cached in the data folder, else the copy built into the game (which is then cached). Its only
/// use is whether the tracking-consent prompt is asked. The desktop has no cloud service: a file placed
/// at "cloud_sim/configs/splitTests.json" in the data folder stands in for the cloud copy.
/// One lazily created instance; not a container service.
/// </summary>
public sealed class FirebaseStorageManager
{
    public const string LogPrefix = "[FirebaseStorageManager]";
    public const string UnknownUserId = "unknown";
    public const int MaxAllowedFileSize = 524288;
    private const string ConfigFilePath = "configs/splitTests";
    private const string CloudFolder = "cloud_sim";

    private static FirebaseStorageManager? _instance;

    private readonly string _dataFolder;
    private readonly string _builtInFolder;
    private Action? _initializeCompleteHandler;
    private bool _settled;
    private bool _isAvailable;

    public static FirebaseStorageManager Instance =>
        _instance ??= new FirebaseStorageManager(Helper.PersistentDataPath, Path.Combine(AppContext.BaseDirectory, "assets"));

    internal FirebaseStorageManager(string dataFolder, string builtInFolder)
    {
        _dataFolder = dataFolder;
        _builtInFolder = builtInFolder;
    }

    /// <summary>The switch; false until a copy has been read.</summary>
    public bool IsAsk => _isAvailable;

    public bool HasCurrentUser => false;

    public string CurrentUserId => UnknownUserId;

    /// <summary>Reads the switch and then calls <paramref name="done"/> once; at once when it is already read.</summary>
    public void Initialize(Action? done)
    {
        if (_settled)
        {
            done?.Invoke();
            return;
        }
        _initializeCompleteHandler = done;
        var cloud = Path.Combine(_dataFolder, CloudFolder, ConfigFilePath + ".json");
        if (FileStore.Exists(cloud) && new FileInfo(cloud).Length <= MaxAllowedFileSize && TryRead(FileStore.ReadAllText(cloud), out var remote))
        {
            Apply(remote);
            return;
        }
        ApplyLocalCopies();
    }

    /// <summary>Forgets the completion action.</summary>
    public void Reset() => _initializeCompleteHandler = null;

    private void ApplyLocalCopies()
    {
        Info(" *** Apply internal test config ***");
        var cache = Path.Combine(_dataFolder, ConfigFilePath + ".json");
        if (FileStore.Exists(cache) && TryRead(SafeRead(cache), out var cached))
        {
            Apply(cached);
            return;
        }
        // No cache, or a cache that no longer parses: the built-in copy decides and replaces it.
        var builtIn = Path.Combine(_builtInFolder, ConfigFilePath + ".json");
        var text = SafeRead(builtIn);
        if (text is not null && TryRead(text, out var value))
        {
            try
            {
                FileStore.WriteAllText(cache, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{LogPrefix} could not cache the split-test file: {e.Message}");
            }
            Apply(value);
            return;
        }
        Log.Error($"{LogPrefix} no readable split-test file; the switch stays off");
        Apply(false);
    }

    private void Apply(bool isAvailable)
    {
        _isAvailable = isAvailable;
        _settled = true;
        var done = _initializeCompleteHandler;
        _initializeCompleteHandler = null;
        done?.Invoke();
    }

    private static string? SafeRead(string path)
    {
        try
        {
            return FileStore.Exists(path) ? FileStore.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{LogPrefix} could not read {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }

    private static bool TryRead(string? text, out bool isAvailable)
    {
        isAvailable = false;
        if (!JsonText.TryParseObject(text, out var json) || json is null) return false;
        isAvailable = json.GetBool("IsAvailable");
        return true;
    }

    private static void Info(string message) => Log.Info($"{LogPrefix} {message}");
}

/// <summary>The tracking-consent request; this platform has none, so asking does nothing.</summary>
public sealed class AppTrackingTransparencyController
{
    private static AppTrackingTransparencyController? _instance;

    public static AppTrackingTransparencyController Instance => _instance ??= new AppTrackingTransparencyController();

    public void AskAppTracking(bool ask) { }
}
