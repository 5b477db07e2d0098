namespace BusGame.Engine.Timing;

internal enum WaitKind : byte
{
    Frame = 0,
    ScaledSeconds,
    RealSeconds,
    Condition,
    Sequence,
}

/// <summary>What a timed sequence yields: how long it waits before it goes on. The default is one frame.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly double Duration;
    internal readonly Func<bool>? Condition;
    internal readonly Sequence? Other;

    private Wait(WaitKind kind, double seconds, Func<bool>? condition, Sequence? other)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Other = other;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Wait this many seconds of scaled game time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.ScaledSeconds, seconds, null, null);

    /// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null, null);

    /// <summary>Resume on the first frame at which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Condition, 0, condition, null);

    /// <summary>Resume once <paramref name="sequence"/> has finished or been stopped.</summary>
    public static Wait For(Sequence sequence) => new(WaitKind.Sequence, 0, null, sequence);
}
