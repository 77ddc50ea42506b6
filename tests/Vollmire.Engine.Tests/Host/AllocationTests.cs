/*
 * Measures the managed memory that running frames takes once a scene has settled. The fixture
 * loads 50 parents with one child apiece, each carrying a component that moves in Update and reads
 * its position in FixedUpdate; the test then compares this thread's allocation counter before and
 * after.
 */
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Tests.Scenes;

namespace Vollmire.Engine.Tests.Host;

public class AllocationTests
{
    private sealed class Mover : Component
    {
        protected internal override void Update() => Transform.LocalPosition += System.Numerics.Vector3.UnitX;
        protected internal override void FixedUpdate() => _ = Transform.Position;
    }

    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        using var f = new SceneFixture();
        f.Load(s =>
        {
            for (var i = 0; i < 50; i++)
            {
                var o = s.CreateObject("o" + i);
                o.AddComponent<Mover>();
                s.CreateObject("child", o.Transform).AddComponent<Mover>();
            }
        });
        // Allocations made only in the opening frames land before the first reading, so they stay
        // out of the difference.
        f.Frame(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Frame(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
