/*
 * Tests the pool of zombie effects and the life of an effect taken from it. An effect is taken
 * with GetFX, told about its zombie by UpdateInfo, started by Play, and comes back either through
 * the pool's Tick or by ReturnToPool. Tick takes the current time in seconds, not the time since
 * the last call, so the values passed to one pool must rise. FreeCount and MadeCount show whether
 * an effect was reused or newly made.
 */
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Rendering;
using Vollmire.Support.Boosters;
using Vollmire.Tests.Services;
using Xunit;

namespace Vollmire.Tests.Battle.Zombies;

public class ZombieFXTests
{
    /// <summary>
    /// The capture must be open before the action runs, and the list is built before it closes.
    /// Errors from other sources are dropped by their prefix, so the counts concern the pool alone.
    /// </summary>
    private static List<string> CaptureErrors(Action run)
    {
        using var log = new LogCapture();
        run();
        return log.Entries.Where(e => e.Level == LogLevel.Error && e.Text.StartsWith("ZombieFXPool")).Select(e => e.Text).ToList();
    }

    /// <summary>
    /// Armor and Basic are known kinds that have no effect, so they give null silently. Unknown and
    /// the undefined value 18 reach the default case, which also gives null but logs one error.
    /// </summary>
    [Theory]
    [InlineData(ZombieFX.Armor, false)]
    [InlineData(ZombieFX.Basic, false)]
    [InlineData(ZombieFX.Unknown, true)]
    [InlineData((ZombieFX)18, true)]
    public void KindsWithoutAnEffectGiveNone(ZombieFX fx, bool logged)
    {
        var pool = new ZombieFXPool();
        var errors = CaptureErrors(() => Assert.Null(pool.GetFX(fx)));
        Assert.Equal(logged ? 1 : 0, errors.Count(e => e == "ZombieFXPool GetFX case DEFAULT"));
    }

    [Fact]
    public void EveryKindWithAnEffectHasParticlesAndItsOwnClass()
    {
        var pool = new ZombieFXPool();
        var classes = new HashSet<Type>();
        foreach (var fx in Enum.GetValues<ZombieFX>())
        {
            if (fx is ZombieFX.Unknown or ZombieFX.Armor or ZombieFX.Basic) continue;
            var c = pool.GetFX(fx);
            Assert.NotNull(c);
            Assert.Equal(fx, c!.FXType);
            Assert.NotEmpty(c.BaseLayer);
            // Add returns false when the class is already in the set, so two kinds sharing a class
            // fail here with the name of the second.
            Assert.True(classes.Add(c.GetType()), $"{fx} shares its class");
        }
        // A new kind with an effect needs its own class and raises this number.
        Assert.Equal(15, classes.Count);
        // the five deaths that take the body's place
        var replacing = new[] { ZombieFX.FireAshDie, ZombieFX.AcidFountainDie, ZombieFX.BodyExplosionDie, ZombieFX.LaserAshDie, ZombieFX.ElectroDie };
        // This loop also asks for Unknown, Armor and Basic, so the looks table must answer for
        // kinds without an effect too.
        foreach (var fx in Enum.GetValues<ZombieFX>())
            Assert.Equal(replacing.Contains(fx), ZombieFXLooks.Of(fx).RemoveZombie);
    }

    [Fact]
    public void AnEffectPlaysItsTimeAndASecondThenReturnsOnce()
    {
        var world = new RenderWorld();
        var pool = new ZombieFXPool(world: world);
        // The free count is read before the take, so the test does not depend on the pool's
        // configured size.
        int free = pool.FreeCount(ZombieFX.Acid);
        var fx = pool.GetFX(ZombieFX.Acid)!;
        Assert.Equal(free - 1, pool.FreeCount(ZombieFX.Acid));
        fx.UpdateInfo(false, null, null, null);
        fx.Play(Character.Panda);
        Assert.True(fx.IsPlaying);
        // The pool's time starts at 0 here, so these are moments after Play. The effect stops
        // playing once its time is over but stays out of the pool for one more second, which the
        // two ticks bracket at 0.99 and 1.01.
        pool.Tick(fx.PlayTime + 0.99);
        Assert.False(fx.IsReturned);
        pool.Tick(fx.PlayTime + 1.01);
        Assert.True(fx.IsReturned);
        Assert.Equal(free, pool.FreeCount(ZombieFX.Acid));
        fx.ReturnToPool(); // the zombie's reset after the routine: no second copy in the pool
        Assert.Equal(free, pool.FreeCount(ZombieFX.Acid));
        // The next take gives the very object that was just returned.
        Assert.Same(fx, pool.GetFX(ZombieFX.Acid));
    }

