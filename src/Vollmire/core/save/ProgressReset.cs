using Vollmire.Engine.Logging;

namespace Vollmire.Core;

/// <summary>
/// The testers' reset of progress across the reload of the game: the request is made in "Main", which then
/// reloads from the loading screen; the loading screen deletes the game's save files before anything reads
/// them, once "Main" and its savers are gone (so nothing writes them back). The debug settings file stays.
/// Lives for the whole run, above the scenes.
/// </summary>
public sealed class ProgressReset(Action reloadFromLoadingScreen)
{
    /// <summary>The file the reset keeps: the testers' own switches.</summary>
    public const string KeptFile = "cheatSettings";

    private readonly Action _reload = reloadFromLoadingScreen;

    public bool IsPending { get; private set; }

    /// <summary>Asks for the reset and reloads the game from the loading screen.</summary>
    public void ResetAndReload()
    {
        IsPending = true;
        Log.Info("Progress reset: the game reloads from the loading screen without its saves");
        _reload();
    }

    /// <summary>
    /// When a reset is pending, deletes the game's save files in <paramref name="savesFolder"/> (with their
    /// backups and kept-aside copies) but the debug settings; other files are left alone. Returns how many went.
    /// </summary>
    public int DeletePendingSaves(string savesFolder)
    {
        if (!IsPending) return 0;
        IsPending = false;
        return GameSaveFiles.DeleteAllBut(savesFolder, KeptFile);
    }
}
