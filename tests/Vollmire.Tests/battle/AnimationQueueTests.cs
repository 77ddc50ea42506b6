/*
 * Tests the animation queues of zombies and pets together with the pool that supplies their
 * records. A record is taken from the pool by kind and parameters, added to a queue and started by
 * PlayNext, which plays its clip on the view or runs its tween. A queue moves on when a clip end
 * is reported to it or when a record's callback calls PlayNext. Clear and Reset hand records back,
 * so several tests compare the pool's Available count to catch lost or doubly returned ones.
 * Tweens advance only when a test ticks the shared manager.
 */
using System.Numerics;
using Vollmire.Battle;
using Vollmire.Core;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Tweens;

namespace Vollmire.Tests.Battle;

public class AnimationQueueTests
{
    /// <summary>
    /// Stands in for both the zombie and the pet view and keeps the clip names in the order they
    /// were played.
    /// </summary>
    private sealed class View : IZombieAnimationView, ICharAnimationView
    {
        public readonly List<string> Played = new();
        public void PlayAnimation(ZombieAnimation anim) => Played.Add(anim.ToString());
        public void PlayAnimation(CharacterAnimation animation) => Played.Add(animation.ToString());
    }

    private readonly TweenManager _tweens = new();
    private readonly AnimationObjectPool _pool;
    private readonly ZombieAnimationQueue _queue;
    private readonly View _view = new();

    public AnimationQueueTests()
    {
        // The fixed seed makes the random walk choice repeatable. The pool starts at 4 records,
        // yet the walk test takes 40 without giving any back, so it has to grow.
        _pool = new AnimationObjectPool(_tweens, new Xoshiro256(11), initialSize: 4);
        _queue = new ZombieAnimationQueue.Factory(_pool).Create();
        // The queue gets its view here, before any test plays a record.
        _queue.UpdateInfo(_view, 42);
    }

    private AnimationObject Zombie(AnimationObjectType kind, params object?[] parameters) =>
        _pool.GetZombieAnimation(kind, parameters, null);

    private void Tick(float seconds)
    {
        // Advances in steps of 0.05 s. The small tolerance stops float rounding from adding a
        // step: Tick(1f) is meant to be 20 steps, and a sum just under 1 would otherwise run a
        // 21st.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) _tweens.Tick(0.05f);
    }

    [Fact]
    public void Walk_clips_vary_for_zombies_and_a_boss_always_gets_the_boss_walk()
    {
        // The flag passed with a walk says whether the zombie is a boss. Only the ordinary walk is
        // drawn at random, so one boss record is enough below.
        var clips = Enumerable.Range(0, 40).Select(_ => Zombie(AnimationObjectType.ZombieWalk, false).ZombieAnim).ToHashSet();
        Assert.True(clips.Count > 1);
        Assert.All(clips, c => Assert.InRange((int)c, (int)ZombieAnimation.Walk1, (int)ZombieAnimation.Walk4));
        Assert.Equal(ZombieAnimation.ZombieBossWalk, Zombie(AnimationObjectType.ZombieWalk, true).ZombieAnim);
    }

    [Theory]
    [InlineData(DamageType.Electro, ZombieAnimation.Death, ZombieFX.Unknown)]
    [InlineData(DamageType.Armor, ZombieAnimation.Death, ZombieFX.HitSuperWeapon)]
    [InlineData(DamageType.Basic, ZombieAnimation.ShotDie, ZombieFX.HitStandartDeath)]
    [InlineData(DamageType.Acid, ZombieAnimation.AcidDie, ZombieFX.Unknown)]
    [InlineData(DamageType.Fire, ZombieAnimation.FireDie, ZombieFX.Unknown)]
    public void Death_clip_and_effect_follow_the_damage_type(DamageType type, ZombieAnimation clip, ZombieFX fx)
    {
        var record = Zombie(AnimationObjectType.ZombieDeath, type);
        Assert.Equal((clip, fx, false, false), (record.ZombieAnim, record.FX, record.AutoPlayNext, record.KillPrevSequence));
    }

    [Theory]
    [InlineData(DamageType.Armor, ZombieFX.HitPila)]
    [InlineData(DamageType.Basic, ZombieFX.HitPila)]
    [InlineData(DamageType.Fire, ZombieFX.Fire)]
    [InlineData(DamageType.Acid, ZombieFX.Unknown)]
    public void Hits_name_their_effect(DamageType type, ZombieFX fx)
    {
        Assert.Equal((ZombieAnimation.Hit, fx), (Zombie(AnimationObjectType.ZombieHit, type).ZombieAnim, Zombie(AnimationObjectType.ZombieHit, type).FX));
        // The same effect must come without a clip, so Unknown stands for playing nothing.
        var silent = Zombie(AnimationObjectType.ZombieHitWithoutAnimation, type);
        Assert.Equal((ZombieAnimation.Unknown, fx), (silent.ZombieAnim, silent.FX));
    }

    [Fact]
    public void A_fly_death_stops_the_running_sequence_where_it_is_and_starts_its_own()
    {
        var firstDone = false;
        // The callback shows how the sequence ends: it must be killed after 1 of its 5 seconds,
        // not completed, so the flag has to stay false.
        var first = _tweens.Sequence().AppendInterval(5f).OnComplete(() => firstDone = true);
        _queue.Add(Zombie(AnimationObjectType.ZombieJump, first));
        _queue.PlayNext();
        Tick(1f);

        var own = _tweens.Sequence().AppendInterval(1f);
        _queue.Add(Zombie(AnimationObjectType.ZombieFlyDeath, own, DamageType.Fire));
        _queue.PlayNext();

        Assert.False(first.IsActive);
        Assert.False(firstDone);
        Assert.True(own.IsPlaying);
        // The jump left no entry, so the death clip is the only one played. Fire damage picks
        // FireDie here too.
        Assert.Equal(["FireDie"], _view.Played);
    }

