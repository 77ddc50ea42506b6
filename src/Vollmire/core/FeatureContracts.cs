namespace Vollmire.Core;

// What the wallet, the timers and the game controller need of the features above them (the tutorial, the
// economy's managers, the night, the boosters, the outside services and the testers' tools). The features
// implement these and the composition root binds them, so core names nothing above itself.

/// <summary>The tutorial as the start-up chain and the wallet see it.</summary>
public interface ITutorialProgress
{
    /// <summary>The tutorial still plays its scripted waves.</summary>
    bool IsNotRealWaves { get; }

    bool IsTutorialCompleted { get; }

    /// <summary>Starts (or resumes) the tutorial at its saved step.</summary>
    void RunTutorial();

    /// <summary>The wallet; it hands itself over when it is created.</summary>
    ProfileManager? ProfileManager { get; set; }
}

/// <summary>The time travels a claimed bonus asks for; the game controller runs them.</summary>
public interface ITimeTravelRequests
{
    /// <summary>A claimed time-travel bonus asks for a time travel of this span.</summary>
    event Action<TimeSpan>? TimeTravelRequested;
}

/// <summary>The running income multipliers.</summary>
public interface IIncomeMultipliers
{
    /// <summary>The sum of the running multipliers that gold given with the multiplier on is multiplied by.</summary>
    int SummMultiplier { get; }

    /// <summary>Drops the multipliers that ran out while the game was closed.</summary>
    void RemoveOldTimers();

    /// <summary>The gold earned over <paramref name="seconds"/> after <paramref name="lastExitTime"/>, with the multipliers that ran meanwhile.</summary>
    InfInt CalculateOfflineEarning(DateTime lastExitTime, InfInt goldPerSecond, long seconds);

    /// <summary>Seconds until <paramref name="gold"/> is earned from <paramref name="now"/>, with the running multipliers.</summary>
    InfInt CalculateTimeForNotification(DateTime now, InfInt gold, InfInt goldPerSecond);
}

/// <summary>The local notifications, scheduled when the game pauses and removed when it resumes.</summary>
public interface IPauseNotifications
{
    void SetAllNotifications(Character? cheapestHero = null, TimeSpan? timeToEarnIt = null);

    void DeleteAllNotifications();
}

/// <summary>The analytics events and user properties core reports.</summary>
public interface ICoreAnalytics
{
    void SendTimeTravel(TimeSpan timeToTravel);

    /// <summary>Gasoline was added; the balance and the lifetime total after it.</summary>
    void OnGasolineAdded(int gasoline, int allGasoline);

    /// <summary>Medals were added; the balance and the lifetime total after it.</summary>
    void OnMedalsAdded(InfInt medals, InfInt allMedals, InfInt added);

    /// <summary>Gold was added; the balance and the lifetime total after it.</summary>
    void OnGoldAdded(InfInt gold, InfInt allGold);

    void OnGasolineSpent(int gasoline);

    void OnMedalsSpent(InfInt medals, InfInt spent);

    void OnGoldSpent(InfInt gold);
}

/// <summary>The night mode as the wallet feeds it.</summary>
public interface INightGold
{
    /// <summary>Gold was earned (the night's goal counts it).</summary>
    void UpdateGoldNow(InfInt gold);

    /// <summary>A night starts: the night's own state is reset.</summary>
    void ResetOnNight();
}

/// <summary>The boosters' timers, moved on by time travel.</summary>
public interface IBoosterTimeTravel
{
    void ApplyTimeTravel(TimeSpan timeToTravel);
}

/// <summary>The start-up chain: which window play begins with, and what starts the game once they are closed.</summary>
public interface IStartupChain
{
    /// <summary>Starts the waves and the barricade; the game controller sets it.</summary>
    Action? StartGame { get; set; }

    /// <summary>
    /// The late start: shows the first due start-up window, or starts the game. <paramref name="offerOfflineGold"/>
    /// offers the gold earned while away; it is asked only when the chain may show it.
    /// </summary>
    StartChoice Begin(Func<InfInt> offerOfflineGold);

    /// <summary>Starts the game: the waves and the barricade, then the tutorial.</summary>
    void Start();

    /// <summary>Back from the background: shows the daily bonus when it is due; true when shown.</summary>
    bool OnResume();
}

/// <summary>The testers' frame-rate label, fed every frame.</summary>
public interface IFrameRateMeter
{
    void OnUpdate(float deltaTime, float timeScale = 1f);
}

/// <summary>The wheel's free-spin cooldown, the length of the wheel's game timer.</summary>
public interface IWheelTiming
{
    TimeSpan SpinCooldown { get; }
}

/// <summary>The daily quests' period and the hours their rewarded ad takes off it.</summary>
public interface IDailyQuestsTiming
{
    TimeSpan Duration { get; }

    int RewindHours { get; }
}

/// <summary>The tankist's run after the roster is read: resumed while its timer runs, else ended once.</summary>
public interface ITankRunStart
{
    void ResumeOrEnd();
}

/// <summary>The night a quit interrupted, completed before play starts.</summary>
public interface INightResume
{
    /// <summary>Completes an interrupted night; true when there was one.</summary>
    bool ResumeInterrupted();
}
