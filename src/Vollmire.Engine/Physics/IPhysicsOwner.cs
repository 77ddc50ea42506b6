namespace Vollmire.Engine.Physics;

/// <summary>
/// What a collider belongs to: the scene object (through an adapter) or a plain stand-in.
/// The world reads the layer, tag and active flag, and sends contact and trigger callbacks here.
/// </summary>
public interface IPhysicsOwner
{
    int Layer { get; }
    string Tag { get; }

    /// <summary>Active in the hierarchy. An inactive owner's colliders and bodies take no part in a step.</summary>
    bool IsActive { get; }

    /// <summary>Unique id of the owning object (the game routes damage by it).</summary>
    int InstanceId { get; }

    void OnTriggerEnter(Collider self, Collider other);
    void OnTriggerExit(Collider self, Collider other);
    void OnCollisionEnter(Collider self, Collider other);
    void OnCollisionExit(Collider self, Collider other);
}

/// <summary>A stand-alone owner with settable fields and callback delegates (tools, tests, plain services).</summary>
public sealed class PhysicsOwner : IPhysicsOwner
{
    private static int _nextId = 1_000_000;

    public PhysicsOwner(int layer = PhysicsLayers.Default, string tag = PhysicsTags.Untagged)
    {
        Layer = layer;
        Tag = tag;
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    public int Layer { get; set; }
    public string Tag { get; set; }
    public bool IsActive { get; set; } = true;
    public int InstanceId { get; }

    public Action<Collider, Collider>? TriggerEnter { get; set; }
    public Action<Collider, Collider>? TriggerExit { get; set; }
    public Action<Collider, Collider>? CollisionEnter { get; set; }
    public Action<Collider, Collider>? CollisionExit { get; set; }

    public void OnTriggerEnter(Collider self, Collider other) => TriggerEnter?.Invoke(self, other);
    public void OnTriggerExit(Collider self, Collider other) => TriggerExit?.Invoke(self, other);
    public void OnCollisionEnter(Collider self, Collider other) => CollisionEnter?.Invoke(self, other);
    public void OnCollisionExit(Collider self, Collider other) => CollisionExit?.Invoke(self, other);
}
