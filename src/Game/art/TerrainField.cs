using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// A height grid around a road: natural hills everywhere, flattened into a bed just under the road surface along
/// the road and blended back into the hills beside it, so the road never floats or sinks into a slope.
/// </summary>
public sealed class TerrainField
{
    public const float BedDepth = 0.4f;

    /// <summary>
    /// Largest height, in metres, by which a drawn face may leave the true surface where the ground is painted in
    /// larger faces: small enough that props, wheels and the collider still meet the ground you see.
    /// </summary>
    public const float CoarseError = 0.5f;

    /// <summary>Block sides, in grid cells, tried for the larger faces, largest first.</summary>
    private static readonly int[] CoarseSteps = { 4, 2 };

    private readonly float[] _heights;
    private readonly float[] _roadDistance;
    private float _reach;

    private TerrainField(Vector2 origin, float cell, int cells)
    {
        Origin = origin;
        Cell = cell;
        Cells = cells;
        _heights = new float[(cells + 1) * (cells + 1)];
        _roadDistance = new float[(cells + 1) * (cells + 1)];
    }

    public Vector2 Origin { get; }

    public float Cell { get; }

    public int Cells { get; }

    public float Size => Cell * Cells;

    /// <summary>
    /// Builds the field over <paramref name="min"/>..<paramref name="max"/> (XZ), taking <paramref name="natural"/> as the
    /// hills and the road from its centre-line samples (their Y is the road surface). Where the nearest road sample lies
    /// in <paramref name="open"/> (a bridge's span, by sample index) the ground is cut down to <paramref name="openDepth"/>
    /// under the road and never filled, so a stream's channel stays open under the deck even where the grid is coarser
    /// than the channel.
    /// </summary>
    public static TerrainField Build(Vector2 min, Vector2 max, int maxCells, float minCell, Func<float, float, float> natural, IReadOnlyList<Vector3> road, float roadHalfWidth, (int From, int To)? open = null, float openDepth = BedDepth)
    {
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        float cell = MathF.Max(minCell, extent / maxCells);
        int cells = (int)MathF.Ceiling(extent / cell);
        var centre = (min + max) / 2;
        var f = new TerrainField(centre - new Vector2(cell * cells / 2), cell, cells);
        int row = cells + 1;
        var roadHeight = new float[row * row];
        var nearest = new int[row * row];
        Array.Fill(f._roadDistance, float.MaxValue);
        float flat = roadHalfWidth + 1.5f + cell;
        float blend = 26f;
        float reach = flat + blend;
        f._reach = reach;
        for (int r = 0; r < road.Count; r++)
        {
            var p = road[r];
            int cx0 = Math.Max(0, (int)((p.X - reach - f.Origin.X) / cell)), cx1 = Math.Min(cells, (int)((p.X + reach - f.Origin.X) / cell) + 1);
            int cz0 = Math.Max(0, (int)((p.Z - reach - f.Origin.Y) / cell)), cz1 = Math.Min(cells, (int)((p.Z + reach - f.Origin.Y) / cell) + 1);
            for (int z = cz0; z <= cz1; z++)
            {
                for (int x = cx0; x <= cx1; x++)
                {
                    float dx = f.Origin.X + (x * cell) - p.X, dz = f.Origin.Y + (z * cell) - p.Z;
                    float d = MathF.Sqrt((dx * dx) + (dz * dz));
                    int i = (z * row) + x;
                    if (d < f._roadDistance[i])
                    {
                        f._roadDistance[i] = d;
                        roadHeight[i] = p.Y;
                        nearest[i] = r;
                    }
                }
            }
        }

        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                int i = (z * row) + x;
                float wx = f.Origin.X + (x * cell), wz = f.Origin.Y + (z * cell);
                float h = natural(wx, wz);
                float d = f._roadDistance[i];
                if (d < reach && open is { } span && nearest[i] >= span.From && nearest[i] <= span.To)
                {
                    h = MathF.Min(h, roadHeight[i] - openDepth);
                }
                else if (d < reach)
                {
                    float t = Math.Clamp((d - flat) / blend, 0, 1);
                    t = t * t * (3 - (2 * t));
                    h = (roadHeight[i] - BedDepth) + ((h - (roadHeight[i] - BedDepth)) * t);
                }

                f._heights[i] = h;
            }
        }

        return f;
    }

    public float VertexHeight(int x, int z) => _heights[(z * (Cells + 1)) + x];

    public Vector3 Vertex(int x, int z) => new(Origin.X + (x * Cell), VertexHeight(x, z), Origin.Y + (z * Cell));

    public bool Contains(float x, float z) => x >= Origin.X && z >= Origin.Y && x <= Origin.X + Size && z <= Origin.Y + Size;

    /// <summary>Height of the ground surface at a point, as the mesh draws it.</summary>
    public float HeightAt(float x, float z)
    {
        float gx = Math.Clamp((x - Origin.X) / Cell, 0, Cells - 0.001f), gz = Math.Clamp((z - Origin.Y) / Cell, 0, Cells - 0.001f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        float h00 = VertexHeight(ix, iz), h10 = VertexHeight(ix + 1, iz), h01 = VertexHeight(ix, iz + 1), h11 = VertexHeight(ix + 1, iz + 1);

        // Same diagonal as the mesh: (0,0)-(1,1).
        return fx >= fz ? h00 + ((h10 - h00) * fx) + ((h11 - h10) * fz) : h00 + ((h11 - h01) * fx) + ((h01 - h00) * fz);
    }

    /// <summary>Approximate distance to the road centre line (from the nearest grid vertex), for placing props.</summary>
    public float RoadDistanceAt(float x, float z)
    {
        int ix = Math.Clamp((int)MathF.Round((x - Origin.X) / Cell), 0, Cells), iz = Math.Clamp((int)MathF.Round((z - Origin.Y) / Cell), 0, Cells);
        return _roadDistance[(iz * (Cells + 1)) + ix];
    }

    /// <summary>
    /// The drawn surface: flat-shaded triangles coloured by <paramref name="colorOf"/>(centre, normal, road distance).
    /// Away from the road, where the hills are smooth enough, blocks of 4×4 or 2×2 cells are drawn as one pair of
    /// larger faces: software GL shades every vertex of this triangle soup, and most of it is open country. Grid
    /// points on the edge of a larger face are moved onto that edge, so the smaller faces beside it leave no crack.
    /// </summary>
    public void Paint(OffroadMeshBatch batch, Func<Vector3, Vector3, float, Color> colorOf)
    {
        int row = Cells + 1;
        var step = new int[Cells * Cells];
        var blocks = new List<(int X, int Z, int S)>();
        foreach (int s in CoarseSteps)
        {
            for (int z0 = 0; z0 + s <= Cells; z0 += s)
            {
                for (int x0 = 0; x0 + s <= Cells; x0 += s)
                {
                    if (step[(z0 * Cells) + x0] == 0 && Free(step, x0, z0, s) && Smooth(x0, z0, s))
                    {
                        blocks.Add((x0, z0, s));
                        for (int z = z0; z < z0 + s; z++)
                        {
                            for (int x = x0; x < x0 + s; x++)
                            {
                                step[(z * Cells) + x] = s;
                            }
                        }
                    }
                }
            }
        }

        // Larger blocks first: a smaller block's corner may sit on a larger block's edge and must move with it.
        var heights = (float[])_heights.Clone();
        foreach (var (x0, z0, s) in blocks)
        {
            for (int k = 1; k < s; k++)
            {
                float t = k / (float)s;
                Straighten(heights, row, x0, z0, x0 + s, z0, k, t);
                Straighten(heights, row, x0, z0 + s, x0 + s, z0 + s, k, t);
                Straighten(heights, row, x0, z0, x0, z0 + s, k, t);
                Straighten(heights, row, x0 + s, z0, x0 + s, z0 + s, k, t);
            }
        }

        Vector3 At(int x, int z) => new(Origin.X + (x * Cell), heights[(z * row) + x], Origin.Y + (z * Cell));
        foreach (var (x0, z0, s) in blocks)
        {
            Quad(batch, At(x0, z0), At(x0 + s, z0), At(x0 + s, z0 + s), At(x0, z0 + s), colorOf);
        }

        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                if (step[(z * Cells) + x] == 0)
                {
                    Quad(batch, At(x, z), At(x + 1, z), At(x + 1, z + 1), At(x, z + 1), colorOf);
                }
            }
        }
    }

    /// <summary>The collision surface: shared vertices, same triangles as the mesh.</summary>
    public (Vector3[] Vertices, int[] Indices) BuildCollider()
    {
        int row = Cells + 1;
        var vertices = new Vector3[row * row];
        for (int z = 0; z <= Cells; z++)
        {
            for (int x = 0; x <= Cells; x++)
            {
                vertices[(z * row) + x] = Vertex(x, z);
            }
        }

        var indices = new int[Cells * Cells * 6];
        int k = 0;
        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                int a = (z * row) + x, b = a + 1, d = a + row, c = d + 1;
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = a;
                indices[k++] = d;
                indices[k++] = c;
            }
        }

        return (vertices, indices);
    }

    private void Quad(OffroadMeshBatch batch, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Func<Vector3, Vector3, float, Color> colorOf)
    {
        // Same diagonal as the collider: (0,0)-(1,1).
        AddFace(batch, a, c, b, colorOf);
        AddFace(batch, a, d, c, colorOf);
    }

    private void AddFace(OffroadMeshBatch batch, Vector3 a, Vector3 b, Vector3 c, Func<Vector3, Vector3, float, Color> colorOf)
    {
        var centre = (a + b + c) / 3;
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        batch.Triangle(a, b, c, colorOf(centre, n, RoadDistanceAt(centre.X, centre.Z)));
    }

    private static void Straighten(float[] heights, int row, int xa, int za, int xb, int zb, int k, float t)
    {
        int x = xa == xb ? xa : xa + k, z = za == zb ? za : za + k;
        heights[(z * row) + x] = heights[(za * row) + xa] + ((heights[(zb * row) + xb] - heights[(za * row) + xa]) * t);
    }

    private bool Free(int[] step, int x0, int z0, int s)
    {
        for (int z = z0; z < z0 + s; z++)
        {
            for (int x = x0; x < x0 + s; x++)
            {
                if (step[(z * Cells) + x] != 0)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>True when a block lies clear of the road's bed and its two large faces stay within <see cref="CoarseError"/> of every grid point.</summary>
    private bool Smooth(int x0, int z0, int s)
    {
        float h00 = VertexHeight(x0, z0), h10 = VertexHeight(x0 + s, z0), h01 = VertexHeight(x0, z0 + s), h11 = VertexHeight(x0 + s, z0 + s);
        for (int z = z0; z <= z0 + s; z++)
        {
            for (int x = x0; x <= x0 + s; x++)
            {
                if (_roadDistance[(z * (Cells + 1)) + x] < _reach)
                {
                    return false;
                }

                float fx = (x - x0) / (float)s, fz = (z - z0) / (float)s;
                float h = fx >= fz ? h00 + ((h10 - h00) * fx) + ((h11 - h10) * fz) : h00 + ((h11 - h01) * fx) + ((h01 - h00) * fz);
                if (MathF.Abs(h - VertexHeight(x, z)) > CoarseError)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
