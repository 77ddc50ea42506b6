using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>
/// "--gallery NAME" opens one window or widget sheet alone, with sample data, so it can be looked at and
/// screenshot in isolation; "--gallery list" prints the names. Every window of the window catalogue has its
/// sheet there; the sheets here are the widget sheets and the variants.
/// </summary>
public static class Gallery
{
    public sealed record Context(UICanvas Canvas, UIBuild Build, DiContainer Container, GameHost Host);

    /// <summary>The sheets that are not one game window each: widget sheets, the look samples and variants of windows.</summary>
    private static readonly GallerySample[] Sheets =
    {
        new("pause", "a pausing dialogue: the pause screen flashes, then the dialogue shows", OpenPausingDialogue),
        new("popup", "a popup window: a reward card scaling in over the dimmed backdrop", c => OpenWindows(c, m => m.ShowWindow<GalleryRewardPopup>())),
        new("slide-panel", "a slide panel with hero rows (the slide button toggles half and full height)", c => OpenWindows(c, m => m.ShowWindow<GalleryHeroesPanel>())),
        new("buttons", "button states, icon buttons with badges, toggles, slider, tabs, text field and a bar", OpenButtons),
        new("hud", "the main screen's overlay: counters, x3 income for a day, wave label, unit cards, a toast and coin flights", GalleryMainScreen.Open),
        new("settings-ru", "the settings window in Russian", c => GalleryHud.Settings(c, "Russian", list: false)),
        new("settings-languages", "the settings window's language list", c => GalleryHud.Settings(c, null, list: true)),
        new("language-ru", "the plain language window in Russian", c => GalleryHud.Language(c, "Russian")),
        new("icons", "every sprite of the interface atlas with its name", OpenIcons, 720, 1280),
    };

    /// <summary>Every sheet: those of <paramref name="windows"/> (the entry point's: one per window, then the features' own), then these.</summary>
    public static IReadOnlyList<GallerySample> All(IEnumerable<GallerySample> windows) => windows.Concat(Sheets).ToList();

    public static IEnumerable<string> Names(IEnumerable<GallerySample> windows) => All(windows).Select(e => e.Name);

