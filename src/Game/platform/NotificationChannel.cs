namespace BusGame.Platform;

/// <summary>
/// A notification channel. Importance on the service's scale: none 0, low 2, default 3, high 4. The properties
/// after the vibration pattern keep their zero values unless set.
/// </summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance, bool EnableVibration, long[] VibrationPattern)
{
    public string? Group { get; init; }

    public bool CanBypassDnd { get; init; }

    public bool CanShowBadge { get; init; }

    public bool EnableLights { get; init; }

    /// <summary>0 is private.</summary>
    public int LockScreenVisibility { get; init; }
}
