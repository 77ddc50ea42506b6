using System.Drawing;
using Vollmire.Engine.Host;

namespace Vollmire.Core.Startup;

/// <summary>
/// The intro: the game's title rises and fades in, the tag line follows, then the loading screen. The clip is
/// the engine's video player of fixed length; any key or click skips it.
/// </summary>
public sealed class VideoScreenController : ScreenPainter
{
    public const float ClipDuration = 2.5f;

    private VideoPlayer _videoPlayer = null!;

    public VideoPlayer VideoPlayer => _videoPlayer;

    protected override void Awake()
    {
        _videoPlayer = GetComponent<VideoPlayer>() ?? throw new InvalidOperationException("The intro needs its video player.");
        _videoPlayer.EndReached += EndReached;
    }

    private void EndReached(VideoPlayer player)
    {
        player.EndReached -= EndReached;
        // the game data may still be being read: the loading screen starts building "Main" meanwhile, and
        // "Main" waits for the data only where its windows need it
        Host.Scenes.LoadScene(StartupScenes.LoadingScreen);
    }

    protected override void Paint()
    {
        var (w, h) = (Draw.ScreenSize.X, Draw.ScreenSize.Y);
        var t = _videoPlayer.Progress * ClipDuration;
        Draw.FillRect(0, 0, w, h, Color.FromArgb(24, 28, 36));
        var rise = Smooth(t / 0.9f);
        var titleY = h * 0.42f + (1f - rise) * 40f;
        CenteredText("VOLLMIRE", titleY, 56, Fade(Color.FromArgb(235, 200, 80), rise));
        var tag = Smooth((t - 0.8f) / 0.7f);
        CenteredText("hold the barricade", h * 0.42f + 72, 22, Fade(Color.FromArgb(200, 200, 200), tag));
        // A short line sweeps under the title while the clip runs.
        var sweep = Smooth((t - 0.4f) / 1.2f);
        var lineW = w * 0.5f * sweep;
        Draw.FillRect((w - lineW) / 2f, h * 0.42f + 62, lineW, 3, Fade(Color.FromArgb(180, 60, 50), sweep));
        var outro = Smooth((t - (ClipDuration - 0.4f)) / 0.4f);
        if (outro > 0f) Draw.FillRect(0, 0, w, h, Fade(Color.FromArgb(18, 22, 30), outro));
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
