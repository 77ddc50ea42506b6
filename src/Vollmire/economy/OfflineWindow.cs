/*
 * Build lays out the popup and wires its two buttons, and OnUpdateInfo then loads an amount for
 * one showing. That amount lives in _goldToAdd, which the label, the ad doubling and the payout
 * share, while _doubled records whether the ad bonus is already in it. Two ad signals change this
 * state between showing and hiding. Hiding has two steps: its start claims the gold, its end hands
 * control to the start-up chain.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// Shows the gold earned while the player was away; a rewarded ad doubles it. "Take" (or closing the
/// window, which takes it too) pays the gold, without the income multiplier, when the window starts hiding;
/// then the start-up chain goes on. Once doubled, the ad button gives way to a "doubled" mark.
/// </summary>
public sealed class OfflineWindow : UpdatableWindowBase
{
    internal Label _offlineRewardLabel = null!;
    internal Button _adsButton = null!;
    internal Button _takeButton = null!;
    internal Label _doubledLabel = null!;

    [Inject] private ProfileManager _profileManager = null!;
    [Inject] private AdsManager _adsManager = null!;
    [Inject] private StartupChain _startupChain = null!;
    [Inject] private RewardedAdFinishedSignal _rewardedAdFinishedSignal = null!;
    [Inject] private RewardedAdLoadSuccessSignal _rewardedAdLoadSuccessSignal = null!;
    [Inject] private NumberTexts _numbers = null!;

    /// <summary>
    /// Gold still to be paid out; it drops to zero once claimed, so another hide without a new
    /// amount claims zero.
    /// </summary>
    private InfInt _goldToAdd = InfInt.Zero;
    private bool _doubled;

    public OfflineWindow() : base(nameof(OfflineWindow)) { }

    public InfInt GoldToAdd => _goldToAdd;

    public static OfflineWindow Build(UIBuild b)
    {
        var w = new OfflineWindow();
        var content = ShellWindows.Popup(w, b, "Offline", new Vector2(880, 700));
        w._offlineRewardLabel = b.Text(content, "0", 90, "WhiteAndOutline", TextAlign.Center, "Gold");
        w._offlineRewardLabel.Place(0.5f, 0.6f, 0, 0, 760, 140, 0.5f, 0.5f);
        w._adsButton = b.TermButton(content, "orange", "daily/DoubleByAd", 48);
        w._adsButton.Place(0.5f, 0, -220, 90, 400, 156, 0.5f, 0.5f);
        w._adsButton.OnClick.AddListener(w.OnAdsButton);
        w._doubledLabel = b.Text(content, "", 52, "WhiteAndOutline", TextAlign.Center, "Doubled");
        UIBuild.Translate(w._doubledLabel, "daily/Doubled");
        // Same spot and size as the ad button, so ShowDoubled must keep just one of the two
        // active.
        w._doubledLabel.Place(0.5f, 0, -220, 90, 400, 156, 0.5f, 0.5f);
        w._doubledLabel.SetActive(false);
        w._takeButton = b.TermButton(content, "green", "daily/TakeGold", 56);
        w._takeButton.Place(0.5f, 0, 220, 90, 400, 156, 0.5f, 0.5f);
        w._takeButton.OnClick.AddListener(w.Take);
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        // Info of another type, or null, leaves the amount, the flag and the label as they were.
        if (info is not InfInt gold) return;
        _goldToAdd = gold;
        _doubled = false;
        _offlineRewardLabel.Text = _numbers.Of(_goldToAdd);
        ShowDoubled(false);
    }

    /// <summary>Takes the gold shown: the window hides and pays it.</summary>
    public void Take() => Hide();

    private void ShowDoubled(bool doubled)
    {
        _adsButton.SetActive(!doubled);
        _doubledLabel.SetActive(doubled);
    }

    protected override void OnSceneObjectEnable()
    {
        _rewardedAdFinishedSignal.Listen(OnAdFinished);
        _rewardedAdLoadSuccessSignal.Listen(OnRewardedAdLoadSuccessSignal);
    }

    protected override void OnSceneObjectDisable()
    {
        _rewardedAdFinishedSignal.Unlisten(OnAdFinished);
        _rewardedAdLoadSuccessSignal.Unlisten(OnRewardedAdLoadSuccessSignal);
    }

    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        // OnUpdateInfo brings the button back but leaves Interactable alone, so a value left from
        // an earlier doubling is replaced here.
        _adsButton.Interactable = !_doubled && _adsManager.CanShowRewarded();
    }

    public void OnAdsButton() => _adsManager.ShowRewarded(AdType.OfflineRewardDouble);

    public void OnAdFinished(AdType adType, bool finished)
    {
        // The signal carries an ad type, so results for other ads and unfinished ones are dropped.
        // With 500 gold the first finished ad gives 1000; a repeated signal leaves it at 1000.
        if (adType != AdType.OfflineRewardDouble || !finished || _doubled) return;
        _doubled = true;
        _goldToAdd = _goldToAdd * 2;
        _offlineRewardLabel.Text = _numbers.Of(_goldToAdd);
        _adsButton.Interactable = false;
        ShowDoubled(true);
    }

    /// <summary>
    /// An ad that loads after OnShowEnd found none enables the button, unless the gold is already
    /// doubled.
    /// </summary>
    private void OnRewardedAdLoadSuccessSignal() => _adsButton.Interactable = !_doubled;

    protected override void OnHideStart()
    {
        base.OnHideStart();
        // Claim before clearing: in the reverse order the player would be paid zero.
        _profileManager.ClaimOfflineGold(_goldToAdd);
        _goldToAdd = InfInt.Zero;
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        _startupChain.AfterOfflineEarnings();
    }
}
