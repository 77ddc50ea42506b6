using System.Numerics;

namespace Vollmire.Engine.Rendering;

/// <summary>The one light of the world: a sun plus a soft sky fill, evaluated per face on the CPU.</summary>
public static class Lighting
{
    private static Vector3 _sun = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.55f));

    /// <summary>Direction towards the sun, in the game's frame.</summary>
    public static Vector3 SunDirection
    {
        get => _sun;
        set => _sun = Vector3.Normalize(value);
    }

    public static float Ambient { get; set; } = 0.5f;
    public static float Diffuse { get; set; } = 0.5f;
    public static float Sky { get; set; } = 0.12f;

    internal static float Shade(Vector3 normal) =>
        Ambient + Diffuse * MathF.Max(0f, Vector3.Dot(normal, _sun)) + Sky * normal.Y;
}

/// <summary>
/// Where an orthographic camera puts world points on the pixels it draws into, so that faces too small to
/// cover the centre of any pixel can be left out: the rasteriser would make no pixel of them, so dropping
/// them changes nothing on screen while it saves the GPU (on a software renderer, the CPU) setting them up.
/// </summary>
internal readonly struct PixelGrid
{
    /// <summary>How far (in pixels) a pixel centre may lie outside a face and still count as covered:
    /// the GPU's own projection rounds a little differently, and a face kept by mistake costs nothing.</summary>
    private const float Margin = 1f / 16f;

    /// <summary>Faces whose screen box is at least this wide or tall are always kept (only tiny ones are tested).</summary>
    private const float TestedSize = 3f;

    /// <summary>Parts at least this many pixels across are drawn whole: few of their faces fall between centres.</summary>
    private const float TestedPartPixels = 16f;

    private readonly Vector3 _origin, _right, _up;
    private readonly float _centerX, _centerY;

    public PixelGrid(OrthographicCamera camera, int width, int height)
    {
        float ppu = camera.Size > 0 ? height / (2f * camera.Size) : 0f;
        var rotation = Quaternion.Normalize(camera.Rotation);
        _origin = camera.Position;
        _right = Vector3.Transform(WorldFrame.Right, rotation) * ppu;
        _up = Vector3.Transform(WorldFrame.Up, rotation) * ppu;
        _centerX = width * 0.5f;
        _centerY = height * 0.5f;
        Enabled = ppu > 0;
        TestedPartUnits = ppu > 0 ? TestedPartPixels / ppu : 0f;
    }

    /// <summary>World size under which a part's faces are tested.</summary>
    public float TestedPartUnits { get; }

    /// <summary>False for the default value: every face is kept.</summary>
    public bool Enabled { get; }

    /// <summary>A world point (the game's frame) in pixels of the target, y up.</summary>
    public Vector2 ToPixels(Vector3 world)
    {
        var d = world - _origin;
        return new Vector2(_centerX + Vector3.Dot(d, _right), _centerY + Vector3.Dot(d, _up));
    }

    /// <summary>Whether a face with these pixel corners may cover a pixel centre (true when unsure).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool MayCoverPixel(Vector2 a, Vector2 b, Vector2 c)
    {
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        if (max.X - min.X >= TestedSize || max.Y - min.Y >= TestedSize) return true;
        // pixel centres sit at whole numbers plus a half: the first and last rows and columns of them in the face's box
        int x0 = (int)MathF.Ceiling(min.X - 0.5f - Margin), x1 = (int)MathF.Floor(max.X - 0.5f + Margin);
        if (x0 > x1) return false;
        int y0 = (int)MathF.Ceiling(min.Y - 0.5f - Margin), y1 = (int)MathF.Floor(max.Y - 0.5f + Margin);
        return y0 <= y1 && CoversCentre(a, b, c, x0, x1, y0, y1);
    }

    private static bool CoversCentre(Vector2 a, Vector2 b, Vector2 c, int x0, int x1, int y0, int y1)
    {
        float area = Cross(b - a, c - a);
        if (area == 0f) return false; // a face seen exactly edge-on makes no pixel
        if (area < 0) (b, c) = (c, b); // wind it one way
        Vector2 ab = b - a, bc = c - b, ca = a - c;
        // a centre outside an edge by up to the margin still counts: cross <= -margin * length, squared to spare the roots
        float m2 = Margin * Margin;
        float lab = m2 * ab.LengthSquared(), lbc = m2 * bc.LengthSquared(), lca = m2 * ca.LengthSquared();
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (Inside(Cross(ab, p - a), lab) && Inside(Cross(bc, p - b), lbc) && Inside(Cross(ca, p - c), lca)) return true;
            }
        }
        return false;
    }

    private static bool Inside(float cross, float marginSquared) => cross >= 0 || cross * cross <= marginSquared;

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}

/// <summary>Turns model instances into lit triangles of a batch.</summary>
internal static class ModelDrawer
{
    [ThreadStatic] private static Matrix4x4[]? _world;
    [ThreadStatic] private static bool[]? _shown;
    [ThreadStatic] private static Vector3[]? _corners;
    [ThreadStatic] private static Vector2[]? _pixels;

