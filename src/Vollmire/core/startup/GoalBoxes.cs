using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Goals;

namespace Vollmire.Core.Startup;

/// <summary>The goal windows' rare boxes go to the box manager (looked up when first paid: it is bound after the goals).</summary>
public sealed class GoalBoxes(DiContainer container) : IGoalBoxes
{
    public void AddRareBoxes(int count)
    {
        if (count > 0) container.Resolve<BoxManager>().AddBox(RarityType.Rare, count);
    }
}
