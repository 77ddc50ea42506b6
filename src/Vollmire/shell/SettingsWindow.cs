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

/// <summary>The music and sound switches as the settings window uses them (the sound controller).</summary>
public interface ISoundSwitches
{
    bool MusicOn { get; }
    bool SoundOn { get; }
    void ToggleMusic();
    void ToggleSound();
}

/// <summary>The support mail link: subject and body escaped for a URL, spaces as "%20" (never "+").</summary>
public static class SupportMail
{
    public const string GameName = "Vollmire";

    public static string Subject(string version, DateTime now) =>
        string.Format(CultureInfo.InvariantCulture, "{0} - {1} - {2}", GameName, version, now.ToString(CultureInfo.InvariantCulture));

    public static string Body(string deviceModel, string operatingSystem, string version) =>
        "====================\n\nModel: " + deviceModel + "\n\nOS: " + operatingSystem + "\n\nVersion: " + version +
        "\n\n====================\n\n";

    /// <summary>The whole "mailto:" link; the address is escaped too, so no text can add fields of its own.</summary>
    public static string Link(string address, string version, DateTime now, string deviceModel, string operatingSystem) =>
        "mailto:" + Helper.GetEscapeURL(address).Replace("%40", "@") +
        "?subject=" + Helper.GetEscapeURL(Subject(version, now)) +
        "&body=" + Helper.GetEscapeURL(Body(deviceModel, operatingSystem, version));
}

/// <summary>
/// The hidden swipe sequence of the settings window. A wrong swipe starts over (it does not count as a first
/// step); a frame without a swipe changes nothing. Once complete it stays complete for the run. The sequence
/// only unlocks anything where cheats are allowed: a debug build.
/// </summary>
public sealed class CheatSwipeSequence
{
    public static readonly Vector2[] DefaultSequence =
    {
        Vector2.UnitY, Vector2.UnitY, -Vector2.UnitY, -Vector2.UnitY,
        -Vector2.UnitX, Vector2.UnitX, -Vector2.UnitX, Vector2.UnitX,
    };

    private readonly Vector2[] _cheatSequence;
    private int _cheatStep;

    public CheatSwipeSequence(bool allowed, Vector2[]? sequence = null)
    {
        Allowed = allowed;
        _cheatSequence = sequence ?? DefaultSequence;
    }

    public bool Allowed { get; }
    public int Step => _cheatStep;
    public bool IsComplete => _cheatStep >= _cheatSequence.Length;

    /// <summary>
    /// True when cheats may be opened by the sequence in this build: only a testers' (debug) build. A player's
    /// build never opens them, whatever its settings file says (the window can grant currencies and wipe saves).
    /// </summary>
    public static bool CheatsAllowed(BuildConfig? config)
    {
#if DEBUG
        return true;
#else
        return false;
#endif
    }

    /// <summary>Feeds one frame's swipe; true on the frame the sequence completes (and only where allowed).</summary>
    public bool Feed(Vector2 direction)
    {
        if (!Allowed || IsComplete || direction == Vector2.Zero) return false;
        if (direction == _cheatSequence[_cheatStep])
        {
            _cheatStep++;
            return IsComplete;
        }
        _cheatStep = 0;
        return false;
    }
}

/// <summary>One language button of the settings window's list.</summary>
public sealed class LanguageItem : UIElement
{
    internal OvButton _button = null!;
    internal Image _image = null!;
    internal Label? _label;
    internal string _language = "";

    public LanguageItem(string language) : base("Language_" + language) => _language = language;

    public string Language => _language;

    public void Init(SettingsWindow window)
    {
        _button.OnClick.AddListener(() =>
        {
            window.ChangeLanguage(_language);
            window.Hide();
        });
    }

    /// <summary>The list of <see cref="LanguageWindow"/> changes the language without the signal.</summary>
    internal void Init(LanguageWindow window) => _button.OnClick.AddListener(() => window.ChangeLanguage(_language));

    protected override void OnDestroy() => _button?.OnClick.RemoveAllListeners();

    internal static LanguageItem Build(UIBuild b, UIElement parent, string language, string flag, string caption)
    {
        var item = parent.Add(new LanguageItem(language));
        item.SizeDelta = new Vector2(0, 170);
        var button = b.Button(new OvButton("Button"), item, "blue", "", 56);
        button.Stretch();
        item._button = button;
        var content = button.Find("Content")!;
        item._image = b.Icon(content, flag, 20, 0, 110, 0f, 0.5f);
        item._image.Pivot = new Vector2(0, 0.5f);
        var label = (Label)button.Find("Caption")!;
        label.Text = caption;
        label.Stretch(150, 0, 0, 0);
        item._label = label;
        return item;
    }
}

