/*
 * Checks three kinds of pool: one for plain objects, one that copies a scene object and grows, and
 * one that copies but keeps its size. Spawn or TrySpawn takes an item, Despawn returns it, and the
 * counts must agree after each step. The scene pools need a loaded scene first, because they are
 * given its container and a parent from it.
 */
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Tests.Scenes;

namespace Vollmire.Engine.Tests.DI;

[Collection("Log")]
public class PoolTests
{
    private sealed class Record { }

    private sealed class Shot : Component { }

    [Fact]
    public void PlainPoolStartsWithItsInitialSizeAndGrowsWhenEmpty()
    {
        var pool = new MemoryPool<Record>(new DiContainer(), 2);
        Assert.Equal((2, 0, 2), (pool.NumTotal, pool.NumActive, pool.NumInactive));
        var a = pool.Spawn();
        var b = pool.Spawn();
        // Both initial records are out, so this call has to create a third.
        var c = pool.Spawn();
        Assert.Equal((3, 3, 0), (pool.NumTotal, pool.NumActive, pool.NumInactive));
        pool.Despawn(b);
        // The returned record is the only free one, so it must be reused and not replaced by a new
        // one.
        Assert.Same(b, pool.Spawn());
        Assert.NotSame(a, c);
    }

    [Fact]
    public void ReturningTwiceOrAStrangerIsIgnoredWithAWarning()
    {
        using var log = new LogCapture();
        var pool = new MemoryPool<Record>(new DiContainer(), 1);
        var item = pool.Spawn();
        Log.WriteToConsole = false;
        try
        {
            pool.Despawn(item);
            // If a second return were accepted, the item would be free twice and two callers would
            // share it. The last two Spawn calls check this by expecting different objects; the
            // foreign record must not raise the total either.
            pool.Despawn(item);
            pool.Despawn(new Record());
        }
        finally { Log.WriteToConsole = true; }
        Assert.Equal((1, 0, 1), (pool.NumTotal, pool.NumActive, pool.NumInactive));
        Assert.Equal(1, log.Count(LogLevel.Warning, "returned twice"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "not from this pool"));
        Assert.Same(item, pool.Spawn());
        Assert.NotSame(item, pool.Spawn());
    }

    [Fact]
    public void TemplatePoolMakesInactiveCopiesUnderItsParentTakeActivatesReturnDeactivates()
    {
        using var f = new SceneFixture();
        var scene = f.Load(s => s.CreateObject("container"));
        var parent = scene.Find("container")!.Transform;
        var template = new SceneObject("shot");
        template.AddComponent<Shot>();
        // Probe writes its wake and enable events to the fixture's journal, which shows when a
        // copy comes alive.
        template.AddComponent<Probe>();

        var pool = new TemplatePool<Shot>(scene.Container!, template, 3, parent);
        Assert.Equal(3, parent.ChildCount);
        Assert.All(parent.Children, t => Assert.False(t.SceneObject.ActiveSelf));
        Assert.Empty(f.Journal); // nothing wakes until taken

        var shot = pool.Spawn();
        Assert.True(shot.SceneObject.ActiveInHierarchy);
        Assert.Equal(new[] { "shot:wake", "shot:enable" }, f.Journal);
        // Moves the shot out of the pool's parent, so the check below proves that Despawn puts it
        // back.
        shot.Transform.SetParent(null, false);
        pool.Despawn(shot);
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Same(parent, shot.Transform.Parent);

        // Three copies are free again, so the fourth call creates one, and it too is placed under
        // the parent.
        for (var i = 0; i < 4; i++) pool.Spawn();
        Assert.Equal((4, 4, 0), (pool.NumTotal, pool.NumActive, pool.NumInactive));
        Assert.Equal(4, parent.ChildCount);
    }

    [Fact]
    public void FixedPoolAnswersNoneWhenEmpty()
    {
        using var f = new SceneFixture();
        var scene = f.Load(s => s.CreateObject("zombies"));
        var template = new SceneObject("zombie");
        template.AddComponent<Shot>();
        var pool = new FixedTemplatePool<Shot>(scene.Container!, template, 2, scene.Find("zombies")!.Transform);
        var a = pool.TrySpawn();
        var b = pool.TrySpawn();
        Assert.NotNull(a);
        Assert.NotNull(b);
        // An empty fixed pool answers null and its total stays 2, so callers must handle null.
        Assert.Null(pool.TrySpawn());
        Assert.Equal(2, pool.NumTotal);
        pool.Despawn(a!);
        Assert.Same(a, pool.TrySpawn());
    }
}
