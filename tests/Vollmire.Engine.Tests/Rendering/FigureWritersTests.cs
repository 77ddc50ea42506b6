/*
 * Checks that splitting a frame's work over helper threads still behaves like one blocking call.
 * The calling thread counts as a run of its own, so there is one more run than there are helpers,
 * and RunAll returns when the runs are done. The callback executes on several threads at once,
 * hence the interlocked counters.
 */
using Vollmire.Engine.Rendering;

namespace Vollmire.Engine.Tests.Rendering;

public class FigureWritersTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Every_run_of_every_frame_is_written_once_before_the_frame_returns(int helpers)
    {
        var written = new int[helpers + 1];
        var frame = 0;
        var late = 0;
        using var writers = new FigureWriters(helpers, run =>
        {
            if (run == 1) Thread.SpinWait(2000); // a helper slow to get going is overtaken, not waited for twice
            // After its increment a run's count must equal the frame number; a run done twice or
            // carried over into another frame breaks that and counts as late.
            if (Interlocked.Increment(ref written[run]) != Volatile.Read(ref frame)) Interlocked.Increment(ref late);
        });
        Assert.Equal(helpers + 1, writers.Runs);
        for (frame = 1; frame <= 500; frame++)
        {
            writers.RunAll();
            Assert.All(written, count => Assert.Equal(frame, count));
        }
        Assert.Equal(0, late);
    }

    [Fact]
    public void A_run_that_fails_fails_the_frame_and_the_next_frame_runs_again()
    {
        var fail = true;
        var runs = 0;
        using var writers = new FigureWriters(2, run =>
        {
            Interlocked.Increment(ref runs);
            if (run == 2 && Volatile.Read(ref fail)) throw new InvalidDataException("broken figure");
        });
        var error = Assert.Throws<InvalidOperationException>(writers.RunAll);
        Assert.IsType<InvalidDataException>(error.InnerException);
        fail = false;
        writers.RunAll();
        // Two frames of three runs make six: the failing run counts itself before it throws, and
        // its failure does not cancel the others.
        Assert.Equal(6, runs);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(4, 1)]
    [InlineData(15, 3)]
    public void Helpers_are_spared_only_where_there_are_cores_to_spare(int processors, int helpers) =>
        Assert.Equal(helpers, FigureWriters.HelpersFor(processors));
}
