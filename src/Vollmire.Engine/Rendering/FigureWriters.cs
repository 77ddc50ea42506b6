namespace Vollmire.Engine.Rendering;

/// <summary>
/// A few threads of its own that pose and light parts of a frame's figures alongside the caller: the figures are
/// split into runs, each run writes its own triangles, and the caller joins the runs in order, so the frame is the
/// same as when one thread writes it all. Whoever is free takes the next run, the caller too, so a helper the
/// machine is slow to wake costs nothing: the caller writes its run as well. A frame allocates nothing.
/// </summary>
internal sealed class FigureWriters : IDisposable
{
    private readonly Thread[] _threads;
    private readonly ManualResetEventSlim _go = new(false);
    private readonly CountdownEvent _done;
    private readonly Action<int> _run;
    private readonly int[] _taken;
    private volatile bool _stopping;
    private int _frame;
    private Exception? _failure;

    /// <param name="helpers">Threads besides the caller.</param>
    /// <param name="run">Writes run number n of the frame.</param>
    public FigureWriters(int helpers, Action<int> run)
    {
        _run = run;
        _taken = new int[helpers + 1];
        Array.Fill(_taken, 1);
        _done = new CountdownEvent(1);
        _threads = new Thread[helpers];
        for (int i = 0; i < helpers; i++)
        {
            _threads[i] = new Thread(Loop) { IsBackground = true, Name = "figure writer " + (i + 1) };
            _threads[i].Start();
        }
    }

    /// <summary>Runs in a frame: one per helper plus the caller's.</summary>
    public int Runs => _taken.Length;

    /// <summary>The helpers a machine can spare: none on one or two cores, at most three.</summary>
    public static int HelpersFor(int processors) => Math.Clamp(processors / 2 - 1, 0, 3);

    /// <summary>Writes every run and returns once all are written; a run's failure is thrown here.</summary>
    public void RunAll()
    {
        _failure = null;
        _done.Reset(_taken.Length);
        for (int r = 0; r < _taken.Length; r++) Volatile.Write(ref _taken[r], 0);
        Interlocked.Increment(ref _frame);
        _go.Set();
        TakeRuns();
        _done.Wait();
        _go.Reset();
        if (_failure != null) throw new InvalidOperationException("writing the figures failed", _failure);
    }

    private void TakeRuns()
    {
        for (int r = 0; r < _taken.Length; r++)
        {
            if (Interlocked.Exchange(ref _taken[r], 1) != 0) continue;
            try { _run(r); }
            catch (Exception e) { _failure = e; }
            finally { _done.Signal(); }
        }
    }

    private void Loop()
    {
        int seen = 0;
        while (true)
        {
            // sleep until a frame after the last one this thread looked at
            while (Volatile.Read(ref _frame) == seen && !_stopping)
            {
                _go.Wait();
                if (Volatile.Read(ref _frame) == seen) Thread.Yield(); // the frame is ending: its signal goes down soon
            }
            if (_stopping) return;
            seen = Volatile.Read(ref _frame);
            TakeRuns();
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _go.Set();
        foreach (var thread in _threads) thread.Join();
        _go.Dispose();
        _done.Dispose();
    }
}
