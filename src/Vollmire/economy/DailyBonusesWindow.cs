/*
 * Shows the daily-bonus schedule and turns a button press or a finished ad into a claim. Build
 * creates the elements once with placeholder texts; OnShowStart then reads today's bonus and
 * Refresh fills the 28 tiles and today's panel from DailyBonusesManager, which owns the schedule
 * and the progress. Both ways to claim meet in the private Claim, which pays through the manager
 * and hides the window. The tile and panel views hold no schedule state of their own and take
 * their wording from BonusTexts, so both describe a bonus in the same terms.
 */
using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// The login bonuses: four weeks of seven tiles from the current week on (claimed days dimmed, today
/// framed), and today's panel with its claim button and a rewarded ad that claims it doubled. When the
/// window starts hiding the start-up chain goes on to a due special offer or starts the game.
/// </summary>
public sealed class DailyBonusesWindow : WindowBase
{
    // A week is its label over a row of tiles, with a gap before the next week's label.
    private const float TileWidth = 124, TileHeight = 112, TileStep = 132, LabelHeight = 48, WeekStep = LabelHeight + TileHeight + 14;

    /// <summary>
    /// Row by row: the tile of a day is at week * 7 + day, with week counted from the first row
    /// shown, not from the start of the schedule. Build and Refresh both rely on this order.
    /// </summary>
    internal readonly DailyBonusView[] _tiles = new DailyBonusView[DailyBonusesManager.BONUSES_COUNT];
    internal readonly TermBinding[] _weekTerms = new TermBinding[DailyBonusesManager.BONUSES_COUNT / DailyBonusesManager.DAYS_IN_WEEK];
    internal CurrentBonusView _current = null!;
    internal Button _claimButton = null!;
    internal Button _doubleButton = null!;

    /// <summary>
    /// The constructor does not set the injected fields, so Build must not read them; they are
    /// needed once the window is enabled and shown.
    /// </summary>
    [Inject] private DailyBonusesManager _dailyBonusesManager = null!;
    [Inject] private StartupChain _startupChain = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private AdsManager _adsManager = null!;
    [Inject] private RewardedAdFinishedSignal _rewardedAdFinishedSignal = null!;
    [Inject] private SpriteConfigAsset _sprites = null!;

    /// <summary>
    /// Read once per showing and kept until the claim, so the bonus paid is the one that was
    /// displayed. Null when the schedule has no rows, which disables both buttons.
    /// </summary>
    private DailyBonusData? _today;
    /// <summary>
    /// Set by the first claim of a showing, so a button press and an ad result arriving together
    /// pay only once.
    /// </summary>
    private bool _claimed;

    public DailyBonusesWindow() : base(nameof(DailyBonusesWindow)) { }

    public static DailyBonusesWindow Build(UIBuild b)
    {
        var w = new DailyBonusesWindow();
        var content = ShellWindows.Popup(w, b, "DailyBonus", new Vector2(1000, 1400));
        for (var week = 0; week < w._weekTerms.Length; week++)
        {
            // Offsets run downwards from the top edge. WeekStep is 48 + 112 + 14 = 174, so the
            // four weeks start at -20, -194, -368 and -542.
            var top = -20 - week * WeekStep;
            var label = b.Text(content, "", 40, "Black", TextAlign.Left, "Week" + week.ToString(CultureInfo.InvariantCulture));
            w._weekTerms[week] = UIBuild.Translate(label, "daily/Week", week + 1);
            // The label starts at the left edge of the first tile: that tile's centre is at -3 *
            // 132 = -396, and half its width of 124 less gives -458.
            label.Place(0.5f, 1, -3 * TileStep - TileWidth / 2, top, 600, LabelHeight - 4, 0, 1);
            for (var day = 0; day < DailyBonusesManager.DAYS_IN_WEEK; day++)
            {
                var tile = DailyBonusView.Build(b, content, new Vector2(TileWidth, TileHeight));
                // Subtracting 3 centres the seven tiles on the middle one: day 0 is at -396, day 3
                // at 0 and day 6 at 396.
                tile.Root.Place(0.5f, 1, (day - 3) * TileStep, top - LabelHeight, TileWidth, TileHeight, 0.5f, 1);
                w._tiles[week * DailyBonusesManager.DAYS_IN_WEEK + day] = tile;
            }
        }
        w._current = CurrentBonusView.Build(b, content);
        w._current.Root.Place(0.5f, 0, 0, 220, 900, 210, 0.5f, 0);
        w._claimButton = b.TermButton(content, "green", "terms/Claim", 56);
        w._claimButton.Place(0.5f, 0, -220, 40, 400, 156, 0.5f, 0);
        w._claimButton.OnClick.AddListener(w.Claim);
        w._doubleButton = b.TermButton(content, "orange", "daily/ClaimDoubled", 44);
        w._doubleButton.Place(0.5f, 0, 220, 40, 400, 156, 0.5f, 0);
        w._doubleButton.OnClick.AddListener(w.OnDoubleButton);
        return w;
    }

