using System.Numerics;
using System.Reactive.Linq;
using System.Text.Json.Nodes;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle.Barricade;

/// <summary>
/// The wall between the zombies and the heroes. Once a second it either regenerates (nobody at it, or the
/// spikes are out after a resurrection) or loses the damage of the zombies standing at it. That damage is
/// calibrated per wave from the wave's drawn outcome: with the whole wave at the wall it loses that share
/// of its health per second; a boss alone brings it down in a fixed number of seconds. At zero health the
/// broken window opens. Saved in "barricades.json"; read once, by <see cref="Init"/>.
/// </summary>
public sealed class BarricadesController : SavableComponent, ICharController, IBarricadeStats, IBarricade, IZombieBarricade, IBarricadeZombies, IPhysicsListener
{
    public const string DefaultFileName = "barricades.json";
    public const string HitState = "BarricadeHit";
    public const string TakeDamageEvent = "BarricadesTakeDamgage";

    private static readonly TimeSpan OneSecond = TimeSpan.FromSeconds(1);

    [Inject] private GameConfig _gameConfig = null!;
    [Inject] private CharacterConfigAsset _charConfig = null!;
    [Inject] private UpgradeManager _upgradeManager = null!;
    [Inject] private GameClock _clock = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;
    [Inject] private BarricadesHPInitializeSignal _hpInitializeSignal = null!;
    [Inject] private BarricadesHPChangedSignal _hpChangedSignal = null!;
    [Inject] private BarricadesGodModeSignal _godModeSignal = null!;
    [Inject] private UpdateZombiesCountSignal _updateZombiesCountSignal = null!;
    [Inject] private WaveStartedSignal _waveStartedSignal = null!;
    [Inject] private PauseActivateChangedSignal _pauseSignal = null!;
    [Inject] private RewardedAdFinishedSignal _rewardedAdFinishedSignal = null!;
    [Inject] private WindowsManager _windowsManager = null!;
    [Inject] private AnalyticsManager _analytics = null!;
    [Inject] private NightManager _nightManager = null!;
    [Inject] private RandomStreams _random = null!;
    [Inject] private ICharacterRoster _characterCollection = null!;
    [Inject] private CharacterUpgradeData.Factory _upgradeDataFactory = null!;
    [Inject] private PopupsManager _popupsManager = null!;

    // room for every zombie body on the field standing at the barricade at once
    private readonly List<ZombieController> _zombies = new(64);
    private readonly List<ZombieController> _bosses = new(4);
    private readonly List<ZombieController> _hitScratch = new(64);
    private BarricadesModel? _model;
    private IDisposable? _timer;
    private IDisposable? _temporaryTimer;
    private int _aliveZombieCount;
    private float _winFactorPercents;
    private bool _isNewWave;
    private InfInt _minDamage = InfInt.Zero;
    private InfInt _maxDamage = InfInt.Zero;
    private InfInt _previousHP = InfInt.Zero;
    private InfInt _barricadesHPBoss = InfInt.Zero;
    private bool _isPaused;
    private DateTime _godModeEndTime = DateTime.MinValue;
    private int _lastWave;
    private bool _spikesActive;

    public BarricadesController()
    {
        _fileName = DefaultFileName;
        _manualStart = true;
    }

    // ---- scene parts (set when the scene is built) ----

    /// <summary>Plays the hit state on every damage tick.</summary>
    public Animator? HitAnimator { get; set; }

    /// <summary>Hit particles, played on every damage tick.</summary>
    public ParticleEmitter? HitParticles { get; set; }

    /// <summary>Played on every level-up or upgrade.</summary>
    public ParticleEmitter? UpgradeParticles { get; set; }

    /// <summary>The spikes' object: shown while they are out.</summary>
    public SceneObject? Spikes { get; set; }

    public TypeObject? BoosterType { get; set; }

    // ---- state ----

    public BarricadesModel? Model => _model;
    public InfInt HP => _model?.HP ?? InfInt.Zero;
    public InfInt HPMax => _model?.HPMax ?? InfInt.Zero;
    public InfInt HPRegen => _model?.HPRegen ?? InfInt.Zero;
    public UpgradeType UpgradeType => _model?.UpgradeType ?? UpgradeType.Unknown;
    public int Level => _model?.Level ?? 0;

    /// <summary>Zombies and bosses standing at the barricade.</summary>
    public int Count => _zombies.Count + _bosses.Count;

