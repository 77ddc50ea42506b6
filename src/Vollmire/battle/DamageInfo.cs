using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle;

/// <summary>
/// One blow that reaches a zombie, from any attacker, shared by everyone who carries or reads it (the attacker,
/// the projectile, area shot or puddle, the lizard's second splash, the zombie).
/// <para>
/// A blow that outlives the call that made it comes from the battle's <see cref="DamagePool"/> and is counted:
/// the attacker holds it while it delivers it, and whatever keeps it for later (a projectile in flight, an area
/// shot waiting to blast, a puddle on the ground, the delayed splash) holds it with <see cref="Hold"/> until it
/// lets go with <see cref="Release"/>. The last release sends it, and the damage-over-time item it owns, back
/// to the pool. A zombie reads a blow only while it handles it and never holds one.
/// </para>
/// <para>
/// A record made with <c>new</c> or <c>Factory.Create</c>
/// belongs to its maker for good: holding and releasing it is counted the same way, but it never goes to a pool
/// and never lets go of its item. Zombies refill one such record of their own for their damage-over-time blows.
/// </para>
/// </summary>
public sealed class DamageInfo
{
    private int _holders = 1;

    /// <summary>The pool a rented record goes back to; null for a record of its maker's.</summary>
    internal DamagePool? Home { get; set; }

    /// <summary>How many hold the record now (its maker's own record counts its maker).</summary>
    public int Holders => _holders;

    /// <summary>Keeps the record for later: it stays out of the pool until this holder calls <see cref="Release"/>.</summary>
    public void Hold()
    {
        if (_holders <= 0) throw new InvalidOperationException("a damage record was held after it had gone back to its pool");
        _holders++;
    }

    /// <summary>Lets go of the record; the last holder of a rented one sends it and its item back to the pool.</summary>
    public void Release()
    {
        if (_holders <= 0) throw new InvalidOperationException("a damage record was released more often than it was held");
        if (--_holders > 0 || Home is not { } home) return;
        var dot = Dot;
        Dot = null;
        BoosterType = null;
        dot?.Release();
        home.Return(this);
    }

    /// <summary>Taken from the pool again: one holder, the renter.</summary>
    internal void Rented() => _holders = 1;

    public Character Character { get; set; }
    public int WeaponIndex { get; set; }
    public Vector3 CharPosition { get; set; }

    /// <summary>Damage after boosters: taken from the zombie's health, and paid as gold by a blow that leaves it alive.</summary>
    public InfInt Damage;

    /// <summary>The attacker's damage before boosters: paid as gold by the killing blow.</summary>
    public InfInt ModelDamage { get; set; }

    public DamageType DamageType { get; set; }
    public Vector3 TargetPosition { get; set; }
    public WeaponTag Tags { get; set; }

    /// <summary>Radius of the area shot that last applied this blow, and of its explosion force; 0 until one does.</summary>
    public float ExplosionSphereRadius { get; set; }

    public DotItem? Dot { get; set; }
    public PhysicsType Physics { get; set; }
    public DamageModifier Modifier { get; set; }
    public ZombieFX HitFX { get; set; }
    public ZombieFX DieFX { get; set; }
    public TypeObject? BoosterType { get; set; }

    public void UpdateInfo(float exploRadius) => ExplosionSphereRadius = exploRadius;

    public void SetTargetPosition(Vector3 point) => TargetPosition = point;

    public static class Factory
    {
        public static DamageInfo Create(Character character, int weaponIndex, Vector3 charPosition, InfInt damage, InfInt modelDamage,
            DamageType damageType, Vector3 targetPos, WeaponTag weaponTag, TypeObject? boosterType, PhysicsType physics, DotItem? dot,
            DamageModifier modifier, ZombieFX hitFx, ZombieFX dieFx) =>
            Fill(new DamageInfo(), character, weaponIndex, charPosition, damage, modelDamage, damageType, targetPos, weaponTag,
                boosterType, physics, dot, modifier, hitFx, dieFx);

        /// <summary>Writes a blow into <paramref name="record"/>, every field as <see cref="Create(Character, int, Vector3, InfInt, InfInt, DamageType, Vector3, WeaponTag, TypeObject?, PhysicsType, DotItem?, DamageModifier, ZombieFX, ZombieFX)"/> sets it.</summary>
        public static DamageInfo Fill(DamageInfo record, Character character, int weaponIndex, Vector3 charPosition, InfInt damage,
            InfInt modelDamage, DamageType damageType, Vector3 targetPos, WeaponTag weaponTag, TypeObject? boosterType, PhysicsType physics,
            DotItem? dot, DamageModifier modifier, ZombieFX hitFx, ZombieFX dieFx)
        {
            ArgumentNullException.ThrowIfNull(record);
            record.Character = character;
            record.WeaponIndex = weaponIndex;
            record.CharPosition = charPosition;
            record.Damage = new InfInt(damage);
            record.ModelDamage = new InfInt(modelDamage);
            record.DamageType = damageType;
            record.TargetPosition = targetPos;
            record.Tags = weaponTag;
            record.BoosterType = boosterType;
            record.Physics = physics;
            record.Dot = dot;
            record.Modifier = modifier;
            record.HitFX = hitFx;
            record.DieFX = dieFx;
            record.ExplosionSphereRadius = 0;
            return record;
        }

