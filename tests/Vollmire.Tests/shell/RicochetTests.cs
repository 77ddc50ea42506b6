using System.Numerics;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Engine.Rendering;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Shell;

/// <summary>The game's ricochets: the pool of the main scene makes them, they face the camera, freeze on pause and go home.</summary>
[Collection(SaveFolderCollection.Name)]
public class RicochetTests
{
    [Fact]
    public void The_pandas_shot_leaves_a_ricochet_that_freezes_on_pause_and_returns_after_a_second()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder, new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        world.StartGame();
        var pool = world.Resolve<FXObjectsPool>();
        // pre-made to the pool table's sizes
        var sizes = world.Resolve<Vollmire.Data.ObjectPoolConfig>();
        Assert.Equal(sizes.groupRicochet.count, pool.FreeRicochets(Character.Panda));
        Assert.Equal(sizes.oneRicochet.count, pool.FreeRicochets(Character.Hand));
        Assert.Null(pool.GetRicochet(Character.Kitty));

        world.Resolve<HeroServices>().PlayRicochet(Character.Panda, new Vector3(1, 2, 8));
        var ricochet = Assert.IsType<GroupRicochet>(Assert.Single(pool.ActiveObjects));
        Assert.Equal(new Vector3(1, 0, 8), ricochet.Transform.Position);
        Assert.NotNull(ricochet.GetComponent<CameraBillboard>());
        var effect = ricochet.GetComponent<ParticleEffect>()!;
        Assert.True(effect.IsPlaying);

        var pause = world.Resolve<PauseManager>();
        pause.SetPause(true);
        Assert.Equal(0f, effect.Emitter!.SimulationSpeed);
        pause.SetPause(false);
        Assert.Equal(1f, effect.Emitter.SimulationSpeed);

        world.RunFrames(90);
        Assert.Empty(pool.ActiveObjects);
        Assert.Equal(sizes.groupRicochet.count, pool.FreeRicochets(Character.Panda));

        // taken again for another shot, it stands at the new place (the billboard keeps it there)
        world.Resolve<HeroServices>().PlayRicochet(Character.Panda, new Vector3(-2, 0, 5));
        world.RunFrames(5);
        Assert.Equal(new Vector3(-2, 0, 5), Assert.Single(pool.ActiveObjects) is FXParticlesObject again ? again.Transform.Position : default);
    }
}

/// <summary>The electric shot's arc in the main scene: drawn from the spawn point to the struck zombie while the shot shows.</summary>
[Collection(SaveFolderCollection.Name)]
public class LightningArcShotTests
{
    [Fact]
    public void An_electric_shot_draws_a_jittering_arc_until_it_is_over()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder, new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        world.StartGame();
        var looks = world.Resolve<Vollmire.Battle.BattlePresentation>().Shots!;
        var shot = world.Resolve<ProjectilePool>().GetCharProjectile(Character.Kitty, DamageType.Electro);
        var blow = DamageInfo.Factory.Create(Character.Kitty, 2, Vector3.Zero, new InfInt(5), new InfInt(5), DamageType.Electro,
            new Vector3(0, 0, 8), WeaponTag.Basic, null, PhysicsType.None, null, DamageModifier.None, ZombieFX.Unknown, ZombieFX.Unknown);
        shot.Fire(blow, new Vector3(0, 0.5f, 8), new Vector3(0, 1, 0), Vector3.Zero, 8, null);
        // headless frames skip drawing: the figures' pass runs as the window's draw phase would
        looks.Update();
        world.RunFrames(2);
        looks.Update();
        Assert.Equal(1, looks.ArcsShown);
        var arc = Assert.Single(looks.Arcs);
        Assert.True(arc.SceneObject.ActiveSelf);
        var points = arc.Points;
        Assert.Equal(points.m_NumSegments, points.VisibleCount);
        Assert.True(points.m_NumSegments > 2);
        Assert.Equal(new Vector3(0, 0.5f, 8), points.m_NoiseLinePositions[0]);
        Assert.Equal(new Vector3(0, 1, 0), points.m_NoiseLinePositions[^1]);
        Assert.NotEqual(points.m_LinePositions[1], points.m_NoiseLinePositions[1]);
        world.RunFrames(30);
        looks.Update();
        Assert.Equal(0, looks.ArcsShown);
        Assert.False(arc.SceneObject.ActiveSelf);
    }
}
