using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Shell;

namespace Vollmire.Core.Startup;

/// <summary>
/// The market's reach into the units, the barricade, the game controller and the toasts. The units are
/// built with the market in hand (their milestones come from it), so each service is looked up when the
/// market first uses it.
/// </summary>
public sealed class MarketTargets : IMarketTargets, IDisposable
{
    private readonly DiContainer _container;
    private readonly CharacterPurchasedSignal _purchased;

    public MarketTargets(DiContainer container)
    {
        _container = container;
        _purchased = container.Resolve<CharacterPurchasedSignal>();
        _purchased.Listen(OnCharacterPurchased);
    }

    public event Action? CharacterPurchased;

    public void Dispose() => _purchased.Unlisten(OnCharacterPurchased);

    private void OnCharacterPurchased(Character character, int id) => CharacterPurchased?.Invoke();

    private CharacterCollection Characters => _container.Resolve<CharacterCollection>();

    public bool IsCharacterPurchased(Character character) => Characters.IsCharacterPurchased(character);

    public void ApplyUpgrade(UpgradeBalanceData upgrade) => Characters.ApplyUpgrade(upgrade);

    public void EnableTemporaryGodMode(TimeSpan duration) => _container.Resolve<BarricadesController>().EnableTemporaryGodMode(duration);

    public void StartTimeTravel(TimeSpan duration) => _container.Resolve<GameController>().StartTimeTravel(duration);

    public void ShowPopup(IPopupItem popup) => _container.Resolve<PopupsManager>().ShowPopup(popup);
}
