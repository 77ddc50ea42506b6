/*
 * Stands between the tutorial and the game: signals come in and leave as plain events, while
 * queries and commands go to managers resolved from the container at each call. The constructor
 * subscribes to every signal through the Listen overloads, which also record how to unsubscribe,
 * and Dispose runs those records. The placing and counting methods convert between world positions
 * and screen fractions through the active camera, and do without the conversion when there is
 * none.
 */
using System.Numerics;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Shell;
using Vollmire.Support;

namespace Vollmire.Core.Startup;

/// <summary>
/// The game as the tutorial's pages see it: relays the battle's, the heroes' and the economy's signals from its
/// creation until the scene ends, and asks the managers when a page needs to know or to do something.
/// </summary>
public sealed class TutorialGame : ITutorialGame, IDisposable
{
    private readonly DiContainer _container;
    /// <summary>
    /// One action per subscription, filled by the Listen overloads and run by Dispose.
    /// </summary>
    private readonly List<Action> _unsubscribe = new();

    public event Action<bool, int>? WaveStarted;
    public event Action<int>? ZombieObjectsCountChanged;
    public event Action? ZombieDied;
    public event Action<float>? BarricadesHpChanged;
    public event Action<Character>? CharacterUpgraded;
    public event Action<Character, int>? CharacterPurchased;
    public event Action<Character>? CharacterStarsUpgraded;
    public event Action<bool, int>? UpgradePurchased;
    public event Action? BoxesChanged;
    public event Action? BoxTimerEnded;
    public event Action<bool>? NightActiveChanged;
    public event Action<InfInt>? GoldChanged;

    public TutorialGame(DiContainer container)
    {
        // Must come before the Listen calls, which resolve their signals from this field.
        _container = container;
        // The flag is true for a boss wave and also for any wave of a single zombie: a non-boss
        // wave of 1 gives (true, 1), one of 5 gives (false, 5).
        Listen<WaveStartedSignal, WaveType, int, int, InfInt>((type, _, zombies, _) => WaveStarted?.Invoke(type == WaveType.Boss || zombies == 1, zombies));
        Listen<UpdateZombieObjectsCountSignal, int>(n => ZombieObjectsCountChanged?.Invoke(n));
        Listen<ZombieDiedSignal, ZombieController, Zombie>((_, _) => ZombieDied?.Invoke());
        Listen<BarricadesHPChangedSignal, InfInt, float, InfInt>((_, ratio, _) => BarricadesHpChanged?.Invoke(ratio));
        Listen<CharacterUpgradedSignal, Character, int>((c, _) => CharacterUpgraded?.Invoke(c));
        Listen<CharacterPurchasedSignal, Character, int>((c, n) => CharacterPurchased?.Invoke(c, n));
        Listen<CharacterUpgradedStarsSignal, Character>(c => CharacterStarsUpgraded?.Invoke(c));
        // The flag tells whether the upgrade was priced in gold; the number is its id.
        Listen<UpgradePurchasedSignal, UpgradeBalanceData>(u => UpgradePurchased?.Invoke(u.PriceType == ResourceType.Gold, u.Id));
        Listen<BoxesChangedSignal, bool>(_ => BoxesChanged?.Invoke());
        // Other timers end through the same signal and are filtered out here.
        Listen<TimerEndedSignal, TimerType>(t => { if (t == TimerType.BoxToOpen) BoxTimerEnded?.Invoke(); });
        Listen<NightActiveChangedSignal, bool>(on => NightActiveChanged?.Invoke(on));
        Listen<ProfileGoldChangedSignal, InfInt, bool>((gold, _) => GoldChanged?.Invoke(gold));
    }

    private ZombieManager Zombies => _container.Resolve<ZombieManager>();
    private CharacterCollection Heroes => _container.Resolve<CharacterCollection>();

    public int ListedZombies => Zombies.GetAllZombies().Count;
    public int WaveNumber => Zombies.WaveNumber;
    public int FirstBossWaveNumber => _container.Resolve<GameConfig>().waveSettings.firstBossWaveNumber;
    public bool FirstNightPassed => _container.Resolve<NightManager>().FirstNightPassed;
    public void TryForceStartWave() => Zombies.TryForceStartWave();

    public bool FirstListedZombieOnField
    {
        get
        {
            var list = Zombies.GetAllZombies();
            // A zombie can be listed while it has no controller, so a non-empty list alone doesn't
            // prove one is on the field.
            return list.Count > 0 && list[0].GetController is not null;
        }
    }

    /// <summary>
    /// Pairs zombies with places by list index. Zombies beyond the last place, or without a
    /// controller, stay where they are but are still restrained when hold is true; passing false
    /// doesn't release them.
    /// </summary>
    public void PlaceZombies(bool hold, IReadOnlyList<Vector2> places)
    {
        var list = Zombies.GetAllZombies();
        var camera = CameraManager.Active?.Camera;
        for (var i = 0; i < list.Count; i++)
        {
            if (hold) list[i].SetRestrained(true);
            if (camera is null || i >= places.Count || list[i].GetController is not { } body) continue;
            // the place is a point of the screen: the zombie stands where that point's ray meets its ground
            var view = camera.ViewportSize;
            // Places are fractions with y counted from the top, screen points count it from the
            // bottom, hence the flip: on a 1920 by 1080 view, (0.25, 0.75) becomes (480, 270).
            var ray = camera.ScreenPointToRay(new Vector2(places[i].X * view.X, (1 - places[i].Y) * view.Y));
            var ground = body.GetPosition().Y;
            // A ray almost parallel to the ground has no usable crossing, and the division below
            // would blow up.
            if (MathF.Abs(ray.Direction.Y) < 1e-5f) continue;
            // Solves origin.Y + direction.Y * t = ground. From height 10 with direction.Y of -0.5
            // and ground 0, t is 20.
            var t = (ground - ray.Origin.Y) / ray.Direction.Y;
            body.PlaceAt(ray.Origin + ray.Direction * t);
        }
    }

