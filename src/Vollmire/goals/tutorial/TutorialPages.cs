using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Goals.Tutorial;

/// <summary>The windows the pages lead into, by their class names (their features sit above the tutorial).</summary>
public static class TutorialWindows
{
    public const string Heroes = "HeroesPanel", Upgrades = "UpgradesPanel", Boxes = "BoxesWindow", Puzzles = "PuzzlePanel",
        Night = "NightWindow", Stars = "StarsPanel", Tank = "TankWindow";
}

/// <summary>
/// A page that plays a step of the game rather than a plain talk: it knows the game through
/// <see cref="ITutorialGame"/>, finds its highlighted targets and its finger's target by their names in the
/// scene when it shows, and counts the pauses it asks for so that it can hand back exactly those.
/// </summary>
public abstract class GameTutorialPage : DialogueTapTutorialPage
{
    public const float TapTime = 2f;

    [Inject] protected ITutorialGame _game = null!;

    /// <summary>The controls lifted above the shadow, each a path of element names ("HeroesPanel/Hand/UpgradeButton").</summary>
    public string[] TargetPaths { get; init; } = [];
    /// <summary>What the finger points at: a path as above; null points at nothing but the page.</summary>
    public string? FingerPath { get; init; }

    private int _pauses;
    private WindowBase? _awaited;
    private Action? _onShown;
    private IDisposable? _next;

    protected GameTutorialPage(string name) : base(name) => ShowsFinger = true;

    /// <summary>The pauses this page holds now.</summary>
    public int HeldPauses => _pauses;

    public override void OnShow()
    {
        ResolveTargets();
        base.OnShow();
        Subscribe(true);
    }

    public override void OnHide()
    {
        Subscribe(false);
        StopWaitingForWindow();
        base.OnHide();
    }

    /// <summary>Listens to the game's events while the page shows (true) and stops (false).</summary>
    protected virtual void Subscribe(bool on) { }

    /// <summary>(Re)reads the targets from the scene; a window built late has its rows by now.</summary>
    protected void ResolveTargets()
    {
        _highlightedTargets.Clear();
        foreach (var path in TargetPaths)
            if (Resolve(path) is { } target) _highlightedTargets.Add(target);
        FingerTarget = FingerPath is null ? null : Resolve(FingerPath);
    }

    protected UIElement? Resolve(string path)
    {
        UIElement? at = null;
        foreach (var part in path.Split('/'))
        {
            // a shown element before a hidden one of the same name (the first row on show, not a spare)
            at = at is null ? _game.Target(part) : at.Descendants().FirstOrDefault(e => e != at && e.Name == part) ?? at.Find(part);
            if (at is null) return null;
        }
        return at;
    }

    protected void Pause()
    {
        _pauses++;
        SetGamePause(true);
    }

    /// <summary>Releases one pause this page asked for; with none held it hands back one asked for by the step before.</summary>
    protected void Release()
    {
        if (_pauses > 0) _pauses--;
        SetGamePause(false);
    }

    protected void ReleaseAll()
    {
        while (_pauses > 0) Release();
    }

    protected void Dialogue(bool anyPlaceTap) => ShowTapDialogue(TapTime, anyPlaceTap);

    protected void OverlayOff()
    {
        _tutorialWindow.EnableContinueButton(false);
        _tutorialWindow.SetFingerState(false);
        _tutorialWindow.EnablePopup(false);
        _tutorialWindow.EnableShadow(false, 0, 0);
    }

    protected WindowBase? Window(string name) => _windowsManager.WindowNamed(name);

    protected bool IsOpen(string name) => Window(name) is { } w && _windowsManager.IsOpened(w);

    protected static bool Is(WindowBase window, string name) => window.GetType().Name == name;

    /// <summary>Opens the window (closing the others) and runs <paramref name="shown"/> the frame after it has shown.</summary>
    protected void OpenThen(string name, Action? shown, bool closeOthers = true)
    {
        if (Window(name) is not { } window) return;
        if (_windowsManager.IsOpened(window))
        {
            // a window still sliding in would carry a lifted control away from where it is drawn
            if (shown is null) return;
            if (window.IsShowAnimating) WaitForShown(window, shown);
            else NextFrame(shown);
            return;
        }
        if (shown is not null) WaitForShown(window, shown);
        _windowsManager.ShowWindowByName(name, null, closeOthers);
    }

    /// <summary>Runs <paramref name="shown"/> the frame after <paramref name="window"/> finishes showing.</summary>
    protected void WaitForShown(WindowBase window, Action shown)
    {
        StopWaitingForWindow();
        _awaited = window;
        _onShown = shown;
        window.OnShowAnimationCompleted += OnAwaitedShown;
    }

    private void OnAwaitedShown()
    {
        var then = _onShown;
        StopWaitingForWindow();
        if (then is not null) NextFrame(then);
    }

    protected void NextFrame(Action action)
    {
        _next?.Dispose();
        _next = _scheduler.NextFrame(() => { _next = null; action(); });
    }

    private void StopWaitingForWindow()
    {
        if (_awaited is not null) _awaited.OnShowAnimationCompleted -= OnAwaitedShown;
        _awaited = null;
        _onShown = null;
        _next?.Dispose();
        _next = null;
    }

    protected override void OnShadowEnabled()
    {
        // the pages count their own pauses: the dialogue's is one of them
        Pause();
    }
}

/// <summary>A page whose step waits on the continue tap after its dialogue: the opening talk, the puzzle talks.</summary>
public class TalkStep(string name, bool anyPlaceTap = true) : GameTutorialPage(name)
{
    public override void OnShow()
    {
        base.OnShow();
        Dialogue(anyPlaceTap);
    }

    public override void OnHide()
    {
        MoveTargetOnLayer(false);
        ReleaseAll();
        base.OnHide();
    }

