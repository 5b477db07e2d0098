/*
 * Holds CityStreetPlan.Town, loaded once into a shared static field, to its own geometry. One test
 * walks the lane line of each level and asks OnSlab whether a bus-wide disc touches any block. The
 * other maps a level's stops to lane segments with Nearest and compares the segment indices. Lane
 * points are 3D and blocks are 2D, so the ground plane's Z becomes the Y of a Vector2.
 */
using System.Numerics;
using BusGame.Scenes;

namespace BusGame.Game.Tests.Scenes;

/// <summary>The town's plan: the lanes its levels drive stay on the asphalt, and each level's stops lie on its route.</summary>
public class CityStreetPlanTests
{
    private static readonly CityStreetPlan Plan = CityStreetPlan.Town;

    [Fact]
    public void A_bus_on_any_levels_lane_line_keeps_its_body_off_every_blocks_kerb()
    {
        const float halfBus = 1.25f;
        var faults = new List<string>();
        for (int l = 0; l < Plan.Levels.Length; l++)
        {
            foreach (var p in Plan.LaneLine(Plan.Levels[l].Nodes))
            {
                for (int row = 0; row < Plan.Rows.Length - 1; row++)
                {
                    for (int col = 0; col < Plan.Columns.Length - 1; col++)
                    {
                        if (OnSlab(Plan.BlockKerb(col, row), new Vector2(p.X, p.Z), halfBus))
                        {
                            faults.Add($"level {l + 1} at {p} over block {col},{row}");
                        }
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
    }

    [Fact]
    public void Every_levels_stops_lie_on_its_lane_line_in_driving_order()
    {
        foreach (var level in Plan.Levels)
        {
            var line = Plan.LaneLine(level.Nodes);
            // OfType drops null stops, so a level that lacks one is judged on the stops it has.
            var stops = new[] { level.StartStop, level.PickupStop, level.Terminal }.OfType<string>().Select(Plan.Stop).ToList();
            var at = stops.Select(s => Nearest(line, Plan.StopPlace(s).Lane)).ToList();
            Assert.All(at, a => Assert.True(a.Distance < 0.5f, $"{level.Title}: a stop is {a.Distance:0.0} m off the route"));
            // Sorting must change nothing. Indices 3, 8, 20 pass and 8, 3, 20 fails; stops on the
            // same segment share an index and pass.
            Assert.Equal(at.Select(a => a.Index).Order(), at.Select(a => a.Index));
        }
    }

    // Whether a disc of radius r at p overlaps the kerbed slab with rounded corners.
    private static bool OnSlab((Vector2 Min, Vector2 Max) kerb, Vector2 p, float r)
    {
        float k = CityStreetPlan.KerbCornerRadius;
        // In a corner zone the rounded edge is an arc of radius k about this inset point, so the
        // disc touches when the centres are closer than k + r. Elsewhere the plain rectangle
        // decides, and a point inside it has distance 0 and counts as a hit.
        var inner = Vector2.Clamp(p, kerb.Min + new Vector2(k), kerb.Max - new Vector2(k));
        var nearest = Vector2.Clamp(p, kerb.Min, kerb.Max);
        bool inCorner = (p.X < kerb.Min.X + k || p.X > kerb.Max.X - k) && (p.Y < kerb.Min.Y + k || p.Y > kerb.Max.Y - k);
        return inCorner ? Vector2.Distance(p, inner) < k + r : Vector2.Distance(p, nearest) < r;
    }

    private static (int Index, float Distance) Nearest(List<Vector3> line, Vector3 p) =>
        Enumerable.Range(0, line.Count - 1).Select(i =>
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            // Clamping u keeps the foot of the perpendicular on the segment. Neighbouring points
            // must differ, or the squared length is zero.
            float u = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return (i, Vector3.Distance(a + (ab * u), p));
        }).MinBy(x => x.Item2);
}
