/*
 * Draws the interface sprites from simple shapes in code, without image files. CreateBuilder
 * registers a paint action for each name with a SpriteAtlasBuilder, and AddAliases later gives the
 * finished library further names for the same sprites. A paint action combines shapes with Union,
 * Sub, Inter, Rotate and Expand and lays them down with Glossy or Layer, where later calls cover
 * earlier ones, so the order inside a method is part of the picture. Coordinates run from 0 to 100
 * across the cell with y pointing down. Icons that contain another icon paint it first into a
 * buffer kept per thread.
 */
using Vollmire.Engine.UI;
using static Vollmire.Engine.UI.IconPainter;

namespace Vollmire.Shell;

/// <summary>
/// The game's interface art, painted once at start into one atlas: currency, box, damage, shield,
/// multiplier and booster icons, language flags, tool icons, and the sliced panels, buttons and bars.
/// Every sprite is addressed by its name.
/// </summary>
public static class IconArt
{
    /// <summary>
    /// The side of an icon's cell in pixels. The shapes do not depend on it, but the two places
    /// that copy a nested icon (PortraitBack and SmallBadge) use it to turn a position into a
    /// pixel.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>
    /// The brown outline shared by most warm-coloured icons; the blue ones use NavyInk, and others
    /// pass an outline of their own.
    /// </summary>
    private static readonly UIColor Ink = Hex("#2b1608");
    private static readonly UIColor NavyInk = Hex("#10203f");
    private static readonly UIColor White = UIColor.White;

    /// <summary>The names of the round multiplier badges, smallest first.</summary>
    public static readonly string[] Multipliers = { "x2", "x3", "x5", "x10", "x20" };

    /// <summary>
    /// The atlas, plus an icon for every extra name of a known family: "puzzle_…" and "weapon_…" (tinted by the
    /// element in the name) and their "…_tex" textures, "…_gray" copies of existing icons.
    /// </summary>
    public static SpriteAtlasBuilder CreateBuilder(IEnumerable<string>? extraNames = null)
    {
        var b = new SpriteAtlasBuilder("ui-atlas");
        // Holds the names registered through the local Icon function, so that the loop over the
        // extra names does not register one twice.
        var added = new HashSet<string>();
        void Icon(string name, Action<IconPainter> paint) { b.Add(name, IconSize, IconSize, paint); added.Add(name); }
        // Desaturating works on the whole cell, so it has to come after the painting.
        void Gray(string name, Action<IconPainter> paint) => Icon(name, p => { paint(p); p.DesaturateCell(); });

        // currencies
        Icon("coin", Coin);
        Icon("gasoline", Gasoline);
        Icon("medal", Medal);
        Icon("gem", Gem);
        Icon("coins_stack", CoinStack);

        // boxes: closed, open, small and small grey per rarity
        foreach (var (rarity, top, bottom, trim) in new[]
                 {
                     ("common", Hex("#e6b071"), Hex("#9a5d2b"), Hex("#c8ccd6")),
                     ("unCommon", Hex("#7fd0ff"), Hex("#1f67c9"), Hex("#ffe36b")),
                     ("rare", Hex("#e39bff"), Hex("#7427c7"), Hex("#ffd23f")),
                 })
        {
            // The three plain variants differ only in name and flags: "small" is painted like the
            // closed box, in a cell of the same size. The rarity goes into the name as written, so
            // "unCommon" keeps its capital letter.
            Icon($"box_{rarity}", p => Crate(p, top, bottom, trim, open: false, gray: false));
            Icon($"box_{rarity}_open", p => Crate(p, top, bottom, trim, open: true, gray: false));
            Icon($"box_{rarity}_small", p => Crate(p, top, bottom, trim, open: false, gray: false));
            Icon($"box_{rarity}_small_gray", p => Crate(p, top, bottom, trim, open: false, gray: true));
        }
        Icon("box_daily", p => Crate(p, Hex("#ff8f8f"), Hex("#d12b4b"), Hex("#fff1a8"), open: false, gray: false));

        // damage types
        Icon("damage_Acid", Acid);
        Icon("damage_Armor", Armor);
        Icon("damage_Basic", Bullet);
        Icon("damage_Electro", Bolt);
        Icon("damage_Fire", Flame);
        // Attacks without a damage type share the bullet of the basic type under a name of their
        // own.
        Icon("damage_None", Bullet);

        // god-mode shields: one, two and three stars
        for (int i = 0; i < 3; i++)
        {
            // The copy gives each lambda its own value. A lambda that used i would share the
            // loop's single variable and see 3 if it were run after the loop.
            int stars = i + 1;
            Icon($"shield_small_{stars}", p => Shield(p, stars));
            Icon($"shield_big_{stars}", p => Shield(p, stars));
        }

        // income multipliers
        for (int i = 0; i < Multipliers.Length; i++)
        {
            // Taken out of the array here for the same reason: a lambda reading Multipliers[i]
            // after the loop would use index 5, past the end.
            var m = Multipliers[i];
            Icon($"multiplier_small_{i + 1}", p => Multiplier(p, m));
            Icon($"multiplier_big_{i + 1}", p => Multiplier(p, m));
        }

        // boosters and upgrades
        Icon("booster_damage", Swords);
        Icon("booster_speed", Speed);
        Icon("booster_gold", CoinStack);
        Icon("booster_tap", p => Hand(p, sparkle: true));
        Icon("speed_up_character", Speed);
        // The base picture comes first, then the badge over its lower right corner. The other
        // combined icons, such as "regeneration", follow the same order.
        Icon("speed_up_barricades", p => { Barricade(p); SmallBadge(p, Speed); });
        Icon("multi_profit_character", p => Multiplier(p, "x2"));
        Icon("multi_profit_barricades", p => { Barricade(p); SmallBadge(p, q => Multiplier(q, "x2")); });
        Icon("barricade", Barricade);
        Icon("heart", Heart);
        Icon("regeneration", p => { Heart(p); SmallBadge(p, Plus); });
        Icon("airstrike", Plane);
        Icon("bomb", Bomb);
        Icon("tank", Tank);
        Icon("blueprint", Blueprint);
        Icon("puzzle", Puzzle);

        // languages: the sprite's name is the language
        Icon("English", FlagEnglish);
        Icon("Russian", FlagRussian);
        Icon("Deutsch", FlagGerman);

        // prices, coloured and grey
        foreach (var (name, paint) in new (string, Action<IconPainter>)[]
                 {
                     ("gold", Coin), ("gasoline", Gasoline), ("medals", Medal), ("real", Gem),
                     ("box", p => Crate(p, Hex("#e6b071"), Hex("#9a5d2b"), Hex("#c8ccd6"), false, false)),
                     ("superBox", p => Crate(p, Hex("#e39bff"), Hex("#7427c7"), Hex("#ffd23f"), false, false)),
                 })
        {
            // One paint action serves both names; the grey copy runs it again and then takes the
            // colour out, so the two cannot drift apart.
            Icon($"price_{name}", paint);
            Gray($"price_{name}_gray", paint);
        }

        // portraits of the units and the zombie kinds of the waves
        foreach (var (unit, paint) in Portraits())
        {
            // Each unit gives two sprites from the same paint action: the face on a round blue
            // disc, and the bare figure on a clear cell.
            Icon($"portrait_{unit}", p => PortraitBack(p, paint));
            Icon($"hero_{unit}", paint);
        }
        foreach (var (kind, top, bottom) in new[]
                 {
                     ("acid", Hex("#c8ff6a"), Hex("#3fa81c")), ("armor", Hex("#d6dde8"), Hex("#6c7b93")),
                     ("basic", Hex("#b8e08f"), Hex("#5f9a3f")), ("electro", Hex("#9ff3ff"), Hex("#1a96c8")),
                     ("fire", Hex("#ffb36b"), Hex("#d8451a")),
                 })
        {
            Icon($"wave_{kind}", p => ZombieHead(p, top, bottom));
        }

        // tools and menus
        Icon("hand", p => Hand(p, sparkle: false));
        // the tutorial's guide, one face per mood
        foreach (var mood in new[] { "Angry", "Happy", "Normal", "Scary" }) Icon($"tutorial_face_{mood}", p => GuideFace(p, mood));
        Icon("settings", GearIcon);
        Icon("arrow_up", p => Arrow(p, up: true));
        Icon("arrow_down", p => Arrow(p, up: false));
        Icon("close", Close);
        Icon("check", Check);
        Icon("plus", Plus);
        Icon("lock", Lock);
        Icon("star", StarIcon);
        Icon("star_gray", p => StarShape(p, Hex("#d0d4dc"), Hex("#8c93a3"), Hex("#3a3f4c")));
        Icon("clock", Clock);
        Icon("trophy", Trophy);
        Icon("zombie", p => ZombieHead(p, Hex("#9be06b"), Hex("#4f9a2f")));
        // The horns are painted after the head, so their lower ends lie on top of it.
        Icon("boss", p => { ZombieHead(p, Hex("#ff8a6b"), Hex("#b8321f")); Horns(p); });
        Icon("moon", Moon);
        Icon("wheel", Wheel);
        Icon("tasks", Tasks);
        Icon("friends", Friends);
        Icon("shop", Shop);
        Icon("ad", Ad);
        Icon("info", p => RoundLetter(p, 'i', Hex("#6cc7ff"), Hex("#1e6fd0"), NavyInk));
        Icon("alert", p => RoundLetter(p, '!', Hex("#ffd35a"), Hex("#f08a10"), Ink));
        Icon("music_on", p => Music(p, on: true));
        Icon("music_off", p => Music(p, on: false));
        Icon("sound_on", p => SoundIcon(p, on: true));
        Icon("sound_off", p => SoundIcon(p, on: false));
        Icon("mail", Mail);

        // sliced frames and plain shapes
        var frame = new UIEdges(44, 44, 44, 44);
        // The border of 44 pixels has to hold the whole rounded corner, or stretching would bend
        // it. Panel's corner ends 27 units in, which is 27 * 1.28 = about 35 pixels of the 128.
        b.Add("panel", 128, 128, p => Panel(p, Hex("#fff8e8"), Hex("#f1dcb2"), Hex("#5a3517"), Hex("#fffdf5")), frame);
        b.Add("panel_blue", 128, 128, p => Panel(p, Hex("#63bdff"), Hex("#2a6fd4"), Hex("#0f2c5c"), Hex("#a8dcff")), frame);
        b.Add("panel_dark", 128, 128, p => Panel(p, Hex("#36426a").WithAlpha(0.96f), Hex("#1f2745").WithAlpha(0.96f), Hex("#0a0f20"), Hex("#56648f")), frame);
        b.Add("panel_inset", 128, 128, Inset, frame);
        b.Add("header", 128, 128, p => Panel(p, Hex("#ffbe4d"), Hex("#f0741a"), Hex("#6b2c05"), Hex("#ffe1a1")), frame);
        foreach (var (name, top, bottom, ink) in new[]
                 {
                     ("green", Hex("#9ce85a"), Hex("#3a9f18"), Hex("#174a07")),
                     ("blue", Hex("#72ceff"), Hex("#2477da"), Hex("#0c2f61")),
                     ("orange", Hex("#ffd54f"), Hex("#f28a12"), Hex("#6a3304")),
                     ("red", Hex("#ff8573"), Hex("#d42f28"), Hex("#5c0d09")),
                     ("purple", Hex("#d49bff"), Hex("#7b3ad6"), Hex("#2f0d5c")),
                     ("gray", Hex("#d6d6d6"), Hex("#8d8d8d"), Hex("#393939")),
                 })
        {
            // The vertical borders differ (50 and 40) because the frame is not symmetrical: a
            // darker lip shows under the button's face. Changing ButtonFrame's shape means
            // checking these numbers again.
            b.Add($"button_{name}", 128, 128, p => ButtonFrame(p, top, bottom, ink), new UIEdges(44, 50, 44, 40));
            b.Add($"round_{name}", IconSize, IconSize, p => RoundButton(p, top, bottom, ink));
        }
        // Borders of 22 on a cell of 96 by 48 leave a middle of 52 by 4 pixels to stretch, so the
        // round ends keep their shape. The fills use the same borders and therefore stretch in
        // step with the background.
        b.Add("bar_bg", 96, 48, BarBack, new UIEdges(22, 22, 22, 22));
        b.Add("bar_green", 96, 48, p => BarFill(p, Hex("#a5f05f"), Hex("#3da516")), new UIEdges(22, 22, 22, 22));
        b.Add("bar_yellow", 96, 48, p => BarFill(p, Hex("#ffe36b"), Hex("#f0a010")), new UIEdges(22, 22, 22, 22));
        b.Add("bar_red", 96, 48, p => BarFill(p, Hex("#ff8a7a"), Hex("#d0261e")), new UIEdges(22, 22, 22, 22));
        b.Add("badge", 64, 64, Badge);
        b.Add("rounded", 64, 64, p => p.Fill(Box(50, 50, 49, 49, 22), White), new UIEdges(22, 22, 22, 22));
        b.AddSolid("white");
        // The shape itself is a dot of radius 1; the large softness of 48 spreads it over the
        // cell, while the gradient fades it out towards radius 50. Bolt, Moon and the open crate
        // make their glow in the same way.
        b.Add("glow", IconSize, IconSize, p => p.Layer(Circle(50, 50, 1), Radial(White.WithAlpha(0.9f), White.WithAlpha(0f), new(50, 50), 50), 48));
        b.Add("rays", 256, 256, Rays);
        // the wheel of fortune: a plain disc the sectors are cut from, the rim over them and the mark at the top
        foreach (var n in WheelFaceSectors) b.Add($"wheel_face_{n}", 512, 512, p => WheelFace(p, n));
        // One disc is painted per sector count, so a wheel can use the face whose count is in the
        // name, such as "wheel_face_8".
        b.Add("wheel_rim", 512, 512, WheelRim);
        b.Add("wheel_pointer", IconSize, IconSize, p =>
            p.Glossy(Polygon(22, 8, 78, 8, 50, 92), Hex("#ff8573"), Hex("#c8221e"), Ink, 5, 8, 92, gloss: false));
        b.Add("tab_on", 128, 96, p => Tab(p, Hex("#fff8e8"), Hex("#f1dcb2"), Hex("#5a3517")), new UIEdges(36, 10, 36, 36));
        b.Add("tab_off", 128, 96, p => Tab(p, Hex("#c9b28d"), Hex("#a88a62"), Hex("#5a3517")), new UIEdges(36, 10, 36, 36));
        b.Add("checkbox", IconSize, IconSize, p => p.Glossy(Box(50, 50, 34, 34, 12), Hex("#fff8e8"), Hex("#e2c999"), Ink, 4, gloss: false));
        b.Add("slider_knob", IconSize, IconSize, p => p.Glossy(Circle(50, 50, 34), Hex("#fff3c4"), Hex("#f2b23a"), Ink, 4));
        // Sprites registered directly through b.Add do not enter the set, so these two names are
        // put in by hand for the loop below to pass over.
        added.UnionWith(new[] { "panel", "button_green" });

        // Null counts as an empty list. Names outside the two families handled here are passed
        // over without an error and get no sprite.
        foreach (var name in extraNames ?? Array.Empty<string>())
        {
            // Icon adds to the set as it registers, so a name that comes twice in the list is
            // painted once. Names in Aliases are left to AddAliases.
            if (added.Contains(name) || Aliases.ContainsKey(name)) continue;
            // Cuts off the four characters of "_tex" for the tests and the colour, while the
            // sprite is registered under the full name: "weapon_fire_tex" is painted as
            // "weapon_fire" but keeps its own cell.
            var baseName = name.EndsWith("_tex", StringComparison.Ordinal) ? name[..^4] : name;
            if (baseName.StartsWith("puzzle_", StringComparison.Ordinal) || baseName.StartsWith("weapon_", StringComparison.Ordinal))
            {
                // The colours are worked out now and captured, so the paint action does not look
                // at the name again.
                var (top, bottom) = ElementColours(baseName);
                bool weapon = baseName.StartsWith("weapon_", StringComparison.Ordinal);
                Icon(name, p => { if (weapon) WeaponGlove(p, top, bottom); else PuzzlePiece(p, top, bottom); });
            }
        }
        return b;
    }

