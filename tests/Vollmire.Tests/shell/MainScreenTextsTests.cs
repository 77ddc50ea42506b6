/*
 * Boots the game over a temporary save folder and reads the texts its labels show: the wallet and
 * wave counters, the toasts, and the screen after a change of language. Save files have to be
 * written before the StartupWorld is started, since the tests expect the first frames to show
 * them. After the start a test resolves the game's own services, moves things on by running
 * frames, calling a manager or firing a signal, and then compares label texts. The test classes
 * share one xUnit collection, so they do not run in parallel with each other.
 */
using System.Text.Json.Nodes;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Engine.Files;
using Vollmire.Engine.Json;
using Vollmire.Engine.Localization;
using Vollmire.Economy;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Shell;

/// <summary>The numbers and toasts of the main screen in the booted game, read from the labels it draws.</summary>
[Collection(SaveFolderCollection.Name)]
public class MainScreenTextsTests
{
    /// <summary>
    /// Serves both as the clock handed to the world and as the point LeftAgo counts back from, so
    /// the time away is exact and does not depend on the machine's date.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc);

    private static void Write(TempSaveFolder folder, string file, JsonObject json) =>
        AtomicFile.WriteAllText(folder.PathOf(file), JsonText.Print(json));

    /// <summary>
    /// Saves an exit time in Unix milliseconds: 30 seconds away gives a value 30,000 below that of
    /// Now.
    /// </summary>
    private static void LeftAgo(TempSaveFolder folder, TimeSpan ago) =>
        Write(folder, GameController.SaveFileNameDefault, new JsonObject { ["exitTime"] = Helper.ToUnixTimeMs(Now - ago), ["nonUtc"] = "x" });

    /// <summary>
    /// The amount is saved as a string of digits in the invariant culture, so the machine's
    /// regional settings cannot change the file. With a modulo of 0, Big(1234) is expected to load
    /// as InfInt(1234).
    /// </summary>
    private static JsonObject Big(long value) => new() { ["value"] = value.ToString(System.Globalization.CultureInfo.InvariantCulture), ["modulo"] = 0 };

    private static void SavedWallet(TempSaveFolder folder, long gold, int gasoline) =>
        Write(folder, ProfileManager.FILE_NAME, new JsonObject
        {
            ["gold"] = Big(gold), ["medals"] = Big(0), ["gasoline"] = gasoline, ["medalsProfit"] = 0,
            ["allGold"] = Big(gold), ["allMedals"] = Big(0), ["allGasoline"] = 0, ["spinCount"] = 1, ["hasFreeSpin"] = true,
        });

    /// <summary>
    /// The same wave goes into the current, last and total wave fields, so the save agrees with
    /// itself. The zombie lists are empty, so no zombie is carried over from the saved wave.
    /// </summary>
    private static void SavedWave(TempSaveFolder folder, int wave) =>
        Write(folder, "zombies.json", new JsonObject
        {
            ["waveHP"] = Big(100), ["currentBaseHP"] = Big(8), ["lastDPS"] = Big(6), ["zombieCount"] = 10,
            ["waveNumber"] = wave, ["mainType"] = "Basic", ["bossType"] = "Basic", ["winFactorType"] = "WinX10",
            ["lastWave"] = wave, ["allWavesCount"] = wave, ["isAfterBoss"] = false, ["allWaveNumber"] = wave,
            ["otherMainTypes"] = new JsonArray(), ["otherAddTypes"] = new JsonArray(), ["zombies"] = new JsonArray(),
        });

    // After a restart the counters read the saved wallet, also while the offline window covers the screen,
    // and the wave label names the saved wave before any wave has started.
    [Theory]
    [InlineData(30)]
    [InlineData(7200)]
    public void TheCountersShowTheSavedWalletAndWaveFromTheFirstFrame(int secondsAway)
    {
        using var folder = new TempSaveFolder();
        LeftAgo(folder, TimeSpan.FromSeconds(secondsAway));
        SavedWallet(folder, 1234, 15);
        SavedWave(folder, 5);
        using var world = new StartupWorld(folder, Now);
        world.StartGame();
        // Only two frames run, so the counters must come from the save and not from anything
        // earned in play.
        world.RunFrames(2);
        var hud = world.Resolve<MainUIController>();
        var windows = world.Resolve<WindowsManager>();
        // The two cases lie on either side of a minute: after 30 seconds no offline window is
        // expected, after 7200 it is open and the counters below must be right behind it.
        Assert.Equal(secondsAway > 60, windows.IsWindowOpened<OfflineWindow>());
        Assert.Equal("15", hud._gasolineText.Text);
        // The expected text comes from the game's own number formatter, so this checks the amount
        // and leaves the format to other tests.
        Assert.Equal(world.Resolve<NumberTexts>().Of(new InfInt(1234)), hud._goldText.Text);
        Assert.False(string.IsNullOrWhiteSpace(hud._waveNumberText.Text), "the wave label is blank");
        Assert.Contains("5", hud._waveNumberText.Text);
    }

