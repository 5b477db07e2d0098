using System.Numerics;
using BusGame.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BusGame.Engine.Physics;

/// <summary>
/// A triangle mesh in the object's local space (terrain, roads, kerbs). It is meant for static scenery: on a moving
/// body or as a trigger it takes no part.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    // Jitter's mesh (points and triangle neighbours) for the last placement: a collider switched off and on again as
    // the bus comes near needs only new triangle shapes, not the neighbour search over all its triangles.
    private TriangleMesh? _mesh;
    private (Vector3 Scale, Vector3 Offset, Quaternion Rotation) _meshPlacement;

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Sets the mesh: three indices a triangle. Bad indices are reported and the mesh is left empty.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0 || indices.Any(i => i < 0 || i >= vertices.Length))
        {
            Log.Error($"MeshCollider on '{(HasOwner ? Owner.Name : "?")}': {indices.Length} indices do not make triangles of {vertices.Length} vertices; mesh left empty.");
            _vertices = Array.Empty<Vector3>();
            _indices = Array.Empty<int>();
        }
        else
        {
            _vertices = vertices;
            _indices = indices;
        }

        _mesh = null;
        ShapeChanged();
    }

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale) => null;

    internal override float ComputeBoundingRadius(Vector3 scale)
    {
        float r = 0;
        foreach (var v in _vertices)
        {
            r = MathF.Max(r, (v * scale).Length());
        }

        return r;
    }

    internal override void CreateBodyShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (_indices.Length == 0)
        {
            return;
        }

        var placement = (scale, offset, rotation);
        if (_mesh == null || _meshPlacement != placement)
        {
            var points = new JVector[_vertices.Length];
            for (int i = 0; i < points.Length; i++)
            {
                points[i] = (Vector3.Transform(_vertices[i] * scale, rotation) + offset).ToJ();
            }

            _mesh = new TriangleMesh(points, _indices, true);
            _meshPlacement = placement;
        }

        foreach (var triangle in TriangleShape.CreateAllShapes(_mesh))
        {
            into.Add(triangle);
        }
    }
}
