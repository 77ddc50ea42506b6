using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Host;

/// <summary>
/// The files asked for the next drawn frame. Every one is saved from that frame, in the order asked, so two asks
/// that land on one frame (a script's step photograph and its minute shot) both get their file.
/// </summary>
internal sealed class ScreenshotRequests
{
    private readonly List<string> _paths = new(4);

    public int Count => _paths.Count;

    /// <summary>Asks for the next frame in <paramref name="path"/>; a path already asked for is saved once.</summary>
    public void Add(string path)
    {
        if (!_paths.Contains(path)) _paths.Add(path);
    }

    /// <summary>Saves the frame to every file asked for and forgets them; a file that cannot be saved is logged and the rest still are.</summary>
    public void SaveAll(Func<string, bool> capture)
    {
        for (int i = 0; i < _paths.Count; i++)
            if (!capture(_paths[i])) Log.Warning($"Could not save the screenshot {_paths[i]}.");
        _paths.Clear();
    }
}
