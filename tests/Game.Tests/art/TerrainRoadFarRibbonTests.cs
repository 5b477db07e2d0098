/*
 * Checks that the coarse far ribbon of a road can stand in for the detailed near one, cell by
 * cell. The test paints one road into two batches with the same cell size, colours, seed and gap
 * and builds both under one parent. It then compares each cell's two meshes by their area in plan,
 * their vertex totals and the gap they leave open, with GroundArea supplying the areas.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using Xunit;

namespace BusGame.Game.Tests.Art;

public class TerrainRoadFarRibbonTests
{
    [Fact]
    public void EachCellsFarRibbonCoversTheSameStretchAsItsNearOneWithFarFewerVertices()
    {
        var road = TerrainRoadColliderTests.Road();
        var near = new OffroadMeshBatch(48);
        var far = new OffroadMeshBatch(48);
        var colour = new Color(150, 120, 90);
        TerrainRoad.Paint(near, road, colour, colour, colour, seed: 5, gap: (100, 110));
        TerrainRoad.PaintFar(far, road, colour, colour, colour, seed: 5, gap: (100, 110));
        using var host = new HeadlessHost();
        var parent = new SceneObject("road");
        near.BuildInto(parent, "road", new Material(Color.White), farDistance: 150, far: far);

        var cells = parent.Children.Select(c => c.GetComponent<MeshRenderer>()!).ToList();
        Assert.True(cells.Count > 3);
        int nearVertices = 0, farVertices = 0;
        foreach (var cell in cells)
        {
            // Seen from above, the two cover the same ground: a sample's segment in the wrong cell would be a hole or a
            // doubled stretch of about 30 square metres whenever one cell is drawn near and its neighbour far.
            var farMesh = Assert.IsType<Mesh>(cell.FarMesh);
            float nearArea = GroundArea(cell.Mesh!), farArea = GroundArea(farMesh);
            Assert.InRange(farArea, nearArea * 0.99f, nearArea * 1.01f);
            nearVertices += cell.Mesh!.VertexCount;
            farVertices += farMesh.VertexCount;
        }

        Assert.True(farVertices * 4 < nearVertices, $"{farVertices} far vertices against {nearVertices}");

        // No far row reaches across the bridge's gap.
        var gapMiddle = (road[104] + road[105]) / 2;
        // The middle of the painted gap lies between points 104 and 105. A triangle spanning the
        // gap would have its centre near there, so the distance is measured from triangle centres,
        // in plan only.
        foreach (var cell in cells)
        {
            var v = cell.FarMesh!.Vertices;
            for (int i = 0; i < cell.FarMesh.Indices.Length; i += 3)
            {
                var centre = (v[cell.FarMesh.Indices[i]] + v[cell.FarMesh.Indices[i + 1]] + v[cell.FarMesh.Indices[i + 2]]) / 3;
                Assert.True(Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(gapMiddle.X, gapMiddle.Z)) > 8f);
            }
        }
    }

    /// <summary>
    /// Drops Y and sums half the absolute cross product of two edges per triangle. Winding
    /// therefore does not matter, upright faces add nothing, and ground covered twice counts twice.
    /// Edges (2, 0) and (0, 3) give |2 * 3 - 0 * 0| / 2 = 3.
    /// </summary>
    private static float GroundArea(Mesh mesh)
    {
        float area = 0;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            area += MathF.Abs(((b.X - a.X) * (c.Z - a.Z)) - ((c.X - a.X) * (b.Z - a.Z))) / 2;
        }

        return area;
    }
}
