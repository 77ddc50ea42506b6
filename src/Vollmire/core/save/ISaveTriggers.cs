namespace Vollmire.Core;

/// <summary>
/// The moments, besides going to the background and quitting, at which the save manager writes its pass
/// (a window opening or closing). The window layer implements it; the composition root binds it.
/// </summary>
public interface ISaveTriggers
{
    /// <summary>From now on <paramref name="pass"/> runs at every such moment.</summary>
    void Listen(Action pass);

    void Unlisten(Action pass);
}