    /// <summary>Writes the faces of a model that turn towards an orthographic camera looking along
    /// <paramref name="view"/>; faces turned away are dropped here rather than on the GPU, and with a
    /// <paramref name="grid"/> so are faces that cover no pixel centre.</summary>
    public static void Write(ModelInstance model, Vector3 view, TriangleBatch batch, float minPartUnits = 0f, in PixelGrid grid = default) =>
        Write(model, model.Pose, model.World, view, batch, minPartUnits, grid);

    /// <param name="minPartUnits">Parts whose largest world size is below this are too small to see and are skipped.</param>
    public static void Write(ModelInstance model, ModelPose pose, in Matrix4x4 root, Vector3 view, TriangleBatch batch, float minPartUnits = 0f, in PixelGrid grid = default)
    {
        bool cull = grid.Enabled;
        // the thread's scratch arrays, fetched once: reaching a thread's own statics costs on every use
        var placed = _corners ??= new Vector3[128];
        var pixels = _pixels ??= new Vector2[128];
        var def = model.Definition;
        var parts = def.Parts;
        int n = parts.Count;
        if (_world == null || _world.Length < n) { _world = new Matrix4x4[Math.Max(n, 64)]; _shown = new bool[_world.Length]; }
        var world = _world;
        var shown = _shown!;
        batch.Reserve(def.TriangleCount * 3);

        var tint = model.Tint;
        var flash = model.FlashColor;
        float flashAmount = Math.Clamp(model.FlashAmount, 0f, 1f);
        for (int i = 0; i < n; i++)
        {
            var p = parts[i];
            var rot = Quaternion.Concatenate(pose.Rotation[i], p.Rotation);
            var local = WorldFrame.Trs(p.Position + pose.Position[i], rot, p.Scale * pose.Scale[i]);
            world[i] = p.Parent < 0 ? local * root : local * world[p.Parent];
            shown[i] = model.PartVisible[i] && (p.Parent < 0 || shown[p.Parent]);
            if (!shown[i] || p.Shape == PrimitiveKind.None) continue;

            var baseColor = model.MaterialColors[p.Material] * tint;
            if (flashAmount > 0) baseColor = Vector4.Lerp(baseColor, flash, flashAmount);
            var m = world[i];
            bool cullPart = false;
            if (minPartUnits > 0 || cull)
            {
                float sx = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
                float sy = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
                float sz = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
                float largest = MathF.Max(sx, MathF.Max(sy, sz));
                if (largest < minPartUnits * minPartUnits) continue;
                // only small parts have faces small enough to fall between pixel centres often enough to look for them
                cullPart = cull && largest < grid.TestedPartUnits * grid.TestedPartUnits;
            }
            var geometry = PrimitiveGeometry.Get(p.Shape);
            var corners = geometry.Corners;
            if (placed.Length < corners.Length) _corners = placed = new Vector3[corners.Length];
            for (int v = 0; v < corners.Length; v++) placed[v] = Vector3.Transform(corners[v], m);
            if (cullPart)
            {
                if (pixels.Length < corners.Length) _pixels = pixels = new Vector2[corners.Length];
                for (int v = 0; v < corners.Length; v++) pixels[v] = grid.ToPixels(placed[v]);
            }
            var indices = geometry.Indices;
            for (int v = 0; v < indices.Length; v += 3)
            {
                var a = placed[indices[v]];
                var b = placed[indices[v + 1]];
                var c = placed[indices[v + 2]];
                var cross = Vector3.Cross(b - a, c - a);
                // the cross product points inward: a face looks at the camera when it points along the view
                if (Vector3.Dot(cross, view) <= 0) continue;
                if (cullPart && !PixelGrid.MayCoverPixel(pixels[indices[v]], pixels[indices[v + 1]], pixels[indices[v + 2]])) continue;
                float len = cross.Length();
                if (len < 1e-12f) continue;
                float k = Lighting.Shade(cross / -len);
                var col = new Vector4(baseColor.X * k, baseColor.Y * k, baseColor.Z * k, baseColor.W);
                batch.Add(new Vector3(a.X, a.Y, -a.Z), new Vector3(b.X, b.Y, -b.Z), new Vector3(c.X, c.Y, -c.Z), Colors.Pack(col));
            }
        }
    }

    private static readonly uint ShadowColor = Colors.Pack(new Vector4(0.05f, 0.08f, 0.05f, 0.3f));

    public static void WriteShadow(ModelInstance model, TriangleBatch batch)
    {
        float radius = model.Definition.ShadowRadius * model.ShadowScale;
        if (radius <= 0) return;
        var m = model.World;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        radius *= (sx + sz) * 0.5f;
        var center = new Vector3(m.M41, model.ShadowHeight + 0.02f, m.M43);
        WriteDisc(center, radius, ShadowColor, batch);
    }

    public static void WriteDisc(Vector3 center, float radius, uint color, TriangleBatch batch)
    {
        var verts = PrimitiveGeometry.Get(PrimitiveKind.Disc).Positions;
        float d = radius * 2f;
        for (int v = 0; v < verts.Length; v += 3)
        {
            var a = center + verts[v] * d; var b = center + verts[v + 1] * d; var c = center + verts[v + 2] * d;
            batch.Add(WorldFrame.ToRaylib(a), WorldFrame.ToRaylib(b), WorldFrame.ToRaylib(c), color);
        }
    }
}
