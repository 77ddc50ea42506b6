using Vollmire.Data;
using Vollmire.Engine.Host;
using Vollmire.Engine.Logging;

namespace Vollmire.Core.Startup;

/// <summary>
/// The game data read on a worker thread while the window opens and the intro plays. Each frame it looks
/// whether the read has finished; then it installs the data on the main thread, or, when the data is broken,
/// prints why and asks the game to quit (there is nothing to play without it). A scene that cannot be built
/// (its own data broken, or a fault in building it) stops the game the same way: one message, and the
/// failure is kept for the exit code.
/// </summary>
public sealed class GameDataLoading : IDisposable
{
    private readonly Task<GameData> _load;
    private readonly Action<GameData> _install;
    private readonly GameHost _host;
    private IDisposable? _poll;

    public GameDataLoading(GameHost host, Task<GameData> load, Action<GameData> install)
    {
        _host = host;
        _load = load;
        _install = install;
        _poll = host.Register(FramePhase.MainThread, Poll, order: -100, name: nameof(GameDataLoading));
        host.Scenes.SceneFailed += OnSceneFailed;
        Poll();
    }

    /// <summary>True once the data is installed: the scenes after the intro can be loaded.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Why the data or a scene could not be used, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Looks once at the read (every frame until it has finished).</summary>
    public void Poll()
    {
        if (IsReady || Failure is not null || !_load.IsCompleted) return;
        Stop();
        try
        {
            _install(_load.GetAwaiter().GetResult());
            IsReady = true;
        }
        catch (GameDataException e)
        {
            Failure = e.Message;
            Console.Error.WriteLine($"Vollmire: {e.Message}");
            _host.RequestQuit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = e.Message;
            Log.Exception(e, "Reading the game data");
            Console.Error.WriteLine($"Vollmire: the game data could not be read: {e.Message}");
            _host.RequestQuit();
        }
    }

    /// <summary>Blocks until the read has finished, then installs (headless frames do not follow the wall clock).</summary>
    public void WaitForRead()
    {
        ((IAsyncResult)_load).AsyncWaitHandle.WaitOne();
        Poll();
    }

    private void OnSceneFailed(string scene, Exception e)
    {
        if (Failure is not null) return;
        if (e is GameDataException)
        {
            Failure = e.Message;
        }
        else
        {
            // A fault of the game itself: the trace goes to the log for whoever mends it.
            Log.Exception(e, $"Building scene \"{scene}\"");
            Failure = $"the scene \"{scene}\" could not be built: {e.Message}";
        }
        Console.Error.WriteLine($"Vollmire: {Failure}");
        _host.RequestQuit();
    }

    private void Stop()
    {
        _poll?.Dispose();
        _poll = null;
    }

    public void Dispose()
    {
        Stop();
        _host.Scenes.SceneFailed -= OnSceneFailed;
    }
}