    /// <summary>
    /// The first view added to the manager stands for the toast on the main screen. Its text is
    /// read directly, so call this only while a popup is showing.
    /// </summary>
    private static PopupItem HudToast(StartupWorld world) => world.Resolve<PopupsManager>()._views[0];

    [Fact]
    public void AHerosLevelMilestoneShowsItsToast()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder, Now);
        world.StartGame();
        var hero = world.Resolve<CharacterCollection>().CharactersList[0];
        var popups = world.Resolve<PopupsManager>();
        // No frame runs in this loop, so the toast must come out of Upgrade itself. The loop stops
        // at the first one, and the limit of 100 keeps a missing milestone from looping forever.
        for (var i = 0; i < 100 && !popups.IsShowingPopup; i++) hero.Upgrade();
        Assert.True(popups.IsShowingPopup, $"a hundred levels of {hero.Character} reached no milestone toast");
        var text = HudToast(world)._text.Text;
        Assert.False(string.IsNullOrWhiteSpace(text));
        // Localization keys for these toasts begin with "upgrades/", so finding that in the label
        // would mean a raw key was shown.
        Assert.DoesNotContain("upgrades/", text);
    }

    [Fact]
    public void AWaveThatBringsANewZombieTypeShowsItsToast()
    {
        using var folder = new TempSaveFolder();
        // Five seconds away is shorter than the 30-second case above, which expects no offline
        // window.
        LeftAgo(folder, TimeSpan.FromSeconds(5));
        // Wave 7 cleared: the next one brings the first zombies of a second kind.
        SavedWave(folder, 7);
        using var world = new StartupWorld(folder, Now);
        world.StartGame();
        var windows = world.Resolve<WindowsManager>();
        if (windows.IsWindowOpened<DailyBonusesWindow>()) windows.HideWindow<DailyBonusesWindow>();
        var popups = world.Resolve<PopupsManager>();
        // Checked after every frame because a toast goes away by itself; running all 1200 frames
        // first could miss it.
        for (var i = 0; i < 1200 && !popups.IsShowingPopup; i++) world.RunFrames(1);
        Assert.True(popups.IsShowingPopup, $"wave 8 started without the new-zombie toast (waves started: {string.Join(", ", world.WavesStarted)})");
        Assert.Equal(world.Resolve<Localizer>().Translate("upgrades/PopupsManager_NewZombie"), HudToast(world)._text.Text);
    }
}

/// <summary>What the player reads after switching to Russian while the game runs.</summary>
[Collection(SaveFolderCollection.Name)]
public class LiveLanguageSwitchTests
{
    /// <summary>The texts of the active labels under <paramref name="root"/>.</summary>
    internal static List<string> Drawn(Vollmire.Engine.UI.UIElement root) =>
        root.Descendants().OfType<Vollmire.Engine.UI.Label>().Where(l => l.ActiveInHierarchy && !string.IsNullOrWhiteSpace(l.Text))
            .Select(l => l.Text).ToList();

    /// <summary>The game's name, and English named in itself in the language lists.</summary>
    private static readonly string[] SameInEveryLanguage = ["VOLLMIRE", "English"];

    /// <summary>A text that is a raw key or English: Latin words and no Cyrillic at all.</summary>
    internal static bool LooksUntranslated(string text)
    {
        // Markup goes first, or a tag's name would count as a Latin word: "<color=red>5</color>"
        // is judged as "5".
        var plain = System.Text.RegularExpressions.Regex.Replace(text, "<[^>]*>", "").Trim();
        if (SameInEveryLanguage.Contains(plain)) return false;
        // One Cyrillic letter is enough to pass. Ё and ё are listed apart because they lie outside
        // the range from А to я. What is left fails on three Latin letters in a row, such as
        // "Mln", or on a slash together with a letter, as in a key; "1.5aa" and "10/20" pass.
        if (plain.Any(c => c is >= 'А' and <= 'я' or 'Ё' or 'ё')) return false;
        // numbers with a short suffix ("1.5aa", "x2", "Lv 3" is not allowed) stay as they are
        return System.Text.RegularExpressions.Regex.IsMatch(plain, "[A-Za-z]{3,}") || plain.Contains('/') && plain.Any(char.IsLetter);
    }

