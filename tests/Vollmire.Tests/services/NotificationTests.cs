/*
 * Covers the reminders set when the player leaves the game and how a due one is shown on the
 * desktop. The first three tests build a PushNotificationsManager through Launch, with running
 * timers and a list of heroes, and read what it handed to a recording scheduler. The last test
 * skips the manager and drives the real NotificationLog with a headless host and a hand-moved
 * clock, looking at the window title and the file on disk.
 */
using Vollmire.Core;
using Vollmire.Engine.Host;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Time;
using Vollmire.Services;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

public class NotificationTests
{
    private sealed class RecordingScheduler : ILocalNotificationScheduler
    {
        public readonly List<(int Id, string Title, string Body, DateTime At)> Scheduled = new();
        public readonly List<int> Cancelled = new();
        public void RegisterChannel(string id, string name, string description) { }

        /// <summary>
        /// Ids count up from 1 and follow the list's length, so the entry at index n has id n + 1.
        /// Cancel doesn't remove entries, which keeps the whole history readable and the ids
        /// unique.
        /// </summary>
        public int? Schedule(string title, string body, DateTime deliveryLocal)
        {
            Scheduled.Add((Scheduled.Count + 1, title, body, deliveryLocal));
            return Scheduled.Count;
        }

        public void Cancel(int id) => Cancelled.Add(id);
    }

    private sealed class FakeHeroes(params HireCandidate[] heroes) : IHireReminderSource
    {
        public int Seconds;
        public InfInt AskedFor;
        public IReadOnlyList<HireCandidate> Heroes() => heroes;

        /// <summary>
        /// Remembers the price it was asked about and caps the preset time at the caller's limit:
        /// ten days, 864000 seconds, come back as 604800 when the limit is seven days.
        /// </summary>
        public int SecondsToEarn(InfInt gold, int maxSeconds)
        {
            AskedFor = gold;
            return Math.Min(Seconds, maxSeconds);
        }
    }

    private static readonly Localizer English = new(Path.Combine(AppContext.BaseDirectory, "assets", "localization"), choiceFile: null);

    private static HireCandidate Hero(Character c, int price, bool hired = false, bool gasoline = false) => new(c, new InfInt(price), hired, gasoline);

    /// <summary>
    /// Starts the timers before the manager exists and returns the world's current time in local
    /// form, because the scheduler receives local delivery times. The box timer has its own start
    /// call, as it also needs a rarity.
    /// </summary>
    private static (PushNotificationsManager Pushes, RecordingScheduler Scheduler, DateTime LocalNow) Launch(
        FakeHeroes heroes, params TimerType[] running)
    {
        var world = new CoreWorld();
        var timers = world.NewTimers();
        foreach (var t in running)
            if (t == TimerType.BoxToOpen) timers.StartBoxTimer(t, RarityType.Common, isTutorial: false);
            else timers.StartTimer(t);
        var scheduler = new RecordingScheduler();
        var pushes = new PushNotificationsManager(world.Clock, timers, scheduler, heroes, English);
        return (pushes, scheduler, TimeZoneInfo.ConvertTimeFromUtc(world.Now, TimeZoneInfo.Local));
    }

    [Theory]
    // seconds to earn the price, then the expected delay in seconds
    [InlineData(0, 3600)]
    [InlineData(90, 90)]
    [InlineData(10 * 86400, 7 * 86400)]
    public void The_hire_reminder_names_the_cheapest_gold_hero_and_waits_until_it_is_earned(int secondsToEarn, int expectedDelay)
    {
        // The two lowest prices are traps: 10 is paid in gasoline and 50 belongs to a hired hero.
        // Racoon and Pig then tie at 300, and the earlier one in the list must win.
        var heroes = new FakeHeroes(Hero(Character.Panda, 50, hired: true), Hero(Character.Kitty, 400), Hero(Character.Lizard, 10, gasoline: true),
            Hero(Character.Racoon, 300), Hero(Character.Pig, 300)) { Seconds = secondsToEarn };
        var (pushes, scheduler, now) = Launch(heroes);

        pushes.SetAllNotifications();

        var (_, title, body, at) = Assert.Single(scheduler.Scheduled);
        Assert.Equal(Character.Racoon, pushes.LowPriceCharacter);
        Assert.Equal(new InfInt(300), heroes.AskedFor);
        Assert.Equal("A hero is waiting", title);
        Assert.Equal("You have the gold to hire Racoon. Come back to the barricade!", body);
        // The delay is the earning time within bounds: a price that is already affordable (0)
        // waits an hour, 90 seconds pass unchanged, and ten days are cut to seven.
        Assert.Equal(now.AddSeconds(expectedDelay), at);
    }

