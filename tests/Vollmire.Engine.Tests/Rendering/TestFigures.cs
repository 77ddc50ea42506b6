/*
 * Supplies shared figures, clips and particle presets whose numbers the rendering tests count on.
 * Doll names its joints, and the clips look those names up in the pose they are given, so a
 * renamed pivot has to change in both places. Clip lengths, burst size and lifetimes appear as
 * expected values or step sizes in the tests, so changing one here can shift a result there.
 */
using System.Numerics;
using Vollmire.Engine.Rendering;

namespace Vollmire.Engine.Tests.Rendering;

/// <summary>A small jointed doll, its clips and three effect looks: enough to drive the machinery without the game's art.</summary>
internal static class TestFigures
{
    public static ModelDefinition Doll()
    {
        var b = new ModelBuilder("Doll");
        int cloth = b.Material(0x4B83D0), skin = b.Material(0xA9CF86);
        int hips = b.Pivot("Hips", ModelBuilder.Root, new Vector3(0, 0.42f, 0));
        // The box is centred half its height below the pivot, so its top sits at the joint and a
        // turn swings the leg from the hip. With the hips at 0.42 and a leg of 0.4 the feet end
        // 0.02 above the ground. The arms hang from their shoulders in the same way.
        b.Shape(b.Pivot("LegL", hips, new Vector3(-0.08f, 0, 0)), PrimitiveKind.Box, cloth, new Vector3(0, -0.2f, 0), new Vector3(0.12f, 0.4f, 0.13f));
        b.Shape(b.Pivot("LegR", hips, new Vector3(0.08f, 0, 0)), PrimitiveKind.Box, cloth, new Vector3(0, -0.2f, 0), new Vector3(0.12f, 0.4f, 0.13f));
        int body = b.Pivot("Body", hips, new Vector3(0, 0.04f, 0));
        b.Shape(body, PrimitiveKind.Box, cloth, new Vector3(0, 0.19f, 0), new Vector3(0.34f, 0.32f, 0.2f));
        b.Shape(b.Pivot("ArmL", body, new Vector3(-0.21f, 0.31f, 0)), PrimitiveKind.Box, skin, new Vector3(0, -0.15f, 0), new Vector3(0.09f, 0.3f, 0.09f));
        b.Shape(b.Pivot("ArmR", body, new Vector3(0.21f, 0.31f, 0)), PrimitiveKind.Box, skin, new Vector3(0, -0.15f, 0), new Vector3(0.09f, 0.3f, 0.09f));
        b.Shape(b.Pivot("Head", body, new Vector3(0, 0.37f, 0)), PrimitiveKind.Sphere, skin, new Vector3(0, 0.13f, 0), new Vector3(0.26f));
        return b.Build(0.24f);
    }

    /// <summary>Two looping walks, a short hit and a fall onto the back; the hit and the fall report their end.</summary>
    public static ClipSet Clips() => new(new[]
    {
        new Clip("Walk1", 1.0f, true, (p, t, n) => Swing(p, n, 24)),
        new Clip("Walk2", 0.9f, true, (p, t, n) => Swing(p, n, 30)),
        new Clip("Hit", 0.3f, false, (p, t, n) => p.Turn(p.Definition.IndexOf("Body"), -22f * MathF.Sin(MathF.PI * n)), raisesEndEvent: true),
        new Clip("Death", 1.1f, false, (p, t, n) => p.Rotation[ModelBuilder.Root] = WorldFrame.FromEuler(-88f * n, 0, 0), raisesEndEvent: true),
    });

    /// <summary>
    /// One full sine per pass, with n running from 0 to 1 over the clip: at n = 0.25 Walk1 has the
    /// left leg at 24 degrees and the right at -24. Both are back at zero when n reaches 1, so the
    /// loop joins without a jump.
    /// </summary>
    private static void Swing(ModelPose p, float n, float stride)
    {
        float s = MathF.Sin(n * MathF.Tau);
        p.Turn(p.Definition.IndexOf("LegL"), s * stride);
        p.Turn(p.Definition.IndexOf("LegR"), -s * stride);
    }

    /// <summary>
    /// The burst of 40 fits the pool of 48, so the pool does not cut it short and the tests can
    /// count on the full number.
    /// </summary>
    public static readonly ParticlePreset Burst = new()
    {
        Name = "Burst", MaxParticles = 48, Duration = 0.1f, Burst = 40, LifetimeMin = 0.3f, LifetimeMax = 0.7f,
        SpeedMin = 1.5f, SpeedMax = 4.5f, ConeAngle = 180, ShapeRadius = 0.15f, Gravity = -1f, Drag = 3f, Additive = true,
    };

    /// <summary>
    /// At 40 particles a second living at most 0.8 s, about 32 are alive at once, inside the pool
    /// of 48.
    /// </summary>
    public static readonly ParticlePreset Flame = new()
    {
        Name = "Flame", MaxParticles = 48, Duration = 1f, Looping = true, Rate = 40, LifetimeMin = 0.4f, LifetimeMax = 0.8f,
        SpeedMin = 0.5f, SpeedMax = 1.2f, ConeAngle = 15, ShapeRadius = 0.12f, Gravity = -1.5f, Additive = true,
    };

    /// <summary>
    /// 14 a second for at most 1.8 s keeps about 25 alive, inside the pool of 32.
    /// </summary>
    public static readonly ParticlePreset Haze = new()
    {
        Name = "Haze", MaxParticles = 32, Duration = 1f, Looping = true, Rate = 14, LifetimeMin = 1f, LifetimeMax = 1.8f,
        SpeedMin = 0.3f, SpeedMax = 0.7f, ConeAngle = 20, ShapeRadius = 0.1f, Gravity = -0.3f, Drag = 0.5f,
    };
}
