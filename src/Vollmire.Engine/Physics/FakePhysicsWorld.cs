using System.Numerics;

namespace Vollmire.Engine.Physics;

/// <summary>
/// A stand-in world for logic tests: it keeps what is added, counts steps, answers queries from scripted
/// results, and raises contact and trigger callbacks only when a test asks. No geometry, no motion.
/// </summary>
public sealed class FakePhysicsWorld : IPhysicsWorld
{
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _colliders = new();

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public float FixedDeltaTime { get; private set; } = PhysicsWorld.DefaultFixedDeltaTime;

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;
    public IReadOnlyList<Collider> Colliders => _colliders;
    public int StepCount { get; private set; }
    public List<Collider> Forgotten { get; } = new();

    /// <summary>What the next rays hit; null means they hit nothing.</summary>
    public RaycastHit? RaycastResult { get; set; }

    /// <summary>What sphere overlaps return (copied into the caller's buffer until it is full).</summary>
    public List<Collider> OverlapResults { get; } = new();

    public void AddBody(PhysicsBody body)
    {
        body.World = this;
        _bodies.Add(body);
    }

    public void RemoveBody(PhysicsBody body)
    {
        foreach (var collider in body.Colliders.ToArray()) RemoveCollider(collider);
        _bodies.Remove(body);
        body.World = null;
    }

    public void AddCollider(Collider collider)
    {
        collider.World = this;
        _colliders.Add(collider);
    }

    public void RemoveCollider(Collider collider)
    {
        _colliders.Remove(collider);
        collider.World = null;
    }

    public void Forget(Collider collider) => Forgotten.Add(collider);

    public void Step(float deltaTime)
    {
        FixedDeltaTime = deltaTime;
        StepCount++;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        hit = RaycastResult ?? default;
        return RaycastResult is { } r && r.Distance <= maxDistance && PhysicsLayers.InMask(r.Collider.Layer, layerMask);
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = PhysicsLayers.AllLayers)
    {
        var count = 0;
        foreach (var collider in OverlapResults)
        {
            if (count == results.Length) break;
            if (PhysicsLayers.InMask(collider.Layer, layerMask)) results[count++] = collider;
        }
        return count;
    }

    /// <summary>Raises trigger enter on both sides, as a step would.</summary>
    public static void RaiseTriggerEnter(Collider a, Collider b)
    {
        a.Owner.OnTriggerEnter(a, b);
        b.Owner.OnTriggerEnter(b, a);
    }

    public static void RaiseTriggerExit(Collider a, Collider b)
    {
        a.Owner.OnTriggerExit(a, b);
        b.Owner.OnTriggerExit(b, a);
    }

    public static void RaiseCollisionEnter(Collider a, Collider b)
    {
        a.Owner.OnCollisionEnter(a, b);
        b.Owner.OnCollisionEnter(b, a);
    }

    public static void RaiseCollisionExit(Collider a, Collider b)
    {
        a.Owner.OnCollisionExit(a, b);
        b.Owner.OnCollisionExit(b, a);
    }
}
