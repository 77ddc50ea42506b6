using System.Numerics;

namespace Vollmire.Battle;

/// <summary>A zombie on the field as the attackers see it: the zombie controller implements it.</summary>
public interface IZombieTarget
{
    /// <summary>Instance id of the zombie's body object (what its colliders report).</summary>
    int GetInstanceID();

    bool IsDead();
    bool IsBoss { get; }
    Vector3 GetPosition();

    /// <summary>Where shots aim, above the zombie's feet.</summary>
    float Height { get; }

    void TakeDamage(DamageInfo damageInfo);
    void EnableDot(DotItem dot);
    void DisableDot(DotItem dot);
}

/// <summary>The zombies on the field, found by the instance id of their body (the zombie collection implements it).</summary>
public interface IZombieTargets
{
    /// <summary>The zombie whose body has that id, or null.</summary>
    IZombieTarget? FindZombie(int instanceId);

    /// <summary>The zombie with that id takes the blow; nothing happens when no zombie has it.</summary>
    void DealDamageToZombie(int instanceId, DamageInfo damageInfo);
}

/// <summary>The zombies standing at the barricade (the barricade controller implements it).</summary>
public interface IBarricadeZombies
{
    /// <summary>Zombies and bosses now at the barricade.</summary>
    int Count { get; }

    /// <summary>A random non-boss zombie at the barricade that is also in <paramref name="zombiesInArea"/>, or null.</summary>
    IZombieTarget? GetZombie(List<IZombieTarget> zombiesInArea);
}

/// <summary>The wave now under way (the wave director's number).</summary>
public interface ICurrentWave
{
    int WaveNumber { get; }
}

/// <summary>A wave number that stays put: sheets and benchmarks that run the heroes without the wave director.</summary>
public sealed class FixedWave(int number) : ICurrentWave, Vollmire.Economy.ICurrentWaveHealth
{
    public int WaveNumber => number;

    /// <summary>No wave is fought here: its health is nothing.</summary>
    public Vollmire.Core.InfInt CurrentWaveHp => Vollmire.Core.InfInt.Zero;
}
