using System.Numerics;

namespace Vollmire.Goals.Tutorial;

/// <summary>What a tooltip of a blocked main-screen button says; the name forms the text key.</summary>
public enum TooltipType
{
    Shop = 0,
    Heroes = 1,
    Upgrades = 2,
    Boxes = 3,
    Settings = 4,
    NewBox = 5,
    Medals = 6,
    Puzzles = 7,
}

/// <summary>One tooltip slot: its text and where it sits from the button that asked for it.</summary>
public sealed record TooltipSettings(TooltipType Type, Vector2 OffsetFromParent);

/// <summary>Face of the character in the tutorial bubble; the value indexes the face sprites.</summary>
public enum TutorialCharacterEmote : byte
{
    Angry = 0,
    Happy = 1,
    Normal = 2,
    Scary = 3,
}

/// <summary>How much of the main screen the tutorial has unlocked so far.</summary>
public enum UIUnlockState
{
    None = -1,
    Start = 0,
    HeroesButton = 1,
    UpgradesButton = 2,
    BeforeFirstNight = 3,
    TankButton = 4,
    BoxButton = 5,
    BarricadesBoxes = 6,
    PuzzleButton = 7,
    Boosters = 8,
    MedalsButton = 9,
    Full = 10,
}
