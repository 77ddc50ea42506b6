using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle;

/// <summary>
/// The battle's free damage records and damage-over-time items, so that a shot makes nothing new once the
/// fight has warmed up. A rented record has one holder, the renter, who releases it when done delivering it;
/// whoever keeps it longer holds it (see <see cref="DamageInfo"/>). Single-threaded, like the battle.
/// </summary>
public sealed class DamagePool
{
    private readonly Stack<DamageInfo> _records = new(64);
    private readonly Stack<DotItem> _dots = new(32);

    /// <summary>Records waiting in the pool.</summary>
    public int FreeRecords => _records.Count;

    /// <summary>Damage-over-time items waiting in the pool.</summary>
    public int FreeDots => _dots.Count;

    /// <summary>Records and items made so far: it stops growing once the fight has as many out as it ever needs.</summary>
    public int Made { get; private set; }

    /// <summary>Records rented so far (one per blow).</summary>
    public long Rents { get; private set; }

    /// <summary>
    /// A blow with one holder, the caller, who calls <see cref="DamageInfo.Release"/> once it has sent it on. The record
    /// owns <paramref name="dot"/>'s first hold and lets go of it when it goes back.
    /// </summary>
    public DamageInfo Rent(Character character, int weaponIndex, Vector3 charPosition, InfInt damage, InfInt modelDamage,
        DamageType damageType, Vector3 targetPos, WeaponTag weaponTag, TypeObject? boosterType, PhysicsType physics, DotItem? dot,
        DamageModifier modifier, ZombieFX hitFx, ZombieFX dieFx)
    {
        var record = _records.TryPop(out var free) ? free : Make(new DamageInfo { Home = this });
        record.Rented();
        Rents++;
        return DamageInfo.Factory.Fill(record, character, weaponIndex, charPosition, damage, modelDamage, damageType, targetPos,
            weaponTag, boosterType, physics, dot, modifier, hitFx, dieFx);
    }

    /// <summary>A damage-over-time item with one holder (the blow it is given to).</summary>
    public DotItem RentDot(DamageType damageType, float duration, InfInt dps)
    {
        var dot = _dots.TryPop(out var free) ? free : Make(new DotItem { Home = this });
        dot.Rented();
        dot.DamageType = damageType;
        dot.Duration = duration;
        dot.DPS = new InfInt(dps);
        return dot;
    }

    /// <summary>
    /// Makes records and items ahead until that many wait free, so that a busy field (shots in flight, puddles,
    /// burns and delayed splashes holding their blows) finds them made rather than making them in the fight.
    /// </summary>
    public void Reserve(int records, int dots)
    {
        while (_records.Count < records) _records.Push(Make(new DamageInfo { Home = this }));
        while (_dots.Count < dots) _dots.Push(Make(new DotItem { Home = this }));
    }

    private T Make<T>(T made)
    {
        Made++;
        return made;
    }

    internal void Return(DamageInfo record) => _records.Push(record);

    internal void Return(DotItem dot) => _dots.Push(dot);
}
