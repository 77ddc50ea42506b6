using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.UI;

namespace Vollmire.Goals.Tutorial;

/// <summary>
/// The game as the tutorial's pages see it: the battle's, the heroes' and the economy's events, and the few
/// things the pages do to the battle (holding and placing the scripted zombies, the barricade's god mode).
/// Points and rectangles are in the windows' canvas, from the screen's centre, y up.
/// </summary>
public interface ITutorialGame
{
    /// <summary>A wave started: whether it counts as a boss wave (a boss wave or a single zombie), its zombies.</summary>
    event Action<bool, int>? WaveStarted;
    /// <summary>The number of zombie bodies on the field changed.</summary>
    event Action<int>? ZombieObjectsCountChanged;
    event Action? ZombieDied;
    /// <summary>The barricade's health ratio after a change.</summary>
    event Action<float>? BarricadesHpChanged;
    event Action<Character>? CharacterUpgraded;
    /// <summary>A hero hired, with the number of hired heroes after it.</summary>
    event Action<Character, int>? CharacterPurchased;
    event Action<Character>? CharacterStarsUpgraded;
    /// <summary>An upgrade bought: whether it was paid in gold, and its id.</summary>
    event Action<bool, int>? UpgradePurchased;
    event Action? BoxesChanged;
    /// <summary>The box-opening timer ended.</summary>
    event Action? BoxTimerEnded;
    event Action<bool>? NightActiveChanged;
    event Action<InfInt>? GoldChanged;

    /// <summary>The zombies of the running wave's list, on the field or still to come.</summary>
    int ListedZombies { get; }
    int WaveNumber { get; }
    int FirstBossWaveNumber { get; }
    bool FirstNightPassed { get; }
    void TryForceStartWave();

    /// <summary>Whether the first listed zombie is on the field already.</summary>
    bool FirstListedZombieOnField { get; }
    /// <summary>Holds (speed 0) every listed zombie when <paramref name="hold"/>; places those on the field at <paramref name="places"/> (screen fractions, y down).</summary>
    void PlaceZombies(bool hold, IReadOnlyList<Vector2> places);
    /// <summary>The canvas point of the first listed zombie that is on the field and alive; false when none.</summary>
    bool TryFirstLiveZombie(out Vector2 canvasPoint);
    /// <summary>How many zombies on the field stand inside <paramref name="zone"/> (screen fractions: x, y, width, height, y down).</summary>
    int ZombiesInZone(Vector4 zone);
    void SetBarricadesGodMode(bool enabled);
    /// <summary>The barricade's end-of-wave payout animation.</summary>
    void PlayBarricadesPayout();

    InfInt Gold { get; }
    /// <summary>The hand's first upgrade price.</summary>
    InfInt HandUpgradePrice { get; }
    /// <summary>The gold price of hiring <paramref name="hero"/>.</summary>
    InfInt HirePrice(Character hero);
    bool IsHired(Character hero);
    int HiredHeroes { get; }
    /// <summary>The heroes the night asks for.</summary>
    int CharactersNeed { get; }

    /// <summary>An element of the main screen or of a window by its name; null when the scene has none.</summary>
    UIElement? Target(string name);
    /// <summary>Closes the main screen's drop-down menu.</summary>
    void CloseDropDown();
}

/// <summary>The tutorial's game where there is no battle (the gallery): nothing happens and nothing is found.</summary>
public sealed class QuietTutorialGame : ITutorialGame
{
#pragma warning disable CS0067 // a quiet game raises none of its events
    public event Action<bool, int>? WaveStarted;
    public event Action<int>? ZombieObjectsCountChanged;
    public event Action? ZombieDied;
    public event Action<float>? BarricadesHpChanged;
    public event Action<Character>? CharacterUpgraded;
    public event Action<Character, int>? CharacterPurchased;
    public event Action<Character>? CharacterStarsUpgraded;
    public event Action<bool, int>? UpgradePurchased;
    public event Action? BoxesChanged;
    public event Action? BoxTimerEnded;
    public event Action<bool>? NightActiveChanged;
    public event Action<InfInt>? GoldChanged;
#pragma warning restore CS0067
    public int ListedZombies => 0;
    public int WaveNumber => 1;
    public int FirstBossWaveNumber => 5;
    public bool FirstNightPassed => false;
    public void TryForceStartWave() { }
    public bool FirstListedZombieOnField => false;
    public void PlaceZombies(bool hold, IReadOnlyList<Vector2> places) { }
    public bool TryFirstLiveZombie(out Vector2 canvasPoint)
    {
        canvasPoint = default;
        return false;
    }
    public int ZombiesInZone(Vector4 zone) => 0;
    public void SetBarricadesGodMode(bool enabled) { }
    public void PlayBarricadesPayout() { }
    public InfInt Gold => InfInt.Zero;
    public InfInt HandUpgradePrice => InfInt.Zero;
    public InfInt HirePrice(Character hero) => InfInt.Zero;
    public bool IsHired(Character hero) => false;
    public int HiredHeroes => 0;
    public int CharactersNeed => 5;
    public UIElement? Target(string name) => null;
    public void CloseDropDown() { }
}
