/*
 * Checks the town plan by geometry alone, without loading a scene. The tests turn each level's
 * nodes into a lane line and measure it against block kerbs, stops, roundabouts and car parks.
 * Positions are 3D with the ground in X and Z, so block rectangles, which are 2D, use Y for the
 * world's Z. The helpers at the end supply the corner radius, the disc against slab test and the
 * nearest point on a lane line.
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
                // Blocks lie between neighbouring grid lines, so five row lines would give four
                // rows of blocks.
                for (int row = 0; row < Plan.Rows.Length - 1; row++)
                {
                    for (int col = 0; col < Plan.Columns.Length - 1; col++)
                    {
                        // The bus is taken as a disc of half its width around the lane point. The
                        // radius is looked up anew for each point because it depends on the
                        // nearest corner.
                        if (OnSlab(Plan.BlockKerb(col, row), NearestCornerRadius(col, row, p), new Vector2(p.X, p.Z), halfBus))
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
            // OfType drops nulls, so a level that lacks one of these stops is checked on the
            // others.
            var stops = new[] { level.StartStop, level.PickupStop, level.Terminal }.OfType<string>().Select(Plan.Stop).ToList();
            var at = stops.Select(s => Nearest(line, Plan.StopPlace(s).Lane)).ToList();
            Assert.All(at, a => Assert.True(a.Distance < 0.5f, $"{level.Title}: a stop is {a.Distance:0.0} m off the route"));
            // The segment indices must already be sorted: 3, 9, 20 passes and 9, 3, 20 fails. Two
            // stops on the same segment share an index and pass in either order.
            Assert.Equal(at.Select(a => a.Index).Order(), at.Select(a => a.Index));
        }
    }

    [Fact]
    public void Through_a_roundabout_the_lane_keeps_the_island_on_its_left_on_the_ring_and_turns_further_for_straight_on()
    {
        const float halfBus = 1.25f;
        var sweeps = new Dictionary<string, float>();
        foreach (var level in Plan.Levels)
        {
            // The first and last nodes are left out because the turn is judged from the nodes
            // before and after.
            for (int i = 1; i < level.Nodes.Length - 1; i++)
            {
                if (Plan.RoundaboutAt(level.Nodes[i]) is not { } ring)
                {
                    continue;
                }

                var c = Plan.Node(ring.Node);
                var on = Plan.LaneLine(level.Nodes).Where(p => Vector3.Distance(p, c) < ring.OuterRadius).ToList();
                float sweep = 0;
                for (int k = 1; k < on.Count; k++)
                {
                    // The cross product of the arm from the centre and the step along the lane has
                    // a positive Y for one sense of rotation. With the arm along +X, a step
                    // towards -Z gives +Y and passes.
                    var r = on[k - 1] - c;
                    var v = on[k] - on[k - 1];
                    Assert.True(Vector3.Cross(r, v).Y >= 0, $"{level.Title} goes round the wrong way at {on[k]}");
                    // Atan2 of cross and dot gives the angle between two successive arms whatever
                    // their lengths. Summed up, it is the whole turn round the island, which may
                    // pass 180 degrees.
                    sweep += MathF.Atan2(Vector3.Cross(r, on[k] - c).Y, Vector3.Dot(r, on[k] - c));
                }

                // The lower bound leaves half a metre between the side of the bus and the island.
                Assert.All(on, p => Assert.InRange(Vector3.Distance(p, c), ring.IslandRadius + halfBus + 0.5f, ring.OuterRadius));
                var d1 = Vector3.Normalize(c - Plan.Node(level.Nodes[i - 1]));
                var d2 = Vector3.Normalize(Plan.Node(level.Nodes[i + 1]) - c);
                // A dot product above 0.5 means within 60 degrees, so the way out is straight if
                // it lies that close to the way in, right if that close to its right side, and
                // otherwise left.
                string way = Vector3.Dot(d1, d2) > 0.5f ? "straight" : Vector3.Dot(CityStreetPlan.RightOf(d1), d2) > 0.5f ? "right" : "left";
                sweeps[way] = sweep * 180 / MathF.PI;
            }
        }

        Assert.True(sweeps.ContainsKey("straight") && sweeps.ContainsKey("right"), $"routes through a roundabout: {string.Join(", ", sweeps.Keys)}");

        // The ring lane traffic derives runs the same way round as the routes.
        var ringLane = Plan.RingLane(Plan.Roundabouts[0], 0);
        var centre = Plan.Node(Plan.Roundabouts[0].Node);
        Assert.True(Vector3.Cross(ringLane[0] - centre, ringLane[1] - ringLane[0]).Y > 0);
        Assert.InRange(sweeps["right"], 30, 120);
        // The bound moves with the right turn: if that sweeps 90 degrees, straight on must sweep
        // between 150 and 220.
        Assert.InRange(sweeps["straight"], sweeps["right"] + 60, 220);
    }

    [Fact]
    public void Every_car_park_fronts_a_street_some_level_drives_past()
    {
        Assert.NotEmpty(Plan.CarParks);
        foreach (var park in Plan.CarParks)
        {
            // Sides 0 and 1 run along x (at the block's near and far row line), 2 and 3 along z.
            var (min, max) = Plan.BlockKerb(park.Block.Col, park.Block.Row);
            // The middle of the car park is measured along its side, after the pavement's width:
            // From 10 and Length 20 give 20. Sides 0 and 2 count from the low end and sides 1 and
            // 3 back from the high end.
            float inset = CityStreetPlan.PavementWidth, mid = park.From + (park.Length / 2);
            var front = park.Side switch
            {
                0 => new Vector3(min.X + inset + mid, 0, min.Y),
                1 => new Vector3(max.X - inset - mid, 0, max.Y),
                2 => new Vector3(max.X, 0, min.Y + inset + mid),
                _ => new Vector3(min.X, 0, max.Y - inset - mid),
            };
            // Takes the closest of all levels' routes, so one level passing by is enough.
            float nearest = Plan.Levels.Min(l => Nearest(Plan.LaneLine(l.Nodes), front).Distance);
            Assert.True(nearest < 12f, $"the car park of block {park.Block} is {nearest:0} m from every route");
        }
    }

    // The kerb radius of the block's corner nearest p (cut back at a roundabout).
    private static float NearestCornerRadius(int col, int row, Vector3 p) =>
        new[] { (col, row), (col + 1, row), (col, row + 1), (col + 1, row + 1) }.MinBy(n => Vector3.Distance(Plan.Node(n), p)) is var n ? Plan.CornerRadiusAt(n) : 0;

    // Whether a disc of radius r at p overlaps the kerbed slab with rounded corners of radius k.
    private static bool OnSlab((Vector2 Min, Vector2 Max) kerb, float k, Vector2 p, float r)
    {
        // Near a corner the slab ends in an arc round this inner point. With the slab from 0 to
        // 50, k = 6 and r = 1.25, a disc at (-0.5, -0.5) is 9.2 from (6, 6), more than 7.25, and
        // so is clear, though a square corner would be hit.
        var inner = Vector2.Clamp(p, kerb.Min + new Vector2(k), kerb.Max - new Vector2(k));
        var nearest = Vector2.Clamp(p, kerb.Min, kerb.Max);
        bool inCorner = (p.X < kerb.Min.X + k || p.X > kerb.Max.X - k) && (p.Y < kerb.Min.Y + k || p.Y > kerb.Max.Y - k);
        return inCorner ? Vector2.Distance(p, inner) < k + r : Vector2.Distance(p, nearest) < r;
    }

    /// <summary>
    /// Projects p onto each segment and returns the start index and distance of the closest, the
    /// earlier one on a tie. The line needs at least two points, or there is no segment to choose
    /// from.
    /// </summary>
    private static (int Index, float Distance) Nearest(List<Vector3> line, Vector3 p) =>
        Enumerable.Range(0, line.Count - 1).Select(i =>
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            // Clamping keeps the foot on the segment: a projection 12 along a segment of length 10
            // gives 1.2 and becomes 1, its end.
            float u = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return (i, Vector3.Distance(a + (ab * u), p));
        }).MinBy(x => x.Item2);
}