    protected override void OnTapEnabled() => MoveTargetOnLayer(true);
}

public sealed class BeginingStep() : TalkStep(nameof(TutorialAction.Begining));

/// <summary>A night page: it talks and the tap goes on.</summary>
public sealed class NightCompletedStep(string name) : TalkStep(name);

/// <summary>A night page that waits for the player to use what the night gave.</summary>
public sealed class NightWaitForUseStep(string name) : TalkStep(name);

/// <summary>The stars panel's talk when there are no medals to spend yet.</summary>
public sealed class NoMedalsForUpgradesStep(string name) : TalkStep(name);

/// <summary>
/// The scripted waves: the wave's zombies are placed at set points of the screen (held where the step says)
/// and the finger follows the first live one; each kill moves it on.
/// </summary>
public abstract class WaveTutorialPage : GameTutorialPage
{
    /// <summary>Where the scripted zombies stand, as fractions of the screen (x right, y down), one per zombie.</summary>
    public Vector2[] ZombiesPositions { get; init; } = DefaultPositions;

    /// <summary>Three rows of four across the upper field, clear of the buttons along the sides.</summary>
    public static readonly Vector2[] DefaultPositions =
    [
        new(0.35f, 0.32f), new(0.65f, 0.32f), new(0.5f, 0.42f), new(0.25f, 0.42f),
        new(0.75f, 0.42f), new(0.35f, 0.52f), new(0.65f, 0.52f), new(0.5f, 0.27f),
        new(0.25f, 0.32f), new(0.75f, 0.32f), new(0.35f, 0.42f), new(0.65f, 0.42f),
    ];

    protected int _zombiesInWaveOnStart = -1;
    protected bool _following;

    // the finger shows only on a zombie
    protected WaveTutorialPage(string name) : base(name) => ShowsFinger = false;

    protected override void Subscribe(bool on)
    {
        if (on)
        {
            _game.WaveStarted += OnWaveStarted;
            _game.ZombieObjectsCountChanged += OnZombieObjectsCount;
            _game.ZombieDied += OnZombieDied;
        }
        else
        {
            _game.WaveStarted -= OnWaveStarted;
            _game.ZombieObjectsCountChanged -= OnZombieObjectsCount;
            _game.ZombieDied -= OnZombieDied;
        }
    }

    protected virtual void OnWaveStarted(bool boss, int zombies) => _zombiesInWaveOnStart = zombies;

    protected virtual void OnZombieObjectsCount(int count)
    {
        if (count == _zombiesInWaveOnStart) Place();
        else Replace();
    }

    /// <summary>A held zombie that reached the field after the others stands at its place too, not where it came in.</summary>
    protected void Replace()
    {
        if (_following && Holds) _game.PlaceZombies(true, ZombiesPositions);
    }

    protected abstract bool Holds { get; }

    public override void OnShow()
    {
        base.OnShow();
        _following = false;
        _zombiesInWaveOnStart = -1;
        // a wave asked for while the one before was still ending: the step asks again once it is over
        NextFrame(() =>
        {
            if (_game.ListedZombies == 0) _game.TryForceStartWave();
        });
    }

    protected void Place()
    {
        _game.PlaceZombies(Holds, ZombiesPositions);
        _following = true;
        PointAtZombie();
    }

    protected abstract void OnZombieDied();

    /// <summary>The finger on the first live zombie; false when there is none.</summary>
    protected bool PointAtZombie()
    {
        if (!_following) return false;
        if (!_game.TryFirstLiveZombie(out var screen) || Root is not UICanvas canvas)
        {
            _tutorialWindow.SetFingerState(false);
            return false;
        }
        _tutorialWindow.PointFingerAt(this, canvas.ScreenToCanvas(screen));
        return true;
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        // the finger rides on its zombie
        if (_following) PointAtZombie();
    }

    public override void OnHide()
    {
        _following = false;
        base.OnHide();
    }

    protected override void OnShadowEnabled() { }
}

/// <summary>The first wave: the zombies stand still at their places and each dies by a tap on it.</summary>
public sealed class KillFirstWaveStep() : WaveTutorialPage(nameof(TutorialAction.WaveFirst))
{
    private int _diedZombies;

    protected override bool Holds => true;

    public override void OnShow()
    {
        base.OnShow();
        _diedZombies = 0;
        _tutorialWindow.EnableContinueButton(false);
        _tutorialWindow.SetFingerState(false);
        _tutorialWindow.EnableShadow(false, 2f, Darkness);
    }

    protected override void OnZombieDied()
    {
        _diedZombies++;
        PointAtZombie();
        // the step ends once the wave director has seen its wave end, so that the next step's wave can start
        if (_zombiesInWaveOnStart >= 0 && _diedZombies == _zombiesInWaveOnStart) NextFrame(CompleteTutorialStep);
    }
}

/// <summary>The second wave: the zombies walk; the step ends when the barricade takes its first real damage.</summary>
public sealed class KillSecondWaveStep() : WaveTutorialPage(nameof(TutorialAction.WaveSecond))
{
    public const float HpRatioThreshold = 0.95f;

    protected override bool Holds => false;

    public override void OnShow()
    {
        base.OnShow();
        _tutorialWindow.EnableContinueButton(false);
        _tutorialWindow.SetFingerState(false);
        _tutorialWindow.EnableShadow(false, 2f, 1f);
    }

    protected override void Subscribe(bool on)
    {
        base.Subscribe(on);
        if (on) _game.BarricadesHpChanged += OnHpChanged;
        else _game.BarricadesHpChanged -= OnHpChanged;
    }

    private void OnHpChanged(float ratio)
    {
        if (ratio < HpRatioThreshold) CompleteTutorialStep();
    }

