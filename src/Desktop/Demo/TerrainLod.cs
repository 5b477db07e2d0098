using System.Numerics;
using BusGame.Engine.Rendering;
using EngineMesh = BusGame.Engine.Rendering.Mesh;

namespace BusGame.Desktop.Demo;

/// <summary>
/// A height-field mesh (vertices on a regular X/Z grid, two triangles a cell) cut into square chunks, each uploaded
/// at full detail and at every second, fourth and eighth grid line. Software GL pays per vertex and triangle, so a chunk
/// is drawn at the coarsest level whose largest height error stays under a pixel on screen: flat ground and far hills
/// cost a fraction, near ground keeps every vertex. Skirts hanging from each chunk's inner edges hide the hairline
/// cracks where chunks of different levels meet.
/// </summary>
internal sealed class TerrainLod : IDisposable
{
    /// <summary>Grid cells along a chunk's side.</summary>
    public const int ChunkCells = 16;

    /// <summary>Meshes with fewer triangles are cheap enough as they are.</summary>
    public const int MinTriangles = 8192;

    /// <summary>
    /// On once the demo scene is built: only its ground is this large, so the window draws game scenes without
    /// ever looking for height fields.
    /// </summary>
    public static bool Enabled { get; set; }

    /// <summary>Largest height error a level may show, in pixels.</summary>
    public const float MaxErrorPixels = 1f;

    /// <summary>Vertex colours may differ this much (0-255) from the full grid's before a level needs the colour test.</summary>
    private const int ColourTolerance = 8;

    private static readonly int[] Steps = { 1, 2, 4, 8 };

    private readonly Chunk[] _chunks;

    private TerrainLod(Chunk[] chunks, float cellSize)
    {
        _chunks = chunks;
        CellSize = cellSize;
    }

    public IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>The grid's larger cell side, in the mesh's own units.</summary>
    public float CellSize { get; }

    /// <summary>Cuts <paramref name="mesh"/> into chunks when it is a regular height field; null when it is not one.</summary>
    public static TerrainLod? TryBuild(EngineMesh mesh)
    {
        if (mesh.TriangleCount < MinTriangles)
        {
            return null;
        }

        try
        {
            mesh.Validate();
        }
        catch (InvalidOperationException)
        {
            return null;
        }

        if (!Grid.TryRead(mesh, out var grid))
        {
            return null;
        }

        // Full detail keeps the mesh's own triangles, so near ground looks exactly as built.
        int across = (grid.Cols + ChunkCells - 1) / ChunkCells;
        int down = (grid.Rows + ChunkCells - 1) / ChunkCells;
        var own = new List<int>[across * down];
        for (int i = 0; i < own.Length; i++)
        {
            own[i] = new List<int>();
        }

        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var (cellX, cellZ) = grid.CellOf(idx[t], idx[t + 1], idx[t + 2]);
            var list = own[((cellZ / ChunkCells) * across) + (cellX / ChunkCells)];
            list.Add(idx[t]);
            list.Add(idx[t + 1]);
            list.Add(idx[t + 2]);
        }

        var chunks = new List<Chunk>();
        for (int cz = 0; cz < down; cz++)
        {
            for (int cx = 0; cx < across; cx++)
            {
                int x0 = cx * ChunkCells, z0 = cz * ChunkCells;
                chunks.Add(BuildChunk(grid, x0, z0, Math.Min(ChunkCells, grid.Cols - x0), Math.Min(ChunkCells, grid.Rows - z0), own[(cz * across) + cx]));
            }
        }

        float skirt = 0.05f * grid.CellSize;
        foreach (var c in chunks)
        {
            foreach (var e in c.HeightError)
            {
                skirt = MathF.Max(skirt, e * 1.5f);
            }
        }

        var built = chunks.ToArray();
        foreach (var c in built)
        {
            c.Upload(grid, skirt);
        }

