using System.Numerics;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Battle.Barricade;

/// <summary>
/// Shown when the barricade falls. The bar refills over <see cref="TIME"/> seconds while the player may watch
/// a resurrection ad: with the ad the wave goes on (spikes out, the zombies stay); without it the field is
/// cleared and, once the window has closed, the wave is repeated.
/// </summary>
public sealed class BarricadesBrokenWindow : WindowBase
{
    public const float TIME = 3f;

    /// <summary>How long a requested resurrection ad may stay silent before the countdown goes on without it.</summary>
    public const float AdWaitTimeout = 10f;

    internal Slider _hpSlider = null!;
    internal Label _barricadeHPText = null!;
    internal UIElement _particles = null!;
    internal Button _adsButton = null!;

    [Inject] private BarricadesController _barricadesController = null!;
    [Inject] private AdsManager _adsManager = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;
    [Inject] private StartNewWaveSignal _startNewWaveSignal = null!;
    [Inject] private RewardedAdFinishedSignal _rewardedAdFinishedSignal = null!;
    [Inject] private RewardedAdLoadSuccessSignal _rewardedAdLoadSuccessSignal = null!;
    [Inject] private RewardedAdStartedSignal _rewardedAdStartedSignal = null!;
    // The barricade on its own (the gallery, the barricade's tests) has no zombie side to reset.
    [Inject(Optional = true)] private ZombieManager? _zombieManager = null;
    [Inject(Optional = true)] private ZombieCollection? _zombieCollection = null;
    [Inject(Optional = true)] private MapData? _mapData = null;
    [Inject] private ICharacterRoster _characterCollection = null!;
    [Inject] private TutorialManager _tutorialManager = null!;
    [Inject] private NumberTexts _numbers = null!;

    private Tweener<float>? _refill;
    private IDisposable? _adWatchdog;
    private bool _isContinue;
    private bool _defeatHandled;
    private bool _waitingForAd;

    public BarricadesBrokenWindow() : base(nameof(BarricadesBrokenWindow)) { }

    public bool IsContinue => _isContinue;

    /// <summary>This showing ended in a defeat: the field was cleared and the wave will be repeated.</summary>
    public bool IsDefeat => _defeatHandled;
    public bool IsWaitingForAd => _waitingForAd;
    public float RefillValue => _hpSlider.Value;

    public static BarricadesBrokenWindow Build(UIBuild b)
    {
        var w = new BarricadesBrokenWindow();
        var content = ShellWindows.Popup(w, b, "Barricade broken!", new Vector2(900, 860));
        w._closeButton?.SetActive(false);

        var icon = b.Icon(content, "barricade", 0, -40, 250, 0.5f, 1f);
        icon.Name = "Barricade";

        var bar = content.Add(new Slider("HP") { Interactable = false, RaycastTarget = false });
        bar.Place(0.5f, 0.5f, 0, 40, 700, 90, 0.5f, 0.5f);
        bar.Track.Sprite = b.R.Sprite("bar_bg");
        bar.Track.Type = ImageType.Sliced;
        bar.Fill.Sprite = b.R.Sprite("bar_red");
        bar.Handle.SetActive(false);
        w._hpSlider = bar;
        w._barricadeHPText = b.Text(bar, "0", 54, "WhiteAndOutline", TextAlign.Center, "HPText");
        w._barricadeHPText.Stretch();

        var sparkle = b.Icon(bar, "star", 0, 0, 110, 1f, 0.5f);
        sparkle.Name = "Particles";
        sparkle.SetActive(false);
        w._particles = sparkle;

        var hint = b.Term(content, "terms/RebuildHint", 40, "WhiteAndOutline", TextAlign.Center, "Hint");
        hint.Place(0.5f, 0.5f, 0, -80, 740, 110, 0.5f, 0.5f);

        w._adsButton = b.TermButton(content, "green", "terms/Resurrect", 58, icon: "ad");
        w._adsButton.Place(0.5f, 0, 0, 90, 520, 156, 0.5f, 0.5f);
        w._adsButton.OnClick.AddListener(w.Resurrect);
        return w;
    }

    // ---- signals ----

    protected override void OnSceneObjectEnable()
    {
        _rewardedAdFinishedSignal.Listen(OnRewardedAdFinished);
        _rewardedAdLoadSuccessSignal.Listen(OnRewardedAdLoadSuccess);
        _rewardedAdStartedSignal.Listen(OnRewardedAdStarted);
    }

    protected override void OnSceneObjectDisable()
    {
        _rewardedAdFinishedSignal.Unlisten(OnRewardedAdFinished);
        _rewardedAdLoadSuccessSignal.Unlisten(OnRewardedAdLoadSuccess);
        _rewardedAdStartedSignal.Unlisten(OnRewardedAdStarted);
    }