    [Fact]
    public void AnEffectPlayedWhileItsObjectIsOffGoesStraightBack()
    {
        var pool = new ZombieFXPool();
        int free = pool.FreeCount(ZombieFX.Fire);
        var fx = pool.GetFX(ZombieFX.Fire)!;
        // With its object off the effect is back as soon as Play returns; no tick is needed.
        fx.IsActive = false;
        fx.UpdateInfo(false, null, null, null);
        fx.Play(Character.Panda);
        Assert.True(fx.IsReturned);
        Assert.Equal(free, pool.FreeCount(ZombieFX.Fire));
    }

    /// <summary>
    /// A splash into a pile starts one explosion on every zombie at once: past a few, each releases a smaller share of
    /// its particles, never under the least share; a lone explosion, and one after a quiet moment, keep the whole burst.
    /// </summary>
    [Fact]
    public void ExplosionsStartedTogetherShareTheirParticlesAndALoneOneKeepsItsWholeBurst()
    {
        var world = new RenderWorld();
        var pool = new ZombieFXPool(world: world);
        // Reads the first emitter of the base layer right after Play, before any tick could let
        // particles die.
        int Burst(ZombieFXController fx) => fx.BaseLayer[0].AliveCount;
        ZombieFXController Start()
        {
            var fx = pool.GetFX(ZombieFX.Explosion)!;
            fx.UpdateInfo(false, null, null, null);
            fx.Play(Character.Tank);
            return fx;
        }

        // Time stays at 1.0 until the tick to 3.0, so the twenty explosions below count as started
        // together.
        pool.Tick(1.0);
        var whole = ZombieFXLooks.ExplosionHit.Burst;
        Assert.Equal(whole, Burst(Start()));
        // ToList starts the 19 explosions once and in order. Left lazy, the query would start new
        // ones each time it is read.
        var pile = Enumerable.Range(0, 19).Select(_ => Start()).ToList();
        // The single explosion above already used one place in the crowd budget, hence the minus
        // one. Beyond the budget the share shrinks until it reaches LeastShare, which the last of
        // the pile has.
        Assert.All(pile.Take((int)ZombieFXPool.CrowdBudget - 1), fx => Assert.Equal(whole, Burst(fx)));
        Assert.True(Burst(pile[^1]) < whole / 3);
        Assert.Equal((int)MathF.Ceiling(whole * ZombieFXPool.LeastShare), Burst(pile[^1]));
        var particles = pile.Sum(Burst) + whole;
        Assert.True(particles < 20 * whole * 2 / 3, $"{particles} particles for 20 explosions");

        // other kinds keep their own count; a second later the crowd has gone
        var acid = pool.GetFX(ZombieFX.Acid)!;
        acid.UpdateInfo(false, null, null, null);
        acid.Play(Character.Tank);
        Assert.Equal(ZombieFXLooks.AcidHit.Burst, acid.BaseLayer[0].AliveCount);
        // Two seconds after the pile the crowd no longer counts, so a new explosion has its full
        // burst again.
        pool.Tick(3.0);
        Assert.Equal(whole, Burst(Start()));
    }

    /// <summary>A pool grows to its warm size one effect a frame, and makes one more at once when it runs dry.</summary>
    [Fact]
    public void APoolGrowsToItsWarmSizeOneAFrameAndByOneWhenItRunsDry()
    {
        var config = new ObjectPoolConfig();
        config.zombieAcidFX.count = 2;
        // Two are made with the pool and warm asks for four. The first tick adds the third, and of
        // the eight ticks after it just one adds another.
        config.zombieAcidFX.warm = 4;
        config.zombieFireFX.count = 1;
        var pool = new ZombieFXPool(config);
        Assert.Equal(2, pool.MadeCount(ZombieFX.Acid));
        pool.Tick(0.01);
        Assert.Equal(3, pool.FreeCount(ZombieFX.Acid));
        for (var i = 2; i < 10; i++) pool.Tick(i * 0.01);
        Assert.Equal(4, pool.MadeCount(ZombieFX.Acid));
        Assert.Equal(4, pool.FreeCount(ZombieFX.Acid));

        var a = pool.GetFX(ZombieFX.Fire);
        // The first take uses the one fire effect there is and the second has to make a new one,
        // so both are out and none is free. Neither was played, so the later tick brings none
        // back.
        var b = pool.GetFX(ZombieFX.Fire);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Equal(0, pool.FreeCount(ZombieFX.Fire));
        Assert.Equal(2, pool.MadeCount(ZombieFX.Fire));
        pool.Tick(0.2);
        Assert.Equal(0, pool.FreeCount(ZombieFX.Fire));
    }

