using Vollmire.Core;
using Vollmire.Engine.Signals;

namespace Vollmire.Battle.Zombies;

public enum ZombieLifeState
{
    Alive = 0,
    Dead = 1,
}

public enum ZombieMoveState
{
    Laying = 0,
    Moving = 1,
    Flying = 2,
    Jumping = 3,
    Physics = 4,
}

/// <summary>The last physical push a zombie got.</summary>
public enum ForceType
{
    Unknown = 0,
    ExplosionFly = 1,
    AfterFlyJump = 2,
    Salto = 3,
}

/// <summary>Steps of a zombie's life on the field, played one after another from its action list.</summary>
public enum ZombieAction
{
    None = 0,
    MovingToBarricades = 1,
    HitAndAliveOnGround = 2,
    DieOnGround = 3,
    TakingOff = 4,
    InFly = 5,
    InSalto = 6,
    DieInFly = 7,
    HitAndAliveInFly = 8,
    LandingAlive = 9,
    LandingDied = 10,
    Jumping = 11,
    Rotating = 12,
    GettingUp = 13,
    ReturnToPool = 14,
}

/// <summary>A zombie's body left the battlefield (killed and gone, or cleared).</summary>
public sealed class ZombieDiedSignal : Signal<ZombieController, Zombie, ZombieDiedSignal>;

/// <summary>A wave started: its type, number, zombie count and health budget.</summary>
public sealed class WaveStartedSignal : Signal<WaveType, int, int, InfInt, WaveStartedSignal>;

/// <summary>
/// What the wave director needs of the heroes: their damage per second. The hero registry implements it.
/// </summary>
public interface IHeroDamage
{
    /// <summary>Damage per second of one unit, or of every hero for <see cref="Character.All"/>.</summary>
    InfInt GetDPS(Character character);

    /// <summary>
    /// Heroes' damage per second plus the hand's times <paramref name="countOfPlayerClicks"/>, plus the
    /// tankist's and the tank's shares when they are hired.
    /// </summary>
    InfInt GetEffectiveDPS(int countOfPlayerClicks);
}

/// <summary>What the zombies need of the barricade. The barricade controller implements it.</summary>
public interface IZombieBarricade
{
    /// <summary>Calibrates the barricade's damage for the wave's drawn outcome.</summary>
    void SetWinFactorPercents(Data.WinFactorType type);

    /// <summary>A zombie's body is leaving the field.</summary>
    void OnZombieDied(ZombieController controller, Zombie model);
}
