using System.Numerics;

namespace Vollmire.Engine.Physics;

/// <summary>
/// A collision shape. <see cref="Center"/> and <see cref="Rotation"/> are relative to the attached body,
/// or in world space when the collider stands alone (static). Solid colliders block dynamic bodies;
/// triggers only report overlaps.
/// </summary>
public abstract class Collider
{
    private static int _nextId;

    internal int LiveIndex = -1;
    internal int Stamp;
    internal int Generation;
    internal bool Oversized;

    // World-space shape, refreshed each step: a segment with a radius (spheres and capsules) or a box.
    internal Vector3 SegmentA;
    internal Vector3 SegmentB;
    internal float WorldRadius;
    internal BoxShape WorldBox;
    internal Vector3 AabbMin;
    internal Vector3 AabbMax;
    internal Vector3 SweepFrom;
    internal bool Swept;

    protected Collider(IPhysicsOwner owner, ColliderShape shape)
    {
        Owner = owner ?? throw new ArgumentNullException(nameof(owner));
        Shape = shape;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique, rising with creation order.</summary>
    public int Id { get; }

    public ColliderShape Shape { get; }
    public IPhysicsOwner Owner { get; }
    public PhysicsBody? Body { get; private set; }
    public IPhysicsWorld? World { get; internal set; }

    /// <summary>
    /// A disabled collider takes no part in steps or queries. Disabling forgets its contacts without exit
    /// callbacks, so enabling it again inside a volume gives a fresh enter.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled && !value) Generation++;
            _enabled = value;
        }
    }

    private bool _enabled = true;
    public bool IsTrigger { get; set; }

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            _shapeKnown = false;
        }
    }

    public Quaternion Rotation
    {
        get => _rotation;
        set
        {
            if (_rotation == value) return;
            _rotation = value;
            _shapeKnown = false;
        }
    }

    private Vector3 _center;
    private Quaternion _rotation = Quaternion.Identity;

    // A collider without a body keeps its world shape until its centre, rotation or size change.
    private bool _shapeKnown;

    public int Layer => Owner.Layer;
    public string Tag => Owner.Tag;
    public int InstanceId => Owner.InstanceId;

    /// <summary>Enabled, owner active, and in a world.</summary>
    public bool IsLive => Enabled && World is not null && Owner.IsActive && (Body is null || Body.IsActive);

    public bool CompareTag(string tag) => string.Equals(Owner.Tag, tag, StringComparison.Ordinal);

    /// <summary>Attaches to a body (or detaches with null). Do this before adding the collider to a world.</summary>
    public void AttachTo(PhysicsBody? body)
    {
        if (ReferenceEquals(Body, body)) return;
        if (World is not null) throw new InvalidOperationException("Remove the collider from its world before moving it to another body.");
        Body?.Colliders.Remove(this);
        Body = body;
        _shapeKnown = false;
        body?.Colliders.Add(this);
    }

    /// <summary>World position of the collider's centre.</summary>
    public Vector3 WorldCenter => Body is null ? Center : Body.Position + Vector3.Transform(Center, Body.Rotation);

    public Quaternion WorldRotation => Body is null ? Rotation : Quaternion.Normalize(Body.Rotation * Rotation);

    /// <summary>Brings the world-space shape up to date (a collider without a body only after a change).</summary>
    internal void RefreshShape()
    {
        if (_shapeKnown) return;
        ComputeShape();
        ShapeCount++;
        _shapeKnown = Body is null && !Swept;
    }

    /// <summary>How many times the shape has been computed: a kept copy of it is current while this stays.</summary>
    internal int ShapeCount;

    /// <summary>Computes the world-space shape from the centre, rotation, size and body.</summary>
    private protected abstract void ComputeShape();

    /// <summary>A size that moves the shape when set to a new value.</summary>
    private protected void SetSize<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        _shapeKnown = false;
    }

    internal void Translate(Vector3 delta)
    {
        SegmentA += delta;
        SegmentB += delta;
        WorldBox.Center += delta;
        AabbMin += delta;
        AabbMax += delta;
    }

    protected void SetAabbFromSegment()
    {
        var r = new Vector3(WorldRadius);
        AabbMin = Vector3.Min(SegmentA, SegmentB) - r;
        AabbMax = Vector3.Max(SegmentA, SegmentB) + r;
        if (Swept)
        {
            // The swept volume: the centre's path this step, widened by the whole shape.
            var reach = new Vector3(WorldRadius + Vector3.Distance(SegmentA, SegmentB) * 0.5f);
            AabbMin = Vector3.Min(AabbMin, SweepFrom - reach);
            AabbMax = Vector3.Max(AabbMax, SweepFrom + reach);
        }
    }
}

