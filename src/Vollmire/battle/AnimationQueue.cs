using Vollmire.Engine.Logging;

namespace Vollmire.Battle;

/// <summary>
/// A unit's queue of animation records: waiting records play first to last, one at a time. The queue
/// advances only when its owner calls <see cref="PlayNext"/> (directly or from a sequence's callback).
/// </summary>
public abstract class AnimationQueue
{
    protected readonly List<AnimationObject> _list = new();
    protected AnimationObject? _currentInvoking;
    protected object? _instanceId;
    protected readonly AnimationObjectPool _animationPool;

    protected AnimationQueue(AnimationObjectPool animationPool)
    {
        _animationPool = animationPool ?? throw new ArgumentNullException(nameof(animationPool));
    }

    /// <summary>The record now playing, if any.</summary>
    public AnimationObject? Current => _currentInvoking;

    public void Add(AnimationObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        _list.Add(record);
    }

    /// <summary>
    /// Takes the first waiting record and plays it. Its kill flag first stops the current record's sequence;
    /// the replaced record goes back to the pool (a sequence it started and that was not stopped runs on).
    /// With nothing waiting, the current record stays current.
    /// </summary>
    public void PlayNext()
    {
        if (_list.Count == 0) return;
        var next = _list[0];
        _list.RemoveAt(0);
        if (next.KillPrevSequence) KillCurrentSequence(next.KillCompleteFlag);
        if (_currentInvoking is not null) _animationPool.Return(_currentInvoking);
        _currentInvoking = next;
        OnPlayNext();
    }

    /// <summary>Stops the current record's running sequence, completing it first (its callback runs) when asked.</summary>
    public void KillCurrentSequence(bool withComplete)
    {
        var sequence = _currentInvoking?.TweenSequence;
        if (sequence is { IsPlaying: true }) sequence.Kill(withComplete);
    }

    /// <summary>Returns the first waiting record to the pool.</summary>
    public void RemoveFirst()
    {
        if (_list.Count == 0) throw new InvalidOperationException("The animation queue has no waiting record.");
        var first = _list[0];
        _list.RemoveAt(0);
        _animationPool.Return(first);
    }

    /// <summary>Returns every waiting record to the pool; the current record and its sequence are left alone.</summary>
    public void Clear()
    {
        foreach (var record in _list) _animationPool.Return(record);
        _list.Clear();
    }

    /// <summary>Stops the current record's sequence where it is, returns it, then clears the waiting records.</summary>
    public void Reset()
    {
        if (_currentInvoking is { } current)
        {
            current.TweenSequence?.Kill(false);
            _currentInvoking = null;
            _animationPool.Return(current);
        }
        Clear();
    }

    /// <summary>A clip's end event; one without a name is ignored.</summary>
    public void OnAnimationCallback(object? callbackAnimName)
    {
        if (callbackAnimName is null) return;
        OnAnimationCallbackProcess(callbackAnimName);
    }

    /// <summary>Waiting records (the current one not counted).</summary>
    public int GetCount() => _list.Count;

    public void DebugLog()
    {
        Log.Info(string.Format("===== {0} DebugLog START =====", _instanceId));
        Log.Info(string.Format("===== {0} DebugLog END =====", _instanceId));
    }

    protected abstract void OnPlayNext();

    protected abstract void OnAnimationCallbackProcess(object callbackAnimName);

    /// <summary>The shared end-of-clip rule: when it is the current record's clip, run its callback and maybe play on.</summary>
    protected void FinishCurrent(bool matches)
    {
        if (!matches || _currentInvoking is not { } current) return;
        current.AnimationCallback?.Invoke();
        if (current.AutoPlayNext) PlayNext();
    }
}

/// <summary>A zombie's queue: plays clips on the zombie's view.</summary>
public sealed class ZombieAnimationQueue : AnimationQueue
{
    private IZombieAnimationView? _zombieView;

    public ZombieAnimationQueue(AnimationObjectPool animationPool) : base(animationPool)
    {
    }

    public void UpdateInfo(IZombieAnimationView zombieView, int instanceId)
    {
        _zombieView = zombieView;
        _instanceId = instanceId;
    }

    protected override void OnPlayNext()
    {
        var current = _currentInvoking!;
        if (current.ZombieAnim != ZombieAnimation.Unknown) _zombieView?.PlayAnimation(current.ZombieAnim);
        current.TweenSequence?.Play();
    }

    protected override void OnAnimationCallbackProcess(object callbackAnimName)
    {
        var name = AnimationName<ZombieAnimation>(callbackAnimName);
        FinishCurrent(_currentInvoking is { } current && current.ZombieAnim == name);
    }

    /// <summary>Made per zombie body by the container.</summary>
    public sealed class Factory(AnimationObjectPool animationPool)
    {
        public ZombieAnimationQueue Create() => new(animationPool);
    }

    internal static T AnimationName<T>(object name) where T : struct, Enum => name switch
    {
        T value => value,
        string text when Enum.TryParse<T>(text, false, out var parsed) => parsed,
        _ => throw new InvalidCastException($"\"{name}\" is not a {typeof(T).Name}."),
    };
}

/// <summary>A unit's queue: plays animator states on the unit's view.</summary>
public sealed class CharacterAnimationQueue : AnimationQueue
{
    private ICharAnimationView? _charView;

    public CharacterAnimationQueue(AnimationObjectPool animationPool) : base(animationPool)
    {
    }

    public void UpdateInfo(ICharAnimationView charView, Core.Character character)
    {
        _charView = charView;
        _instanceId = character;
    }

    protected override void OnPlayNext()
    {
        var current = _currentInvoking!;
        if (current.CharacterAnim != CharacterAnimation.Unknown) _charView?.PlayAnimation(current.CharacterAnim);
        current.TweenSequence?.Play();
    }

    protected override void OnAnimationCallbackProcess(object callbackAnimName)
    {
        var name = ZombieAnimationQueue.AnimationName<CharacterAnimation>(callbackAnimName);
        FinishCurrent(_currentInvoking is { } current && current.CharacterAnim == name);
    }

    public sealed class Factory(AnimationObjectPool animationPool)
    {
        public CharacterAnimationQueue Create() => new(animationPool);
    }
}
