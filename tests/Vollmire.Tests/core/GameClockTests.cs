/*
 * Checks that the clock, once initialized, reports the wall time as UTC and that a trip through
 * Unix milliseconds loses only the fraction of a millisecond.
 */
using Vollmire.Core;
using Vollmire.Engine.Time;

namespace Vollmire.Tests.Core;

public class GameClockTests
{
    [Fact]
    public void NowIsTheWallClockInUtcAndUnixMillisecondsRoundTrip()
    {
        var wall = new ManualClock(new DateTime(2026, 5, 1, 8, 30, 0));
        var clock = new GameClock(wall);
        Assert.False(clock.IsInit);
        clock.Initialize();
        Assert.True(clock.IsInit);

        Assert.Equal(new DateTime(2026, 5, 1, 8, 30, 0, DateTimeKind.Utc), clock.Now);
        Assert.Equal(DateTimeKind.Utc, clock.Now.Kind);
        wall.JumpUtc(TimeSpan.FromMilliseconds(1234.5));
        var now = clock.Now;
        // The jump of 1234.5 ms leaves half a millisecond, 5000 ticks, which the conversion cuts
        // off.
        Assert.Equal(now.AddTicks(-5000), GameClock.FromUnixTimeMs(GameClock.ToUnixTimeMs(now)));
    }
}
