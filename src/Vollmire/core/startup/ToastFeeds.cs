/*
 * Turns game events into popups by subscribing one small handler to each source and passing what
 * it receives, as it is or wrapped, to the shared popups manager. Nothing is heard until
 * Initialize runs; Dispose undoes the same subscriptions, so a source added to one must be added
 * to the other.
 */
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support.Boosters;

namespace Vollmire.Core.Startup;

/// <summary>
/// Hands the game's moments to the toast queue: a hero's or the hand's level milestone, a wave bringing a new
/// zombie type, an upgrade offer bought, a pack of gasoline granted and a booster switched on. (The barricade shows its milestones itself.)
/// </summary>
public sealed class ToastFeeds : IInitializable, IDisposable
{
    private readonly PopupsManager _popups;
    private readonly CharModelServices _models;
    private readonly ZombieManager _zombies;
    private readonly PaymentManager _payments;
    private readonly BoosterActivatedSignal _boosterActivated;
    private readonly IBoosterManager _boosters;
    private readonly UpgradePurchasedSignal _upgradePurchased;

    public ToastFeeds(PopupsManager popups, CharModelServices models, ZombieManager zombies, PaymentManager payments,
        BoosterActivatedSignal boosterActivated, IBoosterManager boosters, UpgradePurchasedSignal upgradePurchased)
    {
        _upgradePurchased = upgradePurchased;
        _popups = popups;
        _models = models;
        _zombies = zombies;
        _payments = payments;
        _boosterActivated = boosterActivated;
        _boosters = boosters;
    }

    public void Initialize()
    {
        // A plain assignment, unlike the subscriptions below: it replaces whatever handler the
        // slot held.
        _models.ShowPopup = ShowMilestone;
        _zombies.NewZombieAnnounced += OnNewZombie;
        _payments.InappGranted += OnInapp;
        _boosterActivated.Listen(OnBooster);
        _upgradePurchased.Listen(OnUpgradeBought);
    }

    public void Dispose()
    {
        // Clears the slot only while it still holds this object's handler, so one assigned later
        // by someone else survives. Delegates compare by target and method, which is also why the
        // removals below match.
        if (_models.ShowPopup == ShowMilestone) _models.ShowPopup = null;
        _zombies.NewZombieAnnounced -= OnNewZombie;
        _payments.InappGranted -= OnInapp;
        _boosterActivated.Unlisten(OnBooster);
        _upgradePurchased.Unlisten(OnUpgradeBought);
    }

    private void OnUpgradeBought(UpgradeBalanceData offer) => _popups.ShowPopup(new UpgradeInfo(offer));

    private void ShowMilestone(MacroUpgradeInfo milestone) => _popups.ShowPopup(milestone);

    /// <summary>
    /// The zombie's type and wave are dropped; the popup is built without them.
    /// </summary>
    private void OnNewZombie(ZombieType type, int wave) => _popups.ShowPopup(new NewZombiePopUp());

    private void OnInapp(InappInfo row) => _popups.ShowPopup(row);

    private void OnBooster(TagObject tag)
    {
        var booster = _boosters.FindBoosterByTag(tag);
        // A tag with no booster found still gets its popup, with a multiplier of 1.
        _popups.ShowPopup(new BoosterPopUp(tag, booster?.Multiplier ?? 1));
    }
}
