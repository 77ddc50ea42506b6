using System.Numerics;
using Vollmire.Art;
using Vollmire.Core;

namespace Vollmire.Battle.Heroes;

/// <summary>
/// A pet: the clips of its held weapon come from the art's weapon table (the same row gives the figure's
/// weapon part), turned once into the battle's animation values.
/// </summary>
public abstract class PetController(Character character, PetKind pet, HeroServices services) : CharController(character, services)
{
    private readonly (CharacterAnimation Idle, CharacterAnimation Shot)[] _clips = ClipsOf(pet);

    private static (CharacterAnimation, CharacterAnimation)[] ClipsOf(PetKind pet) =>
        WeaponLooks.Of(pet).Select(l => (Enum.Parse<CharacterAnimation>(l.Idle), Enum.Parse<CharacterAnimation>(l.Shot))).ToArray();

    private (CharacterAnimation Idle, CharacterAnimation Shot) Held => _clips[Math.Clamp(_model.WeaponIndex, 0, _clips.Length - 1)];

    public override CharacterAnimation IdleClip => Held.Idle;
    protected override CharacterAnimation AttackClip => Held.Shot;
}

public sealed class PandaController(HeroServices services) : PetController(Character.Panda, PetKind.Panda, services);

public sealed class KittyController(HeroServices services) : PetController(Character.Kitty, PetKind.Kitty, services);

/// <summary>The lizard sprays: it turns 60° and back while its splash hits, and hits the splash again a second later.</summary>
public sealed class LizardController(HeroServices services) : PetController(Character.Lizard, PetKind.Lizard, services);

public sealed class RacoonController(HeroServices services) : PetController(Character.Racoon, PetKind.Racoon, services);

/// <summary>The pig swings its bat; its push sphere stays off on every tenth wave.</summary>
public sealed class PigController(HeroServices services) : PetController(Character.Pig, PetKind.Pig, services)
{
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

public sealed class HedgehogController(HeroServices services) : PetController(Character.Hedgehog, PetKind.Hedgehog, services)
{
    public override void FinishAttack()
    {
        base.FinishAttack();
        Rotation = DefaultRotation;
        QueueRotateToDefault();
    }
}

public sealed class SquirrelContorller(HeroServices services) : PetController(Character.Squirrel, PetKind.Squirrel, services);

public sealed class MoleController(HeroServices services) : PetController(Character.Mole, PetKind.Mole, services);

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