    public bool IsTickRunning => _timer is not null;
    public bool IsTemporaryGodMode => _temporaryTimer is not null;
    public DateTime GodModeEndTime => _godModeEndTime;
    public int LastWave => _lastWave;
    public InfInt MinDamage => _minDamage;
    public InfInt MaxDamage => _maxDamage;

    /// <summary>While the spikes are out the barricade regenerates, takes no damage and hurts everyone at it.</summary>
    public bool SpikesActive
    {
        get => _spikesActive;
        private set
        {
            _spikesActive = value;
            Spikes?.SetActive(value);
        }
    }

    public List<ZombieController> GetZombieList() => _zombies;
    public List<ZombieController> GetBossList() => _bosses;

    /// <summary>The character collection hands itself over when it registers the barricade.</summary>
    public void SetCharacterController(ICharacterRoster characterCollection) => _characterCollection = characterCollection;

    // ---- life cycle ----

    protected override void OnEnable()
    {
        _waveStartedSignal.Listen(OnWaveStarted);
        _updateZombiesCountSignal.Listen(OnUpdateZombieCount);
        _pauseSignal.Listen(OnGamePaused);
        _rewardedAdFinishedSignal.Listen(OnRewardedAdFinishedSignal);
    }

    protected override void OnDisable()
    {
        _waveStartedSignal.Unlisten(OnWaveStarted);
        _updateZombiesCountSignal.Unlisten(OnUpdateZombieCount);
        _pauseSignal.Unlisten(OnGamePaused);
        _rewardedAdFinishedSignal.Unlisten(OnRewardedAdFinishedSignal);
    }

    protected override void OnDestroy()
    {
        _timer?.Dispose();
        _timer = null;
        _temporaryTimer?.Dispose();
        _temporaryTimer = null;
    }

    /// <summary>Builds the model, reads the file, resumes an unfinished god mode and shows the health. The tick waits for <see cref="ManualStart"/>.</summary>
    public void Init()
    {
        _previousHP = InfInt.Zero;
        _godModeEndTime = DateTime.MinValue;
        _zombies.Clear();
        _bosses.Clear();
        _model = new BarricadesModel(_gameConfig, _charConfig, _upgradeManager, m => _popupsManager.ShowPopup(m));
        _model.Init();
        // the hero panels reach the barricade through the character collection, like any unit
        if (_characterCollection is CharacterCollection collection && collection.GetCharacter(Character.Barricades) is null)
            collection.RegisterBarricade(this, BoosterType);
        Deserialize();
        var now = _clock.Now;
        if (_godModeEndTime > now)
        {
            var remaining = _godModeEndTime - now;
            _godModeEndTime = DateTime.MinValue;
            EnableTemporaryGodMode(remaining);
        }
        else
        {
            _godModeEndTime = DateTime.MinValue;
        }
        FireInitialize();
    }

    /// <summary>Starts the tick.</summary>
    public override void ManualStart() => EnableGodMode(false);

    /// <summary>On: the tick stops (no regeneration, no damage, no spikes). Off: the tick runs again.</summary>
    public void EnableGodMode(bool isEnabled)
    {
        StopTimer();
        if (!isEnabled && _model is not null) StartTimer();
    }

    public void OnTimeTravel()
    {
        _zombies.Clear();
        _bosses.Clear();
        EnableGodMode(false);
    }

    public void OnResetProgress() => StopTimer();

    /// <summary>Back to the defaults of a new game (the night reset, the cheats' kill-all); god mode, the last wave and the boss calibration stay.</summary>
    public void Reset()
    {
        _zombies.Clear();
        _bosses.Clear();
        _model?.Reset();
        _previousHP = InfInt.Zero;
        FireInitialize();
        EnableGodMode(false);
    }

    public void ResetOnNight() => Reset();

    /// <summary>The refill after a defeat or a resurrection; with a resurrection the zombies stay and the spikes come out.</summary>
    public void ResetOnDeath(bool isContinue)
    {
        if (_model is null) return;
        if (!isContinue)
        {
            _zombies.Clear();
            _bosses.Clear();
        }
        SpikesActive = isContinue;
        _model.HP = _model.HPMax;
        FireInitialize();
        StartTimer();
    }

    // ---- the tick ----

    private void StartTimer()
    {
        StopTimer();
        _timer = Observable.Timer(OneSecond, OneSecond, _scheduler).Subscribe(_ => Tick());
    }

