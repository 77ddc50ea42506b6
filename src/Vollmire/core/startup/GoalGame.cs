/*
 * Gives the goals one object to listen to, ask and pay through, so they need not know the signals
 * or managers behind it. The constructor resolves each signal and registers a handler that raises
 * the matching event, so the signals must be bound before this object is created. Each
 * registration leaves an undo action in a shared list, which Dispose runs. Queries and rewards
 * take another path: they resolve their manager from the container on each call.
 */
using Vollmire.Battle;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Goals;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Core.Startup;

/// <summary>
/// The game's events as the goals hear them: relays the battle's, the economy's and the support units'
/// signals to the goals' own events, from its creation until the scene ends. The queries and the box
/// rewards are asked of the managers when they are needed.
/// </summary>
public sealed class GoalGame : ITaskEvents, ITaskQueries, IGoalRewards, IDisposable
{
    /// <summary>
    /// Kept after construction because the managers are resolved per call; creating this object
    /// therefore does not build them.
    /// </summary>
    private readonly DiContainer _container;
    /// <summary>
    /// One undo action per registered handler, each holding the signal and the same delegate that
    /// was passed to Listen.
    /// </summary>
    private readonly List<Action> _unsubscribe = new();

    public event Action<bool, ZombieType>? ZombieDied;
    public event Action<DamageType, Character>? ZombieKilledBy;
    public event Action<Character, InfInt>? Hit;
    public event Action<Character>? CharacterHired;
    public event Action? CharacterUpgraded;
    public event Action? MedalsUpgraded;
    public event Action? MedalsRefreshed;
    public event Action<string>? WeaponChanged;
    public event Action<RarityType>? BoxOpened;
    public event Action<RarityType>? BoxStartedOpening;
    public event Action<bool>? BoxesChanged;
    public event Action? BarricadesBox;
    public event Action? PuzzleReceived;
    public event Action? PuzzleDuplicate;
    public event Action<bool>? NightChanged;
    public event Action<RarityType>? NightBox;
    public event Action<WaveType, int, int>? WaveStarted;
    public event Action? UpgradePurchased;
    public event Action? BoosterActivated;
    public event Action? Airstrike;
    public event Action<int>? Swipe;
    public event Action<int>? SwipeTime;

    public GoalGame(DiContainer container)
    {
        // Must come before the first Relay, which resolves its signal from this field.
        _container = container;
        // The lambda reads the event when the signal fires, not now, so goals may subscribe later;
        // with no subscriber the signal has no effect here.
        Relay<ZombieDiedSignal, ZombieController, Zombie>((_, z) => ZombieDied?.Invoke(z.IsBoss, z.Type));
        Relay<ZombieDiedTypeSignal, DamageType, Character>((d, c) => ZombieKilledBy?.Invoke(d, c));
        Relay<DamageSignal, DamageInfo>(info => Hit?.Invoke(info.Character, info.Damage));
        // The signal's int is dropped: goals learn who was hired and nothing more.
        Relay<CharacterPurchasedSignal, Character, int>((c, _) => CharacterHired?.Invoke(c));
        Relay<CharacterUpgradedSignal, Character, int>((_, _) => CharacterUpgraded?.Invoke());
        Relay<CharacterMedalsUpgradeSignal, InfInt>(_ => MedalsUpgraded?.Invoke());
        Relay<MedalsRefreshSignal>(() => MedalsRefreshed?.Invoke());
        Relay<WeaponChangedSignal, string>(w => WeaponChanged?.Invoke(w));
        Relay<OpenBoxSignal, RarityType>(r => BoxOpened?.Invoke(r));
        Relay<StartOpenBoxSignal, RarityType>(r => BoxStartedOpening?.Invoke(r));
        Relay<BoxesChangedSignal, bool>(added => BoxesChanged?.Invoke(added));
        Relay<BarricadesBoxSignal>(() => BarricadesBox?.Invoke());
        Relay<GetPuzzleSignal>(() => PuzzleReceived?.Invoke());
        Relay<DuplicatePuzzleSignal>(() => PuzzleDuplicate?.Invoke());
        Relay<NightActiveChangedSignal, bool>(on => NightChanged?.Invoke(on));
        Relay<NightBoxSignal, RarityType>(r => NightBox?.Invoke(r));
        // Wired by hand because this signal carries four values and the Relay overloads stop at
        // two. The local keeps the delegate so that Unlisten gets the one Listen was given; the
        // fourth value is not passed on.
        var waves = container.Resolve<WaveStartedSignal>();
        Action<WaveType, int, int, InfInt> onWave = (t, n, z, _) => WaveStarted?.Invoke(t, n, z);
        waves.Listen(onWave);
        _unsubscribe.Add(() => waves.Unlisten(onWave));
        Relay<UpgradePurchasedSignal, UpgradeBalanceData>(_ => UpgradePurchased?.Invoke());
        Relay<BoosterActivatedSignal, TagObject>(_ => BoosterActivated?.Invoke());
        Relay<AirstrikeSignal>(() => Airstrike?.Invoke());
        Relay<SwipeSignal, int>(l => Swipe?.Invoke(l));
        Relay<SwipeTimeSignal, int>(s => SwipeTime?.Invoke(s));
    }

    public bool IsHired(Character character) => _container.Resolve<CharacterCollection>().IsCharacterPurchased(character);

    public bool HasHiredHero => _container.Resolve<CharacterCollection>().HasPurchasedAnimal();

    public bool TankIsPurchased => _container.Resolve<SpecialOfferManager>().TankIsPurchased;

    public void AddRareBoxes(int count)
    {
        // A zero or negative count returns without resolving the box manager.
        if (count > 0) _container.Resolve<BoxManager>().AddBox(RarityType.Rare, count);
    }

    public void Dispose()
    {
        foreach (var off in _unsubscribe) off();
        // Emptying the list makes a second Dispose do nothing.
        _unsubscribe.Clear();
    }

    /// <summary>
    /// The number of type arguments selects the overload: this one serves signals without a
    /// payload, such as AirstrikeSignal. TSignal appears in no parameter, so callers must name it.
    /// </summary>
    private void Relay<TSignal>(Action handler) where TSignal : Engine.Signals.Signal<TSignal>
    {
        var signal = _container.Resolve<TSignal>();
        signal.Listen(handler);
        _unsubscribe.Add(() => signal.Unlisten(handler));
    }

    private void Relay<TSignal, T>(Action<T> handler) where TSignal : Engine.Signals.Signal<T, TSignal>
    {
        var signal = _container.Resolve<TSignal>();
        signal.Listen(handler);
        _unsubscribe.Add(() => signal.Unlisten(handler));
    }

    private void Relay<TSignal, T1, T2>(Action<T1, T2> handler) where TSignal : Engine.Signals.Signal<T1, T2, TSignal>
    {
        var signal = _container.Resolve<TSignal>();
        signal.Listen(handler);
        // Captures the resolved signal, so undoing does not go back to the container.
        _unsubscribe.Add(() => signal.Unlisten(handler));
    }
}
