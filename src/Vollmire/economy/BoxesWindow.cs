/*
 * Runs the loot box screen as a small state machine over BoxManager, which owns the boxes and pays
 * the rewards. StartOpenBox puts a box on the stand; the gasoline skip or the claim button opens
 * it and passes the result to ShowRewards; the claim button then calls Collect, which launches the
 * icons and starts the part reveals. Update advances the tiles, the claim delay, the reveals and
 * the countdown. _showingRewards and _collecting mark the two phases the manager does not know of,
 * and while either is set UpdateWindow leaves the stand, tiles and buttons alone.
 */
using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>What the boxes window shows.</summary>
public enum BoxesPhase
{
    /// <summary>The stand is empty: a box slot starts a box.</summary>
    Empty,
    /// <summary>A box counts down, with the gasoline and the ad skip.</summary>
    Opening,
    /// <summary>The box is ready: the claim button opens it.</summary>
    Ready,
    /// <summary>The reward tiles slide in; the claim button collects them.</summary>
    Rewards,
    /// <summary>The currencies fly to their counters and each part is revealed on its puzzle.</summary>
    Collecting,
}

/// <summary>
/// The loot boxes: one slot per rarity with the number left, the stand a box is dragged (or tapped) onto, its
/// countdown with the gasoline and ad skips, and the claim button that opens the box and then collects its
/// reward tiles. Everything a box gives is paid by <see cref="BoxManager"/> the moment it opens (a duplicate
/// part's gasoline included), so closing the window in any phase loses nothing: the tiles, flights and reveals
/// only show what was paid.
/// </summary>
public sealed class BoxesWindow : WindowBase
{
    /// <summary>
    /// The gap between the starts of neighbouring tiles; ShowRewards also derives the wait before
    /// the claim button from it.
    /// </summary>
    public const float WaitTime = 0.25f;
    /// <summary>
    /// Update shows a part for 1.5 times this, 3 s with the fade-in, then fades it out in 0.25 s,
    /// so one part takes 3.25 s.
    /// </summary>
    public const float RevealSeconds = 2f;

    /// <summary>
    /// X offsets from the middle of the row for 2, 3, 4 and 5 tiles; a count of n uses the entry at
    /// n - 2.
    /// </summary>
    internal static readonly float[][] Layouts =
    [
        [-125, 125],
        [-250, 0, 250],
        [-375, -125, 125, 375],
        [-460, -230, 0, 230, 460],
    ];

    internal Label _timerText = null!, _gasolineCostText = null!, _skipText = null!, _claimButtonText = null!;
    internal Label _goldText = null!, _gasolineText = null!, _revealText = null!;
    internal Button _openButton = null!, _adButton = null!, _claimButton = null!;
    internal Image _boxIcon = null!;
    internal UIElement _emptyPlaceObject = null!, _boxObject = null!, _stand = null!;
    internal readonly BoxView[] _boxViews = new BoxView[3];
    /// <summary>
    /// The index is the slot asked of Rewards.GetReward: 0 for gold, 1 for gasoline, 2 to 4 for
    /// parts.
    /// </summary>
    internal readonly RewardView[] _rewardViews = new RewardView[5];
    internal CanvasGroup _puzzleWindow = null!;
    internal PuzzleItemView _puzzleItemView = null!;
    /// <summary>
    /// A pool of 30, enough for 15 gold and 15 gasoline icons at once; Fly hands them out from the
    /// front.
    /// </summary>
    internal readonly List<ResourceIcon> _resourceIcons = new();