    private void StopTimer()
    {
        _timer?.Dispose();
        _timer = null;
    }

    private void Tick()
    {
        if (_isPaused || _model is null) return;
        _bosses.RemoveAll(static z => z.IsDead());
        _zombies.RemoveAll(static z => z.IsDead());
        Tick(_zombies.Count, _bosses.Count);
    }

    /// <summary>One second of the wall with that many zombies and bosses standing at it.</summary>
    internal void Tick(int zombiesAtWall, int bossesAtWall)
    {
        if (_isPaused || _model is not { } model) return;
        if (_spikesActive || (zombiesAtWall == 0 && bossesAtWall == 0))
        {
            var regen = model.Regen();
            if (regen > InfInt.Zero) _hpChangedSignal.Fire(model.HP, model.Ratio, regen);
            if (_spikesActive) HitWithSpikes();
        }
        else
        {
            TakeDamage(model, zombiesAtWall, bossesAtWall);
        }
        SetDirty();
    }

    private void TakeDamage(BarricadesModel model, int zombiesAtWall, int bossesAtWall)
    {
        if (_isNewWave) Recalibrate(model);

        var d = _previousHP;
        d.Multiply(_winFactorPercents);
        d.Divide(_aliveZombieCount);
        if (d < _minDamage) d = _minDamage;
        if (d > _maxDamage) d = _maxDamage;
        d.Multiply(zombiesAtWall);
        if (d < InfInt.One) d = InfInt.One;
        if (bossesAtWall > 0 && zombiesAtWall == 0)
        {
            if (_barricadesHPBoss == InfInt.Zero) _barricadesHPBoss = model.HPMax;
            d = _barricadesHPBoss;
            d.Divide(_gameConfig.waveSettings.bossDamageDivider);
        }

        if (_temporaryTimer is null) model.HP -= d;
        HitAnimator?.Play(HitState);
        HitParticles?.Play();

        if (model.HP <= InfInt.Zero)
        {
            model.HP = model.HPMax;
            _windowsManager.ShowWindow<BarricadesBrokenWindow>(null, true);
            StopTimer();
        }
        _hpChangedSignal.Fire(model.HP, model.Ratio, InfInt.Zero);
        _analytics.SendSingleEvent(TakeDamageEvent);
    }

    private void Recalibrate(BarricadesModel model)
    {
        var waves = _gameConfig.waveSettings;
        var settings = _gameConfig.barricadesSetting;
        model.HP = model.HPMax;
        if (_previousHP == InfInt.Zero) _previousHP = model.HPMax;
        if (InfInt.Compare(_previousHP, model.HPMax) > waves.maxHPDIff) _previousHP.Multiply(waves.maxHPDIff);
        else _previousHP = model.HPMax;
        _isNewWave = false;

        int n = _aliveZombieCount;
        float threshold = settings.minWaveThreshold * waves.maxZombieCount;
        if (threshold > n) n = Rounding.ToInt(threshold);
        var share = _previousHP;
        share.Multiply(_winFactorPercents);
        share.Divide(n);
        _minDamage = share;
        _minDamage.Multiply(1f - settings.deltaDamage);
        _maxDamage = share;
        _maxDamage.Multiply(1f + settings.deltaDamage);
    }

    private readonly DamageInfo _spikesBlow = new();

    private void HitWithSpikes()
    {
        var dps = _characterCollection.GetDPS(Character.Tankist);
        if (dps < InfInt.One) dps = _characterCollection.GetHandDPS();
        // the zombies read the blow only while they take it: one record of the barricade's serves every tick
        var blow = DamageInfo.Factory.Fill(_spikesBlow, Character.Barricades, 0, Vector3.Zero, dps, InfInt.Zero, DamageType.Basic, Vector3.Zero,
            WeaponTag.Basic, BoosterType, PhysicsType.None, null, DamageModifier.None, ZombieFX.Unknown, ZombieFX.Unknown);
        // a blow may send a zombie off the lists; hit the ones that stood there when the tick began
        _hitScratch.Clear();
        _hitScratch.AddRange(_zombies);
        _hitScratch.AddRange(_bosses);
        foreach (var z in _hitScratch) z.TakeDamage(blow);
        _hitScratch.Clear();
    }

    // ---- waves ----

