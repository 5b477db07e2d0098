using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// Collects many small static parts (trees, rocks, shelters) into one vertex-coloured mesh, so a whole level's
/// scenery draws in a handful of calls instead of one per part.
/// </summary>
public sealed class OffroadMeshBatch
{
    private readonly MeshBuilder _builder = new();

    public int VertexCount => _builder.VertexCount;

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="transform"/>, tinted <paramref name="color"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        int first = _builder.VertexCount;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], transform);
            var n = normals == null ? Vector3.UnitY : Vector3.Normalize(Vector3.TransformNormal(normals[i], transform));
            _builder.AddVertex(p, n, Vector2.Zero, color);
        }

        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            _builder.AddTriangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
        }
    }

    public void Add(Mesh mesh, Vector3 position, Vector3 scale, Color color, float yawDegrees = 0) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position), color);

    public void Box(Vector3 position, Vector3 size, Color color, float yawDegrees = 0) => Add(Primitives.Box, position, size, color, yawDegrees);

    /// <summary>One flat-shaded triangle (terrain and road faces).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = _builder.AddVertex(a, n, Vector2.Zero, color);
        _builder.AddVertex(b, n, Vector2.Zero, color);
        _builder.AddVertex(c, n, Vector2.Zero, color);
        _builder.AddTriangle(i, i + 1, i + 2);
    }

    public Mesh Build(string name) => _builder.Build(name);
}
