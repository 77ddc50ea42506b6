namespace Vollmire.Core;

/// <summary>
/// The names of the game's own save files in the saves folder. Starting over deletes these (with their
/// backups, kept-aside broken copies and unfinished temporary writes) and nothing else found in the folder.
/// A saver with a new file name adds it here.
/// </summary>
public static class GameSaveFiles
{
    public static readonly IReadOnlyList<string> Names =
    [
        "profile.json", "upgrades.json", "zombies.json", "timers.json", "puzzles.json", "tutorial.json",
        "analytics.json", "nightManager.json", "boxManger.json", "rateUs.json", "specialOffer.json",
        "incomeMultiplier.json", "ads.json", "characters.json", "barricades.json", "sound.json", "boosters.json",
        "tasks.json", "airstrike.json", "cheatSettings", "dailyBonuses.json", "pushNotifications.json",
        GameController.SaveFileNameDefault, "rewardedButton.json",
    ];

    /// <summary>True for a save file of the game or one of the files the save slots leave beside it.</summary>
    public static bool IsGameSaveFile(string fileName)
    {
        foreach (var name in Names)
        {
            if (fileName == name) return true;
            if (!fileName.StartsWith(name, StringComparison.Ordinal)) continue;
            var rest = fileName.AsSpan(name.Length);
            if (rest.SequenceEqual(".bak") || rest.StartsWith(SaveSlot.BrokenSuffix) || (rest.StartsWith(".") && rest.EndsWith(".tmp")))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Deletes the temporary files that writes cut short left beside the save files (the game was killed
    /// between writing a file and swapping it in): they never were the file and would pile up. Returns how many.
    /// </summary>
    public static int RemoveUnfinishedWrites(string folder) =>
        DeleteWhere(folder, "*.tmp", name => IsGameSaveFile(name) && !Names.Contains(name), "Could not remove the unfinished write");

    /// <summary>Deletes the game's save files in <paramref name="folder"/>; returns how many were removed. Other files stay.</summary>
    public static int DeleteAll(string folder) => DeleteWhere(folder, "*", IsGameSaveFile, "Could not delete the old save");

    private static int DeleteWhere(string folder, string pattern, Func<string, bool> isOneOfOurs, string failure)
    {
        if (!Directory.Exists(folder)) return 0;
        var deleted = 0;
        foreach (var path in Directory.EnumerateFiles(folder, pattern))
        {
            var name = Path.GetFileName(path);
            if (!isOneOfOurs(name)) continue;
            try
            {
                File.Delete(path);
                deleted++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Logging.Log.Warning($"{failure} {name}: {e.Message}");
            }
        }
        return deleted;
    }
}
