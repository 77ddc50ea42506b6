/*
 * Checks where zombies appear, using a whole ZombieWorld built from a temporary save folder. One
 * test builds the world at a given aspect and compares the container it picked with the layout
 * config it came from. The other starts the director from a saved wave and looks at the first body
 * on the field.
 */
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Battle.Zombies;

public class BattlefieldTests
{
    [Theory]
    [InlineData(540f / 960f, ScreenFactor.Factor9x16, true)]
    [InlineData(0.75f, ScreenFactor.Factor3x4, false)]
    public void The_screen_shape_picks_its_layout_and_only_the_tall_one_shifts_its_outer_areas(float aspect, ScreenFactor factor, bool shifts)
    {
        using var saves = new TempSaveFolder();
        using var world = new ZombieWorld(aspect: aspect);
        var container = world.MapData.CurrentContainer!;
        Assert.Equal(factor, container.Factor);
        Assert.All(world.MapData.SpawnContainers.Where(c => c != container), c => Assert.False(c.SceneObject.ActiveSelf));

        var layout = world.BattlefieldConfig.spawnContainers.Single(l => l.factor == factor);
        // The config points and the container's spawn points are matched by index, so both must
        // keep the same order. At 540/960 a movable point shifts by (0.5625 / 0.46 - 1) x 3, about
        // 0.67.
        for (var i = 0; i < layout.zombiePoints.Length; i++)
        {
            var authored = layout.zombiePoints[i].position.x;
            var x = container.ZombieSpawnPoints[i].Transform.Position.X;
            var moved = layout.zombiePoints[i].isMove && shifts;
            // A tall screen moves the point along its right axis by (aspect / 0.46 - 1) x 3.
            Assert.Equal(moved ? authored + (aspect / Helper.DesignAspect - 1) * 3 : authored, x, 3);
        }
    }

    [Fact]
    public void A_boss_spawns_at_once_on_a_boss_area()
    {
        using var saves = new TempSaveFolder();
        // The save holds the last wave, so Start runs wave 25, a boss wave.
        ZombieWorld.WriteSave(saves, waveNumber: 24);
        using var world = new ZombieWorld();
        var bossAreas = world.MapData.CurrentContainer!.BossSpawnPoints.Select(p => p.Transform.Position).ToList();
        world.Director.Start();
        world.Steps(1);
        var boss = Assert.Single(world.Field.GetZombiesInScene());
        Assert.True(boss.IsBoss);
        Assert.Contains(bossAreas, p => Math.Abs(p.X - boss.GetPosition().X) <= 1.6f && Math.Abs(p.Z - boss.GetPosition().Z) <= 1.6f);
    }
}
