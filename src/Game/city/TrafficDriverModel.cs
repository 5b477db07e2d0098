namespace BusGame.City;

/// <summary>
/// The intelligent driver model: the acceleration a driver picks from its speed, the speed it wants, and the gap
/// to and speed of what is ahead. It keeps a time gap in a stream, closes up to a standstill distance behind a
/// stopped car, and brakes only as hard as the situation needs.
/// </summary>
public static class TrafficDriverModel
{
    /// <summary>Bumper-to-bumper distance kept at a standstill, metres.</summary>
    public const float StandstillGap = 2.5f;

    /// <summary>Seconds of time gap kept in a stream.</summary>
    public const float TimeGap = 1.3f;

    /// <summary>Comfortable braking, m/s².</summary>
    public const float ComfortBraking = 2.5f;

    /// <summary>The hardest braking a driver uses, m/s².</summary>
    public const float MaxBraking = 9f;

    /// <summary>Acceleration on a free road towards <paramref name="desired"/>.</summary>
    public static float Free(float speed, float desired, float maxAcceleration)
    {
        float r = desired > 0.1f ? speed / desired : 2f;
        return maxAcceleration * (1 - (r * r * r * r));
    }

    /// <summary>Acceleration behind something <paramref name="gap"/> metres ahead (bumper to bumper) moving at <paramref name="leaderSpeed"/>.</summary>
    public static float Following(float speed, float desired, float maxAcceleration, float gap, float leaderSpeed)
    {
        float dv = speed - leaderSpeed;
        float wanted = StandstillGap + MathF.Max(0, (speed * TimeGap) + (speed * dv / (2 * MathF.Sqrt(maxAcceleration * ComfortBraking))));
        float g = MathF.Max(gap, 0.05f);
        float r = wanted / g;
        return MathF.Max(-MaxBraking, Free(speed, desired, maxAcceleration) - (maxAcceleration * r * r));
    }
}
