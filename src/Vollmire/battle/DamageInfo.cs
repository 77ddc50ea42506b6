using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle;

/// <summary>
/// One blow that reaches a zombie, from any attacker. One new record per blow, shared by everyone who carries
/// or reads it (the attacker, the projectile, area shot or puddle, the zombie); never pooled. The one exception:
/// a zombie's own damage-over-time blows (a tick, a puddle's dot taking hold) refill a record of the zombie's, since
/// nobody reads those after the zombie has handled them.
/// </summary>
public sealed class DamageInfo
{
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
            DamageModifier modifier, ZombieFX hitFx, ZombieFX dieFx) => new()
        {
            Character = character,
            WeaponIndex = weaponIndex,
            CharPosition = charPosition,
            Damage = new InfInt(damage),
            ModelDamage = new InfInt(modelDamage),
            DamageType = damageType,
            TargetPosition = targetPos,
            Tags = weaponTag,
            BoosterType = boosterType,
            Physics = physics,
            Dot = dot,
            Modifier = modifier,
            HitFX = hitFx,
            DieFX = dieFx,
            ExplosionSphereRadius = 0,
        };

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
/// </summary>
public sealed class DotItem
{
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
        public static DotItem? ForBlow(WeaponData weapon, InfInt damage, int damagePercent, float duration)
        {
            ArgumentNullException.ThrowIfNull(weapon);
            if ((weapon.tags & WeaponTag.Dot) == 0) return null;
            var dps = new InfInt(damage);
            dps.MultiplyInPercents(damagePercent);
            if (dps < InfInt.One) dps = InfInt.One;
            return Create(weapon.damageType, duration, dps);
        }
    }
}