    /// <summary>Names the configuration uses for sprites painted under another name.</summary>
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>
    {
        ["damage_acid"] = "damage_Acid", ["damage_armor"] = "damage_Armor", ["damage_basic"] = "damage_Basic",
        ["damage_electro"] = "damage_Electro", ["damage_fire"] = "damage_Fire",
        ["damage_acid_button"] = "damage_Acid", ["damage_armor_button"] = "damage_Armor", ["damage_basic_button"] = "damage_Basic",
        ["damage_electro_button"] = "damage_Electro", ["damage_fire_button"] = "damage_Fire",
        ["damage_acid_info"] = "damage_Acid", ["damage_armor_info"] = "damage_Armor", ["damage_basic_info"] = "damage_Basic",
        ["damage_electro_info"] = "damage_Electro", ["damage_fire_info"] = "damage_Fire",
        ["damage_acid_outline"] = "damage_Acid", ["damage_armor_outline"] = "damage_Armor", ["damage_basic_outline"] = "damage_Basic",
        ["damage_electro_outline"] = "damage_Electro", ["damage_fire_outline"] = "damage_Fire",
        ["settings_music_on"] = "music_on", ["settings_music_off"] = "music_off",
        ["settings_sound_on"] = "sound_on", ["settings_sound_off"] = "sound_off",
        ["macro_multiprofit_barricades"] = "multi_profit_barricades", ["macro_multiprofit_char"] = "multi_profit_character",
        ["macro_speedup_barricades"] = "speed_up_barricades", ["macro_speedup_char"] = "speed_up_character",
        ["button_back_char"] = "button_blue", ["button_back_hand"] = "button_orange", ["button_back_disabled"] = "button_gray",
        ["button_buy"] = "button_green", ["button_buy_gray"] = "button_gray",
        ["button_upgrade"] = "button_green", ["button_upgrade_gray"] = "button_gray",
        ["button_upgrade_small"] = "button_green", ["button_upgrade_small_gray"] = "button_gray",
        ["bonus_box"] = "box_daily", ["bonus_hard"] = "gem", ["bonus_medals"] = "medal", ["bonus_rewind"] = "clock",
        ["upgrade_multiprofit"] = "multi_profit_character", ["upgrade_supermedal"] = "trophy", ["upgrade_timetravel"] = "clock",
        ["upgrade_medalproc"] = "medal", ["upgrade_upgrade"] = "arrow_up", ["upgrade_speedup"] = "booster_speed",
        ["upgrade_giftbox"] = "box_daily", ["upgrade_giftboxsuper"] = "box_rare", ["upgrade_giftboxweapon"] = "booster_damage",
        ["upgrade_giftboxequip"] = "box_unCommon", ["upgrade_hpbarricade"] = "barricade", ["upgrade_godmode"] = "shield_big_3",
        ["upgrade_multiplier"] = "multiplier_big_1", ["upgrade_gasoline"] = "gasoline", ["upgrade_newzombie"] = "zombie",
        ["upgrade_puzzle"] = "puzzle", ["upgrade_blueprints"] = "blueprint", ["upgrade_medals"] = "coins_stack", ["upgrade_box"] = "box_common", ["upgrade_airstrike"] = "airstrike",
        // special offers and achievements are named by their ids
        ["StarterPack"] = "box_rare_open", ["TankPack"] = "tank", ["GasolinePack"] = "gasoline", ["BoxesPack"] = "box_unCommon",
        ["GoldRush"] = "coins_stack", ["HarvestMoon"] = "moon",
        // the offers' pack items and the shop's gasoline packs
        ["gold_pack"] = "coins_stack", ["multiplier"] = "multiplier_big_2", ["booster_autotap"] = "booster_speed",
        ["gasoline_pack_1"] = "gasoline", ["gasoline_pack_2"] = "gasoline", ["gasoline_pack_3"] = "gasoline", ["gasoline_pack_4"] = "gasoline",
        ["KillZombies"] = "zombie", ["KillBosses"] = "boss", ["BossTypes"] = "boss", ["KillAcidZombies"] = "wave_acid",
        ["KillElectroZombies"] = "wave_electro", ["KillFireZombies"] = "wave_fire", ["HandDamage"] = "hand", ["Heroes"] = "portrait_panda",
        ["CharacterUpgrades"] = "arrow_up", ["Weapons"] = "booster_damage", ["OpenBoxes"] = "box_common_open", ["GetPuzzles"] = "puzzle",
        ["Waves"] = "wave_basic", ["GoldIncome"] = "coins_stack", ["Boosters"] = "booster_speed", ["Airstrike"] = "airstrike",
        // the rewards of the ads, as the drone window shows them
        ["ad_tank"] = "tank", ["ad_night"] = "moon", ["ad_offlineRewardDouble"] = "coins_stack", ["ad_skipMin"] = "clock",
        ["ad_barricadesLevel"] = "barricade", ["ad_barricadesHeal"] = "regeneration", ["ad_doubleIncome"] = "multiplier_big_1",
        ["ad_halfHourIncome"] = "coins_stack", ["ad_puzzle"] = "puzzle", ["ad_damageX5"] = "booster_damage", ["ad_handLevelUp"] = "hand",
        ["ad_handDamage"] = "booster_tap", ["ad_gasoline"] = "gasoline", ["ad_levelUp"] = "arrow_up", ["ad_immortalBarricades"] = "shield_big_3",
        ["ad_rewindDailyQuests"] = "clock", ["ad_resurrection"] = "heart", ["ad_doubleDailyBonus"] = "box_daily", ["ad_spin"] = "wheel",
        ["ad_airstrike"] = "airstrike",
        ["StartNight"] = "moon", ["Swipe"] = "hand", ["Night"] = "moon", ["Inapp"] = "gem", ["Thanks"] = "heart",
    };

    /// <summary>Registers <see cref="Aliases"/> and the "…_tex" names of painted sprites.</summary>
    public static void AddAliases(SpriteLibrary sprites, IEnumerable<string>? extraNames = null)
    {
        // Run this once the painted sprites are in the library: the loop below asks the library
        // what it already holds.
        foreach (var (alias, target) in Aliases) sprites.AddAlias(alias, target);
        // A "_tex" name that has a sprite of its own, as the puzzle and weapon ones do, is left
        // alone. Others point to the name without the ending, so "coin_tex" leads to "coin".
        foreach (var name in extraNames ?? Array.Empty<string>())
            if (name.EndsWith("_tex", StringComparison.Ordinal) && !sprites.Contains(name)) sprites.AddAlias(name, name[..^4]);
    }

    /// <summary>
    /// Picks a top and bottom colour by looking for known words anywhere in the name, whatever its
    /// case. The first matching line wins, so a name with both "acid" and "rocket" comes out green,
    /// not orange. Names without a known word get gold.
    /// </summary>
    private static (UIColor Top, UIColor Bottom) ElementColours(string name)
    {
        var n = name.ToLowerInvariant();
        if (n.Contains("acid") || n.Contains("venom") || n.Contains("spit")) return (Hex("#c8ff6a"), Hex("#3fa81c"));
        if (n.Contains("fire") || n.Contains("flame") || n.Contains("napalm") || n.Contains("explosion") || n.Contains("rocket")) return (Hex("#ffc05a"), Hex("#e0401a"));
        if (n.Contains("electro") || n.Contains("laser") || n.Contains("plasma") || n.Contains("railgun") || n.Contains("emp")) return (Hex("#9ff3ff"), Hex("#1a8ad6"));
        if (n.Contains("frost") || n.Contains("ice") || n.Contains("snow") || n.Contains("blizzard")) return (Hex("#e0f6ff"), Hex("#5aaee8"));
        if (n.Contains("armor")) return (Hex("#e6ebf2"), Hex("#6c7b93"));
        return (Hex("#ffe06b"), Hex("#e08a10"));
    }

