using System.Globalization;
using Vollmire.Core;

namespace Vollmire.Debug;

/// <summary>The colour band of the frame-rate label.</summary>
public enum FpsColor
{
    Red,
    Yellow,
    Green,
}

/// <summary>
/// The testers' frame-rate label: averages the frame rate over an interval and refreshes the text
/// ("{0:F2} FPS") and its colour when the interval is over. A frame without a usable duration (zero,
/// negative, not a number, or so short that its rate is not a finite number) is left out of the average
/// instead of making it infinite. The text is only formatted while someone shows it.
/// </summary>
public sealed class FPSShower : IFrameRateMeter
{
    public float updateInterval = 0.5f;
    private float accum;
    private int frames;
    private float timeleft;

    public FPSShower() => timeleft = updateInterval;

    /// <summary>Whether the label is on screen; off, the average is still kept but no text is made.</summary>
    public bool IsShown { get; set; }

    /// <summary>The last interval's average frame rate.</summary>
    public float Fps { get; private set; }

    public string Text { get; private set; } = "";

    public FpsColor Color { get; private set; } = FpsColor.Green;

    /// <summary>Raised when an interval ends while the label is shown (the label redraws).</summary>
    public event Action? Refreshed;

    /// <summary>Called once per frame with the frame's duration and the time scale.</summary>
    public void OnUpdate(float deltaTime, float timeScale = 1f)
    {
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        var rate = timeScale / deltaTime;
        if (!float.IsFinite(rate)) return;
        timeleft -= deltaTime;
        accum += rate;
        frames++;
        if (timeleft > 0f) return;
        Fps = accum / frames;
        // the colour follows the number shown: a label reading "30.00" is green even when the sum fell a hair short
        Color = ColorOf(MathF.Round(Fps, 2));
        if (IsShown)
        {
            Text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", Fps);
            Refreshed?.Invoke();
        }
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }

    /// <summary>Red below 10 frames a second, yellow below 30, green otherwise.</summary>
    public static FpsColor ColorOf(float fps) => fps < 10f ? FpsColor.Red : fps < 30f ? FpsColor.Yellow : FpsColor.Green;
}
