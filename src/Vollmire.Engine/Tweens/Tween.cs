namespace Vollmire.Engine.Tweens;

/// <summary>Something a tween animates that can go away (a destroyed or deactivated scene object).</summary>
public interface ITweenTarget
{
    bool IsAlive { get; }
}

/// <summary>
/// The common part of tweens and sequences: options, callbacks, control and the loop clock.
/// Every tween plays from creation and is first advanced in the next tween phase. A completed tween
/// is killed unless it is kept alive, in which case <see cref="Restart"/> plays it again.
/// Tweens inside a sequence are driven by it: their own control calls do nothing.
/// </summary>
public abstract class Tween
{
    private object? _id;
    private int _intId;
    private bool _hasIntId;
    private Func<bool>? _alive;
    private ITweenTarget? _targetLink;

    private protected float _delay;
    private protected int _loops = 1;
    private protected Ease _ease;
    private bool _keepAlive;
    private Action? _onStart, _onUpdate, _onComplete;

    private bool _killed;
    private bool _playing = true;
    private bool _complete;
    private bool _initialized;
    private bool _startFired;
    private double _elapsed;
    private long _loopIndex;
    private int _busy;
    private bool _completeRequested;
    private bool _killRequested;
    private bool _pooled;

    private protected Tween(TweenManager manager)
    {
        Manager = manager;
    }

    public TweenManager Manager { get; }

    /// <summary>The sequence this tween belongs to, if any.</summary>
    public Sequence? Parent { get; internal set; }

    public object? Id => _hasIntId ? _intId : _id;
    public object? Target { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public abstract float Duration { get; }

    public float Delay => _delay;
    public int Loops => _loops;
    public bool KeepAlive => _keepAlive;

    /// <summary>Not killed.</summary>
    public bool IsActive => !_killed;

    public bool IsPlaying => !_killed && _playing && !_complete;
    public bool IsComplete => _complete;

    /// <summary>Delay plus every loop; infinite with infinite loops.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _delay + Duration * _loops;

    public long CompletedLoops => _loopIndex;

    /// <summary>
    /// How many times the manager has handed this tween out again after it died (see
    /// <see cref="TweenManager.PooledSequence"/>). A holder of a pooled tween keeps the count it had when it got
    /// it: once the count differs the tween belongs to someone else and must not be touched.
    /// </summary>
    public int Reuses { get; private set; }

    /// <summary>Handed out by the manager's pool and taken back by it once dead.</summary>
    internal bool IsPooled => _pooled;

    internal bool IsInitialized => _initialized;

    // ---- options (the fluent setters live in TweenOptions so they keep the tween's type) ----

    internal void SetIdCore(object? id) { _id = id; _hasIntId = false; }
    internal void SetIdCore(int id) { _intId = id; _hasIntId = true; _id = null; }
    internal void SetDelayCore(float delay) { ThrowIfStarted(); _delay = Math.Max(0f, delay); }
    internal void SetLoopsCore(int loops) { ThrowIfStarted(); _loops = loops < 0 ? -1 : Math.Max(1, loops); }
    internal void SetEaseCore(Ease ease) => _ease = ease;
    internal void SetKeepAliveCore(bool keep) => _keepAlive = keep;
    internal void SetTargetCore(object? target) { Target = target; _targetLink = target as ITweenTarget; }
    internal void SetLinkCore(Func<bool>? alive) => _alive = alive;
    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnComplete(Action a) => _onComplete += a;

    /// <summary>False once the target or link says the animated thing is gone.</summary>
    public bool TargetAlive => (_targetLink is null || _targetLink.IsAlive) && (_alive is null || _alive());

    internal bool MatchesId(object idOrTarget) =>
        (_hasIntId ? idOrTarget is int i && i == _intId : Equals(_id, idOrTarget)) || ReferenceEquals(Target, idOrTarget);

    internal bool MatchesId(int id) => _hasIntId ? _intId == id : _id is int i && i == id;

    // ---- control ----

    public void Play()
    {
        if (_killed || Parent is not null || _complete) return;
        _playing = true;
    }

    public void Pause()
    {
        if (_killed || Parent is not null) return;
        _playing = false;
    }

    /// <summary>Back to the start (delay included) and playing; works on a completed kept-alive tween.</summary>
    public void Restart()
    {
        if (_killed || Parent is not null) return;
        Rewind();
        _playing = true;
    }

    /// <summary>
    /// Jumps to the end, running every callback not yet run exactly once. With infinite loops the
    /// current loop is finished and the tween stops.
    /// </summary>
    public void Complete()
    {
        if (_killed || Parent is not null || _complete) return;
        if (_busy > 0) { _completeRequested = true; return; }
        Run(double.PositiveInfinity, toEnd: true);
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed || Parent is not null) return;
        if (complete && _busy > 0 && !_complete)
        {
            // Called from one of this tween's own callbacks: finish the current step, then complete and die.
            _completeRequested = true;
            _killRequested = true;
            return;
        }
        if (complete) Complete();
        _killed = true;
        _playing = false;
    }

    internal void KillSilently()
    {
        _killed = true;
        _playing = false;
    }

    // ---- clock ----

    /// <summary>Advances a root tween by a frame.</summary>
    internal void Advance(float dt)
    {
        if (!IsPlaying) return;
        if (!TargetAlive) { KillSilently(); return; }
        Run(_elapsed + dt, toEnd: false);
    }

