namespace Vollmire.Engine.Time;

/// <summary>Calendar time: cooldowns and countdowns run on it, so they go on while the game is closed.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }

    /// <summary>The player's time zone (dates shown or scheduled in local time).</summary>
    TimeZoneInfo LocalZone { get; }
}

/// <summary>The real wall clock: the one place in the game that reads the system time.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}

/// <summary>
/// A clock for tests and headless runs. <see cref="Advance"/> steps a frame and moves UTC by the
/// same amount; <see cref="JumpUtc"/> and <see cref="SetUtc"/> move calendar time alone.
/// </summary>
public sealed class ManualClock : FrameClock, IWallClock
{
    private DateTime _utc;

    public ManualClock(DateTime? utcStart = null, TimeZoneInfo? zone = null)
    {
        _utc = DateTime.SpecifyKind(utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0), DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow => _utc;
    public TimeZoneInfo LocalZone { get; set; }

    public override void Advance(float deltaSeconds)
    {
        base.Advance(deltaSeconds);
        _utc = _utc.AddTicks((long)Math.Round(DeltaTime * (double)TimeSpan.TicksPerSecond));
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void AdvanceFrames(int frames, float deltaSeconds)
    {
        for (var i = 0; i < frames; i++) Advance(deltaSeconds);
    }

    public void JumpUtc(TimeSpan by) => _utc = _utc.Add(by);

    public void SetUtc(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}