    /// <summary>
    /// Takes the first zombie in list order, not the nearest, that neither its record nor its
    /// controller reports dead. The point keeps the camera's own pixel coordinates, without the
    /// flip used for places; on false it is zero.
    /// </summary>
    public bool TryFirstLiveZombie(out Vector2 screenPoint)
    {
        screenPoint = default;
        if (CameraManager.Active?.Camera is not { } camera) return false;
        foreach (var zombie in Zombies.GetAllZombies())
        {
            if (zombie.IsDead || zombie.GetController is not { } body || body.IsDead()) continue;
            // Half the height is added to aim at the middle of the body rather than its position.
            var p = camera.WorldToScreenPoint(body.GetPosition() + new Vector3(0, body.Height * 0.5f, 0));
            screenPoint = new Vector2(p.X, p.Y);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The zone is left, top, width and height in screen fractions, edges included. Zone (0.25,
    /// 0.5, 0.5, 0.25) spans x 0.25 to 0.75 and y 0.5 to 0.75, so pixel (960, 432) of a 1920 by
    /// 1080 view, at (0.5, 0.6), counts.
    /// </summary>
    public int ZombiesInZone(Vector4 zone)
    {
        if (CameraManager.Active?.Camera is not { } camera) return 0;
        var view = camera.ViewportSize;
        var count = 0;
        foreach (var body in _container.Resolve<ZombieCollection>().GetZombiesInScene())
        {
            if (body.IsDead()) continue;
            var p = camera.WorldToScreenPoint(body.GetPosition());
            var x = p.X / view.X;
            var y = 1 - p.Y / view.Y;
            if (x >= zone.X && x <= zone.X + zone.Z && y >= zone.Y && y <= zone.Y + zone.W) count++;
        }
        return count;
    }

    public void SetBarricadesGodMode(bool enabled) => _container.Resolve<BarricadesController>().EnableGodMode(enabled);

    public void PlayBarricadesPayout() => _container.Resolve<BarricadesAnimationSignal>().Fire(true);

    public InfInt Gold => _container.Resolve<ProfileManager>().Gold;

    public InfInt HandUpgradePrice => Heroes.HandController.GetHandData().GetUpgradePriceBase();

    /// <summary>
    /// A hero whose controller isn't a CharController has no soft price here and yields zero.
    /// </summary>
    public InfInt HirePrice(Character hero) =>
        (Heroes.GetCharacter(hero) as CharController)?.GetModel().Data.GetHireSoftPrice() ?? InfInt.Zero;

    public bool IsHired(Character hero) => Heroes.IsCharacterPurchased(hero);
    public int HiredHeroes => Heroes.GetPurchasedCharactersCount();
    public int CharactersNeed => _container.Resolve<GameConfig>().nightSettings.charactersNeed;

    public UIElement? Target(string name)
    {
        var windows = _container.Resolve<WindowsManager>();
        var hud = _container.Resolve<MainUIController>();
        // The main screen is searched first, so its element wins when a window has one of the same
        // name.
        return hud.Find(name) ?? windows.Find(name);
    }

    public void CloseDropDown()
    {
        // Found by its class name, so the element must be named DropDownButton; otherwise nothing
        // happens.
        if (_container.Resolve<MainUIController>().Find(nameof(DropDownButton)) is DropDownButton menu) menu.ForceClose();
    }

    /// <summary>
    /// Clearing the list makes a second call harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (var off in _unsubscribe) off();
        _unsubscribe.Clear();
    }

    /// <summary>
    /// The closure keeps the very signal and delegate used to subscribe, so unsubscribing matches
    /// even for a lambda and needs no second resolve. The overloads below differ only in the number
    /// of signal arguments.
    /// </summary>
    private void Listen<TSignal, T>(Action<T> handler) where TSignal : Engine.Signals.Signal<T, TSignal>
    {
        var signal = _container.Resolve<TSignal>();
        signal.Listen(handler);
        _unsubscribe.Add(() => signal.Unlisten(handler));
    }

    private void Listen<TSignal, T1, T2>(Action<T1, T2> handler) where TSignal : Engine.Signals.Signal<T1, T2, TSignal>
    {
        var signal = _container.Resolve<TSignal>();
        signal.Listen(handler);
        _unsubscribe.Add(() => signal.Unlisten(handler));
    }

    private void Listen<TSignal, T1, T2, T3>(Action<T1, T2, T3> handler) where TSignal : Engine.Signals.Signal<T1, T2, T3, TSignal>
    {
        var signal = _container.Resolve<TSignal>();
        signal.Listen(handler);
        _unsubscribe.Add(() => signal.Unlisten(handler));
    }

    private void Listen<TSignal, T1, T2, T3, T4>(Action<T1, T2, T3, T4> handler) where TSignal : Engine.Signals.Signal<T1, T2, T3, T4, TSignal>
    {
        var signal = _container.Resolve<TSignal>();
        signal.Listen(handler);
        _unsubscribe.Add(() => signal.Unlisten(handler));
    }
}
