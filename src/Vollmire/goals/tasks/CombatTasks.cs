using System.Text.Json.Nodes;
using Vollmire.Core;

namespace Vollmire.Goals.Tasks;

// Zombies killed, bosses, killing blows and the best hand hit.

/// <summary>Base of the kinds that hear a zombie leaving the field dead.</summary>
public abstract class ZombieDiedTask : PredicateCounterTask<bool, ZombieType>
{
    protected override bool Counts(bool isBoss, ZombieType type) => true;

    protected override void Listen(Action<bool, ZombieType> handler) => Events.ZombieDied += handler;

    protected override void Unlisten(Action<bool, ZombieType> handler) => Events.ZombieDied -= handler;
}

/// <summary>Every dead zombie.</summary>
public sealed class KillZombiesTask : ZombieDiedTask;

/// <summary>Every dead zombie.</summary>
public sealed class ZombiesTask : ZombieDiedTask;

/// <summary>Every dead zombie, boss or not.</summary>
public sealed class KillTypeBossesTask : ZombieDiedTask;

/// <summary>Every dead boss.</summary>
public sealed class KillBossesTask : ZombieDiedTask
{
    protected override bool Counts(bool isBoss, ZombieType type) => isBoss;
}

/// <summary>Each type of boss once (the types seen are saved as "bossTypes").</summary>
public sealed class BossTypesTask : ZombieDiedTask
{
    private readonly SeenOnce<ZombieType> _bossTypes = SeenLists.BossTypes();

    public IReadOnlyList<ZombieType> BossTypes => _bossTypes.Items;

    protected override bool Counts(bool isBoss, ZombieType type) => isBoss && _bossTypes.Add(type);

    protected override void OnReset() => _bossTypes.Clear();

    public override JsonObject Serialize()
    {
        var json = base.Serialize();
        _bossTypes.Write(json);
        return json;
    }

    public override void Deserialize(JsonObject json)
    {
        base.Deserialize(json);
        _bossTypes.Read(json);
    }
}

/// <summary>Base of the kinds that hear the killing blow of a zombie.</summary>
public abstract class KillingBlowTask : PredicateCounterTask<DamageType, Character>
{
    protected override void Listen(Action<DamageType, Character> handler) => Events.ZombieKilledBy += handler;

    protected override void Unlisten(Action<DamageType, Character> handler) => Events.ZombieKilledBy -= handler;
}

/// <summary>Zombies killed by acid.</summary>
public sealed class KillAcidZombiesTask : KillingBlowTask
{
    protected override bool Counts(DamageType damage, Character killer) => damage == DamageType.Acid;
}

/// <summary>Zombies killed by electricity.</summary>
public sealed class KillElectroZombiesTask : KillingBlowTask
{
    protected override bool Counts(DamageType damage, Character killer) => damage == DamageType.Electro;
}

/// <summary>Zombies killed by fire.</summary>
public sealed class KillFireZombiesTask : KillingBlowTask
{
    protected override bool Counts(DamageType damage, Character killer) => damage == DamageType.Fire;
}

/// <summary>Zombies killed by the hand.</summary>
public sealed class SwipeKillZombiesTask : KillingBlowTask
{
    protected override bool Counts(DamageType damage, Character killer) => killer == Character.Hand;
}

/// <summary>Zombies killed by the tankist.</summary>
public sealed class TankistKillZombiesTask : KillingBlowTask
{
    protected override bool Counts(DamageType damage, Character killer) => killer == Character.Tankist;
}

/// <summary>The best single hit of the hand, kept as the value.</summary>
public sealed class HandDamageTask : BaseTask
{
    [Vollmire.Engine.DI.Inject] private ITaskEvents _events = null!;
    private Action<Character, InfInt>? _handler;

    protected override void Subscribe() => _events.Hit += _handler ??= OnHit;

    protected override void Unsubscribe()
    {
        if (_handler is not null) _events.Hit -= _handler;
    }

    private void OnHit(Character attacker, InfInt damage)
    {
        if (attacker == Character.Hand && damage > _value) SetValue(damage);
    }
}
