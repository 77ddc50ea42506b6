using System.Text;
using Vollmire.Core;
using Vollmire.Engine.Files;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>The cloud storage the split-test file is read from.</summary>
public interface ICloudStorage
{
    /// <summary>The file's bytes; fails (faults) when it cannot be had or is larger than <paramref name="maxBytes"/>.</summary>
    Task<byte[]> DownloadAsync(string path, int maxBytes, CancellationToken cancel);
}

/// <summary>
/// The desktop's cloud: a folder "cloud_sim" in the data folder. A missing file fails as a device without
/// network would; a file over the size limit fails without being read whole.
/// </summary>
public sealed class LocalCloudStorage(string dataFolder) : ICloudStorage
{
    public const string Folder = "cloud_sim";

    public Task<byte[]> DownloadAsync(string path, int maxBytes, CancellationToken cancel) => Task.Run(() =>
    {
        var file = Path.Combine(dataFolder, Folder, path);
        if (!FileStore.Exists(file)) throw new FileNotFoundException("no cloud copy (offline)");
        using var stream = File.OpenRead(file);
        var buffer = new byte[maxBytes + 1];
        var read = 0;
        int n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        if (read > maxBytes) throw new InvalidDataException($"the cloud copy is larger than {maxBytes} bytes");
        return buffer.AsSpan(0, read).ToArray();
    }, cancel);
}

/// <summary>File helpers of the split-test switch.</summary>
public static class IOUtil
{
    public static bool ExistsFile(string path) => FileStore.Exists(path);

    /// <summary>The data folder combined with <paramref name="relativePath"/>; the file's folder is made when the file is not there yet.</summary>
    public static string GetDataFilePath(string dataFolder, string relativePath)
    {
        var path = Path.Combine(dataFolder, relativePath);
        if (!FileStore.Exists(path) && Path.GetDirectoryName(path) is { Length: > 0 } folder) FileStore.CreateFolder(folder);
        return path;
    }

    /// <summary>The built-in text at <paramref name="path"/>, unscrambled when it is scrambled; none when missing or unreadable.</summary>
    public static string? LoadBuiltFile(string path, EncryptHelper encrypt)
    {
        var text = LoadStringFromFile(path);
        return text is null ? null : encrypt.TryDecryptFile(text);
    }

