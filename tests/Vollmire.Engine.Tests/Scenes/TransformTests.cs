/*
 * Pins down the conventions of Transform: the direction of its axes and angles, how parent and
 * child values combine, and how children are found by name. The objects are made outside a scene,
 * so no host or frame is needed and each value can be read right after it is set. Vectors are
 * compared through Near, because rotations leave small rounding errors.
 */
using System.Numerics;
using Vollmire.Engine.Scenes;

namespace Vollmire.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void EulerAnglesFollowTheLeftHandedYUpFrame()
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);   // turning right
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);  // pitching down
        // Reading back must return the same angles, with yaw as 200 and not as the equal turn of
        // -160.
        t.EulerAngles = new Vector3(30, 200, 10);
        Near(new Vector3(30, 200, 10), t.EulerAngles);
    }

    [Fact]
    public void WorldValuesComposeAndSetParentKeepsWorldOrLocal()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        child.SetParent(parent, keepWorld: false);
        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0,
        // 0) and moved by 10 along X, which gives 12.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        child.SetParent(null, keepWorld: true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        // Keeping the world position means working out a new local one: (12 - 10) / 2 = 1, turned
        // back onto the parent's Z axis.
        child.SetParent(parent, keepWorld: true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(0, 0, 1), child.LocalPosition);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithUpKept()
    {
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(1, 2, 10));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(5, 2, 3));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        // With forward on +X and up on +Y, right falls on -Z in a left-handed frame.
        Near(-Vector3.UnitZ, t.Right);
    }
}

public class TransformFindTests
{
    [Fact]
    public void FindTakesANameOrAPath()
    {
        var root = new SceneObject("root");
        var panel = new SceneObject("Panel");
        var button = new SceneObject("Button");
        panel.Transform.SetParent(root.Transform);
        button.Transform.SetParent(panel.Transform);
        Assert.Same(panel.Transform, root.Transform.Find("Panel"));
        Assert.Same(button.Transform, root.Transform.Find("Panel/Button"));
        // A path gives null when a later part is missing, even though its first part exists.
        Assert.Null(root.Transform.Find("Panel/Missing"));
    }
}
