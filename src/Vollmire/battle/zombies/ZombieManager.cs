/*
 * Runs the cycle of zombie waves. StartNewWave either resumes zombies restored from the save or
 * advances the wave number, computes a health budget, composes a list of models and passes it to
 * the spawner; OnZombieDied shrinks that list and, when it empties, starts the next wave. The wave
 * number, the budgets and the flags for automatic start and for the hold after a boss are shared
 * by all these paths, so defeat, night and time travel must adjust them before the next start.
 * Initialize loads the save first, and Start comes after it.
 */
using System.Text.Json.Nodes;
using Vollmire.Battle.Barricade;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Randomness;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Support;

namespace Vollmire.Battle.Zombies;

/// <summary>
/// The wave director: numbers the waves, sizes each wave's health from the heroes' damage per second, picks
/// the zombies that make it up, hands them to the spawner, counts them down and starts the next wave. It
/// also repeats a lost wave, holds before a lost boss, resets at night, restarts after a time travel,
/// changes the main zombie type once a day, and saves all of it in "zombies.json".
/// </summary>
public sealed class ZombieManager : SavableCollection, IInitializable, IDisposable, IWaveDirector, Vollmire.Shell.IBossWaveHold
{
    public const string FileName = "zombies.json";

    /// <summary>Tutorial steps above this one play real waves.</summary>
    private const TutorialAction LastScriptedAction = TutorialAction.BuyHero;

    /// <summary>
    /// Floor for a single zombie's base health in the formula, so a low damage figure or a large
    /// divisor cannot bring it below 3.
    /// </summary>
    private static readonly InfInt MinBaseHP = new(3);

    private readonly ZombieDiedSignal _zombieDiedSignal;
    private readonly StartNewWaveSignal _startNewWaveSignal;
    private readonly WaveStartedSignal _waveStartedSignal;
    private readonly UpdateZombiesCountSignal _zombiesCountSignal;
    private readonly ZombiePool _pool;
    private readonly ZombieFactory _factory;
    private readonly GameConfigInternal.WaveSetting _waveSettings;
    private readonly ZombieConfig _zombieConfig;
    private readonly GameClock _clock;
    private readonly IRandom _random;
    private readonly NightManager _nightManager;
    private readonly TutorialManager _tutorialManager;
    private readonly AnalyticsManager _analytics;

    [Inject] public AdsManager AdsManager { get; set; } = null!;
    [Inject] public CameraManager CameraManager { get; set; } = null!;

    /// <summary>The heroes' damage per second the budgets are built on.</summary>
    [Inject] public IHeroDamage CharacterCollection { get; set; } = null!;

    [Inject] public IZombieBarricade BarricadesController { get; set; } = null!;
    [Inject] public BarricadesAnimationSignal BarricadesAnimationSignal { get; set; } = null!;
    [Inject] public PauseActivateChangedSignal PauseActivateChangedSignal { get; set; } = null!;

    private readonly List<Zombie> _zombies = new();
    private readonly List<ZombieType> _otherMainTypes = new();
    private readonly List<ZombieType> _otherAddTypes = new();
    /// <summary>
    /// Scratch list reused by each draw in FillZombieArray, so picking a type allocates no new
    /// list.
    /// </summary>
    private readonly List<ZombieType> _drawTypes = new(4);
    private readonly Dictionary<ZombieType, int> _typeCounts = new();
    private InfInt _currentWaveHP;
    private InfInt _currentBaseHP;
    private InfInt _lastDPS;
    /// <summary>
    /// Health handed out so far while a list is being composed. It is a field because the recursive
    /// passes of FillZombieArray add to one running sum; FillZombieList zeroes it first.
    /// </summary>
    private InfInt _tempBigNumber;
    private int _currentZombieCount;
    private int _zombieCountBeforeBoss;
    private ZombieType _currentMainZombieType = ZombieType.Basic;
    private ZombieType _currentBossType = ZombieType.Basic;
    private WinFactorType _winFactorType;
    /// <summary>
    /// False after a load or a defeat, true once a wave has been started. StartNewWave reads false
    /// together with a filled list as a restored wave to resume, and OnZombieDied starts no further
    /// wave while it is false.
    /// </summary>
    private bool _autoStartNewWave;
    private bool _waveStarted;
    private bool _wasDefeat;
    /// <summary>
    /// Set when a boss wave is lost. While it is on, starting or losing a wave leaves the wave
    /// number alone, so the player stays on the wave before the boss until SetReadyToFightBoss
    /// clears it.
    /// </summary>
    private bool _isAfterBoss;
    private bool _lastBossAlive;
    /// <summary>
    /// Number of the wave last started. A start with the same number is a replay: it does not raise
    /// _allWavesCount and does not rotate the boss type again.
    /// </summary>
    private int _lastWave;
    private int _allWavesCount;
    private int _fillPass;

