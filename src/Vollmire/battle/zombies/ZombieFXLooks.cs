/*
 * Builds a table that gives ZombieFX values their particle layers, a time and booster layers, and
 * answers lookups through Of. The static fields initialize in textual order: the presets first,
 * then the layer arrays, then the table, which takes its references from both. A preset or array
 * moved below the table would still be null when Build reads it. No method writes to the table
 * afterwards, so repeated lookups share the same presets.
 */
using Vollmire.Art;
using Vollmire.Core;
using Vollmire.Engine.Rendering;

namespace Vollmire.Battle.Zombies;

/// <summary>
/// The particle looks of the hit and death effects. Each kind has a base layer; the booster layers add
/// golden sparks (brighter and more of them for the strong boosters).
/// </summary>
public static class ZombieFXLooks
{
    /// <summary>
    /// Spreads each maximum into a range: lifetime from half of life up to life, speed from 40% and
    /// size from 60%. With the defaults, 18 particles get 24 slots and live 0.2 to 0.4. Only square
    /// particles spin, since the shared default for the others is 0.
    /// </summary>
    private static ParticlePreset Burst(string name, uint a, uint b, int count = 18, float speed = 3.5f, float cone = 70, float gravity = 6,
        float size = 0.1f, float life = 0.4f, bool additive = true, float endSize = 0.4f, bool square = false) => new()
    {
        Name = name, MaxParticles = count + 6, Duration = 0.1f, Burst = count, LifetimeMin = life * 0.5f, LifetimeMax = life,
        SpeedMin = speed * 0.4f, SpeedMax = speed, ConeAngle = cone, Gravity = gravity, Drag = 1.5f, SizeMin = size * 0.6f, SizeMax = size,
        EndSize = endSize, StartColor = Colors.Rgb(a), StartColorAlt = Colors.Rgb(b), EndColor = Colors.Rgb(b, 0), Additive = additive,
        Square = square, SpinMax = square ? 360 : 0, ShapeRadius = 0.05f,
    };

    public static readonly ParticlePreset BoosterGold = Burst("BoosterGold", 0xFFF6B0, 0xFFC21E, 14, 4f, 90, 3, 0.09f, 0.5f);
    public static readonly ParticlePreset StrongBoosterGold = Burst("StrongBoosterGold", 0xFFFFFF, 0xFFB000, 26, 5.5f, 120, 2, 0.13f, 0.6f, endSize: 0.6f);

    public static readonly ParticlePreset AcidHit = Burst("ZombieAcid", 0xD8FF5A, 0x4CC21E, 20, 3f, 60, 8, 0.12f, 0.6f, additive: false, endSize: 0.7f);
    /// <summary>
    /// The with expression copies the shared preset before changing it, so turning off Looping here
    /// leaves ParticlePresets.Electro as it was for its other users.
    /// </summary>
    public static readonly ParticlePreset ElectroHit = ParticlePresets.Electro with { Name = "ZombieElectro", Looping = false, Duration = 0.35f };
    public static readonly ParticlePreset FireHit = ParticlePresets.Fire with { Name = "ZombieFire", Looping = false, Duration = 0.45f, Rate = 50 };
    public static readonly ParticlePreset ExplosionHit = ParticlePresets.Explosion with { Name = "ZombieExplosion" };
    public static readonly ParticlePreset PilaHit = Burst("ZombieHitPila", 0xFFF2A0, 0xFFB02E, 14, 4.5f, 60, 6, 0.08f, 0.3f);
    public static readonly ParticlePreset Blood = Burst("ZombieBlood", 0x9ADB3C, 0x4E7A18, 22, 3.5f, 75, 9, 0.12f, 0.6f, additive: false, endSize: 0.5f);
    public static readonly ParticlePreset SuperWeaponHit = Burst("ZombieSuperWeapon", 0xFFFFFF, 0xA8C0FF, 28, 6f, 110, 4, 0.12f, 0.45f, endSize: 0.6f);
    /// <summary>
    /// Gravity is negative here and in LaserAsh, which reverses the pull the other bursts have;
    /// together with the low speed and longer life the particles drift instead of dropping.
    /// </summary>
    public static readonly ParticlePreset Embers = Burst("ZombieEmbers", 0xFFB040, 0xFF4A10, 24, 1.5f, 40, -1.5f, 0.07f, 1.2f);
    public static readonly ParticlePreset AshFlakes = ParticlePresets.Ash with { Name = "ZombieAshFlakes" };
    /// <summary>
    /// Written out in full because Burst only makes short one-shot emissions. This one also emits
    /// at a rate: 80 for 0.8 gives 64, plus the burst of 10, about 74 against a cap of 70. Its
    /// duration equals the time given to AcidFountainDie in Build, so change the two together.
    /// </summary>
    public static readonly ParticlePreset AcidFountain = new()
    {
        Name = "ZombieAcidFountain", MaxParticles = 70, Duration = 0.8f, Rate = 80, Burst = 10, LifetimeMin = 0.6f, LifetimeMax = 1.1f,
        SpeedMin = 3f, SpeedMax = 5.5f, ConeAngle = 18, ShapeRadius = 0.12f, Gravity = 9f, SizeMin = 0.1f, SizeMax = 0.2f, EndSize = 0.7f,
        StartColor = Colors.Rgb(0xC8FF3A), StartColorAlt = Colors.Rgb(0x5BD22E), EndColor = Colors.Rgb(0x3A8A10, 0),
    };
    public static readonly ParticlePreset AcidPool = ParticlePresets.Smoke with { Name = "ZombieAcidSteam", StartColor = Colors.Rgb(0x9AE04A, 0.5f), EndColor = Colors.Rgb(0x4C8A20, 0), Looping = false, Duration = 1.2f };
    public static readonly ParticlePreset BodyChunks = Burst("ZombieBodyChunks", 0x8FBF5A, 0x4B83D0, 26, 5f, 100, 10, 0.16f, 0.9f, additive: false, endSize: 0.8f, square: true);
    public static readonly ParticlePreset LaserAsh = Burst("ZombieLaserAsh", 0xFF6AD0, 0x6A2AFF, 30, 1.6f, 50, -1f, 0.08f, 1.1f, square: true);
    public static readonly ParticlePreset LaserHit = Burst("ZombieHitLaser", 0xFFB8F0, 0xC02AFF, 16, 3f, 50, 0, 0.09f, 0.3f);
    public static readonly ParticlePreset SnowHit = ParticlePresets.Snow with { Name = "ZombieHitSnow" };
    public static readonly ParticlePreset ElectroDeath = ParticlePresets.Electro with { Name = "ZombieElectroDie", Looping = false, Duration = 0.9f, Rate = 60, MaxParticles = 60, ShapeRadius = 0.35f };
    public static readonly ParticlePreset SmokePuff = ParticlePresets.Smoke with { Name = "ZombieSmokePuff", Looping = false, Duration = 0.5f, Burst = 6 };

