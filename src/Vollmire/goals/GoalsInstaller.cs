using Vollmire.Engine.DI;

namespace Vollmire.Goals;

/// <summary>The tasks for the composition root: the scene's task manager, with its interfaces.</summary>
public static class GoalsInstaller
{
    public static void BindTasks(DiContainer container, TasksManager tasks) => container.BindInstance(tasks, withInterfaces: true);
}
