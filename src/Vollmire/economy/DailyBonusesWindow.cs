using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// Today's login bonus with its claim button. When the window starts hiding the start-up chain goes on
/// to a due special offer or starts the game.
/// </summary>
public sealed class DailyBonusesWindow : WindowBase
{
    internal Label _dayText = null!;
    private TermBinding _dayTerm = null!;
    internal Label _valueText = null!;
    internal Button _claimButton = null!;

    [Inject] private DailyBonusesManager _dailyBonusesManager = null!;
    [Inject] private StartupChain _startupChain = null!;
    [Inject] private NumberTexts _numbers = null!;

    private DailyBonusData? _today;
    private bool _claimed;

    public DailyBonusesWindow() : base(nameof(DailyBonusesWindow)) { }

    public static DailyBonusesWindow Build(UIBuild b)
    {
        var w = new DailyBonusesWindow();
        var content = ShellWindows.Popup(w, b, "DailyBonus", new Vector2(880, 760));
        w._dayText = b.Text(content, "", 60, "Black", TextAlign.Center, "Day");
        w._dayTerm = UIBuild.Translate(w._dayText, "terms/Day", 1);
        w._dayText.Place(0.5f, 0.75f, 0, 0, 760, 100, 0.5f, 0.5f);
        w._valueText = b.Text(content, "", 90, "WhiteAndOutline", TextAlign.Center, "Value");
        w._valueText.Place(0.5f, 0.5f, 0, 0, 760, 140, 0.5f, 0.5f);
        w._claimButton = b.TermButton(content, "green", "terms/Claim", 60);
        w._claimButton.Place(0.5f, 0, 0, 90, 400, 156, 0.5f, 0.5f);
        w._claimButton.OnClick.AddListener(w.Claim);
        return w;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _claimed = false;
        _today = _dailyBonusesManager.GetTodayBonus();
        _dayTerm.SetArgs(_dailyBonusesManager.CurrentDay + 1);
        _valueText.Text = _today is null ? "" : _numbers.Of(DailyBonusesManager.GetBonusValue(_dailyBonusesManager.CurrentWeek, _today));
        _claimButton.Interactable = _today is not null;
    }

    public void Claim()
    {
        if (_claimed || _today is null) return;
        _claimed = true;
        _claimButton.Interactable = false;
        _dailyBonusesManager.ClaimBonus(_today, DailyBonusesManager.GetBonusValue(_dailyBonusesManager.CurrentWeek, _today), false);
        Hide();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _startupChain.AfterDailyBonus();
    }
}