    /// <summary>Writes the whole text (atomically); false, with a warning, when it cannot be written.</summary>
    public static bool SaveToFile(string path, string text)
    {
        try
        {
            FileStore.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FirebaseStorageManager.LogPrefix} could not write {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }

    /// <summary>The whole text, or none when the file is missing or cannot be read (a warning says which).</summary>
    public static string? LoadStringFromFile(string path)
    {
        try
        {
            return FileStore.Exists(path) ? FileStore.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FirebaseStorageManager.LogPrefix} could not read {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }
}

/// <summary>
/// Unscrambles a built-in copy: each UTF-16 unit combined by exclusive-or with the key's unit at the same
/// position, the key repeating; the same operation scrambles. The key comes from the build settings file;
/// without one a scrambled copy stays unreadable. The texts themselves are never logged.
/// </summary>
public sealed class EncryptHelper(string key)
{
    public bool HasKey => key.Length > 0;

    /// <summary>True when the text is not a JSON object (so, scrambled).</summary>
    public bool IsFileEncrypted(string rawData)
    {
        if (JsonText.TryParseObject(rawData, out _)) return false;
        Log.Info($"{FirebaseStorageManager.LogPrefix} the built-in copy is not plain JSON; it looks scrambled");
        return true;
    }

    public string TryDecryptFile(string data)
    {
        if (!IsFileEncrypted(data)) return data;
        if (!HasKey)
        {
            Log.Warning($"{FirebaseStorageManager.LogPrefix} no scramble key in the build settings; the built-in copy stays unread");
            return data;
        }
        Log.Info($"{FirebaseStorageManager.LogPrefix} **** file decrypting... ****");
        return EncryptDecryptProcess(data);
    }

    public string EncryptDecryptProcess(string data)
    {
        if (!HasKey) return data;
        var builder = new StringBuilder(data.Length);
        for (var i = 0; i < data.Length; i++) builder.Append((char)(data[i] ^ key[i % key.Length]));
        return builder.ToString();
    }
}

/// <summary>
/// The split-test switch "IsAvailable", read from the cloud copy of "configs/splitTests.json" (within
/// 5 s and 512 KiB), else the copy cached in the data folder, else the copy built into the game (which is
/// then cached; a cache that no longer parses is replaced by it). Its only use is whether the
/// tracking-consent prompt is asked. The reading happens off the main thread; the answer is applied on
/// the thread that created the manager (the game's main thread, through its synchronisation context),
/// and every waiting completion action is called once.
/// </summary>
public sealed class FirebaseStorageManager
{
    public const string LogPrefix = "[FirebaseStorageManager]";
    public const string UnknownUserId = "unknown";
    public const int MaxAllowedFileSize = 524288;
    public const int TimeLimitMs = 5000;
    private const string ConfigFilePath = "configs/splitTests";

    private static FirebaseStorageManager? _instance;

    private readonly string _dataFolder;
    private readonly string _builtInFolder;
    private readonly ICloudStorage _cloud;
    private readonly EncryptHelper _encrypt;
    private readonly TimeSpan _timeLimit;
    private readonly TaskScheduler _taskScheduler;
    private readonly List<Action> _initializeCompleteHandlers = new();
    private bool _started;
    private bool _settled;
    private bool _isAvailable;

    /// <summary>The game's switch: the data folder's copies, the game's built-in copy, the key from the build settings file.</summary>
    public static FirebaseStorageManager Instance => _instance ??= ForGame();

    private static FirebaseStorageManager ForGame()
    {
        var config = BuildConfigFile.Load(Helper.PersistentDataPath);
        return new FirebaseStorageManager(Helper.PersistentDataPath, Path.Combine(AppContext.BaseDirectory, "assets"),
            scrambleKey: config.splitTests.scrambleKey);
    }

    internal FirebaseStorageManager(string dataFolder, string builtInFolder, ICloudStorage? cloud = null, string scrambleKey = "",
        TimeSpan? timeLimit = null)
    {
        _dataFolder = dataFolder;
        _builtInFolder = builtInFolder;
        _cloud = cloud ?? new LocalCloudStorage(dataFolder);
        _encrypt = new EncryptHelper(scrambleKey);
        _timeLimit = timeLimit ?? TimeSpan.FromMilliseconds(TimeLimitMs);
        _taskScheduler = SynchronizationContext.Current is not null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Default;
    }

    /// <summary>The switch; false until a copy has been read.</summary>
    public bool IsAsk => _isAvailable;

    public bool HasCurrentUser => false;

    public string CurrentUserId => UnknownUserId;

    /// <summary>Finished once the switch is read (for tests and tools).</summary>
    public Task Settled { get; private set; } = Task.CompletedTask;

    /// <summary>Reads the switch and then calls <paramref name="done"/> once; at once when it is already read.</summary>
    public void Initialize(Action? done)
    {
        if (_settled)
        {
            done?.Invoke();
            return;
        }
        if (done is not null) _initializeCompleteHandlers.Add(done);
        if (_started) return;
        _started = true;
        Info($"Download file: {ConfigFilePath}.json");
        Settled = _cloud.DownloadAsync(ConfigFilePath + ".json", MaxAllowedFileSize, CancellationToken.None)
            .WaitAsync(_timeLimit)
            .ContinueWith(OnDownloaded, _taskScheduler);
    }

    /// <summary>Forgets the waiting completion actions.</summary>
    public void Reset() => _initializeCompleteHandlers.Clear();

    private void OnDownloaded(Task<byte[]> download)
    {
        if (download.IsCompletedSuccessfully)
        {
            Info($"File downloaded with size: {download.Result.Length}");
            if (TryRead(Encoding.UTF8.GetString(download.Result), out var remote))
            {
                Apply(remote);
                return;
            }
            Log.Warning($"{LogPrefix} the cloud copy is not a JSON object; the local copies decide");
        }
        else
        {
            Info($"File download error: {download.Exception?.InnerException?.GetType().Name ?? "cancelled"}");
        }
        ApplyLocalCopies();
    }

    private void ApplyLocalCopies()
    {
        Info(" *** Apply internal test config ***");
        var cache = IOUtil.GetDataFilePath(_dataFolder, ConfigFilePath + ".json");
        if (TryRead(IOUtil.LoadStringFromFile(cache), out var cached))
        {
            Apply(cached);
            return;
        }
        // No cache, or a cache that no longer parses: the built-in copy decides and replaces it.
        var text = IOUtil.LoadBuiltFile(Path.Combine(_builtInFolder, ConfigFilePath + ".json"), _encrypt);
        if (TryRead(text, out var value))
        {
            IOUtil.SaveToFile(cache, text!);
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
        var handlers = _initializeCompleteHandlers.ToArray();
        _initializeCompleteHandlers.Clear();
        foreach (var done in handlers) done();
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
