namespace Vollmire.Engine.Time;

/// <summary>Frame time as the game loop sees it. The counted game pause never changes it.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the host started.</summary>
    double Time { get; }

    /// <summary>Seconds the current frame covers.</summary>
    float DeltaTime { get; }

    long FrameCount { get; }

    /// <summary>Always 1: the game pauses by counting requests, not by slowing time.</summary>
    float TimeScale { get; }
}
