/*
 * Builds the pause screen: Build gets its parts from WindowLooks.PauseScreen, hands them to
 * SetParts with scaling on, and returns the window inactive, so it stays unseen until something
 * activates it.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Support;

namespace Vollmire.Shell;

/// <summary>The plain screen a pausing window flashes before it shows.</summary>
public sealed class PauseWindow : WindowBase
{
    public PauseWindow() : base(nameof(PauseWindow)) { }

    public static PauseWindow Build(UIBuild b, string text = "Pause")
    {
        var w = new PauseWindow();
        var parts = WindowLooks.PauseScreen(w, b, text);
        w.SetParts(parts, isScale: true);
        w.SetActive(false);
        return w;
    }
}
