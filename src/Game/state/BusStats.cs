namespace BusGame.State;

/// <summary>A bus's stat bars in the garage, each 0..1.</summary>
public sealed record BusStats(float TopSpeed, float Acceleration, float Handling, float Brakes)
{
    /// <summary>The shortest bar, so the weakest of the five still shows one.</summary>
    public const float Floor = 0.3f;

    /// <summary>The bars in the order of <see cref="BusCatalogue.StatNames"/>.</summary>
    public float[] Bars => new[] { TopSpeed, Acceleration, Handling, Brakes };

    /// <summary>
    /// The bars of every bus from their measured figures: per stat, the best of the buses fills its bar, the worst
    /// gets <see cref="Floor"/>, the rest in proportion between.
    /// </summary>
    public static BusStats[] FromFigures(IReadOnlyList<BusFigures> figures)
    {
        var scores = figures.Select(f => f.Scores()).ToArray();
        var bars = new float[figures.Count][];
        for (int b = 0; b < figures.Count; b++)
        {
            bars[b] = new float[4];
        }

        for (int stat = 0; stat < 4; stat++)
        {
            float lo = scores.Min(s => s[stat]), hi = scores.Max(s => s[stat]);
            for (int b = 0; b < figures.Count; b++)
            {
                bars[b][stat] = hi - lo < 1e-4f ? 1f : Floor + ((1 - Floor) * (scores[b][stat] - lo) / (hi - lo));
            }
        }

        return bars.Select(v => new BusStats(v[0], v[1], v[2], v[3])).ToArray();
    }
}
