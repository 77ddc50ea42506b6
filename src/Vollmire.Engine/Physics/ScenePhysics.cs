using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Scenes;

namespace Vollmire.Engine.Physics;

// Glue between the scene objects and the physics world. The world itself knows nothing of scenes: scene
// objects take part through the components below, which register with ScenePhysics; each physics step,
// ScenePhysics copies moved transforms into the world, steps it, then copies dynamic bodies back.

/// <summary>
/// Implemented by components that want contact and trigger callbacks. They are sent to every such component
/// of the collider's object (and of its body's object, when that is another one), disabled ones included.
/// </summary>
public interface IPhysicsListener
{
    void OnTriggerEnter(Collider self, Collider other) { }
    void OnTriggerExit(Collider self, Collider other) { }
    void OnCollisionEnter(Collider self, Collider other) { }
    void OnCollisionExit(Collider self, Collider other) { }
}

/// <summary>A scene object as seen by the physics world.</summary>
public sealed class SceneObjectPhysicsOwner : IPhysicsOwner
{
    public SceneObjectPhysicsOwner(SceneObject sceneObject, SceneObject? bodyObject = null)
    {
        SceneObject = sceneObject ?? throw new ArgumentNullException(nameof(sceneObject));
        BodyObject = ReferenceEquals(bodyObject, sceneObject) ? null : bodyObject;
    }

    public SceneObject SceneObject { get; }

    /// <summary>The object carrying the body, when the collider sits on a child of it.</summary>
    public SceneObject? BodyObject { get; }

    public int Layer => SceneObject.Layer;
    public string Tag => SceneObject.Tag;
    public bool IsActive => SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;
    public int InstanceId => SceneObject.InstanceId;

    public void OnTriggerEnter(Collider self, Collider other) => Send(self, other, 0);
    public void OnTriggerExit(Collider self, Collider other) => Send(self, other, 1);
    public void OnCollisionEnter(Collider self, Collider other) => Send(self, other, 2);
    public void OnCollisionExit(Collider self, Collider other) => Send(self, other, 3);

    private void Send(Collider self, Collider other, int kind)
    {
        SendTo(SceneObject, self, other, kind);
        if (BodyObject is not null) SendTo(BodyObject, self, other, kind);
    }

    private static void SendTo(SceneObject target, Collider self, Collider other, int kind)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPhysicsListener listener || components[i].IsDestroyed) continue;
            switch (kind)
            {
                case 0: listener.OnTriggerEnter(self, other); break;
                case 1: listener.OnTriggerExit(self, other); break;
                case 2: listener.OnCollisionEnter(self, other); break;
                default: listener.OnCollisionExit(self, other); break;
            }
        }
    }
}

public static class ColliderSceneExtensions
{
    /// <summary>The scene object a collider belongs to, or null for colliders made outside a scene.</summary>
    public static SceneObject? GetSceneObject(this Collider collider) => (collider.Owner as SceneObjectPhysicsOwner)?.SceneObject;

    /// <summary>A component on the collider's object (or, failing that, on its body's object).</summary>
    public static T? GetComponent<T>(this Collider collider) where T : class =>
        collider.Owner is SceneObjectPhysicsOwner owner ? owner.SceneObject.GetComponent<T>() ?? owner.BodyObject?.GetComponent<T>() : null;
}

