using Vollmire.Core;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Playthrough;

/// <summary>
/// The child process of the kill test: starts the real game headless on a data folder and then writes
/// every saver of the main scene again and again, one more gold each pass, printing "saved N" (N = the
/// gold now on disk) after every finished pass, until it is killed.
/// </summary>
public static class SaveLoop
{
    public const string Mode = "save-loop";
    public const string ReadyLine = "ready";
    public const string SavedPrefix = "saved ";

    public static int Run(string dataDir)
    {
        // Not disposed: the process ends by being killed, and the parent looks at what it left.
        var folder = new TempSaveFolder(dataDir);
        var world = new StartupWorld(folder);
        world.StartGame();
        var saveManager = world.Host.Scenes.ActiveScene!.FindAll<SaveManager>().Single();
        var profile = world.Resolve<ProfileManager>();
        // The debug settings write at once on every change, outside the passes: one change per pass.
        var cheats = world.Resolve<Vollmire.Debug.CheatManager>();
        // So do the daily bonuses, on a claim: one write per pass.
        var bonuses = world.Resolve<Vollmire.Economy.DailyBonusesManager>();
        // And the reminders, after each rescheduling.
        var reminders = world.Resolve<Vollmire.Services.PushNotificationsManager>();
        var savers = saveManager.Savables;
        var stdout = Console.Out;
        stdout.WriteLine($"{ReadyLine} {savers.Count} savers, gold {profile.Gold.ToFullString()}");
        stdout.Flush();
        while (true)
        {
            profile.AddGoldWithoutMultiply(InfInt.One);
            foreach (var saver in savers)
            {
                switch (saver)
                {
                    case SavableCollection c: c.SetDirty(); break;
                    case SavableComponent c: c.SetDirty(); break;
                }
            }
            saveManager.Save();
            cheats.AllContentUnlocked = !cheats.AllContentUnlocked;
            bonuses.SetDirty(true);
            reminders.SetAllNotifications();
            stdout.WriteLine(SavedPrefix + profile.Gold.ToFullString());
            stdout.Flush();
        }
    }
}
