/*
 * Builds a popup with one row per language and applies the language chosen in it. Build creates
 * the rows, Init hands each of them this window, and ChangeLanguage switches the localizer and
 * rewrites the window's own title, while listeners of the signal hear of the change only when the
 * window hides.
 */
using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Debug;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Logging;
using Vollmire.Engine.UI;
using Vollmire.Services;

namespace Vollmire.Shell;

/// <summary>
/// A plain language list. It changes the language without the signal and fires <see cref="LanguageChangedSignal"/>
/// once when it starts hiding. Nothing in the game opens it.
/// </summary>
public sealed class LanguageWindow : WindowBase
{
    internal List<LanguageItem> buttons = new();
    internal UIElement buttonsContainer = null!;
    internal readonly LocalizedTexts _texts = new();

    [Inject] private LanguageChangedSignal _onLanguageChangedSignal = null!;
    [Inject] private Localizer _localizer = null!;

    public LanguageWindow() : base(nameof(LanguageWindow)) { }

    protected internal override void Init()
    {
        foreach (var item in buttons) item.Init(this);
    }

    public void ChangeLanguage(string language)
    {
        // The language is set before Apply, which translates through the localizer; in the other
        // order the title would stay in the previous language.
        _localizer.CurrentLanguage = language;
        _texts.Apply(_localizer);
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        // The language can change while the window is hidden, so the title is translated anew at
        // each show.
        _texts.Apply(_localizer);
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _onLanguageChangedSignal.Fire();
    }

    public static LanguageWindow Build(UIBuild b, IReadOnlyList<string> languages, Localizer? localizer = null)
    {
        var w = new LanguageWindow();
        var content = ShellWindows.Popup(w, b, "Language", new Vector2(860, 680));
        w._texts.Add((Label)w.Find("Title")!, "settings/Language");
        var rows = content.Add(new VerticalLayoutGroup("Buttons") { Spacing = 28, ControlChildCrossSize = true });
        rows.Place(0.5f, 1f, 0, -40, 660, 700, 0.5f, 1f);
        w.buttonsContainer = rows;
        foreach (var language in languages)
            w.buttons.Add(LanguageItem.Build(b, rows, language, language, SettingsWindow.LanguageName(localizer, language)));
        w._texts.Apply(localizer);
        return w;
    }
}