    private static void PuzzlePiece(IconPainter p, UIColor top, UIColor bottom)
    {
        // A square from 20 to 76 across and 26 to 82 down, with knobs added at the top and right
        // and notches cut at the left and bottom. Glossy gets the finished outline, so the ink
        // follows knobs and notches alike.
        var piece = Sub(Union(Box(48, 54, 28, 28, 5), Circle(48, 22, 10), Circle(80, 54, 10)), Union(Circle(20, 54, 9), Circle(48, 86, 9)));
        p.Glossy(piece, top, bottom, Ink, 4, 14, 86);
    }

    private static void WeaponGlove(IconPainter p, UIColor top, UIColor bottom)
    {
        // Fist, thumb and cuff are joined before painting so that one outline runs round them. The
        // three short strokes added afterwards separate the fingers, in a darker shade of the
        // element's own colour.
        var fist = Union(Box(50, 50, 28, 24, 12), Capsule(26, 58, 36, 70, 9), Box(50, 80, 20, 8, 4));
        p.Glossy(fist, top, bottom, Ink, 4, 22, 90);
        foreach (var x in new[] { 36f, 50f, 64f }) p.Layer(Capsule(x, 30, x, 44, 1.4f), Solid(Shade(bottom, 0.6f)));
    }

    /// <summary>
    /// Supplies each unit's name with its paint action; CreateBuilder turns every pair into a
    /// "portrait_" and a "hero_" sprite. The ears argument is 0 for none, 1 for round and 2 for
    /// pointed. A new unit belongs here, with its name in lower case as the portrait lookups
    /// expect.
    /// </summary>
    private static IEnumerable<(string Unit, Action<IconPainter> Paint)> Portraits()
    {
        yield return ("hand", p => Hand(p, sparkle: false));
        yield return ("panda", p => Animal(p, Hex("#ffffff"), Hex("#c9ced8"), Hex("#22242c"), ears: 1, mask: Hex("#22242c")));
        yield return ("kitty", p => Animal(p, Hex("#ffc27a"), Hex("#f08a2a"), Hex("#f08a2a"), ears: 2, mask: null));
        yield return ("lizard", p => Animal(p, Hex("#b8f06a"), Hex("#4fa82a"), Hex("#4fa82a"), ears: 0, mask: null));
        yield return ("racoon", p => Animal(p, Hex("#c9ced8"), Hex("#7d8899"), Hex("#4a5260"), ears: 2, mask: Hex("#2a2e38")));
        yield return ("pig", p => Animal(p, Hex("#ffc8d6"), Hex("#f08aa8"), Hex("#f08aa8"), ears: 2, mask: null, snout: Hex("#ff9ab8")));
        // The spikes have to come first, since the head is painted over their middle. The smaller
        // head leaves more of them showing.
        yield return ("hedgehog", p => { Spikes(p); Animal(p, Hex("#e8c49a"), Hex("#b8844a"), Hex("#7a4a20"), ears: 0, mask: null, small: true); });
        yield return ("squirrel", p => Animal(p, Hex("#ffb36b"), Hex("#c8601a"), Hex("#c8601a"), ears: 2, mask: null));
        yield return ("mole", p => Animal(p, Hex("#8a8fa0"), Hex("#4a4f60"), Hex("#4a4f60"), ears: 0, mask: null, snout: Hex("#ff9ab8")));
        yield return ("tankist", Tankist);
        yield return ("tank", Tank);
        yield return ("barricades", Barricade);
    }

    private static void PortraitBack(IconPainter p, Action<IconPainter> face)
    {
        // Paints the disc, then the face shrunk to fit and clipped to it, then a faint shine over
        // the upper part.
        p.Glossy(Circle(50, 50, 44), Hex("#7fd4ff"), Hex("#1f5fc9"), NavyInk, 3.5f, 6, 94, gloss: false);
        var tmp = Scratch();
        // The face is painted at full size into a separate buffer first, because paint actions
        // work in the coordinates of a whole cell and cannot be told to shrink.
        tmp.BeginCell(0, 0, IconSize, IconSize);
        face(tmp);
        p.Layer(Circle(50, 50, 44), q =>
        {
            // Maps the square from 12 to 88 across onto the buffer's pixels: 12 gives 0 and 50
            // gives 38 / 76 * 128 = 64. The disc reaches out to 6 and 94, so positions beyond the
            // square are clamped to the buffer's edge pixels.
            int x = (int)Math.Clamp((q.X - 12) / 76f * IconSize, 0, IconSize - 1);
            // The vertical window starts at 10 instead of 12, which lifts the face by two units
            // within the disc.
            int y = (int)Math.Clamp((q.Y - 10) / 76f * IconSize, 0, IconSize - 1);
            return tmp.ColorAt(x, y);
        });
        p.Layer(Inter(Circle(50, 50, 41), HalfPlaneAbove(40)), Solid(White.WithAlpha(0.18f)));
    }

    /// <summary>
    /// Shared head for the animal units, painted from back to front: ears, head, mask, eyes, then
    /// snout or nose, and cheeks. A null mask or snout leaves that part out, and without a snout a
    /// small nose and mouth are painted instead.
    /// </summary>
    private static void Animal(IconPainter p, UIColor top, UIColor bottom, UIColor earColor, int ears, UIColor? mask, UIColor? snout = null, bool small = false)
    {
        // The factor shrinks the head and the round ears. Pointed ears, eyes and mouth keep their
        // size and place, so a small head has relatively larger features.
        float k = small ? 0.86f : 1f;
        var ink = Hex("#2b1608");
        if (ears == 1)
            foreach (var x in new[] { 24f, 76f }) p.Glossy(Circle(x, 26, 13 * k), earColor, Shade(earColor, 0.7f), ink, 3.5f, 12, 40, gloss: false);
        // The sign s mirrors one drawing about the middle line x = 50: the tips of the pointed
        // ears land at 50 - 34 = 16 and 50 + 34 = 84. The eyes and the mask patches are mirrored
        // in the same way.
        if (ears == 2)
            foreach (var s in new[] { -1f, 1f })
                p.Glossy(Polygon(50 + s * 14, 30, 50 + s * 34, 8, 50 + s * 36, 40), earColor, Shade(earColor, 0.75f), ink, 3.5f, 8, 40, gloss: false);
        var head = Ellipse(50, 56, 36 * k, 32 * k);
        p.Glossy(head, top, bottom, ink, 4, 24, 90);
        // The patches go on before the eyes, which would otherwise be hidden. Multiplying the
        // angle by s tilts the two in opposite directions.
        if (mask is { } m)
            foreach (var s in new[] { -1f, 1f }) p.Layer(Rotate(Ellipse(50 + s * 15, 52, 11, 8), 50 + s * 15, 52, s * -25), Solid(m));
        // Pupil and glint each sit a unit nearer the middle than the circle before: 35, 36 and 37
        // for the left eye. This makes the animal look slightly inwards, at the viewer.
        foreach (var s in new[] { -1f, 1f })
        {
            p.Layer(Circle(50 + s * 15, 52, 6.5f), Solid(White));
            p.Layer(Circle(50 + s * 14, 53, 3.6f), Solid(ink));
            p.Layer(Circle(50 + s * 13, 51, 1.3f), Solid(White));
        }
        if (snout is { } sn)
        {
            p.Layer(Ellipse(50, 68, 11, 8), Solid(sn));
            p.Layer(Circle(46, 68, 2), Solid(Shade(sn, 0.6f)));
            p.Layer(Circle(54, 68, 2), Solid(Shade(sn, 0.6f)));
        }
        else
        {
            p.Layer(Ellipse(50, 65, 5, 3.5f), Solid(ink));
            p.Layer(Stroke(1.6f, 43, 72, 50, 75, 57, 72), Solid(ink));
        }
        p.Layer(Circle(32, 68, 5), Solid(Hex("#ff7a8a").WithAlpha(0.4f)));
        p.Layer(Circle(68, 68, 5), Solid(Hex("#ff7a8a").WithAlpha(0.4f)));
    }

    private static void Spikes(IconPainter p)
    {
        // The points reach 46 units from the centre, while the small head is about 31 wide to each
        // side, so a ring of spikes stays visible around it.
        var spikes = Star(50, 54, 46, 30, 11);
        p.Glossy(spikes, Hex("#8a5a2a"), Hex("#4a2a10"), Ink, 3, 8, 96, gloss: false);
    }

    private static void Tankist(IconPainter p)
    {
        var ink = Hex("#2b1608");
        p.Glossy(Ellipse(50, 58, 30, 30), Hex("#ffe0bd"), Hex("#f3a772"), ink, 4, 28, 90);
        // The helmet is the part of an ellipse above y = 50, joined with a flat box as its brim.
        // It is painted after the face, so it covers the forehead.
        var helmet = Inter(Ellipse(50, 46, 36, 30), HalfPlaneAbove(50));
        p.Glossy(Union(helmet, Box(50, 48, 38, 5, 2.5f)), Hex("#a9d16a"), Hex("#4f7a22"), Hex("#16260a"), 4, 16, 54);
        p.Layer(Star(50, 32, 7, 3, 5), Solid(Hex("#ffd23a")));
        foreach (var s in new[] { -1f, 1f })
        {
            p.Layer(Circle(50 + s * 11, 62, 4), Solid(ink));
            p.Layer(Circle(50 + s * 10, 61, 1.3f), Solid(White));
        }
        p.Layer(Stroke(1.8f, 42, 74, 50, 78, 58, 74), Solid(ink));
    }

    /// <summary>
    /// FlagFrame gives the flag's shape, which runs from y = 20 to 80, so cuts at 40 and 60 make
    /// three equal bands. Intersecting each band with the shape keeps the rounded corners.
    /// </summary>
    private static void FlagGerman(IconPainter p) => FlagFrame(p, (q, flag) =>
    {
        q.Layer(Inter(flag, HalfPlaneAbove(40)), Solid(Hex("#1b1b1b")));
        q.Layer(Inter(flag, Inter(HalfPlaneBelow(40), HalfPlaneAbove(60))), Solid(Hex("#d81f26")));
        q.Layer(Inter(flag, HalfPlaneBelow(60)), Solid(Hex("#ffce00")));
    });

    // ---------------- icons ----------------

    private static void Coin(IconPainter p)
    {
        // The built-in gloss is turned off and a highlight is laid on at the end, over the star as
        // well, so coin and star look like one surface. The highlight is held 3 units inside the
        // disc to keep it off the outline.
        var disc = Circle(50, 52, 36);
        p.Glossy(disc, Hex("#fff07a"), Hex("#f2a114"), Hex("#6e3b05"), 4, 16, 88, gloss: false);
        p.Layer(Ring(Circle(50, 52, 27), 2.6f), Solid(Hex("#c9770a").WithAlpha(0.9f)));
        var star = Star(50, 53, 17, 7.5f, 5);
        // A darker copy of the star, 1.6 units lower, makes it look raised; it must come before
        // the star itself. Several icons shade their symbol in this way.
        p.Layer(Move(star, 0, 1.6f), Solid(Hex("#a85d06")));
        p.Layer(star, VGradient(Hex("#fffbd0"), Hex("#ffcb3a"), 36, 70));
        p.Layer(Inter(Expand(disc, -3), Ellipse(42, 34, 26, 14)), Solid(White.WithAlpha(0.38f)));
    }