    /// <summary>
    /// Listening only while enabled keeps a disabled window from claiming on an ad result. The same
    /// method must be passed to Unlisten.
    /// </summary>
    protected override void OnSceneObjectEnable() => _rewardedAdFinishedSignal.Listen(OnAdFinished);

    protected override void OnSceneObjectDisable() => _rewardedAdFinishedSignal.Unlisten(OnAdFinished);

    /// <summary>
    /// Resets the claim guard for this showing, then loads today's bonus before Refresh and the
    /// button states, which depend on it. Whether an ad is available is checked here only, so the
    /// double button does not follow later changes.
    /// </summary>
    protected override void OnShowStart()
    {
        base.OnShowStart();
        _claimed = false;
        _today = _dailyBonusesManager.GetTodayBonus();
        Refresh();
        _claimButton.Interactable = _today is not null;
        _doubleButton.Interactable = _today is not null && _adsManager.CanShowRewarded();
    }

    private void Refresh()
    {
        var bonuses = _dailyBonusesManager.GetBonuses();
        var currentWeek = _dailyBonusesManager.CurrentWeek;
        for (var week = 0; week < _weekTerms.Length; week++)
            _weekTerms[week].SetArgs(currentWeek + week);
        for (var i = 0; i < _tiles.Length; i++)
        {
            // Integer division gives the row and the remainder the day: with current week 5, tile
            // 9 is week 6, day 2.
            var week = currentWeek + i / DailyBonusesManager.DAYS_IN_WEEK;
            var day = i % DailyBonusesManager.DAYS_IN_WEEK;
            // GetBonuses returns an empty array when there are no rows; the tiles are then hidden
            // instead of reading past its end.
            if (i >= bonuses.Length) { _tiles[i].Root.SetActive(false); continue; }
            _tiles[i].Root.SetActive(true);
            // With current day 3, days 0 to 2 of the first row are claimed, day 3 is today and the
            // rest, later weeks included, come later.
            var state = _dailyBonusesManager.IsClaimed(week, day) && week == currentWeek ? DailyBonusView.State.Claimed
                : _dailyBonusesManager.IsActive(week, day) ? DailyBonusView.State.Today : DailyBonusView.State.Later;
            // The amount is worked out for the tile's own week, since stepped rows grow: a value
            // of 20 with a multiplier of 5 shows 20 in week 4 and 25 in week 5.
            _tiles[i].Show(bonuses[i], DailyBonusesManager.GetBonusValue(week, bonuses[i]), state, _numbers);
        }
        var icon = _today is null ? null : _sprites.GetBoxIcon(_today.DailyBonusType, _today.RarityType) is { } name ? _resources.Sprite(name) : null;
        // The manager counts days from 0, the panel from 1.
        _current.Show(_dailyBonusesManager.CurrentDay + 1, _today, _today is null ? InfInt.Zero : DailyBonusesManager.GetBonusValue(currentWeek, _today), _numbers, icon);
    }

