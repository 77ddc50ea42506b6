namespace Vollmire.Engine.Host;

/// <summary>The persistent root of the application: "data" holds the saves, "logs" the log files.</summary>
public sealed class DataFolder
{
    public DataFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }
    public string SavesPath => Path.Combine(Root, "data");
    public string LogsPath => Path.Combine(Root, "logs");

    /// <summary>The file a running copy of the game holds open, alone, while it uses the folder.</summary>
    public string LockPath => Path.Combine(Root, "instance.lock");

    /// <summary>
    /// Takes the folder for this process until the result is disposed; null when another process (or another
    /// start in this one) holds it. The lock is the operating system's, so it goes with the process however the
    /// process ends. A folder that cannot hold the lock file at all (read-only) is taken without a lock.
    /// </summary>
    public IDisposable? TryLock()
    {
        try
        {
            return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            return new NoLock();
        }
        catch (IOException)
        {
            // Held by another process when the file is there; anything else is a folder that takes no new file.
            return File.Exists(LockPath) ? null : new NoLock();
        }
    }

    private sealed class NoLock : IDisposable
    {
        public void Dispose()
        {
        }
    }

    /// <summary>Creates the root, "data" and "logs" when missing.</summary>
    public void Create()
    {
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(SavesPath);
        Directory.CreateDirectory(LogsPath);
    }

    /// <summary>
    /// The usual per-user folder for <paramref name="appFolder"/>: on Linux $XDG_DATA_HOME (when absolute) or
    /// ~/.local/share; on Windows %APPDATA%; on macOS ~/Library/Application Support.
    /// </summary>
    public static string DefaultRoot(string appFolder)
    {
        if (string.IsNullOrWhiteSpace(appFolder) || appFolder.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || appFolder is "." or "..")
            throw new ArgumentException("The application folder must be a plain folder name.", nameof(appFolder));
        string baseDir;
        if (OperatingSystem.IsWindows())
        {
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            baseDir = Path.Combine(Home(), "Library", "Application Support");
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(Home(), ".local", "share");
        }
        return Path.Combine(baseDir, appFolder);
    }

    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (string.IsNullOrEmpty(home)) throw new InvalidOperationException("No home folder; pass --data-dir.");
        return home;
    }
}