    private static void CoinStack(IconPainter p)
    {
        // Works from the bottom coin up, at y = 74, 60 and 46, so that each coin covers the back
        // of the one below. Only the lowest casts a shadow, as the others rest on a coin.
        for (int i = 0; i < 3; i++)
        {
            float y = 74 - i * 14;
            var c = Ellipse(44 + i * 2, y, 30, 12);
            // The ellipse is the coin's top and the box below it adds the thickness of its edge.
            p.Glossy(Union(c, Box(44 + i * 2, y + 4, 30, 5)), Hex("#ffe66b"), Hex("#e8960e"), Hex("#6e3b05"), 3.5f, y - 12, y + 12, gloss: false, shadow: i == 0);
            p.Layer(Inter(Expand(c, -4), HalfPlaneAbove(y - 2)), Solid(White.WithAlpha(0.35f)));
        }
        p.Layer(Circle(78, 32, 15), Solid(Hex("#6e3b05")));
        p.Layer(Circle(78, 32, 12), VGradient(Hex("#fff07a"), Hex("#f2a114"), 20, 44));
        p.Layer(Star(78, 32, 7, 3, 5), Solid(Hex("#fffbd0")));
    }

    private static void Gasoline(IconPainter p)
    {
        // The parts are drawn upright and each turned by 8 degrees about the same point (50, 55).
        // A part turned about another point would slip out of line with the rest.
        var body = Rotate(Union(Box(50, 56, 27, 33, 8), Polygon(26, 30, 44, 18, 60, 18, 60, 30)), 50, 55, 8);
        var spout = Rotate(Capsule(66, 22, 80, 10, 5), 50, 55, 8);
        p.Glossy(Union(body, spout), Hex("#ff7664"), Hex("#c11b1b"), Hex("#4c0606"), 4, 16, 90);
        var handle = Rotate(Box(50, 26, 8, 3.5f, 3.5f), 50, 55, 8);
        p.Layer(handle, Solid(Hex("#4c0606")));
        var cross = Rotate(Union(Capsule(37, 44, 63, 74, 3.5f), Capsule(63, 44, 37, 74, 3.5f)), 50, 55, 8);
        p.Layer(Move(cross, 0, 1.5f), Solid(Hex("#7f0c0c").WithAlpha(0.8f)));
        p.Layer(cross, Solid(Hex("#ff9b8a")));
    }

    private static void Medal(IconPainter p)
    {
        // The two ribbons are painted first, so the disc hides the ends where they cross.
        p.Glossy(Polygon(30, 6, 46, 6, 56, 44, 40, 48), Hex("#5ab4ff"), Hex("#1d5fc4"), NavyInk, 3, 6, 48, gloss: false);
        p.Glossy(Polygon(54, 6, 70, 6, 60, 48, 44, 44), Hex("#ff6b6b"), Hex("#c21f3a"), Hex("#4a0612"), 3, 6, 48, gloss: false);
        var disc = Circle(50, 62, 27);
        p.Glossy(disc, Hex("#fff07a"), Hex("#e8920e"), Hex("#6e3b05"), 4, 35, 90);
        p.Layer(Ring(Circle(50, 62, 20), 2), Solid(Hex("#c9770a")));
        p.Layer(Star(50, 63, 13, 5.5f, 5), VGradient(Hex("#fffbd0"), Hex("#ffc12e"), 50, 76));
    }

    private static void Gem(IconPainter p)
    {
        // The facets are half-transparent light and dark polygons over one solid gem, so they tint
        // its gradient instead of replacing it. Their corners repeat the outline's, which has to
        // be kept in mind when moving one.
        var gem = Polygon(22, 38, 36, 18, 64, 18, 78, 38, 50, 86);
        p.Glossy(gem, Hex("#8ff7ff"), Hex("#1aa3d6"), Hex("#073a52"), 4, 18, 86, gloss: false);
        p.Layer(Polygon(36, 18, 50, 38, 64, 18), Solid(White.WithAlpha(0.45f)));
        p.Layer(Polygon(22, 38, 78, 38, 50, 86), Solid(Hex("#0a6f9a").WithAlpha(0.35f)));
        p.Layer(Polygon(36, 38, 50, 86, 64, 38), Solid(White.WithAlpha(0.2f)));
    }

    /// <summary>
    /// Paints a box in three colours, closed or open. Everything is layered from back to front:
    /// glow, body, metal corners, then the lid (with rays and the dark opening when open) and the
    /// lock plate over it.
    /// </summary>
    private static void Crate(IconPainter p, UIColor top, UIColor bottom, UIColor trim, bool open, bool gray)
    {
        if (gray)
        {
            // Grey boxes are made by replacing the three colours with their brightness before
            // painting. The weights add up to 1, so white stays white, and since the eye sees
            // green as brightest it counts the most.
            float Lum(UIColor c) => c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
            top = new UIColor(Lum(top), Lum(top), Lum(top));
            bottom = new UIColor(Lum(bottom), Lum(bottom), Lum(bottom));
            trim = new UIColor(Lum(trim), Lum(trim), Lum(trim));
        }
        var ink = gray ? Hex("#2a2a2a") : Ink;
        if (open) p.Layer(Circle(50, 46, 1), Radial(Hex("#fff6b0").WithAlpha(0.95f), Hex("#fff6b0").WithAlpha(0), new(50, 46), 46), 40);
        var body = Box(50, 66, 36, 24, 6);
        p.Glossy(body, top, bottom, ink, 4, 42, 90, gloss: false);
        // planks and metal corners
        p.Layer(Box(50, 66, 36, 1.4f), Solid(Shade(bottom, 0.7f).WithAlpha(0.7f)));
        // The corners are 6 wide to each side of 20 and 80, so their outer edges fall on 14 and
        // 86, exactly the body's sides.
        foreach (var x in new[] { 20f, 80f })
            p.Glossy(Box(x, 66, 6, 24, 3), Tint(trim, 0.2f), Shade(trim, 0.7f), ink, 2.2f, 42, 90, gloss: false, shadow: false);
        if (open)
        {
            // The lid is turned about a point near its left end, (18, 40), so it swings open as if
            // hinged there.
            var lid = Rotate(Box(50, 30, 38, 10, 6), 18, 40, -18);
            p.Glossy(lid, Tint(top, 0.15f), top, ink, 4, 16, 42);
            for (int i = 0; i < 5; i++)
            {
                // Gives -60, -30, 0, 30 and 60 degrees: a fan of five rays, symmetrical about the
                // vertical.
                float a = -60 + i * 30;
                var ray = Rotate(Polygon(48, 40, 52, 40, 51, 8, 49, 8), 50, 42, a);
                p.Layer(ray, Solid(Hex("#fff6b0").WithAlpha(0.55f)), 1.5f);
            }
            // Painted after the rays, so they seem to rise out of the box instead of starting in
            // front of it.
            p.Layer(Ellipse(50, 44, 30, 6), Solid(Shade(bottom, 0.4f)));
        }
        else
        {
            var lid = Box(50, 38, 40, 12, 6);
            p.Glossy(lid, Tint(top, 0.2f), top, ink, 4, 26, 50);
        }
        // the lock plate
        var plate = Box(50, open ? 56 : 50, 9, 11, 3.5f);
        // The plate sits 6 units lower on an open box, since there is no closed lid for it to
        // overlap. The keyhole moves by the same amount, so the two have to be changed together.
        p.Glossy(plate, Tint(trim, 0.35f), Shade(trim, 0.75f), ink, 2.5f, 40, 62, shadow: false);
        p.Layer(Circle(50, open ? 54 : 48, 2.6f), Solid(ink));
    }

    private static void Acid(IconPainter p)
    {
        // A circle for the body joined with a triangle whose tip is at y = 8; the join gives one
        // outline without an inner line.
        var drop = Union(Circle(50, 62, 26), Polygon(50, 8, 74, 52, 26, 52));
        p.Glossy(drop, Hex("#c8ff6a"), Hex("#3fb81a"), Hex("#153f06"), 4, 10, 90, gloss: false);
        p.Layer(Ellipse(40, 56, 7, 12), Solid(White.WithAlpha(0.55f)));
        p.Layer(Circle(62, 72, 6), Solid(Hex("#2a8a10").WithAlpha(0.6f)));
        p.Layer(Circle(54, 80, 3.5f), Solid(Hex("#2a8a10").WithAlpha(0.6f)));
    }

    private static void Armor(IconPainter p)
    {
        var plate = ShieldShape(50, 50, 34);
        p.Glossy(plate, Hex("#eef2f7"), Hex("#7d8899"), Hex("#1e2430"), 4, 12, 88);
        p.Layer(Ring(ShieldShape(50, 50, 25), 1.8f), Solid(Hex("#5b6473")));
        // Every rivet is a dark dot with a smaller light one shifted up and left, which puts the
        // light on the same side for the three of them.
        foreach (var (x, y) in new[] { (30f, 26f), (70f, 26f), (50f, 76f) })
        {
            p.Layer(Circle(x, y, 4), Solid(Hex("#4a5260")));
            p.Layer(Circle(x - 1, y - 1, 2.2f), Solid(Hex("#dfe4ec")));
        }
    }

    /// <summary>
    /// Joins a rounded box with a triangle of the same width, so the sides run on without a step.
    /// For a centre of (50, 50) and r = 34 the top lies at 50 - 8.5 - 23.8 = 17.7 and the point at
    /// 50 + 39.1 = 89.1, so the shape reaches further down than r suggests.
    /// </summary>
    private static Sdf ShieldShape(float cx, float cy, float r) =>
        Union(Box(cx, cy - r * 0.25f, r * 0.95f, r * 0.7f, r * 0.25f),
            Polygon(cx - r * 0.95f, cy - r * 0.1f, cx + r * 0.95f, cy - r * 0.1f, cx, cy + r * 1.15f));

    private static void Bullet(IconPainter p)
    {
        var tip = Rotate(Union(Ellipse(50, 36, 14, 26), Box(50, 46, 14, 8)), 50, 50, 35);
        var casing = Rotate(Box(50, 66, 15, 18, 3), 50, 50, 35);
        var rim = Rotate(Box(50, 86, 17, 4, 2), 50, 50, 35);
        // The three parts are painted together for a common outline, and the tip is then coloured
        // again over it. Each is turned by 35 degrees about the cell's centre, so the parts stay
        // in line.
        p.Glossy(Union(tip, casing, rim), Hex("#ffd88a"), Hex("#b8741e"), Ink, 4, 10, 90, gloss: false);
        p.Layer(tip, VGradient(Hex("#ffb27a"), Hex("#c0521c"), 10, 60));
        p.Layer(Rotate(Box(50, 50, 15, 1.8f), 50, 50, 35), Solid(Hex("#6b3a0c")));
        p.Layer(Rotate(Ellipse(44, 34, 3.5f, 14), 50, 50, 35), Solid(White.WithAlpha(0.55f)));
        p.Layer(Rotate(Box(44, 68, 3, 14, 1.5f), 50, 50, 35), Solid(White.WithAlpha(0.4f)));
    }

    private static void Bolt(IconPainter p)
    {
        var bolt = Polygon(58, 6, 24, 54, 46, 54, 38, 94, 76, 40, 54, 40, 66, 6);
        // The glow goes under the bolt and fades to nothing before the cell's edge.
        p.Layer(Circle(50, 50, 1), Radial(Hex("#9ff3ff").WithAlpha(0.7f), Hex("#9ff3ff").WithAlpha(0), new(50, 50), 48), 40);
        p.Glossy(bolt, Hex("#fff9a0"), Hex("#ffb20f"), Hex("#5a3300"), 4, 6, 94);
        p.Layer(Polygon(56, 14, 34, 48, 42, 48), Solid(White.WithAlpha(0.55f)));
    }

    private static void Flame(IconPainter p)
    {
        // Circle and jagged polygon overlap so that the flame has a round base and pointed
        // tongues. The inner flame is built in the same way, smaller and lower.
        var outer = Union(Circle(50, 64, 26), Polygon(24, 62, 34, 30, 44, 38, 52, 6, 66, 34, 72, 26, 76, 62));
        p.Glossy(outer, Hex("#ffd23a"), Hex("#f0401a"), Hex("#5a1000"), 4, 10, 90, gloss: false);
        var inner = Union(Circle(50, 70, 15), Polygon(36, 70, 44, 50, 50, 56, 56, 36, 64, 70));
        p.Layer(inner, VGradient(Hex("#fffbd0"), Hex("#ffc12e"), 36, 86));
        p.Layer(Ellipse(40, 62, 4, 9), Solid(White.WithAlpha(0.5f)));
    }