    public ZombieManager(ZombieDiedSignal zombieDiedSignal, StartNewWaveSignal startNewWaveSignal, WaveStartedSignal waveStartedSignal,
        UpdateZombiesCountSignal zombiesCountSignal, ZombiePool pool, ZombieFactory factory, GameConfig gameConfig,
        ZombieConfig zombieConfig, GameClock clock, RandomStreams random, NightManager nightManager,
        TutorialManager tutorialManager, AnalyticsManager analytics) : base(FileName)
    {
        _zombieDiedSignal = zombieDiedSignal;
        _startNewWaveSignal = startNewWaveSignal;
        _waveStartedSignal = waveStartedSignal;
        _zombiesCountSignal = zombiesCountSignal;
        _pool = pool;
        _factory = factory;
        _waveSettings = gameConfig.waveSettings;
        _zombieConfig = zombieConfig;
        _clock = clock;
        _random = random.Battle;
        _nightManager = nightManager;
        _tutorialManager = tutorialManager;
        tutorialManager.ForceStartWaveRequested += TryForceStartWave;
        _analytics = analytics;
        // The spawner needs the wave number but is itself a constructor argument here, so the link
        // back is set by hand.
        factory.ZombieManager = this;

        _currentZombieCount = _zombieCountBeforeBoss = _waveSettings.startZombieCount;
        WaveNumber = _waveSettings.startWave;
        _currentWaveHP = new InfInt(_waveSettings.firstWaveHP);
        _currentBaseHP = InfInt.Zero;
        _lastDPS = InfInt.Zero;
        _tempBigNumber = InfInt.Zero;
    }

    /// <summary>The wave's place in the day's run (0 after the night reset).</summary>
    public int WaveNumber { get; private set; }

    /// <summary>Waves started in total, across nights and repeats.</summary>
    public int AllWaveNumber { get; private set; }

    public bool IsWaveRunning => _waveStarted;

    /// <summary>Set while a time travel runs.</summary>
    public bool TimeTravelLock { get; private set; }
    public bool IsAfterBoss => _isAfterBoss;
    public InfInt CurrentWaveHp => _currentWaveHP;
    public InfInt CurrentBaseHp => _currentBaseHP;
    public InfInt LastDPS => _lastDPS;
    public int CurrentZombieCount => _currentZombieCount;
    public ZombieType MainType => _currentMainZombieType;
    public ZombieType BossType => _currentBossType;
    public WinFactorType WinFactor => _winFactorType;
    public IReadOnlyList<ZombieType> OtherMainTypes => _otherMainTypes;
    /// <summary>
    /// Returns the live list, not a copy: it changes as zombies die and waves start, and changes
    /// made by a caller reach the director.
    /// </summary>
    public List<Zombie> GetAllZombies() => _zombies;

    /// <summary>
    /// Sums the whole list, including zombies that still wait in the spawner's queue.
    /// </summary>
    public InfInt GetSavedZombiesHP()
    {
        var sum = InfInt.Zero;
        foreach (var zombie in _zombies) sum += zombie.HP;
        return sum;
    }

    // ------------------------------------------------------------ life cycle

    public void Initialize()
    {
        _startNewWaveSignal.Listen(RepeatWave);
        _zombieDiedSignal.Listen(OnZombieDied);
        PauseActivateChangedSignal.Listen(OnGamePaused);
        Deserialize();
        // Fired after loading so that listeners get the restored wave number; the zero count and
        // zero health mean that no wave has begun yet.
        _waveStartedSignal.Fire(WaveType.Default, WaveNumber, 0, InfInt.Zero);
    }

    public void Dispose()
    {
        _startNewWaveSignal.Unlisten(RepeatWave);
        _zombieDiedSignal.Unlisten(OnZombieDied);
        PauseActivateChangedSignal.Unlisten(OnGamePaused);
    }

    public void Start() => StartNewWave(false);

    /// <summary>
    /// Answers the start signal after a defeat. Passing true keeps the health budget already in the
    /// fields, and the check ignores the signal while a wave runs.
    /// </summary>
    public void RepeatWave()
    {
        if (!_waveStarted) StartNewWave(true);
    }

    public void TryForceStartWave()
    {
        if (!_waveStarted) StartNewWave(false);
    }

    public void SetReadyToFightBoss() => _isAfterBoss = false;

    // ------------------------------------------------------------ waves