/// <summary>An endless horizontal plane at <see cref="Height"/>, facing up. Always static.</summary>
public sealed class GroundPlaneCollider : Collider
{
    public GroundPlaneCollider(IPhysicsOwner owner, float height = 0f) : base(owner, ColliderShape.GroundPlane)
    {
        Height = height;
    }

    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value);
    }

    private float _height;

    private protected override void ComputeShape()
    {
        AabbMin = new Vector3(float.NegativeInfinity, Height, float.NegativeInfinity);
        AabbMax = new Vector3(float.PositiveInfinity, Height, float.PositiveInfinity);
    }
}

public sealed class SphereCollider : Collider
{
    public SphereCollider(IPhysicsOwner owner, float radius = 0.5f) : base(owner, ColliderShape.Sphere)
    {
        Radius = radius;
    }

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value);
    }

    private float _radius;

    private protected override void ComputeShape()
    {
        SegmentA = SegmentB = WorldCenter;
        WorldRadius = Radius;
        SetAabbFromSegment();
    }
}

/// <summary>A capsule along its local Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public CapsuleCollider(IPhysicsOwner owner, float radius = 0.5f, float height = 2f) : base(owner, ColliderShape.Capsule)
    {
        Radius = radius;
        Height = height;
    }

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value);
    }

    private float _radius;
    private float _height;

    private protected override void ComputeShape()
    {
        var center = WorldCenter;
        var half = MathF.Max(0f, Height * 0.5f - Radius);
        var up = Vector3.Transform(Vector3.UnitY, WorldRotation) * half;
        SegmentA = center - up;
        SegmentB = center + up;
        WorldRadius = Radius;
        SetAabbFromSegment();
    }
}

/// <summary>An oriented box; <see cref="Size"/> is the full extent along each local axis.</summary>
public sealed class BoxCollider : Collider
{
    public BoxCollider(IPhysicsOwner owner, Vector3 size) : base(owner, ColliderShape.Box)
    {
        Size = size;
    }

    public Vector3 Size
    {
        get => _size;
        set => SetSize(ref _size, value);
    }

    private Vector3 _size;

    private protected override void ComputeShape()
    {
        var rotation = WorldRotation;
        var half = Vector3.Abs(Size) * 0.5f;
        WorldBox = new BoxShape
        {
            Center = WorldCenter,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = half,
        };
        var extent = new Vector3(
            MathF.Abs(WorldBox.AxisX.X) * half.X + MathF.Abs(WorldBox.AxisY.X) * half.Y + MathF.Abs(WorldBox.AxisZ.X) * half.Z,
            MathF.Abs(WorldBox.AxisX.Y) * half.X + MathF.Abs(WorldBox.AxisY.Y) * half.Y + MathF.Abs(WorldBox.AxisZ.Y) * half.Z,
            MathF.Abs(WorldBox.AxisX.Z) * half.X + MathF.Abs(WorldBox.AxisY.Z) * half.Y + MathF.Abs(WorldBox.AxisZ.Z) * half.Z);
        // The stand-in segment lets a moving box meet other shapes as a capsule along its longest axis.
        var longest = half.X >= half.Y && half.X >= half.Z ? WorldBox.AxisX * half.X
            : half.Y >= half.Z ? WorldBox.AxisY * half.Y : WorldBox.AxisZ * half.Z;
        var smallest = MathF.Min(half.X, MathF.Min(half.Y, half.Z));
        var along = PhysicsMath.Normalize(longest) * MathF.Max(0f, longest.Length() - smallest);
        SegmentA = WorldBox.Center - along;
        SegmentB = WorldBox.Center + along;
        WorldRadius = smallest;
        AabbMin = WorldBox.Center - extent;
        AabbMax = WorldBox.Center + extent;
    }
}
