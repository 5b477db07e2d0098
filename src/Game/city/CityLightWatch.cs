namespace BusGame.City;

/// <summary>
/// The route driver's eye on the lights: how fast the bus may go so that it stops with its front at the next stop
/// line while that junction's light is not green. Amber or red too close to stop in comfort is driven through, and
/// that junction is not looked at again.
/// </summary>
public sealed class CityLightWatch
{
    /// <summary>From the bus's centre to its front bumper, plus a little room before the line.</summary>
    public float FrontReach = 7f;

    /// <summary>Braking the driver is happy to use to stop at a line, m/s².</summary>
    public float ComfortBraking = 1.6f;

    /// <summary>Braking beyond which the driver would rather go on through, m/s².</summary>
    public float HardestBraking = 3.2f;

    private int _goingThrough = -1;

    /// <summary>The speed cap in m/s for a bus at <paramref name="progress"/> metres along the route; infinite when no light asks for one.</summary>
    public float SpeedCap(CityStopLines lines, float progress, float speed, double time)
    {
        for (int i = 0; i < lines.Distances.Length; i++)
        {
            float toLine = lines.Distances[i] - progress - FrontReach;
            if (toLine < -1.5f || i == _goingThrough)
            {
                continue;
            }

            if (lines.Lights[i] is not { } light || light.Lamp(lines.AlongX[i], time) == 2)
            {
                return float.PositiveInfinity;
            }

            if (speed * speed / (2 * HardestBraking) > toLine + 1f)
            {
                _goingThrough = i;
                continue;
            }

            return MathF.Sqrt(2 * ComfortBraking * MathF.Max(0, toLine));
        }

        return float.PositiveInfinity;
    }
}
