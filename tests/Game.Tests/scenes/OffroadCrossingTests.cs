/*
 * Builds the offroad levels that have a stream crossing and measures the result against the route
 * plan. The first test looks only at the level list. The two theories take their level numbers
 * from CrossingLevels, build the level inside a headless host, then probe the road with rays and
 * compare road, stream and ground heights around plan.CrossingDistance.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Scenes;

namespace BusGame.Game.Tests.Scenes;

public class OffroadCrossingTests
{
    /// <summary>
    /// Yields level numbers, which the theories turn back into levels with Single, so a number must
    /// be unique in the list.
    /// </summary>
    public static TheoryData<int> CrossingLevels() => new(OffroadLevels.All.Where(l => l.Crossing != null).Select(l => l.Number));

    [Fact]
    public void At_least_four_levels_cross_a_stream_and_both_kinds_of_crossing_are_used()
    {
        var crossings = OffroadLevels.All.Select(l => l.Crossing).OfType<OffroadCrossing>().ToList();
        Assert.True(crossings.Count >= 4, $"{crossings.Count} crossings");
        Assert.Contains(crossings, c => c.Kind == CrossingKind.Ford);
        Assert.Contains(crossings, c => c.IsBridge);
    }

    [Theory]
    [MemberData(nameof(CrossingLevels))]
    public void A_wheel_finds_the_road_everywhere_through_the_crossing_and_the_grade_stays_climbable(int number)
    {
        var level = OffroadLevels.All.Single(l => l.Number == number);
        // The host comes before the level because the rays are cast in its physics world, where
        // the built road has to be found.
        using var host = new HeadlessHost();
        var site = OffroadLevelBuilder.Build(level, 0, new SceneObject("levels"));
        var plan = site.Plan;
        var physics = host.World.GetSystem<PhysicsSystem>();
        float at = plan.CrossingDistance;

        // Every 20 cm (off the collider's exact edges) from well before the near bank to well past the far one, at both wheel tracks and the centre.
        int misses = 0;
        for (float s = at - 45.013f; s <= at + 45; s += 0.2f)
        {
            var point = plan.PointAt(s);
            foreach (float across in new[] { -3.4f, 0f, 3.4f })
            {
                var top = point + (plan.RightAt(s) * across) + new Vector3(0, 2, 0);
                // The ray starts 2 m above the planned centre height and reaches 2 m below it.
                // Misses are counted rather than asserted, so the whole stretch is surveyed first.
                if (!physics.Raycast(top, -Vector3.UnitY, 4, out var hit))
                {
                    misses++;
                    continue;
                }

                // The height is compared with the centre line even at the wheel tracks, so the
                // road must also be level across to within 4 cm.
                Assert.InRange(hit.Point.Y - point.Y, -0.04f, 0.04f);
            }
        }

        Assert.Equal(0, misses);
        for (int i = 1; i < plan.Points.Length; i++)
        {
            // Covers the whole route, not just the crossing. A rise of 0.5 m over 5 m gives 0.1,
            // printed as 10 %. Distances must grow from point to point, or this divides by zero.
            float grade = MathF.Abs(plan.Points[i].Y - plan.Points[i - 1].Y) / (plan.Distances[i] - plan.Distances[i - 1]);
            Assert.True(grade <= OffroadRoutePlan.MaxGrade, $"level {number} climbs {grade:P1} at {plan.Distances[i]:0} m (crossing at {at:0} m)");
        }
    }

    [Theory]
    [MemberData(nameof(CrossingLevels))]
    public void The_stream_runs_away_on_both_sides_and_meets_the_road_as_its_kind_needs(int number)
    {
        var level = OffroadLevels.All.Single(l => l.Number == number);
        using var host = new HeadlessHost();
        var site = OffroadLevelBuilder.Build(level, 0, new SceneObject("levels"));
        var plan = site.Plan;
        var stream = site.Stream!;
        var crossing = plan.PointAt(plan.CrossingDistance);
        float water = plan.StreamLevel(OffroadLevelBuilder.BridgeClearance, OffroadLevelBuilder.FordDepth);

        // Visible running off across the land either way, well beyond the road's bed.
        float Reach(Vector3 end) => Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(crossing.X, crossing.Z));
        Assert.True(Reach(stream.Centre[0]) > 60 && Reach(stream.Centre[^1]) > 60, $"level {number}: the stream reaches {Reach(stream.Centre[0]):0} m and {Reach(stream.Centre[^1]):0} m");

        // Under the deck, or across the ford's road, the channel stays open.
        foreach (var p in stream.Centre.Where(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(crossing.X, crossing.Z)) < TerrainRoad.HalfWidth))
        {
            // Keeps the bed at least 10 cm under the water, so the ground does not fill the
            // channel beneath the road.
            Assert.True(site.Ground.HeightAt(p.X, p.Z) < p.Y - 0.1f, $"level {number}: the stream bed at ({p.X:0}, {p.Z:0}) is above its water");
        }

        if (level.Crossing!.IsBridge)
        {
            // A bridge is done after this clearance check; the measurements below apply to a road
            // that dips into the water.
            Assert.True(water < crossing.Y - 2f, $"level {number}: the deck is only {crossing.Y - water:0.0} m over the water");
            return;
        }

        // Samples the road every 0.25 m from 20 m before the crossing to 20 m after it and keeps
        // the lowest height.
        float deepest = Enumerable.Range(-80, 161).Min(k => plan.PointAt(plan.CrossingDistance + (k * 0.25f)).Y);
        Assert.InRange(water - deepest, 0.2f, 0.35f);

        // The road goes into the water for a good few metres, and climbs out of it on both banks.
        float wet = Enumerable.Range(-160, 321).Count(k => plan.PointAt(plan.CrossingDistance + (k * 0.25f)).Y < water) * 0.25f;
        // The count covers 40 m each way in steps of 0.25 m, so 40 samples under water make 10 m
        // of wet road.
        Assert.InRange(wet, 8f, 30f);
        // Measured 3 m short of the shelf's length on either side, where the road must already be
        // out of the water.
        float bank = OffroadRoutePlan.CrossingShelf - 3;
        Assert.True(plan.PointAt(plan.CrossingDistance - bank).Y > water && plan.PointAt(plan.CrossingDistance + bank).Y > water);
    }
}
