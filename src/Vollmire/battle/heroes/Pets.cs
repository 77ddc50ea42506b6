using System.Numerics;
using Vollmire.Core;

namespace Vollmire.Battle.Heroes;

public sealed class PandaController(HeroServices services) : CharController(Character.Panda, services)
{
    private bool Minigun => _model.WeaponIndex == 3;
    public override CharacterAnimation IdleClip => Minigun ? CharacterAnimation.PandaMinigunIdle : CharacterAnimation.PandaMachinegunIdle;
    protected override CharacterAnimation AttackClip => Minigun ? CharacterAnimation.PandaMinigunShot : CharacterAnimation.PandaMachinegunShot;
}

public sealed class KittyController(HeroServices services) : CharController(Character.Kitty, services)
{
    public override CharacterAnimation IdleClip => CharacterAnimation.KittyUziIdle;
    protected override CharacterAnimation AttackClip => _model.WeaponIndex == 3 ? CharacterAnimation.KittyFrostShot : CharacterAnimation.KittyUziShot;
}

/// <summary>The lizard sprays: it turns 60° and back while its splash hits, and hits the splash again a second later.</summary>
public sealed class LizardController(HeroServices services) : CharController(Character.Lizard, services)
{
    public override CharacterAnimation IdleClip => _model.WeaponIndex switch
    {
        0 => CharacterAnimation.LizardFireIdle,
        2 => CharacterAnimation.LizardShotgunIdle,
        _ => CharacterAnimation.LizardAcidIdle,
    };

    protected override CharacterAnimation AttackClip => _model.WeaponIndex switch
    {
        0 => CharacterAnimation.LizardFireShot,
        2 => CharacterAnimation.LizardShotgunShot,
        _ => CharacterAnimation.LizardAcidShot,
    };
}

public sealed class RacoonController(HeroServices services) : CharController(Character.Racoon, services)
{
    public override CharacterAnimation IdleClip => CharacterAnimation.RacoonRevolverIdle;
    protected override CharacterAnimation AttackClip => CharacterAnimation.RacoonRevolverShot;
}

/// <summary>The pig swings its bat; its push sphere stays off on every tenth wave.</summary>
public sealed class PigController(HeroServices services) : CharController(Character.Pig, services)
{
    public override CharacterAnimation IdleClip => CharacterAnimation.PigBatIdle;
    protected override CharacterAnimation AttackClip => CharacterAnimation.PigBatShot;

    /// <summary>The wave number now (the wave director's); the push sphere is off on multiples of 10.</summary>
    public Func<int> WaveNumber { get; set; } = () => 1;

    /// <summary>The push sphere is enabled for the swing.</summary>
    public bool PushEnabled { get; private set; }

    public override void FinishAttack()
    {
        base.FinishAttack();
        PushEnabled = WaveNumber() % 10 != 0;
    }
}

public sealed class HedgehogController(HeroServices services) : CharController(Character.Hedgehog, services)
{
    public override CharacterAnimation IdleClip => CharacterAnimation.HedgehogGrenadeIdle;
    protected override CharacterAnimation AttackClip => CharacterAnimation.HedgehogGrenadeShot;

    public override void FinishAttack()
    {
        base.FinishAttack();
        Rotation = DefaultRotation;
        QueueRotateToDefault();
    }
}

public sealed class SquirrelContorller(HeroServices services) : CharController(Character.Squirrel, services)
{
    public override CharacterAnimation IdleClip => _model.WeaponIndex switch
    {
        0 => CharacterAnimation.SquirrelGunIdle,
        1 => CharacterAnimation.SquirrelRifleIdle,
        _ => CharacterAnimation.SquirrelRayIdle,
    };

    protected override CharacterAnimation AttackClip => _model.WeaponIndex switch
    {
        0 => CharacterAnimation.SquirrelGunShot,
        1 => CharacterAnimation.SquirrelRifleShot,
        _ => CharacterAnimation.SquirrelRayShot,
    };
}

public sealed class MoleController(HeroServices services) : CharController(Character.Mole, services)
{
    public override CharacterAnimation IdleClip => CharacterAnimation.MoleRocketIdle;
    protected override CharacterAnimation AttackClip => CharacterAnimation.MoleRocketShot;
}

/// <summary>The tankist: a timed unit whose damage follows the pets' damage per second.</summary>
public sealed class TankistController(HeroServices services, Func<Character, InfInt> getDps)
    : CharController(Character.Tankist, services, new TankistModel(services.Models, getDps))
{
    public override CharacterAnimation IdleClip => CharacterAnimation.TankistIdle;
    protected override CharacterAnimation AttackClip => CharacterAnimation.TankistShot;

    /// <summary>The model's upgrade recomputes damage only (no level, no price).</summary>
    public override void Upgrade()
    {
        _model.Upgrade();
        RefreshCard();
    }
}

/// <summary>The tank: fires ballistic shells that end in an explosion.</summary>
public sealed class TankController(HeroServices services, Func<Character, InfInt> getDps)
    : CharController(Character.Tank, services, new TankModel(services.Models, getDps))
{
    public override CharacterAnimation IdleClip => CharacterAnimation.TankIdle;
    protected override CharacterAnimation AttackClip => CharacterAnimation.TankShot;
}