    protected override void OnZombieDied()
    {
        // every zombie killed before the barricade was hurt: nothing left to teach about the damage
        if (!PointAtZombie()) JumpTutorialStep(TutorialAction.BarricadesInfo);
    }
}

/// <summary>The barricade is broken: it cannot fall again while the held zombies are killed.</summary>
public sealed class BarricadesBrokenStep() : WaveTutorialPage(nameof(TutorialAction.BarricadesBroken))
{
    public const float RetryInterval = 1f;

    private int _zombiesKilled;
    private bool _respawnedWave, _held;
    private float _sinceRetry;

    protected override bool Holds => true;

    public override void OnShow()
    {
        base.OnShow();
        _zombiesKilled = 0;
        _held = false;
        _tutorialWindow.EnableContinueButton(false);
        _tutorialWindow.EnableShadow(false, 0, 0);
        _zombiesInWaveOnStart = _game.ListedZombies;
        if (_game.ListedZombies > 0 && _game.FirstListedZombieOnField) HoldAll();
        else
        {
            // no zombie to hold: the step brings its own wave
            _game.TryForceStartWave();
            _respawnedWave = true;
        }
    }

    private void HoldAll()
    {
        _held = true;
        _respawnedWave = false;
        _game.SetBarricadesGodMode(true);
        Place();
    }

    protected override void OnWaveStarted(bool boss, int zombies)
    {
        base.OnWaveStarted(boss, zombies);
        if (!_held) _respawnedWave = true;
    }

    protected override void OnZombieObjectsCount(int count)
    {
        if (_respawnedWave && count == _zombiesInWaveOnStart) HoldAll();
        else Replace();
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        // the wave asked for at the show may have been refused while the last one was ending
        if (_held || !ActiveInHierarchy) return;
        _sinceRetry += deltaTime;
        if (_sinceRetry < RetryInterval || _game.ListedZombies > 0) return;
        _sinceRetry = 0;
        _game.TryForceStartWave();
    }

    protected override void OnZombieDied()
    {
        if (!_held) return;
        _zombiesKilled++;
        PointAtZombie();
        if (_zombiesKilled >= _zombiesInWaveOnStart) NextFrame(CompleteTutorialStep);
    }

    public override void OnHide()
    {
        _game.SetBarricadesGodMode(false);
        base.OnHide();
    }
}

/// <summary>The barricade and the shop that mends it: a talk with the shop lifted.</summary>
public sealed class BarricadesInfoStep() : TalkStep(nameof(TutorialAction.BarricadesInfo))
{
    protected override void OnShadowEnabled()
    {
        base.OnShadowEnabled();
        MoveTargetOnLayer(true);
    }

    protected override void OnTapEnabled() { }
}

/// <summary>The barricade's bonus for its health: a talk, then the payout and the first real wave.</summary>
public sealed class BarricadesHpBonusStep() : TalkStep(nameof(TutorialAction.BarricadesHpBonus))
{
    protected override void OnShadowEnabled()
    {
        base.OnShadowEnabled();
        MoveTargetOnLayer(true);
    }

    protected override void OnTapEnabled() { }

    public override void OnHide()
    {
        base.OnHide();
        _tutorialWindow.EnableShadow(false, 0.5f, Darkness);
        _game.PlayBarricadesPayout();
        _game.TryForceStartWave();
    }
}

/// <summary>
/// Waits until the field is full (more than ten zombies, ten of them inside the game zone) and the hand's
/// upgrade is affordable, then leads to the heroes panel.
/// </summary>
public sealed class EnterHeroesMenuFirstStep() : GameTutorialPage(nameof(TutorialAction.EnterHeroesMenuFirst))
{
    public const int ZombiesListed = 10, ZombiesInZone = 10;

    /// <summary>The part of the screen the zombies must be in (fractions: x, y, width, height, y down).</summary>
    public Vector4 GameZone { get; init; } = new(0.05f, 0.1f, 0.9f, 0.75f);

    private bool _isNeedCkeckForZombie = true;
    private InfInt _hirePrice = InfInt.Zero;

    public override void OnShow()
    {
        base.OnShow();
        _hirePrice = _game.HandUpgradePrice;
        OverlayOff();
    }

    protected override void Subscribe(bool on)
    {
        if (on) _onWindowOpened.Listen(OnWindowOpened);
        else _onWindowOpened.Unlisten(OnWindowOpened);
    }

    [Inject] private WindowOpenedSignal _onWindowOpened = null!;

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (!_isNeedCkeckForZombie || _game.ListedZombies <= ZombiesListed) return;
        if (_game.ZombiesInZone(GameZone) < ZombiesInZone || _game.Gold < _hirePrice) return;
        _isNeedCkeckForZombie = false;
        Dialogue(false);
    }

    protected override void OnShadowEnabled()
    {
        Pause();
        Pause();
        _tutorialManager.SetUIUnlockState(UIUnlockState.HeroesButton);
    }

    protected override void OnTapEnabled()
    {
        if (Window(TutorialWindows.Heroes) is IAutoScrollPanel panel) panel.EnableAutoScroll(false);
        ResolveTargets();
        MoveTargetOnLayer(true);
        _tutorialWindow.SetFingerState(true);
    }

    private void OnWindowOpened(WindowBase window)
    {
        if (Is(window, TutorialWindows.Heroes)) CompleteTutorialStep();
    }

    public override void OnHide()
    {
        base.OnHide();
        // one pause stays for the upgrade step, which releases it
        Release();
        MoveTargetOnLayer(false);
    }
}

