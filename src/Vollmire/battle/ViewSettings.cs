namespace Vollmire.Battle;

/// <summary>Layout of the hero panel for one kind of card (authored: one for the barricade, one for the rest).</summary>
public sealed class ViewSettings
{
    /// <summary>Vertical anchored position of the panel's scroll area.</summary>
    public int ScrollRectPositionY;

    /// <summary>Vertical anchored position of the panel's fader.</summary>
    public int FaderPositionY;

    /// <summary>Height added to the scroll area (the barricade's card only).</summary>
    public int AdditionalSizeY;

    public int SwipeZoneHeight;
}
