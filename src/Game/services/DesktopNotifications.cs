/*
 * Wraps the notification service: it asks for permissions, registers two channels and sends
 * repeating notifications through them. NotificationController drives it, calling
 * RequestAuthorization and then RegisterNotificationChannels on its first frame before it
 * schedules the first reminder there. The two channel-specific senders end in SendNotification,
 * whose returned id the caller keeps so that it can cancel the reminder later.
 */
using System.Runtime.CompilerServices;
using BusGame.Engine.Core;
using BusGame.Platform;

namespace BusGame.Services;

/// <summary>A thin layer over the notification service: permissions, the game's two channels, and notifications with its icons.</summary>
public class DesktopNotifications : Behaviour
{
    public const string PostNotificationsPermission = "notifications.post";
    public const string VibratePermission = "notifications.vibrate";
    public const string DefaultChannel = "default_channel";
    public const string DailyRewardChannel = "daily_reward_channel";

    /// <summary>
    /// The box starts empty, so instance reads null until something sets it, normally OnCreated.
    /// </summary>
    private static readonly WorldLocal<StrongBox<DesktopNotifications?>> Own = new(static () => new());

    public static DesktopNotifications? instance
    {
        get => Own.Value.Value;
        set => Own.Value.Value = value;
    }


    public NotificationService Service { get; set; } = DesktopNotificationService.Default;

    public void RequestAuthorization()
    {
        if (!Service.HasPermission(PostNotificationsPermission))
        {
            Service.RequestPermission(PostNotificationsPermission);
        }

        if (!Service.HasPermission(VibratePermission))
        {
            Service.RequestPermission(VibratePermission);
        }
    }

    public void RegisterNotificationChannels()
    {
        // The ids registered here are the constants the two channel-specific senders pass on, so
        // change an id through its constant to keep both sides matched.
        Service.RegisterChannel(new NotificationChannel(DefaultChannel, "Default Channel", "General reminders", 3, true, new long[] { 500, 500, 500, 500 }));
        Service.RegisterChannel(new NotificationChannel(DailyRewardChannel, "Daily Reward Channel", "Daily rewards notifications", 4, true, new long[] { 1000, 1000, 1000, 1000 }));
    }

    /// <summary>Fires <paramref name="fireTimeInHours"/> from now on the device clock, then every <paramref name="repeatIntervalInHours"/>.</summary>
    public int SendNotification(string title, string text, int fireTimeInHours, int repeatIntervalInHours, string channelId)
    {
        // A call at 10:00 with 6 and 6 builds a fire time of 16:00 and a repeat interval of six
        // hours.
        var notification = new Notification(title, text, "icon", "logo", DeviceClock.Now.AddHours(fireTimeInHours), TimeSpan.FromHours(repeatIntervalInHours));
        return Service.Send(notification, channelId);
    }

    public int SendDefaultNotification(string title, string text, int fireTimeInHours, int repeatIntervalInHours) =>
        SendNotification(title, text, fireTimeInHours, repeatIntervalInHours, DefaultChannel);

    public int SendDailyRewardNotification(string title, string text, int fireTimeInHours, int repeatIntervalInHours) =>
        SendNotification(title, text, fireTimeInHours, repeatIntervalInHours, DailyRewardChannel);

    protected override void OnCreated()
    {
        // A live holder keeps its place and a dead one is replaced. A later component still
        // survives scene loads, just without becoming instance.
        if (instance is not { IsAlive: true })
        {
            instance = this;
        }

        Owner.SurviveSceneLoads();
    }
}
