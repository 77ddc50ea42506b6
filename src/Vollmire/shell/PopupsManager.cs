/*
 * Turns game events into toasts and plays them in turn on the registered views. ShowPopup maps a
 * payload to a PopupEntry through MakeEntry, queues it, and calls ShowNext if nothing is playing.
 * Each PopupItem runs its tweens, asks the manager how many entries wait to decide whether to
 * linger, and raises OnHide. When the last view has reported, Advance starts the next entry or
 * marks the queue idle. An entry without an icon still plays, with its text alone.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Support.Boosters;

namespace Vollmire.Shell;

/// <summary>Toast payload: blueprints received.</summary>
public sealed class BlueprintsPopUp(int count) : IPopupItem
{
    public int Count { get; } = count;
    public PopupType GetPopupType() => PopupType.Blueprint;
}

/// <summary>Toast payload: a booster was switched on, with its multiplier.</summary>
public sealed class BoosterPopUp(TagObject tagObject, int value) : IPopupItem
{
    public TagObject TagObject { get; } = tagObject;
    public int Value { get; } = value;
    public PopupType GetPopupType() => PopupType.Booster;
}

/// <summary>Toast payload: a wave brings a new zombie type.</summary>
public sealed class NewZombiePopUp : IPopupItem
{
    public PopupType GetPopupType() => PopupType.NewZombieType;
}

/// <summary>What one toast shows: an icon (a sprite name, may be absent) and one line of text.</summary>
public sealed class PopupEntry(string? popupImage, string popupText)
{
    public string? PopupImage { get; set; } = popupImage;
    public string PopupText { get; set; } = popupText;
}

/// <summary>
/// One toast view: pops in, and either makes way at once for the next queued toast or lingers 3 s and fades.
/// It reports the end of every entry it showed.
/// </summary>
public sealed class PopupItem : UIElement
{
    internal CanvasGroup _popup = null!;
    internal Label _text = null!;
    internal Image _icon = null!;
    private Tween? _lastSeq;
    private PopupsManager? _popupsManager;

    [Inject] private TweenManager _tweens = null!;
    [Inject] private UIResources _resources = null!;

    public PopupItem(string name = nameof(PopupItem)) : base(name) { }

    /// <summary>Raised when the view has finished an entry.</summary>
    public event Action<PopupItem>? OnHide;

    internal void Bind(PopupsManager manager) => _popupsManager = manager;

    public void UpdateInfo(PopupEntry entry)
    {
        // Null and empty names are treated alike: the override is cleared and the icon switched
        // off, so the previous entry's sprite doesn't stay on a text-only toast.
        _icon.OverrideSprite = entry.PopupImage is { Length: > 0 } name ? _resources.Sprite(name) : null;
        _icon.SetActive(entry.PopupImage is { Length: > 0 });
        _text.Text = entry.PopupText;
    }

    public void Show()
    {
        // Finishes a sequence still running, so that two of them don't drive the same scale and
        // alpha.
        if (_lastSeq is { IsActive: true } running) running.Complete();
        _lastSeq = null;
        SetActive(true);
        var seq = _tweens.Sequence().SetTarget(this);
        // Growth and fade-in share the first 0.2 s, then the 1.1 overshoot settles in 0.05 s, so
        // OnShown comes about 0.25 s after Show.
        seq.Append(_tweens.Scale(_popup, 1.1f, 0.2f));
        seq.Join(_tweens.Fade(_popup, 1f, 0.2f));
        seq.Append(_tweens.Scale(_popup, 1f, 0.05f));
        seq.OnComplete(OnShown);
        _lastSeq = seq;
    }

    private void OnShown()
    {
        // Cleared first, because OnHide below can lead back into Show, which stores a new sequence
        // here.
        _lastSeq = null;
        // The queue is checked only at this moment: an entry that arrives during the linger waits
        // for it to end. Without a bound manager the toast lingers.
        if ((_popupsManager?.GetPopupsCount() ?? 0) > 0)
        {
            // The view is reset before OnHide, since the last view's report makes the manager
            // start the next toast inside that call; resetting afterwards would hide it.
            SetActive(false);
            _popup.LocalScale = Vector3.Zero;
            _popup.Alpha = 0;
            OnHide?.Invoke(this);
        }
        else Hide();
    }

    public void Hide()
    {
        var seq = _tweens.Sequence().SetTarget(this);
        seq.AppendInterval(3f);
        seq.Append(_tweens.Fade(_popup, 0f, 0.2f));
        seq.OnComplete(() =>
        {
            // Scale returns to zero so the next Show grows from nothing; the fade has already
            // brought alpha to 0.
            _popup.LocalScale = Vector3.Zero;
            SetActive(false);
            OnHide?.Invoke(this);
        });
        _lastSeq = seq;
    }

    /// <summary>A toast view's look: a rounded panel with an icon and one line.</summary>
    public static PopupItem Build(UIBuild b, UIElement parent, float y, float width = 860)
    {
        var item = parent.Add(new PopupItem());
        item.Place(0.5f, 1f, 0, y, width, 150, 0.5f, 1f);
        var group = item.Add(new CanvasGroup("Popup"));
        group.Stretch();
        group.BlocksRaycasts = false;
        // Matches the hidden state left after each entry, so the first Show animates like the
        // later ones.
        group.Alpha = 0;
        group.LocalScale = Vector3.Zero;
        var frame = b.Frame(group, "panel_dark", "Frame", 0.9f);
        frame.Stretch();
        item._popup = group;
        item._icon = b.Icon(group, "coin", 90, 0, 110, 0f, 0.5f);
        var text = b.Text(group, "", 46, "WhiteAndOutline", TextAlign.Left, "Text");
        text.Stretch(170, 10, 30, 10);
        item._text = text;
        item.SetActive(false);
        return item;
    }
}

/// <summary>
/// The queue of toasts. Any part of the game hands it a payload; it is turned into an icon and a line of text and
/// played, one entry at a time, on the HUD's toast view and on the shop's.
/// </summary>
public sealed class PopupsManager : UIElement
{
    internal readonly List<PopupItem> _views = new();
    private readonly Queue<PopupEntry> _popups = new();
    /// <summary>
    /// Views that have reported the end of the current entry; being a set, it counts a repeated
    /// report once.
    /// </summary>
    private readonly HashSet<PopupItem> _finished = new();
    /// <summary>
    /// Stays true across a whole run of entries, until Advance finds the queue empty; meanwhile
    /// ShowPopup only enqueues.
    /// </summary>
    private bool isShowingPopup;

    [Inject] private SpriteConfigAsset _spriteConfig = null!;
    [Inject] private Localizer _localizer = null!;
    [Inject] private OfferItemsConfig _offerItems = null!;

    public PopupsManager() : base(nameof(PopupsManager))
    {
        Stretch();
    }

    public bool IsShowingPopup => isShowingPopup;

    /// <summary>Adds a toast view (the HUD's, the shop's); every view shows every entry.</summary>
    public void AddView(PopupItem view)
    {
        // Add views while nothing is playing: OnViewHidden waits for as many reports as this list
        // holds, and a view added mid-entry has none to give for it.
        _views.Add(view);
        view.Bind(this);
        view.OnHide += OnViewHidden;
    }

    public int GetPopupsCount() => _popups.Count;

    public void ShowPopup(IPopupItem popup)
    {
        var entry = MakeEntry(popup);
        if (entry is null) return;
        _popups.Enqueue(entry);
        if (isShowingPopup) return;
        isShowingPopup = true;
        ShowNext();
    }

    private void ShowNext()
    {
        // Needs a non-empty queue, or Dequeue throws; ShowPopup enqueues first and Advance checks
        // the count.
        var entry = _popups.Dequeue();
        // Emptied before a view starts, so reports on the previous entry don't count towards this
        // one.
        _finished.Clear();
        foreach (var view in _views) view.UpdateInfo(entry);
        foreach (var view in _views) view.Show();
        // With no views nothing would raise OnHide, so the queue moves on here and its entries
        // pass unseen.
        if (_views.Count == 0) Advance();
    }

    /// <summary>Every view runs the same timeline; the queue moves on once all of them have finished the entry.</summary>
    private void OnViewHidden(PopupItem view)
    {
        // With two views, the first report makes 1 of 2 and returns; the second makes 2 and
        // advances.
        if (!isShowingPopup || !_finished.Add(view) || _finished.Count < _views.Count) return;
        Advance();
    }

    private void Advance()
    {
        if (_popups.Count > 0) ShowNext();
        else isShowingPopup = false;
    }

    // ---- entries ----

    private string T(string key) => _localizer.Translate(key);
    private string F(string key, int value) => _localizer.Format(key, value);

    private string? Upgrade(int index)
    {
        var list = _spriteConfig.upgrades;
        // Index 13, for example, needs at least 14 sprites in the list; a short or null list costs
        // the toast its icon but not its text.
        if (list is null || index < 0 || index >= list.Length)
        {
            Log.WarningOnce($"No upgrade sprite {index} for a toast");
            return null;
        }
        return list[index];
    }

    private string? Portrait(Character character)
    {
        // Only InvalidOperationException becomes a null icon; other exceptions reach the caller of
        // ShowPopup.
        try { return _spriteConfig.GetCharacterPortrait(character); }
        catch (InvalidOperationException) { Log.WarningOnce($"No portrait of {character} for a toast"); return null; }
    }

    private string? PriceIcon(ResourceType type)
    {
        try { return _spriteConfig.GetPriceIcon(type).coloredIcon; }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>
    /// The reported type and the payload's class must both fit, otherwise the result is null and
    /// ShowPopup drops the payload. InApp and NewZombieType read nothing from it.
    /// </summary>
    public PopupEntry? MakeEntry(IPopupItem popup) => popup.GetPopupType() switch
    {
        PopupType.CharacterMacroUpgrade when popup is MacroUpgradeInfo m => MacroEntry(m),
        PopupType.MarketUpgrade when popup is UpgradeInfo u => MarketEntry(u.Data.UpgradeType, u.Data.Parameter, u.Data.Character),
        PopupType.InApp => new PopupEntry(PriceIcon(ResourceType.Gasoline), T("upgrades/PopupsManager_GotGasoline")),
        PopupType.NewZombieType => new PopupEntry(_spriteConfig.GetWaveSprite(ZombieType.Acid), T("upgrades/PopupsManager_NewZombie")),
        PopupType.GotPuzzle when popup is PuzzleItem p => new PopupEntry(_spriteConfig.GetPuzzleIconSprite(p.Id), F("upgrades/PopupsManager_GotPuzzle", 1)),
        PopupType.Blueprint when popup is BlueprintsPopUp b => new PopupEntry(Upgrade(13), F("upgrades/PopupsManager_GotBlueprints", b.Count)),
        PopupType.Booster when popup is BoosterPopUp b => BoosterEntry(b),
        _ => null,
    };

    /// <summary>
    /// A barricade speed-up gets the regeneration text here, but the ordinary speed-up text in
    /// MarketEntry. Other upgrade types give an entry with empty text, which isn't null and so
    /// still takes its turn.
    /// </summary>
    private PopupEntry MacroEntry(MacroUpgradeInfo m) => m.upgradeType switch
    {
        UpgradeType.MultiProfit => new PopupEntry(
            m.character switch
            {
                Character.None => Upgrade(4),
                Character.Barricades => _spriteConfig.uiSprites.multiProfitBarricades,
                _ => Portrait(m.character),
            },
            F("upgrades/PopupsManager_Damage", m.parameter)),
        UpgradeType.SpeedUp => m.character == Character.Barricades
            ? new PopupEntry(_spriteConfig.uiSprites.speedUpBarricades, F("upgrades/PopupsManager_Regeneration", m.parameter))
            : new PopupEntry(Upgrade(5), F("upgrades/PopupsManager_SpeedUp", m.parameter)),
        _ => new PopupEntry(Upgrade(0), ""),
    };

    /// <summary>
    /// Character matters only for MultiProfit and SpeedUp. For GodMode the parameter is in minutes:
    /// 30 picks the shield icon for a 30-minute span and puts 30 in the text. Unlisted types give a
    /// blank entry that is still queued.
    /// </summary>
    internal PopupEntry MarketEntry(UpgradeType type, int parameter, Character character) => type switch
    {
        UpgradeType.MultiProfit => new PopupEntry(
            character switch
            {
                Character.Barricades => _spriteConfig.uiSprites.multiProfitBarricades,
                Character.All => Upgrade(0),
                _ => Portrait(character),
            },
            F("upgrades/PopupsManager_Damage", parameter)),
        UpgradeType.SuperMedal => new PopupEntry(PriceIcon(ResourceType.Medals), T("upgrades/PopupsManager_GotMedals")),
        UpgradeType.TimeTravel => new PopupEntry(Upgrade(7), T("upgrades/PopupsManager_TimeTravel")),
        UpgradeType.Upgrade => new PopupEntry(Upgrade(11), T("upgrades/PopupsManager_Upgraded")),
        UpgradeType.SpeedUp => new PopupEntry(character == Character.Barricades ? _spriteConfig.uiSprites.speedUpBarricades : Upgrade(5),
            F("upgrades/PopupsManager_SpeedUp", parameter)),
        UpgradeType.Giftbox or UpgradeType.GiftboxSuper or UpgradeType.GiftboxWeapon or UpgradeType.GiftboxEquip =>
            new PopupEntry(Upgrade(1), T("upgrades/PopupsManager_GotBox")),
        UpgradeType.HPBarricade => new PopupEntry(Upgrade(12), F("upgrades/PopupsManager_HPBarricades", parameter)),
        UpgradeType.GodMode => new PopupEntry(_spriteConfig.GetShieldIcon(false, TimeSpan.FromMinutes(parameter)),
            F("upgrades/PopupsManager_GodMode", parameter)),
        UpgradeType.Multiplier => MultiplierEntry(parameter),
        _ => new PopupEntry(null, ""),
    };

    /// <summary>
    /// Icons count from 0 and parameters from 1: parameter 3 takes icon 2 and the row
    /// "Multiplier3".
    /// </summary>
    private PopupEntry MultiplierEntry(int parameter)
    {
        // a parameter of 0 would ask for icon -1: the first icon is taken
        var icon = _spriteConfig.GetMultiplierIcon(true, Math.Max(0, parameter - 1));
        // The text shows the row's Multiplier; without a row it falls back to the parameter
        // itself.
        var row = _offerItems.GetById("Multiplier" + parameter);
        if (row is null) Log.WarningOnce($"No income-offer row Multiplier{parameter} for a toast");
        return new PopupEntry(icon, F("upgrades/PopupsManager_Multiplier", row?.Multiplier ?? parameter));
    }

    /// <summary>
    /// The tag name picks both sprite and text key: Autotap_Tag with value 5 gives sprite 16 and
    /// formats "upgrades/Autotap_Tag" with 5. Unlisted names share sprite 14.
    /// </summary>
    private PopupEntry BoosterEntry(BoosterPopUp b)
    {
        var name = b.TagObject.Name;
        int index = name switch
        {
            "Tap_Strong_Tag" => 15,
            "Autotap_Tag" => 16,
            "Autotap_Strong_Tag" => 17,
            "AirStrike_Tag" => 18,
            _ => 14,
        };
        // The air strike's text is translated without a number, so its Value isn't shown.
        var text = name == "AirStrike_Tag" ? T("upgrades/" + name) : F("upgrades/" + name, b.Value);
        return new PopupEntry(Upgrade(index), text);
    }
}
