/*
 * Assembles in code the widget trees of two battle windows, the scrolling heroes list and the
 * single-hero detail panel, and hands the parts to the view classes that run them. HeroesList and
 * Detail are the entry points: each has ShellWindows.SlidePanel set up the window, fills the
 * content element it returns, and finally stores the finished widgets in the view's underscore
 * fields. Private helpers build the repeated pieces, namely list rows, stat boxes, weapon tiles
 * and upgrade offers. Positions are fixed numbers measured from an anchor, with y growing upwards,
 * so neighbouring widgets depend on each other's sizes. Many labels start empty because this code
 * only lays them out.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Battle.Heroes;

/// <summary>Builds the heroes list and the hero detail panel with their looks (what the editor would hold).</summary>
public static class HeroPanelLooks
{
    /// <summary>The rows of the heroes list, top to bottom.</summary>
    public static readonly Character[] ListOrder =
    [
        Character.Hand, Character.Barricades, Character.Panda, Character.Kitty, Character.Lizard, Character.Racoon,
        Character.Pig, Character.Hedgehog, Character.Squirrel, Character.Mole, Character.Tankist,
    ];

    /// <summary>The order the detail panel's arrows step through.</summary>
    public static readonly Character[] Carousel =
    [
        Character.Hand, Character.Panda, Character.Kitty, Character.Lizard, Character.Racoon, Character.Pig,
        Character.Hedgehog, Character.Squirrel, Character.Mole, Character.Tankist, Character.Barricades,
    ];

    /// <summary>
    /// Row n starts RowPadding + n * (RowHeight + RowSpacing) below the top of the list: row 3 at
    /// 12 + 3 * 252 = 768. HeroesList gives spacing and padding both to the layout group and to the
    /// panel, so change them here and not in one of those places.
    /// </summary>
    public const float RowHeight = 236, RowSpacing = 16, RowPadding = 12;

    /// <summary>
    /// Price labels receive their sprites in this order, so an icon's place here is its index in
    /// SpriteSet. Reordering would change which currency an index shows.
    /// </summary>
    private static readonly string[] PriceIcons = ["coin", "medal", "gasoline"];

    /// <summary>
    /// A null rows falls back to ListOrder, while an empty sequence is respected and gives a list
    /// without rows. Rows keep the order of the sequence, and _characterViews has the same order as
    /// the widgets on screen.
    /// </summary>
    public static HeroesPanel HeroesList(UIBuild b, string title = "Heroes", IEnumerable<Character>? rows = null)
    {
        var w = new HeroesPanel();
        var content = ShellWindows.SlidePanel(w, b, title, 1560);
        w._slideButton?.OnClick.AddListener(() => { });
        var scroll = content.Add(new ScrollView("List"));
        scroll.Stretch();
        scroll.Pivot = new Vector2(0.5f, 1); // the half-open panel cuts the list from below
        scroll.FitContentToChildren = true;
        var list = scroll.Content.Add(new VerticalLayoutGroup("Rows")
        {
            Spacing = RowSpacing, Padding = new UIEdges(8, RowPadding, 8, RowPadding), FitContent = true, ControlChildCrossSize = true,
        });
        // The anchors span the full width along the top edge, so the zero SizeDelta below means
        // exactly as wide as the scroll content. The height comes from FitContent, and the top
        // pivot makes the list grow downwards as rows are added.
        list.AnchorMin = new Vector2(0, 1);
        list.AnchorMax = new Vector2(1, 1);
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = Vector2.Zero;
        var views = new List<CharacterView>();
        foreach (var c in rows ?? ListOrder) views.Add(list.Add(Row(b, c)));
        // A child of the window content and not of the scroll content, so it stays in place while
        // the rows move. It covers the top 12 + 4 = 16 units at the centre.
        var anchor = content.Add(new UIElement("Anchor"));
        anchor.Place(0.5f, 1, 0, 0, 10, RowPadding + 4, 0.5f, 1);
        w._characterViews = views.ToArray();
        w._scrollRect = scroll;
        // The one ScrollView fills both fields, since it is the scrolling control and also the
        // element whose rectangle is measured.
        w._scrollRectTransform = scroll;
        w._anchor = anchor;
        w._contentBox = list;
        w._rowSpacing = RowSpacing;
        w._rowPadding = RowPadding;
        return w;
    }

    private static CharacterView Row(UIBuild b, Character c)
    {
        var row = new CharacterView(c) { _resources = b.R };
        // The width of 0 is not final: the list's ControlChildCrossSize sets it. Only the height
        // counts here.
        row.SizeDelta = new Vector2(0, RowHeight);
        // a row scrolled out of the list is not drawn; its tooltip stands up to 160 units above it
        row.CullOutsideClip = true;
        row.CullOverhang = 160;
        var frame = b.Frame(row, "panel_inset", "Frame", 0.9f);
        frame.Stretch();

        // Barricades alone gets the orange disc; the other characters get the blue one.
        var show = row.Add(new Button("Portrait", b.R.Sprite(c == Character.Barricades ? "round_orange" : "round_blue")));
        show.Place(0, 0.5f, 118, 0, 196, 196, 0.5f, 0.5f);
        // The sprite name is derived from the enum member, so Character.Panda loads "hero_panda".
        // Renaming a member or adding one needs a sprite to match. The invariant lowering keeps
        // the name independent of the system language.
        var portrait = b.Image(show, "hero_" + c.ToString().ToLowerInvariant(), "Hero");
        portrait.Place(0.5f, 0.5f, 0, 4, 168, 168, 0.5f, 0.5f);
        portrait.PreserveAspect = true;
        // The dark veil with the lock covers the portrait because it is added after it. The info
        // icon and the level corner come later still, so they stay bright above the veil.
        var hire = b.Image(show, "round_blue", "HirePanel");
        hire.Stretch();
        hire.Color = new UIColor(0.05f, 0.08f, 0.18f, 0.55f);
        b.Icon(hire, "lock", 0, 0, 84);
        var info = b.Icon(show, "info", 70, 70, 64);
        info.Name = "ShowButton";
        var corner = b.Image(show, "round_orange", "LevelCorner");
        corner.Place(0.5f, 0.5f, -70, -70, 84, 84, 0.5f, 0.5f);
        var level = b.Text(corner, "1", 40, "WhiteAndOutline", TextAlign.Center, "Level");
        level.Stretch(4, 4, 4, 8);

        var titleText = b.Text(row, c.ToString(), 48, "WhiteAndOutline", TextAlign.Left, "Title");
        titleText.Place(0, 1, 232, -18, 390, 64, 0, 1);
        titleText.WordWrap = false;
        var typeIcon = b.Icon(row, "damage_Basic", 258, 4, 56, 0, 0.5f);
        var damage = b.Text(row, "", 40, "BasicDamage", TextAlign.Left, "Damage");
        damage.Place(0, 0.5f, 294, 4, 330, 56, 0, 0.5f);
        damage.WordWrap = false;

        var bar = b.Frame(row, "bar_bg", "Progress");
        bar.Place(0, 0, 232, 26, 330, 44, 0, 0);
        var fill = b.Image(bar, "bar_green", "Fill");
        // Filled drawing lets progress be shown through the fill amount, without resizing the
        // image inside its 4 unit border.
        fill.Type = ImageType.Filled;
        fill.Stretch(4, 4, 4, 4);
        var macro = b.Icon(row, "macro_speedup_char", 590, 48, 72, 0, 0);

        var button = b.Button(new HoldButton("UpgradeButton"), row, "green", "", 40);
        button.Sprite = b.R.Sprite("button_upgrade");
        button.Place(1, 0.5f, -20, 0, 300, 180, 1, 0.5f);
        // The button builder makes a child label named "Caption", which is looked up by that name
        // and removed so that only the price label, with its currency sprites, is left on the
        // button.
        var caption = (Label)button.Find("Caption")!;
        caption.Destroy();
        var price = b.Text(button, "", 46, "WhiteAndOutline", TextAlign.Center, "Price");
        price.Stretch(16, 20, 16, 24);
        price.SpriteSet = PriceIcons.Select(i => (Sprite?)b.R.Sprite(i)).ToArray();
        price.WordWrap = false;
        var arrow = b.Icon(button, "arrow_up", -128, 66, 70);
        arrow.Name = "UpgradeArrow";
        var badge = button.Add(new Notify("Badge", b.R.Sprite("badge")));
        badge.Place(1, 1, -14, -14, 58, 58, 0.5f, 0.5f);
        badge.SetActive(false);

        var tip = row.Add(new CanvasGroup("Tooltip"));
        // The bottom edge stands 64 above the row's top and the box is 96 high, so it reaches 64 +
        // 96 = 160. That is the CullOverhang set above; moving or enlarging the tooltip means
        // raising that number too, or it vanishes while still partly in view.
        tip.Place(1, 1, -40, 64, 440, 96, 1, 0);
        var tipBack = b.Frame(tip, "panel_dark", "Back", 0.7f);
        tipBack.Stretch();
        var tipText = b.Text(tip, "Hold to level up faster!", 34, "WhiteAndOutline");
        tipText.Stretch(14, 8, 14, 8);
        tip.SetActive(false);

        row._levelText = level;
        row._titleText = titleText;
        row._damageText = damage;
        row._priceText = price;
        row._progressBarFill = fill;
        row._hirePanel = hire;
        // The same HoldButton serves as the image and, two lines on, as the control. Mind the
        // similar names below: _showHero is the whole portrait disc, _showButton the small info
        // icon on it.
        row._upgradeButtonImage = button;
        row._showHero = show;
        row._upgradeButton = button;
        row._showButton = info;
        row._levelCorner = corner;
        row._upgradeArrow = arrow;
        row._macroUpgradeIcon = macro;
        row._damageTypeIcon = typeIcon;
        row._portrait = portrait;
        row._tooltip = tip;
        row._notify = badge;
        return row;
    }

    /// <summary>
    /// The two counts fix how many tile and offer views the panel owns, as they are created once
    /// here and stored as arrays. Zero gives an empty array.
    /// </summary>
    public static HeroPanel Detail(UIBuild b, int weaponTiles = 3, int upgradeRows = 4)
    {
        var w = new HeroPanel { _resourcesRef = b.R, _charactersCarousel = Carousel };
        var content = ShellWindows.SlidePanel(w, b, "Hero", 1640);
        w._isPaused = false;

        // the head: portrait between the arrows, name, level and stars
        var head = content.Add(new UIElement("Head"));
        // The blocks hang from the content's top at fixed depths: head 0 to 440, weapon 450 to
        // 732, tiles 742 to 922, divider 930 to 936, offers 942 to 1448. A block that grows must
        // push down those after it by hand.
        head.Place(0.5f, 1, 0, 0, 992, 440, 0.5f, 1);
        var back = b.Image(head, "glow", "Glow");
        back.Place(0, 1, 200, -200, 380, 380, 0.5f, 0.5f);
        var hero = b.Image(head, "hero_panda", "Portrait");
        hero.Place(0, 1, 200, -200, 330, 330, 0.5f, 0.5f);
        hero.PreserveAspect = true;
        var left = b.IconButton(head, "arrow_up", 104, "blue");
        left.Name = "Left";
        // The arrows are centred at 50 and 350 around the portrait at 200. The portrait spans 35
        // to 365, so they overlap its edges and must be added after it to lie on top.
        left.Place(0, 1, 50, -200, 100, 100, 0.5f, 0.5f);
        // Both arrows reuse the upward sprite: a positive angle turns it counterclockwise to point
        // left, and -90 below points it right.
        left.Find("Icon")!.Rotation = 90;
        var right = b.IconButton(head, "arrow_up", 104, "blue");
        right.Name = "Right";
        right.Place(0, 1, 350, -200, 100, 100, 0.5f, 0.5f);
        right.Find("Icon")!.Rotation = -90;

        var name = b.Text(head, "", 64, "YellowAndOutline", TextAlign.Left, "Name");
        name.Place(0, 1, 430, -20, 540, 80, 0, 1);
        name.WordWrap = false;
        var levelText = b.Text(head, "", 44, "WhiteAndOutline", TextAlign.Left, "Level");
        levelText.Place(0, 1, 430, -100, 400, 60, 0, 1);
        var stars = head.Add(new UIElement("Stars"));
        // 330 by 66 is five 66 unit stars with no gap. StarsImage divides the same box by five, so
        // the gold stars land exactly on the gray ones; a new size or spacing has to suit both.
        stars.Place(0, 1, 430, -166, 330, 66, 0, 1);
        var starsBack = stars.Add(new HorizontalLayoutGroup("Gray") { Spacing = 0 });
        starsBack.Stretch();
        for (int i = 0; i < 5; i++)
        {
            var g = b.Image(starsBack, "star_gray");
            g.SizeDelta = new Vector2(66, 66);
            g.PreserveAspect = true;
        }
        var starsImage = StarsFill(b, stars);

        // the stats: damage, cooldown and the next level's price
        var stats = head.Add(new UIElement("Stats"));
        stats.Place(0, 1, 430, -244, 560, 120, 0, 1);
        var damage = Stat(b, stats, "multi_profit_character", 0, out var multiIcon);
        var cooldown = Stat(b, stats, "speed_up_character", 1, out var speedIcon);
        var priceBox = b.Frame(head, "panel_inset", "Price", 0.8f);
        priceBox.Place(0, 1, 430, -374, 550, 60, 0, 1);
        var price = b.Text(priceBox, "", 40, "WhiteAndOutline", TextAlign.Center, "Value");
        price.Stretch(8, 4, 8, 6);
        price.SpriteSet = PriceIcons.Select(i => (Sprite?)b.R.Sprite(i)).ToArray();

        // the weapon: its picture, then its name over its description, and the tiles to pick one
        var weapon = content.Add(new UIElement("Weapon"));
        weapon.Place(0.5f, 1, 0, -450, 992, 282, 0.5f, 1);
        var weaponBack = b.Frame(weapon, "panel_inset", "Back", 0.9f);
        weaponBack.Stretch();
        var weaponImage = b.Image(weapon, "puzzle", "Image");
        weaponImage.Place(0, 0.5f, 126, 0, 220, 220, 0.5f, 0.5f);
        weaponImage.PreserveAspect = true;
        // The text column right of the picture, pivoted at its top centre: the panel puts the description box
        // 50 left of and 96 below that point on every show, which lines it up under the name.
        var weaponText = weapon.Add(new UIElement("Text"));
        // 256 is the column's left edge and 295 half its 590 width, added because the pivot is at
        // the centre. The picture ends at 126 + 110 = 236, which leaves a gap of 20.
        weaponText.Place(0, 1, 256 + 295, 0, 590, 282, 0.5f, 1);
        var weaponName = b.Text(weaponText, "", 48, "YellowAndOutline", TextAlign.Left, "Name");
        weaponName.Place(0, 1, 0, -16, 590, 60, 0, 1);
        weaponName.WordWrap = false;
        weaponName.AutoSize = true;
        // a darker well behind the description box, a little larger than it
        var descriptionBack = b.Frame(weaponText, "panel_inset", "DescriptionBack", 0.6f);
        // With the same top-centre pivot as the description, 24 extra width gives 12 on each side,
        // and 16 extra height raised by 8 gives 8 above and below.
        descriptionBack.Place(0.5f, 1, HeroPanel.DescriptionLocalPosition.X, HeroPanel.DescriptionLocalPosition.Y + 8,
            HeroPanel.DescriptionSize.X + 24, HeroPanel.DescriptionSize.Y + 16, 0.5f, 1);
        descriptionBack.Color = new UIColor(0.55f, 0.45f, 0.35f, 0.35f);
        var weaponDescription = b.Text(weaponText, "", HeroPanel.DescriptionFontSize, "WhiteAndOutline", TextAlign.TopLeft, "Description");
        // Position and size come from HeroPanel's own constants, the ones it applies on show, so
        // the text does not jump when the panel first opens.
        weaponDescription.Place(0.5f, 1, HeroPanel.DescriptionLocalPosition.X, HeroPanel.DescriptionLocalPosition.Y,
            HeroPanel.DescriptionSize.X, HeroPanel.DescriptionSize.Y, 0.5f, 1);
        weaponDescription.AutoSize = true;
        weaponDescription.MinFontSize = 22;

        var selection = content.Add(new HorizontalLayoutGroup("WeaponSelection") { Spacing = 28, ChildAlignment = TextAlign.Center });
        selection.Place(0.5f, 1, 0, -742, 992, 180, 0.5f, 1);
        var tiles = new List<WeaponHeroView>();
        // Three tiles take 3 * 170 + 2 * 28 = 566 of the 992 units. Five still fit with 962; six
        // would need 1160.
        for (int i = 0; i < weaponTiles; i++) tiles.Add(selection.Add(Tile(b)));

        // the gold upgrade offers, scrolled; the swipe zone over the head drags the panel
        var scroll = content.Add(new ScrollView("Upgrades"));
        scroll.Place(0.5f, 1, 0, -942, 992, 506, 0.5f, 1);
        var list = scroll.Content.Add(new VerticalLayoutGroup("Rows") { Spacing = 14, Padding = new UIEdges(6, 6, 6, 6), FitContent = true, ControlChildCrossSize = true });
        list.AnchorMin = new Vector2(0, 1);
        list.AnchorMax = new Vector2(1, 1);
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = Vector2.Zero;
        scroll.FitContentToChildren = true;
        var rows = new List<IndividualUpgradeView>();
        // Four rows need 4 * 150 + 3 * 14 + 12 = 654 units, more than the 506 visible, so the
        // default list scrolls. Three rows, at 490, would fit.
        for (int i = 0; i < upgradeRows; i++) rows.Add(list.Add(UpgradeRow(b)));
        var fader = b.Image(content, "white", "Fader");
        fader.Place(0.5f, 1, 0, -930, 960, 6, 0.5f, 1);
        fader.Color = new UIColor(0.2f, 0.24f, 0.36f, 0.5f);
        var swipe = head.Add(new SwipeZone { _heroPanel = w });
        swipe.Sprite = b.R.Sprite("white");
        swipe.Color = UIColor.Clear;
        swipe.Place(0.5f, 1, 0, 0, 992, 440, 0.5f, 1);
        // The zone covers the whole head, so it goes behind its siblings; left as the last child
        // it would lie over the arrows and take their presses.
        swipe.SiblingIndex = 0;

        w._heroImage = hero;
        w._nameText = name;
        w._levelText = levelText;
        w._damageStatText = damage;
        w._cooldownStatText = cooldown;
        w._priceStatText = price;
        w._weaponNameText = weaponName;
        w._weaponDescriptionText = weaponDescription;
        w._leftArrowButton = left;
        w._rightArrowButton = right;
        w._goldUpgrades = rows.ToArray();
        w._weapons = tiles.ToArray();
        w._weaponImage = weaponImage;
        w._scrollRect = scroll;
        w._scrollRectTransform = scroll;
        w._speedUpIcon = speedIcon;
        w._multiProfitIcon = multiIcon;
        w._weaponContainer = weapon;
        w._weaponSelectionContainer = selection;
        w._starsObject = stars;
        w._starsImage = starsImage;
        w._fader = fader;
        w._swipeZone = swipe;
        w._upgradesList = list;
        return w;
    }

    /// <summary>Five gold stars drawn as one horizontally filled image over the gray ones.</summary>
    private static Image StarsFill(UIBuild b, UIElement stars)
    {
        var fill = stars.Add(new StarsImage(b.R.Sprite("star")) { Name = "Fill" });
        fill.Stretch();
        return fill;
    }

    /// <summary>
    /// Builds one framed icon with a value label. The label is returned and the icon goes out
    /// separately, because the panel keeps a reference to each.
    /// </summary>
    private static Label Stat(UIBuild b, UIElement parent, string icon, int index, out Image iconImage)
    {
        var box = b.Frame(parent, "panel_inset", "Stat", 0.8f);
        // Index 0 covers 0 to 270 of the 560 wide parent. Index 1 starts at half the width plus
        // 10, so 290 to 560, leaving a gap of 20. There is no room for a third box.
        box.Place(index * 0.5f, 1, index == 0 ? 0 : 10, 0, 270, 110, 0, 1);
        iconImage = b.Icon(box, icon, 60, 0, 84, 0, 0.5f);
        var label = b.Text(box, "", 46, "WhiteAndOutline", TextAlign.Left, "Value");
        label.Place(0, 0.5f, 110, 0, 150, 80, 0, 0.5f);
        label.WordWrap = false;
        return label;
    }

    private static WeaponHeroView Tile(UIBuild b)
    {
        var tile = new WeaponHeroView { _resources = b.R };
        tile.SizeDelta = new Vector2(170, 170);
        var background = b.Image(tile, "round_blue", "Background");
        background.Stretch();
        // The button is an invisible surface over the whole tile; what the player sees comes from
        // the separate images.
        var button = tile.Add(new OvButton("Pick", b.R.Sprite("white")) { Color = UIColor.Clear });
        button.Stretch();
        var image = b.Image(tile, "puzzle", "Weapon");
        image.Place(0.5f, 0.5f, 0, 0, 124, 124, 0.5f, 0.5f);
        image.PreserveAspect = true;
        var selected = b.Icon(tile, "check", 62, -62, 70);
        selected.Name = "Selected";
        // Added last so that the veil and its lock cover the weapon picture and the check mark.
        // Neither the check mark nor the veil is switched off here, unlike the badge and tooltip
        // of a list row.
        var block = b.Image(tile, "round_blue", "Block");
        block.Stretch();
        block.Color = new UIColor(0.05f, 0.06f, 0.12f, 0.7f);
        b.Icon(block, "lock", 0, 0, 90);
        tile._backgroundImage = background;
        tile._weaponImage = image;
        tile._selectedWeapon = selected;
        tile._block = block;
        tile._weaponButton = button;
        return tile;
    }

    private static IndividualUpgradeView UpgradeRow(UIBuild b)
    {
        var row = new IndividualUpgradeView { _resources = b.R };
        row.SizeDelta = new Vector2(0, 150);
        // everything of a row is inside it: a row scrolled out of the list is not drawn
        row.CullOutsideClip = true;
        var back = b.Frame(row, "panel_inset", "Back", 0.8f);
        back.Stretch();
        var icon = b.Icon(row, "upgrade_multiprofit", 84, 0, 116, 0, 0.5f);
        var title = b.Text(row, "", 36, "WhiteAndOutline", TextAlign.Left, "Title");
        title.Place(0, 0.5f, 160, 28, 500, 70, 0, 0.5f);
        var current = b.Text(row, "", 34, "WhiteAndOutline", TextAlign.Left, "CurrentValue");
        current.Place(0, 0.5f, 160, -36, 240, 56, 0, 0.5f);
        var next = b.Text(row, "", 34, "WhiteAndOutline", TextAlign.Left, "NextValue");
        next.Color = new UIColor(0.45f, 1f, 0.35f, 1f);
        // In a row 980 wide, the current value ends at 400, this one spans 410 to 660, and the buy
        // button starts at 980 - 18 - 290 = 672. Widening either value runs into its neighbour.
        next.Place(0, 0.5f, 410, -36, 250, 56, 0, 0.5f);
        var buy = b.Button(new OvButton("Buy"), row, "green", "", 40);
        buy.Place(1, 0.5f, -18, 0, 290, 124, 1, 0.5f);
        ((Label)buy.Find("Caption")!).Destroy();
        var price = b.Text(buy, "", 44, "WhiteAndOutline", TextAlign.Center, "Price");
        price.Stretch(12, 14, 12, 20);
        price.SpriteSet = PriceIcons.Select(i => (Sprite?)b.R.Sprite(i)).ToArray();
        row._icon = icon;
        row._title = title;
        row._currentValue = current;
        row._nextValue = next;
        row._price = price;
        row._buy = buy;
        return row;
    }

    /// <summary>The gold stars: a row of five drawn with a horizontal fill.</summary>
    private sealed class StarsImage(Sprite? star) : Image("Stars", star)
    {
        /// <summary>
        /// Draws each star as its own sprite so that the fill can stop inside one. A fill of 0.5
        /// gives shown = 2.5: stars 0 and 1 are whole, star 2 is cut at half, and star 3 gets a
        /// negative part, which ends the loop. Zero or less draws nothing, and above 1 still gives
        /// five whole stars.
        /// </summary>
        protected override void OnDraw(UIDrawContext ctx)
        {
            var rect = Rect;
            float cell = rect.Width / 5f, size = Math.Min(cell, rect.Height);
            float shown = FillAmount * 5f;
            for (int i = 0; i < 5 && shown > 0; i++)
            {
                float part = Math.Min(1f, shown - i);
                if (part <= 0) break;
                // Stars stay square and centred in their cell: with cells 66 wide and a height of
                // 40, each is 40 wide and starts 13 into its cell.
                var r = new UIRect(rect.X + i * cell + (cell - size) / 2, rect.Y + (rect.Height - size) / 2, size, size);
                // The context's alpha is multiplied into the tint so that the stars fade together
                // with the elements around them.
                ctx.Renderer.DrawSprite(ActiveSprite!, ctx.World, r, Color * new UIColor(1, 1, 1, ctx.Alpha), ImageType.Filled, FillMethod.Horizontal, FillOrigin.LeftOrBottom, part, 1f);
            }
        }
    }
}
