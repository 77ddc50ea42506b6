namespace Vollmire.Engine.Time;

/// <summary>
/// The wall clock of a scripted run: it starts at a set time (or the real time) and then moves with the
/// game clock of the running host, so a headless run that plays an hour in seconds also sees an hour of
/// calendar time. <see cref="Jump"/> moves it forward alone; across restarts it carries on from where the
/// last run stopped.
/// </summary>
public sealed class ScriptedWallClock : IWallClock
{
    private DateTime _base;
    private FrameClock? _frames;
    private double _framesAtAttach;

    public ScriptedWallClock(DateTime startUtc, TimeZoneInfo? zone = null)
    {
        _base = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Local;
    }

    public DateTime UtcNow => _base.AddSeconds(_frames is null ? 0 : _frames.Time - _framesAtAttach);

    public TimeZoneInfo LocalZone { get; }

    /// <summary>Follows <paramref name="frames"/> from now on, keeping the time reached so far.</summary>
    public void Attach(FrameClock frames)
    {
        _base = UtcNow;
        _frames = frames;
        _framesAtAttach = frames.Time;
    }

    /// <summary>Moves calendar time forward by <paramref name="seconds"/>.</summary>
    public void Jump(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        _base = _base.AddSeconds(seconds);
    }
}
