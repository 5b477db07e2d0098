using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// Collects many small static parts (trees, rocks, shelters, terrain faces) into vertex-coloured meshes, so a level's
/// scenery draws in a handful of calls instead of one per part. Given a cell size, it keeps one mesh per square cell
/// of the ground, so the window can skip the cells out of view: a whole level in one mesh would be shaded vertex by
/// vertex every frame, most of it behind the camera or lost in the fog.
/// </summary>
public sealed class OffroadMeshBatch
{
    private readonly float _cellSize;
    private readonly MeshBuilder _single = new();
    private readonly Dictionary<(int X, int Z), MeshBuilder> _cells = new();

    public OffroadMeshBatch(float cellSize = 0) => _cellSize = cellSize;

    public int VertexCount => _cellSize <= 0 ? _single.VertexCount : _cells.Values.Sum(b => b.VertexCount);

    public int CellCount => _cells.Count;

    /// <summary>The cell a point falls in (all points share one cell in a batch without cells).</summary>
    public (int X, int Z) CellOf(Vector3 p) => _cellSize <= 0 ? (0, 0) : ((int)MathF.Floor(p.X / _cellSize), (int)MathF.Floor(p.Z / _cellSize));

    private MeshBuilder For(Vector3 p)
    {
        if (_cellSize <= 0)
        {
            return _single;
        }

        var key = CellOf(p);
        if (!_cells.TryGetValue(key, out var builder))
        {
            builder = new MeshBuilder();
            _cells[key] = builder;
        }

        return builder;
    }

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="transform"/>, tinted <paramref name="color"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var indices = mesh.Indices;

        // A mesh that carries its own colours (an already merged part) keeps them under the tint.
        var colors = mesh.Colors is { } c && c.Length == vertices.Length ? c : null;
        var builder = For(transform.Translation);
        int first = builder.VertexCount;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], transform);
            var n = normals == null ? Vector3.UnitY : Vector3.Normalize(Vector3.TransformNormal(normals[i], transform));
            builder.AddVertex(p, n, Vector2.Zero, colors == null ? color : Tint(colors[i], color));
        }

        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            builder.AddTriangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
        }
    }

    private static Color Tint(Color a, Color b) =>
        new((byte)(((a.R * b.R) + 127) / 255), (byte)(((a.G * b.G) + 127) / 255), (byte)(((a.B * b.B) + 127) / 255), (byte)(((a.A * b.A) + 127) / 255));

    public void Add(Mesh mesh, Vector3 position, Vector3 scale, Color color, float yawDegrees = 0) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position), color);

    public void Box(Vector3 position, Vector3 size, Color color, float yawDegrees = 0) => Add(Primitives.Box, position, size, color, yawDegrees);

    /// <summary>
    /// One flat-shaded triangle (terrain and road faces), in the cell of its centre or of <paramref name="cellAt"/>:
    /// a ribbon kept whole per cell can have a coarser stand-in that covers exactly the same stretch.
    /// </summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3? cellAt = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var builder = For(cellAt ?? ((a + b + c) / 3));
        int i = builder.AddVertex(a, n, Vector2.Zero, color);
        builder.AddVertex(b, n, Vector2.Zero, color);
        builder.AddVertex(c, n, Vector2.Zero, color);
        builder.AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>One flat triangle whose colour blends from corner to corner (soft shadows baked on the ground).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colorA, Color colorB, Color colorC)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var builder = For((a + b + c) / 3);
        int i = builder.AddVertex(a, n, Vector2.Zero, colorA);
        builder.AddVertex(b, n, Vector2.Zero, colorB);
        builder.AddVertex(c, n, Vector2.Zero, colorC);
        builder.AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>The one mesh of a batch without cells.</summary>
    public Mesh Build(string name)
    {
        if (_cellSize > 0)
        {
            throw new InvalidOperationException("A batch kept in cells builds into objects: use BuildInto.");
        }

        return _single.Build(name);
    }

    /// <summary>Adds one drawn object per non-empty cell (or one for a batch without cells) under <paramref name="parent"/>.</summary>
    /// <param name="farDistance">Beyond this distance from the camera a cell is not drawn (0: always drawn); fog hides it there.</param>
    /// <param name="far">What each cell draws instead beyond <paramref name="farDistance"/>: the same cells of a coarser batch.</param>
    public void BuildInto(SceneObject parent, string name, Material material, bool castShadows = true, float farDistance = 0, OffroadMeshBatch? far = null)
    {
        if (far != null && (farDistance <= 0 || far._cellSize != _cellSize))
        {
            throw new ArgumentException("A far stand-in needs a distance and the same cells.", nameof(far));
        }

        if (_cellSize <= 0)
        {
            parent.AddComponent(new MeshRenderer { Mesh = _single.Build(name), Material = material, CastShadows = castShadows });
            return;
        }

        foreach (var ((x, z), builder) in _cells.OrderBy(c => c.Key.Z).ThenBy(c => c.Key.X))
        {
            if (builder.VertexCount == 0)
            {
                continue;
            }

            var cell = new SceneObject($"{name}_{x}_{z}", parent);
            var farMesh = far != null && far._cells.TryGetValue((x, z), out var coarse) && coarse.VertexCount > 0 ? coarse.Build($"{name}_far_{x}_{z}") : null;
            cell.AddComponent(new MeshRenderer { Mesh = builder.Build($"{name}_{x}_{z}"), Material = material, CastShadows = castShadows, FarDistance = farDistance, FarMesh = farMesh });
        }
    }
}
