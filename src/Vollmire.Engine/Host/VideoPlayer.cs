using Vollmire.Engine.DI;
using Vollmire.Engine.Input;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;

namespace Vollmire.Engine.Host;

/// <summary>
/// Stands in for an intro clip: "plays" for <see cref="Duration"/> seconds of frame time from its start
/// (or from <see cref="Play"/>), then raises <see cref="EndReached"/> once. A click or key press skips to the end
/// when <see cref="Skippable"/>. What is shown meanwhile is up to the scene (see <see cref="Progress"/>).
/// </summary>
public sealed class VideoPlayer : Component
{
    [Inject] private IFrameClock _clock = null!;
    [Inject] private IInput _input = null!;
    private double _startedAt;
    private bool _ended;

    public float Duration { get; set; } = 2f;
    public bool Skippable { get; set; } = true;
    public bool PlayOnStart { get; set; } = true;
    public bool IsPlaying { get; private set; }

    /// <summary>0 at the start of the clip, 1 at its end.</summary>
    public float Progress => IsPlaying && Duration > 0 ? (float)Math.Clamp((_clock.Time - _startedAt) / Duration, 0, 1) : _ended ? 1f : 0f;

    /// <summary>Raised once when the clip ends or is skipped; the handler receives the player.</summary>
    public event Action<VideoPlayer>? EndReached;

    protected internal override void Start()
    {
        if (PlayOnStart && !_ended) Play();
    }

    public void Play()
    {
        _startedAt = _clock.Time;
        _ended = false;
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        var skip = Skippable && (_input.PrimaryDown || _input.AnyKeyPressed);
        if (skip || _clock.Time - _startedAt >= Duration) Finish();
    }

    private void Finish()
    {
        IsPlaying = false;
        _ended = true;
        EndReached?.Invoke(this);
    }
}