    public void StartNewWave(bool isRepeat)
    {
        Log.Info("==================== StartNewWave START ====================");
        _waveStarted = true;
        // A filled list with automatic start off can only come from the save. Such a wave keeps
        // its number and budgets; going on from here would add a second set of zombies to it.
        if (_zombies.Count > 0 && !_autoStartNewWave)
        {
            ResumeSavedWave();
            Log.Info("==================== StartNewWave END ====================");
            return;
        }
        _autoStartNewWave = true;
        // A defeat has already stepped the number back, so advancing here returns to the lost
        // wave: lost on 12, stored as 11, started again as 12. Scripted tutorial steps and the
        // hold after a boss skip the step.
        if (RealWavesRunning() && !_isAfterBoss)
        {
            WaveNumber++;
            AllWaveNumber++;
        }
        _analytics.SendProgress(AllWaveNumber, "start", Day);
        var type = Helper.GetWaveType(_zombieConfig.Waves, WaveNumber);
        // Must follow the new wave number and precede FillZombieList, which reads the count and
        // budgets set here. A repeat skips it and uses the count that the defeat left behind.
        if (!isRepeat) CalculateWaveHP(type);
        var list = FillZombieList(type);
        _zombies.AddRange(list);
        _factory.StartNewWave(list);
        _zombiesCountSignal.Fire(_zombies.Count);
        _waveStartedSignal.Fire(type, WaveNumber, _zombies.Count, _currentWaveHP);
        if (type == WaveType.Boss) AnnounceBoss();
        _analytics.SetUserProperty(UserPropertyType.CurrentCamera, false, CameraManager.CameraIndex);
        _analytics.SendWaveStarted(WaveNumber);
        if (WaveNumber != _lastWave)
        {
            _allWavesCount++;
            _analytics.SendStartNewWave(_allWavesCount);
        }
        // Stored only after the list is composed and the wave counted, because both compare the
        // new number with the previous one to recognise a replay.
        _lastWave = WaveNumber;
        SetDirty();
        Log.Info("==================== StartNewWave END ====================");
    }

    /// <summary>
    /// Announces the restored wave without touching its number or health. The win factor was loaded
    /// from the save, so it has to be passed to the barricades again here.
    /// </summary>
    private void ResumeSavedWave()
    {
        _autoStartNewWave = true;
        _analytics.SendProgress(AllWaveNumber, "start", Day);
        _factory.StartNewWave(_zombies);
        _zombiesCountSignal.Fire(_zombies.Count);
        var type = Helper.GetWaveType(_zombieConfig.Waves, WaveNumber);
        _waveStartedSignal.Fire(type, WaveNumber, _zombies.Count, _currentWaveHP);
        if (type == WaveType.Boss) AnnounceBoss();
        BarricadesController.SetWinFactorPercents(_winFactorType);
        Log.Info("SAVED WAVE wave = " + WaveNumber + "; wave HP = " + _currentWaveHP.ToFullString() + "; zombie count = " + _zombies.Count);
    }

    /// <summary>Raised when a boss wave starts (the boss banner opens on it).</summary>
    public event Action? BossAnnounced;

    /// <summary>Raised when a new zombie type joins the waves: the type and the wave number.</summary>
    public event Action<ZombieType, int>? NewZombieAnnounced;

    private void AnnounceBoss()
    {
        // The banner is held back during the StartTank tutorial step, while the analytics property
        // is still sent.
        if (_tutorialManager.ActiveTutorialStep?.Action != TutorialAction.StartTank) BossAnnounced?.Invoke();
        _analytics.SetUserProperty(UserPropertyType.BossOut, true, 1);
    }

    private int Day => _nightManager.NightCount + 1;

    private bool TutorialOff => !_tutorialManager.IsTutorialEnabled;

    private bool ScriptedWaves => _tutorialManager is { IsTutorialEnabled: true, IsNotRealWaves: true };

    /// <summary>The tutorial is done, or far enough that the waves count.</summary>
    private bool RealWavesRunning() =>
        _tutorialManager.IsTutorialCompleted
        || (_tutorialManager.ActiveTutorialStep?.Action ?? TutorialAction.Complete) > LastScriptedAction;

    // ------------------------------------------------------------ counts and budgets

    public int CalculateZombieCount(int waveNumber)
    {
        var s = _waveSettings;
        var offset = _tutorialManager.WavesOffset;
        if (waveNumber - offset < 2) return s.startZombieCount;
        if (waveNumber > s.firstBossWaveNumber)
        {
            var period = Math.Max(1, s.bossPeriod);
            var d = (waveNumber - s.firstBossWaveNumber) / period;
            var r = (waveNumber - s.firstBossWaveNumber) % period;
            // Past the first boss each full period adds four steps, and within a period growth
            // begins at the third wave. With a first boss on 10, a period of 5 and a step of 1,
            // wave 18 gives d = 1 and r = 3, so 4 + 2 = 6 extra. Beyond 100 periods the maximum is
            // used directly, which keeps the product from overflowing.
            var extra = d > 100 ? s.maxZombieCount : Math.Min(4 * d * s.zombieCountStep + (r >= 2 ? s.zombieCountStep * (r - 1) : 0), s.maxZombieCount);
            // The recursion is one level deep, since the first boss wave itself takes the linear
            // branch below.
            return Math.Min(CalculateZombieCount(s.firstBossWaveNumber) + extra, s.maxZombieCount);
        }
        return s.startZombieCount + s.zombieCountStep * (waveNumber - offset - 1);
    }

