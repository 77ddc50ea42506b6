namespace Vollmire.Core;

// What the game controller needs of the battle and of the window layer. The battle services and the
// window manager implement these, so the controller's start-up chain, ticks, offline earnings and time
// travel stay testable with small stand-ins, and the composition root binds whichever is present.

/// <summary>The wave director as the start-up chain and time travel drive it.</summary>
public interface IWaveDirector
{
    /// <summary>The current wave number.</summary>
    int WaveNumber { get; }

    /// <summary>True while a wave is under way (zombies still to spawn or on the field).</summary>
    bool IsWaveRunning { get; }

    /// <summary>Starts the waves (the first wave of this session).</summary>
    void Start();

    void OnStartTimeTravel();

    void OnTimeTravelCompleted();
}

/// <summary>The character collection: heroes, pets, the hand, the tankist and the tank.</summary>
public interface ICharacterRoster
{
    /// <summary>Reads the collection's save file and builds the units.</summary>
    void ManualStart();

    /// <summary>Damage per second of the given unit, or of every hero for <see cref="Character.All"/>.</summary>
    InfInt GetDPS(Character character);

    /// <summary>The hand's damage per second.</summary>
    InfInt GetHandDPS();

    /// <summary>Per frame: the hand's tap.</summary>
    void OnUpdate();

    /// <summary>Per physics step: the hand's swipe, each pet in list order, the tankist, the tank.</summary>
    void OnFixedUpdate();

    void OnTimeTravel();

    /// <summary>The barricade fell: heroes, the tankist and the tank drop their targets.</summary>
    void OnBarricadesBroken() { }
}

/// <summary>The zombies on the field.</summary>
public interface IZombieField
{
    /// <summary>Per physics step: every zombie on the field in list order.</summary>
    void OnFixedUpdate();

    void OnTimeTravel();
}

/// <summary>The barricade.</summary>
public interface IBarricade
{
    /// <summary>Reads the barricade's save file.</summary>
    void Init();

    /// <summary>Starts the barricade's tick.</summary>
    void ManualStart();

    void EnableGodMode(bool on);

    void OnTimeTravel();
}

/// <summary>The windows the game controller opens and closes outside the start-up chain.</summary>
public interface IGameWindows
{
    /// <summary>Shown on top of the open windows.</summary>
    void ShowTimeTravelWindow(TimeSpan travelled, InfInt earned);

    void HideUpgradesWindow();

    /// <summary>Hides the cover that hides the main scene while it starts.</summary>
    void HideLoadingCover();
}
