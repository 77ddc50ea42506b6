using System.Numerics;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>Builds the framework's own windows with their looks (what the editor would hold).</summary>
public static class ShellWindows
{
    public static DialogueWindow Dialogue(UIBuild b)
    {
        var w = new DialogueWindow();
        var parts = WindowLooks.Popup(w, b, "", new Vector2(880, 760), closeButton: false);
        w.SetParts(parts, isScale: true);
        w._titleText = parts.Title!;
        var description = b.Text(parts.Content, "", 50, "Black", TextAlign.Center, "Description");
        description.Stretch(10, 210, 10, 20);
        description.SpriteSet = new[] { b.R.Sprite("coin"), b.R.Sprite("gasoline"), b.R.Sprite("medal"), b.R.Sprite("gem") };
        w._descriptionText = description;
        var ok = b.Button(new OvButton("Ok"), parts.Content, "green", "OK", 60);
        ok.Place(0.5f, 0, 0, 80, 400, 156, 0.5f, 0.5f);
        w._okButton = ok;
        w._okButtonText = (Label)ok.Find("Caption")!;
        w.SetActive(false);
        return w;
    }

    public static PauseWindow Pause(UIBuild b, string text = "Pause")
    {
        var w = new PauseWindow();
        var parts = WindowLooks.PauseScreen(w, b, text);
        w.SetParts(parts, isScale: true);
        w.SetActive(false);
        return w;
    }

    /// <summary>A popup window of any class with the standard framed look; its content element is returned.</summary>
    public static UIElement Popup(WindowBase w, UIBuild b, string title, Vector2 size, bool paused = false)
    {
        var parts = WindowLooks.Popup(w, b, title, size);
        w.SetParts(parts, isScale: true);
        w._isPaused = paused;
        parts.CloseButton?.OnClick.AddListener(w.Hide);
        w.SetActive(false);
        return parts.Content;
    }

    /// <summary>A slide panel of any class with the standard sheet look; its content element is returned.</summary>
    public static UIElement SlidePanel(WindowBase w, UIBuild b, string title, float height)
    {
        var parts = WindowLooks.SlidePanel(w, b, title, height);
        w.SetParts(parts, isScale: false);
        w.SetActive(false);
        return parts.Content;
    }
}
