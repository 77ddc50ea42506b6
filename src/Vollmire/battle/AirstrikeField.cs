using System.Numerics;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle;

/// <summary>The battle as the airstrike sees it: the hired heroes' damage, the wave, and every zombie on the field.</summary>
public sealed class AirstrikeField(CharacterCollection characters, ZombieCollection zombies, ZombieManager waves) : IAirstrikeField
{
    private readonly List<ZombieController> _targets = new(64);

    // a zombie reads a blow only while it takes it, so the strike refills one record for each
    private readonly DamageInfo _blow = new();

    public int WaveNumber => waves.WaveNumber;

    /// <summary>Strikes started (each plays its burst on every zombie when it hits).</summary>
    public int StrikesPlayed { get; private set; }

    public InfInt PurchasedHeroesDamage()
    {
        var sum = InfInt.Zero;
        foreach (var hero in characters.CharactersList)
            if (hero.IsPurchased()) sum += hero.Damage;
        return sum;
    }

    public int HitEveryZombie(InfInt damage, TypeObject boosterType)
    {
        _targets.Clear();
        _targets.AddRange(zombies.GetZombiesInScene());
        foreach (var zombie in _targets)
            zombie.TakeDamage(DamageInfo.Factory.Fill(_blow, Character.All, 0, Vector3.Zero, damage, InfInt.Zero, DamageType.Basic, Vector3.Zero,
                WeaponTag.Basic, boosterType, PhysicsType.None, null, DamageModifier.None, ZombieFX.Explosion, ZombieFX.BodyExplosionDie));
        var hit = _targets.Count;
        _targets.Clear();
        return hit;
    }

    public void PlayStrikeParticles() => StrikesPlayed++;
}
