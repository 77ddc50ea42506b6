using System.Globalization;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Logging;
using Vollmire.Goals;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Debug;

/// <summary>What a cheat did, as the cheats window tells it: a term of the "cheats" texts and its argument.</summary>
public readonly record struct CheatMessage(bool Ok, string Key, string Argument = "")
{
    public static CheatMessage Done(string key, string argument = "") => new(true, key, argument);
    public static CheatMessage Refused(string key, string argument = "") => new(false, key, argument);
}

/// <summary>The testers' cheats as the cheats window calls them (the game's own; a still sample in the gallery).</summary>
public interface ICheats
{
    bool AdsEnabled { get; set; }
    bool AllContentUnlocked { get; set; }

    /// <summary>The frame rate and pool counters on screen.</summary>
    bool DebugPanelShown { get; set; }

    /// <summary>The puzzle debug panel on screen.</summary>
    bool PuzzlePanelShown { get; set; }

    IReadOnlyList<string> Languages { get; }
    int CameraCount { get; }
    IReadOnlyList<string> BoosterTags { get; }

    /// <summary>The amount a currency field would add, formatted, or the reason it would add nothing.</summary>
    CheatMessage Preview(string text);

    CheatMessage AddGold(string text);
    CheatMessage AddMedals(string text);
    CheatMessage AddGasoline(string text);
    CheatMessage ResetProgress();
    CheatMessage BarricadeGodMode();
    CheatMessage KillAll();
    CheatMessage AddIncomeTimer(string offerItem);
    CheatMessage SkipTutorial();
    CheatMessage ChangeCamera(int index);
    CheatMessage ChangeLanguage(string language);
    CheatMessage SetPuzzleLevel(string puzzleId, PuzzleLevel level);
    CheatMessage SendTestAnalytics();
    CheatMessage AddBooster(string tag);
    CheatMessage ActivateBooster(string tag);
    CheatMessage LogUnixTime(string day, string month, string year, string hours, string minutes, string seconds);

    /// <summary>Puts a request from a friend into the desktop social network's inbox: a gift, or a like.</summary>
    CheatMessage SeedFriendRequest(string friendName, bool gift);

    /// <summary>The reward drone flies in now, ads or not, unless it is flying already.</summary>
    CheatMessage DroneNow();

    /// <summary>The goal of <paramref name="id"/>, or with an empty id the first open one, of this kind reaches its target.</summary>
    CheatMessage CompleteGoal(GoalKind kind, string id);

    /// <summary>Every open daily quest reaches its target.</summary>
    CheatMessage CompleteDailyQuests();
}

/// <summary>The goals a cheat completes: one of the active daily quests, an achievement, a campaign task.</summary>
public enum GoalKind
{
    DailyQuest,
    Achievement,
    CampanyTask,
}

/// <summary>The checks of the cheats' typed amounts: whole numbers of digits, never negative.</summary>
public static class CheatInput
{
    /// <summary>A big amount (gold, medals): digits only, an optional "+"; a minus, a fraction or a letter is refused.</summary>
    public static CheatMessage ParseAmount(string? text, out InfInt amount)
    {
        amount = InfInt.Zero;
        var t = (text ?? "").Trim();
        if (t.Length == 0) return CheatMessage.Refused("cheats/Empty");
        if (t[0] == '-') return CheatMessage.Refused("cheats/Negative", t);
        var digits = t[0] == '+' ? t[1..] : t;
        if (digits.Length == 0 || !digits.All(char.IsAsciiDigit)) return CheatMessage.Refused("cheats/NotANumber", t);
        try
        {
            amount = new InfInt(digits);
        }
        catch (FormatException)
        {
            return CheatMessage.Refused("cheats/TooLarge", t);
        }
        return CheatMessage.Done("cheats/Amount", amount.ToString());
    }

