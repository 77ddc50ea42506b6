using Vollmire.Core;

namespace Vollmire.Goals;

// What the goals hear of and ask of the battle, the economy and the support units above them. The
// composition root implements these over the game's own signals and managers (core/startup/GoalGame.cs),
// so the goals name nothing above themselves and their tests can drive every event directly.

/// <summary>The game events the tasks count, in the goals' own terms.</summary>
public interface ITaskEvents
{
    /// <summary>A dead zombie left the field: whether it was a boss, and its type.</summary>
    event Action<bool, ZombieType>? ZombieDied;

    /// <summary>The killing blow of a zombie: its damage type and the attacker.</summary>
    event Action<DamageType, Character>? ZombieKilledBy;

    /// <summary>One blow reached a zombie: the attacker and the damage.</summary>
    event Action<Character, InfInt>? Hit;

    /// <summary>A character was hired (the tankist and the tank included).</summary>
    event Action<Character>? CharacterHired;

    /// <summary>A hero's level was raised.</summary>
    event Action? CharacterUpgraded;

    /// <summary>A hero's star was bought for medals.</summary>
    event Action? MedalsUpgraded;

    /// <summary>All stars were reset for a medal refund.</summary>
    event Action? MedalsRefreshed;

    /// <summary>A weapon was put in use; its id.</summary>
    event Action<string>? WeaponChanged;

    /// <summary>A box was opened; its rarity.</summary>
    event Action<RarityType>? BoxOpened;

    /// <summary>A box started opening; its rarity.</summary>
    event Action<RarityType>? BoxStartedOpening;

    /// <summary>The boxes changed; true when boxes were added.</summary>
    event Action<bool>? BoxesChanged;

    /// <summary>The barricade's health bar granted a box.</summary>
    event Action? BarricadesBox;

    /// <summary>A puzzle part was received.</summary>
    event Action? PuzzleReceived;

    /// <summary>A revealed puzzle part was a duplicate.</summary>
    event Action? PuzzleDuplicate;

    /// <summary>The night went on (true) or off.</summary>
    event Action<bool>? NightChanged;

    /// <summary>A started night gave a box of this rarity.</summary>
    event Action<RarityType>? NightBox;

    /// <summary>A wave started: its type, number and zombie count.</summary>
    event Action<WaveType, int, int>? WaveStarted;

    /// <summary>A market upgrade was bought.</summary>
    event Action? UpgradePurchased;

    /// <summary>A booster was activated.</summary>
    event Action? BoosterActivated;

    /// <summary>An airstrike was launched.</summary>
    event Action? Airstrike;

    /// <summary>One swipe step; its length.</summary>
    event Action<int>? Swipe;

    /// <summary>A press ended; its whole seconds.</summary>
    event Action<int>? SwipeTime;
}

/// <summary>What the tasks ask of the game when they count.</summary>
public interface ITaskQueries
{
    /// <summary>The character is hired.</summary>
    bool IsHired(Character character);

    /// <summary>At least one hero of the heroes list is hired.</summary>
    bool HasHiredHero { get; }

    /// <summary>The tank of the special offer has been bought.</summary>
    bool TankIsPurchased { get; }
}

/// <summary>The rewards of the goals that are not the wallet's.</summary>
public interface IGoalRewards
{
    void AddRareBoxes(int count);
}
