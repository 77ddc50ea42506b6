using System.Numerics;

namespace Vollmire.Engine.Physics;

/// <summary>Vector helpers with the conventions the game relies on.</summary>
public static class PhysicsMath
{
    private const float Epsilon = 1e-12f;

    /// <summary>Unit vector along <paramref name="v"/>; the zero vector (or a tiny one) gives zero, never NaN.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared > Epsilon ? v / MathF.Sqrt(lengthSquared) : Vector3.Zero;
    }

    /// <summary>
    /// Rotation whose forward (+Z) looks along <paramref name="forward"/> with <paramref name="up"/> as near up as possible.
    /// A zero forward gives the identity; a forward parallel to up picks another up.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Normalize(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Clamps the length of <paramref name="v"/> to <paramref name="max"/>.</summary>
    public static Vector3 ClampLength(Vector3 v, float max)
    {
        var lengthSquared = v.LengthSquared();
        if (lengthSquared <= max * max || lengthSquared < Epsilon) return v;
        return v * (max / MathF.Sqrt(lengthSquared));
    }
}
