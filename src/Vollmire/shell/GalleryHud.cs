using Vollmire.Data;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>Gallery entries of the settings and language windows, in a chosen language.</summary>
internal static class GalleryHud
{
    private static Localizer Texts(Gallery.Context c, string language)
    {
        var localizer = new Localizer(Path.Combine(AppContext.BaseDirectory, "assets", "localization"), choiceFile: null);
        localizer.CurrentLanguage = language;
        c.Container.BindInstance(localizer);
        var sprites = JsonAssetReader.Read<SpriteConfigAsset>(Path.Combine(AppContext.BaseDirectory, "assets"), "SpriteConfigAsset.json", new List<string>());
        if (sprites is not null) c.Container.BindInstance(sprites);
        return localizer;
    }

    private static WindowsManager Manager(Gallery.Context c, params WindowBase[] windows)
    {
        GallerySheets.Field(c.Canvas, c.Build);
        var manager = new WindowsManager();
        manager.Add(ShellWindows.Pause(c.Build));
        foreach (var w in windows) manager.Add(w);
        if (!c.Container.Signals.IsDeclared<LanguageChangedSignal>()) c.Container.DeclareSignal<LanguageChangedSignal>();
        ShellInstaller.Attach(c.Container, c.Canvas, manager);
        return manager;
    }

    public static void Settings(Gallery.Context c, string language, bool list)
    {
        var localizer = Texts(c, language);
        var manager = Manager(c, SettingsWindow.Build(c.Build, localizer.Languages, localizer));
        manager.ShowWindow<SettingsWindow>();
        if (list) manager.GetWindow<SettingsWindow>()!.OnLanguageButton();
    }

    public static void Language(Gallery.Context c, string language)
    {
        var localizer = Texts(c, language);
        var manager = Manager(c, LanguageWindow.Build(c.Build, localizer.Languages, localizer));
        manager.ShowWindow<LanguageWindow>();
    }
}