/// <summary>Window texts by key, rewritten whenever the language changes.</summary>
internal sealed class LocalizedTexts
{
    private readonly List<(Label Label, string Key)> _labels = new();

    public void Add(Label label, string key) => _labels.Add((label, key));

    public void Apply(Localizer? localizer)
    {
        if (localizer is null) return;
        foreach (var (label, key) in _labels) label.Text = localizer.Translate(key);
    }
}

/// <summary>
/// Music and sound switches, the language list and the support mail. It pauses the game while open. Swiping a
/// fixed sequence while it is open reveals the cheats button, where cheats are allowed.
/// </summary>
public sealed class SettingsWindow : WindowBase
{
    public const string DefaultSupportAddress = "support@vollmire.game";

    internal Button _musicButton = null!, _soundButton = null!, _contactButton = null!;
    internal Button _languageButton_Row1 = null!, _languageButton_Row2 = null!;
    internal Button _languageButton = null!;
    internal Image _musicButtonIcon = null!, _soundsButtonIcon = null!, _languageButtonIcon = null!;
    internal LanguageItem[] _languageItems = Array.Empty<LanguageItem>();
    internal UIElement _settingsContainer = null!, _languagesContainer = null!;
    internal Button _cheatsButton = null!;
    internal readonly LocalizedTexts _texts = new();
    internal Func<Vector2>? _swipeSource;

    [Inject] private SwipeInput _swipes = null!;

    [Inject] private LanguageChangedSignal _onLanguageChangedSignal = null!;
    [Inject] private GameClock _gameClock = null!;
    [Inject] private Localizer _localizer = null!;
    [Inject] private ISoundSwitches _sound = null!;
    [Inject] private PlatformInfo _platform = null!;
    [Inject] private BuildConfig _buildConfig = null!;

    /// <summary>The step lives for the run: it survives closing and reopening the window.</summary>
    private static CheatSwipeSequence? _cheats;

    public SettingsWindow() : base(nameof(SettingsWindow)) { }

    internal CheatSwipeSequence Cheats => _cheats ??= new CheatSwipeSequence(CheatSwipeSequence.CheatsAllowed(_buildConfig));

    /// <summary>Forgets the run's swipe progress (tests; a fresh run).</summary>
    internal static void ResetCheats(CheatSwipeSequence? sequence = null) => _cheats = sequence;

    private string SupportAddress =>
        string.IsNullOrWhiteSpace(_buildConfig.supportEmail) ? DefaultSupportAddress : _buildConfig.supportEmail;

    protected internal override void Init()
    {
        base.Init();
        _languageButton_Row1.SetActive(false);
        _languageButton_Row2.SetActive(true);
        _languageButton = _languageButton_Row2;
        _musicButton.OnClick.AddListener(OnMusicButton);
        _soundButton.OnClick.AddListener(OnSoundButton);
        _contactButton.OnClick.AddListener(OnContactButton);
        _languageButton.OnClick.AddListener(OnLanguageButton);
        _cheatsButton.OnClick.AddListener(OnCheatsButtonClick);
        _cheatsButton.SetActive(_cheats?.IsComplete ?? false);
        foreach (var item in _languageItems) item.Init(this);
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _pauseManager.SetPause(true);
        _settingsContainer.SetActive(true);
        _languagesContainer.SetActive(false);
        if (_spriteConfig.GetLanguageFlag(_localizer.CurrentLanguage) is { } flag &&
            _resources.Sprite(flag) is { } sprite)
            _languageButtonIcon.Sprite = sprite;
        _cheatsButton.SetActive(Cheats.IsComplete);
        _texts.Apply(_localizer);
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        _pauseManager.SetPause(false);
    }

    protected override void Update(float deltaTime)
    {
        if (Cheats.IsComplete) return;
        _swipeSource ??= _swipes.GetSwipeDirection;
        if (Cheats.Feed(_swipeSource())) _cheatsButton.SetActive(true);
    }

    public void OnMusicButton()
    {
        _sound.ToggleMusic();
        SetIcon(_musicButtonIcon, _sound.MusicOn ? _spriteConfig.preferencesButtons.musicOn : _spriteConfig.preferencesButtons.musicOff,
            _sound.MusicOn ? "music_on" : "music_off");
    }

    public void OnSoundButton()
    {
        _sound.ToggleSound();
        SetIcon(_soundsButtonIcon, _sound.SoundOn ? _spriteConfig.preferencesButtons.soundOn : _spriteConfig.preferencesButtons.soundOff,
            _sound.SoundOn ? "sound_on" : "sound_off");
    }

