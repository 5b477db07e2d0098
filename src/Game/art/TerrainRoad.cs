using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>A dirt road as a ribbon along centre-line samples: a flat running surface with wheel ruts and sloped shoulders.</summary>
public static class TerrainRoad
{
    public const float HalfWidth = 4.2f;
    private const float Shoulder = 1.8f;

    // Strips across the road from left to right: offset to the right of the centre, height above the surface.
    private static readonly float[] Offsets = { -HalfWidth - Shoulder, -HalfWidth, -1.7f, -0.8f, 0.8f, 1.7f, HalfWidth, HalfWidth + Shoulder };
    private static readonly float[] Heights = { -TerrainField.BedDepth - 0.15f, 0, 0, 0, 0, 0, 0, -TerrainField.BedDepth - 0.15f };

    // The collider keeps the shoulders and both road edges of those strips.
    private static readonly int[] ColliderStrips = { 0, 1, 6, 7 };
    private const int MaxColliderRowGap = 6;
    private const float ColliderTolerance = 0.03f;

    // The far ribbon's rows: how far apart, in samples, and how far its straight edges may stray from the road's.
    private const int MaxFarRowGap = 8;
    private const float FarTolerance = 0.2f;

    /// <summary>Right-hand side of the road at sample <paramref name="i"/> (the bus's doors face this way).</summary>
    public static Vector3 RightAt(IReadOnlyList<Vector3> centre, int i)
    {
        var a = centre[Math.Max(0, i - 1)];
        var b = centre[Math.Min(centre.Count - 1, i + 1)];
        var f = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
        return new Vector3(-f.Z, 0, f.X);
    }

    /// <summary>Paints the ribbon, leaving out the samples <paramref name="gap"/>.From to .To (a bridge's deck carries the road there).</summary>
    public static void Paint(OffroadMeshBatch batch, IReadOnlyList<Vector3> centre, Color road, Color rut, Color shoulder, int seed, (int From, int To)? gap = null)
    {
        for (int i = 0; i + 1 < centre.Count; i++)
        {
            if (gap is { } g && i >= g.From && i < g.To)
            {
                continue;
            }

            float jitter = Jitter(i, seed);
            var cellAt = SegmentMiddle(centre, i);
            for (int j = 0; j + 1 < Offsets.Length; j++)
            {
                var colour = j == 0 || j == Offsets.Length - 2 ? shoulder : j == 2 || j == 4 ? rut : road;
                colour = Shade(colour, jitter);
                var a = Point(centre, i, j);
                var b = Point(centre, i, j + 1);
                var c = Point(centre, i + 1, j + 1);
                var d = Point(centre, i + 1, j);
                AddUp(batch, a, b, c, colour, cellAt);
                AddUp(batch, a, c, d, colour, cellAt);
            }
        }
    }

    /// <summary>
    /// The ribbon as seen from far off: shoulders and one running surface the ruts' colour is mixed into, with rows
    /// only where the road bends or climbs enough to show. Each of <paramref name="batch"/>'s cells covers exactly the
    /// samples that <see cref="Paint"/> puts in the same cell, so either can stand for the other cell by cell.
    /// </summary>
    public static void PaintFar(OffroadMeshBatch batch, IReadOnlyList<Vector3> centre, Color road, Color rut, Color shoulder, int seed, (int From, int To)? gap = null)
    {
        // The ruts cover this share of the running surface.
        float rutShare = 2 * (Offsets[3] - Offsets[2]) / (Offsets[6] - Offsets[1]);
        var surface = Color.Lerp(road, rut, rutShare);
        int i = 0;
        while (i + 1 < centre.Count)
        {
            if (gap is { } g && i >= g.From && i < g.To)
            {
                i = g.To;
                continue;
            }

            var cell = batch.CellOf(SegmentMiddle(centre, i));
            int end = i + 1;
            while (end + 1 < centre.Count && end - i < MaxFarRowGap && !(gap is { } h && end >= h.From && end < h.To)
                && batch.CellOf(SegmentMiddle(centre, end)) == cell && Spans(centre, i, end + 1, FarTolerance))
            {
                end++;
            }

            float jitter = Jitter(i, seed);
            var cellAt = SegmentMiddle(centre, i);
            for (int k = 0; k + 1 < ColliderStrips.Length; k++)
            {
                var colour = Shade(k == 1 ? surface : shoulder, jitter);
                var a = Point(centre, i, ColliderStrips[k]);
                var b = Point(centre, i, ColliderStrips[k + 1]);
                var c = Point(centre, end, ColliderStrips[k + 1]);
                var d = Point(centre, end, ColliderStrips[k]);
                AddUp(batch, a, b, c, colour, cellAt);
                AddUp(batch, a, c, d, colour, cellAt);
            }

            i = end;
        }
    }

