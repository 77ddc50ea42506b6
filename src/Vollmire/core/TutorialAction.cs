namespace Vollmire.Core;

/// <summary>What a tutorial step is. Saved by name; the step list follows this order.</summary>
public enum TutorialAction
{
    None = 0,
    Begining = 1,
    WaveFirst = 2,
    WaveSecond = 3,
    BarricadesBroken = 4,
    BarricadesInfo = 5,
    BarricadesHpBonus = 6,
    EnterHeroesMenuFirst = 7,
    BuyClickDamageIncrease = 8,
    ExitHeroesMenu = 9,
    EnterHeroesMenuSecond = 10,
    BuyHero = 11,
    SaveMoneyInfo = 12,
    EnterUpgradesMenu = 13,
    BuyUpgrade = 14,
    StartTank = 15,
    EnterBoxesMenu = 16,
    MoveBox = 17,
    ClickOpenBoxButton = 18,
    // Keeps its own number although it runs between ClickOpenBoxButton and EnterPuzzlesMenu.
    ShowBarricadesBoxes = 30,
    EnterPuzzlesMenu = 19,
    PuzzlesInfoFirst = 20,
    PuzzlesInfoSecond = 21,
    HireFiveCharacters = 22,
    NightInfoFirst = 23,
    NightInfoSecond = 24,
    EnterMedalsMenu = 25,
    UpgradeHand = 26,
    Complete = -2,
}
