using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = BusGame.Engine.Rendering.Mesh;

namespace BusGame.Desktop;

/// <summary>
/// Uploads each engine mesh once and hands back its GPU parts; a mesh whose version changed is uploaded again.
/// Raylib indexes with 16 bits, so a mesh of more than 65,535 vertices is split into parts.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxPartVertices = 65535;
    private readonly ConditionalWeakTable<EngineMesh, Entry> _entries = new();
    private readonly List<Entry> _all = new();

    public int Uploads { get; private set; }

    public Mesh[] Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                return entry.Parts;
            }

            Unload(entry);
            entry.Parts = Upload(mesh);
            entry.Version = mesh.Version;
            return entry.Parts;
        }

        entry = new Entry { Parts = Upload(mesh), Version = mesh.Version };
        _entries.Add(mesh, entry);
        _all.Add(entry);
        return entry.Parts;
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
        foreach (var part in e.Parts)
        {
            Raylib.UnloadMesh(part);
        }

        e.Parts = Array.Empty<Mesh>();
    }

    private Mesh[] Upload(EngineMesh mesh)
    {
        try
        {
            mesh.Validate();
        }
        catch (InvalidOperationException e)
        {
            BusGame.Engine.Core.Log.Error(e.Message);
            return Array.Empty<Mesh>();
        }

        if (mesh.TriangleCount == 0)
        {
            return Array.Empty<Mesh>();
        }

        Uploads++;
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
        var parts = new List<Mesh>();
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

    private static Mesh UploadPart(EngineMesh mesh, int[] vertexMap, int[] indices)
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
            }
        }

        for (int i = 0; i < indices.Length; i++)
        {
            m.Indices[i] = (ushort)indices[i];
        }

        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private sealed class Entry
    {
        public Mesh[] Parts = Array.Empty<Mesh>();
        public int Version;
    }
}
