using System.Runtime.CompilerServices;
using BusGame.Engine.Core;
using BusGame.Platform;

namespace BusGame.Services;

/// <summary>
/// Keeps one reminder pending while the player is away: scheduled (6 hours, then every 6 hours) whenever the game
/// loses focus, goes to the background or quits, and cancelled whenever it comes back. The pending reminder's
/// identifier in the progress store is all that is kept, so one scheduled before a quit is cancelled on the next return.
/// </summary>
public class NotificationController : Behaviour
{
    public const int ReminderHours = 6;

    // The reminder's keys of the progress store, listed with every other key in PrefKeys (whose folder this one
    // cannot see: the scene flow already uses the services).
    public const string HasLaunchedBeforeKey = "HasLaunchedBefore";
    public const string LastReminderIDKey = "LastReminderID";
    public const string AvtarNameKey = "AvtarName";
    public const string AvtarNameDefault = "Player";

    private static readonly WorldLocal<StrongBox<NotificationController?>> Own = new(static () => new());

    public static NotificationController? instance
    {
        get => Own.Value.Value;
        set => Own.Value.Value = value;
    }

    /// <summary>Set in the scene; used from the first frame on.</summary>
    public DesktopNotifications desktopNotifications = null!;

    public string[] randomMessages =
    {
        "🚌💨 Passengers are waiting! Take your bus to the road now!",
        "🎮Come back & drive new buses in offroad and city mode. Your passengers are waiting!",
        "🎯🏆 Your missions are pending! Complete them to earn rewards!",
    };


    public void ScheduleRandomReminder()
    {
        CancelScheduledReminder();
        string text = randomMessages[GameRandom.Range(0, randomMessages.Length)];
        string title = "🚌 Hi!Bus Driver " + PrefStore.GetString(AvtarNameKey, AvtarNameDefault) + "!";
        int id = desktopNotifications.SendDefaultNotification(title, text, ReminderHours, ReminderHours);
        Log.Info($"Scheduled Reminder ID: {id}, Fire in {ReminderHours} hours");
        PrefStore.SetInt(LastReminderIDKey, id);
        PrefStore.Save();
    }

    public void CancelScheduledReminder()
    {
        if (PrefStore.HasKey(LastReminderIDKey))
        {
            desktopNotifications.Service.Cancel(PrefStore.GetInt(LastReminderIDKey));
            PrefStore.DeleteKey(LastReminderIDKey);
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
        if (PrefStore.HasKey(HasLaunchedBeforeKey))
        {
            return;
        }

        PrefStore.SetInt(HasLaunchedBeforeKey, 1);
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