    /// <summary>
    /// Sets the wave's total health, the base health of one zombie and the zombie count. Scripted
    /// waves and the opening wave take fixed values, a boss takes a multiple of the heroes' damage,
    /// and other waves use the formula at the end. Divide and Multiply change a value in place,
    /// which is why the formula works on copies.
    /// </summary>
    public void CalculateWaveHP(WaveType type)
    {
        var s = _waveSettings;
        if (ScriptedWaves)
        {
            var wave = _tutorialManager.GetWave();
            _currentWaveHP = wave.WaveHP;
            _currentBaseHP = wave.WaveHP;
            _currentZombieCount = Math.Max(1, wave.zombieCount);
            CommonTail();
            return;
        }
        if (WaveNumber == 1 && TutorialOff)
        {
            _currentZombieCount = s.startZombieCount;
            _currentWaveHP = new InfInt(s.firstWaveHP);
            _currentBaseHP = new InfInt(s.firstWaveHP);
            CommonTail();
            return;
        }
        if (type == WaveType.Boss)
        {
            _zombieCountBeforeBoss = _currentZombieCount;
            _currentZombieCount = 1;
            // The first boss before any night has passed has a configured health. The defeat flag
            // is cleared here so that FirstBossKill reports whether the player lost between this
            // start and the kill.
            if (!_nightManager.FirstNightPassed && WaveNumber == s.firstBossWaveNumber)
            {
                _wasDefeat = false;
                _currentWaveHP = new InfInt(s.firstBossHP);
                _analytics.FirstBossOut();
            }
            else
            {
                // A boss leaves the base health, the win factor and the last DPS as the previous
                // wave set them, so the next ordinary wave compares its DPS with the wave before
                // the boss.
                var hp = Dps(Character.All) + Dps(Character.Hand);
                hp.Multiply(s.bossHPMultiplier);
                _currentWaveHP = hp;
            }
            Log.Info("BOSS wave = " + WaveNumber + "; wave HP = " + _currentWaveHP.ToFullString() + "; zombie count = " + _currentZombieCount);
            return;
        }

        // The upper bound is exclusive, so the roll is 0 to 100. An early Lose becomes WinX20
        // before it is stored or sent to the barricades.
        var win = s.GetRandomType(_random.Range(0, 101));
        if (win == WinFactorType.Lose && WaveNumber <= s.WavesWithoutLose) win = WinFactorType.WinX20;
        _winFactorType = win;
        BarricadesController.SetWinFactorPercents(win);
        var count = Math.Max(1, Math.Min(s.startZombieCount + s.zombieCountStep * (WaveNumber - 1), s.maxZombieCount));
        _currentZombieCount = count;

        // Part of the previous wave's health carries over, so this has to be read before
        // _currentWaveHP is replaced. A previous total of 1000 with 10 zombies now and a factor of
        // 2 carries 200.
        var carry = new InfInt(_currentWaveHP);
        carry.Divide(count);
        carry.Multiply(s.waveFactorKoef);

        var dps = EffectiveDps(s.GetHandWinFactorCoefficient(win));
        var ratio = InfInt.Compare(dps, _lastDPS);
        // Limits how fast waves harden after a jump in damage. With a last DPS of 100, a new one
        // of 500 and a limit of 2, the wave uses 200; that is stored as the last DPS, so the next
        // wave may reach 400.
        if (ratio > s.waveHPMaxDiff)
        {
            dps = new InfInt(_lastDPS);
            dps.Multiply(s.waveHPMaxDiff);
        }
        _lastDPS = new InfInt(dps);
        // Continuing the example, a DPS of 200 over a wave time of 10 gives 2000, and the carried
        // 200 makes 2200.
        var waveHP = new InfInt(dps);
        waveHP.Multiply(s.waveTime);
        waveHP += carry;
        _currentWaveHP = waveHP;

        // More zombies give a larger divisor and so a weaker base zombie. A multiplier of 2 with
        // 10 of at most 40 zombies gives 50, and 2200 / 50 = 44. A divisor that rounds to 0 leaves
        // the whole budget as the base, since the division is skipped.
        var divisor = (int)MathF.Round(s.maxHPMultiplier * 100f * count / s.maxZombieCount, MidpointRounding.ToEven);
        var baseHP = new InfInt(waveHP);
        if (divisor > 0) baseHP.Divide(divisor);
        if (baseHP < MinBaseHP) baseHP = MinBaseHP;
        _currentBaseHP = baseHP;

        Log.Info("==================WAVE FORMULA STATS==================");
        // The delegate can draw from the battle random stream, so removing this log may shift
        // later draws. It returns a for an empty range, and b + 1 makes the upper end inclusive.
        Log.Info(string.Format("Win Wave Factor {0} | Win Factor Percents {1} | DPS Different {2} | Current wave {3}",
            win, s.GetWinFactorPercents(win, true, (a, b) => b <= a ? a : _random.Range(a, b + 1)), ratio, WaveNumber));
    }

    /// <summary>
    /// Ends both fixed-value branches. The caller has put the whole wave's health into
    /// _currentBaseHP, and this turns it into a share per zombie, so the count must be set
    /// beforehand. Storing the current DPS gives the first formula wave a figure to measure its
    /// rise against.
    /// </summary>
    private void CommonTail()
    {
        _currentBaseHP.Divide(_currentZombieCount);
        _winFactorType = WinFactorType.WinX10;
        BarricadesController.SetWinFactorPercents(WinFactorType.WinX10);
        _lastDPS = EffectiveDps(_waveSettings.GetHandWinFactorCoefficient(WinFactorType.WinX10));
    }