    // ---- showing ----

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _blockCanvasGroup.Alpha = 0;
        _panelCanvasGroup.Alpha = 1;
        _panelTransform.LocalScale = Vector3.One;
        _hpSlider.Value = 0;
        _barricadeHPText.Text = "0";
        _isContinue = false;
        _defeatHandled = false;
        _waitingForAd = false;
        // usable once the window is in (the ad may have loaded meanwhile)
        _adsButton.Interactable = false;
    }

    protected override void PlayShowAnimation()
    {
        _tweens.Fade(_blockCanvasGroup, 1f, 0.5f).SetTarget(this).OnComplete(OnShowEnd);
    }

    protected override void OnShowEnd()
    {
        _characterCollection.OnBarricadesBroken();
        // the ad asked for while the window came in holds the countdown
        if (_waitingForAd) return;
        _adsButton.Interactable = _adsManager.CanShowRewarded();
        _particles.SetActive(true);
        StartRefill(0f);
    }

    private void StartRefill(float from)
    {
        _refill?.Kill();
        _hpSlider.Value = from;
        float duration = TIME * (1f - from);
        _refill = _tweens.SliderValue(_hpSlider, 1f, duration).SetTarget(this);
        _refill.OnUpdate(ShowRefillHP).OnComplete(OnRefillCompleted);
    }

    private void ShowRefillHP()
    {
        var hp = _barricadesController.HPMax;
        hp.Multiply(_hpSlider.Value);
        _numbers.Show(_barricadeHPText, hp);
    }

    private void OnRefillCompleted()
    {
        _refill = null;
        _particles.SetActive(false);
        Defeat();
        Hide();
    }

    /// <summary>The wave is lost: the field is cleared and the wave director will repeat it (once per showing).</summary>
    private void Defeat()
    {
        if (_defeatHandled) return;
        _defeatHandled = true;
        _zombieCollection?.OnBarricadesBroken();
        _zombieManager?.OnBarricadesBroken();
    }

    // ---- the resurrection ad ----

    /// <summary>The ad button: the countdown stops and the resurrection ad is asked for.</summary>
    public void Resurrect()
    {
        if (!ActiveInHierarchy || IsHiding || _waitingForAd) return;
        _refill?.Kill();
        _refill = null;
        _waitingForAd = true;
        _adsButton.Interactable = false;
        // an ad that never reports back must not leave the window open for good
        _adWatchdog?.Dispose();
        _adWatchdog = _scheduler.After(AdWaitTimeout, OnAdSilent);
        _adsManager.ShowRewarded(AdType.Resurrection);
    }

    private void OnRewardedAdStarted()
    {
        // the ad is playing: its end will report back
        _adWatchdog?.Dispose();
        _adWatchdog = null;
    }

    private void OnAdSilent()
    {
        _adWatchdog = null;
        if (!_waitingForAd || !ActiveInHierarchy || IsHiding) return;
        _waitingForAd = false;
        _adsButton.Interactable = _adsManager.CanShowRewarded();
        StartRefill(_hpSlider.Value);
    }

    private void OnRewardedAdFinished(AdType adType, bool isFinished)
    {
        if (adType != AdType.Resurrection || !_waitingForAd) return;
        _waitingForAd = false;
        _adWatchdog?.Dispose();
        _adWatchdog = null;
        if (isFinished)
        {
            _scheduler.NextFrame(() =>
            {
                _isContinue = true;
                Hide();
            });
            return;
        }
        Defeat();
        Hide();
    }

    private void OnRewardedAdLoadSuccess()
    {
        if (!_waitingForAd) _adsButton.Interactable = true;
    }

    // ---- hiding ----

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _refill?.Kill();
        _refill = null;
        _adWatchdog?.Dispose();
        _adWatchdog = null;
        _waitingForAd = false;
        _particles.SetActive(false);
        // closed from elsewhere before the countdown ended: it is still a defeat
        if (!_isContinue) Defeat();
        _barricadesController.ResetOnDeath(_isContinue);
        _mapData?.OnBarricadesBroken(_isContinue);
        _tutorialManager.CheckAfterDeserialize();
    }

    protected override void PlayHideAnimation()
    {
        // the window manager already heard of the hide once (in Hide); it is not told a second time
        var seq = _tweens.Sequence().SetTarget(this);
        seq.Append(_tweens.Fade(_panelCanvasGroup, 0f, 0.5f));
        seq.Join(_tweens.Fade(_blockCanvasGroup, 0f, 0.5f));
        seq.OnComplete(FinishHide);
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        if (!_isContinue) _startNewWaveSignal.Fire();
    }

    /// <summary>Pops the panel in (kept for the window's animations).</summary>
    public void ShowText()
    {
        var seq = _tweens.Sequence().SetTarget(this);
        seq.Append(_tweens.Scale(_panelTransform, 1.1f, 0.2f));
        seq.Join(_tweens.Fade(_panelCanvasGroup, 1f, 0.2f));
        seq.Append(_tweens.Scale(_panelTransform, 1f, 0.05f));
    }
}