    /// <summary>Sets a nested tween's time (from its placement in the parent).</summary>
    internal void GoTo(double elapsed) => Run(elapsed, toEnd: false);

    internal void GoToEnd() => Run(double.PositiveInfinity, toEnd: true);

    private void Run(double elapsed, bool toEnd)
    {
        if (_complete || _killed) return;
        _busy++;
        try
        {
            Step(elapsed, toEnd);
        }
        finally
        {
            _busy--;
        }
        if (_busy > 0) return;
        if (_completeRequested)
        {
            _completeRequested = false;
            if (!_complete && !_killed) Run(double.PositiveInfinity, toEnd: true);
        }
        if (_killRequested)
        {
            _killRequested = false;
            KillSilently();
        }
    }

    private void Step(double elapsed, bool toEnd)
    {
        _elapsed = elapsed;
        if (!toEnd && elapsed < _delay) return;
        if (!_initialized)
        {
            _initialized = true;
            Startup();
        }
        if (!_startFired)
        {
            _startFired = true;
            _onStart?.Invoke();
            if (Stopped) return;
        }

        double d = Duration;
        if (d <= 0)
        {
            RenderLoop(0, atEnd: true);
            if (!Stopped) Finish();
            return;
        }

        var t = toEnd ? double.PositiveInfinity : elapsed - _delay;
        if (_loops < 0 && toEnd)
        {
            // Completing an endless tween ends the loop it is in.
            RenderLoop(d, atEnd: true);
            if (!Stopped) Finish();
            return;
        }

        var loop = double.IsPositiveInfinity(t) ? long.MaxValue : (long)Math.Floor(t / d);
        var last = _loops < 0 ? long.MaxValue : _loops - 1;
        while (_loopIndex < Math.Min(loop, last))
        {
            RenderLoop(d, atEnd: true);
            if (Stopped) return;
            _loopIndex++;
            NewLoop();
        }
        if (loop > last)
        {
            RenderLoop(d, atEnd: true);
            if (Stopped) return;
            _onUpdate?.Invoke();
            if (!Stopped) Finish();
            return;
        }
        RenderLoop(t - loop * d, atEnd: false);
        if (!Stopped) _onUpdate?.Invoke();
    }

    private bool Stopped => _killed || _complete;

    private void Finish()
    {
        _complete = true;
        _playing = false;
        _onComplete?.Invoke();
        if (_complete && !_keepAlive && Parent is null) KillSilently();
    }

    /// <summary>Back to time zero; a started tween shows its start state again.</summary>
    internal void Rewind()
    {
        _elapsed = 0;
        _loopIndex = 0;
        _complete = false;
        _completeRequested = false;
        if (_initialized) RewindCore();
    }

    /// <summary>Fresh again for its next holder: every option, callback and clock back to a new tween's.</summary>
    internal void ResetForReuse()
    {
        _id = null;
        _intId = 0;
        _hasIntId = false;
        _alive = null;
        _targetLink = null;
        Target = null;
        _delay = 0;
        _loops = 1;
        _ease = Ease.Default;
        _keepAlive = false;
        _onStart = _onUpdate = _onComplete = null;
        _killed = false;
        _playing = true;
        _complete = false;
        _initialized = false;
        _startFired = false;
        _elapsed = 0;
        _loopIndex = 0;
        _busy = 0;
        _completeRequested = false;
        _killRequested = false;
        Parent = null;
        Reuses++;
        ResetCore();
    }

    internal void MarkPooled() => _pooled = true;

    /// <summary>The kind's own state back to a new tween's (pooled kinds only).</summary>
    private protected virtual void ResetCore() { }

    private protected void ThrowIfStarted()
    {
        if (_initialized) throw new InvalidOperationException("A tween's timing cannot change once it has started.");
    }

    /// <summary>Captures start values: once, when the tween is first reached after its delay.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="time"/> seconds into the current loop.</summary>
    private protected abstract void RenderLoop(double time, bool atEnd);

    /// <summary>A new loop begins (sequences reset their children).</summary>
    private protected virtual void NewLoop() { }

    /// <summary>Shows the start state.</summary>
    private protected abstract void RewindCore();
}

/// <summary>Fluent options that keep the tween's own type.</summary>
public static class TweenOptions
{
    public static T SetId<T>(this T t, object? id) where T : Tween { t.SetIdCore(id); return t; }
    public static T SetId<T>(this T t, int id) where T : Tween { t.SetIdCore(id); return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayCore(seconds); return t; }

    /// <summary>Number of loops; -1 loops for ever. Each loop restarts from the beginning.</summary>
    public static T SetLoops<T>(this T t, int loops) where T : Tween { t.SetLoopsCore(loops); return t; }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.SetEaseCore(ease); return t; }

    /// <summary>Kept alive, a completed tween stays usable and can be restarted.</summary>
    public static T SetKeepAlive<T>(this T t, bool keep = true) where T : Tween { t.SetKeepAliveCore(keep); return t; }

    /// <summary>The animated object: control by target works on it, and an <see cref="ITweenTarget"/> that dies kills the tween.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.SetTargetCore(target); return t; }

    /// <summary>A check run every frame; once it is false the tween is killed silently.</summary>
    public static T SetLink<T>(this T t, Func<bool>? alive) where T : Tween { t.SetLinkCore(alive); return t; }

    public static T OnStart<T>(this T t, Action action) where T : Tween { t.AddOnStart(action); return t; }
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.AddOnUpdate(action); return t; }
    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.AddOnComplete(action); return t; }
}
