using System.Numerics;

namespace Vollmire.Engine.Rendering;

/// <summary>
/// The game works in a left-handed, y-up frame with Euler degrees applied z, then x, then y.
/// raylib is right-handed, so every point, direction and matrix crosses over with z flipped.
/// </summary>
public static class WorldFrame
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);

    /// <summary>Rotation from Euler degrees (x pitch, y yaw, z roll), applied z, x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) => Scenes.Transform.FromEuler(degrees);

    public static Quaternion FromEuler(float x, float y, float z) => Scenes.Transform.FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees (each in [0, 360)) of a rotation, inverse of <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q) => Scenes.Transform.ToEuler(q);

    /// <summary>A rotation that looks along <paramref name="forward"/> with the given up hint.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up) =>
        forward.LengthSquared() < 1e-12f ? Quaternion.Identity : Scenes.Transform.LookRotation(forward, up);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A game-frame transform (row-vector convention) expressed in raylib's frame.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>Translation, rotation and scale as one row-vector matrix (scale first).</summary>
    public static Matrix4x4 Trs(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }
}
