namespace BusGame.Platform;

/// <summary>One notification: its texts, icon names, the local time it first fires and how often it repeats.</summary>
public sealed record Notification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime, TimeSpan RepeatInterval);
