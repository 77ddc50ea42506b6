/*
 * Holds ready-made particle settings as shared static objects, one set per effect. The five hit
 * sparks come from one helper that varies only name and colours; the other looks are written out
 * in full. A caller takes a preset by field, asks for hit sparks by damage type name, or walks the
 * whole list. Static initialisers run from top to bottom, so the list at the end sees finished
 * presets only because it stands below them.
 */
using Vollmire.Engine.Rendering;

namespace Vollmire.Art;

/// <summary>The game's effect looks.</summary>
public static class ParticlePresets
{
    /// <summary>
    /// Shared recipe for the hit sparks: a number changed here changes the five of them together.
    /// Colour a is one start colour, while b serves both as the other start colour and as the end
    /// colour with 0 as its second argument, so a spark keeps its hue while it fades. The burst of
    /// 14 fits within the 24 particles allowed.
    /// </summary>
    private static ParticlePreset Sparks(string name, uint a, uint b) => new()
    {
        Name = name, MaxParticles = 24, Duration = 0.1f, Burst = 14, LifetimeMin = 0.15f, LifetimeMax = 0.35f,
        SpeedMin = 2f, SpeedMax = 5f, ConeAngle = 70, Gravity = 6f, Drag = 2f, SizeMin = 0.05f, SizeMax = 0.1f, EndSize = 0.3f,
        StartColor = Colors.Rgb(a), StartColorAlt = Colors.Rgb(b), EndColor = Colors.Rgb(b, 0), Additive = true,
    };

    /// <summary>
    /// Also the fallback of HitSparks, which returns it for an unknown name, a differently cased
    /// one such as "acid", or null.
    /// </summary>
    public static readonly ParticlePreset HitBasic = Sparks("HitBasic", 0xFFF2A0, 0xFFB02E);
    public static readonly ParticlePreset HitArmor = Sparks("HitArmor", 0xFFFFFF, 0xA8C0FF);
    public static readonly ParticlePreset HitAcid = Sparks("HitAcid", 0xD8FF5A, 0x5BD22E);
    public static readonly ParticlePreset HitFire = Sparks("HitFire", 0xFFD040, 0xFF4A10);
    public static readonly ParticlePreset HitElectro = Sparks("HitElectro", 0xE0FFFF, 0x38C8FF);

    /// <summary>Hit sparks by damage type name ("Acid", "Armor", "Basic", "Electro", "Fire").</summary>
    public static ParticlePreset HitSparks(string damageType) => damageType switch
    {
        "Acid" => HitAcid,
        "Armor" => HitArmor,
        "Fire" => HitFire,
        "Electro" => HitElectro,
        _ => HitBasic,
    };

    /// <summary>
    /// The burst of 40 stays under the limit of 48; raise both together. Gravity is negative here,
    /// as in Fire, Smoke and Ash, the opposite sign to the sparks and coins.
    /// </summary>
    public static readonly ParticlePreset Explosion = new()
    {
        Name = "Explosion", MaxParticles = 48, Duration = 0.1f, Burst = 40, LifetimeMin = 0.3f, LifetimeMax = 0.7f,
        SpeedMin = 1.5f, SpeedMax = 4.5f, ConeAngle = 180, ShapeRadius = 0.15f, Gravity = -1f, Drag = 3f,
        SizeMin = 0.25f, SizeMax = 0.5f, EndSize = 1.8f, StartColor = Colors.Rgb(0xFFE070), StartColorAlt = Colors.Rgb(0xFF7A20),
        EndColor = Colors.Rgb(0x802010, 0), Additive = true,
    };

    /// <summary>
    /// Leaves Additive unset, unlike the hit sparks and the explosion, so its greens do not go
    /// through additive blending.
    /// </summary>
    public static readonly ParticlePreset AcidSplash = new()
    {
        Name = "AcidSplash", MaxParticles = 32, Duration = 0.1f, Burst = 26, LifetimeMin = 0.4f, LifetimeMax = 0.8f,
        SpeedMin = 1.5f, SpeedMax = 3.5f, ConeAngle = 55, Gravity = 7f, SizeMin = 0.08f, SizeMax = 0.18f, EndSize = 0.6f,
        StartColor = Colors.Rgb(0xB8FF3A), StartColorAlt = Colors.Rgb(0x4CC21E), EndColor = Colors.Rgb(0x3A8A10, 0),
    };

