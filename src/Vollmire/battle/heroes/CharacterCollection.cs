using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle.Heroes;

/// <summary>The signals the collection fires and hears: the container fills every one; a unit test built by hand sets the ones it hears.</summary>
public sealed class CharacterCollectionSignals
{
    [Engine.DI.Inject] public CharacterPurchasedSignal? Purchased { get; init; }
    [Engine.DI.Inject] public CharacterUpgradedSignal? Upgraded { get; init; }
    [Engine.DI.Inject] public CharacterUpgradedStarsSignal? UpgradedStars { get; init; }
    [Engine.DI.Inject] public WeaponChangedSignal? WeaponChanged { get; init; }
    [Engine.DI.Inject] public PauseActivateChangedSignal? PauseChanged { get; init; }
    [Engine.DI.Inject] public PuzzleUpgradedSignal? PuzzleUpgraded { get; init; }
    [Engine.DI.Inject] public TimerStartedSignal? TimerStarted { get; init; }
    [Engine.DI.Inject] public TimerEndedSignal? TimerEnded { get; init; }
    [Engine.DI.Inject] public BoosterActivatedSignal? BoosterActivated { get; init; }
    [Engine.DI.Inject] public BoosterDeactivatedSignal? BoosterDeactivated { get; init; }
    [Engine.DI.Inject] public RewardedAdFinishedSignal? RewardedAdFinished { get; init; }
    [Engine.DI.Inject] public Zombies.WaveStartedSignal? WaveStarted { get; init; }
}

/// <summary>
/// The registry of every fighting unit by <see cref="Character"/>: hires, upgrades, stars, weapons and market
/// records go through it; it sums damage per second for the wave director, ticks the hand and the heroes every
/// frame and physics step, and keeps every unit's model in one save file ("hand", "0", "1", …, "tankist", "tank").
/// </summary>
public sealed class CharacterCollection : SavableCollection, ICharacterRoster, Zombies.IHeroDamage, IDisposable
{
    public const string DefaultFileName = "characters.json";

    private readonly List<CharController> _charactersList;
    private readonly TankistController _tankist;
    private readonly CharController _tank;
    private readonly HandController _handController;
    private readonly Dictionary<Character, ICharController> _charactersDictionary = new();
    private readonly HeroServices _services;
    private readonly CharacterCollectionSignals _signals;
    private readonly TimersManager _timersManager;
    private readonly NightManager _nightManager;
    private readonly GameConfig _gameConfig;
    private readonly Services.AnalyticsManager _analytics;

    /// <summary>
    /// The game's roster: the eight pets, the hand and the tank crew with every signal they fire and hear,
    /// a dead zombie taken off the units' targets, and every unit placed on the battlefield by the layout.
    /// </summary>
    public CharacterCollection(HeroServices services, HandController hand, CharacterCollectionSignals signals, TimersManager timersManager,
        NightManager nightManager, Engine.Time.MainThreadScheduler scheduler, Zombies.ZombieDiedSignal zombieDied, HeroLayoutConfig layout,
        Services.AnalyticsManager analytics)
        : base(DefaultFileName)
    {
        _analytics = analytics;
        _services = services;
        _handController = hand;
        _signals = signals;
        _timersManager = timersManager;
        _nightManager = nightManager;
        _gameConfig = services.GameConfig;
        _charactersList = CreatePets(services);
        _tankist = new TankistController(services, GetDPS);
        _tank = new TankController(services, GetDPS);
        services.Projectiles.TankistStage = () => _tankist.GetModel().TankistUpgrade;

        foreach (var pet in _charactersList) _charactersDictionary[pet.Character] = pet;
        _charactersDictionary[Character.Tankist] = _tankist;
        _charactersDictionary[Character.Tank] = _tank;
        _charactersDictionary[Character.Hand] = hand;

        _signals.PauseChanged?.Listen(OnPauseChanged);
        _signals.PuzzleUpgraded?.Listen(OnPuzzleUpgraded);
        _signals.TimerStarted?.Listen(OnTimerChanged);
        _signals.TimerEnded?.Listen(OnTimerEnded);
        _signals.BoosterActivated?.Listen(OnBoosterChanged);
        _signals.BoosterDeactivated?.Listen(OnBoosterChanged);
        _signals.RewardedAdFinished?.Listen(OnRewardedAdFinished);
        _signals.WaveStarted?.Listen(OnWaveStarted);
        NextFrame = action => scheduler.NextFrame(action);
        // the boosters' damage kinds: the hand's taps, and the heroes' and the tank crew's shots
        hand.BoosterType = services.Boosters.HandType;
        foreach (var pet in _charactersList) pet.BoosterType = services.Boosters.HeroType;
        _tankist.BoosterType = _tank.BoosterType = services.Boosters.HeroType;
        ActivateBooster = name => services.Boosters.FindBoosterByTag(name)?.Activate();
        zombieDied.Listen((zombie, _) => OnZombieDied(zombie));
        layout.Apply(this, services.Battle.World, services.Battle.Zombies);
    }