/// <summary>
/// Keeps scene objects and the physics world in step. Install it once in the host; it runs in the physics
/// phase: moved transforms are copied in (a body whose object was moved by the game is teleported), the world
/// steps, and dynamic bodies are copied back to their transforms. Callbacks go out at the end of the step.
/// </summary>
public sealed class ScenePhysics
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<ColliderComponent> _colliders = new();

    public ScenePhysics(IPhysicsWorld world)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
    }

    public IPhysicsWorld World { get; }

    /// <summary>Binds a new world (and this glue) in the host's container and steps it in the physics phase.</summary>
    public static ScenePhysics Install(GameHost host, IPhysicsWorld? world = null)
    {
        var physics = new ScenePhysics(world ?? new PhysicsWorld());
        host.Container.BindInstance(physics);
        host.Container.BindInstance(physics.World);
        if (physics.World is PhysicsWorld concrete) host.Container.BindInstance(concrete);
        host.Register(FramePhase.Physics, () => physics.Step(host.FixedDeltaTime), 0, "physics");
        return physics;
    }

    public void Step(float deltaTime)
    {
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].PullFromTransform();
        for (var i = 0; i < _colliders.Count; i++) _colliders[i].PullFromTransform();
        World.Step(deltaTime);
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].PushToTransform();
    }

    internal void Register(Rigidbody body)
    {
        if (body.Body.World is not null) return;
        World.AddBody(body.Body);
        _bodies.Add(body);
    }

    internal void Unregister(Rigidbody body)
    {
        _bodies.Remove(body);
        World.RemoveBody(body.Body);
    }

    internal void Register(ColliderComponent collider) => _colliders.Add(collider);

    internal void Unregister(ColliderComponent collider) => _colliders.Remove(collider);
}

/// <summary>A rigid body on a scene object. Colliders on the object or its children move with it.</summary>
public sealed class Rigidbody : Component
{
    [Inject] private ScenePhysics _physics = null!;

    private Vector3 _writtenPosition;
    private Quaternion _writtenRotation;

    public PhysicsBody Body { get; private set; } = new();

    protected internal override void Awake() => EnsureRegistered();

    // A copy of an object gets a body of its own with the template's settings (not the template's body).
    internal override void OnCloned()
    {
        var source = Body;
        Body = new PhysicsBody
        {
            IsKinematic = source.IsKinematic,
            UseGravity = source.UseGravity,
            Constraints = source.Constraints,
            Continuous = source.Continuous,
            MaxAngularVelocity = source.MaxAngularVelocity,
        };
    }

    internal void EnsureRegistered()
    {
        if (Body.World is not null) return;
        Body.Owner = new SceneObjectPhysicsOwner(SceneObject);
        TeleportToTransform();
        _physics.Register(this);
    }

    protected internal override void OnEnable() => TeleportToTransform();

    protected internal override void OnDestroy()
    {
        if (Body.World is not null) _physics.Unregister(this);
    }

    internal void PullFromTransform()
    {
        if (!Body.IsActive) return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (position != _writtenPosition || rotation != _writtenRotation) Body.Teleport(position, rotation);
        _writtenPosition = position;
        _writtenRotation = rotation;
    }

    internal void PushToTransform()
    {
        if (!Body.IsActive || Body.IsKinematic) return;
        Transform.Position = Body.Position;
        Transform.Rotation = Body.Rotation;
        _writtenPosition = Transform.Position;
        _writtenRotation = Transform.Rotation;
    }

    private void TeleportToTransform()
    {
        Body.Teleport(Transform.Position, Transform.Rotation);
        _writtenPosition = Transform.Position;
        _writtenRotation = Transform.Rotation;
    }
}

/// <summary>
/// A collider on a scene object: static on its own, or moving with the <see cref="Rigidbody"/> of the object
/// or of its nearest parent that has one. Sizes follow the object's scale. Disabling the component (or
/// deactivating the object) drops its contacts without exit callbacks.
/// </summary>
public abstract class ColliderComponent : Component
{
    [Inject] private ScenePhysics _physics = null!;

    private Collider? _collider;
    private Rigidbody? _rigidbody;

    // What the last pull read and wrote: while neither transform nor the centre has changed, the collider keeps it.
    private bool _pulled;
    private int _pulledChanges;
    private int _pulledBodyChanges;
    private Vector3 _pulledCenter;
    private Vector3 _pulledScale;

    public bool IsTrigger { get; set; }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The collider in the world (made when the object wakes).</summary>
    public Collider Collider => _collider ?? throw new InvalidOperationException($"{this} has not woken yet.");

    protected abstract Collider CreateCollider(IPhysicsOwner owner);

    // A copy makes its own collider when it wakes.
    internal override void OnCloned()
    {
        _collider = null;
        _rigidbody = null;
        _pulled = false;
    }

    /// <summary>Copies the size, scaled by the object's world scale, into the collider.</summary>
    protected abstract void ApplySize(Collider collider, Vector3 scale);

