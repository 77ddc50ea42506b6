using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Goals;

/// <summary>The player's counters at the top of a goal window: gold, gasoline and medals.</summary>
public sealed class GoalCounters
{
    public Label Gold { get; private init; } = null!;
    public Label Gasoline { get; private init; } = null!;
    public Label Medals { get; private init; } = null!;
    /// <summary>Where gasoline icons land.</summary>
    public Image GasolineIcon { get; private init; } = null!;
    /// <summary>Where medal icons land.</summary>
    public Image MedalsIcon { get; private init; } = null!;
    /// <summary>The "+" by the gasoline that opens the shop.</summary>
    public Button Shop { get; private init; } = null!;

    public static GoalCounters Build(UIBuild b, UIElement parent)
    {
        var bar = b.Frame(parent, "panel_dark", "Counters", 0.6f);
        bar.Place(0.5f, 1, 0, 0, 820, 90, 0.5f, 1);
        Label Counter(string icon, float x, string name, out Image image)
        {
            image = b.Icon(bar, icon, x, 0, 64, 0, 0.5f);
            image.Name = name + "Icon";
            var label = b.Text(bar, "0", 42, "WhiteAndOutline", TextAlign.Left, name);
            label.Place(0, 0.5f, x + 40, 0, 190, 70, 0, 0.5f);
            label.WordWrap = false;
            return label;
        }
        var gold = Counter("coin", 50, "Gold", out _);
        var gasoline = Counter("gasoline", 320, "Gasoline", out var gasolineIcon);
        var medals = Counter("medal", 580, "Medals", out var medalsIcon);
        var shop = b.IconButton(new OvButton("Shop"), gasoline, "plus", 56, "green");
        shop.Place(0, 0.5f, 96, 0, 56, 56, 0, 0.5f);
        return new GoalCounters { Gold = gold, Gasoline = gasoline, Medals = medals, GasolineIcon = gasolineIcon, MedalsIcon = medalsIcon, Shop = shop };
    }

    /// <summary>The balances; <paramref name="gasolineOwed"/> and <paramref name="medalsOwed"/> are still in the air and counted up as they land.</summary>
    public void Show(ProfileManager profile, NumberTexts numbers, int gasolineOwed = 0, int medalsOwed = 0)
    {
        // shown on every gold change while the window is open: formatted in place, no new texts
        numbers.Show(Gold, profile.Gold);
        Span<char> text = stackalloc char[16];
        Math.Max(0, profile.Gasoline - gasolineOwed).TryFormat(text, out var written, default, CultureInfo.InvariantCulture);
        Gasoline.SetText(text[..written]);
        var medals = medalsOwed == 0 ? profile.Medals : profile.Medals - new InfInt(medalsOwed);
        numbers.Show(Medals, medals < InfInt.Zero ? InfInt.Zero : medals);
    }
}

/// <summary>Small pieces the three goal windows share: progress bars, collect buttons and the goals' texts.</summary>
public static class GoalLooks
{
    /// <summary>Shows the shop over the goal window (the shop belongs to the economy, above the goals).</summary>
    public static void OpenShop(WindowsManager windows) => windows.ShowWindowByName("UpgradesWindow", null, closeOtherWindows: false);

    /// <summary>A bar with a filled image over a dark track.</summary>
    public static Image Bar(UIBuild b, UIElement parent, string name, string fill = "bar_green")
    {
        var back = b.Frame(parent, "bar_bg", name, 0.5f);
        var bar = b.Frame(back, fill, "Fill", 0.5f);
        bar.Stretch(3, 3, 3, 3);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        return bar;
    }

    /// <summary>The collect button's look: lit while there is something to collect.</summary>
    public static void SetCollectable(Button button, bool on, SpriteConfigAsset sprites, UIResources resources, bool keepClickable = false)
    {
        var name = on ? sprites.uiSprites.upgradeButtonActive : sprites.uiSprites.upgradeButtonDisable;
        if (resources.Sprite(name) is { } s) button.Sprite = s;
        button.Interactable = on || keepClickable;
    }

    /// <summary>A goal's text in the "Tasks" table, or the id itself where the table has none.</summary>
    public static string TaskText(Engine.Localization.Localizer texts, string id, string part, params object?[] args)
    {
        var key = "Tasks/" + id + "_" + part;
        if (!texts.Has(key)) return id;
        return args.Length == 0 ? texts.Translate(key) : texts.Format(key, args);
    }

    /// <summary>The ratio of a goal's value to its target as the bars show it (1 when the target is zero).</summary>
    public static float Ratio(InfInt value, InfInt target) => InfInt.Compare(value, target);

    /// <summary>A goal's count, "value/target", shown on <paramref name="label"/> formatted in place; false when it does not fit.</summary>
    public static bool ShowCount(Label label, NumberTexts numbers, InfInt value, InfInt target)
    {
        Span<char> text = stackalloc char[96];
        if (!value.TryFormat(text, out var shown, numbers) || shown >= text.Length - 1) return false;
        text[shown] = '/';
        if (!target.TryFormat(text[(shown + 1)..], out var written, numbers)) return false;
        label.SetText(text[..(shown + 1 + written)]);
        return true;
    }
}
