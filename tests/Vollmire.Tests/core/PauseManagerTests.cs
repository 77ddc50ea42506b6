/*
 * Checks that PauseManager counts nested pause requests, so the game resumes only when each
 * request has been released.
 */
using Vollmire.Core;
using Vollmire.Engine.Signals;

namespace Vollmire.Tests.Core;

public class PauseManagerTests
{
    [Fact]
    public void ThePauseIsCountedAndEveryCallIsSignalled()
    {
        var signal = new SignalBus().Declare<PauseActivateChangedSignal>();
        var heard = new List<bool>();
        signal.Listen(heard.Add);
        var pause = new PauseManager(signal);

        pause.SetPause(true);
        pause.SetPause(true);
        pause.SetPause(false);
        Assert.True(pause.IsPauseActive);
        Assert.Equal(1, pause.PauseCount);

        pause.SetPause(false);
        pause.SetPause(false);
        pause.SetPause(false);
        Assert.False(pause.IsPauseActive);
        Assert.Equal(0, pause.PauseCount);
        // The signal carries the resulting state, not the argument: the first release still
        // reports true. Surplus releases are signalled too, but the count stays at zero.
        Assert.Equal([true, true, true, false, false, false], heard);
    }
}