    protected internal override void Awake()
    {
        _rigidbody = SceneObject.GetComponentInParent<Rigidbody>(includeInactive: true);
        _rigidbody?.EnsureRegistered();
        _collider = CreateCollider(new SceneObjectPhysicsOwner(SceneObject, _rigidbody?.SceneObject));
        _collider.IsTrigger = IsTrigger;
        _collider.Enabled = false;
        if (_rigidbody is not null && this is not GroundColliderComponent) _collider.AttachTo(_rigidbody.Body);
        PullFromTransform();
        _physics.World.AddCollider(_collider);
        _physics.Register(this);
    }

    protected internal override void OnEnable()
    {
        if (_collider is null) return;
        PullFromTransform();
        _collider.Enabled = true;
    }

    protected internal override void OnDisable()
    {
        if (_collider is not null) _collider.Enabled = false;
    }

    protected internal override void OnDestroy()
    {
        if (_collider is null) return;
        _physics.Unregister(this);
        _physics.World.RemoveCollider(_collider);
    }

    internal void PullFromTransform()
    {
        var collider = _collider!;
        collider.IsTrigger = IsTrigger;
        if (!SceneObject.ActiveInHierarchy) return;
        var transform = Transform;
        var bodyTransform = collider.Body is not null ? _rigidbody!.Transform : null;
        if (_pulled && transform.Changes == _pulledChanges && (bodyTransform?.Changes ?? 0) == _pulledBodyChanges && Center == _pulledCenter)
        {
            ApplySize(collider, _pulledScale);
            return;
        }
        var center = transform.TransformPoint(Center);
        var rotation = transform.Rotation;
        if (bodyTransform is not null)
        {
            // Relative to the body, which the world places itself.
            collider.Center = Vector3.Transform(center - bodyTransform.Position, Quaternion.Inverse(bodyTransform.Rotation));
            collider.Rotation = Quaternion.Normalize(Quaternion.Inverse(bodyTransform.Rotation) * rotation);
        }
        else
        {
            collider.Center = center;
            collider.Rotation = rotation;
        }
        _pulledScale = Vector3.Abs(transform.LossyScale);
        ApplySize(collider, _pulledScale);
        // noted after the reads above, which leave both transforms clean
        _pulled = true;
        _pulledChanges = transform.Changes;
        _pulledBodyChanges = bodyTransform?.Changes ?? 0;
        _pulledCenter = Center;
    }
}

public sealed class SphereColliderComponent : ColliderComponent
{
    public float Radius { get; set; } = 0.5f;

    protected override Collider CreateCollider(IPhysicsOwner owner) => new SphereCollider(owner, Radius);

    protected override void ApplySize(Collider collider, Vector3 scale) =>
        ((SphereCollider)collider).Radius = Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
}

/// <summary>A capsule along the object's local Y axis; the height includes both caps.</summary>
public sealed class CapsuleColliderComponent : ColliderComponent
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    protected override Collider CreateCollider(IPhysicsOwner owner) => new CapsuleCollider(owner, Radius, Height);

    protected override void ApplySize(Collider collider, Vector3 scale)
    {
        var capsule = (CapsuleCollider)collider;
        capsule.Radius = Radius * MathF.Max(scale.X, scale.Z);
        capsule.Height = Height * scale.Y;
    }
}

public sealed class BoxColliderComponent : ColliderComponent
{
    public Vector3 Size { get; set; } = Vector3.One;

    protected override Collider CreateCollider(IPhysicsOwner owner) => new BoxCollider(owner, Size);

    protected override void ApplySize(Collider collider, Vector3 scale) => ((BoxCollider)collider).Size = Size * scale;
}

/// <summary>An endless ground plane at the object's world height (always static).</summary>
public sealed class GroundColliderComponent : ColliderComponent
{
    protected override Collider CreateCollider(IPhysicsOwner owner) => new GroundPlaneCollider(owner);

    protected override void ApplySize(Collider collider, Vector3 scale) =>
        ((GroundPlaneCollider)collider).Height = Transform.TransformPoint(Center).Y;
}