/// <summary>The heroes panel opens by itself; the hand's upgrade is lifted until it is bought.</summary>
public sealed class BuyClickDamageIncreaseStep() : GameTutorialPage(nameof(TutorialAction.BuyClickDamageIncrease))
{
    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _tutorialWindow.EnableShadow(true, 0, Darkness);
        Pause();
        if (Window(TutorialWindows.Heroes) is IAutoScrollPanel panel) panel.EnableAutoScroll(false);
        Window(TutorialWindows.Heroes)?.SetAnimationTime(0);
        OpenThen(TutorialWindows.Heroes, Lift);
    }

    private void Lift()
    {
        ResolveTargets();
        MoveTargetOnLayer(true);
        _tutorialWindow.SetFingerState(true);
    }

    protected override void Subscribe(bool on)
    {
        if (on) _game.CharacterUpgraded += OnUpgraded;
        else _game.CharacterUpgraded -= OnUpgraded;
    }

    private void OnUpgraded(Character character)
    {
        if (character == Character.Hand) CompleteTutorialStep();
    }

    public override void OnHide()
    {
        ReleaseAll();
        // and the one the step before left
        SetGamePause(false);
        MoveTargetOnLayer(false);
        base.OnHide();
        if (Window(TutorialWindows.Heroes) is { } heroes)
        {
            heroes.SetAnimationTime(0.2f);
            if (heroes is IAutoScrollPanel panel) panel.EnableAutoScroll(true);
        }
    }
}

/// <summary>The heroes panel's close is lifted until the panel is closed.</summary>
public sealed class ExitHeroesMenuStep() : GameTutorialPage(nameof(TutorialAction.ExitHeroesMenu))
{
    [Inject] private WindowClosedSignal _onWindowClosed = null!;

    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _tutorialWindow.EnableShadow(true, 0, Darkness);
        Pause();
        OpenThen(TutorialWindows.Heroes, () =>
        {
            ResolveTargets();
            MoveTargetOnLayer(true);
            _tutorialWindow.SetFingerState(true);
        });
    }

    protected override void Subscribe(bool on)
    {
        if (on) _onWindowClosed.Listen(OnClosed);
        else _onWindowClosed.Unlisten(OnClosed);
    }

    private void OnClosed(WindowBase window)
    {
        if (Is(window, TutorialWindows.Heroes)) CompleteTutorialStep();
    }

    public override void OnHide()
    {
        ReleaseAll();
        MoveTargetOnLayer(false);
        base.OnHide();
    }
}

/// <summary>At a wave start with the Panda's price saved up, the heroes panel is led to and opened fully.</summary>
public sealed class EnterHeroesMenuSecondStep() : GameTutorialPage(nameof(TutorialAction.EnterHeroesMenuSecond))
{
    public static readonly Character[] FirstHeroes = [Character.Panda, Character.Kitty, Character.Pig];

    [Inject] private WindowOpenedSignal _onWindowOpened = null!;
    private static bool _skipSent;

    private InfInt _hirePrice = InfInt.Zero;
    private bool _waveStarted, _isMoved;
    private WindowBase? _sliding;

    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _hirePrice = _game.HirePrice(Character.Panda);
        Engine.Logging.Log.Info("PURCHASED " + _game.IsHired(Character.Panda));
        if (FirstHeroes.Any(_game.IsHired)) JumpTutorialStep(TutorialAction.EnterUpgradesMenu);
    }

    protected override void Subscribe(bool on)
    {
        if (on)
        {
            _game.WaveStarted += OnWaveStarted;
            _game.CharacterPurchased += OnPurchased;
            _onWindowOpened.Listen(OnWindowOpened);
        }
        else
        {
            _game.WaveStarted -= OnWaveStarted;
            _game.CharacterPurchased -= OnPurchased;
            _onWindowOpened.Unlisten(OnWindowOpened);
        }
    }

    private bool CanPay => _game.Gold >= _hirePrice;

    private void OnPurchased(Character _, int __) => JumpTutorialStep(TutorialAction.EnterUpgradesMenu);

    private void OnWaveStarted(bool boss, int zombies)
    {
        _waveStarted = true;
        if (!CanPay) return;
        if (IsOpen(TutorialWindows.Heroes)) OpenFully(Window(TutorialWindows.Heroes)!);
        else Dialogue(false);
    }

    private void OnWindowOpened(WindowBase window)
    {
        if (!Is(window, TutorialWindows.Heroes) || !_waveStarted || !CanPay) return;
        if (_isMoved)
        {
            MoveTargetOnLayer(false);
            _isMoved = false;
        }
        WaitForShown(window, () => OpenFully(window));
    }

    private void OpenFully(WindowBase panel)
    {
        SkipDialog();
        if (panel.IsFullOpened())
        {
            CompleteTutorialStep();
            return;
        }
        _sliding = panel;
        panel.OnSlideAnimationCompleted += OnSlid;
        panel.OnSlideButton(true);
    }

    /// <summary>The panel was opened without the talk: logged once a run.</summary>
    private void SkipDialog()
    {
        if (_skipSent) return;
        _skipSent = true;
        Engine.Logging.Log.Info(SkipDialogEvent);
    }

    public const string SkipDialogEvent = "SkipDialog41";

    private void OnSlid()
    {
        if (_sliding is not null) _sliding.OnSlideAnimationCompleted -= OnSlid;
        _sliding = null;
        CompleteTutorialStep();
    }

    protected override void OnShadowEnabled()
    {
        Pause();
        Pause();
        Window(TutorialWindows.Heroes)?.SetOpenState(true);
    }

    protected override void OnTapEnabled()
    {
        ResolveTargets();
        MoveTargetOnLayer(true);
        _isMoved = true;
        _tutorialWindow.SetFingerState(true);
    }

    public override void OnHide()
    {
        if (_sliding is not null) _sliding.OnSlideAnimationCompleted -= OnSlid;
        _sliding = null;
        if (_isMoved) MoveTargetOnLayer(false);
        _isMoved = false;
        ReleaseAll();
        base.OnHide();
    }
}