    /// <summary>Runs an action on the next frame (the main loop's scheduler); at once when none is set.</summary>
    public Action<Action>? NextFrame { get; set; }

    /// <summary>Activates the booster with that tag name (the booster panel); none headless.</summary>
    public Action<string>? ActivateBooster { get; set; }

    /// <summary>The unit the drone window offers a level-up for.</summary>
    public Func<Character>? DroneCharacter { get; set; }

    /// <summary>The eight pets in their fixed order (the order of ticking, summing and saving).</summary>
    public static List<CharController> CreatePets(HeroServices services) =>
    [
        new PandaController(services), new KittyController(services), new LizardController(services), new RacoonController(services),
        new PigController(services), new HedgehogController(services), new SquirrelContorller(services), new MoleController(services),
    ];

    public IReadOnlyList<CharController> CharactersList => _charactersList;
    public IReadOnlyDictionary<Character, ICharController> CharactersDictionary => _charactersDictionary;
    public HandController HandController => _handController;
    public CharController TankistController => _tankist;

    /// <summary>The hint arrow over the tankist's place shows (he waits for hire).</summary>
    public bool TankistHintShown => _tankist.HintShown;
    public CharController TankController => _tank;

    /// <summary>Registers the barricade, which answers the unit interface with its own numbers.</summary>
    public void RegisterBarricade(ICharController barricade, TypeObject? boosterType = null)
    {
        barricade.BoosterType = boosterType;
        _charactersDictionary[Character.Barricades] = barricade;
    }

    // ---- queries ----

    public ICharController? GetCharacter(Character c) => _charactersDictionary.GetValueOrDefault(c);

    public bool IsCharacterPurchased(Character c) =>
        c == Character.Barricades || (_charactersDictionary.TryGetValue(c, out var unit) && unit.IsPurchased());

    public CharacterUpgradeData GetCharacterUpgradeData(Character c) => Unit(c).GetUpgradeData();

    public List<CharController> GetPurchasedCharacters()
    {
        var list = new List<CharController>();
        foreach (var pet in _charactersList)
            if (pet.IsPurchased()) list.Add(pet);
        return list;
    }

    public int GetPurchasedCharactersCount()
    {
        var n = 0;
        foreach (var pet in _charactersList)
            if (pet.IsPurchased()) n++;
        return n;
    }

    public bool HasPurchasedAnimal() => GetPurchasedCharactersCount() > 0;

    public bool EnoughForNight() => GetPurchasedCharactersCount() >= _gameConfig.nightSettings.charactersNeed;

    /// <summary>
    /// The pets' summed damage per second for <see cref="Character.All"/> and the tankist; that sum divided by the
    /// tank factor for the tank; any other unit's own.
    /// </summary>
    public InfInt GetDPS(Character c)
    {
        switch (c)
        {
            case Character.All:
            case Character.Tankist:
                return PetsDps();
            case Character.Tank:
                var sum = PetsDps();
                sum.Divide(_gameConfig.tank.tankDamageFactor);
                return sum;
            default:
                return Unit(c).DPS;
        }
    }

    private InfInt PetsDps()
    {
        var sum = InfInt.Zero;
        foreach (var pet in _charactersList)
            if (pet.IsPurchased()) sum.Add(pet.DPS);
        return sum;
    }

    public InfInt GetHandDPS() => _handController.DPS;

