/*
 * Checks station and shelter meshes in every style against the places where people stand, and that
 * the styles differ in shape. Meshes are built through OffroadMeshBatch and then probed by
 * Crosses, which tests a vertical segment against every triangle. One probe over each spot must
 * hit nothing at body height, and a second, going down, must find a floor.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Rendering;

namespace BusGame.Game.Tests.Art;

public class StationKitTests
{
    /// <summary>
    /// Read from the enum, so a newly added style is tested without a change here.
    /// </summary>
    public static TheoryData<StationStyle> Styles() => new(Enum.GetValues<StationStyle>());

    // Where the level builder stands waiting passengers at a shelter and the crowd at a station, in the building's frame.
    private static IEnumerable<Vector3> WaitingSpots() => Enumerable.Range(0, 6).Select(k => new Vector3(-1.6f + (k * 0.9f), 0, 0.3f + (k % 2 * 0.5f)));

    /// <summary>
    /// Gives x of -5, -1.9, 1.2 and 4.3, with z alternating between 1.2 and 2. These must be kept
    /// in step with the places the level builder uses.
    /// </summary>
    private static IEnumerable<Vector3> CrowdSpots() => Enumerable.Range(0, 4).Select(k => new Vector3(-5f + (k * 3.1f), 0, 1.2f + (k % 2 * 0.8f)));

    [Theory]
    [MemberData(nameof(Styles))]
    public void Every_style_leaves_room_where_its_passengers_stand_and_gives_them_a_floor(StationStyle style)
    {
        // Both buildings are placed at zero, so the spots can be used directly as mesh
        // coordinates.
        var shelter = new OffroadMeshBatch();
        StationKit.Shelter(shelter, Vector3.Zero, 0, new Color(200, 40, 40), style);
        var station = new OffroadMeshBatch();
        StationKit.Station(station, Vector3.Zero, 0, Color.White, new Color(170, 60, 50), new Color(200, 40, 40), style);

        foreach (var (mesh, spots) in new[] { (shelter.Build("shelter"), WaitingSpots()), (station.Build("station"), CrowdSpots()) })
        {
            foreach (var spot in spots)
            {
                // Nothing cuts through a standing figure, from the knees to the head...
                Assert.False(Crosses(mesh, spot + new Vector3(0, 0.5f, 0), spot + new Vector3(0, 1.7f, 0), out float y), $"{style} {mesh.Name}: a part at ({spot.X}, {y:0.00}, {spot.Z}) stands in a passenger");

                // ...and they stand on the floor, not in the air or in the grass.
                Assert.True(Crosses(mesh, spot + new Vector3(0, 0.5f, 0), spot - new Vector3(0, 0.2f, 0), out float floor), $"{style} {mesh.Name}: no floor at ({spot.X}, {spot.Z})");
                // The probe reaches down to -0.2, so a surface at ground level is found too, but
                // is rejected here as too low.
                Assert.InRange(floor, 0.15f, 0.35f);
            }
        }
    }

    [Fact]
    public void The_styles_are_told_apart_by_their_shape_not_only_their_colour()
    {
        var counts = Enum.GetValues<StationStyle>().Select(style =>
        {
            var b = new OffroadMeshBatch();
            StationKit.Shelter(b, Vector3.Zero, 0, Color.White, style);
            var m = b.Build("shelter");
            // Both shelters in a pair may have equal triangle counts if their radii differ once
            // rounded to a tenth. All are built in white, so colour plays no part.
            return (m.TriangleCount, MathF.Round(m.BoundsRadius, 1));
        }).ToList();
        Assert.Equal(counts.Count, counts.Distinct().Count());
    }

    // The highest crossing of a segment with any triangle (Möller–Trumbore), from its first end.
    private static bool Crosses(Mesh mesh, Vector3 from, Vector3 to, out float y)
    {
        // Stays at negative infinity when nothing is hit, so y means something only when the
        // method returns true.
        y = float.NegativeInfinity;
        var dir = to - from;
        bool hit = false;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var e1 = mesh.Vertices[mesh.Indices[t + 1]] - a;
            var e2 = mesh.Vertices[mesh.Indices[t + 2]] - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            // The segment runs parallel to the triangle, or the triangle has no area; dividing by
            // det would give no usable crossing.
            if (MathF.Abs(det) < 1e-9f)
            {
                continue;
            }

            var s = from - a;
            float u = Vector3.Dot(s, p) / det;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            float k = Vector3.Dot(e2, q) / det;
            // u and v place the crossing inside the triangle, and k is the fraction of the segment
            // travelled. From 0.5 down to -0.2, a floor at 0.25 gives k of about 0.36. The sign of
            // det is not tested, so triangles count from both sides.
            if (u >= 0 && v >= 0 && u + v <= 1 && k >= 0 && k <= 1)
            {
                hit = true;
                y = MathF.Max(y, from.Y + (dir.Y * k));
            }
        }

        return hit;
    }
}