/// <summary>The Panda's hire is lifted in the heroes panel until the Panda is hired.</summary>
public sealed class BuyHeroStep() : GameTutorialPage(nameof(TutorialAction.BuyHero))
{
    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _tutorialWindow.EnableShadow(true, 0, Darkness);
        Pause();
        OpenThen(TutorialWindows.Heroes, () =>
        {
            ResolveTargets();
            MoveTargetOnLayer(true);
            Dialogue(false);
        });
    }

    protected override void Subscribe(bool on)
    {
        if (on) _game.CharacterPurchased += OnPurchased;
        else _game.CharacterPurchased -= OnPurchased;
    }

    private void OnPurchased(Character character, int _)
    {
        if (character == Character.Panda) CompleteTutorialStep();
    }

    public override void OnHide()
    {
        MoveTargetOnLayer(false);
        ReleaseAll();
        base.OnHide();
        Window(TutorialWindows.Heroes)?.SetAnimationTime(0.2f);
    }
}

/// <summary>"Save 1000 gold": told at every wave start until the tap.</summary>
public sealed class SaveMoneyInfoStep() : GameTutorialPage(nameof(TutorialAction.SaveMoneyInfo))
{
    public const int Amount = 1000;

    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _tutorialWindow.FormatMessage(Amount);
    }

    protected override void Subscribe(bool on)
    {
        if (on) _game.WaveStarted += OnWaveStarted;
        else _game.WaveStarted -= OnWaveStarted;
    }

    private void OnWaveStarted(bool boss, int zombies)
    {
        // a new talk: the one before it gave its pauses back
        ReleaseAll();
        Dialogue(true);
    }

    protected override void OnShadowEnabled()
    {
        Pause();
        Pause();
    }

    public override void OnHide()
    {
        ReleaseAll();
        base.OnHide();
    }
}

/// <summary>A hint until 1000 gold is saved, then the upgrades button is led to.</summary>
public sealed class EnterUpgradesMenuStep() : GameTutorialPage(nameof(TutorialAction.EnterUpgradesMenu))
{
    public const string HintKey = "tutorial/CollectOneThousand";

    [Inject] private WindowOpenedSignal _onWindowOpened = null!;
    [Inject] private WindowClosedSignal _onWindowClosed = null!;

    private bool goldSaved;

    public override void OnShow()
    {
        base.OnShow();
        if (_game.Gold >= InfInt.OneThousand)
        {
            _tutorialWindow.ShowHint(null);
            goldSaved = true;
            Dialogue(false);
        }
        else
        {
            OverlayOff();
            _tutorialWindow.ShowHint(_windowsManager.IsAnyWindowOpened() ? null : HintKey);
        }
    }

    protected override void Subscribe(bool on)
    {
        if (on)
        {
            _game.GoldChanged += OnGold;
            _onWindowOpened.Listen(OnOpened);
            _onWindowClosed.Listen(OnClosed);
        }
        else
        {
            _game.GoldChanged -= OnGold;
            _onWindowOpened.Unlisten(OnOpened);
            _onWindowClosed.Unlisten(OnClosed);
        }
    }

    private void OnGold(InfInt gold)
    {
        if (goldSaved || gold < InfInt.OneThousand) return;
        goldSaved = true;
        Dialogue(false);
        _tutorialWindow.ShowHint(null);
    }

    private void OnOpened(WindowBase window)
    {
        if (window is TutorialWindow) return;
        _tutorialWindow.ShowHint(null);
        if (goldSaved && Is(window, TutorialWindows.Upgrades)) CompleteTutorialStep();
    }

    private void OnClosed(WindowBase window)
    {
        if (window is TutorialWindow || goldSaved) return;
        _tutorialWindow.ShowHint(HintKey);
    }

    protected override void OnShadowEnabled()
    {
        Pause();
        Pause();
        _tutorialManager.SetUIUnlockState(UIUnlockState.UpgradesButton);
    }

    protected override void OnTapEnabled()
    {
        ResolveTargets();
        MoveTargetOnLayer(true);
        _tutorialWindow.SetFingerState(true);
    }

    public override void OnHide()
    {
        base.OnHide();
        // one pause stays for the purchase step, which releases it
        Release();
        MoveTargetOnLayer(false);
        _tutorialWindow.ShowHint(null);
    }
}

/// <summary>The upgrades panel opens by itself; a gold upgrade is lifted until one is bought.</summary>
public sealed class BuyUpgradeStep() : GameTutorialPage(nameof(TutorialAction.BuyUpgrade))
{
    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _tutorialWindow.EnableShadow(true, 0, Darkness);
        Pause();
        OpenThen(TutorialWindows.Upgrades, () =>
        {
            ResolveTargets();
            MoveTargetOnLayer(true);
            _tutorialWindow.SetFingerState(true);
        });
    }

    protected override void Subscribe(bool on)
    {
        if (on) _game.UpgradePurchased += OnPurchased;
        else _game.UpgradePurchased -= OnPurchased;
    }

    private void OnPurchased(bool gold, int id)
    {
        Engine.Logging.Log.Info($"Upgrade purchased = {id}");
        if (gold) CompleteTutorialStep();
    }

    public override void OnHide()
    {
        MoveTargetOnLayer(false);
        ReleaseAll();
        // and the one the step before left
        SetGamePause(false);
        base.OnHide();
        Window(TutorialWindows.Upgrades)?.SetAnimationTime(0.2f);
    }
}

/// <summary>
/// The first boss wave: the screen darkens and the tank is shown; the page's own tank button, placed on the
/// main screen's, opens the tank window. Every pause it asks for it gives back when it hides.
/// </summary>
public sealed class StartTankStep() : GameTutorialPage(nameof(TutorialAction.StartTank))
{
    public const double HighlightDelay = 0.5;

    internal Button _tankButton = null!;
    private bool _isBossWave;
    private IDisposable? _highlight;

