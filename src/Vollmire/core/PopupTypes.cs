namespace Vollmire.Core;

/// <summary>The kinds of toast; each kind has its payload class.</summary>
public enum PopupType
{
    CharacterMacroUpgrade = 0,
    MarketUpgrade = 1,
    InApp = 2,
    NewZombieType = 3,
    GotPuzzle = 4,
    Blueprint = 5,
    Booster = 6,
}

/// <summary>Anything that can be shown as a toast.</summary>
public interface IPopupItem
{
    PopupType GetPopupType();
}