    /// <param name="options">The launch options; <see cref="LaunchOptions.Gallery"/> names the sheet or is "list".</param>
    /// <param name="windows">The game's windows' sheets (the window catalogue's samples), given by the entry point.</param>
    /// <param name="inspect">Looks at the sheet's container once the frames have run (tests).</param>
    public static int Run(LaunchOptions options, IEnumerable<GallerySample> windows, Action<DiContainer>? inspect = null)
    {
        var name = options.Gallery!;
        var entries = All(windows);
        if (name == "list")
        {
            foreach (var e in entries) Console.WriteLine($"{e.Name,-18} {e.Description}");
            return 0;
        }
        var entry = entries.FirstOrDefault(e => e.Name == name);
        if (entry is null)
        {
            Console.Error.WriteLine($"Vollmire: no gallery entry \"{name}\". Entries: {string.Join(", ", entries.Select(e => e.Name))}");
            return 2;
        }
        var data = new DataFolder(options.DataDir ?? Path.Combine(Path.GetTempPath(), "vollmire-gallery"));
        data.Create();
        var config = new HostConfig
        {
            Headless = options.Headless,
            Title = $"Vollmire gallery: {entry.Name}",
            Width = entry.Width,
            Height = entry.Height,
            Seconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
        };
        using var host = new GameHost(config, new PlatformInfo("com.vollmire.gallery"), data);
        host.Container.BindInstance(new SwipeInput(host.Input));
        DiContainer? sheetContainer = null;
        var texts = new Localizer(Path.Combine(AppContext.BaseDirectory, "assets", "localization"), choiceFile: null);
        if (options.Language is { } language)
        {
            if (!texts.Languages.Contains(language))
            {
                Console.Error.WriteLine($"Vollmire: no language \"{language}\". Languages: {string.Join(", ", texts.Languages)}");
                return 2;
            }
            texts.CurrentLanguage = language;
        }
        // a sheet that picks its own language binds its own texts; the others show the chosen one
        host.Container.BindInstance(texts);
        host.Scenes.Register("Gallery", () => new GalleryScene(entry, texts, container => sheetContainer = container));
        host.Scenes.LoadScene("Gallery");
        var wall = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            host.Run();
            if (inspect is not null && sheetContainer is not null) inspect(sheetContainer);
            Log.Info($"Gallery '{entry.Name}': {host.Clock.FrameCount} frames in {wall.Elapsed.TotalSeconds:0.##} s");
        }
        catch (HostStartupException e)
        {
            Console.Error.WriteLine($"Vollmire: {e.Message}");
            return 3;
        }
        return 0;
    }

    private sealed class GalleryScene(GallerySample entry, Localizer texts, Action<DiContainer> installed) : SceneDefinition
    {
        public override string Name => "Gallery";

        public override void InstallBindings(Scene scene, DiContainer container)
        {
            var host = container.Resolve<GameHost>();
            var resources = ShellInstaller.Install(container, host);
            var ui = container.Resolve<UISystem>();
            container.DeclareSignal<PauseActivateChangedSignal>();
            container.BindSingle<PauseManager>();
            var config = new GameConfig();
            config.fxSettings.buttonClickScale = 0.9f;
            container.BindInstance(config);
            // the samples' amounts read in the sheet's language, from the game's own tables (a sheet in a
            // language of its own binds its own texts, which the amounts then follow)
            container.BindInstance(new NumberTexts(key => (container.TryResolve<Localizer>() ?? texts).Translate(key)));
            var canvas = ui.CreateCanvas("Gallery");
            installed(container);
            // Above the scene: whatever an entry binds itself comes first, the stand-ins fill the rest.
            StandInServices.BindMissing(container.Parent ?? container);
            try { entry.Open(new Context(canvas, new UIBuild(resources), container, host)); }
            catch (Exception e) { Log.Exception(e, $"Gallery entry '{entry.Name}'"); }
        }
    }

    /// <summary>
    /// A sheet's texts: the gallery's own (in the language of --lang, English by default) when <paramref name="language"/>
    /// is null, else (or where no texts are bound: a test's scene) a table of its own in that language, bound in the sheet's container.
    /// </summary>
    public static Localizer Texts(Context c, string? language)
    {
        if (language is null && c.Container.TryResolve<Localizer>() is { } shared) return shared;
        var own = new Localizer(Path.Combine(AppContext.BaseDirectory, "assets", "localization"), choiceFile: null) { CurrentLanguage = language ?? "English" };
        c.Container.BindInstance(own);
        return own;
    }

    // ---- entries ----

    private static WindowsManager OpenWindows(Context c, Action<WindowsManager> open)
    {
        GallerySheets.Field(c.Canvas, c.Build);
        var manager = new WindowsManager();
        manager.Add(DialogueWindow.Build(c.Build));
        manager.Add(PauseWindow.Build(c.Build));
        var popup = new GalleryRewardPopup();
        GallerySamples.BoxReward(ShellWindows.Popup(popup, c.Build, "Reward", new Vector2(920, 1240)), c.Build);
        manager.Add(popup);
        var heroes = new GalleryHeroesPanel();
        GallerySamples.HeroRows(ShellWindows.SlidePanel(heroes, c.Build, "Heroes", 1500), c.Build);
        manager.Add(heroes);
        ShellInstaller.Attach(c.Container, c.Canvas, manager);
        open(manager);
        return manager;
    }

    /// <summary>
    /// Opens <paramref name="window"/> alone over the backdrop (with the pause screen a pausing window flashes),
    /// showing it with <paramref name="info"/>; <paramref name="bind"/> binds the services it uses first.
    /// </summary>
    public static WindowsManager ShowWindow(Context c, WindowBase window, object? info = null, Action<WindowsManager>? bind = null)
    {
        GallerySheets.Field(c.Canvas, c.Build);
        var manager = new WindowsManager();
        if (window is not PauseWindow) manager.Add(PauseWindow.Build(c.Build));
        manager.Add(window);
        bind?.Invoke(manager);
        ShellInstaller.Attach(c.Container, c.Canvas, manager);
        manager.ShowWindowByName(window.GetType().Name, info);
        return manager;
    }

    internal static void OpenPauseScreen(Context c) => OpenWindows(c, m => m.ShowWindow<PauseWindow>(null, false));

    private static DialogWindowSetup SampleSetup(Context c)
    {
        var texts = c.Container.Resolve<Localizer>();
        return new DialogWindowSetup(texts.Translate("terms/NoGasolineTitle"), texts.Format("terms/NoGasolineText", 40),
            texts.Translate("terms/OK"), () => Log.Info("Dialogue OK"));
    }

    internal static void OpenDialogue(Context c) => OpenWindows(c, m => m.ShowWindow<DialogueWindow>(SampleSetup(c)));

    private static void OpenPausingDialogue(Context c)
    {
        var manager = OpenWindows(c, _ => { });
        manager.GetWindow<DialogueWindow>()!._isPaused = true;
        manager.ShowWindow<DialogueWindow>(SampleSetup(c));
    }

    private static void OpenButtons(Context c)
    {
        GallerySheets.Field(c.Canvas, c.Build);
        var sheet = new UIElement("Sheet");
        sheet.Stretch();
        var badges = new List<Notify>();
        var made = GallerySheets.Buttons(sheet, c.Build, _ =>
        {
            var dot = new Notify("Badge", c.Build.R.Sprite("badge"));
            dot.SetActive(false);
            badges.Add(dot);
            return dot;
        });
        c.Container.InjectTree(sheet);
        c.Canvas.Add(sheet);
        foreach (var b in badges) b.Show();
        // the second button is shown held down, the fourth with the blocked look
        if (made.Find(b => b.Name == "pressed") is { } pressed) pressed.OnPointerDown(new PointerEventData());
    }

    private static void OpenIcons(Context c) => GallerySamples.Atlas(c.Canvas, c.Build, c.Build.R.Sprites.All);
}
