using System.Numerics;
using Vollmire.Engine.UI;

namespace Vollmire.Engine.Tweens;

/// <summary>Blends two values; <paramref name="t"/> is the eased progress (it may leave [0, 1] with overshooting eases).</summary>
public delegate T TweenLerp<T>(T from, T to, float t);

/// <summary>
/// A tween of one value through a getter and a setter. The start value is read when the tween is first
/// reached (after its delay); with <see cref="SetRelative"/> the end is an offset from that start.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    // Or: the owner of the value and static accessors taking it, so that making the tween captures nothing.
    private object? _owner;
    private Func<object, T>? _ownerGetter;
    private Action<object, T>? _ownerSetter;
    private readonly TweenLerp<T> _lerp;
    private readonly Func<T, T, T>? _add;
    private float _duration;
    private T _end;
    private bool _relative;

    internal Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration, TweenLerp<T> lerp, Func<T, T, T>? add)
        : base(manager)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _duration = Math.Max(0f, duration);
        _lerp = lerp;
        _add = add;
    }

    internal Tweener(TweenManager manager, object owner, Func<object, T> getter, Action<object, T> setter, T end, float duration, TweenLerp<T> lerp, Func<T, T, T>? add)
        : base(manager)
    {
        _owner = owner;
        _ownerGetter = getter;
        _ownerSetter = setter;
        _end = end;
        _duration = Math.Max(0f, duration);
        _lerp = lerp;
        _add = add;
    }

    /// <summary>A pooled owner-form tween handed out again: a new owner, accessors, end and duration.</summary>
    internal Tweener<T> Rearm(object owner, Func<object, T> getter, Action<object, T> setter, T end, float duration)
    {
        _owner = owner;
        _ownerGetter = getter;
        _ownerSetter = setter;
        _end = end;
        _duration = Math.Max(0f, duration);
        return this;
    }

    private protected override void ResetCore()
    {
        _owner = null;
        _ownerGetter = null;
        _ownerSetter = null;
        _end = default!;
        _relative = false;
        StartValue = default!;
    }

    private T Get() => _getter is not null ? _getter() : _ownerGetter!(_owner!);

    private void Set(T value)
    {
        if (_setter is not null) _setter(value);
        else _ownerSetter!(_owner!, value);
    }

    public override float Duration => _duration;
    public T StartValue { get; private set; } = default!;
    public T EndValue => _end;

    /// <summary>The end value is added to the start value (for rotations: applied after it).</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (_add is null) throw new InvalidOperationException($"A {typeof(T).Name} tween has no relative form.");
        ThrowIfStarted();
        _relative = relative;
        return this;
    }

    private protected override void Startup()
    {
        StartValue = Get();
        if (_relative) _end = _add!(StartValue, _end);
    }

    private protected override void RenderLoop(double time, bool atEnd)
    {
        if (!TargetAlive) return;
        if (atEnd) { Set(_lerp(StartValue, _end, 1f)); return; }
        var p = _duration <= 0 ? 1f : (float)(time / _duration);
        Set(_lerp(StartValue, _end, Eases.Evaluate(_ease, p)));
    }

    private protected override void RewindCore()
    {
        if (TargetAlive) Set(StartValue);
    }
}

/// <summary>Blends of the value types the tweens know.</summary>
public static class TweenLerps
{
    public static readonly TweenLerp<float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly TweenLerp<Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly TweenLerp<Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;

    /// <summary>Colours as RGBA floats.</summary>
    public static readonly TweenLerp<Vector4> Vector4 = static (a, b, t) => a + (b - a) * t;

    public static readonly TweenLerp<UIColor> Color = static (a, b, t) => UIColor.Lerp(a, b, t);

    public static readonly TweenLerp<Quaternion> Quaternion = static (a, b, t) => SlerpUnclamped(a, b, t);

    internal static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    internal static readonly Func<Vector2, Vector2, Vector2> AddVector2 = static (a, b) => a + b;
    internal static readonly Func<Vector3, Vector3, Vector3> AddVector3 = static (a, b) => a + b;
    internal static readonly Func<Vector4, Vector4, Vector4> AddVector4 = static (a, b) => a + b;
    internal static readonly Func<Quaternion, Quaternion, Quaternion> AddQuaternion = static (a, b) => a * b;

    private static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (t is >= 0f and <= 1f) return System.Numerics.Quaternion.Slerp(a, b, t);
        // Overshooting eases: extend the rotation past its ends along the same arc.
        var dot = System.Numerics.Quaternion.Dot(a, b);
        if (dot < 0) { b = -b; dot = -dot; }
        var theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        if (theta < 1e-5f) return System.Numerics.Quaternion.Normalize(a + (b - a) * t);
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1 - t) * theta) / sin;
        var wb = MathF.Sin(t * theta) / sin;
        return System.Numerics.Quaternion.Normalize(a * wa + b * wb);
    }
}
