namespace Vollmire.Engine.Tweens;

/// <summary>
/// A timeline of tweens, nested sequences and callbacks. Append places at the current end, Join at the
/// position of the last placed tween, Insert at a given time. Children start (and read their start values)
/// when the timeline reaches them; callbacks run once per loop when it passes them. A sequence runs on
/// linear time: its ease is not applied.
/// </summary>
public sealed class Sequence : Tween
{
    // made with room for the few steps an effect's sequence holds, so a pooled one's first use grows nothing
    private readonly List<Entry> _entries = new(4);
    private double _duration;
    private double _lastInsert;
    private double _position;

    internal Sequence(TweenManager manager) : base(manager) { }

    public override float Duration => (float)_duration;

    public Sequence Append(Tween tween) => Insert(_duration, tween);

    public Sequence Join(Tween tween) => Insert(_lastInsert, tween);

    public Sequence Insert(float atSeconds, Tween tween) => Insert((double)atSeconds, tween);

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted();
        _duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback) => InsertCallback((double)atSeconds, callback);

    private Sequence Insert(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.");
        if (tween.Parent is not null || tween.IsInitialized || !tween.IsActive || !ReferenceEquals(tween.Manager, Manager))
            throw new InvalidOperationException("Only a fresh tween of the same manager can join a sequence.");
        if (tween.Loops < 0)
        {
            Logging.Log.Warning("A tween with endless loops inside a sequence plays one loop.");
            tween.SetLoopsCore(1);
        }
        at = Math.Max(0, at);
        tween.Parent = this;
        _entries.Add(new Entry(at, tween, null));
        _lastInsert = at;
        _duration = Math.Max(_duration, at + tween.FullDuration);
        return this;
    }

    private Sequence InsertCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted();
        at = Math.Max(0, at);
        _entries.Add(new Entry(at, null, callback));
        _duration = Math.Max(_duration, at);
        return this;
    }

    private protected override void Startup()
    {
        // Stable by position, so that children at the same time keep the order they were added in
        // (an insertion sort in place: a sequence has a handful of entries, and starting one allocates nothing).
        for (var i = 1; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var j = i - 1;
            while (j >= 0 && _entries[j].At > e.At)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }
            _entries[j + 1] = e;
        }
        _position = 0;
    }

    private protected override void RenderLoop(double time, bool atEnd)
    {
        var target = atEnd ? _duration : Math.Min(time, _duration);
        // Step from event to event (a callback's time, a child's end) so that a long frame or a jump to
        // the end runs callbacks and completions in time order, not in placement order.
        while (true)
        {
            var step = NextEvent(target);
            if (!Sweep(step, atEnd && step >= target)) return;
            _position = step;
            if (step >= target) return;
        }
    }

    private double NextEvent(double target)
    {
        var next = target;
        foreach (var e in _entries)
        {
            if (e.Done) continue;
            var at = e.Callback is not null ? e.At : e.At + e.Tween!.FullDuration;
            if (at < next) next = Math.Max(at, _position);
        }
        return next;
    }

    /// <summary>Shows every entry at <paramref name="time"/>; false when a callback stopped the sequence.</summary>
    private bool Sweep(double time, bool atEnd)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Done || time < e.At) continue;
            if (e.Callback is { } callback)
            {
                MarkDone(i);
                callback();
            }
            else
            {
                var child = e.Tween!;
                var local = time - e.At;
                if (atEnd || local >= child.FullDuration)
                {
                    child.GoToEnd();
                    MarkDone(i);
                }
                else
                {
                    child.GoTo(local);
                }
            }
            if (!IsActive || IsComplete) return false; // a callback killed or completed the sequence
        }
        return true;
    }

    private protected override void NewLoop() => RewindCore();

    private protected override void RewindCore()
    {
        // Backwards, so that the earliest child's start state is the one left on a shared value.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            e.Done = false;
            _entries[i] = e;
            e.Tween?.Rewind();
        }
        _position = 0;
    }

    internal double Position => _position;

    /// <summary>The pooled children, for the manager to take back with this sequence.</summary>
    internal void ReleaseChildren(Action<Tween> release)
    {
        foreach (var e in _entries)
            if (e.Tween is { IsPooled: true } child) release(child);
    }

    private protected override void ResetCore()
    {
        _entries.Clear();
        _duration = 0;
        _lastInsert = 0;
        _position = 0;
    }

    private void MarkDone(int index)
    {
        var e = _entries[index];
        e.Done = true;
        _entries[index] = e;
    }

    // A struct, so that placing a tween or callback allocates nothing beyond the list's room.
    private struct Entry(double at, Tween? tween, Action? callback)
    {
        public readonly double At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Done;
    }
}