    [Inject] private BoxManager _boxManager = null!;
    [Inject] private ProfileManager _profileManager = null!;
    [Inject] private AdsManager _adsManager = null!;
    [Inject] private GameConfig _gameConfig = null!;
    [Inject] private PuzzleManager _puzzleManager = null!;
    [Inject] private CharacterConfigAsset _characterConfig = null!;
    [Inject] private IEconomyHeroes _heroes = null!;
    [Inject] private PopupsManager _popupsManager = null!;
    [Inject] private TutorialManager _tutorial = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private ProfileGoldChangedSignal _goldChangedSignal = null!;
    [Inject] private ProfileGasolineChangedSignal _gasolineChangedSignal = null!;
    [Inject] private BoxesChangedSignal _boxesChangedSignal = null!;
    [Inject] private DuplicatePuzzleSignal _duplicatePuzzleSignal = null!;
    [Inject] private RewardedAdLoadSuccessSignal _rewardedAdLoadSuccessSignal = null!;

    private int _blueprintsCount;
    /// <summary>
    /// What the player did during this showing, read in OnHideEnd to decide on the interstitial.
    /// </summary>
    private bool _isUseGas, _isUseVideoAds, _isOpenBox;
    private bool _showingRewards, _collecting, _subscribed;
    private float _claimDelay, _countdown;
    /// <summary>
    /// Indexes into _rewardViews of the tiles that hold a part, in reveal order; _revealIndex walks
    /// along them.
    /// </summary>
    private readonly List<int> _revealTiles = new();
    private int _revealIndex;
    private float _revealTime;
    private bool _constructed;

    public BoxesWindow() : base(nameof(BoxesWindow)) { }

    /// <summary>
    /// The window's own flags are tested first because the manager has already let go of the box
    /// when its tiles are shown. ReadyBox is read rather than IsReady, so asking for the phase
    /// changes nothing; a timer that has run out reads as Opening until something asks IsReady.
    /// </summary>
    public BoxesPhase Phase =>
        _collecting ? BoxesPhase.Collecting
        : _showingRewards ? BoxesPhase.Rewards
        : _boxManager.ReadyBox != RarityType.None ? BoxesPhase.Ready
        : _boxManager.OpeningBox != RarityType.None ? BoxesPhase.Opening
        : BoxesPhase.Empty;

    /// <summary>The parts received in this showing.</summary>
    public int BlueprintsCount => _blueprintsCount;

    public bool IsClaimShown => _claimButton.ActiveSelf;

    public string TimerText => _timerText.Text;

    public string GasolineCostText => _gasolineCostText.Text;

    public string RevealText => _revealText.Text;

    public IReadOnlyList<RewardView> RewardViews => _rewardViews;

    /// <summary>The tiles of the box last opened.</summary>
    public int TileCount { get; private set; }