    private static float Jitter(int i, int seed) => (TerrainNoise.Hash(i, 3, seed) - 0.5f) * 14f;

    private static Vector3 SegmentMiddle(IReadOnlyList<Vector3> centre, int i) => (centre[i] + centre[i + 1]) / 2;

    /// <summary>
    /// The road's collision surface: the flat running surface as one strip between its shoulders, with rows only
    /// where the road bends or changes grade enough to matter. The ruts are only paint, and each triangle near the
    /// bus costs a contact test every step. Between samples <paramref name="gap"/>.From and .To there is no surface: a
    /// bridge's deck has its own collider there.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices) BuildCollider(IReadOnlyList<Vector3> centre, (int From, int To)? gap = null)
    {
        var rows = new List<int> { 0 };
        while (rows[^1] < centre.Count - 1)
        {
            int from = rows[^1];
            if (gap is { } g && from == g.From)
            {
                rows.Add(g.To);
                continue;
            }

            int limit = Math.Min(from + MaxColliderRowGap, centre.Count - 1);
            if (gap is { } h && from < h.From)
            {
                limit = Math.Min(limit, h.From);
            }

            int to = Math.Min(from + 1, limit);
            for (int next = to + 1; next <= limit && Spans(centre, from, next, ColliderTolerance); next++)
            {
                to = next;
            }

            rows.Add(to);
        }

        int across = ColliderStrips.Length;
        var vertices = new Vector3[rows.Count * across];
        for (int r = 0; r < rows.Count; r++)
        {
            for (int j = 0; j < across; j++)
            {
                vertices[(r * across) + j] = Point(centre, rows[r], ColliderStrips[j]);
            }
        }

        var indices = new List<int>((rows.Count - 1) * (across - 1) * 6);
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            if (gap is { } g && rows[r] == g.From && rows[r + 1] == g.To)
            {
                continue;
            }

            for (int j = 0; j + 1 < across; j++)
            {
                int a = (r * across) + j, b = a + 1, d = a + across, c = d + 1;
                bool up = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).Y > 0;
                indices.AddRange(up ? new[] { a, b, c, a, c, d } : new[] { a, c, b, a, d, c });
            }
        }

        return (vertices, indices.ToArray());
    }

    // Whether straight edges from sample a to sample b stay within the tolerance of every sample between them.
    private static bool Spans(IReadOnlyList<Vector3> centre, int a, int b, float tolerance)
    {
        foreach (int strip in ColliderStrips)
        {
            var pa = Point(centre, a, strip);
            var pb = Point(centre, b, strip);
            for (int k = a + 1; k < b; k++)
            {
                var pk = Point(centre, k, strip);
                float t = (float)(k - a) / (b - a);
                if (Vector3.DistanceSquared(Vector3.Lerp(pa, pb, t), pk) > tolerance * tolerance)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static Vector3 Point(IReadOnlyList<Vector3> centre, int i, int j) => centre[i] + (RightAt(centre, i) * Offsets[j]) + new Vector3(0, Heights[j], 0);

    private static void AddUp(OffroadMeshBatch batch, Vector3 a, Vector3 b, Vector3 c, Color colour, Vector3 cellAt)
    {
        if (Vector3.Cross(b - a, c - a).Y >= 0)
        {
            batch.Triangle(a, b, c, colour, cellAt);
        }
        else
        {
            batch.Triangle(a, c, b, colour, cellAt);
        }
    }

    public static Color Shade(Color c, float amount) =>
        new((byte)Math.Clamp(c.R + amount, 0, 255), (byte)Math.Clamp(c.G + amount, 0, 255), (byte)Math.Clamp(c.B + amount, 0, 255), c.A);
}
