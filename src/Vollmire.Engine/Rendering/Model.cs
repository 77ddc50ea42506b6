using System.Numerics;

namespace Vollmire.Engine.Rendering;

/// <summary>One node of a model: a pivot (no shape) or a primitive, placed under its parent.</summary>
public sealed class ModelPart
{
    internal ModelPart(string name, int parent, PrimitiveKind shape, Vector3 position, Quaternion rotation, Vector3 scale, int material)
    {
        Name = name;
        Parent = parent;
        Shape = shape;
        Position = position;
        Rotation = rotation;
        Scale = scale;
        Material = material;
    }

    public string Name { get; }
    /// <summary>Index of the parent part, -1 for the root. Parents always come before children.</summary>
    public int Parent { get; }
    public PrimitiveKind Shape { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public Vector3 Scale { get; }
    /// <summary>Material slot (an index into the model's colours).</summary>
    public int Material { get; }
}

/// <summary>
/// A low-poly figure: a small tree of primitives with material colours, built once and shared by
/// every instance. Part 0 is always the root pivot.
/// </summary>
public sealed class ModelDefinition
{
    private readonly Dictionary<string, int> _index;

    internal ModelDefinition(string name, ModelPart[] parts, Vector4[] materials, float shadowRadius, float boundsRadius, Vector3 boundsCenter)
    {
        Name = name;
        Parts = parts;
        Materials = materials;
        ShadowRadius = shadowRadius;
        BoundsRadius = boundsRadius;
        BoundsCenter = boundsCenter;
        _index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parts.Length; i++) _index.TryAdd(parts[i].Name, i);
        foreach (var p in parts) TriangleCount += PrimitiveGeometry.Get(p.Shape).TriangleCount;
    }

    public string Name { get; }
    public IReadOnlyList<ModelPart> Parts { get; }
    public IReadOnlyList<Vector4> Materials { get; }
    /// <summary>Radius of the blob shadow under the model at scale 1 (0: no shadow).</summary>
    public float ShadowRadius { get; }
    /// <summary>Local bounding sphere of the rest pose, for the camera's visibility test.</summary>
    public float BoundsRadius { get; }
    public Vector3 BoundsCenter { get; }
    public int TriangleCount { get; }

    /// <summary>Index of the first part with this name, or -1.</summary>
    public int IndexOf(string name) => _index.TryGetValue(name, out int i) ? i : -1;
}

/// <summary>Writes a model part by part. Names are free; pose functions look parts up by them.</summary>
public sealed class ModelBuilder
{
    private readonly List<ModelPart> _parts = new();
    private readonly List<Vector4> _materials = new();
    private readonly string _name;

    public ModelBuilder(string name)
    {
        _name = name;
        _parts.Add(new ModelPart("Root", -1, PrimitiveKind.None, Vector3.Zero, Quaternion.Identity, Vector3.One, 0));
    }

    public const int Root = 0;

    public int Material(Vector4 color)
    {
        _materials.Add(color);
        return _materials.Count - 1;
    }

    public int Material(uint rgb, float alpha = 1f) => Material(Colors.Rgb(rgb, alpha));

    /// <summary>A pivot without a shape (a joint the pose functions turn).</summary>
    public int Pivot(string name, int parent, Vector3 position, Vector3 euler = default) =>
        Add(new ModelPart(name, parent, PrimitiveKind.None, position, WorldFrame.FromEuler(euler), Vector3.One, 0));

    public int Shape(int parent, PrimitiveKind shape, int material, Vector3 position, Vector3 scale, Vector3 euler = default, string? name = null) =>
        Add(new ModelPart(name ?? shape.ToString(), parent, shape, position, WorldFrame.FromEuler(euler), scale, material));

    public int Shape(int parent, PrimitiveKind shape, int material, Vector3 position, Vector3 scale, Quaternion rotation, string? name = null) =>
        Add(new ModelPart(name ?? shape.ToString(), parent, shape, position, rotation, scale, material));

    /// <summary>The rotation that turns a shape's +y axis (a cone's tip) onto <paramref name="direction"/>.</summary>
    public static Quaternion PointUpAxis(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var axis = Vector3.Cross(Vector3.UnitY, d);
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, d), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private int Add(ModelPart part)
    {
        if (part.Parent < 0 || part.Parent >= _parts.Count) throw new ArgumentOutOfRangeException(nameof(part), "parent must already exist");
        _parts.Add(part);
        return _parts.Count - 1;
    }

    public ModelDefinition Build(float shadowRadius)
    {
        var parts = _parts.ToArray();
        if (_materials.Count == 0) _materials.Add(Colors.White);
        // Rest-pose bounds from every shape's corners.
        var world = new Matrix4x4[parts.Length];
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            var local = WorldFrame.Trs(p.Position, p.Rotation, p.Scale);
            world[i] = p.Parent < 0 ? local : local * world[p.Parent];
            if (p.Shape == PrimitiveKind.None) continue;
            foreach (var v in PrimitiveGeometry.Get(p.Shape).Positions)
            {
                var w = Vector3.Transform(v, world[i]);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
        }
        if (min.X > max.X) { min = Vector3.Zero; max = Vector3.Zero; }
        var center = (min + max) * 0.5f;
        return new ModelDefinition(_name, parts, _materials.ToArray(), shadowRadius, (max - min).Length() * 0.5f, center);
    }
}

