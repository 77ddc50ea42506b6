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

/// <summary>Turns model instances into lit triangles of a batch.</summary>
internal static class ModelDrawer
{
    [ThreadStatic] private static Matrix4x4[]? _world;
    [ThreadStatic] private static bool[]? _shown;
    [ThreadStatic] private static Vector3[]? _corners;

    /// <summary>Writes the faces of a model that turn towards an orthographic camera looking along
    /// <paramref name="view"/>; faces turned away are dropped here rather than on the GPU.</summary>
    public static void Write(ModelInstance model, Vector3 view, TriangleBatch batch, float minPartUnits = 0f) =>
        Write(model, model.Pose, model.World, view, batch, minPartUnits);

    /// <param name="minPartUnits">Parts whose largest world size is below this are too small to see and are skipped.</param>
    public static void Write(ModelInstance model, ModelPose pose, in Matrix4x4 root, Vector3 view, TriangleBatch batch, float minPartUnits = 0f)
    {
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
            if (minPartUnits > 0)
            {
                float sx = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
                float sy = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
                float sz = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
                if (MathF.Max(sx, MathF.Max(sy, sz)) < minPartUnits * minPartUnits) continue;
            }
            var geometry = PrimitiveGeometry.Get(p.Shape);
            var corners = geometry.Corners;
            if (_corners == null || _corners.Length < corners.Length) _corners = new Vector3[Math.Max(corners.Length, 128)];
            var placed = _corners;
            for (int v = 0; v < corners.Length; v++) placed[v] = Vector3.Transform(corners[v], m);
            var indices = geometry.Indices;
            for (int v = 0; v < indices.Length; v += 3)
            {
                var a = placed[indices[v]];
                var b = placed[indices[v + 1]];
                var c = placed[indices[v + 2]];
                var cross = Vector3.Cross(b - a, c - a);
                // the cross product points inward: a face looks at the camera when it points along the view
                if (Vector3.Dot(cross, view) <= 0) continue;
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
