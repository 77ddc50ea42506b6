/*
 * Builds a paged popup of test commands and passes what the tester types or taps to ICheats, which
 * does the work and answers with a CheatMessage. Build creates the element tree and wires the
 * handlers before the injected fields are used; OnShowStart then adds the rows that depend on
 * ICheats, loads the switches and shows the current page. Command handlers end in Show, which
 * keeps the answer and prints it in the message line shared by the pages, while the switch
 * handlers write straight to ICheats properties. The window therefore has to come from Build and
 * be injected before it is first shown. CheatSwitch supplies the two-position slider, and Sample
 * is an ICheats that only answers.
 */
using System.Numerics;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Debug;

/// <summary>
/// The testers' cheats window, in pages: currencies; progress (reset, tutorial, barricade, field, income
/// timers, analytics test, the reward drone now); switches (ads, all content, the frame-rate label, the
/// puzzle panel); boosters (add one, activate); the world (cameras, languages, a puzzle's level); the date
/// tool with the social stand-in's inbox; and the goals (a daily quest, an achievement or a campaign task
/// reached at once). Typed amounts that are not whole non-negative numbers are refused with a message.
/// Opened from the settings window's hidden swipes, in testers' builds only.
/// </summary>
public sealed class CheatsWindow : UpdatableWindowBase
{
    /// <summary>
    /// Has to equal the number of Page calls in Build. It only fills the page label until the first
    /// ShowPage, which counts _pages instead.
    /// </summary>
    public const int PageCount = 7;
    /// <summary>
    /// Zero-based position of the boosters page in _pages, so it follows the order of the Page
    /// calls in Build: currencies 0, progress 1, switches 2, boosters 3. Inserting a page before it
    /// means changing this number too.
    /// </summary>
    public const int BoostersPage = 3;
    private static readonly UIColor RefusedColor = UIColor.FromHex("#ff8a7a");
    private static readonly UIColor DoneColor = UIColor.FromHex("#b8f5a0");

    [Inject] private ICheats _cheats = null!;
    [Inject] private Localizer _localizer = null!;

    /// <summary>
    /// In the order of the Page calls in Build; _pageNumber is an index into this list.
    /// </summary>
    internal readonly List<UIElement> _pages = new();
    internal int _pageNumber;
    internal TextInput _inputText = null!, _medalsInputText = null!, _gasInputText = null!;
    internal Label _goldViewText = null!, _medalsViewText = null!;
    internal Slider _adsSlider = null!, _contentSlider = null!, _frameRateSlider = null!, _puzzlePanelSlider = null!, _boostersSlider = null!;
    internal TextInput _dayField = null!, _monthField = null!, _yearField = null!, _hoursField = null!, _minutesField = null!, _secondsField = null!;
    internal TextInput _puzzleIdText = null!, _friendNameText = null!, _goalIdText = null!;
    internal UIElement _boostersCheatButtons = null!, _camerasRow = null!, _languagesRow = null!;
    internal Label _message = null!, _pageLabel = null!;
    /// <summary>
    /// The binding that drives the text of _message. Messages are changed through its key and
    /// arguments, not by setting the label's text.
    /// </summary>
    private TermBinding _messageTerm = null!;
    /// <summary>
    /// Kept from Build because BuildRows needs the same builder later, at the first show.
    /// </summary>
    private UIBuild _build = null!;
    /// <summary>
    /// Pairs the labels made in BuildRows with their keys. They get their text only when Apply
    /// runs, so it is called on each show and again after a language button.
    /// </summary>
    private readonly LocalizedTexts _rowTexts = new();
    private bool _rowsBuilt;

    public CheatsWindow() : base(nameof(CheatsWindow)) { }

    /// <summary>The last message shown (what the last cheat did or why it was refused).</summary>
    public CheatMessage LastMessage { get; private set; }

    protected internal override void Init()
    {
        base.Init();
        // OnShowStart does not touch the page number, so this is what returns the window to the
        // first page.
        _pageNumber = 0;
    }