        return new TerrainLod(built, grid.CellSize);
    }

    /// <summary>
    /// The level to draw a chunk at: the coarsest whose errors, seen from <paramref name="distance"/> with
    /// <paramref name="pixelsPerUnit"/> pixels per unit at unit distance, stay under a pixel. Fog shows only
    /// <paramref name="visibility"/> (0-1) of the ground's own colour there, so an error is weighed by it.
    /// </summary>
    public int Level(Chunk chunk, float distance, float pixelsPerUnit, float visibility)
    {
        float perUnit = pixelsPerUnit * visibility / MathF.Max(distance, 1e-3f);
        for (int level = chunk.Parts.Length - 1; level > 0; level--)
        {
            if (chunk.HeightError[level] * perUnit > MaxErrorPixels)
            {
                continue;
            }

            // A coarse level blurs painted detail (paths, patches), so it waits until a coarse cell is about a pixel wide.
            if (chunk.ColourError[level] > ColourTolerance && Steps[level] * CellSize * perUnit > 1.5f)
            {
                continue;
            }

            return level;
        }

        return 0;
    }

    public void Dispose()
    {
        foreach (var c in _chunks)
        {
            c.Unload();
        }
    }

    private static Chunk BuildChunk(in Grid grid, int x0, int z0, int w, int h, List<int> ownTriangles)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int z = z0; z <= z0 + h; z++)
        {
            for (int x = x0; x <= x0 + w; x++)
            {
                var p = grid.Position(x, z);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        var errors = new List<float> { 0 };
        var colourErrors = new List<int> { 0 };
        for (int level = 1; level < Steps.Length; level++)
        {
            int s = Steps[level];
            if (w % s != 0 || h % s != 0)
            {
                break;
            }

            float err = 0;
            int colourErr = 0;
            for (int z = z0; z <= z0 + h; z++)
            {
                for (int x = x0; x <= x0 + w; x++)
                {
                    int gx = x0 + (((x - x0) / s) * s), gz = z0 + (((z - z0) / s) * s);
                    if (gx == x0 + w)
                    {
                        gx -= s;
                    }

                    if (gz == z0 + h)
                    {
                        gz -= s;
                    }

                    float u = (x - gx) / (float)s, v = (z - gz) / (float)s;
                    var (height, colour) = grid.Interpolate(gx, gz, s, u, v);
                    err = MathF.Max(err, MathF.Abs(grid.Position(x, z).Y - height));
                    var d = Vector3.Abs(grid.Colour(x, z) - colour);
                    colourErr = Math.Max(colourErr, (int)MathF.Ceiling(MathF.Max(d.X, MathF.Max(d.Y, d.Z))));
                }
            }

            errors.Add(err);
            colourErrors.Add(colourErr);
        }

        return new Chunk(x0, z0, w, h, min, max, errors.ToArray(), colourErrors.ToArray(), ownTriangles.ToArray());
    }

    /// <summary>One square of the grid: its bounds in the mesh's space, and one GPU mesh and error per level.</summary>
    public sealed class Chunk
    {
        private readonly int _x0, _z0, _w, _h;
        private int[] _ownTriangles;

        public Chunk(int x0, int z0, int w, int h, Vector3 min, Vector3 max, float[] heightError, int[] colourError, int[] ownTriangles)
        {
            _ownTriangles = ownTriangles;
            _x0 = x0;
            _z0 = z0;
            _w = w;
            _h = h;
            Min = min;
            Max = max;
            HeightError = heightError;
            ColourError = colourError;
            Parts = new GpuPart[heightError.Length][];
        }

        public Vector3 Min { get; }

        public Vector3 Max { get; }

        public Vector3 Center => (Min + Max) * 0.5f;

        public float Radius => Vector3.Distance(Min, Max) * 0.5f;

        /// <summary>Largest vertical distance between the full grid and each level, in the mesh's units.</summary>
        public float[] HeightError { get; }

        /// <summary>Largest colour channel difference between the full grid and each level, 0-255.</summary>
        public int[] ColourError { get; }

        /// <summary>One part per level, held in arrays so drawing hands them on without allocating.</summary>
        public GpuPart[][] Parts { get; }

        internal void Upload(in Grid grid, float skirtDepth)
        {
            for (int level = 0; level < Parts.Length; level++)
            {
                Parts[level] = new[] { GpuMeshCache.UploadSingle(Build(grid, Steps[level], skirtDepth)) };
            }

            _ownTriangles = Array.Empty<int>();
        }

        internal void Unload()
        {
            foreach (var level in Parts)
            {
                if (level != null)
                {
                    Raylib_cs.Raylib.UnloadMesh(level[0].Mesh);
                }
            }
        }

        private EngineMesh Build(in Grid grid, int s, float skirtDepth)
        {
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var colours = new List<Color>();
            var uvs = new List<Vector2>();
            var indices = new List<int>();
            int nx = (_w / s) + 1, nz = (_h / s) + 1;
            for (int j = 0; j < nz; j++)
            {
                for (int i = 0; i < nx; i++)
                {
                    grid.Append(_x0 + (i * s), _z0 + (j * s), positions, normals, colours, uvs);
                }
            }

            if (s == 1)
            {
                foreach (int v in _ownTriangles)
                {
                    var (x, z) = grid.CoordinatesOf(v);
                    indices.Add(((z - _z0) * nx) + (x - _x0));
                }
            }
            else
            {
                for (int j = 0; j + 1 < nz; j++)
                {
                    for (int i = 0; i + 1 < nx; i++)
                    {
                        int a = (j * nx) + i;
                        AddTriangle(positions, indices, a, a + nx, a + 1, grid.UpSign);
                        AddTriangle(positions, indices, a + 1, a + nx, a + nx + 1, grid.UpSign);
                    }
                }
            }

            // Skirts on the sides shared with other chunks; the grid's own rim has no neighbour to crack against.
            var centre = Center;
            if (_x0 > 0)
            {
                Skirt(positions, normals, colours, uvs, indices, Enumerable.Range(0, nz).Select(j => j * nx), centre, skirtDepth);
            }

            if (_x0 + _w < grid.Cols)
            {
                Skirt(positions, normals, colours, uvs, indices, Enumerable.Range(0, nz).Select(j => (j * nx) + nx - 1), centre, skirtDepth);
            }

            if (_z0 > 0)
            {
                Skirt(positions, normals, colours, uvs, indices, Enumerable.Range(0, nx), centre, skirtDepth);
            }

            if (_z0 + _h < grid.Rows)
            {
                Skirt(positions, normals, colours, uvs, indices, Enumerable.Range(0, nx).Select(i => ((nz - 1) * nx) + i), centre, skirtDepth);
            }

            var mesh = new EngineMesh("terrain chunk") { Normals = normals.ToArray(), Colors = colours.ToArray(), Uvs = uvs.ToArray() };
            mesh.Vertices = positions.ToArray();
            mesh.Indices = indices.ToArray();
            return mesh;
        }

        private static void Skirt(List<Vector3> p, List<Vector3> n, List<Color> c, List<Vector2> uv, List<int> indices, IEnumerable<int> edge, Vector3 centre, float depth)
        {
            var tops = edge.ToArray();
            var mid = (p[tops[0]] + p[tops[^1]]) * 0.5f;
            var outward = new Vector3(mid.X - centre.X, 0, mid.Z - centre.Z);
            int previousTop = -1, previousBottom = -1;
            foreach (int top in tops)
            {
                int bottom = p.Count;
                p.Add(p[top] - new Vector3(0, depth, 0));
                n.Add(n[top]);
                c.Add(c[top]);
                uv.Add(uv[top]);
                if (previousTop >= 0)
                {
                    // A hanging quad, turned to face away from the chunk.
                    AddFacing(p, indices, previousTop, top, bottom, outward);
                    AddFacing(p, indices, previousTop, bottom, previousBottom, outward);
                }

                previousTop = top;
                previousBottom = bottom;
            }
        }

        private static void AddFacing(List<Vector3> p, List<int> indices, int a, int b, int c, Vector3 outward)
        {
            if (a == b || b == c || a == c)
            {
                return;
            }

            var normal = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            if (Vector3.Dot(normal, outward) < 0)
            {
                (b, c) = (c, b);
            }

            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        private static void AddTriangle(List<Vector3> p, List<int> indices, int a, int b, int c, float upSign)
        {
            // Front faces point up, whichever way the grid runs.
            var normal = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            if (normal.Y * upSign < 0)
            {
                (b, c) = (c, b);
            }

            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
    }

    /// <summary>Reads a mesh as a grid: which axis runs fastest, how many cells each way, and the per-vertex data.</summary>
    internal readonly struct Grid
    {
        private readonly EngineMesh _mesh;
        private readonly bool _xFast;
        private readonly int _row;

        private Grid(EngineMesh mesh, bool xFast, int row, float upSign)
        {
            _mesh = mesh;
            _xFast = xFast;
            _row = row;
            Cols = row - 1;
            Rows = (mesh.VertexCount / row) - 1;
            UpSign = upSign;
            var extent = mesh.Vertices[^1] - mesh.Vertices[0];
            CellSize = MathF.Max(MathF.Abs(extent.X) / (xFast ? Cols : Rows), MathF.Abs(extent.Z) / (xFast ? Rows : Cols));
        }

        /// <summary>Cells along the fast axis.</summary>
        public int Cols { get; }

        /// <summary>Cells along the slow axis.</summary>
        public int Rows { get; }

        public float CellSize { get; }

        /// <summary>+1 when the mesh's triangles face +Y, -1 when they face down.</summary>
        public float UpSign { get; }

        public static bool TryRead(EngineMesh mesh, out Grid grid)
        {
            grid = default;
            var v = mesh.Vertices;
            if (v.Length < 9 || mesh.Normals == null)
            {
                return false;
            }

            float extent = MathF.Max(mesh.BoundsRadius, 1e-3f);
            float eps = extent * 1e-5f;
            bool xFast = MathF.Abs(v[1].Z - v[0].Z) <= eps;
            if (!xFast && MathF.Abs(v[1].X - v[0].X) > eps)
            {
                return false;
            }

            int row = 1;
            while (row < v.Length && MathF.Abs(Slow(v[row], xFast) - Slow(v[0], xFast)) <= eps)
            {
                row++;
            }

            if (row < 3 || v.Length % row != 0 || v.Length / row < 3)
            {
                return false;
            }

            // Every vertex sits on its row's line and its column's line.
            for (int i = 0; i < v.Length; i++)
            {
                int x = i % row, z = i / row;
                if (MathF.Abs(Fast(v[i], xFast) - Fast(v[x], xFast)) > eps || MathF.Abs(Slow(v[i], xFast) - Slow(v[z * row], xFast)) > eps)
                {
                    return false;
                }
            }

            // Two triangles a cell, each inside one cell: nothing cut out, nothing added.
            int cols = row - 1, rows = (v.Length / row) - 1;
            var idx = mesh.Indices;
            if (idx.Length != cols * rows * 6)
            {
                return false;
            }

            float upSign = 0;
            var perCell = new byte[cols * rows];
            for (int t = 0; t < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                int minX = Math.Min(a % row, Math.Min(b % row, c % row)), maxX = Math.Max(a % row, Math.Max(b % row, c % row));
                int minZ = Math.Min(a / row, Math.Min(b / row, c / row)), maxZ = Math.Max(a / row, Math.Max(b / row, c / row));
                if (maxX - minX != 1 || maxZ - minZ != 1 || ++perCell[(minZ * cols) + minX] > 2)
                {
                    return false;
                }

                float y = Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y;
                float sign = MathF.Sign(y);
                if (upSign == 0)
                {
                    upSign = sign;
                }
                else if (sign != 0 && sign != upSign)
                {
                    return false;
                }
            }

            grid = new Grid(mesh, xFast, row, upSign == 0 ? 1 : upSign);
            return true;
        }

        /// <summary>The cell a triangle lies in (TryRead checked that each lies in one).</summary>
        public (int X, int Z) CellOf(int a, int b, int c) =>
            (Math.Min(a % _row, Math.Min(b % _row, c % _row)), Math.Min(a / _row, Math.Min(b / _row, c / _row)));

        public (int X, int Z) CoordinatesOf(int vertex) => (vertex % _row, vertex / _row);

        public Vector3 Position(int x, int z) => _mesh.Vertices[Index(x, z)];

        public Vector3 Colour(int x, int z)
        {
            var c = _mesh.Colors != null ? _mesh.Colors[Index(x, z)] : Color.White;
            return new Vector3(c.R, c.G, c.B);
        }

        /// <summary>Height and colour at (u, v) inside the coarse cell of side <paramref name="s"/> at (x, z), split as the level splits it.</summary>
        public (float Height, Vector3 Colour) Interpolate(int x, int z, int s, float u, float v)
        {
            float h00 = Position(x, z).Y, h10 = Position(x + s, z).Y, h01 = Position(x, z + s).Y, h11 = Position(x + s, z + s).Y;
            Vector3 c00 = Colour(x, z), c10 = Colour(x + s, z), c01 = Colour(x, z + s), c11 = Colour(x + s, z + s);
            if (u + v <= 1)
            {
                return (h00 + (u * (h10 - h00)) + (v * (h01 - h00)), c00 + (u * (c10 - c00)) + (v * (c01 - c00)));
            }

            return (h11 + ((1 - u) * (h01 - h11)) + ((1 - v) * (h10 - h11)), c11 + ((1 - u) * (c01 - c11)) + ((1 - v) * (c10 - c11)));
        }

        public void Append(int x, int z, List<Vector3> p, List<Vector3> n, List<Color> c, List<Vector2> uv)
        {
            int i = Index(x, z);
            p.Add(_mesh.Vertices[i]);
            n.Add(_mesh.Normals![i]);
            c.Add(_mesh.Colors != null ? _mesh.Colors[i] : Color.White);
            uv.Add(_mesh.Uvs != null ? _mesh.Uvs[i] : Vector2.Zero);
        }

        private int Index(int x, int z) => (z * _row) + x;

        private static float Fast(Vector3 p, bool xFast) => xFast ? p.X : p.Z;

        private static float Slow(Vector3 p, bool xFast) => xFast ? p.Z : p.X;
    }
}