    /// <summary>Claims today's bonus once and closes the window.</summary>
    public void Claim() => Claim(false);

    /// <summary>
    /// Pays nothing itself; the doubled claim waits for the ad's finished signal.
    /// </summary>
    public void OnDoubleButton() => _adsManager.ShowRewarded(AdType.DoubleDailyBonus);

    /// <summary>
    /// The signal also reports other ad types, which are ignored. An unfinished ad changes nothing
    /// here, so the plain claim stays open.
    /// </summary>
    private void OnAdFinished(AdType adType, bool finished)
    {
        if (adType == AdType.DoubleDailyBonus && finished) Claim(true);
    }

    private void Claim(bool doubled)
    {
        if (_claimed || _today is null) return;
        _claimed = true;
        _claimButton.Interactable = false;
        _doubleButton.Interactable = false;
        // The week is read before ClaimBonus runs, because claiming day 6 moves on to the next
        // week and could change the amount. The value goes in undoubled, as ClaimBonus does the
        // doubling.
        _dailyBonusesManager.ClaimBonus(_today, DailyBonusesManager.GetBonusValue(_dailyBonusesManager.CurrentWeek, _today), doubled);
        Hide();
    }

    /// <summary>
    /// Runs on every hide, claimed or not, so closing the window without claiming still lets the
    /// start-up go on.
    /// </summary>
    protected override void OnHideStart()
    {
        base.OnHideStart();
        _startupChain.AfterDailyBonus();
    }
}

/// <summary>One tile of the schedule: the amount and the kind of a day's bonus, dimmed once claimed, framed today.</summary>
public sealed class DailyBonusView
{
    public enum State { Claimed, Today, Later }

    public UIElement Root { get; private init; } = null!;
    internal Image _frame = null!;
    internal Image _today = null!;
    internal Image _checkMark = null!;
    internal Label _value = null!;
    private TermBinding _valueTerm = null!;
    internal Label _kind = null!;
    private TermBinding _kindTerm = null!;

    public static DailyBonusView Build(UIBuild b, UIElement parent, Vector2 size)
    {
        var frame = b.Frame(parent, "panel_inset", "DailyBonusTile", 0.5f);
        var view = new DailyBonusView { Root = frame, _frame = frame };
        view._today = b.Frame(frame, "panel_blue", "TodayFrame", 0.5f);
        view._today.Place(0, 0, 0, 0, size.X, size.Y, 0, 0);
        view._checkMark = b.Icon(frame, "check", -4, -4, 44, 1, 1);
        view._checkMark.Name = "Claimed";
        view._checkMark.SetActive(false);
        view._value = b.Text(frame, "", 38, "WhiteAndOutline", TextAlign.Center, "Value");
        view._valueTerm = UIBuild.Translate(view._value, "daily/Amount", "");
        view._value.Place(0.5f, 1, 0, -8, size.X - 8, 50, 0.5f, 1);
        view._kind = b.Text(frame, "", 24, "WhiteAndOutline", TextAlign.Center, "Kind");
        view._kindTerm = UIBuild.Translate(view._kind, "daily/Kind_Hard");
        // longer kinds ("rare box" in some languages) shrink to fit the tile
        view._kind.AutoSize = true;
        view._kind.MinFontSize = 16;
        view._kind.Place(0.5f, 0, 0, 6, size.X - 8, 52, 0.5f, 0);
        return view;
    }

    /// <summary>
    /// Sets the colour, frame and check mark for every state, not just the ones that turn them on,
    /// so a tile shown again keeps nothing from its previous state.
    /// </summary>
    public void Show(DailyBonusData data, InfInt value, State state, NumberTexts numbers)
    {
        BonusTexts.ShowAmount(_valueTerm, data, value, numbers);
        _kindTerm.SetKey(BonusTexts.KindKey(data));
        _frame.Color = state == State.Claimed ? new UIColor(0.45f, 0.45f, 0.45f, 0.6f) : UIColor.White;
        _today.SetActive(state == State.Today);
        _checkMark.SetActive(state == State.Claimed);
    }
}