        /// <summary>
        /// A damage-over-time record. Enabling: no damage, carries the item (a zombie walking into a puddle).
        /// Otherwise one tick: the item's damage per second, and no item.
        /// </summary>
        public static DamageInfo Create(DotItem dot, bool enabling) => Fill(new DamageInfo(), dot, enabling);

        /// <summary>
        /// Writes a damage-over-time record (see <see cref="Create(DotItem, bool)"/>) into <paramref name="record"/>, every
        /// field as a new record would have it: for a holder whose record is read only while the blow is handled.
        /// </summary>
        public static DamageInfo Fill(DamageInfo record, DotItem dot, bool enabling)
        {
            ArgumentNullException.ThrowIfNull(record);
            ArgumentNullException.ThrowIfNull(dot);
            record.Character = Character.All;
            record.WeaponIndex = 0;
            record.CharPosition = Vector3.Zero;
            record.ModelDamage = default;
            record.BoosterType = null;
            record.Tags = WeaponTag.None;
            record.DamageType = dot.DamageType;
            record.TargetPosition = Vector3.Zero;
            record.Modifier = DamageModifier.None;
            record.HitFX = ZombieFX.Unknown;
            record.DieFX = ZombieFX.Unknown;
            record.Physics = (PhysicsType)0;
            record.ExplosionSphereRadius = 0;
            record.Damage = enabling ? InfInt.Zero : new InfInt(dot.DPS);
            record.Dot = enabling ? dot : null;
            return record;
        }
    }
}

/// <summary>
/// One damage-over-time effect. The same item is shared by every zombie the blow, area shot or puddle reached,
/// so each holder's tick shortens the same <see cref="Duration"/>.
/// <para>
/// Counted like <see cref="DamageInfo"/>: the blow that carries it holds it from the start, and every zombie that
/// runs it holds it until the effect ends there (spent, left behind in a puddle, replaced, or the zombie dead or
/// taken back). An item from the pool goes back to it at the last release; one made with <c>new</c> or
/// <c>Factory.Create</c> never does.
/// </para>
/// </summary>
public sealed class DotItem
{
    private int _holders = 1;

    internal DamagePool? Home { get; set; }

    /// <summary>How many hold the item now.</summary>
    public int Holders => _holders;

    public void Hold()
    {
        if (_holders <= 0) throw new InvalidOperationException("a damage-over-time item was held after it had gone back to its pool");
        _holders++;
    }

    public void Release()
    {
        if (_holders <= 0) throw new InvalidOperationException("a damage-over-time item was released more often than it was held");
        if (--_holders > 0 || Home is not { } home) return;
        home.Return(this);
    }

    internal void Rented() => _holders = 1;

    public DamageType DamageType { get; set; }

    /// <summary>Seconds left.</summary>
    public float Duration { get; set; }

    /// <summary>Damage of each one-second tick.</summary>
    public InfInt DPS;

    public void DecreaseDuration() => Duration -= 1;

    public static class Factory
    {
        public static DotItem Create(DamageType damageType, float duration, InfInt dps) =>
            new() { DamageType = damageType, Duration = duration, DPS = new InfInt(dps) };

        /// <summary>
        /// The effect a blow starts when its weapon carries <see cref="WeaponTag.Dot"/>, or null: the blow's damage
        /// (heroes pass the boosted damage, the hand its unboosted one) taken in percent, never below 1 per second.
        /// </summary>
        public static DotItem? ForBlow(WeaponData weapon, InfInt damage, int damagePercent, float duration) =>
            ForBlow(null, weapon, damage, damagePercent, duration);

        /// <summary>As <see cref="ForBlow(WeaponData, InfInt, int, float)"/>, the item taken from <paramref name="pool"/> when there is one.</summary>
        internal static DotItem? ForBlow(DamagePool? pool, WeaponData weapon, InfInt damage, int damagePercent, float duration)
        {
            ArgumentNullException.ThrowIfNull(weapon);
            if ((weapon.tags & WeaponTag.Dot) == 0) return null;
            var dps = new InfInt(damage);
            dps.MultiplyInPercents(damagePercent);
            if (dps < InfInt.One) dps = InfInt.One;
            return pool is null ? Create(weapon.damageType, duration, dps) : pool.RentDot(weapon.damageType, duration, dps);
        }
    }
}
