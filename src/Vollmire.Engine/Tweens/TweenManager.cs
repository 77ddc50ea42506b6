using System.Numerics;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;

namespace Vollmire.Engine.Tweens;

/// <summary>
/// Makes and runs tweens. The host calls <see cref="Tick()"/> once per frame in the tween phase. A tween
/// made before the phase is first advanced in it; one made while it runs waits for the next frame.
/// Control by id matches the id set with SetId or the target set with SetTarget.
/// </summary>
public sealed class TweenManager
{
    private readonly IFrameClock? _clock;
    private readonly List<Tween> _tweens = new();
    private readonly IRandom _random;
    // Pooled tweens that died, waiting to be handed out again, and the dead roots found in a tick. Sized for a
    // burst of fifty payout coins (a sequence, two moves, a shake and a turn each) coming back, so that taking
    // them back allocates nothing.
    private const int PoolRoom = 64;
    private readonly Stack<Sequence> _freeSequences = new(PoolRoom);
    private readonly Stack<Tweener<Quaternion>> _freeRotations = new(PoolRoom);
    private readonly Stack<Tweener<float>> _freeFloats = new(PoolRoom);
    private readonly Stack<Tweener<Vector2>> _freeVector2s = new(2 * PoolRoom);
    private readonly Stack<Tweener<Vector3>> _freeVector3s = new(PoolRoom);
    private readonly Stack<ShakeTweener> _freeShakes = new(PoolRoom);
    private readonly Stack<PathTweener> _freePaths = new(PoolRoom);
    private readonly List<Tween> _dead = new(PoolRoom);
    private readonly Action<Tween> _release;

    public TweenManager(IFrameClock? clock = null, IRandom? random = null)
    {
        _clock = clock;
        _random = random ?? new Xoshiro256(0x7EE7);
        _release = Release;
    }

    /// <summary>Running or kept-alive top-level tweens.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    internal IRandom Random => _random;

    /// <summary>The tween phase, with the frame clock's delta.</summary>
    public void Tick() => Tick(_clock?.DeltaTime ?? throw new InvalidOperationException("This manager has no clock."));

