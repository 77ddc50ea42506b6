/*
 * Builds fixed sample content under an element the caller supplies: a scrolling list of heroes, a
 * reward card and a labelled grid of sprites. The amounts are ready-made text, and no click
 * handlers are attached here. The methods share no state, so each can be called alone and in any
 * order. Within a method, order matters where elements overlap, as later children are drawn over
 * earlier ones.
 */
using System.Numerics;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>Sample contents that the gallery puts into windows and widget sheets.</summary>
public static class GallerySamples
{
    /// <summary>
    /// Each tuple below becomes one row, so a hero is added by adding a tuple. The view sizes its
    /// content to the list and the list sizes itself to its rows, so the scroll range follows their
    /// number.
    /// </summary>
    public static void HeroRows(UIElement content, UIBuild b)
    {
        var view = content.Add(new ScrollView("List"));
        view.Stretch();
        view.FitContentToChildren = true;
        var list = view.Content.Add(new VerticalLayoutGroup("Rows") { Spacing = 18, Padding = new UIEdges(10, 10, 10, 10), FitContent = true, ControlChildCrossSize = true });
        // Anchored to the full top edge with its pivot there, so the list takes the content's
        // width and grows downwards as rows are added.
        list.AnchorMin = new Vector2(0, 1);
        list.AnchorMax = new Vector2(1, 1);
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = Vector2.Zero;
        var rows = new (string Icon, string Name, int Level, string Damage, string Type, string Price, bool Afford)[]
        {
            ("hand", "Hand", 24, "1.25K", "damage_Basic", "3.4K", true),
            ("zombie", "Panda", 12, "860", "damage_Fire", "12.8K", true),
            ("tank", "Tank", 7, "4.1M", "damage_Armor", "1.2M", false),
            ("boss", "Lizard", 3, "95", "damage_Acid", "640", true),
            ("airstrike", "Squirrel", 1, "40", "damage_Electro", "2.5K", false),
        };
        foreach (var r in rows)
        {
            var row = b.Frame(list, "panel_inset", "Row", 0.9f);
            // The width stays 0 because the layout group sets it (ControlChildCrossSize); only the
            // height counts.
            row.SizeDelta = new Vector2(0, 200);
            var portraitBack = b.Image(row, "round_blue", "PortraitBack");
            portraitBack.Place(0, 0.5f, 110, 0, 170, 170, 0.5f, 0.5f);
            b.Icon(portraitBack, r.Icon, 0, 6, 120);
            // The name is a translation key and follows the sheet's language, while the level is
            // literal text.
            var name = b.Term(row, "Characters/" + r.Name, 54, "WhiteAndOutline", TextAlign.Left);
            name.Place(0, 1, 215, -20, 360, 70, 0, 1);
            var level = b.Text(row, $"Lv. {r.Level}", 40, "YellowAndOutline", TextAlign.Left);
            level.Place(0, 0, 215, 22, 200, 56, 0, 0);
            var type = b.Icon(row, r.Type, 440, 52, 60, 0, 0);
            // The sprite name also yields the text style: "damage_Fire" becomes "FireDamage". A
            // new type needs both a sprite and a style that fit this pattern.
            var dmgStyle = r.Type.Replace("damage_", "") + "Damage";
            var dmg = b.Text(row, r.Damage, 46, dmgStyle, TextAlign.Left);
            dmg.Place(0, 0, 478, 22, 180, 60, 0, 0);
            var buy = b.Button(row, r.Afford ? "green" : "gray", r.Price, 48, "coin");
            buy.Place(1, 0.5f, -24, 0, 300, 150, 1, 0.5f);
            // The same flag picks the gray look above, so look and behaviour agree; the price text
            // plays no part.
            buy.Interactable = r.Afford;
        }
    }

