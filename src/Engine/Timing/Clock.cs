using BusGame.Engine.Core;

namespace BusGame.Engine.Timing;

/// <summary>
/// Game time for the running world. Scaled time advances by the frame's duration times <see cref="TimeScale"/>;
/// real time by the duration alone. A time scale of 0 freezes scaled waits, scaled rates and physics. Each world has
/// its own clock.
/// </summary>
public static class Clock
{
    public const double MaxFrameSeconds = 0.1;

    /// <summary>The fixed physics step in scaled seconds.</summary>
    public const float FixedStep = 1f / 60f;

    private static readonly WorldLocal<State> Own = new(static () => new State());

    /// <summary>Global time scale, 1 at start; never negative.</summary>
    public static float TimeScale
    {
        get => Own.Value.TimeScale;
        set => Own.Value.TimeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled duration of this frame in seconds.</summary>
    public static float DeltaTime => Own.Value.DeltaTime;

    /// <summary>Real duration of this frame in seconds (after the clamp).</summary>
    public static float RealDeltaTime => Own.Value.RealDeltaTime;

    /// <summary>Scaled seconds since the world started.</summary>
    public static double Time => Own.Value.Time;

    /// <summary>Real seconds since the world started.</summary>
    public static double RealTime => Own.Value.RealTime;

    /// <summary>Frames begun since the world started (the first frame is 1).</summary>
    public static long FrameCount => Own.Value.FrameCount;

    internal static void BeginFrame(double realSeconds)
    {
        if (double.IsNaN(realSeconds) || realSeconds < 0)
        {
            realSeconds = 0;
        }

        var s = Own.Value;
        realSeconds = Math.Min(realSeconds, MaxFrameSeconds);
        double scaled = realSeconds * s.TimeScale;
        s.FrameCount++;
        s.RealDeltaTime = (float)realSeconds;
        s.DeltaTime = (float)scaled;
        s.RealTime += realSeconds;
        s.Time += scaled;
    }

    private sealed class State
    {
        public float TimeScale = 1f;
        public float DeltaTime;
        public float RealDeltaTime;
        public double Time;
        public double RealTime;
        public long FrameCount;
    }
}