/// <summary>Today's panel: the day, the amount and the kind of today's bonus.</summary>
public sealed class CurrentBonusView
{
    public UIElement Root { get; private init; } = null!;
    internal Image _icon = null!;
    private TermBinding _dayTerm = null!;
    internal Label _value = null!;
    private TermBinding _valueTerm = null!;
    private TermBinding _kindTerm = null!;

    public static CurrentBonusView Build(UIBuild b, UIElement parent)
    {
        var frame = b.Frame(parent, "panel_blue", "Today", 0.6f);
        var view = new CurrentBonusView { Root = frame };
        view._icon = b.Icon(frame, "bonus_hard", 110, 0, 150, 0, 0.5f);
        view._icon.Name = "Icon";
        var day = b.Text(frame, "", 44, "WhiteAndOutline", TextAlign.Center, "Day");
        view._dayTerm = UIBuild.Translate(day, "daily/Today", 1);
        day.Place(0.5f, 1, 0, -14, 860, 64, 0.5f, 1);
        view._value = b.Text(frame, "", 72, "WhiteAndOutline", TextAlign.Center, "Value");
        view._value.Place(0.5f, 0, 0, 56, 860, 90, 0.5f, 0);
        view._valueTerm = UIBuild.Translate(view._value, "daily/Amount", "");
        var kind = b.Text(frame, "", 36, "WhiteAndOutline", TextAlign.Center, "Kind");
        view._kindTerm = UIBuild.Translate(kind, "daily/Kind_Hard");
        kind.Place(0.5f, 0, 0, 14, 860, 48, 0.5f, 0);
        return view;
    }

    public void Show(int dayNumber, DailyBonusData? today, InfInt value, NumberTexts numbers, Sprite? icon = null)
    {
        _dayTerm.SetArgs(dayNumber);
        // Hidden without an icon, so the sprite of an earlier showing does not remain.
        _icon.SetActive(icon is not null);
        if (icon is not null) _icon.Sprite = icon;
        if (today is null)
        {
            // An earlier showing may have left the hours or count wording, so the key is reset
            // along with the emptied amount.
            _valueTerm.SetKey("daily/Amount");
            _valueTerm.SetArgs("");
            return;
        }
        BonusTexts.ShowAmount(_valueTerm, today, value, numbers);
        _kindTerm.SetKey(BonusTexts.KindKey(today));
    }
}

/// <summary>How a bonus reads: time-travel bonuses in hours, the others as amounts.</summary>
internal static class BonusTexts
{
    /// <summary>
    /// The key and its argument are chosen by the same type and must be changed together. Rewind
    /// ignores the passed value and uses data.Value, the seconds that ClaimBonus also uses: 7200
    /// reads as 2 hours.
    /// </summary>
    public static void ShowAmount(TermBinding term, DailyBonusData data, InfInt value, NumberTexts numbers)
    {
        term.SetKey(data.DailyBonusType switch
        {
            DailyBonusType.Rewind => "daily/Hours",
            DailyBonusType.Box => "daily/Count",
            _ => "daily/Amount",
        });
        term.SetArgs(data.DailyBonusType switch
        {
            DailyBonusType.Rewind => (data.Value / 3600).ToString(CultureInfo.InvariantCulture),
            DailyBonusType.Box => value.ToFullString(),
            _ => numbers.Of(value),
        });
    }

    /// <summary>
    /// Only the UnCommon box has its own wording; other rarities share one. An unlisted type falls
    /// back to the Hard text, so there is always a key to show.
    /// </summary>
    public static string KindKey(DailyBonusData data) => data.DailyBonusType switch
    {
        DailyBonusType.Hard => "daily/Kind_Hard",
        DailyBonusType.Medals => "daily/Kind_Medals",
        DailyBonusType.Rewind => "daily/Kind_Rewind",
        DailyBonusType.Box => data.RarityType == RarityType.UnCommon ? "daily/Kind_BoxUnCommon" : "daily/Kind_Box",
        _ => "daily/Kind_Hard",
    };
}