    private void SetIcon(Image icon, string? configured, string fallback)
    {
        var name = string.IsNullOrEmpty(configured) ? fallback : configured;
        if (_resources.Sprite(name) is { } sprite) icon.Sprite = sprite;
    }

    public void OnLanguageButton()
    {
        _settingsContainer.SetActive(false);
        _languagesContainer.SetActive(true);
    }

    public void ChangeLanguage(string language)
    {
        _localizer.CurrentLanguage = language;
        _onLanguageChangedSignal.Fire();
        _settingsContainer.SetActive(true);
        _languagesContainer.SetActive(false);
        _texts.Apply(_localizer);
    }

    /// <summary>The support mail link, as <see cref="OnContactButton"/> opens it.</summary>
    public string BuildSupportLink()
    {
        var now = _gameClock.Now;
        var version = _platform.AppVersion;
        var device = _platform.DeviceModel;
        var os = $"{_platform.OperatingSystem} {_platform.OperatingSystemVersion}";
        return SupportMail.Link(SupportAddress, version, now, device, os);
    }

    public void OnContactButton()
    {
        var link = BuildSupportLink();
        if (!_platform.OpenUrl(link)) Log.Warning("The support mail could not be opened");
    }

    public void OnCheatsButtonClick()
    {
        if (!Cheats.IsComplete || !_windowsManager.IsRegistered<CheatsWindow>()) return;
        _windowsManager.ShowWindow<CheatsWindow>(null, true);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _musicButton?.OnClick.RemoveAllListeners();
        _soundButton?.OnClick.RemoveAllListeners();
        _contactButton?.OnClick.RemoveAllListeners();
        _languageButton?.OnClick.RemoveAllListeners();
    }

    /// <summary>The window's look: the switches and mail on the settings view, one button per language on the list view.</summary>
    public static SettingsWindow Build(UIBuild b, IReadOnlyList<string> languages, Localizer? localizer = null)
    {
        var w = new SettingsWindow();
        var content = ShellWindows.Popup(w, b, "Settings", new Vector2(900, 1160), paused: false);
        var title = (Label)w.Find("Title")!;
        w._texts.Add(title, "settings/Title");

        var settings = content.Add(new UIElement("Settings"));
        settings.Stretch();
        w._settingsContainer = settings;

        Button Row(UIElement parent, float y, string color, string icon, string key, out Image iconImage)
        {
            var button = b.Button(new OvButton(key), parent, color, key, 58, icon);
            button.Place(0.5f, 1f, 0, y, 680, 160, 0.5f, 0.5f);
            iconImage = (Image)button.Find("Content")!.Children[0];
            w._texts.Add((Label)button.Find("Caption")!, key);
            return button;
        }

        w._musicButton = Row(settings, -100, "blue", "music_on", "settings/Music", out w._musicButtonIcon);
        w._soundButton = Row(settings, -285, "blue", "sound_on", "settings/Sound", out w._soundsButtonIcon);
        w._languageButton_Row1 = Row(settings, -470, "orange", "English", "settings/Language", out _);
        w._languageButton_Row2 = Row(settings, -470, "orange", "English", "settings/Language", out w._languageButtonIcon);
        w._contactButton = Row(settings, -655, "green", "mail", "settings/Contact", out _);
        w._cheatsButton = Row(settings, -840, "purple", "alert", "settings/Cheats", out _);
        w._cheatsButton.SetActive(false);

        var list = content.Add(new UIElement("Languages"));
        list.Stretch();
        w._languagesContainer = list;
        var heading = b.Text(list, "", 58, "Black", TextAlign.Center, "Heading");
        heading.Place(0.5f, 1f, 0, -40, 700, 90, 0.5f, 0.5f);
        w._texts.Add(heading, "settings/ChooseLanguage");
        var rows = list.Add(new VerticalLayoutGroup("Rows") { Spacing = 28, ControlChildCrossSize = true });
        rows.Place(0.5f, 1f, 0, -120, 680, 800, 0.5f, 1f);
        var items = new List<LanguageItem>();
        foreach (var language in languages)
            items.Add(LanguageItem.Build(b, rows, language, language, LanguageName(localizer, language)));
        w._languageItems = items.ToArray();
        list.SetActive(false);
        w._texts.Apply(localizer);
        return w;
    }

    /// <summary>A language's own name ("Русский"), from its key; the language id when the key is missing.</summary>
    internal static string LanguageName(Localizer? localizer, string language) =>
        localizer is not null && localizer.Has("settings/Language" + language) ? localizer.Translate("settings/Language" + language) : language;
}
