using Vollmire.Engine.DI;
using Vollmire.Goals.Tasks;

namespace Vollmire.Goals;

/// <summary>The goals for the composition root: the scene's task manager with its interfaces, and the factory of its goals.</summary>
public static class GoalsInstaller
{
    public static void BindTasks(DiContainer container, TasksManager tasks)
    {
        container.BindInstance(tasks, withInterfaces: true);
        container.BindFactory<GoalTaskFactory>();
        // the new daily draw asks whether the period is over: after the timers have read their file
        container.SetExecutionOrder<TasksManager>(10);
    }
}
