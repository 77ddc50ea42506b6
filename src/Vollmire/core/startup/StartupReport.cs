using System.Diagnostics;
using Vollmire.Engine.Host;

namespace Vollmire.Core.Startup;

/// <summary>
/// With <c>--startup-report</c>: prints "startup: first frame" on standard output at the end of the first frame
/// (the intro, which already takes a tap), then "startup: ready to play" at the end of the first frame after the
/// main scene's loading cover has gone. A benchmark times these lines from the launch. Between them it prints
/// where the start-up's time goes, one "startup: at N ms, …" line per step (milliseconds since the game's
/// entry point): the game data in, each scene active, the main scene's build stages and its set-up. Once play has
/// begun it prints "startup: compile note written" when the note for the next start is on disk.
/// </summary>
public sealed class StartupReport : IDisposable
{
    public const string FirstFrame = "startup: first frame";
    public const string ReadyToPlay = "startup: ready to play";
    public const string CompileNoteWritten = "startup: compile note written";

    private readonly GameHost _host;
    private readonly long _since;
    private IDisposable? _watch;
    private bool _firstFrameSeen;
    private bool _dataSeen;
    private bool _hideSeen;

    /// <param name="host">The game.</param>
    /// <param name="since">The <see cref="Stopwatch"/> timestamp the step times count from (the entry point's).</param>
    public StartupReport(GameHost host, long since)
    {
        _host = host;
        _since = since;
        _watch = host.Register(FramePhase.EndOfFrame, Check, order: 100, name: nameof(StartupReport));
        host.Scenes.SceneActivated += OnSceneActivated;
    }

    /// <summary>Prints one step of the start-up with its time.</summary>
    public void Step(string what)
    {
        if (_watch is null) return;
        Say($"startup: at {Stopwatch.GetElapsedTime(_since).TotalMilliseconds:0} ms, {what}");
    }

    private void OnSceneActivated(Engine.Scenes.Scene scene) => Step($"scene {scene.Name} active");

    private void Check()
    {
        if (!_firstFrameSeen)
        {
            _firstFrameSeen = true;
            Step("first frame drawn");
            Say(FirstFrame);
        }
        if (!_dataSeen && _host.Container.TryResolve<GameDataLoading>() is { IsReady: true })
        {
            _dataSeen = true;
            Step("game data installed");
        }
        var scene = _host.Scenes.ActiveScene;
        if (scene?.Name != StartupScenes.Main) return;
        var cover = scene.Container?.TryResolve<Shell.WindowsManager>()?.GetWindow<FakeLoadingScreenWindow>();
        if (cover is null) return;
        if (!_hideSeen && cover.IsHiding)
        {
            _hideSeen = true;
            Step("loading cover hiding");
        }
        if (!cover.IsHidden) return;
        Step("loading cover gone");
        Say(ReadyToPlay);
        Dispose();
    }

    /// <summary>Prints that the start's compile note is on disk (after play has begun, from any thread).</summary>
    public static void SayCompileNoteWritten() => Say(CompileNoteWritten);

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    public void Dispose()
    {
        _watch?.Dispose();
        _watch = null;
        _host.Scenes.SceneActivated -= OnSceneActivated;
    }
}
