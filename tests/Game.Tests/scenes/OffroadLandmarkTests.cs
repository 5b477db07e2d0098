/*
 * Builds off-road levels without playing them and measures how far trees, buildings and landmarks
 * stand from the road, the stops, the stream and each other. Both tests find the level by its
 * Number, build it under a fresh root while a HeadlessHost is alive, and then compare distances in
 * the ground plane, with height left out. The road is represented by the points of the site's
 * plan.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Scenes;

namespace BusGame.Game.Tests.Scenes;

public class OffroadLandmarkTests
{
    /// <summary>
    /// Yields level Numbers, not list indices. Levels with null or empty Landmarks are left out, so
    /// the test fed from here can dereference Landmarks.
    /// </summary>
    public static TheoryData<int> LandmarkLevels() => new(OffroadLevels.All.Where(l => l.Landmarks is { Length: > 0 }).Select(l => l.Number));

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(10)]
    public void Trees_and_buildings_are_solid_but_never_where_the_bus_drives(int number)
    {
        var level = OffroadLevels.All.Single(l => l.Number == number);
        using var host = new HeadlessHost();
        var site = OffroadLevelBuilder.Build(level, 0, new SceneObject("levels"));
        var solids = new List<BusGame.Engine.Physics.CapsuleCollider>();
        site.Root.FindChild("scenery")!.FindChild("solid_scenery")!.GetComponents(solids);
        // Checked first because an empty list would let the loop below pass without measuring
        // anything.
        Assert.True(solids.Count > level.Theme.Trees / 2, $"level {number}: {solids.Count} solid props");

        // The bus is 2.6 m wide and keeps to the road; its path must stay clear of every solid prop.
        Vector2 Flat(Vector3 p) => new(p.X, p.Z);
        foreach (var c in solids)
        {
            float road = site.Plan.Points.Min(p => Vector2.Distance(Flat(p), Flat(c.Center)));
            // The radius is taken off to measure from the prop's near side: with a radius of 0.5,
            // a centre HalfWidth + 2.1 away leaves 1.6 and passes.
            Assert.True(road - c.Radius > TerrainRoad.HalfWidth + 1.5f, $"level {number}: a solid prop stands {road - c.Radius:0.0} m from the road's centre");
        }
    }

    [Theory]
    [MemberData(nameof(LandmarkLevels))]
    public void Every_landmark_stands_on_the_ground_clear_of_the_road_the_stops_the_stream_and_each_other(int number)
    {
        var level = OffroadLevels.All.Single(l => l.Number == number);
        using var host = new HeadlessHost();
        var site = OffroadLevelBuilder.Build(level, 0, new SceneObject("levels"));
        // Sorting both sides ignores build order but still counts duplicates, so a kind listed
        // twice must be built twice.
        Assert.Equal(level.Landmarks!.Order(), site.Landmarks.Select(l => l.Kind).Order());

        Vector2 Flat(Vector3 p) => new(p.X, p.Z);
        for (int i = 0; i < site.Landmarks.Count; i++)
        {
            var (kind, at, radius) = site.Landmarks[i];
            float road = site.Plan.Points.Min(p => Vector2.Distance(Flat(p), Flat(at)));
            Assert.True(road > TerrainRoad.HalfWidth + radius + 3, $"level {number}: the {kind} stands {road - radius - TerrainRoad.HalfWidth:0.0} m off the road's edge");
            // Shelter and Station include the site's origin while landmark positions do not, so
            // the origin is subtracted before measuring.
            Assert.True(Vector2.Distance(Flat(at), Flat(site.Shelter - site.Origin)) > radius + 20, $"level {number}: the {kind} crowds the shelter");
            Assert.True(Vector2.Distance(Flat(at), Flat(site.Station - site.Origin)) > radius + 25, $"level {number}: the {kind} crowds the station");
            Assert.True(site.Stream == null || site.Stream.EdgeDistance(at.X, at.Z) > radius, $"level {number}: the {kind} stands in the stream");

            // Its base is at or below the ground all round it, and sunk no deeper than a foundation; a jetty alone
            // reaches out over the lake on its posts.
            for (int a = 0; a < 8 && kind != LandmarkKind.Jetty; a++)
            {
                // Eight points 45 degrees apart at 0.7 of the radius; a = 2 gives an offset of (0,
                // 0.7 * radius). The vector's Y holds world Z.
                var edge = Flat(at) + (new Vector2(MathF.Cos(a * MathF.PI / 4), MathF.Sin(a * MathF.PI / 4)) * radius * 0.7f);
                // Positive means the ground is above the base: a base at 10 under ground at 12
                // gives 2. The base may hang 0.3 above the ground at most.
                Assert.InRange(site.Ground.HeightAt(edge.X, edge.Y) - at.Y, -0.3f, 3f);
            }

            for (int j = i + 1; j < site.Landmarks.Count; j++)
            {
                var other = site.Landmarks[j];
                Assert.True(Vector2.Distance(Flat(at), Flat(other.At)) > radius + other.Radius, $"level {number}: the {kind} overlaps the {other.Kind}");
            }
        }
    }
}
