/*
 * Builds the flying reward drone as one cached model: Drone asks Cached for it, and BuildDrone
 * runs on the first request. The shapes hang on a "Body" pivot at the origin, with the load on a
 * "Crate" pivot below it.
 */
using System.Numerics;
using Vollmire.Engine.Rendering;

namespace Vollmire.Art;

public static partial class Figures
{
    /// <summary>The reward drone: a round body with a crate slung under it and four rotors on arms, about 1.4 wide.</summary>
    public static ModelDefinition Drone() => Cached("Drone", BuildDrone);

    private static ModelDefinition BuildDrone()
    {
        var b = new ModelBuilder("Drone");
        int shell = b.Material(0xF2F4F8), trim = b.Material(0xFF8A1E), dark = b.Material(0x2E3238), glass = b.Material(0x6CC7FF);
        int rotor = b.Material(0xB8C0CC), crate = b.Material(0xC98A4A), crateDark = b.Material(0x8E5A30), lamp = b.Material(0xFF4A3A);

        // The drone is centred on the origin instead of standing on y = 0; its crate reaches down
        // to -0.45.
        int body = b.Pivot("Body", ModelBuilder.Root, Vector3.Zero);
        b.Shape(body, PrimitiveKind.Sphere, shell, new Vector3(0, 0, 0), new Vector3(0.62f, 0.34f, 0.62f));
        b.Shape(body, PrimitiveKind.Cylinder, trim, new Vector3(0, -0.02f, 0), new Vector3(0.66f, 0.06f, 0.66f));
        b.Shape(body, PrimitiveKind.Sphere, glass, new Vector3(0, 0.02f, -0.24f), new Vector3(0.26f, 0.16f, 0.16f));
        b.Shape(body, PrimitiveKind.SmallSphere, lamp, new Vector3(0, 0.17f, 0), new Vector3(0.08f));
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // A rotor reaches 0.5 + 0.22 = 0.72 sideways, hence the width of about 1.4.
            var tip = new Vector3(0.5f * sx, 0.04f, 0.5f * sz);
            // Centred halfway to the tip; the sign of sx * sz picks the diagonal.
            b.Shape(body, PrimitiveKind.Box, dark, tip * 0.5f, new Vector3(0.08f, 0.05f, 0.62f), new Vector3(0, 45 * sx * sz, 0));
            b.Shape(body, PrimitiveKind.Cylinder, dark, tip, new Vector3(0.1f, 0.1f, 0.1f));
            b.Shape(body, PrimitiveKind.Cylinder, rotor, tip + new Vector3(0, 0.07f, 0), new Vector3(0.44f, 0.015f, 0.44f));
        }
        int load = b.Pivot("Crate", body, new Vector3(0, -0.32f, 0));
        b.Shape(load, PrimitiveKind.Box, crate, Vector3.Zero, new Vector3(0.34f, 0.26f, 0.34f));
        b.Shape(load, PrimitiveKind.Box, crateDark, Vector3.Zero, new Vector3(0.36f, 0.05f, 0.36f));
        // This link spans the gap between crate and body.
        b.Shape(load, PrimitiveKind.Box, crateDark, new Vector3(0, 0.16f, 0), new Vector3(0.03f, 0.1f, 0.03f));
        return b.Build(0f);
    }
}
