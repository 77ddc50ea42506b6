using Vollmire.Engine.Host;

namespace Vollmire.Core.Startup;

/// <summary>
/// With <c>--startup-report</c>: prints "startup: first frame" on standard output at the end of the first frame
/// (the intro, which already takes a tap), then "startup: ready to play" at the end of the first frame after the
/// main scene's loading cover has gone. A benchmark times these lines from the launch.
/// </summary>
public sealed class StartupReport : IDisposable
{
    public const string FirstFrame = "startup: first frame";
    public const string ReadyToPlay = "startup: ready to play";

    private readonly GameHost _host;
    private IDisposable? _watch;
    private bool _firstFrameSeen;

    public StartupReport(GameHost host)
    {
        _host = host;
        _watch = host.Register(FramePhase.EndOfFrame, Check, order: 100, name: nameof(StartupReport));
    }

    private void Check()
    {
        if (!_firstFrameSeen)
        {
            _firstFrameSeen = true;
            Say(FirstFrame);
        }
        var scene = _host.Scenes.ActiveScene;
        if (scene?.Name != StartupScenes.Main) return;
        var cover = scene.Container?.TryResolve<Shell.WindowsManager>()?.GetWindow<FakeLoadingScreenWindow>();
        if (cover is null || !cover.IsHidden) return;
        Say(ReadyToPlay);
        Dispose();
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    public void Dispose()
    {
        _watch?.Dispose();
        _watch = null;
    }
}
