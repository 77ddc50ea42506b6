/*
 * Checks the tween manager by advancing it by hand with fixed time steps, so that each expected
 * value follows from the number of ticks and the duration. The helpers start a tween on the shared
 * field and run ticks of 0.1 s unless told otherwise; tests then compare values, callback logs and
 * the active state. xUnit makes a new instance of the class for each test, so the manager and the
 * field start fresh. Later tests reuse pooled tweens and compare the thread's allocated bytes
 * before and after a stretch of work, which needs a warm-up first.
 */
using System.Numerics;
using Vollmire.Engine.Tweens;

namespace Vollmire.Engine.Tests.Tweens;

public class TweenTests
{
    private readonly TweenManager _tweens = new();
    private float _x;

    /// <summary>
    /// The getter and setter are closures over the field, so the tween can read the start value
    /// later than this call, which the delay test relies on.
    /// </summary>
    private Tweener<float> MoveX(float to, float duration) => _tweens.To(() => _x, v => _x = v, to, duration);

    private void Frames(int n, float dt = 0.1f)
    {
        for (var i = 0; i < n; i++) _tweens.Tick(dt);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // The start must be exactly 0, while the end is compared to five decimals, which leaves
        // room for rounding in the curves.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Fact]
    public void EaseShapes()
    {
        // Halfway, OutQuad gives 1 - 0.5 * 0.5 = 0.75 and InQuad gives 0.5 * 0.5 = 0.25.
        Assert.Equal(0.75f, Eases.Evaluate(Ease.Default, 0.5f)); // OutQuad
        Assert.Equal(0.25f, Eases.Evaluate(Ease.InQuad, 0.5f));
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.8f) > 1f); // overshoots
        Assert.Equal(0.5f, Eases.Evaluate(Ease.InOutSine, 0.5f), 5);
    }

    [Fact]
    public void TweenPlaysFromTheNextTickAndIsKilledWhenDone()
    {
        var log = new List<string>();
        var t = MoveX(10, 1).SetEase(Ease.Linear)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"));
        // Creating a tween neither moves the value nor runs OnStart; both wait for a tick.
        Assert.Equal(0f, _x);
        Assert.True(t.IsPlaying);

        Frames(5);
        Assert.Equal(5f, _x, 4);
        // Eleven ticks in total, one more than the 1 s duration needs, so rounding in the summed
        // steps cannot leave the tween unfinished.
        Frames(6);

        Assert.Equal(10f, _x);
        Assert.Equal(new[] { "start", "complete" }, log);
        Assert.False(t.IsActive);
        Assert.Equal(0, _tweens.Count);
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadWhenItEnds()
    {
        var t = MoveX(5, 1).SetEase(Ease.Linear).SetDelay(0.5f);
        t.SetRelative();
        Frames(3); // 0.3 s: still waiting
        // Changed during the delay on purpose. The start is read when the delay ends, so the
        // relative move runs from 100 to 105, and 0.5 s into it the value is 100 + 5 * 0.5 =
        // 102.5. A start read at creation would give 2.5.
        _x = 100;
        Frames(7); // 1.0 s: half of the tween
        Assert.Equal(102.5f, _x, 3);
        Frames(10);
        Assert.Equal(105f, _x, 3);
    }

    [Fact]
    public void LoopsRestartAndInfiniteLoopCompleteEndsTheCurrentLoop()
    {
        var completes = 0;
        var t = MoveX(10, 1).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completes++);
        // 2.5 s of a 1 s loop: two loops are complete and the third is halfway, hence 5.
        Frames(25);
        Assert.Equal(5f, _x, 3);
        Assert.Equal(2, t.CompletedLoops);

        // An endless tween has no last loop to jump to, so Complete goes to the end of the current
        // one, runs OnComplete once and ends the tween.
        t.Complete();

        Assert.Equal(10f, _x);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void SequenceCompleteRunsEveryCallbackNotYetRunExactlyOnce()
    {
        var log = new List<string>();
        float y = 0;
        var inner = _tweens.Sequence()
            .AppendCallback(() => log.Add("inner cb"))
            .Append(_tweens.To(() => y, v => y = v, 3, 0.5f).OnComplete(() => log.Add("y done")));
        // The timeline is cb0 at 0 s, x from 0 to 1 s with cb0.5 inserted halfway, a pause until 2
        // s, cb2, then the inner sequence until 2.5 s. The log has to follow these times, not the
        // order of the calls: cb0.5 is added after x yet runs before "x done".
        var s = _tweens.Sequence()
            .AppendCallback(() => log.Add("cb0"))
            .Append(MoveX(10, 1).OnStart(() => log.Add("x start")).OnComplete(() => log.Add("x done")))
            .InsertCallback(0.5f, () => log.Add("cb0.5"))
            .AppendInterval(1)
            .AppendCallback(() => log.Add("cb2"))
            .Append(inner)
            .OnComplete(() => log.Add("seq done"));

        Frames(3); // 0.3 s: cb0 and the start of x have run
        Assert.Equal(new[] { "cb0", "x start" }, log);

        s.Complete();
        // Three more seconds would cover the whole timeline, and the second Complete acts on a
        // dead sequence. Neither may add to the log.
        Frames(30);
        s.Complete();

        Assert.Equal(new[] { "cb0", "x start", "cb0.5", "x done", "cb2", "inner cb", "y done", "seq done" }, log);
        Assert.Equal((10f, 3f), (_x, y));
        Assert.False(s.IsActive);
    }

    [Fact]
    public void KillWithoutCompleteRunsNoCallbackAndKillWithCompleteRunsThem()
    {
        var log = new List<string>();
        // The two sequences differ in how they are killed: a is dropped where it stands, while b
        // first runs what it still has to run.
        var a = _tweens.Sequence().Append(MoveX(10, 1)).AppendCallback(() => log.Add("a cb")).OnComplete(() => log.Add("a done"));
        var b = _tweens.Sequence().AppendInterval(1).AppendCallback(() => log.Add("b cb")).OnComplete(() => log.Add("b done"));
        Frames(2);
        var x = _x;

        a.Kill();
        b.Kill(complete: true);
        Assert.Equal(new[] { "b cb", "b done" }, log);
        // 2 s is longer than either sequence, so a tween or callback that survived its kill would
        // show up here.
        Frames(20);
        Assert.Equal(x, _x);
        Assert.Equal(new[] { "b cb", "b done" }, log);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
    }

    [Fact]
    public void KillWithCompleteFromInsideItsOwnCallbackRunsTheRestOnce()
    {
        var log = new List<string>();
        Sequence? s = null;
        s = _tweens.Sequence()
            .AppendCallback(() => { log.Add("first"); s!.Kill(complete: true); })
            .AppendInterval(1)
            .AppendCallback(() => log.Add("last"))
            .OnComplete(() => log.Add("done"));
        Frames(20);
        Assert.Equal(new[] { "first", "last", "done" }, log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void ControlByIdAndTarget()
    {
        var badge = new object();
        float a = 0, b = 0, c = 0;
        // Three ways to address a tween: a string id, an int id and a target object. The manager's
        // calls return how many tweens they affected.
        var pulse = _tweens.To(() => a, v => a = v, 1, 1).SetId("badge").SetLoops(-1);
        var byInt = _tweens.To(() => b, v => b = v, 1, 1).SetId(7);
        var byTarget = _tweens.To(() => c, v => c = v, 1, 1).SetTarget(badge);
        Frames(2);

        Assert.Equal(1, _tweens.Pause("badge"));
        var paused = a;
        Frames(3);
        Assert.Equal(paused, a);
        Assert.False(pulse.IsPlaying);
        Assert.Equal(1, _tweens.Play("badge"));
        // Only three played ticks, 0.3 s of a 1 s loop, so the value has not wrapped and must be
        // above the paused one.
        Frames(1);
        Assert.True(a > paused);

        Assert.Equal(1, _tweens.Complete(7));
        Assert.Equal(1f, b);
        Assert.Equal(1, _tweens.Kill(badge));
        Assert.False(byTarget.IsActive);
        Assert.Equal(0, _tweens.Kill(7)); // already gone
        Assert.False(byInt.IsActive);
    }

    [Fact]
    public void KeptAliveSequenceRestartsFromItsBeginningAndPlayOnAPlayingOneDoesNothing()
    {
        var scale = Vector2.One;
        var done = 0;
        // Each leg lasts 0.1 s, exactly one tick, so every single frame below lands on the end of
        // a leg. SetKeepAlive is what leaves the sequence active after it finishes, ready for
        // Restart.
        var bounce = _tweens.Sequence()
            .Append(_tweens.To(() => scale, v => scale = v, new Vector2(0.8f, 1.2f), 0.1f))
            .Append(_tweens.To(() => scale, v => scale = v, new Vector2(1.2f, 0.8f), 0.1f))
            .Append(_tweens.To(() => scale, v => scale = v, Vector2.One, 0.1f))
            .SetKeepAlive()
            .OnComplete(() => done++);
        Frames(5);
        Assert.Equal(1, done);
        Assert.True(bounce.IsActive);
        Assert.False(bounce.IsPlaying);

        bounce.Restart();
        Frames(1);
        Assert.Equal(new Vector2(0.8f, 1.2f), scale);
        bounce.Play(); // already playing: nothing changes
        Frames(1);
        Assert.Equal(new Vector2(1.2f, 0.8f), scale);
        // This cuts the second run short after two legs, so that run never completes. Of three
        // runs two reach the end, hence done is 2.
        bounce.Restart(); // mid-way: back to the start
        Frames(4);
        Assert.Equal(Vector2.One, scale);
        Assert.Equal(2, done);
    }

    [Fact]
    public void ATweenWhoseTargetIsGoneIsKilledSilently()
    {
        var target = new FakeTarget();
        var completed = false;
        var t = MoveX(10, 1).SetTarget(target).OnComplete(() => completed = true);
        Frames(2);
        // The manager is not told about this; it has to find the dead target itself on a later
        // tick, and then stop without a last write or OnComplete.
        target.IsAlive = false;
        var x = _x;
        Frames(20);
        Assert.False(t.IsActive);
        Assert.False(completed);
        Assert.Equal(x, _x);
    }

    [Fact]
    public void ATweenMadeDuringTheTweenPhaseWaitsForTheNextOne()
    {
        float later = 0;
        // The first tween ends in the first tick, and its callback adds another that also needs
        // just one tick. Were the new one advanced in the same tick, later would already be 1 at
        // the first check.
        MoveX(1, 0.1f).OnComplete(() => _tweens.To(() => later, v => later = v, 1, 0.1f).SetEase(Ease.Linear));
        Frames(1);
        Assert.Equal(0f, later);
        Frames(1);
        Assert.Equal(1f, later);
    }

    [Fact]
    public void PathPassesThroughItsPointsAndEndsOnTheLast()
    {
        var pos = new Vector3(0, 0, 0);
        var points = new[] { pos, new Vector3(5, 5, 0), new Vector3(10, 0, 2) };
        var path = _tweens.Path(() => pos, v => pos = v, points, 1f).SetEase(Ease.Linear);
        Frames(1);

        Assert.Equal(21, path.Line.Count); // two segments of ten samples, plus the end
        // Ten samples to a segment put the joint between the two segments, the middle point, at
        // index 10.
        Assert.Equal(points[1], path.Line[10]);
        Frames(10);
        Assert.Equal(points[2], pos);
    }

    /// <summary>
    /// A class, so that accessors which receive it as object write to the same instance the test
    /// reads.
    /// </summary>
    private sealed class Mover
    {
        public Vector3 Position;
    }

    [Fact]
    public void APooledPathIsReusedForAShorterPathAndStillEndsOnItsLastPoint()
    {
        var mover = new Mover();
        // Static lambdas capture nothing; the owner is passed in on each call, so one pair of
        // delegates serves both paths.
        Func<object, Vector3> get = static m => ((Mover)m).Position;
        Action<object, Vector3> set = static (m, v) => ((Mover)m).Position = v;
        var first = _tweens.PooledPath(mover, get, set, new[] { new Vector3(5, 5, 0), new Vector3(10, 0, 2), new Vector3(20, 0, 0) }, 0.5f).SetEase(Ease.Linear);
        Frames(40);
        Assert.Equal(new Vector3(20, 0, 0), mover.Position);

        mover.Position = Vector3.Zero;
        var done = 0;
        // Two points still give two segments, because the mover's own position starts the curve: 2
        // * 10 + 1 = 21 samples, where the first path's three points would give 31.
        var second = _tweens.PooledPath(mover, get, set, new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 0) }, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        Assert.Same(first, second);
        Frames(1);
        Assert.Equal(21, second.Line.Count); // the kept buffers hold the longer curve: only this path's samples count
        Assert.Equal(new Vector3(1, 1, 0), second.Line[10]);
        Frames(40);
        Assert.Equal(new Vector3(2, 0, 0), mover.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthAndComesBack()
    {
        var pos = new Vector2(10, 20);
        var maxAway = 0f;
        _tweens.Shake(() => pos, v => pos = v, 1f, strength: 10, vibrato: 10, randomness: 90, snapping: true)
            .OnUpdate(() => maxAway = MathF.Max(maxAway, Vector2.Distance(pos, new Vector2(10, 20))));
        for (var i = 0; i < 60; i++)
        {
            _tweens.Tick(1 / 60f);
            // Snapping means whole coordinates on every tick, so rounding must change nothing.
            Assert.Equal(MathF.Round(pos.X), pos.X);
        }
        Assert.Equal(new Vector2(10, 20), pos);
        // Rounding shifts each axis by at most 0.5, about 0.71 along the diagonal, so a reach of
        // 10 stays below 10.8. The lower bound catches a shake that never moves.
        Assert.InRange(maxAway, 1f, 10.8f); // snapping can round a little past the reach
    }

    [Fact]
    public void RotateByTurnsWholeTurnsAboutItsOwnAxes()
    {
        var rot = Quaternion.Identity;
        var angles = new List<float>();
        _tweens.RotateBy(() => rot, v => rot = v, new Vector3(0, 0, 720 + 90), 1f).SetEase(Ease.Linear)
            .OnUpdate(() => angles.Add(2 * MathF.Atan2(rot.Z, rot.W) * 180 / MathF.PI));
        Frames(10);
        // 810 degrees are two whole turns and a quarter, so the end equals a plain quarter turn.
        // The absolute value of the dot product is used because a quaternion and its negative are
        // the same rotation.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rot)) > 0.9999f);
        Assert.True(angles.Count == 10);
    }

    [Fact]
    public void TheTweenPhaseAllocatesNothingInTheSteadyState()
    {
        var v = Vector3.Zero;
        for (var i = 0; i < 50; i++)
        {
            _tweens.To(() => v, x => v = x, Vector3.One, 100f).SetLoops(-1);
            _tweens.Sequence().Append(_tweens.To(() => _x, x => _x = x, 1, 100f)).SetLoops(-1);
        }
        // These ticks let every tween start before the first reading. The 100 measured ticks cover
        // only 10 s of 100 s, so nothing finishes or loops meanwhile.
        Frames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(100);
        // The second reading is taken while the arguments are evaluated, before the assertion
        // itself can allocate. The counter covers this thread only, so other threads do not
        // disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class FakeTarget : ITweenTarget
    {
        public bool IsAlive { get; set; } = true;
    }

    [Fact]
    public void TweensThroughStaticAccessorsTurnAndMoveTheirOwner()
    {
        var body = new Vollmire.Engine.Scenes.SceneObject("body").Transform;
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var turn = _tweens.Rotate(body, end, 1f).SetEase(Ease.Linear);
        // The owner is handed to the accessors as an argument. Halfway through the rise to 2,
        // after five ticks, Y must be 1.
        var lift = _tweens.To(body, static t => ((Vollmire.Engine.Scenes.Transform)t).Position.Y,
            static (t, y) => ((Vollmire.Engine.Scenes.Transform)t).Position = new Vector3(0, y, 0), 2f, 1f).SetEase(Ease.Linear);

        Frames(5);
        Assert.Equal(1f, body.Position.Y, 4);
        Frames(6);
        Assert.True(Quaternion.Dot(end, body.Rotation) > 0.9999f);
        Assert.Equal(2f, body.Position.Y, 4);
        Assert.False(turn.IsActive || lift.IsActive);
    }

    [Fact]
    public void PooledTweensComeBackFreshAfterTheyDieAndTheirHoldersCanTell()
    {
        var body = new Vollmire.Engine.Scenes.SceneObject("body").Transform;
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var completed = 0;
        var first = _tweens.PooledSequence();
        first.AppendInterval(0.2f).Append(_tweens.PooledRotate(body, end, 0.3f)).OnComplete(() => completed++);
        // The count is kept while the sequence is alive; a holder that later finds another number
        // knows its reference no longer stands for the sequence it built. The interval and turn
        // take 0.5 s, so six ticks see it end.
        var reuses = first.Reuses;
        Frames(6);
        Assert.Equal(1, completed);
        Assert.True(Quaternion.Dot(end, body.Rotation) > 0.9999f);
        // The tick it died in took it back: its holder can tell by the count.
        Assert.NotEqual(reuses, first.Reuses);

        // Handed out again: the same object, with none of the old entries, options or callbacks.
        var second = _tweens.PooledSequence();
        Assert.Same(first, second);
        Assert.True(second.IsActive && second.IsPlaying && !second.IsComplete);
        // A duration of 0 shows the old entries are gone. The unchanged completed count after this
        // run shows the old OnComplete is gone too.
        Assert.Equal(0f, second.Duration);
        second.Append(_tweens.PooledRotate(body, Quaternion.Identity, 0.1f, local: true));
        Frames(2);
        Assert.Equal(1, completed);
        Assert.True(Quaternion.Dot(Quaternion.Identity, body.LocalRotation) > 0.9999f);

        // A killed one comes back too, and in the steady state making and dropping them allocates nothing.
        for (var i = 0; i < 3; i++)
        {
            _tweens.PooledSequence().Append(_tweens.PooledTo(body, static t => ((Vollmire.Engine.Scenes.Transform)t).Position.Y,
                static (t, y) => ((Vollmire.Engine.Scenes.Transform)t).Position = new Vector3(0, y, 0), 1f, 5f)).Kill();
            Frames(1);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // Even rounds kill with completion and odd ones without, so both ways of dropping a
            // sequence are held to zero allocations.
            _tweens.PooledSequence().AppendInterval(0.05f).Append(_tweens.PooledRotate(body, end, 0.05f)).Kill(i % 2 == 0);
            Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void WarmedPoolsHandOutAFieldsSequencesAndTurnsWithoutAllocating()
    {
        var bodies = Enumerable.Range(0, 32).Select(i => new Vollmire.Engine.Scenes.SceneObject("body" + i).Transform).ToArray();
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // the running list has room for a field's tweens (it grows with them, pooled or not)
        for (var i = 0; i < 2 * bodies.Length; i++) _tweens.To(() => _x, x => _x = x, 1, 0.01f);
        Frames(2);
        _tweens.WarmPooled(bodies.Length);

        // a whole field landing at once: a sequence and a turn each, all of them made ahead
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Only building is measured here; the bodies, the end rotation and the pooled objects were
        // all made before the first reading.
        foreach (var body in bodies) _tweens.PooledSequence().Append(_tweens.PooledRotate(body, end, 0.1f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // made ahead, they turn as ones made on demand do
        Frames(8);
        Assert.All(bodies, b => Assert.True(Quaternion.Dot(end, b.Rotation) > 0.9999f));
        Assert.Equal(0, _tweens.Count);
    }
}