    /// <summary>The damage per second the waves are budgeted against; <paramref name="countOfPlayerClicks"/> weighs the hand.</summary>
    public InfInt GetEffectiveDPS(int countOfPlayerClicks)
    {
        var total = GetDPS(Character.All);
        var hand = GetDPS(Character.Hand);
        hand.Multiply(countOfPlayerClicks);
        total.Add(hand);
        if (_tankist.IsPurchased())
        {
            var tankist = GetDPS(Character.Tankist);
            tankist.Divide(2);
            total.Add(tankist);
        }
        if (_tank.IsPurchased()) total.Add(GetDPS(Character.Tank));
        return total;
    }

    /// <summary>A pet that is not hired can be paid for with what the player holds.</summary>
    public bool CheckForNotify(InfInt gold, int gasoline)
    {
        for (var i = 0; i < _charactersList.Count; i++)
            if (CharacterCanBeHired(gold, gasoline, i)) return true;
        return false;
    }

    public bool CharacterCanBeHired(InfInt gold, int gasoline, int charId)
    {
        if (charId < 0 || charId >= _charactersList.Count) return false;
        var pet = _charactersList[charId];
        if (pet.IsPurchased()) return false;
        return pet.IsHardCurrency ? gasoline >= pet.HirePrice.ToInt() : gold >= pet.HirePrice;
    }

    // ---- changes ----

    /// <summary>Hires a unit (the caller has paid).</summary>
    public void BuyCharacter(Character c, WeaponData? weapon, PuzzleItem? equip)
    {
        if (c is not Character.Tankist and not Character.Tank && weapon is not null) _signals.WeaponChanged?.Fire(weapon.id);
        Unit(c).OnBuyCharacter(weapon, equip);
        if (EnoughForNight() && !_timersManager.IsTimerActive(TimerType.Night) && _nightManager.FirstNightPassed)
            _timersManager.StartTimer(TimerType.Night);
        UpdateTankDamage();
        _analytics.SendCharacterUnlocked(c);
        if (_nightManager.NightCount == 1) _analytics.SendCharacterUnlockedAfterNight(c);
        _signals.Purchased?.Fire(c, GetPurchasedCharactersCount());
        SetDirty();
    }

    /// <summary>Shows the hand's current damage on its card.</summary>
    private void RefreshHandCard() =>
        _services.UpdateCharacterCard?.Invoke(Character.Hand, _handController.Damage, _handController.DamageType);

    public void UpgradeCharacter(Character c)
    {
        var unit = Unit(c);
        unit.Upgrade();
        if (c == Character.Hand) RefreshHandCard();
        _signals.Upgraded?.Fire(c, unit.Level);
        SetDirty();
    }

    public void UpgradeStars(Character c)
    {
        Unit(c).UpgradeStars();
        if (c == Character.Hand) RefreshHandCard();
        _signals.UpgradedStars?.Fire(c);
        SetDirty();
    }

    public void ResetStars(Character c)
    {
        Unit(c).ResetStars();
        SetDirty();
    }

    public void ChangeWeapon(Character c, WeaponData weapon)
    {
        Unit(c).ChangeWeapon(weapon);
        SetDirty();
    }

    public void ChangeHandWeapon(string id)
    {
        _handController.ChangeWeapon(id);
        SetDirty();
    }

    /// <summary>Routes a market upgrade record by its unit.</summary>
    public void ApplyUpgrade(UpgradeBalanceData upgrade)
    {
        switch (upgrade.Character)
        {
            case Character.Barricades:
                GetCharacter(Character.Barricades)?.ApplyUpgrade(upgrade);
                return;
            case Character.Hand:
                _handController.ApplyUpgrade(upgrade);
                RefreshHandCard();
                break;
            case Character.All:
                _handController.ApplyUpgrade(upgrade);
                RefreshHandCard();
                foreach (var pet in _charactersList) pet.ApplyUpgrade(upgrade);
                break;
            default:
                Unit(upgrade.Character).ApplyUpgrade(upgrade);
                break;
        }
        UpdateTankDamage();
        SetDirty();
    }

    /// <summary>The tankist's and the tank's damage follow the pets'.</summary>
    public void UpdateTankDamage()
    {
        if (_tankist.IsPurchased()) _tankist.Upgrade();
        if (_tank.IsPurchased()) _tank.Upgrade();
    }

    private ICharController Unit(Character c) =>
        _charactersDictionary.TryGetValue(c, out var unit) ? unit : throw new ArgumentException($"{c} is not a registered unit", nameof(c));

    // ---- ticks ----

