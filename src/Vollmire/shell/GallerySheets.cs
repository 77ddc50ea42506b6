/*
 * Draws the backdrop behind the gallery's windows and a sheet of controls in fixed states. Field
 * is called on the canvas before anything else is added, so that what follows lies over it.
 * Buttons places its controls from top to bottom with a running y that each section lowers, so
 * changing one section's step moves all those after it. It hands back some of its buttons, which
 * the caller finds by name to change their state once the sheet is on the canvas.
 */
using System.Numerics;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>Widget sheets for the gallery: the button states and the other controls side by side.</summary>
public static class GallerySheets
{
    /// <summary>Backdrop standing in for the battlefield behind windows.</summary>
    public static void Field(UIElement parent, UIBuild b)
    {
        // Sky, ground and road overlap, so their order decides what is seen.
        var sky = b.Image(parent, "white", "Sky");
        sky.Stretch();
        sky.Color = UIColor.FromHex("#5d8fc9");
        var ground = b.Image(parent, "white", "Ground");
        // The insets are worked out for a parent 1920 high: there the ground is 1056 high and the
        // road 349.6. They are fixed amounts, so on a taller parent both bands grow.
        ground.Stretch(0, 0, 0, 1920 * 0.45f);
        ground.Color = UIColor.FromHex("#6c9a3c");
        var road = b.Image(parent, "white", "Road");
        road.Stretch(0, 380, 0, 1920 * 0.62f);
        road.Color = UIColor.FromHex("#b59a6a");
        // The barricades stand at -420, -210, 0, 210 and 420, evenly about the middle.
        for (int i = 0; i < 5; i++)
            b.Icon(parent, "barricade", -420 + i * 210, -260, 200, 0.5f, 0.5f);
        b.Icon(parent, "zombie", -250, 260, 150, 0.5f, 0.5f);
        b.Icon(parent, "zombie", 160, 380, 130, 0.5f, 0.5f);
        b.Icon(parent, "boss", 20, 560, 190, 0.5f, 0.5f);
    }

