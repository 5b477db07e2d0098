using System.Numerics;

namespace BusGame.Engine.Rendering;

/// <summary>
/// Triangle geometry made by game code or taken from <see cref="Primitives"/>. The window uploads a mesh once and
/// draws it as often as it is used; it uploads it again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? throw new ArgumentNullException(nameof(value));
            Touch();
        }
    }

    /// <summary>One normal per vertex; null until set or computed.</summary>
    public Vector3[]? Normals { get; set; }

    /// <summary>One colour per vertex (multiplied with the material's colour); null for white.</summary>
    public Color[]? Colors { get; set; }

    public Vector2[]? Uvs { get; set; }

    /// <summary>Three indices per triangle, counter-clockwise seen from the front.</summary>
    public int[] Indices
    {
        get => _indices;
        set
        {
            _indices = value ?? throw new ArgumentNullException(nameof(value));
            Touch();
        }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    public int Version { get; private set; }

    /// <summary>Centre and radius of a sphere around every vertex, in the mesh's own space.</summary>
    public Vector3 BoundsCenter { get; private set; }

    public float BoundsRadius { get; private set; }

    /// <summary>Marks the geometry as changed, recomputing its bounds, so the window uploads it again.</summary>
    public void Touch()
    {
        Version++;
        if (_vertices.Length == 0)
        {
            BoundsCenter = Vector3.Zero;
            BoundsRadius = 0;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsCenter = (min + max) * 0.5f;
        float r2 = 0;
        foreach (var v in _vertices)
        {
            r2 = MathF.Max(r2, Vector3.DistanceSquared(v, BoundsCenter));
        }

        BoundsRadius = MathF.Sqrt(r2);
    }

    /// <summary>Throws when the arrays disagree: an index out of range or a per-vertex array of the wrong length.</summary>
    public void Validate()
    {
        if (_indices.Length % 3 != 0)
        {
            throw new InvalidOperationException($"Mesh '{Name}': {_indices.Length} indices is not a whole number of triangles.");
        }

        foreach (int i in _indices)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                throw new InvalidOperationException($"Mesh '{Name}': index {i} is outside its {_vertices.Length} vertices.");
            }
        }

        CheckLength(Normals?.Length, "normals");
        CheckLength(Colors?.Length, "colours");
        CheckLength(Uvs?.Length, "uvs");
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces around it.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        Normals = normals;
        Touch();
    }

    private void CheckLength(int? length, string what)
    {
        if (length != null && length != _vertices.Length)
        {
            throw new InvalidOperationException($"Mesh '{Name}': {length} {what} for {_vertices.Length} vertices.");
        }
    }
}
