using System.Numerics;

namespace Vollmire.Engine.Physics;

/// <summary>
/// A rigid body of mass 1. Dynamic bodies move under gravity, forces and contacts; kinematic ones are
/// placed by the game (teleport) and push dynamic bodies without being pushed back.
/// </summary>
public sealed class PhysicsBody
{
    /// <summary>The body's maximum angular velocity when none is set (radians per second).</summary>
    public const float DefaultMaxAngularVelocity = 7f;

    internal readonly List<Collider> Colliders = new(2);
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngular;
    internal Vector3 PreviousPosition;

    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;

    public PhysicsBody(IPhysicsOwner? owner = null)
    {
        Owner = owner;
    }

    /// <summary>The object the body moves; an inactive owner's body is left out of the step.</summary>
    public IPhysicsOwner? Owner { get; set; }

    public IPhysicsWorld? World { get; internal set; }

    public float Mass => 1f;

    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public BodyConstraints Constraints { get; set; }

    /// <summary>Sweep this body's colliders along each step's motion so fast shots do not pass through.</summary>
    public bool Continuous { get; set; }

    public float MaxAngularVelocity { get; set; } = DefaultMaxAngularVelocity;

    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    /// <summary>True while a solid (non-trigger) collider of this body touches a ground plane.</summary>
    public bool IsGrounded { get; internal set; }

    public bool IsActive => Owner is null || Owner.IsActive;

    /// <summary>Sets the position at once (no sweep from the old place).</summary>
    public Vector3 Position
    {
        get => _position;
        set
        {
            _position = value;
            PreviousPosition = value;
        }
    }

    public Quaternion Rotation
    {
        get => _rotation;
        set => _rotation = value.LengthSquared() > 1e-12f ? Quaternion.Normalize(value) : Quaternion.Identity;
    }

    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    internal void SetPositionStepped(Vector3 value) => _position = value;

    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Adds a force, applied at the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        PendingVelocity += mode == ForceMode.Force ? force * StepLength : force / Mass;
    }

    /// <summary>Adds a torque, applied at the next step (unit inertia).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        PendingAngular += mode == ForceMode.Force ? torque * StepLength : torque;
    }

    /// <summary>
    /// Pushes the body away from an explosion. The direction runs from the explosion point, lowered by
    /// <paramref name="upwardsModifier"/> along Y, to the body's position. The strength falls off linearly from
    /// full at the point to zero at <paramref name="radius"/> (measured from the unlowered point); a body beyond
    /// the radius gets nothing. A radius of 0 means no fall-off: the full force whatever the distance.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 point, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        var factor = 1f;
        if (radius > 0)
        {
            var distance = Vector3.Distance(_position, point);
            if (distance >= radius) return;
            factor = 1f - distance / radius;
        }
        var origin = point - new Vector3(0, upwardsModifier, 0);
        var direction = PhysicsMath.Normalize(_position - origin);
        AddForce(direction * (force * factor), mode);
    }

    /// <summary>Forward (+Z) of the body's rotation.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, _rotation);

    private float StepLength => World?.FixedDeltaTime ?? PhysicsWorld.DefaultFixedDeltaTime;
}
