/*
 * Turns a reward type into the drone window's text and icon, then requests the matching rewarded
 * ad. DroneController draws the type when the drone is tapped and passes it to ShowWindow;
 * OnUpdateInfo stores it, and ShowAd later uses that stored type. Nothing is granted here: the
 * window only leaves the drawn hero in the shared IDroneField for a level-up ad to use.
 */
using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Support;

/// <summary>
/// The reward drone's window: the reward it brings (its icon and what it gives) and the button that watches a
/// rewarded ad for it. The reward is granted by the ad's listeners; for a level-up the window draws the hired
/// hero it is for, whose portrait it shows.
/// </summary>
public sealed class DroneWindow : UpdatableWindowBase
{
    internal Label _bonusNameText = null!;
    internal Image _bonusIcon = null!;
    internal Button _adButton = null!;

    [Inject] private Localizer _localizer = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private GameConfig _gameConfig = null!;
    [Inject] private AdsManager _adsManager = null!;
    [Inject] private IDroneField _field = null!;
    [Inject] private RandomStreams _random = null!;

    private readonly List<Character> _heroes = new(8);
    private AdType _adType = AdType.HalfHourIncome;

    public DroneWindow() : base(nameof(DroneWindow)) => SetAnimationTime(0.2f);

    /// <summary>The reward offered.</summary>
    public AdType AdType => _adType;

    /// <summary>The hero the level-up reward is for.</summary>
    public Character Character { get; private set; } = Character.None;

    /// <summary>The reward's text as shown.</summary>
    public string Description => _bonusNameText.Text;

    public static DroneWindow Build(UIBuild b)
    {
        var w = new DroneWindow();
        var content = ShellWindows.Popup(w, b, "Drone", new Vector2(880, 860));
        w._bonusIcon = b.Icon(content, "coins_stack", 0, -190, 260, 0.5f, 1f);
        w._bonusIcon.Name = "BonusIcon";
        w._bonusNameText = b.Text(content, "", 46, "WhiteAndOutline", TextAlign.Center, "Description");
        w._bonusNameText.Place(0.5f, 0.5f, 0, -40, 760, 180, 0.5f, 0.5f);
        w._adButton = b.Button(new OvButton("Watch"), content, "orange", "", 52, "ad");
        w._adButton.Place(0.5f, 0, 0, 110, 480, 156, 0.5f, 0.5f);
        UIBuild.Translate((Label)w._adButton.Find("Caption")!, "drone/Watch");
        w._adButton.OnClick.AddListener(w.ShowAd);
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        // Info of another type leaves the previous offer, its text and its icon in place.
        if (info is not AdType type) return;
        _adType = type;
        // Cleared for each offer, so a hero from an earlier level-up does not linger on another
        // reward.
        Character = Character.None;
        var v = _gameConfig.GetValue(type);
        // The enum member's name is part of the key, as in "drone/Puzzle", so renaming a member
        // changes the text looked up.
        var term = "drone/" + type;
        switch (type)
        {
            case AdType.BarricadesHeal:
                var heal = _field.BarricadeMaxHp;
                // The configured value is a percentage of the barricade's maximum health: 50 shows
                // half of it.
                heal.Multiply(v / 100f);
                _bonusNameText.Text = _localizer.Format(term, _numbers.Of(heal));
                break;
            case AdType.HalfHourIncome:
                // Here the value counts minutes of income: 30 shows the gold of half an hour.
                _bonusNameText.Text = _localizer.Format(term, _numbers.Of(_field.IncomeOf(TimeSpan.FromMinutes(v))));
                break;
            case AdType.Puzzle:
            case AdType.Airstrike:
                _bonusNameText.Text = _localizer.Translate(term);
                break;
            case AdType.LevelUp:
                _field.HiredHeroes(_heroes);
                if (_heroes.Count > 0)
                {
                    // Uniform over the hired heroes: with three, the index is 0, 1 or 2. It draws
                    // from the same random stream as the drone's start position and reward choice,
                    // so an extra draw here shifts theirs.
                    Character = _heroes[_random.Get(DroneController.RandomStream).Range(0, _heroes.Count)];
                    // Stored so that the hero the ad levels up is the one named and pictured here.
                    _field.LevelUpHero = Character;
                    _bonusNameText.Text = _localizer.Format(term, _localizer.Translate("Characters/" + Character), v);
                    _bonusIcon.Sprite = _resources.Sprite("portrait_" + Character.ToString().ToLowerInvariant());
                    // Leaves before the shared icon line below, which would replace the portrait.
                    return;
                }
                // With no hero hired the name stays blank, Character stays None and LevelUpHero
                // keeps its earlier value.
                _bonusNameText.Text = _localizer.Format(term, "", v);
                break;
            default:
                _bonusNameText.Text = _localizer.Format(term, v.ToString(CultureInfo.InvariantCulture));
                break;
        }
        _bonusIcon.Sprite = _resources.Sprite(_gameConfig.GetDroneBonusSprite(type));
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _adButton.Interactable = _adsManager.CanShowRewarded();
    }

    /// <summary>The ad button: the rewarded ad for the offered reward; the window closes.</summary>
    public void ShowAd()
    {
        _adsManager.ShowRewarded(_adType);
        Hide();
    }
}