    private static void Shield(IconPainter p, int stars)
    {
        var shape = ShieldShape(50, 48, 36);
        p.Glossy(shape, Hex("#7fd4ff"), Hex("#1f5fc9"), NavyInk, 4, 10, 90);
        p.Layer(Ring(ShieldShape(50, 48, 27), 2.2f), Solid(White.WithAlpha(0.85f)));
        // Gives the stars' positions across. Any count other than 1 or 2 falls to the row of
        // three, so the callers' range of 1 to 3 is what this expects.
        float[] xs = stars switch { 1 => new[] { 50f }, 2 => new[] { 40f, 60f }, _ => new[] { 34f, 50f, 66f } };
        foreach (var x in xs)
        {
            // In the row of three the middle star is raised from 50 to 44, which makes a shallow
            // arch. The exact comparison with 50 works because the value is the literal from the
            // array above.
            float y = stars == 3 && x == 50 ? 44 : 50;
            // A single star may be larger (16 against 10); at that size three of them, 16 units
            // apart, would overlap.
            var s = Star(x, y, stars == 1 ? 16 : 10, stars == 1 ? 7 : 4.4f, 5);
            p.Layer(Expand(s, 2), Solid(NavyInk));
            p.Layer(s, VGradient(Hex("#fffbd0"), Hex("#ffc12e"), y - 12, y + 12));
        }
    }

    private static void Multiplier(IconPainter p, string text)
    {
        var disc = Star(50, 50, 46, 38, 14, 0);
        p.Glossy(Expand(disc, -2), Hex("#ffe14d"), Hex("#f07c12"), Ink, 3.5f, 6, 94, gloss: false);
        p.Layer(Circle(50, 50, 32), VGradient(Hex("#ff9f3a"), Hex("#e0520e"), 18, 82));
        // Labels of three characters, such as "x10", use smaller and thinner glyphs than "x2", so
        // both fit the disc of radius 32.
        float gw = text.Length > 2 ? 20 : 26, gh = text.Length > 2 ? 30 : 36;
        float w = TextWidth(text, gw, 0.98f);
        // Starting half the measured width to the left of 50 centres the text. TextWidth must get
        // the same glyph width and spacing as Text, or the label would sit off centre.
        var glyphs = Text(text, 50 - w / 2, 50 - gh / 2, gw, gh, text.Length > 2 ? 3.8f : 4.6f, 0.98f);
        // The outline is the text grown by 3.2 units, painted once 2 units lower for depth and
        // once in place, before the glyphs themselves.
        p.Layer(Move(Expand(glyphs, 3.2f), 0, 2), Solid(Ink));
        p.Layer(Expand(glyphs, 3.2f), Solid(Ink));
        p.Layer(glyphs, VGradient(White, Hex("#ffe9a8"), 50 - gh / 2, 50 + gh / 2));
        p.Layer(Inter(Circle(50, 50, 30), Ellipse(44, 30, 26, 12)), Solid(White.WithAlpha(0.25f)));
    }

    private static void Swords(IconPainter p)
    {
        // One upright sword is turned by -45 and then 45 degrees about the centre. The second pass
        // covers the first where the blades cross.
        foreach (var a in new[] { -45f, 45f })
        {
            var blade = Rotate(Union(Polygon(46, 64, 46, 16, 50, 8, 54, 16, 54, 64)), 50, 50, a);
            var guard = Rotate(Capsule(36, 66, 64, 66, 4.5f), 50, 50, a);
            var grip = Rotate(Capsule(50, 70, 50, 86, 4.5f), 50, 50, a);
            var pommel = Rotate(Circle(50, 90, 5.5f), 50, 50, a);
            p.Glossy(blade, Hex("#ffffff"), Hex("#9aa7ba"), Hex("#1e2430"), 3.5f, 8, 64, gloss: false);
            p.Layer(Rotate(Polygon(50, 12, 50, 62, 54, 62, 54, 16), 50, 50, a), Solid(Hex("#6b7a92").WithAlpha(0.5f)));
            p.Glossy(Union(guard, grip, pommel), Hex("#ffd86b"), Hex("#c07a12"), Ink, 3, 60, 96, gloss: false, shadow: false);
        }
    }

    private static void Speed(IconPainter p)
    {
        // Two arrowheads, moved 14 left and 12 right. They overlap slightly, and the right one is
        // painted last and lies in front.
        foreach (var dx in new[] { -14f, 12f })
        {
            var chevron = Polygon(30 + dx, 20, 52 + dx, 20, 76 + dx, 50, 52 + dx, 80, 30 + dx, 80, 54 + dx, 50);
            p.Glossy(chevron, Hex("#8ff5ff"), Hex("#1a96e0"), NavyInk, 4, 20, 80);
        }
    }

    /// <summary>
    /// Also serves as the tap booster when sparkle is set; the hand itself is the same in both
    /// cases.
    /// </summary>
    private static void Hand(IconPainter p, bool sparkle)
    {
        var skinTop = Hex("#ffe0bd");
        var skinBottom = Hex("#f3a772");
        var ink = Hex("#5a2a10");
        var palm = Box(52, 66, 22, 20, 10);
        var finger = Capsule(44, 18, 44, 60, 8.5f);
        var f2 = Capsule(58, 46, 58, 60, 8);
        var f3 = Capsule(70, 50, 70, 62, 7.5f);
        var thumb = Capsule(30, 66, 22, 50, 8);
        var cuff = Box(54, 90, 20, 6, 3);
        var hand = Union(palm, finger, f2, f3, thumb);
        // Palm, fingers, thumb and cuff go down as one shape so that no outlines show between
        // them. The cuff is then painted again in blue, and the thin arc after it marks the gap
        // between the shorter fingers.
        p.Glossy(Union(hand, cuff), skinTop, skinBottom, ink, 4, 10, 92, gloss: false);
        p.Glossy(cuff, Hex("#72ceff"), Hex("#2477da"), ink, 2, 84, 96, gloss: false, shadow: false);
        p.Layer(Inter(Ring(f2, 0.9f), HalfPlaneAbove(56)), Solid(ink.WithAlpha(0.5f)));
        p.Layer(Capsule(41, 22, 41, 44, 2.6f), Solid(White.WithAlpha(0.55f)));
        p.Layer(Ellipse(44, 15, 5, 3), Solid(Hex("#fff3e6").WithAlpha(0.8f)));
        if (!sparkle) return;
        // Each entry is a position and a size. The inner radius is 0.35 of the outer one, so the
        // largest star has radii of 11 and 3.85, and the gradient follows each star's own height.
        foreach (var (x, y, s) in new[] { (76f, 18f, 11f), (86f, 38f, 6f), (22f, 24f, 7f) })
            p.Glossy(Star(x, y, s, s * 0.35f, 4, 0), Hex("#fffbd0"), Hex("#ffc12e"), Ink, 2, y - s, y + s, gloss: false, shadow: false);
    }

    private static void Barricade(IconPainter p)
    {
        // The three pointed posts come first and the two planks go across them.
        foreach (var x in new[] { 28f, 50f, 72f })
            p.Glossy(Union(Box(x, 60, 8, 30, 3), Polygon(x - 8, 32, x, 20, x + 8, 32)), Hex("#e8b57a"), Hex("#9a5d2b"), Ink, 3.5f, 20, 90, gloss: false);
        foreach (var y in new[] { 46f, 72f })
        {
            // Each plank turns by -6 degrees about its own middle. The nails below are 20 units
            // from that middle and so sit 2 units lower on the left and higher on the right, close
            // to 20 * tan 6° = 2.1.
            var plank = Rotate(Box(50, y, 40, 6, 2), 50, y, -6);
            p.Glossy(plank, Hex("#d49a5c"), Hex("#7d4a20"), Ink, 3, y - 6, y + 6, gloss: false, shadow: false);
            p.Layer(Circle(30, y + 2, 2), Solid(Hex("#3a3f4c")));
            p.Layer(Circle(70, y - 2, 2), Solid(Hex("#3a3f4c")));
        }
    }

    /// <summary>
    /// Every thread has its own copy, which starts as null; an initializer here would run for one
    /// thread only, so Scratch creates the buffer on first use. The next Scratch call on the same
    /// thread reuses it, so an icon painted into it must not itself use SmallBadge or PortraitBack.
    /// </summary>
    [ThreadStatic] private static float[]? _scratch;

    /// <summary>A cleared icon-sized painter for an icon painted inside another, on a buffer each painting thread reuses.</summary>
    private static IconPainter Scratch() => new(IconSize, IconSize, _scratch ??= new float[IconPainter.BufferLength(IconSize, IconSize)]);

    /// <summary>
    /// Paints the small icon into the thread's buffer, then a dark and a light disc on the target,
    /// and finally copies the icon into a circle on top. Call it after the main picture, which it
    /// is meant to cover.
    /// </summary>
    private static void SmallBadge(IconPainter p, Action<IconPainter> paintSmall)
    {
        // paints a second icon at a quarter size in the lower right corner
        var tmp = Scratch();
        // The cell has to be started before the small icon is painted, and the painting has to be
        // finished before the copy below reads the pixels.
        tmp.BeginCell(0, 0, IconSize, IconSize);
        paintSmall(tmp);
        p.Layer(Circle(74, 74, 22), Solid(Ink));
        p.Layer(Circle(74, 74, 19), VGradient(Hex("#fff8e8"), Hex("#e8cf9f"), 55, 93));
        p.Layer(Circle(74, 74, 18), q =>
        {
            // Maps the 36-unit square from 56 to 92 onto the whole buffer: the badge's centre at
            // 74 gives 18 / 36 * 128 = 64. The circle of radius 18 just fits this square, so the
            // corners of the small icon are cut off.
            int x = (int)Math.Clamp((q.X - 56) / 36f * IconSize, 0, IconSize - 1);
            int y = (int)Math.Clamp((q.Y - 56) / 36f * IconSize, 0, IconSize - 1);
            return tmp.ColorAt(x, y);
        });
    }

    private static void Heart(IconPainter p)
    {
        // Two circles make the lobes and a triangle the point. The triangle's upper corners lie
        // near the circles' outer sides, which keeps the outline smooth.
        var heart = Union(Circle(35, 40, 19), Circle(65, 40, 19), Polygon(17, 46, 83, 46, 50, 86));
        p.Glossy(heart, Hex("#ff8a9a"), Hex("#d11f3f"), Hex("#4a0612"), 4, 20, 86);
    }

    private static void Plus(IconPainter p)
    {
        var plus = Union(Box(50, 50, 11, 32, 5), Box(50, 50, 32, 11, 5));
        p.Glossy(plus, Hex("#b8ff7a"), Hex("#3aa518"), Hex("#174a07"), 4, 18, 82);
    }

    private static void Plane(IconPainter p)
    {
        // The plane is drawn flying to the right, with wings and tail mirrored about y = 50, and
        // then turned by -30 degrees so that the nose points up. The cockpit and the stripe need
        // the same turn about the same centre.
        var body = Rotate(Union(Ellipse(50, 50, 40, 9), Polygon(44, 48, 62, 48, 40, 14, 30, 14), Polygon(44, 52, 62, 52, 40, 86, 30, 86),
            Polygon(14, 48, 22, 48, 12, 34, 8, 34), Polygon(14, 52, 22, 52, 12, 66, 8, 66)), 50, 50, -30);
        p.Glossy(body, Hex("#d8e6f5"), Hex("#6f86a6"), Hex("#17233a"), 4, 14, 86);
        p.Layer(Rotate(Ellipse(74, 50, 8, 4.5f), 50, 50, -30), Solid(Hex("#4fc2ff")));
        p.Layer(Rotate(Box(40, 50, 4, 7), 50, 50, -30), Solid(Hex("#d42f28")));
    }