    /// <summary>A reward card: rays behind an opened box and the rewards it holds.</summary>
    public static void BoxReward(UIElement content, UIBuild b)
    {
        // Rays, glow and box share one centre, 230 below the top edge, and are added from back to
        // front.
        var rays = b.Image(content, "rays", "Rays");
        rays.Place(0.5f, 1f, 0, -230, 620, 620, 0.5f, 0.5f);
        rays.Rotation = 8;
        var glow = b.Image(content, "glow", "Glow");
        glow.Place(0.5f, 1f, 0, -230, 420, 420, 0.5f, 0.5f);
        b.Icon(content, "box_rare_open", 0, -230, 330, 0.5f, 1f);
        var title = b.Term(content, "terms/RareBoxOpened", 60, "YellowAndOutline");
        title.Place(0.5f, 1f, 0, -450, 700, 90, 0.5f, 0.5f);

        // Three slots of 220 with two gaps of 26 take 712 of the 760 width, so a fourth would not
        // fit at this size.
        var rewards = content.Add(new HorizontalLayoutGroup("Rewards") { Spacing = 26, ChildAlignment = TextAlign.Center });
        rewards.Place(0.5f, 0f, 0, 330, 760, 220, 0.5f, 0.5f);
        foreach (var (icon, amount) in new[] { ("coin", "25.6K"), ("gasoline", "15"), ("puzzle", "x3") })
        {
            var slot = b.Frame(rewards, "panel_inset", "Slot", 0.8f);
            slot.SizeDelta = new Vector2(220, 220);
            b.Icon(slot, icon, 0, 22, 130);
            var label = b.Text(slot, amount, 46, "WhiteAndOutline");
            label.Place(0.5f, 0f, 0, 36, 210, 60, 0.5f, 0.5f);
        }
        var claim = b.TermButton(content, "orange", "terms/Claim", 58);
        // The two buttons are centred 200 to either side of the middle; at 360 wide they leave a
        // gap of 40.
        claim.Place(0.5f, 0f, -200, 110, 360, 150, 0.5f, 0.5f);
        var twice = b.Button(content, "purple", "x2", 58, "ad");
        twice.Place(0.5f, 0f, 200, 110, 360, 150, 0.5f, 0.5f);
    }

    /// <summary>Every sprite of the atlas with its name.</summary>
    public static void Atlas(UIElement parent, UIBuild b, IEnumerable<Sprite> sprites, int columns = 9)
    {
        var back = b.Image(parent, "white", "Back");
        back.Stretch();
        back.Color = UIColor.FromHex("#41557a");
        var grid = parent.Add(new UIElement("Grid"));
        grid.Stretch(10, 10, 10, 10);
        // The 20 is the grid's two side margins of 10. The parent must already have its width, and
        // columns must be above zero. A parent 1080 wide with 9 columns gives cells of about
        // 117.8.
        float cell = (parent.Rect.Width - 20) / columns;
        int i = 0;
        // Sprites without a border come first, as false sorts before true. Ordinal comparison
        // keeps the order the same under every culture.
        foreach (var s in sprites.Distinct().OrderBy(s => s.HasBorder).ThenBy(s => s.Name, StringComparer.Ordinal))
        {
            int col = i % columns, row = i / columns;
            var slot = grid.Add(new UIElement(s.Name));
            // Slots are placed by their centre, and rows are 1.1 cells apart. With 9 columns, i =
            // 10 is column 1, row 1, centred 1.5 cells from the left and 1.6 cells down.
            slot.Place(0, 1, col * cell + cell / 2, -(row * cell * 1.1f) - cell * 0.5f, cell - 8, cell * 1.05f, 0.5f, 0.5f);
            var img = b.Image(slot, s.Name);
            // Bordered sprites are drawn sliced in a wide box, so their corners keep their shape;
            // the others keep their proportions in a square.
            if (s.HasBorder) { img.Type = ImageType.Sliced; img.SlicedScale = 0.6f; img.Place(0.5f, 1, 0, -6, cell * 0.86f, cell * 0.62f, 0.5f, 1); }
            else { img.PreserveAspect = true; img.Place(0.5f, 1, 0, -4, cell * 0.8f, cell * 0.8f, 0.5f, 1); }
            var label = b.Text(slot, s.Name, 18, "White");
            label.Place(0.5f, 0, 0, 4, cell - 6, 26, 0.5f, 0);
            // Long names stay on one line and may shrink from 18 to 11.
            label.MinFontSize = 11;
            label.WordWrap = false;
            i++;
        }
    }
}
