/*
 * Gathers positions, normals, uvs and colours in lists that grow together, so one index means the
 * same vertex in all four, and triangles are stored as triples of those indices until Build copies
 * everything into a mesh.
 */
using System.Numerics;

namespace BusGame.Engine.Rendering;

/// <summary>Collects vertices and triangles for a custom mesh (terrain, roads, bodies) and turns them into a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    /// <summary>
    /// Returns the new vertex's index for use in AddTriangle; a null colour is stored as white to
    /// keep the lists equally long.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color ?? Color.White);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A quad from four corners in counter-clockwise order seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color? color = null)
    {
        // The normal comes from a, b and c alone, so these must not lie on one line. The quad gets
        // four vertices of its own, which keeps its shading flat.
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i0 = AddVertex(a, n, new Vector2(0, 1), color);
        int i1 = AddVertex(b, n, new Vector2(1, 1), color);
        int i2 = AddVertex(c, n, new Vector2(1, 0), color);
        int i3 = AddVertex(d, n, new Vector2(0, 0), color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    public Mesh Build(string name = "")
    {
        var mesh = new Mesh(name)
        {
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            Uvs = _uvs.ToArray(),
        };
        // These two setters call Mesh.Touch, which computes the bounds from the vertices.
        mesh.Vertices = _vertices.ToArray();
        mesh.Indices = _indices.ToArray();
        return mesh;
    }
}