    public override void OnInit(TutorialWindow window)
    {
        base.OnInit(window);
        if (_tankButton is not null) return;
        _tankButton = Add(new Button("TutorialTankButton") { Color = new UIColor(1, 1, 1, 0.01f) });
        _tankButton.SizeDelta = new Vector2(170, 170);
        _tankButton.OnClick.AddListener(OnTankClicked);
        _tankButton.SetActive(false);
    }

    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _tankButton.SetActive(false);
        _tutorialManager.SetUIUnlockState(UIUnlockState.BeforeFirstNight);
        if (_game.WaveNumber == _game.FirstBossWaveNumber) Talk();
    }

    private void Talk()
    {
        Pause();
        Dialogue(false);
    }

    protected override void Subscribe(bool on)
    {
        if (on)
        {
            _game.WaveStarted += OnWaveStarted;
            _game.ZombieObjectsCountChanged += OnZombieObjectsCount;
        }
        else
        {
            _game.WaveStarted -= OnWaveStarted;
            _game.ZombieObjectsCountChanged -= OnZombieObjectsCount;
        }
    }

    private void OnWaveStarted(bool boss, int zombies)
    {
        if (boss) _isBossWave = true;
    }

    private void OnZombieObjectsCount(int count)
    {
        if (_isBossWave) Talk();
    }

    protected override void OnShadowEnabled()
    {
        Pause();
        _windowsManager.CloseAllWindows();
        _highlight?.Dispose();
        _highlight = _scheduler.After(HighlightDelay, () => { _highlight = null; ResolveTargets(); });
    }

    protected override void OnTapEnabled()
    {
        // the tank's button shows now, so the finger points at it and not at an empty place
        _tutorialManager.SetUIUnlockState(UIUnlockState.TankButton);
        ResolveTargets();
        MoveTargetOnLayer(true);
        if (Resolve("TankButton") is { } hudTank)
        {
            _tankButton.SetAsLastSibling();
            _tankButton.WorldPosition = hudTank.WorldPosition;
            _tankButton.SizeDelta = hudTank.SizeDelta;
        }
        _tankButton.SetActive(true);
        FingerTarget = _tankButton;
        _tutorialWindow.SetFingerState(true);
    }

    public void OnTankClicked()
    {
        _tutorialManager.SetUIUnlockState(UIUnlockState.TankButton);
        _windowsManager.ShowWindowByName(TutorialWindows.Tank, null, true);
        CompleteTutorialStep();
    }

    public override void OnHide()
    {
        _highlight?.Dispose();
        _highlight = null;
        _tankButton.SetActive(false);
        MoveTargetOnLayer(false);
        // every request it made, however many boss-wave talks there were
        ReleaseAll();
        base.OnHide();
    }
}

/// <summary>Once the boxes are worth a look (past wave ten, or a box came), the boxes button is led to.</summary>
public sealed class EnterBoxesMenuStep() : GameTutorialPage(nameof(TutorialAction.EnterBoxesMenu))
{
    public const int WaveNumberAbove = 10;

    [Inject] private WindowOpenedSignal _onWindowOpened = null!;
    private bool _isShow;

    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _isShow = false;
        if (_game.WaveNumber > WaveNumberAbove) Talk();
    }

    protected override void Subscribe(bool on)
    {
        if (on)
        {
            _game.BoxesChanged += Talk;
            _onWindowOpened.Listen(OnOpened);
        }
        else
        {
            _game.BoxesChanged -= Talk;
            _onWindowOpened.Unlisten(OnOpened);
        }
    }

    private void Talk()
    {
        if (_isShow) return;
        _isShow = true;
        // the tank window may still be up from the step before: the talk is over the main screen
        _windowsManager.CloseAllWindows();
        _tutorialManager.SetUIUnlockState(UIUnlockState.BoxButton);
        Pause();
        Dialogue(false);
    }

    protected override void OnTapEnabled()
    {
        // the unlock keeps the box button hidden while a window is open; by the tap every window has closed
        Resolve(TutorialContent.BoxButton)?.SetActive(true);
        ResolveTargets();
        MoveTargetOnLayer(true);
        _tutorialWindow.SetFingerState(true);
    }

    private void OnOpened(WindowBase window)
    {
        if (Is(window, TutorialWindows.Boxes)) CompleteTutorialStep();
    }

    public override void OnHide()
    {
        ReleaseAll();
        MoveTargetOnLayer(false);
        base.OnHide();
    }
}

/// <summary>A finger shows the box going onto the stand, over and over, until the opening timer ends.</summary>
public sealed class MoveBoxStep() : GameTutorialPage(nameof(TutorialAction.MoveBox))
{
    /// <summary>Where the box goes: a path as the targets'.</summary>
    public string StandPath { get; init; } = "BoxesWindow/Stand";

    private Engine.Tweens.Tween? _loop;
    [Inject] private Engine.Tweens.TweenManager _tweens = null!;

    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        OpenThen(TutorialWindows.Boxes, () => Dialogue(false));
    }

    protected override void OnTapEnabled()
    {
        ResolveTargets();
        MoveTargetOnLayer(true);
        StartLoop();
    }

    private void StartLoop()
    {
        _loop?.Kill();
        if (_highlightedTargets.Count == 0 || Resolve(StandPath) is not { } stand || Root is null) return;
        var from = _highlightedTargets[0].WorldPosition;
        var to = stand.WorldPosition;
        var finger = _tutorialWindow.PointFingerAt(this, from);
        _loop = _tweens.Sequence().SetTarget(this)
            .AppendCallback(() => { finger.WorldPosition = from; finger.SetActive(true); })
            .AppendInterval(0.8f)
            .Append(_tweens.AnchorMove(finger, finger.AnchoredPosition + (to - from), 1f))
            .AppendInterval(1f)
            .SetLoops(-1);
    }

    protected override void Subscribe(bool on)
    {
        if (on) _game.BoxTimerEnded += OnTimerEnded;
        else _game.BoxTimerEnded -= OnTimerEnded;
    }

    private void OnTimerEnded()
    {
        _loop?.Kill();
        _loop = null;
        CompleteTutorialStep();
    }

    public override void OnHide()
    {
        _loop?.Kill();
        _loop = null;
        MoveTargetOnLayer(false);
        ReleaseAll();
        base.OnHide();
    }
}