    /// <summary>Every frame: the hand's tap, the heroes' shot events and the projectiles' waits.</summary>
    public void OnUpdate()
    {
        _handController.OnUpdate();
        var now = _services.Battle.Clock.Time;
        foreach (var pet in _charactersList) pet.OnUpdate(now);
        _tankist.OnUpdate(now);
        _tank.OnUpdate(now);
        _services.Projectiles.Tick(now);
    }

    /// <summary>Every physics step: the hand's swipe, each pet in list order, the tankist, the tank.</summary>
    public void OnFixedUpdate()
    {
        _handController.OnFixedUpdate();
        for (var i = 0; i < _charactersList.Count; i++) _charactersList[i].OnFixedUpdate();
        _tankist.OnFixedUpdate();
        _tank.OnFixedUpdate();
    }

    /// <summary>A zombie left the field: every unit's areas forget it.</summary>
    public void OnZombieDied(IZombieTarget zombie)
    {
        foreach (var pet in _charactersList) pet.OnZombieDied(zombie);
        _tankist.OnZombieDied(zombie);
        _tank.OnZombieDied(zombie);
    }

    public void ResetOnNight()
    {
        _handController.ResetOnNight();
        foreach (var pet in _charactersList) pet.ResetOnNight();
        RefreshHandCard();
        UpdateTankDamage();
        SetDirty();
    }

    public void OnBarricadesBroken()
    {
        foreach (var pet in _charactersList) pet.OnBarricadesBroken();
        _tankist.OnBarricadesBroken();
        _tank.OnBarricadesBroken();
        SetDirty();
    }

    public void OnTimeTravel()
    {
        foreach (var pet in _charactersList) pet.OnTimeTravel();
        _tankist.OnTimeTravel();
        _tank.OnTimeTravel();
    }

    public void OnDebugKillAllZombie()
    {
        foreach (var pet in _charactersList) pet.OnDebugZombieKill();
        _tank.OnDebugZombieKill();
        _tankist.OnDebugZombieKill();
    }

    private void OnPauseChanged(bool paused)
    {
        foreach (var pet in _charactersList) pet.SetPauseEnabled(paused);
        _tankist.SetPauseEnabled(paused);
        _tank.SetPauseEnabled(paused);
    }

    private void OnPuzzleUpgraded()
    {
        _handController.OnPuzzleUpgraded();
        foreach (var pet in _charactersList)
            if (pet.IsPurchased()) pet.OnPuzzleUpgraded();
        UpdateTankDamage();
        SetDirty();
    }

    private void OnTimerChanged(TimerType type)
    {
        if (type == TimerType.HandDD)
        {
            _handController.OnRockMusic();
            RefreshHandCard();
        }
        SetDirty();
    }

    private void OnTimerEnded(TimerType type)
    {
        if (type == TimerType.HandDD)
        {
            _handController.OnRockMusic();
            RefreshHandCard();
        }
        if (type == TimerType.Tankist)
        {
            _tankist.GetModel().TankistUpgrade = TankistUpgrade.Activate;
            _tankist.ResetOnNight();
            _tank.ResetOnNight();
        }
        SetDirty();
    }

    private void OnWaveStarted(WaveType type, int wave, int zombies, InfInt health) =>
        _tankist.OnWaveStarted(wave, zombies, _nightManager.FirstNightPassed);

    private void OnBoosterChanged(TagObject tag)
    {
        foreach (var pet in _charactersList)
            if (pet.IsPurchased()) pet.RefreshCardNow();
    }

    private void OnRewardedAdFinished(AdType adType, bool finished)
    {
        if (!finished) return;
        void Reward() => ApplyAdReward(adType);
        if (NextFrame is { } next) next(Reward);
        else Reward();
    }

    /// <summary>The hero rewards of a watched ad.</summary>
    public void ApplyAdReward(AdType adType)
    {
        switch (adType)
        {
            case AdType.DamageX5:
                ActivateBooster?.Invoke(_gameConfig.autoTapTag);
                break;
            case AdType.HandDamage:
                ActivateBooster?.Invoke(_gameConfig.tapTag);
                break;
            case AdType.HandLevelUp:
                for (var i = _gameConfig.GetValue(AdType.HandLevelUp); i > 0; i--) _handController.Upgrade();
                break;
            case AdType.LevelUp:
                if (DroneCharacter?.Invoke() is { } unit && GetCharacter(unit) is { } chosen)
                    for (var i = _gameConfig.GetValue(AdType.LevelUp); i > 0; i--) chosen.Upgrade();
                break;
        }
        SetDirty();
    }

