using System.Numerics;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>The standard window looks (framed popup, slide panel) that every window's builder starts from.</summary>
public static class ShellWindows
{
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
