namespace BusGame.Engine.Core;

/// <summary>The device's local date and time; tests pin it to a moment, and then it moves with real time. Each world pins its own.</summary>
public static class DeviceClock
{
    private static readonly WorldLocal<Pin> Own = new(static () => new Pin());

    public static DateTime Now => Own.Value.Pinned is { } p ? p + (DateTime.UtcNow - Own.Value.PinnedAtUtc) : DateTime.Now;

    /// <summary>Pins local time to <paramref name="localNow"/>; it advances with the real clock from there.</summary>
    public static void Set(DateTime localNow)
    {
        var pin = Own.Value;
        pin.Pinned = localNow;
        pin.PinnedAtUtc = DateTime.UtcNow;
    }

    public static void UseSystemTime() => Own.Value.Pinned = null;

    private sealed class Pin
    {
        public DateTime? Pinned;
        public DateTime PinnedAtUtc;
    }
}
