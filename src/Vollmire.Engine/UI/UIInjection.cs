using Vollmire.Engine.DI;

namespace Vollmire.Engine.UI;

public static class UIInjection
{
    /// <summary>
    /// Injects every element of a tree, inactive ones included, parents first. Build a tree detached,
    /// inject it, then attach it to a canvas: fields are filled before anything wakes.
    /// </summary>
    public static void InjectTree(this DiContainer container, UIElement root)
    {
        foreach (var e in root.Descendants(includeInactive: true)) container.Inject(e);
    }
}
