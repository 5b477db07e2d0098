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

    /// <summary>
    /// The same, for ground at least <see cref="FarFromRoad"/> metres from the road: a player sees it from the road,
    /// past where the haze begins, so larger faces there cost nothing to the eye and a great deal of vertex work.
    /// </summary>
    public const float FarCoarseError = 2f;

    public const float FarFromRoad = 120f;

    /// <summary>Block sides, in grid cells, tried for the larger faces, largest first (8 only far from the road).</summary>
    private static readonly int[] CoarseSteps = { 8, 4, 2 };

    private readonly float[] _heights;
    private readonly float[] _roadDistance;
    private float _reach;
    private Surface? _surface;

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

    public bool Contains(float x, float z) => x >= Origin.X && z >= Origin.Y && x <= Origin.X + Size && z <= Origin.Y + Size;

    /// <summary>Height of the ground surface at a point, as the mesh draws it and the collider holds it.</summary>
    public float HeightAt(float x, float z)
    {
        var surface = DrawnSurface();
        float gx = Math.Clamp((x - Origin.X) / Cell, 0, Cells - 0.001f), gz = Math.Clamp((z - Origin.Y) / Cell, 0, Cells - 0.001f);
        int ix = (int)gx, iz = (int)gz;
        int x0 = ix, z0 = iz, s = 1;
        if (surface.BlockOf[(iz * Cells) + ix] is int b and >= 0)
        {
            (x0, z0, s) = surface.Blocks[b];
        }

        float fx = (gx - x0) / s, fz = (gz - z0) / s;
        int row = Cells + 1;
        var h = surface.Heights;
        float h00 = h[(z0 * row) + x0], h10 = h[(z0 * row) + x0 + s], h01 = h[((z0 + s) * row) + x0], h11 = h[((z0 + s) * row) + x0 + s];

        // Same diagonal as the mesh: (0,0)-(1,1).
        return fx >= fz ? h00 + ((h10 - h00) * fx) + ((h11 - h10) * fz) : h00 + ((h11 - h01) * fx) + ((h01 - h00) * fz);
    }

    /// <summary>Height of the true surface at grid point (x, z), before any face was drawn larger.</summary>
    public float TrueHeight(int x, int z) => _heights[(z * (Cells + 1)) + x];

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
        var surface = DrawnSurface();
        int row = Cells + 1;
        Vector3 At(int x, int z) => new(Origin.X + (x * Cell), surface.Heights[(z * row) + x], Origin.Y + (z * Cell));
        foreach (var (x0, z0, s) in surface.Blocks)
        {
            Quad(batch, At(x0, z0), At(x0 + s, z0), At(x0 + s, z0 + s), At(x0, z0 + s), colorOf);
        }

        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                if (surface.BlockOf[(z * Cells) + x] < 0)
                {
                    Quad(batch, At(x, z), At(x + 1, z), At(x + 1, z + 1), At(x, z + 1), colorOf);
                }
            }
        }
    }

    /// <summary>The collision surface: shared vertices, the very triangles the mesh draws.</summary>
    public (Vector3[] Vertices, int[] Indices) BuildCollider()
    {
        var surface = DrawnSurface();
        int row = Cells + 1;
        var vertices = new Vector3[row * row];
        for (int z = 0; z <= Cells; z++)
        {
            for (int x = 0; x <= Cells; x++)
            {
                vertices[(z * row) + x] = new Vector3(Origin.X + (x * Cell), surface.Heights[(z * row) + x], Origin.Y + (z * Cell));
            }
        }

        var indices = new List<int>();
        void Quad(int x0, int z0, int s)
        {
            int a = (z0 * row) + x0, b = a + s, d = a + (s * row), c = d + s;
            indices.AddRange(new[] { a, c, b, a, d, c });
        }

        foreach (var (x0, z0, s) in surface.Blocks)
        {
            Quad(x0, z0, s);
        }

        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                if (surface.BlockOf[(z * Cells) + x] < 0)
                {
                    Quad(x, z, 1);
                }
            }
        }

        return (vertices, indices.ToArray());
    }

    /// <summary>
    /// The collision surface cut into square chunks of <paramref name="chunkSize"/> metres (by each face's centre), so
    /// only the ground near the bus need be in the physics world.
    /// </summary>
    public List<(Vector3[] Vertices, int[] Indices)> BuildColliderChunks(float chunkSize)
    {
        var (vertices, indices) = BuildCollider();
        var chunks = new Dictionary<(int X, int Z), (List<Vector3> V, List<int> I, Dictionary<int, int> Map)>();
        for (int k = 0; k < indices.Length; k += 3)
        {
            var centre = (vertices[indices[k]] + vertices[indices[k + 1]] + vertices[indices[k + 2]]) / 3;
            var key = ((int)MathF.Floor(centre.X / chunkSize), (int)MathF.Floor(centre.Z / chunkSize));
            if (!chunks.TryGetValue(key, out var chunk))
            {
                chunk = (new List<Vector3>(), new List<int>(), new Dictionary<int, int>());
                chunks[key] = chunk;
            }

            for (int j = 0; j < 3; j++)
            {
                int index = indices[k + j];
                if (!chunk.Map.TryGetValue(index, out int local))
                {
                    local = chunk.V.Count;
                    chunk.Map[index] = local;
                    chunk.V.Add(vertices[index]);
                }

                chunk.I.Add(local);
            }
        }

        return chunks.OrderBy(c => c.Key.Z).ThenBy(c => c.Key.X).Select(c => (c.Value.V.ToArray(), c.Value.I.ToArray())).ToList();
    }

    /// <summary>
    /// Where the ground is drawn as larger faces: blocks of cells that lie clear of the road's bed and stay within the
    /// error allowed there, and the grid's heights with the points on a larger face's edge moved onto that edge, so
    /// the smaller faces beside it leave no crack. The mesh, the collider and <see cref="HeightAt"/> all use it.
    /// </summary>
    private Surface DrawnSurface()
    {
        if (_surface != null)
        {
            return _surface;
        }

        int row = Cells + 1;
        var blockOf = new int[Cells * Cells];
        Array.Fill(blockOf, -1);
        var blocks = new List<(int X, int Z, int S)>();
        foreach (int s in CoarseSteps)
        {
            for (int z0 = 0; z0 + s <= Cells; z0 += s)
            {
                for (int x0 = 0; x0 + s <= Cells; x0 += s)
                {
                    if (blockOf[(z0 * Cells) + x0] < 0 && Free(blockOf, x0, z0, s) && Smooth(x0, z0, s))
                    {
                        for (int z = z0; z < z0 + s; z++)
                        {
                            for (int x = x0; x < x0 + s; x++)
                            {
                                blockOf[(z * Cells) + x] = blocks.Count;
                            }
                        }

                        blocks.Add((x0, z0, s));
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

        _surface = new Surface(blockOf, blocks, heights);
        return _surface;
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

    private bool Free(int[] blockOf, int x0, int z0, int s)
    {
        for (int z = z0; z < z0 + s; z++)
        {
            for (int x = x0; x < x0 + s; x++)
            {
                if (blockOf[(z * Cells) + x] >= 0)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// True when a block lies clear of the road's bed and its two large faces stay within the allowed error of every
    /// grid point: <see cref="CoarseError"/>, or <see cref="FarCoarseError"/> for a block wholly far from the road
    /// (the only place an eight-cell block may go).
    /// </summary>
    private bool Smooth(int x0, int z0, int s)
    {
        int row = Cells + 1;
        float nearest = float.MaxValue;
        for (int z = z0; z <= z0 + s; z++)
        {
            for (int x = x0; x <= x0 + s; x++)
            {
                nearest = MathF.Min(nearest, _roadDistance[(z * row) + x]);
            }
        }

        bool far = nearest >= FarFromRoad;
        if (nearest < _reach || (s > 4 && !far))
        {
            return false;
        }

        float allowed = far ? FarCoarseError : CoarseError;
        float h00 = TrueHeight(x0, z0), h10 = TrueHeight(x0 + s, z0), h01 = TrueHeight(x0, z0 + s), h11 = TrueHeight(x0 + s, z0 + s);
        for (int z = z0; z <= z0 + s; z++)
        {
            for (int x = x0; x <= x0 + s; x++)
            {
                float fx = (x - x0) / (float)s, fz = (z - z0) / (float)s;
                float h = fx >= fz ? h00 + ((h10 - h00) * fx) + ((h11 - h10) * fz) : h00 + ((h11 - h01) * fx) + ((h01 - h00) * fz);
                if (MathF.Abs(h - TrueHeight(x, z)) > allowed)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private sealed record Surface(int[] BlockOf, List<(int X, int Z, int S)> Blocks, float[] Heights);
}