    [Fact]
    public void Every_kind_follows_its_timer_and_a_second_leave_replaces_rather_than_doubles()
    {
        var (pushes, scheduler, now) = Launch(new FakeHeroes(Hero(Character.Panda, 10)), TimerType.Tankist, TimerType.BoxToOpen);

        pushes.SetAllNotifications();
        pushes.SetAllNotifications();

        Assert.Equal(3, pushes.Notifications.Count);
        // The first leave creates ids 1 to 3; the second cancels exactly these and creates 4 to 6,
        // which is why the title check skips three entries.
        Assert.Equal([1, 2, 3], scheduler.Cancelled);
        Assert.Equal(["A hero is waiting", "The tankist's shift is over", "Your box is open"], scheduler.Scheduled.Skip(3).Select(s => s.Title));
        Assert.All(scheduler.Scheduled.Skip(4), s => Assert.True(s.At > now));

        pushes.DeleteAllNotifications();
        Assert.Empty(pushes.Notifications);
        // Deleting cancels ids 4 to 6 as well, so three earlier cancellations and three new ones
        // make six.
        Assert.Equal(6, scheduler.Cancelled.Count);
    }

    [Fact]
    public void With_every_hero_hired_and_no_timer_running_nothing_is_scheduled()
    {
        // The second hero isn't hired, but a gasoline price rules it out, so no candidate is left
        // and LowPriceCharacter stays null.
        var (pushes, scheduler, _) = Launch(new FakeHeroes(Hero(Character.Panda, 10, hired: true), Hero(Character.Kitty, 5, gasoline: true)));
        pushes.SetAllNotifications();
        Assert.Empty(scheduler.Scheduled);
        Assert.Null(pushes.LowPriceCharacter);
    }

    [Fact]
    public void A_due_reminder_shows_in_the_minimised_windows_title_and_the_title_comes_back_on_return()
    {
        var folder = OwnDataFolder.Ensure();
        var wall = new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        using var host = new GameHost(new HostConfig { Headless = true, Title = "Vollmire", WallClock = wall }, new PlatformInfo("test"), new DataFolder(folder));
        var clock = new GameClock(wall);
        var log = new NotificationLog(Path.Combine(folder, NotificationLog.RelativePath), host, clock);
        var local = TimeZoneInfo.ConvertTimeFromUtc(wall.UtcNow, TimeZoneInfo.Local);
        // The later reminder is scheduled first, so the title must follow the delivery time and
        // not the order of scheduling.
        log.Schedule("Your box is open", "Come and see.", local.AddMinutes(10));
        var soon = log.Schedule("A hero is waiting", "Hire Kitty.", local.AddMinutes(1))!.Value;

        host.SimulateWindow(minimized: true);
        // The wall clock stands still during these frames; running frames alone must not make a
        // reminder due.
        for (var i = 0; i < 90; i++) host.RunFrame();
        Assert.Equal("Vollmire", host.WindowTitle);

        // Two minutes pass the one-minute reminder but not the ten-minute one, so just one of them
        // can be shown.
        wall.JumpUtc(TimeSpan.FromMinutes(2));
        for (var i = 0; i < 90; i++) host.RunFrame();
        Assert.Equal("A hero is waiting: Hire Kitty.", host.WindowTitle);
        Assert.Equal(soon, log.ShownId);

        host.SimulateWindow(minimized: false);
        host.RunFrame();
        Assert.Equal("Vollmire", host.WindowTitle);
        // Read before the log is disposed, so the "shown" record must already be on disk at this
        // point.
        var lines = File.ReadAllLines(Path.Combine(folder, NotificationLog.RelativePath));
        Assert.Contains(lines, l => l.Contains("\"kind\":\"shown\""));
        log.Dispose();
    }
}
