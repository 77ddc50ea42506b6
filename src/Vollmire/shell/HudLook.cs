/*
 * Builds the main screen's element tree in code and wires it to its controller. HudLook.Build
 * creates the MainUIController, hangs a stretched "HudContent" under it and fills that from top to
 * bottom, storing the elements the controller works with in its underscore fields as it goes.
 * Small helpers make the repeated pieces: Counter for labels, Round for side buttons, Dot for
 * notification badges and Card for units. The UiUnlocker, PopupsManager and FXManager come last,
 * because they are given elements built before them, and HudParts hands the finished pieces back
 * together.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;

namespace Vollmire.Shell;

/// <summary>The parts of a built main screen besides the controller: the drop-down, the toasts and the effects layer.</summary>
public sealed record HudParts(MainUIController Hud, DropDownButton DropDown, PopupsManager Popups, FXManager Effects, UiUnlocker Unlocker);

/// <summary>
/// The look of the main screen (what the editor would hold): counters along the top, the wave label under them,
/// a column of feature buttons at each side, and the units' cards along the bottom.
/// </summary>
public static class HudLook
{
    /// <summary>
    /// Build walks this list to lay out the cards, five to a row, so the position here decides the
    /// place on screen: index 0 is the top left card and index 9 (the tank) ends the second row.
    /// </summary>
    public static readonly Character[] CardOrder =
    {
        Character.Hand, Character.Panda, Character.Kitty, Character.Lizard, Character.Racoon,
        Character.Pig, Character.Hedgehog, Character.Squirrel, Character.Mole, Character.Tank,
    };

    /// <summary>The income multiplier's badge ends this far from the left, short of the wave counter.</summary>
    public const float MultiplierBadgeWidth = 310;

    /// <summary>
    /// The order of the steps matters: siblings added later lie over earlier ones, and the unlocker
    /// and the effects take references to buttons that must exist by then. A null sprites is
    /// accepted; the cards then use the portrait named after the character and get no damage icon
    /// from the configuration.
    /// </summary>
    public static HudParts Build(UIBuild b, SpriteConfigAsset? sprites)
    {
        var hud = new MainUIController();
        var content = hud.Add(new UIElement("HudContent"));
        content.Stretch();
        hud._hudContent = content;

        // currencies
        var goldPanel = b.Frame(content, "panel_dark", "GoldPanel", 0.8f);
        // Place takes the anchor in the parent, the offset from it, the size, then the pivot. Here
        // anchor and pivot are both the top left corner, so the panel sits 30 in from the left and
        // 30 down.
        goldPanel.Place(0, 1, 30, -30, 430, 110, 0, 1);
        b.Icon(goldPanel, "coin", 60, 0, 96, 0, 0.5f);
        hud._goldText = Counter(b, goldPanel, "GoldText");
        var gasPanel = b.Frame(content, "panel_dark", "GasolinePanel", 0.8f);
        gasPanel.Place(1, 1, -30, -30, 330, 110, 1, 1);
        b.Icon(gasPanel, "gasoline", 60, 0, 90, 0, 0.5f);
        hud._gasolineText = Counter(b, gasPanel, "GasolineText");
        // Replaces the margins Counter has just set: the right one grows from 20 to 90 to leave
        // room for the plus button at the panel's right end.
        hud._gasolineText.Stretch(110, 0, 90, 0);
        var plus = b.IconButton(new OvButton("GasPlus"), gasPanel, "plus", 84);
        plus.Place(1, 0.5f, -50, 0, 84, 84, 0.5f, 0.5f);
        plus.OnClick.AddListener(hud.OnGasPlusButton);
        // until the tutorial opens the shop, a blocker over the gasoline counter takes its taps
        var resourceBlocker = gasPanel.Add(new UIElement("ResourceBarBlocker") { RaycastTarget = true });
        // It is added after the plus button and covers the whole panel, so it takes the button's
        // taps as well until the unlocker, which gets it below, removes it from the way.
        resourceBlocker.Stretch();

        // multiplier badge under the gold counter: the factor, and under it the boost's countdown (a day's
        // boost reads "23:59:59"), both left of the wave counter
        var badge = content.Add(new UIElement("Multiplier"));
        // With its left edge at 30 and a width of 310 the badge ends at 340. The countdown starts
        // 10 inside it and is 300 wide, so it ends on the same line.
        badge.Place(0, 1, 30, -150, MultiplierBadgeWidth, 150, 0, 1);
        hud._multiplierIcon = b.Icon(badge, "multiplier_small_2", 50, -45, 84, 0, 1);
        hud._multiplierText = b.Text(badge, "x2", 52, "YellowAndOutline", TextAlign.Left, "MultiplierText");
        hud._multiplierText.Place(0, 1, 100, -45, 200, 80, 0, 0.5f);
        hud._multiplierTimer = b.Text(badge, "00:00:00", 44, "WhiteAndOutline", TextAlign.Left, "MultiplierTimer");
        hud._multiplierTimer.Place(0, 1, 10, -120, MultiplierBadgeWidth - 10, 60, 0, 0.5f);
        hud._multiplierTimer.WordWrap = false;

        // wave label or boss button
        var wave = content.Add(new UIElement("WaveCounter"));
        wave.Place(0.5f, 1, 0, -170, 360, 100, 0.5f, 1);
        var waveBack = b.Frame(wave, "panel_dark", "Back", 0.8f);
        waveBack.Stretch();
        b.Icon(wave, "zombie", 56, 0, 80, 0, 0.5f);
        hud._waveNumberText = b.Text(wave, "", 56, "WhiteAndOutline", TextAlign.Center, "WaveText");
        hud._waveNumberText.Stretch(90, 0, 20, 0);
        hud._waveCounter = wave;
        var boss = b.Button(new OvButton("BossButton"), content, "red", "", 46, "boss");
        UIBuild.Translate((Label)boss.Find("Caption")!, "hud/FightBoss");
        boss.Place(0.5f, 1, 0, -160, 400, 130, 0.5f, 1);
        boss.OnClick.AddListener(hud.OnFightBoss);
        // The boss button shares the wave counter's place at the top centre, so it starts hidden
        // and the two do not overlap at first.
        boss.SetActive(false);
        hud._bossButton = boss;

        // buttons: right column
        var settings = Round(b, content, "SettingsButton", "settings", "blue", 1, -200);
        // IsBlocked is read when the tap comes, not while building, so a later change of the flag
        // is respected.
        settings.OnClick.AddListener(() => hud.OnSettingsButton(settings.IsBlocked, settings));
        // and a gray twin over the settings button that only shows its tooltip
        var settingsBlocked = Round(b, content, "SettingsBlocked", "settings", "blue", 1, -200);
        // It has the same place as the real button and is added after it, so it takes the taps
        // while active. It passes the real settings button on, with the blocked flag fixed to
        // true.
        settingsBlocked.IsBlocked = true;
        settingsBlocked.OnClick.AddListener(() => hud.OnSettingsButton(true, settings));
        hud._shopButton = Round(b, content, "ShopButton", "shop", "orange", 1, -360);
        hud._shopButton.OnClick.AddListener(() => hud.OnShopButtonClick(hud._shopButton));
        hud._upgradesButton = Round(b, content, "UpgradesButton", "arrow_up", "green", 1, -520);
        hud._upgradesButton.OnClick.AddListener(() => hud.OnUpgradesButtonClick(hud._upgradesButton));
        hud._puzzleButton = Round(b, content, "PuzzleButton", "puzzle", "purple", 1, -680);
        hud._puzzleButton.OnClick.AddListener(() => hud.OnPuzzleButton(hud._puzzleButton));
        hud._medalsButton = Round(b, content, "MedalsButton", "medal", "blue", 1, -840);
        hud._medalsButton.OnClick.AddListener(() => hud.OnMedlasButton(hud._medalsButton));

        // left column
        hud._heroesButton = Round(b, content, "HeroesButton", "hand", "orange", 0, -560);
        hud._heroesButton.OnClick.AddListener(() => hud.OnHeroesButtonClick(hud._heroesButton));
        // Both fields hold the same button; hiding or blocking it through one shows through the
        // other. The unlocker's two units fields below share it too.
        hud._charactersButton = hud._heroesButton;
        var tank = Round(b, content, "TankButton", "tank", "green", 0, -720);
        tank.OnClick.AddListener(hud.OnTankButton);
        hud._tankButton = tank;
        var box = Round(b, content, "BoxButton", "box_common", "purple", 0, -880);
        hud._boxButton = box;
        var air = Round(b, content, "AirstrikeButton", "airstrike", "red", 0, -1040);
        hud._airstrikeButton = air;
        var wheel = Round(b, content, "WheelButton", "wheel", "orange", 0, -1200);
        wheel.OnClick.AddListener(hud.OnWheelButton);
        hud._wheelButton = wheel;
        var friends = Round(b, content, "FriendsButton", "friends", "blue", 0, -1360);
        friends.OnClick.AddListener(hud.OnFriendsButton);
        var night = Round(b, content, "NightButton", "moon", "purple", 1, -1360);
        night.OnClick.AddListener(hud.OnNightButtonClick);
        hud._nightButtonObject = night;
        hud._nightButton = night;

        // badge dots ride over the buttons
        var notifies = content.Add(new UIElement("Notifies"));
        notifies.Stretch();
        // The container is stretched over the whole content, so without this it could take the
        // taps meant for the buttons beneath it.
        notifies.RaycastTarget = false;
        hud._notifiesContainer = notifies;

        // the drop-down menu of goals, under the medals button
        var drop = content.Add(new DropDownButton());
        drop.Place(1, 1, -30, -1000, 140, 140, 1, 0.5f);
        var dropButton = b.IconButton(new OvButton("TasksButton"), drop, "tasks", 140, "green");
        dropButton.Place(0.5f, 0.5f, 0, 0, 140, 140, 0.5f, 0.5f);
        dropButton.OnClick.AddListener(drop.OnClick);
        var arrow = b.Icon(drop, "arrow_down", -60, -56, 56);
        drop._arrow = arrow;
        drop._mainNotify = Dot(b, drop);
        var items = drop.Add(new VerticalLayoutGroup("Items") { Spacing = 14, ChildAlignment = TextAlign.Center });
        // The list's top edge is pinned 20 below the button's bottom, so it grows downwards. Three
        // items of 130 with two gaps of 14 need 418 of its 470 height.
        items.Place(0.5f, 0, 0, -20, 140, 470, 0.5f, 1);
        drop._buttonsContiner = items;
        OvButton Item(string icon, string round, Action click, out Notify dot)
        {
            // Builds one menu entry and gives its badge back through the out parameter, so that
            // the calls below can store it straight in the drop-down's own field. The icon's name
            // doubles as the element's name.
            var it = b.IconButton(new OvButton(icon), items, icon, 130, round);
            it.OnClick.AddListener(click);
            dot = Dot(b, it);
            return it;
        }
        Item("trophy", "orange", drop.OpenAchievements, out drop._achievementsNotify);
        Item("tasks", "blue", drop.OpenDailyQuests, out drop._dailyQuestsNotify);
        Item("star", "purple", drop.OpenCampany, out drop._campanyNotify);
        // the goals come with the boosters, late in the tutorial
        drop.SetActive(false);

        // unit cards
        var cards = content.Add(new UIElement("CharInfos"));
        cards.Place(0.5f, 0, 0, 20, 1040, 380, 0.5f, 0);
        hud._charactersInfoContainer = cards;
        for (int i = 0; i < CardOrder.Length; i++)
        {
            var card = Card(b, cards, CardOrder[i], sprites);
            // Columns are 208 apart for cards 196 wide and rows 190 apart for cards 180 high.
            // Index 7 gives column 2, row 1: x = 8 + 2 * 208 = 424, y = -190. The last column ends
            // at 1036, inside the container's 1040.
            card.Place(0, 1, 8 + (i % 5) * 208, -(i / 5) * 190, 196, 180, 0, 1);
            hud._charInfosList.Add(card);
        }
        hud._buttons = new List<OvButton> { hud._shopButton, hud._upgradesButton, hud._puzzleButton, hud._medalsButton, hud._heroesButton };

        // tooltip bubble
        var tip = content.Add(new CanvasGroup("Tooltip") { BlocksRaycasts = false });
        // BlocksRaycasts is off so the bubble does not take taps from what it covers while it is
        // shown.
        tip.Place(0.5f, 1f, 0, -600, 620, 130, 0.5f, 0.5f);
        var tipBack = b.Frame(tip, "panel", "Back", 0.8f);
        tipBack.Stretch();
        hud._tooltipText = b.Text(tip, "", 40, "Black", TextAlign.Center, "Text");
        hud._tooltipText.Stretch(24, 10, 24, 10);
        hud._tooltip = tip;
        tip.SetActive(false);

        // the tutorial's unlocking of the buttons
        var unlocker = hud.Add(new UiUnlocker());
        // The unlocker has nothing to show, so it gets no area of its own.
        unlocker.SizeDelta = Vector2.Zero;
        unlocker._settingsBlockedButton = settingsBlocked;
        unlocker._resourceBarBlocker = resourceBlocker;
        unlocker._friendsButton = friends;
        unlocker._tankHudButton = tank;
        unlocker._unitsHudButton = hud._heroesButton;
        unlocker._boxButton = box;
        unlocker._airstrikeButton = air;
        unlocker._wheelButton = wheel;
        unlocker._tasksButton = drop;
        unlocker._shopButton = hud._shopButton;
        unlocker._unitsButton = hud._heroesButton;
        unlocker._upgradesButton = hud._upgradesButton;
        unlocker._puzzlesButton = hud._puzzleButton;
        unlocker._medalsButton = hud._medalsButton;
        hud._uiUnlocker = unlocker;

        // toasts and flights over everything
        var popups = hud.Add(new PopupsManager());
        popups.AddView(PopupItem.Build(b, popups, -300));
        var fx = hud.Add(new FXManager());
        // The targets are the gold label, the box button, the medals button and the wave counter,
        // so this call has to follow their creation.
        fx.SetTargets(hud._goldText, box, hud._medalsButton, wave);
        return new HudParts(hud, drop, popups, fx, unlocker);
    }

    /// <summary>
    /// The left margin of 120 keeps the number clear of the icon at the panel's left end, and with
    /// wrapping off a long amount stays on one line.
    /// </summary>
    private static Label Counter(UIBuild b, UIElement panel, string name)
    {
        var label = b.Text(panel, "0", 60, "WhiteAndOutline", TextAlign.Left, name);
        label.Stretch(120, 0, 20, 0);
        label.WordWrap = false;
        return label;
    }

    /// <summary>
    /// The side is 0 for the left edge and 1 for the right; it serves as anchor and pivot, and
    /// turns the 30 offset inwards. The pivot's height is 0.5, so y is the button's middle: steps
    /// of 160 leave 20 between buttons 140 high.
    /// </summary>
    private static OvButton Round(UIBuild b, UIElement parent, string name, string icon, string round, float side, float y)
    {
        var button = b.IconButton(new OvButton(name), parent, icon, 140, round);
        button.Place(side, 1, side == 0 ? 30 : -30, y, 140, 140, side, 0.5f);
        return button;
    }

    /// <summary>
    /// The dot starts hidden; the caller stores it where the owner can switch it on.
    /// </summary>
    private static Notify Dot(UIBuild b, UIElement on)
    {
        var dot = on.Add(new Notify("Badge", b.R.Sprite("badge")));
        dot.Place(1, 1, -16, -16, 44, 44, 0.5f, 0.5f);
        dot.SetActive(false);
        return dot;
    }

    /// <summary>
    /// Builds one unit's card and fills the fields CharInfo works with. The card starts hidden, and
    /// the caller sets its place and adds it to the controller's list.
    /// </summary>
    private static CharInfo Card(UIBuild b, UIElement parent, Character character, SpriteConfigAsset? sprites)
    {
        var card = parent.Add(new CharInfo(character));
        var back = b.Frame(card, "panel_dark", "Back", 0.7f);
        back.Stretch();
        string portrait = "portrait_" + character.ToString().ToLowerInvariant();
        // The name made from the character, such as "portrait_panda", stands unless the
        // configuration supplies another. An InvalidOperationException from the lookup is
        // swallowed so that one character without a portrait does not stop the screen from being
        // built.
        try { if (sprites is not null) portrait = sprites.GetCharacterPortrait(character); }
        catch (InvalidOperationException) { }
        var face = b.Icon(card, portrait, 50, 20, 86, 0, 0.5f);
        face.Name = "Portrait";
        card._typeIcon = b.Icon(card, "damage_Basic", 128, 48, 52, 0, 0.5f);
        var damage = b.Text(card, "0", 40, "BasicDamage", TextAlign.Center, "Damage");
        damage.Place(0.5f, 0, 28, 56, 120, 50, 0.5f, 0.5f);
        damage.WordWrap = false;
        card._damageText = damage;
        card._damageMaterial = damage.Add(new DamageTextMaterial());
        var barBack = b.Frame(card, "bar_bg", "BarBack", 0.5f);
        barBack.Place(0.5f, 0, 0, 20, 170, 24, 0.5f, 0.5f);
        var bar = b.Frame(barBack, "bar_green", "Cooldown", 0.5f);
        bar.Stretch(2, 2, 2, 2);
        // The filled type lets the bar show a share of its width without being resized.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        card._cooldownBar = bar;
        var fast = b.Frame(barBack, "bar_yellow", "FastBar", 0.5f);
        fast.Stretch(2, 2, 2, 2);
        // The fast bar has the same margins as the cooldown bar and is added after it, so it
        // covers that bar once shown.
        fast.SetActive(false);
        card._fastBar = fast;
        // The card asks for its damage icon through this function, which closes over the
        // configuration and the character. Null means there is no configuration or the lookup
        // threw InvalidOperationException.
        card._typeSprite = t =>
        {
            try { return sprites?.GetCharInfoDamageIcon(t, character); }
            catch (InvalidOperationException) { return null; }
        };
        card._resources = b.R;
        card.SetActive(false);
        return card;
    }
}
