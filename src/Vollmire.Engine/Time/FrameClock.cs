namespace Vollmire.Engine.Time;

/// <summary>
/// The frame clock the host advances once at the start of every frame. Time never stops
/// (not while minimised, not during the counted game pause) and the scale is always 1.
/// </summary>
public class FrameClock : IFrameClock
{
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public float TimeScale => 1f;

    /// <summary>Starts a new frame that covers <paramref name="deltaSeconds"/>.</summary>
    public virtual void Advance(float deltaSeconds)
    {
        if (deltaSeconds < 0f || float.IsNaN(deltaSeconds)) deltaSeconds = 0f;
        DeltaTime = deltaSeconds;
        Time += deltaSeconds;
        FrameCount++;
    }
}