    private InfInt Dps(Character character) => CharacterCollection.GetDPS(character);

    private InfInt EffectiveDps(int clicks) => CharacterCollection.GetEffectiveDPS(clicks);

    // ------------------------------------------------------------ composition

    public List<Zombie> FillZombieList(WaveType type)
    {
        var w = WaveNumber;
        var t = _zombieConfig.typeSettings;
        if (type == WaveType.Boss) ChangeBossType(w, t);

        // Runs for boss waves too, although their list ignores the counts, because it can also
        // advance the main type and announce a new one.
        BuildTypeCounts(w, t);

        _tempBigNumber = InfInt.Zero;
        var list = new List<Zombie>(_currentZombieCount);
        if (type == WaveType.Boss)
        {
            // One zombie takes the whole budget, so no passes are needed.
            list.Add(_pool.GetZombieModel(_currentBossType, _currentWaveHP, ZombieGrade.Boss));
            return list;
        }
        var indexes = new int[_currentZombieCount];
        for (var i = 0; i < indexes.Length; i++) indexes[i] = i;
        _fillPass = 0;
        FillZombieArray(list, indexes, _currentBaseHP);
        return list;
    }

    /// <summary>
    /// Rotates the boss on two schedules, one below the threshold wave and one above it; the
    /// threshold wave itself matches neither. With a count of 20 the first rotates on multiples of
    /// 20 and the second on 70, 90 and so on, because 10 is subtracted first.
    /// </summary>
    private void ChangeBossType(int w, ZombieConfigInternal.ZombieTypeSettings t)
    {
        if (w >= t.bossWaveNumber && w < t.waveThreshold && w != _lastWave && t.firstBossChangeWaveCount > 0 && w % t.firstBossChangeWaveCount == 0)
            _currentBossType = t.GetNextBossType(_currentBossType);
        if (w >= t.bossWaveNumber && w > t.waveThreshold && w != _lastWave && t.secondBossChangeWaveCount > 0 && (w - 10) % t.secondBossChangeWaveCount == 0)
            _currentBossType = t.GetNextBossType(_currentBossType);
    }

    /// <summary>
    /// Works out how many zombies of each type the wave may draw. Early waves use the main type
    /// alone, the next stage mixes in the following type by the first table, and the last stage
    /// mixes three types by the second. A wave beyond the end of a table keeps using its last row.
    /// </summary>
    private void BuildTypeCounts(int w, ZombieConfigInternal.ZombieTypeSettings t)
    {
        var c = _currentZombieCount;
        _typeCounts.Clear();
        if (w < t.firstWaveNumber || (t.firstDistribution.Length == 0 && w < t.secondWaveNumber))
        {
            AddCount(_currentMainZombieType, c);
        }
        else if (w < t.secondWaveNumber || t.secondDistribution.Length == 0)
        {
            if (w == t.firstWaveNumber) AnnounceNewType(t, w);
            var row = t.firstDistribution[Math.Min(w - t.firstWaveNumber, t.firstDistribution.Length - 1)];
            AddCount(_currentMainZombieType, Round(row.x * c));
            AddCount(t.GetNextType(_currentMainZombieType), Round(row.y * c));
        }
        else
        {
            var k = (w - t.secondWaveNumber) % Math.Max(1, t.zombieChangeWaveCount);
            if (k == 0)
            {
                // The first wave of this stage keeps the current main type. The rotation comes
                // before the announcement, which names the type that follows the main one.
                if (w != t.secondWaveNumber) _currentMainZombieType = t.GetNextType(_currentMainZombieType);
                AnnounceNewType(t, w);
            }
            var row = t.secondDistribution[Math.Min(k, t.secondDistribution.Length - 1)];
            var next = t.GetNextType(_currentMainZombieType);
            AddCount(_currentMainZombieType, Round(row.x * c));
            AddCount(next, Round(row.y * c));
            AddCount(t.GetNextType(next), Round(row.z * c));
        }
        // Rounding can leave the shares short of the wave's count: the main type makes up the rest, so the
        // draw never runs out of types.
        var sum = 0;
        foreach (var count in _typeCounts.Values) sum += count;
        // With 5 zombies and shares of 0.5 each, 2.5 rounds to the even 2 twice; the missing one
        // makes the main type 3. A sum above the count needs no trimming, as FillZombieArray draws
        // only one type per slot.
        if (sum < c) AddCount(_currentMainZombieType, c - sum);
    }

    /// <summary>
    /// Adds to what is there instead of overwriting, so the counts still hold if the next type
    /// turns out to be one already counted.
    /// </summary>
    private void AddCount(ZombieType type, int count) =>
        _typeCounts[type] = (_typeCounts.TryGetValue(type, out var had) ? had : 0) + count;

    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private void AnnounceNewType(ZombieConfigInternal.ZombieTypeSettings t, int w)
    {
        var next = t.GetNextType(_currentMainZombieType);
        _analytics.SendNewZombies(next, w);
        NewZombieAnnounced?.Invoke(next, w);
    }

