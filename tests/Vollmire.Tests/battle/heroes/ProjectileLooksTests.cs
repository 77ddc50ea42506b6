/*
 * Checks which figure is drawn for a projectile and how figures are reused between shots. Fire
 * takes a shot from the world's pool and launches it, ProjectileLooks reads that pool on Update,
 * and the RenderWorld's model count shows what was really created. Looks change only when Update
 * or Clear is called, so each step fires or returns shots first and updates afterwards.
 */
using System.Numerics;
using Vollmire.Art;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Engine.Rendering;

namespace Vollmire.Tests.Battle.Heroes;

public class ProjectileLooksTests
{
    /// <summary>
    /// Character and damage type together choose the pooled shot, and the same pair goes into the
    /// blow. The shot is returned so that a test can send it back to the pool.
    /// </summary>
    private static CharacterShot Fire(HeroWorld world, Character c, DamageType t)
    {
        var shot = world.Pool.GetCharProjectile(c, t);
        var blow = DamageInfo.Factory.Create(c, 0, Vector3.Zero, new InfInt(10), new InfInt(10), t, new Vector3(0, 0, 10), WeaponTag.Basic, null,
            PhysicsType.None, null, DamageModifier.None, ZombieFX.Unknown, ZombieFX.Unknown);
        shot.Fire(blow, new Vector3(0, 0, 10), new Vector3(0, 1, 0), new Vector3(0, 4, 10), 10, null);
        return shot;
    }

    [Theory]
    [InlineData(Character.Panda, DamageType.Basic, ProjectileKind.Bullet)]
    [InlineData(Character.Racoon, DamageType.Acid, ProjectileKind.Arrow)]
    [InlineData(Character.Kitty, DamageType.Acid, ProjectileKind.Snowball)]
    [InlineData(Character.Lizard, DamageType.Acid, ProjectileKind.Snowball)]
    [InlineData(Character.Hedgehog, DamageType.Basic, ProjectileKind.Shell)]
    [InlineData(Character.Mole, DamageType.Basic, ProjectileKind.Rocket)]
    [InlineData(Character.Tank, DamageType.Basic, ProjectileKind.Shell)]      // the tank's shell flies like the mole's rocket
    [InlineData(Character.Panda, DamageType.Electro, null)]                   // the lightning strikes at once: nothing flies
    public void Each_shot_shows_the_figure_of_what_it_is(Character c, DamageType t, ProjectileKind? figure) =>
        Assert.Equal(figure, ProjectileLooks.KindOf(Fire(new HeroWorld(), c, t)));

    [Fact]
    public void Flying_shots_get_figures_which_hide_when_the_shot_is_back_and_serve_the_next_one()
    {
        var world = new HeroWorld();
        var render = new RenderWorld();
        var looks = new ProjectileLooks(world.Pool, render);
        var first = Fire(world, Character.Lizard, DamageType.Acid);
        Fire(world, Character.Lizard, DamageType.Acid);
        // The third shot has no figure, so three shots fired still give two shown.
        Fire(world, Character.Panda, DamageType.Electro);
        looks.Update();
        Assert.Equal(2, looks.ShownCount);
        Assert.Equal(2, render.ModelCount);

        first.ReturnToPool();
        looks.Update();
        Assert.Equal(1, looks.ShownCount);
        // The returned shot's figure is hidden but kept, so the total stays at 2 while only 1 is
        // shown.
        Assert.Equal(2, looks.FigureCount);

        Fire(world, Character.Lizard, DamageType.Acid);
        looks.Update();
        Assert.Equal(2, looks.ShownCount);
        // The new shot takes the hidden figure; a count of 3 here would mean figures pile up with
        // each shot.
        Assert.Equal(2, looks.FigureCount);

        // Unlike hiding, Clear takes the models out of the render world.
        looks.Clear();
        Assert.Equal(0, render.ModelCount);
    }
}
