using System.Numerics;
using Vollmire.Core;

namespace Vollmire.Goals.Tutorial;

/// <summary>
/// The tutorial's pages as authored: for each step what it lifts above the shadow and where the finger points.
/// Targets are paths of element names in the main screen and the windows; the finger sits below its target,
/// pointing up at it, so that it stays on screen for the buttons along the bottom and the sides, or beside
/// the buttons of the lists' rows.
/// </summary>
public static class TutorialContent
{
    /// <summary>The finger under its target, tip up.</summary>
    public static readonly Vector3 Below = new(0, -150, 0);
    /// <summary>The finger left of a target on the screen's right edge.</summary>
    public static readonly Vector3 LeftOf = new(-160, -40, 0);
    /// <summary>As <see cref="LeftOf"/>, a little higher: the night button has the boosters' row at its left.</summary>
    public static readonly Vector3 LeftOfHigh = new(-160, 40, 0);
    /// <summary>The finger right of a target on the screen's left edge.</summary>
    public static readonly Vector3 RightOf = new(160, -40, 0);
    /// <summary>
    /// The finger on a list row's button at the row's right end: level with it, pointing right, its tip on the
    /// button's left half, so that it stays within its own row rather than over the row below.
    /// </summary>
    public static readonly Vector3 OnRowButton = new(-140, 0, 0);
    public static readonly Vector3 PointRight = new(0, 0, -90);
    /// <summary>The finger on a wide button's right end, pointing left, clear of what lies under the button.</summary>
    public static readonly Vector3 RightOfWide = new(260, 0, 0);
    public static readonly Vector3 PointLeft = new(0, 0, 90);

    public const string HeroesButton = "HeroesButton", UpgradesButton = "UpgradesButton", ShopButton = "ShopButton",
        TankButton = "TankButton", BoxButton = "BoxButton", PuzzleButton = "PuzzleButton", NightButton = "NightButton",
        MedalsButton = "MedalsButton";

    public const string HandUpgrade = TutorialWindows.Heroes + "/Hand/UpgradeButton";
    public const string PandaHire = TutorialWindows.Heroes + "/Panda/UpgradeButton";
    public const string HeroesClose = TutorialWindows.Heroes + "/Close";
    public const string FirstUpgrade = TutorialWindows.Upgrades + "/Rows/Buy";
    public const string BoxSlot = TutorialWindows.Boxes + "/Slots/Common";
    public const string BoxOpen = TutorialWindows.Boxes + "/Claim";
    public const string NightStart = TutorialWindows.Night + "/Start";
    public const string HandStar = TutorialWindows.Stars + "/Hand/UpgradeButton";

    public static IEnumerable<TutorialPage> Pages() =>
    [
        new BeginingStep { ShowsFinger = false },
        new KillFirstWaveStep { FingerPosition = new Vector3(0, -60, 0) },
        new KillSecondWaveStep { FingerPosition = new Vector3(0, -60, 0) },
        new BarricadesBrokenStep { FingerPosition = new Vector3(0, -60, 0) },
        new BarricadesInfoStep { TargetPaths = [ShopButton], FingerPath = ShopButton, FingerPosition = LeftOf, FingerRotation = new(0, 0, -90) },
        new BarricadesHpBonusStep { ShowsFinger = false },
        new EnterHeroesMenuFirstStep { TargetPaths = [HeroesButton], FingerPath = HeroesButton, FingerPosition = RightOf, FingerRotation = new(0, 0, 90) },
        new BuyClickDamageIncreaseStep { TargetPaths = [HandUpgrade], FingerPath = HandUpgrade, FingerPosition = OnRowButton, FingerRotation = PointRight },
        new ExitHeroesMenuStep { TargetPaths = [HeroesClose], FingerPath = HeroesClose, FingerPosition = Below },
        new EnterHeroesMenuSecondStep { TargetPaths = [HeroesButton], FingerPath = HeroesButton, FingerPosition = RightOf, FingerRotation = new(0, 0, 90) },
        new BuyHeroStep { TargetPaths = [PandaHire], FingerPath = PandaHire, FingerPosition = OnRowButton, FingerRotation = PointRight },
        new SaveMoneyInfoStep { ShowsFinger = false },
        new EnterUpgradesMenuStep { TargetPaths = [UpgradesButton], FingerPath = UpgradesButton, FingerPosition = LeftOf, FingerRotation = new(0, 0, -90) },
        new BuyUpgradeStep { TargetPaths = [FirstUpgrade], FingerPath = FirstUpgrade, FingerPosition = OnRowButton, FingerRotation = PointRight },
        new StartTankStep { TargetPaths = [], FingerPosition = RightOf, FingerRotation = new(0, 0, 90) },
        new EnterBoxesMenuStep { TargetPaths = [BoxButton], FingerPath = BoxButton, FingerPosition = RightOf, FingerRotation = new(0, 0, 90) },
        new MoveBoxStep { TargetPaths = [BoxSlot], FingerPath = BoxSlot, FingerPosition = Below },
        new ClickOpenBoxButtonStep { TargetPaths = [BoxOpen], FingerPath = BoxOpen, FingerPosition = RightOfWide, FingerRotation = PointLeft },
        new ShowBarricadesBoxesStep { ShowsFinger = false },
        new EnterPuzzlesMenuStep { TargetPaths = [PuzzleButton], FingerPath = PuzzleButton, FingerPosition = LeftOf, FingerRotation = new(0, 0, -90) },
        new PuzzlesInfoStep(nameof(TutorialAction.PuzzlesInfoFirst)) { ShowsFinger = false },
        new PuzzlesInfoStep(nameof(TutorialAction.PuzzlesInfoSecond)) { ShowsFinger = false },
        new HireFiveCharactersStep { ShowsFinger = false },
        new NightInfoFirstStep { TargetPaths = [NightButton], FingerPath = NightButton, FingerPosition = LeftOfHigh, FingerRotation = new(0, 0, -90) },
        new NightInfoSecondStep { TargetPaths = [NightStart], FingerPath = NightStart, FingerPosition = Below },
        new EnterMedalsMenuStep { TargetPaths = [MedalsButton], FingerPath = MedalsButton, FingerPosition = LeftOf, FingerRotation = new(0, 0, -90) },
        new UpgradeHandStep { TargetPaths = [HandStar], FingerPath = HandStar, FingerPosition = OnRowButton, FingerRotation = PointRight },
    ];
}
