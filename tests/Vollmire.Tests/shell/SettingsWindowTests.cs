using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Debug;
using Vollmire.Engine.Host;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Tests.Shell;

internal sealed class FakeSwitches : ISoundSwitches
{
    public bool MusicOn { get; private set; } = true;
    public bool SoundOn { get; private set; } = true;
    public void ToggleMusic() => MusicOn = !MusicOn;
    public void ToggleSound() => SoundOn = !SoundOn;
}

[Collection("SettingsCheats")]
public class SettingsWindowTests : IDisposable
{
    internal static readonly Lazy<UIResources> Resources = new(() => UIResources.Load(Path.Combine(AppContext.BaseDirectory, "assets"), UIGraphics.Headless));

    private static Localizer Texts() => new(Path.Combine(AppContext.BaseDirectory, "assets", "localization"), choiceFile: null);

    private sealed class Kit
    {
        public readonly ShellKit Shell;
        public readonly Localizer Localizer = Texts();
        public readonly FakeSwitches Sound = new();
        public readonly List<string> Links = new();
        public int LanguageSignals;
        public SettingsWindow Window => Shell.Window<SettingsWindow>();

        public Kit(bool cheatsAllowed = true)
        {
            SettingsWindow.ResetCheats(new CheatSwipeSequence(cheatsAllowed));
            var b = new UIBuild(Resources.Value);
            Shell = new ShellKit(c =>
            {
                c.BindInstance(Localizer);
                c.BindInstance<ISoundSwitches>(Sound);
                c.BindInstance(Resources.Value);
                c.BindInstance(LoadSprites());
                c.BindInstance(new PlatformInfo("test", "1.2.3") { UrlOpener = Links.Add });
                c.BindInstance(new GameClock(new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc))));
                c.BindInstance(new BuildConfig { supportEmail = "help desk@vollmire.game" });
                c.BindInstance<ICheats>(new CheatsWindow.Sample([]));
                c.DeclareSignal<LanguageChangedSignal>().Listen(() => LanguageSignals++);
            }, SettingsWindow.Build(b, Localizer.Languages, Localizer), new LanguageWindowHolder(), CheatsWindow.Build(b));
        }
    }

    private sealed class LanguageWindowHolder : WindowBase { public LanguageWindowHolder() : base("Holder") { } }

    internal static SpriteConfigAsset LoadSprites() =>
        JsonAssetReader.Read<SpriteConfigAsset>(Path.Combine(AppContext.BaseDirectory, "assets"), "SpriteConfigAsset.json", new List<string>())!;

    public void Dispose() => SettingsWindow.ResetCheats();

    [Fact]
    public void Choosing_a_language_switches_it_fires_the_signal_once_and_closes_the_window()
    {
        var kit = new Kit();
        kit.Shell.Manager.ShowWindow<SettingsWindow>();
        kit.Shell.Run(0.3f);
        Assert.Equal("Settings", ((Label)kit.Window.Find("Title")!).Text);
        Assert.Equal(1, kit.Shell.Pause.PauseCount);

        kit.Window.OnLanguageButton();
        Assert.False(kit.Window._settingsContainer.ActiveSelf);
        var russian = kit.Window._languageItems.Single(i => i.Language == "Russian");
        russian._button.OnClick.Invoke();

        Assert.Equal("Russian", kit.Localizer.CurrentLanguage);
        Assert.Equal(1, kit.LanguageSignals);
        Assert.Equal("Настройки", ((Label)kit.Window.Find("Title")!).Text);
        Assert.False(kit.Shell.Manager.IsWindowOpened<SettingsWindow>());
        kit.Shell.Run(0.4f);
        Assert.Equal(0, kit.Shell.Pause.PauseCount); // lowered once the hide has ended

        kit.Shell.Manager.ShowWindow<SettingsWindow>();
        Assert.True(kit.Window._settingsContainer.ActiveSelf);
        Assert.False(kit.Window._languagesContainer.ActiveSelf);
        Assert.Equal("Russian", kit.Window._languageButtonIcon.Sprite!.Name);
    }

    [Fact]
    public void The_chosen_language_is_applied_at_the_next_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vollmire-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var tables = Path.Combine(AppContext.BaseDirectory, "assets", "localization");
            var choice = Path.Combine(folder, Localizer.ChoiceFileName);
            new Localizer(tables, choice).CurrentLanguage = "Russian";
            Assert.Equal("Russian", new Localizer(tables, choice).CurrentLanguage);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_music_and_sound_buttons_flip_their_switch_and_icon()
    {
        var kit = new Kit();
        kit.Shell.Manager.ShowWindow<SettingsWindow>();
        kit.Window.OnMusicButton();
        Assert.False(kit.Sound.MusicOn);
        Assert.Same(Resources.Value.Sprite("settings_music_off"), kit.Window._musicButtonIcon.Sprite);
        kit.Window.OnMusicButton();
        Assert.True(kit.Sound.MusicOn);
        kit.Window.OnSoundButton();
        Assert.False(kit.Sound.SoundOn);
        Assert.Same(Resources.Value.Sprite("settings_sound_off"), kit.Window._soundsButtonIcon.Sprite);
    }

    [Fact]
    public void The_support_mail_is_escaped_with_percent_twenty_and_opened_as_a_link()
    {
        var kit = new Kit();
        kit.Window.OnContactButton();
        var link = Assert.Single(kit.Links);
        Assert.StartsWith("mailto:help%20desk@vollmire.game?subject=Vollmire%20-%201.2.3%20-%2003%2F04%2F2026%2005%3A06%3A07&body=", link);
        Assert.DoesNotContain("+", link);
        Assert.DoesNotContain(" ", link);
        Assert.Contains("Version%3A%201.2.3", link);
        Assert.True(PlatformInfo.IsSafeUrl(link));
    }

    [Theory]
    [InlineData("a+b&c=d", "a%2Bb%26c%3Dd")]
    [InlineData("one two", "one%20two")]
    [InlineData("line\nnext", "line%0Anext")]
    public void Escaping_keeps_text_from_adding_fields_to_the_link(string text, string escaped) =>
        Assert.Equal(escaped, Helper.GetEscapeURL(text));

    [Fact]
    public void Swipes_seven_right_then_a_wrong_one_start_over_and_eight_right_reveal_the_cheats()
    {
        var seq = CheatSwipeSequence.DefaultSequence;
        var cheats = new CheatSwipeSequence(allowed: true);
        for (int i = 0; i < 7; i++) Assert.False(cheats.Feed(seq[i]));
        Assert.Equal(7, cheats.Step);
        cheats.Feed(Vector2.Zero); // a frame without a swipe changes nothing
        Assert.Equal(7, cheats.Step);
        cheats.Feed(-seq[7]);
        Assert.Equal(0, cheats.Step);
        // a wrong swipe does not count as a first step, even when it equals the first direction
        var fromStart = new CheatSwipeSequence(allowed: true);
        fromStart.Feed(seq[0]);
        fromStart.Feed(seq[0]);
        fromStart.Feed(seq[0]);
        Assert.Equal(0, fromStart.Step);

        for (int i = 0; i < 7; i++) cheats.Feed(seq[i]);
        Assert.True(cheats.Feed(seq[7]));
        Assert.True(cheats.IsComplete);
        cheats.Feed(-seq[0]);
        Assert.True(cheats.IsComplete);
    }

    [Fact]
    public void Without_permission_the_sequence_reveals_nothing()
    {
        var kit = new Kit(cheatsAllowed: false);
        var swipes = new Queue<Vector2>(CheatSwipeSequence.DefaultSequence);
        kit.Window._swipeSource = () => swipes.Count > 0 ? swipes.Dequeue() : Vector2.Zero;
        kit.Shell.Manager.ShowWindow<SettingsWindow>();
        kit.Shell.Run(0.2f);
        Assert.False(kit.Window._cheatsButton.ActiveSelf);
        kit.Window.OnCheatsButtonClick();
        Assert.False(kit.Shell.Manager.IsWindowOpened<CheatsWindow>());
        Assert.False(CheatSwipeSequence.CheatsAllowed(new BuildConfig()) && !IsDebugBuild);
        // a player's settings file cannot open them: only a testers' build can
        Assert.Equal(IsDebugBuild, CheatSwipeSequence.CheatsAllowed(new BuildConfig { debugMenu = true }));
    }

    [Fact]
    public void The_sequence_swiped_in_the_open_window_shows_the_cheats_button_and_it_survives_reopening()
    {
        var kit = new Kit();
        var swipes = new Queue<Vector2>(CheatSwipeSequence.DefaultSequence);
        kit.Window._swipeSource = () => swipes.Count > 0 ? swipes.Dequeue() : Vector2.Zero;
        kit.Shell.Manager.ShowWindow<SettingsWindow>();
        kit.Shell.Run(0.2f);
        Assert.True(kit.Window._cheatsButton.ActiveSelf);
        kit.Shell.Manager.HideWindow<SettingsWindow>();
        kit.Shell.Run(0.4f);
        kit.Shell.Manager.ShowWindow<SettingsWindow>();
        Assert.True(kit.Window._cheatsButton.ActiveSelf);
        kit.Window.OnCheatsButtonClick();
        Assert.True(kit.Shell.Manager.IsWindowOpened<CheatsWindow>());
        Assert.False(kit.Shell.Manager.IsWindowOpened<SettingsWindow>());
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    [Fact]
    public void Every_language_table_has_the_same_keys()
    {
        static HashSet<string> Keys(System.Text.Json.Nodes.JsonObject o, string prefix = "")
        {
            var set = new HashSet<string>();
            foreach (var (k, v) in o)
                if (v is System.Text.Json.Nodes.JsonObject inner) set.UnionWith(Keys(inner, prefix + k + "/"));
                else set.Add(prefix + k);
            return set;
        }
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "localization");
        var loc = Texts();
        Assert.Equal(new[] { "English", "Russian" }, loc.Languages);
        var english = Keys(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "English.json")))!.AsObject());
        foreach (var language in loc.Languages)
        {
            var keys = Keys(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(folder, language + ".json")))!.AsObject());
            Assert.True(english.SetEquals(keys), $"{language}: {string.Join(", ", english.Except(keys).Concat(keys.Except(english)))}");
        }
    }
}
