/*
 * Checks that screenshot requests gathered before a frame are saved together, with duplicates
 * merged and one failed save not stopping the others.
 */
using Vollmire.Engine.Host;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Tests.Host;

public class ScreenshotRequestsTests
{
    /// <summary>A step photograph and a minute shot asked for before one frame is drawn both get their file.</summary>
    [Fact]
    public void EveryFileAskedForBeforeAFrameIsSavedFromIt_OnceEach_AndAFailureSparesTheRest()
    {
        using var log = new LogCapture();
        var requests = new ScreenshotRequests();
        requests.Add("step-19.png");
        requests.Add("minute-660.png");
        requests.Add("step-19.png");
        var saved = new List<string>();
        // The callback returns false for the first file, which stands for a failed save: it is
        // logged as a warning and the next path still gets its turn.
        requests.SaveAll(path => { saved.Add(path); return path != "step-19.png"; });

        Assert.Equal(["step-19.png", "minute-660.png"], saved);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Could not save the screenshot step-19.png"));
        // The failed file leaves the queue as well, so a later SaveAll does not try it again.
        Assert.Equal(0, requests.Count);
        requests.SaveAll(path => { saved.Add(path); return true; });
        Assert.Equal(2, saved.Count);
    }
}
