using System.Collections;
using System.Numerics;
using System.Reactive.Linq;
using BenchmarkDotNet.Attributes;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;

namespace Vollmire.Bench;

/// <summary>
/// The timing phases of one busy frame: 100 one-second intervals and 100 pending one-shot timers on the
/// scheduler, 100 routines waiting a frame at a time, and 300 tweens (value tweens, coin-flight paths
/// and three-step bounce sequences), all looping so the load stays the same from frame to frame.
/// </summary>
[MemoryDiagnoser]
public class FrameTimingBench
{
    private FrameClock _clock = null!;
    private MainThreadScheduler _scheduler = null!;
    private RoutineRunner _routines = null!;
    private TweenManager _tweens = null!;
    private readonly List<IDisposable> _subs = new();
    private int _ticks;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new FrameClock();
        _scheduler = new MainThreadScheduler(_clock);
        _routines = new RoutineRunner(_clock);
        _tweens = new TweenManager(_clock);
        for (var i = 0; i < 100; i++)
        {
            _subs.Add(Observable.Interval(TimeSpan.FromSeconds(1), _scheduler).Subscribe(_ => _ticks++));
            _subs.Add(Observable.Timer(TimeSpan.FromHours(1), _scheduler).Subscribe(_ => _ticks++));
            _routines.Start(Forever());
            var f = 0f;
            _tweens.To(() => f, v => f = v, 1f, 0.5f + i * 0.01f).SetLoops(-1);
            var pos = Vector3.Zero;
            _tweens.Path(() => pos, v => pos = v, [Vector3.Zero, new Vector3(2, 3, 0), new Vector3(5, 0, 1)], 0.6f)
                .SetEase(Ease.InOutSine).SetLoops(-1);
            var scale = Vector2.One;
            _tweens.Sequence()
                .Append(_tweens.To(() => scale, v => scale = v, new Vector2(0.8f, 1.2f), 0.1f))
                .Append(_tweens.To(() => scale, v => scale = v, new Vector2(1.2f, 0.8f), 0.1f))
                .Append(_tweens.To(() => scale, v => scale = v, Vector2.One, 0.1f))
                .SetLoops(-1);
        }
        for (var i = 0; i < 10; i++) Frame();
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1f / 60f);
        _scheduler.Tick();
        _routines.Tick();
        _tweens.Tick();
        _routines.TickEndOfFrame();
    }
}