    public static BoxesWindow Build(UIBuild b)
    {
        var w = new BoxesWindow();
        var content = ShellWindows.Popup(w, b, "Boxes", new Vector2(900, 1300));
        var goldSide = content.Add(new UIElement("Gold"));
        goldSide.Place(0.5f, 1, -200, -60, 360, 90, 0.5f, 0.5f);
        (_, w._goldText) = b.Amount(goldSide, "coin", "0", 50);
        var gasSide = content.Add(new UIElement("Gasoline"));
        gasSide.Place(0.5f, 1, 200, -60, 360, 90, 0.5f, 0.5f);
        (_, w._gasolineText) = b.Amount(gasSide, "gasoline", "0", 50);
        w._goldText.Name = "GoldText";
        w._gasolineText.Name = "GasolineText";
        foreach (var label in new[] { w._goldText, w._gasolineText })
        {
            label.Parent!.Stretch();
            label.SizeDelta = new Vector2(240, label.SizeDelta.Y);
        }

        // the stand
        var stand = content.Add(new UIElement("Stand"));
        stand.Place(0.5f, 1, 0, -360, 440, 400, 0.5f, 0.5f);
        w._stand = stand;
        var plate = b.Image(stand, "white", "Plate");
        plate.Place(0.5f, 0, 0, 20, 400, 70, 0.5f, 0.5f);
        plate.Color = UIColor.FromHex("#00000055");
        w._emptyPlaceObject = b.Term(stand, "boxes/DragHere", 44, "WhiteAndOutline", TextAlign.Center, "EmptyPlace");
        w._emptyPlaceObject.Place(0.5f, 0.5f, 0, 0, 480, 200, 0.5f, 0.5f);
        w._boxObject = stand.Add(new UIElement("Box"));
        w._boxObject.Stretch();
        w._boxIcon = b.Image(w._boxObject, "box_common", "BoxIcon");
        w._boxIcon.Place(0.5f, 0.5f, 0, 20, 340, 340, 0.5f, 0.5f);
        w._boxIcon.PreserveAspect = true;
        w._timerText = b.Text(content, "", 64, "WhiteAndOutline", TextAlign.Center, "Timer");
        w._timerText.Place(0.5f, 1, 0, -610, 600, 80, 0.5f, 0.5f);

        // the skips and the claim
        w._openButton = b.Button(content, "orange", "0", 54, "gasoline");
        w._openButton.Name = "SkipGasoline";
        w._openButton.Place(0.5f, 1, -190, -720, 340, 130, 0.5f, 0.5f);
        // The label is looked up by the name Caption, so renaming it in the button helper would
        // break this line and the two like it below.
        w._gasolineCostText = (Label)w._openButton.Find("Caption")!;
        w._openButton.OnClick.AddListener(w.OpenBoxGasoline);
        w._adButton = b.Button(content, "green", "", 40, "ad");
        w._adButton.Name = "SkipAd";
        w._adButton.Place(0.5f, 1, 190, -720, 340, 130, 0.5f, 0.5f);
        w._skipText = (Label)w._adButton.Find("Caption")!;
        w._adButton.OnClick.AddListener(w.SkipMin);
        w._claimButton = b.Button(content, "green", "", 50);
        w._claimButton.Name = "Claim";
        w._claimButton.Place(0.5f, 1, 0, -720, 440, 130, 0.5f, 0.5f);
        w._claimButtonText = (Label)w._claimButton.Find("Caption")!;
        // One button serves two steps: OpenBox tells opening from collecting by _showingRewards.
        w._claimButton.OnClick.AddListener(w.OpenBox);

        // the reward tiles ride over the stand
        var row = content.Add(new UIElement("Rewards"));
        row.Place(0.5f, 1, 0, -380, 0, 0, 0.5f, 0.5f);
        for (var i = 0; i < 5; i++) w._rewardViews[i] = RewardView.Build(b, row, i);

        // the box slots
        var slots = content.Add(new UIElement("Slots"));
        slots.Place(0.5f, 0, 0, 170, 840, 260, 0.5f, 0.5f);
        RarityType[] rarities = [RarityType.Common, RarityType.UnCommon, RarityType.Rare];
        for (var i = 0; i < 3; i++)
        {
            w._boxViews[i] = BoxView.Build(b, slots, rarities[i], w);
            w._boxViews[i].Place(0.5f, 0.5f, (i - 1) * 280, 0, 250, 250, 0.5f, 0.5f);
        }

        // flying icons, then the part reveal over everything
        var flights = content.Add(new UIElement("Flights") { RaycastTarget = false });
        flights.Stretch();
        for (var i = 0; i < 30; i++) w._resourceIcons.Add(ResourceIcon.Build(b, flights, i));
        var reveal = content.Add(new CanvasGroup("Reveal") { BlocksRaycasts = false });
        reveal.Stretch();
        var shade = b.Image(reveal, "white", "Shade");
        shade.Stretch();
        shade.Color = UIColor.FromHex("#000000b0");
        w._puzzleItemView = PuzzleItemView.Build(b, reveal, "PuzzleItem", 460, withEquip: false);
        w._puzzleItemView.Place(0.5f, 0.5f, 0, 90, 460, 460, 0.5f, 0.5f);
        w._revealText = b.Text(reveal, "", 56, "WhiteAndOutline", TextAlign.Center, "RevealText");
        w._revealText.Place(0.5f, 0.5f, 0, -260, 800, 200, 0.5f, 0.5f);
        reveal.SetActive(false);
        w._puzzleWindow = reveal;
        return w;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        // The part view needs injected objects, which the static Build does not touch, so it
        // receives them once, at the first showing.
        if (!_constructed)
        {
            _puzzleItemView.Construct(_spriteConfig, _characterConfig, _heroes, _resources);
            _constructed = true;
        }
        _blueprintsCount = 0;
        UpdateWallet();
        // Together with the check in OnHideEnd this keeps one registration per signal, even if a
        // show is repeated without a hide.
        if (!_subscribed)
        {
            _goldChangedSignal.Listen(OnGoldChanged);
            _gasolineChangedSignal.Listen(UpdateWallet);
            _boxesChangedSignal.Listen(UpdateWindow);
            _rewardedAdLoadSuccessSignal.Listen(OnAdLoaded);
            _subscribed = true;
        }
        _skipText.Text = WindowTexts.Format("boxes/SkipMin", _gameConfig.boxSettings.skipMin);
        // Cleared before UpdateWindow, which would otherwise take its short path and leave the
        // buttons and tiles of the last showing.
        _showingRewards = _collecting = false;
        _puzzleWindow.SetActive(false);
        UpdateWindow(false);
        UpdateStand();
        _isUseGas = _isUseVideoAds = _isOpenBox = false;
    }

    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        // When no ad is ready yet, OnAdLoaded enables the button later.
        _adButton.Interactable = _adsManager.CanShowRewarded();
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        if (_subscribed)
        {
            _goldChangedSignal.Unlisten(OnGoldChanged);
            _gasolineChangedSignal.Unlisten(UpdateWallet);
            _boxesChangedSignal.Unlisten(UpdateWindow);
            _rewardedAdLoadSuccessSignal.Unlisten(OnAdLoaded);
            _subscribed = false;
        }
        // what was shown is dropped: the box state lives in the manager, and the rewards were paid on opening
        _showingRewards = _collecting = false;
        _puzzleWindow.SetActive(false);
        foreach (var tile in _rewardViews) tile.Init(null, 0, 0);
        if (_blueprintsCount > 0) _popupsManager.ShowPopup(new BlueprintsPopUp(_blueprintsCount));
        // Null without an active step; the comparison below is then false, so an unfinished
        // tutorial shows no advert. A gasoline skip or a press on the ad skip during the same
        // showing rules the advert out as well.
        var step = _tutorial.ActiveTutorialStep?.Action;
        // the tutorial's own box (its step keeps a number above the others) is opened without an advert
        if (_isOpenBox && !_isUseGas && !_isUseVideoAds
            && (_tutorial.IsTutorialCompleted || (step >= TutorialAction.PuzzlesInfoFirst && step != TutorialAction.ShowBarricadesBoxes)))
            _adsManager.ShowInterstitial(InterstitialAdType.BoxWindow);
        _blueprintsCount = 0;
    }

    private void OnGoldChanged(InfInt _, bool __) => UpdateWallet();

    private void OnAdLoaded() => _adButton.Interactable = true;

    private void UpdateWallet()
    {
        // heard at every coin of the fight behind the window: written into the labels' buffers
        _numbers.Show(_goldText, _profileManager.Gold);
        Helper.ShowWhole(_gasolineText, _profileManager.Gasoline);
    }

    private void UpdateStand()
    {
        var active = _boxManager.IsActive;
        _emptyPlaceObject.SetActive(!active && !_showingRewards);
        // During Rewards the manager has no active box, yet the opened one must stay on the stand.
        _boxObject.SetActive(active || _showingRewards);
        // Skipped without an active box, because GetRarityType would log an error; this also
        // leaves the opened box's icon in place during Rewards.
        if (active) SetBoxIcon(_resources.Sprite(_spriteConfig.GetBoxIcon(DailyBonusType.Box, _boxManager.GetRarityType()) ?? "box_common"));
    }

    private void SetBoxIcon(Engine.UI.Sprite? sprite)
    {
        if (sprite is not null) _boxIcon.Sprite = sprite;
    }

    /// <summary>Refreshes the buttons, the countdown and the slots; also heard when the box counts change.</summary>
    public void UpdateWindow(bool _ = false)
    {
        // While tiles are shown or collected, a change of the counts refreshes the slots alone;
        // the code below would wipe the tiles and reset the buttons.
        if (_showingRewards || _collecting)
        {
            foreach (var view in _boxViews) view.Init(_boxManager.GetBoxCount(view.Rarity));
            return;
        }
        // Read before OpeningBox, because the getter can move a box whose timer has run out from
        // opening to ready.
        var ready = _boxManager.IsReady;
        var opening = !ready && _boxManager.OpeningBox != RarityType.None;
        _adButton.SetActive(opening);
        _openButton.SetActive(opening);
        _timerText.SetActive(opening);
        _claimButton.SetActive(ready);
        if (ready) _claimButtonText.Text = WindowTexts.Translate("boxes/PuzzleWindowOpenBoxText");
        if (opening) RefreshCountdown();
        _countdown = 1;
        foreach (var view in _boxViews) view.Init(_boxManager.GetBoxCount(view.Rarity));
        foreach (var tile in _rewardViews) tile.Init(null, 0, 0);
        UpdateStand();
    }

    private void RefreshCountdown()
    {
        var left = _boxManager.TimeToOpen;
        // A timer past its end shows zero instead of a negative time.
        Helper.ShowHHMMSS(_timerText, left > TimeSpan.Zero ? left : TimeSpan.Zero);
        // The price falls with the time left: at a cost of 2 a minute, 10.5 minutes would show 21
        // and 10.4 minutes 20.
        Helper.ShowWhole(_gasolineCostText, _boxManager.GasolineSkipPrice);
    }

    /// <summary>A slot's tap or drop: starts a box of that rarity when one is left and none is on the stand.</summary>
    public void StartOpenBox(RarityType rarity)
    {
        // BoxManager logs an error for an empty count or an occupied stand; testing here first
        // makes such a tap do nothing, quietly.
        if (_boxManager.GetBoxCount(rarity) <= 0 || _boxManager.IsActive || _showingRewards || _collecting) return;
        foreach (var tile in _rewardViews) tile.KillTween();
        _boxManager.StartOpenBox(rarity);
        _boxObject.SetActive(true);
        _emptyPlaceObject.SetActive(false);
        UpdateWindow(false);
    }

    /// <summary>The gasoline skip: opens the box at once for the minutes left, or the shop when the gasoline is short.</summary>
    public void OpenBoxGasoline()
    {
        if (_boxManager.OpeningBox == RarityType.None) return;
        if (!_profileManager.CanSpendResource(ResourceType.Gasoline, _boxManager.GasolineSkipPrice))
        {
            _windowsManager.ShowWindow<UpgradesWindow>(null, false);
            return;
        }
        // Taken now because SkipWithGasoline leaves OpeningBox at None, and the open-box icon
        // still needs the rarity.
        var rarity = _boxManager.OpeningBox;
        // The manager works the price out again and returns null if it refuses; the window then
        // stays as it was.
        if (_boxManager.SkipWithGasoline() is not { } rewards) return;
        SetBoxIcon(_resources.Sprite(_spriteConfig.GetOpenBoxIcon(rarity) ?? "box_common_open"));
        _isUseGas = true;
        ShowRewards(rewards);
    }

    /// <summary>The ad skip: the ad's reward brings the box timer nearer to its end.</summary>
    public void SkipMin()
    {
        if (_boxManager.OpeningBox == RarityType.None) return;
        // Set on the press, whatever comes of the ad.
        _isUseVideoAds = true;
        _adsManager.ShowRewarded(AdType.SkipMin);
        // Time taken off after this call is picked up by the once-a-second refresh in Update.
        UpdateWindow(false);
    }

    /// <summary>The claim button: opens the ready box, or collects the tiles of an opened one.</summary>
    public void OpenBox()
    {
        if (_collecting) return;
        if (_showingRewards)
        {
            if (_claimDelay > 0) return;
            Collect();
            return;
        }
        if (!_boxManager.IsReady) return;
        var rarity = _boxManager.ReadyBox;
        // BoxManager fires BoxesChangedSignal before it returns, while _showingRewards is still
        // false. UpdateWindow therefore runs in full and shows an empty stand; the two calls below
        // put the opened box back within the same click. The gasoline skip goes through the same
        // sequence.
        if (_boxManager.OpenBox(false) is not { } rewards) return;
        SetBoxIcon(_resources.Sprite(_spriteConfig.GetOpenBoxIcon(rarity) ?? "box_common_open"));
        ShowRewards(rewards);
    }

    /// <summary>Lays the box's tiles out: the gold, the gasoline and the parts, sliding in one after another.</summary>
    public void ShowRewards(Rewards rewards)
    {
        _isOpenBox = true;
        _blueprintsCount += rewards.PuzzleParts.Count;
        // A part whose puzzle has no next level is signalled like a duplicate, once per part.
        foreach (var part in rewards.PuzzleParts)
            if (part.IsDuplicate || _puzzleManager.GetPuzzle(part.Id) is { NextLevelData: null })
                _duplicatePuzzleSignal.Fire();
        _showingRewards = true;
        _adButton.SetActive(false);
        _openButton.SetActive(false);
        _timerText.SetActive(false);
        _emptyPlaceObject.SetActive(false);
        _boxObject.SetActive(true);
        _claimButton.SetActive(false);
        _claimButtonText.Text = WindowTexts.Translate("terms/Claim");
        // Counted before the loop, because GetReward removes the gasoline and the parts it hands
        // out. Gold, one gasoline amount and one part make 3.
        var n = rewards.GetCount();
        TileCount = n;
        var layout = n is >= 2 and <= 5 ? Layouts[n - 2] : Layouts[0];
        if (n is < 2 or > 5) Log.Error(string.Format(CultureInfo.InvariantCulture, "Wrong rewards count: {0}", n));
        // Three tiles wait 1.5 s. The last one starts at 0.5 s and slides for 0.5 s, so the button
        // appears after the movement has ended.
        _claimDelay = WaitTime * n * 2;
        for (var i = 0; i < 5; i++)
        {
            var reward = rewards.GetReward(i);
            // A slot without a reward passes null, which hides its tile; the x of 0 is then
            // unused.
            _rewardViews[i].Init(reward, WaitTime * i, i < layout.Length ? layout[i] : 0, _numbers, _resources, _spriteConfig);
        }
    }

    /// <summary>
    /// Moves from Rewards to Collecting. The icons are launched before the tiles are cleared,
    /// because Fly and its caller read the tiles' positions and GasolineCount; tiles with a part
    /// stay until their reveal is over.
    /// </summary>
    private void Collect()
    {
        _collecting = true;
        _showingRewards = false;
        _claimButton.SetActive(false);
        _boxObject.SetActive(false);
        _emptyPlaceObject.SetActive(true);
        var icon = 0;
        // Gold sends 15 icons whatever the amount; gasoline sends one per unit up to 15, so 8
        // gives 8 icons and 40 gives 15.
        icon = Fly(_rewardViews[0], 15, icon, toGold: true);
        for (var i = 1; i < 5; i++)
            if (_rewardViews[i].ActiveSelf && _rewardViews[i].GasolineCount > 0)
                icon = Fly(_rewardViews[i], Math.Min(_rewardViews[i].GasolineCount, 15), icon, toGold: false);
        _revealTiles.Clear();
        for (var i = 0; i < 5; i++)
            if (_rewardViews[i].Part is not null) _revealTiles.Add(i);
            else _rewardViews[i].Init(null, 0, 0);
        // -1 lets the first NextReveal step to index 0 without hiding a tile. With no parts that
        // call ends Collecting at once, while the icons fly on by themselves.
        _revealIndex = -1;
        NextReveal();
    }

    /// <summary>
    /// Takes icons from the pool starting at first and returns the next free index: gold uses 0 to
    /// 14, so gasoline begins at 15. k restarts at 0 for each tile and sets an icon's burst point
    /// and wait. Once the pool is used up, further icons are left out.
    /// </summary>
    private int Fly(RewardView from, int count, int first, bool toGold)
    {
        var target = toGold ? _goldText : _gasolineText;
        for (var k = 0; k < count && first < _resourceIcons.Count; k++, first++)
            _resourceIcons[first].ShowAnimation(k, toGold ? "coin" : "gasoline", from, target, _resources);
        return first;
    }

    /// <summary>
    /// Hides the tile just revealed and shows the next part. Collect makes the first call, and
    /// Update the later ones as each part's time runs out.
    /// </summary>
    private void NextReveal()
    {
        if (_revealIndex >= 0 && _revealIndex < _revealTiles.Count) _rewardViews[_revealTiles[_revealIndex]].Init(null, 0, 0);
        _revealIndex++;
        if (_revealIndex >= _revealTiles.Count)
        {
            // Cleared before UpdateWindow, so that it takes its full path and restores the stand
            // and the buttons.
            _collecting = false;
            _puzzleWindow.SetActive(false);
            UpdateWindow(false);
            return;
        }
        var tile = _rewardViews[_revealTiles[_revealIndex]];
        var part = tile.Part!;
        var puzzle = _puzzleManager.GetPuzzle(part.Id);
        // Set when the following reveal belongs to the same puzzle, matched by Id, so the view is
        // given both parts.
        PuzzlePart? next = null;
        if (_revealIndex + 1 < _revealTiles.Count && _rewardViews[_revealTiles[_revealIndex + 1]].Part is { } following && following.Id == part.Id)
            next = following;
        if (puzzle is not null) _puzzleItemView.UpdateInfo(puzzle, part, next);
        // A part whose puzzle has no next level, or is not found, gets the duplicate text as well.
        var duplicate = part.IsDuplicate || puzzle?.NextLevelData is null;
        // A translation can hold a backslash and an n as two characters; the replacement turns
        // them into a line break.
        _revealText.Text = WindowTexts.Format(duplicate ? "boxes/Duplicate" : "boxes/Congratulations", _gameConfig.puzzles.gasForDuplicatePuzzle)
            .Replace("\\n", "\n", StringComparison.Ordinal);
        _puzzleWindow.Alpha = 0;
        _puzzleWindow.SetActive(true);
        _revealTime = 0;
    }

    internal Engine.Localization.Localizer Texts => WindowTexts;

    internal SpriteConfigAsset? Sprites => _spriteConfig;

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        // Runs in every phase; an idle tile returns at once, and a hidden one needs this call to
        // count down its delay and appear.
        foreach (var tile in _rewardViews) tile.Step(deltaTime);
        if (_showingRewards && _claimDelay > 0)
        {
            _claimDelay -= deltaTime;
            if (_claimDelay <= 0) _claimButton.SetActive(true);
        }
        if (_collecting)
        {
            _revealTime += deltaTime;
            // fade in over 0.5 s, hold for one and a half reveals, fade out over 0.25 s
            var hold = RevealSeconds * 1.5f;
            _puzzleWindow.Alpha = _revealTime < 0.5f ? _revealTime / 0.5f
                : _revealTime < hold ? 1
                : Math.Max(0, 1 - (_revealTime - hold) / 0.25f);
            // NextReveal sets _revealTime back to 0 for the next part, so three parts take about
            // 9.75 s.
            if (_revealTime >= hold + 0.25f) NextReveal();
        }
        // The timer label is active only after UpdateWindow has found a box opening, so the tick
        // waits for that first refresh.
        if (!_showingRewards && !_collecting && _boxManager.OpeningBox != RarityType.None && _timerText.ActiveSelf)
        {
            _countdown -= deltaTime;
            if (_countdown <= 0)
            {
                _countdown = 1;
                // IsReady ends a timer that has run out, and UpdateWindow then swaps the two skips
                // for the claim button.
                if (_boxManager.IsReady) UpdateWindow(false);
                else RefreshCountdown();
            }
        }
    }
}
