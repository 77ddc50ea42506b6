using System.Numerics;

namespace Vollmire.Engine.Tweens;

/// <summary>
/// Moves a 3D value along a Catmull-Rom curve that starts at the value's current position and passes
/// through the given points, at an even speed along the curve (sampled per segment).
/// </summary>
public sealed class PathTweener : Tween
{
    private Func<Vector3>? _getter;
    private Action<Vector3>? _setter;
    // Or: the owner of the value and static accessors taking it (the pooled form, which captures nothing).
    private object? _owner;
    private Func<object, Vector3>? _ownerGetter;
    private Action<object, Vector3>? _ownerSetter;
    private Vector3[] _points;
    private int _pointCount;
    private float _duration;
    private int _samples;
    private Vector3[] _line = [];
    private float[] _lengths = [];
    private int _lineCount;
    private readonly List<Vector3> _nodes = new();

    internal PathTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration, int samplesPerSegment)
        : base(manager)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        _getter = getter;
        _setter = setter;
        _points = points.ToArray();
        _pointCount = _points.Length;
        _duration = Math.Max(0f, duration);
        _samples = Math.Max(1, samplesPerSegment);
    }

    /// <summary>An empty pooled tween, armed by <see cref="Rearm"/>.</summary>
    internal PathTweener(TweenManager manager) : base(manager) => _points = [];

    /// <summary>
    /// A pooled tween handed out again: a new owner, accessors, points and duration. The buffers of the points and
    /// the sampled curve are kept and grow only when a longer path needs it.
    /// </summary>
    internal PathTweener Rearm(object owner, Func<object, Vector3> getter, Action<object, Vector3> setter, ReadOnlySpan<Vector3> points, float duration, int samplesPerSegment)
    {
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        _getter = null;
        _setter = null;
        _owner = owner;
        _ownerGetter = getter;
        _ownerSetter = setter;
        if (_points.Length < points.Length) _points = new Vector3[points.Length];
        points.CopyTo(_points);
        _pointCount = points.Length;
        _duration = Math.Max(0f, duration);
        _samples = Math.Max(1, samplesPerSegment);
        _lineCount = 0;
        return this;
    }

    /// <summary>Lets go of the owner and its accessors when the tween goes back to its pool.</summary>
    internal void Unarm()
    {
        _owner = null;
        _ownerGetter = null;
        _ownerSetter = null;
    }

    private Vector3 Get() => _getter is not null ? _getter() : _ownerGetter!(_owner!);

    private void Set(Vector3 value)
    {
        if (_setter is not null) _setter(value);
        else _ownerSetter!(_owner!, value);
    }

    public override float Duration => _duration;

    /// <summary>The sampled curve (empty until the tween starts).</summary>
    public IReadOnlyList<Vector3> Line => new ArraySegment<Vector3>(_line, 0, _lineCount);

    private protected override void Startup()
    {
        var nodes = _nodes;
        nodes.Clear();
        nodes.Add(Get());
        for (var i = 0; i < _pointCount; i++)
            if (Vector3.DistanceSquared(_points[i], nodes[^1]) > 1e-12f) nodes.Add(_points[i]);
        _lineCount = nodes.Count == 1 ? 1 : (nodes.Count - 1) * _samples + 1;
        if (_line.Length < _lineCount)
        {
            _line = new Vector3[_lineCount];
            _lengths = new float[_lineCount];
        }
        Sample(nodes, _samples, _line);
        _lengths[0] = 0;
        for (var i = 1; i < _lineCount; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_line[i - 1], _line[i]);
    }

    /// <summary>Catmull-Rom through the nodes, <paramref name="samples"/> steps per segment, ends mirrored.</summary>
    internal static Vector3[] Sample(IReadOnlyList<Vector3> nodes, int samples)
    {
        var line = new Vector3[nodes.Count == 1 ? 1 : (nodes.Count - 1) * samples + 1];
        Sample(nodes, samples, line);
        return line;
    }

    /// <summary>The same curve written into the start of <paramref name="line"/>.</summary>
    private static void Sample(IReadOnlyList<Vector3> nodes, int samples, Vector3[] line)
    {
        if (nodes.Count == 1)
        {
            line[0] = nodes[0];
            return;
        }
        var segments = nodes.Count - 1;
        for (var s = 0; s < segments; s++)
        {
            var p1 = nodes[s];
            var p2 = nodes[s + 1];
            var p0 = s > 0 ? nodes[s - 1] : 2 * p1 - p2;
            var p3 = s + 2 < nodes.Count ? nodes[s + 2] : 2 * p2 - p1;
            for (var j = 0; j < samples; j++)
                line[s * samples + j] = CatmullRom(p0, p1, p2, p3, j / (float)samples);
        }
        line[segments * samples] = nodes[^1];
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
        Set(At(p));
    }

    private protected override void RewindCore()
    {
        if (TargetAlive && _lineCount > 0) Set(_line[0]);
    }

    private Vector3 At(float progress)
    {
        var n = _lineCount;
        if (n == 1) return _line[0];
        var total = _lengths[n - 1];
        if (total <= 0f) return _line[n - 1];
        var d = Math.Clamp(progress, 0f, 1f) * total;
        var i = Array.BinarySearch(_lengths, 0, n, d);
        if (i >= 0) return _line[i];
        i = ~i; // first sample beyond d
        if (i >= n) return _line[n - 1];
        var a = _lengths[i - 1];
        var span = _lengths[i] - a;
        return span <= 0f ? _line[i] : Vector3.Lerp(_line[i - 1], _line[i], (d - a) / span);
    }
}