    /// <summary>
    /// Spends the wave's health in passes. Pass 0 creates zombies at base health; later passes
    /// upgrade a shrinking random selection to higher grades until the budget is met. With a base
    /// of 44 and a basicHPMultiplier of 0.5, pass 1 is given 44, pass 2 gets 66 and pass 3 gets 88.
    /// </summary>
    private void FillZombieArray(List<Zombie> list, int[] indexes, InfInt hp)
    {
        var s = _waveSettings;
        var pass = _fillPass;
        var m = s.basicHPMultiplier * pass + 1f;
        var delta = new InfInt(hp);
        // Upgraded zombies had their base health counted in pass 0, so only the part above the
        // base is added: 0, 22 and 44 in that example.
        if (pass > 0) delta -= _currentBaseHP;
        foreach (var i in indexes)
        {
            if (pass == 0)
            {
                _drawTypes.Clear();
                foreach (var (type, count) in _typeCounts)
                    if (count > 0) _drawTypes.Add(type);
                if (_drawTypes.Count == 0) break;
                // Each type that has zombies left is equally likely, however many remain, so the
                // counts limit the mix but do not weight the order.
                var drawn = _drawTypes[_random.Range(0, _drawTypes.Count)];
                _typeCounts[drawn]--;
                list.Add(_pool.GetZombieModel(drawn, hp, ZombieGrade.Common));
            }
            else
            {
                if (i >= list.Count) continue;
                list[i].Upgrade(hp, (ZombieGrade)pass);
            }
            _tempBigNumber += delta;
            // Checked after adding, so the last zombie may exceed the budget, and a wave can end
            // up with fewer zombies than its count.
            if (_tempBigNumber >= _currentWaveHP) break;
        }
        _fillPass++;
        // Grades stop below the boss grade; an empty half ends the passes.
        if (_tempBigNumber < _currentWaveHP && m < s.maxHPMultiplier && _fillPass < (int)ZombieGrade.Boss && indexes.Length > 1)
        {
            // After pass 0 the indexes are cut to the zombies that were really created, so that
            // the selection does not pick empty slots.
            var next = Helper.GetHalfIndexes(pass == 0 ? Existing(indexes, list.Count) : indexes, false, _random);
            var nextHp = new InfInt(_currentBaseHP);
            nextHp.Multiply(m);
            FillZombieArray(list, next, nextHp);
        }
    }

    private static int[] Existing(int[] indexes, int count) => count >= indexes.Length ? indexes : indexes[..count];

    // ------------------------------------------------------------ leaving, defeat, night, time travel

    public void OnZombieDied(ZombieController controller, Zombie zombie)
    {
        if (zombie.IsBoss)
        {
            _analytics.SetUserProperty(UserPropertyType.KillBoss, true, 1);
            _lastBossAlive = false;
            if (WaveNumber == _waveSettings.firstBossWaveNumber) _analytics.FirstBossKill(_wasDefeat);
        }
        // A zombie no longer in the list has already been returned with its wave; returning it
        // again would put one model into the pool twice.
        var wasInWave = _zombies.Remove(zombie);
        if (wasInWave) _pool.ReturnZombieModel(zombie);

        if (ScriptedWaves)
        {
            // A scripted wave only stops here. The tutorial decides when the next one begins,
            // through TryForceStartWave.
            if (_zombies.Count == 0) _waveStarted = false;
            _zombiesCountSignal.Fire(_zombies.Count);
            SetDirty();
            return;
        }
        _zombiesCountSignal.Fire(_zombies.Count);
        if (!_autoStartNewWave) return;
        // Only the last zombie of this wave ends it (a stray body of a cleared wave does not).
        if (_zombies.Count == 0 && wasInWave)
        {
            // WaveNumber is still the wave just won, because StartNewWave advances it further
            // down.
            if (WaveNumber >= 20 && WaveNumber % 10 == 0) AdsManager.ShowInterstitial(InterstitialAdType.BetweenWaves);
            BarricadesAnimationSignal.Fire(true);
            _analytics.SendProgress(AllWaveNumber, "win", Day);
            StartNewWave(false);
            SetDirty();
        }
    }

    public void OnBarricadesBroken()
    {
        _waveStarted = false;
        _wasDefeat = true;
        _autoStartNewWave = false;
        ReturnAllModels();
        _factory.Reset();
        // Counted from the lost wave before the number steps back, because a repeat skips
        // CalculateWaveHP and uses this count.
        _currentZombieCount = _zombieCountBeforeBoss = CalculateZombieCount(WaveNumber);
        _lastBossAlive = false;
        var lostWave = WaveNumber;
        // The hold is tested before the next line sets it. Losing boss wave 10 therefore steps
        // down to 9 once, and further losses during the hold stay on 9.
        if (RealWavesRunning() && !_isAfterBoss) WaveNumber--;
        if (Helper.GetWaveType(_zombieConfig.Waves, lostWave) == WaveType.Boss) _isAfterBoss = true;
        SetDirty();
        _analytics.SetUserProperty(UserPropertyType.DefeatsTotal, true, 1);
        _analytics.SendProgress(AllWaveNumber, "loose", Day);
    }

