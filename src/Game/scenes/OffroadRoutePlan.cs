using System.Numerics;
using BusGame.Art;

namespace BusGame.Scenes;

/// <summary>
/// A level's road worked out from its legs: a smooth centre line sampled every few metres in the level's own frame,
/// with the road surface height following the hills but never steeper than <see cref="MaxGrade"/>.
/// </summary>
public sealed class OffroadRoutePlan
{
    public const float Spacing = 2.5f;
    public const float MaxGrade = 0.08f;
    public const float LeadIn = 40f;
    public const float RunOut = 50f;

    /// <summary>A crossing's road lies level this far either side of the stream, so a bridge's straight deck fits it.</summary>
    public const float CrossingShelf = 28f;

    /// <summary>How far a ford's road dips below the level shelf, and over what half-length.</summary>
    public const float FordDip = 0.9f;
    public const float FordDipHalf = 24f;

    private OffroadRoutePlan(Vector3[] points, float[] distances, float[] waypointDistances, OffroadCrossing? crossing, float crossingDistance)
    {
        Points = points;
        Distances = distances;
        WaypointDistances = waypointDistances;
        Crossing = crossing;
        CrossingDistance = crossingDistance;
    }

    public Vector3[] Points { get; }

    public float[] Distances { get; }

    /// <summary>Distance along the road of each leg's end (index 0 is the start).</summary>
    public float[] WaypointDistances { get; }

    public float Length => Distances[^1];

    public OffroadCrossing? Crossing { get; }

    /// <summary>Distance along the road where the stream crosses it (meaningless without <see cref="Crossing"/>).</summary>
    public float CrossingDistance { get; }

    public static OffroadRoutePlan Plan(OffroadLevel level, Func<float, float, float> natural)
    {
        // Leg ends, with a straight lead-in behind the start and a run-out past the final stop.
        var ends = new List<Vector2>();
        float heading = 0;
        var p = Vector2.Zero;
        Vector2 Dir(float h) => new(-MathF.Sin(h), MathF.Cos(h));
        ends.Add(p - (Dir(heading) * LeadIn));
        ends.Add(p);
        foreach (var (turn, length) in level.Legs)
        {
            heading += turn * MathF.PI / 180f;
            p += Dir(heading) * length;
            ends.Add(p);
        }

        ends.Add(p + (Dir(heading) * RunOut));

        // Catmull-Rom through the leg ends, then even spacing.
        var fine = new List<Vector2>();
        for (int i = 0; i + 1 < ends.Count; i++)
        {
            var p0 = ends[Math.Max(0, i - 1)];
            var p1 = ends[i];
            var p2 = ends[i + 1];
            var p3 = ends[Math.Min(ends.Count - 1, i + 2)];
            for (int k = 0; k < 40; k++)
            {
                float t = k / 40f, t2 = t * t, t3 = t2 * t;
                fine.Add(0.5f * ((2 * p1) + ((p2 - p0) * t) + (((2 * p0) - (5 * p1) + (4 * p2) - p3) * t2) + (((3 * p1) - p0 - (3 * p2) + p3) * t3)));
            }
        }

        fine.Add(ends[^1]);
        var samples = new List<Vector2> { fine[0] };
        float carry = 0;
        for (int i = 1; i < fine.Count; i++)
        {
            var a = fine[i - 1];
            var b = fine[i];
            float seg = Vector2.Distance(a, b);
            float along = Spacing - carry;
            while (along <= seg)
            {
                samples.Add(Vector2.Lerp(a, b, along / seg));
                along += Spacing;
            }

            carry = seg - (along - Spacing);
        }

        int n = samples.Count;
        var distances = new float[n];
        for (int i = 1; i < n; i++)
        {
            distances[i] = distances[i - 1] + Vector2.Distance(samples[i - 1], samples[i]);
        }

        // Each leg end's distance: the nearest sample.
        var waypoints = new float[ends.Count - 2];
        for (int w = 1; w < ends.Count - 1; w++)
        {
            float best = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float d = Vector2.DistanceSquared(samples[i], ends[w]);
                if (d < best)
                {
                    best = d;
                    waypoints[w - 1] = distances[i];
                }
            }
        }

        var heights = new float[n];
        for (int i = 0; i < n; i++)
        {
            heights[i] = natural(samples[i].X, samples[i].Y);
        }

