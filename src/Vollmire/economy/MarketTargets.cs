using Vollmire.Core;

namespace Vollmire.Economy;

/// <summary>
/// What the market needs of the units, the barricade, the game controller and the toasts when an offer is
/// sold. The composition root forwards these to the real services, which sit above the economy.
/// </summary>
public interface IMarketTargets
{
    /// <summary>Whether the unit is hired (always true for the barricade).</summary>
    bool IsCharacterPurchased(Character character);

    /// <summary>Applies a general-path upgrade to its target unit, every unit (All) or the barricade.</summary>
    void ApplyUpgrade(UpgradeBalanceData upgrade);

    /// <summary>The barricade takes no damage for the given time.</summary>
    void EnableTemporaryGodMode(TimeSpan duration);

    /// <summary>Closes the shop, shows the time-travel report and pays the gold of that time.</summary>
    void StartTimeTravel(TimeSpan duration);

    /// <summary>Shows the bought offer as a toast.</summary>
    void ShowPopup(IPopupItem popup);

    /// <summary>Raised after a unit is hired.</summary>
    event Action? CharacterPurchased;
}
