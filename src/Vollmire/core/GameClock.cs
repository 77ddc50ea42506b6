using Vollmire.Engine.DI;
using Vollmire.Engine.Time;

namespace Vollmire.Core;

/// <summary>The game's one source of "now", always UTC. Timers, countdowns and saved times all ask it.</summary>
public sealed class GameClock : IInitializable
{
    public static readonly DateTime Epoch = Helper.Epoch;

    private readonly IWallClock _wallClock;
    private bool _inited;

    public GameClock(IWallClock wallClock) => _wallClock = wallClock;

    public DateTime Now => DateTime.SpecifyKind(_wallClock.UtcNow, DateTimeKind.Utc);

    public bool IsInit => _inited;

    public void Initialize() => _inited = true;

    public static long ToUnixTimeMs(DateTime time) => Helper.ToUnixTimeMs(time);

    public static DateTime FromUnixTimeMs(long milliseconds) => Helper.FromUnixTimeMs(milliseconds);
}
