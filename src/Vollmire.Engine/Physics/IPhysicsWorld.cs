using System.Numerics;

namespace Vollmire.Engine.Physics;

/// <summary>
/// The physics world: bodies, colliders, one fixed step and the queries. The host steps it from its
/// fixed-step phase; contact and trigger callbacks go out at the end of each step.
/// </summary>
public interface IPhysicsWorld
{
    Vector3 Gravity { get; set; }

    /// <summary>Length of the last (or next) step; forces in <see cref="ForceMode.Force"/> are scaled by it.</summary>
    float FixedDeltaTime { get; }

    void AddBody(PhysicsBody body);
    void RemoveBody(PhysicsBody body);

    /// <summary>Adds a collider (attach it to its body first, if it has one).</summary>
    void AddCollider(Collider collider);

    /// <summary>Removes a collider; its contacts end without exit callbacks.</summary>
    void RemoveCollider(Collider collider);

    /// <summary>
    /// Drops the collider's current contacts and trigger overlaps without exit callbacks. Call it when the
    /// owner deactivates, so that reactivation inside a volume gives a fresh enter.
    /// </summary>
    void Forget(Collider collider);

    void Step(float deltaTime);

    /// <summary>The nearest solid collider on the ray within the mask (triggers are ignored).</summary>
    bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers);

    /// <summary>
    /// Solid colliders within the mask touching the sphere, written into <paramref name="results"/> in creation
    /// order until it is full. Returns how many were written. Allocates nothing.
    /// </summary>
    int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = PhysicsLayers.AllLayers);
}