    /// <summary>
    /// Runs on Rate with Looping instead of a burst. Read as particles per second, 40 times the
    /// longest life of 0.8 gives about 32 alive at once, under the limit of 48.
    /// </summary>
    public static readonly ParticlePreset Fire = new()
    {
        Name = "Fire", MaxParticles = 48, Duration = 1f, Looping = true, Rate = 40, LifetimeMin = 0.4f, LifetimeMax = 0.8f,
        SpeedMin = 0.5f, SpeedMax = 1.2f, ConeAngle = 15, ShapeRadius = 0.12f, Gravity = -1.5f, SizeMin = 0.15f, SizeMax = 0.28f,
        EndSize = 0.2f, StartColor = Colors.Rgb(0xFFD040), StartColorAlt = Colors.Rgb(0xFF8A20), EndColor = Colors.Rgb(0xC02010, 0), Additive = true,
    };

    /// <summary>
    /// Lives of at most 0.2 at a rate of 30 leave only about 6 particles alive at a time, which
    /// gives a flicker and stays far below the limit of 32.
    /// </summary>
    public static readonly ParticlePreset Electro = new()
    {
        Name = "Electro", MaxParticles = 32, Duration = 0.5f, Looping = true, Rate = 30, LifetimeMin = 0.08f, LifetimeMax = 0.2f,
        SpeedMin = 2f, SpeedMax = 5f, ConeAngle = 180, ShapeRadius = 0.2f, SizeMin = 0.05f, SizeMax = 0.12f, EndSize = 0.5f,
        StartColor = Colors.Rgb(0xF0FFFF), StartColorAlt = Colors.Rgb(0x40D8FF), EndColor = Colors.Rgb(0x2080FF, 0), Additive = true,
    };

    /// <summary>
    /// A single burst of 30 within a limit of 40, not a continuous fall: Looping and Rate are left
    /// unset.
    /// </summary>
    public static readonly ParticlePreset Snow = new()
    {
        Name = "Snow", MaxParticles = 40, Duration = 0.1f, Burst = 30, LifetimeMin = 0.5f, LifetimeMax = 1.1f,
        SpeedMin = 0.8f, SpeedMax = 2.5f, ConeAngle = 180, ShapeRadius = 0.1f, Gravity = 2f, Drag = 2f, SizeMin = 0.06f, SizeMax = 0.14f,
        EndSize = 0.5f, StartColor = Colors.Rgb(0xFFFFFF), StartColorAlt = Colors.Rgb(0xBFE8FF), EndColor = Colors.Rgb(0xDFF4FF, 0), SpinMax = 180,
    };

    /// <summary>
    /// Square and a high SpinMax go together here: the spin shows on a square particle, where a
    /// round one would hide it.
    /// </summary>
    public static readonly ParticlePreset CoinsBurst = new()
    {
        Name = "CoinsBurst", MaxParticles = 24, Duration = 0.1f, Burst = 16, LifetimeMin = 0.6f, LifetimeMax = 1f,
        SpeedMin = 2.5f, SpeedMax = 4.5f, ConeAngle = 35, Gravity = 9f, SizeMin = 0.12f, SizeMax = 0.18f, EndSize = 0.9f,
        StartColor = Colors.Rgb(0xFFD83A), StartColorAlt = Colors.Rgb(0xFFF08A), EndColor = Colors.Rgb(0xFFB020, 0), Square = true, SpinMax = 540,
    };

    /// <summary>
    /// The long life decides the limit: 14 times 1.8 is about 25 alive, under 32. The start
    /// colour's second argument of 0.55 makes the smoke begin partly transparent. StartColorAlt is
    /// not set, so it keeps the default of ParticlePreset.
    /// </summary>
    public static readonly ParticlePreset Smoke = new()
    {
        Name = "Smoke", MaxParticles = 32, Duration = 1f, Looping = true, Rate = 14, LifetimeMin = 1f, LifetimeMax = 1.8f,
        SpeedMin = 0.3f, SpeedMax = 0.7f, ConeAngle = 20, ShapeRadius = 0.1f, Gravity = -0.3f, Drag = 0.5f, SizeMin = 0.25f, SizeMax = 0.4f,
        EndSize = 2.5f, StartColor = Colors.Rgb(0x909090, 0.55f), EndColor = Colors.Rgb(0x606060, 0),
    };