    private static readonly ParticlePreset[] None = [];
    private static readonly ParticlePreset[] Gold = [BoosterGold];
    private static readonly ParticlePreset[] StrongGold = [StrongBoosterGold];

    /// <summary>
    /// The three helpers share the booster layers and differ in the first flag and the time: Hit
    /// fixes 0.3, Death takes its own time, and Replacing also passes true for the flag.
    /// </summary>
    private static ZombieFXLook Hit(params ParticlePreset[] layer) => new(false, 0.3f, layer, Gold, StrongGold);
    private static ZombieFXLook Death(float time, params ParticlePreset[] layer) => new(false, time, layer, Gold, StrongGold);
    private static ZombieFXLook Replacing(float time, params ParticlePreset[] layer) => new(true, time, layer, Gold, StrongGold);

    private static readonly ZombieFXLook[] _looks = Build();

    /// <summary>
    /// Fills every slot with an empty look first, so a ZombieFX value without an assignment below
    /// yields no particles instead of null. A new enum value of 18 or more needs a longer array, or
    /// the assignment throws while the type initializes.
    /// </summary>
    private static ZombieFXLook[] Build()
    {
        var looks = new ZombieFXLook[18];
        for (int i = 0; i < looks.Length; i++) looks[i] = new ZombieFXLook(false, 0f, None, None, None);
        looks[(int)ZombieFX.Acid] = Hit(AcidHit);
        looks[(int)ZombieFX.Electro] = Hit(ElectroHit);
        looks[(int)ZombieFX.Fire] = Hit(FireHit);
        looks[(int)ZombieFX.Explosion] = Hit(ExplosionHit, SmokePuff);
        looks[(int)ZombieFX.HitPila] = Hit(PilaHit);
        looks[(int)ZombieFX.HitStandartDeath] = Death(0.4f, Blood);
        looks[(int)ZombieFX.HitSuperWeapon] = Death(0.4f, SuperWeaponHit, Blood);
        looks[(int)ZombieFX.FireAshDie] = Replacing(1.2f, Embers, AshFlakes);
        looks[(int)ZombieFX.AcidFountainDie] = Replacing(0.8f, AcidFountain, AcidPool);
        looks[(int)ZombieFX.BodyExplosionDie] = Replacing(0.4f, ExplosionHit, BodyChunks);
        looks[(int)ZombieFX.LaserAshDie] = Replacing(0.8f, LaserAsh, AshFlakes);
        // Gold is already the base layer here, so the ordinary booster layer stays empty; passing
        // Gold again would emit the same sparks twice.
        looks[(int)ZombieFX.BoosterSparks] = new ZombieFXLook(false, 0.3f, [BoosterGold], None, StrongGold);
        looks[(int)ZombieFX.HitLaser] = Hit(LaserHit);
        looks[(int)ZombieFX.HitSnow] = Hit(SnowHit);
        looks[(int)ZombieFX.ElectroDie] = Replacing(0.9f, ElectroDeath, SmokePuff);
        return looks;
    }

    /// <summary>
    /// A value outside the table, negative or 18 and above, gets the look in slot 0 instead of an
    /// exception.
    /// </summary>
    public static ZombieFXLook Of(ZombieFX fx) => (int)fx >= 0 && (int)fx < _looks.Length ? _looks[(int)fx] : _looks[0];
}
