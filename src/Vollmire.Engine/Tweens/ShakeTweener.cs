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

    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly float _duration;
    private readonly float _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private readonly bool _planar;
    private Vector3 _origin;
    private Vector3[] _offsets = [];
    private float[] _ends = [];

    internal ShakeTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, float duration, float strength,
        int vibrato, float randomness, bool snapping, bool fadeOut, bool planar)
        : base(manager)
    {
        _getter = getter;
        _setter = setter;
        _duration = Math.Max(0f, duration);
        _strength = Math.Abs(strength);
        _vibrato = Math.Max(0, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        _planar = planar;
        _ease = Ease.Linear;
    }

    public override float Duration => _duration;

    private protected override void Startup()
    {
        _origin = _getter();
        var random = Manager.Random;
        var moves = Math.Max(2, (int)(_vibrato * _duration));
        _offsets = new Vector3[moves];
        _ends = new float[moves];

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
        _offsets[^1] = Vector3.Zero;
    }

    private protected override void RenderLoop(double time, bool atEnd)
    {
        if (!TargetAlive) return;
        if (atEnd || _duration <= 0) { _setter(Snap(_origin)); return; }
        var t = Eases.Evaluate(_ease, (float)(time / _duration)) * _duration;
        var i = 0;
        while (i < _ends.Length - 1 && t > _ends[i]) i++;
        var from = i == 0 ? Vector3.Zero : _offsets[i - 1];
        var start = i == 0 ? 0f : _ends[i - 1];
        var span = _ends[i] - start;
        var k = span <= 0f ? 1f : Math.Clamp((t - start) / span, 0f, 1f);
        _setter(Snap(_origin + Vector3.Lerp(from, _offsets[i], k)));
    }

    private protected override void RewindCore()
    {
        if (TargetAlive) _setter(_origin);
    }

    private Vector3 Snap(Vector3 v) => _snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
}