    public void ResetOnNight()
    {
        Log.Info("=============== ResetOnNight START ===============");
        // Sent first, while WaveNumber still holds the last wave before the night.
        _analytics.SendWavesBeforeNight(WaveNumber);
        // the field handed back the placed zombies' models already; the ones still waiting to be placed go back here
        ReturnAllModels();
        _factory.Reset();
        _waveStarted = false;
        _currentMainZombieType = ZombieType.Basic;
        _currentBossType = ZombieType.Basic;
        WaveNumber = 0;
        // Clearing the total keeps the last wave's health from carrying over into the new run's
        // formula.
        _currentWaveHP = InfInt.Zero;
        _currentZombieCount = _zombieCountBeforeBoss = CalculateZombieCount(0);
        _lastBossAlive = false;
        if (_nightManager is { IsBought: false, NightCount: > 1 }) AdsManager.ShowInterstitial(InterstitialAdType.Night);
        Log.Info("=============== ResetOnNight END ===============");
        // The list was emptied above, so this composes a fresh wave instead of resuming, whatever
        // the automatic start flag says.
        StartNewWave(false);
        SetDirty();
    }

    public void OnStartTimeTravel()
    {
        TimeTravelLock = true;
        _lastBossAlive = false;
    }

    public void OnTimeTravelCompleted()
    {
        _factory.Reset();
        TimeTravelLock = false;
        _lastBossAlive = false;
        // The restart below advances the number again unless the hold after a lost boss is on; stepping back
        // only when it will advance keeps the hold on its wave instead of sliding down one wave per travel.
        if (RealWavesRunning() && !_isAfterBoss) WaveNumber--;
        ReturnAllModels();
        // Treats the wave as an ordinary one whatever its number. StartNewWave computes again for
        // the wave it starts, so on the formula path its carry and DPS limit build on the values
        // stored here.
        CalculateWaveHP(WaveType.Default);
        _currentZombieCount = CalculateZombieCount(WaveNumber);
        StartNewWave(false);
    }

    public void OnGamePaused(bool paused)
    {
        // Covers zombies still waiting to be placed as well, since the list holds the whole wave.
        foreach (var zombie in _zombies) zombie.SetFreeze(paused);
    }

    public void OnDebugRemoveZombies()
    {
        _lastBossAlive = false;
        ReturnAllModels();
        _factory.DebugClear();
        StartNewWave(false);
    }

    /// <summary>
    /// The list is cleared along with the return, so that no model stays here after the pool may
    /// have given it to someone else. The spawner keeps references of its own, so callers reset it
    /// as well.
    /// </summary>
    private void ReturnAllModels()
    {
        foreach (var zombie in _zombies) _pool.ReturnZombieModel(zombie);
        _zombies.Clear();
    }

    // ------------------------------------------------------------ main types

    public void AddOtherMainZombieType(ZombieType type)
    {
        if (!_otherMainTypes.Contains(type)) _otherMainTypes.Add(type);
        SetDirty();
    }

    public bool AlreadyHaveThisOtherMainZombieType(ZombieType type) => _otherMainTypes.Contains(type) || _currentMainZombieType == type;

    /// <summary>
    /// Swaps the main type with a random one of the others, keeping the set the same. With Basic as
    /// main and Acid, Fire as others, index 0 makes Acid the main type and leaves Fire, Basic. An
    /// empty list changes nothing.
    /// </summary>
    public void ChangeMainZombieType()
    {
        Log.Info("ChangeMainZombieType");
        if (_otherMainTypes.Count == 0) return;
        var index = _random.Range(0, _otherMainTypes.Count);
        var old = _currentMainZombieType;
        _currentMainZombieType = _otherMainTypes[index];
        _otherMainTypes.RemoveAt(index);
        _otherMainTypes.Add(old);
        SetDirty();
    }

    /// <summary>
    /// Compares calendar dates, not elapsed time: 23:59 to 00:01 counts as a new day, and so does a
    /// clock set back to an earlier date.
    /// </summary>
    public static bool CanChangeMainType(DateTime now, DateTime savedNow) =>
        now.Day != savedNow.Day || now.Month != savedNow.Month || now.Year != savedNow.Year;

    // ------------------------------------------------------------ save file

    public override JsonObject Serialize()
    {
        var zombies = new JsonArray();
        foreach (var zombie in _zombies)
            if (!zombie.IsDead) zombies.Add(zombie.Serialize());
        return new JsonObject
        {
            ["now"] = GameClock.ToUnixTimeMs(_clock.Now),
            ["waveHP"] = _currentWaveHP.Serialize(),
            ["currentBaseHP"] = _currentBaseHP.Serialize(),
            ["lastDPS"] = _lastDPS.Serialize(),
            ["zombieCount"] = _currentZombieCount,
            ["waveNumber"] = WaveNumber,
            ["mainType"] = _currentMainZombieType.ToString(),
            ["bossType"] = _currentBossType.ToString(),
            ["winFactorType"] = _winFactorType.ToString(),
            ["lastWave"] = _lastWave,
            ["allWavesCount"] = _allWavesCount,
            ["isAfterBoss"] = _isAfterBoss,
            ["allWaveNumber"] = AllWaveNumber,
            ["otherMainTypes"] = Names(_otherMainTypes),
            ["otherAddTypes"] = Names(_otherAddTypes),
            ["aliveCount"] = _zombies.Count,
            ["lastBossAlive"] = _lastBossAlive,
            ["zombies"] = zombies,
        };
    }

