using System.Collections.Concurrent;

namespace Vollmire.Services;

/// <summary>
/// Event names built from a value's name ("Zombie_" + "Acid", "Panda" + "_Upgrade"), made once per value
/// and then reused, so that reporting an event builds no new name.
/// </summary>
public sealed class AnalyticsNameForms<T> where T : struct, Enum
{
    private readonly string _prefix;
    private readonly string _suffix;
    private readonly ConcurrentDictionary<T, string> _names = new();

    public AnalyticsNameForms(string prefix, string suffix = "")
    {
        _prefix = prefix;
        _suffix = suffix;
    }

    public string this[T value] => _names.GetOrAdd(value, static (v, self) => self._prefix + v + self._suffix, this);
}

/// <summary>The analytics names of the tutorial steps that are reported, with their finished forms.</summary>
public static class TutorialStepNames
{
    /// <summary>The 25 reported steps in their fixed order; the other steps have no name and are not reported.</summary>
    public static readonly IReadOnlyList<(Core.TutorialAction Step, string Name)> Table =
    [
        (Core.TutorialAction.Begining, "Step1.1_Hello"),
        (Core.TutorialAction.WaveFirst, "Step1.2_How_to_tap"),
        (Core.TutorialAction.WaveSecond, "Step1.3_Kill_them_all"),
        (Core.TutorialAction.BarricadesBroken, "Step2.1_insurance_step"),
        (Core.TutorialAction.BarricadesInfo, "Step2.2_Show_burger"),
        (Core.TutorialAction.BarricadesHpBonus, "Step2.3_BarricadesHP_Bonus"),
        (Core.TutorialAction.EnterHeroesMenuFirst, "Step3.1_Tap_Heroes_button"),
        (Core.TutorialAction.BuyClickDamageIncrease, "Step3.2_Buy_Hand_level"),
        (Core.TutorialAction.EnterHeroesMenuSecond, "Step4.1_Tap_Heroes_button"),
        (Core.TutorialAction.BuyHero, "Step4.2_Hire_character"),
        (Core.TutorialAction.SaveMoneyInfo, "Step4.3_Collect_1000_coins"),
        (Core.TutorialAction.EnterUpgradesMenu, "Step4.4_Tap_Upgrades_button"),
        (Core.TutorialAction.BuyUpgrade, "Step4.5_Buy_Upgrade"),
        (Core.TutorialAction.StartTank, "Step5_Hire_Tankist"),
        (Core.TutorialAction.EnterBoxesMenu, "Step6.1_Open_Box_Window"),
        (Core.TutorialAction.MoveBox, "Step6.2_Drag_The_Box"),
        (Core.TutorialAction.ClickOpenBoxButton, "Step6.3_Open_Box"),
        (Core.TutorialAction.ShowBarricadesBoxes, "Step6.4_Box_From_HPBarricades"),
        (Core.TutorialAction.EnterPuzzlesMenu, "Step7.1_Push_Puzles_Button"),
        (Core.TutorialAction.PuzzlesInfoFirst, "Step7.2_You_Need_Puzles"),
        (Core.TutorialAction.PuzzlesInfoSecond, "Step7.3_Find_Puzles_In_Boxes"),
        (Core.TutorialAction.NightInfoFirst, "Step8.1_Night_Available"),
        (Core.TutorialAction.NightInfoSecond, "Step8.2_Night_Reward_Window"),
        (Core.TutorialAction.EnterMedalsMenu, "Step8.3_Morning_Push_Medals"),
        (Core.TutorialAction.UpgradeHand, "Step8.4_Increase_Star"),
    ];

    /// <summary>A step's name with "F" appended: the finished form of the flat back ends.</summary>
    public static readonly IReadOnlyDictionary<Core.TutorialAction, string> Finished =
        Table.ToDictionary(e => e.Step, e => e.Name + "F");

    /// <summary>A fresh map from step to name, in the table's order.</summary>
    public static Dictionary<Core.TutorialAction, string> NewMap()
    {
        var map = new Dictionary<Core.TutorialAction, string>();
        foreach (var (step, name) in Table) map[step] = name;
        return map;
    }
}