    /// <summary>The wave's damage share from its drawn outcome; the next damage tick recalibrates on it.</summary>
    public void SetWinFactorPercents(WinFactorType winFactorType)
    {
        _winFactorPercents = _gameConfig.waveSettings.GetWinFactorPercents(winFactorType, false, NextInclusive);
        _isNewWave = true;
    }

    private int NextInclusive(int a, int b)
    {
        if (b <= a) return a;
        return _random.Battle.Range(a, b + 1);
    }

    internal float WinFactorPercents => _winFactorPercents;

    private void OnWaveStarted(WaveType waveType, int waveNumber, int zombieCount, InfInt waveHP) => OnWaveStarted(waveNumber);

    internal void OnWaveStarted(int waveNumber)
    {
        if (_model is null) return;
        if (waveNumber != _lastWave)
        {
            _lastWave = waveNumber;
            _barricadesHPBoss = InfInt.Zero;
        }
        FireInitialize();
        SpikesActive = false;
    }

    internal void OnUpdateZombieCount(int count)
    {
        _aliveZombieCount = count;
        if (count != 0 || _model is null) return;
        _model.HP = _model.HPMax;
        _zombies.Clear();
    }

    /// <summary>A dead zombie's body leaves the field.</summary>
    public void OnZombieDied(ZombieController controller, Zombie model)
    {
        if (controller.IsBoss) _bosses.Remove(controller);
        else _zombies.Remove(controller);
    }

    /// <summary>A random non-boss zombie at the barricade that is also in <paramref name="zombiesInArea"/>, or null.</summary>
    public ZombieController? GetZombie(List<ZombieController> zombiesInArea) => PickAtBarricade(zombiesInArea);

    IZombieTarget? IBarricadeZombies.GetZombie(List<IZombieTarget> zombiesInArea) => PickAtBarricade(zombiesInArea);

    private ZombieController? PickAtBarricade<T>(List<T> zombiesInArea) where T : class
    {
        int matches = 0;
        foreach (var z in _zombies)
            if (z is T t && zombiesInArea.Contains(t)) matches++;
        if (matches == 0) return null;
        int pick = _random.Battle.Range(0, matches);
        foreach (var z in _zombies)
        {
            if (z is not T t || !zombiesInArea.Contains(t)) continue;
            if (pick-- == 0) return z;
        }
        return null;
    }

    /// <summary>A zombie walked into the barricade: it stands at it until it dies or leaves.</summary>
    public void OnTriggerEnter(Collider self, Collider other)
    {
        if (other.GetComponent<ZombieController>() is not { } zombie) return;
        AddAtBarricade(zombie);
    }

    public void OnTriggerExit(Collider self, Collider other)
    {
        if (other.GetComponent<ZombieController>() is not { } zombie) return;
        RemoveFromBarricade(zombie);
    }

    internal void AddAtBarricade(ZombieController zombie)
    {
        if (zombie.IsDead()) return;
        var list = zombie.IsBoss ? _bosses : _zombies;
        if (!list.Contains(zombie)) list.Add(zombie);
    }

    internal void RemoveFromBarricade(ZombieController zombie)
    {
        if (!_zombies.Remove(zombie)) _bosses.Remove(zombie);
    }

    // ---- pause and ads ----

    private void OnGamePaused(bool isPaused)
    {
        // during the night the wall keeps going whatever the pause
        if (_nightManager.IsNightActive) return;
        _isPaused = isPaused;
    }

    private void OnRewardedAdFinishedSignal(AdType adType, bool isFinished)
    {
        if (!isFinished) return;
        _scheduler.NextFrame(() => ApplyAdReward(adType));
    }

    internal void ApplyAdReward(AdType adType)
    {
        int value = _gameConfig.GetValue(adType);
        switch (adType)
        {
            case AdType.BarricadesLevel:
                for (int i = 0; i < value; i++) Upgrade();
                break;
            case AdType.BarricadesHeal when _model is not null:
                // capped at the maximum and shown at once
                var healed = _model.Heal(value);
                _hpChangedSignal.Fire(_model.HP, _model.Ratio, healed);
                break;
            case AdType.ImmortalBarricades:
                EnableTemporaryGodMode(TimeSpan.FromMinutes(value));
                break;
        }
        SetDirty();
    }

    // ---- temporary god mode ----

