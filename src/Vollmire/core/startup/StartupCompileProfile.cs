using System.Runtime;
using Vollmire.Engine.Host;
using Vollmire.Engine.Logging;

namespace Vollmire.Core.Startup;

/// <summary>
/// Most of a start's time goes to compiling the game's code the first time it runs, one method after another on
/// the main thread. The runtime can note which methods a start compiled, in a file, and on the next start compile
/// them ahead on background threads while the main thread is still opening the window, reading the data and
/// building the scene: it then finds most of them ready. The note is kept in the cache folder beside the kept
/// interface art and written anew by every window start, a few frames after the main scene is up (the frames of
/// play beginning included); a note from another build of the game, or a damaged one, is ignored by the runtime.
/// <para>
/// Noting costs a little on every method compiled. A start with no note to follow begins noting only once its
/// first frame is up, so the window opens as quickly as it did without; a start with one begins at once, as the
/// methods compiled ahead then open the window sooner. A headless run does not take part: its start is not
/// timed, and a test run must not write into a cache.
/// </para>
/// </summary>
public static class StartupCompileProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Frames of the main scene noted after it is up: its first frames start the components and hide the cover.</summary>
    public const int MainFramesNoted = 30;

    /// <summary>True when <paramref name="cacheFolder"/> holds a note from an earlier start (it may be of another build).</summary>
    public static bool IsKept(string cacheFolder) => File.Exists(Path.Combine(cacheFolder, FileName));

    /// <summary>Starts noting (and compiling ahead what the last start noted). False when the folder cannot be used.</summary>
    public static bool Begin(string cacheFolder)
    {
        try
        {
            Directory.CreateDirectory(cacheFolder);
            ProfileOptimization.SetProfileRoot(cacheFolder);
            ProfileOptimization.StartProfile(FileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The start's compile note cannot be kept in {cacheFolder}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Begins the note after the first frame when <paramref name="begun"/> is false, and ends it
    /// <see cref="MainFramesNoted"/> frames after the main scene is up, writing it on a worker.
    /// </summary>
    public static void Follow(GameHost host, string cacheFolder, bool begun, bool report)
    {
        if (!begun) host.RegisterOnce(FramePhase.EndOfFrame, () => Begin(cacheFolder), order: 90, name: "begin the start's compile note");
        void OnActivated(Engine.Scenes.Scene scene)
        {
            if (scene.Name != StartupScenes.Main) return;
            host.Scenes.SceneActivated -= OnActivated;
            var frames = 0;
            IDisposable? watch = null;
            watch = host.Register(FramePhase.EndOfFrame, () =>
            {
                if (++frames < MainFramesNoted) return;
                watch?.Dispose();
                // starting no note ends the current one, which the runtime then writes: some 50 ms, off the frame
                _ = Task.Run(() =>
                {
                    ProfileOptimization.StartProfile(null);
                    if (report) StartupReport.SayCompileNoteWritten();
                });
            }, order: 90, name: "end the start's compile note");
        }
        host.Scenes.SceneActivated += OnActivated;
    }
}
