using System.Numerics;

namespace Vollmire.Engine.Tweens;

/// <summary>
/// Shakes a value around where it was when the shake started and leaves it there at the end.
/// <c>vibrato × duration</c> moves (at least two), each in a random direction turned back by 180° give or
/// take <c>randomness</c> degrees from the previous one; with fade-out the reach shrinks move by move
/// (and the later, smaller moves take longer). Snapping rounds the value to whole numbers.
/// </summary>
public sealed class ShakeTweener : Tween
{
    private const float DegToRad = MathF.PI / 180f;

    private readonly Func<Vector3>? _getter;
    private readonly Action<Vector3>? _setter;
    // Or (a pooled shake): the owner of a 2D value and static accessors taking it, so that it captures nothing.
    private object? _owner;
    private Func<object, Vector2>? _ownerGetter;
    private Action<object, Vector2>? _ownerSetter;
    private float _duration;
    private float _strength;
    private int _vibrato;
    private float _randomness;
    private bool _snapping;
    private bool _fadeOut;
    private bool _planar;
    private Vector3 _origin;
    // The moves of this run: the first _moves entries (the buffers are kept by a pooled shake).
    private int _moves;
    private Vector3[] _offsets = [];
    private float[] _ends = [];

    internal ShakeTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, float duration, float strength,
        int vibrato, float randomness, bool snapping, bool fadeOut, bool planar)
        : base(manager)
    {
        _getter = getter;
        _setter = setter;
        Arm(duration, strength, vibrato, randomness, snapping, fadeOut, planar);
    }

    /// <summary>An empty pooled shake, armed by <see cref="Rearm"/>.</summary>
    internal ShakeTweener(TweenManager manager) : base(manager) { }

    /// <summary>A pooled shake handed out again: a planar shake of <paramref name="owner"/>'s 2D value.</summary>
    internal ShakeTweener Rearm(object owner, Func<object, Vector2> getter, Action<object, Vector2> setter, float duration, float strength,
        int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        _owner = owner;
        _ownerGetter = getter;
        _ownerSetter = setter;
        Arm(duration, strength, vibrato, randomness, snapping, fadeOut, planar: true);
        return this;
    }

    private void Arm(float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut, bool planar)
    {
        _duration = Math.Max(0f, duration);
        _strength = Math.Abs(strength);
        _vibrato = Math.Max(0, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        _planar = planar;
        _ease = Ease.Linear;
    }

    private protected override void ResetCore()
    {
        _owner = null;
        _ownerGetter = null;
        _ownerSetter = null;
        _moves = 0;
    }

    private Vector3 Get()
    {
        if (_getter is not null) return _getter();
        var v = _ownerGetter!(_owner!);
        return new Vector3(v.X, v.Y, 0);
    }

    private void Set(Vector3 v)
    {
        if (_setter is not null) _setter(v);
        else _ownerSetter!(_owner!, new Vector2(v.X, v.Y));
    }

    public override float Duration => _duration;

    private protected override void Startup()
    {
        _origin = Get();
        var random = Manager.Random;
        var moves = Math.Max(2, (int)(_vibrato * _duration));
        _moves = moves;
        if (_offsets.Length < moves)
        {
            _offsets = new Vector3[moves];
            _ends = new float[moves];
        }

        var total = 0f;
        for (var i = 0; i < moves; i++)
        {
            var share = _fadeOut ? (i + 1f) / moves : 1f / moves;
            _ends[i] = total += share;
        }
        for (var i = 0; i < moves; i++) _ends[i] = _ends[i] / total * _duration;

        var reach = _strength;
        var decay = reach / moves;
        var angle = random.Range(0f, 360f);
        Vector3 direction;
        for (var i = 0; i < moves - 1; i++)
        {
            if (i > 0) angle = angle - 180f + random.Range(-_randomness, _randomness);
            if (_planar)
            {
                direction = new Vector3(MathF.Cos(angle * DegToRad), MathF.Sin(angle * DegToRad), 0);
            }
            else
            {
                // A turn about the vertical axis tips the planar direction out of its plane.
                var flat = new Vector3(MathF.Cos(angle * DegToRad), MathF.Sin(angle * DegToRad), 0);
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(-_randomness, _randomness) * DegToRad);
                direction = Vector3.Transform(flat, tilt);
            }
            _offsets[i] = direction * reach;
            if (_fadeOut) reach -= decay;
        }
        _offsets[moves - 1] = Vector3.Zero;
    }

    private protected override void RenderLoop(double time, bool atEnd)
    {
        if (!TargetAlive) return;
        if (atEnd || _duration <= 0) { Set(Snap(_origin)); return; }
        var t = Eases.Evaluate(_ease, (float)(time / _duration)) * _duration;
        var i = 0;
        while (i < _moves - 1 && t > _ends[i]) i++;
        var from = i == 0 ? Vector3.Zero : _offsets[i - 1];
        var start = i == 0 ? 0f : _ends[i - 1];
        var span = _ends[i] - start;
        var k = span <= 0f ? 1f : Math.Clamp((t - start) / span, 0f, 1f);
        Set(Snap(_origin + Vector3.Lerp(from, _offsets[i], k)));
    }

    private protected override void RewindCore()
    {
        if (TargetAlive) Set(_origin);
    }

    private Vector3 Snap(Vector3 v) => _snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
}
