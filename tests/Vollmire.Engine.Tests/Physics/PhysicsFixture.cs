/*
 * Gives the physics tests a recorder that turns owner callbacks into text lines, and extension
 * methods that fill a world and step it by 0.02 s. A test takes owners from one recorder, puts
 * them on colliders, adds those to a world, runs it and drains the lines.
 */
using System.Numerics;
using Vollmire.Engine.Physics;

namespace Vollmire.Engine.Tests.Physics;

/// <summary>Records every callback an owner receives as "kind:otherTag".</summary>
internal sealed class Recorder
{
    public readonly List<string> Events = new();

    /// <summary>
    /// A line holds the receiver's tag, the kind and the other's tag, as in "Zombie trigger-enter
    /// Area"; the owners made here share one list.
    /// </summary>
    public PhysicsOwner Owner(int layer = PhysicsLayers.Default, string tag = PhysicsTags.Untagged)
    {
        var owner = new PhysicsOwner(layer, tag);
        owner.TriggerEnter = (_, other) => Events.Add($"{tag} trigger-enter {other.Tag}");
        owner.TriggerExit = (_, other) => Events.Add($"{tag} trigger-exit {other.Tag}");
        owner.CollisionEnter = (_, other) => Events.Add($"{tag} collision-enter {other.Tag}");
        owner.CollisionExit = (_, other) => Events.Add($"{tag} collision-exit {other.Tag}");
        return owner;
    }

    public string[] Take()
    {
        var result = Events.ToArray();
        Events.Clear();
        return result;
    }
}

internal static class PhysicsFixture
{
    public const float Dt = 0.02f;

    /// <summary>
    /// The body takes its owner from the collider, so both report to the same callbacks.
    /// </summary>
    public static (PhysicsBody Body, T Collider) AddBody<T>(this PhysicsWorld world, T collider, Vector3 position, bool gravity = false)
        where T : Collider
    {
        var body = new PhysicsBody(collider.Owner) { Position = position, UseGravity = gravity };
        world.AddBody(body);
        collider.AttachTo(body);
        world.AddCollider(collider);
        return (body, collider);
    }

    /// <summary>
    /// With no body attached, the collider is static and its centre is a world position.
    /// </summary>
    public static T AddStatic<T>(this PhysicsWorld world, T collider, Vector3 center) where T : Collider
    {
        collider.Center = center;
        world.AddCollider(collider);
        return collider;
    }

    public static void Run(this PhysicsWorld world, int steps)
    {
        for (var i = 0; i < steps; i++) world.Step(Dt);
    }
}
