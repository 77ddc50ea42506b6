using System.Numerics;
using Raylib_cs;

namespace Vollmire.Engine.Rendering;

/// <summary>Which Euler axes a billboard copies from the camera.</summary>
[Flags]
public enum BillboardAxes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

/// <summary>Maths of objects that turn towards the camera.</summary>
public static class Billboard
{
    /// <summary>
    /// A rotation that looks along the camera's forward on the chosen axes and keeps
    /// <paramref name="ownEuler"/> on the others.
    /// </summary>
    public static Quaternion Face(Quaternion cameraRotation, Vector3 ownEuler, BillboardAxes axes)
    {
        if (axes == BillboardAxes.All) return Quaternion.Normalize(cameraRotation);
        var cam = WorldFrame.ToEuler(cameraRotation);
        var e = new Vector3(
            (axes & BillboardAxes.X) != 0 ? cam.X : ownEuler.X,
            (axes & BillboardAxes.Y) != 0 ? cam.Y : ownEuler.Y,
            (axes & BillboardAxes.Z) != 0 ? cam.Z : ownEuler.Z);
        return WorldFrame.FromEuler(e);
    }

    /// <summary>The point pulled <paramref name="distance"/> towards the camera along its forward.</summary>
    public static Vector3 TowardsCamera(Vector3 position, OrthographicCamera camera, float distance) =>
        position - Vector3.Normalize(camera.Forward) * distance;
}

/// <summary>
/// A textured quad in the world (x-y plane of its rotation, seen from -z), optionally turned to
/// the camera. <see cref="Size"/> is its world width and height before <see cref="Scale"/>.
/// </summary>
public sealed class WorldSprite
{
    public bool Enabled { get; set; } = true;
    public Texture2D Texture { get; set; }
    /// <summary>Pixel rectangle of the texture to show (zero size: the whole texture).</summary>
    public Rectangle Source { get; set; }
    public Vector4 Tint { get; set; } = Colors.White;
    public Vector3 Position { get; set; }
    public Vector3 EulerAngles { get; set; }

    /// <summary>When set, position, Euler angles and scale follow this transform before each frame.</summary>
    public Scenes.Transform? Transform { get; set; }

    internal void SyncFromTransform()
    {
        if (Transform == null) return;
        Position = Transform.Position;
        EulerAngles = Transform.EulerAngles;
        Scale = Transform.LossyScale;
    }

    public Vector2 Size { get; set; } = Vector2.One;
    public Vector3 Scale { get; set; } = Vector3.One;
    public BillboardAxes FaceCamera { get; set; }
    /// <summary>Distance the sprite is pulled towards the camera when drawn (keeps it over the figures).</summary>
    public float OffsetTowardsCamera { get; set; }

    internal void Draw(OrthographicCamera camera)
    {
        if (Texture.Id == 0) return;
        var rot = FaceCamera == BillboardAxes.None ? WorldFrame.FromEuler(EulerAngles) : Billboard.Face(camera.Rotation, EulerAngles, FaceCamera);
        var pos = OffsetTowardsCamera != 0 ? Billboard.TowardsCamera(Position, camera, OffsetTowardsCamera) : Position;
        var m = WorldFrame.Trs(pos, rot, new Vector3(Size.X * Scale.X, Size.Y * Scale.Y, Scale.Z));
        var src = Source;
        if (src.Width == 0 || src.Height == 0) src = new Rectangle(0, 0, Texture.Width, Texture.Height);
        float u0 = src.X / Texture.Width, u1 = (src.X + src.Width) / Texture.Width;
        float v0 = src.Y / Texture.Height, v1 = (src.Y + src.Height) / Texture.Height;
        var bl = WorldFrame.ToRaylib(Vector3.Transform(new Vector3(-0.5f, -0.5f, 0), m));
        var br = WorldFrame.ToRaylib(Vector3.Transform(new Vector3(0.5f, -0.5f, 0), m));
        var tr = WorldFrame.ToRaylib(Vector3.Transform(new Vector3(0.5f, 0.5f, 0), m));
        var tl = WorldFrame.ToRaylib(Vector3.Transform(new Vector3(-0.5f, 0.5f, 0), m));
        var c = Colors.ToRaylib(Tint);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}

/// <summary>A polyline of world points drawn as a flat ribbon turned to the camera.</summary>
public sealed class LineRenderer
{
    private Vector3[] _positions;

    public LineRenderer(int capacity = 8) => _positions = new Vector3[Math.Max(2, capacity)];

    public bool Enabled { get; set; } = true;
    public float Width { get; set; } = 0.05f;
    public Vector4 Color { get; set; } = Colors.White;
    /// <summary>Drawn additively (glows over what is behind).</summary>
    public bool Additive { get; set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value > _positions.Length) Array.Resize(ref _positions, value);
            _count = value;
        }
    }
    private int _count;

    public Vector3 GetPosition(int index) => _positions[CheckIndex(index)];
    public void SetPosition(int index, Vector3 position) => _positions[CheckIndex(index)] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    private int CheckIndex(int index) =>
        (uint)index < (uint)_count ? index : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Draw(OrthographicCamera camera)
    {
        if (_count < 2 || Width <= 0) return;
        var forward = Vector3.Normalize(camera.Forward);
        var c = Colors.ToRaylib(Color);
        if (Additive) Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float half = Width * 0.5f;
        for (int i = 0; i < _count - 1; i++)
        {
            var a = _positions[i]; var b = _positions[i + 1];
            var side = Vector3.Cross(b - a, forward);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side) * half;
            Quad(a - side, b - side, b + side, a + side);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (Additive) Raylib.EndBlendMode();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.Vertex3f(a.X, a.Y, -a.Z); Rlgl.Vertex3f(b.X, b.Y, -b.Z);
        Rlgl.Vertex3f(c.X, c.Y, -c.Z); Rlgl.Vertex3f(d.X, d.Y, -d.Z);
    }
}