    private static void Bomb(IconPainter p)
    {
        p.Glossy(Circle(46, 58, 30), Hex("#5c6478"), Hex("#1b1f2a"), Hex("#05070c"), 4, 28, 88, gloss: false);
        p.Layer(Ellipse(36, 46, 9, 6), Solid(White.WithAlpha(0.45f)));
        // The neck is turned about its own middle to point at the fuse, and is painted over the
        // ball so that its foot is not hidden.
        p.Glossy(Rotate(Box(64, 30, 8, 6, 2), 64, 30, 40), Hex("#9aa3b8"), Hex("#4a5266"), Hex("#05070c"), 2.5f, 22, 38, gloss: false, shadow: false);
        p.Layer(Stroke(2.5f, 68, 24, 74, 16, 82, 16), Solid(Hex("#8a5a2a")));
        p.Layer(Star(84, 14, 10, 4, 6), Solid(Hex("#ffd23a")));
        p.Layer(Star(84, 14, 5, 2, 6), Solid(White));
    }

    private static void Tank(IconPainter p)
    {
        var tracks = Box(50, 72, 40, 11, 11);
        var hull = Polygon(14, 62, 86, 62, 78, 48, 22, 48);
        var turret = Box(46, 40, 18, 11, 8);
        var barrel = Box(74, 38, 18, 4, 2);
        // Hull, turret and barrel share one outline. The tracks follow as a separate shape,
        // covering the hull's lower edge, with five wheels at x = 22 to 78 in steps of 14.
        p.Glossy(Union(hull, turret, barrel), Hex("#a9d16a"), Hex("#4f7a22"), Hex("#16260a"), 4, 26, 64);
        p.Glossy(tracks, Hex("#5b6070"), Hex("#262a33"), Hex("#0a0c10"), 4, 60, 84, gloss: false, shadow: false);
        for (int i = 0; i < 5; i++) p.Layer(Circle(22 + i * 14, 72, 5), Solid(Hex("#9aa3b8")));
        p.Layer(Star(44, 40, 6, 2.6f, 5), Solid(Hex("#ffd23a")));
    }

    private static void Blueprint(IconPainter p)
    {
        var sheet = Rotate(Box(50, 52, 32, 36, 4), 50, 52, -8);
        p.Glossy(sheet, Hex("#6cc2ff"), Hex("#1f5fc9"), NavyInk, 4, 14, 90, gloss: false);
        // Thin boxes, less than a unit to each side, form the grid. It takes the sheet's own turn
        // of -8 degrees about (50, 52), as do the gear and the folded corner, so the drawing stays
        // square to the paper.
        var grid = Rotate(Union(Box(50, 52, 0.8f, 30), Box(36, 52, 0.8f, 30), Box(64, 52, 0.8f, 30), Box(50, 36, 26, 0.8f), Box(50, 52, 26, 0.8f), Box(50, 68, 26, 0.8f)), 50, 52, -8);
        p.Layer(grid, Solid(White.WithAlpha(0.35f)));
        p.Layer(Rotate(Ring(IconPainter.Gear(50, 52, 16, 12, 8), 1.8f), 50, 52, -8), Solid(White));
        p.Layer(Rotate(Polygon(18, 16, 34, 16, 18, 32), 50, 52, -8), Solid(Hex("#0f3a7a")));
    }

    private static void Puzzle(IconPainter p)
    {
        // The outline repeats the one in PuzzlePiece, so a change to the shape belongs in both
        // places if the plain icon and the coloured pieces are to match.
        var piece = Sub(Union(Box(48, 54, 28, 28, 5), Circle(48, 22, 10), Circle(80, 54, 10)), Union(Circle(20, 54, 9), Circle(48, 86, 9)));
        p.Glossy(piece, Hex("#ffd96b"), Hex("#f08a12"), Ink, 4, 14, 86);
    }

    /// <summary>
    /// Common frame for the language flags. It lays down the shadow and a dark border 4 units wide,
    /// lets the caller fill the flag's shape, and then adds shine and shade over the result. The
    /// fill has to intersect its bands with the shape it receives, or they would cover the border.
    /// </summary>
    private static void FlagFrame(IconPainter p, Action<IconPainter, Sdf> fill)
    {
        var flag = Box(50, 50, 42, 30, 9);
        p.Layer(Move(Expand(flag, 4), 0, 3), Solid(new UIColor(0, 0, 0, 0.35f)), 2.5f);
        p.Layer(Expand(flag, 4), Solid(Hex("#1b1b2b")));
        fill(p, flag);
        p.Layer(Inter(Expand(flag, -1.5f), HalfPlaneAbove(46)), VGradient(White.WithAlpha(0.35f), White.WithAlpha(0.05f), 20, 46));
        p.Layer(Inter(Expand(flag, -1f), HalfPlaneBelow(72)), Solid(new UIColor(0, 0, 0, 0.15f)));
    }

    private static void FlagEnglish(IconPainter p) => FlagFrame(p, (q, flag) =>
    {
        var blue = Hex("#1f3f96");
        var red = Hex("#d81f30");
        q.Layer(flag, Solid(blue));
        // The diagonals and crosses are laid down from back to front: wide white, narrow red, then
        // the upright white cross and the red one inside it. The shapes run past the flag's edges
        // on purpose and are cut by the intersection.
        var diag = Union(Capsule(8, 20, 92, 80, 6.5f), Capsule(92, 20, 8, 80, 6.5f));
        q.Layer(Inter(flag, diag), Solid(White));
        var diagRed = Union(Capsule(8, 20, 92, 80, 2.6f), Capsule(92, 20, 8, 80, 2.6f));
        q.Layer(Inter(flag, diagRed), Solid(red));
        q.Layer(Inter(flag, Union(Box(50, 50, 50, 10), Box(50, 50, 10, 40))), Solid(White));
        q.Layer(Inter(flag, Union(Box(50, 50, 50, 6), Box(50, 50, 6, 40))), Solid(red));
    });

    private static void FlagRussian(IconPainter p) => FlagFrame(p, (q, flag) =>
    {
        // Uses the same cuts at 40 and 60 as the German flag, which divide the height of 60 into
        // equal bands.
        q.Layer(Inter(flag, HalfPlaneAbove(40)), Solid(Hex("#f4f6fa")));
        q.Layer(Inter(flag, Inter(HalfPlaneBelow(40), HalfPlaneAbove(60))), Solid(Hex("#1f52b8")));
        q.Layer(Inter(flag, HalfPlaneBelow(60)), Solid(Hex("#d81f30")));
    });

    private static void GearIcon(IconPainter p)
    {
        // The hole is subtracted before painting, so it is truly clear and gets an outline of its
        // own.
        var gear = Sub(IconPainter.Gear(50, 50, 40, 30, 9), Circle(50, 50, 12));
        p.Glossy(gear, Hex("#dfe7f2"), Hex("#6c7b93"), Hex("#141b28"), 4, 10, 90);
        p.Layer(Ring(Circle(50, 50, 20), 2.4f), Solid(Hex("#53627a").WithAlpha(0.7f)));
    }

    private static void Arrow(IconPainter p, bool up)
    {
        var arrow = Union(Polygon(50, 14, 84, 50, 62, 50, 62, 84, 38, 84, 38, 50, 16, 50));
        // Turning the shape by half a turn moves the tip from y = 14 to 86. The colours are
        // applied afterwards, so the light still comes from above in both directions.
        if (!up) arrow = Rotate(arrow, 50, 50, 180);
        // The shape is shrunk by 2 units before painting, which leaves room for the outline.
        p.Glossy(Expand(arrow, -2), Hex("#b8ff7a"), Hex("#3aa518"), Hex("#174a07"), 4, 14, 86);
    }

    private static void Close(IconPainter p)
    {
        // A round button with a cross of two rounded strokes; a darker copy 2 units lower gives
        // the cross its depth.
        p.Glossy(Circle(50, 50, 38), Hex("#ff8573"), Hex("#c8221e"), Hex("#4a0606"), 4, 12, 88);
        var x = Union(Capsule(36, 36, 64, 64, 7), Capsule(64, 36, 36, 64, 7));
        p.Layer(Move(x, 0, 2), Solid(Hex("#6e0c0c").WithAlpha(0.7f)));
        p.Layer(x, Solid(White));
    }

    private static void Check(IconPainter p)
    {
        var check = Stroke(9, 22, 52, 42, 72, 80, 28);
        p.Glossy(check, Hex("#b8ff7a"), Hex("#3aa518"), Hex("#174a07"), 4, 24, 80);
    }

    private static void Lock(IconPainter p)
    {
        // The shackle is the upper part of a rounded ring, once wider in ink and once narrower in
        // metal, which leaves a dark edge on both sides. It is cut at y = 44, and the body painted
        // next starts at 40, so the cut ends are hidden.
        p.Layer(Inter(Ring(Box(50, 34, 17, 20, 17), 5.5f), HalfPlaneAbove(44)), Solid(Ink));
        p.Layer(Inter(Ring(Box(50, 34, 17, 20, 17), 3.2f), HalfPlaneAbove(44)), VGradient(Hex("#e8edf5"), Hex("#8c97aa"), 12, 44));
        p.Glossy(Box(50, 64, 30, 24, 7), Hex("#ffe06b"), Hex("#e08a10"), Ink, 4, 40, 88);
        p.Layer(Union(Circle(50, 60, 6), Box(50, 70, 2.8f, 8, 1.4f)), Solid(Hex("#5a2f05")));
    }

    /// <summary>
    /// Used for the gold star and the grey one, which differ in colours alone.
    /// </summary>
    private static void StarShape(IconPainter p, UIColor top, UIColor bottom, UIColor ink) =>
        p.Glossy(Expand(Star(50, 54, 42, 19, 5), -2), top, bottom, ink, 4, 12, 90);

    private static void StarIcon(IconPainter p) => StarShape(p, Hex("#fff27a"), Hex("#f39c12"), Ink);

    private static void Clock(IconPainter p)
    {
        p.Glossy(Circle(50, 52, 38), Hex("#7fd4ff"), Hex("#1f5fc9"), NavyInk, 4, 14, 90, gloss: false);
        p.Layer(Circle(50, 52, 29), VGradient(White, Hex("#dfe8f5"), 22, 82));
        for (int i = 0; i < 12; i++)
        {
            // Turns the hour into radians. With the sine across and the negative cosine down, hour
            // 0 is at the top and the count runs clockwise: hour 3 lies at (73, 52). Every third
            // mark is larger.
            float a = i * 30 * MathF.PI / 180;
            p.Layer(Circle(50 + MathF.Sin(a) * 23, 52 - MathF.Cos(a) * 23, i % 3 == 0 ? 2.6f : 1.4f), Solid(NavyInk));
        }
        p.Layer(Stroke(3.2f, 50, 52, 50, 32), Solid(NavyInk));
        p.Layer(Stroke(3.2f, 50, 52, 64, 60), Solid(Hex("#d42f28")));
        p.Layer(Circle(50, 52, 4), Solid(NavyInk));
        p.Layer(Inter(Circle(50, 52, 36), Ellipse(44, 30, 26, 12)), Solid(White.WithAlpha(0.3f)));
    }

    private static void Trophy(IconPainter p)
    {
        var cup = Union(Polygon(24, 14, 76, 14, 70, 44, 60, 56, 40, 56, 30, 44), Box(50, 64, 6, 10), Box(50, 80, 20, 8, 3));
        var handles = Union(Ring(Circle(24, 30, 11), 3.5f), Ring(Circle(76, 30, 11), 3.5f));
        // The handles are rings cut to the parts left of 30 and right of 70, so they do not show
        // inside the cup. A shape is a function that is negative inside, hence 70 - X for "right
        // of 70".
        p.Glossy(Union(cup, Inter(handles, Union(HalfPlaneLeft(30), p2 => 70 - p2.X))), Hex("#fff07a"), Hex("#e0860e"), Ink, 4, 12, 90);
        p.Layer(Star(50, 32, 10, 4.4f, 5), Solid(Hex("#fffbd0")));
        p.Layer(Box(50, 80, 14, 3, 1.5f), Solid(Hex("#7a3d08")));
    }