    /// <summary>
    /// Uses Rate without Looping, so emission ends by itself: 45 over a Duration of 0.8 is about 36
    /// particles, just within the limit of 40. A longer Duration or higher Rate needs a higher
    /// limit.
    /// </summary>
    public static readonly ParticlePreset Ash = new()
    {
        Name = "Ash", MaxParticles = 40, Duration = 0.8f, Rate = 45, LifetimeMin = 0.8f, LifetimeMax = 1.5f,
        SpeedMin = 0.2f, SpeedMax = 0.8f, ConeAngle = 40, ShapeRadius = 0.25f, Gravity = -0.4f, Drag = 0.8f, SizeMin = 0.03f, SizeMax = 0.07f,
        EndSize = 0.6f, StartColor = Colors.Rgb(0x5A5550), StartColorAlt = Colors.Rgb(0xFF8A3A), EndColor = Colors.Rgb(0x303030, 0), Square = true, SpinMax = 360,
    };

    /// <summary>
    /// The longest particle life, 0.09, added to the Duration of 0.05 ends the flash within about
    /// 0.14.
    /// </summary>
    public static readonly ParticlePreset MuzzleFlash = new()
    {
        Name = "MuzzleFlash", MaxParticles = 8, Duration = 0.05f, Burst = 5, LifetimeMin = 0.05f, LifetimeMax = 0.09f,
        SpeedMin = 0.5f, SpeedMax = 1.5f, ConeAngle = 20, SizeMin = 0.12f, SizeMax = 0.22f, EndSize = 1.4f,
        StartColor = Colors.Rgb(0xFFF0A0), StartColorAlt = Colors.Rgb(0xFFB040), EndColor = Colors.Rgb(0xFF6020, 0), Additive = true,
    };

    /// <summary>The hand's ricochet: a ring of chips and sparks kicked up where a tap struck.</summary>
    public static readonly ParticlePreset Ricochet = new()
    {
        Name = "Ricochet", MaxParticles = 28, Duration = 0.1f, Burst = 22, LifetimeMin = 0.25f, LifetimeMax = 0.5f,
        SpeedMin = 2.5f, SpeedMax = 5.5f, ConeAngle = 80, ShapeRadius = 0.05f, Gravity = 9f, Drag = 1.5f, SizeMin = 0.06f, SizeMax = 0.12f,
        EndSize = 0.2f, StartColor = Colors.Rgb(0xFFFFFF), StartColorAlt = Colors.Rgb(0xFFE070), EndColor = Colors.Rgb(0xB08040, 0), Additive = true,
    };

    /// <summary>The panda's ricochet: a wider spray of several bursts, its volley of shots striking the ground.</summary>
    public static readonly ParticlePreset GroupRicochet = new()
    {
        Name = "GroupRicochet", MaxParticles = 60, Duration = 0.1f, Burst = 50, LifetimeMin = 0.3f, LifetimeMax = 0.6f,
        SpeedMin = 2f, SpeedMax = 6f, ConeAngle = 85, ShapeRadius = 0.45f, Gravity = 9f, Drag = 1.5f, SizeMin = 0.07f, SizeMax = 0.14f,
        EndSize = 0.25f, StartColor = Colors.Rgb(0xFFF6C0), StartColorAlt = Colors.Rgb(0xFFA030), EndColor = Colors.Rgb(0x905020, 0), Additive = true,
    };

    /// <summary>The pig's push: a ball of swirling air thrust ahead of its swing.</summary>
    public static readonly ParticlePreset PushWave = new()
    {
        Name = "PushWave", MaxParticles = 96, Duration = 0.4f, Looping = true, Rate = 220, Burst = 20, LifetimeMin = 0.25f, LifetimeMax = 0.4f,
        SpeedMin = 0.4f, SpeedMax = 1.2f, ConeAngle = 180, ShapeRadius = 0.45f, Drag = 2f, SizeMin = 0.22f, SizeMax = 0.34f, EndSize = 1.6f,
        StartColor = Colors.Rgb(0xFFFFFF, 0.85f), StartColorAlt = Colors.Rgb(0xBFE6FF, 0.85f), EndColor = Colors.Rgb(0xE0F2FF, 0), SpinMax = 360,
    };

    /// <summary>
    /// Must stay below the preset fields: moved above them, it would capture nulls, because static
    /// initialisers run in textual order. A new preset has to be added here by hand to be listed.
    /// </summary>
    public static IReadOnlyList<ParticlePreset> All { get; } = new[]
    {
        HitBasic, HitArmor, HitAcid, HitFire, HitElectro, Explosion, AcidSplash, Fire, Electro, Snow, CoinsBurst, Smoke, Ash, MuzzleFlash,
        Ricochet, GroupRicochet, PushWave,
    };
}
