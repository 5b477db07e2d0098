/*
 * Checks when NotificationController schedules its reminder and when it withdraws it, working
 * through DesktopNotifications down to an in-memory service that records each request. Start
 * builds that chain with memory-backed preferences and a fixed clock, then steps one frame, so a
 * test begins after the start-up work. The tests raise focus, pause and quit events on the host's
 * world and compare what is pending with the identifier stored under PrefKeys.LastReminderID.
 */
using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Game.Tests.Services;

public class NotificationTests
{
    /// <summary>A notification service that keeps what is pending in memory, as the system's would.</summary>
    private sealed class PendingNotifications : NotificationService
    {
        /// <summary>
        /// Raised before use, so the first identifier is 101, and one that was cancelled is not
        /// handed out again.
        /// </summary>
        private int _next = 100;

        public Dictionary<int, (Notification Notification, string Channel)> Pending { get; } = new();

        public List<NotificationChannel> Channels { get; } = new();

        public int CancelAllCalls { get; private set; }

        /// <summary>
        /// Refuses each permission, so the layer has to request what it needs and the requests can
        /// be checked.
        /// </summary>
        public bool HasPermission(string permission) => false;

        public List<string> Requested { get; } = new();

        public void RequestPermission(string permission) => Requested.Add(permission);

        public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);

        public int Send(Notification notification, string channelId)
        {
            Pending[++_next] = (notification, channelId);
            return _next;
        }

        public void Cancel(int id) => Pending.Remove(id);

        public void CancelAll()
        {
            CancelAllCalls++;
            Pending.Clear();
        }
    }

    /// <summary>
    /// Preferences, clock and the launch flag are set before the components are added, so that
    /// their start-up already sees them. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, NotificationController Controller, PendingNotifications Service) Start(bool launchedBefore = false)
    {
        var host = new HeadlessHost();
        PrefStore.UseMemory();
        DeviceClock.Set(new DateTime(2026, 12, 23, 14, 0, 0));
        if (launchedBefore)
        {
            PrefStore.SetInt(PrefKeys.HasLaunchedBefore, 1);
        }

        var service = new PendingNotifications();
        var obj = new SceneObject("notifications");
        var layer = obj.AddComponent(new DesktopNotifications { Service = service });
        var controller = obj.AddComponent(new NotificationController { desktopNotifications = layer });
        host.Step();
        return (host, controller, service);
    }

    [Fact]
    public void The_first_start_clears_old_notifications_and_schedules_one_reminder_and_the_next_start_does_not()
    {
        var (host, controller, service) = Start();
        using (host)
        {
            Assert.Equal(new[] { "default_channel", "daily_reward_channel" }, service.Channels.Select(c => c.Id));
            Assert.Equal((3, 4), (service.Channels[0].Importance, service.Channels[1].Importance));
            Assert.Equal(new[] { DesktopNotifications.PostNotificationsPermission, DesktopNotifications.VibratePermission }, service.Requested);
            Assert.Equal(1, service.CancelAllCalls);
            var (id, (n, channel)) = Assert.Single(service.Pending.Select(kv => (kv.Key, kv.Value)));
            Assert.Equal(id, PrefStore.GetInt(PrefKeys.LastReminderID));
            // 14:00 plus six hours gives 20:00. Ticks below a whole second are cut off first, so a
            // fraction of a second gone by since the clock was set does not matter.
            Assert.Equal(("default_channel", new DateTime(2026, 12, 23, 20, 0, 0), TimeSpan.FromHours(6)), (channel, n.FireTime.AddTicks(-(n.FireTime.Ticks % TimeSpan.TicksPerSecond)), n.RepeatInterval));
            // No player name is stored here, so the title falls back to Player; the next test
            // stores one.
            Assert.Equal("🚌 Hi!Bus Driver Player!", n.Title);
            Assert.Contains(n.Text, controller.randomMessages);
            Assert.Equal(1, PrefStore.GetInt(PrefKeys.HasLaunchedBefore));
            Assert.True(host.LogSink.Contains($"Scheduled Reminder ID: {id}, Fire in 6 hours"));
        }

        // A new host and service, with the launch flag as the one difference: channels are
        // registered again, but nothing is cleared or scheduled.
        var (again, _, next) = Start(launchedBefore: true);
        using (again)
        {
            Assert.Equal(2, next.Channels.Count);
            Assert.Equal(0, next.CancelAllCalls);
            Assert.Empty(next.Pending);
        }
    }

    [Fact]
    public void Leaving_leaves_exactly_one_reminder_and_coming_back_withdraws_it()
    {
        var (host, _, service) = Start(launchedBefore: true);
        using var _ = host;
        PrefStore.SetString(PrefKeys.AvtarName, "Ana");
        // Leaving raises both events, and each could schedule. Just one reminder may remain, and
        // the stored identifier must be that one, or coming back could not withdraw it.
        host.World.RaiseFocusChanged(false);
        host.World.RaiseApplicationPaused(true);
        var (id, (n, _)) = Assert.Single(service.Pending.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(id, PrefStore.GetInt(PrefKeys.LastReminderID));
        Assert.Equal("🚌 Hi!Bus Driver Ana!", n.Title);

        DeviceClock.Set(new DateTime(2026, 12, 23, 16, 0, 0)); // back two hours later
        host.World.RaiseApplicationPaused(false);
        host.World.RaiseFocusChanged(true);
        Assert.Empty(service.Pending);
        Assert.False(PrefStore.HasKey(PrefKeys.LastReminderID));
    }

    [Fact]
    public void Quitting_in_the_foreground_schedules_a_reminder()
    {
        // A start with the launch flag set schedules nothing, so the one reminder found below
        // comes from quitting, with no focus or pause event before it.
        var (host, _, service) = Start(launchedBefore: true);
        using var _ = host;
        host.World.RaiseQuitting();
        Assert.Single(service.Pending);
        Assert.True(PrefStore.HasKey(PrefKeys.LastReminderID));
    }
}