    /// <summary>A whole count that fits an int (gasoline): the same rules.</summary>
    public static CheatMessage ParseCount(string? text, out int count)
    {
        count = 0;
        var check = ParseAmount(text, out _);
        if (!check.Ok) return check;
        var t = (text ?? "").Trim().TrimStart('+');
        if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out count)) return CheatMessage.Refused("cheats/TooLarge", t);
        return CheatMessage.Done("cheats/Amount", count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A date field: empty gives <paramref name="empty"/>; otherwise a whole number.</summary>
    public static bool TryField(string? text, int empty, out int value)
    {
        var t = (text ?? "").Trim();
        if (t.Length == 0)
        {
            value = empty;
            return true;
        }
        return int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}

/// <summary>
/// The cheats of the running game: currencies, progress, switches, cameras, languages, puzzles, boosters,
/// the date tool and the social stand-in's inbox. Bound in testers' builds' scenes; the window is only
/// reachable there.
/// </summary>
public sealed class CheatActions(
    CheatManager cheatManager,
    ProfileManager profile,
    BarricadesController barricades,
    ZombieCollection zombies,
    ZombieManager zombieManager,
    CharacterCollection characters,
    FXObjectsPool effects,
    IncomeMultiplierManager incomeMultipliers,
    OfferItemsConfig offerItems,
    TutorialManager tutorial,
    PuzzleManager puzzles,
    AnalyticsManager analytics,
    BoosterManagerBehaviour boosters,
    Localizer localizer,
    LanguageChangedSignal languageChanged,
    CameraManager cameras,
    ProgressReset progressReset,
    SocialController social,
    ISocialSdk socialNetwork,
    DebugPanels panels,
    DroneController drone,
    TasksManager tasks) : ICheats
{
    public const string DateStart = "========== Yesterday START ==========";
    public const string DateEnd = "========== Yesterday END ==========";

    public bool AdsEnabled
    {
        get => cheatManager.AdsEnabled;
        set => cheatManager.AdsEnabled = value;
    }

    public bool AllContentUnlocked
    {
        get => cheatManager.AllContentUnlocked;
        set => cheatManager.AllContentUnlocked = value;
    }

    public bool DebugPanelShown
    {
        get => panels.FrameRateShown;
        set => panels.FrameRateShown = value;
    }

    public bool PuzzlePanelShown
    {
        get => panels.PuzzlesShown;
        set => panels.PuzzlesShown = value;
    }

    public IReadOnlyList<string> Languages => localizer.Languages;

    public int CameraCount => cameras._cameras.Count;

    public IReadOnlyList<string> BoosterTags => [.. boosters.BoosterBehaviours.Select(b => b.Tag.Name)];

    public CheatMessage Preview(string text) => CheatInput.ParseAmount(text, out _);

    public CheatMessage AddGold(string text)
    {
        var check = CheatInput.ParseAmount(text, out var amount);
        if (!check.Ok) return check;
        profile.AddResource(ResourceType.Gold, amount);
        return CheatMessage.Done("cheats/GoldAdded", amount.ToString());
    }

    public CheatMessage AddMedals(string text)
    {
        var check = CheatInput.ParseAmount(text, out var amount);
        if (!check.Ok) return check;
        profile.AddResource(ResourceType.Medals, amount);
        return CheatMessage.Done("cheats/MedalsAdded", amount.ToString());
    }

    public CheatMessage AddGasoline(string text)
    {
        var check = CheatInput.ParseCount(text, out var count);
        if (!check.Ok) return check;
        profile.AddGasoline(count);
        return CheatMessage.Done("cheats/GasolineAdded", count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Clears the field, then reloads the game from the loading screen, which deletes the saves but the debug settings.</summary>
    public CheatMessage ResetProgress()
    {
        effects.OnResetProgress();
        barricades.OnResetProgress();
        zombies.OnResetProgress();
        barricades.OnResetProgress();
        characters.OnDebugKillAllZombie();
        progressReset.ResetAndReload();
        return CheatMessage.Done("cheats/ProgressReset");
    }

    public CheatMessage BarricadeGodMode()
    {
        barricades.EnableGodMode(true);
        return CheatMessage.Done("cheats/GodModeOn");
    }

    public CheatMessage KillAll()
    {
        zombies.DebugRemoveAllZombies();
        zombieManager.OnDebugRemoveZombies();
        barricades.Reset();
        return CheatMessage.Done("cheats/KilledAll");
    }

    public CheatMessage AddIncomeTimer(string offerItem)
    {
        if (offerItems[offerItem] is not { } row) return CheatMessage.Refused("cheats/NoSuchItem", offerItem);
        incomeMultipliers.AddIncomeTimer(row);
        return CheatMessage.Done("cheats/IncomeAdded", "x" + row.Multiplier.ToString(CultureInfo.InvariantCulture));
    }

    public CheatMessage SkipTutorial()
    {
        if (tutorial.ActiveTutorialStep?.Action == TutorialAction.Complete) return CheatMessage.Refused("cheats/TutorialDone");
        tutorial.JumpTutorialStep(TutorialAction.Complete);
        tutorial.SetUIUnlockState(UIUnlockState.Full);
        return CheatMessage.Done("cheats/TutorialSkipped");
    }

    public CheatMessage ChangeCamera(int index)
    {
        if (!cameras.ChangeCamera(index)) return CheatMessage.Refused("cheats/NoSuchCamera", (index + 1).ToString(CultureInfo.InvariantCulture));
        return CheatMessage.Done("cheats/CameraChanged", (index + 1).ToString(CultureInfo.InvariantCulture));
    }

    public CheatMessage ChangeLanguage(string language)
    {
        if (!localizer.Languages.Contains(language)) return CheatMessage.Refused("cheats/NoSuchLanguage", language);
        localizer.CurrentLanguage = language;
        languageChanged.Fire();
        return CheatMessage.Done("cheats/LanguageChanged", language);
    }

    public CheatMessage SetPuzzleLevel(string puzzleId, PuzzleLevel level)
    {
        var id = (puzzleId ?? "").Trim();
        if (id.Length == 0) return CheatMessage.Refused("cheats/Empty");
        if (puzzles.GetPuzzle(id) is not { } puzzle) return CheatMessage.Refused("cheats/NoSuchPuzzle", id);
        puzzle.SetLevel(level);
        return CheatMessage.Done("cheats/PuzzleLevelSet", $"{id}: {level}");
    }

    public CheatMessage SendTestAnalytics()
    {
        analytics.SendTest();
        return CheatMessage.Done("cheats/TestSent");
    }

    public CheatMessage AddBooster(string tag)
    {
        if (boosters.TagByName(tag) is not { } boosterTag || !boosters.AddBooster(boosterTag, 1)) return CheatMessage.Refused("cheats/NoSuchBooster", tag);
        var count = boosters.FindBoosterByTag(tag)?.Quantity ?? 0;
        return CheatMessage.Done("cheats/BoosterAdded", $"{tag}: {count}");
    }

    /// <summary>Activates the booster as the player's tap does (a cooling one stays as it is).</summary>
    public CheatMessage ActivateBooster(string tag)
    {
        if (boosters.TagByName(tag) is not { } boosterTag) return CheatMessage.Refused("cheats/NoSuchBooster", tag);
        return boosters.ActivateBooster(boosterTag)
            ? CheatMessage.Done("cheats/BoosterActivated", tag)
            : CheatMessage.Refused("cheats/BoosterCooling", tag);
    }

    /// <summary>Logs the typed date and time and its Unix milliseconds; empty fields give 1 (the year 1900).</summary>
    public CheatMessage LogUnixTime(string day, string month, string year, string hours, string minutes, string seconds)
    {
        if (!CheatInput.TryField(day, 1, out var d) || !CheatInput.TryField(month, 1, out var mo) || !CheatInput.TryField(year, 1900, out var y)
            || !CheatInput.TryField(hours, 1, out var h) || !CheatInput.TryField(minutes, 1, out var mi) || !CheatInput.TryField(seconds, 1, out var s))
            return CheatMessage.Refused("cheats/BadDate");
        DateTime date;
        try
        {
            date = new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc);
        }
        catch (ArgumentOutOfRangeException)
        {
            return CheatMessage.Refused("cheats/BadDate");
        }
        var ms = Helper.ToUnixTimeMs(date).ToString(CultureInfo.InvariantCulture);
        Log.Info(DateStart);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1}", date.ToString("D", CultureInfo.InvariantCulture), date.ToString("T", CultureInfo.InvariantCulture)));
        Log.Info(ms);
        Log.Info(DateEnd);
        return CheatMessage.Done("cheats/UnixTime", ms);
    }

    public CheatMessage DroneNow()
    {
        if (drone.IsFlying) return CheatMessage.Refused("cheats/DroneFlying");
        drone.CallDroneNow();
        return CheatMessage.Done("cheats/DroneCalled");
    }

    public CheatMessage CompleteGoal(GoalKind kind, string id)
    {
        var wanted = (id ?? "").Trim();
        BaseTask? goal = null;
        foreach (var task in Goals(kind))
        {
            if (wanted.Length > 0 ? task.Id == wanted : IsOpen(kind, task))
            {
                goal = task;
                break;
            }
        }
        if (goal is null) return wanted.Length > 0 ? CheatMessage.Refused("cheats/NoSuchGoal", wanted) : CheatMessage.Refused("cheats/NothingOpen");
        if (!IsOpen(kind, goal) || !tasks.Complete(goal)) return CheatMessage.Refused("cheats/GoalDone", goal.Id);
        return CheatMessage.Done("cheats/GoalCompleted", goal.Id);
    }

    public CheatMessage CompleteDailyQuests()
    {
        var completed = 0;
        foreach (var quest in tasks.ActiveDailyQuests)
            if (IsOpen(GoalKind.DailyQuest, quest) && tasks.Complete(quest)) completed++;
        return completed == 0
            ? CheatMessage.Refused("cheats/NothingOpen")
            : CheatMessage.Done("cheats/QuestsCompleted", completed.ToString(CultureInfo.InvariantCulture));
    }

    private IReadOnlyList<BaseTask> Goals(GoalKind kind) => kind switch
    {
        GoalKind.DailyQuest => tasks.ActiveDailyQuests,
        GoalKind.Achievement => tasks.Achievements,
        _ => tasks.CampanyTasks,
    };

    /// <summary>Not reached yet and with a target (an achievement whose levels are used up is never open).</summary>
    private bool IsOpen(GoalKind kind, BaseTask task)
    {
        var target = kind switch
        {
            GoalKind.DailyQuest => tasks.DailyQuestTarget(task),
            GoalKind.Achievement => tasks.AchievementTarget(task),
            _ => tasks.CampanyTarget(task),
        };
        return target is { } t && !BaseTask.IsReached(task.Value, t);
    }

    public CheatMessage SeedFriendRequest(string friendName, bool gift)
    {
        if (socialNetwork is not DesktopSocialNetwork desktop) return CheatMessage.Refused("cheats/NoStandIn");
        var name = string.IsNullOrWhiteSpace(friendName) ? "Alex" : friendName.Trim();
        desktop.AddToInbox(name, gift);
        if (!social.IsLogged()) return CheatMessage.Done("cheats/SeededLogIn", name);
        social.Refresh();
        return CheatMessage.Done(gift ? "cheats/GiftSeeded" : "cheats/LikeSeeded", name);
    }
}
