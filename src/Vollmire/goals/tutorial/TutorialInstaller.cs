using Vollmire.Engine.DI;

namespace Vollmire.Goals.Tutorial;

/// <summary>The tutorial for the composition root: the step factory and the manager, which initialises at order −1.</summary>
public static class TutorialInstaller
{
    public static void Bind(DiContainer container)
    {
        container.BindFactory<TutorialStep.Factory>();
        container.BindSingleWithInterfaces<TutorialManager>();
        container.SetExecutionOrder<TutorialManager>(-1);
    }
}
