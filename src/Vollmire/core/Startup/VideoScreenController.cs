using System.Drawing;
using Vollmire.Engine.DI;
using Vollmire.Engine.Input;
using Vollmire.Engine.Time;

namespace Vollmire.Core.Startup;

/// <summary>
/// The intro clip: the game's title rises and fades in, the tag line follows, then the loading screen.
/// It plays on the frame clock like a video of fixed length; any key or click skips to its end.
/// </summary>
public sealed class TitleClip
{
    public TitleClip(float duration) => Duration = duration;

    public float Duration { get; }

    public float Time { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Raised once when the clip reaches its end (or is skipped), with the clip.</summary>
    public event Action<TitleClip>? LoopPointReached;

    public void Play()
    {
        Time = 0f;
        IsPlaying = true;
    }

    public void Advance(float deltaTime)
    {
        if (!IsPlaying) return;
        Time = Math.Min(Duration, Time + Math.Max(0f, deltaTime));
        if (Time >= Duration) End();
    }

    public void Skip()
    {
        if (!IsPlaying) return;
        Time = Duration;
        End();
    }

    private void End()
    {
        IsPlaying = false;
        LoopPointReached?.Invoke(this);
    }
}

/// <summary>Plays the intro clip and loads "LoadingScreen" when it ends.</summary>
public sealed class VideoScreenController : ScreenPainter
{
    public const float ClipDuration = 2.5f;

    private readonly TitleClip _videoPlayer = new(ClipDuration);
    [Inject] private IInput _input = null!;
    [Inject] private IFrameClock _clock = null!;

    public TitleClip VideoPlayer => _videoPlayer;

    protected override void Awake()
    {
        _videoPlayer.LoopPointReached += EndReached;
        _videoPlayer.Play();
    }

    protected override void Update()
    {
        if (_input.PrimaryDown || _input.AnyKeyPressed) _videoPlayer.Skip();
        else _videoPlayer.Advance(_clock.DeltaTime);
    }

    private void EndReached(TitleClip player)
    {
        player.LoopPointReached -= EndReached;
        Host.Scenes.LoadScene(StartupScenes.LoadingScreen);
    }

    protected override void Paint()
    {
        var (w, h) = (Draw.ScreenSize.X, Draw.ScreenSize.Y);
        var t = _videoPlayer.Time;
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
