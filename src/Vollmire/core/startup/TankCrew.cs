/*
 * Reads and changes the tankist's upgrade stage, and hires the tankist and the tank, through the
 * container's roster. Nothing is cached: each access resolves its manager again, so answers follow
 * the container's current bindings.
 */
using Vollmire.Battle.Heroes;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Support;

namespace Vollmire.Core.Startup;

/// <summary>Joins the tank run to the roster's tankist and tank and to the tank's special offer (looked up when first used).</summary>
public sealed class TankCrew(DiContainer container) : ITankCrew
{
    private CharacterCollection Roster => container.Resolve<CharacterCollection>();

    public TankistUpgrade Stage => Roster.TankistController.GetModel().TankistUpgrade;

    /// <summary>
    /// The stage enters the model first, so the card refresh and the dirty mark both come after the
    /// change.
    /// </summary>
    public void SetStage(TankistUpgrade stage)
    {
        var roster = Roster;
        roster.TankistController.GetModel().SetTankistUpgrade(stage);
        roster.TankistController.RefreshCardNow();
        roster.SetDirty();
    }

    public bool TankistHired => Roster.TankistController.IsPurchased();

    public bool TankHired => Roster.TankController.IsPurchased();

    public bool TankBought => container.Resolve<SpecialOfferManager>().TankIsPurchased;

    public void HireTankist() => Hire(Character.Tankist);

    public void HireTank() => Hire(Character.Tank);

    /// <summary>
    /// Buys with the unit's weapon data at index 0, so its config needs at least one weapon.
    /// </summary>
    private void Hire(Character unit) =>
        Roster.BuyCharacter(unit, container.Resolve<CharacterConfigAsset>().GetCharacterData(unit).GetWeaponData(0), null);
}