    protected override void OnUpdateInfo(object info)
    {
        // The double remainder brings any whole number into range, negative ones too: with 7
        // pages, 9 gives 2, and -1 gives -1 + 7 = 6. It divides by the page count, so Build must
        // have filled _pages. Only the number is stored here; ShowPage makes the page visible.
        if (info is int page) _pageNumber = ((page % _pages.Count) + _pages.Count) % _pages.Count;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        // Must come before the Apply below: at the first show this call registers the row labels,
        // and their captions would otherwise stay untranslated or empty.
        BuildRows();
        // The sliders take the current state without notifying, so opening the window does not run
        // the switch handlers and write the same values back to ICheats.
        _adsSlider.SetValueWithoutNotify(_cheats.AdsEnabled ? 1 : 0);
        _contentSlider.SetValueWithoutNotify(_cheats.AllContentUnlocked ? 1 : 0);
        _frameRateSlider.SetValueWithoutNotify(_cheats.DebugPanelShown ? 1 : 0);
        _puzzlePanelSlider.SetValueWithoutNotify(_cheats.PuzzlePanelShown ? 1 : 0);
        // This switch has no stored state and starts off at each show. Since no handler runs, the
        // buttons have to be hidden by hand in the next step.
        _boostersSlider.SetValueWithoutNotify(0);
        _boostersCheatButtons.SetActive(false);
        _messageTerm.SetKey("cheats/Hint");
        // Clears the argument left by the last cheat's message, since the hint takes none.
        _messageTerm.SetArgs();
        _message.Color = UIColor.White;
        _rowTexts.Apply(_localizer);
        ShowPage();
    }

    // ---- pages ----

    public void OnNextPageButton()
    {
        // Wraps from the last page to the first: with 7 pages, 6 + 1 reaches the count and gives
        // 0.
        _pageNumber = _pageNumber + 1 >= _pages.Count ? 0 : _pageNumber + 1;
        ShowPage();
    }

    public void OnPrevPageButton()
    {
        // Wraps the other way: from page 0 the result would be -1, so the last index is taken.
        _pageNumber = _pageNumber - 1 < 0 ? _pages.Count - 1 : _pageNumber - 1;
        ShowPage();
    }

    private void ShowPage()
    {
        // Switches off the other pages in the same pass, so one page is visible as long as
        // _pageNumber is within the list. The label counts from one: index 0 of 7 reads "1 / 7".
        for (var i = 0; i < _pages.Count; i++) _pages[i].SetActive(i == _pageNumber);
        _pageLabel.Text = $"{_pageNumber + 1} / {_pages.Count}";
    }

    // ---- currencies ----

    public void OnGoldInputEndEdit(string text) => Preview(text, _goldViewText);

    public void OnMedalsInputEditEnd(string text) => Preview(text, _medalsViewText);

