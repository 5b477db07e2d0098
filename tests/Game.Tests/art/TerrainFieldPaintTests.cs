using System.Numerics;
using BusGame.Art;
using Xunit;

namespace BusGame.Game.Tests.Art;

public class TerrainFieldPaintTests
{
    private static readonly Vector3[] Road = Enumerable.Range(0, 41).Select(i => new Vector3(-200 + (i * 10f), 3f, 0)).ToArray();

    private static (TerrainField Field, Vector3[] Drawn) Paint(Func<float, float, float> hills)
    {
        var field = TerrainField.Build(new Vector2(-200), new Vector2(200), 60, 5f, hills, Road, 4f);
        var batch = new OffroadMeshBatch();
        field.Paint(batch, (_, _, _) => BusGame.Engine.Rendering.Color.White);
        return (field, batch.Build("terrain").Vertices);
    }

    [Theory]
    [InlineData(0.002f, 6f)]
    [InlineData(0.05f, 4f)]
    public void DrawnGroundStaysOnTheTrueSurfaceAndTheRoadBedIsExact(float frequency, float amplitude)
    {
        var (field, drawn) = Paint((x, z) => amplitude * MathF.Sin(x * frequency) * MathF.Cos(z * frequency * 1.3f));
        foreach (var v in drawn)
        {
            Assert.InRange(v.Y - field.HeightAt(v.X, v.Z), -TerrainField.CoarseError - 1e-3f, TerrainField.CoarseError + 1e-3f);
            if (field.RoadDistanceAt(v.X, v.Z) < 12f)
            {
                Assert.Equal(field.HeightAt(v.X, v.Z), v.Y, 3);
            }
        }
    }

    [Fact]
    public void SmoothOpenCountryIsDrawnWithFewerFacesThanTheGridAndCoversItWhole()
    {
        var (field, drawn) = Paint((x, z) => 5 * MathF.Sin(x * 0.004f));
        Assert.True(drawn.Length < field.Cells * field.Cells * 6 / 2, $"{drawn.Length} vertices");

        // The faces cover the grid's square exactly once: no holes, no overlaps.
        double area = 0;
        for (int i = 0; i < drawn.Length; i += 3)
        {
            var a = drawn[i];
            var b = drawn[i + 1];
            var c = drawn[i + 2];
            area += Math.Abs(((b.X - a.X) * (c.Z - a.Z)) - ((c.X - a.X) * (b.Z - a.Z))) / 2;
        }

        Assert.Equal(field.Size * field.Size, area, field.Size * field.Size * 1e-4);
    }
}
