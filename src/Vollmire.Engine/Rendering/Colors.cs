/*
 * Builds and blends float colours, which become bytes in ToRaylib and Pack; both clamp and round
 * alike, so one colour gives the same channel bytes through either.
 */
using System.Numerics;

namespace Vollmire.Engine.Rendering;

/// <summary>Colours are <see cref="Vector4"/> (r, g, b, a in 0..1) across the engine's public surface.</summary>
public static class Colors
{
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Red sits in bits 16 to 23; higher bits are masked off, so alpha comes only from the
    /// parameter: 0xFF8000 gives about (1, 0.502, 0, 1).
    /// </summary>
    public static Vector4 Rgb(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static Vector4 WithAlpha(Vector4 c, float alpha) => new(c.X, c.Y, c.Z, alpha);

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest: 0.5 gives 127.5 + 0.5 = 128.
    /// </summary>
    internal static Raylib_cs.Color ToRaylib(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    internal static uint Pack(Vector4 c)
    {
        uint r = (uint)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f);
        uint g = (uint)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f);
        uint b = (uint)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f);
        uint a = (uint)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f);
        // Red takes the lowest byte, the reverse of Rgb's order: opaque red packs to 0xFF0000FF.
        return r | (g << 8) | (b << 16) | (a << 24);
    }
}
