using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Services;

/// <summary>
/// Keeps one reminder pending while the player is away: scheduled (6 hours, then every 6 hours) whenever the game
/// loses focus, goes to the background or quits, and cancelled whenever it comes back. The pending reminder's
/// identifier in the progress store is all that is kept, so one scheduled before a quit is cancelled on the next return.
/// </summary>
public class NotificationController : Behaviour
{
    public const int ReminderHours = 6;

    public static NotificationController? instance;

    /// <summary>Set in the scene; used from the first frame on.</summary>
    public DesktopNotifications desktopNotifications = null!;

    public string[] randomMessages =
    {
        "🚌💨 Passengers are waiting! Take your bus to the road now!",
        "🎮Come back & drive new buses in offroad and city mode. Your passengers are waiting!",
        "🎯🏆 Your missions are pending! Complete them to earn rewards!",
    };

    static NotificationController() => ProcessWide.OnReset(static () => instance = null);

    public void ScheduleRandomReminder()
    {
        CancelScheduledReminder();
        string text = randomMessages[GameRandom.Range(0, randomMessages.Length)];
        string title = "🚌 Hi!Bus Driver " + PrefStore.GetString(PrefKeys.AvtarName, PrefKeys.AvtarNameDefault) + "!";
        int id = desktopNotifications.SendDefaultNotification(title, text, ReminderHours, ReminderHours);
        Log.Info($"Scheduled Reminder ID: {id}, Fire in {ReminderHours} hours");
        PrefStore.SetInt(PrefKeys.LastReminderID, id);
        PrefStore.Save();
    }

    public void CancelScheduledReminder()
    {
        if (PrefStore.HasKey(PrefKeys.LastReminderID))
        {
            desktopNotifications.Service.Cancel(PrefStore.GetInt(PrefKeys.LastReminderID));
            PrefStore.DeleteKey(PrefKeys.LastReminderID);
        }
    }

    protected override void OnCreated()
    {
        if (instance is not { IsAlive: true })
        {
            instance = this;
        }

        Owner.SurviveSceneLoads();
    }

    protected override void OnFirstFrame()
    {
        desktopNotifications.RequestAuthorization();
        desktopNotifications.RegisterNotificationChannels();
        if (PrefStore.HasKey(PrefKeys.HasLaunchedBefore))
        {
            return;
        }

        PrefStore.SetInt(PrefKeys.HasLaunchedBefore, 1);
        PrefStore.Save();
        desktopNotifications.Service.CancelAll();
        ScheduleRandomReminder();
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus)
        {
            CancelScheduledReminder();
        }
        else
        {
            ScheduleRandomReminder();
        }
    }

    protected override void OnApplicationPaused(bool paused)
    {
        if (paused)
        {
            ScheduleRandomReminder();
        }
        else
        {
            CancelScheduledReminder();
        }
    }

    protected override void OnQuitting() => ScheduleRandomReminder();
}