    [Fact]
    public void TheHeroesListReadsRussianAfterALiveSwitch()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder, new DateTime(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc));
        world.StartGame();
        var windows = world.Resolve<WindowsManager>();
        if (windows.IsWindowOpened<DailyBonusesWindow>()) windows.HideWindow<DailyBonusesWindow>();
        world.RunFrames(30);
        // the list was seen in English first
        windows.ShowWindowByName("HeroesPanel", null);
        world.RunFrames(30);
        windows.CloseAllWindows();
        world.RunFrames(30);
        // amounts in millions on the gold counter and on the hand's card, whose suffix is a word of the language
        world.Resolve<ProfileManager>().AddGoldWithoutMultiply(new InfInt(5_000_000));
        var hud = world.Resolve<MainUIController>();
        // Inactive cards are included, since the test needs one card on screen and one hidden.
        var cards = hud.Descendants(includeInactive: true).OfType<CharInfo>().ToList();
        var handCard = cards.First(c => c.Character == Character.Hand);
        var hiddenCard = cards.First(c => c.Character != Character.Hand);
        handCard.SetActive(true);
        // 4,100,000 is 4.1 million, so after the switch the card must read "4,1 млн", with the
        // decimal comma as well as the suffix changed.
        hud.UpdateCharacterInfo(Character.Hand, new InfInt(4_100_000), DamageType.Basic);
        hiddenCard.UpdateDamage(new InfInt(2_000_000), DamageType.Basic);
        // Hidden after its amount was written in English, so the switch finds it holding an old
        // text.
        hiddenCard.SetActive(false);
        Assert.Contains("Mln", hud._goldText.Text);
        // The language is set before the signal fires, so whoever rewrites its text on the signal
        // already reads Russian.
        world.Resolve<Localizer>().CurrentLanguage = "Russian";
        world.Resolve<LanguageChangedSignal>().Fire();
        windows.ShowWindowByName("HeroesPanel", null);
        world.RunFrames(30);
        var panel = windows.Descendants(includeInactive: true).OfType<WindowBase>().First(w => w.Name == "HeroesPanel");
        var texts = Drawn(panel);
        // A hero's name must be there in Russian; without this an empty list would pass the check
        // for English texts below.
        Assert.Contains(texts, t => t.Contains("Панд", StringComparison.Ordinal));
        var english = texts.Where(LooksUntranslated).ToList();
        Assert.True(english.Count == 0, "untranslated in the heroes list: " + string.Join(" | ", english));
        windows.CloseAllWindows();
        world.RunFrames(30);
        var drawn = Drawn(hud);
        Assert.Contains("млн", hud._goldText.Text);
        // a card on screen is rewritten at once, a hidden one when it shows again
        Assert.Equal("4,1 млн", handCard.DamageText);
        // No frame runs between showing the card and reading it, so becoming active must itself
        // rewrite the text.
        hiddenCard.SetActive(true);
        Assert.Equal("2 млн", hiddenCard.DamageText);
        var hudEnglish = drawn.Where(LooksUntranslated).ToList();
        Assert.True(hudEnglish.Count == 0, "untranslated on the main screen: " + string.Join(" | ", hudEnglish));
    }
}

/// <summary>The game's moments that reach the toast queue in the booted game, each with its text.</summary>
[Collection(SaveFolderCollection.Name)]
public class ToastMomentsTests
{
    /// <summary>
    /// Each row names a moment, the key of the toast it must bring and the number in that text, or
    /// null where the text takes none.
    /// </summary>
    [Theory]
    [InlineData("upgrade bought", "upgrades/PopupsManager_Damage", 3)]
    [InlineData("gasoline granted", "upgrades/PopupsManager_GotGasoline", null)]
    [InlineData("booster on", "upgrades/Tap_Tag", 1)]
    public void EachMomentShowsItsToast(string moment, string key, int? value)
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder, new DateTime(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc));
        world.StartGame();
        var popups = world.Resolve<PopupsManager>();
        // No toast may be up after the start, or the one found later could not be put down to the
        // moment under test.
        Assert.False(popups.IsShowingPopup);
        switch (moment)
        {
            case "upgrade bought":
                // The Parameter of 3 is the number the first row expects in the toast.
                world.Resolve<UpgradePurchasedSignal>().Fire(new UpgradeBalanceData { UpgradeType = UpgradeType.MultiProfit, Parameter = 3, Character = Character.Panda });
                break;
            case "gasoline granted":
                var pack = new Vollmire.Services.InappInfo { id = "vollmire.gasoline.small", gasoline = 10 };
                world.Resolve<Vollmire.Services.InAppConfig>().inApps.Add(pack);
                world.Resolve<Vollmire.Services.PaymentManager>().ActivateInapp(pack);
                break;
            case "booster on":
                world.Resolve<Vollmire.Support.Boosters.BoosterActivatedSignal>().Fire(new Vollmire.Support.Boosters.TagObject("Tap_Tag"));
                break;
        }
        Assert.True(popups.IsShowingPopup, $"no toast after: {moment}");
        var texts = world.Resolve<Localizer>();
        // No frame has run since the moment, so the toast must already be showing with its text
        // filled in.
        Assert.Equal(value is { } v ? texts.Format(key, v) : texts.Translate(key), popups._views[0]._text.Text);
    }
}
