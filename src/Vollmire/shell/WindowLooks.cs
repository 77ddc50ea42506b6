using System.Numerics;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>The pieces of a built window look that the window framework animates.</summary>
public sealed record WindowParts(
    CanvasGroup Backdrop,
    CanvasGroup Panel,
    UIElement Content,
    Label? Title,
    Button? CloseButton,
    Button? SlideButton,
    Image? SlideArrow);

/// <summary>
/// The looks of the game's windows: a popup (a framed panel with a title ribbon and a close button over
/// a dimmed backdrop) and a slide panel (a sheet rising from the bottom edge with a title bar, a half/full
/// toggle and a close button).
/// </summary>
public static class WindowLooks
{
    public static WindowParts Popup(UIElement root, UIBuild b, string title, Vector2 size, bool closeButton = true)
    {
        root.Stretch();
        var backdrop = b.Backdrop(root);
        var panel = root.Add(new CanvasGroup("Panel"));
        panel.Place(0.5f, 0.5f, 0, 0, size.X, size.Y, 0.5f, 0.5f);
        var frame = b.Frame(panel, "panel", "Frame", 1.2f, raycast: true);
        frame.Stretch();
        // the panel's middle is opaque: the backdrop leaves out what lies under it
        ((Image)backdrop.Find("Dim")!).CoveredBy = frame;

        // the title ribbon sits over the top edge
        var ribbon = b.Frame(panel, "header", "Ribbon", 1.1f);
        ribbon.Place(0.5f, 1f, 0, 20, size.X * 0.78f, 150, 0.5f, 0.5f);
        var titleLabel = b.Text(ribbon, title, 64, "WhiteAndOutline", TextAlign.Center, "Title");
        titleLabel.Stretch(40, 26, 40, 20);

        Button? close = null;
        if (closeButton)
        {
            close = b.IconButton(panel, "close", 130);
            close.Name = "Close";
            close.AnchorMin = close.AnchorMax = new Vector2(1, 1);
            close.Pivot = new Vector2(0.5f, 0.5f);
            close.AnchoredPosition = new Vector2(-36, -30);
        }
        var content = panel.Add(new UIElement("Content"));
        content.Stretch(60, 60, 60, 130);
        return new WindowParts(backdrop, panel, content, titleLabel, close, null, null);
    }

    public static WindowParts SlidePanel(UIElement root, UIBuild b, string title, float height)
    {
        root.Stretch();
        var backdrop = b.Backdrop(root, 1f);
        backdrop.Find("Dim")!.RaycastTarget = false; // the battlefield above the sheet stays playable
        var panel = root.Add(new CanvasGroup("Panel"));
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(1, 0);
        panel.Pivot = new Vector2(0.5f, 0f);
        panel.SizeDelta = new Vector2(0, height);
        var sheet = b.Frame(panel, "panel_blue", "Sheet", 1.2f, raycast: true);
        sheet.Stretch(-8, -60, -8, 0);
        ((Image)backdrop.Find("Dim")!).CoveredBy = sheet;
        var inner = b.Frame(panel, "panel", "Inner", 1.1f);
        inner.Stretch(22, 0, 22, 150);

        var bar = panel.Add(new UIElement("TitleBar"));
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 150);
        var titleLabel = b.Text(bar, title, 66, "WhiteAndOutline", TextAlign.Center, "Title");
        titleLabel.Stretch(200, 10, 200, 10);

        var slide = b.IconButton(bar, "arrow_up", 120, "orange");
        slide.Name = "Slide";
        slide.AnchorMin = slide.AnchorMax = new Vector2(0, 0.5f);
        slide.AnchoredPosition = new Vector2(100, 0);
        var arrow = (Image)slide.Find("Icon")!;

        var close = b.IconButton(bar, "close", 124);
        close.Name = "Close";
        close.AnchorMin = close.AnchorMax = new Vector2(1, 0.5f);
        close.AnchoredPosition = new Vector2(-96, 0);

        var content = panel.Add(new UIElement("Content"));
        content.Stretch(44, 20, 44, 172);
        return new WindowParts(backdrop, panel, content, titleLabel, close, slide, arrow);
    }

    /// <summary>The plain pause screen: a dark veil with a pause badge.</summary>
    public static WindowParts PauseScreen(UIElement root, UIBuild b, string text)
    {
        root.Stretch();
        var backdrop = b.Backdrop(root, 0.55f);
        var panel = root.Add(new CanvasGroup("Panel"));
        panel.Place(0.5f, 0.5f, 0, 0, 600, 380, 0.5f, 0.5f);
        var badge = b.Image(panel, "round_blue", "Badge");
        badge.Place(0.5f, 1f, 0, -110, 220, 220, 0.5f, 0.5f);
        foreach (var x in new[] { -32f, 32f })
        {
            var bar = b.Frame(badge, "rounded", "Bar");
            bar.Place(0.5f, 0.5f, x, 8, 40, 110, 0.5f, 0.5f);
            bar.SlicedScale = 0.8f;
        }
        var label = b.Text(panel, text, 86, "WhiteAndOutline", TextAlign.Center, "Title");
        label.Place(0.5f, 0f, 0, 70, 600, 120, 0.5f, 0.5f);
        return new WindowParts(backdrop, panel, panel, label, null, null, null);
    }
}
