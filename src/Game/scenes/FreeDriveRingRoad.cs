using System.Numerics;

namespace BusGame.Scenes;

/// <summary>The practice ground's ring road round its pad: one home for where it runs, read by the ground's builder and by its traffic.</summary>
public static class FreeDriveRingRoad
{
    public const float Radius = 110f;

    /// <summary>Across the road, metres: one lane each way.</summary>
    public const float Width = 12f;

    public const int Pieces = 48;

    public const float SpeedLimit = 40f / 3.6f;

    /// <summary>The centre line, <paramref name="points"/> points round, counter-clockwise seen from above, at <paramref name="offset"/> metres out from it.</summary>
    public static Vector3[] Line(int points, float offset = 0)
    {
        var line = new Vector3[points];
        for (int k = 0; k < points; k++)
        {
            float a = k * MathF.PI * 2 / points;
            line[k] = new Vector3(MathF.Cos(a) * (Radius + offset), 0.05f, MathF.Sin(a) * (Radius + offset));
        }

        return line;
    }
}
