using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = BusGame.Engine.Rendering.Mesh;

namespace BusGame.Desktop;

/// <summary>
/// Uploads each engine mesh once and hands back its GPU parts; a mesh whose version changed is uploaded again.
/// Raylib indexes with 16 bits, so a mesh of more than 65,535 vertices is split into parts. The CPU copy Raylib keeps
/// of each part is freed once it is uploaded (drawing needs only the buffers), and <see cref="ReleaseCollected"/> frees
/// the parts of meshes the game no longer holds.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxPartVertices = 65535;
    private const int SplitTriangles = 8192;
    private const int Grid = 4;
    private readonly ConditionalWeakTable<EngineMesh, Entry> _entries = new();
    private readonly List<Entry> _all = new();

    public int Uploads { get; private set; }

    public GpuPart[] Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                return entry.Parts;
            }

            Unload(entry);
            entry.Parts = Upload(mesh, whole: false);
            entry.Version = mesh.Version;
            return entry.Parts;
        }

        entry = new Entry { Parts = Upload(mesh, whole: false), Version = mesh.Version, Mesh = new WeakReference<EngineMesh>(mesh) };
        _entries.Add(mesh, entry);
        _all.Add(entry);
        return entry.Parts;
    }

    public int Count => _all.Count;

    /// <summary>Frees the GPU parts of every mesh that has been garbage-collected; returns how many meshes went.</summary>
    public int ReleaseCollected()
    {
        int released = 0;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var e = _all[i];
            if (!e.Mesh.TryGetTarget(out _))
            {
                Unload(e);
                _all[i] = _all[^1];
                _all.RemoveAt(_all.Count - 1);
                released++;
            }
        }

        return released;
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again (a rebuilt batch's old geometry).</summary>
    public void Release(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            Unload(entry);
            _entries.Remove(mesh);
            _all.Remove(entry);
        }
    }

    public void Dispose()
    {
        foreach (var e in _all)
        {
            Unload(e);
        }

        _all.Clear();
    }

    private static void Unload(Entry e)
    {
        Unload(e.Parts);
        e.Parts = Array.Empty<GpuPart>();
    }

    /// <summary>
    /// Uploads a mesh outside the cache, keeping its index order in one part where it fits, never a grid (a static batch
    /// draws runs of it): the caller owns the parts and unloads them.
    /// </summary>
    public GpuPart[] UploadOwned(EngineMesh mesh) => Upload(mesh, whole: true);

    public static void Unload(GpuPart[] parts)
    {
        foreach (var part in parts)
        {
            Raylib.UnloadMesh(part.Mesh);
        }
    }

    private GpuPart[] Upload(EngineMesh mesh, bool whole)
    {
        try
        {
            mesh.Validate();
        }
        catch (InvalidOperationException e)
        {
            BusGame.Engine.Core.Log.Error(e.Message);
            return Array.Empty<GpuPart>();
        }

        if (mesh.TriangleCount == 0)
        {
            return Array.Empty<GpuPart>();
        }

        Uploads++;
        return mesh.TriangleCount >= SplitTriangles && !whole ? UploadGrid(mesh) : UploadWhole(mesh);
    }

    private GpuPart[] UploadWhole(EngineMesh mesh)
    {
        if (mesh.VertexCount <= MaxPartVertices)
        {
            var all = new int[mesh.VertexCount];
            for (int i = 0; i < all.Length; i++)
            {
                all[i] = i;
            }

            return new[] { UploadPart(mesh, all, mesh.Indices) };
        }

        // Split into parts: each triangle goes to the current part, which starts anew when it is full.
        var parts = new List<GpuPart>();
        var map = new Dictionary<int, int>();
        var vertices = new List<int>();
        var indices = new List<int>();
        var src = mesh.Indices;
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            if (vertices.Count + 3 > MaxPartVertices)
            {
                parts.Add(UploadPart(mesh, vertices.ToArray(), indices.ToArray()));
                map.Clear();
                vertices.Clear();
                indices.Clear();
            }

            for (int k = 0; k < 3; k++)
            {
                int v = src[t + k];
                if (!map.TryGetValue(v, out int local))
                {
                    local = vertices.Count;
                    map[v] = local;
                    vertices.Add(v);
                }

                indices.Add(local);
            }
        }

        if (indices.Count > 0)
        {
            parts.Add(UploadPart(mesh, vertices.ToArray(), indices.ToArray()));
        }

        return parts.ToArray();
    }

    /// <summary>Big meshes (terrain, road networks) go up as a 4×4 grid of parts, so the parts out of view can be skipped.</summary>
    private GpuPart[] UploadGrid(EngineMesh mesh)
    {
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = System.Numerics.Vector3.Min(min, v);
            max = System.Numerics.Vector3.Max(max, v);
        }

        var cells = new List<int>[Grid * Grid];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = new List<int>();
        }

        var src = mesh.Indices;
        var extent = System.Numerics.Vector3.Max(max - min, new System.Numerics.Vector3(1e-3f));
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            var c = (mesh.Vertices[src[t]] + mesh.Vertices[src[t + 1]] + mesh.Vertices[src[t + 2]]) / 3;
            int cx = Math.Clamp((int)((c.X - min.X) / extent.X * Grid), 0, Grid - 1);
            int cz = Math.Clamp((int)((c.Z - min.Z) / extent.Z * Grid), 0, Grid - 1);
            var cell = cells[(cz * Grid) + cx];
            cell.Add(src[t]);
            cell.Add(src[t + 1]);
            cell.Add(src[t + 2]);
        }

        var parts = new List<GpuPart>();
        foreach (var cell in cells)
        {
            if (cell.Count == 0)
            {
                continue;
            }

            var map = new Dictionary<int, int>();
            var vertices = new List<int>();
            var indices = new int[cell.Count];
            for (int i = 0; i < cell.Count; i++)
            {
                if (!map.TryGetValue(cell[i], out int local))
                {
                    local = vertices.Count;
                    map[cell[i]] = local;
                    vertices.Add(cell[i]);
                }

                indices[i] = local;
            }

            if (vertices.Count > MaxPartVertices)
            {
                return UploadWhole(mesh);
            }

            parts.Add(UploadPart(mesh, vertices.ToArray(), indices));
        }

        return parts.ToArray();
    }

    /// <summary>Uploads a mesh of at most 65,535 vertices as one part, outside the cache: the caller unloads it.</summary>
    public static GpuPart UploadSingle(EngineMesh mesh)
    {
        var all = new int[mesh.VertexCount];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = i;
        }

        return UploadPart(mesh, all, mesh.Indices);
    }

    private static GpuPart UploadPart(EngineMesh mesh, int[] vertexMap, int[] indices)
    {
        int n = vertexMap.Length;
        var m = new Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        bool translucent = false;
        if (colors != null)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        }

        for (int i = 0; i < n; i++)
        {
            int v = vertexMap[i];
            var p = mesh.Vertices[v];
            m.Vertices[(i * 3) + 0] = p.X;
            m.Vertices[(i * 3) + 1] = p.Y;
            m.Vertices[(i * 3) + 2] = p.Z;
            var nn = normals != null ? normals[v] : System.Numerics.Vector3.UnitY;
            m.Normals[(i * 3) + 0] = nn.X;
            m.Normals[(i * 3) + 1] = nn.Y;
            m.Normals[(i * 3) + 2] = nn.Z;
            var uv = uvs != null ? uvs[v] : System.Numerics.Vector2.Zero;
            m.TexCoords[(i * 2) + 0] = uv.X;
            m.TexCoords[(i * 2) + 1] = uv.Y;
            if (colors != null)
            {
                var c = colors[v];
                m.Colors[(i * 4) + 0] = c.R;
                m.Colors[(i * 4) + 1] = c.G;
                m.Colors[(i * 4) + 2] = c.B;
                m.Colors[(i * 4) + 3] = c.A;
                translucent |= c.A < 255;
            }
        }

        for (int i = 0; i < indices.Length; i++)
        {
            m.Indices[i] = (ushort)indices[i];
        }

        Raylib.UploadMesh(ref m, false);
        var box = Raylib.GetMeshBoundingBox(m);
        var centre = (box.Min + box.Max) * 0.5f;
        FreeCpuCopy(ref m);
        return new GpuPart(m, centre, System.Numerics.Vector3.Distance(box.Min, box.Max) * 0.5f, translucent);
    }

    // Raylib's unload frees these too, and skips the null pointers left here. The indices stay: Raylib's draw looks
    // at that pointer to choose indexed drawing.
    private static void FreeCpuCopy(ref Mesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
    }

    private sealed class Entry
    {
        public GpuPart[] Parts = Array.Empty<GpuPart>();
        public int Version;
        public WeakReference<EngineMesh> Mesh = new(null!);
    }
}
