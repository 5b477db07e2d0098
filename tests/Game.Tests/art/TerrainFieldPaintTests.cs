/*
 * Compares a simplified terrain mesh with the full height grid it came from. Paint builds a
 * TerrainField around a straight road and returns it with the drawn vertices, three per face.
 * TrueAt interpolates the unsimplified grid as the reference. The tests then hold drawn vertices,
 * HeightAt, the whole collider and its chunks against that reference or against each other.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using Xunit;

namespace BusGame.Game.Tests.Art;

public class TerrainFieldPaintTests
{
    /// <summary>
    /// 41 points, 10 m apart, running level at height 3 along z = 0 from x = -200 to 200.
    /// </summary>
    private static readonly Vector3[] Road = Enumerable.Range(0, 41).Select(i => new Vector3(-200 + (i * 10f), 3f, 0)).ToArray();

    /// <summary>
    /// The cell size is the full width over the cell count: the defaults give 400 / 60, about 6.7
    /// m, while half 400 with 100 cells gives 8 m.
    /// </summary>
    private static (TerrainField Field, Vector3[] Drawn) Paint(Func<float, float, float> hills, float half = 200, int cells = 60)
    {
        var field = TerrainField.Build(new Vector2(-half), new Vector2(half), cells, 5f, hills, Road, 4f);
        var batch = new OffroadMeshBatch();
        field.Paint(batch, (_, _, _) => BusGame.Engine.Rendering.Color.White);
        return (field, batch.Build("terrain").Vertices);
    }

    // The true surface between grid points, with the grid's own diagonal.
    private static float TrueAt(TerrainField f, float x, float z)
    {
        // Stopping just short of Cells keeps ix + 1 and iz + 1 on the grid at the far edge: with
        // 100 cells, 99.999 gives 99 and 100. Origin is two-dimensional, so its Y holds the world
        // z.
        float gx = Math.Clamp((x - f.Origin.X) / f.Cell, 0, f.Cells - 0.001f), gz = Math.Clamp((z - f.Origin.Y) / f.Cell, 0, f.Cells - 0.001f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        float h00 = f.TrueHeight(ix, iz), h10 = f.TrueHeight(ix + 1, iz), h01 = f.TrueHeight(ix, iz + 1), h11 = f.TrueHeight(ix + 1, iz + 1);
        // The cell is split from corner 00 to corner 11, and each side uses its own three corners.
        // With h00 = 0, h10 = 1, h11 = 3 at fx 0.75, fz 0.25 the height is 0.75 + 0.5 = 1.25. On
        // the diagonal both forms agree.
        return fx >= fz ? h00 + ((h10 - h00) * fx) + ((h11 - h10) * fz) : h00 + ((h11 - h01) * fx) + ((h01 - h00) * fz);
    }

    [Theory]
    [InlineData(0.002f, 6f)]
    [InlineData(0.05f, 4f)]
    [InlineData(0.012f, 14f)]
    public void DrawnGroundStaysNearTheTrueSurfaceFarFromTheRoadAndExactOnTheRoadBed(float frequency, float amplitude)
    {
        var (field, drawn) = Paint((x, z) => amplitude * MathF.Sin(x * frequency) * MathF.Cos(z * frequency * 1.3f), half: 400, cells: 100);
        foreach (var v in drawn)
        {
            // A grid point on a larger face's edge moves onto that edge, whose corners may have moved onto a still larger
            // face's edge in turn: near the road a chain of small faces, far from it one large face and its neighbours.
            float road = field.RoadDistanceAt(v.X, v.Z);
            // With 8 m cells the looser limit starts 64 m before FarFromRoad.
            float allowed = road < TerrainField.FarFromRoad - (8 * field.Cell) ? 3 * TerrainField.CoarseError : TerrainField.FarCoarseError + (2 * TerrainField.CoarseError);
            Assert.True(MathF.Abs(v.Y - TrueAt(field, v.X, v.Z)) <= allowed + 1e-3f, $"{v} is {v.Y - TrueAt(field, v.X, v.Z):0.00} m off at {road:0} m from the road");

            // What is drawn is what HeightAt says, so props stand on the ground a player sees...
            Assert.Equal(field.HeightAt(v.X, v.Z), v.Y, 2);
        }

        // ...and along the road the ground is the true bed, everywhere.
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            // Samples stay within 10 m either side of the road and between its two ends.
            float x = (float)((rng.NextDouble() * 400) - 200), z = (float)((rng.NextDouble() * 20) - 10);
            Assert.Equal(TrueAt(field, x, z), field.HeightAt(x, z), 3);
        }
    }

    [Fact]
    public void SmoothOpenCountryIsDrawnWithFewerFacesThanTheGridAndCoversItWhole()
    {
        var (field, drawn) = Paint((x, z) => 5 * MathF.Sin(x * 0.004f));
        // The full grid needs two faces, six vertices, per cell: 60 × 60 × 6 = 21600. Fewer than
        // half of that may be drawn.
        Assert.True(drawn.Length < field.Cells * field.Cells * 6 / 2, $"{drawn.Length} vertices");

        // The faces cover the grid's square exactly once: no holes, no overlaps.
        double area = 0;
        for (int i = 0; i < drawn.Length; i += 3)
        {
            var a = drawn[i];
            var b = drawn[i + 1];
            var c = drawn[i + 2];
            // Half the cross product in the XZ plane is the face's area seen from above, so slopes
            // do not enlarge it, and the absolute value makes the winding irrelevant.
            area += Math.Abs(((b.X - a.X) * (c.Z - a.Z)) - ((c.X - a.X) * (b.Z - a.Z))) / 2;
        }

        Assert.Equal(field.Size * field.Size, area, field.Size * field.Size * 1e-4);
    }

    [Fact]
    public void TheColliderIsTheDrawnGround()
    {
        var (field, _) = Paint((x, z) => 9 * MathF.Sin(x * 0.01f) * MathF.Cos(z * 0.013f), half: 400, cells: 100);
        var (vertices, indices) = field.BuildCollider();
        Assert.True(indices.Length / 3 < field.Cells * field.Cells * 2, "the collider keeps the drawn faces, not the whole grid");

        using var host = new HeadlessHost();
        new SceneObject("ground").AddComponent<MeshCollider>().SetMesh(vertices, indices);
        var physics = host.World.GetSystem<PhysicsSystem>();
        var rng = new Random(5);
        for (int i = 0; i < 600; i++)
        {
            // Points stay 10 m inside the field's edge at 400, so each ray has ground beneath it.
            float x = (float)((rng.NextDouble() * 780) - 390), z = (float)((rng.NextDouble() * 780) - 390);
            Assert.True(physics.Raycast(new Vector3(x, 60, z), -Vector3.UnitY, 200, out var hit), $"no ground under ({x}, {z})");
            Assert.Equal(field.HeightAt(x, z), hit.Point.Y, 2);
        }
    }

    [Fact]
    public void TheColliderChunksHoldEveryFaceOnceEachNearItsOwnSquare()
    {
        var (field, _) = Paint((x, z) => 9 * MathF.Sin(x * 0.01f) * MathF.Cos(z * 0.013f), half: 400, cells: 100);
        var (_, whole) = field.BuildCollider();
        var chunks = field.BuildColliderChunks(96f);
        Assert.True(chunks.Count > 50);
        // Equal index totals mean that no face is dropped at a chunk border or stored in two
        // chunks.
        Assert.Equal(whole.Length, chunks.Sum(c => c.Indices.Length));
        foreach (var (vertices, indices) in chunks)
        {
            // Indices must refer to the chunk's own vertex list, as each chunk is a separate mesh.
            Assert.All(indices, i => Assert.InRange(i, 0, vertices.Length - 1));
            var min = vertices.Aggregate(Vector3.Min);
            var max = vertices.Aggregate(Vector3.Max);
            // Faces may reach beyond their chunk's square, so 8 cells of 8 m are allowed on top:
            // 160 m at most.
            Assert.True(max.X - min.X <= 96f + (8 * field.Cell) && max.Z - min.Z <= 96f + (8 * field.Cell), $"a chunk spans {max - min}");
        }
    }
}