/// <summary>The boxes window's open button is lifted until the box opens.</summary>
public sealed class ClickOpenBoxButtonStep() : GameTutorialPage(nameof(TutorialAction.ClickOpenBoxButton))
{
    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        OpenThen(TutorialWindows.Boxes, () =>
        {
            ResolveTargets();
            MoveTargetOnLayer(true);
            Dialogue(false);
        });
    }

    protected override void Subscribe(bool on)
    {
        if (on) _game.BoxesChanged += OnBoxesChanged;
        else _game.BoxesChanged -= OnBoxesChanged;
    }

    private void OnBoxesChanged()
    {
        _game.BoxesChanged -= OnBoxesChanged;
        CompleteTutorialStep();
    }

    public override void OnHide()
    {
        MoveTargetOnLayer(false);
        ReleaseAll();
        base.OnHide();
    }
}

/// <summary>The barricade's boxes appear; the tap goes on at once, with a talk once the boxes window closes.</summary>
public sealed class ShowBarricadesBoxesStep() : GameTutorialPage(nameof(TutorialAction.ShowBarricadesBoxes))
{
    [Inject] private WindowClosedSignal _onWindowClosed = null!;

    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _tutorialWindow.EnableContinueButton(true);
        _tutorialManager.SetUIUnlockState(UIUnlockState.BarricadesBoxes);
    }

    protected override void Subscribe(bool on)
    {
        if (on) _onWindowClosed.Listen(OnClosed);
        else _onWindowClosed.Unlisten(OnClosed);
    }

    private void OnClosed(WindowBase window)
    {
        if (Is(window, TutorialWindows.Boxes)) Dialogue(true);
    }

    public override void OnHide()
    {
        ReleaseAll();
        base.OnHide();
    }
}

/// <summary>The puzzles button opens; at the next wave start it is led to.</summary>
public sealed class EnterPuzzlesMenuStep() : GameTutorialPage(nameof(TutorialAction.EnterPuzzlesMenu))
{
    [Inject] private WindowOpenedSignal _onWindowOpened = null!;
    private bool _isMoved;

    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _tutorialManager.SetUIUnlockState(UIUnlockState.PuzzleButton);
    }

    protected override void Subscribe(bool on)
    {
        if (on)
        {
            _game.WaveStarted += OnWaveStarted;
            _onWindowOpened.Listen(OnOpened);
        }
        else
        {
            _game.WaveStarted -= OnWaveStarted;
            _onWindowOpened.Unlisten(OnOpened);
        }
    }

    private void OnWaveStarted(bool boss, int zombies)
    {
        ReleaseAll();
        Dialogue(false);
        Pause();
    }

    protected override void OnTapEnabled()
    {
        ResolveTargets();
        MoveTargetOnLayer(true);
        _isMoved = true;
        _tutorialWindow.SetFingerState(true);
    }

    private void OnOpened(WindowBase window)
    {
        if (!Is(window, TutorialWindows.Puzzles)) return;
        if (_isMoved) MoveTargetOnLayer(false);
        _isMoved = false;
        CompleteTutorialStep();
    }

    public override void OnHide()
    {
        if (_isMoved) MoveTargetOnLayer(false);
        _isMoved = false;
        ReleaseAll();
        base.OnHide();
    }
}

/// <summary>A talk over the puzzle panel, which opens by itself.</summary>
public sealed class PuzzlesInfoStep(string name) : GameTutorialPage(name)
{
    public override void OnShow()
    {
        base.OnShow();
        Pause();
        OverlayOff();
        _tutorialWindow.EnableShadow(true, 0, Darkness);
        OpenThen(TutorialWindows.Puzzles, () => Dialogue(true));
    }

    public override void OnHide()
    {
        ReleaseAll();
        base.OnHide();
    }
}

/// <summary>A hint until the night's number of heroes is hired; the boosters and the tasks open.</summary>
public sealed class HireFiveCharactersStep() : GameTutorialPage(nameof(TutorialAction.HireFiveCharacters))
{
    public const string HintKey = "tutorial/HireFiveCharacters";

    [Inject] private WindowOpenedSignal _onWindowOpened = null!;
    [Inject] private WindowClosedSignal _onWindowClosed = null!;
    private int _openedWindows;

    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _openedWindows = _windowsManager.GetOpenedWindowsCount();
        _tutorialWindow.ShowHint(_openedWindows == 0 ? HintKey : null);
        _tutorialManager.SetUIUnlockState(UIUnlockState.Boosters);
        Check(_game.HiredHeroes);
    }

    protected override void Subscribe(bool on)
    {
        if (on)
        {
            _game.CharacterPurchased += OnPurchased;
            _onWindowOpened.Listen(OnOpened);
            _onWindowClosed.Listen(OnClosed);
        }
        else
        {
            _game.CharacterPurchased -= OnPurchased;
            _onWindowOpened.Unlisten(OnOpened);
            _onWindowClosed.Unlisten(OnClosed);
        }
    }

    private void OnPurchased(Character _, int count) => Check(count);

    private void Check(int count)
    {
        if (count < _game.CharactersNeed) return;
        _tutorialWindow.ShowHint(null);
        CompleteTutorialStep();
    }

    private void OnOpened(WindowBase window)
    {
        if (window is TutorialWindow) return;
        _openedWindows++;
        _tutorialWindow.ShowHint(null);
    }

    private void OnClosed(WindowBase window)
    {
        if (window is TutorialWindow) return;
        _openedWindows = Math.Max(0, _openedWindows - 1);
        if (_openedWindows == 0) _tutorialWindow.ShowHint(HintKey);
    }

    public override void OnHide()
    {
        ReleaseAll();
        _tutorialWindow.ShowHint(null);
        base.OnHide();
    }
}