    [Fact]
    public void ScaleComesFromTheZombieConfigAndResetsOnTake()
    {
        var config = new ZombieConfig();
        config.miscSettings.zombieFxScale = 1.5f;
        config.miscSettings.zombieFxBossScale = 3f;
        var pool = new ZombieFXPool(zombieConfig: config);
        var fx = pool.GetFX(ZombieFX.HitPila)!;
        // The first argument chooses the boss scale. The same object is then taken for a common
        // zombie, so a scale of 3 left over from the boss would show up in the last check.
        fx.UpdateInfo(true, null, null, null);
        Assert.Equal(3f, fx.Scale);
        fx.ReturnToPool();
        var again = pool.GetFX(ZombieFX.HitPila)!;
        Assert.Same(fx, again);
        again.UpdateInfo(false, null, null, null);
        Assert.Equal(1.5f, again.Scale);
    }

    /// <summary>
    /// The hand's layer follows the booster with the tap tag and a hero's layer the one with the
    /// autotap tag. Each row has exactly one of the two active.
    /// </summary>
    [Theory]
    [InlineData(Character.Hand, true, false, true)]
    [InlineData(Character.Hand, false, true, false)]
    [InlineData(Character.Panda, true, false, false)]
    [InlineData(Character.Panda, false, true, true)]
    public void BoosterLayerNeedsTapForTheHandAndAutotapForHeroes(Character who, bool tap, bool autotap, bool lit)
    {
        var tapTag = new TagObject("Tap");
        var autoTag = new TagObject("AutoTap");
        var boosters = new List<IBooster> { new StubBooster(tapTag, tap), new StubBooster(autoTag, autotap) };
        var pool = new ZombieFXPool(boosters: new BoosterManagerBehaviour(boosters));
        var fx = pool.GetFX(ZombieFX.Acid)!;
        fx.TapTag = tapTag;
        fx.AutotapTag = autoTag;
        fx.UpdateInfo(false, null, null, null);
        fx.Play(who);
        // All is true for an empty layer, so the unlit rows also prove that the booster layer has
        // particles.
        Assert.Equal(lit, fx.BoosterLayer.All(e => e.IsPlaying));
        Assert.All(fx.BaseLayer, e => Assert.True(e.IsPlaying));
        // An active booster with a multiplier of 2 does not light the strong layer.
        Assert.All(fx.StrongBoosterLayer, e => Assert.False(e.IsPlaying));
    }

    [Fact]
    public void TheOwnerForgetsAnEffectOnceItIsBack()
    {
        var pool = new ZombieFXPool();
        var owner = new Owner();
        var fx = pool.GetFX(ZombieFX.Electro)!;
        fx.Owner = owner;
        fx.UpdateInfo(false, null, null, null);
        fx.Play(Character.Panda);
        // Ten seconds is past the effect's end. The owner is told once, and the effect drops its
        // link to the owner, so the next zombie to take it starts without one.
        pool.Tick(10);
        Assert.Same(fx, Assert.Single(owner.Returned));
        Assert.Null(fx.Owner);
    }

    /// <summary>
    /// Its activity is fixed at construction; Activate and Deactivate do nothing, so a test's
    /// choice cannot change during play.
    /// </summary>
    private sealed class StubBooster(TagObject tag, bool active) : IBooster
    {
        public TagObject Tag => tag;
        public TypeObject Type { get; } = new("Damage");
        public int Multiplier => 2;
        public int Quantity { get; set; }
        public bool IsActive => active;
        public void Activate() { }
        public void Deactivate() { }
        public void Incr(int count) { }
    }

    private sealed class Owner : IZombieFXOwner
    {
        public List<ZombieFXController> Returned { get; } = new();
        public void OnFXReturned(ZombieFXController fx) => Returned.Add(fx);
    }
}
