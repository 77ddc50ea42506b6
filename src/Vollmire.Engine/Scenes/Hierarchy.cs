namespace Vollmire.Engine.Scenes;

/// <summary>
/// Counts the changes to what the frame's calls are gathered from: objects coming and going, turned on or off or
/// moved between parents, components added, removed, enabled, disabled or started, scenes going live. While the
/// count stays the same, a walk of the hierarchy finds the same components in the same order.
/// </summary>
internal static class Hierarchy
{
    private static int _changes;

    public static int Changes => Volatile.Read(ref _changes);

    public static void Changed() => Interlocked.Increment(ref _changes);
}
