using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Scenes;

namespace BusGame.Game.Tests.Scenes;

public class OffroadLandmarkTests
{
    public static TheoryData<int> LandmarkLevels() => new(OffroadLevels.All.Where(l => l.Landmarks is { Length: > 0 }).Select(l => l.Number));

    [Theory]
    [MemberData(nameof(LandmarkLevels))]
    public void Every_landmark_stands_on_the_ground_clear_of_the_road_the_stops_the_stream_and_each_other(int number)
    {
        var level = OffroadLevels.All.Single(l => l.Number == number);
        using var host = new HeadlessHost();
        var site = OffroadLevelBuilder.Build(level, 0, new SceneObject("levels"));
        Assert.Equal(level.Landmarks!.Order(), site.Landmarks.Select(l => l.Kind).Order());

        Vector2 Flat(Vector3 p) => new(p.X, p.Z);
        for (int i = 0; i < site.Landmarks.Count; i++)
        {
            var (kind, at, radius) = site.Landmarks[i];
            float road = site.Plan.Points.Min(p => Vector2.Distance(Flat(p), Flat(at)));
            Assert.True(road > TerrainRoad.HalfWidth + radius + 3, $"level {number}: the {kind} stands {road - radius - TerrainRoad.HalfWidth:0.0} m off the road's edge");
            Assert.True(Vector2.Distance(Flat(at), Flat(site.Shelter - site.Origin)) > radius + 20, $"level {number}: the {kind} crowds the shelter");
            Assert.True(Vector2.Distance(Flat(at), Flat(site.Station - site.Origin)) > radius + 25, $"level {number}: the {kind} crowds the station");
            Assert.True(site.Stream == null || site.Stream.EdgeDistance(at.X, at.Z) > radius, $"level {number}: the {kind} stands in the stream");

            // Its base is at or below the ground all round it, and sunk no deeper than a foundation; a jetty alone
            // reaches out over the lake on its posts.
            for (int a = 0; a < 8 && kind != LandmarkKind.Jetty; a++)
            {
                var edge = Flat(at) + (new Vector2(MathF.Cos(a * MathF.PI / 4), MathF.Sin(a * MathF.PI / 4)) * radius * 0.7f);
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