    /// <summary>
    /// badge is asked for the "tasks" and "wheel" buttons alone. It must return a new element at
    /// each call, as that element is added to the button here; when it is null or returns null, a
    /// plain badge picture is used. The list returned holds the four state buttons and the round
    /// icon buttons, not the three price buttons.
    /// </summary>
    public static List<Button> Buttons(UIElement parent, UIBuild b, Func<string, UIElement?>? badge = null)
    {
        var back = b.Frame(parent, "panel", "Sheet", 1.2f);
        back.Stretch(30, 30, 30, 30);
        var title = b.Text(back, "Buttons", 72, "YellowAndOutline");
        title.Place(0.5f, 1, 0, -70, 800, 100, 0.5f, 0.5f);
        var made = new List<Button>();

        // Measured from the panel's top edge, so it goes more negative down the sheet.
        float y = -190;
        // Writes a heading at y and moves y down to the centre of the row below: the first stands
        // at -190 and its buttons at -300.
        void Caption(string text)
        {
            var l = b.Text(back, text, 40, "Black", TextAlign.Left);
            l.Place(0, 1, 60, y, 900, 56, 0, 0.5f);
            y -= 110;
        }

        Caption("Normal · Pressed · Disabled · Blocked");
        string[] colors = { "green", "orange", "blue", "red" };
        for (int i = 0; i < 4; i++)
        {
            var btn = b.Button(new OvButton(), back, colors[i], i == 0 ? "Buy" : i == 1 ? "Claim" : i == 2 ? "Upgrade" : "Close", 44);
            btn.Place(0, 1, 60 + i * 240, y, 220, 130, 0, 0.5f);
            // The caller finds the button to hold down by the name "pressed", so these names are
            // more than labels.
            btn.Name = new[] { "normal", "pressed", "disabled", "blocked" }[i];
            if (i == 2) btn.Interactable = false;
            // The blocked button is only tinted and stays interactable, unlike the disabled one.
            // The pressed one looks normal until the caller sends it a pointer press.
            if (i == 3) btn.Color = UIColor.Gray;
            made.Add(btn);
            var state = b.Text(back, new[] { "Normal", "Pressed", "Disabled", "Blocked" }[i], 34, "Black");
            // The button is placed by its left edge and this label by its centre, hence the extra
            // 110, half the button's width. For i = 1 that gives 410.
            state.Place(0, 1, 60 + i * 240 + 110, y - 95, 220, 44, 0.5f, 0.5f);
        }
        y -= 190;

        Caption("With icons and a badge");
        var price = b.Button(new OvButton(), back, "green", "12.5K", 48, "coin");
        price.Place(0, 1, 60, y, 330, 140, 0, 0.5f);
        var gas = b.Button(new OvButton(), back, "purple", "40", 48, "gasoline");
        gas.Place(0, 1, 420, y, 250, 140, 0, 0.5f);
        var ad = b.Button(new OvButton(), back, "blue", "Free", 48, "ad");
        ad.Place(0, 1, 700, y, 280, 140, 0, 0.5f);
        y -= 200;
        // The centre of the first round button. Steps of 160 with a width of 140 leave gaps of 20,
        // and the sixth is centred at 910.
        float x = 110;
        foreach (var (icon, round) in new[] { ("settings", "blue"), ("shop", "orange"), ("tasks", "green"), ("wheel", "purple"), ("friends", "blue"), ("moon", "purple") })
        {
            var rb = b.IconButton(new OvButton(), back, icon, 140, round);
            rb.Place(0, 1, x, y, 140, 140, 0.5f, 0.5f);
            rb.Name = icon;
            if (icon is "tasks" or "wheel")
            {
                var dot = badge?.Invoke(icon);
                if (dot is null)
                {
                    var d = b.Image(rb, "badge", "Badge");
                    d.Place(1, 1, -16, -16, 54, 54, 0.5f, 0.5f);
                }
                else
                {
                    rb.Add(dot);
                    dot.Place(1, 1, -16, -16, 54, 54, 0.5f, 0.5f);
                }
            }
            made.Add(rb);
            x += 160;
        }
        y -= 200;

        Caption("Toggles, slider and tabs");
        foreach (var (on, px) in new[] { (true, 60f), (false, 220f) })
        {
            var t = back.Add(new Toggle("toggle", b.R.Sprite("checkbox")));
            t.Place(0, 1, px, y, 130, 130, 0, 0.5f);
            var mark = b.Icon(t, "check", 0, 6, 100);
            // The mark is assigned before the state is set, so the state has a graphic to act on.
            t.Graphic = mark;
            t.SetIsOnWithoutNotify(on);
        }
        var slider = back.Add(new Slider("slider") { MinValue = 0, MaxValue = 1 });
        slider.Place(0, 1, 420, y, 520, 56, 0, 0.5f);
        slider.Track.Sprite = b.R.Sprite("bar_bg"); slider.Track.Type = ImageType.Sliced;
        slider.Fill.Sprite = b.R.Sprite("bar_green");
        slider.Handle.Sprite = b.R.Sprite("slider_knob"); slider.Handle.SizeDelta = new Vector2(96, 96);
        slider.SetValueWithoutNotify(0.62f);
        y -= 190;

        var tabs = back.Add(new HorizontalLayoutGroup("Tabs") { Spacing = 8 });
        tabs.Place(0, 1, 60, y, 900, 110, 0, 0.5f);
        foreach (var (name, on) in new[] { ("Heroes", true), ("Pets", false), ("Tank", false) })
        {
            var tab = b.Frame(tabs, on ? "tab_on" : "tab_off", "Tab", 1f);
            // The chosen tab is taller, 110 against 96. Three tabs and two gaps take 856 of the
            // 900 width.
            tab.SizeDelta = new Vector2(280, on ? 110 : 96);
            var l = b.Text(tab, name, 44, on ? "Black" : "White");
            l.Stretch(10, 6, 10, 10);
        }
        y -= 170;

        var input = back.Add(new TextInput("input", b.R.Sprite("panel_inset")));
        input.Type = ImageType.Sliced;
        input.Place(0, 1, 60, y, 900, 120, 0, 0.5f);
        input.TextLabel.FontSize = 46; input.TextLabel.Style = b.R.Style("Black"); input.TextLabel.Color = UIColor.FromHex("#3a2410");
        input.Placeholder.FontSize = 46;
        input.Placeholder.Text = "Promo code…";
        input.Placeholder.Color = UIColor.FromHex("#3a2410").WithAlpha(0.45f);
        y -= 170;

        var bar = b.Frame(back, "bar_bg", "Bar");
        // By now y has reached -1640, so a section added above pushes this bar closer to the
        // panel's lower edge.
        bar.Place(0, 1, 60, y, 900, 70, 0, 0.5f);
        var fill = b.Image(bar, "bar_yellow", "Fill");
        fill.Type = ImageType.Filled;
        // Set by hand; nothing links it to the wave numbers in the text.
        fill.FillAmount = 0.7f;
        fill.Stretch();
        var pct = b.Text(bar, "Wave 17/30", 40, "WhiteAndOutline");
        pct.Stretch();
        return made;
    }
}