    private static JsonArray Names(List<ZombieType> types)
    {
        var array = new JsonArray();
        foreach (var type in types) array.Add(type.ToString());
        return array;
    }

    /// <summary>
    /// Describes the fields expected in the save. Only the three budgets and waveNumber are
    /// required; the others may be missing and then take the fallbacks in OnDeserialize.
    /// </summary>
    private static readonly SaveShape FileShape = new SaveShape()
        .Big("waveHP").Big("currentBaseHP").Big("lastDPS")
        .Int("waveNumber").Int("zombieCount", optional: true).Int("lastWave", optional: true)
        .Int("allWavesCount", optional: true).Int("allWaveNumber", optional: true).Int("aliveCount", optional: true)
        .Text("mainType", optional: true).Text("bossType", optional: true).Text("winFactorType", optional: true)
        .Bool("isAfterBoss", optional: true).Bool("lastBossAlive", optional: true).Time("now", optional: true)
        .Array("otherMainTypes", optional: true).Array("otherAddTypes", optional: true)
        .Array("zombies", new SaveShape().Text("type", optional: true).Text("grade", optional: true)
            .Big("health", optional: true).Big("healthMax", optional: true), optional: true);

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        // The three budgets are required: without them the file is broken and the defaults stay.
        var waveHP = new InfInt(json.RequireObject("waveHP"));
        // All three are read into locals before any field changes, so a failure here cannot leave
        // a half-loaded state.
        var baseHP = new InfInt(json.RequireObject("currentBaseHP"));
        var lastDps = new InfInt(json.RequireObject("lastDPS"));

        _otherMainTypes.Clear();
        // Makes the next StartNewWave resume the zombies loaded below instead of composing a new
        // wave.
        _autoStartNewWave = false;
        _currentWaveHP = waveHP;
        _currentBaseHP = baseHP;
        _lastDPS = lastDps;
        _currentZombieCount = json.GetInt("zombieCount");
        WaveNumber = json.GetInt("waveNumber");
        _currentMainZombieType = ParseName(json.GetString("mainType"), ZombieType.Basic);
        _currentBossType = ParseName(json.GetString("bossType"), ZombieType.Basic);
        _winFactorType = ParseName(json.GetString("winFactorType"), WinFactorType.Lose);
        _lastWave = json.GetInt("lastWave");
        _allWavesCount = json.GetInt("allWavesCount");
        _isAfterBoss = json.GetBool("isAfterBoss");
        // A save without this total falls back to the wave number, which therefore has to be read
        // first.
        AllWaveNumber = json.GetInt("allWaveNumber", WaveNumber);
        ReadTypes(json.GetArray("otherMainTypes"), _otherMainTypes);
        ReadTypes(json.GetArray("otherAddTypes"), _otherAddTypes);
        _lastBossAlive = json.GetBool("lastBossAlive");

        if (json.GetArray("zombies") is { } records)
        {
            foreach (var node in records)
            {
                if (node is not JsonObject record) continue;
                var model = _pool.GetZombieModel(record);
                // A type this game no longer has can never spawn: it is dropped instead of holding up the wave.
                if (model.Type == ZombieType.Unknown || _zombieConfig.GetZombieSettings(model.Type, model.IsBoss) is null || model.IsDead)
                {
                    Log.Warning($"ZombieManager: dropped a saved zombie of unknown type \"{record.GetString("type")}\"");
                    // The model came from the pool to be read, so a dropped one goes back instead
                    // of being lost to reuse.
                    _pool.ReturnZombieModel(model);
                    continue;
                }
                _zombies.Add(model);
            }
        }

        if (json.Has("now"))
        {
            var saved = GameClock.FromUnixTimeMs(json.GetLong("now"));
            // Comes last because the swap needs the main type and the list of others already
            // loaded. The restored zombies keep their own types.
            if (CanChangeMainType(_clock.Now, saved)) ChangeMainZombieType();
        }
    }

    /// <summary>
    /// An entry that is not text, or names no known type, is stored as Unknown instead of stopping
    /// the load.
    /// </summary>
    private static void ReadTypes(JsonArray? array, List<ZombieType> into)
    {
        if (array is null) return;
        foreach (var node in array)
            into.Add(ParseName(node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null, ZombieType.Unknown));
    }

    /// <summary>
    /// IsDefined accepts only an exact member name here, which keeps out numeric text such as "3"
    /// that Enum.Parse alone would take. Missing or unknown names give the fallback.
    /// </summary>
    private static T ParseName<T>(string? text, T fallback) where T : struct, Enum =>
        text is not null && Enum.IsDefined(typeof(T), text) ? Enum.Parse<T>(text) : fallback;
}
