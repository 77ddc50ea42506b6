using System.Numerics;

namespace Vollmire.Engine.Tweens;

/// <summary>
/// Moves a 3D value along a Catmull-Rom curve that starts at the value's current position and passes
/// through the given points, at an even speed along the curve (sampled per segment).
/// </summary>
public sealed class PathTweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _points;
    private readonly float _duration;
    private readonly int _samples;
    private Vector3[] _line = [];
    private float[] _lengths = [];

    internal PathTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration, int samplesPerSegment)
        : base(manager)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        _getter = getter;
        _setter = setter;
        _points = points.ToArray();
        _duration = Math.Max(0f, duration);
        _samples = Math.Max(1, samplesPerSegment);
    }

    public override float Duration => _duration;

    /// <summary>The sampled curve (empty until the tween starts).</summary>
    public IReadOnlyList<Vector3> Line => _line;

    private protected override void Startup()
    {
        var nodes = new List<Vector3>(_points.Length + 1) { _getter() };
        foreach (var p in _points)
            if (Vector3.DistanceSquared(p, nodes[^1]) > 1e-12f) nodes.Add(p);
        _line = Sample(nodes, _samples);
        _lengths = new float[_line.Length];
        for (var i = 1; i < _line.Length; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_line[i - 1], _line[i]);
    }

    /// <summary>Catmull-Rom through the nodes, <paramref name="samples"/> steps per segment, ends mirrored.</summary>
    internal static Vector3[] Sample(IReadOnlyList<Vector3> nodes, int samples)
    {
        if (nodes.Count == 1) return [nodes[0]];
        var segments = nodes.Count - 1;
        var line = new Vector3[segments * samples + 1];
        for (var s = 0; s < segments; s++)
        {
            var p1 = nodes[s];
            var p2 = nodes[s + 1];
            var p0 = s > 0 ? nodes[s - 1] : 2 * p1 - p2;
            var p3 = s + 2 < nodes.Count ? nodes[s + 2] : 2 * p2 - p1;
            for (var j = 0; j < samples; j++)
                line[s * samples + j] = CatmullRom(p0, p1, p2, p3, j / (float)samples);
        }
        line[^1] = nodes[^1];
        return line;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private protected override void RenderLoop(double time, bool atEnd)
    {
        if (!TargetAlive) return;
        var p = atEnd || _duration <= 0 ? 1f : Eases.Evaluate(_ease, (float)(time / _duration));
        _setter(At(p));
    }

    private protected override void RewindCore()
    {
        if (TargetAlive && _line.Length > 0) _setter(_line[0]);
    }

    private Vector3 At(float progress)
    {
        if (_line.Length == 1) return _line[0];
        var total = _lengths[^1];
        if (total <= 0f) return _line[^1];
        var d = Math.Clamp(progress, 0f, 1f) * total;
        var i = Array.BinarySearch(_lengths, d);
        if (i >= 0) return _line[i];
        i = ~i; // first sample beyond d
        if (i >= _line.Length) return _line[^1];
        var a = _lengths[i - 1];
        var span = _lengths[i] - a;
        return span <= 0f ? _line[i] : Vector3.Lerp(_line[i - 1], _line[i], (d - a) / span);
    }
}
