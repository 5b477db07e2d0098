/*
 * Checks the walks that people follow, derived once from the town plan and shared by the tests.
 * Pavement walks and crossing walks are told apart by IsCrossing and tested separately, without
 * loading a scene. Both tests place waypoints with DepthOnBlock, which gives the depth behind the
 * kerb, or null for a point away from every block.
 */
using System.Numerics;
using BusGame.Scenes;

namespace BusGame.Game.Tests.Scenes;

public class CityWalkPathsTests
{
    private static readonly CityStreetPlan Plan = CityStreetPlan.Town;
    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Plan,
    /// which would otherwise still be null here.
    /// </summary>
    private static readonly List<CityWalk> Walks = CityWalkPaths.Derive(Plan);

    /// <summary>How far in from the nearest kerb a ground point lies on a block (negative: out on the road), or null when on no block.</summary>
    private static float? DepthOnBlock(Vector3 p)
    {
        for (int row = 0; row < Plan.Rows.Length - 1; row++)
        {
            for (int col = 0; col < Plan.Columns.Length - 1; col++)
            {
                var (min, max) = Plan.BlockKerb(col, row);
                float r = CityStreetPlan.KerbCornerRadius;
                var q = new Vector2(p.X, p.Z);
                // The margin of 1 lets a point just off the kerb still get a negative depth from
                // its block instead of null.
                if (q.X < min.X - 1 || q.X > max.X + 1 || q.Y < min.Y - 1 || q.Y > max.Y + 1)
                {
                    continue;
                }

                // Distance inside the rounded rectangle of the kerb.
                var c = Vector2.Clamp(q, min + new Vector2(r), max - new Vector2(r));
                // With a radius of 5, a point 2 in from a straight kerb is 3 from the inner
                // rectangle and gives 5 - 3 = 2. Inside the inner rectangle the distance is 0, so
                // the result never exceeds the radius, however deep the point lies.
                return r - Vector2.Distance(q, c);
            }
        }

        return null;
    }

    [Fact]
    public void Pavement_walks_keep_to_the_pavement_clear_of_kerb_and_buildings_and_out_of_every_stop()
    {
        var clear = CityTownBuilder.StopClearings(Plan);
        var pavements = Walks.Where(w => !w.IsCrossing).ToList();
        Assert.True(pavements.Count(w => w.Looped) >= 1 && pavements.Count(w => !w.Looped) >= 3, $"{pavements.Count(w => w.Looped)} loops: whole blocks loop, blocks with a stop are walked in open runs");
        foreach (var w in pavements)
        {
            Assert.True(w.Points.Length >= 3);
            for (int i = 0; i < w.Points.Length; i++)
            {
                var p = w.Points[i];
                // Assert.NotNull also unwraps the value, so a waypoint away from every block fails
                // here before its depth is compared.
                float depth = Assert.NotNull(DepthOnBlock(p));
                Assert.InRange(depth, 1.0f, CityStreetPlan.PavementWidth - 1.0f);
                Assert.Equal(CityStreetPlan.KerbHeight, p.Y, 0.001f);
                Assert.False(CityWalkPaths.InStopClearing(clear, p), $"waypoint {p} lies in a stop's clearing");
                // The index wraps to the first point, and the condition below uses that closing
                // link only for looped walks.
                var next = w.Points[(i + 1) % w.Points.Length];
                if (w.Looped || i + 1 < w.Points.Length)
                {
                    Assert.InRange(Vector3.Distance(p, next), 0.5f, CityWalkPaths.WaypointSpacing + 0.01f);
                }
            }
        }
    }

    [Fact]
    public void Crossing_walks_step_down_from_one_block_over_the_road_and_up_onto_the_block_opposite()
    {
        var crossings = Walks.Where(w => w.IsCrossing).ToList();
        Assert.True(crossings.Count >= 16, $"{crossings.Count} crossings");
        foreach (var w in crossings)
        {
            var near = w.Points[w.KerbFrom];
            var far = w.Points[w.KerbTo];
            Assert.Equal(CityStreetPlan.KerbHeight, near.Y, 0.001f);
            Assert.Equal(CityStreetPlan.KerbHeight, far.Y, 0.001f);
            // KerbFrom and KerbTo are indices into Points, so this covers just the points strictly
            // between the two kerbs.
            for (int i = w.KerbFrom + 1; i < w.KerbTo; i++)
            {
                Assert.Equal(0f, w.Points[i].Y, 0.001f);
                // A positive depth becomes 1 and fails. Null, zero and negative depths become null
                // and pass, since a null depth does not match the pattern.
                Assert.Null(DepthOnBlock(w.Points[i]) is > 0 ? 1f : null); // on the road, not on a pavement
            }

            // Both ends walk on pavements, and the road is crossed straight, through the crossing's centre.
            Assert.InRange(Assert.NotNull(DepthOnBlock(w.Points[0])), 1.0f, CityStreetPlan.PavementWidth);
            Assert.InRange(Assert.NotNull(DepthOnBlock(w.Points[^1])), 1.0f, CityStreetPlan.PavementWidth);
            var mid = (near + far) / 2;
            // Height is left out, as only the place on the ground has to agree.
            Assert.True(new Vector2(mid.X - w.CrossingCentre.X, mid.Z - w.CrossingCentre.Z).Length() < 0.01f);
            Assert.True(Vector3.Distance(near, far) > 6f, "the road lies between the kerbs");
        }
    }
}
