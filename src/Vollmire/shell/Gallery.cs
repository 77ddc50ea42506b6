using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>Sample windows for the gallery: a reward popup and a heroes slide panel.</summary>
public sealed class GalleryRewardPopup : WindowBase
{
    public GalleryRewardPopup() : base(nameof(GalleryRewardPopup)) { }
}

public sealed class GalleryHeroesPanel : WindowBase
{
    public GalleryHeroesPanel() : base(nameof(GalleryHeroesPanel)) { }
}

/// <summary>
/// "--gallery NAME" opens one window or widget sheet alone, with sample data, so it can be looked at and
/// screenshot in isolation; "--gallery list" prints the names. Every window gets an entry here.
/// </summary>
public static class Gallery
{
    public sealed record Context(UICanvas Canvas, UIBuild Build, DiContainer Container, GameHost Host);

    private sealed record Entry(string Name, string Description, Action<Context> Open, int Width = 540, int Height = 960);

    private static readonly Entry[] Entries =
    {
        new("dialogue", "the one-button dialogue window over the battlefield", OpenDialogue),
        new("pause", "a pausing dialogue: the pause screen flashes, then the dialogue shows", OpenPausingDialogue),
        new("pause-screen", "the pause screen alone", c => OpenWindows(c, m => m.ShowWindow<PauseWindow>(null, false))),
        new("popup", "a popup window: a reward card scaling in over the dimmed backdrop", c => OpenWindows(c, m => m.ShowWindow<GalleryRewardPopup>())),
        new("slide-panel", "a slide panel with hero rows (the slide button toggles half and full height)", c => OpenWindows(c, m => m.ShowWindow<GalleryHeroesPanel>())),
        new("buttons", "button states, icon buttons with badges, toggles, slider, tabs, text field and a bar", OpenButtons),
        new("hud", "the main screen's overlay: counters, x3 income, wave label, unit cards, a toast and coin flights", GalleryMainScreen.Open),
        new("settings", "the settings window in English", c => GalleryHud.Settings(c, "English", list: false)),
        new("settings-ru", "the settings window in Russian", c => GalleryHud.Settings(c, "Russian", list: false)),
        new("settings-languages", "the settings window's language list", c => GalleryHud.Settings(c, "English", list: true)),
        new("language", "the plain language window in English", c => GalleryHud.Language(c, "English")),
        new("language-ru", "the plain language window in Russian", c => GalleryHud.Language(c, "Russian")),
        new("heroes", "the heroes list over a small roster: hire, hold to level up, milestones, badges", GalleryHeroes.List),
        new("hero-detail", "the hero detail panel of the panda: stats, stars, weapons and upgrade offers", GalleryHeroes.Detail),
        new("icons", "every sprite of the interface atlas with its name", OpenIcons, 720, 1280),
        new("barricade-bar", "the barricade's health bar with its separators, a hit and a regeneration", Battle.Barricade.BarricadeGallery.OpenBar),
        new("barricade-payout", "a wave cleared: the health bar pays its health as a burst of coins", Battle.Barricade.BarricadeGallery.OpenPayout),
        new("barricade-broken", "the broken-barricade window refilling the bar, with the resurrection button", Battle.Barricade.BarricadeGallery.OpenBroken),
    };

    public static IEnumerable<string> Names => Entries.Select(e => e.Name);

    public static int Run(LaunchOptions options)
    {
        var name = options.Gallery!;
        if (name == "list")
        {
            foreach (var e in Entries) Console.WriteLine($"{e.Name,-14} {e.Description}");
            return 0;
        }
        var entry = Array.Find(Entries, e => e.Name == name);
        if (entry is null)
        {
            Console.Error.WriteLine($"Vollmire: no gallery entry \"{name}\". Entries: {string.Join(", ", Names)}");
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
        host.Scenes.Register("Gallery", () => new GalleryScene(entry));
        host.Scenes.LoadScene("Gallery");
        var wall = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            host.Run();
            Log.Info($"Gallery '{entry.Name}': {host.Clock.FrameCount} frames in {wall.Elapsed.TotalSeconds:0.##} s");
        }
        catch (HostStartupException e)
        {
            Console.Error.WriteLine($"Vollmire: {e.Message}");
            return 3;
        }
        return 0;
    }

    private sealed class GalleryScene(Entry entry) : SceneDefinition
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
            var canvas = ui.CreateCanvas("Gallery");
            // Above the scene: whatever an entry binds itself comes first, the stand-ins fill the rest.
            StandInServices.BindMissing(container.Parent ?? container);
            try { entry.Open(new Context(canvas, new UIBuild(resources), container, host)); }
            catch (Exception e) { Log.Exception(e, $"Gallery entry '{entry.Name}'"); }
        }
    }

    // ---- entries ----

    private static WindowsManager OpenWindows(Context c, Action<WindowsManager> open)
    {
        GallerySheets.Field(c.Canvas, c.Build);
        var manager = new WindowsManager();
        manager.Add(ShellWindows.Dialogue(c.Build));
        manager.Add(ShellWindows.Pause(c.Build));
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

    private static DialogWindowSetup SampleSetup() => new(
        "Not enough gasoline",
        "You need <color=#e8401a>40</color> <sprite=1> more to call the tank. Watch an ad or visit the shop to get some.",
        "OK",
        () => Log.Info("Dialogue OK"));

    private static void OpenDialogue(Context c) => OpenWindows(c, m => m.ShowWindow<DialogueWindow>(SampleSetup()));

    private static void OpenPausingDialogue(Context c)
    {
        var manager = OpenWindows(c, _ => { });
        manager.GetWindow<DialogueWindow>()!._isPaused = true;
        manager.ShowWindow<DialogueWindow>(SampleSetup());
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
