namespace Vollmire.Core;

/// <summary>Zombie kinds; the bits match <see cref="DamageType"/>.</summary>
[Flags]
public enum ZombieType
{
    Unknown = 0,
    Acid = 2,
    Armor = 4,
    Basic = 8,
    Electro = 16,
    Fire = 32,
}

/// <summary>Health grade of a zombie; a zombie is a boss exactly when its grade is Boss.</summary>
public enum ZombieGrade
{
    Common = 0,
    X125 = 1,
    X150 = 2,
    X175 = 3,
    X200 = 4,
    X225 = 5,
    X250 = 6,
    Boss = 7,
}

/// <summary>Weapon flags.</summary>
[Flags]
public enum WeaponTag
{
    None = 1,
    Basic = 2,
    Unique = 4,
    LateGame = 8,
    Physics = 16,
    UseSplash = 32,
    Dot = 64,
    Puddle = 128,
    InstantAOE = 256,
}

/// <summary>What a weapon aims at.</summary>
public enum TargetType
{
    Unknown = -1,
    Zombie = 0,
    Land = 1,
}

/// <summary>The physical reaction a blow asks for.</summary>
public enum PhysicsType
{
    None = -1,
    HandExplosion = 0,
    Jump = 1,
    Knockback = 2,
    Salto = 3,
}

/// <summary>Special handling of a blow.</summary>
public enum DamageModifier
{
    None = -1,
    Night = 0,
    HandDD = 1,
}

/// <summary>Hit and death effects played on zombies.</summary>
public enum ZombieFX
{
    Unknown = 0,
    Acid = 1,
    Armor = 2,
    Basic = 3,
    Electro = 4,
    Fire = 5,
    Explosion = 6,
    HitPila = 7,
    HitStandartDeath = 8,
    HitSuperWeapon = 9,
    FireAshDie = 10,
    AcidFountainDie = 11,
    BodyExplosionDie = 12,
    LaserAshDie = 13,
    BoosterSparks = 14,
    HitLaser = 15,
    HitSnow = 16,
    ElectroDie = 17,
}