    /// <summary>The tween phase, advancing every playing tween by <paramref name="deltaTime"/>.</summary>
    public void Tick(float deltaTime)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null || !t.IsPlaying) continue;
            try
            {
                t.Advance(deltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Tween");
                t.KillSilently();
            }
        }
        // Dead and nested tweens leave the list; dead pooled roots (and their pooled children) go back to the
        // pool once the list no longer holds any of them.
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null)
            {
                _tweens[kept++] = t;
                continue;
            }
            if (!t.IsActive && t.Parent is null && t.IsPooled) _dead.Add(t);
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
        foreach (var t in _dead) Release(t);
        _dead.Clear();
    }

    private void Release(Tween tween)
    {
        if (tween is Sequence sequence) sequence.ReleaseChildren(_release);
        tween.ResetForReuse();
        switch (tween)
        {
            case Sequence s: _freeSequences.Push(s); break;
            case Tweener<Quaternion> q: _freeRotations.Push(q); break;
            case Tweener<float> f: _freeFloats.Push(f); break;
            case Tweener<Vector2> v2: _freeVector2s.Push(v2); break;
            case Tweener<Vector3> v3: _freeVector3s.Push(v3); break;
            case ShakeTweener shake: _freeShakes.Push(shake); break;
            case PathTweener p:
                p.Unarm();
                _freePaths.Push(p);
                break;
        }
    }

    // ---- pooled tweens ----
    // For effects made at every hit. The pool takes a pooled tween back in the tick after it dies (completed
    // without being kept alive, or killed) and hands it out again; whoever holds one keeps its Reuses count and
    // touches it no more once the count has changed. A pooled tween may be put in a pooled sequence only, and
    // goes back with it.

    /// <summary>
    /// Makes pooled sequences and turns ahead until <paramref name="count"/> of each wait free, so that a fight's
    /// landings, jumps and deaths (a sequence and a turn each) find them made instead of making them in play.
    /// </summary>
    public void WarmPooled(int count)
    {
        _freeSequences.EnsureCapacity(count);
        _freeRotations.EnsureCapacity(count);
        while (_freeSequences.Count < count)
        {
            var s = new Sequence(this);
            s.MarkPooled();
            _freeSequences.Push(s);
        }
        while (_freeRotations.Count < count)
        {
            var r = new Tweener<Quaternion>(this, this, WorldRotation, SetWorldRotation, Quaternion.Identity, 0f, TweenLerps.Quaternion, TweenLerps.AddQuaternion);
            r.MarkPooled();
            _freeRotations.Push(r);
        }
    }

    /// <summary>An empty sequence from the pool (see the rule above).</summary>
    public Sequence PooledSequence()
    {
        if (!_freeSequences.TryPop(out var s))
        {
            s = new Sequence(this);
            s.MarkPooled();
        }
        return Add(s);
    }

    /// <summary>
    /// Turns <paramref name="transform"/>'s world rotation (or local one) to <paramref name="end"/>: a pooled
    /// tween for a pooled sequence, capturing nothing.
    /// </summary>
    public Tweener<Quaternion> PooledRotate(Transform transform, Quaternion end, float duration, bool local = false)
    {
        if (!_freeRotations.TryPop(out var t))
        {
            t = new Tweener<Quaternion>(this, transform, WorldRotation, SetWorldRotation, end, duration, TweenLerps.Quaternion, TweenLerps.AddQuaternion);
            t.MarkPooled();
        }
        return Add(local ? t.Rearm(transform, LocalRotation, SetLocalRotation, end, duration) : t.Rearm(transform, WorldRotation, SetWorldRotation, end, duration));
    }

    /// <summary>A float of <paramref name="owner"/> through static accessors: a pooled tween for a pooled sequence.</summary>
    public Tweener<float> PooledTo(object owner, Func<object, float> getter, Action<object, float> setter, float end, float duration)
    {
        if (!_freeFloats.TryPop(out var t))
        {
            t = new Tweener<float>(this, owner, getter, setter, end, duration, TweenLerps.Float, TweenLerps.AddFloat);
            t.MarkPooled();
        }
        return Add(t.Rearm(owner, getter, setter, end, duration));
    }

    /// <summary>A 2D value of <paramref name="owner"/> through static accessors: a pooled tween for a pooled sequence.</summary>
    public Tweener<Vector2> PooledTo(object owner, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration)
    {
        if (!_freeVector2s.TryPop(out var t))
        {
            t = new Tweener<Vector2>(this, owner, getter, setter, end, duration, TweenLerps.Vector2, TweenLerps.AddVector2);
            t.MarkPooled();
        }
        return Add(t.Rearm(owner, getter, setter, end, duration));
    }

    /// <summary>A 3D value of <paramref name="owner"/> through static accessors: a pooled tween for a pooled sequence.</summary>
    public Tweener<Vector3> PooledTo(object owner, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration)
    {
        if (!_freeVector3s.TryPop(out var t))
        {
            t = new Tweener<Vector3>(this, owner, getter, setter, end, duration, TweenLerps.Vector3, TweenLerps.AddVector3);
            t.MarkPooled();
        }
        return Add(t.Rearm(owner, getter, setter, end, duration));
    }

    /// <summary>
    /// Shakes a 2D value of <paramref name="owner"/> in its plane, as <see cref="Shake(Func{Vector2}, Action{Vector2}, float, float, int, float, bool, bool)"/>
    /// does, through static accessors: a pooled tween for a pooled sequence that keeps its buffers.
    /// </summary>
    public ShakeTweener PooledShake(object owner, Func<object, Vector2> getter, Action<object, Vector2> setter, float duration, float strength = 100f,
        int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        if (!_freeShakes.TryPop(out var t))
        {
            t = new ShakeTweener(this);
            t.MarkPooled();
        }
        return Add(t.Rearm(owner, getter, setter, duration, strength, vibrato, randomness, snapping, fadeOut));
    }

    /// <summary>
    /// Moves a point of <paramref name="owner"/> along a curve through <paramref name="points"/>, through static
    /// accessors: a pooled tween that captures nothing and keeps its buffers (a flight made per kill).
    /// </summary>
    public PathTweener PooledPath(object owner, Func<object, Vector3> getter, Action<object, Vector3> setter, ReadOnlySpan<Vector3> points, float duration, int samplesPerSegment = 10)
    {
        if (!_freePaths.TryPop(out var t))
        {
            t = new PathTweener(this);
            t.MarkPooled();
        }
        return Add(t.Rearm(owner, getter, setter, points, duration, samplesPerSegment));
    }

    private static readonly Func<object, Quaternion> WorldRotation = static t => ((Transform)t).Rotation;
    private static readonly Action<object, Quaternion> SetWorldRotation = static (t, r) => ((Transform)t).Rotation = r;
    private static readonly Func<object, Quaternion> LocalRotation = static t => ((Transform)t).LocalRotation;
    private static readonly Action<object, Quaternion> SetLocalRotation = static (t, r) => ((Transform)t).LocalRotation = r;

    // ---- making tweens ----

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(this, getter, setter, end, duration, TweenLerps.Float, TweenLerps.AddFloat));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(this, getter, setter, end, duration, TweenLerps.Vector2, TweenLerps.AddVector2));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener<Vector3>(this, getter, setter, end, duration, TweenLerps.Vector3, TweenLerps.AddVector3));

    /// <summary>Four floats, e.g. an RGBA colour.</summary>
    public Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Add(new Tweener<Vector4>(this, getter, setter, end, duration, TweenLerps.Vector4, TweenLerps.AddVector4));

    public Tweener<UIColor> To(Func<UIColor> getter, Action<UIColor> setter, UIColor end, float duration) =>
        Add(new Tweener<UIColor>(this, getter, setter, end, duration, TweenLerps.Color, null));

    /// <summary>A rotation along the shortest arc.</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new Tweener<Quaternion>(this, getter, setter, end, duration, TweenLerps.Quaternion, TweenLerps.AddQuaternion));

    /// <summary>
    /// A rotation of <paramref name="owner"/> through static accessors that take it: a tween made per hit or per
    /// effect this way captures nothing (no closure, no delegates).
    /// </summary>
    public Tweener<Quaternion> To(object owner, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion end, float duration) =>
        Add(new Tweener<Quaternion>(this, owner, getter, setter, end, duration, TweenLerps.Quaternion, TweenLerps.AddQuaternion));

    /// <summary>A float of <paramref name="owner"/> through static accessors that take it (see the rotation form).</summary>
    public Tweener<float> To(object owner, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        Add(new Tweener<float>(this, owner, getter, setter, end, duration, TweenLerps.Float, TweenLerps.AddFloat));

    /// <summary>Turns <paramref name="transform"/>'s world rotation to <paramref name="end"/>, capturing nothing.</summary>
    public Tweener<Quaternion> Rotate(Transform transform, Quaternion end, float duration) =>
        To(transform, WorldRotation, SetWorldRotation, end, duration);

    /// <summary>Turns <paramref name="transform"/>'s local rotation to <paramref name="end"/>, capturing nothing.</summary>
    public Tweener<Quaternion> RotateLocal(Transform transform, Quaternion end, float duration) =>
        To(transform, LocalRotation, SetLocalRotation, end, duration);

    /// <summary>Any other value type (a colour struct, say) with its own blend.</summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenLerp<T> lerp, Func<T, T, T>? add = null) =>
        Add(new Tweener<T>(this, getter, setter, end, duration, lerp, add));

    /// <summary>
    /// Turns a rotation by Euler angles in degrees about its own axes (z, then x, then y), whole turns
    /// included: z by 2 × 360 + 30 spins twice and a bit.
    /// </summary>
    public Tweener<Vector3> RotateBy(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 eulerDegrees, float duration)
    {
        var start = Quaternion.Identity;
        var t = new Tweener<Vector3>(this, () => Vector3.Zero, e => setter(start * Transform.FromEuler(e)), eulerDegrees, duration, TweenLerps.Vector3, null);
        t.OnStart(() => start = getter());
        return Add(t);
    }

    /// <summary>Moves along a smooth Catmull-Rom curve from the current value through <paramref name="points"/>.</summary>
    public PathTweener Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration, int samplesPerSegment = 10) =>
        Add(new PathTweener(this, getter, setter, points, duration, samplesPerSegment));

    /// <summary>Shakes a position in 3D around where it is and brings it back there.</summary>
    public ShakeTweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Add(new ShakeTweener(this, getter, setter, duration, strength, vibrato, randomness, snapping, fadeOut, planar: false));

    /// <summary>Shakes a 2D position (an anchored position on the canvas) in its plane.</summary>
    public ShakeTweener Shake(Func<Vector2> getter, Action<Vector2> setter, float duration, float strength = 100f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Add(new ShakeTweener(this, () => { var v = getter(); return new Vector3(v.X, v.Y, 0); }, v => setter(new Vector2(v.X, v.Y)),
            duration, strength, vibrato, randomness, snapping, fadeOut, planar: true));

    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds of tween time.</summary>
    public Sequence DelayedCall(float delay, Action callback) => Sequence().InsertCallback(delay, callback);

    // ---- control by id or target ----

    public int Kill(object idOrTarget, bool complete = false) => ForEach(new Match(idOrTarget), complete ? KillComplete : KillPlain);
    public int Kill(int id, bool complete = false) => ForEach(new Match(id), complete ? KillComplete : KillPlain);
    public int Complete(object idOrTarget) => ForEach(new Match(idOrTarget), CompleteOne);
    public int Complete(int id) => ForEach(new Match(id), CompleteOne);
    public int Pause(object idOrTarget) => ForEach(new Match(idOrTarget), PauseOne);
    public int Pause(int id) => ForEach(new Match(id), PauseOne);
    public int Play(object idOrTarget) => ForEach(new Match(idOrTarget), PlayOne);
    public int Play(int id) => ForEach(new Match(id), PlayOne);

    /// <summary>Kills every tween (scene end), optionally completing each first.</summary>
    public int KillAll(bool complete = false) => ForEach(Match.All, complete ? KillComplete : KillPlain);

    /// <summary>Which tweens a control call reaches: every one, those of an object id or target, or those of an int id (no closure per call).</summary>
    private readonly struct Match
    {
        public static Match All => new(null, 0, Kind.All);
        private enum Kind { All, Object, Int }
        private readonly object? _idOrTarget;
        private readonly int _id;
        private readonly Kind _kind;

        public Match(object idOrTarget) : this(idOrTarget, 0, Kind.Object) { }
        public Match(int id) : this(null, id, Kind.Int) { }

        private Match(object? idOrTarget, int id, Kind kind)
        {
            _idOrTarget = idOrTarget;
            _id = id;
            _kind = kind;
        }

        public bool Reaches(Tween t) => _kind switch
        {
            Kind.All => true,
            Kind.Object => t.MatchesId(_idOrTarget!),
            _ => t.MatchesId(_id),
        };
    }

    private static readonly Action<Tween> KillPlain = static t => t.Kill();
    private static readonly Action<Tween> KillComplete = static t => t.Kill(complete: true);
    private static readonly Action<Tween> CompleteOne = static t => t.Complete();
    private static readonly Action<Tween> PauseOne = static t => t.Pause();
    private static readonly Action<Tween> PlayOne = static t => t.Play();

    private int ForEach(Match match, Action<Tween> action)
    {
        var n = 0;
        var count = _tweens.Count; // callbacks may make new tweens; those are not touched
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null || !match.Reaches(t)) continue;
            n++;
            try
            {
                action(t);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Tween");
                t.KillSilently();
            }
        }
        return n;
    }

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }
}
