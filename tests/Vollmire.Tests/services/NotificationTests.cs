using Vollmire.Core;
using Vollmire.Services;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

public class NotificationTests
{
    private sealed class RecordingScheduler : ILocalNotificationScheduler
    {
        public readonly List<(int Id, string Title, DateTime At)> Scheduled = new();
        public readonly List<int> Cancelled = new();
        public void RegisterChannel(string id, string name, string description) { }

        public int? Schedule(string title, string body, DateTime deliveryLocal)
        {
            Scheduled.Add((Scheduled.Count + 1, title, deliveryLocal));
            return Scheduled.Count;
        }

        public void Cancel(int id) => Cancelled.Add(id);
    }

    [Fact]
    public void Reminders_follow_the_running_timers_and_are_replaced_not_doubled()
    {
        var world = new CoreWorld();
        var timers = world.NewTimers();
        timers.StartTimer(TimerType.Tankist);
        var scheduler = new RecordingScheduler();
        var pushes = new PushNotificationsManager(world.Clock, timers, scheduler);

        pushes.SetAllNotifications(Character.Panda, TimeSpan.Zero);
        pushes.SetAllNotifications(Character.Panda, TimeSpan.FromDays(30));

        Assert.Equal(2, pushes.Notifications.Count);
        Assert.Equal(new[] { 1, 2 }, scheduler.Cancelled);
        var local = TimeZoneInfo.ConvertTimeFromUtc(world.Now, TimeZoneInfo.Local);
        Assert.Equal(local.AddHours(1), scheduler.Scheduled[0].At);
        Assert.Equal(local.AddDays(7), scheduler.Scheduled[2].At);
        Assert.Equal("pushes/TankistIsOverHeader", scheduler.Scheduled[3].Title);

        pushes.DeleteAllNotifications();
        Assert.Empty(pushes.Notifications);
        Assert.Equal(4, scheduler.Cancelled.Count);
    }
}