    [Fact]
    public void PlayNext_on_an_empty_list_keeps_the_current_record()
    {
        _queue.Add(Zombie(AnimationObjectType.ZombieFly));
        _queue.PlayNext();
        var current = _queue.Current;
        // Counted after the first PlayNext, so the comparison shows that the second call neither
        // takes a record nor returns the current one.
        var available = _pool.Available;
        _queue.PlayNext();
        Assert.Same(current, _queue.Current);
        Assert.Equal(available, _pool.Available);
    }

    [Fact]
    public void Clear_keeps_the_current_record_and_Reset_leaves_nothing()
    {
        _queue.Add(Zombie(AnimationObjectType.ZombieFly));
        _queue.PlayNext();
        _queue.Add(Zombie(AnimationObjectType.ZombieHit, DamageType.Basic));
        _queue.Add(Zombie(AnimationObjectType.ZombieHit, DamageType.Basic));
        // Three records are out at this point: the current one and two waiting. Clear must return
        // the two, and Reset the current one as well, which gives before + 3.
        var before = _pool.Available;

        _queue.Clear();
        Assert.Equal(0, _queue.GetCount());
        Assert.NotNull(_queue.Current);
        Assert.Equal(before + 2, _pool.Available);

        _queue.Reset();
        Assert.Null(_queue.Current);
        Assert.Equal(before + 3, _pool.Available);
        _queue.Reset();
        Assert.Equal(before + 3, _pool.Available); // nothing returned twice
        // Removing from an empty queue is an error, unlike PlayNext, which leaves things as they
        // are.
        Assert.Throws<InvalidOperationException>(() => _queue.RemoveFirst());
    }

    [Fact]
    public void A_death_finish_sinks_the_body_and_calls_back_after_four_seconds()
    {
        var body = new SceneObject("zombie");
        body.Transform.Position = new Vector3(2, 0, 3);
        var done = 0f;
        var elapsed = 0f;
        // If the callback never runs, done stays 0 and fails the range check below.
        _queue.Add(_pool.GetZombieAnimation(AnimationObjectType.ZombieDeathFinish, [body.Transform], () => done = elapsed));
        _queue.PlayNext();
        Assert.Equal(["DeathFinish"], _view.Played);
        for (var i = 0; i < 100; i++)
        {
            // Time is raised before the tick, so a callback inside the tick reads the time that
            // tick reaches. The range allows about one 0.05 s step either side of 4 seconds, and
            // the loop runs to 5.
            elapsed += 0.05f;
            _tweens.Tick(0.05f);
        }
        Assert.InRange(done, 3.95f, 4.06f);
        // Only the height changes, from 0 to -1; x and z stay.
        Assert.Equal(new Vector3(2, -1, 3), body.Transform.Position);
    }

    [Fact]
    public void A_clip_end_runs_the_callback_and_plays_on_only_for_its_own_clip()
    {
        _queue.Add(Zombie(AnimationObjectType.ZombieInstaKill, ZombieAnimation.AshDie));
        _queue.Add(Zombie(AnimationObjectType.ZombieFly));
        _queue.PlayNext();
        // Neither a late report from another clip nor a null name may move the queue on while
        // AshDie is current.
        _queue.OnAnimationCallback("Hit");
        _queue.OnAnimationCallback(null);
        Assert.Equal(ZombieAnimation.AshDie, _queue.Current!.ZombieAnim);
        _queue.OnAnimationCallback("AshDie");
        Assert.Equal(["AshDie", "Fly"], _view.Played);
    }

    [Fact]
    public void A_unit_turns_then_shoots()
    {
        var unit = new SceneObject("pet");
        var queue = new CharacterAnimationQueue.Factory(_pool).Create();
        queue.UpdateInfo(_view, Character.Panda);
        queue.Clear();
        // The turn reports its end through the callback, and that is what starts the shot. Without
        // the PlayNext call the shot would stay in the queue.
        queue.Add(_pool.GetCharacterAnimation(CharacterAnimation.RotateToTarget, [unit.Transform, 5f, 0f, 0f, 0.3f], () => queue.PlayNext()));
        var shot = _pool.GetCharacterAnimation(CharacterAnimation.PandaMachinegunShot, [], null);
        Assert.True(shot.AutoPlayNext);
        queue.Add(shot);
        queue.PlayNext();
        // The turn is a tween and plays no clip, so the view has seen nothing yet.
        Assert.Empty(_view.Played);
        Tick(0.5f);
        Assert.Equal(["PandaMachinegunShot"], _view.Played);
        // The unit now faces along +X, checked to three decimals.
        Assert.Equal(1f, unit.Transform.Forward.X, 3);
        Assert.False(_pool.GetCharacterAnimation(CharacterAnimation.TankShot, [], null).AutoPlayNext);
    }

    [Fact]
    public void Kinds_without_a_preset_fail_with_the_pool_message_and_lose_no_record()
    {
        // Taken before the failing calls: a kind that is refused must not cost the pool a record.
        var available = _pool.Available;
        var e1 = Assert.Throws<InvalidOperationException>(() => _pool.GetCharacterAnimation(CharacterAnimation.Unknown, [], null));
        var e2 = Assert.Throws<InvalidOperationException>(() => _pool.GetZombieAnimation(AnimationObjectType.GetCharacterRotateToZombie, [], null));
        // Both methods fail with the same text, so the message names GetZombieAnimation even when
        // a pet's clip was asked for.
        Assert.Equal("AnimationObjectPool GetZombieAnimation case DEFAULT!", e1.Message);
        Assert.Equal(e1.Message, e2.Message);
        Assert.Equal(available, _pool.Available);
    }
}
