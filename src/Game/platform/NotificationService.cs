namespace BusGame.Platform;

/// <summary>The local notification service: permissions, channels, and notifications scheduled by identifier.</summary>
public interface NotificationService
{
    bool HasPermission(string permission);

    /// <summary>Asks for a permission; does not wait for the answer.</summary>
    void RequestPermission(string permission);

    /// <summary>Registers a channel; registering the same id again replaces it.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification on a channel and answers its identifier.</summary>
    int Send(Notification notification, string channelId);

    void Cancel(int id);

    /// <summary>Withdraws every notification of this game.</summary>
    void CancelAll();
}
