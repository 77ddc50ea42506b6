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
/// ("{0:F2} FPS") and its colour when the interval is over.
/// </summary>
public sealed class FPSShower : IFrameRateMeter
{
    public float updateInterval = 0.5f;
    private float accum;
    private int frames;
    private float timeleft;

    public FPSShower() => timeleft = updateInterval;

    public string Text { get; private set; } = "";

    public FpsColor Color { get; private set; } = FpsColor.Green;

    /// <summary>Called once per frame with the frame's duration and the time scale.</summary>
    public void OnUpdate(float deltaTime, float timeScale = 1f)
    {
        if (deltaTime <= 0f) return;
        timeleft -= deltaTime;
        accum += timeScale / deltaTime;
        frames++;
        if (timeleft > 0f) return;
        var fps = accum / frames;
        Text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps);
        Color = fps < 10f ? FpsColor.Red : fps < 30f ? FpsColor.Yellow : FpsColor.Green;
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }
}