    /// <summary>
    /// Shared by the wave icons, the plain zombie and the boss, which pass their own colours. The
    /// eyes differ in size and height, which gives the face its crooked look.
    /// </summary>
    private static void ZombieHead(IconPainter p, UIColor top, UIColor bottom)
    {
        var head = Union(Box(50, 50, 32, 34, 16), Ellipse(50, 74, 26, 14));
        p.Glossy(head, top, bottom, Hex("#14260a"), 4, 14, 92);
        p.Layer(Circle(38, 46, 9), Solid(White));
        p.Layer(Circle(64, 44, 7), Solid(White));
        p.Layer(Circle(40, 47, 4), Solid(Hex("#c8221e")));
        p.Layer(Circle(63, 45, 3), Solid(Hex("#c8221e")));
        p.Layer(Box(50, 72, 16, 5, 2.5f), Solid(Hex("#2a1208")));
        foreach (var x in new[] { 40f, 48f, 56f }) p.Layer(Box(x, 69, 2.5f, 2.5f, 0.8f), Solid(White));
        p.Layer(Stroke(2, 26, 28, 36, 34, 30, 40), Solid(Hex("#2f5a1a").WithAlpha(0.7f)));
    }

    /// <summary>The tutorial's guide: a survivor in a helmet, her eyes, brows and mouth set by <paramref name="mood"/>.</summary>
    private static void GuideFace(IconPainter p, string mood)
    {
        var skin = Hex("#ffd7b0");
        p.Glossy(Circle(50, 54, 32), skin, Hex("#e8a878"), Ink, 4, 22, 88);
        // The box cuts the ellipse off at y = 44, which leaves the helmet's dome. The band painted
        // next covers the cut edge.
        p.Glossy(Sub(Ellipse(50, 36, 36, 22), Box(50, 52, 40, 8)), Hex("#8fb84a"), Hex("#4f7a22"), Ink, 3.5f, 14, 44);
        p.Layer(Box(50, 45, 38, 4, 2), Solid(Hex("#3e5f1a")));
        // The frightened face gets larger whites and smaller pupils (7.5 and 3 instead of 5.5 and
        // 3.5). The remaining differences between moods are in the switch.
        var scared = mood == "Scary";
        foreach (var x in new[] { 38f, 62f })
        {
            p.Layer(Circle(x, 56, scared ? 7.5f : 5.5f), Solid(White));
            p.Layer(Circle(x, 57, scared ? 3f : 3.5f), Solid(Ink));
        }
        switch (mood)
        {
            case "Angry":
                // The brows drop from 46 at the outside to 51 near the nose, and the mouth's
                // middle is higher than its corners, so it curves down.
                p.Layer(Stroke(2.4f, 30, 46, 44, 51), Solid(Ink));
                p.Layer(Stroke(2.4f, 70, 46, 56, 51), Solid(Ink));
                p.Layer(Stroke(2.4f, 40, 76, 50, 71, 60, 76), Solid(Hex("#7a2a18")));
                break;
            case "Happy":
                // Taking the box, which ends at y = 67, out of the circle leaves its lower part:
                // an open smile with a straight upper edge.
                p.Layer(Sub(Circle(50, 66, 13), Box(50, 58, 16, 9)), Solid(Hex("#b8322a")));
                p.Layer(Circle(32, 68, 4.5f), Solid(Hex("#ff8a8a").WithAlpha(0.6f)));
                p.Layer(Circle(68, 68, 4.5f), Solid(Hex("#ff8a8a").WithAlpha(0.6f)));
                break;
            case "Scary":
                p.Layer(Stroke(2.2f, 30, 44, 44, 42), Solid(Ink));
                p.Layer(Stroke(2.2f, 70, 44, 56, 42), Solid(Ink));
                p.Layer(Ellipse(50, 75, 7, 8.5f), Solid(Hex("#5a1a10")));
                break;
            default:
                // "Normal" is handled here, as is a mood that matches none of the cases: a
                // straight mouth and no brows.
                p.Layer(Stroke(2.4f, 41, 74, 59, 74), Solid(Hex("#7a2a18")));
                break;
        }
    }

    private static void Horns(IconPainter p)
    {
        // Mirrored about x = 50 through the sign s. There is no shadow, because the horns lie on
        // the head and not on the background.
        foreach (var s in new[] { -1f, 1f })
            p.Glossy(Polygon(50 + s * 18, 22, 50 + s * 34, 6, 50 + s * 30, 28), Hex("#fff2d6"), Hex("#b8a07a"), Ink, 3, 6, 28, gloss: false, shadow: false);
    }

    private static void Moon(IconPainter p)
    {
        // A crescent is what remains of one circle after another, moved to the upper right, is
        // taken out of it.
        var moon = Sub(Circle(48, 52, 36), Circle(66, 40, 30));
        p.Layer(Circle(50, 50, 1), Radial(Hex("#fff3a0").WithAlpha(0.5f), Hex("#fff3a0").WithAlpha(0), new(46, 54), 50), 40);
        p.Glossy(moon, Hex("#fff7b0"), Hex("#f2b92a"), Hex("#4a3205"), 4, 16, 88, gloss: false);
        p.Layer(Circle(30, 60, 4), Solid(Hex("#d49a1a").WithAlpha(0.5f)));
        p.Layer(Circle(40, 76, 3), Solid(Hex("#d49a1a").WithAlpha(0.5f)));
        p.Layer(Star(76, 70, 8, 3, 4, 0), Solid(Hex("#fffbd0")));
    }

    /// <summary>The sector counts the wheel's face is painted for.</summary>
    public static readonly int[] WheelFaceSectors = [6, 8, 10, 12];

    /// <summary>The colours of the wheel's sectors, clockwise from the top; a last sector that would repeat the first takes the third.</summary>
    public static UIColor WheelSectorColor(int i, int n)
    {
        string[] colors = ["#ff6b5a", "#ffd23a", "#4fc2ff", "#7be05a", "#c07aff", "#ff9a3a"];
        // With 7 sectors the last index is 6, which would wrap to colour 0 and touch the first
        // sector of the same colour; it takes index 2 instead. The painted counts 6, 8, 10 and 12
        // leave remainders of 0, 2, 4 and 0, so they do not reach this case.
        if (i == n - 1 && n % colors.Length == 1) i = 2;
        return Hex(colors[i % colors.Length]);
    }

    /// <summary>n sectors, the first centred at the top, the others clockwise.</summary>
    private static void WheelFace(IconPainter p, int n)
    {
        var width = MathF.Tau / n;
        for (int i = 0; i < n; i++)
        {
            // The outline starts at the wheel's centre, then nine points along the outer arc close
            // the sector.
            var xy = new List<float> { 50, 50 };
            for (int k = 0; k <= 8; k++)
            {
                // Half a sector is taken off so that sector 0 is centred at the top. With 8
                // sectors the width is 45 degrees and sector 0 runs from -22.5 to 22.5. A wheel
                // that stops on a given sector relies on this layout.
                var a = (i - 0.5f) * width + width * k / 8;
                // The points lie at radius 60, beyond the disc of 48.5, so the straight lines
                // between them stay outside and the intersection below gives a truly round edge.
                xy.Add(50 + MathF.Sin(a) * 60);
                xy.Add(50 - MathF.Cos(a) * 60);
            }
            p.Layer(Inter(Polygon(xy.ToArray()), Circle(50, 50, 48.5f)), Solid(WheelSectorColor(i, n)));
        }
        p.Layer(Ring(Circle(50, 50, 48.5f), 0.6f), Solid(Ink));
    }

    private static void WheelRim(IconPainter p)
    {
        // The rim leaves the area between ring and hub clear, so the face underneath shows
        // through. The dark ring is slightly wider than the gold one over it and so forms its
        // border.
        p.Layer(Ring(Circle(50, 50, 46.5f), 3.4f), Solid(Ink), 0.4f);
        p.Layer(Ring(Circle(50, 50, 46.5f), 2.6f), VGradient(Hex("#ffe06b"), Hex("#e08a10"), 0, 100));
        for (int i = 0; i < 16; i++)
        {
            // Sixteen lights, 22.5 degrees apart, on the ring's middle radius of 46.5.
            var a = i * MathF.Tau / 16;
            p.Fill(Circle(50 + MathF.Cos(a) * 46.5f, 50 + MathF.Sin(a) * 46.5f, 1.1f), Hex("#fff7d0"));
        }
        p.Glossy(Circle(50, 50, 9), Hex("#fff7b0"), Hex("#e08a10"), Ink, 1.6f, 41, 59, shadow: false);
    }

    private static void Wheel(IconPainter p)
    {
        p.Glossy(Circle(50, 50, 40), Hex("#ffe06b"), Hex("#e08a10"), Ink, 4, 10, 90, gloss: false);
        // One colour for each of the eight wedges, so the list and the loop must keep the same
        // length. Neighbours differ, including the last and the first.
        var colors = new[] { Hex("#ff5a5a"), Hex("#ffd23a"), Hex("#4fc2ff"), Hex("#7be05a"), Hex("#c07aff"), Hex("#ff9a3a"), Hex("#4fc2ff"), Hex("#ffd23a") };
        for (int i = 0; i < 8; i++)
        {
            float a0 = i * MathF.Tau / 8, a1 = (i + 1) * MathF.Tau / 8;
            // An extra point at radius 44 in the middle of the arc pushes the wedge's edge
            // outwards, so the circle of 33 alone decides where the coloured part ends.
            var wedge = Polygon(50, 50, 50 + MathF.Cos(a0) * 40, 50 + MathF.Sin(a0) * 40, 50 + MathF.Cos((a0 + a1) / 2) * 44, 50 + MathF.Sin((a0 + a1) / 2) * 44, 50 + MathF.Cos(a1) * 40, 50 + MathF.Sin(a1) * 40);
            p.Layer(Inter(wedge, Circle(50, 50, 33)), Solid(colors[i]));
        }
        p.Layer(Inter(Circle(50, 50, 33), HalfPlaneAbove(44)), Solid(White.WithAlpha(0.2f)));
        p.Glossy(Circle(50, 50, 8), Hex("#fff7b0"), Hex("#e08a10"), Ink, 3, 42, 58, shadow: false);
        p.Glossy(Polygon(42, 2, 58, 2, 50, 18), Hex("#ff8573"), Hex("#c8221e"), Ink, 2.5f, 2, 18, gloss: false, shadow: false);
    }

    private static void Tasks(IconPainter p)
    {
        p.Glossy(Box(50, 54, 30, 38, 6), Hex("#e8b57a"), Hex("#9a5d2b"), Ink, 4, 14, 92, gloss: false);
        p.Layer(Box(50, 56, 23, 30, 3), VGradient(White, Hex("#e8edf5"), 26, 86));
        p.Glossy(Box(50, 18, 14, 7, 3), Hex("#dfe7f2"), Hex("#6c7b93"), Ink, 2.5f, 10, 26, gloss: false, shadow: false);
        for (int i = 0; i < 3; i++)
        {
            // Rows at y = 40, 55 and 70, each with a tick and a line; the tick's points are set
            // relative to y so the rows are alike.
            float y = 40 + i * 15;
            p.Layer(Stroke(2.8f, 34, y, 38, y + 4, 45, y - 4), Solid(Hex("#3aa518")));
            p.Layer(Box(60, y, 10, 2.2f, 1.1f), Solid(Hex("#8c97aa")));
        }
    }

    /// <summary>
    /// Paints a head and shoulders about the point (cx, cy), with k scaling the sizes and
    /// distances. For cy = 58 and k = 1 the head's centre is at 36 and the shoulders are cut flat
    /// at 80; the colour gradient covers the same span.
    /// </summary>
    private static void Person(IconPainter p, float cx, float cy, float k, UIColor top, UIColor bottom)
    {
        var body = Union(Circle(cx, cy - 22 * k, 14 * k), Inter(Ellipse(cx, cy + 18 * k, 26 * k, 24 * k), HalfPlaneAbove(cy + 22 * k)));
        p.Glossy(body, top, bottom, NavyInk, 3.5f, cy - 36 * k, cy + 22 * k);
    }

