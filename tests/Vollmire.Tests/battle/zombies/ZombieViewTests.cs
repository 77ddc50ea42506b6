/*
 * Checks that a zombie's view keeps up with its body through spawning, hits and death, with no
 * window. The constructor builds a ZombieWorld whose extra bindings add a headless pipeline, an
 * effect pool and an info layer, gives each child of the zombie container a view, then starts the
 * waves. A test takes the first zombie on the field through First, strikes it with Blow and lets
 * frames run before it looks at the view again.
 */
using System.Numerics;
using Vollmire.Battle;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Engine.Rendering;

namespace Vollmire.Tests.Battle.Zombies;

/// <summary>Zombie bodies with their views on a headless field.</summary>
public sealed class ZombieViewTests : IDisposable
{
    private readonly ZombieWorld _world;
    private readonly ZombieFXPool _fx;

    public ZombieViewTests()
    {
        var pipeline = new RenderPipeline(headless: true);
        ZombieFXPool? fx = null;
        _world = new ZombieWorld(extra: c =>
        {
            if (!c.HasBinding<RenderPipeline>()) c.BindInstance(pipeline);
            if (!c.HasBinding<AnimationSystem>()) c.BindInstance(new AnimationSystem());
            // The configs come from the container, which ZombieWorld fills before it calls this.
            fx = new ZombieFXPool(c.Resolve<Vollmire.Data.ObjectPoolConfig>(), pipeline.World, c.Resolve<Vollmire.Data.ZombieConfig>());
            c.BindInstance(fx);
            var resources = Vollmire.Shell.UIResources.Load(Path.Combine(AppContext.BaseDirectory, "assets"), Vollmire.Engine.UI.UIGraphics.Headless);
            var canvas = new Vollmire.Engine.UI.UICanvas("ZombieInfo");
            canvas.SetScreenSize(540, 960);
            c.BindInstance(new ZombieInfoLayer(canvas, new Vollmire.Shell.UIBuild(resources), () => null, Vollmire.Tests.Core.TestTexts.English));
        });
        // Filled by the callback above, which runs inside the ZombieWorld constructor.
        _fx = fx!;
        // The views go on before the waves start, so that a zombie already has one when it spawns.
        foreach (var child in _world.ZombieContainer.Children.ToArray())
            child.SceneObject.AddComponent(new ZombieView());
        _world.Director.Start();
        _world.Steps(2);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The die effect is used when the blow kills, the hit effect when the zombie survives; the
    /// model damage stays 1.
    /// </summary>
    private static DamageInfo Blow(int damage, ZombieFX hit, ZombieFX die, DamageType type = DamageType.Fire) =>
        DamageInfo.Factory.Create(Character.Panda, 0, new Vector3(0, 0, -2), new InfInt(damage), new InfInt(1), type,
            Vector3.Zero, WeaponTag.Basic, null, PhysicsType.None, null, DamageModifier.None, hit, die);

    private (ZombieController Zombie, ZombieView View) First()
    {
        var zombie = _world.Field.GetZombiesInScene()[0];
        return (zombie, zombie.SceneObject.GetComponent<ZombieView>()!);
    }

    [Fact]
    public void A_spawned_zombie_wears_the_figure_and_clip_player_of_its_type()
    {
        var (zombie, view) = First();
        Assert.Same(view, zombie.View);
        Assert.Equal(ZombieLooks.PlayerIndex(zombie.Model!.Type, zombie.IsBoss), view.PlayerIndex);
        Assert.NotNull(view.Body);
        Assert.Same(view.Body!.Pose, view.BodyAnimator!.Target);
        Assert.True(view.BodyShown);
        Assert.False(view.Info!.HpBarShown); // only bosses carry a bar
    }

    [Fact]
    public void Hit_effects_hang_on_the_zombie_and_are_forgotten_once_back_in_their_pool()
    {
        var (zombie, view) = First();
        zombie.TakeDamage(Blow(1, ZombieFX.Fire, ZombieFX.Unknown));
        var fx = Assert.Single(view.Effects);
        Assert.Equal(ZombieFX.Fire, fx.FXType);
        Assert.NotNull(fx.Parent);
        Assert.Contains(view.Info!.Numbers, n => n.IsActive && n.Text == "1");
        // Runs past the effect's play time, then ticks the pool by hand so that its return can be
        // checked at once.
        _world.Seconds(fx.PlayTime + 1.2f);
        _fx.Tick(_world.Host.Clock.Time);
        Assert.True(fx.IsReturned);
        Assert.Empty(view.Effects);

        // the same effect, reused on another zombie, is not cut short when the first one is reset
        var other = _world.Field.GetZombiesInScene().First(z => z != zombie);
        other.TakeDamage(Blow(1, ZombieFX.Fire, ZombieFX.Unknown));
        var reused = Assert.Single(other.SceneObject.GetComponent<ZombieView>()!.Effects);
        Assert.Same(fx, reused);
        // Had the first view kept its hold on the effect, this reset would return it while the
        // other zombie wears it.
        view.ResetView();
        Assert.False(reused.IsReturned);
    }

    [Fact]
    public void A_body_replacing_death_hides_the_body_and_returns_the_zombie_a_second_later()
    {
        var (zombie, view) = First();
        var model = zombie.Model!;
        zombie.TakeDamage(Blow(model.HP.ToInt() + 10, ZombieFX.Unknown, ZombieFX.FireAshDie));
        Assert.False(view.BodyShown);
        var ash = Assert.IsType<ZombieFireAshDieFX>(Assert.Single(view.Effects));
        Assert.Null(ash.Parent);
        Assert.NotNull(ash.Ash);
        // After 0.9 s the body object is still active; after 1.2 s in all it is gone and its view
        // shows the body again, ready for the next use.
        _world.Seconds(0.9f);
        Assert.True(zombie.SceneObject.ActiveSelf);
        _world.Seconds(0.3f);
        Assert.False(zombie.SceneObject.ActiveSelf);
        Assert.True(view.BodyShown);
    }
}