    /// <summary>
    /// Shows under an amount field how the typed text is read, before the add button is pressed.
    /// Blank text clears the label instead of showing a refusal, so leaving an untouched field
    /// gives no error.
    /// </summary>
    private void Preview(string text, Label view)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            view.Text = "";
            return;
        }
        var preview = _cheats.Preview(text);
        // An accepted amount is shown as the bare argument; a refusal needs its key translated
        // first.
        view.Text = preview.Ok ? preview.Argument : Translate(preview);
        view.Color = preview.Ok ? DoneColor : RefusedColor;
    }

    /// <summary>
    /// The raw text goes to ICheats, and a refusal comes back as a message. The field is not
    /// cleared, so a second press sends the same amount again.
    /// </summary>
    public void OnAddGoldButton() => Show(_cheats.AddGold(_inputText.Text));

    public void OnAddMedalsButton() => Show(_cheats.AddMedals(_medalsInputText.Text));

    public void OnAddGasButton() => Show(_cheats.AddGasoline(_gasInputText.Text));

    // ---- progress ----

    public void OnResetProgress() => Show(_cheats.ResetProgress());

    public void OnSkipTutorial() => Show(_cheats.SkipTutorial());

    public void OnBarricadeGodModeButton() => Show(_cheats.BarricadeGodMode());

    public void OnKillAllButtonClick() => Show(_cheats.KillAll());

    public void AddSimple() => Show(_cheats.AddIncomeTimer("Simple"));

    public void AddMax() => Show(_cheats.AddIncomeTimer("Max"));

    public void OnSendTestAnalyticsButton() => Show(_cheats.SendTestAnalytics());

    /// <summary>The drone flies in now and the window gets out of its way.</summary>
    public void DroneNow()
    {
        Show(_cheats.DroneNow());
        // Show has just set LastMessage, so this tests the drone's own answer. After a refusal the
        // window stays open and the reason can be read.
        if (LastMessage.Ok) Hide();
    }

    // ---- switches ----

    public void OnAdsSwitch(float value) => _cheats.AdsEnabled = value == 1;

    /// <summary>
    /// The exact comparison works because CheatSwitch limits its value to whole numbers from 0 to
    /// 1.
    /// </summary>
    public void OnContentSwitch(float value) => _cheats.AllContentUnlocked = value == 1;

    public void OnFrameRateSwitch(float value) => _cheats.DebugPanelShown = value > 0.5f;

    public void OnPuzzleDebugPanel(float value) => _cheats.PuzzlePanelShown = value > 0.5f;

    /// <summary>
    /// Only shows or hides the booster rows; nothing is sent to ICheats.
    /// </summary>
    public void OnBoosters(float value) => _boostersCheatButtons.SetActive(value > 0);

    public void OnAddBooster(string tag) => Show(_cheats.AddBooster(tag));

    public void OnActivateBooster(string tag) => Show(_cheats.ActivateBooster(tag));

    // ---- world ----

    public void ChangeCamera(int index) => Show(_cheats.ChangeCamera(index));

    public void OnLanguageButton(string language)
    {
        Show(_cheats.ChangeLanguage(language));
        // The row captions were written as text for the former language, so they are applied again
        // here. After a refusal this just writes the same captions once more.
        _rowTexts.Apply(_localizer);
    }

    /// <summary>The level by name; a name that is no level gives Blocked.</summary>
    public void OnPuzzleLevelButton(string levelString)
    {
        // TryParse also accepts digits, so "99" would parse into a value that names no level;
        // IsDefined sends it to Blocked. Case matters: a level's name in the wrong case fails to
        // parse and gives Blocked as well.
        var level = Enum.TryParse<PuzzleLevel>(levelString, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) ? parsed : PuzzleLevel.Blocked;
        Show(_cheats.SetPuzzleLevel(_puzzleIdText.Text, level));
    }

    // ---- date and friends ----

    public void GetUnixString() =>
        Show(_cheats.LogUnixTime(_dayField.Text, _monthField.Text, _yearField.Text, _hoursField.Text, _minutesField.Text, _secondsField.Text));

    /// <summary>
    /// Gift and like share one ICheats call and one name field; only the flag tells them apart.
    /// </summary>
    public void OnFriendGift() => Show(_cheats.SeedFriendRequest(_friendNameText.Text, gift: true));

    public void OnFriendLike() => Show(_cheats.SeedFriendRequest(_friendNameText.Text, gift: false));

    // ---- goals ----

    public void OnCompleteQuest() => Show(_cheats.CompleteGoal(GoalKind.DailyQuest, _goalIdText.Text));

    public void OnCompleteQuests() => Show(_cheats.CompleteDailyQuests());

    public void OnCompleteAchievement() => Show(_cheats.CompleteGoal(GoalKind.Achievement, _goalIdText.Text));

    public void OnCompleteCampanyTask() => Show(_cheats.CompleteGoal(GoalKind.CampanyTask, _goalIdText.Text));

    /// <summary>
    /// The common end of the command handlers. LastMessage is set so that a caller can read the
    /// outcome straight after, as DroneNow does, and the arguments are replaced each time so that
    /// none is left from an earlier message.
    /// </summary>
    private void Show(CheatMessage message)
    {
        LastMessage = message;
        _messageTerm.SetKey(message.Key);
        _messageTerm.SetArgs(message.Argument);
        _message.Color = message.Ok ? DoneColor : RefusedColor;
    }

    /// <summary>
    /// For the preview labels, which hold plain text and no term binding, so the argument is put in
    /// here. The term may use {0} only: a higher index makes string.Format throw. The result is a
    /// snapshot and does not follow a later language change.
    /// </summary>
    private string Translate(CheatMessage message) => string.Format(System.Globalization.CultureInfo.InvariantCulture, _localizer.Translate(message.Key), message.Argument);

    /// <summary>The rows that depend on the game: one per camera, language and booster (made once, at the first show).</summary>
    private void BuildRows()
    {
        // Later shows keep the first rows, even if the lists in ICheats have changed since. The
        // work waits for the first show because _cheats is not yet injected while Build runs.
        if (_rowsBuilt) return;
        _rowsBuilt = true;
        var b = _build;
        for (var i = 0; i < _cheats.CameraCount; i++)
        {
            // A for loop has one variable for all its turns, so the handler needs its own copy;
            // capturing i would make each button pass the final count. The caption counts from one
            // and the handler from zero: button "1" calls ChangeCamera(0).
            var index = i;
            var button = b.Button(new Button("Camera" + (i + 1)), _camerasRow, "blue", $"{i + 1}", 44);
            button.SizeDelta = new Vector2(150, 100);
            button.OnClick.AddListener(() => ChangeCamera(index));
        }
        foreach (var language in _cheats.Languages)
        {
            var button = b.Button(new Button(language), _languagesRow, "blue", language, 40);
            button.SizeDelta = new Vector2(260, 100);
            // The button starts with the bare language name; Apply then replaces it with the term,
            // "settings/LanguageEnglish" for "English".
            _rowTexts.Add((Label)button.Find("Caption")!, "settings/Language" + language);
            button.OnClick.AddListener(() => OnLanguageButton(language));
        }
        // Rows hang from the top of the panel in steps of 125: 0, -125, -250. At 110 high, the
        // fifth ends at -610 inside the panel's 700, while a sixth would end at -735, below it.
        var y = 0f;
        foreach (var tag in _cheats.BoosterTags)
        {
            var row = _boostersCheatButtons.Add(new UIElement(tag));
            row.Place(0.5f, 1f, 0, y, 820, 110, 0.5f, 1f);
            var name = b.Text(row, tag, 36, "WhiteAndOutline", TextAlign.Left, "Name");
            _rowTexts.Add(name, "cheats/Booster" + tag);
            name.Place(0f, 0.5f, 0, 0, 330, 90, 0f, 0.5f);
            name.WordWrap = false;
            // The caption is empty until Apply fills it. Across the 820 wide row the name takes 0
            // to 330, this button 340 to 550 and the next 560 to 820, so widening one means moving
            // its neighbours.
            var add = b.Button(new Button("Add"), row, "green", "", 36);
            add.Place(0f, 0.5f, 340, 0, 210, 100, 0f, 0.5f);
            _rowTexts.Add((Label)add.Find("Caption")!, "cheats/Add");
            add.OnClick.AddListener(() => OnAddBooster(tag));
            var activate = b.Button(new Button("Activate"), row, "orange", "", 36);
            activate.Place(0f, 0.5f, 560, 0, 260, 100, 0f, 0.5f);
            _rowTexts.Add((Label)activate.Find("Caption")!, "cheats/Activate");
            activate.OnClick.AddListener(() => OnActivateBooster(tag));
            y -= 125;
        }
    }

    /// <summary>
    /// Creates everything that does not depend on ICheats and returns the window with its pages
    /// hidden; OnShowStart completes it. The handlers are bound to w, but none may run before
    /// injection, as they use _cheats.
    /// </summary>
    public static CheatsWindow Build(UIBuild b)
    {
        var w = new CheatsWindow { _build = b };
        var content = ShellWindows.Popup(w, b, "Cheats", new Vector2(940, 1560));
        var title = (Label)w.Find("Title")!;
        UIBuild.Translate(title, "cheats/Title");

        // Adds a page with its heading and registers it in _pages, so the order of these calls is
        // the order of paging.
        UIElement Page(string name, string heading)
        {
            var page = content.Add(new UIElement(name));
            page.Stretch(0, 250, 0, 0);
            var label = b.Term(page, heading, 52, "WhiteAndOutline", TextAlign.Center, "Heading");
            label.Place(0.5f, 1f, 0, -30, 820, 70, 0.5f, 0.5f);
            w._pages.Add(page);
            return page;
        }

        Label Caption(UIElement page, string key, float y, float size = 40)
        {
            // The element is named after the part of the key behind the slash: "cheats/Gold" gives
            // "Gold". A key without a slash is used whole, since IndexOf then gives -1 and the
            // slice starts at 0.
            var label = b.Term(page, key, size, "WhiteAndOutline", TextAlign.Left, key[(key.IndexOf('/') + 1)..]);
            label.Place(0f, 1f, 0, y, 820, 60, 0f, 0.5f);
            return label;
        }

        // Like Caption, Action and Switch, it measures from the page's top left corner, with y at
        // the element's middle, so lower rows have more negative y. Each field takes at most 40
        // characters.
        TextInput Input(UIElement page, string name, string placeholder, float x, float y, float width)
        {
            var input = page.Add(new TextInput(name, b.R.Sprite("panel_inset")) { CharacterLimit = 40 });
            input.Type = ImageType.Sliced;
            input.Place(0f, 1f, x, y, width, 100, 0f, 0.5f);
            input.TextLabel.FontSize = 42;
            input.TextLabel.Style = b.R.Style("Black");
            input.TextLabel.Color = UIColor.FromHex("#3a2410");
            input.Placeholder.FontSize = 38;
            input.Placeholder.Color = UIColor.FromHex("#3a2410").WithAlpha(0.45f);
            UIBuild.Translate(input.Placeholder, placeholder);
            return input;
        }

        Button Action(UIElement page, string color, string key, float x, float y, float width, Action click, float size = 40)
        {
            var button = b.TermButton(page, color, key, size);
            button.Place(0f, 1f, x, y, width, 110, 0f, 0.5f);
            button.OnClick.AddListener(click);
            return button;
        }

        Slider Switch(UIElement page, string key, float y, Action<float> changed)
        {
            // The caption is cut from 820 to 520 so that it ends before the slider, which starts
            // at 580.
            Caption(page, key, y).SizeDelta = new Vector2(520, 60);
            var slider = page.Add(new CheatSwitch(key[(key.IndexOf('/') + 1)..] + "Slider"));
            slider.Place(0f, 1f, 580, y, 220, 56, 0f, 0.5f);
            slider.Track.Sprite = b.R.Sprite("bar_bg");
            slider.Track.Type = ImageType.Sliced;
            slider.Fill.Sprite = b.R.Sprite("bar_green");
            slider.Handle.Sprite = b.R.Sprite("slider_knob");
            slider.Handle.SizeDelta = new Vector2(90, 90);
            // Reached when a tap flips the switch; OnShowStart sets the value without notifying.
            slider.OnValueChanged.AddListener(changed);
            return slider;
        }

        // currencies
        var money = Page("Currencies", "cheats/Currencies");
        Caption(money, "cheats/Gold", -120);
        w._inputText = Input(money, "GoldInput", "cheats/AmountHint", 0, -200, 540);
        w._inputText.OnEndEdit.AddListener(w.OnGoldInputEndEdit);
        Action(money, "green", "cheats/AddGold", 560, -200, 260, w.OnAddGoldButton);
        w._goldViewText = b.Text(money, "", 38, "WhiteAndOutline", TextAlign.Left, "GoldView");
        w._goldViewText.Place(0f, 1f, 10, -280, 800, 56, 0f, 0.5f);
        Caption(money, "cheats/Medals", -370);
        w._medalsInputText = Input(money, "MedalsInput", "cheats/AmountHint", 0, -450, 540);
        w._medalsInputText.OnEndEdit.AddListener(w.OnMedalsInputEditEnd);
        Action(money, "green", "cheats/AddMedals", 560, -450, 260, w.OnAddMedalsButton);
        w._medalsViewText = b.Text(money, "", 38, "WhiteAndOutline", TextAlign.Left, "MedalsView");
        w._medalsViewText.Place(0f, 1f, 10, -530, 800, 56, 0f, 0.5f);
        Caption(money, "cheats/Gasoline", -620);
        w._gasInputText = Input(money, "GasInput", "cheats/AmountHint", 0, -700, 540);
        // The gasoline field has no preview, so its text is first checked when this button is
        // pressed.
        Action(money, "green", "cheats/AddGasoline", 560, -700, 260, w.OnAddGasButton);

        // progress
        var progress = Page("Progress", "cheats/Progress");
        Action(progress, "red", "cheats/ResetProgress", 0, -150, 400, w.OnResetProgress, 36);
        Action(progress, "blue", "cheats/SkipTutorial", 420, -150, 400, w.OnSkipTutorial, 36);
        Action(progress, "blue", "cheats/GodMode", 0, -290, 400, w.OnBarricadeGodModeButton, 36);
        Action(progress, "orange", "cheats/KillAll", 420, -290, 400, w.OnKillAllButtonClick, 36);
        Action(progress, "green", "cheats/IncomeSimple", 0, -430, 400, w.AddSimple, 36);
        Action(progress, "green", "cheats/IncomeMax", 420, -430, 400, w.AddMax, 36);
        Action(progress, "blue", "cheats/SendTest", 0, -570, 400, w.OnSendTestAnalyticsButton, 36);
        Action(progress, "purple", "cheats/DroneNow", 420, -570, 400, w.DroneNow, 36);

        // switches
        var switches = Page("Switches", "cheats/Switches");
        w._adsSlider = Switch(switches, "cheats/Ads", -150, w.OnAdsSwitch);
        w._contentSlider = Switch(switches, "cheats/AllContent", -270, w.OnContentSwitch);
        w._frameRateSlider = Switch(switches, "cheats/FrameRate", -390, w.OnFrameRateSwitch);
        w._puzzlePanelSlider = Switch(switches, "cheats/PuzzlePanel", -510, w.OnPuzzleDebugPanel);

        // boosters
        var boosters = Page("Boosters", "cheats/Boosters");
        w._boostersSlider = Switch(boosters, "cheats/ShowBoosters", -150, w.OnBoosters);
        // Left empty here; BuildRows adds one row per booster tag, and the switch above shows or
        // hides them together.
        w._boostersCheatButtons = boosters.Add(new UIElement("BoosterButtons"));
        w._boostersCheatButtons.Place(0.5f, 1f, 0, -240, 820, 700, 0.5f, 1f);

        // world
        var world = Page("World", "cheats/World");
        Caption(world, "cheats/Cameras", -120);
        // This row and the languages row stay empty until BuildRows, because their contents come
        // from ICheats.
        w._camerasRow = world.Add(new HorizontalLayoutGroup("Cameras") { Spacing = 16 });
        w._camerasRow.Place(0f, 1f, 0, -210, 820, 100, 0f, 0.5f);
        Caption(world, "cheats/Languages", -300);
        w._languagesRow = world.Add(new HorizontalLayoutGroup("Languages") { Spacing = 16 });
        w._languagesRow.Place(0f, 1f, 0, -390, 820, 100, 0f, 0.5f);
        Caption(world, "cheats/PuzzleLevel", -480);
        w._puzzleIdText = Input(world, "PuzzleId", "cheats/PuzzleIdHint", 0, -560, 820);
        // One button per enum value, so a new level gets its button by itself but needs a term
        // named "cheats/Level" plus its name.
        var levels = Enum.GetValues<PuzzleLevel>();
        for (var i = 0; i < levels.Length; i++)
        {
            // Declared inside the loop, so each handler keeps its own name; this is the same text
            // OnPuzzleLevelButton parses back.
            var level = levels[i].ToString();
            var button = b.Button(new Button(level), world, "blue", "", 36);
            UIBuild.Translate((Label)button.Find("Caption")!, "cheats/Level" + level);
            // Three columns 280 apart and rows 125 apart: i = 4 is column 1, row 1, so x = 280 and
            // y = -805.
            button.Place(0f, 1f, (i % 3) * 280, -680 - (i / 3) * 125, 260, 110, 0f, 0.5f);
            button.OnClick.AddListener(() => w.OnPuzzleLevelButton(level));
        }

        // date and friends
        var date = Page("DateAndFriends", "cheats/DateAndFriends");
        Caption(date, "cheats/Date", -120);
        w._dayField = Input(date, "Day", "cheats/Day", 0, -200, 260);
        w._monthField = Input(date, "Month", "cheats/Month", 280, -200, 260);
        w._yearField = Input(date, "Year", "cheats/Year", 560, -200, 260);
        w._hoursField = Input(date, "Hours", "cheats/Hours", 0, -320, 260);
        w._minutesField = Input(date, "Minutes", "cheats/Minutes", 280, -320, 260);
        w._secondsField = Input(date, "Seconds", "cheats/Seconds", 560, -320, 260);
        Action(date, "blue", "cheats/LogUnixTime", 0, -440, 820, w.GetUnixString);
        Caption(date, "cheats/Friends", -560);
        w._friendNameText = Input(date, "FriendName", "cheats/FriendHint", 0, -640, 820);
        Action(date, "green", "cheats/FriendGift", 0, -760, 400, w.OnFriendGift, 36);
        Action(date, "orange", "cheats/FriendLike", 420, -760, 400, w.OnFriendLike, 36);

        // goals
        var goals = Page("Goals", "cheats/Goals");
        Caption(goals, "cheats/GoalId", -120);
        // One id field serves the quest, achievement and task buttons, and is read at the press.
        // The button for all daily quests ignores it.
        w._goalIdText = Input(goals, "GoalId", "cheats/GoalIdHint", 0, -200, 820);
        Action(goals, "green", "cheats/CompleteQuest", 0, -340, 820, w.OnCompleteQuest);
        Action(goals, "green", "cheats/CompleteQuests", 0, -470, 820, w.OnCompleteQuests);
        Action(goals, "orange", "cheats/CompleteAchievement", 0, -600, 820, w.OnCompleteAchievement);
        Action(goals, "blue", "cheats/CompleteCampanyTask", 0, -730, 820, w.OnCompleteCampanyTask);

        // what the last cheat did, and the page buttons
        w._message = b.Text(content, "", 38, "WhiteAndOutline", TextAlign.Center, "Message");
        w._message.Place(0.5f, 0f, 0, 200, 820, 110, 0.5f, 0.5f);
        w._message.WordWrap = true;
        w._messageTerm = UIBuild.Translate(w._message, "cheats/Hint");
        var prev = b.TermButton(content, "blue", "cheats/Prev", 40);
        prev.Place(0f, 0f, 0, 70, 280, 120, 0f, 0.5f);
        prev.OnClick.AddListener(w.OnPrevPageButton);
        var next = b.TermButton(content, "blue", "cheats/Next", 40);
        next.Place(1f, 0f, 0, 70, 280, 120, 1f, 0.5f);
        next.OnClick.AddListener(w.OnNextPageButton);
        w._pageLabel = b.Text(content, $"1 / {PageCount}", 44, "WhiteAndOutline", TextAlign.Center, "Page");
        w._pageLabel.Place(0.5f, 0f, 0, 70, 220, 80, 0.5f, 0.5f);
        // No page is visible until ShowPage picks one at the first show.
        foreach (var page in w._pages) page.SetActive(false);
        return w;
    }

    /// <summary>The gallery's cheats: the switches and rows of a new game, and nothing done.</summary>
    public sealed class Sample(IReadOnlyList<string> boosterTags) : ICheats
    {
        public bool AdsEnabled { get; set; } = true;
        public bool AllContentUnlocked { get; set; }
        public bool DebugPanelShown { get; set; }
        public bool PuzzlePanelShown { get; set; }
        public IReadOnlyList<string> Languages { get; } = ["English", "Russian"];
        public int CameraCount => 1;
        public IReadOnlyList<string> BoosterTags => boosterTags;
        /// <summary>
        /// Typed amounts go through the real parser, so refusals appear here too, but the parsed
        /// number is discarded and nothing is added.
        /// </summary>
        public CheatMessage Preview(string text) => CheatInput.ParseAmount(text, out _);
        public CheatMessage AddGold(string text) => CheatInput.ParseAmount(text, out _);
        public CheatMessage AddMedals(string text) => CheatInput.ParseAmount(text, out _);
        public CheatMessage AddGasoline(string text) => CheatInput.ParseCount(text, out _);
        public CheatMessage ResetProgress() => CheatMessage.Done("cheats/ProgressReset");
        public CheatMessage BarricadeGodMode() => CheatMessage.Done("cheats/GodModeOn");
        public CheatMessage KillAll() => CheatMessage.Done("cheats/KilledAll");
        public CheatMessage AddIncomeTimer(string offerItem) => CheatMessage.Done("cheats/IncomeAdded", offerItem);
        public CheatMessage SkipTutorial() => CheatMessage.Done("cheats/TutorialSkipped");
        /// <summary>
        /// Answers with the number on the button, not the index: 0 gives "1".
        /// </summary>
        public CheatMessage ChangeCamera(int index) => CheatMessage.Done("cheats/CameraChanged", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        public CheatMessage ChangeLanguage(string language) => CheatMessage.Done("cheats/LanguageChanged", language);
        public CheatMessage SetPuzzleLevel(string puzzleId, PuzzleLevel level) => CheatMessage.Done("cheats/PuzzleLevelSet", $"{puzzleId}: {level}");
        public CheatMessage SendTestAnalytics() => CheatMessage.Done("cheats/TestSent");
        public CheatMessage AddBooster(string tag) => CheatMessage.Done("cheats/BoosterAdded", tag);
        public CheatMessage ActivateBooster(string tag) => CheatMessage.Done("cheats/BoosterActivated", tag);
        /// <summary>
        /// The fields are not read; the answer is the same for any input.
        /// </summary>
        public CheatMessage LogUnixTime(string day, string month, string year, string hours, string minutes, string seconds) =>
            CheatMessage.Done("cheats/UnixTime", "0");
        public CheatMessage SeedFriendRequest(string friendName, bool gift) => CheatMessage.Done(gift ? "cheats/GiftSeeded" : "cheats/LikeSeeded", friendName);
        public CheatMessage DroneNow() => CheatMessage.Done("cheats/DroneCalled");
        public CheatMessage CompleteGoal(GoalKind kind, string id) => CheatMessage.Done("cheats/GoalCompleted", id);
        public CheatMessage CompleteDailyQuests() => CheatMessage.Done("cheats/QuestsCompleted", "5");
    }
}

/// <summary>An on/off switch drawn as a slider of two positions: a tap flips it.</summary>
internal sealed class CheatSwitch : Slider, IPointerClickHandler
{
    public CheatSwitch(string name) : base(name)
    {
        // With whole numbers from 0 to 1 the value can only be 0 or 1, which the exact comparisons
        // in the ads and content handlers rely on.
        MinValue = 0;
        MaxValue = 1;
        WholeNumbers = true;
        // a press does not slide it: the tap flips it
        Interactable = false;
    }

    public void OnPointerClick(PointerEventData e)
    {
        // Interactable is off for this control, so only the state of the enclosing groups can
        // block a tap. The flip sets Value itself, not SetValueWithoutNotify, so that the change
        // reaches the listener added in Build.
        if (GroupsInteractable) Value = Value > 0.5f ? 0 : 1;
    }
}