    /// <summary>The scene ends: signals unheard, the units' volumes and the pooled shots out of the physics world.</summary>
    public void Dispose()
    {
        _signals.PauseChanged?.Unlisten(OnPauseChanged);
        _signals.PuzzleUpgraded?.Unlisten(OnPuzzleUpgraded);
        _signals.TimerStarted?.Unlisten(OnTimerChanged);
        _signals.TimerEnded?.Unlisten(OnTimerEnded);
        _signals.BoosterActivated?.Unlisten(OnBoosterChanged);
        _signals.BoosterDeactivated?.Unlisten(OnBoosterChanged);
        _signals.RewardedAdFinished?.Unlisten(OnRewardedAdFinished);
        _signals.WaveStarted?.Unlisten(OnWaveStarted);
        _handController.Dispose();
        foreach (var unit in Units())
        {
            unit.AttackArea.RemoveVolumes();
            unit.SplashArea?.RemoveVolumes();
        }
        _services.Projectiles.DestroyAll();
    }

    private IEnumerable<CharController> Units() => _charactersList.Append(_tankist).Append(_tank);

    // ---- save file ----

    /// <summary>Reads the save file (the game controller's start step).</summary>
    public void ManualStart()
    {
        Log.Info("CharacterCollection ManualStart");
        Deserialize();
    }

    public override JsonObject Serialize()
    {
        var json = new JsonObject { ["hand"] = _handController.Serialize() };
        for (var i = 0; i < _charactersList.Count; i++)
            json[i.ToString(CultureInfo.InvariantCulture)] = _charactersList[i].Serialize();
        json["tankist"] = _tankist.Serialize();
        json["tank"] = _tank.Serialize();
        return json;
    }

    /// <summary>One unit's record: whatever it holds must be of its kind and within what play reaches.</summary>
    private static readonly SaveShape UnitRecord = new SaveShape()
        .Bool("isPurchased").Int("stars", optional: true).Int("weapon", optional: true)
        .Big("gasMultiProfitMultiplier", optional: true).Big("upgrade", optional: true).Text("character", optional: true)
        .Int("level", optional: true).Int("prevMacroLevel", optional: true).Int("likes", optional: true)
        .Big("multiProfitMultiplier", optional: true).Int("speedUpMultiplier", optional: true)
        .Time("lastShotTime", optional: true).Text("equip", optional: true);

    private SaveShape? _shape;

    /// <summary>The hand's record is always written; a hero added since the file was written may be missing.</summary>
    protected override SaveShape Shape => _shape ??= UnitShapes();

    private SaveShape UnitShapes()
    {
        var shape = new SaveShape().Object("hand", UnitRecord);
        for (var i = 0; i < _charactersList.Count; i++)
            shape.Object(i.ToString(CultureInfo.InvariantCulture), UnitRecord, optional: true);
        return shape.Object("tankist", UnitRecord, optional: true).Object("tank", UnitRecord, optional: true);
    }

    /// <summary>Reads every unit's record; a unit whose record is missing keeps its defaults and the others are still read.</summary>
    protected override void OnDeserialize(JsonObject json)
    {
        Read(json, "hand", _handController.Deserialize);
        for (var i = 0; i < _charactersList.Count; i++)
            Read(json, i.ToString(CultureInfo.InvariantCulture), _charactersList[i].Deserialize);
        Read(json, "tankist", _tankist.Deserialize);
        Read(json, "tank", _tank.Deserialize);
        UpdateTankDamage();
        RefreshHandCard();
    }

    /// <summary>Reads the collection's records from a file object (tests and tools).</summary>
    public void Load(JsonObject json) => OnDeserialize(json);

    private static void Read(JsonObject json, string key, Action<JsonObject> read)
    {
        if (json[key] is not JsonObject record)
        {
            Log.Warning($"CharacterCollection: no record \"{key}\"; that unit keeps its defaults");
            return;
        }
        try
        {
            read(record);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or ArgumentException or InvalidOperationException)
        {
            // A damaged record makes the whole file broken: it is kept aside and the backup read, not half-loaded.
            throw new JsonReadException($"record \"{key}\" is damaged ({e.Message})");
        }
    }
}
