namespace Vollmire.Core;

/// <summary>
/// The names of the game's own save files in the saves folder. Starting over moves these (with their
/// backups, kept-aside broken copies and unfinished temporary writes) into a dated folder and leaves
/// everything else found in the folder where it is.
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
        GameController.SaveFileNameDefault, "rewardedButton.json", "wheel.json", "purchases.json",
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

    /// <summary>
    /// Deletes the game's save files in <paramref name="folder"/> (with their backups, kept-aside copies and
    /// unfinished writes) but those of <paramref name="kept"/>; files that are not the game's stay. Returns how many.
    /// </summary>
    public static int DeleteAllBut(string folder, string kept) =>
        DeleteWhere(folder, "*", name => IsGameSaveFile(name) && !IsGameSaveFileOf(name, kept), "Could not delete the save");

    private static bool IsGameSaveFileOf(string fileName, string saveName) =>
        fileName == saveName || (fileName.StartsWith(saveName + ".", StringComparison.Ordinal) && IsGameSaveFile(fileName));

    /// <summary>The start of the name of the folder a start-over moves the old saves into.</summary>
    public const string StartedOverPrefix = "started-over-";

    /// <summary>
    /// Moves the game's save files in <paramref name="folder"/> (with their backups and kept-aside copies) into a
    /// new folder inside it named after <paramref name="now"/> ("started-over-yyyyMMdd-HHmmss"); other files stay.
    /// Returns the new folder, or null when there was nothing to move. Nothing is deleted.
    /// </summary>
    public static string? MoveAllAside(string folder, DateTime now)
    {
        if (!Directory.Exists(folder)) return null;
        var ours = Directory.EnumerateFiles(folder).Where(p => IsGameSaveFile(Path.GetFileName(p))).ToList();
        if (ours.Count == 0) return null;
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, StartedOverPrefix + stamp);
        for (var n = 2; Directory.Exists(target); n++)
            target = Path.Combine(folder, $"{StartedOverPrefix}{stamp}-{n}");
        Directory.CreateDirectory(target);
        foreach (var path in ours)
        {
            var name = Path.GetFileName(path);
            try
            {
                File.Move(path, Path.Combine(target, name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Logging.Log.Warning($"Could not move the old save {name} aside: {e.Message}");
            }
        }
        return target;
    }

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