        heights = Smooth(heights, 16);
        if (level.Theme.WaterLevel is { } water)
        {
            for (int i = 0; i < n; i++)
            {
                heights[i] = MathF.Max(heights[i], water + 0.9f);
            }
        }

        float rise = MaxGrade * 0.9f * Spacing;
        for (int i = 1; i < n; i++)
        {
            heights[i] = Math.Clamp(heights[i], heights[i - 1] - rise, heights[i - 1] + rise);
        }

        for (int i = n - 2; i >= 0; i--)
        {
            heights[i] = Math.Clamp(heights[i], heights[i + 1] - rise, heights[i + 1] + rise);
        }

        float crossingS = 0;
        if (level.Crossing is { } crossing)
        {
            int leg = Math.Clamp(crossing.Leg, 1, waypoints.Length - 1);
            crossingS = waypoints[leg - 1] + ((waypoints[leg] - waypoints[leg - 1]) * Math.Clamp(crossing.Along, 0, 1));
            Shelve(heights, distances, crossingS, rise, crossing.Kind == CrossingKind.Ford);
        }

        heights = Smooth(heights, 3);
        var points = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            points[i] = new Vector3(samples[i].X, heights[i], samples[i].Y);
        }

        return new OffroadRoutePlan(points, distances, waypoints, level.Crossing, crossingS);
    }

    /// <summary>Height of the stream's surface where it meets the road: over a ford's dip, or under a bridge's deck.</summary>
    public float StreamLevel(float bridgeClearance, float fordDepth)
    {
        float road = PointAt(CrossingDistance).Y;
        return Crossing is { IsBridge: true } ? road - bridgeClearance : road + fordDepth;
    }

    /// <summary>Steepest grade between neighbouring samples.</summary>
    public float SteepestGrade()
    {
        float g = 0;
        for (int i = 1; i < Points.Length; i++)
        {
            g = MathF.Max(g, MathF.Abs(Points[i].Y - Points[i - 1].Y) / MathF.Max(0.01f, Distances[i] - Distances[i - 1]));
        }

        return g;
    }

    public Vector3 PointAt(float s)
    {
        int i = Math.Clamp((int)(s / Spacing), 0, Points.Length - 2);
        float u = Math.Clamp((s - Distances[i]) / MathF.Max(0.01f, Distances[i + 1] - Distances[i]), 0, 1);
        return Vector3.Lerp(Points[i], Points[i + 1], u);
    }

    public int IndexAt(float s) => Math.Clamp((int)MathF.Round(s / Spacing), 0, Points.Length - 1);

    public Vector3 DirectionAt(float s)
    {
        var d = PointAt(s + 2) - PointAt(s - 2);
        d.Y = 0;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    public Vector3 RightAt(float s) => TerrainRoad.RightAt(Points, IndexAt(s));

    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    // Lays the road level around a crossing and ramps it back to the grade-limited profile at no more than the planner's
    // rise a sample; a ford then dips gently through the water in the middle of that level stretch.
    private static void Shelve(float[] heights, float[] distances, float at, float rise, bool ford)
    {
        int n = heights.Length;
        int centre = Math.Clamp((int)MathF.Round(at / Spacing), 0, n - 1);
        float level = heights[centre];
        int first = n, last = -1;
        for (int i = 0; i < n; i++)
        {
            if (MathF.Abs(distances[i] - at) <= CrossingShelf)
            {
                heights[i] = level;
                first = Math.Min(first, i);
                last = Math.Max(last, i);
            }
        }

        for (int i = last + 1; i < n; i++)
        {
            heights[i] = Math.Clamp(heights[i], heights[i - 1] - rise, heights[i - 1] + rise);
        }

        for (int i = first - 1; i >= 0; i--)
        {
            heights[i] = Math.Clamp(heights[i], heights[i + 1] - rise, heights[i + 1] + rise);
        }

        if (ford)
        {
            for (int i = first; i <= last; i++)
            {
                float x = (distances[i] - at) / FordDipHalf;
                if (MathF.Abs(x) < 1)
                {
                    heights[i] -= FordDip * 0.5f * (1 + MathF.Cos(x * MathF.PI));
                }
            }
        }
    }

    private static float[] Smooth(float[] values, int radius)
    {
        var result = new float[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            float sum = 0;
            int count = 0;
            for (int k = Math.Max(0, i - radius); k <= Math.Min(values.Length - 1, i + radius); k++)
            {
                sum += values[k];
                count++;
            }

            result[i] = sum / count;
        }

        return result;
    }
}