    private static void Friends(IconPainter p)
    {
        // The smaller figure is painted first and so stands behind the larger one.
        Person(p, 66, 52, 0.85f, Hex("#a0e0ff"), Hex("#3a86d8"));
        Person(p, 40, 58, 1f, Hex("#ffd08a"), Hex("#f07a1a"));
    }

    private static void Shop(IconPainter p)
    {
        // The handle goes down in two steps: a wide dark ring before the bag, and a narrower gold
        // one after it. Both use the same box, so they have to be moved together.
        p.Layer(Inter(Ring(Box(50, 30, 14, 18, 14), 3.5f), HalfPlaneAbove(34)), Solid(Ink));
        p.Glossy(Polygon(18, 34, 82, 34, 86, 90, 14, 90), Hex("#ff8a9a"), Hex("#d11f3f"), Hex("#4a0612"), 4, 34, 90);
        p.Layer(Inter(Ring(Box(50, 30, 14, 18, 14), 2), HalfPlaneAbove(34)), Solid(Hex("#ffd23a")));
        p.Layer(Star(50, 62, 12, 5, 5), Solid(White.WithAlpha(0.9f)));
    }

    private static void Ad(IconPainter p)
    {
        p.Glossy(Box(50, 50, 40, 30, 9), Hex("#c07aff"), Hex("#6a22c7"), Hex("#24064a"), 4, 20, 80);
        var play = Polygon(40, 34, 66, 50, 40, 66);
        // A dark copy, 2 units lower, lies under the white triangle. Both are grown by 2 units,
        // which also rounds the corners.
        p.Layer(Move(Expand(play, 2), 0, 2), Solid(Hex("#24064a").WithAlpha(0.6f)));
        p.Layer(Expand(play, 2), Solid(White));
    }

    private static void RoundLetter(IconPainter p, char letter, UIColor top, UIColor bottom, UIColor ink)
    {
        p.Glossy(Circle(50, 50, 38), top, bottom, ink, 4, 12, 88);
        // The letter's box starts at (34, 22) and measures 32 by 56, so its middle falls on the
        // disc's centre at (50, 50).
        var g = Glyph(letter, 34, 22, 32, 56, 6);
        p.Layer(Move(g, 0, 2), Solid(ink.WithAlpha(0.6f)));
        p.Layer(g, Solid(White));
    }

    private static void Music(IconPainter p, bool on)
    {
        // Two note heads, two stems and a slanted beam are joined into one shape with a common
        // outline. When off, it turns grey and the slash goes over it.
        var note = Union(Ellipse(34, 72, 12, 9), Ellipse(70, 64, 12, 9), Box(44, 44, 3.2f, 28), Box(80, 36, 3.2f, 28), Polygon(41, 18, 83, 8, 83, 22, 41, 32));
        p.Glossy(note, on ? Hex("#7fd4ff") : Hex("#c8c8c8"), on ? Hex("#1f5fc9") : Hex("#7a7a7a"), NavyInk, 4, 8, 82);
        if (!on) Slash(p);
    }

    private static void SoundIcon(IconPainter p, bool on)
    {
        var speaker = Polygon(14, 38, 30, 38, 52, 18, 52, 82, 30, 62, 14, 62);
        p.Glossy(Expand(speaker, -1), on ? Hex("#7fd4ff") : Hex("#c8c8c8"), on ? Hex("#1f5fc9") : Hex("#7a7a7a"), NavyInk, 4, 18, 82);
        if (on)
        {
            foreach (var r in new[] { 14f, 26f })
            {
                // Cuts each ring to the part right of x = 58, so the waves appear on the speaker's
                // open side.
                var arc = Inter(Ring(Circle(54, 50, r), 3.6f), p2 => 58 - p2.X);
                // Limits the arc's height to 0.8 of its radius above and below the middle: 11.2
                // units for the inner wave and 20.8 for the outer. The result is grown by 3 units
                // for the dark outline.
                var arc2 = Inter(arc, p2 => MathF.Abs(p2.Y - 50) - r * 0.8f);
                p.Layer(Expand(arc2, 3), Solid(NavyInk));
                p.Layer(arc2, Solid(Hex("#bfe8ff")));
            }
        }
        else Slash(p);
    }

    /// <summary>
    /// The crossing-out bar that the music and sound icons share for their off state. It is painted
    /// last, over the finished icon.
    /// </summary>
    private static void Slash(IconPainter p)
    {
        var s = Capsule(18, 18, 82, 82, 6);
        p.Layer(Expand(s, 3.5f), Solid(Hex("#4a0606")));
        p.Layer(s, Solid(Hex("#ff4a3a")));
    }

    private static void Mail(IconPainter p)
    {
        var env = Box(50, 52, 38, 26, 6);
        p.Glossy(env, White, Hex("#c9d4e4"), NavyInk, 4, 26, 78, gloss: false);
        // The flap's line is intersected with the envelope, so its thick ends cannot stick out
        // over the edge.
        p.Layer(Inter(Stroke(2.6f, 14, 30, 50, 58, 86, 30), env), Solid(NavyInk));
    }

    // ---------------- frames ----------------

    private static void Panel(IconPainter p, UIColor top, UIColor bottom, UIColor ink, UIColor rim)
    {
        // The frame is one rounded box painted at several sizes: grown by 1 in ink, then shrunk by
        // 2.5 with the gradient, which leaves an outline of 3.5 units. A fine light line follows
        // further in.
        var outer = Box(50, 50, 45, 45, 22);
        p.Layer(Move(Expand(outer, 1), 0, 2.5f), Solid(new UIColor(0, 0, 0, 0.3f)), 2);
        p.Layer(Expand(outer, 1), Solid(ink));
        p.Layer(Expand(outer, -2.5f), VGradient(top, bottom, 6, 94));
        p.Layer(Ring(Expand(outer, -6.5f), 1.2f), Solid(rim.WithAlpha(0.8f)));
    }

    private static void Inset(IconPainter p)
    {
        var shape = Box(50, 50, 46, 46, 20);
        p.Layer(shape, Solid(new UIColor(0.35f, 0.2f, 0.08f, 0.28f)));
        // Dark along the upper half of the edge and light along the lower half, the reverse of a
        // raised panel, so the area looks pressed in. The colours are translucent and let the
        // panel behind show.
        p.Layer(Inter(Ring(shape, 2.5f), HalfPlaneAbove(50)), Solid(new UIColor(0.2f, 0.1f, 0.03f, 0.35f)));
        p.Layer(Inter(Ring(shape, 1.2f), HalfPlaneBelow(50)), Solid(White.WithAlpha(0.5f)));
    }

    private static void ButtonFrame(IconPainter p, UIColor top, UIColor bottom, UIColor ink)
    {
        // Face and lip have the same size, but the lip lies 8 units lower. The face covers the
        // rest of it, which leaves a darker strip at the bottom that gives the button its
        // thickness.
        var face = Box(50, 46, 44, 38, 20);
        var lip = Box(50, 54, 44, 38, 20);
        p.Layer(Move(Expand(lip, 3), 0, 2.5f), Solid(new UIColor(0, 0, 0, 0.35f)), 2);
        // The ink goes round face and lip together, so no line appears between them.
        p.Layer(Expand(Union(face, lip), 3), Solid(ink));
        p.Layer(lip, Solid(Shade(bottom, 0.68f)));
        p.Layer(face, VGradient(top, bottom, 10, 84));
        p.Layer(Inter(Expand(face, -4), HalfPlaneAbove(40)), VGradient(White.WithAlpha(0.5f), White.WithAlpha(0.12f), 10, 40));
        p.Layer(Inter(Ring(Expand(face, -1.5f), 1.2f), HalfPlaneBelow(60)), Solid(Shade(bottom, 0.8f).WithAlpha(0.6f)));
    }

    private static void RoundButton(IconPainter p, UIColor top, UIColor bottom, UIColor ink)
    {
        // The round version of ButtonFrame, with a lip 5 units below the face. The layers have the
        // same order: shadow, ink, lip, face and shine.
        var face = Circle(50, 47, 40);
        var lip = Circle(50, 52, 40);
        p.Layer(Move(Expand(lip, 3), 0, 2.5f), Solid(new UIColor(0, 0, 0, 0.35f)), 2);
        p.Layer(Expand(Union(face, lip), 3), Solid(ink));
        p.Layer(lip, Solid(Shade(bottom, 0.68f)));
        p.Layer(face, VGradient(top, bottom, 8, 86));
        p.Layer(Inter(Expand(face, -4), HalfPlaneAbove(42)), VGradient(White.WithAlpha(0.5f), White.WithAlpha(0.1f), 8, 42));
    }

    private static void BarBack(IconPainter p)
    {
        // The cell is wider than it is high, so the height comes from the painter rather than
        // being taken as 100. A corner radius equal to half the shape's height gives fully round
        // ends.
        float h = p.CellHeight;
        var shape = Box(50, h / 2, 48, h / 2 - 2, h / 2 - 2);
        p.Layer(Expand(shape, 1), Solid(Hex("#1b1208")));
        p.Layer(Expand(shape, -2), VGradient(Hex("#3a2a1c"), Hex("#5a4632"), 0, h));
    }

    private static void BarFill(IconPainter p, UIColor top, UIColor bottom)
    {
        float h = p.CellHeight;
        // Half the width is 46 and half the height h / 2 - 4, the same as the inner trough in
        // BarBack after its shrinking by 2. The two must stay equal for a fill to lie exactly in
        // its background.
        var shape = Box(50, h / 2, 46, h / 2 - 4, h / 2 - 4);
        p.Layer(shape, VGradient(top, bottom, 4, h - 4));
        p.Layer(Inter(Expand(shape, -3), HalfPlaneAbove(h * 0.45f)), Solid(White.WithAlpha(0.35f)));
    }

    private static void Badge(IconPainter p)
    {
        p.Layer(Move(Circle(50, 50, 42), 0, 3), Solid(new UIColor(0, 0, 0, 0.35f)), 3);
        // The white disc of 42 under the red one of 34 leaves a white border 8 units wide.
        p.Layer(Circle(50, 50, 42), Solid(White));
        p.Layer(Circle(50, 50, 34), VGradient(Hex("#ff7a6a"), Hex("#d81f1f"), 16, 84));
        p.Layer(Ellipse(42, 34, 16, 9), Solid(White.WithAlpha(0.45f)));
    }

    private static void Rays(IconPainter p)
    {
        for (int i = 0; i < 12; i++)
        {
            // A thin triangle from the centre to the upper edge, turned in steps of 30 degrees. It
            // opens about 14 degrees, so the gaps are slightly wider than the rays. The circle
            // cuts the ends, and the gradient fades them out.
            var ray = Rotate(Polygon(50, 50, 44, 0, 56, 0), 50, 50, i * 30);
            p.Layer(Inter(ray, Circle(50, 50, 50)), Radial(Hex("#fff6b0").WithAlpha(0.55f), Hex("#fff6b0").WithAlpha(0), new(50, 50), 50), 1.5f);
        }
    }

    private static void Tab(IconPainter p, UIColor top, UIColor bottom, UIColor ink)
    {
        float h = p.CellHeight;
        // The box is moved down by 12 units, so it starts 12 below the cell's top and reaches 12
        // past its bottom. The upper corners are round, while the lower edge is left open towards
        // the page it belongs to.
        var shape = Box(50, h / 2 + 12, 46, h / 2, 20);
        p.Layer(Expand(shape, 1), Solid(ink));
        p.Layer(Expand(shape, -2.5f), VGradient(top, bottom, 0, h));
        p.Layer(Inter(Expand(shape, -6), HalfPlaneAbove(h * 0.4f)), Solid(White.WithAlpha(0.3f)));
    }
}