    /// <summary>Invulnerability for <paramref name="duration"/>; bought while one runs, it adds to the end time.</summary>
    public void EnableTemporaryGodMode(TimeSpan duration)
    {
        _temporaryTimer?.Dispose();
        _temporaryTimer = null;
        var now = _clock.Now;
        var from = _godModeEndTime > now ? _godModeEndTime : now;
        _godModeEndTime = from + duration;
        _godModeSignal.Fire(true, true, _godModeEndTime - now);
        _temporaryTimer = Observable.Interval(OneSecond, _scheduler).Subscribe(_ => GodModeTick());
        SetDirty();
    }

    private void GodModeTick()
    {
        var now = _clock.Now;
        if (_godModeEndTime > now)
        {
            _godModeSignal.Fire(false, true, _godModeEndTime - now);
            return;
        }
        _godModeSignal.Fire(false, false, TimeSpan.Zero);
        _temporaryTimer?.Dispose();
        _temporaryTimer = null;
        _godModeEndTime = DateTime.MinValue;
    }

    // ---- levels ----

    /// <summary>One level up (the caller pays the gold).</summary>
    public void Upgrade()
    {
        if (_model is null) return;
        _model.Upgrade();
        SetDirty();
        FireInitialize();
        UpgradeParticles?.Play();
    }

    /// <summary>A market upgrade of the barricade's health.</summary>
    public void ApplyUpgrade(UpgradeBalanceData upgrade)
    {
        if (_model is null) return;
        _model.ApplyUpgrade(upgrade);
        SetDirty();
        FireInitialize();
        UpgradeParticles?.Play();
    }

    // ---- the unit interface: a barricade has a level and a price, but no damage, weapon or stars ----

    public InfInt DPS => InfInt.Zero;
    public InfInt Damage => InfInt.Zero;
    public string WeaponId => "";
    public TimeSpan Cooldown => TimeSpan.Zero;
    public int Stars => 0;
    public bool IsCurrentWeapon(string weaponId) => false;
    public bool IsPurchased() => true;
    public void ChangeWeapon(WeaponData weapon) { }
    public void OnBuyCharacter(WeaponData? weapon, PuzzleItem? equip) { }
    public void UpgradeStars() { }
    public void ResetStars() { }
    public CharModel? GetModel() => null;
    public InfInt GetDamageBase() => InfInt.Zero;

    /// <summary>The next level's price and the health it adds.</summary>
    public CharacterUpgradeData GetUpgradeData()
    {
        var factory = _upgradeDataFactory;
        if (_model is null) return factory.GetUpgradeData(InfInt.Zero, InfInt.Zero, 0, 0, 0, DamageType.None);
        return factory.GetUpgradeData(_model.UpgradePrice, _model.LevelStep, _model.Level, _model.PrevMacroUpgradeLevel,
            _model.NextMacroUpgrade.requiredLevel, DamageType.None);
    }

    private void FireInitialize()
    {
        if (_model is null) return;
        _hpInitializeSignal.Fire(_model.HP, _model.Ratio);
    }

    // ---- save file ----

    public override JsonObject? Serialize()
    {
        if (_model is null) return null;
        var json = new JsonObject();
        _model.WriteTo(json);
        json["godModeEndTime"] = GameClock.ToUnixTimeMs(_godModeEndTime);
        json["lastWave"] = _lastWave;
        json["barricadesHPWave"] = _barricadesHPBoss.Serialize();
        return json;
    }

    /// <summary>A "barricades.json" without its level is not one the game wrote: it is broken, not an old save.</summary>
    private static readonly SaveShape FileShape = new SaveShape()
        .Big("hp").Big("hpMax").Big("upgradePrice").Big("hpRegen").Int("level")
        .Int("prevMacroUpgradeLevel", optional: true).Number("hpMultiplier", 0, 1e9, optional: true)
        .Time("godModeEndTime", optional: true).Int("lastWave", optional: true).Big("barricadesHPWave", optional: true);

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        _model!.ReadFrom(json);
        if (json.Has("godModeEndTime")) _godModeEndTime = GameClock.FromUnixTimeMs(json.GetLong("godModeEndTime"));
        _lastWave = json.GetInt("lastWave");
        if (json.GetObject("barricadesHPWave") is { } boss) _barricadesHPBoss = new InfInt(boss);
        Log.Info($"Barricades: level {_model.Level}, {_model.HP.ToFullString()}/{_model.HPMax.ToFullString()} HP");
    }
}
