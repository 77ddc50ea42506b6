using System.Text.Json.Nodes;
using Vollmire.Core;

namespace Vollmire.Goals.Tasks;

// Hiring, upgrading, stars and weapons.

/// <summary>Base of the kinds that hear a character being hired.</summary>
public abstract class HireTask : PredicateCounterTask<Character>
{
    protected override void Listen(Action<Character> handler) => Events.CharacterHired += handler;

    protected override void Unlisten(Action<Character> handler) => Events.CharacterHired -= handler;
}

/// <summary>The mole hired.</summary>
public sealed class HireMoleTask : HireTask
{
    protected override bool Counts(Character e) => e == Character.Mole;
}

/// <summary>The squirrel hired.</summary>
public sealed class HireSquirrelTask : HireTask
{
    protected override bool Counts(Character e) => e == Character.Squirrel;
}

/// <summary>Each hero once, the tankist and the tank left out.</summary>
public sealed class GeneralTask : HiredOnceTask
{
    protected override bool Includes(Character character) => character is not (Character.Tankist or Character.Tank);
}

/// <summary>Each character once, the tankist and the tank included.</summary>
public sealed class GetRareTask : HiredOnceTask;

/// <summary>Each character once, the tankist and the tank included.</summary>
public sealed class SquirrelTask : HiredOnceTask;

/// <summary>Each character once, the tankist and the tank included.</summary>
public sealed class StarsTask : HiredOnceTask;

/// <summary>Each character once, the tankist and the tank included.</summary>
public sealed class WavesNoHandTask : HiredOnceTask;

/// <summary>Every raised hero level.</summary>
public sealed class CharacterUpgradesTask : PlainCounterTask
{
    protected override void Listen(Action handler) => Events.CharacterUpgraded += handler;

    protected override void Unlisten(Action handler) => Events.CharacterUpgraded -= handler;
}

/// <summary>Every star bought for medals.</summary>
public sealed class MedalsUpgradeTask : PlainCounterTask
{
    protected override void Listen(Action handler) => Events.MedalsUpgraded += handler;

    protected override void Unlisten(Action handler) => Events.MedalsUpgraded -= handler;
}

/// <summary>Every reset of the stars for a medal refund.</summary>
public sealed class MedalsRefreshTask : PlainCounterTask
{
    protected override void Listen(Action handler) => Events.MedalsRefreshed += handler;

    protected override void Unlisten(Action handler) => Events.MedalsRefreshed -= handler;
}

/// <summary>Each weapon put in use once (the ids seen are saved as "weapons").</summary>
public sealed class WeaponsTask : PredicateCounterTask<string>
{
    private readonly SeenOnce<string> _weapons = SeenLists.Weapons();

    public IReadOnlyList<string> Weapons => _weapons.Items;

    protected override bool Counts(string e) => _weapons.Add(e);

    protected override void OnReset() => _weapons.Clear();

    protected override void Listen(Action<string> handler) => Events.WeaponChanged += handler;

    protected override void Unlisten(Action<string> handler) => Events.WeaponChanged -= handler;

    public override JsonObject Serialize()
    {
        var json = base.Serialize();
        _weapons.Write(json);
        return json;
    }

    public override void Deserialize(JsonObject json)
    {
        base.Deserialize(json);
        _weapons.Read(json);
    }
}