/// <summary>The night is ready: every window closes and the night button is led to.</summary>
public sealed class NightInfoFirstStep() : GameTutorialPage(nameof(TutorialAction.NightInfoFirst))
{
    [Inject] private WindowOpenedSignal _onWindowOpened = null!;

    public override void OnShow()
    {
        base.OnShow();
        _windowsManager.CloseAllWindows();
        Dialogue(false);
    }

    protected override void Subscribe(bool on)
    {
        if (on) _onWindowOpened.Listen(OnOpened);
        else _onWindowOpened.Unlisten(OnOpened);
    }

    protected override void OnShadowEnabled()
    {
        Pause();
        Pause();
        _game.CloseDropDown();
    }

    protected override void OnTapEnabled()
    {
        // the night button shows once the night is ready; the talk brings it up at once
        if (Resolve(TutorialContent.NightButton) is { } night)
        {
            night.SetActive(true);
            if (night is Button button) button.Interactable = true;
        }
        NextFrame(() =>
        {
            ResolveTargets();
            MoveTargetOnLayer(true);
            _tutorialWindow.SetFingerState(true);
        });
    }

    private void OnOpened(WindowBase window)
    {
        if (Is(window, TutorialWindows.Night)) CompleteTutorialStep();
    }

    public override void OnHide()
    {
        ReleaseAll();
        MoveTargetOnLayer(false);
        _tutorialWindow.SetFingerState(false);
        base.OnHide();
    }
}

/// <summary>The night window: a talk three and a half seconds after it shows.</summary>
public sealed class NightInfoSecondStep() : GameTutorialPage(nameof(TutorialAction.NightInfoSecond))
{
    public const double TalkDelay = 3.5;
    private IDisposable? _disposable;

    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _tutorialWindow.EnableShadow(true, 0, 0);
        var wasOpen = IsOpen(TutorialWindows.Night);
        if (wasOpen) Later();
        else
        {
            if (Window(TutorialWindows.Night) is { } night) WaitForShown(night, Later);
            _windowsManager.ShowWindowByName(TutorialWindows.Night, null, true);
        }
    }

    private void Later()
    {
        _disposable?.Dispose();
        _disposable = _scheduler.After(TalkDelay, () =>
        {
            _disposable = null;
            Dialogue(true);
            ResolveTargets();
            MoveTargetOnLayer(true);
        });
    }

    public override void OnHide()
    {
        _disposable?.Dispose();
        _disposable = null;
        MoveTargetOnLayer(false);
        ReleaseAll();
        base.OnHide();
    }
}

/// <summary>The morning after the first night: the medals button opens and is led to.</summary>
public sealed class EnterMedalsMenuStep() : GameTutorialPage(nameof(TutorialAction.EnterMedalsMenu))
{
    [Inject] private WindowOpenedSignal _onWindowOpened = null!;

    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        if (_game.FirstNightPassed) Talk();
    }

    private void Talk()
    {
        Pause();
        Dialogue(false);
    }

    protected override void Subscribe(bool on)
    {
        if (on)
        {
            _game.NightActiveChanged += OnNight;
            _onWindowOpened.Listen(OnOpened);
        }
        else
        {
            _game.NightActiveChanged -= OnNight;
            _onWindowOpened.Unlisten(OnOpened);
        }
    }

    private void OnNight(bool active)
    {
        if (active) return;
        _game.NightActiveChanged -= OnNight;
        Talk();
    }

    protected override void OnShadowEnabled()
    {
        Pause();
        Window(TutorialWindows.Stars)?.SetOpenState(true);
        _tutorialManager.SetUIUnlockState(UIUnlockState.MedalsButton);
    }

    protected override void OnTapEnabled()
    {
        ResolveTargets();
        MoveTargetOnLayer(true);
        _tutorialWindow.SetFingerState(true);
    }

    private void OnOpened(WindowBase window)
    {
        if (Is(window, TutorialWindows.Stars)) WaitForShown(window, CompleteTutorialStep);
    }

    public override void OnHide()
    {
        ReleaseAll();
        MoveTargetOnLayer(false);
        base.OnHide();
    }
}

/// <summary>The stars panel opens by itself; the hand's star is lifted until it is bought.</summary>
public sealed class UpgradeHandStep() : GameTutorialPage(nameof(TutorialAction.UpgradeHand))
{
    public override void OnShow()
    {
        base.OnShow();
        OverlayOff();
        _tutorialWindow.EnableShadow(true, 0, Darkness);
        Pause();
        OpenThen(TutorialWindows.Stars, () =>
        {
            ResolveTargets();
            MoveTargetOnLayer(true);
            Dialogue(false);
        });
    }

    protected override void Subscribe(bool on)
    {
        if (on) _game.CharacterStarsUpgraded += OnStars;
        else _game.CharacterStarsUpgraded -= OnStars;
    }

    private void OnStars(Character character)
    {
        if (character == Character.Hand) CompleteTutorialStep();
    }

    public override void OnHide()
    {
        ReleaseAll();
        _tutorialWindow.SetFingerState(false);
        MoveTargetOnLayer(false);
        base.OnHide();
        Window(TutorialWindows.Stars)?.SetAnimationTime(0.2f);
    }
}

/// <summary>A panel that scrolls to its newest row by itself; the tutorial holds it still.</summary>
public interface IAutoScrollPanel
{
    void EnableAutoScroll(bool enabled);
}
