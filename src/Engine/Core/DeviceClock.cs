namespace BusGame.Engine.Core;

/// <summary>The device's local date and time; tests pin it to a moment, and then it moves with real time.</summary>
public static class DeviceClock
{
    private static DateTime? _pinned;
    private static DateTime _pinnedAtUtc;

    public static DateTime Now => _pinned is { } p ? p + (DateTime.UtcNow - _pinnedAtUtc) : DateTime.Now;

    /// <summary>Pins local time to <paramref name="localNow"/>; it advances with the real clock from there.</summary>
    public static void Set(DateTime localNow)
    {
        _pinned = localNow;
        _pinnedAtUtc = DateTime.UtcNow;
    }

    public static void UseSystemTime() => _pinned = null;
}
