using System.Numerics;

namespace Vollmire.Engine.Rendering;

/// <summary>The procedural shapes models are made of. All fit a unit box centred on the origin,
/// except the capsule (radius 0.5, height 2) and the plane (1 x 1 in x-z, facing up).</summary>
public enum PrimitiveKind
{
    None = 0,
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    /// <summary>A coarse sphere for small details (eyes, noses, buttons).</summary>
    SmallSphere,
    /// <summary>A flat disc in x-z facing up (shadows, lids).</summary>
    Disc,
}

/// <summary>Flat-shaded triangle soup of one primitive, in the game's frame.</summary>
public sealed class PrimitiveGeometry
{
    private static readonly PrimitiveGeometry?[] _cache = new PrimitiveGeometry?[Enum.GetValues<PrimitiveKind>().Length];

    private PrimitiveGeometry(PrimitiveKind kind, Vector3[] positions)
    {
        Kind = kind;
        Positions = positions;
        // the same corners once each, and the triangles as three indices into them
        var unique = new Dictionary<Vector3, int>();
        var corners = new List<Vector3>();
        Indices = new int[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            if (!unique.TryGetValue(positions[i], out int at))
            {
                at = corners.Count;
                unique.Add(positions[i], at);
                corners.Add(positions[i]);
            }
            Indices[i] = at;
        }
        Corners = corners.ToArray();
    }

    public PrimitiveKind Kind { get; }

    /// <summary>Three corners per triangle, wound so the faces point outward once in raylib's frame.</summary>
    public Vector3[] Positions { get; }

    public int TriangleCount => Positions.Length / 3;

    /// <summary>Each distinct corner once: a figure transforms these and then reads its triangles through <see cref="Indices"/>.</summary>
    public Vector3[] Corners { get; }

    /// <summary>Three indices into <see cref="Corners"/> per triangle, in the order of <see cref="Positions"/>.</summary>
    public int[] Indices { get; }

    public static PrimitiveGeometry Get(PrimitiveKind kind)
    {
        var g = _cache[(int)kind];
        if (g != null) return g;
        g = new PrimitiveGeometry(kind, Build(kind));
        _cache[(int)kind] = g;
        return g;
    }

    private static Vector3[] Build(PrimitiveKind kind)
    {
        var tris = new List<Vector3>();
        switch (kind)
        {
            case PrimitiveKind.None: break;
            case PrimitiveKind.Box: BuildBox(tris); break;
            case PrimitiveKind.Sphere: BuildLathe(tris, SphereProfile(5), 8); break;
            case PrimitiveKind.SmallSphere: BuildLathe(tris, SphereProfile(3), 5); break;
            case PrimitiveKind.Cylinder: BuildLathe(tris, new[] { new Vector2(0, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f) }, 8); break;
            case PrimitiveKind.Cone: BuildLathe(tris, new[] { new Vector2(0, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0, 0.5f) }, 8); break;
            case PrimitiveKind.Capsule: BuildLathe(tris, CapsuleProfile(2), 8); break;
            case PrimitiveKind.Disc: BuildLathe(tris, new[] { new Vector2(0.5f, 0), new Vector2(0, 0) }, 16); break;
            case PrimitiveKind.Plane:
                var a = new Vector3(-0.5f, 0, -0.5f); var b = new Vector3(0.5f, 0, -0.5f);
                var c = new Vector3(0.5f, 0, 0.5f); var d = new Vector3(-0.5f, 0, 0.5f);
                tris.AddRange(new[] { a, b, c, a, c, d });
                break;
        }
        var result = tris.ToArray();
        Orient(result, kind is PrimitiveKind.Plane or PrimitiveKind.Disc);
        return result;
    }

    private static Vector2[] SphereProfile(int rings)
    {
        var p = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            p[i] = new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f);
        }
        p[0].X = 0; p[rings].X = 0;
        return p;
    }

    private static Vector2[] CapsuleProfile(int capRings)
    {
        var p = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            p.Add(new Vector2(i == 0 ? 0 : MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f - 0.5f));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            p.Add(new Vector2(i == capRings ? 0 : MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f + 0.5f));
        }
        return p.ToArray();
    }

    /// <summary>Turns a profile (radius, height) around the y axis.</summary>
    private static void BuildLathe(List<Vector3> tris, Vector2[] profile, int segments)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            for (int i = 0; i < profile.Length - 1; i++)
            {
                var p0 = profile[i]; var p1 = profile[i + 1];
                var v00 = Ring(p0, a0); var v01 = Ring(p0, a1);
                var v10 = Ring(p1, a0); var v11 = Ring(p1, a1);
                if (p0.X > 1e-6f) tris.AddRange(new[] { v00, v01, v11 });
                if (p1.X > 1e-6f) tris.AddRange(new[] { v00, v11, v10 });
            }
        }
    }

    private static Vector3 Ring(Vector2 p, float angle) => new(MathF.Cos(angle) * p.X, p.Y, MathF.Sin(angle) * p.X);

    private static void BuildBox(List<Vector3> tris)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) c[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        int[] faces = { 0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3 };
        for (int f = 0; f < 6; f++)
        {
            var a = c[faces[f * 4]]; var b = c[faces[f * 4 + 1]]; var cc = c[faces[f * 4 + 2]]; var d = c[faces[f * 4 + 3]];
            tris.AddRange(new[] { a, b, cc, a, cc, d });
        }
    }

    /// <summary>Every shape is convex around the origin, so the outward side is known per face.
    /// In the game's frame a front face winds so that its cross product points inward
    /// (the z flip into raylib's frame turns that outward).</summary>
    private static void Orient(Vector3[] t, bool flatUp)
    {
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(t[i + 1] - t[i], t[i + 2] - t[i]);
            var outward = flatUp ? WorldFrame.Up : (t[i] + t[i + 1] + t[i + 2]) / 3f;
            if (Vector3.Dot(n, outward) > 0) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
    }
}