/// <summary>
/// Per-part offsets on top of the rest pose, written by clip players and animators:
/// a position added, a rotation applied before the part's own, a scale multiplied.
/// </summary>
public sealed class ModelPose
{
    public ModelPose(ModelDefinition definition)
    {
        Definition = definition;
        int n = definition.Parts.Count;
        Position = new Vector3[n];
        Rotation = new Quaternion[n];
        Scale = new Vector3[n];
        Reset();
    }

    public ModelDefinition Definition { get; }
    public Vector3[] Position { get; }
    public Quaternion[] Rotation { get; }
    public Vector3[] Scale { get; }

    public void Reset()
    {
        Array.Clear(Position);
        Array.Fill(Rotation, Quaternion.Identity);
        Array.Fill(Scale, Vector3.One);
    }

    public void CopyTo(ModelPose other)
    {
        if (!ReferenceEquals(other.Definition, Definition)) throw new ArgumentException("poses of different models", nameof(other));
        Position.CopyTo(other.Position, 0);
        Rotation.CopyTo(other.Rotation, 0);
        Scale.CopyTo(other.Scale, 0);
    }

    // Helpers for pose functions; an index of -1 (part missing) is ignored.
    public void Turn(int part, float x, float y = 0, float z = 0)
    {
        if (part >= 0) Rotation[part] = WorldFrame.FromEuler(x, y, z);
    }

    public void Move(int part, Vector3 offset)
    {
        if (part >= 0) Position[part] = offset;
    }

    public void Stretch(int part, Vector3 scale)
    {
        if (part >= 0) Scale[part] = scale;
    }
}

/// <summary>One drawn copy of a model: its world placement, pose, colours and flags.</summary>
public sealed class ModelInstance
{
    public ModelInstance(ModelDefinition definition)
    {
        Definition = definition;
        Pose = new ModelPose(definition);
        MaterialColors = definition.Materials.ToArray();
        PartVisible = new bool[definition.Parts.Count];
        Array.Fill(PartVisible, true);
    }

    public ModelDefinition Definition { get; }
    public ModelPose Pose { get; }

    /// <summary>Back to a new instance's pose, colours and flags (an instance kept to be shown again).</summary>
    public void ResetLook()
    {
        Pose.Reset();
        ResetMaterials();
        Array.Fill(PartVisible, true);
        World = Matrix4x4.Identity;
        Transform = null;
        Enabled = true;
        SortOffset = 0;
        Tint = Colors.White;
        FlashColor = Colors.White;
        FlashAmount = 0;
        CastShadow = true;
        ShadowScale = 1f;
        ShadowHeight = 0;
        IsVisibleInCamera = false;
    }

    /// <summary>World placement in the game's frame (row-vector matrix, scale included).</summary>
    public Matrix4x4 World { get; set; } = Matrix4x4.Identity;

    /// <summary>When set, <see cref="World"/> follows this transform before each frame is drawn.</summary>
    public Scenes.Transform? Transform { get; set; }

    public void SyncFromTransform()
    {
        if (Transform != null) World = Transform.LocalToWorldMatrix;
    }

    public bool Enabled { get; set; } = true;
    /// <summary>Added to the camera distance when sorting: big backdrops (the ground) draw after
    /// the figures so the depth test can skip the pixels the figures cover.</summary>
    public float SortOffset { get; set; }
    /// <summary>Multiplies every colour (the dead look darkens, the ash copy greys).</summary>
    public Vector4 Tint { get; set; } = Colors.White;
    /// <summary>A colour blended over everything by <see cref="FlashAmount"/> (hit flashes).</summary>
    public Vector4 FlashColor { get; set; } = Colors.White;
    public float FlashAmount { get; set; }
    /// <summary>Material colours per slot, swappable per instance (starts as the model's).</summary>
    public Vector4[] MaterialColors { get; }
    public bool[] PartVisible { get; }
    public bool CastShadow { get; set; } = true;
    public float ShadowScale { get; set; } = 1f;
    /// <summary>World height of the ground the blob shadow lies on.</summary>
    public float ShadowHeight { get; set; }
    /// <summary>Whether the last drawn frame found it inside the camera's view.</summary>
    public bool IsVisibleInCamera { get; internal set; }

    public void SetPartVisible(string name, bool visible)
    {
        int i = Definition.IndexOf(name);
        if (i >= 0) PartVisible[i] = visible;
    }

    /// <summary>Shows exactly one of the parts whose names start with <paramref name="prefix"/>.</summary>
    public void ShowOnly(string prefix, string name)
    {
        for (int i = 0; i < PartVisible.Length; i++)
        {
            var n = Definition.Parts[i].Name;
            if (n.StartsWith(prefix, StringComparison.Ordinal)) PartVisible[i] = n == name;
        }
    }

    public void ResetMaterials()
    {
        for (int i = 0; i < MaterialColors.Length; i++) MaterialColors[i] = Definition.Materials[i];
    }

    /// <summary>World centre and radius of the rest-pose bounds.</summary>
    public (Vector3 Center, float Radius) WorldBounds()
    {
        var m = World;
        var c = Vector3.Transform(Definition.BoundsCenter, m);
        float s = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return (c, Definition.BoundsRadius * s * 1.3f);
    }
}
